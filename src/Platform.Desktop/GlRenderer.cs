using System.Numerics;
using Platform.Rendering;
using Platform.Storage;
using Silk.NET.OpenGL;
using StbImageWriteSharp;

namespace Platform.Desktop;

/// <summary>
/// Executes the frame's draw lists with OpenGL, as the engine built them (<see cref="FrameDrawList"/>): the
/// camera pictures asked for, the 3D views (background or backdrop picture, then opaque meshes, line ribbons
/// and transparent meshes), the UI, then the overlay. It keeps only GPU copies keyed by what the lists say:
/// meshes and textures by id and version, each view's backdrop picture with the signature it was drawn for,
/// drawn again when the list's signature differs. How the views are smoothed follows the
/// <see cref="Antialiasing"/> it was made with: the whole view through a multisampled target resolved into
/// the window; what moves drawn at one sample a pixel into a target of its own and put back with its edges
/// smoothed; or not at all.
/// </summary>
internal sealed unsafe class GlRenderer : IRenderBackend, IDisposable
{
    private const int FloatsPerMeshVertex = 10;

    // A mesh nobody drew for this many frames is let go, as textures are.
    private const int IdleFramesBeforeRelease = 600;

    private readonly GL _gl;
    private readonly TextureCache _textures;
    private readonly Gl2DBatch _batch;
    private readonly ShaderProgram _matteShader;
    private readonly ShaderProgram _glossyShader;
    private ShaderProgram? _meshShader;
    private readonly Dictionary<int, GpuMesh> _meshes = [];
    private readonly IdleResources<int> _meshUse = new(IdleFramesBeforeRelease);
    private readonly DrawList2D _scratch = new();
    private readonly uint _ribbonVao;
    private readonly uint _ribbonVbo;
    private readonly uint _ribbonEbo;
    private float[] _uploadScratch = new float[1024 * FloatsPerMeshVertex];
    private readonly RenderTarget _snapshotTarget;
    private readonly RenderTarget? _sceneTarget;
    private readonly List<BackdropPicture> _backdrops = [];
    private readonly List<Rect> _boxes = [];
    private readonly RenderTarget? _edgeTarget;
    private byte[] _snapshotPixels = [];
    private DrawList3D _scene = null!;

    /// <param name="antialiasing">How the 3D views are smoothed; multisampling falls back to none where the driver offers no samples.</param>
    /// <param name="samples">Samples a pixel of the multisampled target.</param>
    public GlRenderer(GL gl, Antialiasing antialiasing, int samples)
    {
        _gl = gl;
        gl.GetInteger(GLEnum.MaxSamples, out int maxSamples);
        Antialiasing = antialiasing;
        Samples = antialiasing == Antialiasing.Full ? Math.Clamp(samples, 0, maxSamples) : 0;
        if (Samples > 1)
        {
            _sceneTarget = new RenderTarget(gl, "multisampled view", Samples, depth: true, colorTexture: false);
        }
        else if (antialiasing == Antialiasing.Full)
        {
            Samples = 0;
            Antialiasing = Antialiasing.None;
        }
        else if (antialiasing == Antialiasing.SmoothedEdges)
        {
            _edgeTarget = new RenderTarget(gl, "edge smoothing", 0, depth: true, colorTexture: true);
        }

        _snapshotTarget = new RenderTarget(gl, "snapshot", 0, depth: true, colorTexture: false);
        _textures = new TextureCache(gl);
        _batch = new Gl2DBatch(gl, _textures);
        _matteShader = ShaderProgram.FromFiles(gl, "mesh.vert", "matte.frag");
        _glossyShader = ShaderProgram.FromFiles(gl, "mesh.vert", "glossy.frag");
        (_ribbonVao, _ribbonVbo, _ribbonEbo) = CreateMeshVertexArray();
    }

    /// <summary>Samples per pixel of the multisampled target; 0 when there is none.</summary>
    public int Samples { get; }

    /// <summary>How the 3D views are smoothed, after any fallback.</summary>
    public Antialiasing Antialiasing { get; }

    /// <summary>GPU copies of meshes held now.</summary>
    public int MeshesHeld => _meshes.Count;

