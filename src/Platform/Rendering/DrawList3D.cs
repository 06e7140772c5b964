using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// The frame's 3D drawing worked out from the rendering registry, with no graphics API in sight: the
/// enabled cameras by depth, each as a <see cref="ViewDrawList"/>, and the views' lights. A backend only
/// executes it. Reused from frame to frame; building it allocates nothing once its lists have grown.
/// </summary>
public sealed class DrawList3D
{
    /// <summary>Lights a mesh program takes; further lights are left out.</summary>
    public const int MaxLights = 4;

    // Meshes and ribbons may spill a pixel past their projected box once rasterised and multisampled.
    private const float MovingBoundsPadding = 2f;

    // Sorted as spans with cached delegates: sorting a list through a comparer makes a delegate every call.
    private static readonly Comparison<MeshDraw> OpaqueOrder = CompareOpaque;
    private static readonly Comparison<MeshDraw> TransparentOrder = CompareTransparent;

    private readonly List<ViewDrawList> _views = [];
    private readonly List<ViewDrawList> _spareViews = [];
    private readonly List<Camera> _cameras = [];
    private readonly float[] _lightDirections = new float[MaxLights * 3];
    private readonly float[] _lightColors = new float[MaxLights * 3];

    /// <summary>The views in drawing order: lower camera depth first, equal depths in the order the cameras woke.</summary>
    public IReadOnlyList<ViewDrawList> Views => _views;

    /// <summary>Whether the views leave part of the screen uncovered, which must then be cleared.</summary>
    public bool ClearOutsideViews { get; private set; }

    public int LightCount { get; private set; }

    /// <summary>Light directions (x, y, z per light, normalised), <see cref="MaxLights"/> of them, unused ones zero.</summary>
    public ReadOnlySpan<float> LightDirections => _lightDirections;

    /// <summary>Light colours times intensity (r, g, b per light).</summary>
    public ReadOnlySpan<float> LightColors => _lightColors;

    public Color AmbientColor { get; private set; }

