using Platform.Hosting;

/// <summary>
/// What a host needs to know of this game and the engine does not: its name, the phone screen it was made
/// for, the shape its window keeps, the size its UI is laid out at.
/// </summary>
public static class GameIdentity
{
    public const string TITLE = "Tug of War";

    /// <summary>The reverse-domain id of the desktop program: its window class, desktop entry, icon and store listing.</summary>
    public const string APP_ID = "io.github.tugofwar.TugOfWar";

    /// <summary>The phone screen the game was made for, in pixels; headless runs use it.</summary>
    public const int SCREEN_WIDTH = 1080;

    public const int SCREEN_HEIGHT = 1925;

    /// <summary>Width over height of the view the camera keeps on any screen, and of a new window.</summary>
    public const float DESIGN_ASPECT = 0.56097174f;

    /// <summary>The canvas size the UI is laid out at before it is scaled to the screen.</summary>
    public const float REFERENCE_WIDTH = 1080f;

    public const float REFERENCE_HEIGHT = 1920f;

    /// <summary>Start of the name of the temporary folder a headless run saves into.</summary>
    public const string TEMPORARY_FOLDER_PREFIX = "tugofwar-headless-";

    public static Vector2 ReferenceResolution => new(REFERENCE_WIDTH, REFERENCE_HEIGHT);

    /// <summary>A headless run of this game on the phone it was made for; add the run's own settings with <c>with</c>.</summary>
    public static HeadlessHostOptions Headless => new()
    {
        ScreenWidth = SCREEN_WIDTH,
        ScreenHeight = SCREEN_HEIGHT,
        TemporaryFolderPrefix = TEMPORARY_FOLDER_PREFIX,
    };
}
