/// <summary>The exhausted look: stars circling over the player's head, bobbing a little.</summary>
public sealed class DizzyStars : Behaviour
{
    internal float m_turnSpeed = 200f;

    /// <summary>Turns on real time, for a character whose match goes on while the game's clock is stopped.</summary>
    internal bool m_realTime;
    private float m_time;
    private float m_height = float.NaN;

    protected override void Update()
    {
        if (float.IsNaN(m_height))
        {
            m_height = Transform.LocalPosition.Y;
        }

        m_time += m_realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Transform.LocalRotation = MathUtil.Euler(0f, m_time * m_turnSpeed, 0f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, m_height + MathF.Sin(m_time * 6f) * 0.06f, p.Z);
    }
}
