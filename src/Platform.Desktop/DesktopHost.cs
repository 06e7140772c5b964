using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Storage;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Platform.Desktop;

/// <summary>
/// Runs the world in a real window with real time: SDL3 for the window and its events, OpenGL 3.3 core for
/// drawing. Minimising is a pause (frames stop) and restoring a resume; closing the window, a termination
/// signal or <see cref="Application.Quit"/> is <see cref="AppHost.Shutdown"/> (a pause, the quit message, the
/// save on the way out), after which <see cref="Run"/> returns <see cref="AppHost.ExitCode"/>. The window, the
/// renderer and the data folder's lock are released when <see cref="Run"/> returns; disposing releases
/// whatever a run that never returned left.
/// </summary>
public sealed unsafe class DesktopHost : AppHost, IDisposable
{
    private readonly List<IDesktopService> _services = [];
    private SDL_Window* _window;
    private SDL_GLContextState* _context;
    private GL? _gl;
    private GlRenderer? _renderer;
    private PartialPresent? _partialPresent;
    private DataFolderLock? _folderLock;
    private WindowMemory? _memory;
    private volatile bool _closeRequested;
    private CloseSignals _signals = null!;
    private float _pointerScaleX = 1f;
    private float _pointerScaleY = 1f;
    private bool _sdlStarted;
    private TimeSpan _processorAtLastFrame;
    private long _lastTouch = Stopwatch.GetTimestamp();

    // The screen is the window's drawable, set once the window is open and before any content loads.
    public DesktopHost(DesktopHostOptions options)
        : base(new World(1, 1))
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        World.MakeCurrent();
        World.Resources.AssetRoot = options.AssetRoot;

