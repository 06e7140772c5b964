/*
 * Checks the experience bar: its two level captions and how its fill moves towards the progress
 * within the current level. The constructor sets up the experience components with three level
 * thresholds, and a test then creates a bar and feeds it through GiveXP or by sending the change
 * event directly. The event takes a fill fraction rather than points, which lets a test choose
 * exact targets. Fills steps the host and records the movement until the bar rests.
 */
using TBGameplay;
using TugOfWar.Tests.Economy;

namespace TugOfWar.Tests.Widgets;

public sealed class ExperienceWidgetTests : IDisposable
{
    private readonly EconomyScope m_scope = new();

    public ExperienceWidgetTests()
    {
        var obj = new SceneObject("Experience");
        // The object stays inactive until the level data is set and both components are attached,
        // so that they come alive with the data in place.
        obj.SetActive(false);
        obj.AddComponent<Experience>().m_xpData = new ExpData
        {
            levelData = [new() { nextLevelXP = 100 }, new() { nextLevelXP = 250 }, new() { nextLevelXP = 500 }],
        };
        obj.AddComponent<ExperienceManager>();
        obj.SetActive(true);
    }

    public void Dispose() => m_scope.Dispose();

    private static ExperienceWidget Bar(string? prefix = "Level", string? suffix = "!", int speed = 4) =>
        WidgetKit.Make<ExperienceWidget>(w =>
        {
            w.m_progressImage = WidgetKit.Image();
            w.m_levelText = WidgetKit.Text();
            w.m_nextLevelText = WidgetKit.Text();
            w.m_prefix = prefix;
            w.m_suffix = suffix;
            w.m_valueInterpSpeed = speed;
        });

    /// <summary>
    /// Steps until a step leaves the shown value unchanged, and returns the image's fill after each
    /// one that moved it. A bar at rest gives an empty list; the limit of 100 steps keeps a bar
    /// that does not settle from hanging the test.
    /// </summary>
    private List<float> Fills(ExperienceWidget bar)
    {
        var seen = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            float before = bar.ShownValue;
            m_scope.Host.Step(0.05f);
            if (bar.ShownValue == before)
            {
                return seen;
            }

            seen.Add(bar.m_progressImage!.FillAmount);
        }

        return seen;
    }

    /// <summary>
    /// The spaces belong to the caption and not to the prefix or suffix, so they remain around the
    /// number when both are null.
    /// </summary>
    [Theory]
    [InlineData("Level", "!", "Level 1 !", "Level 2 !")]
    [InlineData(null, null, " 1 ", " 2 ")]
    public void The_captions_put_the_level_between_prefix_and_suffix_with_their_spaces(string? prefix, string? suffix, string level, string next)
    {
        var bar = Bar(prefix, suffix);
        Assert.Equal(level, bar.m_levelText!.Text);
        Assert.Equal(next, bar.m_nextLevelText!.Text);
        Assert.Equal(0f, bar.m_progressImage!.FillAmount);
    }

    [Fact]
    public void The_bar_fills_by_a_quarter_of_the_distance_and_at_least_the_smallest_step()
    {
        var bar = Bar();
        ExperienceManager.Instance!.GiveXP(50);
        var fills = Fills(bar);
        // 50 of the 100 points for level 1 is a target of 0.5, and a quarter of that distance is
        // 0.125.
        Assert.Equal(0.125f, fills[0], 5);
        Assert.Equal(0.5f, fills[^1]);
        // The last step is left out because it covers whatever remains, which may be less than
        // 0.02. That minimum takes over once under 0.08 is left, where a quarter would be smaller.
        // The 1e-6 allows for float rounding.
        for (int i = 1; i < fills.Count - 1; i++)
        {
            Assert.True(fills[i] - fills[i - 1] >= 0.02f - 1e-6f, $"step {i} was {fills[i] - fills[i - 1]}");
        }
    }

    [Fact]
    public void A_level_up_rewrites_the_captions_and_the_bar_jumps_down_at_once()
    {
        var bar = Bar();
        var manager = ExperienceManager.Instance!;
        manager.GiveXP(80);
        Fills(bar);
        manager.GiveXP(40);
        Assert.Equal("Level 2 !", bar.m_levelText!.Text);
        Assert.Equal("Level 3 !", bar.m_nextLevelText!.Text);
        // The thresholds are running totals: 80 + 40 = 120 points is 20 into level 2, which spans
        // 100 to 250, hence 20/150. No step is run, so captions and fill must change within GiveXP
        // itself.
        Assert.Equal(20f / 150f, bar.m_progressImage!.FillAmount, 5);
        Assert.Empty(Fills(bar));

        // A fall told as an XP change is covered in one step.
        ExperienceManager.SendXPChangedEvent(0.05f);
        Assert.Equal([0.05f], Fills(bar));
    }

    [Fact]
    public void A_target_within_float_tolerance_of_the_current_one_moves_nothing()
    {
        var bar = Bar();
        ExperienceManager.SendXPChangedEvent(0.5f);
        m_scope.Host.Step(0.05f);
        float shown = bar.ShownValue;
        // Taken as a new target, this tiny change would make the bar jump to the old target of 0.5
        // in mid-count, as the 0.6 below does.
        ExperienceManager.SendXPChangedEvent(0.5f + 1e-7f);
        Assert.Equal(shown, bar.ShownValue);
        ExperienceManager.SendXPChangedEvent(0.6f);
        Assert.Equal(0.5f, bar.ShownValue);
    }

    [Fact]
    public void A_speed_below_1_is_refused_naming_the_field()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Bar(speed: 0));
        Assert.Contains("m_valueInterpSpeed", error.Message);
    }
}
