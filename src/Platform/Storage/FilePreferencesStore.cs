using System.Globalization;
using System.Runtime.InteropServices;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>Where a <see cref="FilePreferencesStore"/> found its entries when it opened.</summary>
public enum PreferencesOrigin
{
    /// <summary>Neither the file nor its backup could be used; the store started empty.</summary>
    Defaults,

    /// <summary>The preferences file.</summary>
    File,

    /// <summary>The previous good copy, because the file was missing or damaged.</summary>
    Backup,
}

/// <summary>A preferences file that exists but could not be read: the disk or the file system failed, not the bytes.</summary>
public sealed class PreferencesReadException : IOException
{
    public PreferencesReadException(string path, Exception inner)
        : base("Cannot read the saved progress '" + path + "': " + inner.Message + " Nothing was changed; the game did not start.", inner)
    {
        FilePath = path;
    }

    public string FilePath { get; }
}

/// <summary>
/// The desktop preferences store: one file in a data folder, with the previous good copy kept beside it.
/// Opening sets a damaged file aside and logs it, then tries the backup, then defaults; a file that cannot be
/// read at all (an I/O error, not bad bytes) is tried again a few times and then ends the start with a
/// <see cref="PreferencesReadException"/>, with nothing renamed or written.
/// <see cref="Flush"/> writes a temporary file, flushes it to disk and moves it over the old file, so the
/// file on disk is always either the old or the new set of entries, and once a backup exists there is always
/// one; a failed flush is logged once, never thrown, and tried again at the next flush.
/// </summary>
public class FilePreferencesStore : MemoryPreferencesStore
{
    public const string FileName = "preferences.dat";

    /// <summary>Far beyond any real set of entries; a larger file is not ours (see <see cref="PreferencesFileFormat.MaxFileLength"/>).</summary>
    public const long MaxFileLength = PreferencesFileFormat.MaxFileLength;

    private const int ReadAttempts = 3;
    private const int ReadRetryMilliseconds = 50;

    private readonly string _folder;
    private readonly IStorageCalls _calls;
    private readonly Func<string, byte[]>? _readFile;
    private bool _dirty;
    private string? _reported;
    private string? _saveProblem;

    public FilePreferencesStore(string folder)
        : this(folder, PlainStorageCalls.Instance)
    {
    }

    /// <summary>A store whose file-system calls are <paramref name="calls"/>: the system's own on the desktop.</summary>
    public FilePreferencesStore(string folder, IStorageCalls calls)
        : this(folder, calls, readFile: null)
    {
    }

    /// <summary>Tests read through <paramref name="readFile"/> to make reads fail.</summary>
    internal FilePreferencesStore(string folder, Func<string, byte[]>? readFile)
        : this(folder, PlainStorageCalls.Instance, readFile)
    {
    }

    private FilePreferencesStore(string folder, IStorageCalls calls, Func<string, byte[]>? readFile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(calls);
        _folder = Path.GetFullPath(folder);
        _calls = calls;
        _readFile = readFile;
        FilePath = Path.Combine(_folder, FileName);
        BackupPath = FilePath + ".bak";
        Origin = Load();
        NoteAskedKeys();
    }

    public string FilePath { get; }

    /// <summary>The previous good copy; replaced by the old file on every successful flush.</summary>
    public string BackupPath { get; }

    public PreferencesOrigin Origin { get; }

    /// <summary>
    /// The data folder's lock, checked before every write: when the folder was deleted under the game, the
    /// lock is taken again, and when another copy holds it now nothing is written.
    /// </summary>
    public DataFolderLock? FolderLock { get; init; }

    /// <summary>Why the last flush did not write, or null when it did.</summary>
    public override string? SaveProblem => _saveProblem ?? Unwritten;

    /// <summary>Runs after the temporary file is written and before it is flushed; tests make writes fail here.</summary>
    internal Action<SafeHandle>? AfterTempWritten { get; set; }

    /// <summary>Runs between the steps that replace the file and its backup; tests look at the folder there.</summary>
    internal Action<string>? BetweenSteps { get; set; }

