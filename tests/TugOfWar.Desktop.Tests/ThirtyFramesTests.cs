/*
 * Runs the program once for 30 frames and lets several tests examine the exit code, log,
 * screenshot and preferences it leaves. ThirtyFramesRun holds the temporary folder and starts the
 * program when Result is first read; later reads get the stored outcome. Each test therefore reads
 * Result before it looks at the files. Two tests also start the program again, one to ask its
 * version and one to load the saved preferences.
 */
using Platform.Storage;
using StbImageSharp;

namespace TugOfWar.Desktop.Tests;

/// <summary>One run of 30 frames with a screenshot, shared by the checks of what it leaves behind.</summary>
public sealed class ThirtyFramesRun : IDisposable
{
    public const int Width = 540;
    public const int Height = 963;

    /// <summary>
    /// Lazy also keeps an exception from the function, so a failed start is reported to each test
    /// that asks without another attempt.
    /// </summary>
    private readonly Lazy<(int ExitCode, List<string> Stderr)> _run;

    public ThirtyFramesRun()
    {
        Folder = new TempFolder();
        _run = new Lazy<(int, List<string>)>(() =>
        {
            // Someone left a link at the picture's name, to a file of the player's: the picture replaces the link.
            File.WriteAllText(PlayersFile, PlayersText);
            // The link must exist before the program starts, since the run is meant to find its
            // screenshot name already taken.
            File.CreateSymbolicLink(ScreenshotPath, PlayersFile);
            var (code, stderr, _) = DesktopProgram.Run(
                ["--scene", "Placeholder", "--frames", "30", "--size", $"{Width}x{Height}", "--screenshot", ScreenshotPath, "--data-dir", DataFolder]);
            return (code, stderr);
        });
    }

    internal TempFolder Folder { get; }

    public string DataFolder => Folder.File("data");

    public string ScreenshotPath => Folder.File("shot.png");

    /// <summary>
    /// A known text lets a test notice any write that went through the link.
    /// </summary>
    public const string PlayersText = "export PATH=$HOME/bin:$PATH\n";

    public string PlayersFile => Folder.File(".bashrc");

    public (int ExitCode, List<string> Stderr) Result => _run.Value;

    public void Dispose() => Folder.Dispose();
}

