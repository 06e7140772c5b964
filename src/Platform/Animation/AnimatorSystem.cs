namespace Platform.Animation;

/// <summary>Advances every running animator of a world once per frame, after the fixed steps, and applies its pose.</summary>
internal sealed class AnimatorSystem
{
    private readonly List<Animator> _animators = [];

    public void Add(Animator animator) => _animators.Add(animator);

    public void Remove(Animator animator) => _animators.Remove(animator);

    public void Run(float deltaTime)
    {
        var animators = _animators;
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
