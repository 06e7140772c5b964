using Platform.Animation;
using TBCore;

/// <summary>
/// The opponent on the far end of the rope. Its health is the rope's state: pulls take it away, it comes back
/// all the time (three times as fast while the player is exhausted), and at zero the opponent falls.
/// </summary>
public sealed class Opponent : Behaviour
{
    internal float m_currentHealth;
    internal float m_maxHealth = 10f;
    internal float m_healthRegen = 1f;
    internal Animator? m_animator;
    internal bool m_rotate180;
    internal SceneObject? m_attachPoint;
    internal int m_rewardAmount;
    internal float m_currentAnimValue = 1f;
    internal float m_targetAnimValue = 1f;
    internal bool m_playerExausted;

    public SceneObject? AttachPoint => m_attachPoint;

    public int RewardAmount => m_rewardAmount;

    public float ReturnHealthPercentNormalized() => m_currentHealth / m_maxHealth;

    public float ReturnCurrentHealth() => m_currentHealth;

    public bool ReturnFullHP() => m_currentHealth >= m_maxHealth;

    public bool RotateObject() => m_rotate180;

    public void TakeHealth(float damage) => m_currentHealth -= damage;

    public void IsPlayerTired(bool value) => m_playerExausted = value;

    protected override void Start()
    {
        // Each pass through the list makes its opponents stronger: the maximum grows with the loop as well as
        // the start, or the first frame's clamp would cut a later pass back to the first pass's health.
        float passes = OpponentNumber.Loop() + 1f;
        m_healthRegen *= passes;
        m_maxHealth *= passes;
        m_currentHealth = m_maxHealth;
    }

    protected override void Update()
    {
        if (m_currentHealth <= 0f)
        {
            return;
        }

        float dt = Time.DeltaTime;
        m_currentAnimValue = PullAnimation.Step(m_currentAnimValue, m_targetAnimValue, dt);
        m_currentHealth += dt * (m_playerExausted ? m_healthRegen * 3f : m_healthRegen);
        m_currentHealth = MathUtil.Clamp(m_currentHealth, 0f, m_maxHealth);
        GameplayEvents.SendUpdateOpponentBarEvent(m_currentHealth / m_maxHealth);
    }

    public void SetAnimation(float time)
    {
        m_targetAnimValue = time;
        PullAnimation.Apply(m_animator, m_currentAnimValue);
    }

    public void KillOpponent()
    {
        m_currentHealth = 0f;
        if (IsAssigned(m_animator))
        {
            m_animator.Speed = 1f;
            m_animator.Play(PullAnimation.ANIM_FALL);
        }
    }

    public void SetAnimStruggle()
    {
        if (IsAssigned(m_animator))
        {
            m_animator.Play(PullAnimation.ANIM_STRUGGLE, 0, 0f);
        }
    }
}
