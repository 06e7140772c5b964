using Platform.Diagnostics;
using Platform.Storage;
using TBCore;
using TBCore.SaveData;
using TBCore.Utils;
using TBGameplay;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.SaveData;

/// <summary>
/// A save written by the game before its settings had more than two switches (the fixture: a first opponent
/// beaten, one stamina and one strength bought, 87 coins left) loads as it did: every value it held reads the
/// same and stays the same, and each newer setting and count starts at its default.
/// </summary>
public sealed class OlderSaveTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "tugofwar-older-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink m_log = new();

    public OlderSaveTests()
    {
        Directory.CreateDirectory(m_folder);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "SaveData", "Fixtures", "preferences-before-settings.dat"), Path.Combine(m_folder, FilePreferencesStore.FileName));
        Log.AddSink(m_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(m_log);
        Directory.Delete(m_folder, recursive: true);
    }

    private static Dictionary<string, object?> Table(IPreferencesStore store, BucketBase bucket)
    {
        Assert.Null(bucket.TryDecodeStored(store.GetString(bucket.GetBucketKey()), new SaveDataBudget(), out var table, out _, out _));
        return table!;
    }

    [Fact]
    public void The_older_save_reads_as_it_did_and_keeps_its_values_when_written_again()
    {
        var old = new FilePreferencesStore(m_folder);
        var oldKit = Table(old, new BucketGameplaySubmodule());
        var oldGame = Table(old, new BucketGameplay());

        using (var game = new GameFixture(new FilePreferencesStore(m_folder)))
        {
            game.Frames(2);
            Assert.Equal(87L, SimpleBank.Instance!.Money);
            Assert.Equal(1, GameProgressManager.Level);
            Assert.Equal((1, 1, 0), (UpgradeManager.Instance!.GetLevel(ProjectUpgrades.STAMINA), UpgradeManager.Instance.GetLevel(ProjectUpgrades.STRENGTH), UpgradeManager.Instance.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS)));
            var options = PlayOptions.Instance!;
            Assert.Equal((false, false, 100), (options.HoldToPull, options.ReducedMotion, options.TextSize));
            var audio = Umbrella.Instance.Audio!;
            Assert.Equal((true, true, 1f, 1f), (audio.MusicEnabled, audio.SFXEnabled, audio.MusicVolume, audio.SFXVolume));
            var statistics = EngineObject.FindObjectOfType<PlayStatistics>()!;
            Assert.Equal((0L, 0L, 1L), (statistics.Taps, statistics.OpponentsBeaten, statistics.Sessions));
            game.Host.Shutdown();
        }

        Assert.DoesNotContain(m_log.Lines, line => line.Level >= LogLevel.Warning);
        var again = new FilePreferencesStore(m_folder);
        var kit = Table(again, new BucketGameplaySubmodule());
        var game2 = Table(again, new BucketGameplay());
        // Every quit stamps the time it left; nothing else the save held changes.
        foreach (var (key, value) in oldKit)
        {
            if (key == BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP)
            {
                continue;
            }

            Assert.Equal(JsonSerializer.JsonEncode(value), JsonSerializer.JsonEncode(kit[key]));
        }

        foreach (var (key, value) in oldGame)
        {
            Assert.Equal(JsonSerializer.JsonEncode(value), JsonSerializer.JsonEncode(game2[key]));
        }
    }
}
