using System.Numerics;
using Platform.Rendering;
using System.Runtime.CompilerServices;

namespace Platform.UI;

/// <summary>
/// Sprites drawn in code, anti-aliased, white (or in their own colours where the shape needs them) so images
/// tint them. Each shape is drawn once per set of parameters and cached.
/// </summary>
public static class SpriteFactory
{
    private static readonly Dictionary<string, Sprite> Cache = [];

    /// <summary>A nine-sliced rounded rectangle whose bottom edge is a darker band, for buttons and panels with depth.</summary>
    public static Sprite RoundedRectangle(int radius = 24, int bottomEdge = 0, float edgeShade = 0.75f)
    {
        if (radius < 1 || bottomEdge < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), $"Rounded rectangle radius {radius} and edge {bottomEdge} must be positive");
        }

        return Cached($"rounded {radius} {bottomEdge} {edgeShade}", () =>
        {
            int w = radius * 2 + 4;
            int h = radius * 2 + 4 + bottomEdge;
            var texture = new Texture2D($"Rounded {radius}", w, h);
            var edge = new Color(edgeShade, edgeShade, edgeShade);
            Paint(texture, (x, y) =>
            {
                // y runs down the texture; the face sits above the edge band.
                float face = SdfShapes.RoundedBox(new Vector2(x - w * 0.5f, y - (h - bottomEdge) * 0.5f), new Vector2(w * 0.5f - 1f, (h - bottomEdge) * 0.5f - 1f), radius);
                float under = SdfShapes.RoundedBox(new Vector2(x - w * 0.5f, y - (h + bottomEdge) * 0.5f), new Vector2(w * 0.5f - 1f, (h - bottomEdge) * 0.5f - 1f), radius);
                return Over(Layer(Color.White, face), Layer(edge, under));
            });
            return Sprite.Whole(texture.Name, texture, new Vector4(radius + 2, radius + 2 + bottomEdge, radius + 2, radius + 2));
        });
    }

    /// <summary>A soft shadow of a rounded rectangle, nine-sliced, fading over blur pixels.</summary>
    public static Sprite SoftShadow(int radius = 24, int blur = 16, float opacity = 0.35f)
    {
        return Cached($"shadow {radius} {blur} {opacity}", () =>
        {
            int size = (radius + blur) * 2 + 4;
            var texture = new Texture2D($"Shadow {radius} {blur}", size, size);
            float half = size * 0.5f;
            Paint(texture, (x, y) =>
            {
                float d = SdfShapes.RoundedBox(new Vector2(x - half, y - half), new Vector2(radius + 1f, radius + 1f), radius);
                float t = Math.Clamp(1f - (d + blur * 0.5f) / blur, 0f, 1f);
                return new Color(0f, 0f, 0f, opacity * t * t * (3f - 2f * t));
            });
            int border = radius + blur + 2;
            return Sprite.Whole(texture.Name, texture, new Vector4(border, border, border, border));
        });
    }

    /// <summary>A filled circle of a diameter in pixels.</summary>
    public static Sprite Circle(int diameter = 64) =>
        Cached($"circle {diameter}", () => Draw($"Circle {diameter}", diameter, (p, r) => Layer(Color.White, SdfShapes.Circle(p, r - 1f))));

    /// <summary>A ring of a diameter and a line thickness in pixels.</summary>
    public static Sprite Ring(int diameter = 64, int thickness = 6) =>
        Cached($"ring {diameter} {thickness}", () => Draw($"Ring {diameter}", diameter, (p, r) =>
            Layer(Color.White, MathF.Abs(SdfShapes.Circle(p, r - 1f - thickness * 0.5f)) - thickness * 0.5f)));

    /// <summary>
    /// A square sprite drawn once per key: <paramref name="shade"/> gets each pixel's centre relative to the
    /// middle in units of half the size (y up) and the width of one pixel in those units, for the game's own
    /// shapes drawn with <see cref="SdfShapes"/>, <see cref="Layer"/> and <see cref="Over"/>.
    /// </summary>
    public static Sprite Drawn(string key, int size, Func<Vector2, float, Color> shade)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(shade);
        if (size < 8)
        {
            throw new ArgumentOutOfRangeException(nameof(size), $"Sprite \"{key}\" of {size} pixels is below 8 pixels");
        }

        return Cached($"drawn {key} {size}", () => Draw($"{key} {size}", size, (p, r) => shade(p / r, 1f / r)));
    }

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var sprite))
            {
                sprite = make();
                Cache[key] = sprite;
            }

            return sprite;
        }
    }

    /// <summary>A square sprite; shade gets the pixel centre relative to the middle (y up) and the radius.</summary>
    private static Sprite Draw(string name, int size, Func<Vector2, float, Color> shade)
    {
        var texture = new Texture2D(name, size, size);
        float r = size * 0.5f;
        Paint(texture, (x, y) => shade(new Vector2(x - r, r - y), r));
        return Sprite.Whole(name, texture);
    }

    /// <summary>Fills every pixel from its centre (x right, y down, in pixels).</summary>
    // Sprites are painted once, while content loads before the first frame: the per-pixel helpers are
    // compiled optimised at once rather than run unoptimised until the runtime gets round to them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Paint(Texture2D texture, Func<float, float, Color> shade)
    {
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                texture.SetPixel(x, y, shade(x + 0.5f, y + 0.5f));
            }
        }

        texture.MarkChanged();
    }

    /// <summary>A colour covering the pixel as far as a distance (in pixels, negative inside) says.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Layer(Color color, float distance) => color with { A = color.A * Math.Clamp(0.5f - distance, 0f, 1f) };

    /// <summary>Straight-alpha "over": top drawn over bottom.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Over(Color top, Color bottom)
    {
        float a = top.A + bottom.A * (1f - top.A);
        if (a <= 0f)
        {
            return Color.Clear;
        }

        return new Color(
            (top.R * top.A + bottom.R * bottom.A * (1f - top.A)) / a,
            (top.G * top.A + bottom.G * bottom.A * (1f - top.A)) / a,
            (top.B * top.A + bottom.B * bottom.A * (1f - top.A)) / a,
            a);
    }
}
