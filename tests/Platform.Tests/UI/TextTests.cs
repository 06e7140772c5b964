/*
 * Tests text layout, style tags, colours and rebuilding with a made-up rasterizer whose glyph
 * sizes are simple fractions of the font size, so expected positions can be worked out by hand.
 * TextTests installs BlockRasterizer in the static FontRasterizer.Current for each test and
 * restores the previous one in Dispose. Most tests make a label with Text, call Rebuild and read
 * its lines or mesh.
 */
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Glyphs 0.5 em wide (spaces 0.25 em) with a small bitmap each, so drawn glyphs can be counted.</summary>
internal sealed class BlockRasterizer : IFontRasterizer
{
    /// <summary>
    /// Ascent 0.8 and descent 0.2 with no gap make a line exactly as high as the font size.
    /// </summary>
    public FontVerticalMetrics GetVerticalMetrics(Font font, float pixelHeight) => new(pixelHeight * 0.8f, pixelHeight * 0.2f, 0f);

    /// <summary>
    /// A space has an advance but no bitmap, so it adds no quad. Without withBitmap the measures
    /// stay the same and only the pixels are left out.
    /// </summary>
    public GlyphBitmap GetGlyph(Font font, int codepoint, float pixelHeight, bool withBitmap) => codepoint == ' '
        ? new GlyphBitmap(pixelHeight * 0.25f, 0, 0, 0f, 0f, null)
        : new GlyphBitmap(pixelHeight * 0.5f, 2, 2, 0f, pixelHeight * 0.7f, withBitmap ? new byte[4] : null);

    public float GetKerning(Font font, int left, int right, float pixelHeight) => 0f;
}

[Collection("engine")]
public sealed class TextTests : UiFixture
{
    /// <summary>
    /// Field initializers run before the base constructor, so this holds the rasterizer from before
    /// the fixture made its host.
    /// </summary>
    private readonly IFontRasterizer _previous = FontRasterizer.Current;

    public TextTests()
    {
        FontRasterizer.Current = new BlockRasterizer();
        // Keeps canvas units equal to pixels, so the sizes in the tests need no scaling.
        Scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
    }

    public override void Dispose()
    {
        FontRasterizer.Current = _previous;
        base.Dispose();
    }

