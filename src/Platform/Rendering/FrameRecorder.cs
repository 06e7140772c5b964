namespace Platform.Rendering;

/// <summary>
/// A render backend that draws nothing and keeps what it was handed, so a headless test can ask what the
/// player would see through the game's own frame: where a renderer landed on screen, what the UI and the
/// overlay hold. Camera pictures are never drawn; they stay pending.
/// </summary>
public sealed class FrameRecorder : IRenderBackend
{
    /// <summary>Frames handed over so far.</summary>
    public int FramesExecuted { get; private set; }

    /// <summary>The lists of the last frame handed over (the host's own, rebuilt every frame); null before the first.</summary>
    public FrameDrawList? Last { get; private set; }

    public void Execute(FrameDrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Last = frame;
        FramesExecuted++;
    }

    /// <summary>
    /// The box of screen pixels (origin lower-left) the renderer's mesh covered in the last frame, over every
    /// view that drew it; null when no view drew it or it fell wholly outside them.
    /// </summary>
    public Rect? ScreenBoxOf(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return BoxOf(mesh => mesh == renderer, static _ => false);
    }

    /// <summary>The box of screen pixels the line's ribbon covered in the last frame; null when it drew nothing on screen.</summary>
    public Rect? ScreenBoxOf(LineRenderer line)
    {
        ArgumentNullException.ThrowIfNull(line);
        return BoxOf(static _ => false, ribbon => ribbon == line);
    }

    /// <summary>What an object and everything under it drew in the last frame, meshes and lines, as one box; null when nothing.</summary>
    public Rect? ScreenBoxOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return BoxOf(mesh => IsUnder(mesh.SceneObject, obj), line => IsUnder(line.SceneObject, obj));
    }

    private Rect? BoxOf(Func<MeshRenderer, bool> meshes, Func<LineRenderer, bool> lines)
    {
        var box = new Union();
        foreach (var view in Last?.Scene.Views ?? [])
        {
            Add(ref box, view, view.BackdropOpaque, meshes);
            Add(ref box, view, view.BackdropTransparent, meshes);
            Add(ref box, view, view.Opaque, meshes);
            Add(ref box, view, view.Transparent, meshes);
            foreach (ref readonly var ribbon in view.Ribbons)
            {
                if (lines(ribbon.Line))
                {
                    box.Add(view.ScreenBoxOf(ribbon));
                }
            }
        }

        return box.Value;
    }

    private static void Add(ref Union box, ViewDrawList view, ReadOnlySpan<MeshDraw> draws, Func<MeshRenderer, bool> meshes)
    {
        foreach (ref readonly var draw in draws)
        {
            if (meshes(draw.Renderer))
            {
                box.Add(view.ScreenBoxOf(draw));
            }
        }
    }

    private static bool IsUnder(SceneObject candidate, SceneObject root)
    {
        for (var t = candidate.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == root)
            {
                return true;
            }
        }

        return false;
    }

    private struct Union
    {
        public Rect? Value { get; private set; }

        public void Add(Rect box)
        {
            if (box.Width <= 0f || box.Height <= 0f)
            {
                return;
            }

            Value = Value is { } v ? v.Union(box) : box;
        }
    }
}
