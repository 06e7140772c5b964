using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>A corner of a 2D triangle: screen pixels (origin lower-left), texture coordinates (0..1, v down), tint.</summary>
public readonly record struct Vertex2D(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>A run of triangles drawn with one texture, optionally clipped to a screen rectangle.</summary>
public readonly record struct DrawCommand2D(Texture2D Texture, int IndexStart, int IndexCount, Rect? Clip);

/// <summary>
/// Screen-space triangles drawn in order over the 3D view: UI canvases and the overlay fill it, the backend
/// draws it. Reused from frame to frame, so filling it allocates nothing once its lists have grown.
/// </summary>
public sealed class DrawList2D
{
    private readonly List<Vertex2D> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<DrawCommand2D> _commands = [];
    private Texture2D? _texture;
    private Rect? _clip;
    private int _commandStart;

    public IReadOnlyList<Vertex2D> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;
    public IReadOnlyList<DrawCommand2D> Commands => _commands;

    // The backend uploads these as they lie in memory.
    internal ReadOnlySpan<Vertex2D> VertexSpan => CollectionsMarshal.AsSpan(_vertices);

    internal ReadOnlySpan<int> IndexSpan => CollectionsMarshal.AsSpan(_indices);

    /// <summary>Bumped on every Clear, so a backend can tell frames apart.</summary>
    public int Generation { get; private set; }

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _commands.Clear();
        _texture = null;
        _clip = null;
        _commandStart = 0;
        Generation++;
    }

    /// <summary>Starts drawing with this texture and clip; consecutive triangles with the same pair share a command.</summary>
    public void SetState(Texture2D? texture, Rect? clip = null)
    {
        texture ??= Texture2D.White;
        if (texture == _texture && clip == _clip)
        {
            return;
        }

        Flush();
        _texture = texture;
        _clip = clip;
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        _vertices.Add(new Vertex2D(position, uv, color));
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _texture ??= Texture2D.White;
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A quad from four corners in order lower-left, upper-left, upper-right, lower-right.</summary>
    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        // Texture rows run top-down: the upper corners take the smaller v.
        int a = AddVertex(bl, new Vector2(uvMin.X, uvMax.Y), color);
        int b = AddVertex(tl, new Vector2(uvMin.X, uvMin.Y), color);
        int c = AddVertex(tr, new Vector2(uvMax.X, uvMin.Y), color);
        int d = AddVertex(br, new Vector2(uvMax.X, uvMax.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public void AddRect(Rect rect, Color color, Texture2D? texture = null)
    {
        SetState(texture, _clip);
        AddQuad(rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin), Vector2.Zero, Vector2.One, color);
    }

    /// <summary>Closes the current run; the backend calls it implicitly by reading <see cref="Commands"/> after <see cref="Finish"/>.</summary>
    public void Finish() => Flush();

    private void Flush()
    {
        int count = _indices.Count - _commandStart;
        if (count > 0 && _texture is not null)
        {
            _commands.Add(new DrawCommand2D(_texture, _commandStart, count, _clip));
        }

        _commandStart = _indices.Count;
    }
}
