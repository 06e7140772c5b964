/*
 * Checks what the score widget shows at the start, during a game and at game over. Scores come
 * from ScoreManager, with the best score stored in Preferences under a key made of a prefix and
 * the placement name. Stored records are written before the widget or the placement change that
 * reads them. The audio scope supplies the managers and lets the game-over test see whether the
 * record sound plays.
 */
using Platform.Storage;
using TBAudio;
using TBGameplay;
using TugOfWar.Tests.Audio;

namespace TugOfWar.Tests.Widgets;

public sealed class ScoreWidgetTests : IDisposable
{
    private readonly AudioScope m_scope = new();

    /// <summary>
    /// The record sound is set before a test makes a widget, so a new best has a clip that can be
    /// recognised later.
    /// </summary>
    public ScoreWidgetTests() => m_scope.Sounds.NewRecord = AudioScope.Level(1f, 1f, "record");

    public void Dispose() => m_scope.Dispose();

    private static ScoreManager Scores => ScoreManager.Instance!;

    private ScoreWidget Widget(ScoreWidget.TYPE where, Action<ScoreWidget>? layout = null)
    {
        var widget = WidgetKit.Make<ScoreWidget>(w =>
        {
            w.m_where = where;
            w.m_score = WidgetKit.Text();
            w.m_bestScore = WidgetKit.Text();
            w.m_sessionBestScore = WidgetKit.Text();
            w.m_suffix = " pts";
            // Runs last in the set-up, so a test can add tags and object lists or replace the
            // defaults above.
            layout?.Invoke(w);
        });
        m_scope.Host.Step();
        return widget;
    }

    private static string[] Captions(ScoreWidget w) => [w.m_score!.Text, w.m_bestScore!.Text, w.m_sessionBestScore!.Text];

    /// <summary>
    /// 50 beats the best of 40, giving the best tag and the sound. 35 beats the launch best alone,
    /// and so does 40, because equalling the best is no record. 30 equals the launch best and
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(50, true, false, false, false, true)]
    [InlineData(35, false, true, true, false, false)]
    [InlineData(40, false, true, true, false, false)]
    [InlineData(30, false, false, true, true, false)]
    [InlineData(20, false, false, true, true, false)]
    public void Game_over_against_a_best_of_40_and_a_launch_best_of_30(int score, bool bestTag, bool dailyTag, bool onBest, bool onSessionBest, bool sound)
    {
        Preferences.SetInt(ScoreManager.BEST_SCORE + ScoreManager.DEFAULT, 40);
        Scores.SetScore(30);
        // Settles the 30 as the launch best while the stored 40 stands. The score set next is left
        // unsettled for the widget to deal with.
        Scores.UpdateScores();
        Scores.SetScore(score);
        var widget = Widget(ScoreWidget.TYPE.GAMEOVER, w =>
        {
            w.m_bestTag = new SceneObject("Best");
            w.m_dailyBestTag = new SceneObject("Daily");
            w.m_toDisableOnBest = [new SceneObject("A"), new SceneObject("B")];
            w.m_toDisableOnSessionBest = [new SceneObject("C")];
        });

        Assert.Equal(bestTag, widget.m_bestTag!.ActiveSelf);
        Assert.Equal(dailyTag, widget.m_dailyBestTag!.ActiveSelf);
        Assert.All(widget.m_toDisableOnBest, o => Assert.Equal(onBest, o.ActiveSelf));
        Assert.Equal(onSessionBest, widget.m_toDisableOnSessionBest[0].ActiveSelf);
        var sfx = m_scope.Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX);
        // The clip is compared as well, since another sound on the same channel would also count
        // as playing.
        Assert.Equal(sound, sfx.IsPlaying && sfx.Clip == m_scope.Sounds.NewRecord!.audioClip);
        // The captions keep the records from before this game: after a 50 they still read 40 and
        // 30, although the manager already holds 50.
        Assert.Equal([$"{score} pts", "40 pts", "30 pts"], Captions(widget));
        // The test did not settle this score itself, so a score of 0 and an updated best show that
        // the game-over widget did it.
        Assert.Equal(0, Scores.Score);
        Assert.Equal(Math.Max(score, 40), Scores.BestScore);
    }

    [Fact]
    public void A_game_widget_follows_the_score_and_a_start_widget_does_not()
    {
        Preferences.SetInt(ScoreManager.BEST_SCORE + ScoreManager.DEFAULT, 12);
        var game = Widget(ScoreWidget.TYPE.GAME);
        var start = Widget(ScoreWidget.TYPE.START);
        Scores.AddScore(5);
        // Read without a step in between, so the game widget must rewrite its caption when the
        // score changes.
        Assert.Equal(["5 pts", "12 pts", "0 pts"], Captions(game));
        Assert.Equal(["0 pts", "12 pts", "0 pts"], Captions(start));

        // Shown again, it starts from the records.
        game.SceneObject.SetActive(false);
        game.SceneObject.SetActive(true);
        Assert.Equal("0 pts", game.m_score!.Text);
    }

    [Fact]
    public void A_change_of_placement_shows_that_placements_records()
    {
        Preferences.SetInt(ScoreManager.BEST_SCORE + "Hard", 99);
        var start = Widget(ScoreWidget.TYPE.START);
        Scores.ChangePlacement("Hard");
        // The new placement has its own stored record, and the widget must show it on the change
        // itself, with no step run.
        Assert.Equal("99 pts", start.m_bestScore!.Text);
    }
}
