using System.Diagnostics.CodeAnalysis;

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

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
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
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        folderLock = null;
        try
        {
            Directory.CreateDirectory(folder);

            // Never deleted on release: removing a lock file lets a late opener lock a file nobody else sees.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            folderLock = new DataFolderLock(stream, path);
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException("Cannot lock the data folder with '" + path + "': " + e.Message, e);
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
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
