using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>
/// Keeps a second copy of the game off the same data folder: a lock file held open without sharing for as
/// long as the game runs. The operating system releases it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "data.lock";

    // What the runtime reports when another handle holds the file: sharing and lock violations on Windows,
    // EWOULDBLOCK from flock on Linux and on macOS.
    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;

    private readonly string _folder;
    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string folder, string path)
    {
        _stream = stream;
        _folder = folder;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, creating the folder if need be. Answers false when another
    /// process holds it. A folder that cannot be used at all is the caller's to report, so that throws.
    /// </summary>
    /// <exception cref="IOException">The folder or its lock file cannot be created or opened.</exception>
    public static bool TryAcquire(string folder, [NotNullWhen(true)] out DataFolderLock? folderLock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        string fullFolder = Path.GetFullPath(folder);
        string path = Path.Combine(fullFolder, FileName);
        folderLock = null;
        var stream = Open(fullFolder, path);
        if (stream is null)
        {
            return false;
        }

        folderLock = new DataFolderLock(stream, fullFolder, path);
        return true;
    }

    /// <summary>
    /// Makes sure the lock held is still the lock file at the folder's path, as it stops being when the folder
    /// is deleted while the game runs. A lock left behind that way is taken again, the folder re-created if
    /// need be. False, with the reason, when that is impossible: another copy holds the new lock, or the folder
    /// cannot be re-created.
    /// </summary>
    public bool Reclaim([NotNullWhen(false)] out string? problem)
    {
        problem = null;
        if (_stream is not null && IsStillAtPath(_stream))
        {
            return true;
        }

        FileStream? stream;
        try
        {
            stream = Open(_folder, FilePath);
        }
        catch (IOException e)
        {
            problem = e.Message;
            return false;
        }

        if (stream is null)
        {
            problem = "the data folder '" + _folder + "' was replaced while the game ran, and another copy of the game holds its lock now";
            return false;
        }

        _stream?.Dispose();
        _stream = stream;
        return true;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>The open lock file, or null when another process holds it.</summary>
    private static FileStream? Open(string folder, string path)
    {
        try
        {
            Directory.CreateDirectory(folder);

            // Never deleted on release: removing a lock file lets a late opener lock a file nobody else sees.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException("Cannot lock the data folder with '" + path + "': " + e.Message, e);
        }
    }

    private bool IsStillAtPath(FileStream stream)
    {
        if (!File.Exists(FilePath))
        {
            return false;
        }

        // Only Linux is compared by identity. Elsewhere a file held open cannot be deleted (Windows), or the
        // check is left at the file being there.
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (FileIdentity.OfHandle(stream.SafeFileHandle) is not { } held)
        {
            return true;
        }

        return FileIdentity.OfPath(FilePath) == held;
    }

    private static bool IsHeldElsewhere(IOException e)
    {
        if (e.GetType() != typeof(IOException))
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            int code = e.HResult & 0xFFFF;
            return code is WindowsSharingViolation or WindowsLockViolation;
        }

        return e.HResult is LinuxWouldBlock or MacWouldBlock;
    }

    /// <summary>Device and inode of a file on Linux, through statx, whose record has one layout on every architecture.</summary>
    private readonly record struct FileIdentity(uint DeviceMajor, uint DeviceMinor, ulong Inode)
    {
        private const int AtCurrentFolder = -100;
        private const int AtEmptyPath = 0x1000;
        private const uint WantInode = 0x100;
        private const int RecordSize = 256;
        private const int InodeOffset = 32;
        private const int DeviceMajorOffset = 136;
        private const int DeviceMinorOffset = 140;

        public static FileIdentity? OfPath(string path) => Read(AtCurrentFolder, path, 0);

        public static FileIdentity? OfHandle(SafeHandle handle)
        {
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                return Read((int)handle.DangerousGetHandle(), "", AtEmptyPath);
            }
            finally
            {
                if (added)
                {
                    handle.DangerousRelease();
                }
            }
        }

        private static FileIdentity? Read(int folder, string path, int flags)
        {
            var record = new byte[RecordSize];
            try
            {
                if (Statx(folder, path, flags, WantInode, record) != 0)
                {
                    return null;
                }
            }
            catch (EntryPointNotFoundException)
            {
                // A C library older than statx: no identity to compare.
                return null;
            }

            return new FileIdentity(
                BitConverter.ToUInt32(record, DeviceMajorOffset),
                BitConverter.ToUInt32(record, DeviceMinorOffset),
                BitConverter.ToUInt64(record, InodeOffset));
        }

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);
    }
}
