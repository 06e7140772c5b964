using System.Globalization;
using Platform.Diagnostics;
using TBCore;
using TBCore.Utils;

namespace TBGameplay;

/// <summary>The level the player has reached, a saved integer; readers poll <see cref="Level"/>.</summary>
public sealed class GameProgressManager : MonoSingleton<GameProgressManager>
{
    private const string LEVEL_KEY = "progress_manager_level";

    private int m_currentLevel;

    /// <summary>
    /// Needs a live instance; reading earlier throws.
    /// </summary>
    public static int Level => Instance!.m_currentLevel;

    public override void Init() => m_currentLevel = Tobrin.ReadInt(LEVEL_KEY, 0);

    /// <summary>
    /// Keeps the level among the game's levels, 0 to <paramref name="levels"/> - 1, as the upgrade levels are
    /// kept within their caps: a tampered save may hold any number, and one written before the list of levels
    /// became shorter one past its end. Said once; the next level completed is stored from there.
    /// </summary>
    public void KeepWithin(int levels)
    {
        int kept = Math.Clamp(m_currentLevel, 0, Math.Max(0, levels - 1));
        if (kept != m_currentLevel)
        {
            Log.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"The saved level '{LEVEL_KEY}' is {m_currentLevel}, outside 0 to {levels - 1}; it is read as {kept}."));
            m_currentLevel = kept;
        }
    }

    public void LevelCompleted()
    {
        m_currentLevel++;
        Tobrin.SetInt(LEVEL_KEY, m_currentLevel);
    }

    public void SetLevel(int level)
    {
        m_currentLevel = level;
        Tobrin.SetInt(LEVEL_KEY, m_currentLevel);
    }
}
