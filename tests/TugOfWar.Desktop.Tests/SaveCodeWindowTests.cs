namespace TugOfWar.Desktop.Tests;

/// <summary>
/// The save code through the real window, the system's clipboard and the program's restart: a code copied from
/// the settings is pasted back, and replacing the progress with it starts the game again in a new window of the
/// same process, with the progress it replaced kept beside the save.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SaveCodeWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private const int Width = 540;
    private const int Height = 963;

    [Fact]
    public void A_code_copied_and_pasted_back_replaces_the_progress_and_the_game_starts_again_on_it()
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        using var folder = new TempFolder();
        string data = folder.File("data");
        using var program = DesktopProgram.Start(["--frames", "100000", "--size", $"{Width}x{Height}", "--data-dir", data]);
        string window = Xdotool.Run(Wait, "search", "--sync", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "Tug of War").Split('\n')[0];
        program.WaitForStderr(line => line.StartsWith("info: Window open", StringComparison.Ordinal), "open window", Wait);
        Thread.Sleep(1500);

        // The gear, the save code row, then COPY CODE and PASTE CODE at the top of the page.
        Click(window, 0.913f, 0.052f);
        Thread.Sleep(1000);
        Click(window, 0.5f, 0.694f);
        Thread.Sleep(500);
        Click(window, 0.5f, 0.211f);
        string code = Path.Combine(data, "save-code.txt");
        for (int i = 0; i < 50 && !File.Exists(code); i++)
        {
            Thread.Sleep(100);
        }

        Assert.StartsWith("TUGOFWAR-SAVE-1:", File.ReadAllText(code), StringComparison.Ordinal);
        Click(window, 0.5f, 0.299f);
        Thread.Sleep(500);
        // REPLACE, at the left under the question.
        Click(window, 0.296f, 0.717f);
        program.WaitForStderr(line => line.StartsWith("info: Window open", StringComparison.Ordinal) && program.Stderr.FindAll(l => l.StartsWith("info: Window open", StringComparison.Ordinal)).Count == 2,
            "a second window after the restart", Wait);
        Thread.Sleep(1000);
        program.Terminate();
        int exit = program.WaitForExit(Wait);

        Assert.True(exit == 0, string.Join('\n', program.Stderr));
        Assert.DoesNotContain(program.Stderr, line => line.StartsWith("error:", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(data, "progress-before-import-*.txt"));
    }

    private static void Click(string window, float x, float y)
    {
        Xdotool.Run(Wait, "mousemove", "--window", window, ((int)(x * Width)).ToString(), ((int)(y * Height)).ToString());
        Xdotool.Run(Wait, "click", "1");
    }
}
