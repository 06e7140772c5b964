/*
 * Starts the real program in the placeholder scene, sends it clicks and Escape through xdotool,
 * then checks its standard error and its saved preferences. The program's log lines keep the test
 * in step with it: input waits for the open window, and Escape waits for the twentieth release so
 * that no click is still pending at the quit. The saved count is read only after the program has
 * exited.
 */
using Platform.Storage;

namespace TugOfWar.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class InputTests
{
    /// <summary>
    /// The limit applies to each wait separately, not to the whole test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    [Fact]
    public void Twenty_instant_clicks_are_twenty_presses_and_twenty_releases_and_escape_quits_saving_them()
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        using var folder = new TempFolder();
        // The high frame count keeps the program running until Escape ends it.
        using var program = DesktopProgram.Start(["--scene", "Placeholder", "--frames", "100000", "--size", "540x963", "--data-dir", folder.Path]);
        string window = Xdotool.Run(Wait, "search", "--sync", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "Tug of War")
            .Split('\n')[0];
        program.WaitForStderr(line => line.StartsWith("info: Window open", StringComparison.Ordinal), "open window", Wait);

        // Each click is a press and its release back to back, as a touchpad tap sends them.
        Xdotool.Run(Wait, "mousemove", "--window", window, "270", "480");
        Xdotool.Run(Wait, "click", "--repeat", "20", "--delay", "0", "1");
        program.WaitForStderr(line => line == "info: Pointer released 20", "twentieth release", Wait);
        Xdotool.Run(Wait, "key", "Escape");
        int code = program.WaitForExit(Wait);

        var stderr = program.Stderr;
        Assert.True(code == 0, string.Join('\n', stderr));
        Assert.Equal(20, stderr.Count(line => line.StartsWith("info: Pointer pressed ", StringComparison.Ordinal)));
        Assert.Equal(20, stderr.Count(line => line.StartsWith("info: Pointer released ", StringComparison.Ordinal)));

        // Quitting from the game is a close: the pause before the quit wrote the count.
        Assert.Equal(20, new FilePreferencesStore(folder.Path).GetInt(PlaceholderHud.PRESSES_KEY));
    }
}
