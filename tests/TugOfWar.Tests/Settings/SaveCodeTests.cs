/*
 * Takes a save out of the game as a text code and back in through the settings page, with a real
 * save file in a temporary folder for each machine. A code is SaveCode.MARK followed by the Base64
 * of a preferences file, whose entries hold each bucket as JSON around gzipped data. The helpers
 * open a good code at one of these layers, change it and pack it again, so each damaged code fails
 * at the layer it is meant for. Snapshot, taken before and after, proves that a refusal or a
 * cancel changed neither the files nor the buckets in memory. A code that is accepted raises a
 * question first, and only REPLACE writes it and asks for a restart.
 */
using System.Text;
using Platform.Storage;
using Platform.UI;
using TBCore;
using TBCore.SaveData;
using TBCore.Utils;
using TBGameplay;
using TBUserInterface;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.Settings;

/// <summary>
/// Carrying a save as a code through the settings' page, in the real game on a real save file: the round trip,
/// every kind of damaged or hostile code refused with one line and nothing changed, and the progress replaced
/// kept beside the save.
/// </summary>
public sealed class SaveCodeTests : IDisposable
{
    /// <summary>
    /// Every folder made by NewFolder is listed here, as one test may use several and all have to
    /// be deleted at the end.
    /// </summary>
    private readonly List<string> m_folders = [];
    private GameFixture m_game;

    public SaveCodeTests() => m_game = Start(NewFolder());

    public void Dispose()
    {
        // The game goes before the folders, since it works on files inside them.
        m_game.Dispose();
        foreach (string folder in m_folders)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Follows the current game, so it names another folder once a test has started a second
    /// machine.
    /// </summary>
    private string Folder => m_game.Host.DataFolder;

    private string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tugofwar-codes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        m_folders.Add(folder);
        return folder;
    }

