using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// The storage calls as far as the runtime alone can make them: links are told apart by their target, but
/// not pipes or devices from files; no owner, no file identity, no hard links (so the store keeps its
/// backup as a flushed copy) and no flush of a folder. Hosts without the system's own calls use this.
/// </summary>
public sealed class PlainStorageCalls : IStorageCalls
{
    public static PlainStorageCalls Instance { get; } = new();

    public long? CurrentUser => null;

    public FileFacts? OfPath(string path)
    {
        var info = new FileInfo(path);
        try
        {
            if (info.LinkTarget is not null)
            {
                return new FileFacts(FileKind.Link, 0, default, null, null);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (Directory.Exists(path))
        {
            return new FileFacts(FileKind.Folder, 0, ModeOf(path), null, null);
        }

        return info.Exists ? new FileFacts(FileKind.Regular, info.Length, ModeOf(path), null, null) : null;
    }

    public FileFacts OfHandle(SafeFileHandle handle) =>
        new(FileKind.Regular, RandomAccess.GetLength(handle), OperatingSystem.IsWindows() ? default : File.GetUnixFileMode(handle), null, null);

    public SafeFileHandle OpenExisting(string path, FileAccess access, FileShare share)
    {
        if (OfPath(path) is { Kind: FileKind.Link })
        {
            throw new IOException("'" + path + "' is a link, not a file of the game's.");
        }

        return File.OpenHandle(path, FileMode.Open, access, share);
    }

    public bool TryLink(string existing, string newPath) => false;

    public void FlushFolder(string folder)
    {
    }

    private static UnixFileMode ModeOf(string path) => OperatingSystem.IsWindows() ? default : File.GetUnixFileMode(path);
}
