namespace TugOfWar.Desktop.Tests;

/// <summary>Command-line errors are found before any window opens, so these run without a display.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--size 540by963", "--size")]
    [InlineData("--size 10x10", "--size")]
    [InlineData("--scene nowhere", "nowhere")]
    [InlineData("--screenshot /no-such-folder-here/shot.png", "/no-such-folder-here/shot.png")]
    [InlineData("--screenshot|", "--screenshot")]
    [InlineData("--data-dir| ", "--data-dir")]
    [InlineData("--simulate 1", "--simulate")]
    public void A_bad_option_is_named_on_one_line_then_the_usage_and_exit_code_2(string arguments, string named)
    {
        using var folder = new TempFolder();
        var args = new List<string>();
        if (!arguments.StartsWith("--data-dir", StringComparison.Ordinal))
        {
            args.Add("--data-dir");
            args.Add(folder.File("data"));
        }

        // '|' separates arguments where one of them is empty or blank.
        args.AddRange(arguments.Split(arguments.Contains('|') ? '|' : ' '));
        var (code, stderr, stdout) = DesktopProgram.Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith("error: ", stderr[0]);
        Assert.Contains(named, stderr[0]);
        Assert.Contains(stderr, line => line.StartsWith("Usage:", StringComparison.Ordinal));
        Assert.Empty(stdout);
        Assert.False(Directory.Exists(folder.File("data")), "a refused command line touched the data folder");
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0()
    {
        var (code, _, stdout) = DesktopProgram.Run(["--help"]);
        Assert.Equal(0, code);
        string help = string.Join('\n', stdout);
        foreach (string option in new[] { "--data-dir", "--size", "--frames", "--screenshot", "--scene", "--no-vsync", "--stats", "--cheats", "--help" })
        {
            Assert.Contains(option, help);
        }
    }

    [Fact]
    public void Without_a_display_it_says_so_on_one_line_and_exits_1()
    {
        using var folder = new TempFolder();
        var (code, stderr, _) = DesktopProgram.Run(["--frames", "1", "--data-dir", folder.Path], environment: env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(1, code);
        string message = Assert.Single(stderr);
        Assert.StartsWith("error: Cannot open a window:", message);
    }
}