    private static GameFixture Start(string folder)
    {
        // The store and the device get the same folder, so that the save, the code file and the
        // kept progress lie side by side.
        var game = new GameFixture(new FilePreferencesStore(folder), device: GameIdentity.Headless with { DataFolder = folder });
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// Asked for at each use, because the tests replace the running game and its save data with it.
    /// </summary>
    private static SaveDataManager Save => Umbrella.Instance.Core!.GetSaveData()!;

    /// <summary>Opens the settings on the save code page.</summary>
    private SaveCodePage OpenPage()
    {
        m_game.Press(EngineObject.FindObjectOfType<SettingsButton>()!.GetComponent<Button>()!);
        m_game.Seconds(0.5f);
        m_game.Press(SceneObject.Find("Save Code Row")!.GetComponent<Button>()!);
        m_game.Frames(1);
        return EngineObject.FindObjectOfType<SaveCodePage>()!;
    }

    private void PressOn(SaveCodePage page, string button)
    {
        // The search starts at the page, so a button of the same name elsewhere on the screen is
        // not pressed. The frame after the press lets the page show its result.
        m_game.Press(Named(page.Transform, button)!.SceneObject.GetComponent<Button>()!);
        m_game.Frames(1);
    }

    private static Transform? Named(Transform parent, string name)
    {
        // Searches depth first and checks each child before its descendants. Hidden objects are
        // passed over, so what is found can be pressed; null means that no visible object has the
        // name.
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name && child.SceneObject.ActiveInHierarchy)
            {
                return child;
            }

            if (Named(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Coins, levels, upgrades and statistics as the game holds them.</summary>
    private static (long Coins, int Opponent, int Loop, int Level, int Strength, int Stamina, long Taps, long Beaten) Progress()
    {
        var s = EngineObject.FindObjectOfType<PlayStatistics>()!;
        var upgrades = UpgradeManager.Instance!;
        // A fresh save may hold neither key, so the reads give the starting values, loop 0 and
        // level 1.
        return (SimpleBank.Instance!.Money, GameProgressManager.Level, Tobrin.GetInt(BucketGameplay.PLAYER_LOOP, 0), Tobrin.GetInt(BucketGameplay.PLAYER_LEVEL, 1),
            upgrades.GetLevel(ProjectUpgrades.STRENGTH), upgrades.GetLevel(ProjectUpgrades.STAMINA), s.Taps, s.OpponentsBeaten);
    }

    /// <summary>Every file of the data folder with its bytes, and every bucket's table as it stands in memory.</summary>
    private string Snapshot()
    {
        var text = new StringBuilder();
        // The order in which a folder lists its files is not fixed, so they are sorted to make two
        // snapshots comparable as text.
        foreach (string file in Directory.GetFiles(Folder).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(file);
            // The logs grow while the game runs, whether or not the progress changes, so they
            // would spoil the comparison.
            if (name is not ("biscuit_log.txt" or "previous_biscuit_log.txt"))
            {
                text.Append(name).Append(' ').Append(Convert.ToHexString(File.ReadAllBytes(file))).Append('\n');
            }
        }

        // The tables in memory are included so that a change not yet written to disk is seen as
        // well.
        foreach (var bucket in Save.Buckets)
        {
            text.Append(bucket.GetBucketKey()).Append(' ').Append(JsonSerializer.JsonEncode(bucket.GetData())).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>A game that has played: two opponents beaten, upgrades bought, coins left over.</summary>
    private void Play()
    {
        // The coins have to come first, as they pay for the purchases below.
        SimpleBank.Instance!.AddMoney(5_000);
        var buttons = new List<UpgradeButton>();
        UI.ScreenManager.Instance!.GetCurrentScreen()!.SceneObject.GetComponentsInChildren(buttons);
        foreach (var button in buttons)
        {
            // Each of the other upgrades is bought twice, which takes its card from level 1 to 3;
            // the round trip test relies on that number.
            if (button.m_type != ProjectUpgrades.OFFLINE_EARNINGS)
            {
                button.CoinPurchase();
                button.CoinPurchase();
            }
        }

        for (int i = 0; i < 2; i++)
        {
            // Set anew for each opponent, and high enough that one tap wins. The 4.5 seconds let
            // the next opponent take the place before the next tap.
            m_game.Player.m_strength = 1000f;
            m_game.TapPlayField();
            m_game.Seconds(4.5f);
        }
    }

    [Fact]
    public void A_code_copied_on_one_machine_and_pasted_on_another_carries_the_progress_after_one_question()
    {
        Play();
        var played = Progress();
        var page = OpenPage();
        PressOn(page, "COPY CODE");
        string code = Platform.Application.Clipboard.GetText(SaveCode.MAX_LENGTH, out _)!;
        Assert.StartsWith(SaveCode.MARK, code, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', code);
        // The file ends in a line break that the clipboard text lacks, so reading a code from the
        // file has to put up with it.
        Assert.Equal(code + "\n", File.ReadAllText(Path.Combine(Folder, SaveCode.FILE_NAME)));
        Assert.Contains("Code copied", page.Status, StringComparison.Ordinal);

        // The game is reached through static instances, so the first machine is closed before the
        // second one starts in its own empty folder.
        m_game.Dispose();
        m_game = Start(NewFolder());
        // Taken before the paste, to check at the end that the kept file really holds this state.
        var fresh = Progress();
        // Set again by hand, so that the test does not depend on the clipboard outliving the first
        // game.
        Platform.Application.Clipboard.SetText(code);
        page = OpenPage();
        PressOn(page, "PASTE CODE");
        Assert.True(page.IsAsking);
        Assert.Equal(played.Coins.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), page.m_code[0].Text);
        // Two opponents are beaten, so the saved index is 2; the list counts from 0 and the page
        // from 1, which gives "3" and the name at index 2.
        Assert.Equal("3 " + OpponentData.Load().Opponents[2].Name, page.m_code[2].Text);
        // Upgrade levels are counted as their cards count them.
        Assert.Equal("3", page.m_code[3].Text);
        Assert.Equal("1", page.m_now[3].Text);
        var buttons = new List<UpgradeButton>();
        UI.ScreenManager.Instance!.GetCurrentScreen()!.SceneObject.GetComponentsInChildren(buttons);
        // The page's own number for the present level must agree with the upgrade card on the
        // screen, which reads "Level 1" here.
        Assert.Equal(buttons.Single(b => b.m_type == ProjectUpgrades.STRENGTH).m_level!.Text, "Level " + page.m_now[3].Text);

        PressOn(page, "REPLACE");
        // The code takes effect through a restart: the game quits and asks to be started again, so
        // Progress is compared only after Restart.
        Assert.True(m_game.Host.Quit);
        Assert.True(m_game.Host.World.App.RestartRequested);
        string[] kept = Directory.GetFiles(m_game.Host.DataFolder, SaveCode.REPLACED_PREFIX + "*.txt");
        Assert.Single(kept);
        string keptCode = File.ReadAllText(kept[0]);

        m_game = m_game.Restart();
        m_game.Frames(2);
        // Taps are made equal here and checked on their own below, where one more than the copied
        // count is accepted.
        Assert.Equal(played with { Taps = Progress().Taps }, Progress());
        Assert.InRange(Progress().Taps, played.Taps, played.Taps + 1);
        // The progress replaced is itself a code that brings the fresh game back.
        Assert.Null(SaveCode.TryRead(keptCode, Save, GameData.SaveCodeLimits(), out var before));
        // Here the values are as saved, counted from 0, where the page shows 1 for both the first
        // opponent and an upgrade not yet bought.
        Assert.Equal((fresh.Coins, 0, 0), (before!.Coins, before.Opponent, before.UpgradeLevel(ProjectUpgrades.STRENGTH)));
    }

    [Fact]
    public void A_code_at_the_last_pass_a_save_holds_names_that_pass_without_wrapping_round()
    {
        // The page shows the loop plus one: 2,147,483,647 becomes 2,147,483,648, which no longer
        // fits an int and would turn negative in int arithmetic.
        Platform.Application.Clipboard.SetText(WithTable(GAME, table => table[BucketGameplay.PLAYER_LOOP] = int.MaxValue));
        var page = OpenPage();
        PressOn(page, "PASTE CODE");
        Assert.True(page.IsAsking);
        Assert.EndsWith(", pass 2147483648", page.m_code[2].Text, StringComparison.Ordinal);
    }

    /// <summary>The code a fresh game exports, to damage.</summary>
    private static string GoodCode() => SaveCode.Export(Save);

    /// <summary>
    /// Undoes the outer layers only: it cuts off the mark, decodes the Base64 and reads the
    /// preferences file. The buckets inside stay packed as text.
    /// </summary>
    private static Dictionary<string, PreferenceValue> Entries(string code)
    {
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        Assert.True(PreferencesFileFormat.TryDecode(Convert.FromBase64String(code[SaveCode.MARK.Length..]), entries, out _));
        return entries;
    }

    /// <summary>
    /// The game's own encoder writes a matching checksum, so codes built here pass the outer checks
    /// and have to be refused for what they hold.
    /// </summary>
    private static string Encode(Dictionary<string, PreferenceValue> entries) =>
        SaveCode.MARK + Convert.ToBase64String(PreferencesFileFormat.Encode(entries));

    /// <summary>The good code with one bucket's table changed, packed and checksummed as the game packs it.</summary>
    private static string WithTable(string bucketKey, Action<Dictionary<string, object?>> change)
    {
        var entries = Entries(GoodCode());
        // Knows two buckets only; a key other than the gameplay one is handled as the submodule's.
        BucketBase bucket = bucketKey == BucketGameplay.BUCKET_KEY ? new BucketGameplay() : new BucketGameplaySubmodule();
        // A null result means success, as the method returns the reason when it fails. The table
        // it hands out is then changed and packed back the same way.
        Assert.Null(bucket.TryDecodeStored(entries[bucketKey].Text!, new SaveDataBudget(), out var table, out _, out _));
        change(table!);
        bucket.ReplaceData(table!);
        entries[bucketKey] = PreferenceValue.FromText(JsonSerializer.JsonEncode(bucket.BuildCompressedData())!);
        return Encode(entries);
    }

    /// <summary>
    /// Sets or adds an entry when given a value and removes the entry when given null; the result
    /// gets a valid checksum in both cases.
    /// </summary>
    private static string WithEntry(string key, PreferenceValue? value)
    {
        var entries = Entries(GoodCode());
        if (value is { } v)
        {
            entries[key] = v;
        }
        else
        {
            entries.Remove(key);
        }

        return Encode(entries);
    }

    /// <summary>
    /// Builds a bucket's envelope around any JSON text, for contents that WithTable cannot make,
    /// such as an array where a table belongs.
    /// </summary>
    private static string Packed(string json) =>
        JsonSerializer.JsonEncode(new Dictionary<string, object?> { ["version"] = "0.0.1.0", ["compressed"] = true, ["data"] = Compression.CompressStringGZip(json) })!;

    /// <summary>
    /// Changes the bytes of the finished file and leaves its checksum alone, so unlike Encode it
    /// yields codes that fail the outer checks.
    /// </summary>
    private static string WithBytes(Func<byte[], byte[]> change)
    {
        string good = GoodCode();
        return SaveCode.MARK + Convert.ToBase64String(change(Convert.FromBase64String(good[SaveCode.MARK.Length..])));
    }

    /// <summary>
    /// KIT holds the coins, the upgrades and the opponent reached; GAME holds the level, the loop,
    /// the experience and the first pull flag.
    /// </summary>
    private const string KIT = BucketGameplaySubmodule.BUCKET_KEY;
    private const string GAME = BucketGameplay.BUCKET_KEY;

    /// <summary>
    /// Each row pairs a kind of damage with words its refusal must contain. Rows carry names and
    /// not codes, because the list is static and a code can be built only while a game runs. A new
    /// row needs a case of the same name in DamagedCode.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "holds no text" },
        { "nonsense", "not a Tug of War save code" },
        { "not Base64", "not Base64" },
        { "no save file inside", "damaged" },
        { "one digit changed", "checksum does not match" },
        { "cut short", "damaged" },
        { "too long", "more than a save code can be" },
        { "another bucket", "not the game's progress" },
        { "a bucket missing", "lacks" },
        { "a bucket as a number", "not a text" },
        { "a bucket not JSON", "not a JSON object" },
        { "a gzip byte flipped", "cannot be read" },
        { "a gzip bomb", "cannot be read" },
        { "too many values", "values" },
        { "level as text", "not a whole number" },
        { "coins as a number", "not a count" },
        { "coins below zero", "outside" },
        { "upgrade past its cap", "outside 0 to" },
        { "opponent past the list", "outside 0 to" },
        { "flag of 2", "outside 0 or 1" },
        { "experience a table", "a table, not a number" },
        { "a key the game does not know", "no value of this game" },
        { "an upgrade the game does not know", "no value of this game" },
        { "a very long key", "..." },
    };

    /// <summary>
    /// Turns a name from Damage into a code made from the running game's save, and throws on an
    /// unknown name so that a typing error cannot pass as a refusal. Some cases lie just past a
    /// limit: MAX_LENGTH letters with the mark in front are too long by the mark, and an opponent
    /// index equal to Count is one past the last. The gzip bomb unpacks to 17 × 1,048,576 digits
    /// from a short text.
    /// </summary>
    private string DamagedCode(string damage) => damage switch
    {
        "empty" => "   ",
        "nonsense" => "hello, this is my save",
        "not Base64" => SaveCode.MARK + "!!!not-base64???",
        "no save file inside" => SaveCode.MARK + Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"coins\": 1000000}")),
        "one digit changed" => WithBytes(b =>
        {
            // Takes the character before the file's last double quote and writes A, or B if it was
            // A already, so the byte changes in every case and the checksum fails.
            int at = Array.LastIndexOf(b, (byte)'"') - 1;
            b[at] = b[at] == (byte)'A' ? (byte)'B' : (byte)'A';
            return b;
        }),
        "cut short" => WithBytes(b => b[..(b.Length * 2 / 3)]),
        "too long" => SaveCode.MARK + new string('A', SaveCode.MAX_LENGTH),
        "another bucket" => WithEntry(BucketAudio.BUCKET_KEY, PreferenceValue.FromText("{}")),
        "a bucket missing" => WithEntry(GAME, null),
        "a bucket as a number" => WithEntry(KIT, PreferenceValue.FromInteger(5)),
        "a bucket not JSON" => WithEntry(KIT, PreferenceValue.FromText("coins=99999")),
        "a gzip byte flipped" => WithEntry(KIT, PreferenceValue.FromText(FlippedGzip())),
        "a gzip bomb" => WithEntry(KIT, PreferenceValue.FromText(Packed("{\"simple_bank_money\":\"" + new string('9', 17 << 20) + "\"}"))),
        "too many values" => WithEntry(KIT, PreferenceValue.FromText(Packed("[" + string.Join(",", Enumerable.Repeat("0", 300_000)) + "]"))),
        "level as text" => WithTable(GAME, t => t[BucketGameplay.PLAYER_LEVEL] = "99"),
        "coins as a number" => WithTable(KIT, t => t[BucketGameplaySubmodule.SIMPLE_BANK_MONEY] = 99),
        "coins below zero" => WithTable(KIT, t => t[BucketGameplaySubmodule.SIMPLE_BANK_MONEY] = "-5"),
        "upgrade past its cap" => WithTable(KIT, t => t[BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE + ProjectUpgrades.OFFLINE_EARNINGS] = 1_000_000),
        "opponent past the list" => WithTable(KIT, t => t[BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL] = OpponentData.Load().Opponents.Count),
        "flag of 2" => WithTable(GAME, t => t[BucketGameplay.FIRST_PULL_DONE] = 2),
        "experience a table" => WithTable(GAME, t => t[BucketGameplay.PLAYER_XP] = new Dictionary<string, object?>()),
        "a key the game does not know" => WithTable(GAME, t => t["GOD_MODE"] = 1),
        "an upgrade the game does not know" => WithTable(KIT, t => t[BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE + "luck"] = 1),
        "a very long key" => WithTable(GAME, t => t[new string('K', 10_000)] = 1),
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };

    private static string FlippedGzip()
    {
        var entries = Entries(GoodCode());
        var envelope = (Dictionary<string, object?>)JsonSerializer.JsonDecode(entries[KIT].Text!)!;
        byte[] gzip = Convert.FromBase64String((string)envelope["data"]!);
        // XOR with a value other than 0 always changes the byte. The Base64 and the outer checksum
        // are made anew afterwards, so the damage shows only when the bucket is unpacked.
        gzip[gzip.Length / 2] ^= 0x5A;
        envelope["data"] = Convert.ToBase64String(gzip);
        return JsonSerializer.JsonEncode(envelope)!;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_hostile_code_is_refused_with_one_line_naming_why_and_nothing_changes(string damage, string why)
    {
        // Gives the save some progress, so that a wrong write would show up in the snapshot.
        Play();
        Tobrin.Save();
        string code = DamagedCode(damage);
        var page = OpenPage();
        // Saved again once the page is open, so that whatever opening it changed is on disk before
        // the snapshot and is not blamed on the paste.
        Tobrin.Save();
        string before = Snapshot();

        Platform.Application.Clipboard.SetText(code);
        PressOn(page, "PASTE CODE");

        Assert.False(page.IsAsking);
        Assert.Contains(why, page.Status, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', page.Status);
        // The limit also holds for the key of 10,000 letters, which the message has to shorten.
        Assert.True(page.Status.Length < 200, page.Status);
        Assert.Equal(before, Snapshot());
        Assert.False(m_game.Host.World.App.RestartRequested);

        // From the file too; a code is refused in the same words (an empty or oversized file says so as a file).
        File.WriteAllText(Path.Combine(Folder, SaveCode.FILE_NAME), code);
        // Keeps the answer to the paste, since the next press overwrites the page's status.
        string status = page.Status;
        PressOn(page, "FROM FILE");
        Assert.False(page.IsAsking);
        if (damage is not ("empty" or "too long"))
        {
            Assert.Equal(status, page.Status);
        }

        // The code file written by the test is now in the folder, so its line is cut out before
        // comparing. WriteAllText writes UTF-8 without a byte order mark, so the hex built here
        // matches the file.
        Assert.Equal(before, Snapshot().Replace(SaveCode.FILE_NAME + " " + Convert.ToHexString(Encoding.UTF8.GetBytes(code)) + "\n", "", StringComparison.Ordinal));
    }

    /// <summary>
    /// Calls the reader itself, because on the page a blank clipboard is answered with other words
    /// before these can appear.
    /// </summary>
    [Theory]
    [InlineData("", "There is no code to read.")]
    [InlineData(" \n\t", "There is no code to read.")]
    public void Read_directly_an_empty_code_says_so(string code, string why) =>
        Assert.Equal(why, SaveCode.TryRead(code, Save, GameData.SaveCodeLimits(), out _));

    [Fact]
    public void Read_directly_a_code_longer_than_any_save_is_refused_by_its_length_alone()
    {
        string why = SaveCode.TryRead(SaveCode.MARK + new string('A', SaveCode.MAX_LENGTH), Save, GameData.SaveCodeLimits(), out var contents)!;
        // The letters after the mark are valid Base64 characters, so the length is what has to be
        // named as the reason, and no contents are handed out.
        Assert.Contains("characters long", why, StringComparison.Ordinal);
        Assert.Null(contents);
    }

    [Fact]
    public void A_link_at_the_codes_name_is_never_read_and_an_export_replaces_it_without_writing_through()
    {
        string outside = Path.Combine(NewFolder(), "player-file.txt");
        // The file behind the link holds a valid code, so a refusal can only be due to the link.
        File.WriteAllText(outside, SaveCode.Export(Save));
        string link = Path.Combine(Folder, SaveCode.FILE_NAME);
        // On Windows, creating a symbolic link needs developer mode or raised rights.
        File.CreateSymbolicLink(link, outside);
        var page = OpenPage();

        PressOn(page, "FROM FILE");
        Assert.False(page.IsAsking);
        Assert.Contains("is not read", page.Status, StringComparison.Ordinal);

        string before = File.ReadAllText(outside);
        PressOn(page, "COPY CODE");
        Assert.Equal(before, File.ReadAllText(outside));
        // No link target means that an ordinary file has taken the link's place, while the file it
        // pointed to kept its text.
        Assert.Null(new FileInfo(link).LinkTarget);
        Assert.StartsWith(SaveCode.MARK, File.ReadAllText(link), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_file_or_a_clipboard_text_the_page_says_what_is_missing()
    {
        // The folder is new and has no code file; the second half also needs the clipboard to be
        // empty when the game starts.
        var page = OpenPage();
        PressOn(page, "FROM FILE");
        Assert.Equal($"There is no {SaveCode.FILE_NAME} in the game's data folder.", page.Status);
        PressOn(page, "PASTE CODE");
        Assert.Equal("The clipboard holds no text: copy a code first.", page.Status);
    }

    [Fact]
    public void Cancel_or_back_leaves_the_progress_as_it_was()
    {
        Play();
        // A valid code that differs from the played save in its coins only, so the paste gets as
        // far as the question.
        string code = WithTable(KIT, t => t[BucketGameplaySubmodule.SIMPLE_BANK_MONEY] = "77");
        var page = OpenPage();
        Tobrin.Save();
        string before = Snapshot();
        Platform.Application.Clipboard.SetText(code);
        PressOn(page, "PASTE CODE");
        Assert.True(page.IsAsking);
        Assert.Equal("77", page.m_code[0].Text);
        PressOn(page, "CANCEL");
        Assert.False(page.IsAsking);
        Assert.Equal("Nothing was changed.", page.Status);
        // Asks a second time to try the other way out: Escape must leave everything as it was,
        // just as CANCEL does.
        PressOn(page, "PASTE CODE");
        m_game.Host.PressKey(Key.Escape);
        m_game.Frames(2);
        Assert.Equal(before, Snapshot());
        Assert.False(m_game.Host.World.App.RestartRequested);
    }

    [Fact]
    public void When_the_replaced_progress_cannot_be_written_the_old_one_stays_and_the_game_does_not_restart()
    {
        Play();
        var played = Progress();
        string code = WithTable(KIT, t => t[BucketGameplaySubmodule.SIMPLE_BANK_MONEY] = "77");
        var page = OpenPage();
        Platform.Application.Clipboard.SetText(code);
        PressOn(page, "PASTE CODE");
        // The cast holds because Start gives each game a FilePreferencesStore.
        var store = (FilePreferencesStore)Preferences.Store;
        // The hook throws once the temporary file is written, so REPLACE fails in the middle of
        // saving, as on a full disk.
        store.AfterTempWritten = _ => throw new IOException("No space left on device");

        PressOn(page, "REPLACE");

        Assert.Contains("not replaced", page.Status, StringComparison.Ordinal);
        Assert.Contains("No space left on device", page.Status, StringComparison.Ordinal);
        Assert.False(m_game.Host.World.App.RestartRequested);
        // Read from the running game, this shows that the value in memory is the old one as well,
        // so a later save cannot bring in the refused 77.
        Assert.Equal(played.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Tobrin.GetString(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null));
        // Taken off before the restart so that the store can write again; the restarted game then
        // shows what the disk holds.
        store.AfterTempWritten = null;
        m_game = m_game.Restart();
        m_game.Frames(2);
        Assert.Equal(played.Coins, Progress().Coins);
    }

    [Fact]
    public void Every_value_of_the_progress_buckets_has_a_rule_for_what_a_code_may_hold()
    {
        var keys = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        // Both buckets put their keys into one dictionary, so a value added to either of them
        // fails this test until SaveCode has a rule for it.
        new BucketGameplaySubmodule().AddKeys(keys);
        new BucketGameplay().AddKeys(keys);
        Assert.All(keys.Keys, key => Assert.True(SaveCode.HasRule(key), $"'{key}' has no rule in SaveCode"));
    }
}
