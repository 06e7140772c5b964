using System.Collections;

namespace TBCore.Utils;

/// <summary>Runs routines for plain objects, which cannot run them themselves.</summary>
public sealed class RoutineRunner : MonoSingleton<RoutineRunner>
{
    public override void Init()
    {
    }

    public Routine Run(IEnumerator enumerator) => StartRoutine(enumerator);

    public void Stop(IEnumerator enumerator) => StopRoutine(enumerator);
}
