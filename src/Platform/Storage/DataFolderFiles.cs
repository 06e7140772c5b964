using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// How the game makes and reads the files of its data folder, so that nothing planted at one of their names
/// (a link, a hard link, a pipe, a device, a folder) is ever written through, waited on or read as a save:
/// every file is created new under a fresh random name (O_CREAT|O_EXCL, which never follows a link) and
/// renamed into place, and only a regular file of a bounded size is read.
/// </summary>
public static class DataFolderFiles
{
    /// <summary>Looks at the start of a file and its length; answers why it is not a file of its kind, or null.</summary>
    public delegate string? HeadCheck(ReadOnlySpan<byte> head, long length);

    /// <summary>Marks a file still being written; what a crash left of one is cleared at the next start.</summary>
    public const string TemporaryMark = ".tmp-";

    /// <summary>A new file is the player's alone unless it replaces one whose mode the player chose.</summary>
    public const UnixFileMode PrivateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The folder's own mode when the game creates it, and any missing parent of it.</summary>
    public const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>How much of a file a <see cref="HeadCheck"/> sees.</summary>
    public const int HeadLength = 128;

    private const int SuffixLength = 16;
    private const int FileExists = 17;
    private const int WindowsFileExists = 80;

    // The fixed temporary names older builds wrote through.
    private static readonly string[] OlderTemporaryNames = ["preferences.dat.tmp", "preferences.dat.bak.new", "window.json.new"];

    /// <summary>A name beside <paramref name="path"/> that nothing has used yet: the path, the mark and 16 random hex digits.</summary>
    public static string TemporaryName(string path) => path + TemporaryMark + RandomNumberGenerator.GetHexString(SuffixLength, lowercase: true);

    /// <summary>
    /// Creates a new, empty file under a fresh temporary name beside <paramref name="path"/>, never through
    /// anything already there, with <paramref name="mode"/> (where the system has modes).
    /// </summary>
    public static SafeFileHandle CreateTemporary(string path, UnixFileMode mode, out string temporary, FileAccess access = FileAccess.Write, FileShare share = FileShare.None)
    {
        for (int attempt = 1; ; attempt++)
        {
            temporary = TemporaryName(path);
            try
            {
                var handle = File.OpenHandle(temporary, FileMode.CreateNew, access, share);
                KeepMode(handle, mode);
                return handle;
            }
            catch (IOException e) when (IsTaken(e) && attempt < 3)
            {
                // Someone guessed 64 random bits: take another name.
            }
        }
    }

    /// <summary>The mode a file replacing <paramref name="path"/> gets: that of the regular file there now, else <see cref="PrivateMode"/>.</summary>
    public static UnixFileMode ModeFor(string path, IStorageCalls calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        return calls.OfPath(path) is { Kind: FileKind.Regular } facts && facts.Mode != default
            ? facts.Mode & (UnixFileMode)0x1FF
            : PrivateMode;
    }