    /// <summary>
    /// Whether a frame draws only its changed boxes into the window, which keeps the rest from before (the host
    /// then presents just those); otherwise a frame with any change is drawn whole.
    /// </summary>
    public bool DrawsChangedBoxes { get; set; }

    /// <summary>
    /// Draws one frame into the default framebuffer, which has the frame's pixel size: its camera pictures,
    /// then, when anything on screen changed, the changed boxes (or all of it).
    /// </summary>
    public void Execute(FrameDrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _scene = frame.Scene;
        DrawSnapshots(frame.Snapshots);
        if (frame.Snapshots.Count == 0 && _snapshotPixels.Length > 0)
        {
            // Pictures come in bursts (the portraits at the start): between them the target holds memory for nothing.
            _snapshotTarget.Dispose();
            _snapshotPixels = [];
        }

        if (frame.Damage.Count > 0)
        {
            _boxes.Clear();
            if (DrawsChangedBoxes && !frame.WholeDamage)
            {
                for (int i = 0; i < frame.Damage.Count; i++)
                {
                    _boxes.Add(frame.Damage[i]);
                }
            }
            else
            {
                _boxes.Add(new Rect(0f, 0f, frame.Width, frame.Height));
            }

            DrawScreen(frame);
        }

        _textures.EndFrame();
        foreach (int id in _meshUse.EndFrame())
        {
            DeleteMesh(_meshes[id]);
            _meshes.Remove(id);
        }
    }

