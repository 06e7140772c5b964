using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Platform;

/// <summary>
/// A component with callbacks, called by the engine in this order over its life:
/// <list type="number">
/// <item><see cref="Awake"/> once, when its object first becomes active (at once when added to an active object).</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and active.</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>, at the start of the next frame.</item>
/// <item>Every frame: <see cref="Update"/>, then its routines, then <see cref="FixedUpdate"/> once per fixed step
/// (0.02 s of game time), then the engine's animators, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnTriggerEnter"/> during fixed steps, <see cref="OnApplicationPause"/> and
/// <see cref="OnApplicationQuit"/> when the host sends them (to every behaviour, in creation order).</item>
/// <item><see cref="OnDisable"/> each time it stops being enabled and active (its routines stop then).</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it was destroyed.</item>
/// </list>
/// Objects created, enabled or destroyed during a frame join or leave the per-frame lists at those fixed points,
/// never while a list is walked.
/// </summary>
// The frame loop asks each behaviour type which callbacks it overrides (CallbackTable): every derived type
// keeps its methods for that look-up under trimming.
[DynamicallyAccessedMembers(CallbackTable.Members)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour wants callbacks; it gets them only while its object is also active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAwake && !IsDestroyed)
            {
                World.Current.Lifecycle.RefreshBehaviourState(this);
            }
        }
    }

    /// <summary>Enabled, awake and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    internal bool HasStarted { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Position in creation order, for pause and quit delivery.</summary>
    internal long CreationIndex { get; set; }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Another collider entered a trigger volume on this object.</summary>
    protected internal virtual void OnTriggerEnter(Component other)
    {
    }

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes each frame after Update.
    /// <c>yield return null</c> waits one frame, <c>yield return Wait.Seconds(s)</c> waits s seconds of game time,
    /// yielding another routine or enumerator waits for it to end.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Current.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour; an already finished routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            World.Current.Routines.Stop(routine);
        }
    }

    /// <summary>Stops the routine started with this enumerator, if it is still running.</summary>
    public void StopRoutine(IEnumerator routine) => World.Current.Routines.Stop(this, routine);

    public void StopAllRoutines() => World.Current.Routines.StopAll(this);
}
