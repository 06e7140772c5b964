using Platform.Diagnostics;
using Platform.Storage;
using TBCore.Utils;

namespace TBCore.SaveData;

/// <summary>
/// A named table of saved values that owns a fixed set of value keys. Each bucket is stored as one text entry
/// in the preferences store under its bucket key: an envelope {"version", "compressed", "data"} whose data is
/// the Base64 of the gzip of the table's JSON text.
/// </summary>
public abstract class BucketBase
{
    public const string KEY_VERSION = "version";
    public const string KEY_COMPRESSED = "compressed";
    public const string KEY_DATA = "data";

    /// <summary>Suffix of the preference key under which text that did not load is set aside.</summary>
    public const string DAMAGED_SUFFIX = ".damaged";

    private Dictionary<string, object?> m_data = new();
    private readonly HashSet<string> m_keysToIgnoreOnServerLoad = new();
    private bool m_needsSaveToDisk;
    private bool m_recievedRecentServerData;

    /// <summary>Adds each value key of this bucket, mapped to this bucket.</summary>
    public virtual void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
    }

    public virtual void RemoveAnyOldKeys()
    {
    }

    public virtual void TransferAnyKeysToAnotherBucket()
    {
    }

    /// <summary>The bucket key, which is also the preference key the bucket is stored under.</summary>
    public abstract string GetBucketKey();

    /// <summary>Called after every load, also when nothing was stored.</summary>
    public virtual void ProcessDataFromDisk()
    {
    }

    public virtual void HandleLegacyServerData(Dictionary<string, object?> data)
    {
    }

    public virtual void HandleBucketServerData(Dictionary<string, object?> data)
    {
    }

    public virtual string? CutLegacyKey(string fullKey) => null;

    /// <summary>Takes the server's 32-bit value of param + append when both sides hold one and the server's is greater.</summary>
    public virtual void CompareKeysGreater(Dictionary<string, object?> serverData, string param, string append = "")
    {
        string key = param + append;
        if (serverData.TryGetValue(key, out object? server) && m_data.TryGetValue(key, out object? local)
            && server is int serverValue && local is int localValue && serverValue > localValue)
        {
            SetValue(key, serverValue);
        }
    }

    /// <summary>True when the table changed since it was last written.</summary>
    public bool NeedsSaveToDisk => m_needsSaveToDisk;

    public Dictionary<string, object?> GetData() => m_data;

    public Dictionary<string, object?> GetCompressedData() => BuildCompressedData();

    /// <summary>Stores the value and marks the bucket changed, even when the value is the same.</summary>
    public void SetValue(string key, object? value)
    {
        m_data[key] = value;
        m_needsSaveToDisk = true;
    }

    /// <summary>The stored value, setting <paramref name="hasKey"/>; otherwise defaultValue with hasKey untouched.</summary>
    public object? GetValue(string key, object? defaultValue, ref bool hasKey)
    {
        if (m_data.TryGetValue(key, out object? value))
        {
            hasKey = true;
            return value;
        }

        return defaultValue;
    }

    public void DeleteKey(string key)
    {
        if (m_data.Remove(key))
        {
            m_needsSaveToDisk = true;
        }
    }

    /// <summary>Empties the table and its stored entry; the next save writes an empty table.</summary>
    public void DeleteAll()
    {
        m_data.Clear();
        Preferences.DeleteKey(GetBucketKey());
        m_needsSaveToDisk = true;
    }

    /// <summary>Writes the bucket into the preferences store when it changed; does not flush.</summary>
    public void SaveToDisk()
    {
        if (!m_needsSaveToDisk)
        {
            return;
        }

        string? text;
        try
        {
            text = JsonSerializer.JsonEncode(BuildCompressedData());
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            text = null;
        }

        // Without an envelope the plain table is written; readers take any object without "compressed" as one.
        text ??= JsonSerializer.JsonEncode(m_data);
        if (text == null)
        {
            // The stored copy stays as it was: writing nothing over it would lose every value of the bucket.
            Log.Error($"Save data bucket '{GetBucketKey()}' holds a value that cannot be written; its stored copy is kept.");
            return;
        }

        Preferences.SetString(GetBucketKey(), text);
        m_needsSaveToDisk = false;
    }

    /// <summary>
    /// Replaces the table with the stored one. Text that does not decode to a table leaves the bucket empty,
    /// is set aside under the bucket key plus <see cref="DAMAGED_SUFFIX"/> and is replaced at the next save.
    /// </summary>
    public void LoadFromDisk()
    {
        string key = GetBucketKey();
        string? text = Preferences.HasKey(key) ? Preferences.GetString(key, string.Empty) : null;
        if (!string.IsNullOrEmpty(text))
        {
            string? fault = TryLoad(text);
            if (fault != null)
            {
                m_data = new Dictionary<string, object?>();
                m_needsSaveToDisk = true;
                Preferences.SetString(key + DAMAGED_SUFFIX, text);
                Log.Error($"Save data bucket '{key}' could not be read: {fault}. It starts empty; its stored text is kept under '{key}{DAMAGED_SUFFIX}'.");
            }
        }

        ProcessDataFromDisk();
    }

    private string? TryLoad(string text)
    {
        bool success = true;
        if (JsonSerializer.JsonDecode(text, ref success) is not Dictionary<string, object?> stored || !success)
        {
            return "The text is not a JSON object";
        }

        Dictionary<string, object?>? table;
        try
        {
            table = BuildDecompressedData(stored);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            return e.Message.TrimEnd('.');
        }

        if (table == null)
        {
            return "The envelope's \"data\" member does not hold a JSON object";
        }

        m_data = table;
        return null;
    }

    /// <summary>The envelope: "version", "compressed" true and "data" with the packed table, in that order.</summary>
    public Dictionary<string, object?> BuildCompressedData()
    {
        string json = JsonSerializer.JsonEncode(m_data)
            ?? throw new InvalidOperationException($"Bucket '{GetBucketKey()}' holds a value that cannot be encoded.");
        return new Dictionary<string, object?>
        {
            [KEY_VERSION] = EmbededVersion.Version,
            [KEY_COMPRESSED] = true,
            [KEY_DATA] = Compression.CompressStringGZip(json),
        };
    }

    /// <summary>
    /// Unpacks an envelope whose "compressed" is true; any other table is taken as the plain table itself.
    /// Null when the unpacked text is not a JSON object.
    /// </summary>
    public Dictionary<string, object?>? BuildDecompressedData(Dictionary<string, object?>? data)
    {
        if (data != null && data.TryGetValue(KEY_COMPRESSED, out object? compressed) && compressed is true)
        {
            string? packed = data.TryGetValue(KEY_DATA, out object? member) ? member as string : null;
            if (packed == null)
            {
                throw new InvalidDataException("The envelope's \"data\" member is not a text.");
            }

            string json = Compression.DecompressStringGZip(packed);
            bool success = true;
            object? table = JsonSerializer.JsonDecode(json, ref success);
            return success ? table as Dictionary<string, object?> : null;
        }

        return data;
    }

    /// <summary>Takes over the entries of a table received from elsewhere that this bucket does not hold yet.</summary>
    public void HandleServerData(Dictionary<string, object?>? data)
    {
        if (data == null)
        {
            return;
        }

        Dictionary<string, object?>? decoded = BuildDecompressedData(data);
        if (decoded != null)
        {
            foreach (var entry in decoded)
            {
                if (!m_data.ContainsKey(entry.Key) && !m_keysToIgnoreOnServerLoad.Contains(entry.Key))
                {
                    SetValue(entry.Key, entry.Value);
                }
            }
        }

        HandleBucketServerData(data);
    }

    public void SetRecievedServerDataFlag(bool recieved) => m_recievedRecentServerData = recieved;

    public bool GetRecievedServerDataFlag() => m_recievedRecentServerData;
}
