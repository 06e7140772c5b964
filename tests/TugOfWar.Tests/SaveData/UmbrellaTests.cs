/*
 * Checks that the one Umbrella facade gets its core services once and that the static Tobrin
 * shortcuts read and write through them. A SaveDataScope field supplies the store, and xUnit
 * builds a new instance of the class for each test, so each test gets its own scope and disposes
 * it at the end. Tests that need services call StartCore first, because the facade has no core
 * access until InitialiseCoreUmbrella runs. Values set through the shortcuts stay in the save data
 * manager until Save writes them to the scope's store.
 */
using Platform.Hosting;
using TBCore;
using TBCore.SaveData;
using TBCore.Stats;

namespace TugOfWar.Tests.SaveData;

/// <summary>The facade's core access and the static shortcuts over it.</summary>
public sealed class UmbrellaTests : IDisposable
{
    private readonly SaveDataScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    /// <summary>
    /// Starts the facade with a new save data manager unless one is given. Stats and device
    /// settings stay null when omitted, so a test that asks for them must pass them in. The
    /// returned manager lets a test write beneath the facade.
    /// </summary>
    private static SaveDataManager StartCore(SaveDataManager? saveData = null, DeviceSettingsManager? device = null, UseStatsManager? stats = null)
    {
        saveData ??= SaveDataScope.NewManager();
        Umbrella.Instance.InitialiseCoreUmbrella(saveData, stats, device, new LocalPushNotification(), new CoreUI(), new NetworkSettingsManager());
        return saveData;
    }

    [Fact]
    public void Before_start_up_there_is_one_facade_without_core_access_and_the_shortcuts_say_so()
    {
        Assert.Same(Umbrella.Instance, Umbrella.Instance);
        Assert.Null(Umbrella.Instance.Core);

        // Before start-up even a read that carries a default throws, and the message must name the
        // facade. That differs from a started core with a null manager, which hands the default
        // back.
        var error = Assert.Throws<InvalidOperationException>(() => Tobrin.GetInt(BucketGameplay.PLAYER_LEVEL, 1));
        Assert.Contains("Umbrella", error.Message);
    }

    [Fact]
    public void A_second_core_initialisation_keeps_the_first_services()
    {
        var first = StartCore();
        Umbrella.CoreAccess access = Umbrella.Instance.Core!;
        first.SetInt(BucketGameplay.PLAYER_LEVEL, null, 4);

        // The second call brings a different manager. Level 4 was never saved, so the read below
        // could only give 4 if the first manager is still in use.
        StartCore(SaveDataScope.NewManager());

        Assert.Same(access, Umbrella.Instance.Core);
        Assert.Equal(4, Tobrin.GetInt(BucketGameplay.PLAYER_LEVEL, 1));
    }

