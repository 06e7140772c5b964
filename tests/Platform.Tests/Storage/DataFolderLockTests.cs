/*
 * Checks that one holder at a time owns a data folder, and what a preferences store does when the
 * folder vanishes under it. Child processes started with "lock" play the other copy of the game:
 * they print "held" or "refused", and the test reads that line before it goes on. The later tests
 * give a FilePreferencesStore its lock through FolderLock, delete the folder and follow what Flush
 * writes.
 */
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Another_process_is_refused_while_the_lock_is_held_and_gets_it_once_released()
    {
        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var held, StorageCallsCases.System));
        // The lock is refused within the same process too, and the out value is then null.
        Assert.False(DataFolderLock.TryAcquire(_folder.Path, out var second, StorageCallsCases.System));
        Assert.Null(second);

        using (var refused = new ChildProcess("lock", _folder.Path))
        {
            Assert.Equal("refused", refused.ReadLine());
            Assert.Equal(3, refused.ExitCode());
        }

        held.Dispose();
        using (var holder = new ChildProcess("lock", _folder.Path))
        {
            // Waiting for this line makes sure the child has the lock before the next attempt,
            // which would otherwise race with its start.
            Assert.Equal("held", holder.ReadLine());
            Assert.False(DataFolderLock.TryAcquire(_folder.Path, out _, StorageCallsCases.System));
            // The end of its input is what tells the child to let go and exit with 0.
            holder.CloseInput();
            Assert.Equal(0, holder.ExitCode());
        }

        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var again, StorageCallsCases.System));
        again.Dispose();
    }

    [Fact]
    public void The_lock_of_a_killed_process_is_free()
    {
        using (var holder = new ChildProcess("lock", _folder.Path))
        {
            Assert.Equal("held", holder.ReadLine());
            // Killed, the child gets no chance to release anything itself, so the lock must end
            // with its process.
            holder.Kill();
        }

        Assert.True(DataFolderLock.TryAcquire(_folder.Path, out var folderLock, StorageCallsCases.System));
        folderLock.Dispose();
    }

    [Fact]
    public void A_data_folder_deleted_while_the_game_runs_is_made_again_and_its_lock_taken_again()
    {
        string folder = _folder.File("data");
        // The folder does not have to exist yet; taking the lock makes it.
        Assert.True(DataFolderLock.TryAcquire(folder, out var held, StorageCallsCases.System));
        using (held)
        {
            var store = new FilePreferencesStore(folder, StorageCallsCases.System) { FolderLock = held };
            store.SetInt("strength", 7);
            store.Flush();
            // Takes the lock file away together with the saved file, so the next Flush has to make
            // the folder and take the lock in it again.
            Directory.Delete(folder, recursive: true);

            store.SetInt("strength", 10);
            store.Flush();

            Assert.Null(store.SaveProblem);
            Assert.Equal(10, new FilePreferencesStore(folder).GetInt("strength"));
            // A refusal here shows that the store holds a lock in the new folder, and did not
            // merely write a file there.
            Assert.False(DataFolderLock.TryAcquire(folder, out _, StorageCallsCases.System));
        }
    }

    [Fact]
    public void A_copy_that_lost_its_folder_to_another_copy_writes_nothing_says_so_once_and_writes_once_the_other_lets_go()
    {
        string folder = _folder.File("data");
        using var log = new LogCapture(folder);
        Assert.True(DataFolderLock.TryAcquire(folder, out var firstLock, StorageCallsCases.System));
        using (firstLock)
        {
            var first = new FilePreferencesStore(folder, StorageCallsCases.System) { FolderLock = firstLock };
            first.SetInt("strength", 7);
            first.SetInt("stamina", 10);
            first.Flush();
            Directory.Delete(folder, recursive: true);

            // A second copy starts on the empty folder, takes the new lock and saves its own progress.
            Assert.True(DataFolderLock.TryAcquire(folder, out var secondLock, StorageCallsCases.System));
            var second = new FilePreferencesStore(folder, StorageCallsCases.System) { FolderLock = secondLock };
            second.SetInt("strength", 4);
            second.SetInt("stamina", 7);
            second.Flush();

            // Three flushes fail in a row, with a further change before the last, yet the log must
            // hold one line for them all.
            first.SetInt("strength", 8);
            first.Flush();
            first.Flush();
            first.SetInt("strength", 9);
            first.Flush();

            var onDisk = new FilePreferencesStore(folder);
            // The values on disk are still those of the second copy, which owns the lock now.
            Assert.Equal((4, 7), (onDisk.GetInt("strength"), onDisk.GetInt("stamina")));
            Assert.NotNull(first.SaveProblem);
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains("another copy of the game holds its lock", line.Message, StringComparison.Ordinal);

            // Once the other copy has quit, the next save writes this copy's progress under its lock.
            secondLock.Dispose();
            // No value is set before this flush: the failed saves left their changes pending. The
            // whole set is written, so stamina comes back as 10 although it was not touched since
            // the folder went.
            first.Flush();
            Assert.Null(first.SaveProblem);
            onDisk = new FilePreferencesStore(folder);
            Assert.Equal((9, 10), (onDisk.GetInt("strength"), onDisk.GetInt("stamina")));
            Assert.False(DataFolderLock.TryAcquire(folder, out _, StorageCallsCases.System));
        }
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_file_is_an_error_naming_it()
    {
        string notAFolder = _folder.File("a file");
        File.WriteAllText(notAFolder, "");

        // False means that somebody else holds the lock, so a path that cannot hold one has to
        // throw instead.
        var error = Assert.Throws<IOException>(() => DataFolderLock.TryAcquire(notAFolder, out _, StorageCallsCases.System));

        Assert.Contains(notAFolder, error.Message, StringComparison.Ordinal);
    }
}
