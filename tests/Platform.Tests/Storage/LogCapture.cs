using Platform.Diagnostics;

namespace Platform.Tests.Storage;

/// <summary>
/// Captures the log lines that mention one folder, so that tests running beside it, on other threads,
/// neither add lines nor race on the list.
/// </summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly CapturingLogSink _sink = new();
    private readonly string _mention;

    public LogCapture(string mention)
    {
        _mention = mention;
        Log.AddSink(this);
    }

    public List<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_sink)
            {
                return [.. _sink.Lines];
            }
        }
    }

    public void Write(LogLevel level, string message, object? context)
    {
        if (message.Contains(_mention, StringComparison.Ordinal))
        {
            lock (_sink)
            {
                _sink.Write(level, message, context);
            }
        }
    }

    public void Clear()
    {
        lock (_sink)
        {
            _sink.Clear();
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
