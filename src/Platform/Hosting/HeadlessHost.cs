using System.Numerics;
using Platform.Rendering;
using Platform.Storage;

namespace Platform.Hosting;

/// <summary>Settings of a headless run.</summary>
public sealed record HeadlessHostOptions
{
    /// <summary>Screen size in pixels; a full-HD portrait phone unless the game hands in its own.</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Name start of the temporary data folder made when none is given, so leftovers say whose they are.</summary>
    public string TemporaryFolderPrefix { get; init; } = "headless-";

    /// <summary>Where assets are read from.</summary>
    public string AssetRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The preferences store; an in-memory one when not given.</summary>
    public IPreferencesStore? Preferences { get; init; }

    /// <summary>Folder for saved files; a fresh temporary folder when not given.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Seed of the engine's random generator, for repeatable runs.</summary>
    public int? Seed { get; init; } = 12345;

    /// <summary>Frame length used by the stepping helpers.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    public CallbackExceptionPolicy ExceptionPolicy { get; init; } = CallbackExceptionPolicy.Rethrow;

    public int SystemMemorySize { get; init; } = 4096;

    public NetworkReachability InternetReachability { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Where frames go: a <see cref="FrameRecorder"/> for a test that reads what would be drawn; none builds no draw lists.</summary>
    public IRenderBackend? Backend { get; init; }
}

/// <summary>
/// Runs the engine without a window: frames are stepped by the caller with a chosen length, input is fed
/// through the same queue the desktop uses, and pause, resume and quit are delivered as a phone delivers them.
/// Used by tests, benchmarks and the balancing simulation. Its lifecycle is <see cref="AppHost"/>'s, the
/// desktop's own.
/// </summary>
public sealed class HeadlessHost : AppHost, IDisposable
{
    private readonly bool _ownsDataFolder;

    public HeadlessHost(HeadlessHostOptions? options = null, Action<World>? configure = null)
        : this(options ?? new HeadlessHostOptions())
    {
        configure?.Invoke(World);
    }

    private HeadlessHost(HeadlessHostOptions options)
        : base(new World(options.ScreenWidth, options.ScreenHeight) { ExceptionPolicy = options.ExceptionPolicy }, options.Backend)
    {
        Options = options;
        World.MakeCurrent();
        if (Options.Seed is { } seed)
        {
            Rng.InitState(seed);
        }

        if (Options.DataFolder is null)
        {
            DataFolder = Path.Combine(Path.GetTempPath(), Options.TemporaryFolderPrefix + Guid.NewGuid().ToString("N"));
            _ownsDataFolder = true;
        }
        else
        {
            DataFolder = Options.DataFolder;
        }

        Directory.CreateDirectory(DataFolder);
        World.App.PersistentDataPath = DataFolder;
        World.App.SystemMemorySize = Options.SystemMemorySize;
        World.App.InternetReachability = Options.InternetReachability;
        World.Resources.AssetRoot = Options.AssetRoot;
        World.Preferences = Options.Preferences ?? new MemoryPreferencesStore();
    }

    public HeadlessHostOptions Options { get; }

    public string DataFolder { get; }

    /// <summary>Loads a scene by name (registered beforehand).</summary>
    public void LoadScene(string name)
    {
        EnsureCurrent();
        SceneManager.LoadScene(name);
    }

    /// <summary>Steps one frame of the given length (the default frame time when not given).</summary>
    public void Step(float? deltaTime = null)
    {
        if (Quit)
        {
            throw new InvalidOperationException("The game has quit; no more frames");
        }

        RunFrame(deltaTime ?? Options.FrameTime);
    }

    public void StepFrames(int frames, float? deltaTime = null)
    {
        for (int i = 0; i < frames && !Quit; i++)
        {
            Step(deltaTime);
        }
    }

    /// <summary>Steps frames until the game time has advanced by at least seconds.</summary>
    public void StepSeconds(float seconds, float? deltaTime = null)
    {
        double end = World.GameTime + seconds - 1e-9;
        while (World.GameTime < end && !Quit)
        {
            Step(deltaTime);
            if (Time.TimeScale == 0f)
            {
                throw new InvalidOperationException("Game time is frozen (time scale 0); step frames instead");
            }
        }
    }

    /// <summary>Steps until the condition holds; an error naming the condition when it does not within maxFrames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null, float? deltaTime = null)
    {
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            Step(deltaTime);
        }

        throw new TimeoutException($"Still waiting for {what ?? "the condition"} after {maxFrames} frames");
    }

    /// <summary>Presses the primary pointer at a screen position (pixels, origin lower-left).</summary>
    public void PointerDown(Vector2 position) => World.EnqueueInput(InputEvent.Down(position));

    public void PointerUp(Vector2 position) => World.EnqueueInput(InputEvent.Up(position));

    public void PointerMove(Vector2 position) => World.EnqueueInput(InputEvent.Move(position));

    /// <summary>A press and its release that arrive before the next frame, as a quick tap does.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        PointerUp(position);
    }

    /// <summary>Taps at a position given as a fraction of the screen (0..1 from the lower-left).</summary>
    public void TapAt(float x, float y) => Tap(new Vector2(x * World.ScreenWidth, y * World.ScreenHeight));

    /// <summary>A key goes down; for a gamepad's button, <paramref name="pad"/> says which pad (0 the first).</summary>
    public void KeyDown(Key key, int pad = 0) => World.EnqueueInput(InputEvent.KeyPressed(key, pad));

    public void KeyUp(Key key, int pad = 0) => World.EnqueueInput(InputEvent.KeyReleased(key, pad));

    public void PressKey(Key key, int pad = 0)
    {
        KeyDown(key, pad);
        KeyUp(key, pad);
    }

    public void Dispose()
    {
        if (_ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder harms nothing.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
