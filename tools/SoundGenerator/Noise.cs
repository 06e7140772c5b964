namespace SoundGenerator;

/// <summary>A seeded white-noise source, so every run writes the same files.</summary>
internal sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x / 2147483648f - 1f;
    }
}
