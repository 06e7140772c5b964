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

    /// <summary>Far beyond any real set of entries; a larger file is not ours, and reading it would exhaust memory.</summary>
    public const long MaxFileLength = 256L << 20;

    private const int ReadAttempts = 3;
    private const int ReadRetryMilliseconds = 50;

    private readonly string _folder;
    private readonly Func<string, byte[]>? _readFile;
    private bool _dirty;
    private string? _reported;
    private string? _saveProblem;

    public FilePreferencesStore(string folder)
        : this(folder, readFile: null)
    {
    }

    /// <summary>Tests read through <paramref name="readFile"/> to make reads fail.</summary>
    internal FilePreferencesStore(string folder, Func<string, byte[]>? readFile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        _folder = Path.GetFullPath(folder);
        _readFile = readFile;
        FilePath = Path.Combine(_folder, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        NewBackupPath = BackupPath + ".new";
        Origin = Load();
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
    public override string? SaveProblem => _saveProblem;

    internal string TempPath { get; }

    internal string NewBackupPath { get; }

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

        try
        {
            WriteAtomically(PreferencesFileFormat.Encode(Entries));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(TempPath);
            TryDelete(NewBackupPath);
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
        foreach (string path in (ReadOnlySpan<string>)[TempPath, FilePath, BackupPath, NewBackupPath])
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
        Directory.CreateDirectory(_folder);
        using (var handle = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, bytes, 0);
            AfterTempWritten?.Invoke(handle);
            RandomAccess.FlushToDisk(handle);
        }

        BetweenSteps?.Invoke("temporary file written");
        if (File.Exists(FilePath))
        {
            // The new backup gets its own name first and then replaces the old one in a single rename, so a
            // good backup is there at every moment, as is a complete file under the real name.
            TryDelete(NewBackupPath);
            KeepCopy(FilePath, NewBackupPath);
            BetweenSteps?.Invoke("new backup made");
            File.Move(NewBackupPath, BackupPath, overwrite: true);
            BetweenSteps?.Invoke("backup replaced");
        }

        File.Move(TempPath, FilePath, overwrite: true);
        BetweenSteps?.Invoke("file replaced");
        FlushFolder();
    }

    /// <summary>A second name for the file where the system offers hard links; elsewhere a copy flushed to disk.</summary>
    private static void KeepCopy(string from, string to)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            if (NativeMethods.Link(from, to) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                throw new IOException(Marshal.GetPInvokeErrorMessage(error) + " : '" + to + "'", error);
            }

            return;
        }

        File.Copy(from, to);
        using var handle = File.OpenHandle(to, FileMode.Open, FileAccess.ReadWrite);
        RandomAccess.FlushToDisk(handle);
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
                    Exception cause = Directory.Exists(path) ? new IOException("a folder stands where the file should be.", e) : e;
                    throw new PreferencesReadException(path, cause);
                }

#pragma warning disable RS0030 // Start-up, before the first frame: a short pause lets a flaky disk recover.
                Thread.Sleep(ReadRetryMilliseconds * attempt);
#pragma warning restore RS0030
            }
        }
    }

    private static byte[]? ReadFile(string path, out string? problem)
    {
        problem = null;
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(handle);
        if (length > MaxFileLength)
        {
            problem = "it is " + length.ToString(CultureInfo.InvariantCulture) + " bytes, far more than a preferences file holds";
            return [];
        }

        var bytes = new byte[length];
        int done = 0;
        while (done < bytes.Length)
        {
            int read = RandomAccess.Read(handle, bytes.AsSpan(done), done);
            if (read == 0)
            {
                // Shorter than it said: what was there is checked as it is.
                return bytes[..done];
            }

            done += read;
        }

        return bytes;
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

    private void FlushFolder()
    {
        // A rename is only lasting once the folder itself is on disk. .NET will not open a folder, so
        // this goes to libc. Failure here is ignored: the rename has happened, and some file systems
        // refuse to flush folders.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        int fd = NativeMethods.Open(_folder, NativeMethods.ReadOnly);
        if (fd >= 0)
        {
            _ = NativeMethods.Fsync(fd);
            _ = NativeMethods.Close(fd);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next flush writes over it.
        }
    }

    private static class NativeMethods
    {
        public const int ReadOnly = 0;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);

        [DllImport("libc", EntryPoint = "link", SetLastError = true)]
        public static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);
    }
}
