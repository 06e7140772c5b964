/*
 * Exercises the data-folder lock, the preferences store and the window placement against folders
 * prepared with links, loose modes, foreign owners, pipes and oversized files. Each test plants
 * one hazard under a temporary root, runs a real acquire, save or load, then checks the exact
 * error or warning, the files left behind and the values read back. Where a test loops over or is
 * fed the storage call names, each named implementation must give the same outcome. SaveTwice
 * supplies the ordinary history of two saves, and Snapshot and Run serve the link and ownership
 * tests. Ownership cases need root on Linux and are skipped otherwise.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Platform.Desktop;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>
/// Data folders someone else prepared: links and hard links at the game's names, a folder others can
/// write, pipes, devices and huge files where saves are read. Files outside the folder stay as they were,
/// and the game either replaces what is in the way or says it could not save.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class HostileFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own root and log, and
    /// nothing planted by one case reaches the next.
    /// </summary>
    private readonly TempFolder _root = new();
    private readonly string _data;
    /// <summary>
    /// Stands for the player's other files: the link tests point into it and then check that its
    /// contents did not change.
    /// </summary>
    private readonly string _outside;
    private readonly LogCapture _log;

    public HostileFolderTests()
    {
        // Only the path is chosen here. Tests that need a particular mode, or a file in the way,
        // create the folder themselves before the first acquire.
        _data = _root.File("TugOfWar");
        _outside = _root.File("home");
        Directory.CreateDirectory(_outside);
        _log = new LogCapture(_data);
    }

    public void Dispose()
    {
        // The capture was built on a path under the root, so it is closed before the root goes.
        _log.Dispose();
        _root.Dispose();
    }

    public enum Plant
    {
        Link,
        /// <summary>
        /// A second name for the same file: writing in place through it would change the outside
        /// file too, while replacing the name leaves that file alone.
        /// </summary>
        HardLink,
        /// <summary>
        /// Points at a file that does not exist, so an open that follows the link and creates would
        /// make a new file outside the folder.
        /// </summary>
        DanglingLink,
    }

    /// <summary>
    /// Crosses each storage implementation with seven file names and three plants, 21 cases per
    /// implementation. A new file name that the game writes in the folder belongs in this list.
    /// </summary>
    public static TheoryData<string, string, Plant> PlantedNames()
    {
        var cases = new TheoryData<string, string, Plant>();
        foreach (string calls in StorageCallsCases.Names)
        {
            foreach (string name in (string[])["preferences.dat", "preferences.dat.bak", "preferences.dat.tmp", "preferences.dat.bak.new", DataFolderLock.FileName, WindowPlacement.FileName, "window.json.new"])
            {
                foreach (Plant plant in Enum.GetValues<Plant>())
                {
                    cases.Add(calls, name, plant);
                }
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(PlantedNames))]
    public void A_link_at_any_name_of_the_folder_changes_no_file_outside_it(string callsName, string name, Plant plant)
    {
        var calls = StorageCallsCases.Named(callsName);
        string bashrc = Path.Combine(_outside, ".bashrc");
        File.WriteAllText(bashrc, "alias ll='ls -l'\n");
        string dangling = Path.Combine(_outside, "created-through-a-link");
        // Gives the folder a normal history first, so the plant takes the place of a file in a
        // working folder; File.Delete does nothing if the name is absent.
        SaveTwice(calls, 3);
        string at = Path.Combine(_data, name);
        File.Delete(at);
        switch (plant)
        {
            case Plant.Link:
                File.CreateSymbolicLink(at, bashrc);
                break;
            case Plant.HardLink:
                // The link is attempted first and a false result is accepted off Linux, where the
                // case goes on with the name simply missing.
                Assert.True(LinuxStorageCalls.Instance.TryLink(bashrc, at) || !OperatingSystem.IsLinux());
                break;
            default:
                File.CreateSymbolicLink(at, dangling);
                break;
        }

        // Taken after planting, so any difference found later comes from the saves and the window
        // placement, not from the setup.
        var outsideBefore = Snapshot(_outside);
        // Writes 7 and then 8. Two flushes are needed so that the backup names are used as well as
        // the main one.
        SaveTwice(calls, 8);
        new WindowPlacement(new ScreenRect(10, 20, 300, 500), Fullscreen: false).Save(_data);
        _ = WindowPlacement.Load(_data);

        Assert.Equal(outsideBefore, Snapshot(_outside));
        Assert.False(File.Exists(dangling));
        // A fresh store reads from disk, which shows that the save really landed despite the plant
        // and was not just held in memory.
        Assert.Equal(8, new FilePreferencesStore(_data, calls).GetInt("strength"));
        Assert.DoesNotContain(_log.Lines, line => line.Level == LogLevel.Error);
    }

    /// <summary>
    /// The sticky bit in 1777 does not help here: it limits renaming and deleting in the folder,
    /// yet others could still add files. 0757 leaves the group without write, so the message must
    /// name only the others.
    /// </summary>
    [Theory]
    [InlineData("0777", "group and others")]
    [InlineData("0757", "others")]
    [InlineData("1777", "group and others")]
    public void A_data_folder_others_can_write_is_refused_with_its_name_and_mode(string mode, string who)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows folders have no such modes");
        Directory.CreateDirectory(_data);
        // Set explicitly because the mode of a newly created folder is cut down by the umask. Base
        // 8 matters: "0757" becomes 495, not 757.
        File.SetUnixFileMode(_data, (UnixFileMode)Convert.ToInt32(mode, 8));

        foreach (string calls in StorageCallsCases.Names)
        {
            var error = Assert.Throws<IOException>(() => DataFolderLock.TryAcquire(_data, out _, StorageCallsCases.Named(calls)));
            Assert.Equal("The data folder '" + _data + "' can be written by " + who + " (mode " + mode + "), who could change the saved game; make it yours alone with chmod 700.", error.Message);
        }

        // A refusal must come before anything is written, so not even a lock file may remain.
        Assert.Empty(Directory.GetFileSystemEntries(_data));
    }

    [Theory]
    [InlineData("0775")]
    [InlineData("0770")]
    public void A_folder_of_the_players_own_that_only_its_group_can_write_is_made_private_with_one_warning(string mode)
    {
        // What older builds made under a umask of 002: a save in it must still load.
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows folders have no such modes");
        foreach (string calls in StorageCallsCases.Names)
        {
            Directory.CreateDirectory(_data);
            // The previous pass left the folder at 0700, so the loose mode is put back for each
            // implementation.
            File.SetUnixFileMode(_data, (UnixFileMode)Convert.ToInt32(mode, 8));

            Assert.True(DataFolderLock.TryAcquire(_data, out var folderLock, StorageCallsCases.Named(calls)));
            folderLock.Dispose();

            Assert.Equal(DataFolderFiles.PrivateFolderMode, File.GetUnixFileMode(_data));
            Assert.Single(_log.Lines, line => line.Level == LogLevel.Warning
                && line.Message == "The data folder '" + _data + "' could be written by its group (mode " + mode + "); it is now yours alone (mode 0700).");
            // Without this the second pass would find two matching warnings and Assert.Single
            // would fail.
            _log.Clear();
        }
    }

    [Fact]
    public void A_data_folder_of_another_user_is_refused()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && LinuxStorageCalls.Instance.CurrentUser == 0, "giving a folder to another user needs root on Linux");
        Directory.CreateDirectory(_data);
        // The mode is already private, so ownership is the only ground left for refusing.
        File.SetUnixFileMode(_data, DataFolderFiles.PrivateFolderMode);
        Run("chown", "65534", _data);

        var error = Assert.Throws<IOException>(() => DataFolderLock.TryAcquire(_data, out _, LinuxStorageCalls.Instance));

        Assert.Equal("The data folder '" + _data + "' belongs to another user (user 65534, mode 0700), who could change the saved game.", error.Message);
    }

    public enum Above
    {
        /// <summary>The folder holding the data folder may be written by others, without the sticky bit.</summary>
        WritableByOthers,

        /// <summary>As above, two folders up.</summary>
        GrandparentWritableByOthers,

        /// <summary>The data folder is reached through a link to a place whose folder others may write.</summary>
        LinkIntoWritableByOthers,

        /// <summary>As /tmp: others may write, the sticky bit keeps them from renaming what is not theirs.</summary>
        StickyLikeTmp,
    }

    // Another user who may rename what is in a folder above the data folder swapped the data folder, as the game
    // ran, for a link to another folder of the player's, whose window.json and preferences.dat the game replaced.
    [Theory]
    [InlineData(Above.WritableByOthers, true)]
    [InlineData(Above.GrandparentWritableByOthers, true)]
    [InlineData(Above.LinkIntoWritableByOthers, true)]
    [InlineData(Above.StickyLikeTmp, false)]
    public void A_data_folder_others_could_swap_for_another_is_refused_with_the_folder_that_lets_them(Above above, bool refused)
    {
        string shared = _root.File("shared");
        // In the grandparent case the writable folder is two levels up, and in the link case it
        // lies above the link's target, not above the link. The expected error names the shared
        // folder in all refused cases, so the check has to walk the resolved path to its
        // ancestors.
        string data = above switch
        {
            Above.GrandparentWritableByOthers => Path.Combine(shared, "games", "TugOfWar"),
            Above.LinkIntoWritableByOthers => _root.File("linked"),
            _ => Path.Combine(shared, "TugOfWar"),
        };
        Directory.CreateDirectory(shared);
        File.SetUnixFileMode(shared, (UnixFileMode)Convert.ToInt32(above == Above.StickyLikeTmp ? "1777" : "0777", 8));
        if (above == Above.LinkIntoWritableByOthers)
        {
            Directory.CreateDirectory(Path.Combine(shared, "TugOfWar"));
            File.CreateSymbolicLink(data, Path.Combine(shared, "TugOfWar"));
        }

        foreach (string calls in StorageCallsCases.Names)
        {
            if (!refused)
            {
                Assert.True(DataFolderLock.TryAcquire(data, out var folderLock, StorageCallsCases.Named(calls)));
                folderLock.Dispose();
                continue;
            }

            var error = Assert.Throws<IOException>(() => DataFolderLock.TryAcquire(data, out _, StorageCallsCases.Named(calls)));
            Assert.Equal("The folder '" + shared + "', above the data folder, can be written by others (mode 0777) and has no sticky bit, so they could put another folder in the data folder's place.", error.Message);
            // Listing a missing folder throws, so this also shows that the data folder exists
            // after the refusal, though with nothing in it.
            Assert.Empty(Directory.GetFileSystemEntries(data));
        }
    }

    /// <summary>
    /// Owner 4242 must be refused and 65534 accepted, but only for a folder above: a data folder
    /// itself owned by 65534 is refused in the test for another user's folder.
    /// </summary>
    [Theory]
    [InlineData(4242, true)]
    [InlineData(65534, false)]
    public void A_data_folder_in_a_folder_of_another_user_is_refused_before_anything_is_written_through_the_link_they_put_there(int owner, bool refused)
    {
        // 65534 is how a sandbox shows every owner outside it, the system included: it cannot be refused.
        Assert.SkipUnless(OperatingSystem.IsLinux() && LinuxStorageCalls.Instance.CurrentUser == 0, "giving a folder to another user needs root on Linux");
        string theirs = _root.File("theirs");
        Directory.CreateDirectory(theirs);
        File.SetUnixFileMode(theirs, (UnixFileMode)Convert.ToInt32("0755", 8));
        File.WriteAllText(Path.Combine(_outside, "window.json"), "the player's own");
        File.CreateSymbolicLink(Path.Combine(theirs, "TugOfWar"), _outside);
        // With -h the link itself changes owner. Without it chown would follow the link and give
        // away the player's folder it points to.
        Run("chown", "-h", owner.ToString(System.Globalization.CultureInfo.InvariantCulture), theirs, Path.Combine(theirs, "TugOfWar"));
        string data = Path.Combine(theirs, "TugOfWar");

        if (!refused)
        {
            Assert.True(DataFolderLock.TryAcquire(data, out var folderLock, LinuxStorageCalls.Instance));
            folderLock.Dispose();
            return;
        }

        var error = Assert.Throws<IOException>(() => DataFolderLock.TryAcquire(data, out _, LinuxStorageCalls.Instance));

        Assert.Equal("The folder '" + theirs + "', above the data folder, belongs to another user (user 4242, mode 0755), who could put another folder in the data folder's place.", error.Message);
        // The planted file must be the only entry, which proves that no lock or temporary file was
        // created through the link.
        Assert.Equal(Path.Combine(_outside, "window.json"), Assert.Single(Directory.GetFileSystemEntries(_outside)));
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(_outside, "window.json")));
    }

    [Fact]
    public void A_new_data_folder_and_the_parent_the_game_makes_are_the_players_alone_and_a_chosen_file_mode_is_kept()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows folders have no such modes");
        string folder = Path.Combine(_data, "nested", "data");
        Assert.True(DataFolderLock.TryAcquire(folder, out var folderLock, StorageCallsCases.System));
        using (folderLock)
        {
            Assert.Equal(DataFolderFiles.PrivateFolderMode, File.GetUnixFileMode(folder));
            Assert.Equal(DataFolderFiles.PrivateFolderMode, File.GetUnixFileMode(Path.GetDirectoryName(folder)!));
            var store = new FilePreferencesStore(folder, StorageCallsCases.System) { FolderLock = folderLock };
            store.SetInt("strength", 1);
            store.Flush();
            Assert.Equal(DataFolderFiles.PrivateMode, File.GetUnixFileMode(store.FilePath));

            // Each chosen mode goes through two flushes: the first replaces the file the test
            // changed, the second replaces one the store wrote itself. The value changes at each
            // step, so there is always something new to save.
            foreach (var chosen in (UnixFileMode[])[(UnixFileMode)Convert.ToInt32("640", 8), (UnixFileMode)Convert.ToInt32("644", 8)])
            {
                File.SetUnixFileMode(store.FilePath, chosen);
                store.SetInt("strength", 2);
                store.Flush();
                store.SetInt("strength", 3);
                store.Flush();
                Assert.Equal(chosen, File.GetUnixFileMode(store.FilePath));
            }
        }
    }

    public enum Hostile
    {
        /// <summary>
        /// Opening a pipe for reading normally blocks until some process opens it for writing.
        /// </summary>
        Fifo,
        /// <summary>
        /// Never reaches an end, so reading until the end would not finish.
        /// </summary>
        DevZero,
        /// <summary>
        /// Reports a huge length while holding no data, which catches code that sizes a buffer from
        /// the length.
        /// </summary>
        Sparse3GB,
        Folder,
    }

    public static TheoryData<string, Hostile> HostileFiles()
    {
        var cases = new TheoryData<string, Hostile>();
        foreach (string name in (string[])[FilePreferencesStore.FileName, WindowPlacement.FileName])
        {
            foreach (Hostile hostile in Enum.GetValues<Hostile>())
            {
                cases.Add(name, hostile);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public async Task A_pipe_a_device_a_huge_file_or_a_folder_where_a_save_is_read_is_named_and_never_waited_on(string name, Hostile hostile)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "pipes and /dev/zero are Linux fixtures");
        // Leaves 5 in the preferences file and 4 in its backup; the fallback check below depends
        // on that 4.
        SaveTwice(LinuxStorageCalls.Instance, 5);
        new WindowPlacement(new ScreenRect(10, 20, 300, 500), Fullscreen: false).Save(_data);
        string at = Path.Combine(_data, name);
        File.Delete(at);
        switch (hostile)
        {
            case Hostile.Fifo:
                Run("mkfifo", at);
                break;
            case Hostile.DevZero:
                File.CreateSymbolicLink(at, "/dev/zero");
                break;
            case Hostile.Sparse3GB:
                using (var sparse = File.Create(at))
                {
                    // The long literal is needed: 3L << 30 is 3,221,225,472, which overflows an
                    // int.
                    sparse.SetLength(3L << 30);
                }

                break;
            default:
                Directory.CreateDirectory(at);
                break;
        }

        // A read that waited on the pipe would never come back: the test gives it ten seconds.
        var load = Task.Run(() =>
        {
            // The counter belongs to one thread, so both readings are taken inside this
            // synchronous delegate, around the load alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Only a folder at the preferences name is expected to throw, so only that exception
            // is captured as the result. Any other exception faults the task and surfaces at the
            // await below.
            object? loaded = name == WindowPlacement.FileName
                ? WindowPlacement.Load(_data)
                : hostile == Hostile.Folder ? Record.Exception(() => new FilePreferencesStore(_data, LinuxStorageCalls.Instance)) : new FilePreferencesStore(_data, LinuxStorageCalls.Instance);
            return (loaded, GC.GetAllocatedBytesForCurrentThread() - before);
        }, TestContext.Current.CancellationToken);
        if (await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)) != load)
        {
            // Opening the pipe for writing and closing it at once releases the stuck reader, so
            // its thread does not outlive the failed test.
            using (File.OpenHandle(at, FileMode.Open, FileAccess.Write))
            {
            }

            Assert.Fail("the read waited on the pipe");
        }

        var (result, allocated) = await load;
        // The limit is 67,108,864 bytes, far below the 3 GB file, so reading it whole would fail
        // here.
        Assert.True(allocated < 64 << 20, allocated + " bytes allocated to read it");
        if (name == WindowPlacement.FileName)
        {
            Assert.Null(result);
            var warning = Assert.Single(_log.Lines);
            // Only the start is compared, since the reason that follows differs between a pipe, a
            // device, a large file and a folder.
            Assert.StartsWith("The window's place in '" + at + "' is damaged (it is ", warning.Message, StringComparison.Ordinal);
        }
        else if (hostile == Hostile.Folder)
        {
            // A folder at this name stops the load with an exception, even though a good backup
            // lies beside it.
            var error = Assert.IsType<PreferencesReadException>(result);
            Assert.Contains("a folder stands where the file should be", error.Message, StringComparison.Ordinal);
        }
        else
        {
            // The backup holds the save before last.
            var store = Assert.IsType<FilePreferencesStore>(result);
            Assert.Equal(PreferencesOrigin.Backup, store.Origin);
            Assert.Equal(4, store.GetInt("strength"));
            var warning = Assert.Single(_log.Lines);
            Assert.StartsWith("Preferences file '" + at + "' is damaged: it is ", warning.Message, StringComparison.Ordinal);
            // Exactly one entry set aside under a damaged name is expected after the fallback.
            Assert.Single(Directory.GetFileSystemEntries(_data, FilePreferencesStore.FileName + ".damaged-*"));
        }
    }

    [Fact]
    public void A_folder_at_an_old_temporary_name_blocks_nothing_and_old_leftovers_are_cleared_at_start()
    {
        Directory.CreateDirectory(Path.Combine(_data, "preferences.dat.tmp"));
        // These imitate files left by an interrupted save: two fixed names, and one built from the
        // temporary mark and a 16-digit suffix.
        string[] leftovers = ["preferences.dat.bak.new", "window.json.new", "preferences.dat" + DataFolderFiles.TemporaryMark + "0123456789abcdef"];
        foreach (string leftover in leftovers)
        {
            File.WriteAllText(Path.Combine(_data, leftover), "half written");
        }

        // Resembles a temporary name but does not belong to the game's files, so the clearing must
        // leave it alone.
        File.WriteAllText(Path.Combine(_data, "notes.tmp-mine"), "the player's");

        SaveTwice(StorageCallsCases.System, 4);

        Assert.Equal(4, new FilePreferencesStore(_data).GetInt("strength"));
        Assert.All(leftovers, leftover => Assert.False(File.Exists(Path.Combine(_data, leftover)), leftover));
        Assert.True(Directory.Exists(Path.Combine(_data, "preferences.dat.tmp")));
        Assert.True(File.Exists(Path.Combine(_data, "notes.tmp-mine")));
        Assert.Empty(_log.Lines);
    }

    /// <summary>A start as the game makes it: the lock, the store, two saves.</summary>
    private void SaveTwice(IStorageCalls calls, int strength)
    {
        Assert.True(DataFolderLock.TryAcquire(_data, out var folderLock, calls));
        using (folderLock)
        {
            var store = new FilePreferencesStore(_data, calls) { FolderLock = folderLock };
            store.SetInt("strength", strength - 1);
            store.Flush();
            store.SetInt("strength", strength);
            store.Flush();
            Assert.Null(store.SaveProblem);
        }
    }

    /// <summary>
    /// Maps each full path to its bytes in hex, or to "folder", so added, removed and changed files
    /// all show up on comparison. Modes and times are not recorded, and a link to a file is
    /// recorded by its target's content.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string entry in Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            files[entry] = Directory.Exists(entry) ? "folder" : Convert.ToHexString(File.ReadAllBytes(entry));
        }

        return files;
    }

    /// <summary>
    /// Arguments are passed as a list without a shell, so paths need no quoting. A non-zero exit
    /// fails the test with the program's own error text.
    /// </summary>
    private static void Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true })!;
        // Read to the end before waiting: a program that filled the error pipe would otherwise
        // block while this side waited for it to exit.
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, program + ": " + error);
    }
}
