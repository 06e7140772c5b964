using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// Folds what something draws into one 64-bit number, 32 bits at a time (FNV-1a over words): cheap, and a
/// change that slips through would take a 1 in 2^64 collision. Floats go in by their bits.
/// </summary>
internal struct ContentHash()
{
    private const ulong Prime = 1099511628211UL;

    public ulong Value { get; private set; } = 14695981039346656037UL;

    public void Add(int word) => Value = (Value ^ (uint)word) * Prime;

    public void Add(ulong value)
    {
        Add((int)value);
        Add((int)(value >> 32));
    }

    public void Add(bool value) => Add(value ? 1 : 0);

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    public void Add(Rect r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    public void Add(Matrix4x4 m)
    {
        Add(MemoryMarshal.Cast<Matrix4x4, int>(MemoryMarshal.CreateReadOnlySpan(ref m, 1)));
    }

    public void Add<T>(ReadOnlySpan<T> values)
        where T : unmanaged
    {
        foreach (int word in MemoryMarshal.Cast<T, int>(values))
        {
            Add(word);
        }
    }
}
