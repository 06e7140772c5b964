using System.Collections;
using System.Runtime.CompilerServices;
using Platform.Animation;
using TBCore;
using TBGameplay;
using TBHaptics.Haptics;

/// <summary>
/// The player's character: strength and stamina bought with upgrades, stamina spent on every pull and
/// regained over time, an exhausted cooldown when it runs out, and a body that grows with the level.
/// </summary>
public sealed class Player : Behaviour
{
    private const string ATTACH_POINT_TAG = "AttachPointPlayer";

    /// <summary>
    /// The maximum, taken from the stamina upgrade; m_currentStanima is what is left and is clamped
    /// to 0 up to this.
    /// </summary>
    internal float m_stanima;
    internal float m_currentStanima;
    internal Animator? m_animator;
    internal SceneObject? m_playerLevel1;
    internal SceneObject? m_playerLevel2;
    internal SceneObject? m_playerLevel3;
    internal SceneObject? m_exaustedEffect;
    internal AttachObject? m_playerAttachPoint;
    internal float m_stanimaCostPerTug = 1f;
    internal float m_stanimaRegenPerSecond = 1f;
    internal float m_exhaustedCooldown = 2f;
    internal float m_currentAnimValue = 1f;
    internal float m_targetAnimValue = 1f;
    /// <summary>
    /// Starts above the 2 s limit in Update, so the UI hides on the first frame with full stamina
    /// instead of after a wait.
    /// </summary>
    internal float m_hideUITimer = 3f;
    internal bool m_uiHidden;
    internal bool m_exhausted;

    /// <summary>Damage one pull deals to the opponent.</summary>
    public float m_strength { get; set; }

    protected override void Awake()
    {
        UpgradeManager.UpgradeUpgraded += PlayerUpgraded;
        GameplayEvents.PlayerLeveledUp += PlayerBody;
        GameplayEvents.NewOpponentEvent += SetAnimStruggle;
        GameplayEvents.RestartedGame += StartedFresh;
        PlayerBody();
    }

    protected override void Start()
    {
        // The argument is not used by the method; this call loads the maximum, which must be known
        // before the next line fills the stamina to it.
        PlayerUpgraded(null);
        m_currentStanima = m_stanima;
    }

    protected override void OnDestroy()
    {
        UpgradeManager.UpgradeUpgraded -= PlayerUpgraded;
        GameplayEvents.PlayerLeveledUp -= PlayerBody;
        GameplayEvents.NewOpponentEvent -= SetAnimStruggle;
        GameplayEvents.RestartedGame -= StartedFresh;
    }

    /// <summary>Re-reads strength (with the lasting bonus of fresh starts) and maximum stamina after any upgrade; the current stamina is left as it is.</summary>
    public void PlayerUpgraded(string? upgrade)
    {
        var upgrades = UpgradeManager.Instance!;
        m_strength = upgrades.GetValue(ProjectUpgrades.STRENGTH, -1) * FreshStart.Bonus;
        m_stanima = upgrades.GetValue(ProjectUpgrades.STAMINA, -1);
    }

    /// <summary>A fresh start: the first levels' strength with the new bonus, and a full stamina bar.</summary>
    private void StartedFresh()
    {
        PlayerUpgraded(null);
        m_currentStanima = m_stanima;
    }

    /// <summary>Shows the body that matches the saved level (bigger at 5 and at 10) and fastens the rope to it.</summary>
    public void PlayerBody()
    {
        int level = LevelBar.SavedLevel();
        SceneObject? shown;
        if (level >= 10)
        {
            Hide(m_playerLevel1);
            Hide(m_playerLevel2);
            shown = IsAssigned(m_playerLevel3) ? m_playerLevel3 : null;
        }
        else if (level >= 5)
        {
            Hide(m_playerLevel1);
            shown = IsAssigned(m_playerLevel2) ? m_playerLevel2 : null;
        }
        else
        {
            shown = IsAssigned(m_playerLevel1) ? m_playerLevel1 : null;
        }

        shown?.SetActive(true);
        m_animator = shown?.GetComponentInChildren<Animator>();
        StartRoutine(RopeSearch());
    }

