namespace Platform.Animation;

/// <summary>
/// One curve of a clip and what it drives: a property of the object at a path below the animator
/// ("" for the animator's own object, "Body/Arm" for a grandchild), or a named float parameter.
/// </summary>
public sealed record AnimationBinding(string Path, AnimatedProperty Property, AnimationCurve Curve, string? Parameter = null);