    private void DrawScreen(FrameDrawList frame)
    {
        int width = frame.Width;
        int height = frame.Height;
        _sceneTarget?.Ensure(width, height);
        _edgeTarget?.Ensure(width, height);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.Viewport(0, 0, (uint)width, (uint)height);

        // Every view fills its viewport, background and depth: only bars outside them all need clearing.
        if (_scene.ClearOutsideViews)
        {
            _gl.ClearColor(0f, 0f, 0f, 1f);
            foreach (var box in _boxes)
            {
                ClearArea(box, width, height, ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
            }
        }

        var views = _scene.Views;
        for (int i = 0; i < views.Count; i++)
        {
            DrawView(views[i], width, height);
        }

        ForgetPicturesNotInView(views);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _batch.Draw(frame.Ui, width, height, _boxes);
        _batch.Draw(frame.Overlay, width, height, _boxes);
    }

    /// <summary>Clears one area of the bound framebuffer to the clear colour set; the whole target unscissored, which a rasteriser does fastest.</summary>
    private void ClearArea(Rect area, int width, int height, ClearBufferMask mask)
    {
        if (area == new Rect(0f, 0f, width, height))
        {
            _gl.Disable(EnableCap.ScissorTest);
            _gl.Clear(mask);
            return;
        }

        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor((int)area.X, (int)area.Y, (uint)area.Width, (uint)area.Height);
        _gl.Clear(mask);
        _gl.Disable(EnableCap.ScissorTest);
    }

    /// <summary>Reads the frame just drawn (before the swap) and writes it as PNG.</summary>
    public void WriteScreenshot(string path, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = pixels)
        {
            _gl.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        }

        // GL's rows start at the bottom, PNG's at the top; the framebuffer's alpha means nothing on screen.
        var image = new byte[pixels.Length];
        int stride = width * 4;
        for (int y = 0; y < height; y++)
        {
            System.Buffer.BlockCopy(pixels, (height - 1 - y) * stride, image, y * stride, stride);
        }

        for (int i = 3; i < image.Length; i += 4)
        {
            image[i] = 255;
        }

        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        // Written as a new file and renamed over the name: what stands there (a link someone left in a shared
        // folder) is replaced, never written through, and a failed write leaves an earlier picture whole.
        string temporary = DataFolderFiles.TemporaryName(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                new ImageWriter().WritePng(image, width, height, ColorComponents.RedGreenBlueAlpha, stream);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    private void DrawSnapshots(IReadOnlyList<SnapshotDraw> snapshots)
    {
        for (int i = 0; i < snapshots.Count; i++)
        {
            var draw = snapshots[i];
            if (draw.Snapshot.IsDone)
            {
                // Drawn by an earlier execution of these same lists.
                continue;
            }

            int w = draw.SampleWidth;
            int h = draw.SampleHeight;
            if (_snapshotTarget.Ensure(w, h))
            {
                _snapshotPixels = new byte[w * h * 4];
            }

            var view = draw.View;
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _snapshotTarget.Framebuffer);
            _gl.Disable(EnableCap.ScissorTest);
            _gl.Viewport(0, 0, (uint)w, (uint)h);
            _gl.ClearColor(0f, 0f, 0f, 0f);
            _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
            DrawBackground(view, view.PixelRect, w, h);
            DrawContent(view, view.Opaque, view.Transparent, withRibbons: true, view.ViewProjection, view.PixelRect);
            _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
            fixed (byte* p = _snapshotPixels)
            {
                _gl.ReadPixels(0, 0, (uint)w, (uint)h, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            }

            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            SnapshotPixels.Downsample(_snapshotPixels, w, draw.Supersample, draw.Snapshot.Target);
            draw.Snapshot.Complete();
        }
    }

    /// <summary>
    /// One view into the window, box by box of what is drawn: its background or backdrop picture, then what
    /// moves over it, smoothed as the antialiasing says. The window's framebuffer is bound after.
    /// </summary>
    private void DrawView(ViewDrawList view, int width, int height)
    {
        var viewport = view.PixelRect;
        BackdropPicture? picture = null;
        if (view.HasBackdrop)
        {
            picture = PictureOf(view, width, height);
        }

        foreach (var box in _boxes)
        {
            var area = box.Intersection(viewport);
            if (area.Width <= 0f)
            {
                continue;
            }

            // The moving meshes and ribbons all lie inside the moving bounds; elsewhere the base is all there is.
            var moving = view.HasMovingContent ? area.Intersection(view.MovingBounds) : default;
            if (moving.Width <= 0f)
            {
                DrawBase(view, picture, area, width, height, 0);
            }
            else if (_sceneTarget is not null)
            {
                DrawMultisampled(view, picture, area, width, height);
            }
            else if (_edgeTarget is not null)
            {
                if (moving != area)
                {
                    DrawBase(view, picture, area, width, height, 0);
                }

                DrawSmoothed(view, picture, moving, width, height);
            }
            else
            {
                DrawBase(view, picture, area, width, height, 0);
                DrawContent(view, view.Opaque, view.Transparent, withRibbons: true, view.ViewProjection, moving);
            }
        }

        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    /// <summary>An area of the view, base and all, through the multisampled target, resolved into the window.</summary>
    private void DrawMultisampled(ViewDrawList view, BackdropPicture? picture, Rect area, int width, int height)
    {
        uint target = _sceneTarget!.Framebuffer;
        DrawBase(view, picture, area, width, height, target, multisampled: true);

        // Hands the base to the rasteriser now, so a software one fills it in while the rest is submitted.
        _gl.Flush();
        DrawContent(view, view.Opaque, view.Transparent, withRibbons: true, view.ViewProjection, area);
        Copy(target, 0, area, area);
    }

    /// <summary>
    /// What moves in an area, drawn with its base at one sample a pixel into the edge target (with a rim of
    /// three pixels, as far as the smoothing looks), then put back into the window with its edges smoothed.
    /// </summary>
    private void DrawSmoothed(ViewDrawList view, BackdropPicture? picture, Rect area, int width, int height)
    {
        var source = new Rect(area.X - 3f, area.Y - 3f, area.Width + 6f, area.Height + 6f).Intersection(view.PixelRect);
        uint target = _edgeTarget!.Framebuffer;
        DrawBase(view, picture, source, width, height, target);
        DrawContent(view, view.Opaque, view.Transparent, withRibbons: true, view.ViewProjection, source);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _batch.DrawSmoothed(_scratch, _edgeTarget.ColorTexture, width, height, area, area, width, height);
    }

    /// <summary>A rectangle of one framebuffer's colour into another (a multisampled one resolves); the destination stays bound.</summary>
    private void Copy(uint from, uint to, Rect source, Rect destination)
    {
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, from);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, to);
        _gl.BlitFramebuffer(
            (int)source.XMin, (int)source.YMin, (int)source.XMax, (int)source.YMax,
            (int)destination.XMin, (int)destination.YMin, (int)destination.XMax, (int)destination.YMax,
            ClearBufferMask.ColorBufferBit,
            BlitFramebufferFilter.Nearest);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, to);
    }