    // The search waits so it finds the point on the body that is now visible.
    private IEnumerator RopeSearch()
    {
        yield return Wait.Seconds(0.1f);
        if (IsAssigned(m_playerAttachPoint))
        {
            m_playerAttachPoint.SetAttachPoint(SceneObject.FindWithTag(ATTACH_POINT_TAG));
        }
    }

    /// <summary>
    /// The compiler fills in field with the caller's argument text, such as "m_playerLevel1", so
    /// IsAssigned receives the name of the real field and not "body".
    /// </summary>
    private void Hide(SceneObject? body, [CallerArgumentExpression(nameof(body))] string field = "")
    {
        if (IsAssigned(body, field))
        {
            body.SetActive(false);
        }
    }

    /// <summary>Pays the stamina of one pull; at zero the player is exhausted. Always true: the pull lands.</summary>
    public bool TriggerStanima()
    {
        m_currentStanima = StaminaRules.Spend(m_currentStanima, m_stanimaCostPerTug, m_stanima);
        if (m_currentStanima > 0f)
        {
            return true;
        }

        Umbrella.Instance.Haptics?.Trigger(HapticsManager.HapticType.LIGHT);
        GameplayEvents.SendUpdatePlayerBarEvent(0f);
        GameplayEvents.SendPlayerExaustedEvent(true);
        if (IsAssigned(m_exaustedEffect))
        {
            m_exaustedEffect.SetActive(true);
        }

        StartRoutine(ExastedCooldown());
        m_exhausted = true;
        return true;
    }

    private IEnumerator ExastedCooldown()
    {
        yield return Wait.Seconds(m_exhaustedCooldown);
        float t = 0f;
        // The bar refills in about half a second, for show only: the real stamina stays at 0 until
        // the loop ends. The last value sent can pass 1, for example 0.6 then 1.2 with frames of
        // 0.3 s.
        do
        {
            t += 2f * Time.DeltaTime;
            GameplayEvents.SendUpdatePlayerBarEvent(t);
            yield return null;
        }
        while (t < 1f);

        if (IsAssigned(m_exaustedEffect))
        {
            m_exaustedEffect.SetActive(false);
        }

        GameplayEvents.SendPlayerExaustedEvent(false);
        m_currentStanima = m_stanima;
        // Making the current value the target stops the blend where it stands.
        SetAnimation(m_currentAnimValue);
        // Cleared last, so Update does not regain stamina or send its own bar values while the
        // cooldown runs.
        m_exhausted = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        m_currentAnimValue = PullAnimation.Step(m_currentAnimValue, m_targetAnimValue, dt);
        if (m_exhausted)
        {
            return;
        }

        float upgradeValue = UpgradeManager.Instance!.GetValue(ProjectUpgrades.STAMINA, -1);
        m_currentStanima = StaminaRules.Regain(m_currentStanima, m_stanima, dt, m_stanimaRegenPerSecond, upgradeValue);
        GameplayEvents.SendUpdatePlayerBarEvent(m_currentStanima / m_stanima);
        if (m_currentStanima > 0f)
        {
            GameplayEvents.SendPlayerExaustedEvent(false);
        }

        if (m_currentStanima >= m_stanima)
        {
            m_hideUITimer += dt;
            if (m_hideUITimer >= 2f)
            {
                if (!m_uiHidden)
                {
                    GameplayEvents.SendHideUIEvent(true);
                }

                m_uiHidden = true;
            }
        }
        else
        {
            if (m_uiHidden)
            {
                GameplayEvents.SendHideUIEvent(false);
            }

            m_uiHidden = false;
            m_hideUITimer = 0f;
        }
    }

    public void SetAnimation(float time)
    {
        // Only the target changes here; the pose applied is the current value, which Update moves
        // toward the target, so later calls are needed to show the progress.
        m_targetAnimValue = time;
        PullAnimation.Apply(m_animator, m_currentAnimValue);
    }

    public void SetAnimStruggle() => m_animator?.Play(PullAnimation.ANIM_STRUGGLE, 0, 0f);
}
