using System.Runtime.CompilerServices;

namespace Platform.Rope;

/// <summary>Steps every rope of a world once per fixed step.</summary>
internal sealed class RopeSystem : IEngineSystem
{
    private static readonly ConditionalWeakTable<World, RopeSystem> Systems = new();

    private readonly List<Rope> _ropes = [];

    public EngineStage Stage => EngineStage.FixedStep;

    // After physics, so ropes see where bodies moved this step.
    public int Order => 100;

    public static RopeSystem For(World world) => Systems.GetValue(world, static w =>
    {
        var system = new RopeSystem();
        w.AddSystem(system);
        return system;
    });

    public void Add(Rope rope) => _ropes.Add(rope);

    public void Remove(Rope rope) => _ropes.Remove(rope);

    public void Run(float deltaTime)
    {
        for (int i = 0; i < _ropes.Count; i++)
        {
            if (!_ropes[i].IsDestroyed)
            {
                _ropes[i].Step(deltaTime);
            }
        }
    }
}
