/*
 * Asks the Linux C library directly and turns its numbers into the storage layer's types. OfPath
 * and OfHandle both have statx fill a record that Read decodes, so facts taken from a name and
 * from an open handle can be compared field by field. When a native call fails, its error number
 * is fetched before anything else runs, and Failure makes an exception of it unless the caller
 * counts that number as an ordinary answer. No instance state is kept, so one shared instance is
 * enough.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Platform.Storage;

namespace Platform.Desktop;

/// <summary>
/// The storage calls on Linux, straight to the C library: statx for the facts of a name or a handle (its
/// record has one layout on every architecture), open with O_NOFOLLOW and O_NONBLOCK so that neither a link
/// nor a pipe at a data-folder name is followed or waited on, flock for the folder's lock, link for the
/// backup, and fsync of the folder after a rename.
/// </summary>
public sealed partial class LinuxStorageCalls : IStorageCalls
{
    private const string LibC = "libc.so.6";

    /// <summary>
    /// Stands in the folder argument of statx: a relative path then starts at the working folder.
    /// </summary>
    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;

    // Type, mode, link count, owner, inode and size.
    private const uint WantedFacts = 0x1 | 0x2 | 0x4 | 0x8 | 0x100 | 0x200;
    /// <summary>
    /// The kernel writes a whole 256-byte statx record, so a smaller buffer would be overrun.
    /// </summary>
    private const int RecordSize = 256;

    private const int ReadOnly = 0;
    private const int ReadWrite = 2;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    private const int LockExclusive = 2;
    private const int LockNoWait = 4;

    private const int NoSuchFile = 2;
    private const int NotPermitted = 1;
    private const int NotAFolder = 20;
    private const int AccessDenied = 13;
    private const int WouldBlock = 11;
    private const int NotImplemented = 38;
    private const int TooManyLinks = 40;
    private const int NotSupported = 95;

    public static LinuxStorageCalls Instance { get; } = new();

    /// <summary>The calls the desktop game uses here: these on Linux, the plain ones elsewhere.</summary>
    public static IStorageCalls ForThisSystem => OperatingSystem.IsLinux() ? Instance : PlainStorageCalls.Instance;

    // The two flags whose numbers differ between the architectures the game builds for.
    private static bool Arm => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;

    /// <summary>
    /// The numbers must match the processor: on x86, 0x8000 and 0x4000 are other valid open flags,
    /// so the wrong set would be accepted and the link check silently lost.
    /// </summary>
    private static int NoFollow => Arm ? 0x8000 : 0x20000;

    private static int FolderOnly => Arm ? 0x4000 : 0x10000;

    public long? CurrentUser => GetEffectiveUser();

    public FileFacts? OfPath(string path)
    {
        Span<byte> record = stackalloc byte[RecordSize];
        // The no-follow flag makes a link report itself, with kind Link, and not the file it
        // points to.
        if (Statx(AtCurrentFolder, path, AtSymlinkNoFollow, WantedFacts, record) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            // A missing name, and a path that runs through something that is not a folder, both
            // mean nothing is there. Other errors throw, so null never hides a refused permission.
            return error is NoSuchFile or NotAFolder ? null : throw Failure(error, path);
        }

        return Read(record);
    }

    public FileFacts OfHandle(SafeFileHandle handle)
    {
        Span<byte> record = stackalloc byte[RecordSize];
        bool added = false;
        try
        {
            // The added reference keeps another thread from closing the descriptor, and its number
            // from being reused, while statx runs.
            handle.DangerousAddRef(ref added);
            // With the empty-path flag the descriptor itself is examined, so the facts stay those
            // of the opened file even if its name has since been given to another.
            if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, WantedFacts, record) != 0)
            {
                throw Failure(Marshal.GetLastPInvokeError(), "an open file");
            }
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }

        return Read(record);
    }

    public SafeFileHandle OpenExisting(string path, FileAccess access, FileShare share)
    {
        // Write access also opens for reading and writing. There is no create flag, so a missing
        // file is an error, and close-on-exec keeps started programs from inheriting the
        // descriptor and, with it, the lock.
        int flags = (access == FileAccess.Read ? ReadOnly : ReadWrite) | NoFollow | NonBlocking | CloseOnExec;
        int fd = Open(path, flags);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw error switch
            {
                NoSuchFile => new FileNotFoundException("Could not find file '" + path + "'.", path),
                TooManyLinks => new IOException("'" + path + "' is a link, not a file of the game's."),
                _ => Failure(error, path),
            };
        }

        // The handle owns the descriptor before the lock is tried, so disposing it is all the
        // failure path needs.
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        // Only FileShare.None takes a lock; other values open without one. The lock is advisory,
        // holding back only those who also ask for it, and lasts until the descriptor is closed.
        if (share == FileShare.None && Flock(fd, LockExclusive | LockNoWait) != 0)
        {
            // Read before Dispose, whose own close call could replace the saved error number.
            int error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw error == WouldBlock ? new IOException("'" + path + "' is locked by another process.", WouldBlock) : Failure(error, path);
        }

        return handle;
    }

    public bool TryLink(string existing, string newPath)
    {
        // link never replaces an existing file: if newPath is taken the call fails and Failure's
        // exception is thrown, not false returned.
        if (Link(existing, newPath) == 0)
        {
            return true;
        }

        int error = Marshal.GetLastPInvokeError();

        // FAT and many network shares have no hard links, and say so in one of these ways.
        return error is NotPermitted or NotImplemented or NotSupported ? false : throw Failure(error, newPath);
    }

    public void FlushFolder(string folder)
    {
        int fd = Open(folder, ReadOnly | FolderOnly | CloseOnExec);
        // Done as a best effort: a folder that cannot be opened or flushed is passed over and the
        // caller is not told.
        if (fd >= 0)
        {
            _ = Fsync(fd);
            _ = Close(fd);
        }
    }

    private static FileFacts Read(ReadOnlySpan<byte> record)
    {
        // The offsets here and below are those of the kernel's statx structure.
        int links = (int)BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
        uint owner = BinaryPrimitives.ReadUInt32LittleEndian(record[20..]);
        ushort mode = BinaryPrimitives.ReadUInt16LittleEndian(record[28..]);
        ulong inode = BinaryPrimitives.ReadUInt64LittleEndian(record[32..]);
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(record[40..]);
        // Major number in the high half, minor in the low: 8 and 1 give 0x800000001. Together with
        // the inode this identifies a file.
        ulong device = ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(record[136..]) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(record[140..]);
        // The top four bits of the mode give the kind, the low twelve the permissions: 0x81A4 is a
        // regular file (0x8000) with 0x1A4, octal 644.
        FileKind kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            _ => FileKind.Other,
        };

        return new FileFacts(kind, size, (UnixFileMode)(mode & 0xFFF), owner, new FileIdentity(device, inode), links);
    }

    private static Exception Failure(int error, string what)
    {
        string message = Marshal.GetPInvokeErrorMessage(error) + " : '" + what + "'";
        // The error number travels as the IOException's HResult, so a caller can tell failures
        // apart without reading the text.
        return error == AccessDenied ? new UnauthorizedAccessException(message) : new IOException(message, error);
    }

    [LibraryImport(LibC, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, Span<byte> record);

    [LibraryImport(LibC, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport(LibC, EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport(LibC, EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport(LibC, EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport(LibC, EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existing, string newPath);

    [LibraryImport(LibC, EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUser();
}