    [Fact]
    public void Shortcuts_read_and_write_through_the_facade_and_save_flushes_to_the_store()
    {
        StartCore();

        Tobrin.SetInt(BucketGameplay.PLAYER_LEVEL, 3);
        Tobrin.SetFloat(BucketGameplay.PLAYER_XP, 12.5f);
        Tobrin.SetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, -5);
        // The last argument separates entries under one key. STAMINA is set to true here, while
        // the same key read without it further down still gives its default, false.
        Tobrin.SetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, true, ProjectUpgrades.STAMINA);
        Tobrin.SetString(BucketDevice.VENDOR_ID, "v-1");
        Tobrin.SetList(BucketGameplaySubmodule.UPGRADE_UNAFFORD_COUNT, new List<string> { "x" }, "list");
        Tobrin.SetDictionary(BucketGameplaySubmodule.UPGRADE_UNAFFORD_COUNT, new Dictionary<string, int> { ["k"] = 2 }, "map");

        Assert.Equal(3, Tobrin.GetInt(BucketGameplay.PLAYER_LEVEL, 1));
        Assert.Equal(12.5f, Tobrin.GetFloat(BucketGameplay.PLAYER_XP, 0f));
        Assert.Equal(-5, Tobrin.GetLong(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, 0));
        // A number can be read back as text: the long -5 comes out as "-5".
        Assert.Equal("-5", Tobrin.GetString(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, null));
        Assert.True(Tobrin.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, false, ProjectUpgrades.STAMINA));
        Assert.False(Tobrin.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, false));
        Assert.Equal("v-1", Tobrin.GetString(BucketDevice.VENDOR_ID, null));
        Assert.Equal(["x"], Tobrin.GetList<string>(BucketGameplaySubmodule.UPGRADE_UNAFFORD_COUNT, "list"));
        Assert.Equal(2, Tobrin.GetDictionary<string, int>(BucketGameplaySubmodule.UPGRADE_UNAFFORD_COUNT, "map")["k"]);
        // The setters have changed only the manager so far, so the store has no gameplay bucket
        // until Save is called.
        Assert.False(m_scope.Store.HasKey(BucketGameplay.BUCKET_KEY));

        Tobrin.Save();
        // Reads the stored bucket directly instead of asking the manager, so a value that was
        // merely held in memory would not pass.
        Assert.Equal(3, m_scope.ReadBucketElsewhere(BucketGameplay.BUCKET_KEY)["PLAYER_LEVEL"].GetInt32());

        // Deleting takes effect without another Save: the read gives the default 1, not the 3 that
        // was saved.
        Umbrella.Instance.Core!.DeleteKey(BucketGameplay.PLAYER_LEVEL);
        Assert.Equal(1, Tobrin.GetInt(BucketGameplay.PLAYER_LEVEL, 1));
    }

    [Fact]
    public void Increment_counts_from_zero_and_stops_at_the_top_of_the_32_bit_range()
    {
        StartCore();

        // A key with no value counts from 0, so the default step gives 1 and a step of 5 then
        // gives 6. The new value is both returned and stored.
        Assert.Equal(1, Tobrin.IncrementAndSetInt(BucketGameplay.PLAYER_LOOP));
        Assert.Equal(6, Tobrin.IncrementAndSetInt(BucketGameplay.PLAYER_LOOP, increment: 5));
        Assert.Equal(6, Tobrin.GetInt(BucketGameplay.PLAYER_LOOP, 0, ""));

        // One step above int.MaxValue would wrap to a negative number in unchecked arithmetic. The
        // increment has to hold at the maximum, in its result and in the stored value alike.
        Tobrin.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, int.MaxValue, ProjectUpgrades.STRENGTH);
        Assert.Equal(int.MaxValue, Tobrin.IncrementAndSetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, ProjectUpgrades.STRENGTH));
        Assert.Equal(int.MaxValue, Tobrin.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, 0, ProjectUpgrades.STRENGTH));
    }

    [Fact]
    public void Without_a_save_data_manager_reads_give_their_defaults_and_writes_do_nothing()
    {
        // Core access is still created when save data, stats and device settings are all null, so
        // callers can use it without checking for each service.
        Umbrella.Instance.InitialiseCoreUmbrella(null, null, null, new LocalPushNotification(), new CoreUI(), new NetworkSettingsManager());
        Umbrella.CoreAccess core = Umbrella.Instance.Core!;

        // The write is dropped without an error, which is why the read below gives its default 2
        // and not 5.
        core.SetInt(BucketGameplay.PLAYER_LEVEL, 5);
        core.SaveBucketData();
        Assert.Equal(2, core.GetInt(BucketGameplay.PLAYER_LEVEL, 2));
        Assert.Equal(9L, core.GetLong("x", 9));
        Assert.Equal("d", core.GetString("x", "d"));
        Assert.True(core.GetBool("x", true));
        Assert.Equal(1.5f, core.GetFloat("x", 1.5f));
        Assert.Empty(core.GetList<int>("x"));
        Assert.Empty(core.GetDictionary<string, int>("x"));
        Assert.Null(core.GetUseStats());
        Assert.Null(core.DeviceGetLanguageCode());
        Assert.Null(core.DeviceGetRegion());
    }

    [Fact]
    public void Type_faults_of_the_save_data_pass_through_the_facade()
    {
        StartCore();
        Tobrin.SetString(BucketGameplay.PLAYER_LEVEL, "three");

        // The stored text is not converted or replaced by the default: reading it as an int
        // throws. An undeclared key is refused on writing too, with a different exception.
        Assert.Throws<InvalidCastException>(() => Tobrin.GetInt(BucketGameplay.PLAYER_LEVEL, 1));
        Assert.Throws<KeyNotFoundException>(() => Tobrin.SetInt("nobody", 1));
    }

    [Fact]
    public void Device_settings_answer_the_current_culture_s_language_and_region()
    {
        // The current culture outlives the test method, so it is kept here and put back in the
        // finally block even when an assertion fails.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            StartCore(device: new DeviceSettingsManager());
            (string Culture, string Language, string Region)[] cases =
            [
                ("en-GB", "en_GB", "GB"),
                ("pt-BR", "pt_BR", "BR"),
                ("fr", "fr", ""),
                ("", "en_GB", ""),
            ];
            foreach (var (culture, language, region) in cases)
            {
                // The answers follow the culture at the time of the call, with no new start-up
                // between cases. The hyphen becomes an underscore, as in en_GB, and a culture
                // without a region, such as fr, gives the bare language and an empty region.
                System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
                Assert.Equal(language, Umbrella.Instance.Core!.DeviceGetLanguageCode());
                Assert.Equal(region, Umbrella.Instance.Core!.DeviceGetRegion());
            }
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Play_is_allowed_even_while_the_engine_reports_no_internet()
    {
        // The host must come before StartCore, because creating a host resets the facade and would
        // drop the core access.
        using var host = new HeadlessHost(new HeadlessHostOptions { InternetReachability = Platform.NetworkReachability.NotReachable });
        StartCore();

        Assert.True(Tobrin.IsInAirplaneMode());
        Assert.True(Tobrin.CheckCanPlay());
        // The pop-up call here and the notification call below have no result to check; they pass
        // by not throwing when there is no canvas.
        Tobrin.ShowPopUpInfo(null, "body");
        Assert.Null(Umbrella.Instance.Core!.GetCanvas());
        Umbrella.Instance.Core!.CreateLocalPushNotification(1000, "t", "b", "k");

        // Reachability is read at each call, so changing it on the running host is enough to flip
        // the answer.
        host.World.App.InternetReachability = Platform.NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.False(Tobrin.IsInAirplaneMode());
    }

    [Fact]
    public void Each_new_host_starts_with_a_facade_before_start_up()
    {
        StartCore();
        Assert.NotNull(Umbrella.Instance.Core);

        // Creating the host is what clears the core access; nothing else happens between the two
        // assertions.
        using var host = new HeadlessHost();

        Assert.Null(Umbrella.Instance.Core);
    }
}
