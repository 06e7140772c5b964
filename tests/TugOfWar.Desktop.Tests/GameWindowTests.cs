using Platform.Hosting;
using Platform.Storage;
using TBCore.SaveData;

using static TugOfWar.Desktop.Tests.Screenshot;

namespace TugOfWar.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class GameWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private const int Width = 540;
    private const int Height = 963;

    [Fact]
    public void The_game_opens_on_the_arena_and_the_hud()
    {
        Display.SkipIfNone();
        using var folder = new TempFolder();
        string shot = folder.File("start.png");
        var (code, stderr, _) = DesktopProgram.Run(["--frames", "40", "--size", $"{Width}x{Height}", "--screenshot", shot, "--data-dir", folder.File("data")]);
        Assert.True(code == 0, string.Join('\n', stderr));
        Assert.Empty(GameLog.Errors(folder.File("data")));
        var image = Load(shot);
        // Grass in the middle band, the white card of the coin counter at the top left.
        Assert.True(Share(image, 0.2f, 0.45f, 0.8f, 0.6f, IsGrass) > 0.3f, "no grass in the arena");
        Assert.True(Share(image, 0.05f, 0.02f, 0.3f, 0.06f, IsWhite) > 0.5f, "no coin counter");
    }

    [Fact]
    public void The_window_has_the_game_icon_and_a_title_with_the_version_that_the_version_option_prints_without_the_commit()
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        Assert.SkipUnless(Tool.IsInstalled("xprop"), "xprop (x11-utils) is not installed: it reads the window's icon");
        var (code, _, stdout) = DesktopProgram.Run(["--version"]);
        Assert.Equal(0, code);
        string[] version = Assert.Single(stdout).Split('+');
        Assert.Matches(@"^\d+\.\d+\.\d+$", version[0]);

        using var folder = new TempFolder();
        using var program = StartGame(folder.File("shot.png"), folder.File("data"), out string window);
        string title = Xdotool.Run(Wait, "getwindowname", window);
        // The icon property starts with the picture's width and height.
        string icon = Tool.Run("xprop", Wait, "-len", "16", "-id", window, "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
        string windowClass = Tool.Run("xprop", Wait, "-id", window, "WM_CLASS");
        program.Terminate();
        program.WaitForExit(Wait);

        // The commit is for --version and the log; players see the version alone.
        Assert.Equal("Tug of War " + version[0], title);
        Assert.Equal("_NET_WM_ICON(CARDINAL) = 256, 256", icon);
        // The class the desktop entry's StartupWMClass names, so the menu's entry owns the window.
        Assert.EndsWith("\"io.github.tugofwar.TugOfWar\"", windowClass, StringComparison.Ordinal);
    }

    [Fact]
    public void Clicks_on_the_play_field_pull_until_the_opponent_falls_and_the_level_complete_panel_shows()
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        using var folder = new TempFolder();
        string shot = folder.File("level-complete.png");
        string data = folder.File("data");
        using var program = StartGame(shot, data, out string window);

        // Ten taps a second, without upgrades, beat the first opponent in about twelve seconds; a card (the
        // level-complete panel, then the versus panel) stays in the middle for almost six seconds after the fall.
        Xdotool.Run(Wait, "mousemove", "--window", window, (Width / 2).ToString(), (Height * 2 / 5).ToString());
        Xdotool.Run(Wait, "click", "--repeat", TAPS_TO_BEAT_THE_FIRST, "--delay", "100", "1");
        Thread.Sleep(500);
        program.Terminate();
        int code = program.WaitForExit(Wait);
        Assert.True(code == 0, string.Join('\n', program.Stderr));

        var image = Load(shot);
        Assert.True(Share(image, 0.2f, 0.3f, 0.8f, 0.34f, IsCard) > 0.6f, "no panel in the middle of the screenshot");

        // The reward of the first opponent was paid and saved.
        Assert.True(SavedData(data).GetLong("simple_bank_money", null, 0) >= FirstOpponentsReward());
    }

    [Fact]
    public void The_gear_opens_the_settings_and_a_click_on_the_sound_switch_turns_effects_off_and_saves_it()
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        using var folder = new TempFolder();
        string shot = folder.File("settings.png");
        string data = folder.File("data");
        using var program = StartGame(shot, data, out string window);

        // The gear sits at the top right; the sound switch at the right end of the card's first row.
        Click(window, 0.913f, 0.052f);
        Thread.Sleep(1000);
        Click(window, 0.736f, 0.218f);
        Thread.Sleep(1000);
        program.Terminate();
        int code = program.WaitForExit(Wait);
        Assert.True(code == 0, string.Join('\n', program.Stderr));

        var image = Load(shot);
        Assert.True(Share(image, 0.25f, 0.095f, 0.35f, 0.125f, IsRibbon) > 0.6f, "no title ribbon over the card");
        Assert.True(Share(image, 0.14f, 0.56f, 0.86f, 0.59f, IsCard) > 0.8f, "no card under the rows");
        // Sound switched off (a grey track), vibration left on (a green one).
        var sound = (X0: 0.66f, Y0: 0.2f, X1: 0.81f, Y1: 0.24f);
        var vibration = (X0: 0.66f, Y0: 0.425f, X1: 0.81f, Y1: 0.465f);
        Assert.True(Share(image, sound.X0, sound.Y0, sound.X1, sound.Y1, IsGrey) > 0.3f, "the sound switch is not grey");
        Assert.True(Share(image, sound.X0, sound.Y0, sound.X1, sound.Y1, IsGreen) < 0.02f, "the sound switch is still green");
        Assert.True(Share(image, vibration.X0, vibration.Y0, vibration.X1, vibration.Y1, IsGreen) > 0.3f, "the vibration switch is not green");

        var saveData = SavedData(data);
        Assert.False(saveData.GetBool("SFX_ENABLED", null, true));
        Assert.True(saveData.GetBool("MUSIC_ENABLED", null, true));
    }

    /// <summary>Starts the game in a window and waits until its first frames are done: clicks before that are lost.</summary>
    private static DesktopProgram StartGame(string shot, string data, out string window)
    {
        var program = DesktopProgram.Start(["--frames", "100000", "--size", $"{Width}x{Height}", "--screenshot", shot, "--data-dir", data]);
        window = Xdotool.Run(Wait, "search", "--sync", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "Tug of War")
            .Split('\n')[0];
        program.WaitForStderr(line => line.StartsWith("info: Window open", StringComparison.Ordinal), "open window", Wait);
        // The first frames build the screen and photograph the opponents; a busy machine needs a moment.
        Thread.Sleep(1500);
        return program;
    }

    /// <summary>The save data a run left in its data folder, read as the next launch reads it.</summary>
    internal static SaveDataManager SavedData(string data)
    {
        using var reader = new HeadlessHost(new HeadlessHostOptions { Preferences = new FilePreferencesStore(data) });
        var saveData = new SaveDataManager();
        saveData.Initialise(new ProjectSaveDataInterface());
        return saveData;
    }

    /// <summary>Clicks at a point given as fractions of the window from its top-left corner.</summary>
    private static void Click(string window, float x, float y)
    {
        Xdotool.Run(Wait, "mousemove", "--window", window, ((int)(x * Width)).ToString(), ((int)(y * Height)).ToString());
        Xdotool.Run(Wait, "click", "1");
    }

    // Thirteen seconds of taps at ten a second: the last comes a second or two after the fall, while the
    // level-complete panel shows.
    private const string TAPS_TO_BEAT_THE_FIRST = "130";

    private static int FirstOpponentsReward()
    {
        string file = Path.Combine(Path.GetDirectoryName(DesktopProgram.ProgramPath)!, "assets", "data", "opponents.json");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        return json.RootElement.GetProperty("opponents")[0].GetProperty("reward").GetInt32();
    }

    private static bool IsRibbon(byte r, byte g, byte b) => b > 200 && r < 120 && g > 130 && g < 200;

    private static bool IsGreen(byte r, byte g, byte b) => g > 150 && r < 120 && b < 150 && g - r > 80;

    private static bool IsGrey(byte r, byte g, byte b) => r > 120 && r < 200 && Math.Abs(r - g) < 24 && Math.Abs(g - b) < 24;

    [Fact]
    public void Space_pulls_as_a_tap_does_until_the_opponent_falls_and_the_level_complete_panel_shows()
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        using var folder = new TempFolder();
        string shot = folder.File("level-complete.png");
        string data = folder.File("data");
        using var program = StartGame(shot, data, out string window);
        Xdotool.Run(Wait, "windowfocus", "--sync", window);
        Xdotool.Run(Wait, "key", "--repeat", TAPS_TO_BEAT_THE_FIRST, "--delay", "100", "space");
        Thread.Sleep(500);
        program.Terminate();
        int code = program.WaitForExit(Wait);
        Assert.True(code == 0, string.Join('\n', program.Stderr));

        // Taps alone pay a coin or so each; only a beaten opponent brings up the card.
        Assert.True(Share(Load(shot), 0.2f, 0.3f, 0.8f, 0.34f, IsCard) > 0.6f, "no panel in the middle of the screenshot");
    }

    [Fact]
    public void Stats_prints_the_mean_and_99th_percentile_frame_time_and_the_processor_time_at_exit()
    {
        Display.SkipIfNone();
        using var folder = new TempFolder();
        var (code, stderr, stdout) = DesktopProgram.Run(["--scene", "empty", "--frames", "30", "--no-vsync", "--stats", "--data-dir", folder.File("data")]);
        Assert.True(code == 0, string.Join('\n', stderr));
        string line = Assert.Single(stdout, l => l.StartsWith("Frame times", StringComparison.Ordinal));
        Assert.Matches(@"^Frame times \(empty, 29 frames\): mean \d+\.\d{3} ms, 99th percentile \d+\.\d{3} ms, processor \d+\.\d{3} ms a frame$", line);
    }

    private static bool IsWhite(byte r, byte g, byte b) => r > 225 && g > 225 && b > 225;

    private static bool IsGrass(byte r, byte g, byte b) => g > 150 && r < 140 && b < 130;

    // The panels are near-white cards; while they pop in they are paler than the grass behind them.
    private static bool IsCard(byte r, byte g, byte b) => r > 150 && g > 150 && b > 150 && Math.Abs(r - g) < 40 && Math.Abs(g - b) < 40;

}
