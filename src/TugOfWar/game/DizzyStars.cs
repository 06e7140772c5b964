/// <summary>The exhausted look: stars circling over the player's head, bobbing a little.</summary>
public sealed class DizzyStars : Behaviour
{
    internal float m_turnSpeed = 200f;
    private float m_time;

    protected override void Update()
    {
        m_time += Time.DeltaTime;
        Transform.LocalRotation = MathUtil.Euler(0f, m_time * m_turnSpeed, 0f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, 2.3f + MathF.Sin(m_time * 6f) * 0.06f, p.Z);
    }
}
