/*
 * Decides whether two convex shapes overlap and, if so, which unit direction and distance push the
 * first clear of the second. Compute picks a routine by the pair of kinds: direct tests among
 * spheres and boxes, GjkEpa for the rest. GjkEpa runs Gjk to find a simplex around the origin of A
 * − B, CompleteTetrahedron to give it volume, then Epa to grow it out to the nearest surface. A
 * miss leaves direction and distance at zero. The one thing kept between calls is a scratch buffer
 * per thread, which Epa overwrites.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Penetration of two convex shapes: the shortest move of the first shape that separates them.
/// Spheres and boxes have exact tests; anything with a hull goes through GJK (does the Minkowski difference
/// hold the origin?) and EPA (how far is the origin from its surface?).
/// </summary>
internal static class Penetration
{
    /// <summary>
    /// Running out of these rounds makes Gjk answer that the shapes do not overlap.
    /// </summary>
    private const int MaxGjkIterations = 64;
    /// <summary>
    /// Running out of these is not a miss: Epa then returns the last face it examined, an
    /// approximation.
    /// </summary>
    private const int MaxEpaIterations = 96;
    /// <summary>
    /// The four starting corners plus one new vertex per iteration: 96 + 4 = 100.
    /// </summary>
    private const int MaxEpaVertices = MaxEpaIterations + 4;
    /// <summary>
    /// A closed triangle mesh of V vertices has 2V − 4 faces, so 100 vertices need 196; 208 leaves
    /// some slack.
    /// </summary>
    private const int MaxEpaFaces = 2 * MaxEpaVertices + 8;

    /// <summary>
    /// A buffer per thread spares allocations without sharing between threads. Epa creates it on
    /// first use, because an initialiser on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic]
    private static EpaScratch? _scratch;

    /// <summary>Direction points from B to A: moving A by direction × distance separates them.</summary>
    public static bool Compute(in ConvexShape a, in ConvexShape b, out Vector3 direction, out float distance)
    {
        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Sphere, ShapeKind.Sphere) => SphereSphere(a, b, out direction, out distance),
            (ShapeKind.Sphere, ShapeKind.Box) => SphereBox(a, b, out direction, out distance),
            (ShapeKind.Box, ShapeKind.Sphere) => Flip(SphereBox(b, a, out direction, out distance), ref direction),
            (ShapeKind.Box, ShapeKind.Box) => BoxBox(a, b, out direction, out distance),
            _ => GjkEpa(a, b, out direction, out distance),
        };
    }

    /// <summary>
    /// SphereBox runs first, as the argument, so its direction is already written when it is
    /// negated here. It points from box to sphere, and in this case the box is A.
    /// </summary>
    private static bool Flip(bool hit, ref Vector3 direction)
    {
        direction = -direction;
        return hit;
    }

    private static bool SphereSphere(in ConvexShape a, in ConvexShape b, out Vector3 direction, out float distance)
    {
        var delta = a.Centre - b.Centre;
        float gap = delta.Length();
        float reach = a.Radius + b.Radius;
        // Touching counts as apart. With radii 1 and 0.5 and centres 1.2 apart, reach is 1.5 and
        // the distance 0.3.
        if (gap >= reach)
        {
            direction = Vector3.Zero;
            distance = 0f;
            return false;
        }

        // Concentric spheres have no preferred way out; up is as good as any.
        direction = gap > 1e-7f ? delta / gap : Vector3.UnitY;
        distance = reach - gap;
        return true;
    }

    /// <summary>
    /// Works in the box's own frame, where the nearest point of the box is a clamp per axis, then
    /// turns the result back to world space. The conjugate undoes the rotation only if box.Rotation
    /// is a unit quaternion.
    /// </summary>
    private static bool SphereBox(in ConvexShape sphere, in ConvexShape box, out Vector3 direction, out float distance)
    {
        var toLocal = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(sphere.Centre - box.Centre, toLocal);
        var e = box.HalfExtents;
        var closest = Vector3.Clamp(local, -e, e);
        var outside = local - closest;
        float gapSquared = outside.LengthSquared();
        // For half extents of 1, radius 0.5 and a local centre of (1.2, 0, 0), closest is (1, 0,
        // 0), the gap 0.2 and the distance 0.3. A centre exactly on the surface gives no direction
        // to divide out, so it is handled as inside.
        if (gapSquared > 0f)
        {
            float gap = MathF.Sqrt(gapSquared);
            if (gap >= sphere.Radius)
            {
                direction = Vector3.Zero;
                distance = 0f;
                return false;
            }

            direction = Vector3.Transform(outside / gap, box.Rotation);
            distance = sphere.Radius - gap;
            return true;
        }

        // Centre inside the box: leave through the nearest face.
        float dx = e.X - MathF.Abs(local.X);
        float dy = e.Y - MathF.Abs(local.Y);
        float dz = e.Z - MathF.Abs(local.Z);
        Vector3 axis;
        float depth;
        // Ties go to X, then Y, so a sphere centred in a cube leaves along the box's +X.
        if (dx <= dy && dx <= dz)
        {
            axis = new Vector3(local.X >= 0f ? 1f : -1f, 0f, 0f);
            depth = dx;
        }
        else if (dy <= dz)
        {
            axis = new Vector3(0f, local.Y >= 0f ? 1f : -1f, 0f);
            depth = dy;
        }
        else
        {
            axis = new Vector3(0f, 0f, local.Z >= 0f ? 1f : -1f);
            depth = dz;
        }

        direction = Vector3.Transform(axis, box.Rotation);
        // The centre must reach the face and then go a full radius past it: from local (0.7, 0, 0)
        // with half extent 1 and radius 0.5, that is 0.5 + 0.3 = 0.8.
        distance = sphere.Radius + depth;
        return true;
    }

    /// <summary>
    /// Separating axis test over up to 15 axes: three face normals of each box and nine cross
    /// products of their edges. One axis without overlap proves the boxes apart and ends the
    /// search; otherwise the axis of least overlap is the shortest way out.
    /// </summary>
    private static bool BoxBox(in ConvexShape a, in ConvexShape b, out Vector3 direction, out float distance)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        var offset = a.Centre - b.Centre;
        float best = float.PositiveInfinity;
        var bestAxis = Vector3.Zero;

        for (int i = 0; i < 3; i++)
        {
            if (!TestAxis(axesA[i], a, b, axesA, axesB, offset, ref best, ref bestAxis)
                || !TestAxis(axesB[i], a, b, axesA, axesB, offset, ref best, ref bestAxis))
            {
                direction = Vector3.Zero;
                distance = 0f;
                return false;
            }
        }

        // TestAxis replaces the best only on a strictly smaller overlap, so testing edges after
        // faces lets a face normal win a tie.
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var cross = Vector3.Cross(axesA[i], axesB[j]);
                float length = cross.Length();
                // Parallel edges add nothing the face axes have not tested.
                if (length < 1e-5f)
                {
                    continue;
                }

                // The axis must have unit length, or its overlap could not be compared with the
                // others as a distance.
                if (!TestAxis(cross / length, a, b, axesA, axesB, offset, ref best, ref bestAxis))
                {
                    direction = Vector3.Zero;
                    distance = 0f;
                    return false;
                }
            }
        }

        direction = bestAxis;
        distance = best;
        return true;
    }

    private static void Axes(Quaternion rotation, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    private static bool TestAxis(Vector3 axis, in ConvexShape a, in ConvexShape b, ReadOnlySpan<Vector3> axesA, ReadOnlySpan<Vector3> axesB, Vector3 offset, ref float best, ref Vector3 bestAxis)
    {
        float reachA = a.HalfExtents.X * MathF.Abs(Vector3.Dot(axesA[0], axis))
            + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesA[1], axis))
            + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesA[2], axis));
        float reachB = b.HalfExtents.X * MathF.Abs(Vector3.Dot(axesB[0], axis))
            + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesB[1], axis))
            + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesB[2], axis));
        float along = Vector3.Dot(offset, axis);
        float overlap = reachA + reachB - MathF.Abs(along);
        if (overlap <= 0f)
        {
            return false;
        }

        // The sign makes the axis point from B towards A. Aligned boxes with half extents of 1 and
        // an offset of 1.5 along X overlap by 1 + 1 − 1.5 = 0.5, along +X.
        if (overlap < best)
        {
            best = overlap;
            bestAxis = along >= 0f ? axis : -axis;
        }

        return true;
    }

    /// <summary>
    /// Furthest point of A − B along direction; B is asked the opposite way because it is
    /// subtracted.
    /// </summary>
    private static Vector3 Support(in ConvexShape a, in ConvexShape b, Vector3 direction) => a.Support(direction) - b.Support(-direction);

    private static bool GjkEpa(in ConvexShape a, in ConvexShape b, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        Span<Vector3> simplex = stackalloc Vector3[4];
        // Gjk can succeed with fewer than four points, so the simplex is filled up before Epa
        // relies on it.
        if (!Gjk(a, b, simplex, out int count) || !CompleteTetrahedron(a, b, simplex, ref count))
        {
            return false;
        }

        var normal = Epa(a, b, simplex, out float depth);
        // The negated comparison rejects a NaN depth as well as one of 1e-6 or less.
        if (!(depth > 1e-6f))
        {
            return false;
        }

        // The origin is depth inside A − B along normal; A leaves by going the other way.
        direction = -normal;
        distance = depth;
        return true;
    }

    /// <summary>
    /// Grows and prunes a simplex of support points, each sought from the current simplex towards
    /// the origin. On true, s holds count points, from 1 to 4, that enclose or touch the origin.
    /// </summary>
    private static bool Gjk(in ConvexShape a, in ConvexShape b, Span<Vector3> s, out int count)
    {
        var dir = a.Inner - b.Inner;
        if (dir.LengthSquared() < 1e-12f)
        {
            dir = Vector3.UnitX;
        }

        s[0] = Support(a, b, dir);
        count = 1;
        dir = -s[0];
        for (int iteration = 0; iteration < MaxGjkIterations; iteration++)
        {
            if (dir.LengthSquared() < 1e-14f)
            {
                // The origin lies on the simplex itself.
                return true;
            }

            var p = Support(a, b, dir);
            // p is as far as A − B reaches along dir. If that does not pass the origin, a plane
            // separates the shapes; equality means touching and is a miss too.
            if (Vector3.Dot(p, dir) <= 0f)
            {
                return false;
            }

            s[count++] = p;
            if (NextSimplex(s, ref count, ref dir))
            {
                return true;
            }
        }

        return false;
    }

    // The newest point is always last in s.
    private static bool NextSimplex(Span<Vector3> s, ref int count, ref Vector3 dir)
    {
        switch (count)
        {
            case 2:
                Line(s[1], s[0], s, ref count, ref dir);
                return false;
            case 3:
                Triangle(s[2], s[1], s[0], s, ref count, ref dir);
                return false;
            default:
                return Tetrahedron(s, ref count, ref dir);
        }
    }

    /// <summary>
    /// a is the newest point. The region beyond b needs no test, since a was found by searching
    /// from the older points towards the origin.
    /// </summary>
    private static void Line(Vector3 a, Vector3 b, Span<Vector3> s, ref int count, ref Vector3 dir)
    {
        var ab = b - a;
        var ao = -a;
        if (Vector3.Dot(ab, ao) > 0f)
        {
            s[0] = b;
            s[1] = a;
            count = 2;
            // Perpendicular to ab, on the origin's side: a = (−1, 1, 0) and b = (2, 1, 0) give (0,
            // −9, 0). It is zero when the origin lies on the line, which ends the loop in Gjk.
            dir = Vector3.Cross(Vector3.Cross(ab, ao), ab);
        }
        else
        {
            s[0] = a;
            count = 1;
            dir = ao;
        }
    }

    private static void Triangle(Vector3 a, Vector3 b, Vector3 c, Span<Vector3> s, ref int count, ref Vector3 dir)
    {
        var ab = b - a;
        var ac = c - a;
        var ao = -a;
        var abc = Vector3.Cross(ab, ac);
        // abc × ac lies in the triangle's plane and points out over edge ac, away from b; ab × abc
        // below does the same for edge ab.
        if (Vector3.Dot(Vector3.Cross(abc, ac), ao) > 0f)
        {
            if (Vector3.Dot(ac, ao) > 0f)
            {
                s[0] = c;
                s[1] = a;
                count = 2;
                dir = Vector3.Cross(Vector3.Cross(ac, ao), ac);
            }
            else
            {
                Line(a, b, s, ref count, ref dir);
            }
        }
        else if (Vector3.Dot(Vector3.Cross(ab, abc), ao) > 0f)
        {
            Line(a, b, s, ref count, ref dir);
        }
        else
        {
            count = 3;
            s[2] = a;
            // The origin projects inside the triangle, so all three points stay and the search
            // goes to its side of the plane. a stays last, as NextSimplex expects.
            if (Vector3.Dot(abc, ao) >= 0f)
            {
                s[0] = c;
                s[1] = b;
                dir = abc;
            }
            else
            {
                s[0] = b;
                s[1] = c;
                dir = -abc;
            }
        }
    }

    /// <summary>
    /// Tests just the three faces that meet at the newest point a, since a was sought on the
    /// origin's side of face bcd. The first face with the origin outside it is handed to Triangle,
    /// which also resets count.
    /// </summary>
    private static bool Tetrahedron(Span<Vector3> s, ref int count, ref Vector3 dir)
    {
        var a = s[3];
        var b = s[2];
        var c = s[1];
        var d = s[0];
        var ao = -a;
        if (Vector3.Dot(OutwardNormal(a, b, c, d), ao) > 0f)
        {
            Triangle(a, b, c, s, ref count, ref dir);
            return false;
        }

        if (Vector3.Dot(OutwardNormal(a, c, d, b), ao) > 0f)
        {
            Triangle(a, c, d, s, ref count, ref dir);
            return false;
        }

        if (Vector3.Dot(OutwardNormal(a, d, b, c), ao) > 0f)
        {
            Triangle(a, d, b, s, ref count, ref dir);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Orients the normal by the fourth vertex, so callers need not mind the winding. It is not
    /// normalised: only the sign of a dot product with it is used.
    /// </summary>
    private static Vector3 OutwardNormal(Vector3 a, Vector3 b, Vector3 c, Vector3 opposite)
    {
        var n = Vector3.Cross(b - a, c - a);
        return Vector3.Dot(n, opposite - a) > 0f ? -n : n;
    }

    /// <summary>GJK may stop with the origin on a point, edge or face; EPA needs a solid start.</summary>
    private static bool CompleteTetrahedron(in ConvexShape a, in ConvexShape b, Span<Vector3> s, ref int count)
    {
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        if (count == 1)
        {
            for (int i = 0; i < axes.Length && count == 1; i++)
            {
                var p = Support(a, b, axes[i]);
                if ((p - s[0]).LengthSquared() > 1e-12f)
                {
                    s[count++] = p;
                }
            }
        }

        if (count == 2)
        {
            var line = s[1] - s[0];
            // This choice cannot be parallel to line, which would leave Normalize a zero vector. A
            // line along Z gets Y.
            var seed = MathF.Abs(line.X) < MathF.Abs(line.Y) ? Vector3.UnitX : Vector3.UnitY;
            var side = Vector3.Normalize(Vector3.Cross(line, seed));
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(line), MathF.PI / 3f);
            // Six steps of 60° sweep a full circle around the line, looking for a support point
            // off it.
            for (int i = 0; i < 6 && count == 2; i++)
            {
                var p = Support(a, b, side);
                if (Vector3.Cross(p - s[0], line).LengthSquared() > 1e-12f)
                {
                    s[count++] = p;
                }

                side = Vector3.Transform(side, turn);
            }
        }

        if (count == 3)
        {
            var normal = Vector3.Cross(s[1] - s[0], s[2] - s[0]);
            var p = Support(a, b, normal);
            // A point in the triangle's own plane adds no volume, so the other side is tried.
            if (MathF.Abs(Vector3.Dot(p - s[0], normal)) <= 1e-9f)
            {
                p = Support(a, b, -normal);
            }

            if (MathF.Abs(Vector3.Dot(p - s[0], normal)) > 1e-9f)
            {
                s[count++] = p;
            }
        }

        // A shape without volume never holds the origin inside.
        return count == 4;
    }

    private static Vector3 Epa(in ConvexShape a, in ConvexShape b, ReadOnlySpan<Vector3> tetrahedron, out float depth)
    {
        var scratch = _scratch ??= new EpaScratch();
        var v = scratch.Vertices;
        var faces = scratch.Faces;
        var edges = scratch.Edges;
        for (int i = 0; i < 4; i++)
        {
            v[i] = tetrahedron[i];
        }

        int vertexCount = 4;
        // The polytope only grows, so this centroid stays inside it and tells AddFace which way is
        // out.
        var inner = (v[0] + v[1] + v[2] + v[3]) * 0.25f;
        int faceCount = 0;
        AddFace(v, faces, ref faceCount, 0, 1, 2, inner);
        AddFace(v, faces, ref faceCount, 0, 3, 1, inner);
        AddFace(v, faces, ref faceCount, 0, 2, 3, inner);
        AddFace(v, faces, ref faceCount, 1, 3, 2, inner);

        var bestNormal = Vector3.UnitY;
        depth = 0f;
        for (int iteration = 0; iteration < MaxEpaIterations && faceCount > 0; iteration++)
        {
            int closest = 0;
            for (int i = 1; i < faceCount; i++)
            {
                if (faces[i].Distance < faces[closest].Distance)
                {
                    closest = i;
                }
            }

            var face = faces[closest];
            bestNormal = face.Normal;
            depth = face.Distance;
            var p = Support(a, b, face.Normal);
            float reach = Vector3.Dot(p, face.Normal);
            // If A − B reaches no further than this face, within tolerance, the face lies on the
            // true surface and its distance is the depth.
            if (reach - face.Distance < 1e-5f * MathF.Max(1f, MathF.Abs(face.Distance)) || vertexCount == MaxEpaVertices)
            {
                return bestNormal;
            }

            int newIndex = vertexCount++;
            v[newIndex] = p;
            int edgeCount = 0;
            for (int i = 0; i < faceCount;)
            {
                var f = faces[i];
                // Faces that p lies in front of would end up inside the grown polytope, so they go
                // and their edges are collected. The last face fills the freed slot, hence i does
                // not advance.
                if (Vector3.Dot(f.Normal, p - v[f.A]) > 1e-7f)
                {
                    AddEdge(edges, ref edgeCount, f.A, f.B);
                    AddEdge(edges, ref edgeCount, f.B, f.C);
                    AddEdge(edges, ref edgeCount, f.C, f.A);
                    faces[i] = faces[--faceCount];
                }
                else
                {
                    i++;
                }
            }

            // Joining each rim edge to the new vertex closes the hole.
            for (int i = 0; i < edgeCount && faceCount < MaxEpaFaces; i++)
            {
                AddFace(v, faces, ref faceCount, edges[i].A, edges[i].B, newIndex, inner);
            }
        }

        return bestNormal;
    }

    private static void AddFace(Vector3[] v, EpaFace[] faces, ref int faceCount, int ia, int ib, int ic, Vector3 inner)
    {
        var normal = Vector3.Cross(v[ib] - v[ia], v[ic] - v[ia]);
        float length = normal.Length();
        // A sliver without area has no usable normal.
        if (length < 1e-12f)
        {
            return;
        }

        normal /= length;
        // Swapping two corners along with the normal keeps the winding outward on each face, which
        // AddEdge depends on.
        if (Vector3.Dot(normal, v[ia] - inner) < 0f)
        {
            normal = -normal;
            (ib, ic) = (ic, ib);
        }

        faces[faceCount++] = new EpaFace(ia, ib, ic, normal, Vector3.Dot(normal, v[ia]));
    }

    private static void AddEdge(EpaEdge[] edges, ref int edgeCount, int from, int to)
    {
        // An edge shared by two removed faces is inside the hole, not on its rim.
        for (int i = 0; i < edgeCount; i++)
        {
            // Faces wound alike run along a shared edge in opposite directions, hence the reversed
            // match. Removing (0, 1, 2) and (0, 2, 3) stores 2→0, then cancels it with 0→2,
            // leaving the four outer edges.
            if (edges[i].A == to && edges[i].B == from)
            {
                edges[i] = edges[--edgeCount];
                return;
            }
        }

        if (edgeCount < edges.Length)
        {
            edges[edgeCount++] = new EpaEdge(from, to);
        }
    }

    /// <summary>
    /// Distance runs from the origin to the face's plane along the outward Normal.
    /// </summary>
    private readonly record struct EpaFace(int A, int B, int C, Vector3 Normal, float Distance);

    private readonly record struct EpaEdge(int A, int B);

    private sealed class EpaScratch
    {
        public readonly Vector3[] Vertices = new Vector3[MaxEpaVertices];
        public readonly EpaFace[] Faces = new EpaFace[MaxEpaFaces];
        /// <summary>
        /// Three edges a face, enough even if all faces were removed at once.
        /// </summary>
        public readonly EpaEdge[] Edges = new EpaEdge[3 * MaxEpaFaces];
    }
}
