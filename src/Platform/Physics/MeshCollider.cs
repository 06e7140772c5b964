using System.Numerics;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// A collider shaped by a mesh. Only a convex one takes part in contacts and penetration tests: it stands for
/// the convex hull of the mesh's points, which is all a support-point query ever sees of them.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _meshVersion = -1;
    private Vector3[] _points = [];

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _meshVersion = -1;
        }
    }

    public bool Convex { get; set; }

    /// <summary>The distinct points of the mesh, whose convex hull is the collider's shape.</summary>
    public ReadOnlySpan<Vector3> HullPoints
    {
        get
        {
            Refresh();
            return _points;
        }
    }

    internal override ConvexShape GetShape(Vector3 position, Quaternion rotation)
    {
        Refresh();
        if (_points.Length == 0)
        {
            throw new InvalidOperationException($"Mesh collider on \"{Name}\" has no mesh points");
        }

        return ConvexShape.Hull(position, rotation, Transform.LossyScale, _points);
    }

    private void Refresh()
    {
        if (_mesh is null)
        {
            _points = [];
            return;
        }

        if (_meshVersion == _mesh.Version)
        {
            return;
        }

        var source = _mesh.Positions;
        var distinct = new HashSet<Vector3>();
        var points = new List<Vector3>(source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            if (distinct.Add(source[i]))
            {
                points.Add(source[i]);
            }
        }

        _points = points.ToArray();
        _meshVersion = _mesh.Version;
    }
}
