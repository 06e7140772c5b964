using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>A corner of a 2D triangle: screen pixels (origin lower-left), texture coordinates (0..1, v down), tint.</summary>
public readonly record struct Vertex2D(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>A run of triangles drawn with one texture, optionally clipped to a screen rectangle; the box of whole pixels its triangles can touch.</summary>
public readonly record struct DrawCommand2D(Texture2D Texture, int IndexStart, int IndexCount, Rect? Clip, Rect Bounds);

/// <summary>
/// One source's share of a list (a UI graphic, an overlay command, or triangles added between them): its
/// runs of vertices and indices, the box of whole screen pixels its triangles can touch, and a hash of the
/// textures (and their versions) and clips it draws with. Two frames whose items match draw the same pixels.
/// </summary>
public readonly record struct DrawItem2D(int VertexStart, int VertexCount, int IndexStart, int IndexCount, Rect Bounds, ulong State);

/// <summary>
/// Screen-space triangles drawn in order over the 3D view: UI canvases and the overlay fill it, the backend
/// draws it. Whatever is added between <see cref="BeginItem"/> and <see cref="EndItem"/> is one item, and so
/// is every run added outside them, so the items cover the whole list and a frame can be told from the last
/// one item by item. Reused from frame to frame, so filling it allocates nothing once its lists have grown.
/// </summary>
public sealed class DrawList2D
{
    private readonly List<Vertex2D> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<DrawCommand2D> _commands = [];
    private readonly List<DrawItem2D> _items = [];
    private Texture2D? _texture;
    private Rect? _clip;
    private int _commandStart;
    private int _itemVertexStart;
    private int _itemIndexStart;
    private ContentHash _itemState;

    public DrawList2D()
    {
        StartItem();
    }

    public IReadOnlyList<Vertex2D> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;
    public IReadOnlyList<DrawCommand2D> Commands => _commands;

    /// <summary>The items in drawing order, complete after <see cref="Finish"/>.</summary>
    public IReadOnlyList<DrawItem2D> Items => _items;

    // The backend uploads these as they lie in memory.
    internal ReadOnlySpan<Vertex2D> VertexSpan => CollectionsMarshal.AsSpan(_vertices);

    internal ReadOnlySpan<int> IndexSpan => CollectionsMarshal.AsSpan(_indices);

    internal ReadOnlySpan<DrawItem2D> ItemSpan => CollectionsMarshal.AsSpan(_items);

    /// <summary>Bumped on every Clear, so a backend can tell frames apart.</summary>
    public int Generation { get; private set; }

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _commands.Clear();
        _items.Clear();
        _texture = null;
        _clip = null;
        _commandStart = 0;
        Generation++;
        StartItem();
    }

    /// <summary>Starts an item: what is added until <see cref="EndItem"/> belongs to one source.</summary>
    public void BeginItem()
    {
        CloseItem();
        StartItem();
    }

    /// <summary>Ends the item begun last; what follows belongs to the next.</summary>
    public void EndItem()
    {
        CloseItem();
        StartItem();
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
        AddState(ref _itemState);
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

    /// <summary>Closes the current run of commands and the current item; call before reading <see cref="Commands"/> and <see cref="Items"/>.</summary>
    public void Finish()
    {
        Flush();
        CloseItem();
        StartItem();
    }

    private void StartItem()
    {
        _itemVertexStart = _vertices.Count;
        _itemIndexStart = _indices.Count;
        _itemState = new ContentHash();
        AddState(ref _itemState);
    }

    private void AddState(ref ContentHash hash)
    {
        var texture = _texture ?? Texture2D.White;
        hash.Add(texture.Id);
        hash.Add(texture.Version);
        hash.Add(_clip is { } clip);
        hash.Add(_clip ?? default);
    }

    private static Rect PixelBox(Vector2 min, Vector2 max) =>
        Rect.FromMinMax(new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y)), new Vector2(MathF.Ceiling(max.X), MathF.Ceiling(max.Y)));

    private void CloseItem()
    {
        int vertexCount = _vertices.Count - _itemVertexStart;
        int indexCount = _indices.Count - _itemIndexStart;
        if (vertexCount == 0 && indexCount == 0)
        {
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var vertex in CollectionsMarshal.AsSpan(_vertices).Slice(_itemVertexStart, vertexCount))
        {
            min = Vector2.Min(min, vertex.Position);
            max = Vector2.Max(max, vertex.Position);
        }

        var bounds = vertexCount == 0 ? default : PixelBox(min, max);
        _items.Add(new DrawItem2D(_itemVertexStart, vertexCount, _itemIndexStart, indexCount, bounds, _itemState.Value));
    }
    private void Flush()
    {
        int count = _indices.Count - _commandStart;
        if (count > 0 && _texture is not null)
        {
            var vertices = CollectionsMarshal.AsSpan(_vertices);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (int index in CollectionsMarshal.AsSpan(_indices).Slice(_commandStart, count))
            {
                min = Vector2.Min(min, vertices[index].Position);
                max = Vector2.Max(max, vertices[index].Position);
            }

            _commands.Add(new DrawCommand2D(_texture, _commandStart, count, _clip, PixelBox(min, max)));
        }

        _commandStart = _indices.Count;
    }
}
