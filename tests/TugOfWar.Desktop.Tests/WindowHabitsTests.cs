/*
 * Runs the desktop program as a separate process on a temporary data folder and judges it by its
 * exit code, its stderr lines and the files it leaves behind. Tests that must act on the open
 * window go through Start, which returns only once the window can take input, and then drive it
 * with xdotool; the others let DesktopProgram.Run play a fixed number of frames to its end. Read
 * turns the remembered window.json into a tuple, so that size and fullscreen are compared
 * together.
 */
using System.Text.Json;

namespace TugOfWar.Desktop.Tests;

/// <summary>The real window: its remembered place and fullscreen wish, Alt+Enter, and a window destroyed by another program.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowHabitsTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [Fact]
    public void Alt_enter_is_remembered_with_the_size_and_a_size_on_the_command_line_wins_over_both()
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        using var folder = new TempFolder();
        string data = folder.File("data");
        string remembered = Path.Combine(data, "window.json");

        using (var program = Start(["--size", "400x700"], data, out string window))
        {
            Xdotool.Run(Wait, "windowfocus", "--sync", window);
            Xdotool.Run(Wait, "key", "alt+Return");
            // The key press only reaches the program's queue, so it needs time to go fullscreen
            // before it is told to end; the exit code of 0 then shows an orderly close, which is
            // when the file can be trusted to hold the last state.
            Thread.Sleep(1000);
            program.Terminate();
            Assert.Equal(0, program.WaitForExit(Wait));
        }

        // The place kept is the window's own, not the fullscreen one, so leaving fullscreen goes back there.
        Assert.Equal((400, 700, true), Read(remembered));

        // No size is given here, so 400x700 can only come from window.json. Reading the file again
        // afterwards shows that a run started in fullscreen does not overwrite the window's own
        // size.
        var (code, stderr, _) = DesktopProgram.Run(["--frames", "20", "--data-dir", data]);
        Assert.True(code == 0, string.Join('\n', stderr));
        Assert.Contains(stderr, line => line.StartsWith("info: Window open: 400x700 pixels", StringComparison.Ordinal));
        Assert.Equal((400, 700, true), Read(remembered));

        (code, stderr, _) = DesktopProgram.Run(["--frames", "20", "--size", "300x500", "--data-dir", data]);
        Assert.True(code == 0, string.Join('\n', stderr));
        Assert.Contains(stderr, line => line.StartsWith("info: Window open: 300x500 pixels", StringComparison.Ordinal));
        // A size on the command line also clears the remembered fullscreen wish, and both are
        // written back for later runs.
        Assert.Equal((300, 500, false), Read(remembered));
    }

    [Fact]
    public void Without_a_Wayland_display_named_the_window_is_an_X11_one_and_libwayland_is_never_asked_for_one()
    {
        Display.SkipIfNone();
        using var folder = new TempFolder();
        var (code, stderr, _) = DesktopProgram.Run(["--scene", "Placeholder", "--frames", "5", "--size", "270x480", "--data-dir", folder.Path], environment: env =>
        {
            // The child would otherwise inherit these from the desktop running the tests, and any
            // of them could steer the choice of video driver.
            env.Remove("WAYLAND_DISPLAY");
            env.Remove("XDG_RUNTIME_DIR");
            env.Remove("SDL_VIDEO_DRIVER");
        });

        Assert.True(code == 0, string.Join('\n', stderr));
        Assert.Contains(stderr, line => line.StartsWith("info: Window open: 270x480 pixels on x11,", StringComparison.Ordinal));

        // Where Wayland's client libraries are installed, asking them for a display without XDG_RUNTIME_DIR says this.
        Assert.DoesNotContain(stderr, line => line.Contains("XDG_RUNTIME_DIR", StringComparison.Ordinal));
    }

    // windowclose destroys the window, so the next swap fails with BadDrawable; windowkill breaks the
    // program's display connection, as xkill does, after which Xlib ends the process with 1.
    [Theory]
    [InlineData("windowclose", 0, "warning: The window was destroyed from outside")]
    [InlineData("windowkill", 1, "warning: The connection to the display broke")]
    public void A_window_destroyed_by_another_program_ends_the_game_through_the_save_of_a_close(string how, int exitCode, string warning)
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        using var folder = new TempFolder();
        string data = folder.File("data");
        // The cheats switch goes with the coin key pressed below.
        using var program = Start(["--size", "540x963", "--cheats"], data, out string window);

        // The coin key's coins are in memory only until a save writes them.
        Xdotool.Run(Wait, "windowfocus", "--sync", window);
        Xdotool.Run(Wait, "key", "a");
        Thread.Sleep(500);
        Xdotool.Run(Wait, how, window);
        int code = program.WaitForExit(Wait);

        Assert.True(code == exitCode, $"exit code {code}; stderr:\n{string.Join('\n', program.Stderr)}");
        Assert.Contains(program.Stderr, line => line.StartsWith(warning, StringComparison.Ordinal));
        // The data folder is read after the process has ended, so the coins can be there only if
        // the save ran on the way out, even when the exit code is 1.
        Assert.True(GameWindowTests.SavedData(data).GetLong("simple_bank_money", null, 0) >= 100_000_000_000L);
    }

    private static DesktopProgram Start(string[] args, string data, out string window)
    {
        // The high frame count keeps the program from ending by itself during a test: at 60 frames
        // a second it lasts over 27 minutes.
        var program = DesktopProgram.Start([.. args, "--frames", "100000", "--data-dir", data]);
        // The search can print several window ids, one to a line; the first is used.
        window = Xdotool.Run(Wait, "search", "--sync", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "Tug of War")
            .Split('\n')[0];
        program.WaitForStderr(line => line.StartsWith("info: Window open", StringComparison.Ordinal), "open window", Wait);
        Thread.Sleep(1500);
        return program;
    }

    private static (int Width, int Height, bool Fullscreen) Read(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = document.RootElement;
        return (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), root.GetProperty("fullscreen").GetBoolean());
    }
}
