using System.Text.Json;
using Platform.Diagnostics;
using TBCore.SaveData;
using TBCore.Utils;

namespace TugOfWar.Tests.SaveData;

/// <summary>What a bucket leaves in the preferences store, and what it takes back from there.</summary>
public sealed class BucketStorageTests : IDisposable
{
    private readonly SaveDataScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    [Fact]
    public void A_saved_value_is_stored_as_an_envelope_that_other_programs_can_unpack()
    {
        var manager = SaveDataScope.NewManager();
        manager.SetInt(BucketUseStats.BOOT_COUNT, null, 5);
        manager.SaveToDisk();

        string stored = m_scope.Store.GetString(BucketUseStats.BUCKET_KEY);
        Assert.StartsWith("{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"", stored);
        Assert.EndsWith("\"}", stored);
        var table = m_scope.ReadBucketElsewhere(BucketUseStats.BUCKET_KEY);
        Assert.Equal(5, table["stats_boot_count"].GetInt32());
        Assert.Single(table);
    }

    [Fact]
    public void Values_keep_their_stored_types_and_read_back_after_a_reload()
    {
        var manager = SaveDataScope.NewManager();
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 7);
        manager.SetFloat(BucketGameplay.PLAYER_XP, null, 0.1f);
        manager.SetFloat(BucketGameplay.PLAYER_LOOP, null, 5f);
        manager.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, null, 1234567890123L);
        manager.SetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, "strength", true);
        manager.SetString(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, "caf\u00e9 \"quoted\"");
        manager.Save();

        var table = m_scope.ReadBucketElsewhere(BucketGameplay.BUCKET_KEY);
        Assert.Equal("{\"PLAYER_LEVEL\":7,\"PLAYER_XP\":0.100000001490116,\"PLAYER_LOOP\":5}", System.Text.Json.JsonSerializer.Serialize(table));
        var kit = m_scope.ReadBucketElsewhere(BucketGameplaySubmodule.BUCKET_KEY);
        Assert.Equal(JsonValueKind.String, kit["while_away_time_stamp"].ValueKind);
        Assert.Equal("1234567890123", kit["while_away_time_stamp"].GetString());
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
    public void Saved_progress_survives_a_restart_on_the_desktop_preferences_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tugofwar-savedata-" + Guid.NewGuid().ToString("N"));
        try
        {
            Platform.Storage.Preferences.Store = new Platform.Storage.FilePreferencesStore(folder);
            var manager = SaveDataScope.NewManager();
            manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 11);
            manager.SetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, 9_876_543_210_123L);
            manager.HandleAppQuit();

            Platform.Storage.Preferences.Store = new Platform.Storage.FilePreferencesStore(folder);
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
        m_scope.Store.SetString(BucketGameplay.BUCKET_KEY, "{\"PLAYER_LEVEL\":3, \"compressed\":false}");

        var manager = SaveDataScope.NewManager();

        Assert.Equal(3, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));
        Assert.Equal(false, manager.GetBucketForKey(BucketGameplay.PLAYER_LEVEL)!.GetData()["compressed"]);
    }

    [Fact]
    public void Loading_and_saving_without_changes_writes_nothing()
    {
        SaveDataScope.NewManager().Save();
        Assert.False(m_scope.Store.HasKey(BucketUseStats.BUCKET_KEY));

        m_scope.Store.SetString(BucketGameplay.BUCKET_KEY, "{\"PLAYER_LEVEL\":3}");
        var manager = SaveDataScope.NewManager();
        manager.SaveToDisk();
        Assert.Equal("{\"PLAYER_LEVEL\":3}", m_scope.Store.GetString(BucketGameplay.BUCKET_KEY));
    }

    [Fact]
    public void Only_changed_buckets_are_rewritten_and_an_equal_value_still_counts_as_a_change()
    {
        var manager = SaveDataScope.NewManager();
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 2);
        manager.SetInt(BucketUseStats.BOOT_COUNT, null, 1);
        manager.SaveToDisk();

        m_scope.Store.SetString(BucketGameplay.BUCKET_KEY, "marker");
        m_scope.Store.SetString(BucketUseStats.BUCKET_KEY, "marker");
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 2);
        manager.SaveToDisk();

        Assert.NotEqual("marker", m_scope.Store.GetString(BucketGameplay.BUCKET_KEY));
        Assert.Equal("marker", m_scope.Store.GetString(BucketUseStats.BUCKET_KEY));
    }

    [Fact]
    public void Deleting_a_missing_key_leaves_the_bucket_unchanged_and_deleting_a_present_one_marks_it()
    {
        var manager = SaveDataScope.NewManager();
        BucketBase bucket = manager.GetBucketForKey(BucketGameplay.PLAYER_LEVEL)!;

        manager.DeleteKey(BucketGameplay.PLAYER_LEVEL, null);
        Assert.False(bucket.NeedsSaveToDisk);

        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 4);
        manager.SaveToDisk();
        manager.DeleteKey(BucketGameplay.PLAYER_LEVEL, null);
        Assert.True(bucket.NeedsSaveToDisk);
        manager.SaveToDisk();
        Assert.Empty(m_scope.ReadBucketElsewhere(BucketGameplay.BUCKET_KEY));
    }

    [Fact]
    public void Delete_all_empties_every_bucket_and_the_next_save_writes_empty_tables()
    {
        var manager = SaveDataScope.NewManager();
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 4);
        manager.SaveToDisk();

        manager.DeleteAll();
        Assert.False(m_scope.Store.HasKey(BucketGameplay.BUCKET_KEY));
        Assert.Equal(0, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));

        manager.SaveToDisk();
        Assert.Empty(m_scope.ReadBucketElsewhere(BucketGameplay.BUCKET_KEY));
        Assert.Empty(m_scope.ReadBucketElsewhere(BucketDevice.BUCKET_KEY));
    }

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
        m_scope.Store.SetString(BucketGameplay.BUCKET_KEY, text);
        m_scope.Store.SetString(BucketUseStats.BUCKET_KEY, "{\"stats_boot_count\":9}");

        var manager = SaveDataScope.NewManager();

        Assert.Empty(manager.GetBucketForKey(BucketGameplay.PLAYER_LEVEL)!.GetData());
        Assert.Equal(1, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null, 1));
        Assert.Equal(9, manager.GetInt(BucketUseStats.BOOT_COUNT, null));
        Assert.Equal(text, m_scope.Store.GetString("BUCKET_GAMEPLAY.damaged"));
        var line = Assert.Single(m_scope.LogLines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("'BUCKET_GAMEPLAY'", line.Message);
        Assert.Contains(reason, line.Message);

        manager.Save();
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
        bucket.SetValue("odd", new object());
        manager.SaveToDisk();

        Assert.Equal(good, m_scope.Store.GetString(BucketGameplay.BUCKET_KEY));
        Assert.True(bucket.NeedsSaveToDisk);
        Assert.Contains("'BUCKET_GAMEPLAY'", Assert.Single(m_scope.LogLines).Message);
    }
}
