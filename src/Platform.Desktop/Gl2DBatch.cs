using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Rendering;
using Silk.NET.OpenGL;

namespace Platform.Desktop;

/// <summary>
/// Draws screen-space draw lists: textured, tinted, alpha-blended triangles, each command with its clip. A
/// scissor the caller set stays in force for lists without clips.
/// </summary>
internal sealed unsafe class Gl2DBatch : IDisposable
{
    private readonly GL _gl;
    private readonly TextureCache _textures;
    private readonly ShaderProgram _shader;
    private readonly ShaderProgram _edges;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;

    public Gl2DBatch(GL gl, TextureCache textures)
    {
        if (Unsafe.SizeOf<Vertex2D>() != 8 * sizeof(float))
        {
            throw new InvalidOperationException($"Vertex2D is {Unsafe.SizeOf<Vertex2D>()} bytes; the 2D shader reads 32");
        }

        _gl = gl;
        _textures = textures;
        _shader = ShaderProgram.FromFiles(gl, "screen.vert", "screen.frag");
        _edges = ShaderProgram.FromFiles(gl, "screen.vert", "edges.frag");
        _vao = gl.GenVertexArray();
        _vbo = gl.GenBuffer();
        _ebo = gl.GenBuffer();
        gl.BindVertexArray(_vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        uint stride = 8 * sizeof(float);
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, stride, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, stride, (void*)(2 * sizeof(float)));
        gl.EnableVertexAttribArray(2);
        gl.VertexAttribPointer(2, 4, VertexAttribPointerType.Float, false, stride, (void*)(4 * sizeof(float)));
        gl.BindVertexArray(0);
    }

    /// <summary>Draws a list over the whole drawable (pixels, origin lower-left).</summary>
    public void Draw(DrawList2D list, int screenWidth, int screenHeight)
    {
        if (Prepare(list, screenWidth, screenHeight, 0))
        {
            DrawCommands(list, 0, null);
        }
    }

    /// <summary>
    /// Draws a list into each of the boxes (whole pixels) and nowhere else, uploading it once; a command that
    /// touches none of them is not drawn. One box covering the drawable draws the list as it is.
    /// </summary>
    public void Draw(DrawList2D list, int screenWidth, int screenHeight, IReadOnlyList<Rect> boxes)
    {
        if (boxes.Count == 1 && boxes[0] == new Rect(0f, 0f, screenWidth, screenHeight))
        {
            Draw(list, screenWidth, screenHeight);
            return;
        }

        if (boxes.Count == 0 || !Prepare(list, screenWidth, screenHeight, 0))
        {
            return;
        }

        for (int i = 0; i < boxes.Count; i++)
        {
            DrawCommands(list, 0, boxes[i]);
        }
    }

