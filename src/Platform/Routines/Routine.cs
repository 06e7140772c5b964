using System.Collections;

namespace Platform;

/// <summary>Handle of a running routine; stop it through its owner's <see cref="Behaviour.StopRoutine(Routine)"/>.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        Stack.Add(body);
    }

    public Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    internal List<IEnumerator> Stack { get; } = new(2);

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal RoutineWait WaitKind { get; set; }

    internal double ResumeAt { get; set; }

    internal Routine? WaitingFor { get; set; }

    internal int LastStepFrame { get; set; } = -1;
}

internal enum RoutineWait : byte
{
    NextFrame,
    GameTime,
    RealTime,
    OtherRoutine,
}
