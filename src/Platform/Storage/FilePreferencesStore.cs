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

/// <summary>
/// The desktop preferences store: one file in a data folder, with the previous good copy kept beside it.
/// Opening never throws: a damaged file is set aside and logged, then the backup is tried, then defaults.
/// <see cref="Flush"/> writes a temporary file, flushes it to disk and moves it over the old file, so the
/// file on disk is always either the old or the new set of entries; a failed flush is logged, never thrown.
/// </summary>
public class FilePreferencesStore : MemoryPreferencesStore
{
    public const string FileName = "preferences.dat";

    private readonly string _folder;
    private bool _dirty;

    public FilePreferencesStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        _folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(_folder, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Origin = Load();
    }

    public string FilePath { get; }

    /// <summary>The previous good copy; replaced by the old file on every successful flush.</summary>
    public string BackupPath { get; }

    public PreferencesOrigin Origin { get; }

    internal string TempPath { get; }

    /// <summary>Runs after the temporary file is written and before it is flushed; tests make writes fail here.</summary>
    internal Action<SafeHandle>? AfterTempWritten { get; set; }

    public override void Flush()
    {
        if (!_dirty)
        {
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
            Log.Error("Preferences not saved to '" + FilePath + "', the previous file is unchanged: " + e.Message);
        }
    }

    public override bool HasUnsavedChanges => _dirty;

    protected override void OnEntriesChanged() => _dirty = true;

    private void WriteAtomically(byte[] bytes)
    {
        Directory.CreateDirectory(_folder);
        using (var handle = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, bytes, 0);
            AfterTempWritten?.Invoke(handle);
            RandomAccess.FlushToDisk(handle);
        }

        if (File.Exists(FilePath))
        {
            // On Linux this links the old file to the backup name before renaming, so there is never a
            // moment without a complete file under the real name.
            File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(TempPath, FilePath);
        }

        FlushFolder();
    }

    private PreferencesOrigin Load()
    {
        if (TryLoad(FilePath))
        {
            return PreferencesOrigin.File;
        }

        if (TryLoad(BackupPath))
        {
            return PreferencesOrigin.Backup;
        }

        return PreferencesOrigin.Defaults;
    }

    private bool TryLoad(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Moved away like a damaged one: left in place, the next flush would make it the backup.
            Log.Warning("Preferences file '" + path + "' cannot be read: " + e.Message + "; " + SetAside(path));
            return false;
        }

        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (PreferencesFileFormat.TryDecode(bytes, entries, out string problem))
        {
            foreach (var pair in entries)
            {
                Entries[pair.Key] = pair.Value;
            }

            return true;
        }

        Log.Warning("Preferences file '" + path + "' is damaged: " + problem + "; " + SetAside(path));
        return false;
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
    }
}
