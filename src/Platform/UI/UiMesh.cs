using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A corner of a graphic's geometry in the graphic's local space; tinted corners take the graphic's colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color, bool Tinted = true);

/// <summary>The cached geometry of one graphic: triangles in local space with one texture, rebuilt only when dirty.</summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public IReadOnlyList<UiVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public Texture2D? Texture { get; set; }

    public int TriangleCount => _indices.Count / 3;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color, bool tinted = true)
    {
        _vertices.Add(new UiVertex(position, uv, color, tinted));
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A quad from corners lower-left, upper-left, upper-right, lower-right, with their texture coordinates.</summary>
    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color color, bool tinted = true)
    {
        int a = AddVertex(bl, uvBl, color, tinted);
        int b = AddVertex(tl, uvTl, color, tinted);
        int c = AddVertex(tr, uvTr, color, tinted);
        int d = AddVertex(br, uvBr, color, tinted);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>The covered area, counting overlaps twice; for checks of fill geometry.</summary>
    public float Area()
    {
        float area = 0f;
        for (int i = 0; i + 2 < _indices.Count; i += 3)
        {
            var a = _vertices[_indices[i]].Position;
            var b = _vertices[_indices[i + 1]].Position;
            var c = _vertices[_indices[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }

        return area;
    }

    /// <summary>Whether a local point lies in one of the triangles.</summary>
    public bool Covers(Vector2 p)
    {
        for (int i = 0; i + 2 < _indices.Count; i += 3)
        {
            var a = _vertices[_indices[i]].Position;
            var b = _vertices[_indices[i + 1]].Position;
            var c = _vertices[_indices[i + 2]].Position;
            float d1 = Cross(a, b, p);
            float d2 = Cross(b, c, p);
            float d3 = Cross(c, a, p);
            bool hasNeg = d1 < -1e-4f || d2 < -1e-4f || d3 < -1e-4f;
            bool hasPos = d1 > 1e-4f || d2 > 1e-4f || d3 > 1e-4f;
            if (!(hasNeg && hasPos))
            {
                return true;
            }
        }

        return false;

        static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    }
}
