/*
 * Holds an image as a flat byte array, four bytes a pixel in R, G, B, A order, row after row from
 * the top. Pixels can be written directly or through SetPixel, and neither raises Version. Call
 * MarkChanged after a batch of writes, or the backend has no sign that the image changed.
 */
using System.Runtime.CompilerServices;

namespace Platform.Rendering;

/// <summary>An RGBA image with 8 bits a channel, row 0 at the top. The backend uploads it again when its version changes.</summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture \"{name}\" size {width}x{height} must be positive");
        }

        if (pixels is not null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture \"{name}\" needs {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        // A passed array is kept, not copied, so later writes to it by the caller change this
        // texture.
        Pixels = pixels ?? new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Smooth (bilinear) sampling; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetPixel(int x, int y, Color color)
    {
        // Coordinates are not checked here. In a texture 4 wide, (1, 2) starts at byte (2 * 4 + 1)
        // * 4 = 36.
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
