using Platform.Physics;

/// <summary>Random points inside colliders.</summary>
public static class ColliderExtension
{
    /// <summary>Scaled by the local x scale only; the collider's centre offset is not used.</summary>
    public static Vector3 RandomPointInSphere(this SphereCollider col)
    {
        ArgumentNullException.ThrowIfNull(col);
        return col.Transform.Position + (Rng.InsideUnitSphere * (col.Radius * col.Transform.LocalScale.X));
    }

    /// <summary>Drawn x, then y, then z, each from the inclusive float range.</summary>
    public static Vector3 RandomPointInBounds(this Bounds bounds)
    {
        float x = Rng.Range(bounds.Min.X, bounds.Max.X);
        float y = Rng.Range(bounds.Min.Y, bounds.Max.Y);
        float z = Rng.Range(bounds.Min.Z, bounds.Max.Z);
        return new Vector3(x, y, z);
    }
}
