using System.Runtime.CompilerServices;

namespace Platform.Rendering;

/// <summary>How a texture's bytes are laid out, row 0 at the top.</summary>
public enum TextureFormat
{
    /// <summary>Red, green, blue and alpha, a byte each.</summary>
    Rgba32,

    /// <summary>One byte a pixel, its alpha; the colour is white (a font atlas needs no more).</summary>
    Alpha8,
}

/// <summary>An image with 8 bits a channel, row 0 at the top, RGBA unless made otherwise. The backend uploads it again when its version changes.</summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(string name, int width, int height, byte[]? pixels = null, TextureFormat format = TextureFormat.Rgba32)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture \"{name}\" size {width}x{height} must be positive");
        }

        int bytes = width * height * (format == TextureFormat.Alpha8 ? 1 : 4);
        if (pixels is not null && pixels.Length != bytes)
        {
            throw new ArgumentException($"Texture \"{name}\" needs {bytes} bytes, got {pixels.Length}", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels ?? new byte[bytes];
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public TextureFormat Format { get; }

    /// <summary>Smooth (bilinear) sampling; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetPixel(int x, int y, Color color)
    {
        if (Format == TextureFormat.Alpha8)
        {
            Pixels[y * Width + x] = ToByte(color.A);
            return;
        }

        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>
    /// Clamps after scaling, so 1.2 becomes 306 and then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A 1 x 1 white texture, for untextured shapes.</summary>
    public static Texture2D White { get; } = new("White", 1, 1, [255, 255, 255, 255]);
}