/// <summary>
/// xUnit creates one ThirtyFramesRun for the class and passes it to the new test object it builds
/// for each test.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ThirtyFramesTests(ThirtyFramesRun run) : IClassFixture<ThirtyFramesRun>
{
    [Fact]
    public void It_quits_by_itself_with_exit_code_0_and_logs_no_error()
    {
        // Skipping comes before the first use of Result, so without a display the program is not
        // started for this test.
        Display.SkipIfNone();
        var (code, stderr) = run.Result;
        Assert.True(code == 0, $"exit code {code}; stderr:\n{string.Join('\n', stderr)}");
        Assert.Empty(GameLog.Errors(run.DataFolder));
        Assert.Contains(stderr, line => line.StartsWith("info: Screenshot written", StringComparison.Ordinal));
    }

    [Fact]
    public void The_screenshot_replaces_a_link_at_its_name_and_writes_nothing_through_it()
    {
        Display.SkipIfNone();
        Assert.Equal(0, run.Result.ExitCode);

        Assert.Equal(ThirtyFramesRun.PlayersText, File.ReadAllText(run.PlayersFile));
        // LinkTarget is null for an ordinary file, so the link itself was replaced and not
        // followed.
        Assert.Null(new FileInfo(run.ScreenshotPath).LinkTarget);
        Assert.Empty(Directory.GetFiles(run.Folder.Path, "*" + DataFolderFiles.TemporaryMark + "*"));
    }

    [Fact]
    public void The_log_file_says_the_start_with_the_version_the_window_and_the_quit()
    {
        Display.SkipIfNone();
        Assert.Equal(0, run.Result.ExitCode);
        // The version comes from the program itself, which must print exactly one line, so this
        // test needs no change when the version does.
        string version = Assert.Single(DesktopProgram.Run(["--version"]).Stdout);

        string[] log = GameLog.Lines(run.DataFolder);
        Assert.Contains($" Info: Tug of War {version} starts on ", log[0]);
        Assert.Contains(log, line => line.Contains(" Info: Window open: ", StringComparison.Ordinal) && line.Contains("OpenGL", StringComparison.Ordinal));
        Assert.EndsWith(" Info: Tug of War quits with exit code 0.", log[^1]);
    }

    [Fact]
    public void The_screenshot_is_the_window_with_a_scene_and_readable_text()
    {
        Display.SkipIfNone();
        Assert.Equal(0, run.Result.ExitCode);
        using var stream = File.OpenRead(run.ScreenshotPath);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        Assert.Equal(ThirtyFramesRun.Width, image.Width);
        Assert.Equal(ThirtyFramesRun.Height, image.Height);

        var colours = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            // Packs a pixel into one integer so that the set counts distinct colours: (1, 2, 3)
            // becomes 0x010203.
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks flat");

        // Sky above, lawn below: rows are not upside down.
        var sky = Pixel(image, image.Width / 2, 2);
        // With a height of 963 this is row 960, close to the bottom edge as row 2 is to the top.
        var lawn = Pixel(image, image.Width / 2, image.Height - 3);
        Assert.True(sky.B > sky.R && sky.B > sky.G, $"top row {sky} is not sky blue");
        Assert.True(lawn.G > lawn.R && lawn.G > lawn.B, $"bottom row {lawn} is not grass green");

        // The title near the top and the counter near the bottom: white letters with a dark shadow, over a
        // sky and a lawn that have neither.
        AssertTextIn(image, "title", top: 0.08f, bottom: 0.20f);
        AssertTextIn(image, "counter", top: 0.88f, bottom: 0.95f);
    }

    [Fact]
    public void The_preferences_it_leaves_load_again_in_the_store_and_in_the_next_run()
    {
        Display.SkipIfNone();
        Assert.Equal(0, run.Result.ExitCode);
        var store = new FilePreferencesStore(run.DataFolder);
        Assert.Equal(PreferencesOrigin.File, store.Origin);
        // The first run started with an empty data folder, so exactly one launch is recorded.
        Assert.Equal(1, store.GetInt(PlaceholderHud.LAUNCHES_KEY));

        // The count can reach 2 only if this run loads the 1 already saved and adds to it.
        var (code, stderr, _) = DesktopProgram.Run(["--scene", "Placeholder", "--frames", "3", "--size", "270x480", "--data-dir", run.DataFolder]);
        Assert.True(code == 0, string.Join('\n', stderr));
        Assert.Equal(2, new FilePreferencesStore(run.DataFolder).GetInt(PlaceholderHud.LAUNCHES_KEY));
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        // Rows follow one another from the top, three bytes to a pixel: x 270, y 2 at width 540
        // starts at byte 4050.
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// Looks for lettering by counting near-white and dark pixels in a band of rows given as
    /// fractions of the height; it does not read the words. For the title in a 540x963 picture, the
    /// band is rows 77 to 191 and columns 67 to 472, an area of 46690, so it needs more than 466
    /// white and 233 dark pixels.
    /// </summary>
    private static void AssertTextIn(ImageResult image, string what, float top, float bottom)
    {
        int y0 = (int)(top * image.Height);
        int y1 = (int)(bottom * image.Height);
        // An eighth of the width is left out at each side.
        int x0 = image.Width / 8;
        int x1 = image.Width - x0;
        int white = 0;
        int dark = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 3;
                int r = image.Data[i];
                int g = image.Data[i + 1];
                int b = image.Data[i + 2];
                // White needs all three channels above 235. Other pixels are weighed by how bright
                // each channel looks to the eye, and count as dark below 100: (40, 60, 40) gives
                // about 54.
                if (r > 235 && g > 235 && b > 235)
                {
                    white++;
                }
                else if (0.2126 * r + 0.7152 * g + 0.0722 * b < 100)
                {
                    dark++;
                }
            }
        }

        int area = (x1 - x0) * (y1 - y0);
        Assert.True(white > area / 100, $"{what}: {white} white pixels of {area}");
        Assert.True(dark > area / 200, $"{what}: {dark} dark pixels of {area}");
    }
}
