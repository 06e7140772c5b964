namespace SoundGenerator;

/// <summary>The voices the game's music and effects are played on. Each adds one note into a track.</summary>
internal static class Instruments
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>A soft electric piano: a two-operator FM tone whose brightness fades as it rings.</summary>
    public static void Keys(Track track, long start, int midi, double length, float amp)
    {
        double f = Synth.Frequency(midi);
        double release = 0.12;
        int n = (int)((length + release) * Synth.Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double index = 0.25 + 1.1 * Math.Exp(-t / 0.18);
            double mod = Math.Sin(TwoPi * f * t) * index;
            // A second carrier a few cents sharp gives the slow shimmer of a real instrument.
            double tone = Math.Sin(TwoPi * f * t + mod) + 0.6 * Math.Sin(TwoPi * f * 1.0035 * t + mod * 0.8);
            float env = Synth.Attack(t, 0.006) * (0.35f + 0.65f * Synth.Decay(t, 0.5)) * Synth.Release(t, length, release);
            track.Add(start + i, (float)(tone / 1.6) * env * amp);
        }
    }

    /// <summary>A warm pad: rounded harmonics, slow swell, a little tremolo.</summary>
    public static void Pad(Track track, long start, int midi, double length, float amp)
    {
        double f = Synth.Frequency(midi);
        double release = 0.8;
        int n = (int)((length + release) * Synth.Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double tone = Math.Sin(TwoPi * f * t) + 0.3 * Math.Sin(TwoPi * 2.002 * f * t) + 0.12 * Math.Sin(TwoPi * 3 * f * t)
                + 0.5 * Math.Sin(TwoPi * f * 0.998 * t);
            float swell = t < 0.35 ? (float)(t / 0.35) : 1f;
            float tremolo = 1f - 0.08f * (float)(0.5 + 0.5 * Math.Sin(TwoPi * 4.5 * t));
            track.Add(start + i, (float)(tone / 1.9) * swell * swell * tremolo * Synth.Release(t, length, release) * amp);
        }
    }

    /// <summary>A round bass: sine with a touch of second and third harmonic so small speakers still carry it.</summary>
    public static void Bass(Track track, long start, int midi, double length, float amp)
    {
        double f = Synth.Frequency(midi);
        double release = 0.06;
        int n = (int)((length + release) * Synth.Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double tone = Math.Sin(TwoPi * f * t) + 0.28 * Math.Sin(TwoPi * 2 * f * t) * Math.Exp(-t / 0.25)
                + 0.08 * Math.Sin(TwoPi * 3 * f * t) * Math.Exp(-t / 0.1);
            float env = Synth.Attack(t, 0.008) * (0.6f + 0.4f * Synth.Decay(t, 0.25)) * Synth.Release(t, length, release);
            track.Add(start + i, (float)(tone / 1.2) * env * amp);
        }
    }

    /// <summary>A mallet-like pluck (kalimba and marimba): a pure fundamental with quickly fading inharmonic overtones.</summary>
    public static void Mallet(Track track, long start, int midi, double length, float amp)
    {
        double f = Synth.Frequency(midi);
        double ring = Math.Max(length, 0.25) + 0.6;
        int n = (int)(ring * Synth.Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double tone = Math.Sin(TwoPi * f * t) * Math.Exp(-t / 0.42)
                + 0.35 * Math.Sin(TwoPi * 4.0 * f * t) * Math.Exp(-t / 0.05)
                + 0.12 * Math.Sin(TwoPi * 9.2 * f * t) * Math.Exp(-t / 0.015);
            float env = Synth.Attack(t, 0.002) * Synth.Release(t, ring - 0.1, 0.1);
            track.Add(start + i, (float)(tone / 1.3) * env * amp);
        }
    }

    /// <summary>A glassy bell: FM at an inharmonic ratio, long and clear.</summary>
    public static void Bell(Track track, long start, int midi, double length, float amp, double decay = 0.9)
    {
        double f = Synth.Frequency(midi);
        double ring = length + decay * 2;
        int n = (int)(ring * Synth.Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double index = 0.1 + 0.9 * Math.Exp(-t / 0.08);
            double tone = Math.Sin(TwoPi * f * t + index * Math.Sin(TwoPi * 3.5 * f * t)) + 0.25 * Math.Sin(TwoPi * 2 * f * t) * Math.Exp(-t / 0.3);
            float env = Synth.Attack(t, 0.003) * Synth.Decay(t, decay) * Synth.Release(t, ring - 0.15, 0.15);
            track.Add(start + i, (float)(tone / 1.25) * env * amp);
        }
    }

    /// <summary>A soft kick: a sine falling from a thump to a low hum.</summary>
    public static void Kick(Track track, long start, float amp)
    {
        int n = (int)(0.32 * Synth.Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double f = 48 + 72 * Math.Exp(-t / 0.035);
            phase += TwoPi * f / Synth.Rate;
            float env = Synth.Attack(t, 0.002) * Synth.Decay(t, 0.11) * Synth.Release(t, 0.26, 0.06);
            track.Add(start + i, (float)Math.Sin(phase) * env * amp);
        }
    }

    /// <summary>A gentle snap: band-passed noise over a short tone, more a clap than a snare.</summary>
    public static void Snap(Track track, long start, float amp, Noise noise)
    {
        int n = (int)(0.2 * Synth.Rate);
        var band = Biquad.BandPass(1900, 0.9);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            float body = (float)Math.Sin(TwoPi * 210 * t) * Synth.Decay(t, 0.03) * 0.35f;
            float air = band.Process(noise.Next()) * Synth.Decay(t, 0.06) * 1.6f;
            float env = Synth.Attack(t, 0.002) * Synth.Release(t, 0.16, 0.04);
            track.Add(start + i, (body + air) * env * amp);
        }
    }

    /// <summary>A shaker tick: high-passed noise, very short.</summary>
    public static void Shaker(Track track, long start, float amp, Noise noise)
    {
        int n = (int)(0.07 * Synth.Rate);
        var high = Biquad.HighPass(6500, 0.7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            float env = Synth.Attack(t, 0.004) * Synth.Decay(t, 0.018) * Synth.Release(t, 0.055, 0.015);
            track.Add(start + i, high.Process(noise.Next()) * env * amp);
        }
    }
}
