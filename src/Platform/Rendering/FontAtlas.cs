using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Rendering;

/// <summary>A glyph ready to draw: its place in the atlas texture, its quad relative to the pen, its advance.</summary>
public readonly record struct AtlasGlyph(Vector2 UvMin, Vector2 UvMax, float OffsetX, float OffsetY, float Width, float Height, float Advance);

/// <summary>
/// Glyphs of one font baked on demand into one texture, per whole pixel size. Sizes are rounded so the same
/// text at slightly different sizes shares glyphs. When the texture is full it is cleared and refilled.
/// </summary>
public sealed class FontAtlas
{
    private const int Size = 1024;
    private const int Padding = 1;

    private static readonly ConditionalWeakTable<Font, FontAtlas> Atlases = new();

    private readonly Font _font;
    private readonly Dictionary<(int Codepoint, int PixelSize), AtlasGlyph> _glyphs = [];
    private int _cursorX = Padding;
    private int _cursorY = Padding;
    private int _rowHeight;

    private FontAtlas(Font font)
    {
        _font = font;
        // Glyph coverage is all it holds: a byte a pixel, drawn white.
        Texture = new Texture2D($"Atlas {font.Name}", Size, Size, format: TextureFormat.Alpha8);
    }

    public Texture2D Texture { get; }

    public static FontAtlas For(Font font)
    {
        return Atlases.GetValue(font, static f => new FontAtlas(f));
    }

    public static int PixelSizeOf(float fontSize) => Math.Clamp((int)MathF.Round(fontSize), 1, 512);

    public FontVerticalMetrics VerticalMetrics(float fontSize) => FontRasterizer.Current.GetVerticalMetrics(_font, PixelSizeOf(fontSize));

    public float Kerning(int left, int right, float fontSize) => FontRasterizer.Current.GetKerning(_font, left, right, PixelSizeOf(fontSize));

    /// <summary>The glyph at this size, baking it the first time.</summary>
    public AtlasGlyph Get(int codepoint, float fontSize)
    {
        int pixelSize = PixelSizeOf(fontSize);
        if (_glyphs.TryGetValue((codepoint, pixelSize), out var glyph))
        {
            return glyph;
        }

        var bitmap = FontRasterizer.Current.GetGlyph(_font, codepoint, pixelSize, withBitmap: true);
        glyph = Bake(bitmap);
        _glyphs[(codepoint, pixelSize)] = glyph;
        return glyph;
    }

    private AtlasGlyph Bake(GlyphBitmap bitmap)
    {
        if (bitmap.Alpha is null || bitmap.Width == 0 || bitmap.Height == 0)
        {
            return new AtlasGlyph(Vector2.Zero, Vector2.Zero, 0f, 0f, 0f, 0f, bitmap.Advance);
        }

        if (bitmap.Width + 2 * Padding > Size || bitmap.Height + 2 * Padding > Size)
        {
            return new AtlasGlyph(Vector2.Zero, Vector2.Zero, 0f, 0f, 0f, 0f, bitmap.Advance);
        }

        if (_cursorX + bitmap.Width + Padding > Size)
        {
            _cursorX = Padding;
            _cursorY += _rowHeight + Padding;
            _rowHeight = 0;
        }

        if (_cursorY + bitmap.Height + Padding > Size)
        {
            // Full: start again; glyphs already handed out for this frame may flicker once.
            _glyphs.Clear();
            Array.Clear(Texture.Pixels);

            _cursorX = Padding;
            _cursorY = Padding;
            _rowHeight = 0;
        }

        int x0 = _cursorX;
        int y0 = _cursorY;
        var pixels = Texture.Pixels;
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                pixels[(y0 + y) * Size + x0 + x] = bitmap.Alpha[y * bitmap.Width + x];
            }
        }

        _cursorX += bitmap.Width + Padding;
        _rowHeight = Math.Max(_rowHeight, bitmap.Height);
        Texture.MarkChanged();
        return new AtlasGlyph(
            new Vector2((float)x0 / Size, (float)y0 / Size),
            new Vector2((float)(x0 + bitmap.Width) / Size, (float)(y0 + bitmap.Height) / Size),
            bitmap.OffsetX,
            bitmap.OffsetY,
            bitmap.Width,
            bitmap.Height,
            bitmap.Advance);
    }

    /// <summary>Width of a single line of text at a size, in pixels.</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float fontSize)
    {
        float scale = fontSize / PixelSizeOf(fontSize);
        float width = 0f;
        int previous = -1;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (previous >= 0)
            {
                width += Kerning(previous, c, fontSize) * scale;
            }

            width += Get(c, fontSize).Advance * scale;
            previous = c;
        }

        return width;
    }

    /// <summary>Appends one line of text whose baseline starts at origin (pixels, y up) to a draw list.</summary>
    public float AppendLine(DrawList2D list, ReadOnlySpan<char> text, Vector2 origin, float fontSize, Color color, Rect? clip = null)
    {
        float scale = fontSize / PixelSizeOf(fontSize);
        list.SetState(Texture, clip);
        float x = origin.X;
        int previous = -1;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (previous >= 0)
            {
                x += Kerning(previous, c, fontSize) * scale;
            }

            var glyph = Get(c, fontSize);
            if (glyph.Width > 0f)
            {
                float left = x + glyph.OffsetX * scale;
                float top = origin.Y + glyph.OffsetY * scale;
                float right = left + glyph.Width * scale;
                float bottom = top - glyph.Height * scale;
                list.AddQuad(new Vector2(left, bottom), new Vector2(left, top), new Vector2(right, top), new Vector2(right, bottom), glyph.UvMin, glyph.UvMax, color);
            }

            x += glyph.Advance * scale;
            previous = c;
        }

        return x - origin.X;
    }
}
