namespace Platform.Animation;

/// <summary>Where an animator is: its state, how far through it (1 = one play, growing with every play) and the clip's length.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}

/// <summary>A clip the current state plays, and how much it counts.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);
