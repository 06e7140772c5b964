using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Platform.Storage;

/// <summary>
/// The bytes of a preferences file: one ASCII header line "PREFS &lt;version&gt; &lt;body length&gt; &lt;SHA-256 of
/// the body, lower-case hex&gt;", then a JSON body of typed entries. Floats are kept as their 32-bit pattern so
/// they come back bit for bit; texts are escaped to ASCII, so every byte of the file is covered by a strict check.
/// The same limits hold both ways: what <see cref="Encode"/> writes, <see cref="TryDecode"/> reads, and
/// anything past them is refused when written and counted as damage when read, a file whose entries would
/// outgrow them written back included, so that loading a file never makes a save that cannot be written. A
/// save brought in from elsewhere is checked with <see cref="TryDecode"/> as a loaded one is.
/// </summary>
public static class PreferencesFileFormat
{
    public const int Version = 1;

    /// <summary>
    /// The longest file: real saves are a few kilobytes, and this bounds what a start reads and holds
    /// (the file, then its texts) well inside the game's memory budget.
    /// </summary>
    public const long MaxFileLength = 16L << 20;

    /// <summary>The most entries a file holds; real saves hold a few dozen.</summary>
    public const int MaxEntries = 65536;

    /// <summary>
    /// Must not contain a space, since the header is split on spaces and has to give exactly four
    /// fields.
    /// </summary>
    private const string Magic = "PREFS";

    // A header line is about 80 bytes; a file without a newline this early is not ours.
    private const int MaxHeaderLength = DataFolderFiles.HeadLength;

    // The most bytes one byte of a body becomes written again: a character escaped as \uXXXX.
    private const int MaxEscapeGrowth = 6;

