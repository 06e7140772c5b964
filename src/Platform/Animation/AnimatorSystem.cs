using System.Runtime.CompilerServices;

namespace Platform.Animation;

/// <summary>Advances every running animator of a world once per frame, after the fixed steps, and applies its pose.</summary>
internal sealed class AnimatorSystem : IEngineSystem
{
    private static readonly ConditionalWeakTable<World, AnimatorSystem> Systems = new();

    private AnimatorSystem()
    {
    }

    public List<Animator> Animators { get; } = [];

    public EngineStage Stage => EngineStage.Animation;

    public int Order => 0;

    public static AnimatorSystem Of(World world) => Systems.GetValue(world, static w =>
    {
        var system = new AnimatorSystem();
        w.AddSystem(system);
        return system;
    });

    public void Run(float deltaTime)
    {
        var animators = Animators;
        for (int i = 0; i < animators.Count; i++)
        {
            var animator = animators[i];
            if (animator.IsActiveAndEnabled && !animator.IsDestroyed)
            {
                animator.Step(deltaTime);
            }
        }
    }
}
