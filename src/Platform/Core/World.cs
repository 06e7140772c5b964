using System.Runtime.ExceptionServices;
using Platform.Animation;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Rope;
using Platform.Storage;
using Platform.UI;

namespace Platform;

/// <summary>What the world does with an exception thrown by a callback.</summary>
public enum CallbackExceptionPolicy
{
    /// <summary>Log it with its context and go on with the frame, as a shipped game must.</summary>
    LogAndContinue,

    /// <summary>Rethrow it to the host, so a test sees it at once.</summary>
    Rethrow,
}

/// <summary>
/// Everything one run of the game holds: its scenes, clock, input, resources and the engine's subsystems,
/// each a field of its own (the objects' lives are <see cref="Lifecycle"/>'s). A host creates one, makes it current and steps it; the
/// static facades (Time, Input, Screen, EventSystem.Current, AudioSystem.Current...) read the current world.
/// <para>One frame (<see cref="Step"/>) runs, in this order:</para>
/// <list type="number">
/// <item>the clock: frame count, delta time scaled by the time scale, game and real time;</item>
/// <item><see cref="Input"/>: the events queued since the last frame become this frame's;</item>
/// <item><see cref="UiEvents"/>: pointer presses, releases and clicks reach the UI, one event at a time;</item>
/// <item>Start of behaviours woken since the last frame;</item>
/// <item>Update of every running behaviour, in the order they started;</item>
/// <item><see cref="Routines"/>: routines whose wait is over resume;</item>
/// <item>fixed steps, as many as the game time calls for, each: FixedUpdate, then <see cref="Physics"/>
/// (bodies move, trigger entries are told), then <see cref="Ropes"/> (which see where the bodies went);</item>
/// <item><see cref="Animators"/>: every running animator advances and applies its pose;</item>
/// <item>LateUpdate;</item>
/// <item>the end of the frame: destruction that was asked for, then scene loads and unloads;</item>
/// <item><see cref="UiDrawing"/>: canvases and layout groups are brought up to date and the UI draw list is
/// filled, so it shows what the frame left;</item>
/// <item><see cref="Audio"/>: the listener and spatial voices are placed and the frame's changes are
/// committed to the mixer (a sound device mixes on its own thread; any other sink gets its frames mixed
/// here), then finished one-shot voices are destroyed.</item>
/// </list>
/// The host's frame builds what <see cref="Rendering"/> holds into draw lists after the step. An exception
/// a subsystem throws is handled as a behaviour's is (<see cref="ExceptionPolicy"/>, through
/// <see cref="RunGuarded"/>) and the frame goes on with the next one.
/// </summary>
public sealed class World
{
    private static World? _current;
    private readonly HashSet<(Component, string)> _reportedUnassigned = [];
    private int _stagingDepth;
    private float _fixedAccumulator;

    public World(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Lifecycle = new ObjectLifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Rendering = new RenderRegistry();
        Ui = new UiRegistry(this);
        UiEvents = new EventSystem(Ui);
        UiDrawing = new UiDrawSystem(Ui, Rendering);
        Physics = new PhysicsSystem(this);
        Ropes = new RopeSystem();
        Animators = new AnimatorSystem();
        Audio = new AudioSystem(this);
    }

    /// <summary>The world the static facades read; set by the host.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running: create a host first");

    public static bool HasCurrent => _current is not null;

    /// <summary>Makes this world current and resets the game's process-wide state for it.</summary>
    public void MakeCurrent(bool resetStatics = true)
    {
        _current = this;
        if (resetStatics)
        {
            StaticResets.RunAll();
        }
    }

    public CallbackExceptionPolicy ExceptionPolicy { get; set; } = CallbackExceptionPolicy.LogAndContinue;

    internal SceneRegistry Scenes { get; }

    /// <summary>Objects waking, starting, running and being destroyed.</summary>
    internal ObjectLifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal InputState Input { get; } = new();

    /// <summary>The canvases and layout groups, which the UI event and drawing subsystems share.</summary>
    internal UiRegistry Ui { get; }

    /// <summary>Delivers pointer events to the UI.</summary>
    public EventSystem UiEvents { get; }

    /// <summary>Lays out the canvases and fills the UI draw list.</summary>
    internal UiDrawSystem UiDrawing { get; }

    /// <summary>Rigid bodies and trigger contacts, stepped in every fixed step.</summary>
    internal PhysicsSystem Physics { get; }

    /// <summary>Ropes, stepped in every fixed step after physics.</summary>
    internal RopeSystem Ropes { get; }

    internal AnimatorSystem Animators { get; }

    /// <summary>The world's sound.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Cameras, lights, drawables and the draw lists the host's renderer reads.</summary>
    public RenderRegistry Rendering { get; }

    /// <summary>Templates, data assets and the asset folder (its root set by the host from its options).</summary>
    internal ResourceStore Resources { get; } = new();

    /// <summary>
    /// The world's preferences store, which the static <see cref="Storage.Preferences"/> reads: in memory until the
    /// host installs its own (the headless host's from its options, the desktop's file once the data folder is locked).
    /// </summary>
    public IPreferencesStore Preferences { get; internal set; } = new MemoryPreferencesStore();

    public ApplicationState App { get; } = new();

    internal bool InFrame { get; private set; }

    internal bool InFixedStep { get; private set; }

