/*
 * Checks the signature that tells whether a stored picture of the backdrop still matches the
 * scene. Each test starts from one backdrop mesh, one ordinary mesh, a camera and a light, takes
 * the signature, changes something and takes it again. What shows in the picture must alter the
 * value, while ordinary meshes and the camera's lens shift must not. The last test covers the
 * shift itself: it moves the projected image by the same amount at every depth and is undone when
 * mapping back.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public sealed class BackdropTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly MeshRenderer _hedge;
    private readonly MeshRenderer _player;
    private readonly Light _sun;

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the first scene
    /// object is made.
    /// </summary>
    public BackdropTests()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 3f, -8f);
        _camera = cameraObject.AddComponent<Camera>();
        _hedge = Renderer("Hedge", backdrop: true);
        _player = Renderer("Player", backdrop: false);
        _sun = new SceneObject("Sun").AddComponent<Light>();
    }

    public void Dispose() => _host.Dispose();

    private static MeshRenderer Renderer(string name, bool backdrop)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Sphere;
        renderer.Backdrop = backdrop;
        return renderer;
    }

    /// <summary>
    /// The picture's size is part of the signature, so it is held at 540 by 960 here and a
    /// difference can come only from the scene.
    /// </summary>
    private ulong Signature() => Backdrop.Signature(RenderingRoot.Registry, _camera, 540, 960);

    /// <summary>
    /// Each name needs a case of the same spelling in the switch below; without one nothing changes
    /// and the test fails on equal signatures.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "backdrop moved", "backdrop recoloured", "backdrop hidden", "backdrop mesh rebuilt", "camera moved",
        "camera widened", "background", "sun turned", "sun dimmed", "ambient", "new backdrop",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Anything_the_picture_shows_changes_the_signature(string change)
    {
        ulong before = Signature();
        switch (change)
        {
            case "backdrop moved":
                _hedge.Transform.Position += new Vector3(0.01f, 0f, 0f);
                break;
            case "backdrop recoloured":
                _hedge.Material.Color = new Color(0f, 1f, 0f);
                break;
            case "backdrop hidden":
                _hedge.Visible = false;
                break;
            case "backdrop mesh rebuilt":
                var mesh = new Mesh("Bush", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
                _hedge.Mesh = mesh;
                // Swapping the mesh changes the scene by itself, so the starting value is taken
                // again afterwards. What remains under test is new data in the same Mesh object:
                // its third corner goes from (0, 1, 0) to (1, 1, 1).
                before = Signature();
                mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.One], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
                break;
            case "camera moved":
                _camera.Transform.Position += new Vector3(0f, 0.01f, 0f);
                break;
            case "camera widened":
                _camera.FieldOfView += 1f;
                break;
            case "background":
                _camera.BackgroundTopColor = new Color(1f, 1f, 1f);
                break;
            case "sun turned":
                _sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
                break;
            case "sun dimmed":
                _sun.Intensity *= 0.5f;
                break;
            case "ambient":
                RenderingRoot.Registry.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
                break;
            case "new backdrop":
                Renderer("Tree", backdrop: true);
                break;
        }

        Assert.NotEqual(before, Signature());
    }

    [Fact]
    public void What_moves_over_the_picture_and_the_lens_shift_leave_it_as_it_is()
    {
        ulong before = Signature();
        _player.Transform.Position += new Vector3(1f, 0f, 0f);
        _player.Material.Color = new Color(1f, 0f, 0f);
        // The shift slides the finished picture rather than altering it, so it stays out of the
        // signature.
        _camera.LensShift = new Vector2(0.01f, -0.02f);
        Renderer("Coin", backdrop: false);

        Assert.Equal(before, Signature());
        // One pixel more in width is enough for a different value, as a picture of another size
        // cannot be reused.
        Assert.NotEqual(before, Backdrop.Signature(RenderingRoot.Registry, _camera, 541, 960));
    }

    [Fact]
    public void Any_says_whether_some_backdrop_is_drawn()
    {
        Assert.True(Backdrop.Any(RenderingRoot.Registry));
        // The hedge is the only backdrop. The player is still active afterwards, which shows that
        // ordinary meshes do not count.
        _hedge.SceneObject.SetActive(false);
        Assert.False(Backdrop.Any(RenderingRoot.Registry));
    }

    [Fact]
    public void A_lens_shift_slides_every_depth_alike_and_points_map_back()
    {
        // With the camera at the origin, a point's z is its distance ahead: 2 for the near one, 40
        // for the far one.
        _camera.Transform.Position = Vector3.Zero;
        var near = new Vector3(0.4f, -0.3f, 2f);
        var far = new Vector3(-3f, 2f, 40f);
        var nearBefore = _camera.WorldToViewportPoint(near);
        var farBefore = _camera.WorldToViewportPoint(far);

        _camera.LensShift = new Vector2(0.05f, -0.02f);

        foreach (var (point, before) in new[] { (near, nearBefore), (far, farBefore) })
        {
            var after = _camera.WorldToViewportPoint(point);
            // Both points move by the same 0.05 and -0.02 of the viewport. Moving the camera
            // instead would shift the near point much further than the far one.
            Assert.Equal(before.X + 0.05f, after.X, 4);
            Assert.Equal(before.Y - 0.02f, after.Y, 4);
            Assert.Equal(before.Z, after.Z, 4);
            // The way back has to take the shift off again, or the point would land beside where
            // it began, and further off the deeper it lies.
            var back = _camera.ViewportToWorldPoint(after);
            Assert.Equal(point.X, back.X, 3);
            Assert.Equal(point.Y, back.Y, 3);
            Assert.Equal(point.Z, back.Z, 3);
        }
    }
}