    /// <summary>
    /// The view's background, or its backdrop picture slid by the lens, within <paramref name="area"/> of a
    /// framebuffer (the window's, or a target of the screen's size), which is left bound.
    /// </summary>
    private void DrawBase(ViewDrawList view, BackdropPicture? picture, Rect area, int width, int height, uint framebuffer, bool multisampled = false)
    {
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        if (picture is null)
        {
            DrawBackground(view, area, width, height);
            return;
        }

        var viewport = view.PixelRect;
        if (view.LensShift == Vector2.Zero && !multisampled)
        {
            // Still and one sample a pixel: a plain copy of the area, which a software rasteriser does as fast as memory allows.
            var inPicture = new Rect(area.X - viewport.X, area.Y - viewport.Y, area.Width, area.Height);
            Copy(picture.Target.Framebuffer, framebuffer, inPicture, area);
            return;
        }

        // The picture slides with the lens, as everything drawn over it does; its edge pixels fill the gap.
        bool clipped = area != viewport;
        if (clipped)
        {
            _gl.Enable(EnableCap.ScissorTest);
            _gl.Scissor((int)area.X, (int)area.Y, (uint)area.Width, (uint)area.Height);
        }

        _batch.DrawPicture(_scratch, picture.Target.ColorTexture, viewport, -view.LensShift, width, height);
        _gl.Disable(EnableCap.ScissorTest);
    }

