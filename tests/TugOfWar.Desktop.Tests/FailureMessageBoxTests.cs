/*
 * Starts copies of the program whose sound list is broken and checks how the failed start is
 * reported: in a box when standard error is a pipe, and by exit code and one error line when the
 * options mark a scripted run. Each run has its own temporary folder for the program copy and its
 * data. The wrapping test needs neither a display nor a process.
 */
using Platform.Desktop;

namespace TugOfWar.Desktop.Tests;

/// <summary>A start that fails where standard error reaches no one says why in a box; a run a script drives never waits on one.</summary>
[Collection(WindowCollection.Name)]
public sealed class FailureMessageBoxTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Well-formed JSON that the program still refuses, with an error line that names the file.
    /// </summary>
    private const string BrokenSoundList = "{\"Talk\": 3}";

    [Fact]
    public void A_start_that_fails_without_a_terminal_shows_its_line_in_a_box_and_writes_it_to_the_log()
    {
        Display.SkipIfNone();
        Assert.SkipUnless(Tool.IsInstalled("xwininfo"), "xwininfo (x11-utils) is not installed: it finds the box");
        using var folder = new TempFolder();
        string program = CommandLineTests.CopyOfTheProgramWith(folder.File("program"), "data/AudioSoundList.json", BrokenSoundList);
        string data = folder.File("data");

        // The test reads standard error through a pipe: no terminal, as when started from a menu.
        using var game = DesktopProgram.Start(["--data-dir", data], programPath: program);
        game.WaitForStderr(line => line.StartsWith("error: Sound list 'data/AudioSoundList.json'", StringComparison.Ordinal), "the failure", Wait);
        var deadline = DateTime.UtcNow + Wait;
        // The tree prints window names in quotes. The closing quote right after "War" keeps out a
        // game window, whose title goes on with the version.
        while (!Tool.Run("xwininfo", Wait, "-root", "-tree").Contains("\"Tug of War\"", StringComparison.Ordinal))
        {
            // Checked on each pass, so a program that has ended fails the test at once with its
            // output, not after 30 seconds.
            Assert.False(game.HasExited, "the program ended without a box:\n" + string.Join('\n', game.Stderr));
            Assert.True(DateTime.UtcNow < deadline, "no box within " + Wait.TotalSeconds + " s");
            Thread.Sleep(100);
        }

        Assert.Contains(" Error: Sound list 'data/AudioSoundList.json'", Assert.Single(GameLog.Errors(data)));
        Assert.EndsWith(" Info: Tug of War quits with exit code 1.", GameLog.Lines(data)[^1]);

        // Nothing is left to save while the box waits: a termination signal ends the program at once.
        game.Terminate();
        // The usual code for an end by signal: 128 + 15 = 143.
        Assert.Equal(128 + DesktopProgram.SIGTERM, game.WaitForExit(Wait));
        Assert.Single(game.Stderr);
    }

    [Theory]
    [InlineData("--frames", "1")]
    [InlineData("--no-message-box")]
    public void A_start_that_fails_in_a_run_that_a_script_drives_waits_on_no_box(params string[] options)
    {
        Display.SkipIfNone();
        using var folder = new TempFolder();
        string program = CommandLineTests.CopyOfTheProgramWith(folder.File("program"), "data/AudioSoundList.json", BrokenSoundList);

        // No one is there to close a box, so a run that opened one could not end by itself with
        // code 1.
        var (code, stderr, _) = DesktopProgram.Run([.. options, "--data-dir", folder.File("data")], Wait, programPath: program);

        Assert.Equal(1, code);
        Assert.StartsWith("error: Sound list 'data/AudioSoundList.json'", Assert.Single(stderr));
    }

    /// <summary>
    /// In the second case the first line stops at 49 characters, as the quoted folder would take it
    /// to 87; the next stops at 71, as "with" would make 76. A word longer than 72 stays whole on
    /// its own line.
    /// </summary>
    [Theory]
    [InlineData("Short enough.", "Short enough.")]
    [InlineData(
        "Another copy of the game is using the data folder '/home/player/.local/share/TugOfWar'; close it first, or start this one with --data-dir pointing elsewhere.",
        "Another copy of the game is using the data folder\n'/home/player/.local/share/TugOfWar'; close it first, or start this one\nwith --data-dir pointing elsewhere.")]
    [InlineData("A/folder/name/that/is/longer/than/a/line/of/the/box/and/cannot/be/broken/anywhere/at/all ends it.", "A/folder/name/that/is/longer/than/a/line/of/the/box/and/cannot/be/broken/anywhere/at/all\nends it.")]
    public void The_box_breaks_a_long_line_at_spaces_so_it_fits_on_the_screen(string line, string shown) =>
        Assert.Equal(shown, FailureMessageBox.Wrap(line, 72));
}
