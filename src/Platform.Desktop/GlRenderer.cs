using System.Numerics;
using Platform.Rendering;
using Silk.NET.OpenGL;
using StbImageWriteSharp;

namespace Platform.Desktop;

/// <summary>
/// Draws what the world's rendering registry holds: every enabled camera by depth into its viewport (lit
/// meshes, then line ribbons, then transparent meshes) on a multisampled target resolved into the window,
/// then the UI draw list, then the overlay. A camera's backdrop scenery is drawn into a picture of its own
/// and only drawn again when something it shows changes; each frame lays the picture down and draws the
/// rest over it.
/// </summary>
internal sealed unsafe class GlRenderer : IDisposable
{
    private const int MaxLights = 4;
    private const int FloatsPerMeshVertex = 10;

    // Snapshots draw at twice their size and average down: off-screen targets have no multisampling.
    private const int SnapshotSupersample = 2;

    // Diffuse light is worked out per vertex (Lambert with a soft wrap so the shadow side never goes flat):
    // a software rasteriser spends most of a frame in the fragment shader, and the rounded primitives are
    // fine enough that per-pixel diffuse shows no difference. Only the highlight stays per pixel.
    private const string MeshVertexSource = """
        #version 330 core
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec4 aColor;
        uniform mat4 uModel;
        uniform mat4 uViewProjection;
        uniform mat4 uNormalMatrix;
        uniform int uUnlit;
        uniform vec3 uAmbient;
        uniform int uLightCount;
        uniform vec3 uLightDirection[4];
        uniform vec3 uLightColor[4];
        uniform vec3 uCameraPosition;
        out vec3 vNormal;
        out vec3 vHalfway;
        out vec4 vColor;
        out vec3 vLight;
        void main()
        {
            vec4 world = uModel * vec4(aPosition, 1.0);
            vNormal = mat3(uNormalMatrix) * aNormal;
            vHalfway = normalize(normalize(uCameraPosition - world.xyz) - uLightDirection[0]);
            vColor = aColor;
            vec3 light = vec3(1.0);
            if (uUnlit == 0)
            {
                vec3 n = normalize(vNormal);
                const float wrap = 0.35;
                light = uAmbient;
                for (int i = 0; i < uLightCount; i++)
                {
                    float diffuse = max((dot(n, -uLightDirection[i]) + wrap) / (1.0 + wrap), 0.0);
                    light += uLightColor[i] * diffuse;
                }
            }

            vLight = light;
            gl_Position = uViewProjection * world;
        }
        """;

    // Matte and unlit surfaces: the light was worked out per vertex.
    private const string MatteFragmentSource = """
        #version 330 core
        in vec4 vColor;
        in vec3 vLight;
        uniform vec4 uColor;
        out vec4 fragColor;
        void main()
        {
            vec4 base = uColor * vColor;
            fragColor = vec4(base.rgb * vLight, base.a);
        }
        """;

    // Smooth surfaces add a small Blinn highlight of the key light (the first) per pixel, from a halfway
    // vector worked out per vertex. A separate program rather than a branch: a software rasteriser runs
    // both sides of a branch for every pixel, so matte ones would pay for it too.
    private const string GlossyFragmentSource = """
        #version 330 core
        in vec3 vNormal;
        in vec3 vHalfway;
        in vec4 vColor;
        in vec3 vLight;
        uniform vec4 uColor;
        uniform float uSmoothness;
        uniform int uLightCount;
        uniform vec3 uLightColor[4];
        out vec4 fragColor;
        void main()
        {
            vec4 base = uColor * vColor;
            vec3 highlight = vec3(0.0);
            if (uLightCount > 0)
            {
                float power = mix(8.0, 96.0, uSmoothness);
                float facing = max(dot(normalize(vNormal), normalize(vHalfway)), 0.0);
                highlight = uLightColor[0] * (pow(facing, power) * uSmoothness * 0.6);
            }

            fragColor = vec4(base.rgb * vLight + highlight, base.a);
        }
        """;

