using System.Globalization;
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Storage;

namespace TBCore.SaveData;

/// <summary>
/// The application's saved values, split into buckets. Callers read and write by value key (optionally
/// followed directly by a sub-key); the manager finds the bucket that registered the value key. Buckets are
/// written only when changed, on a save request, on pause and at quit.
/// </summary>
public class SaveDataManager
{
    private IDelegate? m_delegate;
    private Dictionary<string, BucketBase> m_keyBucketDict = new(StringComparer.Ordinal);
    private Dictionary<string, BucketBase> m_storageKeyBucketDict = new(StringComparer.Ordinal);
    private List<BucketBase> m_buckets = new();
    private readonly HashSet<string> m_reportedKeys = new(StringComparer.Ordinal);

    /// <summary>Lets the game add its own buckets after the framework's.</summary>
    public interface IDelegate
    {
        void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
    }

    /// <summary>The stored form of a list value.</summary>
    public sealed class ListSaveHolder<T>
    {
        public List<T>? savedList;
    }

    /// <summary>The stored form of a map value: keys and values as parallel lists, in the map's order.</summary>
    public sealed class TemplateDictionary<K, V>
    {
        public List<K>? key;
        public List<V>? value;
    }

    /// <summary>All buckets in creation order, the order of every load and save.</summary>
    public IReadOnlyList<BucketBase> Buckets => m_buckets;

