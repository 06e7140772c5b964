/// <summary>
/// The desktop's stand-in for a phone's buzz: a small, quickly fading wobble of the camera it sits on.
/// A stronger pulse during a weaker one takes over; a weaker one never cuts a stronger one short.
/// </summary>
public class CameraShake : Behaviour
{
    private Vector3 m_applied;
    private float m_strength;
    private float m_duration;
    private float m_elapsed;

    /// <summary>How far the camera is moving now, in world units.</summary>
    public float CurrentStrength => m_elapsed >= m_duration ? 0f : m_strength * (1f - m_elapsed / m_duration);

    public void Shake(float strength, float duration)
    {
        if (strength <= 0f || duration <= 0f || strength < CurrentStrength)
        {
            return;
        }

        m_strength = strength;
        m_duration = duration;
        m_elapsed = 0f;
    }

    // After everything else has placed the camera this frame; the offset is taken back next frame.
    protected override void LateUpdate()
    {
        Transform.Position -= m_applied;
        m_applied = Vector3.Zero;
        if (m_elapsed >= m_duration)
        {
            return;
        }

        // Haptics follow real time: a paused game still buzzes.
        m_elapsed += Time.UnscaledDeltaTime;
        float amount = CurrentStrength;
        float t = m_elapsed * 60f;
        m_applied = (Transform.Right * MathF.Sin(t * 1.7f) + Transform.Up * MathF.Sin(t * 2.3f + 1.1f)) * amount;
        Transform.Position += m_applied;
    }

    protected override void OnDisable()
    {
        Transform.Position -= m_applied;
        m_applied = Vector3.Zero;
        m_elapsed = m_duration;
    }
}
