using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.UI;

/// <summary>Signed distances to simple shapes: negative inside, in the units of the point.</summary>
public static class SdfShapes
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(Vector2 p, float radius) => p.Length() - radius;

    /// <summary>A box of half size centred on the origin with corners rounded by radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundedBox(Vector2 p, Vector2 halfSize, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(halfSize.X, halfSize.Y));
        var q = Vector2.Abs(p) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A segment from a to b thickened by radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A simple polygon, either winding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> points)
    {
        float best = Vector2.DistanceSquared(p, points[0]);
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var a = points[i];
            var b = points[j];
            var e = b - a;
            var w = p - a;
            var nearest = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            best = MathF.Min(best, nearest.LengthSquared());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}
