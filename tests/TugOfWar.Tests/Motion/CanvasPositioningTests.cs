/*
 * Checks the extension methods that turn viewport, screen and world positions into canvas
 * positions, and the one that picks a random visible world point. The constructor sets up one
 * scaled canvas on a headless screen of 800 by 1000. Tests add the cameras they need themselves,
 * since the last one depends on there being none.
 */
using Platform.Rendering;
using Platform.UI;

namespace TugOfWar.Tests.Motion;

public sealed class CanvasPositioningTests : IDisposable
{
    // A screen of other proportions than the canvas's reference, so canvas units are not pixels.
    private readonly HeadlessHost m_host = new(new HeadlessHostOptions { ScreenWidth = 800, ScreenHeight = 1000 });
    private readonly Canvas m_canvas;

    public CanvasPositioningTests()
    {
        var obj = SceneObject.CreateUI("Canvas");
        m_canvas = obj.AddComponent<Canvas>();
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // The step and the forced update apply the scaler, so Size is already in canvas units when
        // a test reads it.
        m_host.Step();
        Canvas.ForceUpdateCanvases();
    }

    public void Dispose() => m_host.Dispose();

    private Vector2 Size => m_canvas.RectTransform.Rect.Size;

    /// <summary>
    /// The camera sees 5 units up and down from its centre; at 800 by 1000 the aspect is 0.8, which
    /// gives 4 units to each side.
    /// </summary>
    private static Camera MakeCamera(string tag)
    {
        var obj = new SceneObject("Camera") { Tag = tag };
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    /// <summary>
    /// Each row holds a viewport point and its expected offset as a fraction of the canvas size:
    /// 0.75 and 0.25 less 0.5 give 0.25 and -0.25. The last row lies off the screen and shows that
    /// positions are not clamped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 0f, -0.5f, -0.5f)]
    [InlineData(1f, 1f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0.25f, 0.25f, -0.25f)]
    [InlineData(1.5f, -1f, 1f, -1.5f)]
    public void Viewport_and_screen_positions_are_measured_from_the_canvas_centre_in_canvas_units(float vx, float vy, float fx, float fy)
    {
        var expected = new Vector3(fx * Size.X, fy * Size.Y, 0f);
        // If canvas units matched pixels, a conversion that forgot the scale would pass unnoticed.
        Assert.NotEqual(new Vector2(800f, 1000f), Size);
        // The depth of 7 going in must come out as 0.
        MotionFixture.Near(expected, m_canvas.ViewportToCanvasPosition(new Vector3(vx, vy, 7f)), 1e-3f);
        MotionFixture.Near(expected, m_canvas.ScreenToCanvasPosition(new Vector3(vx * 800f, vy * 1000f, 7f)), 1e-3f);
    }

    [Fact]
    public void World_positions_go_through_the_given_camera_or_else_the_main_one()
    {
        var main = MakeCamera(Camera.MainCameraTag);
        var other = MakeCamera("Untagged");
        // Moved to x = 4, this camera sees the point at x = 2 left of its centre, while the main
        // camera at x = 0 sees it to the right, so the signs tell which one was used.
        other.Transform.Position = new Vector3(4f, 0f, -10f);
        var point = new Vector3(2f, 2.5f, 0f);

        var viaMain = m_canvas.WorldToCanvasPosition(point);
        var viaOther = m_canvas.WorldToCanvasPosition(point, other);

        var v = main.WorldToViewportPoint(point);
        MotionFixture.Near(new Vector3((v.X - 0.5f) * Size.X, (v.Y - 0.5f) * Size.Y, 0f), viaMain, 1e-3f);
        // A height of 2.5 in a view 10 units high lies a quarter above the middle: 0.5 + 2.5 / 10
        // = 0.75.
        Assert.Equal(0.75f, v.Y, 1e-4f);
        Assert.True(viaOther.X < 0f && viaMain.X > 0f, $"{viaOther} through the other camera, {viaMain} through the main one");
        MotionFixture.Near(Vector3.Zero, m_canvas.WorldToCanvasPosition(main.Transform.Position + new Vector3(0f, 0f, 5f)), 1e-3f);
    }

    [Fact]
    public void Random_visible_points_lie_in_the_main_camera_view_at_the_given_depth()
    {
        var camera = MakeCamera(Camera.MainCameraTag);
        float halfWidth = 5f * camera.Aspect;
        float minX = float.MaxValue;
        float maxX = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            var p = CanvasPositioningExtensions.GetRandomVisableWorldPoint(3.5f);
            // The depth given comes back as the world Z itself, not as a distance from the camera,
            // which stands at z = -10.
            Assert.Equal(3.5f, p.Z);
            Assert.InRange(p.X, -halfWidth - 1e-4f, halfWidth + 1e-4f);
            Assert.InRange(p.Y, -5f - 1e-4f, 5f + 1e-4f);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }

        // The range checks alone would accept one fixed point, so the points must also cover more
        // than half of the view's width.
        Assert.True(maxX - minX > halfWidth, "the points do not spread over the view");
    }

    [Fact]
    public void Without_any_camera_the_error_says_a_main_camera_is_missing()
    {
        var error = Assert.Throws<InvalidOperationException>(() => m_canvas.WorldToCanvasPosition(Vector3.Zero));
        Assert.Contains("MainCamera", error.Message);
        Assert.Contains("MainCamera", Assert.Throws<InvalidOperationException>(() => CanvasPositioningExtensions.GetRandomVisableWorldPoint(0f)).Message);
    }
}
