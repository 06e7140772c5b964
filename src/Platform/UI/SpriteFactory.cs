using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>The icons the factory can draw.</summary>
public enum IconShape
{
    Coin,
    LightningBolt,
    Fist,
    Heart,
    Gear,
    Clock,
    Arrow,
    Check,
    Speaker,
    Vibration,
    Cross,
}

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

    /// <summary>An icon in a square of size pixels.</summary>
    public static Sprite Icon(IconShape shape, int size = 96)
    {
        if (size < 8)
        {
            throw new ArgumentOutOfRangeException(nameof(size), $"Icon size {size} is below 8 pixels");
        }

        return Cached($"icon {shape} {size}", () => Draw($"Icon {shape} {size}", size, (p, r) => IconPixel(shape, p / r)));
    }

    /// <summary>Draws one icon pixel; p is in units of the icon's half size, y up, origin at the centre.</summary>
    private static Color IconPixel(IconShape shape, Vector2 p)
    {
        // Distances are in half sizes; Layer wants pixels, so scale by the current pixel size.
        float px = _pixel;
        switch (shape)
        {
            case IconShape.Coin:
                {
                    var gold = new Color(1f, 0.78f, 0.18f);
                    var dark = new Color(0.85f, 0.55f, 0.05f);
                    float outer = SdfShapes.Circle(p, 0.94f);
                    float rim = MathF.Abs(SdfShapes.Circle(p, 0.72f)) - 0.06f;
                    float bar = SdfShapes.RoundedBox(p, new Vector2(0.1f, 0.38f), 0.1f);
                    return Over(Layer(dark, Math.Min(rim, bar) / px), Layer(gold, outer / px));
                }

            case IconShape.LightningBolt:
                return Layer(Color.White, SdfShapes.Polygon(p, BoltPoints) / px);
            case IconShape.Fist:
                {
                    float palm = SdfShapes.RoundedBox(p - new Vector2(0f, -0.15f), new Vector2(0.55f, 0.45f), 0.2f);
                    float knuckles = float.MaxValue;
                    for (int i = 0; i < 4; i++)
                    {
                        knuckles = Math.Min(knuckles, SdfShapes.Circle(p - new Vector2(-0.42f + i * 0.28f, 0.38f), 0.17f));
                    }

                    float thumb = SdfShapes.Capsule(p, new Vector2(-0.42f, 0.02f), new Vector2(0.18f, 0.02f), 0.13f);
                    float wrist = SdfShapes.RoundedBox(p - new Vector2(0f, -0.78f), new Vector2(0.38f, 0.16f), 0.06f);
                    float body = Math.Min(Math.Min(palm, knuckles), wrist);
                    var shade = new Color(0.8f, 0.8f, 0.8f);
                    return Over(Layer(shade, thumb, px), Layer(Color.White, body / px));
                }

            case IconShape.Heart:
                {
                    float left = SdfShapes.Circle(p - new Vector2(-0.38f, 0.3f), 0.44f);
                    float right = SdfShapes.Circle(p - new Vector2(0.38f, 0.3f), 0.44f);
                    float point = SdfShapes.Polygon(p, HeartPoints);
                    return Layer(Color.White, Math.Min(Math.Min(left, right), point) / px);
                }

            case IconShape.Gear:
                {
                    float body = SdfShapes.Circle(p, 0.66f);
                    float angle = MathF.Atan2(p.Y, p.X);
                    float sector = MathF.PI * 2f / 8f;
                    float nearest = MathF.Round(angle / sector) * sector;
                    var local = Rotate(p, -nearest);
                    float tooth = SdfShapes.RoundedBox(local - new Vector2(0.78f, 0f), new Vector2(0.16f, 0.14f), 0.04f);
                    float hole = SdfShapes.Circle(p, 0.26f);
                    return Layer(Color.White, Math.Max(Math.Min(body, tooth), -hole) / px);
                }

            case IconShape.Clock:
                {
                    float ring = MathF.Abs(SdfShapes.Circle(p, 0.82f)) - 0.1f;
                    float hour = SdfShapes.Capsule(p, Vector2.Zero, new Vector2(0f, 0.5f), 0.07f);
                    float minute = SdfShapes.Capsule(p, Vector2.Zero, new Vector2(0.38f, -0.2f), 0.07f);
                    return Layer(Color.White, Math.Min(ring, Math.Min(hour, minute)) / px);
                }

            case IconShape.Arrow:
                return Layer(Color.White, SdfShapes.Polygon(p, ArrowPoints) / px);
            case IconShape.Speaker:
                {
                    float box = SdfShapes.RoundedBox(p - new Vector2(-0.52f, 0f), new Vector2(0.18f, 0.24f), 0.06f);
                    float cone = SdfShapes.Polygon(p, SpeakerConePoints);
                    // Two sound waves: rings cut to a wedge opening to the right.
                    float wedge = SdfShapes.Polygon(p, SpeakerWavePoints);
                    float inner = Math.Max(MathF.Abs(SdfShapes.Circle(p - new Vector2(-0.1f, 0f), 0.42f)) - 0.07f, wedge);
                    float outer = Math.Max(MathF.Abs(SdfShapes.Circle(p - new Vector2(-0.1f, 0f), 0.72f)) - 0.07f, wedge);
                    return Layer(Color.White, Math.Min(Math.Min(box, cone), Math.Min(inner, outer)) / px);
                }

            case IconShape.Vibration:
                {
                    float phone = SdfShapes.RoundedBox(p, new Vector2(0.3f, 0.58f), 0.12f);
                    float screen = SdfShapes.RoundedBox(p - new Vector2(0f, 0.04f), new Vector2(0.2f, 0.42f), 0.04f);
                    float body = Math.Max(phone, -screen);
                    float shakes = float.MaxValue;
                    for (int side = -1; side <= 1; side += 2)
                    {
                        shakes = Math.Min(shakes, SdfShapes.Capsule(p, new Vector2(side * 0.5f, -0.22f), new Vector2(side * 0.5f, 0.22f), 0.06f));
                        shakes = Math.Min(shakes, SdfShapes.Capsule(p, new Vector2(side * 0.7f, -0.12f), new Vector2(side * 0.7f, 0.12f), 0.06f));
                    }

                    return Layer(Color.White, Math.Min(body, shakes) / px);
                }

            case IconShape.Cross:
                {
                    float a = SdfShapes.Capsule(p, new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 0.15f);
                    float b = SdfShapes.Capsule(p, new Vector2(-0.5f, 0.5f), new Vector2(0.5f, -0.5f), 0.15f);
                    return Layer(Color.White, Math.Min(a, b) / px);
                }

            default:
                {
                    float shortStroke = SdfShapes.Capsule(p, new Vector2(-0.6f, 0.02f), new Vector2(-0.2f, -0.4f), 0.13f);
                    float longStroke = SdfShapes.Capsule(p, new Vector2(-0.2f, -0.4f), new Vector2(0.62f, 0.5f), 0.13f);
                    return Layer(Color.White, Math.Min(shortStroke, longStroke) / px);
                }
        }
    }

    private static readonly Vector2[] BoltPoints =
    [
        new(0.15f, 0.95f), new(-0.55f, -0.1f), new(-0.05f, -0.1f), new(-0.2f, -0.95f), new(0.55f, 0.15f), new(0.05f, 0.15f),
    ];

    private static readonly Vector2[] SpeakerConePoints = [new(-0.42f, 0.24f), new(-0.02f, 0.6f), new(-0.02f, -0.6f), new(-0.42f, -0.24f)];

    private static readonly Vector2[] SpeakerWavePoints = [new(-0.1f, 0f), new(1f, 0.85f), new(1f, -0.85f)];

    private static readonly Vector2[] HeartPoints = [new(-0.8f, 0.18f), new(0.8f, 0.18f), new(0f, -0.85f)];

    private static readonly Vector2[] ArrowPoints =
    [
        new(0f, 0.9f), new(0.7f, 0.15f), new(0.25f, 0.15f), new(0.25f, -0.85f), new(-0.25f, -0.85f), new(-0.25f, 0.15f), new(-0.7f, 0.15f),
    ];

    // Size of one texture pixel in the icon's half-size units while an icon is drawn.
    [ThreadStatic]
    private static float _pixel;

    private static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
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
        _pixel = 1f / r;
        Paint(texture, (x, y) => shade(new Vector2(x - r, r - y), r));
        return Sprite.Whole(name, texture);
    }

    /// <summary>Fills every pixel from its centre (x right, y down, in pixels).</summary>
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
    private static Color Layer(Color color, float distance) => color with { A = color.A * Math.Clamp(0.5f - distance, 0f, 1f) };

    private static Color Layer(Color color, float distance, float pixel) => Layer(color, distance / pixel);

    /// <summary>Straight-alpha "over": top drawn over bottom.</summary>
    private static Color Over(Color top, Color bottom)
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