    /// <summary>The file's bytes for these entries.</summary>
    /// <exception cref="InvalidOperationException">There are more entries, or more bytes, than a file may hold.</exception>
    /// <exception cref="ArgumentException">A text is too long for the encoder.</exception>
    public static byte[] Encode(Dictionary<string, PreferenceValue> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count > MaxEntries)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"there are {entries.Count} entries, more than the {MaxEntries} a preferences file may hold"));
        }

        var body = WriteBody(entries);
        byte[] header = BuildHeader(Version, body.WrittenSpan);
        long length = (long)header.Length + body.WrittenCount;
        if (length > MaxFileLength)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"they would make a file of {length} bytes, more than the {MaxFileLength} a preferences file may hold"));
        }

        var file = new byte[length];
        header.CopyTo(file, 0);
        body.WrittenSpan.CopyTo(file.AsSpan(header.Length));
        return file;
    }

    /// <summary>
    /// Checks the header line at the start of a file of <paramref name="fileLength"/> bytes before the rest is
    /// read: answers what is wrong, or null when the rest is worth reading.
    /// </summary>
    public static string? CheckHead(ReadOnlySpan<byte> head, long fileLength) => CheckHeader(head, fileLength, out _, out _);

    /// <summary>
    /// Reads a whole file into <paramref name="entries"/>; on failure says what is wrong with it and leaves
    /// <paramref name="entries"/> empty. Any bytes can be given: this is the one check of a save's bytes.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, Dictionary<string, PreferenceValue> entries, out string problem)
    {
        ArgumentNullException.ThrowIfNull(entries);
        entries.Clear();
        if (file.Length > MaxFileLength)
        {
            problem = DataFolderFiles.TooLong(file.Length, MaxFileLength);
            return false;
        }

        if (CheckHeader(file, file.Length, out int newline, out int version) is { } headerProblem)
        {
            problem = headerProblem;
            return false;
        }

        var headerBytes = file[..newline];
        var body = file[(newline + 1)..];

        // The exact expected header, so that no byte of it (hex case, leading zeros, spacing) goes unchecked.
        byte[] expected = BuildHeader(version, body);
        if (!headerBytes.SequenceEqual(expected.AsSpan(0, expected.Length - 1)))
        {
            problem = "its checksum does not match its contents";
            return false;
        }

        try
        {
            ReadBody(body, entries);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            entries.Clear();
            problem = "its entries cannot be read (" + e.Message + ")";
            return false;
        }

        // Texts may be escaped more tightly than the writer escapes them (raw UTF-8, \" for a quote), and such a
        // file could grow past the limit when it is saved. Written back, a body grows at most as much as a
        // character grows escaped (one byte to \uXXXX): only one that could outgrow the limit is written to see.
        if ((body.Length * MaxEscapeGrowth) + MaxHeaderLength > MaxFileLength)
        {
            long? written = WrittenLength(entries);
            if (written is null || written + HeaderLength(written.Value) > MaxFileLength)
            {
                entries.Clear();
                problem = written is null
                    ? "its entries cannot be written back"
                    : string.Create(CultureInfo.InvariantCulture, $"written back, its entries would make a file of {written + HeaderLength(written.Value)} bytes, more than the {MaxFileLength} a preferences file may hold");
                return false;
            }
        }

        problem = "";
        return true;
    }

    private static string? CheckHeader(ReadOnlySpan<byte> file, long fileLength, out int newline, out int version)
    {
        version = 0;
        newline = -1;
        if (fileLength == 0)
        {
            return "the file is empty";
        }

        newline = file[..Math.Min(file.Length, MaxHeaderLength)].IndexOf((byte)'\n');
        if (newline < 0)
        {
            return "it has no header line (not a preferences file, or cut short)";
        }

        string[] fields = Encoding.ASCII.GetString(file[..newline]).Split(' ');
        if (fields[0] != Magic)
        {
            return "its header does not start with " + Magic;
        }

        if (fields.Length != 4)
        {
            return "its header line is malformed";
        }

        if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out version) || version != Version)
        {
            return "its format version '" + fields[1] + "' is not " + Version.ToString(CultureInfo.InvariantCulture);
        }

        long body = fileLength - newline - 1;
        if (!long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out long length) || length != body)
        {
            return "its body is " + body.ToString(CultureInfo.InvariantCulture) + " bytes, the header says '"
                + fields[2] + "' (cut short or overwritten)";
        }

        return null;
    }

    private static ArrayBufferWriter<byte> WriteBody(Dictionary<string, PreferenceValue> entries)
    {
        var keys = new string[entries.Count];
        entries.Keys.CopyTo(keys, 0);

        // Sorted so that the same entries always give the same bytes.
        Array.Sort(keys, StringComparer.Ordinal);

        var body = new ArrayBufferWriter<byte>(256 + (keys.Length * 48));
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("entries");
            for (int i = 0; i < keys.Length; i++)
            {
                var value = entries[keys[i]];
                writer.WriteStartObject();
                writer.WriteString("key", keys[i]);
                switch (value.Kind)
                {
                    case PreferenceKind.Text:
                        writer.WriteString("text", value.Text);
                        break;
                    case PreferenceKind.Integer:
                        writer.WriteNumber("int", value.Integer);
                        break;
                    default:
                        writer.WriteNumber("floatBits", BitConverter.SingleToInt32Bits(value.Float));
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return body;
    }

    /// <summary>The bytes the body of these entries takes as the writer writes it; null when it cannot write them.</summary>
    private static long? WrittenLength(Dictionary<string, PreferenceValue> entries)
    {
        try
        {
            return WriteBody(entries).WrittenCount;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    // The header line before a body of this length: the checksum's hex digits and the newline follow.
    private static long HeaderLength(long bodyLength) =>
        string.Create(CultureInfo.InvariantCulture, $"{Magic} {Version} {bodyLength} ").Length + (SHA256.HashSizeInBytes * 2) + 1;

    private static byte[] BuildHeader(int version, ReadOnlySpan<byte> body)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, hash);
        string line = string.Create(CultureInfo.InvariantCulture, $"{Magic} {version} {body.Length} {Convert.ToHexStringLower(hash)}\n");
        return Encoding.ASCII.GetBytes(line);
    }

    private static void ReadBody(ReadOnlySpan<byte> body, Dictionary<string, PreferenceValue> entries)
    {
        var reader = new Utf8JsonReader(body);
        Expect(ref reader, JsonTokenType.StartObject);
        Expect(ref reader, JsonTokenType.PropertyName);
        if (!reader.ValueTextEquals("entries"))
        {
            throw new FormatException("expected 'entries', found '" + reader.GetString() + "'");
        }

        Expect(ref reader, JsonTokenType.StartArray);
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                break;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new FormatException("an entry is a " + reader.TokenType + ", not an object");
            }

            if (entries.Count >= MaxEntries)
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"it holds more than the {MaxEntries} entries a preferences file may hold"));
            }

            ReadEntry(ref reader, entries);
        }

        Expect(ref reader, JsonTokenType.EndObject);
        if (reader.Read())
        {
            throw new FormatException("there is more after the entries");
        }
    }

    /// <summary>
    /// The reader is a struct, so it goes by ref; a copy would advance alone and leave the caller
    /// at the old token.
    /// </summary>
    private static void ReadEntry(ref Utf8JsonReader reader, Dictionary<string, PreferenceValue> entries)
    {
        string? key = null;
        PreferenceValue? value = null;
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                break;
            }

            string name = reader.GetString()!;
            Next(ref reader);
            // The null tests make a second key, or a second value of any kind, fall through to the
            // final else. An entry with both "text" and "int" is therefore refused, while the
            // order of key and value is free.
            if (name == "key" && key is null)
            {
                key = reader.GetString() ?? throw new FormatException("a key is null");
            }
            else if (value is null && name == "text")
            {
                value = PreferenceValue.FromText(reader.GetString() ?? throw new FormatException("a text is null"));
            }
            else if (value is null && name == "int")
            {
                // GetInt32 throws FormatException for a fraction or a number outside 32 bits, and
                // InvalidOperationException for a token that is not a number; TryDecode catches
                // both.
                value = PreferenceValue.FromInteger(reader.GetInt32());
            }
            else if (value is null && name == "floatBits")
            {
                value = PreferenceValue.FromFloat(BitConverter.Int32BitsToSingle(reader.GetInt32()));
            }
            else
            {
                throw new FormatException("an entry has an unexpected or repeated field '" + name + "'");
            }
        }

        if (key is null || value is null)
        {
            throw new FormatException("an entry lacks its key or its value");
        }

        // Two keys can meet here: the writer replaces a lone surrogate with U+FFFD. The checksum held, so
        // this is what was written; the later one wins rather than the whole file being refused.
        entries[key] = value.Value;
    }

    /// <summary>
    /// Advances before it checks, so the caller must not have read the expected token already.
    /// </summary>
    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        Next(ref reader);
        if (reader.TokenType != type)
        {
            throw new FormatException("expected " + type + ", found " + reader.TokenType);
        }
    }

    /// <summary>
    /// Throwing at the end of input is what lets the endless loops in ReadBody and ReadEntry stop
    /// on an incomplete body.
    /// </summary>
    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            throw new FormatException("the entries end early");
        }
    }
}