    /// <summary>Works out this frame's views for a drawable of the given pixel size.</summary>
    public void Build(RenderRegistry registry, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(registry);
        for (int i = 0; i < _views.Count; i++)
        {
            _spareViews.Add(_views[i]);
        }

        _views.Clear();
        GatherLights(registry);
        SortedCameras(registry);
        ClearOutsideViews = true;
        bool anyBackdrop = Rendering.Backdrop.Any(registry);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (ViewportPixels(camera.Rect, width, height) is not { } pixels)
            {
                continue;
            }

            // By whole pixels: a fitted camera's rect a hair short of the edges still covers every pixel.
            if (pixels == new Rect(0f, 0f, width, height))
            {
                ClearOutsideViews = false;
            }

            var view = TakeView();
            view.Reset(camera, pixels);
            if (anyBackdrop)
            {
                view.HasBackdrop = true;
                view.BackdropSignature = Rendering.Backdrop.Signature(registry, camera, (int)pixels.Width, (int)pixels.Height);
            }

            Fill(registry, view);
            _views.Add(view);
        }
    }

    /// <summary>
    /// One view of a camera for an off-screen picture of the given pixel size, into <paramref name="view"/>:
    /// everything it sees, the backdrop scenery included, with the lights of the last <see cref="Build"/>.
    /// </summary>
    public void BuildSnapshot(RenderRegistry registry, Camera camera, int width, int height, ViewDrawList view)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(view);
        view.Reset(camera, ViewportPixels(camera.Rect, width, height) ?? new Rect(0f, 0f, Math.Max(width, 1), Math.Max(height, 1)));
        Fill(registry, view);
    }

    /// <summary>A normalised viewport in whole pixels, or none when it covers no pixel.</summary>
    public static Rect? ViewportPixels(Rect normalised, int width, int height)
    {
        int x0 = (int)MathF.Round(Math.Clamp(normalised.XMin, 0f, 1f) * width);
        int y0 = (int)MathF.Round(Math.Clamp(normalised.YMin, 0f, 1f) * height);
        int x1 = (int)MathF.Round(Math.Clamp(normalised.XMax, 0f, 1f) * width);
        int y1 = (int)MathF.Round(Math.Clamp(normalised.YMax, 0f, 1f) * height);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private ViewDrawList TakeView()
    {
        if (_spareViews.Count == 0)
        {
            return new ViewDrawList();
        }

        var view = _spareViews[^1];
        _spareViews.RemoveAt(_spareViews.Count - 1);
        return view;
    }

    private void SortedCameras(RenderRegistry registry)
    {
        _cameras.Clear();
        var cameras = registry.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.Enabled && !camera.IsDestroyed && camera.SceneObject.ActiveInHierarchy)
            {
                _cameras.Add(camera);
            }
        }

        // Stable by depth: equal depths keep the order the cameras woke in.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > camera.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = camera;
        }
    }

    private void GatherLights(RenderRegistry registry)
    {
        Array.Clear(_lightDirections);
        Array.Clear(_lightColors);
        int count = 0;
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count && count < MaxLights; i++)
        {
            var light = lights[i];
            if (light.IsDestroyed || !light.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var direction = Vector3.Normalize(light.Transform.Forward);
            _lightDirections[count * 3] = direction.X;
            _lightDirections[count * 3 + 1] = direction.Y;
            _lightDirections[count * 3 + 2] = direction.Z;
            _lightColors[count * 3] = light.Color.R * light.Intensity;
            _lightColors[count * 3 + 1] = light.Color.G * light.Intensity;
            _lightColors[count * 3 + 2] = light.Color.B * light.Intensity;
            count++;
        }

        LightCount = count;
        AmbientColor = registry.AmbientColor;
    }

    private static void Fill(RenderRegistry registry, ViewDrawList view)
    {
        bool split = view.HasBackdrop;
        var cameraPosition = view.CameraPosition;
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsDrawn || renderer.Mesh!.Indices.Length == 0)
            {
                continue;
            }

            var model = renderer.Transform.LocalToWorldMatrix;
            if (!Matrix4x4.Invert(model, out var inverse))
            {
                // A zero scale squashes the mesh to nothing.
                continue;
            }

            var material = renderer.Material;
            float smoothness = Math.Clamp(material.Smoothness, 0f, 1f);
            var shading = material.Unlit || smoothness <= 0f ? MeshShading.Matte : MeshShading.Glossy;
            bool transparent = material.Transparent;
            float distance;
            if (transparent)
            {
                distance = Vector3.DistanceSquared(renderer.Transform.Position, cameraPosition);
            }
            else
            {
                var (min, max) = renderer.Mesh.Bounds;
                distance = Vector3.DistanceSquared(Vector3.Transform((min + max) * 0.5f, model), cameraPosition);
            }

            var draw = new MeshDraw(renderer, renderer.Mesh, model, Matrix4x4.Transpose(inverse), material.Color, material.Unlit, smoothness, shading, model.GetDeterminant() < 0f, distance, i);
            bool backdrop = split && renderer.Backdrop;

            // What lands wholly outside the viewport (or behind the eye) is left out; backdrop scenery by the
            // centred lens its picture is drawn with, since the kept picture slides as the lens moves.
            var culling = new ScreenBox(backdrop ? view.BackdropViewProjection : view.ViewProjection, view.PixelRect);
            culling.AddMesh(draw);
            if (culling.ToPixels(0f).Width <= 0f)
            {
                continue;
            }

            var list = (backdrop, transparent) switch
            {
                (true, false) => view.BackdropOpaqueList,
                (true, true) => view.BackdropTransparentList,
                (false, false) => view.OpaqueList,
                (false, true) => view.TransparentList,
            };
            list.Add(draw);
        }

        // Opaque: one program after the other, near to far within each, so what stands in front fills the
        // depth buffer first and hidden pixels are rejected before they are shaded. Transparent: far to
        // near, so nearer glass never hides farther glass.
        CollectionsMarshal.AsSpan(view.BackdropOpaqueList).Sort(OpaqueOrder);
        CollectionsMarshal.AsSpan(view.OpaqueList).Sort(OpaqueOrder);
        CollectionsMarshal.AsSpan(view.BackdropTransparentList).Sort(TransparentOrder);
        CollectionsMarshal.AsSpan(view.TransparentList).Sort(TransparentOrder);
        LineRibbons.Build(registry.LineRenderers, cameraPosition, view.RibbonList, view.RibbonVertexList, view.RibbonIndexList);
        view.MovingBounds = MovingBoundsOf(view);
    }

    /// <summary>The pixel box the view's moving meshes and ribbons project into, padded and kept inside the viewport.</summary>
    private static Rect MovingBoundsOf(ViewDrawList view)
    {
        if (!view.HasMovingContent)
        {
            return default;
        }

        var viewport = view.PixelRect;
        var bounds = new ScreenBox(view.ViewProjection, viewport);
        foreach (ref readonly var draw in view.Opaque)
        {
            bounds.AddMesh(draw);
        }

        foreach (ref readonly var draw in view.Transparent)
        {
            bounds.AddMesh(draw);
        }

        foreach (var vertex in view.RibbonVertices)
        {
            bounds.Add(vertex);
        }

        return bounds.ToPixels(MovingBoundsPadding);
    }

    /// <summary>
    /// A growing box in the viewport's pixels. A mesh wholly behind the eye adds nothing; a point behind the
    /// eye of one partly in front makes it the whole viewport.
    /// </summary>
    internal struct ScreenBox(Matrix4x4 viewProjection, Rect viewport)
    {
        private const float BehindEye = 1e-5f;

        private Vector2 _min = new(float.MaxValue);
        private Vector2 _max = new(float.MinValue);
        private bool _whole;

        public void AddMesh(in MeshDraw draw)
        {
            if (_whole)
            {
                return;
            }

            var (min, max) = draw.Mesh.Bounds;
            var toClip = draw.Model * viewProjection;
            Span<Vector4> corners = stackalloc Vector4[8];
            bool inFront = false;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
                corners[corner] = Vector4.Transform(new Vector4(local, 1f), toClip);
                inFront |= corners[corner].W > BehindEye;
            }

            if (!inFront)
            {
                return;
            }

            foreach (var clip in corners)
            {
                AddClip(clip);
            }
        }

        public void Add(Vector3 world)
        {
            if (!_whole)
            {
                AddClip(Vector4.Transform(new Vector4(world, 1f), viewProjection));
            }
        }

        private void AddClip(Vector4 clip)
        {
            if (clip.W <= BehindEye)
            {
                // Behind the eye the projection folds over: only the whole viewport is sure to hold it.
                _whole = true;
                return;
            }

            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            _min = Vector2.Min(_min, ndc);
            _max = Vector2.Max(_max, ndc);
        }

        public readonly Rect ToPixels(float padding)
        {
            if (_whole)
            {
                return viewport;
            }

            float x0 = MathF.Floor(viewport.X + (_min.X * 0.5f + 0.5f) * viewport.Width - padding);
            float y0 = MathF.Floor(viewport.Y + (_min.Y * 0.5f + 0.5f) * viewport.Height - padding);
            float x1 = MathF.Ceiling(viewport.X + (_max.X * 0.5f + 0.5f) * viewport.Width + padding);
            float y1 = MathF.Ceiling(viewport.Y + (_max.Y * 0.5f + 0.5f) * viewport.Height + padding);
            x0 = Math.Clamp(x0, viewport.XMin, viewport.XMax);
            y0 = Math.Clamp(y0, viewport.YMin, viewport.YMax);
            x1 = Math.Clamp(x1, viewport.XMin, viewport.XMax);
            y1 = Math.Clamp(y1, viewport.YMin, viewport.YMax);
            return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
        }
    }

    private static int CompareOpaque(MeshDraw a, MeshDraw b)
    {
        // As numbers: an enum's own CompareTo takes an object and boxes both.
        int order = ((int)a.Shading).CompareTo((int)b.Shading);
        if (order == 0)
        {
            order = a.Distance.CompareTo(b.Distance);
        }

        return order != 0 ? order : a.Order.CompareTo(b.Order);
    }

    private static int CompareTransparent(MeshDraw a, MeshDraw b)
    {
        int order = b.Distance.CompareTo(a.Distance);
        return order != 0 ? order : a.Order.CompareTo(b.Order);
    }
}
