using TBCore.Utils;

namespace TBGameplay;

/// <summary>A singleton designers place in scenes; it has nothing to set up.</summary>
public sealed class ScenarioManager : MonoSingleton<ScenarioManager>
{
    public override void Init()
    {
    }
}