    /// <summary>
    /// An opaque picture from a GL texture (rows bottom-up, as a framebuffer leaves them) over a pixel
    /// rectangle, its texture coordinates moved by <paramref name="uvOffset"/>.
    /// </summary>
    public void DrawPicture(DrawList2D scratch, uint texture, Rect rect, Vector2 uvOffset, int screenWidth, int screenHeight)
    {
        scratch.Clear();
        scratch.SetState(Texture2D.White);
        // The quad gives its upper corners the first v; a bottom-up picture wants them the larger one.
        var uvMin = uvOffset + Vector2.UnitY;
        var uvMax = uvOffset + Vector2.UnitX;
        scratch.AddQuad(rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin), uvMin, uvMax, Color.White);
        if (Prepare(scratch, screenWidth, screenHeight, texture))
        {
            DrawCommands(scratch, texture, null);
        }
    }

    /// <summary>
    /// A rectangle of a GL texture (rows bottom-up, as a framebuffer leaves them) drawn over a rectangle of the
    /// bound target with its edges smoothed; both in pixels, the texture's and the target's.
    /// </summary>
    public void DrawSmoothed(DrawList2D scratch, uint texture, int textureWidth, int textureHeight, Rect source, Rect destination, int targetWidth, int targetHeight)
    {
        scratch.Clear();
        scratch.SetState(Texture2D.White);
        var uvMin = new Vector2(source.XMin / textureWidth, source.YMax / textureHeight);
        var uvMax = new Vector2(source.XMax / textureWidth, source.YMin / textureHeight);
        var d = destination;
        scratch.AddQuad(d.Min, new Vector2(d.XMin, d.YMax), d.Max, new Vector2(d.XMax, d.YMin), uvMin, uvMax, Color.White);
        if (Prepare(scratch, targetWidth, targetHeight, texture, _edges))
        {
            _gl.Uniform2(_edges.Uniform("uTexel"), 1f / textureWidth, 1f / textureHeight);
            DrawCommands(scratch, texture, null);
        }
    }

    // A non-zero texture stands in for every command's own, and the triangles replace what lies under them.
    private bool Prepare(DrawList2D list, int screenWidth, int screenHeight, uint texture, ShaderProgram? program = null)
    {
        list.Finish();
        var vertices = list.VertexSpan;
        var indices = list.IndexSpan;
        if (list.Commands.Count == 0 || vertices.Length == 0)
        {
            return false;
        }

        _gl.Viewport(0, 0, (uint)screenWidth, (uint)screenHeight);
        _gl.Disable(EnableCap.DepthTest);
        _gl.Disable(EnableCap.CullFace);
        if (texture == 0)
        {
            _gl.Enable(EnableCap.Blend);
            _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        }
        else
        {
            _gl.Disable(EnableCap.Blend);
        }

        var shader = program ?? _shader;
        shader.Use();
        _gl.Uniform2(shader.Uniform("uScreen"), (float)screenWidth, (float)screenHeight);
        _gl.Uniform1(shader.Uniform("uTexture"), 0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindVertexArray(_vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        _gl.BufferData(BufferTargetARB.ArrayBuffer, vertices, BufferUsageARB.StreamDraw);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        _gl.BufferData(BufferTargetARB.ElementArrayBuffer, indices, BufferUsageARB.StreamDraw);
        return true;
    }

    // Without a box, a scissor the caller set stays in force for commands without clips.
    private void DrawCommands(DrawList2D list, uint texture, Rect? box)
    {
        var commands = list.Commands;
        bool scissor = false;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            Rect? limit = command.Clip is { } clip ? PixelBox(clip) : null;
            if (box is { } inside)
            {
                if (!command.Bounds.Overlaps(inside))
                {
                    continue;
                }

                limit = limit is { } l ? l.Intersection(inside) : inside;
            }

            if (limit is { } area)
            {
                if (area.Width <= 0f || area.Height <= 0f)
                {
                    continue;
                }

                _gl.Enable(EnableCap.ScissorTest);
                _gl.Scissor((int)area.X, (int)area.Y, (uint)area.Width, (uint)area.Height);
                scissor = true;
            }
            else if (scissor)
            {
                _gl.Disable(EnableCap.ScissorTest);
                scissor = false;
            }

            if (texture == 0)
            {
                _textures.Bind(command.Texture);
            }
            else
            {
                _gl.BindTexture(TextureTarget.Texture2D, texture);
            }

            _gl.DrawElements(PrimitiveType.Triangles, (uint)command.IndexCount, DrawElementsType.UnsignedInt, (void*)(command.IndexStart * sizeof(int)));
        }

        _gl.Disable(EnableCap.ScissorTest);
        if (box is null)
        {
            _gl.BindVertexArray(0);
        }
    }

    private static Rect PixelBox(Rect clip)
    {
        float x = MathF.Floor(clip.XMin);
        float y = MathF.Floor(clip.YMin);
        return new Rect(x, y, MathF.Max(0f, MathF.Ceiling(clip.XMax) - x), MathF.Max(0f, MathF.Ceiling(clip.YMax) - y));
    }



    /// <summary>A vertical gradient over a pixel rectangle: bottom colour at the bottom, top colour at the top.</summary>
    public void DrawGradient(DrawList2D scratch, Rect rect, Color bottom, Color top, int screenWidth, int screenHeight)
    {
        scratch.Clear();
        scratch.SetState(Texture2D.White);
        // One uv for all corners makes the texture's share constant; the gradient comes from
        // interpolating the vertex colours.
        var uv = new Vector2(0.5f, 0.5f);
        int a = scratch.AddVertex(rect.Min, uv, bottom);
        int b = scratch.AddVertex(new Vector2(rect.XMin, rect.YMax), uv, top);
        int c = scratch.AddVertex(rect.Max, uv, top);
        int d = scratch.AddVertex(new Vector2(rect.XMax, rect.YMin), uv, bottom);
        scratch.AddTriangle(a, b, c);
        scratch.AddTriangle(a, c, d);
        Draw(scratch, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        _shader.Dispose();
        _edges.Dispose();
        _gl.DeleteBuffer(_vbo);
        _gl.DeleteBuffer(_ebo);
        _gl.DeleteVertexArray(_vao);
    }
}