    internal bool IsStaging => _stagingDepth > 0;

    internal Template? CurrentTemplate { get; set; }

    public int FrameCount { get; private set; }

    internal float DeltaTime { get; private set; }

    internal float UnscaledDeltaTime { get; private set; }

    internal float TimeScale { get; set; } = 1f;

    internal float FixedDeltaTime { get; set; } = Time.DefaultFixedDeltaTime;

    internal double GameTime { get; private set; }

    internal double RealTime { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    internal Rect? SafeArea { get; private set; }

    internal event Action? ScreenSizeChanged;

    /// <summary>Live behaviours that have woken, in creation order.</summary>
    public int AwakeBehaviourCount => Lifecycle.AwakeCount;

    /// <summary>Live objects in every loaded scene, for leak checks.</summary>
    public int CountLiveObjects()
    {
        int count = 0;
        Scenes.ForEachRoot(root => count += CountTree(root));
        return count;

        static int CountTree(SceneObject obj)
        {
            int n = 1;
            for (int i = 0; i < obj.Transform.ChildCount; i++)
            {
                n += CountTree(obj.Transform.GetChild(i).SceneObject);
            }

            return n;
        }
    }

    public int RunningRoutineCount => Routines.Count;

    public void SetScreen(int width, int height, Rect? safeArea = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size {width}x{height} must be positive");
        }

        bool changed = width != ScreenWidth || height != ScreenHeight;
        ScreenWidth = width;
        ScreenHeight = height;
        SafeArea = safeArea;
        if (changed)
        {
            ScreenSizeChanged?.Invoke();
        }
    }

    public void EnqueueInput(InputEvent e) => Input.Enqueue(e);

    /// <summary>One frame, in the order the class summary lists.</summary>
    public void Step(float realDeltaTime)
    {
        if (_current != this)
        {
            throw new InvalidOperationException("Step the current world only");
        }

        InFrame = true;
        try
        {
            FrameCount++;
            UnscaledDeltaTime = Math.Clamp(realDeltaTime, 0f, Time.MaximumDeltaTime);
            DeltaTime = UnscaledDeltaTime * TimeScale;
            GameTime += DeltaTime;
            RealTime += UnscaledDeltaTime;

            Input.BeginFrame();
            RunGuarded(static w => w.UiEvents.Run(), this);
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            Routines.Step();
            RunFixedSteps();
            RunGuarded(static w => w.Animators.Run(w.DeltaTime), this);
            Lifecycle.RunLateUpdates();
            EndOfFrame();
            RunGuarded(static w => w.UiDrawing.Run(), this);
            RunGuarded(static w => w.Audio.Run(), this);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += DeltaTime;
        float step = FixedDeltaTime;
        while (_fixedAccumulator >= step)
        {
            _fixedAccumulator -= step;
            InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                RunGuarded(static s => s.World.Physics.Run(s.Step), (World: this, Step: step));
                RunGuarded(static s => s.World.Ropes.Run(s.Step), (World: this, Step: step));
            }
            finally
            {
                InFixedStep = false;
            }
        }
    }

    /// <summary>
    /// Runs one callback with its state, handling what it throws as <see cref="ExceptionPolicy"/> says, in the
    /// name of <paramref name="context"/> (a component, or the engine when none).
    /// </summary>
    internal void RunGuarded<TState>(Action<TState> call, TState state, object? context = null)
    {
        try
        {
            call(state);
        }
        catch (Exception e)
        {
            ReportCallbackException(e, context);
        }
    }

    /// <summary>A missing scene reference, said once per component and field: an Update that meets it would say it every frame.</summary>
    internal void ReportUnassigned(Component component, string field)
    {
        if (!_reportedUnassigned.Add((component, field)))
        {
            return;
        }

        var e = new UnassignedReferenceException(component, field);
        if (ExceptionPolicy == CallbackExceptionPolicy.Rethrow)
        {
            throw e;
        }

        // Worded as a callback's exception is, without a stack: the field's name says where to look.
        Log.Error($"{nameof(UnassignedReferenceException)} in {component.GetType().Name}: {e.Message}", component);
    }

    internal void ReportCallbackException(Exception e, object? context)
    {
        if (ExceptionPolicy == CallbackExceptionPolicy.Rethrow)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
        }

        Log.Error($"{e.GetType().Name} in {(context as Component)?.GetType().Name ?? "engine"}: {e.Message}\n{e.StackTrace}", context);
    }

    internal void BeginStaging() => _stagingDepth++;

    internal void EndStaging() => _stagingDepth--;

    /// <summary>The end of the frame: destruction asked for, scene loads and unloads, then the destroyed leave the lists.</summary>
    private void EndOfFrame()
    {
        Lifecycle.DestroyRequested();
        if (Scenes.HasPendingChanges)
        {
            Scenes.ApplyPending();
        }

        Lifecycle.ForgetDestroyed();
    }

    /// <summary>Tells every live behaviour, in creation order, that the app was paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        Lifecycle.Broadcast(paused ? static b => b.OnApplicationPause(true) : static b => b.OnApplicationPause(false));
    }

    /// <summary>Tells every live behaviour, in creation order, that the app is quitting.</summary>
    public void SendApplicationQuit() => Lifecycle.Broadcast(static b => b.OnApplicationQuit());
}
