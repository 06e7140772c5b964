using Platform.Hosting;

namespace Platform.Desktop;

/// <summary>What the desktop program tells its caller when it ends (the host's codes, under the names the program uses).</summary>
public static class DesktopExitCode
{
    /// <summary>The game ran and quit normally; its data is written.</summary>
    public const int Ok = HostExitCode.Ok;

    /// <summary>No window could be opened (no display, no OpenGL 3.3), or the data folder is unusable.</summary>
    public const int Failure = HostExitCode.Failure;

    /// <summary>The command line was wrong.</summary>
    public const int UsageError = HostExitCode.UsageError;

    /// <summary>Another copy of the game holds the data folder.</summary>
    public const int DataFolderInUse = HostExitCode.DataFolderInUse;

    /// <summary>A run with --frames logged an error (a callback threw, a resource is missing...).</summary>
    public const int ErrorLogged = HostExitCode.ErrorLogged;

    /// <summary>The game ran, but its last save before quitting could not be written (the cause is logged).</summary>
    public const int SaveFailed = HostExitCode.SaveFailed;
}
