using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;
using Platform.Storage;
using TBCore;

namespace TugOfWar.Benchmarks;

/// <summary>
/// The real start-up scene in the headless host: one frame while the player taps five times a second, the
/// start-up to the first frame, and a save of every bucket to the preferences file after a session.
/// </summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    private const float FRAME = 1f / 60f;

    private HeadlessHost? m_host;
    private TapBot? m_bot;
    private string m_folder = "";

    private static HeadlessHost StartGame(IPreferencesStore? store = null, string? folder = null)
    {
        var host = new HeadlessHost(GameIdentity.Headless with { Preferences = store, DataFolder = folder });
        GameContent.RegisterAll();
        host.LoadScene(GameScene.NAME);
        return host;
    }

    [GlobalSetup(Targets = [nameof(FramePullsOnly)])]
    public void SetupPulls()
    {
        m_host = StartGame();
        m_bot = new TapBot(m_host, 5f, UpgradeStrategy.Cheapest, buys: false);
        m_bot.Play(5f, FRAME);
        // Only the pulls: no coin rewards, no exhaustion, an opponent that never falls.
        var input = EngineObject.FindObjectOfType<PlayerInput>()!;
        input.COIN_TAP_MIN = input.COIN_TAP_MAX = int.MaxValue - 1;
        input.AWWARD_TIME_INCACTIVE = int.MaxValue;
        var opponent = EngineObject.FindObjectOfType<TugSystem>()!.m_opponent!;
        opponent.m_maxHealth = opponent.m_currentHealth = 1e9f;
        EngineObject.FindObjectOfType<Player>()!.m_stanimaCostPerTug = 0f;
        m_bot.Play(20f, FRAME);
    }

    [GlobalSetup(Targets = [nameof(FrameWholePlay)])]
    public void SetupWholePlay()
    {
        m_host = StartGame();
        m_bot = new TapBot(m_host, 5f, UpgradeStrategy.Cheapest, buys: true);
        m_bot.Play(30f, FRAME);
    }

    /// <summary>A frame while the player taps: pulls, stamina, rope, characters, UI; no reward or fall.</summary>
    [Benchmark(Description = "Frame, tapping (pulls)")]
    public void FramePullsOnly() => m_bot!.Step(FRAME);

    /// <summary>A frame of real play: coin rewards, falls, new opponents and purchases come up as they do.</summary>
    [Benchmark(Description = "Frame, tapping (whole play)")]
    public void FrameWholePlay() => m_bot!.Step(FRAME);

    [GlobalSetup(Target = nameof(StartUp))]
    public void SetupStartUp()
    {
        m_folder = Path.Combine(Path.GetTempPath(), "tugofwar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_folder);
    }

    /// <summary>From an empty engine to the first frame of the real scene, on a first start.</summary>
    [Benchmark(Description = "Start-up to first frame")]
    public void StartUp()
    {
        var host = StartGame(new MemoryPreferencesStore(), m_folder);
        host.Step(FRAME);
    }

    [GlobalSetup(Target = nameof(StartUpOnAHostileSave))]
    public void SetupHostileSave()
    {
        // Every bucket a gzip bomb of just under 16 MB, one of them 300,000 tiny values: what a start once took
        // gigabytes and seconds to read. Made here, never kept: the folder goes in the cleanup.
        m_folder = Path.Combine(Path.GetTempPath(), "tugofwar-bench-" + Guid.NewGuid().ToString("N"));
        var store = new FilePreferencesStore(m_folder);
        string bomb = Envelope("{\"filler\":\"" + new string('a', (16 << 20) - 64) + "\"}");
        foreach (string key in (string[])["BUCKET_DEVICE", "BUCKET_USE_STATS", "Audio", "BUCKET_HAPTIC_MANAGER", "BUCKET_GAMEPLAY"])
        {
            store.SetString(key, bomb);
        }

        var many = new System.Text.StringBuilder("{");
        for (int i = 0; i < 300_000; i++)
        {
            many.Append("\"k").Append(i).Append("\":0,");
        }

        store.SetString("BUCKET_GAMEPLAYSUBMODULE", Envelope(many.Append('}').ToString()));
        store.Flush();
    }

    /// <summary>
    /// Start-up to the first frame on that save: the store's load and every bucket's within the save's one
    /// budget. Compare with the first start above; the allocated column bounds the memory it takes.
    /// </summary>
    [Benchmark(Description = "Start-up to first frame, hostile save")]
    public void StartUpOnAHostileSave()
    {
        var host = StartGame(new FilePreferencesStore(m_folder), m_folder);
        host.Step(FRAME);
    }

    private static string Envelope(string json)
    {
        using var packed = new MemoryStream();
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(System.Text.Encoding.UTF8.GetBytes(json));
        }

        return "{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"" + Convert.ToBase64String(packed.ToArray()) + "\"}";
    }

    [GlobalSetup(Target = nameof(SaveAllBuckets))]
    public void SetupSave()
    {
        m_folder = Path.Combine(Path.GetTempPath(), "tugofwar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_folder);
        m_host = StartGame(new FilePreferencesStore(m_folder), m_folder);
        // A typical session: ten minutes of tapping with purchases.
        m_bot = new TapBot(m_host, 5f, UpgradeStrategy.Balanced);
        m_bot.Play(600f, 0.1f);
    }

    /// <summary>Every bucket changed, then one save: re-encoding all of them and the atomic file write.</summary>
    [Benchmark(Description = "Save of all buckets")]
    public void SaveAllBuckets()
    {
        var buckets = Bootstrap.Instance!.SaveDataManager!.Buckets;
        for (int i = 0; i < buckets.Count; i++)
        {
            var data = buckets[i].GetData();
            foreach (var entry in data)
            {
                buckets[i].SetValue(entry.Key, entry.Value);
                break;
            }
        }

        Tobrin.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        if (m_folder.Length > 0 && Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }
}
