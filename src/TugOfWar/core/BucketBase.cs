using System.Globalization;
using System.Text;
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

    // The envelope's own values, counted as a read counts them: the table holding "version", "compressed" and "data".
    private const int ENVELOPE_VALUES = 4;

    private Dictionary<string, object?> m_data = new();
    private readonly HashSet<string> m_keysToIgnoreOnServerLoad = new();
    private bool m_needsSaveToDisk;
    private bool m_recievedRecentServerData;
    private long m_storedBytes;
    private int m_storedValues;
    private string? m_reportedRefusal;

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

    /// <summary>What the stored copy takes of the save's <see cref="SaveDataBudget"/>: unpacked UTF-8 bytes (0 when none is stored).</summary>
    public long StoredBytes => m_storedBytes;

    /// <summary>What the stored copy takes of the save's <see cref="SaveDataBudget"/>: values, its envelope's included.</summary>
    public int StoredValues => m_storedValues;

    public Dictionary<string, object?> GetData() => m_data;

    public Dictionary<string, object?> GetCompressedData() => BuildCompressedData();

    /// <summary>Stores the value and marks the bucket changed, even when the value is the same.</summary>
    public void SetValue(string key, object? value)
    {
        m_data[key] = value;
        m_needsSaveToDisk = true;
    }

    /// <summary>Takes another table in place of this one (a save brought in from elsewhere); the next save writes it.</summary>
    public void ReplaceData(Dictionary<string, object?> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        m_data = table;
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
        m_storedBytes = 0;
        m_storedValues = 0;
    }

    /// <summary>Writes the bucket into the preferences store when it changed; does not flush.</summary>
    public void SaveToDisk() => SaveToDisk(SaveDataBudget.MAX_UNPACKED_BYTES, SaveDataBudget.MAX_VALUES);

    /// <summary>
    /// Writes the bucket into the preferences store when it changed and it fits what is left of the save's
    /// budget (<paramref name="bytesLeft"/>, <paramref name="valuesLeft"/>): a bucket that a load would refuse is
    /// never written. Answers null when written or unchanged; otherwise why it was not, said once in the log,
    /// with the stored copy kept and the bucket still changed, so that the next save tries again.
    /// </summary>
    public string? SaveToDisk(long bytesLeft, int valuesLeft)
    {
        if (!m_needsSaveToDisk)
        {
            return null;
        }

        string? json = JsonSerializer.JsonEncode(m_data);
        if (json == null)
        {
            // The stored copy stays as it was: writing nothing over it would lose every value of the bucket.
            return Refuse($"Save data bucket '{GetBucketKey()}' holds a value that cannot be written; its stored copy is kept.");
        }

        long bytes = Encoding.UTF8.GetByteCount(json);
        int values = ENVELOPE_VALUES + JsonSerializer.CountValues(m_data);
        if (bytes > bytesLeft || values > valuesLeft)
        {
            return Refuse(string.Create(CultureInfo.InvariantCulture,
                $"Save data bucket '{GetBucketKey()}' would take {bytes} bytes and {values} values, more than the {Math.Max(0, bytesLeft)} bytes and {Math.Max(0, valuesLeft)} values the other buckets leave of the {SaveDataBudget.MAX_UNPACKED_BYTES >> 20} MB and {SaveDataBudget.MAX_VALUES} values a save may hold; its stored copy is kept."));
        }

        string? text;
        try
        {
            text = JsonSerializer.JsonEncode(BuildEnvelope(json));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            text = null;
        }

        // Without an envelope the plain table is written; readers take any object without "compressed" as one.
        Preferences.SetString(GetBucketKey(), text ?? json);
        m_needsSaveToDisk = false;
        m_storedBytes = bytes;
        m_storedValues = values;
        m_reportedRefusal = null;
        return null;
    }

    /// <summary>
    /// Replaces the table with the stored one. Text that does not decode to a table, or that holds more than is
    /// left of <paramref name="budget"/>, leaves the bucket empty, is set aside under the bucket key plus
    /// <see cref="DAMAGED_SUFFIX"/> and is replaced at the next save.
    /// </summary>
    public void LoadFromDisk(SaveDataBudget budget)
    {
        ArgumentNullException.ThrowIfNull(budget);
        string key = GetBucketKey();
        string? text = Preferences.HasKey(key) ? Preferences.GetString(key, string.Empty) : null;
        m_storedBytes = 0;
        m_storedValues = 0;
        if (!string.IsNullOrEmpty(text))
        {
            string? fault = TryDecodeStored(text, budget, out Dictionary<string, object?>? table, out m_storedBytes, out m_storedValues);
            if (fault != null)
            {
                m_data = new Dictionary<string, object?>();
                m_needsSaveToDisk = true;
                Preferences.SetString(key + DAMAGED_SUFFIX, text);
                Log.Error($"Save data bucket '{key}' could not be read: {fault}. It starts empty; its stored text is kept under '{key}{DAMAGED_SUFFIX}'.");
            }
            else
            {
                m_data = table!;
            }
        }

        ProcessDataFromDisk();
    }

    /// <summary>Replaces the table with the stored one, within a budget of its own.</summary>
    public void LoadFromDisk() => LoadFromDisk(new SaveDataBudget());

    /// <summary>
    /// Reads a bucket's stored text (an envelope, or a plain table) within what is left of
    /// <paramref name="budget"/>, and takes what it holds from the budget. Answers null with the table, or what
    /// is wrong with the text, leaving the budget as it was. A save brought in from elsewhere is checked this way.
    /// </summary>
    public string? TryDecodeStored(string text, SaveDataBudget budget, out Dictionary<string, object?>? table, out long bytes, out int values)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(budget);
        table = null;
        bytes = 0;
        values = 0;
        bool success = true;
        int valuesLeft = budget.ValuesLeft;
        object? decoded = JsonSerializer.JsonDecode(text, ref success, ref valuesLeft);
        if (valuesLeft < 0)
        {
            return TooManyValues(budget);
        }

        if (decoded is not Dictionary<string, object?> stored || !success)
        {
            return "The text is not a JSON object";
        }

        if (stored.TryGetValue(KEY_COMPRESSED, out object? compressed) && compressed is true)
        {
            if ((stored.TryGetValue(KEY_DATA, out object? member) ? member as string : null) is not { } packed)
            {
                return "The envelope's \"data\" member is not a text";
            }

            string json;
            try
            {
                json = Compression.DecompressStringGZip(packed, budget.BytesLeft);
            }
            catch (Exception e) when (e is FormatException or InvalidDataException)
            {
                return e.Message.TrimEnd('.');
            }

            object? inner = JsonSerializer.JsonDecode(json, ref success, ref valuesLeft);
            if (valuesLeft < 0)
            {
                return TooManyValues(budget);
            }

            if (!success || inner is not Dictionary<string, object?> unpacked)
            {
                return "The envelope's \"data\" member does not hold a JSON object";
            }

            table = unpacked;
            bytes = Encoding.UTF8.GetByteCount(json);
        }
        else
        {
            table = stored;
            bytes = Encoding.UTF8.GetByteCount(text);
        }

        values = budget.ValuesLeft - valuesLeft;
        if (!budget.TryTake(bytes, values))
        {
            table = null;
            return string.Create(CultureInfo.InvariantCulture, $"It takes {bytes} bytes, more than the {budget.BytesLeft} left of the {SaveDataBudget.MAX_UNPACKED_BYTES >> 20} MB all saved data may take");
        }

        return null;
    }

    private static string TooManyValues(SaveDataBudget budget) => string.Create(CultureInfo.InvariantCulture,
        $"It holds more than the {budget.ValuesLeft} values left of the {SaveDataBudget.MAX_VALUES} all saved data may hold");

    // Said once while it lasts: the figures change from save to save as the other buckets do.
    private string Refuse(string message)
    {
        if (m_reportedRefusal == null)
        {
            m_reportedRefusal = message;
            Log.Error(message);
        }

        return message;
    }

    /// <summary>The envelope: "version", "compressed" true and "data" with the packed table, in that order.</summary>
    public Dictionary<string, object?> BuildCompressedData() => BuildEnvelope(JsonSerializer.JsonEncode(m_data)
        ?? throw new InvalidOperationException($"Bucket '{GetBucketKey()}' holds a value that cannot be encoded."));

    private static Dictionary<string, object?> BuildEnvelope(string json) =>
        new Dictionary<string, object?>
        {
            [KEY_VERSION] = EmbededVersion.Version,
            [KEY_COMPRESSED] = true,
            [KEY_DATA] = Compression.CompressStringGZip(json),
        };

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
