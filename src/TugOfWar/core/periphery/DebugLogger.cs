using System.Globalization;
using Platform.Diagnostics;

namespace TBCore.Debugging;

/// <summary>
/// The framework's log: lines by channel, written to "biscuit_log.txt" in the data folder. At every launch the
/// previous log is kept as "previous_biscuit_log.txt", so the run before a crash can be read.
/// </summary>
public static class DebugLogger
{
    public const string LOG_FILE = "biscuit_log.txt";
    public const string PREVIOUS_LOG_FILE = "previous_biscuit_log.txt";

    private static FileLogSink? s_sink;
    private static Type? s_channels;

    static DebugLogger() => StaticResets.Register(static () =>
    {
        if (s_sink is not null)
        {
            Platform.Diagnostics.Log.RemoveSink(s_sink);
            s_sink.Dispose();
            s_sink = null;
        }

        s_channels = null;
    });

    /// <summary>Names of the channels, an enumeration the game supplies.</summary>
    public static Type? Channels => s_channels;

    public static string? LogPath => s_sink?.Path;

    public static void Initialise(Type? channels)
    {
        s_channels = channels;
        if (s_sink is not null)
        {
            return;
        }

        string folder = Platform.Application.PersistentDataPath;
        string path = System.IO.Path.Combine(folder, LOG_FILE);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path))
            {
                File.Move(path, System.IO.Path.Combine(folder, PREVIOUS_LOG_FILE), overwrite: true);
            }

            s_sink = new FileLogSink(path);
            Platform.Diagnostics.Log.AddSink(s_sink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not stop the game.
            Platform.Diagnostics.Log.Warning($"Log file '{path}' cannot be written: {e.Message}");
        }
    }

    /// <summary>A line on one of the game's channels.</summary>
    public static void Log(Enum channel, string message) =>
        Platform.Diagnostics.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[{channel}] {message}"));

    private sealed class FileLogSink(string path) : ILogSink, IDisposable
    {
        private readonly StreamWriter m_writer = new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };

        public string Path { get; } = path;

        public void Write(LogLevel level, string message, object? context)
        {
            try
            {
                m_writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {level}: {message}"));
            }
            catch (IOException)
            {
                // A full disk silences the log file, never the game.
            }
        }

        public void Dispose() => m_writer.Dispose();
    }
}
