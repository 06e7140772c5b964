/*
 * Checks the contents of the Linux, Windows and macOS release archives without starting the game.
 * The platform tests call Unpack, which reads an archive into a dictionary from full entry name to
 * bytes and an executable flag, then look up what they expect below the archive's top folder and
 * hand program files to Binaries. The checksum test reads the archives as plain files instead.
 * ArchiveFolder stands in front of both routes and skips the test when no folder is given. The
 * archive names are built from this assembly's own version, so the tests and the archives must
 * come from the same one.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Xml.Linq;
using Notices;

namespace Packaging.Tests;

/// <summary>
/// The three downloads tools/release.sh made, read back as a player's system would. They run when
/// TUGOFWAR_RELEASE_ARCHIVES names the folder the archives are in (.ci/run and tools/release-check.sh set it
/// after making them), so an old archive lying in a checkout is never judged.
/// </summary>
public sealed class ArchiveTests
{
    /// <summary>
    /// The variable is read once, when the class is initialised, so setting it later in the same
    /// process has no effect.
    /// </summary>
    private static readonly string? Folder = Environment.GetEnvironmentVariable("TUGOFWAR_RELEASE_ARCHIVES");

    /// <summary>
    /// The informational version can carry build details after a plus sign: "1.2.3+abc" gives
    /// "1.2.3". The archive names hold only the first part.
    /// </summary>
    private static readonly string Version = typeof(ArchiveTests).Assembly
        .GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];

    [Fact]
    public void The_linux_archive_holds_the_program_its_stripped_library_and_a_menu_entry_that_validates()
    {
        var files = Unpack($"TugOfWar-{Version}-linux-x64.tar.gz");
        string top = $"TugOfWar-{Version}-linux-x64/";

        foreach (string name in new[] { "tugofwar", "libSDL3.so", "install-desktop-entry.sh", "uninstall-desktop-entry.sh" })
        {
            // A name missing from the archive makes the lookup throw, so this line fails for an
            // absent file as well as for a lost mode.
            Assert.True(files[top + name].Executable, name + " is not executable");
        }

        // Stripping removes the full symbol table, .symtab. The dynamic symbols needed for loading
        // live in another section and are not judged here.
        Assert.DoesNotContain(".symtab", Binaries.ElfSections(files[top + "libSDL3.so"].Bytes));
        foreach (int size in new[] { 48, 64, 128 })
        {
            Assert.True(files.ContainsKey($"{top}assets/icons/{size}x{size}.png"), $"no {size} px icon");
        }

        string metainfo = System.Text.Encoding.UTF8.GetString(files[top + "io.github.tugofwar.TugOfWar.metainfo.xml"].Bytes);
        Assert.Contains($"<release version=\"{Version}\" date=\"", metainfo, StringComparison.Ordinal);
        // The validator is optional: on a machine without it the other checks still run.
        if (Repository.IsInstalled("appstreamcli"))
        {
            using var temp = new TempFolder();
            File.WriteAllText(temp.File("io.github.tugofwar.TugOfWar.metainfo.xml"), metainfo);
            var validate = Repository.Run("appstreamcli", ["validate", "--no-net", "--pedantic", temp.File("io.github.tugofwar.TugOfWar.metainfo.xml")]);
            Assert.True(validate.Code == 0, validate.Stdout + validate.Stderr);
        }

        // The line break at the end of the expected text keeps a longer class name from matching.
        Assert.Contains("StartupWMClass=io.github.tugofwar.TugOfWar\n", System.Text.Encoding.UTF8.GetString(files[top + "io.github.tugofwar.TugOfWar.desktop"].Bytes), StringComparison.Ordinal);
        AssertLicences(files, top);
    }

    [Fact]
    public void The_windows_program_shows_the_games_name_version_description_and_icon()
    {
        var files = Unpack($"TugOfWar-{Version}-win-x64.zip");
        string top = $"TugOfWar-{Version}-win-x64/";

        var (version, icons) = Binaries.WindowsResources(files[top + "TugOfWar.exe"].Bytes);

        Assert.Equal("Tug of War", version["ProductName"]);
        Assert.Equal("Tug of War, a tug-of-war tapping game", version["FileDescription"]);
        // A Windows file version has four numbers, so 1.2.3 is expected as 1.2.3.0. The product
        // version on the next line may carry a suffix.
        Assert.Equal(Version + ".0", version["FileVersion"]);
        Assert.StartsWith(Version, version["ProductVersion"], StringComparison.Ordinal);
        Assert.Equal("The Tug of War developers", version["CompanyName"]);
        // The comparison includes order, so the icon group has to list its sizes from small to
        // large.
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], icons);
        Assert.True(files.ContainsKey(top + "SDL3.dll"));
        AssertLicences(files, top);
    }

    [Fact]
    public void The_macos_archive_is_an_app_bundle_with_its_info_icon_and_an_ad_hoc_signed_executable_program()
    {
        var files = Unpack($"TugOfWar-{Version}-osx-arm64.zip");
        string top = $"TugOfWar-{Version}-osx-arm64/";
        string contents = top + "Tug of War.app/Contents/";

        var info = XDocument.Parse(System.Text.Encoding.UTF8.GetString(files[contents + "Info.plist"].Bytes)).Root!.Element("dict")!.Elements().ToList();
        // A property list's dict holds keys and values as alternating siblings. Elements 0 and 1
        // make the first pair, 2 and 3 the second, and a repeated key makes ToDictionary throw.
        var plist = Enumerable.Range(0, info.Count / 2).ToDictionary(i => info[2 * i].Value, i => info[2 * i + 1]);

        Assert.Equal("io.github.tugofwar.TugOfWar", plist["CFBundleIdentifier"].Value);
        Assert.Equal("TugOfWar", plist["CFBundleExecutable"].Value);
        Assert.Equal(Version, plist["CFBundleShortVersionString"].Value);
        Assert.Equal("APPL", plist["CFBundlePackageType"].Value);
        // A property list writes a boolean as an empty element called true or false, so the
        // element's name is compared and not its text.
        Assert.Equal("true", plist["NSHighResolutionCapable"].Name.LocalName);
        Assert.Matches(@"^\d+\.\d+$", plist["LSMinimumSystemVersion"].Value);
        Assert.True(files.ContainsKey(contents + "Resources/" + plist["CFBundleIconFile"].Value), "no icon file");
        Assert.True(files.ContainsKey(contents + "Resources/assets/data/opponents.json"), "no assets in Resources");
        var program = files[contents + "MacOS/TugOfWar"];
        Assert.True(program.Executable, "the program lost its mode");
        Assert.True(Binaries.IsAdHocSigned(program.Bytes), "the program is not signed");
        Assert.True(files.ContainsKey(contents + "MacOS/libSDL3.dylib"));
        AssertLicences(files, top);
    }

    [Fact]
    public void The_sums_beside_the_archives_match_them()
    {
        string folder = ArchiveFolder();
        string[] lines = File.ReadAllLines(Path.Combine(folder, "SHA256SUMS"));

        // Three lines must belong to this version, one for each platform. The loop then checks
        // every line, so a file named by any additional line must exist and match too.
        Assert.Equal(3, lines.Count(line => line.Contains($"TugOfWar-{Version}-", StringComparison.Ordinal)));
        foreach (string line in lines)
        {
            // The hash and the file name are separated by two spaces, as sha256sum writes them.
            string[] parts = line.Split("  ");
            Assert.Equal(parts[0], Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(folder, parts[1])))));
        }
    }

    // The game's licence and the notices as the lock files give them, byte for byte.
    private static void AssertLicences(Dictionary<string, Entry> files, string top)
    {
        Assert.Equal(File.ReadAllBytes(Repository.File("LICENSE")), files[top + "LICENSE"].Bytes);
        // The expected notices are generated anew from the repository's table and lock files, so
        // an archive made before a dependency changed its notices no longer matches.
        string notices = NoticeWriter.Write(
            NoticeTable.Load(Repository.File("packaging", "notices")),
            LockFiles.Packages([Repository.File("src", "TugOfWar.Desktop", "packages.lock.json"), Repository.File("src", "TugOfWar.Desktop", "packages.linux-x64-aot.lock.json")]),
            Repository.Root);
        Assert.Equal(notices, System.Text.Encoding.UTF8.GetString(files[top + "THIRD-PARTY-NOTICES.txt"].Bytes));
    }

    private sealed record Entry(byte[] Bytes, bool Executable);

    /// <summary>
    /// SkipWhen ends the test by throwing, so the return is reached only with a folder name that is
    /// neither null nor empty.
    /// </summary>
    private static string ArchiveFolder()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Folder), "TUGOFWAR_RELEASE_ARCHIVES is not set: tools/release-check.sh makes the archives and checks them");
        return Folder!;
    }

    /// <summary>
    /// Directories are left out, names are compared with their case, and a later entry replaces an
    /// earlier one of the same name.
    /// </summary>
    private static Dictionary<string, Entry> Unpack(string name)
    {
        string path = Path.Combine(ArchiveFolder(), name);
        Assert.True(File.Exists(path), $"no {path}: tools/release.sh makes it");
        var files = new Dictionary<string, Entry>(StringComparer.Ordinal);
        // One execute bit each for owner, group and others. All three are required: mode 755
        // counts as executable, 744 does not.
        const int ExecuteBits = 0b001_001_001;
        if (name.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                // A zip made with Unix modes keeps them in the upper 16 bits of the external
                // attributes. Where those bits are zero the file counts as not executable.
                files[entry.FullName] = new Entry(copy.ToArray(), ((entry.ExternalAttributes >> 16) & ExecuteBits) == ExecuteBits);
            }
        }
        else
        {
            using var gzip = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            // The tar is read forward through the gzip stream, so each entry's data is copied
            // before moving to the next.
            while (tar.GetNextEntry() is { } entry)
            {
                // Links are passed over along with directories, so a library stored as a symbolic
                // link would be missing from the result.
                if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                {
                    using var copy = new MemoryStream();
                    // An entry without data has no stream and becomes an empty array.
                    entry.DataStream?.CopyTo(copy);
                    files[entry.Name] = new Entry(copy.ToArray(), ((int)entry.Mode & ExecuteBits) == ExecuteBits);
                }
            }
        }

        return files;
    }
}
