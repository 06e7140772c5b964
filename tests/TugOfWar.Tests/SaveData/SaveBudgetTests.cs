/*
 * Plants stored text straight into the scope's store, starts a manager on it, and checks what was
 * loaded, logged and left in the store. Two tests exceed a limit on loading, one by unpacked size
 * and one by number of values; the third loads within the limit and exceeds it on writing.
 * Envelope packs the JSON in the stored form, so the text must be planted before NewManager is
 * called.
 */
using System.IO.Compression;
using System.Text;
using Platform.Diagnostics;
using TBCore.SaveData;
using TBCore.Utils;

namespace TugOfWar.Tests.SaveData;

/// <summary>
/// One budget for what a whole save unpacks to: saves made to exhaust memory or time load what fits and set
/// the rest aside, and the game never writes a bucket a load would refuse, so what loads can be written back.
/// </summary>
public sealed class SaveBudgetTests : IDisposable
{
    private readonly SaveDataScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    [Fact]
    public void Buckets_that_each_unpack_to_almost_the_whole_budget_load_one_and_set_the_others_aside()
    {
        string[] keys = [BucketUseStats.BUCKET_KEY, BucketGameplay.BUCKET_KEY, BucketGameplaySubmodule.BUCKET_KEY];
        // The JSON around the filler takes 13 bytes, so each bucket unpacks to 51 bytes under the
        // budget: one fits, and a second no longer does.
        string bomb = Envelope("{\"filler\":\"" + new string('a', (int)SaveDataBudget.MAX_UNPACKED_BYTES - 64) + "\"}");
        // The stored text stays within 65,536 characters, so its length gives no hint of the
        // megabytes it unpacks to.
        Assert.InRange(bomb.Length, 1, 64 << 10);
        foreach (string key in keys)
        {
            m_scope.Store.SetString(key, bomb);
        }

        var manager = SaveDataScope.NewManager();

        var errors = m_scope.LogLines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Equal(keys.Length - 1, errors.Count);
        Assert.All(errors, line => Assert.Contains("of the 16 MB all saved data may take", line.Message, StringComparison.Ordinal));
        // The first key's bucket takes the budget; the text of the later ones is kept unchanged
        // under the suffixed key.
        Assert.All(keys[1..], key => Assert.Equal(bomb, m_scope.Store.GetString(key + BucketBase.DAMAGED_SUFFIX)));
        Assert.Equal(1, keys.Count(key => manager.GetBucketForBucketKey(key)!.GetData().ContainsKey("filler")));
    }

    [Fact]
    public void A_save_of_more_values_than_the_budget_is_set_aside_without_being_read_whole()
    {
        var table = new StringBuilder("{");
        // Counting from 0 up to and including MAX_VALUES gives one entry more than the limit.
        for (int i = 0; i <= SaveDataBudget.MAX_VALUES; i++)
        {
            table.Append("\"k").Append(i).Append("\":0,");
        }

        string text = Envelope(table.Append('}').ToString());
        m_scope.Store.SetString(BucketGameplay.BUCKET_KEY, text);
        // A small, valid bucket beside the oversized one shows that refusing one does not cost the
        // other its values.
        m_scope.WriteBucketElsewhere(BucketUseStats.BUCKET_KEY, new Dictionary<string, object> { ["stats_boot_count"] = 4 });

        var manager = SaveDataScope.NewManager();

        var line = Assert.Single(m_scope.LogLines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Save data bucket '" + BucketGameplay.BUCKET_KEY + "' could not be read: It holds more than the ", line.Message, StringComparison.Ordinal);
        Assert.Empty(manager.GetBucketForBucketKey(BucketGameplay.BUCKET_KEY)!.GetData());
        Assert.Equal(4, manager.GetInt(BucketUseStats.BOOT_COUNT, null));
        Assert.StartsWith("Save data bucket '" + BucketGameplay.BUCKET_KEY + "' could not be read: It holds more than the ", manager.CheckStoredBuckets(m_scope.Store));
    }

    [Fact]
    public void A_bucket_that_would_grow_past_the_budget_when_written_is_kept_as_stored_and_the_save_reported_failed()
    {
        // Raw accented letters take two bytes each; written back they are six-byte escapes.
        string accents = new('\u00e9', 4 << 20);
        // 4,194,304 letters unpack to 8 MB, which loads, but as escapes they would take 24 MB,
        // past the 16 MB budget.
        m_scope.Store.SetString(BucketGameplaySubmodule.BUCKET_KEY, Envelope("{\"note\":\"" + accents + "\"}"));
        string stored = m_scope.Store.GetString(BucketGameplaySubmodule.BUCKET_KEY);
        var manager = SaveDataScope.NewManager();
        Assert.Equal(accents, manager.GetBucketForBucketKey(BucketGameplaySubmodule.BUCKET_KEY)!.GetData()["note"]);
        Assert.Null(manager.CheckStoredBuckets(m_scope.Store));

        // This changes the oversized bucket, so saving has to try to write it; the level below
        // goes to another bucket, which must still be saved.
        manager.SetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, 100);
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 6);
        manager.Save();
        // The second save fails in the same way, yet the single error expected below shows it is
        // not logged again.
        manager.Save();

        Assert.Equal(stored, m_scope.Store.GetString(BucketGameplaySubmodule.BUCKET_KEY));
        var line = Assert.Single(m_scope.LogLines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Save data bucket '" + BucketGameplaySubmodule.BUCKET_KEY + "' would take ", line.Message, StringComparison.Ordinal);
        Assert.StartsWith("Save data bucket '" + BucketGameplaySubmodule.BUCKET_KEY + "' would take ", m_scope.Store.SaveProblem);
        // A new manager reads the level back from the store, so the refused bucket did not stop
        // the other from being written.
        Assert.Equal(6, SaveDataScope.NewManager().GetInt(BucketGameplay.PLAYER_LEVEL, null));

        // Once it fits again the save writes it and is no longer failing.
        manager.GetBucketForBucketKey(BucketGameplaySubmodule.BUCKET_KEY)!.DeleteKey("note");
        manager.Save();
        Assert.Null(m_scope.Store.SaveProblem);
        // The 100 set before the failed saves stayed in memory and is written once the bucket
        // fits.
        Assert.Equal(100, SaveDataScope.NewManager().GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null));
    }

    /// <summary>
    /// Gives the stored form of a bucket: the JSON as UTF-8, gzipped, then in Base64 inside a small
    /// JSON object marked as compressed.
    /// </summary>
    private static string Envelope(string json)
    {
        using var packed = new MemoryStream();
        // The inner block ends before the bytes are taken because disposing the gzip stream writes
        // out its last data; leaveOpen keeps that from closing the memory stream.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(json));
        }

        return "{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"" + Convert.ToBase64String(packed.ToArray()) + "\"}";
    }
}
