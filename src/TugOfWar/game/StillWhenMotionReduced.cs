using Platform.Animation;

/// <summary>
/// Holds the animator beside it on the first frame of any looping state while reduced motion is on: a pulse
/// or a flash that repeats (the pull hint's breathing, the tired gauge's flashing) stands still in the pose
/// it starts from, which shows what it says without moving. States that play once are left alone.
/// </summary>
public sealed class StillWhenMotionReduced : Behaviour
{
    private Animator? m_animator;
    private bool m_holding;

    protected override void Awake() => m_animator = GetComponent<Animator>();

    // Before the animators step, so the pose applied this frame is already the still one.
    protected override void Update()
    {
        if (m_animator is null)
        {
            return;
        }

        bool hold = PlayOptions.IsReducedMotion && m_animator.CurrentState is { Loop: true };
        if (hold)
        {
            var state = m_animator.CurrentState!;
            if (!m_holding || m_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime != 0f)
            {
                m_animator.Play(state.Name, 0, 0f);
            }

            m_animator.Speed = 0f;
        }
        else if (m_holding)
        {
            m_animator.Speed = 1f;
        }

        m_holding = hold;
    }

    protected override void OnDisable()
    {
        if (m_holding && m_animator is not null)
        {
            m_animator.Speed = 1f;
        }

        m_holding = false;
    }
}
