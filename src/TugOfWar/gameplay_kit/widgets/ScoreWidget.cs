/*
 * Fills score captions from ScoreManager and, on the game-over screen, compares the finished run
 * with the records. Start subscribes and does the first SetUp; later showings and PlacementChanged
 * run SetUp again, and in GAME mode ScoreChanged rewrites the score alone. In GAMEOVER mode SetUp
 * also has side effects: it may play a sound, and it calls UpdateScores, so the order of reading,
 * comparing and updating matters.
 */
using System.Globalization;
using Platform.UI;
using TBCore;

namespace TBGameplay;

/// <summary>
/// The score, the all-time best and the best of this launch on the start, game or game-over screen. On game over
/// it shows which records the run beat, and records them.
/// </summary>
public sealed class ScoreWidget : Behaviour
{
    public enum TYPE
    {
        START = 0,
        GAME = 1,
        GAMEOVER = 2,
    }

    internal TYPE m_where = TYPE.START;
    internal UIText? m_score;
    internal UIText? m_bestScore;
    internal UIText? m_sessionBestScore;
    internal string? m_suffix;
    internal bool m_useUpdatedRecords;
    internal SceneObject? m_bestTag;
    internal SceneObject? m_dailyBestTag;
    internal List<SceneObject> m_toDisableOnBest = [];
    internal List<SceneObject> m_toDisableOnSessionBest = [];
    private bool m_started;

    protected override void Start()
    {
        if (m_where == TYPE.GAME)
        {
            ScoreManager.ScoreChanged += OnScoreChanged;
        }

        ScoreManager.PlacementChanged += SetUp;
        SetUp();
        m_started = true;
    }

    protected override void OnEnable()
    {
        // Does nothing until Start has done the first fill, so a first showing does not run the
        // game-over steps twice.
        if (m_started)
        {
            SetUp();
        }
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing, so this needs no check of m_where.
        ScoreManager.ScoreChanged -= OnScoreChanged;
        ScoreManager.PlacementChanged -= SetUp;
    }

    private void OnScoreChanged(int integer) => Write(m_score, integer);

    private void SetUp()
    {
        var scores = ScoreManager.Instance!;
        if (m_where != TYPE.GAMEOVER)
        {
            // In GAME mode this 0 stands until OnScoreChanged brings a score.
            Write(m_score, 0);
            Write(m_bestScore, scores.BestScore);
            Write(m_sessionBestScore, scores.BestSessionScore);
            return;
        }

        // Copied before UpdateScores can run, since the tags and captions below depend on the
        // earlier records.
        int score = scores.Score;
        int best = scores.BestScore;
        int sessionBest = scores.BestSessionScore;
        // Equalling the record is not beating it. With a best of 50 and a session best of 30, a
        // score of 40 shows only the session tag, and 60 shows only the best tag.
        bool newBest = score > best;
        if (m_bestTag is not null)
        {
            m_bestTag.SetActive(newBest);
            if (newBest)
            {
                PlayNewRecord();
            }
        }

        m_dailyBestTag?.SetActive(!newBest && score > sessionBest);
        foreach (var obj in m_toDisableOnBest)
        {
            obj.SetActive(!newBest);
        }

        foreach (var obj in m_toDisableOnSessionBest)
        {
            // Tests the session record alone, so an all-time best that also beats the session
            // hides these objects too.
            obj.SetActive(score <= sessionBest);
        }

        if (m_useUpdatedRecords)
        {
            scores.UpdateScores();
        }

        // The captions show the records as they stood before this run.
        Write(m_score, score);
        Write(m_bestScore, best);
        Write(m_sessionBestScore, sessionBest);
        if (!m_useUpdatedRecords)
        {
            scores.UpdateScores();
        }
    }

    private static void PlayNewRecord()
    {
        var audio = Umbrella.Instance.Audio;
        // Without an audio manager or a clip the record is simply silent.
        if (audio?.AudioSoundList.NewRecord is { } clip)
        {
            audio.PlaySFX(clip);
        }
    }

    private void Write(UIText? caption, int value)
    {
        if (caption is not null)
        {
            caption.Text = value.ToString(CultureInfo.InvariantCulture) + m_suffix;
        }
    }
}
