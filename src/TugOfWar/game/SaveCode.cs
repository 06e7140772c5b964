using System.Globalization;
using System.Text;
using Platform.Storage;
using TBCore.SaveData;
using TBCore.Utils;

/// <summary>
/// A save the player carries to another machine as one line of text: a mark saying what the text is, then the
/// Base64 of a preferences file (the save file's own format, whose header holds the body's length and SHA-256)
/// holding the game's progress buckets, each as the text the save keeps of it. Reading a code checks it exactly
/// as the save file and its buckets are checked at a start (the file's format, checksum, size and entry count,
/// each bucket's envelope and the unpacked total of the whole save), then every value against what the game
/// holds there: its type and its range. A code that fails any check is refused with one line saying why, and
/// nothing is changed by reading it.
/// </summary>
public static class SaveCode
{
    public const string MARK = "TUGOFWAR-SAVE-1:";

    /// <summary>The file in the data folder an export writes and an import from a file reads.</summary>
    public const string FILE_NAME = "save-code.txt";

    /// <summary>Start of the name the progress an import replaces is kept under, beside the save.</summary>
    public const string REPLACED_PREFIX = "progress-before-import-";

    /// <summary>The buckets a code carries: the progress. Settings stay with the machine.</summary>
    public static readonly string[] BUCKETS = [BucketGameplaySubmodule.BUCKET_KEY, BucketGameplay.BUCKET_KEY];

    /// <summary>The longest code read: the mark and the Base64 of the longest save file.</summary>
    public static readonly int MAX_LENGTH = MARK.Length + (int)((PreferencesFileFormat.MaxFileLength + 2) / 3 * 4);

    private enum Kind
    {
        /// <summary>A count stored as decimal text (<c>SetLong</c>).</summary>
        Count,

        /// <summary>A 32-bit integer (<c>SetInt</c>).</summary>
        Integer,

        /// <summary>0 or 1 (<c>SetBool</c>).</summary>
        Flag,

        /// <summary>A number (<c>SetFloat</c>); whole values come back as integers.</summary>
        Number,
    }

    /// <summary>What one value key may hold; a key with sub-keys takes one per upgrade.</summary>
    private readonly record struct Rule(string Key, Kind Kind, double Min, double Max, bool PerUpgrade = false);

    /// <summary>What the limits of the game's own data are, for the ranges of the values.</summary>
    public sealed record Limits(int Opponents, IReadOnlyDictionary<string, int> UpgradeCaps);

    /// <summary>The upgrade names a code may hold levels of.</summary>
    public static readonly string[] UPGRADES = [ProjectUpgrades.STAMINA, ProjectUpgrades.STRENGTH, ProjectUpgrades.OFFLINE_EARNINGS];

    /// <summary>A code that passed every check: the tables it brings and what they say.</summary>
    public sealed class Contents
    {
        internal Contents(Dictionary<string, Dictionary<string, object?>> tables) => Tables = tables;

        /// <summary>Bucket key to the table it brings.</summary>
        public IReadOnlyDictionary<string, Dictionary<string, object?>> Tables { get; }

        public long Coins => Value(BucketGameplaySubmodule.BUCKET_KEY, BucketGameplaySubmodule.SIMPLE_BANK_MONEY) is string text
            ? long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : 0L;

        public int PlayerLevel => Int(BucketGameplay.BUCKET_KEY, BucketGameplay.PLAYER_LEVEL, 1);

        /// <summary>The opponent's index in the list (0 for the first).</summary>
        public int Opponent => Int(BucketGameplaySubmodule.BUCKET_KEY, BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, 0);

        /// <summary>Passes through the opponent list completed.</summary>
        public int Loop => Int(BucketGameplay.BUCKET_KEY, BucketGameplay.PLAYER_LOOP, 0);

        public int UpgradeLevel(string upgrade) => Int(BucketGameplaySubmodule.BUCKET_KEY, BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE + upgrade, 0);

        private object? Value(string bucket, string key) =>
            Tables.TryGetValue(bucket, out var table) && table.TryGetValue(key, out object? value) ? value : null;

