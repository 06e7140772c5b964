namespace Platform.Storage;

/// <summary>
/// The per-application key-value store of texts, 32-bit integers and 32-bit floats.
/// Entries live in memory; <see cref="Flush"/> writes them to lasting storage.
/// A typed getter that meets an entry of another type answers its default.
/// </summary>
public interface IPreferencesStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes every entry to lasting storage. A failure is logged and leaves the old copy whole.</summary>
    void Flush();

    /// <summary>Whether entries changed since the last successful flush; a host skips the flush of a store that has none.</summary>
    bool HasUnsavedChanges => true;

    /// <summary>Why the last flush did not write, or null when it did (or nothing needed writing yet).</summary>
    string? SaveProblem => null;

    /// <summary>
    /// Tells the store that its owner could not put all of its data into it (say why), or, with null, that it
    /// could again; until then <see cref="SaveProblem"/> reports the save as failed.
    /// </summary>
    void ReportUnwritten(string? problem)
    {
    }
}
