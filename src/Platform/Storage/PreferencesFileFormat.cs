/*
 * Turns a dictionary of preference entries into one checksummed byte array and back, without
 * touching the disk itself. Encode writes the JSON body first, because the header needs its length
 * and hash, and then joins the two. TryDecode works from the outside in: it finds the header line,
 * checks its fields, rebuilds the header from the body it received and compares, and only then
 * parses the JSON. The parsing helpers report bad input by throwing, and TryDecode turns those
 * exceptions into a false result with a problem text. A change to what Encode writes needs the
 * matching change in ReadBody or ReadEntry.
 */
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
/// </summary>
internal static class PreferencesFileFormat
{
    /// <summary>
    /// Encode stamps this number and TryDecode accepts no other, so raising it makes files already
    /// written unreadable unless decoding also learns the old number.
    /// </summary>
    public const int Version = 1;
    /// <summary>
    /// Must not contain a space, since the header is split on spaces and has to give exactly four
    /// fields.
    /// </summary>
    private const string Magic = "PREFS";

    // A header line is about 80 bytes; a file without a newline this early is not ours.
    private const int MaxHeaderLength = 128;

    public static byte[] Encode(Dictionary<string, PreferenceValue> entries)
    {
        var keys = new string[entries.Count];
        entries.Keys.CopyTo(keys, 0);

        // Sorted so that the same entries always give the same bytes.
        Array.Sort(keys, StringComparer.Ordinal);

        var body = new ArrayBufferWriter<byte>(256 + (keys.Length * 48));
        // The writer holds back output until it is flushed, which disposing does, so this block
        // must close before the body is measured and hashed.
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
                        // JSON has no number for NaN or the infinities, but their bit patterns are
                        // plain integers. For example, 1f is stored as 1065353216 and -0f as
                        // -2147483648, which keeps its sign.
                        writer.WriteNumber("floatBits", BitConverter.SingleToInt32Bits(value.Float));
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        byte[] header = BuildHeader(Version, body.WrittenSpan);
        var file = new byte[header.Length + body.WrittenCount];
        header.CopyTo(file, 0);
        body.WrittenSpan.CopyTo(file.AsSpan(header.Length));
        return file;
    }

    /// <summary>Reads a whole file into <paramref name="entries"/>; on failure says what is wrong with it.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, Dictionary<string, PreferenceValue> entries, out string problem)
    {
        if (file.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        // The newline itself must fall within the first 128 bytes, so a large foreign file is
        // turned away without a full scan.
        int newline = file[..Math.Min(file.Length, MaxHeaderLength)].IndexOf((byte)'\n');
        if (newline < 0)
        {
            problem = "it has no header line (not a preferences file, or cut short)";
            return false;
        }

        var headerBytes = file[..newline];
        var body = file[(newline + 1)..];
        // ASCII decoding replaces bytes above 127 with '?' instead of failing, and Split returns
        // at least one field, so fields[0] exists whatever the bytes are.
        string[] fields = Encoding.ASCII.GetString(headerBytes).Split(' ');
        if (fields[0] != Magic)
        {
            problem = "its header does not start with " + Magic;
            return false;
        }

        if (fields.Length != 4)
        {
            problem = "its header line is malformed";
            return false;
        }

        // NumberStyles.None takes digits only, with no sign or blanks. "01" still passes here and
        // is caught by the exact header comparison below.
        if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version != Version)
        {
            problem = "its format version '" + fields[1] + "' is not " + Version.ToString(CultureInfo.InvariantCulture);
            return false;
        }

        // Tested before the hash so that a truncated file is reported as such, not as a checksum
        // mismatch.
        if (!long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out long length) || length != body.Length)
        {
            problem = "its body is " + body.Length.ToString(CultureInfo.InvariantCulture) + " bytes, the header says '"
                + fields[2] + "' (cut short or overwritten)";
            return false;
        }

        // The exact expected header, so that no byte of it (hex case, leading zeros, spacing) goes unchecked.
        byte[] expected = BuildHeader(version, body);
        // BuildHeader ends its line with a newline, which headerBytes leaves out, hence the length
        // minus one.
        if (!headerBytes.SequenceEqual(expected.AsSpan(0, expected.Length - 1)))
        {
            problem = "its checksum does not match its contents";
            return false;
        }

        try
        {
            // Entries are added as they are parsed, so a failure midway leaves some behind and the
            // catch empties the dictionary, including anything the caller had in it. Success does
            // not clear it first, so earlier entries with other keys remain.
            ReadBody(body, entries);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            entries.Clear();
            problem = "its entries cannot be read (" + e.Message + ")";
            return false;
        }

        problem = "";
        return true;
    }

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

            // Entered with the reader on the entry's StartObject and left on its EndObject, so the
            // next turn of the loop starts at the following entry.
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
