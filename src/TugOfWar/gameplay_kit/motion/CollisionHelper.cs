/*
 * Tests a placed object against a list in order of cost: cheap skips first, then distance, then
 * the exact penetration query, stopping at the first hit.
 */
using Platform.Diagnostics;
using Platform.Physics;

/// <summary>Placement checks for spawned objects.</summary>
public static class CollisionHelper
{
    /// <summary>
    /// Whether target's collider, where it stands, penetrates the collider of any listed object nearer than
    /// distance. A target without a collider cannot be tested and counts as intersecting.
    /// </summary>
    public static bool DoesIntersectWithOtherSpawnedObjects(SceneObject target, List<SceneObject> objectsToCheck, float distance)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(objectsToCheck);
        Collider? own = target.GetComponent<Collider>();
        if (own is null)
        {
            return true;
        }

        Vector3 p = target.Transform.Position;
        Quaternion r = target.Transform.Rotation;
        // Squares are compared to avoid a root, so the sign of distance does not matter.
        float reachSquared = distance * distance;
        for (int i = 0; i < objectsToCheck.Count; i++)
        {
            SceneObject other = objectsToCheck[i];
            if (!other.IsAlive() || other == target)
            {
                continue;
            }

            // Measured between transform positions, not surfaces: a large collider whose position
            // lies at or beyond distance is skipped even if it reaches the target. Choose distance
            // to cover the largest objects.
            Vector3 offset = other.Transform.Position - p;
            float squared = (offset.X * offset.X) + (offset.Y * offset.Y) + (offset.Z * offset.Z);
            if (!(squared < reachSquared))
            {
                continue;
            }

            Collider? collider = other.GetComponent<Collider>();
            // Unlike the target, a listed object without a collider blocks nothing.
            if (collider is null)
            {
                continue;
            }

            // A non-convex mesh is logged and passed over, so an overlap with it alone still
            // returns false.
            if (collider is MeshCollider { Convex: false })
            {
                Log.Info("Overlapping will happen. " + other.Name + " needs a convex mesh collider", other);
                continue;
            }

            if (Physics.ComputePenetration(own, p, r, collider, other.Transform.Position, other.Transform.Rotation, out _, out _))
            {
                return true;
            }
        }

        return false;
    }
}
