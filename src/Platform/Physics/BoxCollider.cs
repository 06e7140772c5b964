using System.Numerics;

namespace Platform.Physics;

/// <summary>A box along the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Edge lengths in the object's local units; none negative.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Box collider size on \"{Name}\" must be finite and not negative, was {value}");
            }

            _size = value;
        }
    }

    internal override ConvexShape GetShape(Vector3 position, Quaternion rotation)
    {
        var scale = Transform.LossyScale;
        var centre = position + Vector3.Transform(Center * scale, rotation);
        var halfExtents = Vector3.Abs(_size * scale) * 0.5f;
        return ConvexShape.Box(centre, rotation, halfExtents);
    }
}
