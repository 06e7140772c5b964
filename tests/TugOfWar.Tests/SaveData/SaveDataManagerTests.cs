/*
 * Checks how SaveDataManager routes a value key to the bucket that registered it, and in what form
 * typed values lie in that bucket. Each test gets a manager from the static
 * SaveDataScope.NewManager, which loads its buckets from the memory store the test's own scope put
 * in place. Values go in through the typed setters, or raw through a bucket's SetValue when the
 * stored type itself matters, and come back through the typed getters. xUnit makes a new instance
 * of the class for each test, so no stored value carries over.
 */
using Platform.Storage;
using TBCore.SaveData;

namespace TugOfWar.Tests.SaveData;

/// <summary>Value keys, sub-keys and typed reads and writes of the save data.</summary>
public sealed class SaveDataManagerTests : IDisposable
{
    /// <summary>
    /// Needed even by tests that never mention it: NewManager takes no store, so constructing this
    /// field first is what gives the manager a fresh, empty one.
    /// </summary>
    private readonly SaveDataScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    [Fact]
    public void Buckets_are_created_framework_first_then_the_game_s_in_its_order()
    {
        var manager = SaveDataScope.NewManager();

        string[] keys = [.. manager.Buckets.Select(b => b.GetBucketKey())];
        // The first four come from the framework, the last three from the game's delegate; with a
        // null delegate the first four are left.
        Assert.Equal(["BUCKET_DEVICE", "BUCKET_USE_STATS", "Audio", "BUCKET_HAPTIC_MANAGER", "BUCKET_GAMEPLAYSUBMODULE", "BUCKET_GAMEPLAY", "BUCKET_PLAY_OPTIONS"], keys);
        Assert.Equal(4, SaveDataScope.NewManager(withGameBuckets: false).Buckets.Count);
    }

    [Fact]
    public void Each_value_key_finds_the_bucket_that_registered_it_exactly()
    {
        var manager = SaveDataScope.NewManager();

        (string Key, string Bucket)[] cases =
        [
            ("vendor_id", "BUCKET_DEVICE"),
            ("original_install_version", "BUCKET_USE_STATS"),
            ("SFX_ENABLED", "Audio"),
            ("haptic_enabled", "BUCKET_HAPTIC_MANAGER"),
            ("upgrade_unafford_cost", "BUCKET_GAMEPLAYSUBMODULE"),
            ("PLAYER_LOOP", "BUCKET_GAMEPLAY"),
        ];
        foreach (var (key, bucket) in cases)
        {
            Assert.Equal(bucket, manager.GetBucketForKey(key)?.GetBucketKey());
        }

        // The lookup is exact: PLAYER_LEVEL is registered, but neither its lower-case form nor one
        // with a trailing space finds it. A null key gives null and does not throw.
        Assert.Null(manager.GetBucketForKey("player_level"));
        Assert.Null(manager.GetBucketForKey("PLAYER_LEVEL "));
        Assert.Null(manager.GetBucketForKey(null));
    }

    [Fact]
    public void A_sub_key_is_appended_without_a_separator_and_an_empty_one_is_none()
    {
        var manager = new SaveDataManager();
        manager.Initialise(null);
        manager.AddBucket(new BucketGDPR());
        var keys = new Dictionary<string, BucketBase>();
        manager.Buckets[^1].AddKeys(keys);
        // These keys end in an underscore themselves, because the manager puts nothing between a
        // key and its sub-key.
        Assert.Equal(["agreed_", "time_agreed_"], keys.Keys);

        var game = SaveDataScope.NewManager();
        game.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, "strength", 3);
        game.SetInt(BucketGameplay.PLAYER_LEVEL, "", 9);

