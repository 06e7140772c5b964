/*
 * Starts the real program with options, environments, saves and asset files it must turn down, and
 * checks the exit code, the text on standard error and what is left on disk. Each test runs the
 * process to its end through DesktopProgram.Run, and those that touch files work in their own
 * TempFolder. Tests of broken assets first call CopyOfTheProgramWith, so the damage lands in a
 * copy and the shared build stays as it was. A refused option ends with 2, a start that fails
 * later with 1.
 */
namespace TugOfWar.Desktop.Tests;

/// <summary>Command-line errors are found before any window opens, so these run without a display.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The second value must appear in the first stderr line; for a bad scene that is the value
    /// given, not the option. As --data-dir is put in front, the bare "--frames" row ends the
    /// command line with its value missing.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--size 540by963", "--size")]
    [InlineData("--size 10x10", "--size")]
    [InlineData("--scene nowhere", "nowhere")]
    [InlineData("--quality ultra", "--quality")]
    [InlineData("--screenshot /no-such-folder-here/shot.png", "/no-such-folder-here/shot.png")]
    [InlineData("--screenshot|", "--screenshot")]
    [InlineData("--data-dir| ", "--data-dir")]
    [InlineData("--simulate 1", "--simulate")]
    public void A_bad_option_is_named_on_one_line_then_the_usage_and_exit_code_2(string arguments, string named)
    {
        using var folder = new TempFolder();
        var args = new List<string>();
        // Rows about --data-dir bring their own, so no good one is put before it.
        if (!arguments.StartsWith("--data-dir", StringComparison.Ordinal))
        {
            args.Add("--data-dir");
            args.Add(folder.File("data"));
        }

        // '|' separates arguments where one of them is empty or blank.
        args.AddRange(arguments.Split(arguments.Contains('|') ? '|' : ' '));
        // By now "--screenshot|" has become that option and an empty string, and "--data-dir| "
        // that option and a single space.
        var (code, stderr, stdout) = DesktopProgram.Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith("error: ", stderr[0]);
        Assert.Contains(named, stderr[0]);
        Assert.Contains(stderr, line => line.StartsWith("Usage:", StringComparison.Ordinal));
        Assert.Empty(stdout);
        Assert.False(Directory.Exists(folder.File("data")), "a refused command line touched the data folder");
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0()
    {
        var (code, _, stdout) = DesktopProgram.Run(["--help"]);
        Assert.Equal(0, code);
        string help = string.Join('\n', stdout);
        // Matches names anywhere in the joined output, so the layout of the help may change; a new
        // option is checked only once it is added here.
        foreach (string option in new[] { "--data-dir", "--size", "--frames", "--screenshot", "--scene", "--no-vsync", "--quality", "--stats", "--cheats", "--help" })
        {
            Assert.Contains(option, help);
        }
    }

    [Fact]
    public void Without_a_display_it_says_so_on_one_line_and_exits_1()
    {
        using var folder = new TempFolder();
        var (code, stderr, _) = DesktopProgram.Run(["--frames", "1", "--data-dir", folder.Path], environment: env =>
        {
            // Either variable could lead to a window system, so both go; the change reaches only
            // the child process.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(1, code);
        // Single fails on a second line as well as on none, which is what holds the program to one
        // line.
        string message = Assert.Single(stderr);
        Assert.StartsWith("error: Cannot open a window:", message);
    }

    /// <summary>
    /// Each value picks a HOME that cannot be used: a path that does not exist, one whose parent is
    /// a plain file, and one that takes no new folders.
    /// </summary>
    public enum NoHome
    {
        Missing,
        UnderAFile,
        NotWritable,
    }

    [Theory]
    [InlineData(NoHome.Missing)]
    [InlineData(NoHome.UnderAFile)]
    [InlineData(NoHome.NotWritable)]
    public void Without_a_usable_home_folder_it_names_the_folder_suggests_data_dir_and_exits_1(NoHome kind)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("a file"), "");
        string home = kind switch
        {
            NoHome.Missing => folder.File("no such home"),
            NoHome.UnderAFile => Path.Combine(folder.File("a file"), "home"),

            // The kernel's own folder exists and refuses new folders, even to root.
            _ => "/sys",
        };

        var (code, stderr, _) = DesktopProgram.Run(["--frames", "1"], environment: env =>
        {
            env["HOME"] = home;
            // An inherited XDG_DATA_HOME could supply a data folder without HOME being looked at.
            env.Remove("XDG_DATA_HOME");
        });

        Assert.Equal(1, code);
        string message = Assert.Single(stderr);
        Assert.StartsWith("error: No data folder: ", message);
        // Only the opening quote and the home path are matched, so the message may name a folder
        // below it.
        Assert.Contains("'" + home, message);
        Assert.EndsWith("Give one with --data-dir.", message);
        Assert.False(Directory.Exists(folder.File("no such home")), "a missing home folder was created");
    }

    [Fact]
    public void A_save_that_cannot_be_read_ends_the_start_with_one_line_naming_it_and_exit_1_leaving_the_folder_alone()
    {
        using var folder = new TempFolder();
        string file = folder.File("preferences.dat");
        // A folder under the save's name cannot be read as a file by any user, root included,
        // unlike a file with its permissions removed.
        Directory.CreateDirectory(file);
        File.WriteAllText(folder.File("preferences.dat.bak"), "kept as it is");

        var (code, stderr, _) = DesktopProgram.Run(["--frames", "1", "--data-dir", folder.Path], environment: env =>
        {
            // Without a display, a start that got past the save would report the window instead,
            // also with exit code 1, so the message shows that the save is read first.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(1, code);
        string message = Assert.Single(stderr);
        Assert.StartsWith("error: Cannot read the saved progress '" + file + "': a folder stands where the file should be.", message);
        Assert.True(Directory.Exists(file));
        Assert.Equal("kept as it is", File.ReadAllText(folder.File("preferences.dat.bak")));
        // GetFiles leaves out folders, so the one named preferences.dat is not listed; the sort is
        // needed because the listing has no promised order.
        string[] names = Array.ConvertAll(Directory.GetFiles(folder.Path), f => Path.GetFileName(f)!);
        Array.Sort(names, StringComparer.Ordinal);
        Assert.Equal(["biscuit_log.txt", "data.lock", "preferences.dat.bak"], names);
        // The log must end with the same text as stderr: the slice drops the seven characters of
        // "error: ", and the log's own " Error: " takes their place.
        Assert.EndsWith(" Error: " + message["error: ".Length..], Assert.Single(GameLog.Errors(folder.Path)));
    }

    /// <summary>
    /// The text replaces the whole asset. Some rows are JSON cut short, others parse but hold the
    /// wrong type or an empty list, so both syntax and content checks are reached.
    /// </summary>
    [Theory]
    [InlineData("data/opponents.json", "{\"opponents\": [ {\"name\": 3", "error: data/opponents.json: not valid JSON")]
    [InlineData("data/opponents.json", "{\"opponents\": []}", "error: data/opponents.json: field \"opponents\" must list at least one opponent")]
    [InlineData("data/upgrades/strength.json", "{\"name\": \"Strength\",", "error: data/upgrades/strength.json: not valid JSON")]
    [InlineData("data/upgrades/offline.json", "{\"name\": 7}", "error: data/upgrades/offline.json: field \"name\"")]
    [InlineData("data/GameSounds.json", "[1, 2]", "error: data/GameSounds.json: must hold an object of named sounds")]
    [InlineData("data/GameSounds.json", "{\"pull\": {\"files\": [\"sounds/none.wav\"]}}", "error: data/GameSounds.json: ")]
    [InlineData("data/AudioSoundList.json", "{\"Talk\": 3}", "error: Sound list 'data/AudioSoundList.json': 'Talk' must be an object")]
    [InlineData("data/AudioMixer.json", "{", "error: Mixer description 'data/AudioMixer.json' is not valid JSON")]
    public void A_designers_file_that_does_not_read_is_named_on_one_line_and_exits_1_leaving_the_saves_alone(string asset, string text, string named)
    {
        using var folder = new TempFolder();
        string program = CopyOfTheProgramWith(folder.File("program"), asset, text);
        string data = folder.File("data");

        var (code, stderr, _) = DesktopProgram.Run(["--frames", "1", "--data-dir", data], programPath: program);

        Assert.Equal(1, code);
        string message = Assert.Single(stderr);
        Assert.StartsWith(named, message);
        // The data folder may exist by now, since the log read below is in it, but it must hold no
        // save.
        Assert.False(File.Exists(Path.Combine(data, "preferences.dat")), "a save was written by a start that could not begin");
        Assert.EndsWith(" Error: " + message["error: ".Length..], Assert.Single(GameLog.Errors(data)));
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("cut to a third")]
    public void A_broken_font_is_one_error_line_naming_the_file_and_exit_1(string damage)
    {
        using var folder = new TempFolder();
        // The helper always replaces one asset, so it gets the built file's own text back and the
        // font stays the only damage.
        string program = CopyOfTheProgramWith(folder.File("program"), "data/opponents.json", File.ReadAllText(Path.Combine(Path.GetDirectoryName(DesktopProgram.ProgramPath)!, "assets", "data", "opponents.json")));
        string fontFile = Path.Combine(folder.File("program"), "assets", "fonts", "Quicksand-Bold.ttf");
        byte[] font = File.ReadAllBytes(fontFile);
        if (damage == "random bytes")
        {
            // The fixed seed gives the same bytes on each run, and the file keeps its length.
            new Random(3).NextBytes(font);
        }
        else
        {
            // Keeps the start of the font intact and drops the rest; 100 bytes would leave the
            // first 33.
            font = font[..(font.Length / 3)];
        }

        File.WriteAllBytes(fontFile, font);
        var (code, stderr, _) = DesktopProgram.Run(["--frames", "1", "--data-dir", folder.File("data")], programPath: program);

        Assert.Equal(1, code);
        Assert.StartsWith("error: fonts/Quicksand-Bold.ttf: not a font the game can draw: ", Assert.Single(stderr));
    }

    /// <summary>A copy of the built program with one asset replaced; the native libraries' folder is linked.</summary>
    internal static string CopyOfTheProgramWith(string folder, string asset, string text)
    {
        string built = Path.GetDirectoryName(DesktopProgram.ProgramPath)!;
        Directory.CreateDirectory(folder);
        foreach (string entry in Directory.EnumerateFileSystemEntries(built))
        {
            string target = Path.Combine(folder, Path.GetFileName(entry));
            if (Path.GetFileName(entry) == "assets")
            {
                // A real copy, because writing the replaced asset through a link would change the
                // build that other tests run.
                CopyFolder(entry, target);
            }
            else if (Directory.Exists(entry))
            {
                // The link still leads into the build, so a test must not write below it.
                Directory.CreateSymbolicLink(target, entry);
            }
            else
            {
                // Copied, not linked: the runtime takes the program's folder from the real path of its file.
                File.Copy(entry, target);
            }
        }

        // Overwrites the copied asset; the folder it sits in must already exist, as WriteAllText
        // creates none.
        File.WriteAllText(Path.Combine(folder, "assets", asset), text);
        return Path.Combine(folder, Path.GetFileName(DesktopProgram.ProgramPath));
    }

    /// <summary>
    /// Copies the tree depth first. File.Copy throws when the target file exists, so the
    /// destination must be fresh.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string sub in Directory.EnumerateDirectories(from))
        {
            CopyFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
        }
    }
}
