using System.Text.RegularExpressions;
using Platform.Diagnostics;
using Platform.Storage;
using Platform.UI;
using TBCore.SaveData;
using TBGameplay;
using TBUserInterface;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.SaveData;

/// <summary>
/// The real game started on a save that holds one hostile value (out of range, at an end of its type, not a number,
/// of another type, or a huge text) in every saved entry of the kind it is hostile to, played with taps, a win, the
/// end of a pass through the opponents and purchases, its statistics looked at, then started again on what it wrote.
/// Whatever the value, the game plays on: no exception, nothing said twice, nothing on screen that is no number,
/// negative or wrapped round, and nothing said after the restart of a key the first start said nothing of.
/// </summary>
public sealed partial class HostileSaveTests : IDisposable
{
    private readonly CapturingLogSink m_log = new();
    private GameFixture? m_game;

    public HostileSaveTests() => Log.AddSink(m_log);

    public void Dispose()
    {
        m_game?.Dispose();
        Log.RemoveSink(m_log);
    }

    /// <summary>What an entry holds as the game writes it, which decides what is tried in its place.</summary>
    public enum Kind
    {
        /// <summary>A 32-bit integer.</summary>
        Integer,

        /// <summary>The integer 1 or 0.</summary>
        Flag,

        /// <summary>A float.</summary>
        Number,

        /// <summary>A 64-bit integer as its decimal text.</summary>
        Count,

        /// <summary>A text.</summary>
        Text,

        /// <summary>An entry of the preferences store itself, beside the buckets: an integer, float or text.</summary>
        Entry,
    }

    /// <summary>Stands for a text of 2^18 nines, which would make the row's name as long.</summary>
    private const string HUGE_TEXT = "a text of 2^18 nines";

    /// <summary>What a hostile save may hold in place of each kind of value, as the text of the stored JSON.</summary>
    private static readonly Dictionary<Kind, string[]> s_hostile = new()
    {
        [Kind.Integer] = ["-1", "0", "2147483647", "-2147483648", "9223372036854775807", "1.0e39", "\"12\"", "[1]", "null", HUGE_TEXT],
        [Kind.Flag] = ["2", "-2147483648", "\"1\"", "[1]", "1.5"],
        [Kind.Number] = ["-1", "3.4e38", "1.0e39", "-1.0e39", "\"NaN\"", "\"-Infinity\"", "\"abc\"", "[1]", "true", HUGE_TEXT],
        [Kind.Count] = ["\"-1\"", "\"9223372036854775807\"", "\"-9223372036854775808\"", "\"99999999999999999999\"", "5", "[1]", HUGE_TEXT],
        [Kind.Text] = ["5", "[1]", "null", HUGE_TEXT],
        [Kind.Entry] = ["-2147483648", "2147483647", "\"x\"", "1.0e39", HUGE_TEXT],
    };

    /// <summary>Every value key the game and the framework save, with what it holds; a sub-key follows its key.</summary>
    private static readonly (string Key, Kind Kind)[] s_keys =
    [
        (BucketDevice.VENDOR_ID, Kind.Text),
        (BucketUseStats.SESSION_COUNT, Kind.Integer),
        (BucketUseStats.BOOT_COUNT, Kind.Integer),
        (BucketUseStats.INSTALL_TIME, Kind.Count),
        (BucketUseStats.SESSION_COUNT_THIS_VERSION, Kind.Integer),
        (BucketUseStats.BOOT_COUNT_THIS_VERSION, Kind.Integer),
        (BucketUseStats.SESSION_FINISHED_TIME_STAMP, Kind.Count),
        (BucketUseStats.ACCUMULATIVE_SESSION_TIME, Kind.Count),
        (BucketUseStats.TOTAL_NUMBER_OF_PLAYS, Kind.Integer),
        (BucketUseStats.INTERSTITIALS_WATCHED, Kind.Integer),
        (BucketUseStats.CURRENT_INSTALL_VERSION, Kind.Text),
        (BucketUseStats.ORIGINAL_INSTALL_VERSION, Kind.Text),
        (BucketAudio.MUSIC_ENABLED, Kind.Flag),
        (BucketAudio.SFX_ENABLED, Kind.Flag),
        (BucketAudio.MUSIC_VOLUME, Kind.Number),
        (BucketAudio.SFX_VOLUME, Kind.Number),
        (BucketHaptic.HAPTIC_ENABLED, Kind.Flag),
        (BucketGameplaySubmodule.SIMPLE_BANK_MONEY, Kind.Count),
        (BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, Kind.Integer),
        (BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE + ProjectUpgrades.STRENGTH, Kind.Integer),
        (BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE + ProjectUpgrades.STAMINA, Kind.Integer),
        (BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE + ProjectUpgrades.OFFLINE_EARNINGS, Kind.Integer),
        (BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, Kind.Integer),
        (BucketGameplaySubmodule.UPGRADE_PURCHASED + ProjectUpgrades.STRENGTH, Kind.Flag),
        (BucketGameplaySubmodule.UPGRADE_PURCHASED + ProjectUpgrades.STAMINA, Kind.Flag),
        (BucketGameplaySubmodule.UPGRADE_PURCHASED + ProjectUpgrades.OFFLINE_EARNINGS, Kind.Flag),
        (BucketGameplaySubmodule.UPGRADE_UNAFFORD_COUNT + ProjectUpgrades.STRENGTH, Kind.Integer),
        (BucketGameplay.PLAYER_LEVEL, Kind.Integer),
        (BucketGameplay.PLAYER_XP, Kind.Number),
        (BucketGameplay.PLAYER_LOOP, Kind.Integer),
        (BucketGameplay.FIRST_PULL_DONE, Kind.Flag),
        (BucketGameplay.FRESH_START_BONUS, Kind.Number),
        (BucketGameplay.FRESH_START_COUNT, Kind.Integer),
        (BucketGameplay.FRESH_START_OFFERED, Kind.Flag),
        .. BucketGameplay.STATS_KEYS.Select(key => (key, Kind.Count)),
        (BucketPlayOptions.HOLD_TO_PULL, Kind.Flag),
        (BucketPlayOptions.REDUCED_MOTION, Kind.Flag),
        (BucketPlayOptions.TEXT_SIZE, Kind.Integer),
        (ResourcesManager.PREFS_RESOURCE + "gems", Kind.Entry),
        (ExperienceManager.CURRENT_LEVEL, Kind.Entry),
        (ExperienceManager.CURRENT_XP, Kind.Entry),
        (ScoreManager.BEST_SCORE, Kind.Entry),
        ("permissions_asked", Kind.Entry),
    ];