    private readonly GL _gl;
    private readonly TextureCache _textures;
    private readonly Gl2DBatch _batch;
    private readonly ShaderProgram _matteShader;
    private readonly ShaderProgram _glossyShader;
    private ShaderProgram? _meshShader;
    private readonly Dictionary<int, GpuMesh> _meshes = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = [];
    private readonly List<(MeshRenderer Renderer, float Distance)> _opaque = [];
    private readonly DrawList2D _overlayList = new();
    private readonly DrawList2D _scratch = new();
    private readonly float[] _lightDirections = new float[MaxLights * 3];
    private readonly float[] _lightColors = new float[MaxLights * 3];
    private readonly uint _lineVao;
    private readonly uint _lineVbo;
    private readonly uint _lineEbo;
    private float[] _lineVertices = new float[64 * FloatsPerMeshVertex];
    private int[] _lineIndices = new int[64 * 6];
    private float[] _uploadScratch = new float[1024 * FloatsPerMeshVertex];
    private readonly RenderTarget _snapshotTarget;
    private readonly RenderTarget? _sceneTarget;
    private readonly List<BackdropPicture> _backdrops = [];
    private byte[] _snapshotPixels = [];

    public GlRenderer(GL gl, int samples)
    {
        _gl = gl;
        gl.GetInteger(GLEnum.MaxSamples, out int maxSamples);
        Samples = Math.Clamp(samples, 0, maxSamples);
        if (Samples > 1)
        {
            _sceneTarget = new RenderTarget(gl, "multisampled view", Samples, depth: true, colorTexture: false);
        }
        else
        {
            Samples = 0;
        }

        _snapshotTarget = new RenderTarget(gl, "snapshot", 0, depth: true, colorTexture: false);
        _textures = new TextureCache(gl);
        _batch = new Gl2DBatch(gl, _textures);
        _matteShader = new ShaderProgram(gl, "Matte mesh", MeshVertexSource, MatteFragmentSource);
        _glossyShader = new ShaderProgram(gl, "Glossy mesh", MeshVertexSource, GlossyFragmentSource);
        (_lineVao, _lineVbo, _lineEbo) = CreateMeshVertexArray();
    }

    /// <summary>Samples per pixel of the 3D view; 0 when it is drawn straight into the window.</summary>
    public int Samples { get; }

    /// <summary>Draws one frame into the default framebuffer of the given pixel size.</summary>
    public void Draw(RenderRegistry registry, int width, int height)
    {
        DrawSnapshots(registry);
        uint view = 0;
        if (_sceneTarget is not null)
        {
            _sceneTarget.Ensure(width, height);
            view = _sceneTarget.Framebuffer;
        }

        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, view);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.Viewport(0, 0, (uint)width, (uint)height);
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

        // Every camera fills its viewport, background and depth: only bars outside them all need clearing.
        if (!CoverScreen(_cameras))
        {
            _gl.ClearColor(0f, 0f, 0f, 1f);
            _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        }

        for (int i = 0; i < _cameras.Count; i++)
        {
            DrawCamera(registry, _cameras[i], width, height, view, useBackdrop: true);
        }

