/*
 * Checks the penetration query for pairs of spheres, boxes and convex hulls against depths and
 * directions worked out by hand. A table supplies the poses and expected answers; one theory
 * builds the two colliders, runs the query, then moves the first shape out along the answer and
 * queries again. Separate tests cover scale and centre offsets and the refusal of a non-convex
 * mesh.
 */
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;

namespace Platform.Tests.Physics;

[Collection("engine")]
public sealed class PenetrationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Names the collider kinds for the case table; Make turns a value into a scene object with the
    /// matching collider.
    /// </summary>
    public enum Shape
    {
        Sphere,
        Box,
        Hull,
    }

    // Spheres have radius 1, boxes and hulls (the unit cube mesh scaled by 2) edge 2; the second shape stands at the origin.
    public static TheoryData<string, Shape, Vector3, float, Shape, float, bool, Vector3, float, float> Cases => new()
    {
        { "spheres overlapping", Shape.Sphere, new(1.5f, 0, 0), 0, Shape.Sphere, 0, true, new(1, 0, 0), 0.5f, 1e-6f },
        { "spheres apart", Shape.Sphere, new(2.5f, 0, 0), 0, Shape.Sphere, 0, false, default, 0, 0 },
        { "spheres touching", Shape.Sphere, new(0, 2, 0), 0, Shape.Sphere, 0, false, default, 0, 0 },
        { "sphere over a box face", Shape.Sphere, new(0, 1.8f, 0), 0, Shape.Box, 0, true, new(0, 1, 0), 0.2f, 1e-5f },
        { "sphere off a box corner", Shape.Sphere, new(1.5f, 1.5f, 0), 0, Shape.Box, 0, true, Vector3.Normalize(new(1, 1, 0)), 1f - MathF.Sqrt(0.5f), 1e-5f },
        { "sphere centre inside a box", Shape.Sphere, new(-0.8f, 0, 0), 0, Shape.Box, 0, true, new(-1, 0, 0), 1.2f, 1e-5f },
        { "box on a sphere", Shape.Box, new(-1.8f, 0, 0), 0, Shape.Sphere, 0, true, new(-1, 0, 0), 0.2f, 1e-5f },
        { "boxes, shallow along x", Shape.Box, new(1.5f, 0.2f, 0), 0, Shape.Box, 0, true, new(1, 0, 0), 0.5f, 1e-5f },
        { "boxes, shallow along z", Shape.Box, new(0.1f, 0.2f, -1.7f), 0, Shape.Box, 0, true, new(0, 0, -1), 0.3f, 1e-5f },
        { "box turned 45 degrees", Shape.Box, new(2.2f, 0, 0), 45, Shape.Box, 0, true, new(1, 0, 0), MathF.Sqrt(2) - 1.2f, 1e-5f },
        { "boxes apart", Shape.Box, new(2.5f, 0, 0), 0, Shape.Box, 0, false, default, 0, 0 },
        { "turned box apart", Shape.Box, new(2.5f, 0, 0), 45, Shape.Box, 0, false, default, 0, 0 },
        { "hulls, shallow along x", Shape.Hull, new(1.5f, 0.2f, 0), 0, Shape.Hull, 0, true, new(1, 0, 0), 0.5f, 1e-4f },
        { "hull turned 45 degrees on a box", Shape.Hull, new(2.2f, 0, 0), 45, Shape.Box, 0, true, new(1, 0, 0), MathF.Sqrt(2) - 1.2f, 1e-4f },
        { "box on a turned hull", Shape.Box, new(0, -1.9f, 0), 0, Shape.Hull, 30, true, new(0, -1, 0), 0.1f, 1e-4f },
        { "hull over a sphere", Shape.Hull, new(0, 1.8f, 0), 0, Shape.Sphere, 0, true, new(0, 1, 0), 0.2f, 2e-3f },
        { "hull centred on a hull", Shape.Hull, Vector3.Zero, 0, Shape.Hull, 0, true, default, 2f, 1e-4f },
        { "hulls apart", Shape.Hull, new(0, 0, 2.01f), 0, Shape.Hull, 0, false, default, 0, 0 },
        { "hull corner in a sphere", Shape.Hull, new(1.5f, 1.5f, 0), 0, Shape.Sphere, 0, true, Vector3.Normalize(new(1, 1, 0)), 1f - MathF.Sqrt(0.5f), 2e-3f },
        { "hull and sphere apart", Shape.Hull, new(1.8f, 1.8f, 0), 0, Shape.Sphere, 0, false, default, 0, 0 },
    };

    /// <summary>
    /// The direction is the way A must move to leave B, and shapes that merely touch count as
    /// apart. For the box turned 45 degrees the half diagonal is sqrt(2) and B's face is at 1, so
    /// at 2.2 the depth is sqrt(2) + 1 - 2.2. For the sphere centre inside a box, the face is 0.2
    /// away and the radius adds 1, giving 1.2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Penetration_of_shape_pairs(string what, Shape shapeA, Vector3 positionA, float yawA, Shape shapeB, float yawB,
        bool hits, Vector3 direction, float distance, float tolerance)
    {
        var a = Make(shapeA, "a");
        var b = Make(shapeB, "b");
        // The poses are passed as arguments while both objects stay where they were created, so
        // the query must use the given position and rotation, not the transform's.
        bool hit = Platform.Physics.Physics.ComputePenetration(
            a, positionA, MathUtil.Euler(0, yawA, 0), b, Vector3.Zero, MathUtil.Euler(0, yawB, 0), out var dir, out float dist);
        Assert.True(hits == hit, $"{what}: expected hit {hits}, got {hit} ({dir}, {dist})");
        // On a miss the direction and distance carry no expectation, so the remaining checks apply
        // to hits.
        if (!hits)
        {
            return;
        }

        Assert.True(MathF.Abs(distance - dist) <= tolerance, $"{what}: distance {dist}, expected {distance}");
        Assert.True(MathF.Abs(dir.Length() - 1f) < 1e-4f, $"{what}: direction {dir} is not a unit vector");
        // A default direction in the table marks a tie: for hulls sharing a centre several axes
        // give the same depth of 2, and any unit vector that separates them passes. Otherwise the
        // direction may be off by ten times the distance tolerance, but at least 1e-4: a tolerance
        // of 2e-3 allows 0.02.
        if (direction != default)
        {
            Assert.True(Vector3.Distance(direction, dir) < Math.Max(tolerance * 10f, 1e-4f), $"{what}: direction {dir}, expected {direction}");
        }

        // Moving A out along the answer leaves the two touching, no longer overlapping.
        Assert.False(Platform.Physics.Physics.ComputePenetration(
            a, positionA + dir * (dist + 1e-3f), MathUtil.Euler(0, yawA, 0), b, Vector3.Zero, MathUtil.Euler(0, yawB, 0), out _, out _),
            $"{what}: still overlapping after the move");
    }

    [Fact]
    public void Scale_and_centre_offsets_shape_the_colliders()
    {
        var big = new SceneObject("big");
        // Uneven scale shows that the centre is scaled per axis while the radius takes a single
        // factor.
        big.Transform.LocalScale = new Vector3(1, 3, 1);
        var sphere = big.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(0, 1, 0);
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        // Centre at y = 3 under the scale, radius 1.5 from the largest axis.
        Assert.Equal(new Vector3(-1.5f, 1.5f, -1.5f), sphere.Bounds.Min);
        Assert.Equal(new Vector3(1.5f, 4.5f, 1.5f), sphere.Bounds.Max);
        // The sphere's lowest point is y = 1.5. The default box has edge 1 and is queried at y =
        // 1.9, so its top is at 2.4, and the sphere must rise 2.4 - 1.5 = 0.9. The scale still
        // comes from the sphere's transform, since the query takes no scale argument.
        Assert.True(Platform.Physics.Physics.ComputePenetration(sphere, Vector3.Zero, Quaternion.Identity, box, new Vector3(0, 1.9f, 0), Quaternion.Identity, out var dir, out float dist));
        Assert.Equal(new Vector3(0, 1, 0), dir);
        Assert.Equal(0.9f, dist, 1e-5f);
    }

    [Fact]
    public void A_non_convex_mesh_collider_is_refused_by_name()
    {
        // Convex is left unset here, which is what the query refuses. The message has to name the
        // object so that the offending collider can be found in a scene.
        var concave = new SceneObject("rock").AddComponent<MeshCollider>();
        concave.Mesh = Primitives.Cube;
        var ball = new SceneObject("ball").AddComponent<SphereCollider>();
        var error = Assert.Throws<ArgumentException>(() =>
            Platform.Physics.Physics.ComputePenetration(concave, Vector3.Zero, Quaternion.Identity, ball, Vector3.Zero, Quaternion.Identity, out _, out _));
        Assert.Contains("\"rock\"", error.Message);
        Assert.Contains("not convex", error.Message);
        // The hull points can be read even from a collider the query refuses, and a cube yields
        // its 8 distinct corners.
        Assert.Equal(8, concave.HullPoints.Length);
    }

    /// <summary>
    /// Each shape reaches 1 unit from its centre along the axes, which the depths in the table rely
    /// on. Sphere and box get there through their own size, while the hull is a unit cube doubled
    /// by the object's scale, so hull cases also depend on scale being applied.
    /// </summary>
    private static Collider Make(Shape shape, string name)
    {
        var obj = new SceneObject(name);
        switch (shape)
        {
            case Shape.Sphere:
                obj.AddComponent<SphereCollider>().Radius = 1f;
                return obj.GetComponent<SphereCollider>()!;
            case Shape.Box:
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f);
                return box;
            default:
                obj.Transform.LocalScale = new Vector3(2f);
                var mesh = obj.AddComponent<MeshCollider>();
                mesh.Mesh = Primitives.Cube;
                mesh.Convex = true;
                return mesh;
        }
    }
}
