namespace Platform.Desktop;

/// <summary>What the desktop program tells its caller when it ends.</summary>
public static class DesktopExitCode
{
    /// <summary>The game ran and quit normally; its data is written.</summary>
    public const int Ok = 0;

    /// <summary>No window could be opened (no display, no OpenGL 3.3), or the data folder is unusable.</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong.</summary>
    public const int UsageError = 2;

    /// <summary>Another copy of the game holds the data folder.</summary>
    public const int DataFolderInUse = 3;

    /// <summary>The game ran, but its last save before quitting could not be written (the cause is logged).</summary>
    public const int SaveFailed = 4;
}
