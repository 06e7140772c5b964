using Platform.Rendering;
using Platform.Storage;

namespace Platform.Hosting;

/// <summary>What one call of the host's frame did.</summary>
public enum FrameOutcome
{
    /// <summary>Paused, or quit already: nothing ran.</summary>
    Skipped,

    /// <summary>The world stepped; no new picture was drawn (no backend, or nothing on screen changed).</summary>
    Stepped,

    /// <summary>The world stepped and the backend drew what changed, which the host then presents.</summary>
    Drawn,
}

/// <summary>What a host tells its caller when the run ends.</summary>
public static class HostExitCode
{
    /// <summary>The game ran and quit normally; its data is written.</summary>
    public const int Ok = 0;

    /// <summary>The run failed: no window, an unusable data folder, a crash, a screenshot not written...</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong.</summary>
    public const int UsageError = 2;

    /// <summary>Another copy of the game holds the data folder.</summary>
    public const int DataFolderInUse = 3;

    /// <summary>A measured run (a fixed number of frames) ended normally, but an error was logged on the way.</summary>
    public const int ErrorLogged = 4;

    /// <summary>The game ran, but the last save before quitting could not be written.</summary>
    public const int SaveFailed = 5;
}

/// <summary>
/// The life of one run, the same whichever host drives the frames. Pausing tells every behaviour (the game
/// saves there) and then writes whatever the game left unsaved, since a paused app may be ended without
/// another word; resuming tells every behaviour again; a paused app gets no frames. Quitting is a pause, then
/// the quit message, then the save on the way out. After that no frame runs and <see cref="ExitCode"/> says
/// how the run went.
/// <para>
/// The frame is the same on every host (<see cref="RunFrame"/>): the pause gate, the frame reset, the world's
/// step, the frame's draw lists built by the engine (<see cref="Frame"/>) and handed to the render backend,
/// which only executes them, then the quit check. A frame whose lists would show the same pixels as the
/// last one presented is not handed over (its camera pictures aside): an untouched screen costs no drawing.
/// </para>
/// </summary>
public abstract class AppHost
{
    private readonly List<Func<int>> _exitChecks = [];
    private int _failure = HostExitCode.Ok;

    protected AppHost(World world, IRenderBackend? backend = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Backend = backend;
    }

    public World World { get; }

    /// <summary>Where frames are drawn; none draws nothing and builds no draw lists.</summary>
    public IRenderBackend? Backend { get; protected set; }

    /// <summary>The draw lists of the last frame built.</summary>
    public FrameDrawList Frame { get; } = new();

    /// <summary>Every frame is drawn and presented whole, changed or not (to measure the renderer).</summary>
    public bool WholeFrames { get; set; }

    public bool Paused { get; private set; }

    /// <summary>The quit message has been delivered; no more frames run.</summary>
    public bool Quit { get; private set; }

    /// <summary>
    /// The code the run ends with, decided here only: the first failure reported, else the first exit check
    /// that answers other than <see cref="HostExitCode.Ok"/>, in the order they were added, else Ok.
    /// </summary>
    public int ExitCode
    {
        get
        {
            if (_failure != HostExitCode.Ok)
            {
                return _failure;
            }

            for (int i = 0; i < _exitChecks.Count; i++)
            {
                int code = _exitChecks[i]();
                if (code != HostExitCode.Ok)
                {
                    return code;
                }
            }

            return HostExitCode.Ok;
        }
    }

    /// <summary>Marks the run as failed with this code; the first failure reported is the one that counts.</summary>
    public void ReportFailure(int exitCode = HostExitCode.Failure)
    {
        if (exitCode != HostExitCode.Ok && _failure == HostExitCode.Ok)
        {
            _failure = exitCode;
        }
    }

    /// <summary>
    /// Adds a question asked when the run ends: a non-zero answer becomes the exit code unless a failure was
    /// reported already (a save that could not be written, an error logged in a measured run...).
    /// </summary>
    public void AddExitCheck(Func<int> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        _exitChecks.Add(check);
    }

    /// <summary>Sends the app to the background: every behaviour hears of it, unsaved data is written, frames stop.</summary>
    public void Pause() => SetPaused(true);

    /// <summary>Brings the app back from the background; frames run again.</summary>
    public void Resume() => SetPaused(false);

    /// <summary>Ends the run as closing the app does: a pause, then the quit message, then the save on the way out.</summary>
    public void Shutdown()
    {
        EnsureCurrent();
        if (Quit)
        {
            return;
        }

        SetPaused(true);
        Quit = true;
        World.SendApplicationQuit();
        SaveUnsaved();
        OnQuit();
    }

    /// <summary>
    /// One frame of the given real length: nothing while paused or after quitting; else the frame reset, the
    /// world's step, the draw lists built for the world's screen and executed by the backend, and last the quit
    /// check, which shuts down as closing the app does when the game asked to quit.
    /// </summary>
    protected FrameOutcome RunFrame(float realDeltaTime)
    {
        EnsureCurrent();
        if (Paused || Quit)
        {
            // A paused app gets no frames, as on a phone in the background.
            return FrameOutcome.Skipped;
        }

        World.Rendering.BeginFrame();
        World.Step(realDeltaTime);
        var outcome = FrameOutcome.Stepped;
        if (Backend is { } backend)
        {
            if (WholeFrames)
            {
                Frame.ForgetPresented();
            }

            Frame.Build(World.Rendering, World.ScreenWidth, World.ScreenHeight);
            bool changed = Frame.Damage.Count > 0;
            if (changed || Frame.Snapshots.Count > 0)
            {
                backend.Execute(Frame);
            }

            if (changed)
            {
                Frame.MarkPresented();
                outcome = FrameOutcome.Drawn;
            }
        }

        if (World.App.QuitRequested)
        {
            Shutdown();
        }

        return outcome;
    }

    /// <summary>
    /// Hands the last frame's lists to the backend once more, whole (to read back all it shows), building
    /// them from the world as it stands when no frame has run yet. False without a backend.
    /// </summary>
    protected bool RedrawFrame()
    {
        if (Backend is not { } backend)
        {
            return false;
        }

        EnsureCurrent();
        if (Frame.Number == 0)
        {
            Frame.Build(World.Rendering, World.ScreenWidth, World.ScreenHeight);
        }

        Frame.DamageWhole();
        backend.Execute(Frame);
        return true;
    }

    /// <summary>After a pause or resume has reached the game (services of the host hear of it here).</summary>
    protected virtual void OnPauseChanged(bool paused)
    {
    }

    /// <summary>Once, after the quit message and the save on the way out.</summary>
    protected virtual void OnQuit()
    {
    }

    protected void SetPaused(bool paused)
    {
        EnsureCurrent();
        if (paused == Paused || Quit)
        {
            return;
        }

        Paused = paused;
        World.SendApplicationPause(paused);
        if (paused)
        {
            SaveUnsaved();
        }

        OnPauseChanged(paused);
    }

    /// <summary>Makes this host's world the one the static facades read, when another took its place.</summary>
    protected void EnsureCurrent()
    {
        if (!World.HasCurrent || World.Current != World)
        {
            World.MakeCurrent(resetStatics: false);
        }
    }

    // The game usually flushed in its own pause handler; a store with nothing new is left alone.
    private void SaveUnsaved()
    {
        if (World.Preferences.HasUnsavedChanges)
        {
            World.Preferences.Flush();
        }
    }
}
