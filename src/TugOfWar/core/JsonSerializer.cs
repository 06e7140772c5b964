using System.Collections;
using System.Globalization;
using System.Text;

namespace TBCore.Utils;

/// <summary>
/// Converts between JSON text and loose values: tables (<see cref="Dictionary{TKey,TValue}"/> of text to value),
/// lists (<see cref="List{T}"/> of values), texts, 32-bit and 64-bit integers, 32-bit floats, booleans and null.
/// This dialect is the stored text of every save-data bucket, so reading is lenient (stray commas, unknown
/// escapes) and number typing is fixed: it must read what older builds wrote.
/// </summary>
public static class JsonSerializer
{
    /// <summary>
    /// Token kinds that the Reader's scanner returns. TOKEN_NONE stands both for the end of the
    /// text and for a character that starts no known token.
    /// </summary>
    public const int TOKEN_NONE = 0;
    public const int TOKEN_CURLY_OPEN = 1;
    public const int TOKEN_CURLY_CLOSE = 2;
    public const int TOKEN_SQUARED_OPEN = 3;
    public const int TOKEN_SQUARED_CLOSE = 4;
    public const int TOKEN_COLON = 5;
    public const int TOKEN_COMMA = 6;
    public const int TOKEN_STRING = 7;
    public const int TOKEN_NUMBER = 8;
    public const int TOKEN_TRUE = 9;
    public const int TOKEN_FALSE = 10;
    public const int TOKEN_NULL = 11;

    /// <summary>Initial room, in characters, of the text builders: small buckets encode without regrowing.</summary>
    public const int BUILDER_CAPACITY = 2000;

    /// <summary>
    /// Tables and lists nested deeper than this fail to decode. Real buckets nest two or three levels;
    /// the limit keeps damaged or hostile text from exhausting the stack.
    /// </summary>
    public const int MAX_DEPTH = 512;

    /// <summary>
    /// The characters ParseNumber gathers into one run. Being in this set does not make the run
    /// valid; the parse that follows decides that.
    /// </summary>
    private const string NUMBER_CHARACTERS = "0123456789+-.eE";

    // 2^63: every whole double below it in magnitude converts to a 64-bit integer exactly.
    private const double LONG_RANGE = 9223372036854775808.0;

    /// <summary>Decodes one value from the start of <paramref name="json"/>; text after it is ignored.</summary>
    public static object? JsonDecode(string? json)
    {
        // The flag is dropped here, so a null result may mean the word null or a failure; callers
        // who must tell them apart need the other overload.
        bool success = true;
        return JsonDecode(json, ref success);
    }

    /// <summary>
    /// Decodes one value from the start of <paramref name="json"/>. <paramref name="success"/> is set to true,
    /// then false when the text does not decode; the result is then null for a failure inside a table, a list
    /// or an unterminated text.
    /// </summary>
    public static object? JsonDecode(string? json, ref bool success)
    {
        int unlimited = int.MaxValue;
        return JsonDecode(json, ref success, ref unlimited);
    }

    /// <summary>
    /// Decodes as <see cref="JsonDecode(string?, ref bool)"/>, taking one from <paramref name="valueBudget"/> for
    /// every value read (tables and lists count, and so does each of their members). A text of more values
    /// than the budget holds fails; the budget is then below zero, which tells that failure from others.
    /// </summary>
    public static object? JsonDecode(string? json, ref bool success, ref int valueBudget)
    {
        success = true;
        if (json == null)
        {
            return null;
        }

        var reader = new Reader(json, valueBudget);
        object? value = reader.ParseValue(0);
        success = reader.Success;
        valueBudget = reader.ValuesLeft;
        return value;
    }