        BucketBase kit = game.GetBucketForKey(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE)!;
        // The bucket is found by the bare key, but the entry is stored under key plus sub-key:
        // "upgrade_manager_upgrade" + "strength". The bare key therefore stays unset and reads 0
        // on the next line, while null and "" name the same PLAYER_LEVEL entry.
        Assert.Equal(3, kit.GetData()["upgrade_manager_upgradestrength"]);
        Assert.Equal(0, game.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, null));
        Assert.Equal(9, game.GetInt(BucketGameplay.PLAYER_LEVEL, null));
        Assert.Equal(9, game.GetInt(BucketGameplay.PLAYER_LEVEL, ""));
    }

    [Fact]
    public void Booleans_are_the_integers_1_and_0_and_only_1_reads_true()
    {
        var manager = SaveDataScope.NewManager();
        BucketBase audio = manager.GetBucketForKey(BucketAudio.MUSIC_ENABLED)!;

        manager.SetBool(BucketAudio.MUSIC_ENABLED, null, true);
        manager.SetBool(BucketAudio.SFX_ENABLED, null, false);
        Assert.Equal(1, audio.GetData()["MUSIC_ENABLED"]);
        Assert.Equal(0, audio.GetData()["SFX_ENABLED"]);

        manager.SetInt(BucketAudio.MUSIC_ENABLED, null, 2);
        // The default of true is not used here, since the key is present and 2 is not 1.
        // HAPTIC_ENABLED was never written, so there the default does decide.
        Assert.False(manager.GetBool(BucketAudio.MUSIC_ENABLED, null, true));
        Assert.True(manager.GetBool(BucketHaptic.HAPTIC_ENABLED, null, true));
    }

    [Fact]
    public void Long_values_are_decimal_text_and_anything_else_under_their_key_reads_as_the_default()
    {
        var manager = SaveDataScope.NewManager();
        const string KEY = BucketUseStats.INSTALL_TIME;

        foreach (long value in new[] { 1766462400123L, -5L, long.MaxValue, long.MinValue })
        {
            manager.SetLong(KEY, null, value);
            Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), manager.GetString(KEY, null, null));
            Assert.Equal(value, manager.GetLong(KEY, null, 7));
        }

        // Three ways to hold no readable number: an integer instead of text gives the default 7,
        // text that does not parse gives 0 rather than 7, and a deleted key gives the default
        // again.
        manager.SetInt(KEY, null, 5);
        Assert.Equal(7, manager.GetLong(KEY, null, 7));
        manager.SetString(KEY, null, "soon");
        Assert.Equal(0, manager.GetLong(KEY, null, 7));
        manager.DeleteKey(KEY, null);
        Assert.Equal(7, manager.GetLong(KEY, null, 7));
    }

    [Fact]
    public void Floats_read_from_any_number_and_from_numeric_text()
    {
        var manager = SaveDataScope.NewManager();
        BucketBase bucket = manager.GetBucketForKey(BucketGameplay.PLAYER_XP)!;

        (object? Stored, float Expected)[] cases = [(5, 5f), (2147483648L, 2147483648f), (0.5f, 0.5f), ("2.5", 2.5f), (null, 0f)];
        // The default passed is 9, which no case expects, so each result must come from the stored
        // value; even a stored null reads as 0. 2147483648 is one above int.MaxValue and exact as
        // a float.
        foreach (var (stored, expected) in cases)
        {
            bucket.SetValue("PLAYER_XP", stored);
            Assert.Equal(expected, manager.GetFloat(BucketGameplay.PLAYER_XP, null, 9f));
        }

        // Text that is no number throws for a float, where GetLong quietly returns 0.
        bucket.SetValue("PLAYER_XP", "lots");
        var error = Assert.Throws<InvalidCastException>(() => manager.GetFloat(BucketGameplay.PLAYER_XP, null));
        Assert.Contains("'PLAYER_XP'", error.Message);
    }

    [Fact]
    public void Reading_a_stored_value_of_another_type_is_refused_by_name()
    {
        var manager = SaveDataScope.NewManager();
        BucketBase bucket = manager.GetBucketForKey(BucketGameplay.PLAYER_LEVEL)!;

        // 1L << 31 is 2147483648, one too large for an int. A stored null is refused as well, so
        // it does not count as a missing key. GetBool reads integers, so it refuses even a stored
        // true.
        foreach (object? stored in new object?[] { "3", 3f, 1L << 31, true, null })
        {
            bucket.SetValue("PLAYER_LEVEL", stored);
            var error = Assert.Throws<InvalidCastException>(() => manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));
            Assert.Contains("'PLAYER_LEVEL'", error.Message);
            Assert.Contains("32-bit integer", error.Message);
            Assert.Throws<InvalidCastException>(() => manager.GetBool(BucketGameplay.PLAYER_LEVEL, null));
        }

        // A 64-bit value within the 32-bit range is that integer: the smallest one reads back as 64-bit.
        bucket.SetValue("PLAYER_LEVEL", (long)int.MinValue);
        Assert.Equal(int.MinValue, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));
        bucket.SetValue("PLAYER_LEVEL", 3);
        Assert.Contains("not a text", Assert.Throws<InvalidCastException>(() => manager.GetString(BucketGameplay.PLAYER_LEVEL, null, "")).Message);
        bucket.SetValue("PLAYER_LEVEL", null);
        // The key is present with a null value, so null comes back and not the default.
        Assert.Null(manager.GetString(BucketGameplay.PLAYER_LEVEL, null, "default"));
    }

    [Fact]
    public void A_key_no_bucket_registered_reads_as_its_default_and_cannot_be_written()
    {
        var manager = SaveDataScope.NewManager();

        Assert.Equal(4, manager.GetInt("nobody", null, 4));
        Assert.Equal(4L, manager.GetLong("nobody", null, 4));
        Assert.Equal("d", manager.GetString("nobody", null, "d"));
        Assert.Empty(manager.GetList<int>("nobody", null));
        // Reads of an unknown key are lenient, but set and delete throw, so a mistyped key shows
        // at its first write.
        var error = Assert.Throws<KeyNotFoundException>(() => manager.SetInt("nobody", null, 1));
        Assert.Contains("'nobody'", error.Message);
        Assert.Throws<KeyNotFoundException>(() => manager.DeleteKey("nobody", null));
        Assert.Throws<KeyNotFoundException>(() => manager.SetList("nobody", null, new List<int> { 1 }));
    }

    [Fact]
    public void A_key_missing_from_its_bucket_falls_back_to_the_bare_key_in_the_preferences_store()
    {
        var manager = SaveDataScope.NewManager();
        Preferences.SetInt(BucketGameplay.PLAYER_LEVEL, 8);
        Preferences.SetFloat(BucketGameplay.PLAYER_XP, 2.5f);
        Preferences.SetString(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, "old");
        Preferences.SetString(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, "123");

        Assert.Equal(8, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));
        // PLAYER_LEVELsub is not in the bucket, and the fallback looks for PLAYER_LEVEL without
        // the sub-key, so this reads the same 8.
        Assert.Equal(8, manager.GetInt(BucketGameplay.PLAYER_LEVEL, "sub"));
        Assert.Equal(2.5f, manager.GetFloat(BucketGameplay.PLAYER_XP, null));
        Assert.Equal("old", manager.GetString(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, null));
        // The 64-bit read does not pick up the "123" in the preferences store; it gives 0.
        Assert.Equal(0, manager.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, null));

        // Once the bucket holds the key, its value wins over the 8 still in the store.
        manager.SetInt(BucketGameplay.PLAYER_LEVEL, null, 2);
        Assert.Equal(2, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));
    }

    [Fact]
    public void Lists_and_maps_are_stored_as_text_and_read_back_after_a_reload()
    {
        var manager = SaveDataScope.NewManager();
        manager.SetList(BucketGameplaySubmodule.UPGRADE_PURCHASED, "list", new List<int> { 3, 1, 2 });
        manager.SetDictionary(BucketGameplaySubmodule.UPGRADE_PURCHASED, "map", new Dictionary<string, float> { ["b"] = 1.5f, ["a"] = -2f });
        // The second manager below loads from the store, so without this save it would find
        // neither entry.
        manager.Save();

        Assert.Equal("{\"savedList\":[3,1,2]}", manager.GetString(BucketGameplaySubmodule.UPGRADE_PURCHASED, "list", null));
        // A map is two parallel arrays in insertion order, so b stays before a.
        Assert.Equal("{\"key\":[\"b\",\"a\"],\"value\":[1.5,-2]}", manager.GetString(BucketGameplaySubmodule.UPGRADE_PURCHASED, "map", null));

        var reloaded = SaveDataScope.NewManager();
        Assert.Equal([3, 1, 2], reloaded.GetList<int>(BucketGameplaySubmodule.UPGRADE_PURCHASED, "list"));
        var map = reloaded.GetDictionary<string, float>(BucketGameplaySubmodule.UPGRADE_PURCHASED, "map");
        Assert.Equal(["b", "a"], map.Keys);
        Assert.Equal(-2f, map["a"]);
    }

    [Fact]
    public void Unreadable_lists_and_maps_read_as_far_as_they_go()
    {
        var manager = SaveDataScope.NewManager();
        const string KEY = BucketGameplaySubmodule.UPGRADE_PURCHASED;

        // One bad element empties the whole list: in the second text the readable 1 is dropped
        // along with "x".
        foreach (string text in new[] { "garbage", "{\"savedList\":[1,\"x\"]}", "{\"savedList\":null}", "null" })
        {
            manager.SetString(KEY, null, text);
            Assert.Empty(manager.GetList<int>(KEY, null));
        }

        manager.SetInt(KEY, null, 5);
        Assert.Empty(manager.GetList<int>(KEY, null));
        Assert.Empty(manager.GetDictionary<string, int>(KEY, null));

        // Pairs are read until a key repeats: a=1 and b=2 are taken, the second a stops the
        // reading, so its 3 and the later c=4 are both lost. With arrays of unequal length, only
        // complete pairs count.
        manager.SetString(KEY, null, "{\"key\":[\"a\",\"b\",\"a\",\"c\"],\"value\":[1,2,3,4]}");
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, manager.GetDictionary<string, int>(KEY, null));
        manager.SetString(KEY, null, "{\"key\":[\"a\",\"b\"],\"value\":[1]}");
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, manager.GetDictionary<string, int>(KEY, null));
    }

    [Fact]
    public void A_list_or_map_of_an_element_type_without_a_stored_form_is_refused_by_name()
    {
        var manager = SaveDataScope.NewManager();
        const string KEY = BucketGameplaySubmodule.UPGRADE_PURCHASED;
        manager.SetString(KEY, null, "kept");

        var e = Assert.Throws<NotSupportedException>(() => manager.SetList(KEY, null, new List<DateTime> { DateTime.UnixEpoch }));
        Assert.Contains("lists of DateTime", e.Message);
        // The element type is refused on reading too, whatever text is stored. The refused write
        // above must leave "kept" in place.
        Assert.Throws<NotSupportedException>(() => manager.GetDictionary<string, Guid>(KEY, null));

        Assert.Equal("kept", manager.GetString(KEY, null, null));
    }

    [Fact]
    public void A_list_that_cannot_be_serialised_stores_nothing()
    {
        var manager = SaveDataScope.NewManager();
        const string KEY = BucketGameplaySubmodule.UPGRADE_PURCHASED;
        manager.SetString(KEY, null, "kept");

        // A list that contains itself has no end when written out, and NaN has no JSON number.
        // Unlike an unsupported element type, neither call throws; the earlier text simply stays.
        var cycle = new List<object>();
        cycle.Add(cycle);
        manager.SetList(KEY, null, cycle);
        manager.SetList(KEY, null, new List<float> { float.NaN });

        Assert.Equal("kept", manager.GetString(KEY, null, null));
    }

    [Fact]
    public void Adding_a_second_bucket_with_a_taken_bucket_key_keeps_the_first_unless_replacing_is_allowed()
    {
        var manager = SaveDataScope.NewManager(withGameBuckets: false);
        BucketBase first = manager.Buckets[0];

        manager.AddBucket(new BucketDevice());
        Assert.Same(first, manager.GetBucketForBucketKey(BucketDevice.BUCKET_KEY));
        Assert.Equal(4, manager.Buckets.Count);

        var second = new BucketDevice();
        // The replacement takes the old bucket's place under its key but moves to the end of the
        // list, so the count stays 4.
        manager.AddBucket(second, allowReplaceBucket: true);
        Assert.Same(second, manager.GetBucketForBucketKey(BucketDevice.BUCKET_KEY));
        Assert.Same(second, manager.Buckets[^1]);
        Assert.Equal(4, manager.Buckets.Count);
    }

    [Fact]
    public void A_bucket_that_registers_a_taken_value_key_is_reported_and_the_others_still_load()
    {
        // Must be stored before Initialise, which is when the buckets load.
        m_scope.Store.SetString(BucketGameplay.BUCKET_KEY, "{\"PLAYER_LEVEL\":3}");
        var manager = new SaveDataManager();

        manager.Initialise(new ClashingBuckets());

        // The gameplay bucket is added after the clashing one, so reading 3 shows that the clash
        // did not stop the loading of later buckets.
        Assert.Equal(3, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));
        Assert.Same(manager.GetBucketForBucketKey(BucketHaptic.BUCKET_KEY), manager.GetBucketForKey(BucketHaptic.HAPTIC_ENABLED));
        var line = Assert.Single(m_scope.LogLines);
        Assert.Contains("'CLASH'", line.Message);
        Assert.Contains("haptic_enabled", line.Message);
    }

    /// <summary>
    /// Puts the clashing bucket ahead of a good one; the order is what lets the test see whether
    /// loading goes on after the clash.
    /// </summary>
    private sealed class ClashingBuckets : SaveDataManager.IDelegate
    {
        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
        {
            bucketsToAdd.Add(new ClashingBucket());
            bucketsToAdd.Add(new BucketGameplay());
        }
    }

    private sealed class ClashingBucket : BucketBase
    {
        public override string GetBucketKey() => "CLASH";

        /// <summary>
        /// Dictionary.Add throws on a key already present, and the framework's haptic bucket has
        /// registered this one by then. An indexer assignment would silently take the key over, and
        /// the test would prove nothing.
        /// </summary>
        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict) => keyBucketDict.Add(BucketHaptic.HAPTIC_ENABLED, this);
    }
}
