using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace TugOfWar.Tests.UserInterface;

/// <summary>
/// How well each caption on screen stands out: the WCAG contrast ratio of its colour against what is drawn
/// behind its glyphs, worked out from the UI's own geometry, colours, textures and group opacity in draw order.
/// A caption with a dark outline is read against its outline. Where the UI leaves the 3D scene showing
/// through, the worst of the scene's big colour areas (sky, grass, lines, hedges) counts.
/// </summary>
internal static class TextContrast
{
    public const double MINIMUM = 4.5;

    private static readonly Color[] s_scene =
    [
        Color.FromHex("#8FD3FF"), Color.FromHex("#E8F7FF"), Color.FromHex("#6CCB5F"), Color.FromHex("#5BB84F"),
        Color.White, Color.FromHex("#2F7F35"),
    ];

    public sealed record Reading(string Path, string Text, double Ratio, Color Fore, Color Back);

    public static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a);
        double lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>One reading per visible, opaque caption of the canvases: its worst ratio over its glyphs.</summary>
    public static List<Reading> Measure(params string[] canvasNames)
    {
        Canvas.ForceUpdateCanvases();
        var layers = new List<(Graphic Graphic, float Alpha)>();
        var canvases = canvasNames.Select(n => SceneObject.Find(n)!.GetComponent<Canvas>()!).OrderBy(c => c.SortOrder).ToList();
        var collector = new Collector(layers);
        foreach (var canvas in canvases)
        {
            UiDrawSystem.Walk(canvas.Transform, 1f, canvas.ScaleFactor, ref collector);
        }

        var readings = new List<Reading>();
        for (int k = 0; k < layers.Count; k++)
        {
            if (layers[k].Graphic is not UIText text || string.IsNullOrWhiteSpace(text.Text))
            {
                continue;
            }

            var tint = text.Color * text.TintColor;
            float alpha = tint.A * layers[k].Alpha;
            // Fading captions are on their way in or out; they are read once they settle.
            if (alpha < 0.99f)
            {
                continue;
            }

            Reading? worst = null;
            foreach (var point in GlyphCentres(text))
            {
                foreach (var scene in s_scene)
                {
                    var back = Behind(layers, k, point, scene);
                    if (text.OutlineColor is { } outline && text.OutlineWidth >= 2f)
                    {
                        back = Over(back, outline with { A = outline.A * alpha });
                    }

                    double ratio = Ratio(tint, back);
                    if (worst is null || ratio < worst.Ratio)
                    {
                        worst = new Reading(PathOf(text.Transform), text.Text, ratio, tint, back);
                    }
                }
            }

            if (worst is not null)
            {
                readings.Add(worst);
            }
        }

        return readings;
    }

    public static string Describe(IEnumerable<Reading> readings) =>
        string.Join('\n', readings.Select(r => $"{r.Path} \"{r.Text}\": {r.Ratio:0.00}:1 ({Hex(r.Fore)} on {Hex(r.Back)})"));

    private static string Hex(Color c) => $"#{(int)(c.R * 255 + 0.5f):X2}{(int)(c.G * 255 + 0.5f):X2}{(int)(c.B * 255 + 0.5f):X2}";

    private static string PathOf(Transform t) => t.Parent is null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;

    /// <summary>The graphics the frame draws, in its order and opacity, each laid out for the canvas's scale.</summary>
    private readonly struct Collector(List<(Graphic, float)> layers) : UiDrawSystem.IGraphicVisitor
    {
        public void Visit(Graphic graphic, float alpha, float scale)
        {
            graphic.Rebuild(scale);
            layers.Add((graphic, alpha));
        }
    }

    /// <summary>The middle of each glyph of the caption's fill (its tinted quads), on screen.</summary>
    private static IEnumerable<Vector2> GlyphCentres(UIText text)
    {
        var mesh = text.Mesh;
        var matrix = text.Transform.LocalToWorldMatrix;
        for (int i = 0; i + 3 < mesh.Vertices.Count; i += 4)
        {
            if (!mesh.Vertices[i].Tinted)
            {
                continue;
            }

            var centre = (mesh.Vertices[i].Position + mesh.Vertices[i + 1].Position + mesh.Vertices[i + 2].Position + mesh.Vertices[i + 3].Position) / 4f;
            var p = Vector3.Transform(new Vector3(centre, 0f), matrix);
            yield return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The colour the images drawn before layer k leave at a point, over a scene colour.</summary>
    private static Color Behind(List<(Graphic Graphic, float Alpha)> layers, int k, Vector2 point, Color scene)
    {
        var colour = scene with { A = 1f };
        for (int i = 0; i < k; i++)
        {
            if (layers[i].Graphic is UIImage image && Fragment(image, layers[i].Alpha, point) is { } fragment)
            {
                colour = Over(colour, fragment);
            }
        }

        return colour;
    }

    private static Color Over(Color back, Color front) => new(
        front.R * front.A + back.R * (1f - front.A),
        front.G * front.A + back.G * (1f - front.A),
        front.B * front.A + back.B * (1f - front.A),
        1f);

    /// <summary>What one image draws at a point, as the renderer would: texel times vertex colour times tint; null when it misses.</summary>
    private static Color? Fragment(UIImage image, float groupAlpha, Vector2 point)
    {
        var mesh = image.Mesh;
        var matrix = image.Transform.LocalToWorldMatrix;
        var tint = image.Color * image.TintColor;
        float alpha = tint.A * groupAlpha;
        for (int i = 0; i + 2 < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var pa = Screen(a.Position, matrix);
            var pb = Screen(b.Position, matrix);
            var pc = Screen(c.Position, matrix);
            if (!Barycentric(point, pa, pb, pc, out float wa, out float wb, out float wc))
            {
                continue;
            }

            var uv = a.Uv * wa + b.Uv * wb + c.Uv * wc;
            var vertex = new Color(
                a.Color.R * wa + b.Color.R * wb + c.Color.R * wc,
                a.Color.G * wa + b.Color.G * wb + c.Color.G * wc,
                a.Color.B * wa + b.Color.B * wb + c.Color.B * wc,
                a.Color.A * wa + b.Color.A * wb + c.Color.A * wc);
            if (a.Tinted)
            {
                vertex = new Color(vertex.R * tint.R, vertex.G * tint.G, vertex.B * tint.B, vertex.A);
            }

            var texel = Sample(mesh.Texture ?? Texture2D.White, uv);
            return new Color(texel.R * vertex.R, texel.G * vertex.G, texel.B * vertex.B, texel.A * vertex.A * alpha);
        }

        return null;
    }

    private static Vector2 Screen(Vector2 local, Matrix4x4 matrix)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), matrix);
        return new Vector2(p.X, p.Y);
    }

    private static bool Barycentric(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out float wa, out float wb, out float wc)
    {
        float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        wa = wb = wc = 0f;
        if (MathF.Abs(d) < 1e-9f)
        {
            return false;
        }

        wa = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
        wb = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
        wc = 1f - wa - wb;
        const float EDGE = -1e-4f;
        return wa >= EDGE && wb >= EDGE && wc >= EDGE;
    }

    private static Color Sample(Texture2D texture, Vector2 uv)
    {
        int x = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
        int y = Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1);
        int i = (y * texture.Width + x) * 4;
        var p = texture.Pixels;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }
}