    /// <summary>
    /// Makes <paramref name="bytes"/> the whole content of <paramref name="path"/>: written to a new temporary
    /// file, flushed to disk when <paramref name="lasting"/>, then renamed over whatever is at the path (a link
    /// there is replaced, never followed). On failure the temporary file is removed and the path is as it was.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, IStorageCalls calls, bool lasting)
    {
        string temporary = WriteTemporary(path, bytes, ModeFor(path, calls), lasting, afterWrite: null);
        MoveIntoPlace(temporary, path);
        if (lasting)
        {
            calls.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
    }

    /// <summary>Writes a new temporary file beside <paramref name="path"/> and answers its name; removed again if anything fails.</summary>
    public static string WriteTemporary(string path, ReadOnlySpan<byte> bytes, UnixFileMode mode, bool lasting, Action<SafeFileHandle>? afterWrite)
    {
        var handle = CreateTemporary(path, mode, out string temporary);
        try
        {
            using (handle)
            {
                RandomAccess.Write(handle, bytes, 0);
                afterWrite?.Invoke(handle);
                if (lasting)
                {
                    RandomAccess.FlushToDisk(handle);
                }
            }

            return temporary;
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Renames a finished temporary file over <paramref name="path"/>; on failure removes it.</summary>
    public static void MoveIntoPlace(string temporary, string path)
    {
        try
        {
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// The whole content of a regular file of at most <paramref name="maxBytes"/>; null when nothing is there.
    /// Anything else at the name (a link, a pipe, a device, a folder, a file too long) is not read: the answer is
    /// empty and <paramref name="problem"/> says what it is. When given, <paramref name="checkHead"/> sees the
    /// first <see cref="HeadLength"/> bytes and the file's length before the rest is read, and may refuse it
    /// the same way. An I/O failure is thrown.
    /// </summary>
    public static byte[]? ReadRegular(string path, long maxBytes, IStorageCalls calls, out string? problem, HeadCheck? checkHead = null)
    {
        ArgumentNullException.ThrowIfNull(calls);
        problem = null;
        FileFacts? named = calls.OfPath(path);
        if (named is null)
        {
            return null;
        }

        if (NotAFile(named.Value) is { } what)
        {
            problem = what;
            return [];
        }

        SafeFileHandle handle;
        try
        {
            handle = calls.OpenExisting(path, FileAccess.Read, FileShare.Read);
        }
        catch (FileNotFoundException)
        {
            return null;
        }

        using (handle)
        {
            // The name may have changed between the look and the open: the open file itself is checked.
            FileFacts facts = calls.OfHandle(handle);
            if (NotAFile(facts) is { } opened)
            {
                problem = opened;
                return [];
            }

            if (facts.Length > maxBytes)
            {
                problem = TooLong(facts.Length, maxBytes);
                return [];
            }

            if (checkHead is not null)
            {
                Span<byte> head = stackalloc byte[HeadLength];
                int read = RandomAccess.Read(handle, head, 0);
                if (checkHead(head[..read], facts.Length) is { } refused)
                {
                    problem = refused;
                    return [];
                }
            }

            return ReadAll(handle, facts.Length, maxBytes, out problem);
        }
    }

    /// <summary>
    /// Removes what interrupted writes left in <paramref name="folder"/>: temporary files of the game's (and
    /// the fixed temporary names of older builds), never a folder. Call only while holding the folder's lock.
    /// </summary>
    public static void ClearLeftovers(string folder)
    {
        string[] entries;
        try
        {
            entries = Directory.GetFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (string entry in entries)
        {
            string name = Path.GetFileName(entry);
            if (IsTemporaryName(name) || Array.IndexOf(OlderTemporaryNames, name) >= 0)
            {
                // Deleting a link removes the link alone; what it points at is untouched.
                TryDelete(entry);
            }
        }
    }

    /// <summary>Deletes a file, leaving it when that fails: a later write goes under a new name anyway.</summary>
    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    internal static string TooLong(long length, long maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"it is {length} bytes, more than the {maxBytes} a file of the game's may hold");

    internal static bool IsTemporaryName(string name)
    {
        int mark = name.LastIndexOf(TemporaryMark, StringComparison.Ordinal);
        if (mark <= 0 || name.Length - mark - TemporaryMark.Length != SuffixLength)
        {
            return false;
        }

        foreach (char c in name.AsSpan(mark + TemporaryMark.Length))
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static string? NotAFile(FileFacts facts) => facts.Kind switch
    {
        FileKind.Regular => null,
        FileKind.Link => "it is a link, not a file of the game's",
        FileKind.Folder => "it is a folder",
        _ => "it is a pipe, socket or device, not a file",
    };

    private static byte[] ReadAll(SafeFileHandle handle, long length, long maxBytes, out string? problem)
    {
        problem = null;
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

        // Longer than it said (it grows as we read): one byte more is enough to know it is too long.
        Span<byte> more = stackalloc byte[1];
        if (RandomAccess.Read(handle, more, done) > 0 && length + 1 > maxBytes)
        {
            problem = TooLong(length + 1, maxBytes);
            return [];
        }

        return bytes;
    }

    private static void KeepMode(SafeFileHandle handle, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Set before anything is written; a mode the player chose is kept as it was.
        try
        {
            if (File.GetUnixFileMode(handle) != mode)
            {
                File.SetUnixFileMode(handle, mode);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file system without modes (FAT) refuses; its files have the mount's mode.
        }
    }

    private static bool IsTaken(IOException e) => e.HResult == FileExists || (e.HResult & 0xFFFF) == WindowsFileExists;
}
