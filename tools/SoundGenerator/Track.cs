namespace SoundGenerator;

/// <summary>
/// A mono buffer that notes are added into. A looping track wraps whatever runs past its end back to its
/// start, so a note ringing over the loop point carries on at the top of the next pass and the seam is
/// sample-exact.
/// </summary>
internal sealed class Track
{
    public Track(int length, bool loops)
    {
        Samples = new float[length];
        Loops = loops;
    }

    public float[] Samples { get; }
    public bool Loops { get; }
    public int Length => Samples.Length;

    public void Add(long index, float value)
    {
        if (Loops)
        {
            index %= Samples.Length;
            if (index < 0)
            {
                index += Samples.Length;
            }
        }
        else if (index < 0 || index >= Samples.Length)
        {
            return;
        }

        Samples[index] += value;
    }

    public void Mix(Track other, float gain)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] += other.Samples[i] * gain;
        }
    }

    public float Peak()
    {
        float peak = 0;
        foreach (float s in Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>Scales the track so its loudest sample sits at <paramref name="peak"/>.</summary>
    public void Normalise(float peak)
    {
        float current = Peak();
        if (current <= 0)
        {
            return;
        }

        float gain = peak / current;
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
    }

    /// <summary>Gentle tape-like saturation that rounds off the few loudest peaks.</summary>
    public void Saturate(float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] = MathF.Tanh(Samples[i] * drive) * norm;
        }
    }

    /// <summary>Fades the last <paramref name="frames"/> to silence, so a one-off sound never ends on a step.</summary>
    public void FadeOutEnd(int frames)
    {
        frames = Math.Min(frames, Samples.Length);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / frames;
            Samples[Samples.Length - 1 - i] *= t * t;
        }
    }
}
