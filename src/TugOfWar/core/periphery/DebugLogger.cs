using System.Globalization;
using Microsoft.Win32.SafeHandles;
using Platform.Diagnostics;
using Platform.Storage;

namespace TBCore.Debugging;

/// <summary>
/// The framework's log: lines by channel, written to "biscuit_log.txt" in the data folder. At every launch the
/// previous log is kept as "previous_biscuit_log.txt", so the run before a crash can be read. The file is
/// created new and renamed into place, so a link planted at its name is replaced, never written through, and
/// it stops growing at <see cref="MAX_LOG_BYTES"/>.
/// </summary>
public static class DebugLogger
{
    public const string LOG_FILE = "biscuit_log.txt";
    public const string PREVIOUS_LOG_FILE = "previous_biscuit_log.txt";

    /// <summary>Far more than a run writes; a run that logs in a loop must not fill the disk.</summary>
    public const long MAX_LOG_BYTES = 4L << 20;

    private static FileLogSink? s_sink;
    private static Type? s_channels;

    // A log file that could not be made is said once a run, however often start-up asks for it.
    private static bool s_cannotOpen;

    static DebugLogger() => StaticResets.Register(static () =>
    {
        if (s_sink is not null)
        {
            Platform.Diagnostics.Log.RemoveSink(s_sink);
            s_sink.Dispose();
            s_sink = null;
        }

        s_channels = null;
        s_cannotOpen = false;
    });

    /// <summary>Names of the channels, an enumeration the game supplies.</summary>
    public static Type? Channels => s_channels;

    public static string? LogPath => s_sink?.Path;

    public static void Initialise(Type? channels)
    {
        s_channels = channels;
        OpenFile();
    }

    /// <summary>
    /// Opens the log file in the data folder, once a run. The desktop program opens it as its start begins,
    /// before the window, so a start that fails is written down too; start-up's own call then finds it open.
    /// </summary>
    public static void OpenFile()
    {
        if (s_sink is not null || s_cannotOpen)
        {
            return;
        }

        string folder = Platform.Application.PersistentDataPath;
        string path = System.IO.Path.Combine(folder, LOG_FILE);
        try
        {
            DataFolder.Create(folder);
            if (File.Exists(path))
            {
                // A rename moves whatever is at the name, a link included, and writes through nothing.
                File.Move(path, System.IO.Path.Combine(folder, PREVIOUS_LOG_FILE), overwrite: true);
            }

            var handle = DataFolderFiles.CreateTemporary(path, DataFolderFiles.PrivateMode, out string temporary, FileAccess.Write, FileShare.Read);
            try
            {
                DataFolderFiles.MoveIntoPlace(temporary, path);
            }
            catch
            {
                handle.Dispose();
                throw;
            }

            s_sink = new FileLogSink(path, handle);
            Platform.Diagnostics.Log.AddSink(s_sink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not stop the game.
            s_cannotOpen = true;
            Platform.Diagnostics.Log.Warning($"Log file '{path}' cannot be written: {e.Message}");
        }
    }

    /// <summary>A line for the log file alone: what a terminal need not repeat (the version at the start, the exit code at the end).</summary>
    public static void Record(string message) => s_sink?.Write(LogLevel.Info, message, null);

    /// <summary>A line on one of the game's channels.</summary>
    public static void Log(Enum channel, string message) =>
        Platform.Diagnostics.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[{channel}] {message}"));

    private sealed class FileLogSink(string path, SafeFileHandle handle) : ILogSink, IDisposable
    {
        private readonly StreamWriter m_writer = new(new FileStream(handle, FileAccess.Write)) { AutoFlush = true };
        private long m_written;
        private bool m_full;

        public string Path { get; } = path;

        public void Write(LogLevel level, string message, object? context)
        {
            if (m_full)
            {
                return;
            }

            string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {level}: {message}");
            m_written += line.Length + 1;
            if (m_written > MAX_LOG_BYTES)
            {
                m_full = true;
                line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {LogLevel.Warning}: The log file stops here, at its limit of {MAX_LOG_BYTES >> 20} MB; later lines go to standard error only.");
            }

            try
            {
                m_writer.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk silences the log file, never the game.
            }
        }

        public void Dispose() => m_writer.Dispose();
    }
}
