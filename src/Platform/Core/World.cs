using System.Runtime.ExceptionServices;
using Platform.Diagnostics;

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
/// Everything one run of the game holds: its scenes, clock, input, resources and per-frame lists.
/// A host creates one, makes it current and steps it; the static facades (Time, Input, Screen...)
/// read the current world.
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly List<Behaviour> _awake = [];
    private readonly List<Behaviour?> _update = [];
    private readonly List<Behaviour?> _fixedUpdate = [];
    private readonly List<Behaviour?> _lateUpdate = [];
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<(EngineObject Target, double DueTime)> _delayedDestroys = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<IEngineSystem> _systems = [];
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

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Stage != b.Stage ? a.Stage.CompareTo(b.Stage) : a.Order.CompareTo(b.Order));
    }

    public void RemoveSystem(IEngineSystem system) => _systems.Remove(system);

    public T? GetSystem<T>()
        where T : class, IEngineSystem
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// One frame: input, UI events, Start of new behaviours, Update, routines, fixed steps (FixedUpdate, physics),
    /// animators, LateUpdate, end of frame (destruction, scene changes), end-of-frame systems.
    /// </summary>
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
            RunSystems(EngineStage.UiEvents, DeltaTime);
            RunStarts();
            RunList(_update, Phase.Update);
            Routines.Step();
            RunFixedSteps();
            RunSystems(EngineStage.Animation, DeltaTime);
            RunList(_lateUpdate, Phase.LateUpdate);
            EndOfFrame();
            RunSystems(EngineStage.EndOfFrame, DeltaTime);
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
                RunSystems(EngineStage.FixedStep, step);
            }
            finally
            {
                InFixedStep = false;
            }
        }
    }

    private void RunSystems(EngineStage stage, float deltaTime)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            if (system.Stage != stage)
            {
                continue;
            }

            try
            {
                system.Run(deltaTime);
            }
            catch (Exception e)
            {
                ReportCallbackException(e, null);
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
