/*
 * Checks the geometry that UI images generate: filled and sliced meshes, their texture
 * coordinates, and the vertices that reach the draw list. The mesh tests call Rebuild after
 * setting properties and read Mesh in local coordinates around the image's centre. The draw list
 * test instead steps the host and reads screen positions and final colours.
 */
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection("engine")]
public sealed class ImageTests : UiFixture
{
    /// <summary>
    /// Builds a 200 by 100 image, so local x runs from -100 to 100, y from -50 to 50, and a full
    /// fill has an area of 20000. Rebuild comes last, after the fill settings, so the returned mesh
    /// reflects them without a frame being stepped.
    /// </summary>
    private UIImage Filled(FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        var image = Image("fill", new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        image.Rebuild();
        return image;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 5000f)]
    [InlineData(1f, 20000f)]
    public void A_horizontal_fill_covers_its_share_from_the_origin_edge(float amount, float area)
    {
        var fromLeft = Filled(FillMethod.Horizontal, amount);
        Assert.Equal(area, fromLeft.Mesh.Area(), 2);
        if (amount > 0f)
        {
            // The probes sit one unit inside the edges. At 0.25 the fill spans x -100 to -50, so
            // the left probe is covered and the right one only when the fill is complete.
            Assert.True(fromLeft.Mesh.Covers(new Vector2(-99, 0)));
            Assert.Equal(amount == 1f, fromLeft.Mesh.Covers(new Vector2(99, 0)));
            // The sprite is cut, not squeezed: the right edge of the fill samples u = amount.
            Assert.Equal(amount, fromLeft.Mesh.Vertices[2].Uv.X, 4);
        }

        // Origin 1 starts at the right edge, so a quarter fill spans x 50 to 100 and leaves the
        // area unchanged.
        var fromRight = Filled(FillMethod.Horizontal, amount, origin: 1);
        Assert.Equal(area, fromRight.Mesh.Area(), 2);
        Assert.Equal(amount > 0f, fromRight.Mesh.Covers(new Vector2(99, 0)));
    }

    [Theory]
    [InlineData(0f, 0f, false, false)]
    [InlineData(0.25f, 5000f, true, false)]
    [InlineData(1f, 20000f, true, true)]
    public void A_radial_fill_sweeps_clockwise_from_the_bottom(float amount, float area, bool lowerLeft, bool lowerRight)
    {
        // Clockwise from the bottom, the sweep moves into the lower left first and ends in the
        // lower right. A quarter is therefore exactly the lower-left quadrant, 100 by 50, with an
        // area of 5000.
        var image = Filled(FillMethod.Radial360, amount);
        Assert.Equal(area, image.Mesh.Area(), 1);
        Assert.Equal(lowerLeft, image.Mesh.Covers(new Vector2(-90, -40)));
        Assert.Equal(lowerRight, image.Mesh.Covers(new Vector2(90, -40)));
        Assert.Equal(amount == 1f, image.Mesh.Covers(new Vector2(90, 40)));

        var counter = Filled(FillMethod.Radial360, 0.25f, origin: 2, clockwise: false);
        // From the top, anticlockwise on screen, the first quarter is the upper-left.
        Assert.True(counter.Mesh.Covers(new Vector2(-90, 40)));
        Assert.False(counter.Mesh.Covers(new Vector2(90, 40)));
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var texture = new Texture2D("panel", 64, 64);
        var image = Image("panel", new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        // The first two border values are left 16 and bottom 24, as the inner corner checked below
        // shows.
        image.Sprite = Sprite.Whole("panel", texture, new Vector4(16, 24, 16, 8));
        image.Type = ImageType.Sliced;
        image.Rebuild();

        // Three columns by three rows make nine cells of two triangles.
        Assert.Equal(9 * 2, image.Mesh.TriangleCount);
        var lowerLeft = image.Mesh.Vertices[0];
        var lowerLeftInner = image.Mesh.Vertices[2];
        Assert.Equal(new Vector2(-150, -50), lowerLeft.Position);
        // The inner corner is the outer one moved in by the borders: -150 + 16 = -134 and -50 + 24
        // = -26.
        Assert.Equal(new Vector2(-134, -26), lowerLeftInner.Position);
        // V runs downwards from the top of the texture, so the bottom border of 24 ends at 64 - 24
        // = 40.
        Assert.Equal(new Vector2(16f / 64f, 40f / 64f), lowerLeftInner.Uv);

        // A sliced fill keeps the left border and cuts the middle at the fill line.
        image.Type = ImageType.Filled;
        image.FillSliced = true;
        image.FillAmount = 0.5f;
        image.Rebuild();
        // The cut at half width drops the right column, leaving two columns by three rows.
        Assert.Equal(6 * 2, image.Mesh.TriangleCount);
        Assert.Equal(new Vector2(-134, -26), image.Mesh.Vertices[2].Position);
        Assert.Equal(0f, image.Mesh.Vertices[^1].Position.X, 4);
        Assert.Equal(0.5f, image.Mesh.Vertices[^1].Uv.X, 4);
        // Half of 300 by 100, so the fill amount measures the whole width, borders included.
        Assert.Equal(15000f, image.Mesh.Area(), 1);
        image.Type = ImageType.Sliced;

        // Borders wider than the rectangle shrink together.
        image.RectTransform.SizeDelta = new Vector2(16, 100);
        image.Rebuild();
        // The side borders need 32 units but only 16 exist, so both are halved to 8. The left one
        // then ends at -8 + 8 = 0.
        Assert.Equal(16f * 16f / 32f - 8f, image.Mesh.Vertices[2].Position.X, 4);
    }

    [Fact]
    public void Images_fill_the_draw_list_in_sibling_order_with_group_opacity()
    {
        var back = Image("back", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var front = Image("front", new Vector2(0.5f, 0.5f), new Vector2(50, 50));
        back.Color = Color.Red;
        front.Color = Color.Blue;
        var group = Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        Host.Step();

        var vertices = DrawList.Vertices;
        // Each image adds four vertices, so front, the later sibling, starts at index 4.
        Assert.Equal(8, vertices.Count);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), vertices[0].Color);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), vertices[4].Color);
        // The lower-left corner on screen: 540 - 50 = 490 and 960 - 50 = 910.
        Assert.Equal(new Vector2(490, 910), vertices[0].Position);

        // A fully transparent group adds no vertices at all, rather than invisible ones.
        group.Alpha = 0f;
        Host.Step();
        Assert.Empty(DrawList.Vertices);
    }
}
