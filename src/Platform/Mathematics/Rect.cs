using System.Numerics;

namespace Platform;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>Whether the two share some area (touching edges do not count).</summary>
    public bool Overlaps(Rect other) => XMin < other.XMax && other.XMin < XMax && YMin < other.YMax && other.YMin < YMax;

    /// <summary>The area both cover; the empty default when they share none.</summary>
    public Rect Intersection(Rect other)
    {
        float x0 = MathF.Max(XMin, other.XMin);
        float y0 = MathF.Max(YMin, other.YMin);
        float x1 = MathF.Min(XMax, other.XMax);
        float y1 = MathF.Min(YMax, other.YMax);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>The smallest rectangle holding both.</summary>
    public Rect Union(Rect other) => FromMinMax(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));
}
