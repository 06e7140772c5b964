namespace Platform.Animation;

/// <summary>A named state of a controller: the clip it plays, at what speed, looping or not, and what follows it.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, bool loop, string? nextState)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        Loop = loop;
        NextState = nextState;
    }

    public string Name { get; }

    /// <summary>The short name hash the animator reports for this state.</summary>
    public int NameHash { get; }

    /// <summary>The clip; a state without one has zero length and drives nothing.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's speed while in this state.</summary>
    public float Speed { get; set; }

    public bool Loop { get; }

    /// <summary>The state entered when a clip that does not loop has played once; none stays on the last pose.</summary>
    public string? NextState { get; }

    /// <summary>Seconds of one play.</summary>
    public float Length => Clip?.Length ?? 0f;
}