    /// <summary>How many values <see cref="JsonDecode(string?, ref bool, ref int)"/> counts for this value: one for it and one for each value inside it.</summary>
    public static int CountValues(object? value)
    {
        switch (value)
        {
            case Dictionary<string, object?> table:
                int inTable = 1;
                foreach (var entry in table)
                {
                    inTable += CountValues(entry.Value);
                }

                return inTable;
            case IDictionary dictionary:
                int inDictionary = 1;
                var entries = dictionary.GetEnumerator();
                while (entries.MoveNext())
                {
                    inDictionary += CountValues(entries.Value);
                }

                return inDictionary;
            case string:
                return 1;
            case IList list:
                int inList = 1;
                for (int i = 0; i < list.Count; i++)
                {
                    inList += CountValues(list[i]);
                }

                return inList;
            default:
                return 1;
        }
    }

    /// <summary>Encodes a value; null when some part of it cannot be encoded.</summary>
    public static string? JsonEncode(object? json)
    {
        var builder = new StringBuilder(BUILDER_CAPACITY);
        // On failure the builder holds half-written text, which is dropped here.
        return SerializeValue(json, builder, 0) ? builder.ToString() : null;
    }

    private static bool SerializeValue(object? value, StringBuilder builder, int depth)
    {
        if (depth > MAX_DEPTH)
        {
            return false;
        }

        switch (value)
        {
            case null:
                builder.Append("null");
                return true;
            case string text:
                SerializeString(text, builder);
                return true;
            case Dictionary<string, object?> table:
                return SerializeTable(table, builder, depth);
            case IDictionary dictionary:
                return SerializeDictionary(dictionary, builder, depth);
            case IList list:
                return SerializeList(list, builder, depth);
            case bool flag:
                builder.Append(flag ? "true" : "false");
                return true;
        }

        return TrySerializeNumber(value, builder);
    }

    /// <summary>
    /// Writes entries in the dictionary's enumeration order, with a comma and a space between them
    /// but no space after the colon: {"a":1, "b":2}.
    /// </summary>
    private static bool SerializeTable(Dictionary<string, object?> table, StringBuilder builder, int depth)
    {
        builder.Append('{');
        bool first = true;
        foreach (var entry in table)
        {
            if (!first)
            {
                builder.Append(", ");
            }

            SerializeString(entry.Key, builder);
            builder.Append(':');
            if (!SerializeValue(entry.Value, builder, depth + 1))
            {
                return false;
            }

            first = false;
        }

        builder.Append('}');
        return true;
    }

    private static bool SerializeDictionary(IDictionary dictionary, StringBuilder builder, int depth)
    {
        builder.Append('{');
        bool first = true;
        var entries = dictionary.GetEnumerator();
        while (entries.MoveNext())
        {
            if (!first)
            {
                builder.Append(", ");
            }

            // Keys of any type are written by their own text, so the number 1 and the text "1"
            // give the same name; on decoding, the later entry would win.
            SerializeString(entries.Key.ToString() ?? string.Empty, builder);
            builder.Append(':');
            if (!SerializeValue(entries.Value, builder, depth + 1))
            {
                return false;
            }

            first = false;
        }

        builder.Append('}');
        return true;
    }

    private static bool SerializeList(IList list, StringBuilder builder, int depth)
    {
        builder.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }

