/*
 * Checks where rectangles end up on screen, from plain anchors and pivots through nesting, canvas
 * scaling and camera viewports to vertical layout groups and reparenting. Tests set layout
 * properties and compare WorldBounds, in screen pixels with y growing upwards, against corners
 * worked out by hand. Plain placement is read straight after the setters, whereas the screen
 * change and layout group tests step the host before reading.
 */
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection("engine")]
public sealed class LayoutTests : UiFixture
{
    /// <summary>
    /// The size is the span between the anchors plus sizeDelta, and the pivot sits at its anchor
    /// point plus anchoredPosition. For "centre" the pivot is at (540 + 10, 960 + 20) = (550, 980),
    /// so a 100 by 50 box spans 500 to 600 and 955 to 1005. For "stretched with insets" the width
    /// is 1080 - 40 = 1040, which leaves 20 at either side.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected min, expected max (screen pixels)
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new(500, 955), new(600, 1005) },
        { "lower-left corner, pivot at its corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30, 40), new(200, 100), new(30, 40), new(230, 140) },
        { "upper-right, pivot at its top right", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 100), new(970, 1810), new(1070, 1910) },
        { "stretched with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, 0), new(-40, -100), new(20, 50), new(1060, 1870) },
        { "top bar stretched across", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 0), new(0, 150), new(0, 1770), new(1080, 1920) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Vector2 min, Vector2 max)
    {
        // The anchor and size given here are placeholders; the setters below overwrite both.
        var rect = Rect(name, Vector2.Zero, Vector2.One);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;

        var bounds = WorldBounds(rect);
        Assert.Equal(min, bounds.Min);
        Assert.Equal(max, bounds.Max);
    }

    [Fact]
    public void A_nested_rectangle_follows_its_parent_and_stretch_insets_read_back()
    {
        var panel = Rect("panel", new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        var child = Rect(panel, "child", Vector2.Zero, Vector2.One);
        child.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        // Right and top insets read back negative because OffsetMax is measured from the
        // upper-right anchor.
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        // The panel spans x 340 to 740 and y 810 to 1110, and the insets are taken from those
        // edges.
        Assert.Equal((new Vector2(350, 830), new Vector2(710, 1070)), WorldBounds(child));

        // Widening the panel moves its sides to 240 and 840. The child keeps its insets and needs
        // no update of its own.
        panel.SizeDelta = new Vector2(600, 300);
        Assert.Equal((new Vector2(250, 830), new Vector2(810, 1070)), WorldBounds(child));
    }

    /// <summary>
    /// Match 0 scales by the width ratio and 1 by the height ratio to the 1080 by 1920 reference;
    /// values between blend them geometrically. For 2160 by 1920 the ratios are 2 and 1, so a match
    /// of 0.5 gives the square root of 2. The canvas size is the screen divided by the scale, as in
    /// 2400 / 1.25 = 1920.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 2400, 0f, 1f, 1080f, 2400f)]
    [InlineData(1080, 2400, 1f, 1.25f, 864f, 1920f)]
    [InlineData(2160, 1920, 0.5f, 1.41421354f, 1527.35059f, 1357.64502f)]
    public void The_scaler_fits_the_reference_resolution_to_the_screen(int width, int height, float match, float scale, float canvasWidth, float canvasHeight)
    {
        Host.World.SetScreen(width, height);
        Scaler.MatchWidthOrHeight = match;
        Host.Step();

        Assert.Equal(scale, Canvas.ScaleFactor, 4);
        var size = Canvas.RectTransform.Rect.Size;
        Assert.Equal(canvasWidth, size.X, 1);
        Assert.Equal(canvasHeight, size.Y, 1);
        // Whatever the scale, the canvas must still cover exactly the screen in pixels.
        var bounds = WorldBounds(Canvas.RectTransform);
        Assert.Equal(Vector2.Zero, bounds.Min);
        Assert.Equal(new Vector2(width, height), bounds.Max);
    }

    [Fact]
    public void Layout_is_recomputed_when_the_screen_changes_and_only_then()
    {
        var bar = Rect("bar", Vector2.Zero, Vector2.One);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 100);
        // Stepping first lets pending layout settle, so the version read next is a stable
        // baseline.
        Host.StepFrames(3);
        int version = bar.LayoutVersion;
        Host.StepFrames(3);
        Assert.Equal(version, bar.LayoutVersion);

        Host.World.SetScreen(1080, 2400);
        Host.Step();
        Assert.NotEqual(version, bar.LayoutVersion);
        // The bar hangs from the top edge, so it follows the screen's new height and spans 2400 -
        // 100 to 2400.
        Assert.Equal((new Vector2(0, 2300), new Vector2(1080, 2400)), WorldBounds(bar));
    }

    [Fact]
    public void A_canvas_can_cover_the_main_cameras_viewport()
    {
        var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // The camera rectangle is in fractions of the screen: 0.1 of 1920 puts the bottom at 192,
        // and 0.8 gives a height of 1536, so the top is at 1728.
        camera.Rect = new Rect(0f, 0.1f, 1f, 0.8f);
        Canvas.MatchCameraViewport = true;
        Scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var fill = Rect("fill", Vector2.Zero, Vector2.One);
        fill.Stretch();

        Assert.Equal(new Rect(0, 192, 1080, 1536), Canvas.PixelRect);
        Assert.Equal((new Vector2(0, 192), new Vector2(1080, 1728)), WorldBounds(fill));
    }

    [Fact]
    public void A_vertical_layout_stacks_active_children_with_padding_spacing_and_alignment()
    {
        var column = Rect("column", new Vector2(0.5f, 0.5f), new Vector2(400, 1000));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding(Left: 10, Right: 10, Top: 20, Bottom: 20);
        group.Spacing = 5;
        group.ChildAlignment = UIAnchor.UpperCenter;
        var a = Rect(column, "a", Vector2.Zero, new Vector2(100, 50));
        var hidden = Rect(column, "hidden", Vector2.Zero, new Vector2(100, 70));
        var b = Rect(column, "b", Vector2.Zero, new Vector2(200, 80));
        hidden.SceneObject.SetActive(false);
        Host.Step();

        // The column spans x 340..740, y 460..1460 on screen.
        Assert.Equal((new Vector2(490, 1390), new Vector2(590, 1440)), WorldBounds(a));
        // The inactive child takes neither height nor spacing: b starts at 1390 - 5 = 1385.
        Assert.Equal((new Vector2(440, 1305), new Vector2(640, 1385)), WorldBounds(b));

        // Children now take the column's inner width, 400 - 10 - 10 = 380, whatever their own.
        group.ControlChildWidth = true;
        group.ChildAlignment = UIAnchor.LowerLeft;
        hidden.SceneObject.SetActive(true);
        Host.Step();
        // With lower alignment the stack rests on the bottom padding at 460 + 20 = 480. The order
        // is kept, so b, the last child, is lowest and the reactivated one sits 5 above it.
        Assert.Equal((new Vector2(350, 480), new Vector2(730, 560)), WorldBounds(b));
        Assert.Equal((new Vector2(350, 565), new Vector2(730, 635)), WorldBounds(hidden));
        Assert.Equal(20 + 50 + 5 + 70 + 5 + 80 + 20, group.PreferredHeight);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_or_the_local_layout_as_asked()
    {
        // The offset of 100 centres the panel at (640, 960), with its lower-left corner at (440,
        // 760).
        var panel = Rect("panel", new Vector2(0.5f, 0.5f), new Vector2(400, 400), new Vector2(100, 0));
        var moved = Rect("moved", Vector2.Zero, new Vector2(50, 50), new Vector2(200, 300));
        // The bounds stay as they were under the canvas: a 50 by 50 box around (200, 300).
        moved.SetParent(panel, worldPositionStays: true);
        Assert.Equal((new Vector2(175, 275), new Vector2(225, 325)), WorldBounds(moved));

        var kept = Rect("kept", Vector2.Zero, new Vector2(50, 50), new Vector2(200, 300));
        kept.SetParent(panel, worldPositionStays: false);
        Assert.Equal(new Vector2(200, 300), kept.AnchoredPosition);
        // The anchored position now counts from the panel's corner, so the centre moves to (440 +
        // 200, 760 + 300) = (640, 1060).
        Assert.Equal((new Vector2(615, 1035), new Vector2(665, 1085)), WorldBounds(kept));
    }
}
