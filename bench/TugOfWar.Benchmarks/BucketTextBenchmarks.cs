/*
 * Measures encoding and decoding of one table, each by two routes that end in or start from
 * compressed text. Setup builds the table that Bucket names and runs both encoders once, so each
 * decode benchmark has text written by its own route. The encode benchmarks read the same table
 * and leave the fields alone. The categories pair each of our methods with the System.Text.Json
 * baseline for the same direction.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using TBCore.SaveData;
using TBCore.Utils;

namespace TugOfWar.Benchmarks;

/// <summary>
/// A bucket's stored text, both ways: our codec and packing beside System.Text.Json with the same gzip and
/// Base64 on the same table.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BucketTextBenchmarks
{
    private Dictionary<string, object?> _table = new();
    private string _ours = "";
    private string _theirs = "";

    /// <summary>
    /// Setup runs anew for each of these names; it compares only with UseStats, and any other name
    /// gets the table of 200 entries.
    /// </summary>
    [Params("UseStats", "Entries200")]
    public string Bucket { get; set; } = "UseStats";

    [GlobalSetup]
    public void Setup()
    {
        _table = Bucket == "UseStats" ? UseStatsTable() : EntriesTable(200);
        // Both encoders read _table, so it has to be filled before these two calls.
        _ours = EncodeAndCompress();
        _theirs = SystemTextJsonEncodeAndCompress();
    }

    /// <summary>What the use statistics hold after a few weeks of play.</summary>
    private static Dictionary<string, object?> UseStatsTable() => new()
    {
        [BucketUseStats.SESSION_COUNT] = 184,
        [BucketUseStats.BOOT_COUNT] = 57,
        [BucketUseStats.INSTALL_TIME] = "1764547200000",
        [BucketUseStats.SESSION_COUNT_THIS_VERSION] = 12,
        [BucketUseStats.BOOT_COUNT_THIS_VERSION] = 4,
        [BucketUseStats.SESSION_FINISHED_TIME_STAMP] = "1766486123456",
        [BucketUseStats.ACCUMULATIVE_SESSION_TIME] = "48213377",
        [BucketUseStats.TOTAL_NUMBER_OF_PLAYS] = 391,
        [BucketUseStats.INTERSTITIALS_WATCHED] = 0,
        [BucketUseStats.CURRENT_INSTALL_VERSION] = "0.0.1.0",
        [BucketUseStats.ORIGINAL_INSTALL_VERSION] = "0.0.0.7",
    };

    /// <summary>Upgrade levels, flags, experience and time stamps under sub-keyed value keys.</summary>
    private static Dictionary<string, object?> EntriesTable(int count)
    {
        var table = new Dictionary<string, object?>();
        for (int i = 0; i < count; i++)
        {
            // Key and value are chosen by the same remainder, and the index at the end keeps keys
            // unique: i = 4 stores 28 under upgrade_manager_upgradeopponent_4. The value arms
            // share no common type, so each is boxed as it is: int, float or string.
            table[(i % 4) switch
            {
                0 => "upgrade_manager_upgrade",
                1 => "upgrade_purchased",
                2 => "PLAYER_XP",
                _ => "while_away_time_stamp",
            } + "opponent_" + i] = (i % 4) switch
            {
                0 => i * 7,
                1 => i % 2,
                2 => i * 1.37f,
                _ => (1766486123456L + i * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
        }

        return table;
    }

    [Benchmark(Baseline = true, Description = "System.Text.Json + gzip")]
    [BenchmarkCategory("Encode")]
    public string SystemTextJsonEncodeAndCompress()
    {
        byte[] json = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(_table);
        using var packed = new MemoryStream();
        // The gzip stream writes its last block and trailer when disposed, so this scope must end
        // before packed is read; leaveOpen keeps packed usable after that.
        using (var gzip = new GZipStream(packed, CompressionMode.Compress, leaveOpen: true))
        {
            gzip.Write(json);
        }

        // GetBuffer hands over the backing array without a copy, but it can be longer than the
        // data, hence the explicit length.
        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    [Benchmark(Description = "JsonSerializer + Compression")]
    [BenchmarkCategory("Encode")]
    public string EncodeAndCompress() => Compression.CompressStringGZip(JsonSerializer.JsonEncode(_table)!);

    [Benchmark(Baseline = true, Description = "System.Text.Json + gzip")]
    [BenchmarkCategory("Decode")]
    public object? SystemTextJsonDecompressAndDecode()
    {
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(_theirs)), CompressionMode.Decompress);
        // With object as the value type, System.Text.Json leaves the values as JsonElement and
        // does not turn them back into int or string.
        return System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, object?>>(gzip);
    }

    [Benchmark(Description = "JsonSerializer + Compression")]
    [BenchmarkCategory("Decode")]
    public object? DecompressAndDecode() => JsonSerializer.JsonDecode(Compression.DecompressStringGZip(_ours));
}
