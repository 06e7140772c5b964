/*
 * Builds the basic shapes in code, each on the first read of its property, after which every
 * caller shares that one Mesh. Changing a returned mesh's data therefore changes it for all its
 * users. The builders fill position, normal and index lists, and pass each face through a helper
 * that picks the winding from geometry, so corner order need not be worked out by hand. Flat faces
 * are compared with a given normal, curved ones with the direction away from the origin.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>Shared primitive meshes, each of unit size and centred on the origin (the plane lies in x-z).</summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> CubeMesh = new(BuildCube);
    private static readonly Lazy<Mesh> SphereMesh = new(() => BuildSphere(16, 12));
    /// <summary>
    /// 12 segments by 8 rings give 12 * 8 * 2 = 192 triangles, against 384 for the 16 by 12 sphere.
    /// </summary>
    private static readonly Lazy<Mesh> SmallSphereMesh = new(() => BuildSphere(12, 8));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => BuildCylinder(24));
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => BuildCapsule(16, 6));
    private static readonly Lazy<Mesh> PlaneMesh = new(BuildPlane);
    private static readonly Lazy<Mesh> QuadMesh = new(BuildQuad);

    /// <summary>A cube of side 1.</summary>
    public static Mesh Cube => CubeMesh.Value;

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => SphereMesh.Value;

    /// <summary>A coarser sphere of diameter 1, for parts a few pixels across: a quarter of the triangles.</summary>
    public static Mesh SmallSphere => SmallSphereMesh.Value;

    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    /// <summary>A capsule of diameter 1 and total height 2 along y.</summary>
    public static Mesh Capsule => CapsuleMesh.Value;

    /// <summary>A 1 x 1 square in the x-z plane facing up.</summary>
    public static Mesh Plane => PlaneMesh.Value;

    /// <summary>A 1 x 1 square in the x-y plane facing -z (toward a camera looking along +z).</summary>
    public static Mesh Quad => QuadMesh.Value;

    /// <summary>
    /// Each face gets its own four corners, 24 vertices in all, because a corner shared by three
    /// faces could hold only one normal and the edges would shade as if rounded.
    /// </summary>
    private static Mesh BuildCube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        Vector3[] faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faceNormals)
        {
            // The helper axis must not be parallel to n, or the cross product below would be zero
            // and the face would collapse; the two y faces therefore take x.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int start = positions.Count;
            // The corners go round the face in order, as AddQuad needs. For n = +x, u is +y and v
            // is +z, so the first corner is (0.5, -0.5, -0.5).
            positions.Add((n - u - v) * 0.5f);
            positions.Add((n + u - v) * 0.5f);
            positions.Add((n + u + v) * 0.5f);
            positions.Add((n - u + v) * 0.5f);
            for (int i = 0; i < 4; i++)
            {
                normals.Add(n);
            }

            AddQuad(indices, start, positions, n);
        }

        return new Mesh("Cube", positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    // Winding is chosen so that triangles face along their normal; the backend culls nothing it should keep.
    private static void AddQuad(List<int> indices, int start, List<Vector3> positions, Vector3 normal)
    {
        var a = positions[start];
        var b = positions[start + 1];
        var c = positions[start + 2];
        // Only the first three corners are tested, so all four must lie in one plane and run round
        // the edge. For the plane mesh, (1,0,0) x (1,0,1) = (0,-1,0) points against +y, so the
        // other branch reverses both triangles.
        bool alongNormal = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0f;
        if (alongNormal)
        {
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        else
        {
            indices.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
    }

    /// <summary>
    /// Lays a grid of rings from the top pole (phi 0) to the bottom one (phi pi). Each ring repeats
    /// its first point at the end, giving segments + 1 vertices, so a + 1 stays in the same ring
    /// without wrapping round.
    /// </summary>
    private static Mesh BuildSphere(int segments, int rings)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                // n has length 1, so it serves as the normal as it stands, and half of it is a
                // point on the sphere of diameter 1.
                positions.Add(n * 0.5f);
                normals.Add(n);
            }
        }

        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // a is a point on ring r and b the one straight below it on the next ring. With 16
                // segments, r = 1 and s = 2 give a = 19 and b = 36.
                int a = r * (segments + 1) + s;
                int b = a + segments + 1;
                // At the top pole a and a + 1 coincide, so this triangle has no area there; the
                // second one of the pair does the same at the bottom pole.
                AddTriangleFacingOut(indices, positions, a, b, a + 1);
                AddTriangleFacingOut(indices, positions, a + 1, b, b + 1);
            }
        }

        return new Mesh("Sphere", positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// Takes the direction from the origin to the triangle's centre as outward. That holds only for
    /// convex shapes around the origin, so a hollow or shifted shape needs another test.
    /// </summary>
    private static void AddTriangleFacingOut(List<int> indices, List<Vector3> positions, int a, int b, int c)
    {
        var center = (positions[a] + positions[b] + positions[c]) / 3f;
        var normal = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(normal, center) >= 0f)
        {
            indices.AddRange([a, b, c]);
        }
        else
        {
            indices.AddRange([a, c, b]);
        }
    }

    private static Mesh BuildCylinder(int segments)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // Bottom and top points alternate, so column s has its bottom at index s * 2 and its top
        // right after. The last column repeats the first to close the wall.
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            positions.Add(n * 0.5f + new Vector3(0f, -0.5f, 0f));
            positions.Add(n * 0.5f + new Vector3(0f, 0.5f, 0f));
            normals.Add(n);
            normals.Add(n);
        }

        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            AddTriangleFacingOut(indices, positions, a, a + 1, a + 2);
            AddTriangleFacingOut(indices, positions, a + 1, a + 3, a + 2);
        }

        // The caps add rim points of their own, since the wall's point outward and the caps' up or
        // down; this keeps the edge sharp.
        AddCap(positions, normals, indices, segments, 0.5f);
        AddCap(positions, normals, indices, segments, -0.5f);
        return new Mesh("Cylinder", positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// Appends a fan around a centre point. The sign of y gives the normal's direction, so y must
    /// not be zero.
    /// </summary>
    private static void AddCap(List<Vector3> positions, List<Vector3> normals, List<int> indices, int segments, float y)
    {
        var n = new Vector3(0f, MathF.Sign(y), 0f);
        int center = positions.Count;
        positions.Add(new Vector3(0f, y, 0f));
        normals.Add(n);
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            positions.Add(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f));
            normals.Add(n);
        }

        for (int s = 0; s < segments; s++)
        {
            // Rim points follow the centre directly, hence the extra 1; the rim's repeated last
            // point keeps a + 1 valid for the last slice.
            int a = center + 1 + s;
            var cross = Vector3.Cross(positions[a] - positions[center], positions[a + 1] - positions[center]);
            if (Vector3.Dot(cross, n) > 0f)
            {
                indices.AddRange([center, a, a + 1]);
            }
            else
            {
                indices.AddRange([center, a + 1, a]);
            }
        }
    }

    private static Mesh BuildCapsule(int segments, int halfRings)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // The equator is laid down twice, once for each half, which adds one strip: 6 half rings
        // give 13 strips between 14 rows of points.
        int rings = halfRings * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            // Upper hemisphere rings, then the same rings shifted down.
            int hemisphereRing = r <= halfRings ? r : r - 1;
            // With halfRings 6, rows 6 and 7 both map to ring 6, where phi is pi / 2. Their
            // offsets of 0.5 and -0.5 make the strip between them the straight wall of height 1.
            float phi = MathF.PI * hemisphereRing / (halfRings * 2);
            float yOffset = r <= halfRings ? 0.5f : -0.5f;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                positions.Add(n * 0.5f + new Vector3(0f, yOffset, 0f));
                normals.Add(n);
            }
        }

        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s;
                int b = a + segments + 1;
                AddTriangleFacingOut(indices, positions, a, b, a + 1);
                AddTriangleFacingOut(indices, positions, a + 1, b, b + 1);
            }
        }

        return new Mesh("Capsule", positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    private static Mesh BuildPlane()
    {
        Vector3[] positions = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        var indices = new List<int>();
        // AddQuad reads a list, so it gets a copy; the mesh keeps the array itself.
        AddQuad(indices, 0, [.. positions], Vector3.UnitY);
        return new Mesh("Plane", positions, normals, indices.ToArray());
    }

    private static Mesh BuildQuad()
    {
        Vector3[] positions = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)];
        var n = -Vector3.UnitZ;
        Vector3[] normals = [n, n, n, n];
        var indices = new List<int>();
        // These corners run counter-clockwise seen from +z, so AddQuad reverses them to face -z.
        AddQuad(indices, 0, [.. positions], n);
        return new Mesh("Quad", positions, normals, indices.ToArray());
    }
}
