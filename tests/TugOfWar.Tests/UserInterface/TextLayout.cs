using Platform.UI;

namespace TugOfWar.Tests.UserInterface;

/// <summary>
/// Where each caption on screen draws its glyphs, from the UI's own geometry as the frame lays it out: the
/// box of its letters (outline and shadow left out), its rectangle, the size it was set at, and the screen or
/// pop-up it belongs to. Reads what a player would call text that is cut off (letters outside the caption's
/// rectangle or the screen), text over text, and text running under a control it is not part of.
/// </summary>
internal static class TextLayout
{
    public sealed record Caption(string Path, string Text, Rect Glyphs, Rect Box, float Size, string Layer, Graphic Graphic);

    /// <summary>Every caption the frame draws at full opacity under the canvases, laid out for their scale.</summary>
    public static List<Caption> Measure(params string[] canvasNames)
    {
        Canvas.ForceUpdateCanvases();
        var found = new List<(Graphic Graphic, float Alpha)>();
        var collector = new Collector(found);
        foreach (string name in canvasNames)
        {
            var canvas = SceneObject.Find(name)!.GetComponent<Canvas>()!;
            UiDrawSystem.Walk(canvas.Transform, 1f, canvas.ScaleFactor, ref collector);
        }

        var captions = new List<Caption>();
        foreach (var (graphic, alpha) in found)
        {
            if (graphic is not UIText text || string.IsNullOrWhiteSpace(text.Text) || (text.Color * text.TintColor).A * alpha < 0.99f)
            {
                continue;
            }

            if (GlyphBox(text) is { } glyphs)
            {
                captions.Add(new Caption(PathOf(text.Transform), text.Text, glyphs, ScreenRect(text.RectTransform), text.ResolvedFontSize, LayerOf(text.Transform), text));
            }
        }

        return captions;
    }

    /// <summary>The controls the frame draws (buttons, switches, sliders), with their screen rectangles.</summary>
    public static List<(Selectable Control, Rect Box, string Layer)> Controls(params string[] canvasNames)
    {
        var controls = new List<(Selectable, Rect, string)>();
        var list = new List<Selectable>();
        foreach (string name in canvasNames)
        {
            SceneObject.Find(name)!.GetComponentsInChildren(list);
        }

        foreach (var control in list)
        {
            if (control.SceneObject.ActiveInHierarchy && control.TargetGraphic is { } target && target.IsActiveAndEnabled && !IsFaded(control.Transform))
            {
                controls.Add((control, ScreenRect(control.SceneObject.RectTransform), LayerOf(control.Transform)));
            }
        }

        return controls;
    }

    /// <summary>
    /// What a player would see as broken: letters outside their caption's rectangle (beyond a tenth of the size
    /// for the font's own overhang) or the screen, two captions of one screen over each other, or a caption over
    /// a control it is not part of. One line each.
    /// </summary>
    public static List<string> Faults(List<Caption> captions, List<(Selectable Control, Rect Box, string Layer)> controls, Rect screen)
    {
        var faults = new List<string>();
        foreach (var c in captions)
        {
            float slack = MathF.Max(2f, c.Size * 0.1f * Scale(c));
            if (!Inside(c.Glyphs, Grow(c.Box, slack)))
            {
                faults.Add($"{c.Path} \"{Short(c.Text)}\" runs out of its box ({Describe(c.Glyphs)} in {Describe(c.Box)})");
            }

            if (!Inside(c.Glyphs, Grow(screen, 1f)))
            {
                faults.Add($"{c.Path} \"{Short(c.Text)}\" runs off the screen ({Describe(c.Glyphs)})");
            }
        }

        for (int i = 0; i < captions.Count; i++)
        {
            for (int j = i + 1; j < captions.Count; j++)
            {
                var (a, b) = (captions[i], captions[j]);
                if (a.Layer == b.Layer && Overlap(a.Glyphs, b.Glyphs) > 1f)
                {
                    faults.Add($"{a.Path} \"{Short(a.Text)}\" and {b.Path} \"{Short(b.Text)}\" overlap");
                }
            }
        }

        foreach (var c in captions)
        {
            foreach (var (control, box, layer) in controls)
            {
                if (layer == c.Layer && !c.Graphic.Transform.IsChildOf(control.Transform) && Overlap(c.Glyphs, box) > 1f)
                {
                    faults.Add($"{c.Path} \"{Short(c.Text)}\" runs under {PathOf(control.Transform)}");
                }
            }
        }

        return faults;
    }

    private static float Scale(Caption c) => c.Graphic.GetComponentInParent<Canvas>() is { } canvas ? canvas.ScaleFactor : 1f;

    private static bool IsFaded(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group && group.Alpha < 0.5f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The screen or pop-up a UI object belongs to: the canvas's child above it.</summary>
    private static string LayerOf(Transform t)
    {
        var node = t;
        while (node.Parent is { } parent && parent.SceneObject.GetComponent<Canvas>() is null)
        {
            node = parent;
        }

        return PathOf(node);
    }

    private static Rect? GlyphBox(UIText text)
    {
        var mesh = text.Mesh;
        var matrix = text.Transform.LocalToWorldMatrix;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < mesh.Vertices.Count; i++)
        {
            // The fill is drawn in the caption's colour; outline and shadow layers carry colours of their own.
            if (!mesh.Vertices[i].Tinted)
            {
                continue;
            }

            var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(mesh.Vertices[i].Position, 0f), matrix);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        return minX > maxX ? null : new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float minX = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        float maxX = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        float minY = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        float maxY = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? MathF.Min(w, h) : 0f;
    }

    private static string Describe(Rect r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";

    private static string Short(string text) => text.Length <= 30 ? text : text[..30] + "...";

    public static string PathOf(Transform t) => t.Parent is null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;

    private readonly struct Collector(List<(Graphic, float)> found) : UiDrawSystem.IGraphicVisitor
    {
        public void Visit(Graphic graphic, float alpha, float scale)
        {
            graphic.Rebuild(scale);
            found.Add((graphic, alpha));
        }
    }
}