    public override void Flush()
    {
        if (!_dirty)
        {
            return;
        }

        if (FolderLock is { } folderLock && !folderLock.Reclaim(out string? lockProblem))
        {
            Failed(lockProblem);
            return;
        }

        byte[] bytes;
        try
        {
            bytes = EncodeMakingRoom();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OutOfMemoryException)
        {
            // Entries that do not make a file this store would read back are not written over the last good one.
            Failed("the entries cannot be written: " + e.Message);
            return;
        }

        try
        {
            WriteAtomically(bytes);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed(Cause(e));
            return;
        }

        if (_saveProblem is not null)
        {
            Log.Info("Preferences saved to '" + FilePath + "' again.");
            _saveProblem = null;
            _reported = null;
        }
    }

    public override bool HasUnsavedChanges => _dirty;

    protected override void OnEntriesChanged() => _dirty = true;

    /// <summary>
    /// The file's bytes. A file made elsewhere may fill the limits with entries nothing in the game reads, and
    /// then the game's own would never fit: only when they do not, the entries nothing has asked for since the
    /// file was read are left out, with one warning, before the save counts as failed.
    /// </summary>
    private byte[] EncodeMakingRoom()
    {
        try
        {
            return PreferencesFileFormat.Encode(Entries);
        }
        catch (InvalidOperationException)
        {
            if (!LeaveOutUnasked())
            {
                throw;
            }
        }

        return PreferencesFileFormat.Encode(Entries);
    }

    private bool LeaveOutUnasked()
    {
        var unasked = new List<string>();
        foreach (string key in Entries.Keys)
        {
            if (!WasAsked(key))
            {
                unasked.Add(key);
            }
        }

        foreach (string key in unasked)
        {
            Entries.Remove(key);
        }

        if (unasked.Count > 0)
        {
            string what = unasked.Count == 1 ? "1 entry" : unasked.Count.ToString(CultureInfo.InvariantCulture) + " entries";
            Log.Warning($"Left out of '{FilePath}': {what} that nothing in the game reads, with which the file would be too big to write.");
        }

        return unasked.Count > 0;
    }

    /// <summary>Said once: a save tried again and again on a full disk must not fill the log with the same line.</summary>
    private void Failed(string cause)
    {
        _saveProblem = cause;
        string what = File.Exists(FilePath) ? "the previous file is unchanged" : "nothing is saved there yet";
        string message = "Preferences not saved to '" + FilePath + "', " + what + ": " + cause;
        if (message != _reported)
        {
            _reported = message;
            Log.Error(message);
        }
    }

    /// <summary>What stopped a write, in the player's terms where the runtime's message misleads.</summary>
    private string Cause(Exception e)
    {
        foreach (string path in (ReadOnlySpan<string>)[FilePath, BackupPath])
        {
            if (Directory.Exists(path))
            {
                return "a folder is in the way at '" + path + "'";
            }
        }

        if (!Directory.Exists(_folder))
        {
            return "the data folder '" + _folder + "' cannot be created: " + e.Message;
        }

        return e.Message;
    }

    private void WriteAtomically(byte[] bytes)
    {
        DataFolder.Create(_folder);
        FileFacts? current = _calls.OfPath(FilePath);
        UnixFileMode mode = DataFolderFiles.ModeFor(FilePath, _calls);
        string temporary = DataFolderFiles.WriteTemporary(FilePath, bytes, mode, lasting: true, AfterTempWritten);
        try
        {
            BetweenSteps?.Invoke("temporary file written");
            if (current is { Kind: FileKind.Regular })
            {
                // The new backup gets its own name first and then replaces the old one in a single rename, so a
                // good backup is there at every moment, as is a complete file under the real name.
                KeepBackup(mode);
            }
        }
        catch
        {
            DataFolderFiles.TryDelete(temporary);
            throw;
        }

        // A link or anything else at the name is replaced by the rename, never written through.
        DataFolderFiles.MoveIntoPlace(temporary, FilePath);
        BetweenSteps?.Invoke("file replaced");
        _calls.FlushFolder(_folder);
    }

