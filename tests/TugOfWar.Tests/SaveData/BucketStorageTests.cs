/*
 * Tests how save buckets travel between memory and the preferences store. Tests write through a
 * manager from SaveDataScope.NewManager, then read the stored text or build a second manager on
 * the same store, which stands for a restart. ReadBucketElsewhere and WriteBucketElsewhere play
 * another program working on the same format. The cases cover value types, envelopes and plain
 * tables, which buckets get rewritten, and damaged text, which must be set aside without harming
 * other buckets. Log lines are checked as well, since a damaged bucket has to report itself.
 */
using System.Text.Json;
using Platform.Diagnostics;
using TBCore.SaveData;
using TBCore.Utils;

namespace TugOfWar.Tests.SaveData;

/// <summary>What a bucket leaves in the preferences store, and what it takes back from there.</summary>
public sealed class BucketStorageTests : IDisposable
{
    /// <summary>
    /// Holds the store and the captured log lines that all managers of one test share.
    /// </summary>
    private readonly SaveDataScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    [Fact]
    public void A_saved_value_is_stored_as_an_envelope_that_other_programs_can_unpack()
    {
        var manager = SaveDataScope.NewManager();
        manager.SetInt(BucketUseStats.BOOT_COUNT, null, 5);
        manager.SaveToDisk();

        string stored = m_scope.Store.GetString(BucketUseStats.BUCKET_KEY);
        // Compared character for character, including the spaces after the commas, because the
        // envelope's exact text is part of the format.
        Assert.StartsWith("{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"", stored);
        Assert.EndsWith("\"}", stored);
        var table = m_scope.ReadBucketElsewhere(BucketUseStats.BUCKET_KEY);
        Assert.Equal(5, table["stats_boot_count"].GetInt32());
        // Only values that were set are stored; the bucket's other keys are not filled in with
        // defaults.
        Assert.Single(table);
    }

    [Fact]
    public void Values_keep_their_stored_types_and_read_back_after_a_reload()
    {
        var manager = SaveDataScope.NewManager();
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 7);
        manager.SetFloat(BucketGameplay.PLAYER_XP, null, 0.1f);
        // A whole number set as a float is stored without a fraction, so it comes back as an int.
        // GetFloat must accept that, as checked further down.
        manager.SetFloat(BucketGameplay.PLAYER_LOOP, null, 5f);
        manager.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, null, 1234567890123L);
        manager.SetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, "strength", true);
        manager.SetString(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, "caf\u00e9 \"quoted\"");
        manager.Save();

        var table = m_scope.ReadBucketElsewhere(BucketGameplay.BUCKET_KEY);
        // 0.1f widened to double is 0.10000000149011612, stored here with 15 significant digits.
        // Reading it back as a float still gives exactly 0.1f.
        Assert.Equal("{\"PLAYER_LEVEL\":7,\"PLAYER_XP\":0.100000001490116,\"PLAYER_LOOP\":5}", System.Text.Json.JsonSerializer.Serialize(table));
        var kit = m_scope.ReadBucketElsewhere(BucketGameplaySubmodule.BUCKET_KEY);
        Assert.Equal(JsonValueKind.String, kit["while_away_time_stamp"].ValueKind);
        // Longs are stored as text, unlike ints, which are JSON numbers.
        Assert.Equal("1234567890123", kit["while_away_time_stamp"].GetString());
        // True is stored as 1, and the extra part "strength" is joined to the key without a
        // separator.
        Assert.Equal(1, kit["upgrade_purchasedstrength"].GetInt32());

        var reloaded = SaveDataScope.NewManager();
        Assert.Equal(7, reloaded.GetInt(BucketGameplay.PLAYER_LEVEL, null));
        Assert.Equal(0.1f, reloaded.GetFloat(BucketGameplay.PLAYER_XP, null));
        Assert.IsType<int>(reloaded.GetBucketForKey(BucketGameplay.PLAYER_LOOP)!.GetData()["PLAYER_LOOP"]);
        Assert.Equal(5f, reloaded.GetFloat(BucketGameplay.PLAYER_LOOP, null));
        Assert.Equal(1234567890123L, reloaded.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, null));
        Assert.True(reloaded.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, "strength"));
        Assert.Equal("caf\u00e9 \"quoted\"", reloaded.GetString(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, null));
    }

    [Fact]
    public void Whole_numbers_at_the_ends_of_their_ranges_come_back_with_their_value_and_type_save_after_save()
    {
        // A number as another program might have stored it: 10^15 decodes as a 64-bit integer.
        m_scope.WriteBucketElsewhere(BucketGameplay.BUCKET_KEY, new Dictionary<string, object> { ["PLAYER_LOOP"] = 1_000_000_000_000_000L });
        // This manager loads the 64-bit number written above and adds two values to the same
        // bucket, so saving has to write the number out again untouched.
        var manager = SaveDataScope.NewManager();
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, int.MinValue);
        manager.SetInt(BucketGameplay.PLAYER_XP, null, int.MaxValue);
        manager.Save();

        // The first round reads what the manager above wrote, the second what the first round
        // wrote, so a type that drifts in one cycle of reading and writing is caught.
        for (int restart = 0; restart < 2; restart++)
        {
            var reloaded = SaveDataScope.NewManager();
            var data = reloaded.GetBucketForKey(BucketGameplay.PLAYER_LOOP)!.GetData();
            Assert.Equal(1_000_000_000_000_000L, Assert.IsType<long>(data["PLAYER_LOOP"]));
            Assert.Equal(int.MinValue, reloaded.GetInt(BucketGameplay.PLAYER_LEVEL, null));
            Assert.Equal(int.MaxValue, reloaded.GetInt(BucketGameplay.PLAYER_XP, null));

            // Another change makes the bucket be written again from what was read.
            reloaded.SetFloat(BucketGameplay.PLAYER_XP, null, int.MaxValue);
            // As a float, int.MaxValue becomes 2147483648, one too many. The int is set over it
            // before the save, so the next round must find the exact value.
            reloaded.SetInt(BucketGameplay.PLAYER_XP, null, int.MaxValue);
            reloaded.Save();
        }

        // These values are valid data, so they must neither raise a warning nor get the bucket set
        // aside as damaged.
        Assert.DoesNotContain(m_scope.LogLines, line => line.Level >= LogLevel.Warning);
        Assert.False(m_scope.Store.HasKey(BucketGameplay.BUCKET_KEY + BucketBase.DAMAGED_SUFFIX));
    }

    [Fact]
    public void A_64_bit_value_outside_the_32_bit_range_is_still_a_wrong_type_for_GetInt()
    {
        // One more than int.MaxValue: GetInt must throw here instead of wrapping round to a
        // negative number.
        m_scope.WriteBucketElsewhere(BucketGameplay.BUCKET_KEY, new Dictionary<string, object> { ["PLAYER_LEVEL"] = 2_147_483_648L });
        var manager = SaveDataScope.NewManager();
        Assert.Throws<InvalidCastException>(() => manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));
    }

    [Fact]
    public void A_bucket_that_unpacks_past_the_limit_is_damaged_and_set_aside_and_the_other_buckets_load()
    {
        // 1.4 MB of packed zeros unpacking to about 1.1 GB, as a tampered save might hold.
        string bomb = Bomb(1_100_000_000);
        // Makes sure that the stored text itself is small, so the refusal can only come from the
        // unpacked size.
        Assert.InRange(bomb.Length, 1_000_000, 2_000_000);
        string envelope = "{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"" + bomb + "\"}";
        m_scope.Store.SetString(BucketGameplaySubmodule.BUCKET_KEY, envelope);
        m_scope.WriteBucketElsewhere(BucketGameplay.BUCKET_KEY, new Dictionary<string, object> { ["PLAYER_LEVEL"] = 3 });

        var manager = SaveDataScope.NewManager();

        // The fallback of -1 shows that the bucket started empty, and the 3 below that its
        // neighbour still loaded.
        Assert.Equal(-1, manager.GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, -1));
        Assert.Equal(3, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));
        // The text is kept whole under the suffixed key, so the player's data is not lost when the
        // bucket is next written.
        Assert.Equal(envelope, m_scope.Store.GetString(BucketGameplaySubmodule.BUCKET_KEY + BucketBase.DAMAGED_SUFFIX));
        var line = Assert.Single(m_scope.LogLines, l => l.Level == LogLevel.Error);
        Assert.Contains("unpacks to more than 16 MB", line.Message);
    }

    /// <summary>Zeros gzipped at the smallest size: deflate packs them about a thousand to one.</summary>
    private static string Bomb(long unpackedLength)
    {
        using var packed = new MemoryStream();
        // The gzip stream writes its last block and trailer only when disposed, so it has its own
        // scope that ends before the bytes are read; leaveOpen keeps the memory stream usable.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            // Writes blocks of 1,048,576 zeros and shortens the last one: 1,100,000,000 bytes take
            // 1,049 full blocks and one of 43,776, with no need to hold it all in memory.
            for (long written = 0; written < unpackedLength; written += zeros.Length)
            {
                gzip.Write(zeros, 0, (int)Math.Min(zeros.Length, unpackedLength - written));
            }
        }

        // GetBuffer returns the whole backing array, usually longer than what was written, so
        // Length marks where the data ends.
        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    [Fact]
    public void Saved_progress_survives_a_restart_on_the_desktop_preferences_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tugofwar-savedata-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The store has to be in place before NewManager is called, as the manager reads its
            // buckets from the current preferences.
            World.Current.Preferences = new Platform.Storage.FilePreferencesStore(folder);
            var manager = SaveDataScope.NewManager();
            manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 11);
            manager.SetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, 9_876_543_210_123L);
            // No Save is called: quitting must by itself bring the changes to the file.
            manager.HandleAppQuit();

            // A new store on the same folder, so the values have to come from the file and not
            // from the first store's memory.
            World.Current.Preferences = new Platform.Storage.FilePreferencesStore(folder);
            var restarted = SaveDataScope.NewManager();

            Assert.Equal(11, restarted.GetInt(BucketGameplay.PLAYER_LEVEL, null));
            Assert.Equal(9_876_543_210_123L, restarted.GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_bucket_packed_by_another_program_loads()
    {
        // The key no bucket declares, with an array as its value, must not keep the known ones
        // from loading, nor be logged.
        m_scope.WriteBucketElsewhere(BucketGameplay.BUCKET_KEY, new Dictionary<string, object>
        {
            ["PLAYER_LEVEL"] = 12,
            ["PLAYER_XP"] = 42.5,
            ["PLAYER_LOOP"] = 2,
            ["unknown_key"] = new[] { 1, 2 },
        });

        var manager = SaveDataScope.NewManager();

        Assert.Equal(12, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));
        Assert.Equal(42.5f, manager.GetFloat(BucketGameplay.PLAYER_XP, null));
        Assert.Equal(2, manager.GetInt(BucketGameplay.PLAYER_LOOP, null));
        Assert.Empty(m_scope.LogLines);
    }

    [Fact]
    public void A_plain_table_without_an_envelope_loads_as_the_table_itself()
    {
        // With "compressed" false the text is no envelope, so that key stays in the table as an
        // ordinary entry.
        m_scope.Store.SetString(BucketGameplay.BUCKET_KEY, "{\"PLAYER_LEVEL\":3, \"compressed\":false}");

        var manager = SaveDataScope.NewManager();

        Assert.Equal(3, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));
        Assert.Equal(false, manager.GetBucketForKey(BucketGameplay.PLAYER_LEVEL)!.GetData()["compressed"]);
    }

    [Fact]
    public void Loading_and_saving_without_changes_writes_nothing()
    {
        // On an empty store, a save without changes must not even create the key.
        SaveDataScope.NewManager().Save();
        Assert.False(m_scope.Store.HasKey(BucketUseStats.BUCKET_KEY));

        m_scope.Store.SetString(BucketGameplay.BUCKET_KEY, "{\"PLAYER_LEVEL\":3}");
        var manager = SaveDataScope.NewManager();
        manager.SaveToDisk();
        // A rewrite would have turned the plain table into an envelope, so unchanged text proves
        // that the bucket was not written.
        Assert.Equal("{\"PLAYER_LEVEL\":3}", m_scope.Store.GetString(BucketGameplay.BUCKET_KEY));
    }

    [Fact]
    public void Only_changed_buckets_are_rewritten_and_an_equal_value_still_counts_as_a_change()
    {
        var manager = SaveDataScope.NewManager();
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 2);
        manager.SetInt(BucketUseStats.BOOT_COUNT, null, 1);
        manager.SaveToDisk();

        // The markers go into the store behind the manager's back, after it has loaded; whichever
        // is gone later was rewritten.
        m_scope.Store.SetString(BucketGameplay.BUCKET_KEY, "marker");
        m_scope.Store.SetString(BucketUseStats.BUCKET_KEY, "marker");
        // The value is 2 already. Setting it again still marks the bucket, since values are not
        // compared.
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 2);
        manager.SaveToDisk();

        Assert.NotEqual("marker", m_scope.Store.GetString(BucketGameplay.BUCKET_KEY));
        Assert.Equal("marker", m_scope.Store.GetString(BucketUseStats.BUCKET_KEY));
    }

    [Fact]
    public void Deleting_a_missing_key_leaves_the_bucket_unchanged_and_deleting_a_present_one_marks_it()
    {
        var manager = SaveDataScope.NewManager();
        // The bucket object is held so that its flag can be followed across deletes and saves.
        BucketBase bucket = manager.GetBucketForKey(BucketGameplay.PLAYER_LEVEL)!;

        manager.DeleteKey(BucketGameplay.PLAYER_LEVEL, null);
        Assert.False(bucket.NeedsSaveToDisk);

        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 4);
        manager.SaveToDisk();
        manager.DeleteKey(BucketGameplay.PLAYER_LEVEL, null);
        Assert.True(bucket.NeedsSaveToDisk);
        manager.SaveToDisk();
        // Deleting the last value leaves a stored empty table; the bucket's key stays in the
        // store.
        Assert.Empty(m_scope.ReadBucketElsewhere(BucketGameplay.BUCKET_KEY));
    }

    [Fact]
    public void Delete_all_empties_every_bucket_and_the_next_save_writes_empty_tables()
    {
        var manager = SaveDataScope.NewManager();
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 4);
        manager.SaveToDisk();

        manager.DeleteAll();
        // The store is cleared at once, without waiting for a save, and the values in memory go
        // with it.
        Assert.False(m_scope.Store.HasKey(BucketGameplay.BUCKET_KEY));
        Assert.Equal(0, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));

        manager.SaveToDisk();
        Assert.Empty(m_scope.ReadBucketElsewhere(BucketGameplay.BUCKET_KEY));
        // This bucket was never given a value here, yet it is written too: DeleteAll marks
        // untouched buckets as changed.
        Assert.Empty(m_scope.ReadBucketElsewhere(BucketDevice.BUCKET_KEY));
    }

    /// <summary>
    /// Pairs a damaged text with a piece of the reason expected in the log. The rows go from the
    /// outside in: text that is no JSON object, an envelope whose data is missing or cannot be
    /// unpacked, and data that unpacks to something other than a whole table. The rows with 100,000
    /// open brackets check that deep nesting ends in an ordinary error instead of exhausting the
    /// stack.
    /// </summary>
    public static TheoryData<string, string> DamagedTexts => new()
    {
        { "{\"PLAYER_LEVEL\":3", "not a JSON object" },
        { "[1, 2]", "not a JSON object" },
        { "\"text\"", "not a JSON object" },
        { "{\"compressed\":true, \"data\":\"***not base64***\"}", "Base64" },
        { "{\"compressed\":true, \"data\":\"aGVsbG8gd29ybGQ=\"}", "gzip" },
        { "{\"compressed\":true}", "\"data\"" },
        { "{\"compressed\":true, \"data\":5}", "\"data\"" },
        { "{\"compressed\":true, \"data\":\"" + Compression.CompressStringGZip("[1]") + "\"}", "\"data\"" },
        { "{\"PLAYER_LEVEL\":" + new string('[', 100_000), "not a JSON object" },
        { "{\"compressed\":true, \"data\":\"" + Compression.CompressStringGZip(new string('{', 100_000)) + "\"}", "\"data\"" },
        { "{\"compressed\":true, \"data\":\"" + Compression.CompressStringGZip("{\"PLAYER_LEVEL\":") + "\"}", "\"data\"" },
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_bucket_starts_empty_keeps_its_text_aside_and_names_itself_once_in_the_log(string text, string reason)
    {
        // The second bucket is sound and shows that the damage stays within the first.
        m_scope.Store.SetString(BucketGameplay.BUCKET_KEY, text);
        m_scope.Store.SetString(BucketUseStats.BUCKET_KEY, "{\"stats_boot_count\":9}");

        var manager = SaveDataScope.NewManager();

        Assert.Empty(manager.GetBucketForKey(BucketGameplay.PLAYER_LEVEL)!.GetData());
        Assert.Equal(1, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null, 1));
        Assert.Equal(9, manager.GetInt(BucketUseStats.BOOT_COUNT, null));
        // Spelled out instead of built from the constants, so that changing the stored key's name
        // fails here.
        Assert.Equal(text, m_scope.Store.GetString("BUCKET_GAMEPLAY.damaged"));
        // Single also proves that reading the bucket several times above did not log the damage
        // again.
        var line = Assert.Single(m_scope.LogLines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("'BUCKET_GAMEPLAY'", line.Message);
        Assert.Contains(reason, line.Message);

        manager.Save();
        // The damaged bucket is written on the next save although nothing was set in it, replacing
        // the bad text with an empty table; the copy set aside must survive that.
        Assert.Empty(m_scope.ReadBucketElsewhere(BucketGameplay.BUCKET_KEY));
        Assert.Equal(text, m_scope.Store.GetString("BUCKET_GAMEPLAY.damaged"));
        Assert.Equal("{\"stats_boot_count\":9}", m_scope.Store.GetString(BucketUseStats.BUCKET_KEY));
    }

    [Fact]
    public void A_bucket_holding_a_value_with_no_json_form_keeps_its_stored_copy()
    {
        var manager = SaveDataScope.NewManager();
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 6);
        manager.SaveToDisk();
        string good = m_scope.Store.GetString(BucketGameplay.BUCKET_KEY);

        BucketBase bucket = manager.GetBucketForKey(BucketGameplay.PLAYER_LEVEL)!;
        // SetValue takes any object, so the trouble shows only when the bucket is turned into JSON
        // during the save.
        bucket.SetValue("odd", new object());
        manager.SaveToDisk();

        Assert.Equal(good, m_scope.Store.GetString(BucketGameplay.BUCKET_KEY));
        // The bucket stays marked after the failed save, so its changes are not taken for stored
        // and a later save can try again.
        Assert.True(bucket.NeedsSaveToDisk);
        Assert.Contains("'BUCKET_GAMEPLAY'", Assert.Single(m_scope.LogLines).Message);
    }
}
