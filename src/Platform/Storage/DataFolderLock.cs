using System.Diagnostics.CodeAnalysis;
using Microsoft.Win32.SafeHandles;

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
    private readonly IStorageCalls _calls;
    private SafeFileHandle? _handle;

    private DataFolderLock(SafeFileHandle handle, string folder, string path, IStorageCalls calls)
    {
        _handle = handle;
        _folder = folder;
        _calls = calls;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, creating the folder (for this user alone) if need be, and
    /// clears what interrupted writes of an earlier run left there. Answers false when another process holds
    /// it. A folder that cannot be used at all, or that others can write, is the caller's to report, so that throws.
    /// </summary>
    /// <exception cref="IOException">The folder or its lock file cannot be created or opened, or others can write the folder.</exception>
    public static bool TryAcquire(string folder, [NotNullWhen(true)] out DataFolderLock? folderLock, IStorageCalls? calls = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        calls ??= PlainStorageCalls.Instance;
        string fullFolder = Path.GetFullPath(folder);
        string path = Path.Combine(fullFolder, FileName);
        folderLock = null;
        DataFolder.Prepare(fullFolder, calls);
        var handle = Open(fullFolder, path, calls);
        if (handle is null)
        {
            return false;
        }

        folderLock = new DataFolderLock(handle, fullFolder, path, calls);
        DataFolderFiles.ClearLeftovers(fullFolder);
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
        if (_handle is not null && IsAtPath(_handle, FilePath, _calls))
        {
            return true;
        }

        SafeFileHandle? handle;
        try
        {
            DataFolder.Create(_folder);
            handle = Open(_folder, FilePath, _calls);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }

        if (handle is null)
        {
            problem = "the data folder '" + _folder + "' was replaced while the game ran, and another copy of the game holds its lock now";
            return false;
        }

        _handle?.Dispose();
        _handle = handle;
        return true;
    }

    public void Dispose()
    {
        _handle?.Dispose();
        _handle = null;
    }

    /// <summary>
    /// The open, locked lock file, or null when another process holds it. What stands at the name and is not a
    /// lock file of the game's (a link, a hard link, a pipe) is removed and a new one made; nothing outside the
    /// folder is ever created or opened through it.
    /// </summary>
    private static SafeFileHandle? Open(string folder, string path, IStorageCalls calls)
    {
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                SafeFileHandle? handle = OpenExisting(path, calls);
                if (handle is null)
                {
                    // Nothing there yet; when another copy makes one first, the next round opens that.
                    if ((handle = CreateInPlace(path)) is null)
                    {
                        continue;
                    }
                }

                if (IsAtPath(handle, path, calls))
                {
                    // Never deleted on release: removing a lock file lets a late opener lock a file nobody else sees.
                    return handle;
                }

                handle.Dispose();
                if (attempt >= 3)
                {
                    throw new IOException("something keeps taking the place of the lock file");
                }

                if (calls.OfPath(path) is { Kind: not FileKind.Folder })
                {
                    // Not a lock file of the game's: the name itself goes, not what it leads to.
                    File.Delete(path);
                }
            }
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

    private static SafeFileHandle? OpenExisting(string path, IStorageCalls calls)
    {
        try
        {
            return calls.OpenExisting(path, FileAccess.ReadWrite, FileShare.None);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (IOException) when (calls.OfPath(path) is { Kind: FileKind.Link })
        {
            // Refused as a link; replaced by the caller.
            return new SafeFileHandle();
        }
    }

    /// <summary>A new lock file under a temporary name, renamed into place unless another copy put one there first (then null).</summary>
    private static SafeFileHandle? CreateInPlace(string path)
    {
        var handle = DataFolderFiles.CreateTemporary(path, DataFolderFiles.PrivateMode, out string temporary, FileAccess.ReadWrite, FileShare.None);
        try
        {
            File.Move(temporary, path, overwrite: false);
            return handle;
        }
        catch (IOException) when (File.Exists(path) || Directory.Exists(path))
        {
            handle.Dispose();
            DataFolderFiles.TryDelete(temporary);
            return null;
        }
        catch
        {
            handle.Dispose();
            DataFolderFiles.TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// The open lock file is a lock file of the game's at the folder's path: a regular file with one name, the
    /// same file (device and inode) as the path names. Elsewhere than Linux the identity is unknown, and
    /// the check is left at the file being there.
    /// </summary>
    private static bool IsAtPath(SafeFileHandle handle, string path, IStorageCalls calls)
    {
        if (handle.IsInvalid)
        {
            return false;
        }

        FileFacts held = calls.OfHandle(handle);
        FileFacts? named = calls.OfPath(path);
        return held.Kind == FileKind.Regular && held.Links <= 1 && named is { Kind: FileKind.Regular } at
            && (held.Identity is null || at.Identity == held.Identity);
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
}