        private int Int(string bucket, string key, int absent) => Value(bucket, key) switch
        {
            int number => number,
            long wide => (int)wide,
            _ => absent,
        };
    }

    private static readonly Rule[] s_rules =
    [
        new(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, Kind.Count, 0, long.MaxValue),
        new(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, Kind.Integer, 0, double.NaN),
        new(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, Kind.Integer, 0, double.NaN, PerUpgrade: true),
        new(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, Kind.Integer, int.MinValue, int.MaxValue),
        new(BucketGameplaySubmodule.UPGRADE_PURCHASED, Kind.Flag, 0, 1, PerUpgrade: true),
        new(BucketGameplaySubmodule.UPGRADE_UNAFFORD_COUNT, Kind.Integer, 0, int.MaxValue, PerUpgrade: true),
        new(BucketGameplay.PLAYER_LEVEL, Kind.Integer, 1, int.MaxValue),
        new(BucketGameplay.PLAYER_XP, Kind.Number, 0, 1e9),
        new(BucketGameplay.PLAYER_LOOP, Kind.Integer, 0, int.MaxValue),
        new(BucketGameplay.FIRST_PULL_DONE, Kind.Flag, 0, 1),
        new(BucketGameplay.FRESH_START_BONUS, Kind.Number, 1, double.NaN),
        new(BucketGameplay.FRESH_START_COUNT, Kind.Integer, 0, int.MaxValue),
        new(BucketGameplay.FRESH_START_OFFERED, Kind.Flag, 0, 1),
        new(BucketGameplay.STATS_TAPS, Kind.Count, 0, long.MaxValue),
        new(BucketGameplay.STATS_PULLS, Kind.Count, 0, long.MaxValue),
        new(BucketGameplay.STATS_COINS_EARNED, Kind.Count, 0, long.MaxValue),
        new(BucketGameplay.STATS_COINS_SPENT, Kind.Count, 0, long.MaxValue),
        new(BucketGameplay.STATS_OPPONENTS_BEATEN, Kind.Count, 0, long.MaxValue),
        new(BucketGameplay.STATS_PASSES_COMPLETED, Kind.Count, 0, long.MaxValue),
        new(BucketGameplay.STATS_TIME_PLAYED, Kind.Count, 0, long.MaxValue),
        new(BucketGameplay.STATS_SESSIONS, Kind.Count, 0, long.MaxValue),
        new(BucketGameplay.STATS_BEST_TAPS_IN_A_SECOND, Kind.Count, 0, long.MaxValue),
        new(BucketGameplay.STATS_LONGEST_FIGHT, Kind.Count, 0, long.MaxValue),
        new(BucketGameplay.STATS_SINCE, Kind.Count, 0, long.MaxValue),
    ];

