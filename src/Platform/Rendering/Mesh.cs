using System.Numerics;

namespace Platform.Rendering;

/// <summary>Triangles with positions and normals (and optional per-vertex colours). Renderers upload it once per version.</summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        if (positions.Length != normals.Length)
        {
            throw new ArgumentException($"Mesh \"{name}\": {positions.Length} positions but {normals.Length} normals");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh \"{name}\": {indices.Length} indices is not a whole number of triangles");
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Id = Interlocked.Increment(ref _nextId);
        Bounds = ComputeBounds(positions);
    }

    public string Name { get; }

    /// <summary>Unique per mesh, for the backend's caches.</summary>
    public int Id { get; }

    /// <summary>Bumped when the data changes, so the backend uploads it again.</summary>
    public int Version { get; private set; }

    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public int[] Indices { get; private set; }
    public Color[]? Colors { get; private set; }

    /// <summary>The local axis-aligned box: minimum and maximum corners.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Replaces the data (for meshes rebuilt at run time, such as a rope tube).</summary>
    public void SetData(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Bounds = ComputeBounds(positions);
        Version++;
    }

    /// <summary>Marks the arrays as changed in place.</summary>
    public void MarkChanged()
    {
        Bounds = ComputeBounds(Positions);
        Version++;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = positions[0];
        var max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }

        return (min, max);
    }
}
