/*
 * Checks how DrawList3D turns the registry's cameras, meshes, lines and lights into one list per
 * view for a backend to execute. Build is called directly on a scene made by each test, without
 * stepping the host, and the results are read from the list's views. The tests cover which cameras
 * and meshes are kept, the order of the draws, the split between backdrop and moving content, the
 * geometry of ribbons and the bounds of what moves. A separate class checks that repeated builds
 * of an unchanged scene allocate no memory.
 */
using Platform.Hosting;
using Platform.Rendering;
using TestSupport;

namespace Platform.Tests.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these need because the registry is
/// reached through the static RenderingRoot.
/// </summary>
[Collection("engine")]
public sealed class DrawList3DTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly HeadlessHost _host = new();
    private readonly DrawList3D _list = new();
    private readonly Camera _camera;

    public DrawList3DTests()
    {
        // At the origin looking along +z.
        _camera = new SceneObject("Camera").AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A cube with a material of its own, so one test object's colour or smoothness does not reach
    /// another. An alpha below 1 in the colour sends it to the transparent draws, and a smoothness
    /// above 0 to the glossy program.
    /// </summary>
    private static MeshRenderer Renderer(string name, Vector3 position, Color? color = null, float smoothness = 0f, bool backdrop = false)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.Transform.Position = position;
        renderer.Mesh = Primitives.Cube;
        renderer.Material = new Material(color ?? Color.White) { Smoothness = smoothness };
        renderer.Backdrop = backdrop;
        return renderer;
    }

    /// <summary>
    /// Fails unless the scene yields exactly one view, so tests with several cameras build the list
    /// themselves. The same list is built again and again, so nothing of an earlier build may
    /// linger in it.
    /// </summary>
    private ViewDrawList Build()
    {
        _list.Build(RenderingRoot.Registry, Width, Height);
        return Assert.Single(_list.Views);
    }

    /// <summary>
    /// Copies the names out of the span, which LINQ cannot query, into an array that can be
    /// compared whole.
    /// </summary>
    private static string[] Names(ReadOnlySpan<MeshDraw> draws)
    {
        var names = new string[draws.Length];
        for (int i = 0; i < draws.Length; i++)
        {
            names[i] = draws[i].Mesh.Name;
        }

        return names;
    }

    private static MeshRenderer Named(MeshRenderer renderer)
    {
        // Each its own mesh, so the draw order can be read off by name.
        var cube = Primitives.Cube;
        renderer.Mesh = new Mesh(renderer.SceneObject.Name, cube.Positions, cube.Normals, cube.Indices);
        return renderer;
    }

    [Fact]
    public void Views_follow_camera_depth_and_leave_out_what_cannot_draw()
    {
        var overlay = new SceneObject("Overlay camera").AddComponent<Camera>();
        // Made after the main camera but lower in depth, so it comes first. The camera named "Same
        // depth" ties with the main one and stays behind it in order of creation.
        overlay.Depth = -1f;
        overlay.Rect = new Rect(0f, 0f, 0.5f, 0.5f);
        var sameDepth = new SceneObject("Same depth").AddComponent<Camera>();
        sameDepth.Rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        new SceneObject("Disabled").AddComponent<Camera>().Enabled = false;
        new SceneObject("Zero width").AddComponent<Camera>().Rect = new Rect(0.3f, 0f, 0f, 1f);

        _list.Build(RenderingRoot.Registry, Width, Height);

        Assert.Equal([overlay, _camera, sameDepth], _list.Views.Select(v => v.Camera));
        // Half of 540 by 960.
        Assert.Equal(new Rect(0f, 0f, 270f, 480f), _list.Views[0].PixelRect);
        // The main camera covers the whole screen, so no pixel is left for a separate clear.
        Assert.False(_list.ClearOutsideViews);

        // Only two quarter-size views remain, and the rest of the screen must be cleared or it
        // would keep old pixels.
        _camera.Enabled = false;
        _list.Build(RenderingRoot.Registry, Width, Height);
        Assert.True(_list.ClearOutsideViews);

        // Short of the edges by less than half a pixel, a view still covers the screen.
        _camera.Enabled = true;
        // The gap is 0.0002 of 960, about 0.19 of a pixel, at the bottom and the same at the top.
        _camera.Rect = new Rect(0f, 0.0002f, 1f, 0.9996f);
        _list.Build(RenderingRoot.Registry, Width, Height);
        Assert.False(_list.ClearOutsideViews);
    }

    [Fact]
    public void Opaque_meshes_go_by_program_then_near_to_far_and_transparent_ones_far_to_near_and_the_unseen_not_at_all()
    {
        // The objects are made in neither of the expected orders, so a correct result can come
        // only from sorting.
        Named(Renderer("far matte", new Vector3(0f, 0f, 20f)));
        Named(Renderer("near glossy", new Vector3(0f, 0f, 5f), smoothness: 0.5f));
        Named(Renderer("near matte", new Vector3(0f, 0f, 6f)));
        Named(Renderer("far glossy", new Vector3(0f, 0f, 30f), smoothness: 0.5f));
        Named(Renderer("near glass", new Vector3(0f, 0f, 4f), new Color(1f, 1f, 1f, 0.5f)));
        Named(Renderer("far glass", new Vector3(0f, 0f, 40f), new Color(1f, 1f, 1f, 0.5f)));
        var hidden = Named(Renderer("hidden", new Vector3(0f, 0f, 3f)));
        hidden.Visible = false;
        // Scaled to nothing along y, it has no volume left and is dropped though it stands in
        // plain view.
        Named(Renderer("flat", new Vector3(0f, 0f, 3f))).Transform.LocalScale = new Vector3(1f, 0f, 1f);
        Named(Renderer("behind", new Vector3(0f, 0f, -10f)));
        Named(Renderer("aside", new Vector3(100f, 0f, 10f)));

        var view = Build();

        // The program counts before the distance: the far matte cube at 20 precedes the near
        // glossy one at 5, which keeps program switches few. Transparent meshes go far to near
        // instead, because blending needs what lies behind to be drawn already.
        Assert.Equal(["near matte", "far matte", "near glossy", "far glossy"], Names(view.Opaque));
        Assert.Equal(["far glass", "near glass"], Names(view.Transparent));
        Assert.Equal(MeshShading.Glossy, view.Opaque[2].Shading);
        Assert.False(view.HasBackdrop);
        Assert.Empty(Names(view.BackdropOpaque));
    }

    [Fact]
    public void A_mirroring_scale_is_marked_so_the_backend_turns_the_winding()
    {
        // One negative axis turns the triangles inside out; without the mark, culling would remove
        // the wrong faces.
        Renderer("mirrored", new Vector3(0f, 0f, 5f)).Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        Renderer("plain", new Vector3(1f, 0f, 5f));

        var view = Build();

        Assert.Equal(1, view.Opaque.ToArray().Count(d => d.Mirrored));
    }

    [Fact]
    public void The_backdrop_signature_holds_while_the_scenery_stays_and_changes_with_it()
    {
        var hedge = Named(Renderer("hedge", new Vector3(0f, 0f, 30f), backdrop: true));
        var player = Named(Renderer("player", new Vector3(0f, 0f, 5f)));

        var first = Build();
        Assert.True(first.HasBackdrop);
        Assert.Equal(["hedge"], Names(first.BackdropOpaque));
        Assert.Equal(["player"], Names(first.Opaque));
        // Kept as a plain number, so the later builds of the same list cannot alter what they are
        // compared with.
        ulong signature = first.BackdropSignature;

        // What moves in front leaves the picture as it is.
        player.Transform.Position += new Vector3(0.5f, 0f, 0f);
        Assert.Equal(signature, Build().BackdropSignature);

        hedge.Transform.Position += new Vector3(0.5f, 0f, 0f);
        Assert.NotEqual(signature, Build().BackdropSignature);

        // With its only backdrop mesh hidden the view has no backdrop at all, and the ordinary
        // draws carry on.
        hedge.Visible = false;
        var without = Build();
        Assert.False(without.HasBackdrop);
        Assert.Equal(["player"], Names(without.Opaque));
    }

    [Fact]
    public void A_line_becomes_a_ribbon_facing_the_camera_as_wide_as_its_curve()
    {
        var line = new SceneObject("Rope").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1f, 0f, 10f), new Vector3(0f, 0f, 10f), new Vector3(1f, 0f, 10f)]);
        // The three points are evenly spaced, so the widths are 0.2, 0.4 and 0.6, and each corner
        // lies half of that from the line.
        line.WidthCurve = AnimationCurve.Linear(0f, 0.2f, 1f, 0.6f);
        line.Color = new Color(1f, 0.5f, 0f, 0.5f);
        line.Material = new Material(new Color(0.5f, 1f, 1f));
        // A single point has no direction to spread a ribbon along, so this line must add none.
        new SceneObject("Dot").AddComponent<LineRenderer>().SetPositions([Vector3.Zero]);

        var view = Build();

        var ribbon = Assert.Single(view.Ribbons.ToArray());
        // Two corners for each of three points make 6 vertices; two segments of two triangles make
        // 12 indices.
        Assert.Equal((6, 12), (ribbon.VertexCount, ribbon.IndexCount));
        // Line and material colours are multiplied channel by channel: 1 × 0.5, 0.5 × 1, 0 × 1.
        // The alpha of 0.5 makes the ribbon transparent, so it does not write depth and hide what
        // is drawn after it.
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.5f), ribbon.Color);
        Assert.False(ribbon.WritesDepth);
        var corners = view.RibbonVertices;
        float[] halfWidths = [0.1f, 0.2f, 0.3f];
        for (int i = 0; i < 3; i++)
        {
            // The line runs along x in front of the camera: its ribbon spreads up and down, at the line's depth.
            var left = corners[i * 2];
            var right = corners[i * 2 + 1];
            Assert.Equal(halfWidths[i] * 2f, Vector3.Distance(left, right), 4);
            Assert.Equal(0f, left.Y + right.Y, 4);
            Assert.Equal(10f, left.Z, 4);
        }

        // Corners are numbered in pairs along the line, so a segment's quad takes its own pair and
        // the next: 0, 1, 3 and 0, 3, 2. The second segment is the same with 2 added, and so
        // shares the middle pair.
        Assert.Equal([0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4], view.RibbonIndices.ToArray());
    }

    [Fact]
    public void Moving_bounds_hold_what_moves_and_no_more()
    {
        var view = Build();
        Assert.False(view.HasMovingContent);
        Assert.Equal(default, view.MovingBounds);

        // Standing off to the right, the hedge would pull the box's centre away from the middle if
        // backdrop meshes were counted.
        Renderer("hedge", new Vector3(4f, 0f, 30f), backdrop: true);
        var player = Renderer("player", new Vector3(0f, 0f, 10f));
        view = Build();
        var box = view.MovingBounds;

        // A unit cube ten ahead spans about a tenth of the view's height around the centre.
        Assert.InRange(box.Center.X, Width / 2f - 3f, Width / 2f + 3f);
        Assert.InRange(box.Center.Y, Height / 2f - 3f, Height / 2f + 3f);
        Assert.InRange(box.Height, 0.08f * Height, 0.12f * Height);
        // The left edge lies on a whole pixel.
        Assert.Equal(MathF.Floor(box.X), box.X);

        // The cube now reaches from z -0.3 to 0.7 and encloses the camera. Corners behind the
        // camera have no usable screen position, so the bounds fall back to the whole view.
        player.Transform.Position = new Vector3(0f, 0f, 0.2f);
        Assert.Equal(new Rect(0f, 0f, Width, Height), Build().MovingBounds);
    }

    [Fact]
    public void A_snapshot_view_draws_the_backdrop_scenery_with_the_rest()
    {
        Named(Renderer("hedge", new Vector3(0f, 0f, 30f), backdrop: true));
        Named(Renderer("player", new Vector3(0f, 0f, 5f)));

        var view = new ViewDrawList();
        // A snapshot has no stored backdrop picture to draw over, so the hedge joins the opaque
        // draws and is sorted among them by distance: 5, then 30.
        _list.BuildSnapshot(RenderingRoot.Registry, _camera, 256, 256, view);

        Assert.False(view.HasBackdrop);
        Assert.Equal(["player", "hedge"], Names(view.Opaque));
        Assert.Equal(new Rect(0f, 0f, 256f, 256f), view.PixelRect);
    }

    [Fact]
    public void Lights_are_gathered_up_to_the_programs_limit()
    {
        // Two lights more than the limit, so the surplus has to be left out rather than run past
        // the arrays.
        for (int i = 0; i < DrawList3D.MaxLights + 2; i++)
        {
            var light = new SceneObject("Light " + i).AddComponent<Light>();
            light.Intensity = 2f;
        }

        Build();

        Assert.Equal(DrawList3D.MaxLights, _list.LightCount);
        // Index 2 is the z of the first light's direction, 1 for a light that has not been turned.
        // The colour already has the intensity of 2 multiplied in.
        Assert.Equal(1f, _list.LightDirections[2], 4);
        Assert.Equal(2f, _list.LightColors[0], 4);
    }
}

