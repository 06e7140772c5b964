using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Platform.Animation;
using Platform.UI;
using TBCore;
using TBGameplay;

/// <summary>
/// The player's level and experience bar, which also holds the experience: each strength or stamina purchase
/// earns some, the gain is drawn in the upgrade's colour, and a full bar raises the level (saved and announced).
/// It also names the opponent standing across the field: from its spawn, through its fall, until the next one.
/// </summary>
public sealed class LevelBar : Behaviour
{
    private const float PHASE = 0.6f;

    private static readonly Color s_strengthColour = new(0.9882353f, 0.345098f, 0.2470588f, 1f);
    private static readonly Color s_staminaColour = new(0.9882353f, 0.5333334f, 0.2470588f, 1f);

    internal UIImage? m_fillBarWhite;
    internal UIImage? m_fillBarColour;
    internal UIText? m_opponentLevel;
    internal UIText? m_playerLevel;
    internal SceneObject? m_levelUp;
    internal Animator? m_levelUpAnimation;
    internal float m_currentXP;
    internal float m_nextLevelXP = 100f;
    internal int m_xpPerUpgrade = 20;
    internal bool m_blockUpgradeEffect;
    internal int m_currentLevel;

    /// <summary>Opponents in one pass of the list, so that later passes count on.</summary>
    internal int m_opponentsPerLoop = OpponentNumber.DEFAULT_PER_LOOP;

    /// <summary>The opponents' names in list order, and the caption that names the one in front beside its level.</summary>
    internal List<string> m_opponentNames = [];
    internal UIText? m_opponentName;

    protected override void Awake()
    {
        UpgradeManager.UpgradeUpgraded += UpgradeType;
        GameplayEvents.OpponentFell += OpponentLeveled;
        GameplayEvents.NewOpponentEvent += OpponentLeveled;
    }

    protected override void OnDestroy()
    {
        UpgradeManager.UpgradeUpgraded -= UpgradeType;
        GameplayEvents.OpponentFell -= OpponentLeveled;
        GameplayEvents.NewOpponentEvent -= OpponentLeveled;
    }

    protected override void Start()
    {
        m_currentLevel = SavedLevel();
        SetText(m_playerLevel, m_currentLevel.ToString(CultureInfo.InvariantCulture));
        m_currentXP = Tobrin.ReadFloat(BucketGameplay.PLAYER_XP, 0f);
        OpponentLeveled();
        SetFill(m_fillBarWhite, m_currentXP / m_nextLevelXP);
        SetFill(m_fillBarColour, m_currentXP / m_nextLevelXP);
    }

    /// <summary>The player's saved level, counted from 1; a tampered save's level below that is said once and read as 1.</summary>
    public static int SavedLevel() => Tobrin.ReadInt(BucketGameplay.PLAYER_LEVEL, 1, 1, int.MaxValue);

    /// <summary>Strength and stamina purchases earn experience; the offline upgrade earns none.</summary>
    public void UpgradeType(string type)
    {
        Color colour;
        if (type == ProjectUpgrades.STRENGTH)
        {
            colour = s_strengthColour;
        }
        else if (type == ProjectUpgrades.STAMINA)
        {
            colour = s_staminaColour;
        }
        else
        {
            return;
        }

        if (IsAssigned(m_fillBarColour))
        {
            m_fillBarColour.Color = colour;
        }

        m_currentXP += m_xpPerUpgrade;
        float newAmount = Math.Clamp(m_currentXP / m_nextLevelXP, 0f, 1f);
        // The raw experience is saved, even above a level's worth.
        Tobrin.SetFloat(BucketGameplay.PLAYER_XP, m_currentXP);
        Tobrin.Save();
        if (m_blockUpgradeEffect)
        {
            return;
        }

        if (newAmount < 1f)
        {
            StopAllRoutines();
        }
        else
        {
            m_blockUpgradeEffect = true;
        }

        StartRoutine(TweenNewXP(IsAssigned(m_fillBarWhite) ? m_fillBarWhite.FillAmount : 0f, newAmount, colour));
    }

    private IEnumerator TweenNewXP(float oldAmount, float newAmount, Color oldColour)
    {
        float t = 0f;
        do
        {
            t += Time.DeltaTime;
            SetFill(m_fillBarColour, oldAmount + (newAmount - oldAmount) * Math.Clamp(t / PHASE, 0f, 1f));
            yield return null;
        }
        while (t < PHASE);

        t = 0f;
        while (t < PHASE)
        {
            t += Time.DeltaTime;
            if (IsAssigned(m_fillBarColour))
            {
                m_fillBarColour.Color = Color.Lerp(oldColour, Color.White, t / PHASE);
            }

            yield return null;
        }

        SetFill(m_fillBarWhite, newAmount);
        if (newAmount >= 1f)
        {
            t = 0f;
            while (t < PHASE)
            {
                t += Time.DeltaTime;
                SetFill(m_fillBarColour, 0f);
                SetFill(m_fillBarWhite, 1f - Math.Clamp(t / PHASE, 0f, 1f));
                yield return null;
            }

            // Experience earned during the level-up is not carried over.
            m_currentXP = 0f;
            m_blockUpgradeEffect = false;
            m_currentLevel = Saturating.Add(m_currentLevel, 1);
            SetText(m_playerLevel, m_currentLevel.ToString(CultureInfo.InvariantCulture));
            Tobrin.SetFloat(BucketGameplay.PLAYER_XP, 0f);
            Tobrin.SetInt(BucketGameplay.PLAYER_LEVEL, m_currentLevel);
            GameplayEvents.SendPlayerLevelUpEvent();
            LevelUpTween();
        }

        yield return null;
    }

    public void LevelUpTween()
    {
        if (IsAssigned(m_levelUp))
        {
            m_levelUp.SetActive(true);
        }

        if (IsAssigned(m_levelUpAnimation))
        {
            m_levelUpAnimation.Play("LevelUp");
        }
    }

    /// <summary>
    /// Names the opponent in front: the saved level is that opponent's at start-up, at a fall (the match advances
    /// it 3.7 seconds later) and once the next opponent is roped.
    /// </summary>
    public void OpponentLeveled()
    {
        SetText(m_opponentLevel, OpponentNumber.Caption(OpponentNumber.Current(m_opponentsPerLoop)));
        if (m_opponentName is not null && m_opponentNames.Count > 0)
        {
            m_opponentName.Text = m_opponentNames[Math.Clamp(GameProgressManager.Level, 0, m_opponentNames.Count - 1)];
        }
    }

    private void SetFill(UIImage? image, float amount, [CallerArgumentExpression(nameof(image))] string field = "")
    {
        if (IsAssigned(image, field))
        {
            image.FillAmount = amount;
        }
    }

    private void SetText(UIText? text, string value, [CallerArgumentExpression(nameof(text))] string field = "")
    {
        if (IsAssigned(text, field))
        {
            text.Text = value;
        }
    }
}
