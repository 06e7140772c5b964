/*
 * Loads a JSON asset and gives typed access to its fields by dotted path. Open reads the text and
 * hands it to Parse, which keeps a detached copy of the root element; nothing changes after that.
 * The typed getters find the element through Get, check its JSON kind, and throw a
 * DataAssetException with the file, the path and the value found. Overloads with a fallback ask
 * Has first, so the fallback replaces only an absent field, not a mistyped one.
 */
using System.Globalization;
using System.Text.Json;

namespace TBCore.Utils;

/// <summary>A designer data file that is missing, unreadable, or has a missing or mistyped field.</summary>
public sealed class DataAssetException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads a designer data asset (a JSON file in the asset folder) field by field, so that a missing or
/// mistyped field is an error naming the file and the field.
/// </summary>
public sealed class DataAssetFile
{
    private readonly JsonElement m_root;

    private DataAssetFile(string file, JsonElement root)
    {
        File = file;
        m_root = root;
    }

    /// <summary>The asset path the data came from, used in every error.</summary>
    public string File { get; }

    public JsonElement Root => m_root;

    public static DataAssetFile Open(string assetPath)
    {
        string text;
        try
        {
            // Read failures of the three kinds caught below become a DataAssetException with the
            // cause kept inside; other exceptions pass through unchanged.
            text = Resources.ReadAssetText(assetPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new DataAssetException($"{assetPath}: cannot be read ({e.Message})", e);
        }

        return Parse(assetPath, text);
    }

    public static DataAssetFile Parse(string file, string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Clone frees the element from the document's memory, which the using declaration
            // releases on return; without it, later reads would throw ObjectDisposedException.
            return new DataAssetFile(file, document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new DataAssetException($"{file}: not valid JSON ({e.Message})", e);
        }
    }

    /// <summary>The element at a dotted path such as "cost.initialValue"; an error when it is missing.</summary>
    public JsonElement Get(string path)
    {
        var element = m_root;
        foreach (var part in path.Split('.'))
        {
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // Each step replaces element with the child found, so "cost.initialValue" goes from
            // the root to cost, then to initialValue. A name that itself contains a dot cannot be
            // reached.
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(part, out element))
            {
                throw new DataAssetException($"{File}: field \"{path}\" is missing");
            }
        }

        return element;
    }

    /// <summary>
    /// Walks the path as Get does, without throwing. A field that holds null counts as present, so
    /// a getter with a fallback still reports it as mistyped.
    /// </summary>
    public bool Has(string path)
    {
        var element = m_root;
        foreach (var part in path.Split('.'))
        {
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(part, out element))
            {
                return false;
            }
        }

        return true;
    }

    public string GetString(string path)
    {
        var e = Get(path);
        return e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Mistyped(path, "a text", e);
    }

    public string GetString(string path, string fallback) => Has(path) ? GetString(path) : fallback;

    public bool GetBool(string path)
    {
        var e = Get(path);
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Mistyped(path, "true or false", e),
        };
    }

    public bool GetBool(string path, bool fallback) => Has(path) ? GetBool(path) : fallback;

    public int GetInt(string path)
    {
        var e = Get(path);
        // TryGetInt32 throws on a non-number, hence the kind test before it. It returns false for
        // 1.5 or 3000000000, and both are reported as mistyped.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw Mistyped(path, "a whole number", e);
    }

    public int GetInt(string path, int fallback) => Has(path) ? GetInt(path) : fallback;

    public long GetLong(string path)
    {
        var e = Get(path);
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long v) ? v : throw Mistyped(path, "a whole number", e);
    }

    public float GetFloat(string path)
    {
        var e = Get(path);
        // A number too large for a float, such as 1e39, may parse to infinity; IsFinite turns that
        // into an error.
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v) ? v : throw Mistyped(path, "a number", e);
    }

    public float GetFloat(string path, float fallback) => Has(path) ? GetFloat(path) : fallback;

    /// <summary>An array of numbers; absent or null gives none.</summary>
    public float[]? GetFloatArrayOrNull(string path)
    {
        // Absence is tested before Get, which would throw. An empty list is not null: it gives an
        // array of length zero.
        if (!Has(path))
        {
            return null;
        }

        var e = Get(path);
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Mistyped(path, "a list of numbers", e);
        }

        var values = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A bad item is reported with its zero-based index, so a text in third place under
            // "costs" is named costs[2].
            values[i] = item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out float v)
                ? v
                : throw Mistyped($"{path}[{i}]", "a number", item);
            i++;
        }

        return values;
    }

    /// <summary>The array at path as elements; an error when it is missing or not a list.</summary>
    public JsonElement.ArrayEnumerator GetArray(string path)
    {
        var e = Get(path);
        return e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Mistyped(path, "a list", e);
    }

    /// <summary>
    /// Builds the exception without throwing it, so that callers can use it in a throw expression.
    /// </summary>
    private DataAssetException Mistyped(string path, string expected, JsonElement actual) =>
        new($"{File}: field \"{path}\" must be {expected}, not {Describe(actual)}");

    /// <summary>
    /// Numbers are quoted by their raw text, so the message shows them just as they are spelled in
    /// the file.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
