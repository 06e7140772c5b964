using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Another_process_is_refused_while_the_lock_is_held_and_gets_it_once_released()
    {
        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var held));
        Assert.False(DataFolderLock.TryAcquire(_folder.Path, out var second));
        Assert.Null(second);

        using (var refused = new ChildProcess("lock", _folder.Path))
        {
            Assert.Equal("refused", refused.ReadLine());
            Assert.Equal(3, refused.ExitCode());
        }

        held.Dispose();
        using (var holder = new ChildProcess("lock", _folder.Path))
        {
            Assert.Equal("held", holder.ReadLine());
            Assert.False(DataFolderLock.TryAcquire(_folder.Path, out _));
            holder.CloseInput();
            Assert.Equal(0, holder.ExitCode());
        }

        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var again));
        again.Dispose();
    }

    [Fact]
    public void The_lock_of_a_killed_process_is_free()
    {
        using (var holder = new ChildProcess("lock", _folder.Path))
        {
            Assert.Equal("held", holder.ReadLine());
            holder.Kill();
        }

        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var folderLock));
        folderLock.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_file_is_an_error_naming_it()
    {
        string notAFolder = _folder.File("a file");
        File.WriteAllText(notAFolder, "");

        var error = Assert.Throws<IOException>(() => DataFolderLock.TryAcquire(notAFolder, out _));

        Assert.Contains(notAFolder, error.Message, StringComparison.Ordinal);
    }
}
