namespace Platform;

/// <summary>
/// The world's bookkeeping of its objects' lives: components waking (Awake once, then OnEnable and a Start
/// request), behaviours joining the per-frame lists as they start, destruction asked for (at once, at the
/// end of the frame or after a delay) and carried out (OnDisable, OnDestroy, out of the tree), and the
/// application messages told to every live behaviour in creation order. Every callback runs guarded, as
/// the world's policy says.
/// </summary>
internal sealed class ObjectLifecycle(World world)
{
    private static readonly Action<Behaviour> UpdateCall = static b => b.Update();
    private static readonly Action<Behaviour> FixedUpdateCall = static b => b.FixedUpdate();
    private static readonly Action<Behaviour> LateUpdateCall = static b => b.LateUpdate();

    private readonly List<Behaviour> _awake = [];
    private readonly List<Behaviour> _update = [];
    private readonly List<Behaviour> _fixedUpdate = [];
    private readonly List<Behaviour> _lateUpdate = [];
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<(EngineObject Target, double DueTime)> _delayedDestroys = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<Behaviour> _broadcast = [];
    private long _nextCreationIndex;
    private bool _listsDirty;

    /// <summary>Live behaviours that have woken.</summary>
    public int AwakeCount => _awake.Count;

    public void RunUpdates() => RunList(_update, UpdateCall);

    public void RunFixedUpdates() => RunList(_fixedUpdate, FixedUpdateCall);

    public void RunLateUpdates() => RunList(_lateUpdate, LateUpdateCall);

    private void RunList(List<Behaviour> list, Action<Behaviour> callback)
    {
        // Behaviours join these lists only in RunStarts and leave them at the end of the frame.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var behaviour = list[i];
            if (behaviour.IsActiveAndEnabled && !behaviour.IsDestroyed)
            {
                world.RunGuarded(callback, behaviour, behaviour);
            }
        }
    }

    /// <summary>Start of every behaviour woken since the last frame; each joins the lists of the callbacks it has.</summary>
    public void RunStarts()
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

            world.RunGuarded(static b => b.Start(), behaviour, behaviour);
        }

        _startQueue.Clear();
    }

    /// <summary>Wakes a component of an active object: Awake once, then OnEnable and a Start request.</summary>
    public void WakeComponent(Component component)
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
                world.RunGuarded(static b => b.Awake(), fresh, fresh);
            }
        }

        if (component is Behaviour behaviour && !behaviour.IsDestroyed)
        {
            RefreshBehaviourState(behaviour);
        }
    }

    /// <summary>Brings IsActiveAndEnabled in line with the flags, calling OnEnable or OnDisable on a change.</summary>
    public void RefreshBehaviourState(Behaviour behaviour)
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
            world.RunGuarded(static b => b.OnEnable(), behaviour, behaviour);
            if (!behaviour.HasStarted && !behaviour.StartQueued && behaviour.IsActiveAndEnabled)
            {
                behaviour.StartQueued = true;
                _startQueue.Add(behaviour);
            }
        }
        else
        {
            world.Routines.StopAll(behaviour);
            world.RunGuarded(static b => b.OnDisable(), behaviour, behaviour);
        }
    }

    /// <summary>Asks for a destruction: after a delay in game seconds, else at the end of the frame.</summary>
    public void RequestDestroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, world.GameTime + delay));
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

    /// <summary>Carries out the destruction asked for and now due, and whatever that destruction asks for in turn.</summary>
    public void DestroyRequested()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = world.GameTime;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (target.IsDestroyed)
                {
                    _delayedDestroys.RemoveAt(i);
                }
                else if (now >= due)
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
    }

    /// <summary>Takes the destroyed out of the per-frame lists, once anything was destroyed.</summary>
    public void ForgetDestroyed()
    {
        if (!_listsDirty)
        {
            return;
        }

        _update.RemoveAll(static b => b.IsDestroyed);
        _fixedUpdate.RemoveAll(static b => b.IsDestroyed);
        _lateUpdate.RemoveAll(static b => b.IsDestroyed);
        _awake.RemoveAll(static b => b.IsDestroyed);
        _listsDirty = false;
    }

    /// <summary>Carries out a destruction now: OnDisable, OnDestroy, then the object leaves the tree.</summary>
    public void DestroyNow(EngineObject target)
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

        _listsDirty = true;
    }

    /// <summary>Tells every live, running behaviour a message, in creation order.</summary>
    public void Broadcast(Action<Behaviour> message)
    {
        _broadcast.Clear();
        _broadcast.AddRange(_awake);
        for (int i = 0; i < _broadcast.Count; i++)
        {
            var behaviour = _broadcast[i];
            if (!behaviour.IsDestroyed && behaviour.IsActiveAndEnabled)
            {
                world.RunGuarded(message, behaviour, behaviour);
            }
        }

        _broadcast.Clear();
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
                world.Routines.StopAll(behaviour);
                world.RunGuarded(static b => b.OnDisable(), behaviour, behaviour);
            }

            if (behaviour.IsAwake)
            {
                world.RunGuarded(static b => b.OnDestroy(), behaviour, behaviour);
            }
        }

        if (component.IsAwake)
        {
            component.OnEngineDestroy();
        }

        component.MarkDestroyed();
    }
}
