/*
 * Checks how MeshCombiner merges the child meshes of a figure into fewer renderers. Part builds
 * one cube child with its own material, and the test lays out parts that should merge beside parts
 * that should not, combines them once, and then looks at visibility, merged renderers, bounds and
 * vertex colours.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public sealed class MeshCombinerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static MeshRenderer Part(Transform parent, string name, Color colour, Vector3 position, Vector3 scale, bool unlit = false)
    {
        var obj = new SceneObject(name);
        // The parent is set first and without keeping the world position, so the position and
        // scale that follow are in the parent's units.
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Cube;
        renderer.Material = new Material(colour, unlit);
        return renderer;
    }

    [Fact]
    public void Opaque_leaf_parts_merge_by_look_into_the_parents_space_and_the_rest_stay_as_they_were()
    {
        var root = new SceneObject("Figure");
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var t = root.Transform;
        var red = Part(t, "Red", new Color(1f, 0f, 0f), new Vector3(0f, 1f, 0f), Vector3.One);
        var blue = Part(t, "Blue", new Color(0f, 0f, 1f), new Vector3(3f, 0f, 0f), new Vector3(1f, 2f, 1f));
        var glow = Part(t, "Glow A", Color.White, Vector3.Zero, Vector3.One, unlit: true);
        var glowToo = Part(t, "Glow B", Color.White, Vector3.One, Vector3.One, unlit: true);
        var glass = Part(t, "Glass", new Color(1f, 1f, 1f, 0.5f), Vector3.Zero, Vector3.One);
        var arm = Part(t, "Arm", Color.White, Vector3.Zero, Vector3.One);
        // An empty child is enough to make Arm no longer a leaf, which keeps it out of the merge.
        new SceneObject("Hand").Transform.SetParent(arm.Transform, worldPositionStays: false);
        var single = Part(t, "Shiny", Color.White, Vector3.Zero, Vector3.One);
        single.Material.Smoothness = 0.9f;

        // Four parts go in: red with blue, and the two glows. Glass is translucent, Arm has a
        // child, and Shiny has a smoothness no other part shares.
        Assert.Equal(4, MeshCombiner.CombineChildren(t, "Merged"));

        Assert.All(new[] { red, blue, glow, glowToo }, r => Assert.False(r.Visible));
        Assert.All(new[] { glass, arm, single }, r => Assert.True(r.Visible));
        var all = new List<MeshRenderer>();
        root.GetComponentsInChildren(all);
        var merged = all.Where(r => r.SceneObject.Name == "Merged").ToList();
        Assert.Equal(2, merged.Count);
        var lit = merged.Single(r => !r.Material.Unlit).Mesh!;
        Assert.Equal(Primitives.Cube.Positions.Length * 2, lit.Positions.Length);

        // In the parent's own units: the blue cube spans x 2.5..3.5 and y -1..1 whatever the parent's scale.
        var (min, max) = lit.Bounds;
        // The red cube at (0, 1, 0) gives the lowest x, -0.5, and the highest y, 1.5; the blue one
        // gives the other two.
        Assert.Equal(new Vector3(-0.5f, -1f, -0.5f), min);
        Assert.Equal(new Vector3(3.5f, 1.5f, 0.5f), max);
        // Red and blue share one mesh and one material, so their colours must live on in the
        // vertices.
        Assert.Contains(new Color(1f, 0f, 0f), lit.Colors!);
        Assert.Contains(new Color(0f, 0f, 1f), lit.Colors!);
    }
}
