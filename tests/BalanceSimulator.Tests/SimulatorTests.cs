/*
 * Exercises the balance simulator in two ways. The command-line tests call Run, which passes
 * string writers to Program.Run and hands back the exit code and the lines of both streams. The
 * others call Simulation and FreshStartRun directly and compare the figures they return at five
 * taps a second. Those tests judge the balance of the game as well as the simulator, so a change
 * to opponents, upgrades or stamina can fail them with the simulator untouched.
 */
namespace BalanceSimulator.Tests;

public sealed class SimulatorTests
{
    /// <summary>
    /// Each row pairs a command line with the option that the first error line has to name. A zero
    /// given to --simulate is expected under the name --minutes, so the message need not repeat the
    /// spelling that was typed.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--minutes abc", "--minutes")]
    [InlineData("--simulate 0", "--minutes")]
    [InlineData("--tap-rate fast", "--tap-rate")]
    [InlineData("--tap-rate 0", "--tap-rate")]
    [InlineData("--tap-rate 31", "--tap-rate")]
    [InlineData("--strategy greedy", "--strategy")]
    [InlineData("--plot /no-such-folder-here/plot.png", "--plot")]
    [InlineData("--fresh-start /no-such-folder-here/fresh.png", "--fresh-start")]
    public void A_bad_option_is_named_on_one_line_then_the_usage_and_exit_code_2(string arguments, string named)
    {
        // Splitting at spaces turns "--minutes abc" into two arguments, so no argument in a row
        // can itself hold a space.
        var (code, stdout, stderr) = Run(arguments.Split(' '));

        Assert.Equal(2, code);
        Assert.StartsWith("error: ", stderr[0]);
        Assert.Contains(named, stderr[0]);
        Assert.Contains(stderr, line => line.StartsWith("Usage:", StringComparison.Ordinal));
        Assert.Empty(stdout);
    }

    [Fact]
    public void Help_prints_every_option_and_every_strategy()
    {
        var (code, stdout, _) = Run(["--help"]);

        Assert.Equal(0, code);
        string help = string.Join('\n', stdout);
        foreach (string text in new[] { "--minutes", "--simulate", "--tap-rate", "--strategy", "--plot", "--fresh-start", "cheapest", "strength", "balanced", "offline" })
        {
            Assert.Contains(text, help);
        }
    }

    [Fact]
    public void A_run_plays_the_game_prints_each_opponent_and_writes_the_plot()
    {
        // A new GUID in the name keeps the plot apart from a file left by another run.
        string plot = Path.Combine(Path.GetTempPath(), "balance-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, stdout, stderr) = Run(["--simulate", "1.5", "--tap-rate", "6", "--strategy", "balanced", "--plot", plot]);

            // The error lines serve as the failure message, because a bare exit code would not
            // tell why the run stopped.
            Assert.True(code == 0, string.Join('\n', stderr));
            Assert.Contains(stdout, line => line.StartsWith("Without upgrades:", StringComparison.Ordinal));
            Assert.Contains(stdout, line => line.Contains("opponent  1 Rookie Rob", StringComparison.Ordinal));
            Assert.Contains(stdout, line => line.Contains("buying balanced", StringComparison.Ordinal));
            Assert.Contains(stdout, line => line.EndsWith("tired", StringComparison.Ordinal));
            Assert.Contains(stdout, line => line.StartsWith("Stamina: from a full bar to tired at 6 taps a second", StringComparison.Ordinal));
            Assert.DoesNotContain(stderr, line => line.StartsWith("error:", StringComparison.Ordinal));
            // These four bytes open the PNG signature, so this tells the file's type but not what
            // the picture shows.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(plot)[..4]);
        }
        finally
        {
            // Deleting a file that does not exist does nothing, so a run that failed before
            // writing the plot still shows its own failure.
            File.Delete(plot);
        }
    }

    [Fact]
    public void Balanced_buying_at_five_taps_a_second_tires_the_player_against_each_opponent_of_the_first_pass()
    {
        var outcome = Simulation.Play(40, 5f, UpgradeStrategy.Balanced, buys: true, stopAtWall: false);

        Assert.Equal(15, outcome.OpponentsPerLoop);
        for (int number = 1; number <= outcome.OpponentsPerLoop; number++)
        {
            // Find returns the first fall with this number, or null if the opponent was never
            // beaten, which the next line turns into a readable failure.
            var fall = outcome.Falls.Find(f => f.Number == number);
            Assert.True(fall is not null, $"opponent {number} was not beaten in 40 minutes");
            Assert.True(fall.Exhaustions >= 1, $"the player never tired against opponent {number} ({fall.Name}, {fall.Took:0.0} s)");
            // The count kept with the fall must agree with the run's separate list of exhaustions,
            // so the two records cannot drift apart.
            Assert.Equal(fall.Exhaustions, outcome.Exhaustions.Count(e => e.Opponent == number));
        }
    }

    [Fact]
    public void Every_stamina_level_up_to_the_cap_taps_longer_before_tiring_at_five_taps_a_second()
    {
        var bursts = Simulation.Bursts(5f);

        // With fewer than two levels the loop below would compare nothing and pass.
        Assert.True(bursts.Count > 1);
        for (int i = 1; i < bursts.Count; i++)
        {
            // Index i stands for level i + 1: the first round, i = 1, compares level 2 with level
            // 1.
            Assert.True(bursts[i].Pulls > bursts[i - 1].Pulls, $"level {i + 1} buys no more stamina than level {i}");
            // Infinity is greater than any finite time, so the comparison alone would accept a
            // level at which the player never tires.
            Assert.True(double.IsFinite(bursts[i].Seconds) && bursts[i].Seconds > bursts[i - 1].Seconds,
                $"level {i + 1} ({bursts[i].Pulls} pulls) lasts {bursts[i].Seconds:0.0} s, level {i} lasted {bursts[i - 1].Seconds:0.0} s");
        }
    }

    [Fact]
    public void A_fresh_start_taken_at_its_best_moment_meets_the_designs_aims_at_five_taps_a_second()
    {
        // Every third moment: the best of those is a moment a player could choose too, found in a third of the time.
        var result = FreshStartRun.Find(45, 5f, UpgradeStrategy.Balanced, every: 3);

        // This comes first because the lines below read the best candidate's members.
        Assert.NotNull(result.Best);
        Assert.True(result.Best.Bonus > 1f);
        // The best is the soonest of every moment tried, and a moment is taken only once the fresh start is open.
        Assert.All(result.Candidates, c => Assert.True(c.Moment.Beaten >= 15));
        // Candidates without a total are left out before the minimum is taken.
        Assert.Equal(result.Candidates.Where(c => c.Total is not null).Min(c => c.Total), result.Best.Total);
        // The missed aims are gathered before asserting, so one failure lists them all.
        var missed = FreshStartRun.Checks(result).Where(c => !c.Ok).Select(c => c.Line).ToList();
        Assert.True(missed.Count == 0, string.Join('\n', missed));
    }

    private static (int Code, string[] Stdout, string[] Stderr) Run(string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, Lines(output), Lines(errors));
    }

    /// <summary>
    /// Trimming also removes a carriage return and any indentation, and lines left empty are
    /// dropped. The StartsWith checks above therefore match indented lines too.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
