/*
 * Tests the signature that tells whether a picture of the backdrop renderers is still valid, and
 * the camera's lens shift that slides such a picture. The constructor builds a small scene with a
 * camera, one backdrop renderer, one ordinary renderer and a light, all found through the static
 * registry. Tests take the signature, change one thing and compare. What the picture shows must
 * alter the value; moving foreground objects or shifting the lens must not.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public sealed class BackdropTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Camera m_camera;
    private readonly MeshRenderer m_hedge;
    private readonly MeshRenderer m_player;
    private readonly Light m_sun;

    /// <summary>
    /// The scene is built after the host field is initialised. Hedge and player differ in name and
    /// backdrop flag alone, so a different reaction of the signature to them comes from that flag.
    /// </summary>
    public BackdropTests()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 3f, -8f);
        m_camera = cameraObject.AddComponent<Camera>();
        m_hedge = Renderer("Hedge", backdrop: true);
        m_player = Renderer("Player", backdrop: false);
        m_sun = new SceneObject("Sun").AddComponent<Light>();
    }

    public void Dispose() => m_host.Dispose();

    private static MeshRenderer Renderer(string name, bool backdrop)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Sphere;
        renderer.Backdrop = backdrop;
        return renderer;
    }

    /// <summary>
    /// The size is fixed at 540 by 960 because it is part of the signature; comparisons are
    /// meaningful only between equal sizes.
    /// </summary>
    private ulong Signature() => Backdrop.Signature(RenderingRoot.Registry, m_camera, 540, 960);

    public static TheoryData<string> Changes => new()
    {
        "backdrop moved", "backdrop recoloured", "backdrop hidden", "backdrop mesh rebuilt", "camera moved",
        "camera widened", "background", "sun turned", "sun dimmed", "ambient", "new backdrop",
    };

    /// <summary>
    /// Each name must match a case in the switch. One without a case would change nothing, and the
    /// final assertion would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Anything_the_picture_shows_changes_the_signature(string change)
    {
        ulong before = Signature();
        switch (change)
        {
            case "backdrop moved":
                m_hedge.Transform.Position += new Vector3(0.01f, 0f, 0f);
                break;
            case "backdrop recoloured":
                m_hedge.Material.Color = new Color(0f, 1f, 0f);
                break;
            case "backdrop hidden":
                m_hedge.Visible = false;
                break;
            case "backdrop mesh rebuilt":
                var mesh = new Mesh("Bush", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
                m_hedge.Mesh = mesh;
                // Assigning another mesh may alter the signature by itself, so the baseline is
                // taken again. What remains is SetData moving one vertex of the same mesh, with
                // the vertex and index counts unchanged.
                before = Signature();
                mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.One], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
                break;
            case "camera moved":
                m_camera.Transform.Position += new Vector3(0f, 0.01f, 0f);
                break;
            case "camera widened":
                m_camera.FieldOfView += 1f;
                break;
            case "background":
                m_camera.BackgroundTopColor = new Color(1f, 1f, 1f);
                break;
            case "sun turned":
                m_sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
                break;
            case "sun dimmed":
                m_sun.Intensity *= 0.5f;
                break;
            case "ambient":
                RenderingRoot.Registry.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
                break;
            case "new backdrop":
                // The returned renderer is not needed: creating it in the scene is enough to bring
                // it into the signature.
                Renderer("Tree", backdrop: true);
                break;
        }

        Assert.NotEqual(before, Signature());
    }

    [Fact]
    public void What_moves_over_the_picture_and_the_lens_shift_leave_it_as_it_is()
    {
        ulong before = Signature();
        // All four changes are made before one comparison, so a failure here does not tell which
        // of them leaked into the signature.
        m_player.Transform.Position += new Vector3(1f, 0f, 0f);
        m_player.Material.Color = new Color(1f, 0f, 0f);
        m_camera.LensShift = new Vector2(0.01f, -0.02f);
        Renderer("Coin", backdrop: false);

        Assert.Equal(before, Signature());
        // One pixel of extra width must change the value, which also shows that the equality above
        // is not due to a constant result.
        Assert.NotEqual(before, Backdrop.Signature(RenderingRoot.Registry, m_camera, 541, 960));
    }

    [Fact]
    public void Any_says_whether_some_backdrop_is_drawn()
    {
        Assert.True(Backdrop.Any(RenderingRoot.Registry));
        // Deactivating the object is enough, without touching Visible or Backdrop. The player is
        // still active but does not count, as it is no backdrop.
        m_hedge.SceneObject.SetActive(false);
        Assert.False(Backdrop.Any(RenderingRoot.Registry));
    }

    [Fact]
    public void A_lens_shift_slides_every_depth_alike_and_points_map_back()
    {
        // From the origin both points lie ahead along +z, at depths 2 and 40, far enough apart to
        // expose a shift that depends on depth.
        m_camera.Transform.Position = Vector3.Zero;
        var near = new Vector3(0.4f, -0.3f, 2f);
        var far = new Vector3(-3f, 2f, 40f);
        var nearBefore = m_camera.WorldToViewportPoint(near);
        var farBefore = m_camera.WorldToViewportPoint(far);

        m_camera.LensShift = new Vector2(0.05f, -0.02f);

        foreach (var (point, before) in new[] { (near, nearBefore), (far, farBefore) })
        {
            var after = m_camera.WorldToViewportPoint(point);
            // The shift is added in viewport units, so both points move by the same 0.05 and -0.02
            // and their depth stays. A camera movement would displace the near point more than the
            // far one.
            Assert.Equal(before.X + 0.05f, after.X, 4);
            Assert.Equal(before.Y - 0.02f, after.Y, 4);
            Assert.Equal(before.Z, after.Z, 4);
            // The shift is still set here, so mapping back has to undo it. Three decimals are
            // compared instead of four, since at depth 40 a small viewport error grows into a
            // larger one in the world.
            var back = m_camera.ViewportToWorldPoint(after);
            Assert.Equal(point.X, back.X, 3);
            Assert.Equal(point.Y, back.Y, 3);
            Assert.Equal(point.Z, back.Z, 3);
        }
    }
}