            if (!SerializeValue(list[i], builder, depth + 1))
            {
                return false;
            }
        }

        builder.Append(']');
        return true;
    }

    /// <summary>
    /// Writes a quoted text in printable ASCII only; everything else is escaped. Plain characters
    /// are not copied one by one: runStart marks the first one not yet written, and a whole run is
    /// appended when an escape interrupts it. For a"b, the quote at index 1 flushes a, writes the
    /// escape and sets runStart to 2; b is then written after the loop.
    /// </summary>
    private static void SerializeString(string text, StringBuilder builder)
    {
        builder.Append('"');
        int runStart = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c >= 32 && c <= 126 && c != '"' && c != '\\')
            {
                continue;
            }

            // The pending run must go out before the escape to keep the characters in order. Its
            // length may be zero when two escapes follow each other.
            builder.Append(text, runStart, i - runStart);
            runStart = i + 1;
            switch (c)
            {
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append("\\\\");
                    break;
                case '\b':
                    builder.Append("\\b");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\f':
                    builder.Append("\\f");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                default:
                    // Other control characters, 127 and all non-ASCII characters come here. A
                    // character outside the basic plane is two UTF-16 units and so becomes two
                    // escapes.
                    AppendUnicodeEscape(c, builder);
                    break;
            }
        }

        builder.Append(text, runStart, text.Length - runStart);
        builder.Append('"');
    }

    private static void AppendUnicodeEscape(char c, StringBuilder builder)
    {
        const string HEX = "0123456789abcdef";
        builder.Append('\\').Append('u')
            .Append(HEX[(c >> 12) & 0xF])
            .Append(HEX[(c >> 8) & 0xF])
            .Append(HEX[(c >> 4) & 0xF])
            .Append(HEX[c & 0xF]);
    }

    /// <summary>Culture-independent digits: some cultures write a minus sign the decoder does not know.</summary>
    private static void AppendInteger(long value, StringBuilder builder)
    {
        // Twenty characters is the exact maximum, a minus sign and the 19 digits of long.MinValue,
        // so TryFormat always has room.
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        builder.Append(digits[..written]);
    }

    private static bool TrySerializeNumber(object value, StringBuilder builder)
    {
        double number;
        switch (value)
        {
            case int i:
                AppendInteger(i, builder);
                return true;
            case float f:
                number = f;
                break;
            case long l:
                // Digits, never an exponent: 1E+15 does not read back as a number, and 15 digits would round.
                AppendInteger(l, builder);
                return true;
            case uint or short or ushort or byte or sbyte:
                AppendInteger(Convert.ToInt64(value, CultureInfo.InvariantCulture), builder);
                return true;
            case ulong u when u <= long.MaxValue:
                AppendInteger((long)u, builder);
                return true;
            case double d:
                number = d;
                break;
            case ulong or decimal:
                number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                break;
            default:
                // Any other value counts as a number when its own text reads as one.
                string? text = Convert.ToString(value, CultureInfo.CurrentCulture);
                if (!double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out _))
                {
                    return false;
                }

                try
                {
                    number = Convert.ToDouble(value, CultureInfo.CurrentCulture);
                }
                catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
                {
                    return false;
                }

                break;
        }

        // NaN and infinities have no JSON form; written as text they would make the whole bucket unreadable.
        if (!double.IsFinite(number))
        {
            builder.Append("null");
            return true;
        }

        // Negative zero is written as 0, as it reads back.
        if (number == 0)
        {
            builder.Append('0');
            return true;
        }

        // Whole values a 64-bit integer holds are written as their digits, as the integer types are: the
        // general format would write 1E+15, which does not read back as a number.
        if (Math.Abs(number) >= 1e15 && Math.Abs(number) < LONG_RANGE && number == Math.Floor(number))
        {
            AppendInteger((long)number, builder);
            return true;
        }

        // Anything else reads back as a 32-bit float: a value past its range would come back as infinity or zero.
        float single = (float)number;
        if (float.IsInfinity(single) || single == 0)
        {
            return false;
        }

        Span<char> digits = stackalloc char[32];
        number.TryFormat(digits, out int written, "G15", CultureInfo.InvariantCulture);
        var general = digits[..written];
        int exponent = general.IndexOf('E');
        if (exponent > 0 && !general[..exponent].Contains('.'))
        {
            // A one-digit mantissa gets its decimal point (1.0E-05): a number with an exponent reads back only as a float.
            builder.Append(general[..exponent]).Append(".0").Append(general[exponent..]);
            return true;
        }

        builder.Append(general);
        return true;
    }

    /// <summary>One decode pass over a text; holds the position and the shared string builder.</summary>
    private sealed class Reader
    {
        private readonly string m_json;
        /// <summary>
        /// Index of the next unread character. Peeking puts it back, so only consuming calls move
        /// it for good.
        /// </summary>
        private int m_index;
        /// <summary>
        /// Created by the first text and cleared for each later one. Sharing is possible because
        /// texts do not nest and ToString copies the characters out.
        /// </summary>
        private StringBuilder? m_builder;

        public Reader(string json, int valueBudget)
        {
            m_json = json;
            Success = true;
            ValuesLeft = valueBudget;
        }

        /// <summary>
        /// Starts true and is never set back to true after a failure, so containers can test it
        /// after each child and give up at once.
        /// </summary>
        public bool Success { get; private set; }

        public int ValuesLeft { get; private set; }

        public object? ParseValue(int depth)
        {
            // Past the budget the text is not read further: a few megabytes of tiny values would take far more memory.
            if (--ValuesLeft < 0)
            {
                Success = false;
                return null;
            }

            switch (LookAhead())
            {
                case TOKEN_STRING:
                    return ParseString();
                case TOKEN_NUMBER:
                    return ParseNumber();
                case TOKEN_CURLY_OPEN:
                    return ParseObject(depth + 1);
                case TOKEN_SQUARED_OPEN:
                    return ParseArray(depth + 1);
                case TOKEN_TRUE:
                    NextToken();
                    return true;
                case TOKEN_FALSE:
                    NextToken();
                    return false;
                case TOKEN_NULL:
                    NextToken();
                    return null;
                default:
                    Success = false;
                    return null;
            }
        }

        private Dictionary<string, object?>? ParseObject(int depth)
        {
            if (depth > MAX_DEPTH)
            {
                Success = false;
                return null;
            }

            var table = new Dictionary<string, object?>();
            // Consumes the opening brace that ParseValue only peeked at.
            NextToken();
            while (true)
            {
                switch (LookAhead())
                {
                    case TOKEN_NONE:
                        Success = false;
                        return null;
                    // Commas are skipped wherever an entry could start and are not required, so
                    // {,"a":1 "b":2,} gives two entries.
                    case TOKEN_COMMA:
                        NextToken();
                        continue;
                    case TOKEN_CURLY_CLOSE:
                        NextToken();
                        return table;
                }

                // A token other than the three above is taken as the start of a name, without
                // checking that it is a quote.
                string? name = ParseString();
                // Both tests matter: a bad hex escape returns an empty text with Success false,
                // not null.
                if (!Success || name == null)
                {
                    Success = false;
                    return null;
                }

                if (NextToken() != TOKEN_COLON)
                {
                    Success = false;
                    return null;
                }

                object? value = ParseValue(depth);
                if (!Success)
                {
                    return null;
                }

                // Assigning through the indexer lets the last of several equal names win; Add
                // would throw on the second.
                table[name] = value;
            }
        }

        private List<object?>? ParseArray(int depth)
        {
            if (depth > MAX_DEPTH)
            {
                Success = false;
                return null;
            }

            var list = new List<object?>();
            NextToken();
            while (true)
            {
                switch (LookAhead())
                {
                    case TOKEN_NONE:
                        Success = false;
                        return null;
                    // A stray comma adds no element: [1,,2] gives two items, with no null between
                    // them.
                    case TOKEN_COMMA:
                        NextToken();
                        continue;
                    case TOKEN_SQUARED_CLOSE:
                        NextToken();
                        return list;
                }

                object? value = ParseValue(depth);
                // The flag decides, not the value, because null is a legitimate list item.
                if (!Success)
                {
                    return null;
                }

                list.Add(value);
            }
        }

        private string? ParseString()
        {
            // LookAhead restored the position to before any whitespace, so it must be skipped
            // again; otherwise the skip below would eat a space instead of the quote.
            EatWhitespace();

            // The opening quote is skipped whatever it is, as older builds did.
            m_index++;
            var builder = m_builder ??= new StringBuilder(BUILDER_CAPACITY);
            builder.Clear();
            string json = m_json;
            while (true)
            {
                // Copies everything up to the next quote or backslash in one append, then handles
                // that single character.
                int runStart = m_index;
                while (m_index < json.Length && json[m_index] != '"' && json[m_index] != '\\')
                {
                    m_index++;
                }

                builder.Append(json, runStart, m_index - runStart);
                // The text ended before its closing quote.
                if (m_index >= json.Length)
                {
                    Success = false;
                    return null;
                }

                char c = json[m_index++];
                if (c == '"')
                {
                    return builder.ToString();
                }

                // A backslash was the last character, so there is nothing left to escape.
                if (m_index >= json.Length)
                {
                    Success = false;
                    return null;
                }

                c = json[m_index++];
                switch (c)
                {
                    case '"':
                    case '\\':
                    case '/':
                        builder.Append(c);
                        break;
                    case 'b':
                        builder.Append('\b');
                        break;
                    case 'f':
                        builder.Append('\f');
                        break;
                    case 'n':
                        builder.Append('\n');
                        break;
                    case 'r':
                        builder.Append('\r');
                        break;
                    case 't':
                        builder.Append('\t');
                        break;
                    case 'u':
                        // Ensures the four digits that TryReadHex indexes without checking.
                        if (json.Length - m_index < 4)
                        {
                            Success = false;
                            return null;
                        }

                        if (!TryReadHex(m_index, out int codeUnit))
                        {
                            Success = false;
                            return string.Empty;
                        }

                        m_index += 4;
                        builder.Append((char)codeUnit);
                        if (codeUnit >= 0xD800 && codeUnit <= 0xDBFF && IsLowSurrogateEscapeAt(m_index, out int low))
                        {
                            builder.Append((char)low);
                            m_index += 6;
                        }

                        // A high surrogate without its low half stays alone, so a text holding one reads back
                        // exactly as it was written instead of failing the whole bucket.
                        break;
                    default:
                        // Unknown escapes drop both characters.
                        break;
                }
            }
        }

        /// <summary>
        /// Looks ahead without moving the position. The length test comes first to keep the
        /// indexing in range, and low is meaningful only when the result is true.
        /// </summary>
        private bool IsLowSurrogateEscapeAt(int index, out int low)
        {
            low = 0;
            return m_json.Length - index >= 6
                && m_json[index] == '\\'
                && m_json[index + 1] == 'u'
                && TryReadHex(index + 2, out low)
                && low >= 0xDC00 && low <= 0xDFFF;
        }

        /// <summary>
        /// Needs four characters from index on, which both callers check first. Each digit shifts
        /// the earlier ones up four bits: 00e9 gives 0, 0, 14, then 14 * 16 + 9 = 233. The position
        /// is left for the caller to advance.
        /// </summary>
        private bool TryReadHex(int index, out int value)
        {
            value = 0;
            for (int i = 0; i < 4; i++)
            {
                int digit = HexDigit(m_json[index + i]);
                if (digit < 0)
                {
                    return false;
                }

                value = (value << 4) | digit;
            }

            return true;
        }

        private static int HexDigit(char c)
        {
            if (c >= '0' && c <= '9')
            {
                return c - '0';
            }

            if (c >= 'a' && c <= 'f')
            {
                return c - 'a' + 10;
            }

            if (c >= 'A' && c <= 'F')
            {
                return c - 'A' + 10;
            }

            return -1;
        }

        /// <summary>
        /// Picks the type from the spelling: a point gives a float, up to 9 characters an int, 12
        /// or more a long, and 10 or 11 whichever the value needs. Results are boxed, and unboxing
        /// to another type throws, so moving these limits changes what callers may cast to.
        /// </summary>
        private object ParseNumber()
        {
            EatWhitespace();
            int start = m_index;
            while (m_index < m_json.Length && NUMBER_CHARACTERS.Contains(m_json[m_index]))
            {
                m_index++;
            }

            var run = m_json.AsSpan(start, m_index - start);
            // The current culture might expect a comma as the decimal separator.
            var invariant = CultureInfo.InvariantCulture;
            if (run.Contains('.'))
            {
                if (float.TryParse(run, NumberStyles.Float, invariant, out float f))
                {
                    return f;
                }

                Success = false;
                return 0f;
            }

            // Nine characters hold at most 999999999, which fits an int, so a failure here means a
            // malformed run such as 1-2. An exponent without a point, as in 1e5, fails too.
            if (run.Length <= 9)
            {
                if (int.TryParse(run, NumberStyles.Integer, invariant, out int i))
                {
                    return i;
                }

                Success = false;
                return 0;
            }

            // Fails for malformed runs and for values outside 64 bits, such as twenty nines.
            if (!long.TryParse(run, NumberStyles.Integer, invariant, out long l))
            {
                Success = false;
                return run.Length >= 12 ? 0L : 0;
            }

            // 2147483647 stays an int and 2147483648 becomes a long. The lower bound is
            // -int.MaxValue, so -2147483648 is a long although it would fit an int. A run of 12
            // characters is a long even when zeros pad a small value.
            if (run.Length >= 12 || l > int.MaxValue || l < -int.MaxValue)
            {
                return l;
            }

            // The cast decides the boxed type; without it the caller would receive a long.
            return (int)l;
        }

        /// <summary>
        /// Skips only the four whitespace characters of JSON; any other kind of space is an unknown
        /// character to the scanner.
        /// </summary>
        private void EatWhitespace()
        {
            while (m_index < m_json.Length)
            {
                char c = m_json[m_index];
                if (c != ' ' && c != '\t' && c != '\n' && c != '\r')
                {
                    return;
                }

                m_index++;
            }
        }

        /// <summary>
        /// Peeks by consuming a token and then restoring the position, including any whitespace
        /// skipped.
        /// </summary>
        private int LookAhead()
        {
            int saved = m_index;
            int token = NextToken();
            m_index = saved;
            return token;
        }

        /// <summary>
        /// Skips whitespace and consumes one token, but of a text or number only its first
        /// character. Those two must therefore be peeked at and then read by their parse methods.
        /// </summary>
        private int NextToken()
        {
            EatWhitespace();
            if (m_index >= m_json.Length)
            {
                return TOKEN_NONE;
            }

            char c = m_json[m_index];
            m_index++;
            switch (c)
            {
                case '{':
                    return TOKEN_CURLY_OPEN;
                case '}':
                    return TOKEN_CURLY_CLOSE;
                case '[':
                    return TOKEN_SQUARED_OPEN;
                case ']':
                    return TOKEN_SQUARED_CLOSE;
                case ',':
                    return TOKEN_COMMA;
                case '"':
                    return TOKEN_STRING;
                case ':':
                    return TOKEN_COLON;
                // A number starts only with a minus or a digit; a leading plus or point is not
                // recognised.
                case '-':
                case >= '0' and <= '9':
                    return TOKEN_NUMBER;
            }

            // Steps back so that the words are compared from their first letter.
            m_index--;
            if (Matches("false"))
            {
                m_index += 5;
                return TOKEN_FALSE;
            }

            if (Matches("true"))
            {
                m_index += 4;
                return TOKEN_TRUE;
            }

            if (Matches("null"))
            {
                m_index += 4;
                return TOKEN_NULL;
            }

            // The position stays on the unknown character, so scanning again returns the same
            // answer.
            return TOKEN_NONE;
        }

        // Words match by their letters alone: "truex" reads as true followed by stray text.
        private bool Matches(string word) => m_json.Length - m_index >= word.Length
            && string.CompareOrdinal(m_json, m_index, word, 0, word.Length) == 0;
    }
}
