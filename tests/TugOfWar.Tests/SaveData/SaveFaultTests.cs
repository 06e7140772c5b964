/*
 * Plays the game on a real folder, harms the save in one particular way, then checks coins,
 * levels, leftover files and warning lines. Start opens a game on whatever the folder holds,
 * PlayAndClose leaves a finished session behind, and ReadCoins looks at a store as a fresh start
 * would. The kill test runs helper processes through SaveChild, since a process cannot kill itself
 * and go on checking. Tests with damaged files clear the log after their setup, so that Problems
 * reports the fault alone.
 */
using System.Diagnostics;
using Platform.Diagnostics;
using Platform.Storage;
using TBCore;
using TBGameplay;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.SaveData;

/// <summary>
/// What players' machines do to a save: a process killed while saving, a full disk, a folder it may not write,
/// a file edited by hand, a file from an older layout. The last good progress survives, the game starts, and
/// each fault says so in one log line.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test a folder of its own, so tests and runs cannot read each other's
    /// saves; Dispose deletes it.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "tugofwar-faults-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink m_log = new();

    public SaveFaultTests()
    {
        Directory.CreateDirectory(m_folder);
        Log.AddSink(m_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(m_log);
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// Goes through the static bank instance, so it needs a game to have been started and speaks of
    /// that game, not of what is on disk.
    /// </summary>
    private static long Coins => SimpleBank.Instance!.Money;

    private string PreferencesFile => Path.Combine(m_folder, FilePreferencesStore.FileName);

    /// <summary>
    /// Keeps warnings and worse; lines of lower levels do not count against the one line a fault
    /// may write.
    /// </summary>
    private List<string> Problems()
    {
        var lines = new List<string>();
        foreach (var (level, message) in m_log.Lines)
        {
            if (level >= LogLevel.Warning)
            {
                lines.Add(message);
            }
        }

        return lines;
    }

    /// <summary>The game on the data folder, reading whatever is on disk now.</summary>
    private GameFixture Start(string? folder = null)
    {
        // The store reads its file while it is being constructed, so any damage to the folder has
        // to be done before this call.
        var game = new GameFixture(new FilePreferencesStore(folder ?? m_folder));
        game.Frames(2);
        return game;
    }

    /// <summary>A game that has played, earned coins and saved; closed, with the coins it saved.</summary>
    private long PlayAndClose(long addCoins)
    {
        using var game = Start();
        new TapBot(game.Host, 5f, UpgradeStrategy.Cheapest).Play(20f, 0.1f);
        SimpleBank.Instance!.AddMoney(addCoins);
        game.Host.Shutdown();
        // Evaluated after the shutdown has saved but before the using declaration disposes the
        // game, so it is the amount on disk.
        return Coins;
    }

    [Fact]
    public void A_game_killed_at_random_moments_of_saving_keeps_the_last_saved_coins_and_starts_again()
    {
        const int workers = 3;
        const int rounds = 12;
        // The fixed seed repeats the same delays on each run, though where in a save the kill
        // lands still depends on the machine.
        var random = new Random(20261223);
        var folders = new string[workers];
        for (int w = 0; w < workers; w++)
        {
            folders[w] = Path.Combine(m_folder, "worker" + w);
            Directory.CreateDirectory(folders[w]);
        }

        var lastSaved = new long[workers];
        for (int round = 0; round < rounds; round++)
        {
            // All the helpers are started before any is waited for, so that they load side by
            // side.
            var children = new SaveChild[workers];
            for (int w = 0; w < workers; w++)
            {
                children[w] = new SaveChild(folders[w]);
            }

            for (int w = 0; w < workers; w++)
            {
                // Without this wait the short delay below could end during start-up, and no save
                // would be interrupted.
                Assert.Equal("ready", children[w].ReadLine());
            }

            Thread.Sleep(random.Next(10, 120));
            // A helper killed before it printed a number returns 0; the maximum keeps the earlier
            // floor, so 500 and 0 stay 500.
            for (int w = 0; w < workers; w++)
            {
                // Whatever it printed before dying was saved in full.
                lastSaved[w] = Math.Max(lastSaved[w], children[w].KillAndReadLastNumber());
                children[w].Dispose();
            }

            for (int w = 0; w < workers; w++)
            {
                using var game = Start(folders[w]);
                var store = (FilePreferencesStore)Preferences.Store;
                // The main file itself must be readable after a kill; falling back to the backup
                // would count as a failure here.
                Assert.True(store.Origin == PreferencesOrigin.File, $"round {round}, worker {w}: read from {store.Origin}");
                // More coins than printed is fine: a save can finish just before the kill, with
                // its number not yet printed.
                Assert.True(Coins >= lastSaved[w], $"round {round}, worker {w}: {Coins} coins, {lastSaved[w]} were saved");
                lastSaved[w] = Coins;
                game.TapPlayField();
                game.Frames(3);
            }
        }

        // If no number had ever been saved, each comparison above would hold as 0 >= 0 and the
        // test would pass without testing anything.
        Assert.All(lastSaved, coins => Assert.True(coins > 0, "no save finished before the kills"));
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData("full disk")]
    [InlineData("read-only folder")]
    public void A_save_that_cannot_write_keeps_the_last_good_file_logs_one_line_and_the_next_save_catches_up(string fault)
    {
        long good = PlayAndClose(addCoins: 500);
        using var game = Start();
        SimpleBank.Instance!.AddMoney(250);
        var store = (FilePreferencesStore)Preferences.Store;
        // Runs on each save until it is set back to null, so every save in between fails with the
        // chosen exception.
        store.AfterTempWritten = _ => throw (fault == "full disk"
            ? new IOException("No space left on device")
            : new UnauthorizedAccessException("Access to the path '" + m_folder + "' is denied."));

        var banner = EngineObject.FindObjectOfType<SaveProblemNotice>()!.m_banner!;
        Assert.False(banner.ActiveSelf);
        Tobrin.Save();
        var problems = Problems();
        Assert.Single(problems);
        Assert.Contains(store.FilePath, problems[0], StringComparison.Ordinal);
        Assert.Contains("previous file is unchanged", problems[0], StringComparison.Ordinal);
        // The pattern "is var" matches any value and only names the new store, so the 0 is never
        // used. The file must still hold the old amount, without the 250 added since.
        Assert.Equal(good, new FilePreferencesStore(m_folder) is var onDisk ? ReadCoins(onDisk) : 0);
        Assert.Empty(Directory.GetFileSystemEntries(m_folder, "*" + DataFolderFiles.TemporaryMark + "*"));

        // The player sees it, and every later save tries again without saying it again.
        game.Frames(1);
        Assert.True(banner.ActiveSelf);
        Tobrin.Save();
        Tobrin.Save();
        Assert.Single(Problems());

        // The game plays on, and once the disk takes writes again the next save writes everything.
        new TapBot(game.Host, 5f, UpgradeStrategy.Cheapest, buys: false).Play(5f, 0.1f);
        store.AfterTempWritten = null;
        Tobrin.Save();
        long now = Coins;
        Assert.Equal(now, ReadCoins(new FilePreferencesStore(m_folder)));
        // The bot does not buy, so nothing spends the 250 coins added before the failed saves.
        Assert.True(now >= good + 250);
        game.Frames(1);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void A_read_error_on_a_good_save_ends_the_start_and_leaves_the_levels_for_the_next_start()
    {
        using (var game = Start())
        {
            // Two different levels, with a third upgrade left at 0, so a mix-up between upgrades
            // would show at the end.
            foreach (var (name, levels) in new[] { (ProjectUpgrades.STRENGTH, 3), (ProjectUpgrades.STAMINA, 5) })
            {
                for (int i = 0; i < levels; i++)
                {
                    UpgradeManager.Instance!.Upgrade(name);
                }
            }

            game.Host.Shutdown();
        }

        // A second save, so both the file and its backup are there to be lost.
        using (var game = Start())
        {
            SimpleBank.Instance!.AddMoney(10);
            game.Host.Shutdown();
        }

        Assert.True(File.Exists(PreferencesFile + ".bak"));
        // The order of GetFiles is not guaranteed; sorting lets names and contents be compared
        // position by position.
        var before = Directory.GetFiles(m_folder);
        Array.Sort(before, StringComparer.Ordinal);
        var bytes = Array.ConvertAll(before, File.ReadAllBytes);
        m_log.Clear();

        // The second argument takes the place of the file read. The constructor has to throw: a
        // start with empty values would write them over the good levels at its next save.
        var error = Assert.Throws<PreferencesReadException>(() => new FilePreferencesStore(m_folder, _ => throw new IOException("Input/output error")));
        Assert.Equal(PreferencesFile, error.FilePath);
        Assert.Contains("Input/output error", error.Message, StringComparison.Ordinal);
        var after = Directory.GetFiles(m_folder);
        Array.Sort(after, StringComparer.Ordinal);
        Assert.Equal(before, after);
        // Nothing may be renamed, set aside or rewritten, because the failed read says nothing
        // about whether the file is damaged.
        Assert.Equal(bytes, Array.ConvertAll(after, File.ReadAllBytes));
        Assert.Empty(Problems());

        using var again = Start();
        var upgrades = UpgradeManager.Instance!;
        Assert.Equal((3, 5, 0), (upgrades.GetLevel(ProjectUpgrades.STRENGTH), upgrades.GetLevel(ProjectUpgrades.STAMINA), upgrades.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS)));
    }

    [Theory]
    [InlineData("nonsense", true)]
    [InlineData("nonsense", false)]
    [InlineData("one digit changed", true)]
    [InlineData("cut short", true)]
    public void A_hand_edited_save_file_is_set_aside_with_one_line_and_the_game_starts_from_the_copy_before_it(string edit, bool backupExists)
    {
        long first = PlayAndClose(addCoins: 1000);
        PlayAndClose(addCoins: 2000);
        string backup = PreferencesFile + ".bak";
        // Stays 0 when there is no backup, as the game then starts from nothing.
        long expected = 0;
        if (backupExists)
        {
            // The copy is the file as it was one flush earlier: at most a few seconds older.
            string copy = Path.Combine(m_folder, "copy");
            // A store opens a fixed file name inside a folder, so the backup is read by copying it
            // under that name into a folder of its own, removed again before the game starts.
            Directory.CreateDirectory(copy);
            File.Copy(backup, Path.Combine(copy, FilePreferencesStore.FileName));
            expected = ReadCoins(new FilePreferencesStore(copy));
            Directory.Delete(copy, recursive: true);
            Assert.True(expected > first, "the copy holds the session before the last one");
        }
        else
        {
            File.Delete(backup);
        }

        byte[] bytes = File.ReadAllBytes(PreferencesFile);
        // The last arm is "cut short": it keeps the first half, for example 500 of 1001 bytes. The
        // changed digit keeps the length and can leave text that still parses, so it is the
        // subtlest of the three.
        File.WriteAllBytes(PreferencesFile, edit switch
        {
            "nonsense" => "{ coins: lots!!! }\n\u0000\u00ff garbage"u8.ToArray(),
            "one digit changed" => ChangeOneDigit(bytes),
            _ => bytes[..(bytes.Length / 2)],
        });
        m_log.Clear();

        using var game = Start();
        Assert.Equal(expected, Coins);
        var problems = Problems();
        Assert.Single(problems);
        Assert.Contains(PreferencesFile, problems[0], StringComparison.Ordinal);
        Assert.Contains("set aside", problems[0], StringComparison.Ordinal);
        // The damaged file is kept under a new name rather than deleted, and only once.
        Assert.Single(Directory.GetFiles(m_folder, FilePreferencesStore.FileName + ".damaged-*"));

        // The game plays on and its next save is a good file again.
        game.TapUntil(() => Coins > expected + 100, "some coins");
        Tobrin.Save();
        Assert.Equal(Coins, ReadCoins(new FilePreferencesStore(m_folder)));
    }

    [Fact]
    public void A_save_from_an_older_layout_with_missing_keys_keeps_what_it_has_and_defaults_the_rest()
    {
        // Plain tables without the packed envelope; the gameplay bucket and most values not written yet.
        var old = new FilePreferencesStore(m_folder);
        // The coins are text because 64-bit values are stored that way; the level is a plain
        // number.
        old.SetString(BucketGameplaySubmodule.BUCKET_KEY, """{"simple_bank_money":"1234","progress_manager_level":3}""");
        old.SetInt("PERMISSIONS_ASKED_BEFORE_BUCKETS", 1);
        // Start opens a new store from disk, so values not flushed here would be missing from it.
        old.Flush();

        using var game = Start();
        Assert.Equal(1234, Coins);
        Assert.Equal(3, GameProgressManager.Level);
        Assert.Equal(0, UpgradeManager.Instance!.GetLevel(ProjectUpgrades.STRENGTH));
        Assert.Equal(0, Tobrin.GetInt(BucketGameplay.PLAYER_LEVEL, 0));
        Assert.Empty(Problems());

        game.TapUntil(() => Coins > 1300, "coins from play");
        game.Host.Shutdown();
        var saved = new FilePreferencesStore(m_folder);
        // Saving rewrites the plain table in the packed form, so an old layout is converted by
        // playing once.
        Assert.Contains("\"compressed\":true", saved.GetString(BucketGameplaySubmodule.BUCKET_KEY), StringComparison.Ordinal);
        Assert.Equal(Coins, ReadCoins(saved));
    }

    /// <summary>The coins a store holds, read through a save data manager as the next start would.</summary>
    internal static long ReadCoins(FilePreferencesStore store)
    {
        // A manager loads from the current world's preferences, so the store is swapped in for the
        // read. The finally puts the running game's store back even if the read throws; otherwise
        // its next save would go to the wrong store.
        var running = World.Current.Preferences;
        World.Current.Preferences = store;
        try
        {
            var manager = new TBCore.SaveData.SaveDataManager();
            manager.Initialise(new ProjectSaveDataInterface());
            // The default of -1 tells a store without the coins key from one that holds 0 coins.
            return manager.GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, -1);
        }
        finally
        {
            World.Current.Preferences = running;
        }
    }

    /// <summary>
    /// Searches backwards from the end and leaves the first line alone, changing a copy. Only 0 to
    /// 8 qualify, so adding one gives another digit (8 becomes 9); a 9 would turn into a colon.
    /// </summary>
    private static byte[] ChangeOneDigit(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        int body = Array.IndexOf(copy, (byte)'\n') + 1;
        for (int i = copy.Length - 1; i > body; i--)
        {
            if (copy[i] is >= (byte)'0' and <= (byte)'8')
            {
                copy[i]++;
                return copy;
            }
        }

        throw new InvalidOperationException("no digit to change");
    }

    /// <summary>The save helper program (TugOfWar.Tests.SaveChild) playing on a folder.</summary>
    private sealed class SaveChild : IDisposable
    {
        private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(30);
        private readonly Process m_process;

        public SaveChild(string folder)
        {
            // Output can be redirected only with UseShellExecute off, and ArgumentList passes
            // folder names with spaces unharmed.
            var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TugOfWar.Tests.SaveChild.dll"));
            start.ArgumentList.Add("play");
            start.ArgumentList.Add(folder);
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "assets"));
            m_process = Process.Start(start) ?? throw new InvalidOperationException("the save helper did not start");
        }

        public string ReadLine()
        {
            // The timeout keeps a silent helper from hanging the test run. A helper that has
            // already ended gives "(end of output)", which then shows in the failed comparison.
            var line = m_process.StandardOutput.ReadLineAsync();
            if (!line.Wait(s_timeout))
            {
                throw new TimeoutException("the save helper said nothing within " + s_timeout);
            }

            return line.Result ?? "(end of output)";
        }

        /// <summary>Kills it, then reads what it printed up to its death: the coins of its last whole save.</summary>
        public long KillAndReadLastNumber()
        {
            // The order matters: only once the process is dead is its output complete, and what it
            // had written to the pipe can still be read. Lines that are no number are skipped, and
            // without any number the result is 0.
            m_process.Kill(entireProcessTree: true);
            m_process.WaitForExit();
            long last = 0;
            string? line;
            while ((line = m_process.StandardOutput.ReadLine()) is not null)
            {
                if (long.TryParse(line, out long coins))
                {
                    last = coins;
                }
            }

            return last;
        }

        /// <summary>
        /// Frees the process handle but does not end the process, so the kill has to come first.
        /// </summary>
        public void Dispose() => m_process.Dispose();

        /// <summary>
        /// Prefers the host named by the environment, then this process if it is dotnet itself, and
        /// last the plain name, left for the system to find on the path. A test runner with its own
        /// executable cannot run the helper's dll, hence the name check.
        /// </summary>
        private static string DotnetHost()
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host))
            {
                return host;
            }

            string? self = Environment.ProcessPath;
            return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }
}
