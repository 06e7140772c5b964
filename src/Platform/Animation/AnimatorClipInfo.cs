namespace Platform.Animation;

/// <summary>A clip the current state plays, and how much it counts.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);
