using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// What one camera draws this frame, ready for a backend: its viewport in pixels, its matrices, its
/// background, its backdrop scenery (for the picture, when there is one) and the rest in drawing order:
/// opaque meshes by program then near to far, line ribbons, then transparent meshes far to near. Reused
/// from frame to frame.
/// </summary>
public sealed class ViewDrawList
{
    private readonly List<MeshDraw> _backdropOpaque = [];
    private readonly List<MeshDraw> _backdropTransparent = [];
    private readonly List<MeshDraw> _opaque = [];
    private readonly List<MeshDraw> _transparent = [];
    private readonly List<RibbonDraw> _ribbons = [];
    private readonly List<Vector3> _ribbonVertices = [];
    private readonly List<int> _ribbonIndices = [];

    public Camera Camera { get; private set; } = null!;

    /// <summary>The viewport in whole pixels of the drawable (origin lower-left).</summary>
    public Rect PixelRect { get; private set; }

    /// <summary>World to clip space, the lens shift included.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>World to clip space with the lens centred, for the backdrop picture (which slides as a whole).</summary>
    public Matrix4x4 BackdropViewProjection { get; private set; }

    public Vector3 CameraPosition { get; private set; }

    /// <summary>The picture's slide across the viewport, as a fraction of its size.</summary>
    public Vector2 LensShift { get; private set; }

    public Color BackgroundColor { get; private set; }

    /// <summary>When set, the background is a gradient from <see cref="BackgroundColor"/> at the bottom to this at the top.</summary>
    public Color? BackgroundTopColor { get; private set; }

    /// <summary>
    /// Whether the view has backdrop scenery: drawn into a picture of the viewport's size, which a backend may
    /// keep and lay down again while <see cref="BackdropSignature"/> stays the same.
    /// </summary>
    public bool HasBackdrop { get; internal set; }

    /// <summary>What the backdrop picture shows, folded into one number (see <see cref="Rendering.Backdrop.Signature"/>).</summary>
    public ulong BackdropSignature { get; internal set; }

    public ReadOnlySpan<MeshDraw> BackdropOpaque => CollectionsMarshal.AsSpan(_backdropOpaque);

    public ReadOnlySpan<MeshDraw> BackdropTransparent => CollectionsMarshal.AsSpan(_backdropTransparent);

    public ReadOnlySpan<MeshDraw> Opaque => CollectionsMarshal.AsSpan(_opaque);

    public ReadOnlySpan<MeshDraw> Transparent => CollectionsMarshal.AsSpan(_transparent);

    public ReadOnlySpan<RibbonDraw> Ribbons => CollectionsMarshal.AsSpan(_ribbons);

    /// <summary>Every ribbon's corners in world space; two a point, left then right of the line.</summary>
    public ReadOnlySpan<Vector3> RibbonVertices => CollectionsMarshal.AsSpan(_ribbonVertices);

    public ReadOnlySpan<int> RibbonIndices => CollectionsMarshal.AsSpan(_ribbonIndices);

    /// <summary>Whether anything is drawn over the background or the backdrop picture.</summary>
    public bool HasMovingContent => _opaque.Count > 0 || _transparent.Count > 0 || _ribbons.Count > 0;

    /// <summary>
    /// The box of whole pixels, inside the viewport, that the meshes and ribbons drawn over the background
    /// or picture can touch; empty when there are none.
    /// </summary>
    public Rect MovingBounds { get; internal set; }

    /// <summary>The box of whole pixels, inside the viewport, that one of this view's meshes can touch; empty when none.</summary>
    public Rect ScreenBoxOf(in MeshDraw draw)
    {
        // Backdrop scenery too: its picture slides with the lens, so it lands where the shifted view puts it.
        var box = new DrawList3D.ScreenBox(ViewProjection, PixelRect);
        box.AddMesh(draw);
        return box.ToPixels(0f);
    }

    /// <summary>The box of whole pixels, inside the viewport, that one of this view's ribbons can touch; empty when none.</summary>
    public Rect ScreenBoxOf(in RibbonDraw ribbon)
    {
        var box = new DrawList3D.ScreenBox(ViewProjection, PixelRect);
        var corners = RibbonVertices.Slice(ribbon.VertexStart, ribbon.VertexCount);
        foreach (var corner in corners)
        {
            box.Add(corner);
        }

        return box.ToPixels(0f);
    }

    internal List<MeshDraw> BackdropOpaqueList => _backdropOpaque;

    internal List<MeshDraw> BackdropTransparentList => _backdropTransparent;

    internal List<MeshDraw> OpaqueList => _opaque;

    internal List<MeshDraw> TransparentList => _transparent;

    internal List<RibbonDraw> RibbonList => _ribbons;

    internal List<Vector3> RibbonVertexList => _ribbonVertices;

    internal List<int> RibbonIndexList => _ribbonIndices;

    internal void Reset(Camera camera, Rect pixelRect)
    {
        Camera = camera;
        PixelRect = pixelRect;
        float aspect = pixelRect.Width / pixelRect.Height;
        var view = camera.ViewMatrix;
        ViewProjection = view * camera.ProjectionMatrix(aspect);
        BackdropViewProjection = view * camera.UnshiftedProjectionMatrix(aspect);
        CameraPosition = camera.Transform.Position;
        LensShift = camera.LensShift;
        BackgroundColor = camera.BackgroundColor;
        BackgroundTopColor = camera.BackgroundTopColor;
        HasBackdrop = false;
        BackdropSignature = 0;
        MovingBounds = default;
        _backdropOpaque.Clear();
        _backdropTransparent.Clear();
        _opaque.Clear();
        _transparent.Clear();
        _ribbons.Clear();
        _ribbonVertices.Clear();
        _ribbonIndices.Clear();
    }
}
