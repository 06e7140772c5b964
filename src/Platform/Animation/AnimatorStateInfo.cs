namespace Platform.Animation;

/// <summary>Where an animator is: its state, how far through it (1 = one play, growing with every play) and the clip's length.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
