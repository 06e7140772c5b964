using System.Numerics;

namespace Platform.Physics;

/// <summary>World-wide physics settings and queries.</summary>
public static class Physics
{
    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public static Vector3 Gravity
    {
        get => World.Current.Physics.Gravity;
        set => World.Current.Physics.Gravity = value;
    }

    /// <summary>
    /// Whether two colliders, placed at the given positions and rotations (scale from their own transforms),
    /// overlap; if so, the unit direction and the distance to move A by so that they only touch.
    /// Touching shapes do not penetrate. Mesh colliders must be convex.
    /// </summary>
    public static bool ComputePenetration(
        Collider colliderA, Vector3 positionA, Quaternion rotationA,
        Collider colliderB, Vector3 positionB, Quaternion rotationB,
        out Vector3 direction, out float distance)
    {
        ArgumentNullException.ThrowIfNull(colliderA);
        ArgumentNullException.ThrowIfNull(colliderB);
        RequireConvex(colliderA, nameof(colliderA));
        RequireConvex(colliderB, nameof(colliderB));
        var a = colliderA.GetShape(positionA, Quaternion.Normalize(rotationA));
        var b = colliderB.GetShape(positionB, Quaternion.Normalize(rotationB));
        return Penetration.Compute(a, b, out direction, out distance);
    }

    private static void RequireConvex(Collider collider, string argument)
    {
        if (collider is MeshCollider { Convex: false })
        {
            throw new ArgumentException($"Mesh collider on \"{collider.Name}\" is not convex; penetration needs convex shapes", argument);
        }
    }
}
