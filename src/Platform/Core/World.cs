using System.Runtime.ExceptionServices;
using Platform.Animation;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Rope;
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
/// Everything one run of the game holds: its scenes, clock, input, resources, per-frame lists and the
/// engine's subsystems, each a field of its own. A host creates one, makes it current and steps it; the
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
/// The host draws <see cref="Rendering"/> after the step. An exception a subsystem throws is handled as a
/// behaviour's is (<see cref="ExceptionPolicy"/>) and the frame goes on with the next one.
/// </summary>
public sealed class World
{
    private static World? _current;
    private readonly HashSet<(Component, string)> _reportedUnassigned = [];

    private readonly List<Behaviour> _awake = [];
    private readonly List<Behaviour?> _update = [];
    private readonly List<Behaviour?> _fixedUpdate = [];
    private readonly List<Behaviour?> _lateUpdate = [];
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<(EngineObject Target, double DueTime)> _delayedDestroys = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<Behaviour> _broadcast = [];
    private int _stagingDepth;
    private long _nextCreationIndex;
    private bool _behaviourListsDirty;
    private float _fixedAccumulator;

    public World(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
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

    internal ResourceStore Resources { get; } = new();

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
    public int AwakeBehaviourCount => _awake.Count;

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
            try
            {
                UiEvents.Run();
            }
            catch (Exception e)
            {
                ReportCallbackException(e, null);
            }

            RunStarts();
            RunList(_update, Phase.Update);
            Routines.Step();
            RunFixedSteps();
            try
            {
                Animators.Run(DeltaTime);
            }
            catch (Exception e)
            {
                ReportCallbackException(e, null);
            }

            RunList(_lateUpdate, Phase.LateUpdate);
            EndOfFrame();
            try
            {
                UiDrawing.Run();
            }
            catch (Exception e)
            {
                ReportCallbackException(e, null);
            }

            try
            {
                Audio.Run();
            }
            catch (Exception e)
            {
                ReportCallbackException(e, null);
            }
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
                RunList(_fixedUpdate, Phase.FixedUpdate);
                try
                {
                    Physics.Run(step);
                }
                catch (Exception e)
                {
                    ReportCallbackException(e, null);
                }

                try
                {
                    Ropes.Run(step);
                }
                catch (Exception e)
                {
                    ReportCallbackException(e, null);
                }
            }
            finally
            {
                InFixedStep = false;
            }
        }
    }

    private enum Phase
    {
        Update,
        FixedUpdate,
        LateUpdate,
    }

    private void RunList(List<Behaviour?> list, Phase phase)
    {
        // Behaviours join these lists only in RunStarts and leave them at the end of the frame.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var behaviour = list[i];
            if (behaviour is null || !behaviour.IsActiveAndEnabled || behaviour.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.Update:
                        behaviour.Update();
                        break;
                    case Phase.FixedUpdate:
                        behaviour.FixedUpdate();
                        break;
                    default:
                        behaviour.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                ReportCallbackException(e, behaviour);
            }
        }
    }

    private void RunStarts()
    {
        // A Start that creates objects queues them too; they start in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var behaviour = _startQueue[i];
            behaviour.StartQueued = false;
            if (behaviour.HasStarted || behaviour.IsDestroyed || !behaviour.IsActiveAndEnabled)
            {
                continue;
            }

            behaviour.HasStarted = true;
            var callbacks = CallbackTable.Of(behaviour.GetType());
            if (callbacks.Update)
            {
                _update.Add(behaviour);
            }

            if (callbacks.FixedUpdate)
            {
                _fixedUpdate.Add(behaviour);
            }

            if (callbacks.LateUpdate)
            {
                _lateUpdate.Add(behaviour);
            }

            Invoke(behaviour, static b => b.Start());
        }

        _startQueue.Clear();
    }

    /// <summary>Wakes a component of an active object: Awake once, then OnEnable and a Start request.</summary>
    internal void WakeComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (!component.IsAwake)
        {
            component.IsAwake = true;
            component.OnEngineAwake();
            if (component is Behaviour fresh)
            {
                fresh.CreationIndex = _nextCreationIndex++;
                _awake.Add(fresh);
                // Awake runs while the object is active, whatever the behaviour's own flag.
                Invoke(fresh, static b => b.Awake());
            }
        }

        if (component is Behaviour behaviour && !behaviour.IsDestroyed)
        {
            RefreshBehaviourState(behaviour);
        }
    }

    /// <summary>Brings IsActiveAndEnabled in line with the flags, calling OnEnable or OnDisable on a change.</summary>
    internal void RefreshBehaviourState(Behaviour behaviour)
    {
        bool shouldRun = behaviour.IsAwake && !behaviour.IsDestroyed && behaviour.Enabled
            && behaviour.SceneObject.ActiveInHierarchy && !behaviour.SceneObject.Staged;
        if (shouldRun == behaviour.IsActiveAndEnabled)
        {
            return;
        }

        behaviour.IsActiveAndEnabled = shouldRun;
        if (shouldRun)
        {
            Invoke(behaviour, static b => b.OnEnable());
            if (!behaviour.HasStarted && !behaviour.StartQueued && behaviour.IsActiveAndEnabled)
            {
                behaviour.StartQueued = true;
                _startQueue.Add(behaviour);
            }
        }
        else
        {
            Routines.StopAll(behaviour);
            Invoke(behaviour, static b => b.OnDisable());
        }
    }

    private void Invoke(Behaviour behaviour, Action<Behaviour> callback)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception e)
        {
            ReportCallbackException(e, behaviour);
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

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, GameTime + delay));
            return;
        }

        if (target.IsPendingDestroy)
        {
            return;
        }

        // Outside a frame (set-up code, tests between frames) the end of the next frame carries it out.
        MarkPending(target);
        _destroyQueue.Add(target);
    }

    private static void MarkPending(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                obj.MarkPendingDestroy();
                break;
            case Component component:
                component.MarkPendingDestroy();
                break;
        }
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (target.IsDestroyed)
                {
                    _delayedDestroys.RemoveAt(i);
                }
                else if (GameTime >= due)
                {
                    _delayedDestroys.RemoveAt(i);
                    if (!target.IsPendingDestroy)
                    {
                        MarkPending(target);
                        _destroyQueue.Add(target);
                    }
                }
            }
        }

        // Destroying can queue more (OnDestroy may destroy others); carry those out too.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
        if (Scenes.HasPendingChanges)
        {
            Scenes.ApplyPending();
        }

        if (_behaviourListsDirty)
        {
            _update.RemoveAll(static b => b is null || b.IsDestroyed);
            _fixedUpdate.RemoveAll(static b => b is null || b.IsDestroyed);
            _lateUpdate.RemoveAll(static b => b is null || b.IsDestroyed);
            _awake.RemoveAll(static b => b.IsDestroyed);
            _behaviourListsDirty = false;
        }
    }

    /// <summary>Carries out a destruction now: OnDisable, OnDestroy, then the object leaves the tree.</summary>
    internal void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        switch (target)
        {
            case SceneObject obj:
                DestroyTree(obj);
                obj.Transform.DetachForDestroy();
                break;
            case Transform transform:
                DestroyNow(transform.SceneObject);
                break;
            case Component component:
                DestroyComponent(component);
                component.SceneObject.RemoveComponent(component);
                break;
        }

        _behaviourListsDirty = true;
    }

    private void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        for (int i = 0; i < obj.ComponentCount; i++)
        {
            DestroyComponent(obj.ComponentAt(i));
        }

        obj.MarkDestroyed();
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            DestroyTree(transform.GetChild(i).SceneObject);
        }
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour behaviour)
        {
            if (behaviour.IsActiveAndEnabled)
            {
                behaviour.IsActiveAndEnabled = false;
                Routines.StopAll(behaviour);
                Invoke(behaviour, static b => b.OnDisable());
            }

            if (behaviour.IsAwake)
            {
                Invoke(behaviour, static b => b.OnDestroy());
            }
        }

        if (component.IsAwake)
        {
            component.OnEngineDestroy();
        }

        component.MarkDestroyed();
    }

    /// <summary>Tells every live behaviour, in creation order, that the app was paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        Broadcast(paused ? static b => b.OnApplicationPause(true) : static b => b.OnApplicationPause(false));
    }

    /// <summary>Tells every live behaviour, in creation order, that the app is quitting.</summary>
    public void SendApplicationQuit() => Broadcast(static b => b.OnApplicationQuit());

    private void Broadcast(Action<Behaviour> message)
    {
        _broadcast.Clear();
        _broadcast.AddRange(_awake);
        for (int i = 0; i < _broadcast.Count; i++)
        {
            var behaviour = _broadcast[i];
            if (!behaviour.IsDestroyed && behaviour.IsActiveAndEnabled)
            {
                Invoke(behaviour, message);
            }
        }

        _broadcast.Clear();
    }

    /// <summary>Carries out destruction and scene changes requested outside a frame.</summary>
    public void FlushPendingChanges() => EndOfFrame();
}
