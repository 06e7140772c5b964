/*
 * Checks which bucket owns a given saved key, and what a manager returns while nothing has been
 * saved. One test hands the scene's save data component to a manager and looks buckets up by
 * bucket key and by value key; the other reads values with and without a given default. xUnit
 * makes a new instance for each test, so each runs in its own scope, disposed afterwards.
 */
using Platform.Hosting;
using TBCore.SaveData;

namespace TugOfWar.Tests.SaveData;

public sealed class GameBucketsTests : IDisposable
{
    private readonly SaveDataScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    [Fact]
    public void The_scene_s_save_data_interface_adds_the_game_s_buckets_with_their_keys()
    {
        using var host = new HeadlessHost();
        var holder = new Platform.SceneObject("SaveDataInterface");
        var saveDataInterface = holder.AddComponent<ProjectSaveDataInterface>();

        var manager = new SaveDataManager();
        manager.Initialise(saveDataInterface);

        BucketBase kit = manager.GetBucketForBucketKey("BUCKET_GAMEPLAYSUBMODULE")!;
        BucketBase gameplay = manager.GetBucketForBucketKey("BUCKET_GAMEPLAY")!;
        BucketBase options = manager.GetBucketForBucketKey("BUCKET_PLAY_OPTIONS")!;
        // The first four buckets are passed over; exactly these three must follow, in this order.
        Assert.Equal([kit, gameplay, options], manager.Buckets.Skip(4));
        foreach (string key in new[] { "simple_bank_money", "progress_manager_level", "upgrade_manager_upgrade", "while_away_time_stamp", "upgrade_purchased", "upgrade_unafford_cost" })
        {
            Assert.Same(kit, manager.GetBucketForKey(key));
        }

        foreach (string key in new[] { "PLAYER_LEVEL", "PLAYER_XP", "PLAYER_LOOP" })
        {
            Assert.Same(gameplay, manager.GetBucketForKey(key));
        }

        foreach (string key in new[] { "HOLD_TO_PULL", "REDUCED_MOTION", "TEXT_SIZE" })
        {
            Assert.Same(options, manager.GetBucketForKey(key));
        }
    }

    [Fact]
    public void A_first_start_reads_every_game_value_as_its_default()
    {
        var manager = SaveDataScope.NewManager();

        // The next line reads the same key with no default and gets 0, so the 1 here comes from
        // the argument and reading does not store it.
        Assert.Equal(1, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null, 1));
        Assert.Equal(0, manager.GetInt(BucketGameplay.PLAYER_LEVEL, null));
        Assert.Equal(0f, manager.GetFloat(BucketGameplay.PLAYER_XP, null));
        Assert.Equal(0, manager.GetInt(BucketGameplay.PLAYER_LOOP, null));
        Assert.Equal(0, manager.GetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, ProjectUpgrades.OFFLINE_EARNINGS));
    }
}
