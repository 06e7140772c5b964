/*
 * Runs the simulator's command line in-process through Program.Run, with string writers in place
 * of the console, and checks the exit code and both outputs. The cases cover rejected options, the
 * help text and one short complete run that writes a plot file.
 */
namespace BalanceSimulator.Tests;

public sealed class SimulatorTests
{
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--minutes abc", "--minutes")]
    [InlineData("--simulate 0", "--minutes")]
    [InlineData("--tap-rate fast", "--tap-rate")]
    [InlineData("--tap-rate 0", "--tap-rate")]
    [InlineData("--tap-rate 31", "--tap-rate")]
    [InlineData("--strategy greedy", "--strategy")]
    [InlineData("--plot /no-such-folder-here/plot.png", "--plot")]
    public void A_bad_option_is_named_on_one_line_then_the_usage_and_exit_code_2(string arguments, string named)
    {
        // Splitting on spaces means a case can't hold an option value that contains a space.
        var (code, stdout, stderr) = Run(arguments.Split(' '));

        Assert.Equal(2, code);
        Assert.StartsWith("error: ", stderr[0]);
        Assert.Contains(named, stderr[0]);
        Assert.Contains(stderr, line => line.StartsWith("Usage:", StringComparison.Ordinal));
        // Nothing may reach standard output before an option is rejected, not even for a plot
        // folder that doesn't exist.
        Assert.Empty(stdout);
    }

    [Fact]
    public void Help_prints_every_option_and_every_strategy()
    {
        var (code, stdout, _) = Run(["--help"]);

        Assert.Equal(0, code);
        string help = string.Join('\n', stdout);
        foreach (string text in new[] { "--minutes", "--simulate", "--tap-rate", "--strategy", "--plot", "cheapest", "strength", "balanced", "offline" })
        {
            Assert.Contains(text, help);
        }
    }

    [Fact]
    public void A_run_plays_the_game_prints_each_opponent_and_writes_the_plot()
    {
        // A fresh GUID keeps the name from clashing with files left by other runs.
        string plot = Path.Combine(Path.GetTempPath(), "balance-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, stdout, stderr) = Run(["--simulate", "1.5", "--tap-rate", "6", "--strategy", "balanced", "--plot", plot]);

            // Assert.True is used for its message argument, which puts the error output into the
            // failure report.
            Assert.True(code == 0, string.Join('\n', stderr));
            Assert.Contains(stdout, line => line.StartsWith("Without upgrades:", StringComparison.Ordinal));
            Assert.Contains(stdout, line => line.Contains("opponent  1 Rookie Rob", StringComparison.Ordinal));
            Assert.Contains(stdout, line => line.Contains("buying balanced", StringComparison.Ordinal));
            Assert.DoesNotContain(stderr, line => line.StartsWith("error:", StringComparison.Ordinal));
            // These are the first four bytes of the PNG signature; the picture's content is not
            // checked.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(plot)[..4]);
        }
        finally
        {
            File.Delete(plot);
        }
    }

    private static (int Code, string[] Stdout, string[] Stderr) Run(string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, Lines(output), Lines(errors));
    }

    /// <summary>
    /// Trimming removes the carriage return of Windows line ends and any indentation, and blank
    /// lines are dropped, so index 0 is the first line with text.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
