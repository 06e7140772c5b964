using System.Numerics;

namespace Platform;

/// <summary>The engine's seedable random generator (xorshift128), shared by the whole game.</summary>
public static class Rng
{
    private static uint _x;
    private static uint _y;
    private static uint _z;
    private static uint _w;

    static Rng() => InitState(Environment.TickCount);

    /// <summary>Re-seeds the generator; the same seed always gives the same sequence.</summary>
    public static void InitState(int seed)
    {
        _x = (uint)seed;
        _y = _x * 1812433253u + 1u;
        _z = _y * 1812433253u + 1u;
        _w = _z * 1812433253u + 1u;
    }

    private static uint Next()
    {
        uint t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (Next() & 0x7FFFFFu) / 8388607f;

    /// <summary>An integer from min (included) to max (excluded); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (min == max)
        {
            return min;
        }

        if (min > max)
        {
            return max + 1 + (int)(Next() % (uint)(min - max));
        }

        return min + (int)(Next() % (uint)((long)max - min));
    }

    /// <summary>A float from min to max, both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A point uniformly inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point uniformly inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }
}
