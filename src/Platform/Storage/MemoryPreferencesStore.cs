namespace Platform.Storage;

/// <summary>A preferences store that lives in memory only; flushing does nothing.</summary>
public class MemoryPreferencesStore : IPreferencesStore
{
    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);
    private HashSet<string>? _asked;
    private string? _unwritten;

    /// <summary>The entries as they stand, for stores that persist them.</summary>
    protected Dictionary<string, PreferenceValue> Entries => _entries;

    internal int Count => _entries.Count;

    public bool HasKey(string key) => _entries.ContainsKey(Ask(key));

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(Ask(key), out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(Ask(key), out var v) && v.Kind == PreferenceKind.Integer ? v.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(Ask(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public void SetString(string key, string value) => Set(key, PreferenceValue.FromText(value ?? ""));
    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInteger(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(Ask(key)))
        {
            OnEntriesChanged();
        }
    }

    public void DeleteAll()
    {
        if (_entries.Count > 0)
        {
            _entries.Clear();
            OnEntriesChanged();
        }
    }

    public virtual void Flush()
    {
    }

    /// <summary>Nothing of a memory store is ever waiting for the disk.</summary>
    public virtual bool HasUnsavedChanges => false;

    /// <summary>Why the last flush did not write, or null; a memory store fails only when told its owner could not put everything in.</summary>
    public virtual string? SaveProblem => _unwritten;

    /// <summary>What its owner could not put into the store, as last reported; null when everything is in.</summary>
    protected string? Unwritten => _unwritten;

    public void ReportUnwritten(string? problem) => _unwritten = problem;

    /// <summary>From now on, notes which keys the program asks for, sets or removes (see <see cref="WasAsked"/>).</summary>
    protected void NoteAskedKeys() => _asked = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Whether the program asked for, set or removed this key since <see cref="NoteAskedKeys"/>; true when nothing is noted.</summary>
    protected bool WasAsked(string key) => _asked is null || _asked.Contains(key);

    /// <summary>Called after any entry was set or removed; persisting stores mark themselves dirty here.</summary>
    protected virtual void OnEntriesChanged()
    {
    }

    // Every set counts as a change, even to an equal value: PreferenceValue equality treats 0f and -0f
    // as one, and a store that skipped such a write would lose the sign.
    private void Set(string key, PreferenceValue value)
    {
        _entries[Ask(key)] = value;
        OnEntriesChanged();
    }

    private string Ask(string key)
    {
        _asked?.Add(key);
        return key;
    }
}

/// <summary>Which of the three kinds an entry holds.</summary>
public enum PreferenceKind : byte
{
    Text,
    Integer,
    Float,
}

/// <summary>One stored entry.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Integer, float Float)
{
    public static PreferenceValue FromText(string text) => new(PreferenceKind.Text, text, 0, 0f);
    public static PreferenceValue FromInteger(int value) => new(PreferenceKind.Integer, null, value, 0f);
    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, null, 0, value);
}
