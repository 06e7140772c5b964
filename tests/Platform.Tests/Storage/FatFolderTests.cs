/*
 * Runs the preferences store on a real FAT file system inside a temporary image file. Mount makes
 * the image, formats it and mounts it through FUSE, and skips the test where the machine lacks the
 * tools or refuses the mount. The test then saves repeatedly and decodes both the file and its
 * backup after each step that the store reports through BetweenSteps. Dispose unmounts before it
 * deletes the temporary folder.
 */
using System.Diagnostics;
using Platform.Desktop;
using Platform.Storage;
using Platform.Tests.FlushChild;

namespace Platform.Tests.Storage;

/// <summary>
/// A data folder on FAT (a USB stick, many network shares), mounted for real through FUSE: no hard links and
/// no modes. Every save still keeps a whole file and a good backup at every moment.
/// </summary>
public sealed class FatFolderTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly string _mount;
    /// <summary>
    /// Set once the mount has succeeded, so a skipped test does not try to unmount.
    /// </summary>
    private bool _mounted;

    public FatFolderTests()
    {
        _mount = _root.File("stick");
        Directory.CreateDirectory(_mount);
    }

    public void Dispose()
    {
        if (_mounted)
        {
            // Has to come before the temporary folder is deleted, since the mount point lies
            // inside it.
            Run("fusermount", "-u", _mount);
        }

        _root.Dispose();
    }

    [Fact]
    public void Saves_on_a_FAT_folder_keep_a_good_backup_at_every_step_and_load_back()
    {
        Mount();
        string folder = Path.Combine(_mount, "TugOfWar");
        Assert.True(DataFolderLock.TryAcquire(folder, out var folderLock, LinuxStorageCalls.Instance));
        using (folderLock)
        {
            // Proves that the mount really lacks hard links; on a file system that has them, this
            // test would not exercise the saving it is meant for.
            Assert.False(LinuxStorageCalls.Instance.TryLink(folderLock.FilePath, Path.Combine(folder, "second name")));
            var store = new FilePreferencesStore(folder, LinuxStorageCalls.Instance) { FolderLock = folderLock };
            // The first save makes the file and the second turns it into the backup. The step
            // check is attached after both, because it expects the two files to exist.
            EntrySets.Fill(store, 'A');
            store.Flush();
            EntrySets.Fill(store, 'B');
            store.Flush();
            Assert.True(store.SaveProblem is null, store.SaveProblem);

            // From here there is a backup, and each of eight saves keeps one whole at every step.
            var steps = new List<string>();
            store.BetweenSteps = step =>
            {
                steps.Add(step);
                foreach (string path in new[] { store.FilePath, store.BackupPath })
                {
                    var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
                    // Decoding checks the content as well, so a half-written file fails here
                    // although it exists.
                    Assert.True(PreferencesFileFormat.TryDecode(File.ReadAllBytes(path), entries, out string problem), path + " after '" + step + "': " + problem);
                }
            };

            for (int purchase = 1; purchase <= 8; purchase++)
            {
                store.SetInt("strength", purchase);
                store.Flush();
                Assert.True(store.SaveProblem is null, store.SaveProblem);
                // A new store reads from disk, so this checks what was written and not what the
                // first store remembers.
                Assert.Equal(purchase, new FilePreferencesStore(folder, LinuxStorageCalls.Instance).GetInt("strength"));
            }

            // Four steps reported in each of eight saves, 32 in all.
            Assert.Equal(8 * 4, steps.Count);
            File.Delete(store.FilePath);
            // With the file gone the backup answers, and it holds the save before the last: 7 of
            // 8.
            Assert.Equal(7, new FilePreferencesStore(folder, LinuxStorageCalls.Instance).GetInt("strength"));
            Assert.Empty(Directory.GetFileSystemEntries(folder, "*" + DataFolderFiles.TemporaryMark + "*"));
        }
    }

    private void Mount()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && File.Exists("/dev/fuse"), "FAT is mounted through FUSE, which this machine lacks");
        Assert.SkipUnless(Which("fusefat") is not null && Which("mkfs.vfat") is not null && Which("fusermount") is not null, "fusefat, dosfstools and fuse mount a FAT folder (.ci/run installs them)");
        string image = _root.File("stick.img");
        using (var file = File.Create(image))
        {
            // 8 << 20 is 8 MiB, set as a length without writing data; the block closes the file
            // before it is formatted.
            file.SetLength(8 << 20);
        }

        Run(Which("mkfs.vfat")!, image);
        var (code, error) = Run("fusefat", "-o", "rw+", image, _mount);
        Assert.SkipWhen(code != 0, "FUSE refused to mount here: " + error);
        _mounted = true;
    }

    private static string? Which(string program)
    {
        // The system folders are added because mkfs.vfat often lies in one that is missing from a
        // user's PATH. With PATH unset the list starts with an empty entry, which the length check
        // below skips.
        foreach (string folder in ((Environment.GetEnvironmentVariable("PATH") ?? "") + ":/usr/sbin:/sbin").Split(':'))
        {
            string path = Path.Combine(folder, program);
            if (folder.Length > 0 && File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static (int Code, string Error) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardError = true, RedirectStandardOutput = true };
        using var process = Process.Start(start)!;
        // The output is read before waiting, since a program can stall on a pipe that nobody
        // empties and would then not exit.
        process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error);
    }
}
