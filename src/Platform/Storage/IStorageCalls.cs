using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>What kind of thing a name in the data folder is.</summary>
public enum FileKind : byte
{
    Regular,
    Folder,
    Link,

    /// <summary>A pipe, a socket or a device: never read as saved data.</summary>
    Other,
}

/// <summary>
/// What the system says of one file: enough to tell a file of the game's from a link, a pipe or a device,
/// and one file from another. Owner and identity are left unknown where the system's calls do not give them.
/// </summary>
public readonly record struct FileFacts(FileKind Kind, long Length, UnixFileMode Mode, long? Owner, FileIdentity? Identity, int Links = 1);

/// <summary>A file's device and inode: the same pair means the same file.</summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode);

/// <summary>
/// The few file-system calls the store needs beyond what the runtime offers: facts of a name without
/// following a link, an open that neither follows a link nor waits on a pipe, hard links, flushing a
/// folder, and who the user is. The desktop backend provides the system's own calls; elsewhere
/// <see cref="PlainStorageCalls"/> does what the runtime alone can.
/// </summary>
public interface IStorageCalls
{
    /// <summary>The user this process runs as, or null where the system has no such number to compare.</summary>
    long? CurrentUser { get; }

    /// <summary>Facts of the name itself, a link not followed; null when nothing is there.</summary>
    FileFacts? OfPath(string path);

    /// <summary>Facts of an open file.</summary>
    FileFacts OfHandle(SafeFileHandle handle);

    /// <summary>
    /// Opens an existing file, never through a link at its name and never waiting on a pipe or device.
    /// With <see cref="FileShare.None"/> it also takes the file's exclusive lock, failing as the runtime does
    /// when another handle holds it.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It cannot be opened; a link at the name is refused.</exception>
    SafeFileHandle OpenExisting(string path, FileAccess access, FileShare share);

    /// <summary>Gives the file a second name; false when the file system has no hard links.</summary>
    /// <exception cref="IOException">The link failed for another reason.</exception>
    bool TryLink(string existing, string newPath);

    /// <summary>Makes the renames in a folder lasting where the system allows; failures are ignored.</summary>
    void FlushFolder(string folder);
}