        // Before any check the program adds: a save that failed is the more telling answer than the error it logged.
        AddExitCheck(() => World.Preferences.SaveProblem is not null ? HostExitCode.SaveFailed : HostExitCode.Ok);
    }

    public DesktopHostOptions Options { get; }

    /// <summary>The drawable size in pixels, which is the engine's screen size.</summary>
    public int PixelWidth { get; private set; }

    public int PixelHeight { get; private set; }

    /// <summary>Samples per pixel of the 3D view (0 where the driver offers no multisampled target).</summary>
    public int Multisamples => _renderer?.Samples ?? 0;

    /// <summary>The quality drawn at: the options' setting, or for automatic the level the driver can afford.</summary>
    public RenderQuality Quality { get; private set; }

    /// <summary>How the 3D view is smoothed at that quality (none where the driver offers no multisampling).</summary>
    public Antialiasing Antialiasing => _renderer?.Antialiasing ?? Antialiasing.None;

    /// <summary>Frames run so far, whether they drew anything or not (an unchanged screen draws nothing).</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Whether the window has the keyboard focus; frames run at <see cref="DesktopHostOptions.UnfocusedFrameRate"/>
    /// without it, and at <see cref="DesktopHostOptions.RestFrameRate"/> once nobody has touched the game for a while.
    /// </summary>
    public bool Focused { get; private set; } = true;

    /// <summary>Seconds the last frame spent stepping and drawing, without the wait for the next frame.</summary>
    public double LastFrameWorkSeconds { get; private set; }

    /// <summary>
    /// What each frame cost, from its start to the end of its swap (the wait for the frame-rate target left
    /// out), and the processor time of the whole process from one frame's end to the next (the wait in);
    /// the first frame, which loads the content, is not counted.
    /// </summary>
    public FrameTimeStats FrameTimes { get; } = new();

    /// <summary>The SDL window, for services that need it (null before <see cref="Run"/> opens it).</summary>
    public SDL_Window* Window => _window;

    /// <summary>Adds a service stepped by the host; call before <see cref="Run"/>.</summary>
    public void AddService(IDesktopService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _services.Add(service);
    }

    /// <summary>
    /// Why the start failed (the data folder in use or unusable, the saves unreadable, the program's own check,
    /// no window), in the one line that was logged; null when the game started.
    /// </summary>
    public string? StartFailure { get; private set; }

    /// <summary>
    /// Locks the data folder, runs the program's <see cref="DesktopHostOptions.Prepare"/>, reads the saves, opens
    /// the window, installs the preferences store and the font rasteriser, calls <paramref name="loadContent"/>
    /// (load the first scene there), then runs frames until the game ends. Answers <see cref="AppHost.ExitCode"/>;
    /// failures are logged, never thrown, and a game that fails mid-run still gets its pause and quit so its
    /// progress is written.
    /// </summary>
    public int Run(Action loadContent)
    {
        ArgumentNullException.ThrowIfNull(loadContent);
        var ownSignals = Options.Signals is null ? new CloseSignals() : null;
        _signals = Options.Signals ?? ownSignals!;
        try
        {
            return Start() ? RunFrames(loadContent) : ExitCode;
        }
        finally
        {
            Close();
            ownSignals?.Dispose();
        }
    }

    // Everything before the first frame; false, with the one line logged, when the game cannot start.
    private bool Start()
    {
        string dataFolder = Options.DataFolder;
        try
        {
            if (!DataFolderLock.TryAcquire(dataFolder, out _folderLock, LinuxStorageCalls.ForThisSystem))
            {
                return FailStart($"Another copy of the game is using the data folder '{Path.GetFullPath(dataFolder)}'; close it first, or start this one with --data-dir pointing elsewhere.", HostExitCode.DataFolderInUse);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return FailStart($"Cannot use the data folder '{dataFolder}': {LogText.Sentence(e.Message)} Start with --data-dir pointing elsewhere.");
        }

        World.App.PersistentDataPath = Path.GetFullPath(dataFolder);
        if (Options.Prepare?.Invoke() is { } problem)
        {
            return FailStart(problem);
        }

        FilePreferencesStore store;
        try
        {
            store = new FilePreferencesStore(dataFolder, LinuxStorageCalls.ForThisSystem) { FolderLock = _folderLock };
        }
        catch (PreferencesReadException e)
        {
            return FailStart(e.Message);
        }

        _memory = new WindowMemory(dataFolder);
        if (!OpenWindow(out string? failure))
        {
            return FailStart(failure!);
        }

        X11ErrorTrap.Install(SaveBeforeDisplayLoss);
        World.MakeCurrent(resetStatics: false);
        World.Preferences = store;
        World.App.StorageCalls = LinuxStorageCalls.ForThisSystem;
        World.App.Clipboard = new Devices.SdlClipboard();
        FontRasterizer.Current = new StbFontRasterizer();
        UpdateScreenSize();
        Log.Info($"Window open: {PixelWidth}x{PixelHeight} pixels on {SDL_GetCurrentVideoDriver()}, OpenGL {_gl!.GetStringS(StringName.Version)} ({_gl.GetStringS(StringName.Renderer)}), {Quality.ToString().ToLowerInvariant()} quality: {DescribeAntialiasing()}{(_partialPresent is not null ? "; only what changes is drawn" : "")}");
        return true;
    }

    private bool FailStart(string message, int exitCode = HostExitCode.Failure)
    {
        Log.Error(message);
        StartFailure = message;
        ReportFailure(exitCode);
        return false;
    }

    private bool OpenWindow(out string? failure)
    {
        failure = null;

        // The program owns the close signals (CloseSignals); they reach the frames as close requests.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        SDL_SetHint(SDL_HINT_APP_NAME, Options.Title);
        if (Options.AppId is not null)
        {
            SDL_SetHint(SDL_HINT_APP_ID, Options.AppId);
        }
        SdlVideo.PreferX11WithoutWaylandDisplay();

        // Audio and rumble services bring up their own subsystems.
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS | SDL_InitFlags.SDL_INIT_GAMEPAD))
        {
            failure = $"Cannot open a window: {SDL_GetError()} (no display? set DISPLAY or WAYLAND_DISPLAY, or run under xvfb-run)";
            return false;
        }

        _sdlStarted = true;
        _memory?.Recall();
        var (width, height) = ChooseWindowSize();

        // Hidden until it stands at its remembered place.
        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        // The window itself is single-sampled: the 3D view is drawn multisampled off-screen and resolved into
        // it, and the UI goes on top at one sample a pixel, where it needs no more.
        SetContextAttributes();
        _window = SDL_CreateWindow(Options.Title, width, height, flags);
        if (_window is not null)
        {
            _context = SDL_GL_CreateContext(_window);
            if (_context is null)
            {
                SDL_DestroyWindow(_window);
                _window = null;
            }
        }

        if (_context is null)
        {
            failure ??= $"Cannot create an OpenGL 3.3 core window: {SDL_GetError()}";
            return false;
        }

        failure = null;
        if (Options.IconFile is not null)
        {
            WindowIcon.Apply(_window, Path.Combine(Options.AssetRoot, Options.IconFile));
        }

        _memory?.Place(_window, sizeGiven: Options.Width is not null && Options.Height is not null);
        SDL_ShowWindow(_window);
        SDL_GL_MakeCurrent(_window, _context);
        if (Options.VSync)
        {
            // Adaptive sync first, plain sync where it is not offered.
            if (!SDL_GL_SetSwapInterval(-1))
            {
                SDL_GL_SetSwapInterval(1);
            }
        }
        else
        {
            SDL_GL_SetSwapInterval(0);
        }

        _gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
        _gl.Enable(EnableCap.Multisample);
        Quality = RenderQualityChoice.Resolve(Options.Quality, _gl.GetStringS(StringName.Renderer));
        _renderer = new GlRenderer(_gl, RenderQualityChoice.AntialiasingOf(Quality), Math.Max(0, Options.Multisamples));
        Backend = _renderer;
        WholeFrames = Options.WholeFrames;

        // Where every pixel costs processor time, only what changed is drawn and put on screen.
        if (!Options.WholeFrames && RenderQualityChoice.IsSoftware(_gl.GetStringS(StringName.Renderer)))
        {
            _partialPresent = PartialPresent.TryCreate(_window);
            _renderer.DrawsChangedBoxes = _partialPresent is not null;
        }
        return true;
    }

    private string DescribeAntialiasing() => Antialiasing switch
    {
        Antialiasing.Full => $"{Multisamples}x multisampled",
        Antialiasing.SmoothedEdges => "edges smoothed where things move",
        _ => "no multisampling",
    };

    private static void SetContextAttributes()
    {
        SDL_GL_ResetAttributes();
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, (int)SDL_GLContextFlag.SDL_GL_CONTEXT_FORWARD_COMPATIBLE_FLAG);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
    }

    private (int Width, int Height) ChooseWindowSize()
    {
        if (Options.Width is { } w && Options.Height is { } h)
        {
            return (w, h);
        }

        if (_memory?.Remembered is { } remembered)
        {
            return (remembered.Bounds.Width, remembered.Bounds.Height);
        }

        int usableHeight = 960;
        SDL_Rect bounds;
        var display = SDL_GetPrimaryDisplay();
        if (display != 0 && SDL_GetDisplayUsableBounds(display, &bounds) && bounds.h > 0)
        {
            usableHeight = bounds.h;
        }

        int height = Math.Max(200, (int)(usableHeight * 0.9f));
        int width = Math.Max(100, (int)MathF.Round(height * Options.Aspect));
        return (width, height);
    }

    private int RunFrames(Action loadContent)
    {
        try
        {
            for (int i = 0; i < _services.Count; i++)
            {
                _services[i].Start(this);
            }

            loadContent();
            long last = Stopwatch.GetTimestamp();
            while (true)
            {
                PumpEvents();
                if (_closeRequested)
                {
                    break;
                }

                if (Paused)
                {
                    // Nothing runs while minimised; wake for the next event, or now and then for a signal.
                    SDL_Event e;
                    if (SDL_WaitEventTimeout(&e, 100))
                    {
                        HandleEvent(e);
                    }

                    last = Stopwatch.GetTimestamp();
                    continue;
                }

                long frameStart = Stopwatch.GetTimestamp();
                float delta = (float)Stopwatch.GetElapsedTime(last, frameStart).TotalSeconds;
                last = frameStart;

                for (int i = 0; i < _services.Count; i++)
                {
                    _services[i].BeforeFrame(delta);
                }

                var outcome = RunFrame(delta);
                for (int i = 0; i < _services.Count; i++)
                {
                    _services[i].AfterFrame(delta);
                }

                LastFrameWorkSeconds = Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
                if (outcome == FrameOutcome.Drawn)
                {
                    Present();
                }

                var processor = Environment.CpuUsage.TotalTime;
                if (FramesRun > 0)
                {
                    FrameTimes.Add(Stopwatch.GetElapsedTime(frameStart).TotalSeconds);
                    FrameTimes.AddProcessorTime((processor - _processorAtLastFrame).TotalSeconds);
                }

                _processorAtLastFrame = processor;
                FramesRun++;
                if (Quit || (Options.MaxFrames is { } max && FramesRun >= max))
                {
                    break;
                }

                if (FramesRun == 1)
                {
                    // The start's short-lived allocations (assets read, sprites painted, fonts laid out) are
                    // garbage once the first frame is up: one full collection hands their memory back for good.
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                }

                WaitForNextFrame(frameStart);
            }
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            ReportFailure();
        }

        if (Options.ScreenshotPath is { } path && !TryWriteScreenshot(path))
        {
            ReportFailure();
        }

        Shutdown();
        return ExitCode;
    }

    // The display connection broke and Xlib is about to end the process: the close's save, at once.
    private void SaveBeforeDisplayLoss()
    {
        Log.Warning("The connection to the display broke (the window was killed from outside); saving before the program ends.");
        Shutdown();
        _memory?.Save();
    }

    /// <summary>Puts the frame just drawn on screen: only its changed boxes where the renderer drew just those.</summary>
    private void Present()
    {
        if (_partialPresent is not null && !Frame.WholeDamage)
        {
            _partialPresent.Present(Frame.Damage);
        }
        else
        {
            SDL_GL_SwapWindow(_window);
        }
    }

    /// <summary>Frames a second now: the game's target, held lower while the window is unfocused or at rest.</summary>
    private int FrameRateNow() => FrameRate(World.App.TargetFrameRate, Focused, Stopwatch.GetElapsedTime(_lastTouch).TotalSeconds, Options);

    /// <summary>
    /// The rate frames run at: the game's target (0 or less: as fast as they come), at most
    /// <see cref="DesktopHostOptions.UnfocusedFrameRate"/> without the focus and at most
    /// <see cref="DesktopHostOptions.RestFrameRate"/> once untouched for <see cref="DesktopHostOptions.RestAfterSeconds"/>
    /// and at most <see cref="DesktopHostOptions.LongRestFrameRate"/> after <see cref="DesktopHostOptions.LongRestAfterSeconds"/>.
    /// </summary>
    internal static int FrameRate(int gameTarget, bool focused, double untouchedSeconds, DesktopHostOptions options)
    {
        int target = gameTarget;
        if (!focused)
        {
            target = Lower(target, options.UnfocusedFrameRate);
        }

        if (untouchedSeconds >= options.RestAfterSeconds)
        {
            target = Lower(target, options.RestFrameRate);
        }

        if (untouchedSeconds >= options.LongRestAfterSeconds)
        {
            target = Lower(target, options.LongRestFrameRate);
        }

        return target;

        // 0 or less is no limit.
        static int Lower(int target, int limit) => limit > 0 && (target <= 0 || target > limit) ? limit : target;
    }

    private void WaitForNextFrame(long frameStart)
    {
        int target = FrameRateNow();
        if (target <= 0)
        {
            return;
        }

        double remaining = 1.0 / target - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (remaining <= 0.0)
        {
            return;
        }

        if (target < World.App.TargetFrameRate && remaining > 0.002)
        {
            // Held below the game's own rate: any event (the touch that ends the rest) starts the next frame at once.
            SDL_WaitEventTimeout(null, (int)(remaining * 1000.0));
            return;
        }

        SDL_DelayPrecise((ulong)(remaining * 1e9));
    }

    private bool TryWriteScreenshot(string path)
    {
        if (PixelWidth <= 0 || PixelHeight <= 0)
        {
            Log.Error($"No screenshot written to '{path}': the window has no drawable area");
            return false;
        }

        try
        {
            // The back buffer is undefined after a swap; draw the last frame's lists once more and read that.
            RedrawFrame();
            _renderer!.WriteScreenshot(path, PixelWidth, PixelHeight);
            Log.Info($"Screenshot written to '{path}' ({PixelWidth}x{PixelHeight})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write the screenshot '{path}': {e.Message}");
            return false;
        }
    }

    private void PumpEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            HandleEvent(e);
        }

        if (_signals.Requested)
        {
            _closeRequested = true;
        }

        // A window destroyed by another program ends the game as its close button would, save and all.
        if (X11ErrorTrap.TakeWindowLoss(out string lost))
        {
            Log.Warning($"The window was destroyed from outside ({lost}); saving and quitting.");
            _closeRequested = true;
        }

        if (X11ErrorTrap.TakeOtherError(out string other))
        {
            Log.Warning($"The display reported {other}; the game goes on.");
        }
    }

    private void HandleEvent(in SDL_Event e)
    {
        if (IsTouch(e.Type))
        {
            _lastTouch = Stopwatch.GetTimestamp();
        }

        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
            case SDL_EventType.SDL_EVENT_WINDOW_DESTROYED:
                _closeRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                SetPaused(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                if ((SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) == 0)
                {
                    SetPaused(false);
                }

                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                UpdateScreenSize();
                _memory?.Track(_window);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOVED:
                _memory?.Track(_window);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                // The window system may have lost what the window showed: the next frame is drawn whole.
                Frame.ForgetPresented();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Focused = e.Type == SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                if (_memory is not null)
                {
                    _memory.FullscreenWanted = e.Type == SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN;
                }

                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                EnqueueButton(e.button);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                World.EnqueueInput(InputEvent.Move(ToScreen(e.motion.x, e.motion.y)));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                if (e.key.down && !e.key.repeat && FullscreenShortcut.Matches(e.key.scancode, e.key.mod))
                {
                    ToggleFullscreen();
                }

                EnqueueKey(e.key);
                break;
        }

        for (int i = 0; i < _services.Count; i++)
        {
            _services[i].OnEvent(e);
        }
    }

    /// <summary>Whether the event is someone playing: the pointer, a key, a gamepad, a finger.</summary>
    private static bool IsTouch(SDL_EventType type) => type is
        SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP or SDL_EventType.SDL_EVENT_MOUSE_MOTION
        or SDL_EventType.SDL_EVENT_MOUSE_WHEEL or SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP
        or SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN or SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP or SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION
        or SDL_EventType.SDL_EVENT_FINGER_DOWN or SDL_EventType.SDL_EVENT_FINGER_UP or SDL_EventType.SDL_EVENT_FINGER_MOTION
        or SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED;

    /// <summary>Fullscreen on the window's display and back; the game keeps its aspect with bars either way.</summary>
    public void ToggleFullscreen()
    {
        if (_window is null)
        {
            return;
        }

        bool fullscreen = _memory?.FullscreenWanted ?? (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        if (!SDL_SetWindowFullscreen(_window, !fullscreen))
        {
            Log.Error("Cannot switch fullscreen: " + SDL_GetError());
        }
        else if (_memory is not null)
        {
            _memory.FullscreenWanted = !fullscreen;
        }
    }

    private void EnqueueButton(in SDL_MouseButtonEvent button)
    {
        int index = button.Button switch
        {
            SDLButton.SDL_BUTTON_LEFT => 0,
            SDLButton.SDL_BUTTON_RIGHT => 1,
            SDLButton.SDL_BUTTON_MIDDLE => 2,
            _ => -1,
        };
        if (index < 0)
        {
            return;
        }

        // One event per SDL event, never the polled state: a press and release inside one frame both count.
        var position = ToScreen(button.x, button.y);
        World.EnqueueInput(button.down ? InputEvent.Down(position, index) : InputEvent.Up(position, index));
    }

    private void EnqueueKey(in SDL_KeyboardEvent key)
    {
        if (key.repeat)
        {
            return;
        }

        var mapped = SdlKeyMap.From(key.scancode);
        if (mapped == Key.None)
        {
            return;
        }

        World.EnqueueInput(key.down ? InputEvent.KeyPressed(mapped) : InputEvent.KeyReleased(mapped));
    }

    /// <summary>SDL's window coordinates (origin top-left, screen units) to drawable pixels with the origin lower-left.</summary>
    private Vector2 ToScreen(float x, float y) => new(x * _pointerScaleX, PixelHeight - y * _pointerScaleY);

    private void UpdateScreenSize()
    {
        int pixelWidth;
        int pixelHeight;
        int windowWidth;
        int windowHeight;
        SDL_GetWindowSizeInPixels(_window, &pixelWidth, &pixelHeight);
        SDL_GetWindowSize(_window, &windowWidth, &windowHeight);
        if (pixelWidth <= 0 || pixelHeight <= 0)
        {
            // Minimised windows report nothing to draw into; keep the last size for the game.
            return;
        }

        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        _pointerScaleX = windowWidth > 0 ? (float)pixelWidth / windowWidth : 1f;
        _pointerScaleY = windowHeight > 0 ? (float)pixelHeight / windowHeight : 1f;
        World.SetScreen(pixelWidth, pixelHeight);
    }

    protected override void OnPauseChanged(bool paused)
    {
        for (int i = 0; i < _services.Count; i++)
        {
            _services[i].OnPause(paused);
        }
    }

    protected override void OnQuit()
    {
        for (int i = 0; i < _services.Count; i++)
        {
            _services[i].Stop();
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        Backend = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_context is not null)
        {
            SDL_GL_DestroyContext(_context);
            _context = null;
        }

        if (_window is not null)
        {
            _memory?.Save();
            SDL_DestroyWindow(_window);
            _window = null;
        }

        if (_sdlStarted)
        {
            SDL_Quit();
            _sdlStarted = false;
        }

        _folderLock?.Dispose();
        _folderLock = null;
    }
}
