/*
 * Drives a HeadlessHost through pausing, resuming, quitting, restarting and shutting down, and
 * checks what each leaves behind. A small behaviour notes the messages it receives in order, and a
 * second preferences store opened on the same folder shows what has reached the disk. The game
 * asks to quit through the static Application, and the host acts on that in its next step. The
 * exit code is put together from reported failures and registered checks.
 */
using Platform.Hosting;
using Platform.Storage;
using Platform.Tests.Storage;

namespace Platform.Tests.Hosting;

[Collection("engine")]
public sealed class HostLifecycleTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit calls this once the test method has returned, so a host held by a using declaration
    /// there is disposed before its folder.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    private sealed class Messages : Behaviour
    {
        public List<string> Journal { get; } = [];

        protected internal override void OnApplicationPause(bool paused) => Journal.Add("pause " + paused);

        protected internal override void OnApplicationQuit() => Journal.Add("quit");
    }

    [Fact]
    public void A_pause_writes_what_the_game_left_unsaved_and_quitting_is_a_pause_the_quit_message_and_a_save()
    {
        var store = new FilePreferencesStore(_folder.Path);
        using var host = new HeadlessHost(new HeadlessHostOptions { Preferences = store, DataFolder = _folder.Path });
        var messages = new SceneObject("m").AddComponent<Messages>();
        host.Step();

        Preferences.SetInt("coins", 7);
        host.Pause();
        // A fresh store has to read the folder, so finding 7 proves the pause wrote it; the live
        // store would answer from its own state.
        Assert.Equal(7, new FilePreferencesStore(_folder.Path).GetInt("coins"));
        // A paused host accepts the step but runs no frame, so the count stays at 1.
        host.Step();
        Assert.Equal(1, host.World.FrameCount);
        host.Resume();

        Preferences.SetInt("coins", 9);
        host.Shutdown();
        // The host was running again when it was shut down, hence a second pause message ahead of
        // the quit.
        Assert.Equal(["pause True", "pause False", "pause True", "quit"], messages.Journal);
        Assert.Equal(9, new FilePreferencesStore(_folder.Path).GetInt("coins"));
        Assert.True(host.Quit);
        Assert.Equal(HostExitCode.Ok, host.ExitCode);
    }

    [Fact]
    public void A_game_that_quits_itself_takes_the_same_way_out()
    {
        using var host = new HeadlessHost();
        var messages = new SceneObject("m").AddComponent<Messages>();
        host.Step();
        // The request alone sends nothing; the following step carries out the whole exit, and a
        // step after that throws.
        Application.Quit();
        host.Step();
        Assert.True(host.Quit);
        Assert.Equal(["pause True", "quit"], messages.Journal);
        Assert.Throws<InvalidOperationException>(() => host.Step());
    }

    [Fact]
    public void A_game_that_asks_to_start_again_quits_the_same_way_and_says_so_to_the_program()
    {
        using var host = new HeadlessHost();
        var messages = new SceneObject("m").AddComponent<Messages>();
        host.Step();
        Assert.False(Application.IsRestartRequested);
        Application.Restart();
        host.Step();
        Assert.True(host.Quit);
        Assert.True(host.World.App.RestartRequested);
        Assert.Equal(["pause True", "quit"], messages.Journal);
        Assert.Equal(HostExitCode.Ok, host.ExitCode);
    }

    [Fact]
    public void A_clipboard_of_the_hosts_own_keeps_a_text_and_refuses_one_longer_than_asked_for()
    {
        using var host = new HeadlessHost();
        Assert.Null(Application.Clipboard.GetText(10, out bool tooLong));
        Assert.False(tooLong);
        Assert.True(Application.Clipboard.SetText("0123456789"));
        // The limit is inclusive: ten characters pass a limit of 10 and fail one of 9. Null comes
        // back for an empty clipboard too, so only the flag tells the two apart.
        Assert.Equal("0123456789", Application.Clipboard.GetText(10, out tooLong));
        Assert.Null(Application.Clipboard.GetText(9, out tooLong));
        Assert.True(tooLong);
    }

    [Fact]
    public void The_first_failure_decides_the_exit_code_then_the_checks_in_their_order()
    {
        using var host = new HeadlessHost();
        Assert.Equal(HostExitCode.Ok, host.ExitCode);
        int saveCheck = HostExitCode.Ok;
        // Checks are asked again at each reading of the exit code, and the first in order of
        // adding that is not Ok wins: 5 while saveCheck is Ok, then 4.
        host.AddExitCheck(() => saveCheck);
        host.AddExitCheck(() => 5);
        Assert.Equal(5, host.ExitCode);
        saveCheck = 4;
        Assert.Equal(4, host.ExitCode);

        // A reported failure outranks the checks, which still return 4 and 5 here, and a later
        // report does not replace it.
        host.ReportFailure(HostExitCode.DataFolderInUse);
        host.ReportFailure(HostExitCode.Failure);
        Assert.Equal(HostExitCode.DataFolderInUse, host.ExitCode);
    }
}