    /// <summary>Creates the framework's buckets and the game's, registers their value keys and loads them.</summary>
    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        m_buckets = new List<BucketBase>();
        m_keyBucketDict = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        m_storageKeyBucketDict = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        CreateBuckets();
        CreateBucketDictionary();
        LoadFromDisk();
    }

    public virtual bool WantsServerTransfer() => false;

    protected virtual void CreateBuckets()
    {
        AddBucket(new BucketDevice());
        AddBucket(new BucketUseStats());
        AddBucket(new BucketAudio());
        AddBucket(new BucketHaptic());
        if (m_delegate != null)
        {
            var projectBuckets = new List<BucketBase>();
            m_delegate.CreateProjectBuckets(projectBuckets);
            for (int i = 0; i < projectBuckets.Count; i++)
            {
                AddBucket(projectBuckets[i]);
            }
        }
    }

    protected virtual void TransferAnyDataBetweenBuckets()
    {
        for (int i = 0; i < m_buckets.Count; i++)
        {
            m_buckets[i].TransferAnyKeysToAnotherBucket();
        }
    }

    /// <summary>Registers a bucket; a second bucket with the same bucket key is ignored unless replacing is allowed.</summary>
    public void AddBucket(BucketBase bucket, bool allowReplaceBucket = false)
    {
        ArgumentNullException.ThrowIfNull(bucket);
        string bucketKey = bucket.GetBucketKey();
        if (m_storageKeyBucketDict.TryGetValue(bucketKey, out BucketBase? existing))
        {
            if (!allowReplaceBucket)
            {
                return;
            }

            m_buckets.Remove(existing);
        }

        m_buckets.Add(bucket);
        m_storageKeyBucketDict[bucketKey] = bucket;
    }

    private void CreateBucketDictionary()
    {
        for (int i = 0; i < m_buckets.Count; i++)
        {
            try
            {
                m_buckets[i].AddKeys(m_keyBucketDict);
            }
            catch (ArgumentException e)
            {
                // A value key belongs to one bucket; the later bucket's remaining keys stay unregistered.
                Log.Error($"Save data bucket '{m_buckets[i].GetBucketKey()}' registers a value key another bucket owns: {e.Message}");
            }
        }
    }

    private void LoadFromDisk()
    {
        // One budget for the whole save: however its buckets were made, a load stays small and quick.
        var budget = new SaveDataBudget();
        for (int i = 0; i < m_buckets.Count; i++)
        {
            m_buckets[i].LoadFromDisk(budget);
        }

        TransferAnyDataBetweenBuckets();
        for (int i = 0; i < m_buckets.Count; i++)
        {
            m_buckets[i].RemoveAnyOldKeys();
        }
    }

    /// <summary>The bucket that registered exactly this value key, or null.</summary>
    public BucketBase? GetBucketForKey(string? paramKey) =>
        paramKey != null && m_keyBucketDict.TryGetValue(paramKey, out BucketBase? bucket) ? bucket : null;

    /// <summary>The bucket stored under this bucket key, or null.</summary>
    public BucketBase? GetBucketForBucketKey(string bucketKey) =>
        m_storageKeyBucketDict.TryGetValue(bucketKey, out BucketBase? bucket) ? bucket : null;

    private static string FullKey(string key, string? subKey) => string.IsNullOrEmpty(subKey) ? key : key + subKey;

    /// <summary>
    /// Looks a value up: false when no bucket registered the key; otherwise found says whether the bucket
    /// holds the full key. No default is passed to the bucket: boxing it would allocate on every read.
    /// </summary>
    private bool TryFind(string key, string? subKey, out string fullKey, out bool found, out object? value)
    {
        fullKey = FullKey(key, subKey);
        found = false;
        value = null;
        BucketBase? bucket = GetBucketForKey(key);
        if (bucket == null)
        {
            return false;
        }

        value = bucket.GetValue(fullKey, null, ref found);
        return true;
    }

    public int GetInt(string key, string? subKey, int defaultValue = 0)
    {
        if (!TryFind(key, subKey, out string fullKey, out bool hasKey, out object? value))
        {
            return defaultValue;
        }

        if (!hasKey)
        {
            // Values from before the buckets were kept under the bare key in the preferences store.
            return Preferences.HasKey(key) ? Preferences.GetInt(key, defaultValue) : defaultValue;
        }

        return value switch
        {
            int number => number,

            // The smallest 32-bit integer has eleven characters and reads back as a 64-bit one.
            long wide when wide is >= int.MinValue and <= int.MaxValue => (int)wide,
            _ => throw WrongType(fullKey, value, "a 32-bit integer"),
        };
    }

    /// <summary>True exactly when the stored integer is 1.</summary>
    public bool GetBool(string key, string? subKey, bool defaultValue = false) =>
        GetInt(key, subKey, defaultValue ? 1 : 0) == 1;

    /// <summary>Integers, floats and numeric texts (in the device's culture) all read as a float.</summary>
    public float GetFloat(string key, string? subKey, float defaultValue = 0f)
    {
        if (!TryFind(key, subKey, out string fullKey, out bool hasKey, out object? value))
        {
            return defaultValue;
        }

        if (!hasKey)
        {
            return Preferences.HasKey(key) ? Preferences.GetFloat(key, defaultValue) : defaultValue;
        }

        float number;
        try
        {
            number = Convert.ToSingle(value, CultureInfo.CurrentCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw WrongType(fullKey, value, "a number", e);
        }

        return number;
    }

    /// <summary>
    /// 64-bit values are stored as decimal text; any other stored type answers defaultValue and a text that is
    /// not a number answers 0. Either is said once per key, with what was stored, so that it is not lost unseen.
    /// </summary>
    public long GetLong(string key, string? subKey, long defaultValue = 0)
    {
        if (!TryFind(key, subKey, out string fullKey, out bool hasKey, out object? value) || !hasKey)
        {
            return defaultValue;
        }

        if (value is not string text)
        {
            ReportOnce(fullKey, $"Saved value '{fullKey}' is {Describe(value)} ({Shorten(TBCore.Utils.JsonSerializer.JsonEncode(value))}), not a 64-bit integer's decimal text; it reads as {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
            return defaultValue;
        }

        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number))
        {
            ReportOnce(fullKey, $"Saved value '{fullKey}' is the text \"{Shorten(text)}\", not a 64-bit integer; it reads as 0.");
            return 0;
        }

        return number;
    }

    public string? GetString(string key, string? subKey, string? defaultValue)
    {
        if (!TryFind(key, subKey, out string fullKey, out bool hasKey, out object? value))
        {
            return defaultValue;
        }

        if (!hasKey)
        {
            // The store answers the given default for an entry of another kind, null included.
            return Preferences.HasKey(key) ? Preferences.GetString(key, defaultValue!) : defaultValue;
        }

        if (value != null && value is not string)
        {
            throw WrongType(fullKey, value, "a text");
        }

        return (string?)value;
    }

    /// <summary>
    /// <see cref="GetInt"/> for a value a damaged or tampered save may hold as another type: where GetInt would
    /// throw, that is said once, in a warning naming the key, and the default is read.
    /// </summary>
    public int ReadInt(string key, string? subKey, int defaultValue = 0)
    {
        try
        {
            return GetInt(key, subKey, defaultValue);
        }
        catch (InvalidCastException e)
        {
            return Misread(key, subKey, e, defaultValue);
        }
    }

    /// <summary>
    /// <see cref="ReadInt(string, string?, int)"/> kept within min and max: a value outside them is said once, in a
    /// warning naming the key and the value, and read as the nearer of the two.
    /// </summary>
    public int ReadInt(string key, string? subKey, int defaultValue, int min, int max)
    {
        int stored = ReadInt(key, subKey, defaultValue);
        int kept = Math.Clamp(stored, min, max);
        if (kept != stored && FullKey(key, subKey) is var fullKey && m_reportedKeys.Add(fullKey))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Saved value '{fullKey}' is {stored}, outside {min} to {max}; it is read as {kept}."));
        }

        return kept;
    }

    /// <summary><see cref="GetBool"/> that says a value of another type once and reads the default, as <see cref="ReadInt(string, string?, int)"/>.</summary>
    public bool ReadBool(string key, string? subKey, bool defaultValue = false)
    {
        try
        {
            return GetBool(key, subKey, defaultValue);
        }
        catch (InvalidCastException e)
        {
            return Misread(key, subKey, e, defaultValue);
        }
    }

    /// <summary><see cref="GetFloat"/> that says a value of another type once and reads the default, as <see cref="ReadInt(string, string?, int)"/>.</summary>
    public float ReadFloat(string key, string? subKey, float defaultValue = 0f)
    {
        try
        {
            return GetFloat(key, subKey, defaultValue);
        }
        catch (InvalidCastException e)
        {
            return Misread(key, subKey, e, defaultValue);
        }
    }

    /// <summary><see cref="GetString"/> that says a value of another type once and reads the default, as <see cref="ReadInt(string, string?, int)"/>.</summary>
    public string? ReadString(string key, string? subKey, string? defaultValue)
    {
        try
        {
            return GetString(key, subKey, defaultValue);
        }
        catch (InvalidCastException e)
        {
            return Misread(key, subKey, e, defaultValue);
        }
    }

    /// <summary>The stored list, or an empty one when there is none or it does not read.</summary>
    public List<T> GetList<T>(string key, string? subKey)
    {
        var list = new List<T>();
        var form = SaveDataJson.StoredForm<ListSaveHolder<T>>("lists of " + typeof(T).Name);
        try
        {
            string? text = GetString(key, subKey, string.Empty);
            if (!string.IsNullOrEmpty(text))
            {
                var holder = System.Text.Json.JsonSerializer.Deserialize(text, form);
                if (holder?.savedList != null)
                {
                    return holder.savedList;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            // An unreadable list reads as empty.
        }

        return list;
    }

    /// <summary>The stored map, or as much of it as reads.</summary>
    public Dictionary<K, V> GetDictionary<K, V>(string key, string? subKey)
        where K : notnull
    {
        var map = new Dictionary<K, V>();
        var form = SaveDataJson.StoredForm<TemplateDictionary<K, V>>($"maps of {typeof(K).Name} to {typeof(V).Name}");
        try
        {
            string? text = GetString(key, subKey, string.Empty);
            if (!string.IsNullOrEmpty(text))
            {
                var holder = System.Text.Json.JsonSerializer.Deserialize(text, form);
                if (holder?.key != null && holder.value != null)
                {
                    for (int i = 0; i < holder.key.Count; i++)
                    {
                        map.Add(holder.key[i], holder.value[i]);
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            // What was read before the fault is kept.
        }

        return map;
    }

    public void SetInt(string key, string? subKey, int value) => Set(key, subKey, value);

    /// <summary>Stored as the integer 1 or 0.</summary>
    public void SetBool(string key, string? subKey, bool value) => Set(key, subKey, value ? 1 : 0);

    public void SetFloat(string key, string? subKey, float value) => Set(key, subKey, value);

    /// <summary>Stored as decimal text: a JSON number would keep only 15 significant digits.</summary>
    public void SetLong(string key, string? subKey, long value) =>
        Set(key, subKey, value.ToString(CultureInfo.InvariantCulture));

    public void SetString(string key, string? subKey, string? value) => Set(key, subKey, value);

    public void SetList<T>(string key, string? subKey, List<T> list)
    {
        var form = SaveDataJson.StoredForm<ListSaveHolder<T>>("lists of " + typeof(T).Name);
        string text;
        try
        {
            text = System.Text.Json.JsonSerializer.Serialize(new ListSaveHolder<T> { savedList = list }, form);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return;
        }

        SetString(key, subKey, text);
    }

    public void SetDictionary<K, V>(string key, string? subKey, Dictionary<K, V> dictionary)
        where K : notnull
    {
        if (dictionary == null)
        {
            return;
        }

        var form = SaveDataJson.StoredForm<TemplateDictionary<K, V>>($"maps of {typeof(K).Name} to {typeof(V).Name}");
        string text;
        try
        {
            var holder = new TemplateDictionary<K, V>
            {
                key = new List<K>(dictionary.Keys),
                value = new List<V>(dictionary.Values),
            };
            text = System.Text.Json.JsonSerializer.Serialize(holder, form);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return;
        }

        SetString(key, subKey, text);
    }

    private void Set(string key, string? subKey, object? value) =>
        RequireBucket(key).SetValue(FullKey(key, subKey), value);

    public void DeleteKey(string key, string? subKey) => RequireBucket(key).DeleteKey(FullKey(key, subKey));

    /// <summary>Empties every bucket and its stored entry; outside a running game, the whole preferences store.</summary>
    public void DeleteAll()
    {
        if (!Platform.Application.IsPlaying)
        {
            Preferences.DeleteAll();
            return;
        }

        for (int i = 0; i < m_buckets.Count; i++)
        {
            m_buckets[i].DeleteAll();
        }
    }

    /// <summary>
    /// Writes every changed bucket into the preferences store, without flushing it. A bucket that would take the
    /// save past its <see cref="SaveDataBudget"/> is not written (it could not be read back): the store then
    /// reports the save as failed until it fits again.
    /// </summary>
    public void SaveToDisk()
    {
        long bytes = 0;
        int values = 0;
        for (int i = 0; i < m_buckets.Count; i++)
        {
            bytes += m_buckets[i].StoredBytes;
            values += m_buckets[i].StoredValues;
        }

        string? problem = null;
        for (int i = 0; i < m_buckets.Count; i++)
        {
            BucketBase bucket = m_buckets[i];
            long otherBytes = bytes - bucket.StoredBytes;
            int otherValues = values - bucket.StoredValues;
            string? refused = bucket.SaveToDisk(SaveDataBudget.MAX_UNPACKED_BYTES - otherBytes, SaveDataBudget.MAX_VALUES - otherValues);
            problem ??= refused;
            bytes = otherBytes + bucket.StoredBytes;
            values = otherValues + bucket.StoredValues;
        }

        Preferences.Store.ReportUnwritten(problem);
    }

    /// <summary>
    /// Checks the buckets a set of entries holds as a load would read them, within one budget, without taking
    /// any of it: null when every bucket of this manager reads, otherwise what is wrong with the first that does
    /// not. A save brought in from elsewhere is checked with this before it replaces the player's.
    /// </summary>
    public string? CheckStoredBuckets(IPreferencesStore entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var budget = new SaveDataBudget();
        for (int i = 0; i < m_buckets.Count; i++)
        {
            string key = m_buckets[i].GetBucketKey();
            string text = entries.HasKey(key) ? entries.GetString(key, string.Empty) : string.Empty;
            if (text.Length > 0 && m_buckets[i].TryDecodeStored(text, budget, out _, out _, out _) is { } fault)
            {
                return $"Save data bucket '{key}' could not be read: {fault}.";
            }
        }

        return null;
    }

    /// <summary>Writes every changed bucket, then flushes the preferences store.</summary>
    public void Save()
    {
        SaveToDisk();
        Preferences.Flush();
    }

    public void HandleAppPause(bool pause)
    {
        if (pause)
        {
            Save();
        }
    }

    public void HandleAppQuit() => Save();

    /// <summary>The first bucket's answer, in bucket order, else the key unchanged.</summary>
    public string CutLegacyKey(string fullKey)
    {
        for (int i = 0; i < m_buckets.Count; i++)
        {
            string? cut = m_buckets[i].CutLegacyKey(fullKey);
            if (!string.IsNullOrEmpty(cut))
            {
                return cut;
            }
        }

        return fullKey;
    }

    private BucketBase RequireBucket(string key) =>
        GetBucketForKey(key) ?? throw new KeyNotFoundException($"No save data bucket owns the value key '{key}'.");

    private void ReportOnce(string fullKey, string message)
    {
        if (m_reportedKeys.Add(fullKey))
        {
            Log.Error(message);
        }
    }

    private T Misread<T>(string key, string? subKey, InvalidCastException e, T defaultValue)
    {
        if (m_reportedKeys.Add(FullKey(key, subKey)))
        {
            Log.Warning(e.Message + " The game goes on as if it were not saved.");
        }

        return defaultValue;
    }

    private static string Shorten(string? text) => text is null ? "nothing" : text.Length <= 40 ? text : text[..40] + "...";

    private static InvalidCastException WrongType(string fullKey, object? value, string expected, Exception? inner = null) =>
        new($"Saved value '{fullKey}' is {Describe(value)}, not {expected}.", inner);

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string => "a text",
        int => "a 32-bit integer",
        long => "a 64-bit integer",
        float => "a float",
        bool => "a boolean",
        Dictionary<string, object?> => "a table",
        List<object?> => "a list",
        _ => "a " + value.GetType().Name,
    };
}
