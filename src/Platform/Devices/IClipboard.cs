namespace Platform;

/// <summary>The system's clipboard of text, which the player shares with other programs.</summary>
public interface IClipboard
{
    /// <summary>
    /// The text on the clipboard, or null when it holds none. A text longer than <paramref name="maxLength"/>
    /// characters is not taken in whole: the answer is null and <paramref name="tooLong"/> is true.
    /// </summary>
    string? GetText(int maxLength, out bool tooLong);

    /// <summary>Puts a text on the clipboard; false when the system would not take it.</summary>
    bool SetText(string text);
}

/// <summary>A clipboard of the process's own, for hosts without a system one (tests, headless runs).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    public string? GetText(int maxLength, out bool tooLong)
    {
        tooLong = _text is not null && _text.Length > maxLength;
        return tooLong ? null : _text;
    }

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        return true;
    }
}