        ForgetDestroyedCameras();
        if (view != 0)
        {
            // The UI is flat and smooth-edged already: it goes on after the resolve, one sample a pixel.
            _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, view);
            _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
            _gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        }

        _batch.Draw(registry.Ui, width, height);
        BuildOverlay(registry.Overlay);
        _batch.Draw(_overlayList, width, height);
        _textures.EndFrame();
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

        using var stream = File.Create(path);
        new ImageWriter().WritePng(image, width, height, ColorComponents.RedGreenBlueAlpha, stream);
    }

    private void DrawSnapshots(RenderRegistry registry)
    {
        while (registry.TakeSnapshot() is { } snapshot)
        {
            if (snapshot.Camera.IsDestroyed)
            {
                continue;
            }

            var target = snapshot.Target;
            int w = target.Width * SnapshotSupersample;
            int h = target.Height * SnapshotSupersample;
            if (_snapshotTarget.Ensure(w, h))
            {
                _snapshotPixels = new byte[w * h * 4];
            }

            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _snapshotTarget.Framebuffer);
            _gl.Disable(EnableCap.ScissorTest);
            _gl.Viewport(0, 0, (uint)w, (uint)h);
            _gl.ClearColor(0f, 0f, 0f, 0f);
            _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
            DrawCamera(registry, snapshot.Camera, w, h, _snapshotTarget.Framebuffer, useBackdrop: false);
            _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
            fixed (byte* p = _snapshotPixels)
            {
                _gl.ReadPixels(0, 0, (uint)w, (uint)h, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            }

            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            Downsample(_snapshotPixels, w, target);
            snapshot.Complete();
        }
    }

    /// <summary>Averages each block of samples into one pixel, flipping GL's bottom-up rows to the texture's top-down ones.</summary>
    private static void Downsample(byte[] samples, int sampleWidth, Texture2D target)
    {
        // Blending over a clear target leaves premultiplied colour, so average as premultiplied and divide once.
        const int k = SnapshotSupersample;
        var pixels = target.Pixels;
        for (int y = 0; y < target.Height; y++)
        {
            int sourceRow = (target.Height - 1 - y) * k;
            for (int x = 0; x < target.Width; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < k; sy++)
                {
                    int o = ((sourceRow + sy) * sampleWidth + x * k) * 4;
                    for (int sx = 0; sx < k; sx++, o += 4)
                    {
                        r += samples[o];
                        g += samples[o + 1];
                        b += samples[o + 2];
                        a += samples[o + 3];
                    }
                }

                int i = (y * target.Width + x) * 4;
                if (a == 0)
                {
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = 0;
                    continue;
                }

                pixels[i] = (byte)Math.Min(255, r * 255 / a);
                pixels[i + 1] = (byte)Math.Min(255, g * 255 / a);
                pixels[i + 2] = (byte)Math.Min(255, b * 255 / a);
                pixels[i + 3] = (byte)(a / (k * k));
            }
        }
    }

    /// <summary>Which mesh renderers a pass over a camera's view draws.</summary>
    private enum Pass
    {
        Everything,
        BackdropOnly,
        AllButBackdrop,
    }

    /// <summary>Draws a camera into its viewport of the framebuffer <paramref name="target"/>, which is bound.</summary>
    private void DrawCamera(RenderRegistry registry, Camera camera, int width, int height, uint target, bool useBackdrop)
    {
        var r = camera.Rect;
        int x0 = (int)MathF.Round(Math.Clamp(r.XMin, 0f, 1f) * width);
        int y0 = (int)MathF.Round(Math.Clamp(r.YMin, 0f, 1f) * height);
        int x1 = (int)MathF.Round(Math.Clamp(r.XMax, 0f, 1f) * width);
        int y1 = (int)MathF.Round(Math.Clamp(r.YMax, 0f, 1f) * height);
        int w = x1 - x0;
        int h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        var pixelRect = new Rect(x0, y0, w, h);
        if (!useBackdrop || !Backdrop.Any(registry))
        {
            DrawBackground(camera, pixelRect, width, height);
            DrawView(registry, camera, pixelRect, camera.ProjectionMatrix((float)w / h), Pass.Everything);
            return;
        }

        var picture = BackdropPictureOf(camera);
        ulong signature = Backdrop.Signature(registry, camera, w, h);
        bool fresh = picture.Target.Ensure(w, h);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, target);
        if (fresh || picture.Signature != signature)
        {
            DrawBackground(camera, pixelRect, width, height);
            DrawView(registry, camera, pixelRect, camera.UnshiftedProjectionMatrix((float)w / h), Pass.BackdropOnly);
            _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, target);
            _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, picture.Target.Framebuffer);
            _gl.BlitFramebuffer(x0, y0, x1, y1, 0, 0, w, h, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, target);
            picture.Signature = signature;
        }

        // The picture slides with the lens, as everything drawn over it does; its edge pixels fill the gap.
        _batch.DrawPicture(_scratch, picture.Target.ColorTexture, pixelRect, -camera.LensShift, width, height);

        // Hands the picture to the rasteriser now, so a software one fills it in while the rest is submitted.
        _gl.Flush();
        DrawView(registry, camera, pixelRect, camera.ProjectionMatrix((float)w / h), Pass.AllButBackdrop);
    }

    private static bool CoverScreen(List<Camera> cameras)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            var r = cameras[i].Rect;
            if (r.XMin <= 0f && r.YMin <= 0f && r.XMax >= 1f && r.YMax >= 1f)
            {
                return true;
            }
        }

        return false;
    }

    private void DrawBackground(Camera camera, Rect pixelRect, int width, int height)
    {
        if (camera.BackgroundTopColor is { } top)
        {
            _batch.DrawGradient(_scratch, pixelRect, camera.BackgroundColor, top, width, height);
            return;
        }

        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor((int)pixelRect.X, (int)pixelRect.Y, (uint)pixelRect.Width, (uint)pixelRect.Height);
        var c = camera.BackgroundColor;
        _gl.ClearColor(c.R, c.G, c.B, c.A);
        _gl.Clear(ClearBufferMask.ColorBufferBit);
        _gl.Disable(EnableCap.ScissorTest);
    }

    /// <summary>The pass's meshes and lines over what the viewport holds, on a fresh depth buffer.</summary>
    private void DrawView(RenderRegistry registry, Camera camera, Rect pixelRect, Matrix4x4 projection, Pass pass)
    {
        int x0 = (int)pixelRect.X;
        int y0 = (int)pixelRect.Y;
        uint w = (uint)pixelRect.Width;
        uint h = (uint)pixelRect.Height;
        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor(x0, y0, w, h);
        _gl.DepthMask(true);
        _gl.Clear(ClearBufferMask.DepthBufferBit);
        _gl.Viewport(x0, y0, w, h);

        var viewProjection = camera.ViewMatrix * projection;
        var cameraPosition = camera.Transform.Position;
        SetFrameUniforms(registry, viewProjection, cameraPosition);

        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.Enable(EnableCap.CullFace);
        _gl.CullFace(TriangleFace.Back);
        _gl.Disable(EnableCap.Blend);

        _transparent.Clear();
        _opaque.Clear();
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsDrawn || (pass == Pass.BackdropOnly && !renderer.Backdrop) || (pass == Pass.AllButBackdrop && renderer.Backdrop))
            {
                continue;
            }

            if (renderer.Material.Transparent)
            {
                float distance = Vector3.DistanceSquared(renderer.Transform.Position, cameraPosition);
                _transparent.Add((renderer, distance));
                continue;
            }

            var (min, max) = renderer.Mesh!.Bounds;
            var centre = Vector3.Transform((min + max) * 0.5f, renderer.Transform.LocalToWorldMatrix);
            _opaque.Add((renderer, Vector3.DistanceSquared(centre, cameraPosition)));
        }

        // Near to far: what stands in front fills the depth buffer first, so the grass behind a character
        // is rejected before it is shaded (a software rasteriser pays for every shaded pixel).
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        for (int i = 0; i < _opaque.Count; i++)
        {
            DrawMesh(_opaque[i].Renderer);
        }

        _opaque.Clear();

        _gl.Enable(EnableCap.Blend);
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        if (pass != Pass.BackdropOnly)
        {
            DrawLines(registry, cameraPosition);
        }

        if (_transparent.Count > 0)
        {
            // Far to near, without depth writes, so nearer glass never hides farther glass.
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            _gl.DepthMask(false);
            for (int i = 0; i < _transparent.Count; i++)
            {
                DrawMesh(_transparent[i].Renderer);
            }

            _gl.DepthMask(true);
            _transparent.Clear();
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

    private void ForgetDestroyedCameras()
    {
        for (int i = _backdrops.Count - 1; i >= 0; i--)
        {
            if (_backdrops[i].Camera.IsDestroyed)
            {
                _backdrops[i].Target.Dispose();
                _backdrops.RemoveAt(i);
            }
        }
    }

    /// <summary>Gathers the lights once and gives both mesh programs the view's uniforms; leaves the matte one in use.</summary>
    private void SetFrameUniforms(RenderRegistry registry, Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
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

        var ambient = registry.AmbientColor;
        foreach (var shader in (ReadOnlySpan<ShaderProgram>)[_glossyShader, _matteShader])
        {
            shader.Use();
            UniformMatrix(shader.Uniform("uViewProjection"), viewProjection);
            _gl.Uniform3(shader.Uniform("uAmbient"), ambient.R, ambient.G, ambient.B);
            _gl.Uniform3(shader.Uniform("uCameraPosition"), cameraPosition.X, cameraPosition.Y, cameraPosition.Z);
            _gl.Uniform1(shader.Uniform("uLightCount"), count);
            fixed (float* directions = _lightDirections)
            fixed (float* colors = _lightColors)
            {
                _gl.Uniform3(shader.Uniform("uLightDirection[0]"), (uint)MaxLights, directions);
                _gl.Uniform3(shader.Uniform("uLightColor[0]"), (uint)MaxLights, colors);
            }
        }

        _meshShader = _matteShader;
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh!;
        if (mesh.Indices.Length == 0)
        {
            return;
        }

        var gpu = Upload(mesh);
        var model = renderer.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(model, out var inverse))
        {
            // A zero scale squashes the mesh to nothing.
            return;
        }

        SetMaterial(renderer.Material.Color, renderer.Material.Unlit, renderer.Material.Smoothness);
        UniformMatrix(_meshShader!.Uniform("uModel"), model);
        UniformMatrix(_meshShader.Uniform("uNormalMatrix"), Matrix4x4.Transpose(inverse));

        // The world is left-handed and triangles wind by the right-hand rule about their outward normal, so a
        // face toward the camera winds clockwise on screen; a mirroring scale turns that around.
        _gl.FrontFace(model.GetDeterminant() < 0f ? FrontFaceDirection.Ccw : FrontFaceDirection.CW);
        _gl.BindVertexArray(gpu.Vao);
        _gl.DrawElements(PrimitiveType.Triangles, (uint)gpu.IndexCount, DrawElementsType.UnsignedInt, null);
        _gl.BindVertexArray(0);
    }

    /// <summary>Picks the program for the material and sets its colour; the caller sets the matrices after.</summary>
    private void SetMaterial(Color color, bool unlit, float smoothness)
    {
        smoothness = Math.Clamp(smoothness, 0f, 1f);
        var shader = unlit || smoothness <= 0f ? _matteShader : _glossyShader;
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
        if (_uploadScratch.Length < floats)
        {
            _uploadScratch = new float[floats];
        }

        var data = _uploadScratch;
        for (int i = 0; i < positions.Length; i++)
        {
            int o = i * FloatsPerMeshVertex;
            data[o] = positions[i].X;
            data[o + 1] = positions[i].Y;
            data[o + 2] = positions[i].Z;
            data[o + 3] = normals[i].X;
            data[o + 4] = normals[i].Y;
            data[o + 5] = normals[i].Z;
            var c = colors is not null && i < colors.Length ? colors[i] : Color.White;
            data[o + 6] = c.R;
            data[o + 7] = c.G;
            data[o + 8] = c.B;
            data[o + 9] = c.A;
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

    /// <summary>Each line as a flat ribbon turned toward the camera, its width following the line's curve.</summary>
    private void DrawLines(RenderRegistry registry, Vector3 cameraPosition)
    {
        var lines = registry.LineRenderers;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var points = line.Positions;
            if (points.Length < 2 || line.IsDestroyed || !line.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            int count = points.Length;
            EnsureLineCapacity(count);
            var toWorld = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorldMatrix;
            for (int i = 0; i < count; i++)
            {
                var p = Vector3.Transform(points[i], toWorld);
                var before = Vector3.Transform(points[Math.Max(i - 1, 0)], toWorld);
                var after = Vector3.Transform(points[Math.Min(i + 1, count - 1)], toWorld);
                var tangent = after - before;
                var side = Vector3.Cross(tangent, cameraPosition - p);
                float length = side.Length();
                side = length > 1e-6f ? side / length : Vector3.UnitX;
                float halfWidth = 0.5f * line.WidthMultiplier * line.WidthCurve.Evaluate(count > 1 ? (float)i / (count - 1) : 0f);
                WriteLineVertex(i * 2, p - side * halfWidth);
                WriteLineVertex(i * 2 + 1, p + side * halfWidth);
            }

            for (int i = 0; i < count - 1; i++)
            {
                int o = i * 6;
                int a = i * 2;
                _lineIndices[o] = a;
                _lineIndices[o + 1] = a + 1;
                _lineIndices[o + 2] = a + 3;
                _lineIndices[o + 3] = a;
                _lineIndices[o + 4] = a + 3;
                _lineIndices[o + 5] = a + 2;
            }

            var color = line.Color;
            if (line.Material is { } material)
            {
                color *= material.Color;
            }

            SetMaterial(color, unlit: true, 0f);
            UniformMatrix(_meshShader!.Uniform("uModel"), Matrix4x4.Identity);
            UniformMatrix(_meshShader.Uniform("uNormalMatrix"), Matrix4x4.Identity);
            _gl.Disable(EnableCap.CullFace);
            _gl.DepthMask(color.A >= 0.999f);
            _gl.BindVertexArray(_lineVao);
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _lineVbo);
            _gl.BufferData(BufferTargetARB.ArrayBuffer, new ReadOnlySpan<float>(_lineVertices, 0, count * 2 * FloatsPerMeshVertex), BufferUsageARB.StreamDraw);
            _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _lineEbo);
            _gl.BufferData(BufferTargetARB.ElementArrayBuffer, new ReadOnlySpan<int>(_lineIndices, 0, (count - 1) * 6), BufferUsageARB.StreamDraw);
            _gl.DrawElements(PrimitiveType.Triangles, (uint)((count - 1) * 6), DrawElementsType.UnsignedInt, null);
            _gl.BindVertexArray(0);
            _gl.DepthMask(true);
            _gl.Enable(EnableCap.CullFace);
        }
    }

    private void EnsureLineCapacity(int points)
    {
        if (_lineVertices.Length < points * 2 * FloatsPerMeshVertex)
        {
            _lineVertices = new float[points * 2 * FloatsPerMeshVertex * 2];
            _lineIndices = new int[points * 6 * 2];
        }
    }

    private void WriteLineVertex(int index, Vector3 position)
    {
        int o = index * FloatsPerMeshVertex;
        _lineVertices[o] = position.X;
        _lineVertices[o + 1] = position.Y;
        _lineVertices[o + 2] = position.Z;
        _lineVertices[o + 3] = 0f;
        _lineVertices[o + 4] = 1f;
        _lineVertices[o + 5] = 0f;
        _lineVertices[o + 6] = 1f;
        _lineVertices[o + 7] = 1f;
        _lineVertices[o + 8] = 1f;
        _lineVertices[o + 9] = 1f;
    }

    private void BuildOverlay(Overlay overlay)
    {
        _overlayList.Clear();
        var commands = overlay.Commands;
        if (commands.Count == 0)
        {
            return;
        }

        var atlas = FontAtlas.For(Font.Default);
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command.Text is null)
            {
                _overlayList.AddRect(command.Rect, command.Color);
                continue;
            }

            var origin = command.Rect.Min;
            if (command.Anchor != TextAnchor.Left)
            {
                float width = atlas.MeasureLine(command.Text, command.FontSize);
                origin.X -= command.Anchor == TextAnchor.Center ? width * 0.5f : width;
            }

            atlas.AppendLine(_overlayList, command.Text, origin, command.FontSize, command.Color);
        }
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
            _gl.DeleteVertexArray(gpu.Vao);
            _gl.DeleteBuffer(gpu.Vbo);
            _gl.DeleteBuffer(gpu.Ebo);
        }

        _meshes.Clear();
        _snapshotTarget.Dispose();
        _sceneTarget?.Dispose();
        foreach (var picture in _backdrops)
        {
            picture.Target.Dispose();
        }

        _backdrops.Clear();
        _gl.DeleteVertexArray(_lineVao);
        _gl.DeleteBuffer(_lineVbo);
        _gl.DeleteBuffer(_lineEbo);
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

    /// <summary>A camera's backdrop as last drawn, and what it was drawn from.</summary>
    private sealed class BackdropPicture(Camera camera, RenderTarget target)
    {
        public Camera Camera { get; } = camera;

        public RenderTarget Target { get; } = target;

        public ulong Signature { get; set; }
    }
}
