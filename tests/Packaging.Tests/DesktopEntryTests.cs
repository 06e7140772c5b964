/*
 * Runs the real install and uninstall shell scripts against a folder laid out like the unpacked
 * Linux archive. Unpack builds that folder in a temporary place, and the scripts run with HOME or
 * XDG_DATA_HOME pointing there too, so the menu entries they write land where the test can inspect
 * them. The tests then compare exit codes, messages and the files left behind. For a successful
 * install, ExecArguments decodes the entry's Exec line as a menu would, which shows that the
 * escaping leads back to the program's path.
 */
using System.Text;

namespace Packaging.Tests;

/// <summary>The linux archive's menu entry installer and uninstaller, run on a copy of the archive's folder.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private const string Id = "io.github.tugofwar.TugOfWar";
    /// <summary>
    /// xUnit creates a new instance for each test case, so the cases do not share a folder, and
    /// Dispose ends its use after each one.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The names hold characters that mean something to the shell, to the quoting of Exec
    /// arguments, to the escapes of entry values or to the percent field codes. The last one mixes
    /// several, so an escape applied in the wrong order shows up.
    /// </summary>
    public static TheoryData<string> FolderNames => new()
    {
        "Tug of War",
        "say \"hi\"",
        @"back\slash",
        "100%f done",
        "$HOME and `date`",
        "it's \\\"all\\\" %% $ here",
    };

    [Theory]
    [MemberData(nameof(FolderNames))]
    public void An_entry_for_a_folder_of_any_name_starts_the_program_in_it_and_validates(string name)
    {
        string folder = Unpack(name);
        string home = _temp.File("home");

        var (code, stdout, stderr) = Install(folder, home);

        Assert.True(code == 0, stderr);
        // Install is called without a data folder here, so the files are expected under
        // .local/share in the home folder.
        string entry = Path.Combine(home, ".local", "share", "applications", Id + ".desktop");
        Assert.Equal($"Added {entry}\n", stdout);
        // Single also fails if the entry has no Exec line or more than one.
        string exec = Assert.Single(File.ReadAllLines(entry), line => line.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        // Exactly one argument must come back. A space left outside quotes would split the path
        // into two.
        Assert.Equal([Path.Combine(folder, "tugofwar")], ExecArguments(exec));
        if (Repository.IsInstalled("desktop-file-validate"))
        {
            var validate = Repository.Run("desktop-file-validate", [entry]);
            Assert.True(validate.Code == 0, validate.Stdout + validate.Stderr);
        }

        foreach (int size in new[] { 48, 64, 128, 256 })
        {
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png")), $"no {size} px icon");
        }

        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "metainfo", Id + ".metainfo.xml")));
        // The pattern finds names that begin with a dot, so a hidden temporary file left beside
        // the entry fails the test.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(entry)!, ".*"));
    }

    [Fact]
    public void A_folder_name_with_a_line_break_is_refused_and_writes_nothing()
    {
        string folder = Unpack("two\nlines");
        string home = _temp.File("home");

        var (code, stdout, stderr) = Install(folder, home);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("install-desktop-entry: the folder's name holds a line break", stderr, StringComparison.Ordinal);
        // The test only names the home folder and never creates it, so its mere existence would
        // mean that the installer wrote something.
        Assert.False(Directory.Exists(home), "something was written");
    }

    [Fact]
    public void A_folder_name_that_is_not_utf8_is_refused_and_writes_nothing()
    {
        // A menu drops the Exec line of such an entry: it used to be reported as added and start nothing.
        string folder = Unpack("game");
        string home = _temp.File("home");

        // The shell makes the folder name because a .NET string cannot carry the lone byte 0xE9,
        // octal 351, into a path. The arguments after the script become $0, $1 and $2: a label,
        // the temporary folder and the unpacked folder. The installer's exit code is saved while
        // the folder is moved back under its old name, and 9 tells a failed rename from the
        // installer's own 1.
        var (code, stdout, stderr) = Repository.Run(
            "sh",
            ["-c", "moved=\"$1/caf$(printf '\\351')\"; mv \"$2\" \"$moved\" || exit 9; sh \"$moved/install-desktop-entry.sh\"; code=$?; mv \"$moved\" \"$2\"; exit $code", "sh", _temp.Path, folder],
            env => env["HOME"] = home);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Equal("install-desktop-entry: the folder's name is not UTF-8 text, which a desktop entry must be; rename the folder\n", stderr);
        Assert.False(Directory.Exists(home), "something was written");
    }

    /// <summary>
    /// One row for each kind of file the installer writes: the entry, an icon and the metadata.
    /// </summary>
    [Theory]
    [InlineData("applications/" + Id + ".desktop")]
    [InlineData("icons/hicolor/48x48/apps/" + Id + ".png")]
    [InlineData("metainfo/" + Id + ".metainfo.xml")]
    public void A_folder_at_a_name_the_installer_writes_fails_loudly_before_anything_is_added(string name)
    {
        // The entry used to be moved into the folder and reported as added, and the menu showed nothing.
        string folder = Unpack("game");
        string data = _temp.File("data");
        string inTheWay = Path.Combine(data, name);
        // This creates the parent folders as well, so the planted folder sits exactly where the
        // installer wants a file.
        Directory.CreateDirectory(inTheWay);

        var (code, stdout, stderr) = Install(folder, _temp.File("home"), data);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Equal($"install-desktop-entry: a folder is in the way at '{inTheWay}'; move it away and run this again\n", stderr);
        // The filter drops folders other than the planted one and keeps files. Empty folders made
        // by the installer are thus accepted, while a single added file breaks the comparison.
        Assert.Equal([inTheWay], Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).Where(entry => !Directory.Exists(entry) || entry == inTheWay));
    }

    [Fact]
    public void A_relative_data_home_is_ignored_and_nothing_lands_in_the_working_folder()
    {
        string folder = Unpack("game");
        string home = _temp.File("home");
        string work = _temp.File("work");
        Directory.CreateDirectory(work);

        // The shell changes to the working folder first, because that is where a relative data
        // folder would be resolved. If the installer used the value, relative/share would appear
        // there and the last assertion would fail.
        var (code, _, stderr) = Repository.Run("sh", ["-c", "cd \"$1\" && exec sh \"$2\"", "sh", work, Path.Combine(folder, "install-desktop-entry.sh")], env =>
        {
            env["HOME"] = home;
            env["XDG_DATA_HOME"] = "relative/share";
        });

        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "applications", Id + ".desktop")));
        Assert.Empty(Directory.GetFileSystemEntries(work));
    }

    [Fact]
    public void A_link_at_the_entrys_name_is_replaced_and_what_it_pointed_at_is_untouched()
    {
        string folder = Unpack("game");
        string data = _temp.File("data");
        string target = _temp.File("bashrc");
        File.WriteAllText(target, "the player's own file\n");
        Directory.CreateDirectory(Path.Combine(data, "applications"));
        // Writing to this name in the ordinary way would follow the link and overwrite the target,
        // so the installer has to replace the link itself.
        File.CreateSymbolicLink(Path.Combine(data, "applications", Id + ".desktop"), target);

        var (code, _, stderr) = Install(folder, _temp.File("home"), data);

        Assert.True(code == 0, stderr);
        Assert.Equal("the player's own file\n", File.ReadAllText(target));
        var entry = new FileInfo(Path.Combine(data, "applications", Id + ".desktop"));
        // LinkTarget is null for an ordinary file, which shows that the link is gone and not
        // merely pointing elsewhere.
        Assert.Null(entry.LinkTarget);
        Assert.Contains("Name=Tug of War", File.ReadAllText(entry.FullName), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_program_beside_it_the_installer_fails_loudly_and_adds_no_entry()
    {
        string folder = Unpack("game");
        // Unpack always adds a program, so this test takes it away again before installing.
        File.Delete(Path.Combine(folder, "tugofwar"));
        string home = _temp.File("home");

        var (code, stdout, stderr) = Install(folder, home);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Equal($"install-desktop-entry: no program at '{Path.Combine(folder, "tugofwar")}': run this script from the unpacked archive\n", stderr);
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "applications", Id + ".desktop")));
    }

    [Fact]
    public void The_uninstaller_takes_away_all_the_installer_added_and_says_so_when_there_is_nothing()
    {
        string folder = Unpack("game");
        string data = _temp.File("data");
        // The install and both uninstalls use the same data folder. The second uninstall therefore
        // meets what the first one left.
        Assert.Equal(0, Install(folder, _temp.File("home"), data).Code);

        var removed = Repository.Run("sh", [Path.Combine(folder, "uninstall-desktop-entry.sh")], env => env["XDG_DATA_HOME"] = data);
        var again = Repository.Run("sh", [Path.Combine(folder, "uninstall-desktop-entry.sh")], env => env["XDG_DATA_HOME"] = data);

        Assert.True(removed.Code == 0, removed.Stderr);
        // Six lines correspond to the entry, the icons in four sizes and the metadata file that
        // the install test looks for. Another icon size would change this number.
        Assert.Equal(6, removed.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The menu's own cache, which update-desktop-database keeps where it is installed, may stay.
        Assert.DoesNotContain(Directory.GetFiles(data, "*", SearchOption.AllDirectories), file => Path.GetFileName(file) != "mimeinfo.cache");
        // Having nothing to remove counts as success, so the exit code stays 0.
        Assert.Equal((0, "Tug of War was not in the application menu\n"), (again.Code, again.Stdout));
    }

    /// <summary>The archive's linux files in a folder of the given name, with a stand-in program.</summary>
    private string Unpack(string name)
    {
        string folder = _temp.File(name);
        Directory.CreateDirectory(folder);
        // The scripts come straight from the repository, so a change to them is tested without
        // making an archive. Only files directly in the folder are copied. File.Copy refuses to
        // overwrite, so a test can unpack to the same name only once.
        foreach (string file in Directory.GetFiles(Repository.File("packaging", "linux")))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }

        Directory.CreateDirectory(Path.Combine(folder, "assets", "icons"));
        File.Copy(Repository.File("assets", "icon.png"), Path.Combine(folder, "assets", "icon.png"));
        foreach (string icon in Directory.GetFiles(Repository.File("assets", "icons")))
        {
            File.Copy(icon, Path.Combine(folder, "assets", "icons", Path.GetFileName(icon)));
        }

        string program = Path.Combine(folder, "tugofwar");
        File.WriteAllText(program, "#!/bin/sh\n");
        // A newly written file has no execute permission, so the mode is set by hand to make it
        // look like a program.
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }

    /// <summary>
    /// With no data folder given, null replaces any XDG_DATA_HOME inherited from the test run,
    /// which could otherwise send the files outside the temporary folder.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Install(string folder, string home, string? data = null) =>
        Repository.Run("sh", [Path.Combine(folder, "install-desktop-entry.sh")], env =>
        {
            env["HOME"] = home;
            env["XDG_DATA_HOME"] = data;
        });

    /// <summary>The arguments an Exec value gives, read as the Desktop Entry rules say a menu reads it.</summary>
    private static List<string> ExecArguments(string value)
    {
        // The value's own escapes first, then the quoting of arguments, then the field codes' %%.
        var unescaped = new StringBuilder();
        // This pass has to be finished before quotes are read, since both layers use the
        // backslash. Four backslashes in the value become two here and one in the second pass.
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                i++;
                unescaped.Append(value[i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => value[i] });
            }
            else
            {
                unescaped.Append(value[i]);
            }
        }

        var args = new List<string>();
        var arg = new StringBuilder();
        bool quoted = false;
        // Tells whether an argument has begun. A quoted empty argument counts, while repeated
        // spaces between arguments add nothing.
        bool any = false;
        string text = unescaped.ToString();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Inside quotes a backslash escapes only these four characters, and before another one
            // it is kept as it is. This case must come before the quote case, or an escaped quote
            // would end the argument.
            if (quoted && c == '\\' && i + 1 < text.Length && "\"`$\\".Contains(text[i + 1], StringComparison.Ordinal))
            {
                arg.Append(text[++i]);
            }
            else if (c == '"')
            {
                // A quote may open only at the start of an argument, so a value such as ab"c" is
                // rejected.
                Assert.True(quoted || arg.Length == 0, "a quote inside an unquoted argument: " + value);
                quoted = !quoted;
                any = true;
            }
            else if (c == ' ' && !quoted)
            {
                if (any)
                {
                    args.Add(arg.ToString());
                }

                arg.Clear();
                any = false;
            }
            else
            {
                Assert.True(quoted || !"\"`$\\".Contains(c, StringComparison.Ordinal), $"a reserved character '{c}' outside quotes: {value}");
                // A menu replaces a percent sign and a letter with something else, so a literal
                // one must be doubled. For "100%%f" one sign is appended and the second skipped,
                // giving "100%f".
                Assert.True(c != '%' || (i + 1 < text.Length && text[i + 1] == '%'), "a field code in the program's path: " + value);
                arg.Append(c);
                if (c == '%')
                {
                    i++;
                }

                any = true;
            }
        }

        Assert.False(quoted, "an unclosed quote: " + value);
        // No space follows the last argument, so it is added here and not in the loop.
        if (any)
        {
            args.Add(arg.ToString());
        }

        return args;
    }
}
