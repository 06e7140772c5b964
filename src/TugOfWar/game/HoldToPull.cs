using TBGameplay;

/// <summary>
/// For players who cannot tap fast: with the play option on, a press held on the touch area (the mouse button,
/// Space or a gamepad's A) goes on pulling five times a second, each one a release and a press of the touch
/// area exactly as a tap would give, so every rule of a tap holds for it. The first pull is the press itself;
/// nothing comes while something covers the touch area.
/// </summary>
public sealed class HoldToPull : Behaviour
{
    public const float PULLS_PER_SECOND = 5f;

    private const float INTERVAL = 1f / PULLS_PER_SECOND;

    private int m_held;
    private int m_pressFrame = -1;
    private float m_sincePull;
    private bool m_sending;

    protected override void Awake() => TouchArea.Input += Pressed;

    protected override void OnDestroy() => TouchArea.Input -= Pressed;

    private void Pressed(TouchArea.PressType press)
    {
        // Our own taps come back through the same list.
        if (m_sending)
        {
            return;
        }

        if (press == TouchArea.PressType.DOWN)
        {
            if (m_held++ == 0)
            {
                m_sincePull = 0f;
                m_pressFrame = Time.FrameCount;
            }
        }
        else
        {
            m_held = Math.Max(0, m_held - 1);
        }
    }

    // Real time, as a finger's: slow motion does not slow the pulls.
    protected override void Update()
    {
        // The press's own frame is the first pull; the fifth of a second runs from the frames after it.
        if (m_held == 0 || m_pressFrame == Time.FrameCount || PlayOptions.Instance is not { HoldToPull: true })
        {
            return;
        }

        // A long frame catches up with at most one pull more than a frame on time would give.
        m_sincePull = MathF.Min(m_sincePull + Time.UnscaledDeltaTime, 2f * INTERVAL);
        while (m_sincePull >= INTERVAL - 1e-4f)
        {
            m_sincePull -= INTERVAL;
            if (TouchAreaKey.ReachesTouchArea(SceneObject))
            {
                Pull();
            }
        }
    }

    private void Pull()
    {
        m_sending = true;
        try
        {
            TouchArea.SendInputEvent(TouchArea.PressType.UP);
            TouchArea.SendInputEvent(TouchArea.PressType.DOWN);
        }
        finally
        {
            m_sending = false;
        }
    }
}
