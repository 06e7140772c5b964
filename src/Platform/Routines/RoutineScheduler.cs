/*
 * Drives routines as stacks of enumerators, where the top one runs and the ones below wait for it
 * to end. Start runs a routine to its first yield, and Step later resumes those whose wait is
 * over; both go through Advance, which turns the yielded value into the wait that Step tests.
 * Stopping or finishing only sets flags, and Compact drops the finished routines at the end of
 * Step.
 */
using System.Collections;

namespace Platform;

/// <summary>Runs every routine of the world once per frame, after Update, in start order.</summary>
internal sealed class RoutineScheduler(World world)
{
    private readonly List<Routine> _routines = [];
    private bool _hasFinished;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // Awake may start routines: the object is active, OnEnable has just not run yet.
        if (owner.IsDestroyed || !owner.Enabled || !owner.SceneObject.ActiveInHierarchy || owner.SceneObject.Staged)
        {
            Diagnostics.Log.Error($"Routine not started: {owner.GetType().Name} on \"{owner.Name}\" is inactive", owner);
            // The caller still gets a handle, already finished, so a routine that yields it is not
            // held up for good.
            routine.IsFinished = true;
            return routine;
        }

        _routines.Add(routine);
        // Runs at once up to its first yield.
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        // Only marks the routine. The list must not shrink here, because a routine body may call
        // this while Step is walking the list by index.
        if (!routine.IsFinished)
        {
            routine.IsFinished = true;
            _hasFinished = true;
        }
    }

    public void Stop(Behaviour owner, IEnumerator body)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            // Matches the outermost enumerator by reference; a nested one on the stack is not
            // found.
            if (routine.Owner == owner && routine.Body == body)
            {
                Stop(routine);
            }
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
            {
                Stop(_routines[i]);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for the next frame.</summary>
    public void Step()
    {
        // Routines started during the pass are appended past this count, so the loop does not
        // reach them.
        int count = _routines.Count;
        int frame = world.FrameCount;
        double gameTime = world.GameTime;
        double realTime = world.RealTime;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            // The frame check skips a routine that Start already advanced this frame: one started
            // in frame 10 takes its second step in frame 11 at the earliest.
            if (routine.IsFinished || routine.LastStepFrame == frame)
            {
                continue;
            }

            // A stopped routine also counts as finished and releases its waiter. If the awaited
            // routine sits earlier in the list and ends in this pass, the waiter resumes in the
            // same pass; if later, in the next.
            bool ready = routine.WaitKind switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.GameTime => gameTime >= routine.ResumeAt,
                RoutineWait.RealTime => realTime >= routine.ResumeAt,
                RoutineWait.OtherRoutine => routine.WaitingFor!.IsFinished,
                _ => true,
            };
            if (ready)
            {
                Advance(routine);
            }
        }

        Compact();
    }

    private void Compact()
    {
        if (!_hasFinished)
        {
            return;
        }

        _routines.RemoveAll(static r => r.IsFinished);
        _hasFinished = false;
    }

    private void Advance(Routine routine)
    {
        routine.LastStepFrame = world.FrameCount;
        var stack = routine.Stack;
        while (!routine.IsFinished)
        {
            var top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine; the enumerators
                // below it are not resumed.
                Finish(routine);
                world.ReportCallbackException(e, routine.Owner);
                return;
            }

            if (routine.IsFinished)
            {
                // Stopped from inside its own step.
                return;
            }

            if (!moved)
            {
                // When a nested enumerator ends, its parent carries on at once, without losing a
                // frame.
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0)
                {
                    Finish(routine);
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    routine.WaitKind = RoutineWait.NextFrame;
                    return;
                case WaitForSeconds wait:
                    if (wait.Duration > 0f)
                    {
                        routine.WaitKind = RoutineWait.GameTime;
                        // The duration must be read now, since Wait.Seconds hands out one shared
                        // object that its next call overwrites. At game time 10, a wait of 0.5
                        // resumes in the first pass at 10.5 or later.
                        routine.ResumeAt = world.GameTime + wait.Duration;
                    }
                    else
                    {
                        routine.WaitKind = RoutineWait.NextFrame;
                    }

                    return;
                case WaitForSecondsRealtime real:
                    routine.WaitKind = RoutineWait.RealTime;
                    routine.ResumeAt = world.RealTime + real.Duration;
                    return;
                case Routine other:
                    routine.WaitKind = RoutineWait.OtherRoutine;
                    routine.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    // The nested enumerator runs to its own first yield within this same call.
                    stack.Add(nested);
                    continue;
                default:
                    // An unrecognised value, such as a yielded number, waits one frame just as
                    // null does.
                    routine.WaitKind = RoutineWait.NextFrame;
                    return;
            }
        }
    }

    private void Finish(Routine routine)
    {
        routine.IsFinished = true;
        _hasFinished = true;
    }
}
