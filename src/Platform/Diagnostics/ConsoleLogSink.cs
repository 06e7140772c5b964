namespace Platform.Diagnostics;

/// <summary>Writes log lines to standard error with a level prefix ("info: ...", "error: ...").</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;

    public ConsoleLogSink(TextWriter? writer = null)
    {
        _writer = writer ?? Console.Error;
    }

    public void Write(LogLevel level, string message, object? context)
    {
        string prefix = level switch
        {
            LogLevel.Error => "error: ",
            LogLevel.Warning => "warning: ",
            _ => "info: ",
        };

        // Console.Error is synchronised; a line is written whole even from the signal thread.
        _writer.WriteLine(prefix + message);
    }
}