    /// <summary>
    /// The file as it is now becomes the backup: a second name for it where the file system has hard links,
    /// elsewhere (FAT, many network shares) a copy flushed to disk before it takes the backup's name.
    /// </summary>
    private void KeepBackup(UnixFileMode mode)
    {
        string newBackup = DataFolderFiles.TemporaryName(BackupPath);
        if (!_calls.TryLink(FilePath, newBackup))
        {
            byte[]? current = DataFolderFiles.ReadRegular(FilePath, MaxFileLength, _calls, out string? problem);
            if (current is null || problem is not null)
            {
                // Gone or replaced since it was looked at: nothing good to keep, the old backup stays.
                return;
            }

            newBackup = DataFolderFiles.WriteTemporary(BackupPath, current, mode, lasting: true, afterWrite: null);
        }

        BetweenSteps?.Invoke("new backup made");
        DataFolderFiles.MoveIntoPlace(newBackup, BackupPath);
        BetweenSteps?.Invoke("backup replaced");
    }

    private PreferencesOrigin Load()
    {
        // Both copies are read before anything is set aside: a read error must leave the folder as it was.
        byte[]? main = Read(FilePath, out string? mainProblem);
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (main is not null && Decode(main, entries, ref mainProblem))
        {
            Take(entries);
            return PreferencesOrigin.File;
        }

        byte[]? backup = Read(BackupPath, out string? backupProblem);
        if (mainProblem is not null)
        {
            Log.Warning("Preferences file '" + FilePath + "' is damaged: " + mainProblem + "; " + SetAside(FilePath));
        }

        if (backup is not null && Decode(backup, entries, ref backupProblem))
        {
            Take(entries);
            return PreferencesOrigin.Backup;
        }

        if (backupProblem is not null)
        {
            Log.Warning("Preferences file '" + BackupPath + "' is damaged: " + backupProblem + "; " + SetAside(BackupPath));
        }

        return PreferencesOrigin.Defaults;
    }

    private void Take(Dictionary<string, PreferenceValue> entries)
    {
        foreach (var pair in entries)
        {
            Entries[pair.Key] = pair.Value;
        }
    }

    private static bool Decode(byte[] bytes, Dictionary<string, PreferenceValue> entries, ref string? problem)
    {
        if (problem is not null)
        {
            return false;
        }

        entries.Clear();
        if (PreferencesFileFormat.TryDecode(bytes, entries, out string decodeProblem))
        {
            return true;
        }

        problem = decodeProblem;
        return false;
    }

    /// <summary>
    /// The file's bytes; null when there is no file, or when it is too long to be ours (then with the problem).
    /// An I/O failure is tried again, then thrown as <see cref="PreferencesReadException"/>.
    /// </summary>
    private byte[]? Read(string path, out string? problem)
    {
        problem = null;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return _readFile is not null ? _readFile(path) : ReadFile(path, out problem);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (attempt >= ReadAttempts)
                {
                    throw new PreferencesReadException(path, e);
                }

#pragma warning disable RS0030 // Start-up, before the first frame: a short pause lets a flaky disk recover.
                Thread.Sleep(ReadRetryMilliseconds * attempt);
#pragma warning restore RS0030
            }
        }
    }

    private byte[]? ReadFile(string path, out string? problem)
    {
        if (_calls.OfPath(path) is { Kind: FileKind.Folder })
        {
            throw new IOException("a folder stands where the file should be.");
        }

        return DataFolderFiles.ReadRegular(path, MaxFileLength, _calls, out problem, PreferencesFileFormat.CheckHead);
    }

    /// <summary>Moves a damaged file to a name of its own, never over an earlier one; says what became of it.</summary>
    private static string SetAside(string path)
    {
        string stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string target = attempt == 0 ? stem : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                return "set aside as '" + Path.GetFileName(target) + "'.";
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "could not set it aside (" + e.Message + "), left in place.";
            }
        }

        return "could not set it aside (too many earlier damaged copies), left in place.";
    }
}
