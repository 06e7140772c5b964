/*
 * Checks how the logger keeps its files from one run to the next, and what it does when a link or
 * a folder sits at a log's name or the log grows too large. Launch stands for one run of the
 * program: it starts a host on the shared folder, initialises the logger and writes one line.
 * Tests call it several times and read the two files afterwards. The logger and the sinks are
 * static, so tests that stray from this pattern clean up after themselves.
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

    /// <summary>
    /// The host is disposed on return, which ends the run, so calling this again behaves like
    /// starting the program anew on the same folder.
    /// </summary>
    private void Launch(string line)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = m_folder });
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
        // Three runs are needed to see that one older log is kept: the third moves the second's
        // log to the previous name, and the first's is gone.
        Assert.Contains("second run", Read(DebugLogger.PREVIOUS_LOG_FILE));
        Assert.DoesNotContain("first run", Read(DebugLogger.PREVIOUS_LOG_FILE));
        Assert.Contains("third run", Read(DebugLogger.LOG_FILE));
        Assert.DoesNotContain("second run", Read(DebugLogger.LOG_FILE));
    }

    [Theory]
    [InlineData(DebugLogger.LOG_FILE)]
    [InlineData(DebugLogger.PREVIOUS_LOG_FILE)]
    public void A_link_at_a_log_name_is_replaced_and_the_file_it_points_at_is_untouched(string name)
    {
        // Lies beside the log folder and not in it, so Dispose does not remove it and the finally
        // block has to.
        string outside = m_folder + "-outside";
        Directory.CreateDirectory(outside);
        try
        {
            string target = Path.Combine(outside, ".bashrc");
            File.WriteAllText(target, "alias ll='ls -l'\n");
            Directory.CreateDirectory(m_folder);
            File.CreateSymbolicLink(Path.Combine(m_folder, name), target);

            // Two runs bring both names into use: the first writes the log, and the second moves
            // it to the previous name and starts another.
            Launch("first run");
            Launch("second run");

            Assert.Equal("alias ll='ls -l'\n", File.ReadAllText(target));
            // A single entry shows that nothing was created next to the target by way of the link.
            Assert.Single(Directory.GetFileSystemEntries(outside));
            Assert.Contains("second run", Read(DebugLogger.LOG_FILE));
            // LinkTarget is null for an ordinary file, so the log has taken the place of the link.
            Assert.Null(new FileInfo(Path.Combine(m_folder, DebugLogger.LOG_FILE)).LinkTarget);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_folder_at_the_log_files_name_is_said_once_a_run_and_the_game_goes_on()
    {
        // The desktop program opens the log before the window and start-up asks again: it was said twice.
        Directory.CreateDirectory(Path.Combine(m_folder, DebugLogger.LOG_FILE));
        var log = new Platform.Diagnostics.CapturingLogSink();
        // Added before the host starts, so the complaint is caught whichever of the two calls
        // below makes it.
        Platform.Diagnostics.Log.AddSink(log);
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = m_folder });
            DebugLogger.OpenFile();
            DebugLogger.Initialise(typeof(SharedSystems.Systems));

            Assert.Null(DebugLogger.LogPath);
        }
        finally
        {
            // The sinks are static and outlive the test, so this one is taken out even when an
            // assertion fails.
            Platform.Diagnostics.Log.RemoveSink(log);
        }

        Assert.Single(log.Lines, line => line.Message.StartsWith("Log file '", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_that_logs_without_end_stops_its_log_file_at_the_limit_with_a_line_that_says_so()
    {
        using (var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = m_folder }))
        {
            DebugLogger.Initialise(typeof(SharedSystems.Systems));
            string line = new('x', 1000);
            // Writes one mebibyte beyond the limit, counting the message text alone; whatever the
            // logger adds to a line only makes the file reach its limit sooner.
            for (long written = 0; written < DebugLogger.MAX_LOG_BYTES + (1 << 20); written += line.Length)
            {
                Platform.Diagnostics.Log.Info(line);
            }
        }

        // A fresh world closes the log file, so its length is final when it is measured.
        new HeadlessHost().Dispose();
        long length = new FileInfo(Path.Combine(m_folder, DebugLogger.LOG_FILE)).Length;
        // The 2000 bytes either way leave room for a last line of 1000 characters that did or did
        // not fit and for the closing notice.
        Assert.InRange(length, DebugLogger.MAX_LOG_BYTES - 2000, DebugLogger.MAX_LOG_BYTES + 2000);
        Assert.EndsWith("later lines go to standard error only.", Read(DebugLogger.LOG_FILE).TrimEnd());
    }
}
