using System.IO.Compression;
using System.Text;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;
using TBCore;
using TBCore.SaveData;
using TBCore.Utils;

namespace TugOfWar.Tests.SaveData;

/// <summary>A fresh preferences store (in a world of its own), facade and clock for one test, with the log lines it wrote.</summary>
public sealed class SaveDataScope : IDisposable
{
    private readonly CapturingLogSink m_log = new();
    private readonly HeadlessHost m_host;

    public SaveDataScope()
    {
        Store = new MemoryPreferencesStore();
        m_host = new HeadlessHost(new HeadlessHostOptions { Preferences = Store });
        Umbrella.ResetForTests();
        TimeUtils.SetClockForTests(null);
        Log.AddSink(m_log);
    }

    public MemoryPreferencesStore Store { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> LogLines => m_log.Lines;

    /// <summary>A manager over this scope's store with the framework's and the game's buckets, loaded.</summary>
    public static SaveDataManager NewManager(bool withGameBuckets = true)
    {
        var manager = new SaveDataManager();
        manager.Initialise(withGameBuckets ? new ProjectSaveDataInterface() : null);
        return manager;
    }

    /// <summary>Reads a stored bucket's table the way another program would: plain JSON, gunzip, Base64.</summary>
    public Dictionary<string, System.Text.Json.JsonElement> ReadBucketElsewhere(string bucketKey)
    {
        using var envelope = System.Text.Json.JsonDocument.Parse(Store.GetString(bucketKey));
        Assert.Equal("0.0.1.0", envelope.RootElement.GetProperty("version").GetString());
        Assert.True(envelope.RootElement.GetProperty("compressed").GetBoolean());
        byte[] packed = Convert.FromBase64String(envelope.RootElement.GetProperty("data").GetString()!);
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, System.Text.Json.JsonElement>>(reader.ReadToEnd())!;
    }

    /// <summary>Stores a bucket packed the way another program would.</summary>
    public void WriteBucketElsewhere(string bucketKey, object table)
    {
        byte[] json = Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(table));
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(json);
        }

        var envelope = new Dictionary<string, object> { ["data"] = Convert.ToBase64String(packed.ToArray()), ["compressed"] = true };
        Store.SetString(bucketKey, System.Text.Json.JsonSerializer.Serialize(envelope));
    }

    public void Dispose()
    {
        Log.RemoveSink(m_log);
        TimeUtils.SetClockForTests(null);
        Umbrella.ResetForTests();
        m_host.Dispose();
    }
}
