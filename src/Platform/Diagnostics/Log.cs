namespace Platform.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives every log line; the host adds a console or file sink, tests a capturing one.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, object? context);
}

/// <summary>The engine log: error, warning and info lines with an optional context object.</summary>
public static class Log
{
    private static ILogSink[] _sinks = [];

    // Sinks are swapped in by compare-and-swap: tests running side by side add and remove theirs at once,
    // and a plain copy-then-store would drop one of two concurrent changes.
    public static void AddSink(ILogSink sink)
    {
        while (true)
        {
            var old = _sinks;
            var sinks = new ILogSink[old.Length + 1];
            old.CopyTo(sinks, 0);
            sinks[^1] = sink;
            if (Interlocked.CompareExchange(ref _sinks, sinks, old) == old)
            {
                return;
            }
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        while (true)
        {
            var old = _sinks;
            int index = Array.IndexOf(old, sink);
            if (index < 0)
            {
                return;
            }

            var sinks = new ILogSink[old.Length - 1];
            Array.Copy(old, 0, sinks, 0, index);
            Array.Copy(old, index + 1, sinks, index, old.Length - index - 1);
            if (Interlocked.CompareExchange(ref _sinks, sinks, old) == old)
            {
                return;
            }
        }
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context)
    {
        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            sinks[i].Write(level, message, context);
        }
    }
}

/// <summary>Keeps every line in memory; for tests.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message, object? context) => _lines.Add((level, message));

    public void Clear() => _lines.Clear();
}

/// <summary>Counts the error lines logged while it is added; safe from any thread.</summary>
public sealed class ErrorCountingLogSink : ILogSink
{
    private int _errors;

    public int Errors => Volatile.Read(ref _errors);

    public void Write(LogLevel level, string message, object? context)
    {
        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref _errors);
        }
    }
}
