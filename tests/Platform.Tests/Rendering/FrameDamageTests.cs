/*
 * Checks which parts of the screen a frame reports as needing to be redrawn. The constructor
 * builds a headless host around a recording backend and a scene with a camera, a light, a cube and
 * a pixel-sized canvas. A test steps the host, changes the scene, steps again, and then reads the
 * boxes in Frame.Damage, the WholeDamage flag and what the recorder counted. The first step draws
 * the whole screen, so a test about a later change has to step once before making it.
 */
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.Rendering;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which they need here because they share
/// the static RenderingRoot.Registry.
/// </summary>
[Collection("engine")]
public sealed class FrameDamageTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly FrameRecorder _recorder = new();
    private readonly HeadlessHost _host;
    private readonly Camera _camera;
    private readonly Light _light;
    private readonly MeshRenderer _cube;
    private readonly Canvas _canvas;

    public FrameDamageTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { Backend = _recorder, ScreenWidth = Width, ScreenHeight = Height });
        // At the origin looking along +z: a unit cube ten ahead stands a little left of the middle.
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _light = new SceneObject("Sun").AddComponent<Light>();
        _cube = new SceneObject("Cube").AddComponent<MeshRenderer>();
        _cube.Mesh = Primitives.Cube;
        _cube.Transform.Position = new Vector3(-1f, 0f, 10f);
        _canvas = SceneObject.CreateUI("Canvas").AddComponent<Canvas>();
        // At constant pixel size one canvas unit is one screen pixel, so the sizes given to Square
        // can be compared directly with damage boxes.
        _canvas.SceneObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
    }

    public void Dispose() => _host.Dispose();

    private FrameDrawList Frame => _host.Frame;

    /// <summary>A 40-pixel square image with its lower-left corner at a screen point.</summary>
    private UIImage Square(float x, float y)
    {
        var obj = SceneObject.CreateUI("Square");
        obj.Transform.SetParent(_canvas.Transform, worldPositionStays: false);
        // The position given is that of the centre, hence the added half size: x = 300 puts the
        // centre at 320 and the image over 300..340.
        obj.RectTransform.Place(Vector2.Zero, new Vector2(40f, 40f), new Vector2(x + 20f, y + 20f));
        return obj.AddComponent<UIImage>();
    }

    /// <summary>
    /// True when a single box contains the whole of inner, shared edges included. A rectangle
    /// covered only by two boxes together gives false, and so does an empty list.
    /// </summary>
    private static bool Holds(IReadOnlyList<Rect> boxes, Rect inner)
    {
        foreach (var box in boxes)
        {
            if (inner.XMin >= box.XMin && inner.YMin >= box.YMin && inner.XMax <= box.XMax && inner.YMax <= box.YMax)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Adds up the boxes one by one, so an overlap counts twice; as an upper bound that makes the
    /// check stricter.
    /// </summary>
    private static float Area(IReadOnlyList<Rect> boxes)
    {
        float area = 0f;
        foreach (var box in boxes)
        {
            area += box.Width * box.Height;
        }

        return area;
    }

    [Fact]
    public void A_still_screen_is_drawn_once_and_then_not_again_though_a_picture_asked_for_still_is()
    {
        Square(20f, 20f);
        _host.Step();
        Assert.True(Frame.WholeDamage);
        Assert.Equal([new Rect(0f, 0f, Width, Height)], Frame.Damage);

        // Thirty steps without a change leave the count of executed frames at 1, so a frame with
        // nothing to draw does not reach the backend.
        _host.StepFrames(30);
        Assert.Empty(Frame.Damage);
        Assert.Equal(1, _recorder.FramesExecuted);

        // A camera picture is drawn off screen: the frame goes to the backend, the screen stays as it is.
        RenderingRoot.Registry.RequestSnapshot(new CameraSnapshot(_camera, new Texture2D("picture", 8, 8)));
        _host.Step();
        Assert.Equal(2, _recorder.FramesExecuted);
        Assert.Empty(Frame.Damage);

        // Once what was shown is lost, the next frame is whole again.
        Frame.ForgetPresented();
        _host.Step();
        Assert.True(Frame.WholeDamage);
    }

    [Fact]
    public void A_moving_mesh_changes_where_it_was_and_where_it_is_and_nothing_else()
    {
        var square = Square(450f, 850f);
        _host.Step();
        // Read before the cube moves, because after the next step the recorder is asked for the
        // new place.
        var before = _recorder.ScreenBoxOf(_cube)!.Value;

        _cube.Transform.Position += new Vector3(-0.5f, 0f, 0f);
        _host.Step();
        var after = _recorder.ScreenBoxOf(_cube)!.Value;

        Assert.False(Frame.WholeDamage);
        Assert.True(Holds(Frame.Damage, before), "where the cube was");
        Assert.True(Holds(Frame.Damage, after), "where the cube is");
        // At least one cube's worth of pixels must be redrawn, and at most a tenth of the screen:
        // 0.1 * 540 * 960 = 51840 pixels.
        Assert.InRange(Area(Frame.Damage), before.Width * before.Height, 0.1f * Width * Height);
        // The square is the one graphic on the canvas, so item 0 is its box; it did not change and
        // no damage may touch it.
        var item = RenderingRoot.Registry.Ui.Items[0].Bounds;
        Assert.DoesNotContain(Frame.Damage, box => box.Overlaps(item));
        Assert.NotNull(square);
    }

    [Fact]
    public void A_graphic_that_changes_colour_changes_its_own_box_only_when_a_pixel_can_tell()
    {
        Square(20f, 20f);
        var changing = Square(300f, 500f);
        _host.Step();

        changing.Color = new Color(1f, 0f, 0f);
        _host.Step();

        Assert.Equal([new Rect(300f, 500f, 40f, 40f)], Frame.Damage);

        // Less than half a step of eight bits changes no pixel; told from what is shown, such steps add up.
        changing.Color = new Color(1f, 0f, 0f, 1f - 1f / 1024f);
        _host.Step();
        Assert.Empty(Frame.Damage);
        // One 1024th of alpha is about 0.25 of an eight-bit step, so the change before this left
        // the screen alone. This value is 0.75 of a step from the alpha on screen but just under
        // 0.5 from the last one set, so the box is reported only if the comparison is with what
        // was last drawn.
        changing.Color = new Color(1f, 0f, 0f, 1f - 3f / 1024f);
        _host.Step();
        Assert.Equal([new Rect(300f, 500f, 40f, 40f)], Frame.Damage);
    }

    public static TheoryData<string> WholeViewChanges => new() { "background", "light", "camera", "screen" };

    [Theory]
    [MemberData(nameof(WholeViewChanges))]
    public void What_every_pixel_of_a_view_depends_on_changes_the_view_whole(string change)
    {
        // Gets the first frame, which is whole anyway, out of the way; otherwise the assertion at
        // the end would hold without any change.
        _host.Step();
        switch (change)
        {
            case "background":
                _camera.BackgroundColor = new Color(0.2f, 0.2f, 0.2f);
                break;
            case "light":
                _light.Intensity = 0.5f;
                break;
            case "camera":
                _camera.Transform.Position += new Vector3(0f, 0.1f, 0f);
                break;
            default:
                _host.World.SetScreen(Width, Height - 100);
                break;
        }

        _host.Step();
        Assert.True(Frame.WholeDamage, change);
    }

    /// <summary>
    /// A resize costs exactly two whole frames, whether or not the presented picture is also
    /// forgotten at the same moment. The third frame must be empty, and a later colour change must
    /// give partial damage again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_window_size_is_drawn_whole_twice_then_only_what_changes(bool exposed)
    {
        var square = Square(20f, 20f);
        _host.StepFrames(3);
        _host.World.SetScreen(Width + 200, Height);
        if (exposed)
        {
            // X11 tells of the window's uncovered area with the new size.
            Frame.ForgetPresented();
        }

        _host.Step();
        Assert.True(Frame.WholeDamage);
        // The first frame at the new size may have gone into the old size's buffers.
        _host.Step();
        Assert.True(Frame.WholeDamage);
        _host.Step();
        Assert.Empty(Frame.Damage);
        square.Color = Color.Red;
        _host.Step();
        Assert.False(Frame.WholeDamage);
        Assert.NotEmpty(Frame.Damage);
    }

    [Fact]
    public void Scattered_changes_come_as_a_few_boxes_apart_and_most_of_the_screen_as_all_of_it()
    {
        var squares = new List<UIImage>();
        for (int i = 0; i < 12; i++)
        {
            // Four columns 130 apart and, by integer division, three rows 100 apart: i = 7 is
            // column 3, row 1, at x = 410, y = 750.
            squares.Add(Square(20f + i % 4 * 130f, 650f + i / 4 * 100f));
        }

        _host.Step();
        foreach (var square in squares)
        {
            square.Color = new Color(0f, 0f, 1f);
        }

        _host.Step();
        var boxes = Frame.Damage;
        // Twelve separate changes have to be merged into six boxes at most, and the loops below
        // check that no pair of them overlaps.
        Assert.InRange(boxes.Count, 1, 6);
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                Assert.False(boxes[i].Overlaps(boxes[j]), $"{boxes[i]} and {boxes[j]} overlap");
            }
        }

        foreach (var square in squares)
        {
            Assert.True(Holds(boxes, RectOnScreen(square)), $"the square at {RectOnScreen(square)}");
        }

        // Two thirds of the screen changed is redrawn as one box, the whole screen.
        var big = Square(0f, 0f);
        // Replaces the 40-pixel placement before any step sees it: 540 by 672 pixels centred at
        // (270, 336), which covers y from 0 to 672 of 960.
        big.SceneObject.RectTransform.Place(Vector2.Zero, new Vector2(Width, Height * 0.7f), new Vector2(Width / 2f, Height * 0.35f));
        _host.Step();
        Assert.True(Frame.WholeDamage);

        static Rect RectOnScreen(UIImage image)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            image.SceneObject.RectTransform.GetWorldCorners(corners);
            // Corners 0 and 2 are taken as the lower-left and upper-right ends of a diagonal,
            // which describes the box of an image that is not rotated.
            return Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
        }
    }
}
