using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A convex volume on an object, placed by the object's transform (position, rotation, scale).
/// A trigger reports objects entering it through <see cref="Behaviour.OnTriggerEnter"/>.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    protected Collider() => Id = Interlocked.Increment(ref _nextId);

    internal int Id { get; }

    public bool IsTrigger { get; set; }

    /// <summary>A disabled collider takes part in no contact.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>World-space box around the collider as its transform places it now.</summary>
    public Bounds Bounds => GetShape(Transform.Position, Transform.Rotation).ComputeBounds();

    /// <summary>The rigid body on this object or its nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    internal bool TakesPart => Enabled && !IsDestroyed && !IsPendingDestroy && !SceneObject.IsPendingDestroy && SceneObject.ActiveInHierarchy;

    /// <summary>The collider's shape as it would stand with its object at position and rotation (scale from the transform).</summary>
    internal abstract ConvexShape GetShape(Vector3 position, Quaternion rotation);

    internal override void OnEngineAwake() => World.Current.Physics.Add(this);

    internal override void OnEngineDestroy() => World.Current.Physics.Remove(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
