using Platform.Rendering;

/// <summary>
/// The desktop's stand-in for a phone's buzz: a small, quickly fading wobble of the picture of the camera it
/// sits on. The lens slides, the camera stays put, so nothing the camera has drawn of the world goes stale.
/// A stronger pulse during a weaker one takes over; a weaker one never cuts a stronger one short. While the
/// component is switched off (the player asked for a still picture) a pulse does nothing.
/// </summary>
public class CameraShake : Behaviour
{
    private Camera? m_camera;
    private Vector2 m_applied;
    private float m_strength;
    private float m_duration;
    private float m_elapsed;

    /// <summary>How far the picture is moving now, as a fraction of the view's height.</summary>
    public float CurrentStrength => m_elapsed >= m_duration ? 0f : m_strength * (1f - m_elapsed / m_duration);

    public void Shake(float strength, float duration)
    {
        if (!IsActiveAndEnabled || strength <= 0f || duration <= 0f || strength < CurrentStrength)
        {
            return;
        }

        m_strength = strength;
        m_duration = duration;
        m_elapsed = 0f;
    }

    protected override void Awake() => m_camera = GetComponent<Camera>();

    // After everything else has set the lens this frame; the offset is taken back next frame.
    protected override void LateUpdate()
    {
        if (m_camera is null)
        {
            return;
        }

        m_camera.LensShift -= m_applied;
        m_applied = Vector2.Zero;
        if (m_elapsed >= m_duration)
        {
            return;
        }

        // Haptics follow real time: a paused game still buzzes.
        m_elapsed += Time.UnscaledDeltaTime;
        float amount = CurrentStrength;
        float t = m_elapsed * 60f;
        // Across by the same number of pixels as up: the shift's x is a fraction of the (narrower) width.
        float aspect = m_camera.Aspect > 0f ? m_camera.Aspect : 1f;
        m_applied = new Vector2(MathF.Sin(t * 1.7f) / aspect, MathF.Sin(t * 2.3f + 1.1f)) * amount;
        m_camera.LensShift += m_applied;
    }

    protected override void OnDisable()
    {
        if (m_camera is not null)
        {
            m_camera.LensShift -= m_applied;
        }

        m_applied = Vector2.Zero;
        m_elapsed = m_duration;
    }
}
