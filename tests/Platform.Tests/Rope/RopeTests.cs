/*
 * Runs a rope between two end objects by stepping the host's frames, then checks its shape, its
 * length and its mesh. Make builds the scene and returns the ends so that a test can move them;
 * nothing is read until time has been stepped.
 */
using Platform.Hosting;
using Platform.Rendering;
using Platform.Rope;

namespace Platform.Tests.Rope;

[Collection(AllocationCollection.Name)]
public sealed class RopeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private (Platform.Rope.Rope Rope, Transform A, Transform B) Make(float gap, float length)
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        // Both ends hang at height 1, evenly about x = 0, so sag shows as a middle point below 1.
        a.Position = new Vector3(-gap / 2, 1, 0);
        b.Position = new Vector3(gap / 2, 1, 0);
        var obj = new SceneObject("rope");
        obj.AddComponent<MeshRenderer>();
        // The rope is filled in before it is handed over, so its ends and length are already set
        // when it is added.
        var rope = obj.AddComponent(new Platform.Rope.Rope { StartEnd = a, EndEnd = b, Length = length, Segments = 16 });
        return (rope, a, b);
    }

    [Fact]
    public void A_slack_rope_sags_and_keeps_its_length()
    {
        var (rope, _, _) = Make(gap: 4f, length: 5f);
        _host.StepSeconds(3f);
        Assert.True(rope.PointAt(0.5f).Y < 0.5f, $"middle at {rope.PointAt(0.5f)}");
        Assert.Equal(5f, rope.CurrentLength, 1);
    }

    [Fact]
    public void A_taut_rope_runs_almost_straight_and_its_ends_follow_the_end_objects()
    {
        var (rope, a, b) = Make(gap: 4f, length: 4f);
        _host.StepSeconds(2f);
        Assert.InRange(rope.PointAt(0.5f).Y, 0.6f, 1.01f);
        // This widens the gap to 5 for a rope of length 4. The end points must still sit exactly
        // on their objects.
        b.Position += new Vector3(1, 0, 0);
        _host.StepSeconds(0.1f);
        Assert.Equal(b.Position, rope.Points[^1]);
        Assert.Equal(a.Position, rope.Points[0]);
    }

    [Fact]
    public void The_tube_mesh_is_rebuilt_in_place_without_allocating()
    {
        var (rope, _, _) = Make(gap: 4f, length: 5f);
        // Stepping first gets the mesh built and the start-up allocations done before counting.
        _host.StepSeconds(0.5f);
        var mesh = rope.GetComponent<MeshRenderer>()!.Mesh!;
        int version = mesh.Version;
        long allocated = Allocations.LeastOf(() => _host.StepFrames(10, 0.02f));
        // A higher version proves the mesh was rebuilt while counting, so zero allocations cannot
        // come from an idle rope.
        Assert.True(mesh.Version > version);
        Assert.Same(mesh, rope.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(0, allocated);
    }
}
