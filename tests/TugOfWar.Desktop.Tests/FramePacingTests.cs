/*
 * Checks the frame rate the host picks, first as a plain calculation, then on a running game that
 * loses the keyboard focus. The second part needs an X display and times how long a fixed number
 * of frames takes.
 */
using System.Diagnostics;
using Platform.Desktop;

namespace TugOfWar.Desktop.Tests;

public sealed class FramePacingTests
{
    private static readonly DesktopHostOptions Options = new() { Title = "t", Aspect = 1f, DataFolder = "d" };

    /// <summary>
    /// The lowest limit that applies wins, and a game target of 0 sets none, so 0 comes back when
    /// nothing else holds the rate down. The limits start exactly at 10 and 60 seconds untouched:
    /// 59 still gives 30, 60 gives 10.
    /// </summary>
    [Theory]
    [InlineData(60, true, 0.0, 60)]
    [InlineData(60, false, 0.0, 10)]
    [InlineData(60, true, 10.0, 30)]
    [InlineData(60, false, 30.0, 10)]
    [InlineData(0, true, 12.0, 30)]
    [InlineData(0, true, 1.0, 0)]
    [InlineData(20, true, 12.0, 20)]
    [InlineData(60, true, 59.0, 30)]
    [InlineData(60, true, 60.0, 10)]
    [InlineData(0, true, 3600.0, 10)]
    [InlineData(5, true, 3600.0, 5)]
    public void Frames_run_at_the_games_rate_held_down_unfocused_and_at_rest(int gameTarget, bool focused, double untouched, int expected)
    {
        Assert.Equal(expected, DesktopHost.FrameRate(gameTarget, focused, untouched, Options));
    }
}

[Collection(WindowCollection.Name)]
public sealed class UnfocusedWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_window_without_the_keyboard_focus_runs_about_ten_frames_a_second()
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        Assert.SkipUnless(Tool.IsInstalled("xwininfo"), "xwininfo (x11-utils) is not installed: it names the root window");
        using var folder = new TempFolder();
        using var program = DesktopProgram.Start(["--frames", "40", "--size", "270x480", "--data-dir", folder.File("data")]);
        Xdotool.Run(Wait, "search", "--sync", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "Tug of War");
        // Takes the id out of a first line such as "xwininfo: Window id: 0x50d (the root window)".
        string root = Tool.Run("xwininfo", Wait, "-root").Split('\n')[0].Split("Window id: ")[1].Split(' ')[0];
        var clock = Stopwatch.StartNew();
        Xdotool.Run(Wait, "windowfocus", root);

        // Forty frames take two thirds of a second at 60 a second; at 10 a second, the most of them take seconds.
        Assert.Equal(0, program.WaitForExit(Wait));
        // Two seconds are 20 frames at 10 a second, so up to about half of the 40 may pass before
        // the focus leaves.
        Assert.True(clock.Elapsed > TimeSpan.FromSeconds(2), $"40 frames ran out {clock.Elapsed.TotalSeconds:0.0} s after the focus left");
    }
}
