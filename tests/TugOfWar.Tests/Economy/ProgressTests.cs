/*
 * Covers the figures that move a player on: the stored progress level, experience along a table of
 * targets, best scores per placement and the ranking. Each test runs in its own EconomyScope,
 * which must exist before the managers' Instance properties are used. Experience components are
 * built on an inactive object and switched on once their data is set. Results are read from the
 * managers, from the stored values and from lists filled by event handlers, so the order of the
 * notices is checked too.
 */
using Platform.Storage;
using TBCore;
using TBGameplay;

namespace TugOfWar.Tests.Economy;

public sealed class ProgressTests : IDisposable
{
    private readonly EconomyScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    private static Experience NewExperience(bool accumulative, params int[] targets)
    {
        var obj = new SceneObject("xp");
        // Adding a component to an active object wakes it at once, so the object stays inactive
        // until the table and the mode are in place.
        obj.SetActive(false);
        var xp = obj.AddComponent<Experience>();
        // Rewards follow the position in the table: 10 for the first target, 20 for the second,
        // and so on.
        xp.m_xpData = new ExpData { levelData = targets.Select((t, i) => new ExpData.LevelData { nextLevelXP = t, reward = (i + 1) * 10 }).ToArray() };
        xp.m_accumulativeXP = accumulative;
        obj.SetActive(true);
        return xp;
    }

    [Fact]
    public void The_progress_level_counts_up_and_is_stored()
    {
        var progress = GameProgressManager.Instance!;
        progress.LevelCompleted();
        progress.LevelCompleted();
        Assert.Equal(2, GameProgressManager.Level);
        Assert.Equal(2, Tobrin.GetInt("progress_manager_level", 0));
        progress.SetLevel(0);
        // A default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Tobrin.GetInt("progress_manager_level", -1));
    }

    /// <summary>
    /// In accumulative mode 120 XP lies 20 into the 150 between 100 and 250, which is 2/15.
    /// Otherwise the first 100 are used up and the remaining 20 count towards a full 250, which is
    /// 0.08.
    /// </summary>
    [Theory]
    [InlineData(true, 120, 1, 2f / 15f)]
    [InlineData(false, 120, 1, 0.08f)]
    [InlineData(true, 99, 0, 0.99f)]
    public void Experience_levels_up_along_the_table(bool accumulative, int xp, int level, float normalised)
    {
        var experience = NewExperience(accumulative, 100, 250, 500);
        experience.GiveXP(xp);
        Assert.Equal(level, experience.Level);
        Assert.Equal(normalised, experience.CurrentXPNormalized, 5);
    }

    [Fact]
    public void A_big_gain_raises_one_level_per_call()
    {
        var experience = NewExperience(true, 100, 250, 500);
        // 600 is beyond all three targets, yet a call raises at most one level. The GiveXP(0) that
        // follows adds nothing and only lets the total pass the next target, 250.
        Assert.True(experience.GiveXP(600));
        Assert.Equal(1, experience.Level);
        Assert.True(experience.GiveXP(0));
        Assert.Equal(2, experience.Level);
    }

    [Fact]
    public void Completing_the_last_level_ends_progress_with_a_full_bar()
    {
        var experience = NewExperience(true, 100, 250);
        Assert.True(experience.GiveXP(100));
        // The total is now exactly 250, so reaching a target is enough and it need not be passed.
        // With two targets, level 2 is the top, and later gains return false.
        Assert.True(experience.GiveXP(150));
        Assert.Equal(2, experience.Level);
        Assert.True(experience.IsAtTop);
        Assert.Equal(1f, experience.CurrentXPNormalized);
        Assert.False(experience.GiveXP(1000));
        Assert.Equal(2, experience.Level);
    }

    [Fact]
    public void The_manager_announces_the_level_up_before_the_xp_change_and_can_keep_both()
    {
        var obj = new SceneObject("manager");
        obj.SetActive(false);
        var manager = obj.AddComponent<ExperienceManager>();
        manager.m_saveBetweenBoots = true;
        var xp = obj.AddComponent<Experience>();
        xp.m_xpData = new ExpData { levelData = [new() { nextLevelXP = 100, reward = 5 }, new() { nextLevelXP = 250, reward = 9 }, new() { nextLevelXP = 500, reward = 12 }] };
        var told = new List<string>();
        ExperienceManager.LevelUp += (level, reward) => told.Add($"level {level} reward {reward}");
        ExperienceManager.XPChanged += v => told.Add($"xp {v:0.###}");
        obj.SetActive(true);

        manager.GiveXP(120);
        manager.GiveXP(0);
        // The level-up notice comes first, so the bar value is already measured on the new level:
        // 20 / 150 = 0.133. A gain of 0 still announces the XP.
        Assert.Equal(["level 1 reward 5", "xp 0.133", "xp 0.133"], told);
        Assert.Equal(1, Preferences.GetInt(ExperienceManager.CURRENT_LEVEL));
        // The running total is stored, not the 20 left over after the level-up.
        Assert.Equal(120, Preferences.GetInt(ExperienceManager.CURRENT_XP));
    }

    [Fact]
    public void Scores_keep_all_time_and_launch_bests_per_placement()
    {
        var scores = ScoreManager.Instance!;
        var told = new List<int>();
        ScoreManager.ScoreChanged += told.Add;
        scores.AddScore(10);
        // UpdateScores records the best and then sets the score back to 0, and that reset raises
        // no ScoreChanged.
        scores.UpdateScores();
        // The key is checked letter by letter, because a different spelling would no longer find
        // bests that are already saved.
        Assert.Equal(10, Preferences.GetInt("bestScoreDetaulf"));
        Assert.Equal(0, scores.Score);
        Assert.Equal([10], told);

        scores.SetScore(0);
        scores.AddScore(0);
        // Together the two zero calls raise a single notice.
        Assert.Equal([10, 0], told);

        scores.AddScore(10);
        scores.UpdateScores();
        Assert.Equal(10, scores.BestScore);

        // Each placement keeps its own bests, so Hard starts at 0 and going back to the default
        // finds its 10 again.
        scores.ChangePlacement("Hard");
        Assert.Equal(0, scores.BestScore);
        Assert.Equal(0, scores.BestSessionScore);
        scores.ChangePlacement(ScoreManager.DEFAULT);
        Assert.Equal(10, scores.BestSessionScore);
        Assert.Equal(10, scores.GetBestScore());
        Assert.Equal(0, scores.GetBestScore("Hard"));
    }

    [Fact]
    public void The_ranking_sorts_once_a_frame_by_points_then_the_local_player_then_names_reversed()
    {
        RankedPlayer Player(string name, int points, bool local = false)
        {
            var p = new SceneObject(name).AddComponent<RankedPlayer>();
            p.Init(name, local);
            p.SetPoints(points);
            return p;
        }

        int notices = 0;
        Ranking.RankingChanged += () => notices++;
        Player("Adam", 5);
        Player("Me", 5, local: true);
        Player("Zoe", 5);
        Player("Best", 9);
        m_scope.Host.Step();
        // Best leads with 9 points. Among the three with 5, the local player goes first, then Zoe
        // before Adam because names run backwards.
        Assert.Equal(["Best", "Me", "Zoe", "Adam"], Ranking.RankedPlayers.Select(p => p.Name));
        // Four players joined and had their points set, but the sort waits for the frame, so there
        // is one notice. The next frame, with no changes, adds none.
        Assert.Equal(1, notices);
        m_scope.Host.Step();
        Assert.Equal(1, notices);
    }
}