    /// <summary>
    /// Only sets the label up; the caller must call Rebuild or step the host before reading lines
    /// or mesh.
    /// </summary>
    private UIText Text(string text, Vector2 size, float fontSize = 20f)
    {
        var rect = Rect("text", new Vector2(0.5f, 0.5f), size);
        var label = rect.SceneObject.AddComponent<UIText>();
        label.Font = TestFont;
        label.FontSize = fontSize;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// A quad is two triangles.
    /// </summary>
    private static int Quads(UIText text) => text.Mesh.TriangleCount / 2;

    [Fact]
    public void Long_text_wraps_at_spaces_and_breaks_a_word_too_long_for_a_line()
    {
        // Each letter is 10 wide at size 20, a space 5: "aaaa bbbb cccc" fits two words in a 100-wide line.
        var label = Text("aaaa bbbb cccc", new Vector2(100, 200));
        label.Rebuild();
        Assert.Equal(2, label.LineCount);
        Assert.Equal("aaaa bbbb", label.GetLineText(0));
        Assert.Equal("cccc", label.GetLineText(1));

        // Sixteen letters are 160 wide with no space to wrap at, so the word breaks after the ten
        // that fill 100.
        label.Text = "abcdefghijklmnop";
        label.Rebuild();
        Assert.Equal(["abcdefghij", "klmnop"], [label.GetLineText(0), label.GetLineText(1)]);

        label.Text = "one\ntwo";
        label.Wrap = false;
        label.Rebuild();
        Assert.Equal(2, label.LineCount);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_within_the_limits()
    {
        // Ten letters at size s are 5 s wide; 200 wide fits size 40 on one line, 20 high fits size 20.
        var label = Text("abcdefghij", new Vector2(200, 100));
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 8;
        label.MaxFontSize = 60;
        label.Rebuild();
        Assert.Equal(40f, label.ResolvedFontSize);

        label.RectTransform.SizeDelta = new Vector2(200, 20);
        label.Rebuild();
        Assert.Equal(20f, label.ResolvedFontSize);

        // Even size 8 needs 40 for the ten letters, so nothing fits and the lower limit is used.
        label.RectTransform.SizeDelta = new Vector2(10, 10);
        label.Rebuild();
        Assert.Equal(8f, label.ResolvedFontSize);
    }

    /// <summary>
    /// Bold glyphs are drawn twice, so "12,345" with two bold digits gives 2 * 2 + 4 = 8 quads. A
    /// tag that is not understood stays as text, one quad per character except spaces, while
    /// closing tags vanish even with nothing to close.
    /// </summary>
    [Theory]
    [InlineData("<b>12</b>,345", "12,345", 2 * 2 + 4)]
    [InlineData("<i>ab</i><color=#FC583F>cd</color><color=#3FC46B80>e</color>", "abcde", 5)]
    [InlineData("<color=red>x</color>", "<color=red>x", 12)]
    [InlineData("a < b <unknown>", "a < b <unknown>", 12)]
    [InlineData("</b></i></color>z", "z", 1)]
    public void Style_tags_are_read_and_never_drawn(string text, string shown, int quads)
    {
        var label = Text(text, new Vector2(1000, 100));
        label.Rebuild();
        Assert.Equal(shown, label.GetParsedText());
        Assert.Equal(quads, Quads(label));
    }

    [Fact]
    public void Colour_tags_set_glyph_colours_and_outline_and_shadow_draw_behind()
    {
        var label = Text("a<color=#FF000080>b</color>", new Vector2(1000, 100));
        label.Rebuild();
        // Each glyph has four vertices, so index 0 belongs to "a" and index 4 to "b". Only "a"
        // follows the label's colour; the tag gives "b" its own, with alpha 0x80 = 128.
        var vertices = label.Mesh.Vertices;
        Assert.True(vertices[0].Tinted);
        Assert.False(vertices[4].Tinted);
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), vertices[4].Color);

        label.OutlineColor = Color.Black;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        label.Rebuild();
        // Each of the two glyphs has one shadow, eight outline copies and its face, 20 quads in
        // all. Vertex 0 has the shadow's colour because what is drawn first lies behind.
        Assert.Equal(2 * (1 + 8 + 1), Quads(label));
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), label.Mesh.Vertices[0].Color);
    }

    /// <summary>
    /// The rectangle spans -100 to 100 and -40 to 40. For LowerRight the 20 x 20 block starts at
    /// 100 - 20 = 80 with its top at -40 + 20 = -20.
    /// </summary>
    [Theory]
    [InlineData(UIAnchor.UpperLeft, -100f, 40f)]
    [InlineData(UIAnchor.MiddleCenter, -10f, 10f)]
    [InlineData(UIAnchor.LowerRight, 80f, -20f)]
    public void Alignment_places_the_block_in_its_rectangle(UIAnchor alignment, float left, float top)
    {
        // Two letters at size 20: 20 wide, one line 20 high, in a 200 x 80 rectangle centred on its pivot.
        var label = Text("ab", new Vector2(200, 80));
        label.Alignment = alignment;
        label.Rebuild();
        // Vertex 1 is the top left corner of the first glyph.
        var first = label.Mesh.Vertices[1].Position;
        Assert.Equal(left, first.X, 3);
        // Glyph tops sit 0.7 em over the baseline, which is 0.8 em under the line's top.
        Assert.Equal(top - 2f, first.Y, 3);
    }

    [Fact]
    public void The_caption_is_rebuilt_only_when_its_text_or_layout_changes()
    {
        var label = Text("123", new Vector2(200, 80));
        // Stepping lets the frame loop build the label, so the next Rebuild has nothing to do and
        // returns false. Setting an equal text or another colour must not make it return true.
        Host.StepFrames(3);
        Assert.False(label.Rebuild());
        label.Text = "123";
        Assert.False(label.Rebuild());
        label.Color = Color.Red;
        Assert.False(label.Rebuild());
        label.Text = "124";
        Assert.True(label.Rebuild());
        label.RectTransform.SizeDelta = new Vector2(300, 80);
        Assert.True(label.Rebuild());
    }

    [Fact]
    public void A_layout_that_controls_heights_sizes_captions_by_their_wrapped_text()
    {
        var column = Rect("column", new Vector2(0.5f, 0.5f), new Vector2(100, 1000));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        // The 10 x 10 size is overridden: the group gives the label the column's width of 100 and
        // a height of 20 per wrapped line.
        var label = Rect(column, "label", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<UIText>();
        label.Font = TestFont;
        label.FontSize = 20;
        label.Text = "aaaa bbbb";
        Host.Step();
        Assert.Equal(new Vector2(100, 20), label.RectTransform.Rect.Size);

        label.Text = "aaaa bbbb cccc";
        Host.Step();
        Assert.Equal(new Vector2(100, 40), label.RectTransform.Rect.Size);
        Assert.Equal(2, label.LineCount);
    }
}
