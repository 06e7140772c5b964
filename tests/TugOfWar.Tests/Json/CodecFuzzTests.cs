/*
 * Throws random strings and damaged copies of a valid table at the JSON decoder, where a reported
 * failure is acceptable but an exception fails the test. Whatever does decode must also encode
 * again. Fixed seeds make every run use the same inputs, so a failure can be repeated.
 */
using System.Text;
using TBCore.Utils;

namespace TugOfWar.Tests.Json;

/// <summary>Random and mutated text never escapes the decoder as an exception.</summary>
public class CodecFuzzTests
{
    /// <summary>
    /// JSON punctuation, digits and the letters of true, false and null make much of the input
    /// nearly valid, which takes it further into the decoder. The last character is a high
    /// surrogate without its partner.
    /// </summary>
    private const string ALPHABET = "{}[]:,\"\\/ \t\r\n0123456789+-.eEtrufalsnbx\u00e9\ud83d";

    internal static string Mutate(Random random, string text)
    {
        var chars = new StringBuilder(text);
        int edits = random.Next(1, 6);
        for (int i = 0; i < edits; i++)
        {
            int at = chars.Length == 0 ? 0 : random.Next(chars.Length);
            // Deleting and replacing need a character, so on empty text their guards send them to
            // the default, which then leaves the length at 0. Otherwise the default cuts the text
            // off: "abcd" with at = 2 becomes "ab".
            switch (random.Next(4))
            {
                case 0 when chars.Length > 0:
                    chars.Remove(at, 1);
                    break;
                case 1:
                    chars.Insert(at, ALPHABET[random.Next(ALPHABET.Length)]);
                    break;
                case 2 when chars.Length > 0:
                    chars[at] = ALPHABET[random.Next(ALPHABET.Length)];
                    break;
                default:
                    chars.Length = at;
                    break;
            }
        }

        return chars.ToString();
    }

    [Fact]
    public void Random_text_decodes_or_fails_without_throwing()
    {
        var random = new Random(20261223);
        for (int i = 0; i < 20_000; i++)
        {
            var chars = new char[random.Next(0, 64)];
            for (int c = 0; c < chars.Length; c++)
            {
                chars[c] = ALPHABET[random.Next(ALPHABET.Length)];
            }

            bool success = true;
            object? value = JsonSerializer.JsonDecode(new string(chars), ref success);
            if (success)
            {
                Assert.NotNull(JsonSerializer.JsonEncode(value));
            }
        }
    }

    [Fact]
    public void Mutated_tables_decode_or_fail_without_throwing_and_what_decodes_reencodes_stably()
    {
        string seed = JsonSerializer.JsonEncode(new Dictionary<string, object?>
        {
            ["stats_boot_count"] = 12,
            ["stats_install_time"] = "1766462400000",
            ["PLAYER_XP"] = 37.5f,
            ["name"] = "caf\u00e9 \"quoted\" \U0001F600",
            ["list"] = new List<object?> { 1, 2147483648L, null, true, new Dictionary<string, object?> { ["k"] = -0.25f } },
        })!;

        var random = new Random(42);
        for (int i = 0; i < 20_000; i++)
        {
            bool success = true;
            object? value = JsonSerializer.JsonDecode(Mutate(random, seed), ref success);
            if (success)
            {
                string? again = JsonSerializer.JsonEncode(value);
                Assert.NotNull(again);
                // Only the text has to be stable, not the type: "5." decodes to a float, encodes
                // as "5", decodes to an int and encodes as "5" again.
                Assert.Equal(again, JsonSerializer.JsonEncode(JsonSerializer.JsonDecode(again)));
            }
        }
    }
}