    /// <summary>Whether the code's checks know what a value key may hold.</summary>
    public static bool HasRule(string valueKey)
    {
        for (int i = 0; i < s_rules.Length; i++)
        {
            if (s_rules[i].Key == valueKey)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The code of the progress as it stands in the save data now (what was changed since the last save included).</summary>
    /// <exception cref="InvalidOperationException">A bucket holds a value that cannot be written, or the progress is larger than a save file may be.</exception>
    public static string Export(SaveDataManager save)
    {
        ArgumentNullException.ThrowIfNull(save);
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (string key in BUCKETS)
        {
            var bucket = save.GetBucketForBucketKey(key) ?? throw new InvalidOperationException($"The save has no bucket '{key}'.");
            string text = JsonSerializer.JsonEncode(bucket.BuildCompressedData())
                ?? throw new InvalidOperationException($"Bucket '{key}' cannot be written.");
            entries[key] = PreferenceValue.FromText(text);
        }

        return MARK + Convert.ToBase64String(PreferencesFileFormat.Encode(entries));
    }

    /// <summary>
    /// Checks a code as a save is checked; null with what it holds, or one sentence saying why it is refused.
    /// <paramref name="save"/> is only read: the buckets the code does not carry count against the save's budget
    /// as they stand, so a code that passes can be written.
    /// </summary>
    public static string? TryRead(string? code, SaveDataManager save, Limits limits, out Contents? contents)
    {
        ArgumentNullException.ThrowIfNull(save);
        ArgumentNullException.ThrowIfNull(limits);
        contents = null;
        string text = (code ?? "").Trim();
        if (text.Length == 0)
        {
            return "There is no code to read.";
        }

        if (text.Length > MAX_LENGTH)
        {
            return string.Create(CultureInfo.InvariantCulture, $"The code is {text.Length} characters long, more than the {MAX_LENGTH} a save may take.");
        }

        if (!text.StartsWith(MARK, StringComparison.Ordinal))
        {
            return "This is not a Tug of War save code (it does not start with " + MARK + ").";
        }

        byte[] file;
        try
        {
            file = Convert.FromBase64String(text[MARK.Length..]);
        }
        catch (FormatException)
        {
            return "The code is damaged: it is not Base64 after its mark.";
        }

        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (!PreferencesFileFormat.TryDecode(file, entries, out string problem))
        {
            return "The code is damaged: " + problem + ".";
        }

        var budget = new SaveDataBudget();
        foreach (var bucket in save.Buckets)
        {
            if (Array.IndexOf(BUCKETS, bucket.GetBucketKey()) < 0 && !budget.TryTake(bucket.StoredBytes, bucket.StoredValues))
            {
                return "The save has no room left for progress.";
            }
        }

        foreach (string key in entries.Keys)
        {
            if (Array.IndexOf(BUCKETS, key) < 0)
            {
                return $"The code holds '{Shorten(key)}', which is not the game's progress.";
            }
        }

        var tables = new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal);
        foreach (string key in BUCKETS)
        {
            if (!entries.TryGetValue(key, out var entry))
            {
                return $"The code lacks the progress '{key}'.";
            }

            if (entry.Kind != PreferenceKind.Text)
            {
                return $"The code's '{key}' is not a text, as a saved bucket is.";
            }

            var bucket = save.GetBucketForBucketKey(key)!;
            if (bucket.TryDecodeStored(entry.Text!, budget, out var table, out _, out _) is { } fault)
            {
                return $"The code's '{key}' cannot be read: {fault}.";
            }

            foreach (var value in table!)
            {
                if (Check(value.Key, value.Value, limits) is { } wrong)
                {
                    return wrong;
                }
            }

            tables[key] = table;
        }

        contents = new Contents(tables);
        return null;
    }

    /// <summary>Writes a code into <see cref="FILE_NAME"/> in the folder: a new file renamed over the old one, never written through a link.</summary>
    public static void WriteFile(string folder, string code, IStorageCalls calls) =>
        DataFolderFiles.Replace(Path.Combine(folder, FILE_NAME), Encoding.UTF8.GetBytes(code + "\n"), calls, lasting: true);

    /// <summary>The text of <see cref="FILE_NAME"/> in the folder; null with why, when there is none or it is no file to read.</summary>
    public static string? ReadFile(string folder, IStorageCalls calls, out string? problem)
    {
        string path = Path.Combine(folder, FILE_NAME);
        byte[]? bytes;
        try
        {
            bytes = DataFolderFiles.ReadRegular(path, MAX_LENGTH + 16L, calls, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{FILE_NAME} could not be read ({e.Message.TrimEnd('.')}).";
            return null;
        }

        if (bytes is null)
        {
            problem = $"There is no {FILE_NAME} in the game's data folder.";
            return null;
        }

        if (problem is not null)
        {
            problem = $"{FILE_NAME} is not read: {problem}.";
            return null;
        }

        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Puts a code's progress in place of the save's and writes it to disk, after keeping the progress it
    /// replaces as a code in a file of its own beside the save (named in <paramref name="keptAs"/>).
    /// <paramref name="replaced"/> runs once the tables are in, before the save (what keeps counts in memory
    /// takes them over there). Null when done; otherwise why, with the save as it was.
    /// </summary>
    public static string? Replace(SaveDataManager save, Contents contents, string folder, IStorageCalls calls, DateTime now, Action? replaced, out string? keptAs)
    {
        ArgumentNullException.ThrowIfNull(save);
        ArgumentNullException.ThrowIfNull(contents);
        keptAs = null;
        string path = KeptName(folder, now);
        try
        {
            DataFolderFiles.Replace(path, Encoding.UTF8.GetBytes(Export(save) + "\n"), calls, lasting: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return $"Your progress was not replaced: it could not first be kept beside the save ({e.Message.TrimEnd('.')}).";
        }

        keptAs = Path.GetFileName(path);
        var before = new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal);
        foreach (var (key, table) in contents.Tables)
        {
            var bucket = save.GetBucketForBucketKey(key)!;
            before[key] = bucket.GetData();
            bucket.ReplaceData(new Dictionary<string, object?>(table, StringComparer.Ordinal));
        }

        replaced?.Invoke();
        save.Save();
        if (Preferences.SaveProblem is not { } problem)
        {
            return null;
        }

        // Nothing half done: the progress that was there goes back, and is written whenever saving works again.
        foreach (var (key, table) in before)
        {
            save.GetBucketForBucketKey(key)!.ReplaceData(table);
        }

        replaced?.Invoke();
        save.Save();
        return $"Your progress was not replaced: the save could not be written ({problem.TrimEnd('.')}).";
    }

    // A name no earlier import took, so no kept progress is ever written over.
    private static string KeptName(string folder, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, REPLACED_PREFIX + stamp + ".txt");
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
        {
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{REPLACED_PREFIX}{stamp}-{n}.txt"));
        }

        return path;
    }

    private static string? Check(string fullKey, object? value, Limits limits)
    {
        for (int i = 0; i < s_rules.Length; i++)
        {
            var rule = s_rules[i];
            if (!fullKey.StartsWith(rule.Key, StringComparison.Ordinal))
            {
                continue;
            }

            string subKey = fullKey[rule.Key.Length..];
            if (subKey.Length == 0 && !rule.PerUpgrade)
            {
                return CheckValue(fullKey, value, rule.Kind, rule.Min, MaxOf(rule, "", limits));
            }

            if (rule.PerUpgrade && Array.IndexOf(UPGRADES, subKey) >= 0)
            {
                return CheckValue(fullKey, value, rule.Kind, rule.Min, MaxOf(rule, subKey, limits));
            }
        }

        return $"The code holds '{Shorten(fullKey)}', which is no value of this game.";
    }

    // The ranges the designer's data sets: the opponent list's length, each upgrade's cap.
    private static double MaxOf(Rule rule, string upgrade, Limits limits) => rule.Key switch
    {
        BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL => limits.Opponents - 1,
        BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE => limits.UpgradeCaps.TryGetValue(upgrade, out int cap) ? cap : int.MaxValue,
        BucketGameplay.FRESH_START_BONUS => FreshStartData.Load().MaxBonus,
        _ => rule.Max,
    };

    private static string? CheckValue(string key, object? value, Kind kind, double min, double max)
    {
        double number;
        switch (kind)
        {
            case Kind.Count:
                if (value is not string text || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long count))
                {
                    return $"The code's '{key}' is {Describe(value)}, not a count.";
                }

                number = count;
                break;
            case Kind.Number:
                if (value is not (int or long or float))
                {
                    return $"The code's '{key}' is {Describe(value)}, not a number.";
                }

                number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                break;
            default:
                if (value is not (int or long))
                {
                    return $"The code's '{key}' is {Describe(value)}, not a whole number.";
                }

                number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                break;
        }

        if (!double.IsFinite(number) || number < min || number > max)
        {
            string range = kind == Kind.Flag ? "0 or 1" : string.Create(CultureInfo.InvariantCulture, $"{min:0.##} to {max:0.##}");
            return string.Create(CultureInfo.InvariantCulture, $"The code's '{key}' is {Describe(value)}, outside {range}.");
        }

        return null;
    }

    private static string Describe(object? value) => value switch
    {
        null => "empty",
        string text => "the text \"" + Shorten(text) + "\"",
        bool flag => flag ? "true" : "false",
        Dictionary<string, object?> => "a table",
        List<object?> => "a list",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.GetType().Name,
    };

    // A hostile code may hold keys and texts of any length; the line that names one stays short.
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
