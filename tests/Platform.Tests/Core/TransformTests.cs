/*
 * Checks how transforms combine position, rotation and scale through a parent, how reparenting
 * treats world and local placement, and how siblings are ordered. Tests build small hierarchies of
 * scene objects, set local or world values, and compare what the other space reads back. Results
 * go through a tolerance helper because rotation arithmetic rounds. The host is created first and
 * disposed after the test, so the scene objects live within its lifetime.
 */
using Platform.Hosting;

namespace Platform.Tests.Core;

[Collection("engine")]
public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance rather than per component, with an absolute limit of 1e-4, and prints
    /// both vectors on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_follows_its_parents_rotation_scale_and_position()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = MathUtil.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        // Scale applies first, then rotation, then position: (0, 0, 1) becomes (0, 0, 2), turns to
        // (2, 0, 0) and lands at (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);
        // Turning 90 degrees about y takes forward (+z) to right (+x).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_only_when_asked()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 5, 5);
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.Position);
        // With the world position kept, the local one absorbs the parent's offset: 1 - 5, 2 - 5
        // and 3 - 5.
        Near(new Vector3(-4, -3, -2), a.LocalPosition);

        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(1, 2, 3);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 2, 3), b.LocalPosition);
        Near(new Vector3(6, 7, 8), b.Position);
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed()
    {
        var parent = new SceneObject("p").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        a.SetParent(parent);
        b.SetParent(parent);
        c.SetParent(parent);
        // Moving the last child to index 0 pushes a and b back one place instead of swapping c
        // with a.
        c.SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, 3).Select(i => parent.GetChild(i).Name));
        c.SetAsLastSibling();
        Assert.Equal(2, c.GetSiblingIndex());
    }

    [Fact]
    public void Euler_angles_turn_about_z_then_x_then_y_and_round_trip()
    {
        var q = MathUtil.Euler(30, 45, 60);
        // A quaternion product applies its rightmost factor first, hence z, x, y when read from
        // right to left. The z turn leaves +z where it is, so the 60 degree angle is covered by
        // the round trip below.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45 * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60 * MathUtil.Deg2Rad);
        Near(Vector3.Transform(Vector3.UnitZ, expected), Vector3.Transform(Vector3.UnitZ, q));
        Near(new Vector3(30, 45, 60), MathUtil.ToEuler(q));
    }

    [Fact]
    public void Look_at_points_the_forward_axis_at_the_target()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(0, 0, 0);
        // The target lies directly behind the starting direction, a half turn, and up must still
        // come out as +y.
        t.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }
}
