/*
 * Checks that the logger keeps the current log and the one from the launch before it. Each call to
 * Launch stands for one run of the game: it opens a host on the same temporary folder, initialises
 * the logger, writes one line and disposes the host. The files are read between the runs.
 */
using Platform.Hosting;
using TBCore.Debugging;

namespace TugOfWar.Tests.UserInterface;

public sealed class DebugLoggerTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "tugofwar-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A fresh world closes the log file before the folder goes.
        new HeadlessHost().Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    private string Read(string file) => File.ReadAllText(Path.Combine(m_folder, file));

    private void Launch(string line)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = m_folder });
        // The host must exist first, because the log is expected inside its data folder.
        DebugLogger.Initialise(typeof(SharedSystems.Systems));
        Assert.Equal(Path.Combine(m_folder, DebugLogger.LOG_FILE), DebugLogger.LogPath);
        Platform.Diagnostics.Log.Info(line);
    }

    [Fact]
    public void Each_launch_keeps_the_log_of_the_launch_before_it()
    {
        Launch("first run");
        Assert.False(File.Exists(Path.Combine(m_folder, DebugLogger.PREVIOUS_LOG_FILE)));
        Assert.Contains("first run", Read(DebugLogger.LOG_FILE));

        Launch("second run");
        Launch("third run");
        Assert.Contains("second run", Read(DebugLogger.PREVIOUS_LOG_FILE));
        // After three launches the current file holds the third and the previous file the second;
        // the first is gone.
        Assert.DoesNotContain("first run", Read(DebugLogger.PREVIOUS_LOG_FILE));
        Assert.Contains("third run", Read(DebugLogger.LOG_FILE));
        Assert.DoesNotContain("second run", Read(DebugLogger.LOG_FILE));
    }
}
