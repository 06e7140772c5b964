/*
 * Adds saving and events on top of the Experience component, which holds the numbers and the level
 * rules. Init finds that component and, with saving on, puts it back at the stored level and XP.
 * GiveXP then passes each grant on, announces a level-up before the new progress, and stores both
 * values.
 */
using Platform.Storage;
using TBCore.Utils;

namespace TBGameplay;

/// <summary>Turns experience into levels through the <see cref="Experience"/> on its object, announcing both; may keep them between launches.</summary>
public sealed class ExperienceManager : MonoSingleton<ExperienceManager>
{
    public const string CURRENT_LEVEL = "current_level";
    public const string CURRENT_XP = "current_xp";

    public delegate void FloatDelegate(float floatValue);

    public delegate void LevelUpDelegate(int level, int reward);

    internal bool m_saveBetweenBoots;
    private Experience? m_xp;

    static ExperienceManager() => StaticResets.Register(static () =>
    {
        XPChanged = null;
        LevelUp = null;
    });

    /// <summary>Told the progress within the level, 0 to 1.</summary>
    public static event FloatDelegate? XPChanged;

    /// <summary>Told the new level and the reward of the level just completed.</summary>
    public static event LevelUpDelegate? LevelUp;

    public int Level => Xp.Level;

    public int CurrentXP => Xp.CurrentXP;

    public float CurrentXPNormalized => Xp.CurrentXPNormalized;

    public int MaxLevel => Xp.MaxLevel;

    private Experience Xp => m_xp ?? throw new InvalidOperationException("The experience manager needs an Experience component on its object");

    public override void Init()
    {
        m_xp = GetComponent<Experience>();
        if (m_saveBetweenBoots && m_xp is not null)
        {
            // Missing keys mean level 0 with 0 XP. A stored level beyond the table makes
            // Experience.Init throw.
            m_xp.Init(Preferences.GetInt(CURRENT_LEVEL, 0), Preferences.GetInt(CURRENT_XP, 0));
        }
    }

    public void GiveXP(int xp)
    {
        var experience = Xp;
        if (experience.GiveXP(xp))
        {
            // The level has already risen here, so the reward sits one entry back: finishing level
            // 0 makes Level 1 and announces entry 0's reward.
            SendLevelUpEvent(experience.Level, experience.GetReward(experience.Level - 1));
            if (m_saveBetweenBoots)
            {
                Preferences.SetInt(CURRENT_LEVEL, experience.Level);
            }
        }

        // Sent on each grant, with or without a level-up, after the level event; at the top the
        // value is 1.
        SendXPChangedEvent(experience.CurrentXPNormalized);
        if (m_saveBetweenBoots)
        {
            Preferences.SetInt(CURRENT_XP, experience.CurrentXP);
        }
    }

    public static void SendXPChangedEvent(float normalizedValue) => XPChanged?.Invoke(normalizedValue);

    public static void SendLevelUpEvent(int newValue, int reward) => LevelUp?.Invoke(newValue, reward);
}
