using Platform.Animation;

/// <summary>The pull pose both characters share: the displayed value chases the asked-for one, and the pose follows it.</summary>
internal static class PullAnimation
{
    /// <summary>The looping tug.</summary>
    internal const string ANIM_STRUGGLE = "Anim-Struggle";

    /// <summary>From upright to leaning far back; held still at a point of its timeline.</summary>
    internal const string ANIM_FULLBACK = "Anim-Fullback";

    /// <summary>A fall onto the back.</summary>
    internal const string ANIM_FALL = "Anim-Fall";

    /// <summary>
    /// Rises toward a higher target at 0.4 a second and drops to a lower one at once; a value equal to the
    /// target first moves down a step, then snaps back, so at rest it alternates between the two.
    /// </summary>
    public static float Step(float current, float target, float deltaTime)
    {
        current += current < target ? 0.4f * deltaTime : -0.4f * deltaTime;
        if (MathUtil.Approximately(current, target))
        {
            current = target;
        }

        current = MathUtil.Clamp(current, 0f, target);
        return MathUtil.Clamp(current, 0f, 1f);
    }

    /// <summary>Near full health the characters struggle; otherwise the pull pose is frozen at the point matching the value.</summary>
    public static void Apply(Animator? animator, float currentValue)
    {
        if (animator is null)
        {
            return;
        }

        if (currentValue >= 0.98f)
        {
            animator.Play(ANIM_STRUGGLE);
            animator.Speed = 1f;
        }
        else
        {
            animator.Speed = 0f;
            animator.Play(ANIM_FULLBACK, 0, 1f - currentValue);
        }
    }
}
