namespace Platform;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The application as the platform sees it.</summary>
public static class Application
{
    private static ApplicationState State => World.Current.App;

    /// <summary>Asks the host to end the app at the end of this frame, as closing its window does.</summary>
    public static void Quit() => State.QuitRequested = true;

    public static bool IsQuitRequested => State.QuitRequested;

    /// <summary>
    /// Asks the host to end the run at the end of this frame as quitting does (everything saved) and the program
    /// to start the game afresh from what was saved, as a new launch would.
    /// </summary>
    public static void Restart()
    {
        State.RestartRequested = true;
        State.QuitRequested = true;
    }

    public static bool IsRestartRequested => State.RestartRequested;

    /// <summary>The system's clipboard; the host's own when the system offers none.</summary>
    public static IClipboard Clipboard => State.Clipboard;

    /// <summary>The calls that make and read the data folder's files safely on this system.</summary>
    public static Storage.IStorageCalls StorageCalls => State.StorageCalls;

    /// <summary>True while the game runs (as opposed to an editing tool).</summary>
    public static bool IsPlaying => true;

    /// <summary>Frames per second the host aims for; -1 leaves it to the display.</summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static NetworkReachability InternetReachability => State.InternetReachability;

    /// <summary>The device's system memory in megabytes.</summary>
    public static int SystemMemorySize => State.SystemMemorySize;

    public static string DeviceUniqueIdentifier => State.DeviceUniqueIdentifier;

    /// <summary>The folder for the app's saved files.</summary>
    public static string PersistentDataPath => State.PersistentDataPath;

    /// <summary>Asks the engine to let go of loaded assets that nothing references.</summary>
    public static void UnloadUnusedAssets() => Resources.UnloadUnusedAssets();
}

/// <summary>What the host tells the engine about the application and device.</summary>
public sealed class ApplicationState
{
    public bool QuitRequested { get; set; }

    /// <summary>The run is to end and the game to start again (see <see cref="Application.Restart"/>).</summary>
    public bool RestartRequested { get; set; }

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public Storage.IStorageCalls StorageCalls { get; set; } = Storage.PlainStorageCalls.Instance;
    public int TargetFrameRate { get; set; } = 60;
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public int SystemMemorySize { get; set; } = 4096;
    public string DeviceUniqueIdentifier { get; set; } = "desktop";
    public string PersistentDataPath { get; set; } = Path.GetTempPath();
}
