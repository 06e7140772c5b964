namespace Platform.Rendering;

/// <summary>A TrueType font read from the asset folder.</summary>
public sealed class Font
{
    public const string DefaultAssetPath = "fonts/Quicksand-Bold.ttf";

    public Font(string name, byte[] data)
    {
        Name = name;
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public string Name { get; }
    public byte[] Data { get; }

    /// <summary>Loads a font file through the resources; an error naming the file when it is missing or empty.</summary>
    public static Font Load(string assetPath)
    {
        var bytes = Resources.ReadAssetBytes(assetPath);
        if (bytes.Length < 12)
        {
            throw new InvalidDataException($"Font file \"{assetPath}\" is too short to be a font");
        }

        return new Font(assetPath, bytes);
    }

    /// <summary>The game's font, shared; registered as a resource on first use.</summary>
    public static Font Default
    {
        get
        {
            if (!Resources.Exists(DefaultAssetPath))
            {
                Resources.Register(DefaultAssetPath, static () => Load(DefaultAssetPath));
            }

            return Resources.Load<Font>(DefaultAssetPath);
        }
    }
}

/// <summary>Vertical measures of a font at a pixel height: ascent above the baseline, descent below (positive), gap between lines.</summary>
public readonly record struct FontVerticalMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent + Descent + LineGap;
}

/// <summary>
/// One glyph at a pixel height: horizontal advance, the bitmap's size and its offset from the pen position
/// (x to the right, y up from the baseline to the bitmap's top), and the bitmap's alpha bytes, row 0 at the top.
/// </summary>
public readonly record struct GlyphBitmap(float Advance, int Width, int Height, float OffsetX, float OffsetY, byte[]? Alpha);

/// <summary>Turns font outlines into measures and bitmaps; the desktop supplies a real one.</summary>
public interface IFontRasterizer
{
    FontVerticalMetrics GetVerticalMetrics(Font font, float pixelHeight);

    GlyphBitmap GetGlyph(Font font, int codepoint, float pixelHeight, bool withBitmap);

    float GetKerning(Font font, int left, int right, float pixelHeight);
}

/// <summary>
/// Measures text as boxes, for hosts without a rasteriser (headless runs): layout stays deterministic,
/// nothing is drawn.
/// </summary>
public sealed class BoxFontRasterizer : IFontRasterizer
{
    public FontVerticalMetrics GetVerticalMetrics(Font font, float pixelHeight) => new(pixelHeight * 0.8f, pixelHeight * 0.2f, 0f);

    public GlyphBitmap GetGlyph(Font font, int codepoint, float pixelHeight, bool withBitmap) =>
        new(codepoint == ' ' ? pixelHeight * 0.3f : pixelHeight * 0.55f, 0, 0, 0f, 0f, null);

    public float GetKerning(Font font, int left, int right, float pixelHeight) => 0f;
}

/// <summary>The rasteriser the engine uses; the host installs one.</summary>
public static class FontRasterizer
{
    public static IFontRasterizer Current { get; set; } = new BoxFontRasterizer();
}
