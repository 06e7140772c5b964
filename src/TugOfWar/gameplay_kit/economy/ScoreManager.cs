/*
 * Tracks three numbers for the placement in use: the running score, the stored best and the best
 * since launch. Init and ChangePlacement load them through Reinitialise; AddScore and SetScore
 * move only the running score and announce it. Bests change only in UpdateScores, so that must run
 * before a placement switch, which drops the score.
 */
using Platform.Storage;
using TBCore.Utils;

namespace TBGameplay;

/// <summary>The score of the run, the all-time best (stored) and the best of this launch, per placement.</summary>
public sealed class ScoreManager : MonoSingleton<ScoreManager>
{
    /// <summary>
    /// Part of the stored key ("bestScoreDetaulf"), so a new spelling would lose sight of bests
    /// already saved.
    /// </summary>
    public const string DEFAULT = "Detaulf";
    public const string BEST_SCORE = "bestScore";

    public delegate void IntDelegate(int integer);

    public delegate void BasicDelegate();

    /// <summary>
    /// Keeps each placement's session best in memory, so switching away and back finds it again.
    /// </summary>
    private readonly Dictionary<string, int> m_sessionScoreSave = new(StringComparer.Ordinal);
    private int m_score;
    private int m_bestScore;
    private int m_bestSessionScore;
    private string m_scorePlacement = DEFAULT;

    static ScoreManager() => StaticResets.Register(static () =>
    {
        ScoreChanged = null;
        PlacementChanged = null;
    });

    public static event IntDelegate? ScoreChanged;

    public static event BasicDelegate? PlacementChanged;

    public int Score => m_score;

    public int BestScore => m_bestScore;

    public int BestSessionScore => m_bestSessionScore;

    public override void Init() => Reinitialise();

    private void Reinitialise()
    {
        m_score = 0;
        m_bestSessionScore = m_sessionScoreSave.TryGetValue(m_scorePlacement, out int session) ? session : 0;
        m_bestScore = Preferences.GetInt(BEST_SCORE + m_scorePlacement, 0);
    }

    /// <summary>Switches to another placement, dropping the current score.</summary>
    public void ChangePlacement(string newPlacement)
    {
        if (string.Equals(newPlacement, m_scorePlacement, StringComparison.Ordinal))
        {
            return;
        }

        // A null placement throws before the assignment, leaving the old placement and score in
        // force.
        m_scorePlacement = newPlacement ?? throw new ArgumentNullException(nameof(newPlacement), "A placement must be a text");
        Reinitialise();
        SendPlacementChangedChangedEvent();
    }

    public void AddScore(int addScore)
    {
        m_score = Saturating.Add(m_score, addScore);
        SendScoreChangedEvent(m_score);
    }

    public void SetScore(int newScore)
    {
        // An equal score announces nothing, whereas AddScore(0) still raises the event.
        if (newScore == m_score)
        {
            return;
        }

        m_score = newScore;
        SendScoreChangedEvent(m_score);
    }

    /// <summary>At the end of a run: records new bests, then the score starts again at 0 without a notice.</summary>
    public void UpdateScores()
    {
        // The two bests are tested apart: with a best of 50 and a session best of 20, a score of
        // 30 replaces only the session best.
        if (m_score > m_bestScore)
        {
            m_bestScore = m_score;
            Preferences.SetInt(BEST_SCORE + m_scorePlacement, m_bestScore);
        }

        if (m_score > m_bestSessionScore)
        {
            m_bestSessionScore = m_score;
            m_sessionScoreSave[m_scorePlacement] = m_score;
        }

        m_score = 0;
    }

    /// <summary>
    /// The current placement answers from memory; another is read from the store, 0 when it has
    /// none.
    /// </summary>
    public int GetBestScore(string? placement = null) =>
        placement is null || placement == m_scorePlacement ? m_bestScore : Preferences.GetInt(BEST_SCORE + placement, 0);

    public static void SendScoreChangedEvent(int newValue) => ScoreChanged?.Invoke(newValue);

    public static void SendPlacementChangedChangedEvent() => PlacementChanged?.Invoke();
}
