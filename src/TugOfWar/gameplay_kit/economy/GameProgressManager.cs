/*
 * Holds one level number in memory and in the Tobrin store: Init loads it, or 0 when none is
 * saved, and both changing methods write it back at once, raising no event.
 */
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

    public override void Init() => m_currentLevel = Tobrin.GetInt(LEVEL_KEY, 0);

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
