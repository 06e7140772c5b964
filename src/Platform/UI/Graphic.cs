using System.Numerics;
using Platform.Animation;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A drawable UI element on a <see cref="RectTransform"/>. Its geometry is built in local space and cached;
/// it is rebuilt only when the graphic is marked dirty or its rectangle changes, and placed on screen each
/// frame through the transform, so moving, turning or fading an element costs no rebuild.
/// </summary>
public abstract class Graphic : Behaviour, IAnimatable
{
    private readonly UiMesh _mesh = new();
    private Color _color = Color.White;
    private bool _dirty = true;
    private int _builtLayoutVersion = -1;
    private float _builtScale = -1f;
    private RectTransform? _rect;

    /// <summary>The element's colour; multiplies its sprite or glyphs.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>An animation clip may set the colour's channels; an image adds its fill.</summary>
    public virtual bool CarriesAnimated(AnimatedProperty property) =>
        property is >= AnimatedProperty.GraphicColorR and <= AnimatedProperty.GraphicColorA;

    public virtual void SetAnimated(AnimatedProperty property, float value)
    {
        var c = Color;
        Color = property switch
        {
            AnimatedProperty.GraphicColorR => c with { R = value },
            AnimatedProperty.GraphicColorG => c with { G = value },
            AnimatedProperty.GraphicColorB => c with { B = value },
            _ => c with { A = value },
        };
    }

    /// <summary>A second colour multiplied in by controls (a button's state tint), leaving <see cref="Color"/> to its owner.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= SceneObject.RectTransform;

    /// <summary>The geometry as last built, in local space.</summary>
    public UiMesh Mesh => _mesh;

    /// <summary>Asks for the geometry to be rebuilt before the next draw.</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>Rebuilds now if needed, for a canvas with this many pixels per unit; true when it did.</summary>
    public bool Rebuild(float canvasScale = 1f)
    {
        var rect = RectTransform;
        if (!_dirty && _builtLayoutVersion == rect.LayoutVersion && _builtScale == canvasScale && !NeedsRebuild())
        {
            return false;
        }

        _mesh.Clear();
        _mesh.Texture = null;
        PopulateMesh(_mesh, canvasScale);
        _dirty = false;
        _builtLayoutVersion = rect.LayoutVersion;
        _builtScale = canvasScale;
        return true;
    }

    /// <summary>Fills the mesh in local space (the rectangle relative to the pivot).</summary>
    protected abstract void PopulateMesh(UiMesh mesh, float canvasScale);

    /// <summary>A reason to rebuild that the graphic watches itself (a font atlas that was refilled).</summary>
    protected virtual bool NeedsRebuild() => false;

    /// <summary>Whether a screen point (pixels) falls inside the rectangle, however the element is moved, turned or scaled.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse))
        {
            return false;
        }

        var local = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        return RectTransform.Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Places the cached geometry on screen into a draw list.</summary>
    internal void Emit(DrawList2D list, float groupAlpha, float canvasScale)
    {
        Rebuild(canvasScale);
        if (_mesh.Indices.Count == 0)
        {
            return;
        }

        var matrix = Transform.LocalToWorldMatrix;
        var tint = _color * TintColor;
        float alpha = tint.A * groupAlpha;
        if (alpha <= 0f)
        {
            return;
        }

        list.SetState(_mesh.Texture);
        int first = list.Vertices.Count;
        var vertices = _mesh.Vertices;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var p = Vector3.Transform(new Vector3(v.Position, 0f), matrix);
            var c = v.Tinted
                ? new Color(v.Color.R * tint.R, v.Color.G * tint.G, v.Color.B * tint.B, v.Color.A * alpha)
                : v.Color with { A = v.Color.A * alpha };
            list.AddVertex(new Vector2(p.X, p.Y), v.Uv, c);
        }

        var indices = _mesh.Indices;
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            list.AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
        }
    }
}
