using Platform.Storage;

namespace TugOfWar.Desktop.Tests;

/// <summary>The signals that end a desktop program: each one is a close, with the save, at any moment of the run.</summary>
[Collection(WindowCollection.Name)]
public sealed class SignalTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(DesktopProgram.SIGINT)]
    [InlineData(DesktopProgram.SIGTERM)]
    [InlineData(DesktopProgram.SIGHUP)]
    public void A_close_signal_in_the_middle_of_a_game_saves_and_quits_with_exit_code_0(int signal)
    {
        Display.SkipIfNone();
        // A shell starts a background job with SIGINT ignored and its children keep it so (Ctrl+C at the terminal
        // is not for them): the game started from such a test run rightly ignores it too.
        Assert.SkipWhen(signal == DesktopProgram.SIGINT && DesktopProgram.IgnoredHere(signal),
            "SIGINT is ignored by this test run (a background job), so also by the game it starts");
        using var folder = new TempFolder();
        using var program = DesktopProgram.Start(["--scene", "Placeholder", "--size", "270x480", "--data-dir", folder.Path]);
        program.WaitForStderr(line => line.StartsWith("info: Window open", StringComparison.Ordinal), "open window", Wait);
        Thread.Sleep(500);

        program.Signal(signal);

        Assert.True(program.WaitForExit(Wait) == 0, string.Join('\n', program.Stderr));
        Assert.Equal(1, new FilePreferencesStore(folder.Path).GetInt(PlaceholderHud.LAUNCHES_KEY));
    }

    [Fact]
    public void Termination_signals_from_the_first_moment_the_game_holds_its_folder_to_its_exit_never_end_it_by_the_signal()
    {
        Display.SkipIfNone();
        using var folder = new TempFolder();
        string log = folder.File("biscuit_log.txt");
        using var program = DesktopProgram.Start(["--scene", "Placeholder", "--size", "270x480", "--data-dir", folder.Path]);

        // The log file opens just after the folder is locked, long after the program began listening.
        var deadline = DateTime.UtcNow + Wait;
        while (!File.Exists(log) && !program.HasExited && DateTime.UtcNow < deadline)
        {
        }

        int sent = 0;
        while (!program.HasExited && DateTime.UtcNow < deadline)
        {
            program.Signal(DesktopProgram.SIGTERM);
            sent++;
            Thread.Sleep(1);
        }

        int code = program.WaitForExit(Wait);
        Assert.True(code == 0, $"exit code {code} after {sent} signals; stderr:\n{string.Join('\n', program.Stderr)}");
        Assert.EndsWith(" Info: Tug of War quits with exit code 0.", File.ReadAllLines(log)[^1]);
    }
}
