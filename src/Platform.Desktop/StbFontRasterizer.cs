using System.Runtime.CompilerServices;
using Platform.Rendering;
using StbTrueTypeSharp;

namespace Platform.Desktop;

/// <summary>Real glyph outlines through stb_truetype: alpha bitmaps, vertical metrics and kerning.</summary>
public sealed unsafe class StbFontRasterizer : IFontRasterizer
{
    /// <summary>
    /// Weak keys let a parsed font be collected once its Font is no longer referenced, so nothing
    /// needs to be removed by hand.
    /// </summary>
    private readonly ConditionalWeakTable<Font, StbTrueType.stbtt_fontinfo> _infos = new();

    public FontVerticalMetrics GetVerticalMetrics(Font font, float pixelHeight)
    {
        var info = InfoOf(font);
        int ascent;
        int descent;
        int lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        // The scale makes ascent minus descent equal pixelHeight: with 1500 and -500 at 20 pixels
        // it is 0.01, giving 15 above and 5 below the baseline.
        float scale = StbTrueType.stbtt_ScaleForPixelHeight(info, pixelHeight);

        // stb reports descent below the baseline as negative; the engine wants it positive.
        return new FontVerticalMetrics(ascent * scale, -descent * scale, lineGap * scale);
    }

    public GlyphBitmap GetGlyph(Font font, int codepoint, float pixelHeight, bool withBitmap)
    {
        var info = InfoOf(font);
        float scale = StbTrueType.stbtt_ScaleForPixelHeight(info, pixelHeight);
        int advance;
        int bearing;
        StbTrueType.stbtt_GetCodepointHMetrics(info, codepoint, &advance, &bearing);
        int x0;
        int y0;
        int x1;
        int y1;
        StbTrueType.stbtt_GetCodepointBitmapBox(info, codepoint, scale, scale, &x0, &y0, &x1, &y1);
        // For a box from y0 = -12 to y1 = 3 the height is 15 and the returned vertical offset is
        // 12.
        int width = x1 - x0;
        int height = y1 - y0;
        // A glyph without ink, such as a space, still has to move the pen, so its advance is kept.
        if (width <= 0 || height <= 0)
        {
            return new GlyphBitmap(advance * scale, 0, 0, 0f, 0f, null);
        }

        // Stays null when only measurements are wanted; the size and offsets are returned all the
        // same.
        byte[]? alpha = null;
        if (withBitmap)
        {
            alpha = new byte[width * height];
            fixed (byte* output = alpha)
            {
                // The second width is the row stride: rows are packed without padding, one byte
                // per pixel.
                StbTrueType.stbtt_MakeCodepointBitmap(info, output, width, height, width, scale, scale, codepoint);
            }
        }

        // stb's box is y-down from the baseline; the engine's offset is y-up to the bitmap's top.
        return new GlyphBitmap(advance * scale, width, height, x0, -y0, alpha);
    }

    public float GetKerning(Font font, int left, int right, float pixelHeight)
    {
        var info = InfoOf(font);
        float scale = StbTrueType.stbtt_ScaleForPixelHeight(info, pixelHeight);
        return StbTrueType.stbtt_GetCodepointKernAdvance(info, left, right) * scale;
    }

    private StbTrueType.stbtt_fontinfo InfoOf(Font font)
    {
        return _infos.GetValue(font, static f =>
        {
            // stb follows the file's offsets unchecked: broken bytes would crash the process in its parser.
            if (TrueTypeCheck.Problem(f.Data) is { } problem)
            {
                throw new InvalidDataException($"Font \"{f.Name}\" cannot be drawn: {problem}");
            }

            var info = StbTrueType.CreateFont(f.Data, 0);
            return info ?? throw new InvalidDataException($"Font \"{f.Name}\" is not a TrueType font stb_truetype can read");
        });
    }
}