    /// <summary>
    /// The view's picture, drawn again first when it is new or was drawn for another signature: smoothed as the
    /// moving things are, since it is drawn seldom and shown every frame.
    /// </summary>
    private BackdropPicture PictureOf(ViewDrawList view, int width, int height)
    {
        var picture = BackdropPictureOf(view.Camera);
        var viewport = view.PixelRect;
        int w = (int)viewport.Width;
        int h = (int)viewport.Height;
        bool fresh = picture.Target.Ensure(w, h);
        if (!fresh && picture.Signature == view.BackdropSignature)
        {
            return picture;
        }

        picture.Signature = view.BackdropSignature;
        uint drawn = _sceneTarget?.Framebuffer ?? _edgeTarget?.Framebuffer ?? 0;
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, drawn);
        DrawBackground(view, viewport, width, height);
        DrawContent(view, view.BackdropOpaque, view.BackdropTransparent, withRibbons: false, view.BackdropViewProjection, viewport);
        var whole = new Rect(0f, 0f, w, h);
        if (_edgeTarget is not null && _sceneTarget is null)
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, picture.Target.Framebuffer);
            _batch.DrawSmoothed(_scratch, _edgeTarget.ColorTexture, width, height, viewport, whole, w, h);
        }
        else
        {
            Copy(drawn, picture.Target.Framebuffer, viewport, whole);
        }

        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        return picture;
    }

    private void DrawBackground(ViewDrawList view, Rect area, int width, int height)
    {
        if (view.BackgroundTopColor is { } top)
        {
            // The gradient spans the whole viewport even when only part of it is drawn.
            var viewport = view.PixelRect;
            bool clipped = area != viewport;
            if (clipped)
            {
                _gl.Enable(EnableCap.ScissorTest);
                _gl.Scissor((int)area.X, (int)area.Y, (uint)area.Width, (uint)area.Height);
            }

            _batch.DrawGradient(_scratch, viewport, view.BackgroundColor, top, width, height);
            _gl.Disable(EnableCap.ScissorTest);
            return;
        }

        var c = view.BackgroundColor;
        _gl.ClearColor(c.R, c.G, c.B, c.A);
        if (area == new Rect(0f, 0f, width, height))
        {
            // A clear of the whole target, depth with it, is the one a rasteriser does fastest.
            _gl.Disable(EnableCap.ScissorTest);
            _gl.DepthMask(true);
            _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
            return;
        }

        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor((int)area.X, (int)area.Y, (uint)area.Width, (uint)area.Height);
        _gl.Clear(ClearBufferMask.ColorBufferBit);
        _gl.Disable(EnableCap.ScissorTest);
    }

    /// <summary>Meshes and ribbons over what the bound framebuffer holds, on a fresh depth buffer, inside <paramref name="area"/> of the viewport.</summary>
    private void DrawContent(ViewDrawList view, ReadOnlySpan<MeshDraw> opaque, ReadOnlySpan<MeshDraw> transparent, bool withRibbons, Matrix4x4 viewProjection, Rect area)
    {
        bool ribbons = withRibbons && view.Ribbons.Length > 0;
        if (opaque.Length == 0 && transparent.Length == 0 && !ribbons)
        {
            return;
        }

        var viewport = view.PixelRect;
        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor((int)area.X, (int)area.Y, (uint)area.Width, (uint)area.Height);
        _gl.DepthMask(true);
        _gl.Clear(ClearBufferMask.DepthBufferBit);

        _gl.Viewport((int)viewport.X, (int)viewport.Y, (uint)viewport.Width, (uint)viewport.Height);
        SetFrameUniforms(viewProjection, view.CameraPosition);
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.Enable(EnableCap.CullFace);
        _gl.CullFace(TriangleFace.Back);
        _gl.Disable(EnableCap.Blend);
        foreach (ref readonly var draw in opaque)
        {
            DrawMesh(draw);
        }

        _gl.Enable(EnableCap.Blend);
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        if (ribbons)
        {
            DrawRibbons(view);
        }

        if (transparent.Length > 0)
        {
            _gl.DepthMask(false);
            foreach (ref readonly var draw in transparent)
            {
                DrawMesh(draw);
            }

            _gl.DepthMask(true);
        }

        _gl.Disable(EnableCap.Blend);
        _gl.Disable(EnableCap.DepthTest);
        _gl.Disable(EnableCap.CullFace);
        _gl.Disable(EnableCap.ScissorTest);
    }

    private BackdropPicture BackdropPictureOf(Camera camera)
    {
        for (int i = 0; i < _backdrops.Count; i++)
        {
            if (_backdrops[i].Camera == camera)
            {
                return _backdrops[i];
            }
        }

        var picture = new BackdropPicture(camera, new RenderTarget(_gl, "backdrop", 0, depth: false, colorTexture: true));
        _backdrops.Add(picture);
        return picture;
    }

    // A camera that left the views (destroyed, switched off) gives its picture up; coming back, it draws a new one.
    private void ForgetPicturesNotInView(IReadOnlyList<ViewDrawList> views)
    {
        for (int i = _backdrops.Count - 1; i >= 0; i--)
        {
            bool shown = false;
            for (int v = 0; v < views.Count && !shown; v++)
            {
                shown = views[v].Camera == _backdrops[i].Camera && views[v].HasBackdrop;
            }

            if (!shown)
            {
                _backdrops[i].Target.Dispose();
                _backdrops.RemoveAt(i);
            }
        }
    }

    /// <summary>Gives both mesh programs the view's uniforms and the list's lights; leaves the matte one in use.</summary>
    private void SetFrameUniforms(Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        var ambient = _scene.AmbientColor;
        foreach (var shader in (ReadOnlySpan<ShaderProgram>)[_glossyShader, _matteShader])
        {
            shader.Use();
            UniformMatrix(shader.Uniform("uViewProjection"), viewProjection);
            _gl.Uniform3(shader.Uniform("uAmbient"), ambient.R, ambient.G, ambient.B);
            _gl.Uniform3(shader.Uniform("uCameraPosition"), cameraPosition.X, cameraPosition.Y, cameraPosition.Z);
            _gl.Uniform1(shader.Uniform("uLightCount"), _scene.LightCount);
            fixed (float* directions = _scene.LightDirections)
            fixed (float* colors = _scene.LightColors)
            {
                _gl.Uniform3(shader.Uniform("uLightDirection[0]"), (uint)DrawList3D.MaxLights, directions);
                _gl.Uniform3(shader.Uniform("uLightColor[0]"), (uint)DrawList3D.MaxLights, colors);
            }
        }

        _meshShader = _matteShader;
    }

    private void DrawMesh(in MeshDraw draw)
    {
        var gpu = Upload(draw.Mesh);
        SetMaterial(draw.Color, draw.Unlit, draw.Smoothness, draw.Shading);
        UniformMatrix(_meshShader!.Uniform("uModel"), draw.Model);
        UniformMatrix(_meshShader.Uniform("uNormalMatrix"), draw.NormalMatrix);

        // The world is left-handed and triangles wind by the right-hand rule about their outward normal, so a
        // face toward the camera winds clockwise on screen; a mirroring scale turns that around.
        _gl.FrontFace(draw.Mirrored ? FrontFaceDirection.Ccw : FrontFaceDirection.CW);
        _gl.BindVertexArray(gpu.Vao);
        _gl.DrawElements(PrimitiveType.Triangles, (uint)gpu.IndexCount, DrawElementsType.UnsignedInt, null);
        _gl.BindVertexArray(0);
    }

    /// <summary>Puts the material's program in use and sets its colour; the caller sets the matrices after.</summary>
    private void SetMaterial(Color color, bool unlit, float smoothness, MeshShading shading)
    {
        var shader = shading == MeshShading.Glossy ? _glossyShader : _matteShader;
        if (shader != _meshShader)
        {
            shader.Use();
            _meshShader = shader;
        }

        _gl.Uniform4(shader.Uniform("uColor"), color.R, color.G, color.B, color.A);
        _gl.Uniform1(shader.Uniform("uUnlit"), unlit ? 1 : 0);
        _gl.Uniform1(shader.Uniform("uSmoothness"), smoothness);
    }

    private GpuMesh Upload(Mesh mesh)
    {
        _meshUse.Use(mesh.Id);
        if (!_meshes.TryGetValue(mesh.Id, out var gpu))
        {
            var (vao, vbo, ebo) = CreateMeshVertexArray();
            gpu = new GpuMesh { Vao = vao, Vbo = vbo, Ebo = ebo, Version = -1 };
            _meshes[mesh.Id] = gpu;
        }

        if (gpu.Version == mesh.Version)
        {
            return gpu;
        }

        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        // Rebuilt meshes (a rope tube) upload every frame; the staging array is kept for the next one.
        int floats = positions.Length * FloatsPerMeshVertex;
        var data = UploadScratch(floats);
        for (int i = 0; i < positions.Length; i++)
        {
            var c = colors is not null && i < colors.Length ? colors[i] : Color.White;
            PackVertex(data, i, positions[i], normals[i], c);
        }

        _gl.BindVertexArray(gpu.Vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, gpu.Vbo);
        _gl.BufferData(BufferTargetARB.ArrayBuffer, new ReadOnlySpan<float>(data, 0, floats), BufferUsageARB.StaticDraw);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, gpu.Ebo);
        _gl.BufferData<int>(BufferTargetARB.ElementArrayBuffer, mesh.Indices, BufferUsageARB.StaticDraw);
        _gl.BindVertexArray(0);
        gpu.IndexCount = mesh.Indices.Length;
        gpu.Version = mesh.Version;
        return gpu;
    }

    /// <summary>One vertex in the mesh program's layout: position, normal, colour.</summary>
    private static void PackVertex(float[] data, int index, Vector3 position, Vector3 normal, Color color)
    {
        int o = index * FloatsPerMeshVertex;
        data[o] = position.X;
        data[o + 1] = position.Y;
        data[o + 2] = position.Z;
        data[o + 3] = normal.X;
        data[o + 4] = normal.Y;
        data[o + 5] = normal.Z;
        data[o + 6] = color.R;
        data[o + 7] = color.G;
        data[o + 8] = color.B;
        data[o + 9] = color.A;
    }

    private float[] UploadScratch(int floats)
    {
        if (_uploadScratch.Length < floats)
        {
            _uploadScratch = new float[floats];
        }

        return _uploadScratch;
    }

    private void DeleteMesh(GpuMesh gpu)
    {
        _gl.DeleteVertexArray(gpu.Vao);
        _gl.DeleteBuffer(gpu.Vbo);
        _gl.DeleteBuffer(gpu.Ebo);
    }

    private (uint Vao, uint Vbo, uint Ebo) CreateMeshVertexArray()
    {
        uint vao = _gl.GenVertexArray();
        uint vbo = _gl.GenBuffer();
        uint ebo = _gl.GenBuffer();
        _gl.BindVertexArray(vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);
        uint stride = FloatsPerMeshVertex * sizeof(float);
        _gl.EnableVertexAttribArray(0);
        _gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, stride, (void*)0);
        _gl.EnableVertexAttribArray(1);
        _gl.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, stride, (void*)(3 * sizeof(float)));
        _gl.EnableVertexAttribArray(2);
        _gl.VertexAttribPointer(2, 4, VertexAttribPointerType.Float, false, stride, (void*)(6 * sizeof(float)));
        _gl.BindVertexArray(0);
        return (vao, vbo, ebo);
    }

    /// <summary>The view's ribbons, uploaded together; each drawn unlit in its colour, writing depth only when opaque.</summary>
    private void DrawRibbons(ViewDrawList view)
    {
        var corners = view.RibbonVertices;
        int floats = corners.Length * FloatsPerMeshVertex;
        var data = UploadScratch(floats);
        for (int i = 0; i < corners.Length; i++)
        {
            PackVertex(data, i, corners[i], Vector3.UnitY, Color.White);
        }

        _gl.Disable(EnableCap.CullFace);
        _gl.BindVertexArray(_ribbonVao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _ribbonVbo);
        _gl.BufferData(BufferTargetARB.ArrayBuffer, new ReadOnlySpan<float>(data, 0, floats), BufferUsageARB.StreamDraw);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ribbonEbo);
        _gl.BufferData(BufferTargetARB.ElementArrayBuffer, view.RibbonIndices, BufferUsageARB.StreamDraw);
        foreach (ref readonly var ribbon in view.Ribbons)
        {
            SetMaterial(ribbon.Color, unlit: true, 0f, MeshShading.Matte);
            UniformMatrix(_meshShader!.Uniform("uModel"), Matrix4x4.Identity);
            UniformMatrix(_meshShader.Uniform("uNormalMatrix"), Matrix4x4.Identity);
            _gl.DepthMask(ribbon.WritesDepth);
            _gl.DrawElements(PrimitiveType.Triangles, (uint)ribbon.IndexCount, DrawElementsType.UnsignedInt, (void*)(ribbon.IndexStart * sizeof(int)));
        }

        _gl.BindVertexArray(0);
        _gl.DepthMask(true);
        _gl.Enable(EnableCap.CullFace);
    }

    // System.Numerics matrices act on row vectors; sent as they lie in memory, GLSL reads the transpose,
    // which is the same map acting on column vectors, so shaders write M * v.
    private void UniformMatrix(int location, Matrix4x4 matrix)
    {
        _gl.UniformMatrix4(location, 1, false, (float*)&matrix);
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            DeleteMesh(gpu);
        }

        _meshes.Clear();
        _snapshotTarget.Dispose();
        _sceneTarget?.Dispose();
        _edgeTarget?.Dispose();
        foreach (var picture in _backdrops)
        {
            picture.Target.Dispose();
        }

        _backdrops.Clear();
        _gl.DeleteVertexArray(_ribbonVao);
        _gl.DeleteBuffer(_ribbonVbo);
        _gl.DeleteBuffer(_ribbonEbo);
        _matteShader.Dispose();
        _glossyShader.Dispose();
        _batch.Dispose();
        _textures.Dispose();
    }

    private sealed class GpuMesh
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        public int Version;
        public int IndexCount;
    }

    /// <summary>A camera's backdrop as last drawn, and the signature it was drawn for.</summary>
    private sealed class BackdropPicture(Camera camera, RenderTarget target)
    {
        public Camera Camera { get; } = camera;

        public RenderTarget Target { get; } = target;

        public ulong Signature { get; set; }
    }
}
