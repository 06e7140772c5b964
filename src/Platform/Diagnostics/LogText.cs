namespace Platform.Diagnostics;

/// <summary>Shapes the one-line messages the log carries.</summary>
public static class LogText
{
    /// <summary>
    /// The text as a sentence, ending in a full stop: a system's message (an I/O error's, for one) often ends
    /// without one, and the next sentence of the line would run into it.
    /// </summary>
    public static string Sentence(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string trimmed = text.TrimEnd();
        return trimmed.Length == 0 || trimmed[^1] is '.' or '!' or '?' ? trimmed : trimmed + ".";
    }
}
