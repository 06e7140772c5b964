/*
 * Represents a sphere, box or point hull in world space and answers the geometric questions asked
 * of it: an inner point, the farthest point in a direction, and an axis-aligned bounding box. The
 * factory methods fix the kind, and each query branches on it, because the centre and half-extents
 * fields mean different things for a hull. Hull points stay in local space and go through ToWorld
 * only when a result is needed, so moving a collider does not mean rebuilding its point array.
 */
using System.Numerics;

namespace Platform.Physics;

internal enum ShapeKind
{
    Sphere,
    Box,
    Hull,
}

/// <summary>A collider placed in world space, as the penetration tests read it.</summary>
internal readonly struct ConvexShape
{
    /// <summary>
    /// Set only for hulls, and held by reference, so the array must not change while the shape is
    /// in use. It needs at least one point, as Inner divides by the length and Support reads the
    /// first element; MeshCollider throws before passing an empty one.
    /// </summary>
    private readonly Vector3[]? _points;

    private ConvexShape(ShapeKind kind, Vector3 centre, Quaternion rotation, Vector3 halfExtentsOrScale, float radius, Vector3[]? points)
    {
        Kind = kind;
        Centre = centre;
        Rotation = rotation;
        HalfExtents = halfExtentsOrScale;
        Radius = radius;
        _points = points;
    }

    public ShapeKind Kind { get; }

    /// <summary>Sphere and box: the world centre. Hull: the object's world position.</summary>
    public Vector3 Centre { get; }

    public Quaternion Rotation { get; }

    /// <summary>Box: half edge lengths. Hull: the object's scale.</summary>
    public Vector3 HalfExtents { get; }

    public float Radius { get; }

    public static ConvexShape Sphere(Vector3 centre, float radius) => new(ShapeKind.Sphere, centre, Quaternion.Identity, Vector3.Zero, radius, null);

    /// <summary>
    /// Half extents must not be negative, or Support would pick the wrong corner; BoxCollider takes
    /// absolute values first, so a mirrored scale still works.
    /// </summary>
    public static ConvexShape Box(Vector3 centre, Quaternion rotation, Vector3 halfExtents) => new(ShapeKind.Box, centre, rotation, halfExtents, 0f, null);

    public static ConvexShape Hull(Vector3 position, Quaternion rotation, Vector3 scale, Vector3[] points) => new(ShapeKind.Hull, position, rotation, scale, 0f, points);

    /// <summary>A point inside the shape, where a search starts.</summary>
    public Vector3 Inner
    {
        get
        {
            if (Kind != ShapeKind.Hull)
            {
                return Centre;
            }

            // The average of the points lies within their convex hull. Averaging before the
            // transform gives the same point as averaging after it, with only one transform.
            var sum = Vector3.Zero;
            var points = _points!;
            for (int i = 0; i < points.Length; i++)
            {
                sum += points[i];
            }

            return ToWorld(sum / points.Length);
        }
    }

    /// <summary>The point of the shape farthest along direction.</summary>
    public Vector3 Support(Vector3 direction)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                {
                    // Dividing by the length here means direction need not be normalised; a zero
                    // direction has no farthest point, so the centre is returned.
                    float length = direction.Length();
                    return length > 0f ? Centre + direction * (Radius / length) : Centre;
                }

            case ShapeKind.Box:
                {
                    // The conjugate undoes a unit rotation, bringing direction into the box's own
                    // axes, where the sign of each component picks a face. With half extents (2,
                    // 1, 1), a local direction (1, -3, 0) gives the corner (2, -1, 1); a zero
                    // component takes the positive side.
                    var local = Vector3.Transform(direction, Quaternion.Conjugate(Rotation));
                    var corner = new Vector3(
                        local.X >= 0f ? HalfExtents.X : -HalfExtents.X,
                        local.Y >= 0f ? HalfExtents.Y : -HalfExtents.Y,
                        local.Z >= 0f ? HalfExtents.Z : -HalfExtents.Z);
                    return Centre + Vector3.Transform(corner, Rotation);
                }

            default:
                {
                    // Under scale S, the farthest point of S·p along d is the p farthest along S·d.
                    var local = Vector3.Transform(direction, Quaternion.Conjugate(Rotation)) * HalfExtents;
                    var points = _points!;
                    int best = 0;
                    // Starting from the first point and replacing it only on a strictly larger dot
                    // product means ties keep the earliest point.
                    float bestDot = Vector3.Dot(points[0], local);
                    for (int i = 1; i < points.Length; i++)
                    {
                        float dot = Vector3.Dot(points[i], local);
                        if (dot > bestDot)
                        {
                            bestDot = dot;
                            best = i;
                        }
                    }

                    return ToWorld(points[best]);
                }
        }
    }

    public Bounds ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return Bounds.FromCenterAndExtents(Centre, new Vector3(Radius));
            case ShapeKind.Box:
                {
                    // The matrix rows are the box's axes in world space, so each world extent sums
                    // the absolute reach of all three axes along it. Half extents (2, 1, 1) turned
                    // 90 degrees about z give (1, 2, 1).
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var e = HalfExtents;
                    var extents = new Vector3(
                        MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                        MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                        MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
                    return Bounds.FromCenterAndExtents(Centre, extents);
                }

            default:
                {
                    var points = _points!;
                    // The infinities make the first point replace both limits, whatever its
                    // coordinates.
                    var min = new Vector3(float.PositiveInfinity);
                    var max = new Vector3(float.NegativeInfinity);
                    for (int i = 0; i < points.Length; i++)
                    {
                        var p = ToWorld(points[i]);
                        min = Vector3.Min(min, p);
                        max = Vector3.Max(max, p);
                    }

                    return new Bounds(min, max);
                }
        }
    }

    /// <summary>
    /// Scale comes first because it acts along the object's own axes, then rotation, then position.
    /// Support maps its direction back on the basis of this order, so the two must change together.
    /// </summary>
    private Vector3 ToWorld(Vector3 local) => Centre + Vector3.Transform(local * HalfExtents, Rotation);
}