    public static TheoryData<Kind, string> HostileValues()
    {
        var rows = new TheoryData<Kind, string>();
        foreach (var (kind, values) in s_hostile)
        {
            foreach (string json in values)
            {
                rows.Add(kind, json);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void A_game_started_on_a_hostile_value_plays_on_says_so_once_and_shows_only_sane_figures(Kind kind, string json)
    {
        var store = new MemoryPreferencesStore();
        string[] keys = s_keys.Where(entry => entry.Kind == kind).Select(entry => entry.Key).ToArray();
        Plant(store, keys, json == HUGE_TEXT ? "\"" + new string('9', 1 << 18) + "\"" : json);
        m_game = new GameFixture(store);
        m_game.Frames(10);
        for (int i = 0; i < 10; i++)
        {
            m_game.TapPlayField();
            m_game.Frames(12);
        }

        Sane("after taps");

        // One win, at the end of the list: the next opponent is the first of the next pass.
        GameProgressManager.Instance!.SetLevel(m_game.Tug.m_opponentList.Count - 1);
        m_game.Player.m_strength = float.MaxValue;
        m_game.TapPlayField();
        m_game.Seconds(4.5f);
        Sane("after a pass");

        // Coins offered for the time away (a stamp far back) are taken, as a player would, and spent.
        EngineObject.FindObjectOfType<OfflineEarningsPopUp>()?.OnCollectPressed();
        m_game.Seconds(1f);
        SimpleBank.Instance!.AddMoney(1000);
        foreach (var upgrade in Shown<UpgradeButton>())
        {
            upgrade.CoinPurchase();
        }

        m_game.Seconds(2f);
        Sane("after purchases");

        // The fresh start, offered by itself once that many opponents are beaten, is put off.
        FreshStartPopUp.Current?.OnNotNowPressed();
        m_game.Seconds(1f);

        m_game.Press(EngineObject.FindObjectOfType<SettingsButton>()!.GetComponent<Button>()!);
        m_game.Seconds(0.5f);
        m_game.Press(SceneObject.Find("Statistics Row")!.GetComponent<Button>()!);
        m_game.Frames(2);
        Sane("on the statistics page");
        m_game.Host.Shutdown();
        var first = Said(keys.Length);

        // What it wrote reads back: nothing is said of a key the first start said nothing of.
        m_log.Clear();
        m_game = m_game.Restart();
        m_game.Frames(30);
        Sane("started again");
        var again = Said(keys.Length);
        var news = again.Where(line => !first.Any(before => Named(before) == Named(line))).ToList();
        Assert.True(news.Count == 0, "Said only after the restart: " + string.Join(" | ", news));
    }

    // The key a line names in quotes, else the whole line.
    private static string Named(string line) => QuotedKey().Match(line) is { Success: true } key ? key.Value : line;

    [Fact]
    public void The_table_holds_every_value_key_the_buckets_register()
    {
        var registered = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        foreach (var bucket in Buckets())
        {
            bucket.AddKeys(registered);
        }

        var tried = s_keys.Select(entry => entry.Key).ToList();
        Assert.All(registered.Keys, key => Assert.Contains(tried, entry => entry.StartsWith(key, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Puts the value under each key, as the stored JSON text, into the bucket that owns the key; a key no bucket owns
    /// becomes an entry of the store itself.
    /// </summary>
    private static void Plant(MemoryPreferencesStore store, string[] keys, string json)
    {
        var tables = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            if (OwnerOf(key) is { } bucket)
            {
                string bucketKey = bucket.GetBucketKey();
                tables.TryAdd(bucketKey, []);
                tables[bucketKey].Add("\"" + key + "\":" + json);
                continue;
            }

            bool ok = true;
            switch (TBCore.Utils.JsonSerializer.JsonDecode(json, ref ok))
            {
                case int number:
                    store.SetInt(key, number);
                    break;
                case long number:
                    store.SetInt(key, checked((int)number));
                    break;
                case float number:
                    store.SetFloat(key, number);
                    break;
                case string text:
                    store.SetString(key, text);
                    break;
                default:
                    throw new ArgumentException($"No entry of the store holds {json}", nameof(json));
            }
        }

        foreach (var (bucketKey, members) in tables)
        {
            store.SetString(bucketKey, "{" + string.Join(",", members) + "}");
        }
    }

    /// <summary>The bucket that registers the key, or the longest registered key it starts with (a key and its sub-key).</summary>
    private static BucketBase? OwnerOf(string key)
    {
        var owners = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        foreach (var bucket in Buckets())
        {
            bucket.AddKeys(owners);
        }

        return owners.Where(owner => key.StartsWith(owner.Key, StringComparison.Ordinal))
            .OrderByDescending(owner => owner.Key.Length)
            .Select(owner => owner.Value)
            .FirstOrDefault();
    }

    /// <summary>The framework's buckets and the game's, as a save holds them.</summary>
    private static BucketBase[] Buckets() =>
    [
        new BucketDevice(), new BucketUseStats(), new BucketAudio(), new BucketHaptic(),
        new BucketGameplaySubmodule(), new BucketGameplay(), new BucketPlayOptions(),
    ];

    /// <summary>What was said above plain information: no line twice, each one line (no stack trace), at most one a key.</summary>
    private HashSet<string> Said(int keys)
    {
        var lines = m_log.Lines.Where(line => line.Level != LogLevel.Info).Select(line => line.Message).ToList();
        var distinct = new HashSet<string>(lines, StringComparer.Ordinal);
        Assert.True(lines.Count == distinct.Count, "Said more than once: " + string.Join(" | ", lines.GroupBy(l => l).Where(g => g.Count() > 1).Select(g => g.Key)));
        Assert.All(lines, line => Assert.DoesNotContain('\n', line));
        Assert.True(lines.Count <= keys, "Said: " + string.Join(" | ", lines));
        return distinct;
    }

    private void Sane(string when)
    {
        var opponent = m_game!.Opponent;
        Assert.True(float.IsFinite(opponent.m_maxHealth) && opponent.m_maxHealth > 0f, $"{when}: the opponent's health is at most {opponent.m_maxHealth}");
        Assert.True(float.IsFinite(opponent.m_healthRegen) && opponent.m_healthRegen >= 0f, $"{when}: the opponent regains {opponent.m_healthRegen} a second");
        Assert.InRange(opponent.m_currentHealth, 0f, opponent.m_maxHealth);
        var player = m_game.Player;
        Assert.True(float.IsFinite(player.m_stanima) && player.m_stanima > 0f, $"{when}: the player's stamina is at most {player.m_stanima}");
        Assert.InRange(player.m_currentStanima, 0f, player.m_stanima);
        Assert.True(SimpleBank.Instance!.Money >= 0, $"{when}: {SimpleBank.Instance.Money} coins");

        Canvas.ForceUpdateCanvases();
        foreach (var text in Shown<UIText>())
        {
            Assert.False(NotAFigure().IsMatch(text.Text), $"{when}: \"{text.SceneObject.Name}\" shows \"{text.Text}\"");
        }

        foreach (var gauge in Shown<StanimaBar>())
        {
            var turn = gauge.hand!.Transform.LocalRotation;
            Assert.True(float.IsFinite(turn.X + turn.Y + turn.Z + turn.W), $"{when}: the needle of \"{gauge.SceneObject.Name}\" points nowhere");
        }
    }

    /// <summary>The live components of a type under every loaded scene's objects that are showing.</summary>
    private static List<T> Shown<T>()
        where T : Component
    {
        var found = new List<T>();
        for (int s = 0; s < SceneManager.SceneCount; s++)
        {
            var scene = SceneManager.GetSceneAt(s);
            for (int i = 0; i < scene.RootCount; i++)
            {
                scene.GetRoot(i).GetComponentsInChildren(found);
            }
        }

        return found.Where(component => !component.IsDestroyed && component.SceneObject.ActiveInHierarchy).ToList();
    }

    [GeneratedRegex("'[^']+'")]
    private static partial Regex QuotedKey();

    // A negative figure, no number, or one past its type's range.
    [GeneratedRegex(@"-\d|NaN|∞|Infinity|E\+|\d{20}")]
    private static partial Regex NotAFigure();
}
