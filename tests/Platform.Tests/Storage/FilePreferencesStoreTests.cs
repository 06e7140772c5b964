using Platform.Diagnostics;
using Platform.Storage;
using Platform.Tests.FlushChild;

namespace Platform.Tests.Storage;

public sealed class FilePreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log;

    public FilePreferencesStoreTests()
    {
        _log = new LogCapture(_folder.Path);
    }

    private string MainPath => _folder.File(FilePreferencesStore.FileName);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Every_kind_comes_back_exactly_and_deletions_last()
    {
        float[] floats =
        [
            0.1f, -0f, float.Epsilon, float.MaxValue, float.NegativeInfinity,
            BitConverter.Int32BitsToSingle(0x7FC01234), // a NaN with a payload
        ];
        int[] integers = [int.MinValue, -1, 0, int.MaxValue];
        string[] texts = ["", "plain", "ключ 🪢 مرحبا", "line\nbreak \"quoted\" \\ <tag> &", "nul\0inside"];

        var store = new FilePreferencesStore(_folder.Path);
        for (int i = 0; i < floats.Length; i++)
        {
            store.SetFloat("float " + i, floats[i]);
        }

        for (int i = 0; i < integers.Length; i++)
        {
            store.SetInt("int " + i, integers[i]);
        }

        for (int i = 0; i < texts.Length; i++)
        {
            store.SetString(texts[i], texts[i]);
        }

        store.SetString("gone", "soon");
        store.Flush();
        store.DeleteKey("gone");
        store.Flush();

        var loaded = new FilePreferencesStore(_folder.Path);
        Assert.Equal(PreferencesOrigin.File, loaded.Origin);
        Assert.Equal(floats.Length + integers.Length + texts.Length, loaded.Count);
        for (int i = 0; i < floats.Length; i++)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(loaded.GetFloat("float " + i)));
        }

        for (int i = 0; i < integers.Length; i++)
        {
            Assert.Equal(integers[i], loaded.GetInt("int " + i, 12345));
        }

        for (int i = 0; i < texts.Length; i++)
        {
            Assert.Equal(texts[i], loaded.GetString(texts[i], "missing"));
        }

        // Kinds survive too: an integer is not read back as a float.
        Assert.Equal(7f, loaded.GetFloat("int 1", 7f));
        Assert.False(loaded.HasKey("gone"));

        loaded.DeleteAll();
        loaded.Flush();
        Assert.Equal(0, new FilePreferencesStore(_folder.Path).Count);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Flush_writes_only_after_a_change()
    {
        var store = new FilePreferencesStore(_folder.Path);
        store.Flush();
        Assert.False(File.Exists(MainPath));

        store.SetInt("coins", 10);
        store.Flush();
        File.Delete(MainPath);
        store.Flush();
        Assert.False(File.Exists(MainPath));

        store.DeleteKey("not there");
        store.Flush();
        Assert.False(File.Exists(MainPath));

        store.SetInt("coins", 10);
        store.Flush();
        Assert.True(File.Exists(MainPath));
    }

    [Fact]
    public void The_previous_good_copy_loads_silently_when_the_file_is_missing()
    {
        WriteAThenB();
        File.Delete(MainPath);

        var store = new FilePreferencesStore(_folder.Path);

        Assert.Equal(PreferencesOrigin.Backup, store.Origin);
        Assert.Equal('A', EntrySets.Identify(store));
        Assert.Empty(_log.Lines);
    }

    public enum Damage
    {
        Truncated,
        BitFlipped,
        ZeroFilled,
    }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.BitFlipped)]
    [InlineData(Damage.ZeroFilled)]
    public void A_damaged_file_is_set_aside_and_the_previous_good_copy_loads(Damage damage)
    {
        var random = new Random(1000 + (int)damage);
        for (int round = 0; round < 20; round++)
        {
            foreach (string old in Directory.GetFiles(_folder.Path))
            {
                File.Delete(old);
            }

            _log.Clear();
            WriteAThenB();
            byte[] damaged = Spoil(File.ReadAllBytes(MainPath), damage, random);
            File.WriteAllBytes(MainPath, damaged);

            var store = new FilePreferencesStore(_folder.Path);

            Assert.Equal(PreferencesOrigin.Backup, store.Origin);
            Assert.Equal('A', EntrySets.Identify(store));
            var line = Assert.Single(_log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("'" + MainPath + "' is damaged", line.Message, StringComparison.Ordinal);
            string aside = Assert.Single(_folder.Files(FilePreferencesStore.FileName + ".damaged-*"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.False(File.Exists(MainPath));
        }
    }

    [Fact]
    public void An_unreadable_file_is_set_aside_and_the_previous_good_copy_kept()
    {
        WriteAThenB();

        // Too long to read into memory; sparse, so it costs no disk.
        using (var huge = File.OpenWrite(MainPath))
        {
            huge.SetLength(3L << 30);
        }

        var store = new FilePreferencesStore(_folder.Path);
        Assert.Equal(PreferencesOrigin.Backup, store.Origin);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("'" + MainPath + "' cannot be read", line.Message, StringComparison.Ordinal);
        Assert.Single(_folder.Files(FilePreferencesStore.FileName + ".damaged-*"));

        EntrySets.Fill(store, 'B');
        store.Flush();
        File.Delete(MainPath);
        Assert.Equal('A', EntrySets.Identify(new FilePreferencesStore(_folder.Path)));
    }

    [Fact]
    public void With_both_copies_damaged_the_store_starts_empty_and_keeps_every_damaged_copy()
    {
        string backupPath = MainPath + ".bak";
        for (int round = 0; round < 2; round++)
        {
            WriteAThenB();
            File.WriteAllBytes(MainPath, new byte[100]);
            File.WriteAllText(backupPath, "round " + round);
            _log.Clear();

            var store = new FilePreferencesStore(_folder.Path);

            Assert.Equal(PreferencesOrigin.Defaults, store.Origin);
            Assert.Equal(0, store.Count);
            Assert.Equal(2, _log.Lines.Count);
            Assert.Contains("'" + MainPath + "' is damaged", _log.Lines[0].Message, StringComparison.Ordinal);
            Assert.Contains("'" + backupPath + "' is damaged", _log.Lines[1].Message, StringComparison.Ordinal);
        }

        // Both rounds fall within the same second, so the second round's copies need names of their own.
        Assert.Equal(2, _folder.Files(FilePreferencesStore.FileName + ".damaged-*").Length);
        string[] backups = _folder.Files(FilePreferencesStore.FileName + ".bak.damaged-*");
        Assert.Equal(2, backups.Length);
        Array.Sort(backups, StringComparer.Ordinal);
        Assert.Equal(["round 0", "round 1"], [File.ReadAllText(backups[0]), File.ReadAllText(backups[1])]);
    }

    public enum Failure
    {
        WriteThrows,
        TempPathIsAFolder,
        BackupPathIsAFolder,
    }

    [Theory]
    [InlineData(Failure.WriteThrows)]
    [InlineData(Failure.TempPathIsAFolder)]
    [InlineData(Failure.BackupPathIsAFolder)]
    public void A_failed_flush_leaves_the_old_file_whole_and_is_retried(Failure failure)
    {
        var store = new FilePreferencesStore(_folder.Path);
        EntrySets.Fill(store, 'A');
        store.Flush();
        byte[] before = File.ReadAllBytes(MainPath);
        string backupPath = MainPath + ".bak";

        switch (failure)
        {
            case Failure.WriteThrows:
                store.AfterTempWritten = _ => throw new IOException("No space left on device.");
                break;
            case Failure.TempPathIsAFolder:
                Directory.CreateDirectory(store.TempPath);
                break;
            default:
                Directory.CreateDirectory(backupPath);
                break;
        }

        EntrySets.Fill(store, 'B');
        store.Flush();

        Assert.Equal(before, File.ReadAllBytes(MainPath));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Preferences not saved to '" + MainPath + "', the previous file is unchanged: ", line.Message, StringComparison.Ordinal);
        if (failure != Failure.TempPathIsAFolder)
        {
            Assert.False(File.Exists(store.TempPath));
        }

        store.AfterTempWritten = null;
        if (Directory.Exists(store.TempPath))
        {
            Directory.Delete(store.TempPath);
        }

        if (Directory.Exists(backupPath))
        {
            Directory.Delete(backupPath);
        }

        store.Flush();
        Assert.Equal('B', EntrySets.Identify(new FilePreferencesStore(_folder.Path)));
        Assert.Single(_log.Lines);
    }

    private void WriteAThenB()
    {
        var store = new FilePreferencesStore(_folder.Path);
        EntrySets.Fill(store, 'A');
        store.Flush();
        EntrySets.Fill(store, 'B');
        store.Flush();
    }

    private static byte[] Spoil(byte[] good, Damage damage, Random random)
    {
        switch (damage)
        {
            case Damage.Truncated:
                return good[..random.Next(good.Length)];
            case Damage.BitFlipped:
                byte[] flipped = (byte[])good.Clone();

                // Every other round hits the header line, which is short next to the body.
                int at = random.Next(2) == 0 ? random.Next(good.AsSpan().IndexOf((byte)'\n') + 1) : random.Next(good.Length);
                flipped[at] ^= (byte)(1 << random.Next(8));
                return flipped;
            default:
                return new byte[good.Length];
        }
    }
}
