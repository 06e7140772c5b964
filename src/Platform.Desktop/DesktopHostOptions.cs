using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>Settings of a desktop run.</summary>
public sealed record DesktopHostOptions
{
    /// <summary>The window's title, which is also the name the system shows for the program.</summary>
    public required string Title { get; init; }

    /// <summary>
    /// The program's reverse-domain id: the window's class on X11 and its app id on Wayland, so the desktop
    /// matches the window to the program's desktop entry and icon. None when null.
    /// </summary>
    public string? AppId { get; init; }

    /// <summary>Width over height the window opens at when no size is given.</summary>
    public required float Aspect { get; init; }

    /// <summary>Window size in screen units; when null the window fits the monitor at <see cref="Aspect"/>.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>The folder for saved data; it is locked for the whole run.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Where assets are read from: beside the program, or in a macOS app bundle its Resources folder.</summary>
    public string AssetRoot { get; init; } = DefaultAssetRoot(AppContext.BaseDirectory);

    /// <summary>The window's icon, a PNG file under <see cref="AssetRoot"/>; none when null.</summary>
    public string? IconFile { get; init; }

    /// <summary>Wait for the display's refresh; off for frame-time measurements.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>How much drawing spends on smooth edges; automatic picks by the graphics driver.</summary>
    public RenderQuality Quality { get; init; } = RenderQuality.Auto;

    /// <summary>Multisampling samples where the quality multisamples; 0 turns it off. Refused multisampling falls back to none.</summary>
    public int Multisamples { get; init; } = 4;

    /// <summary>
    /// Draw and present every frame whole, changed or not; otherwise a frame that changes nothing on screen is
    /// not drawn, and on a software rasteriser that can present part of the window only the changed boxes are.
    /// For measuring the renderer.
    /// </summary>
    public bool WholeFrames { get; init; }

    /// <summary>Frames a second while the window does not have the keyboard focus (the game's own target when lower).</summary>
    public int UnfocusedFrameRate { get; init; } = 10;

    /// <summary>
    /// Frames a second once nobody has touched the game (pointer, keys, gamepad) for <see cref="RestAfterSeconds"/>:
    /// an animation that keeps playing at rest costs less; the first touch brings the full rate back.
    /// </summary>
    public int RestFrameRate { get; init; } = 30;

    public float RestAfterSeconds { get; init; } = 10f;

    /// <summary>
    /// Frames a second once nobody has touched the game for <see cref="LongRestAfterSeconds"/>: a game left open
    /// and forgotten costs about what an unfocused one does.
    /// </summary>
    public int LongRestFrameRate { get; init; } = 10;

    public float LongRestAfterSeconds { get; init; } = 60f;

    /// <summary>When set, the run ends after this many frames (drawn or not) exactly as closing the window does.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>When set, the last drawn frame is written here as PNG when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// The program's close signals, listened to since its start; when null the host listens for the span of
    /// <see cref="DesktopHost.Run"/> only.
    /// </summary>
    public CloseSignals? Signals { get; init; }

    /// <summary>
    /// Runs once the data folder is locked, before the saves are read and the window opens: the program opens
    /// its log file and reads its designer data here. Answers the one line that says why the game cannot start,
    /// or null.
    /// </summary>
    public Func<string?>? Prepare { get; init; }

    // A bundle keeps the program in Contents/MacOS and everything else in Contents/Resources.
    internal static string DefaultAssetRoot(string programFolder)
    {
        string beside = Path.Combine(programFolder, "assets");
        string bundled = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "assets"));
        return !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
    }
}