/// <summary>
/// Builds a mixed scene over and over and requires the later builds to allocate nothing, as garbage
/// made every frame would end in collector pauses.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class DrawList3DAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Building_a_steady_frame_allocates_nothing()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>();
        for (int i = 0; i < 12; i++)
        {
            var renderer = new SceneObject("Part " + i).AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Cube;
            renderer.Transform.Position = new Vector3(i % 3, i / 3, 8f + i);
            // The parts are spread over the separate paths of a build: 0 to 2 are backdrop, 0, 4
            // and 8 are transparent and the odd ones are glossy. The rope adds the ribbon buffers.
            renderer.Backdrop = i < 3;
            renderer.Material = new Material(new Color(1f, 1f, 1f, i % 4 == 0 ? 0.5f : 1f)) { Smoothness = i % 2 * 0.5f };
        }

        var rope = new SceneObject("Rope").AddComponent<LineRenderer>();
        rope.SetPositions([new Vector3(-1f, 0f, 10f), Vector3.UnitZ * 10f, new Vector3(1f, 0f, 10f)]);
        var list = new DrawList3D();
        var registry = RenderingRoot.Registry;
        // The first builds may allocate while the list's buffers grow to the size of the scene, so
        // these run before the measurement.
        for (int i = 0; i < 20; i++)
        {
            list.Build(registry, 540, 960);
        }

        // The delegate and the variables it captures are created before LeastOf is entered, so
        // they are no part of what the builds themselves allocate.
        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                list.Build(registry, 540, 960);
            }
        }));
    }
}
