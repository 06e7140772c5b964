using System.Numerics;

namespace Platform.Physics;

/// <summary>A sphere; under a non-uniform scale its radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Radius in the object's local units; not negative.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Sphere collider radius on \"{Name}\" must be finite and not negative, was {value}");
            }

            _radius = value;
        }
    }

    internal override ConvexShape GetShape(Vector3 position, Quaternion rotation)
    {
        var scale = Transform.LossyScale;
        var centre = position + Vector3.Transform(Center * scale, rotation);
        return ConvexShape.Sphere(centre, _radius * MaxAbs(scale));
    }
}
