/*
 * Runs the real program on a data folder that is in use, damaged or blocked, and checks the exit
 * code for each: 3, 4 and 5. The tests prepare the folder or read it back through
 * FilePreferencesStore in this process, before the program starts or after it has ended. They open
 * windows, so each skips itself when there is no display.
 */
using Platform.Storage;

namespace TugOfWar.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class DataFolderTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_3()
    {
        Display.SkipIfNone();
        using var folder = new TempFolder();
        using var first = DesktopProgram.Start(["--scene", "Placeholder", "--frames", "100000", "--size", "270x480", "--data-dir", folder.Path]);
        // The second copy may start only once the first is up, or it could take the folder itself;
        // the high frame count keeps the first from ending on its own.
        first.WaitForStderr(line => line.StartsWith("info: Window open", StringComparison.Ordinal), "open window", Wait);

        var (code, stderr, _) = DesktopProgram.Run(["--scene", "Placeholder", "--frames", "1", "--data-dir", folder.Path]);
        Assert.Equal(3, code);
        string message = Assert.Single(stderr);
        Assert.StartsWith("error: Another copy of the game is using the data folder", message);
        Assert.Contains(folder.Path, message);

        // A termination signal is a close too: the first copy still ends cleanly.
        first.Terminate();
        Assert.Equal(0, first.WaitForExit(Wait));
        // One launch shows both that the first copy saved on the signal and that the refused copy
        // counted nothing.
        Assert.Equal(1, new FilePreferencesStore(folder.Path).GetInt(PlaceholderHud.LAUNCHES_KEY));
    }

    [Fact]
    public void A_run_with_frames_that_logs_an_error_exits_4_and_keeps_the_damaged_text()
    {
        Display.SkipIfNone();
        using var folder = new TempFolder();
        var store = new FilePreferencesStore(folder.Path);
        store.SetString("BUCKET_GAMEPLAY", "not a bucket");
        // The value must be on disk before the other process starts.
        store.Flush();

        var (code, stderr, _) = DesktopProgram.Run(["--frames", "10", "--size", "270x480", "--data-dir", folder.Path]);
        Assert.True(code == 4, $"exit code {code}\n" + string.Join('\n', stderr));
        Assert.Contains(stderr, line => line.StartsWith("error: Save data bucket 'BUCKET_GAMEPLAY' could not be read", StringComparison.Ordinal));
        // A new store reads what the program left on disk: the unreadable text, kept under the key
        // with ".damaged" added.
        Assert.Equal("not a bucket", new FilePreferencesStore(folder.Path).GetString("BUCKET_GAMEPLAY.damaged"));
    }

    [Fact]
    public void A_last_save_that_cannot_be_written_is_said_once_with_its_cause_and_exits_5()
    {
        Display.SkipIfNone();
        using var folder = new TempFolder();
        var earlier = new FilePreferencesStore(folder.Path);
        earlier.SetInt("earlier", 1);
        earlier.Flush();
        string backup = folder.File(FilePreferencesStore.FileName + ".bak");
        // A folder under the backup's name blocks the save, while the flush above has left a
        // previous file for the message to speak of.
        Directory.CreateDirectory(backup);

        var (code, stderr, _) = DesktopProgram.Run(["--scene", "Placeholder", "--frames", "5", "--size", "270x480", "--data-dir", folder.Path]);

        Assert.Equal(5, code);
        // Other lines may appear on stderr, but exactly one may be an error.
        string error = Assert.Single(stderr, line => line.StartsWith("error:", StringComparison.Ordinal));
        Assert.Equal("error: Preferences not saved to '" + folder.File(FilePreferencesStore.FileName) + "', the previous file is unchanged: a folder is in the way at '" + backup + "'", error);

        // Delete without recursion fails on a folder with content, so this also shows that nothing
        // was put inside; the same command must then succeed.
        Directory.Delete(backup);
        (code, stderr, _) = DesktopProgram.Run(["--scene", "Placeholder", "--frames", "5", "--size", "270x480", "--data-dir", folder.Path]);
        Assert.True(code == 0, string.Join('\n', stderr));
    }
}
