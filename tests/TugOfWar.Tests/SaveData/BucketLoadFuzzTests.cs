/*
 * Feeds 3,000 damaged texts to a gameplay bucket and checks that each load finishes with a usable
 * table that can be changed and saved.
 */
using TBCore.SaveData;
using TBCore.Utils;
using TugOfWar.Tests.Json;

namespace TugOfWar.Tests.SaveData;

/// <summary>Whatever text sits under a bucket key, loading finishes and the bucket can be used and saved.</summary>
public sealed class BucketLoadFuzzTests : IDisposable
{
    private readonly SaveDataScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    [Fact]
    public void Mutated_stored_buckets_load_without_throwing()
    {
        var table = new Dictionary<string, object?>
        {
            ["PLAYER_LEVEL"] = 4,
            ["PLAYER_XP"] = 12.5f,
            ["PLAYER_LOOP"] = 1,
        };
        string packed = Compression.CompressStringGZip(JsonSerializer.JsonEncode(table)!);
        string envelope = "{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"" + packed + "\"}";
        byte[] gzip = Convert.FromBase64String(packed);

        // The fixed seed repeats the same sequence of inputs on each run, so a failure can be
        // reproduced.
        var random = new Random(1223);
        for (int i = 0; i < 3000; i++)
        {
            string text;
            // The three kinds take turns: a mutated envelope, a mutated plain table without one,
            // and an intact envelope whose gzip bytes are damaged, which gets past the JSON and
            // Base64 steps to reach decompression.
            switch (i % 3)
            {
                case 0:
                    text = CodecFuzzTests.Mutate(random, envelope);
                    break;
                case 1:
                    text = CodecFuzzTests.Mutate(random, JsonSerializer.JsonEncode(table)!);
                    break;
                default:
                    byte[] bytes = (byte[])gzip.Clone();
                    // The XOR value runs from 1 to 255 and is never 0, so the chosen byte is
                    // certain to change.
                    bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                    text = "{\"compressed\":true, \"data\":\"" + Convert.ToBase64String(bytes) + "\"}";
                    break;
            }

            // Clears what the previous round saved, so each bucket loads from its own text alone.
            m_scope.Store.DeleteAll();
            m_scope.Store.SetString(BucketGameplay.BUCKET_KEY, text);
            var bucket = new BucketGameplay();
            bucket.LoadFromDisk();

            Assert.NotNull(bucket.GetData());
            // The change marks the bucket for saving; the new stored text then shows that the save
            // went through.
            bucket.SetValue("PLAYER_LEVEL", 5);
            bucket.SaveToDisk();
            Assert.NotEqual(text, m_scope.Store.GetString(BucketGameplay.BUCKET_KEY));
        }
    }
}
