/*
 * Checks that the preferences store keeps progress through damage, read errors, failed writes and
 * files at their size limits. Most tests prepare the main file and its ".bak" copy in a temporary
 * folder, open a FilePreferencesStore on it, and compare where the entries came from (Origin),
 * what was logged and which files are left. WriteAThenB is the usual start: set B in the main file
 * and set A in the backup, so Identify tells which copy was loaded. Faults come in through a
 * replaced read function or through the store's AfterTempWritten and BetweenSteps hooks.
 */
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
        // The log capture was set up on the folder's path, so it is closed before the folder goes.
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
            // Each text serves as key and as value, so the empty string, the line break and the
            // NUL are tried in both places.
            store.SetString(texts[i], texts[i]);
        }

        store.SetString("gone", "soon");
        // Saved once with the entry in it, so that the deletion has to remove something already on
        // disk.
        store.Flush();
        store.DeleteKey("gone");
        store.Flush();

        var loaded = new FilePreferencesStore(_folder.Path);
        Assert.Equal(PreferencesOrigin.File, loaded.Origin);
        // Six floats, four integers and five texts make 15; the deleted entry must not be counted.
        Assert.Equal(floats.Length + integers.Length + texts.Length, loaded.Count);
        for (int i = 0; i < floats.Length; i++)
        {
            // Compared as bits because -0 equals 0 as a float, and a check by value would not
            // notice a lost sign or NaN payload.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(loaded.GetFloat("float " + i)));
        }

        for (int i = 0; i < integers.Length; i++)
        {
            // The default is none of the stored integers, so a missing key cannot pass for a
            // stored value.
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
        // With the file deleted, its absence after the next Flush shows that nothing was written,
        // which an unchanged file could not show so plainly.
        File.Delete(MainPath);
        store.Flush();
        Assert.False(File.Exists(MainPath));

        // Deleting a key that does not exist is not a change.
        store.DeleteKey("not there");
        store.Flush();
        Assert.False(File.Exists(MainPath));

        // The value is the same as before, yet setting it counts as a change and the file comes
        // back.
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
        // A missing file is not damage, so falling back to the backup is not logged.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The ways in which Spoil ruins a file; the numeric value also picks the random seed.
    /// </summary>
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
        // A fixed seed for each kind of damage makes a failing round come out the same on the next
        // run.
        var random = new Random(1000 + (int)damage);
        for (int round = 0; round < 20; round++)
        {
            // Removes the copies set aside in the round before, since the checks below expect
            // exactly one.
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
            // The damaged bytes are kept as they were under the new name, and the main path is
            // left free for the next save.
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.False(File.Exists(MainPath));
        }
    }

    [Fact]
    public void A_file_too_long_to_be_ours_is_damage_set_aside_and_the_previous_good_copy_kept()
    {
        WriteAThenB();

        // Too long to read into memory; sparse, so it costs no disk.
        using (var huge = File.OpenWrite(MainPath))
        {
            // 3 << 30 is 3221225472, the number expected in the message below, and more than a
            // single byte array can hold.
            huge.SetLength(3L << 30);
        }

        var store = new FilePreferencesStore(_folder.Path);
        Assert.Equal(PreferencesOrigin.Backup, store.Origin);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("'" + MainPath + "' is damaged: it is 3221225472 bytes", line.Message, StringComparison.Ordinal);
        Assert.Single(_folder.Files(FilePreferencesStore.FileName + ".damaged-*"));

        // The main file has been set aside, so this save has no good file to turn into a backup.
        // Deleting the new file and finding A shows that the save left the existing backup alone.
        EntrySets.Fill(store, 'B');
        store.Flush();
        File.Delete(MainPath);
        Assert.Equal('A', EntrySets.Identify(new FilePreferencesStore(_folder.Path)));
    }

    /// <summary>
    /// Ways in which reading fails without saying anything about the content of the file being
    /// read.
    /// </summary>
    public enum ReadFault
    {
        FileAlwaysFails,
        BackupFailsAfterADamagedFile,
        FolderInTheWay,
    }

    [Theory]
    [InlineData(ReadFault.FileAlwaysFails)]
    [InlineData(ReadFault.BackupFailsAfterADamagedFile)]
    [InlineData(ReadFault.FolderInTheWay)]
    public void A_read_error_is_not_damage_the_start_ends_naming_the_file_and_nothing_is_renamed_or_written(ReadFault fault)
    {
        WriteAThenB();
        string failing = MainPath;
        Func<string, byte[]>? read = null;
        switch (fault)
        {
            case ReadFault.FileAlwaysFails:
                // Fails on each attempt for the main file alone, so retrying cannot help and the
                // good backup must not be used in its place.
                read = path => path == MainPath ? throw new IOException("Input/output error") : File.ReadAllBytes(path);
                break;
            case ReadFault.BackupFailsAfterADamagedFile:
                // The garbage is real damage and sends the loader on to the backup, whose read
                // then fails. The damaged main file must still be where it was, as nothing may be
                // renamed when the start ends in an error.
                File.WriteAllText(MainPath, "garbage");
                failing = MainPath + ".bak";
                read = path => path == failing ? throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.") : File.ReadAllBytes(path);
                break;
            default:
                // The file is moved out of the way so that a folder can take its name.
                File.Move(MainPath, _folder.File("aside"));
                Directory.CreateDirectory(MainPath);
                break;
        }

        // Taken after the fault is prepared, so any difference later comes from the constructor of
        // the store.
        var before = Snapshot();
        var error = Assert.Throws<PreferencesReadException>(() => new FilePreferencesStore(_folder.Path, read));

        Assert.Equal(failing, error.FilePath);
        Assert.Contains("'" + failing + "'", error.Message, StringComparison.Ordinal);
        Assert.Contains(fault == ReadFault.FolderInTheWay ? "a folder stands where the file should be" : fault == ReadFault.FileAlwaysFails ? "Input/output error" : "is denied", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal(before, Snapshot());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_read_error_that_passes_is_retried_and_the_file_loads()
    {
        WriteAThenB();
        int attempts = 0;
        // The counter rises for reads of the main file only: attempts 1 and 2 throw and attempt 3
        // returns the bytes. A store that gave up sooner would load the backup, A instead of B.
        var store = new FilePreferencesStore(_folder.Path, path =>
            path == MainPath && ++attempts < 3 ? throw new IOException("Input/output error") : File.ReadAllBytes(path));

        Assert.Equal(3, attempts);
        Assert.Equal(PreferencesOrigin.File, store.Origin);
        Assert.Equal('B', EntrySets.Identify(store));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void With_both_copies_damaged_the_store_starts_empty_and_keeps_every_damaged_copy()
    {
        string backupPath = MainPath + ".bak";
        // The second round repeats the damage while the first round's copies are still there, so a
        // name used twice would overwrite one or fail.
        for (int round = 0; round < 2; round++)
        {
            WriteAThenB();
            File.WriteAllBytes(MainPath, new byte[100]);
            // The round number in the text shows later which copy is which.
            File.WriteAllText(backupPath, "round " + round);
            _log.Clear();

            var store = new FilePreferencesStore(_folder.Path);

            Assert.Equal(PreferencesOrigin.Defaults, store.Origin);
            Assert.Equal(0, store.Count);
            // One warning for each copy, the main file's first, because the backup is tried after
            // it.
            Assert.Equal(2, _log.Lines.Count);
            Assert.Contains("'" + MainPath + "' is damaged", _log.Lines[0].Message, StringComparison.Ordinal);
            Assert.Contains("'" + backupPath + "' is damaged", _log.Lines[1].Message, StringComparison.Ordinal);
        }

        // Both rounds fall within the same second, so the second round's copies need names of their own.
        Assert.Equal(2, _folder.Files(FilePreferencesStore.FileName + ".damaged-*").Length);
        string[] backups = _folder.Files(FilePreferencesStore.FileName + ".bak.damaged-*");
        Assert.Equal(2, backups.Length);
        // Puts the copies into the order of their names, in which the one set aside later is
        // expected to come second.
        Array.Sort(backups, StringComparer.Ordinal);
        Assert.Equal(["round 0", "round 1"], [File.ReadAllText(backups[0]), File.ReadAllText(backups[1])]);
    }

    /// <summary>
    /// WriteThrows fails after the temporary file is written; BackupPathIsAFolder puts an obstacle
    /// where the backup has to go.
    /// </summary>
    public enum Failure
    {
        WriteThrows,
        BackupPathIsAFolder,
    }

    [Theory]
    [InlineData(Failure.WriteThrows)]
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
                // The temporary file already exists when this throws, so the save also has to
                // clean it up, which is checked further down.
                store.AfterTempWritten = _ => throw new IOException("No space left on device.");
                break;
            default:
                // The path is still free, since one save has been made and a backup needs an
                // earlier file.
                Directory.CreateDirectory(backupPath);
                break;
        }

        EntrySets.Fill(store, 'B');
        store.Flush();

        Assert.Equal(before, File.ReadAllBytes(MainPath));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Preferences not saved to '" + MainPath + "', the previous file is unchanged: ", line.Message, StringComparison.Ordinal);
        Assert.EndsWith(failure switch
        {
            Failure.WriteThrows => ": No space left on device.",
            _ => ": a folder is in the way at '" + backupPath + "'",
        }, line.Message, StringComparison.Ordinal);
        Assert.NotNull(store.SaveProblem);
        Assert.Empty(TemporaryFiles());

        // Every later save tries again; while it keeps failing the same way it is not said again.
        store.SetInt("more", 1);
        store.Flush();
        store.Flush();
        Assert.Single(_log.Lines);

        store.AfterTempWritten = null;
        // True in the case with the folder in the way; in the other case clearing the hook was
        // enough.
        if (Directory.Exists(backupPath))
        {
            Directory.Delete(backupPath);
        }

        // Nothing is set before this flush: the failed saves left the changes marked as unsaved,
        // and now they get through.
        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.Equal('B', EntrySets.Identify(new FilePreferencesStore(_folder.Path)));
        // The recovery is logged as well, as information, while the count of errors stays at one.
        Assert.Equal(LogLevel.Info, _log.Lines[^1].Level);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_first_save_that_fails_says_nothing_is_saved_yet_rather_than_a_previous_file_is_unchanged()
    {
        var store = new FilePreferencesStore(_folder.Path);
        // Fails the very first save, when there is no earlier file the message could call
        // unchanged.
        store.AfterTempWritten = _ => throw new IOException("No space left on device");
        EntrySets.Fill(store, 'A');
        store.Flush();

        var line = Assert.Single(_log.Lines);
        Assert.Equal("Preferences not saved to '" + MainPath + "', nothing is saved there yet: No space left on device", line.Message);
        Assert.False(File.Exists(MainPath));
    }

    [Fact]
    public void A_good_backup_and_a_whole_file_exist_between_every_step_of_a_flush()
    {
        // Two saves come first, so that both the file and the backup exist before the steps are
        // watched.
        WriteAThenB();
        var store = new FilePreferencesStore(_folder.Path);
        var steps = new List<string>();
        // Called by the store between the steps of Flush, so each call sees the folder as a crash
        // at that point would leave it.
        store.BetweenSteps = step =>
        {
            steps.Add(step);
            foreach (string path in new[] { MainPath, store.BackupPath })
            {
                var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
                Assert.True(File.Exists(path), path + " is missing after '" + step + "'");
                Assert.True(PreferencesFileFormat.TryDecode(File.ReadAllBytes(path), entries, out string problem), path + " after '" + step + "': " + problem);
            }
        };

        for (int round = 0; round < 2; round++)
        {
            EntrySets.Fill(store, round == 0 ? 'A' : 'B');
            store.Flush();
        }

        Assert.Equal(["temporary file written", "new backup made", "backup replaced", "file replaced"], steps[..4]);
        Assert.Equal(8, steps.Count);
        // Round 0 wrote A and round 1 wrote B, so the backup must hold A, the save before the
        // last.
        Assert.Equal('A', EntrySets.Identify(LoadBackupAlone(store)));
        Assert.Empty(TemporaryFiles());
    }

    public enum TooMuch
    {
        OneHugeText,
        TooManyEntries,
    }

    [Theory]
    [InlineData(TooMuch.OneHugeText)]
    [InlineData(TooMuch.TooManyEntries)]
    public void Entries_that_would_make_a_file_too_big_to_read_back_are_a_failed_save_and_the_last_good_file_stays(TooMuch what)
    {
        var store = new FilePreferencesStore(_folder.Path);
        EntrySets.Fill(store, 'A');
        store.Flush();
        byte[] before = File.ReadAllBytes(MainPath);

        if (what == TooMuch.OneHugeText)
        {
            // Each x takes one byte, so the text by itself is a byte over the limit before any key
            // or header is added.
            store.SetString("huge", new string('x', (int)PreferencesFileFormat.MaxFileLength + 1));
        }
        else
        {
            // The loop includes its upper bound, which gives one entry more than allowed, on top
            // of those of set A.
            for (int i = 0; i <= PreferencesFileFormat.MaxEntries; i++)
            {
                store.SetInt("entry " + i, i);
            }
        }

        store.Flush();

        // The limit has to be found before the main file is touched, so its bytes are the same as
        // before.
        Assert.Equal(before, File.ReadAllBytes(MainPath));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("the previous file is unchanged: the entries cannot be written: ", line.Message, StringComparison.Ordinal);
        Assert.Contains("a preferences file may hold", line.Message, StringComparison.Ordinal);
        Assert.NotNull(store.SaveProblem);
        Assert.Empty(TemporaryFiles());
        Assert.Equal('A', EntrySets.Identify(new FilePreferencesStore(_folder.Path)));
    }

    [Fact]
    public void A_file_of_more_entries_than_a_file_may_hold_is_damage_even_with_a_good_checksum()
    {
        var body = new System.Text.StringBuilder("{\"entries\":[");
        // Runs to MaxEntries inclusive: 65537 entries against a limit of 65536.
        for (int i = 0; i <= PreferencesFileFormat.MaxEntries; i++)
        {
            body.Append(i == 0 ? "" : ",").Append("{\"key\":\"k").Append(i).Append("\",\"int\":0}");
        }

        byte[] json = System.Text.Encoding.ASCII.GetBytes(body.Append("]}").ToString());
        // Length and SHA-256 are right for this body, so the count of entries is the one reason
        // left to refuse it.
        string header = "PREFS 1 " + json.Length + " " + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(json)) + "\n";
        byte[] file = [.. System.Text.Encoding.ASCII.GetBytes(header), .. json];
        var entries = new Dictionary<string, PreferenceValue>();

        Assert.False(PreferencesFileFormat.TryDecode(file, entries, out string problem));
        Assert.Equal("its entries cannot be read (it holds more than the 65536 entries a preferences file may hold)", problem);
        // Entries read before the limit was hit must not be left in the caller's dictionary.
        Assert.Empty(entries);
    }

    /// <summary>
    /// Spellings that are valid in the file but that the writer would replace with longer ones.
    /// </summary>
    public enum LooseEscape
    {
        /// <summary>Quotes as \", which the writer writes as \u0022.</summary>
        QuotesWithABackslash,

        /// <summary>Two-byte UTF-8 letters left as they are, which the writer writes as \u00E9.</summary>
        RawUtf8,
    }

    // A save made elsewhere, with a good checksum, whose texts take three times the room written back: it used
    // to load and then fail every save, each session's progress lost.
    [Theory]
    [InlineData(LooseEscape.QuotesWithABackslash)]
    [InlineData(LooseEscape.RawUtf8)]
    public void A_file_whose_entries_would_not_fit_written_back_is_damage_and_saving_goes_on(LooseEscape escape)
    {
        // 6 << 20 is 6291456 bytes, or 3145728 units of two bytes in either spelling. Written
        // back, a unit takes six bytes, which makes 18874368 bytes for the text: the 1887 the
        // warning below is expected to start its number with.
        byte[] body = Body(escape == LooseEscape.RawUtf8 ? "é" : "\\\"", 6 << 20);
        File.WriteAllBytes(MainPath, [.. System.Text.Encoding.ASCII.GetBytes(HeaderFor(body)), .. body]);

        var store = new FilePreferencesStore(_folder.Path);
        store.SetString("BUCKET_GAMEPLAY", "progress of this session");
        store.Flush();

        Assert.Null(store.SaveProblem);
        // There is no backup here, so the store starts from defaults, and the session's new entry
        // can be saved.
        Assert.Equal(PreferencesOrigin.Defaults, store.Origin);
        var warning = Assert.Single(_log.Lines, line => line.Level == LogLevel.Warning);
        Assert.Contains("is damaged: written back, its entries would make a file of 1887", warning.Message, StringComparison.Ordinal);
        Assert.Equal("progress of this session", new FilePreferencesStore(_folder.Path).GetString("BUCKET_GAMEPLAY", "lost"));
    }

    /// <summary>
    /// The two limits a file can reach: its length and its number of entries.
    /// </summary>
    public enum FullFile
    {
        /// <summary>One text nothing reads, filling the file to a few bytes under its limit.</summary>
        Bytes,

        /// <summary>As many entries nothing reads as a file may hold.</summary>
        Entries,
    }

    // A save made elsewhere filled to the limits: every save after it used to fail, each session's progress lost.
    [Theory]
    [InlineData(FullFile.Bytes)]
    [InlineData(FullFile.Entries)]
    public void A_file_filled_to_its_limits_leaves_out_what_nothing_reads_and_the_save_is_written(FullFile fill)
    {
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal)
        {
            ["asked for"] = PreferenceValue.FromText("kept"),
        };
        if (fill == FullFile.Bytes)
        {
            // Leaves 200 bytes for the header, the keys and the other entry: enough for the file
            // to be read, but not for one more entry to be added.
            entries["junk"] = PreferenceValue.FromText(new string('x', (int)PreferencesFileFormat.MaxFileLength - 200));
        }
        else
        {
            // Starts at the count already there, 1, so the total comes to exactly MaxEntries.
            for (int i = entries.Count; i < PreferencesFileFormat.MaxEntries; i++)
            {
                entries["junk " + i] = PreferenceValue.FromInteger(i);
            }
        }

        File.WriteAllBytes(MainPath, PreferencesFileFormat.Encode(entries));

        var store = new FilePreferencesStore(_folder.Path);
        Assert.Equal(PreferencesOrigin.File, store.Origin);
        // This read is also what marks the key as used by the game, so it must come before the
        // Flush that looks for entries to leave out.
        Assert.Equal("kept", store.GetString("asked for"));
        store.SetString("BUCKET_GAMEPLAY", "progress of this session");
        store.Flush();

        Assert.Null(store.SaveProblem);
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.EndsWith(" that nothing in the game reads, with which the file would be too big to write.", warning.Message, StringComparison.Ordinal);
        var loaded = new FilePreferencesStore(_folder.Path);
        // What is left is the entry that was read and the one that was set; the junk is gone.
        Assert.Equal(2, loaded.Count);
        Assert.Equal("kept", loaded.GetString("asked for"));
        Assert.Equal("progress of this session", loaded.GetString("BUCKET_GAMEPLAY"));
    }

    [Fact]
    public void Entries_the_game_has_asked_for_are_never_left_out_and_the_save_fails_as_before()
    {
        File.WriteAllBytes(MainPath, PreferencesFileFormat.Encode(new Dictionary<string, PreferenceValue>(StringComparer.Ordinal)
        {
            ["mine"] = PreferenceValue.FromText(new string('x', (int)PreferencesFileFormat.MaxFileLength - 130)),
        }));
        byte[] before = File.ReadAllBytes(MainPath);

        var store = new FilePreferencesStore(_folder.Path);
        // Asking whether the key exists counts as using it, even though its value is not read.
        _ = store.HasKey("mine");
        store.SetString("BUCKET_GAMEPLAY", "progress of this session");
        store.Flush();

        // With nothing that may be left out, the save has to fail: the old file keeps its bytes
        // and the big entry stays in memory.
        Assert.NotNull(store.SaveProblem);
        Assert.Equal(before, File.ReadAllBytes(MainPath));
        Assert.True(store.HasKey("mine"));
    }

    [Fact]
    public void A_file_the_writer_wrote_reads_back_whatever_its_texts_hold()
    {
        var store = new FilePreferencesStore(_folder.Path);
        store.SetString("quotes and letters", new string('"', 1000) + new string('é', 1000) + "🪢<&>'+`\u0001");
        // Half a surrogate pair has no UTF-8 form of its own, so the writer has to spell it in a
        // way that the reader accepts, in a key as well as in a value.
        store.SetString("lone \ud800 surrogate", "lone \udc00 half");
        store.Flush();

        var loaded = new FilePreferencesStore(_folder.Path);

        Assert.Equal(PreferencesOrigin.File, loaded.Origin);
        Assert.Equal(2, loaded.Count);
        Assert.Empty(_log.Lines);

        // And one the writer made to the very byte of the limit.
        var full = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal) { ["k"] = PreferenceValue.FromText("") };
        // The header's length field takes six more digits at this size.
        int room = (int)PreferencesFileFormat.MaxFileLength - PreferencesFileFormat.Encode(full).Length - 6;
        full["k"] = PreferenceValue.FromText(new string('"', room / 6) + new string('x', room % 6));
        byte[] file = PreferencesFileFormat.Encode(full);
        Assert.Equal(PreferencesFileFormat.MaxFileLength, file.Length);
        Assert.True(PreferencesFileFormat.TryDecode(file, new Dictionary<string, PreferenceValue>(), out string problem), problem);
    }

    /// <summary>
    /// Builds the JSON of a file with a single text, which repeats unit as often as it fits whole
    /// into the given number of bytes. The JSON around the text comes on top, so the result is a
    /// little longer than asked. With a unit of two bytes, 5 bytes give two units.
    /// </summary>
    private static byte[] Body(string unit, int bytes)
    {
        var text = new System.Text.StringBuilder(bytes + 64).Append("{\"entries\":[{\"key\":\"junk\",\"text\":\"");
        int unitBytes = System.Text.Encoding.UTF8.GetByteCount(unit);
        for (int written = 0; written + unitBytes <= bytes; written += unitBytes)
        {
            text.Append(unit);
        }

        return System.Text.Encoding.UTF8.GetBytes(text.Append("\"}]}").ToString());
    }

    /// <summary>
    /// Length and hash are taken from the body itself, so a file made with this header passes the
    /// checksum and is judged by its entries.
    /// </summary>
    private static string HeaderFor(byte[] body) =>
        "PREFS 1 " + body.Length + " " + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(body)) + "\n";

    /// <summary>
    /// Lists folders as well as files, so a leftover of either sort is found.
    /// </summary>
    private string[] TemporaryFiles() => Directory.GetFileSystemEntries(_folder.Path, "*" + DataFolderFiles.TemporaryMark + "*");

    /// <summary>
    /// Copies the backup under the main file's name into a folder of its own, so that it is loaded
    /// as a main file and the store's own folder stays as it is.
    /// </summary>
    private FilePreferencesStore LoadBackupAlone(FilePreferencesStore store)
    {
        string copy = _folder.File("backup-alone");
        Directory.CreateDirectory(copy);
        File.Copy(store.BackupPath, Path.Combine(copy, FilePreferencesStore.FileName));
        return new FilePreferencesStore(copy);
    }

    /// <summary>
    /// Maps each path to its bytes in hex, or to "folder", so a renamed, added or rewritten file
    /// makes two snapshots differ. Sorting by path keeps the order of the directory listing out of
    /// the comparison.
    /// </summary>
    private SortedDictionary<string, string> Snapshot()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string entry in Directory.GetFileSystemEntries(_folder.Path))
        {
            files[entry] = Directory.Exists(entry) ? "folder" : Convert.ToHexString(File.ReadAllBytes(entry));
        }

        return files;
    }

    /// <summary>
    /// The second save turns the first one's file into the backup, which leaves B in the main file
    /// and A in the backup.
    /// </summary>
    private void WriteAThenB()
    {
        var store = new FilePreferencesStore(_folder.Path);
        EntrySets.Fill(store, 'A');
        store.Flush();
        EntrySets.Fill(store, 'B');
        store.Flush();
    }

    /// <summary>
    /// Returns a damaged version of good and leaves the array passed in unchanged.
    /// </summary>
    private static byte[] Spoil(byte[] good, Damage damage, Random random)
    {
        switch (damage)
        {
            case Damage.Truncated:
                // The random length is below the full one, so at least the last byte is lost; it
                // can be 0, which gives an empty file.
                return good[..random.Next(good.Length)];
            case Damage.BitFlipped:
                byte[] flipped = (byte[])good.Clone();

                // Every other round hits the header line, which is short next to the body.
                int at = random.Next(2) == 0 ? random.Next(good.AsSpan().IndexOf((byte)'\n') + 1) : random.Next(good.Length);
                // Flipping one bit with XOR changes the byte whatever it was, so the result cannot
                // equal the good file by chance.
                flipped[at] ^= (byte)(1 << random.Next(8));
                return flipped;
            default:
                // A new array holds zeros: the length is right and the content is gone.
                return new byte[good.Length];
        }
    }
}
