using static SoundGenerator.Effects;

namespace SoundGenerator;

/// <summary>
/// The match's own sounds: pulls, coins, the opponent's fall, the level-complete fanfare, the tired puff,
/// a purchase and the level-up. Soft and short, tuned in major keys, rounded off at the top so nothing is
/// sharp on small speakers.
/// </summary>
internal static class MatchEffects
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>Pitch of each pull variant in semitones: a little apart, so rapid pulls never drone on one note.</summary>
    public static readonly double[] PullSemitones = [-1.5, -0.5, 0.5, 1.5, 0];

    /// <summary>One pull on the rope: a soft thud with a short swish of rope, 110 ms.</summary>
    public static Track Pull(int variant)
    {
        double ratio = Math.Pow(2, PullSemitones[variant] / 12);
        var track = Fixed(0.11);
        var noise = new Noise(0x9011A000u + (uint)variant);
        var swish = Biquad.BandPass(950 * ratio, 1.4);
        var soft = Biquad.LowPass(3000, 0.7);
        double phase = 0;
        for (int i = 0; i < track.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double f = 185 * ratio * (1 + 0.55 * Math.Exp(-t / 0.009));
            phase += TwoPi * f / Synth.Rate;
            float body = (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) * Math.Exp(-t / 0.02)) * Synth.Decay(t, 0.032);
            float rope = swish.Process(noise.Next()) * Synth.Attack(t, 0.004) * Synth.Decay(t, 0.022) * 1.5f;
            track.Samples[i] = soft.Process((body + rope) * Synth.Attack(t, 0.0015));
        }

        return Finish(track, 0.5f, fade: 0.03);
    }

    /// <summary>A coin landing: a light, bright tick of 50 ms (an E and the B above it).</summary>
    public static Track Coin()
    {
        var track = Fixed(0.05);
        Tick(track, 0, Synth.Midi("E7"), 1f, 0.011);
        return Finish(track, 0.4f, fade: 0.012);
    }

    /// <summary>A handful of coins: four ticks climbing a C major chord, 0.32 s.</summary>
    public static Track Coins()
    {
        var track = Fixed(0.32);
        string[] notes = ["C7", "E7", "G7", "C8"];
        double[] at = [0, 0.045, 0.095, 0.15];
        for (int i = 0; i < notes.Length; i++)
        {
            Tick(track, (long)(at[i] * Synth.Rate), Synth.Midi(notes[i]), 1f - 0.1f * i, 0.02);
        }

        return Finish(WithRoom(track, 0.12f), 0.45f, fade: 0.05);
    }

    /// <summary>The opponent hits the ground: a low, soft thump and a smaller bounce, 0.45 s.</summary>
    public static Track Fall()
    {
        var track = Fixed(0.45);
        Thump(track, 0, 1f, new Noise(0xFA11F001));
        Thump(track, (long)(0.15 * Synth.Rate), 0.3f, new Noise(0xFA11F002));
        return Finish(track, 0.75f, fade: 0.08);
    }

    /// <summary>
    /// The level-complete card: a short horn call in G major (two pick-up notes and a held top G over the
    /// chord), brassier and lower than the bell-like new-record jingle.
    /// </summary>
    public static Track LevelComplete()
    {
        var track = Fixed(1.35);
        Horn(track, 0, Synth.Midi("D5"), 0.09, 0.55f);
        Horn(track, (long)(0.12 * Synth.Rate), Synth.Midi("D5"), 0.09, 0.55f);
        long held = (long)(0.24 * Synth.Rate);
        Horn(track, held, Synth.Midi("G5"), 0.55, 0.75f);
        foreach (string note in new[] { "G4", "B4", "D5" })
        {
            Horn(track, held, Synth.Midi(note), 0.5, 0.22f);
        }

        Instruments.Bass(track, held, Synth.Midi("G2"), 0.5, 0.45f);
        Instruments.Mallet(track, held, Synth.Midi("G5"), 0.2, 0.15f);
        Instruments.Kick(track, held, 0.35f);
        return Finish(WithRoom(track, 0.2f), 0.7f, fade: 0.3);
    }

    /// <summary>Out of breath: a soft, falling exhale with a faint sighing tone, 0.6 s.</summary>
    public static Track Exhausted()
    {
        var track = Fixed(0.6);
        var noise = new Noise(0x71BEDu);
        var high = Biquad.BandPass(1300, 1.1);
        var low = Biquad.BandPass(600, 1.0);
        var soft = Biquad.LowPass(2800, 0.7);
        double phase = 0;
        for (int i = 0; i < track.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            float n = noise.Next();
            // The breath darkens as it runs out.
            float shift = (float)Math.Clamp(t / 0.4, 0, 1);
            float breath = high.Process(n) * (1 - shift) + low.Process(n) * 1.3f * shift;
            phase += TwoPi * (340 - 120 * Math.Min(1, t / 0.45)) / Synth.Rate;
            float sigh = (float)(Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)) * 0.12f;
            float env = Synth.Attack(t, 0.06) * Synth.Release(t, 0.18, 0.4);
            track.Samples[i] = soft.Process((breath + sigh) * env);
        }

        return Finish(track, 0.45f, fade: 0.04);
    }

    /// <summary>A purchase: the "cha" of a till drawer (two short shakes) and the "ching" of a bright bell chord.</summary>
    public static Track Purchase()
    {
        var track = Fixed(0.8);
        var noise = new Noise(0xCA5400u);
        Shake(track, 0, 0.8f, noise);
        Shake(track, (long)(0.055 * Synth.Rate), 1f, noise);
        long ching = (long)(0.11 * Synth.Rate);
        Instruments.Bell(track, ching, Synth.Midi("E6"), 0.1, 0.45f, decay: 0.3);
        Instruments.Bell(track, ching, Synth.Midi("B6"), 0.1, 0.3f, decay: 0.28);
        Instruments.Mallet(track, ching, Synth.Midi("E7"), 0.1, 0.18f);
        Tick(track, ching + (long)(0.06 * Synth.Rate), Synth.Midi("G#7"), 0.25f, 0.03);
        var soft = Biquad.LowPass(7000, 0.7);
        for (int i = 0; i < track.Length; i++)
        {
            track.Samples[i] = soft.Process(track.Samples[i]);
        }

        return Finish(WithRoom(track, 0.15f), 0.65f, fade: 0.25);
    }

    /// <summary>The level-up badge: a tone that sweeps up an octave and a half into a ringing D major chime.</summary>
    public static Track LevelUp()
    {
        var track = Fixed(1.2);
        int sweep = (int)(0.26 * Synth.Rate);
        double phase = 0;
        for (int i = 0; i < sweep + (int)(0.05 * Synth.Rate); i++)
        {
            double t = (double)i / Synth.Rate;
            double u = Math.Min(1, t / 0.26);
            double f = Synth.Frequency(Synth.Midi("D5")) * Math.Pow(2, 1.5 * u * u);
            phase += TwoPi * f / Synth.Rate;
            double tone = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.1 * Math.Sin(3 * phase);
            float env = Synth.Attack(t, 0.03) * (float)(0.4 + 0.6 * u) * Synth.Release(t, 0.26, 0.05);
            track.Add(i, (float)tone * env * 0.35f);
        }

        foreach (var (note, amp) in new[] { ("D6", 0.3f), ("F#6", 0.24f), ("A6", 0.24f), ("D7", 0.2f) })
        {
            Instruments.Bell(track, sweep, Synth.Midi(note), 0.2, amp, decay: 0.35);
        }

        Instruments.Mallet(track, sweep, Synth.Midi("D5"), 0.2, 0.25f);
        Instruments.Mallet(track, sweep, Synth.Midi("A5"), 0.2, 0.15f);

        string[] sparkle = ["A7", "D8", "F#7"];
        for (int i = 0; i < sparkle.Length; i++)
        {
            Tick(track, sweep + (long)((0.1 + 0.07 * i) * Synth.Rate), Synth.Midi(sparkle[i]), 0.2f, 0.04);
        }

        var soft = Biquad.LowPass(7000, 0.7);
        for (int i = 0; i < track.Length; i++)
        {
            track.Samples[i] = soft.Process(track.Samples[i]);
        }

        return Finish(WithRoom(track, 0.2f), 0.7f, fade: 0.35);
    }

    // A small glassy ping: the note and a soft fifth above, with a whisper of attack.
    private static void Tick(Track track, long start, int midi, float amp, double decay)
    {
        double f = Synth.Frequency(midi);
        int n = (int)((decay * 6 + 0.005) * Synth.Rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double tone = Math.Sin(TwoPi * f * t) + 0.35 * Math.Sin(TwoPi * 1.5 * f * t) * Math.Exp(-t / (decay * 0.5));
            float env = Synth.Attack(t, 0.0007) * Synth.Decay(t, decay);
            track.Add(start + i, (float)tone * env * amp);
        }
    }

    // A body landing: a sine falling from a knock to a low hum, with a puff of dark noise on impact.
    private static void Thump(Track track, long start, float amp, Noise noise)
    {
        int n = (int)(0.3 * Synth.Rate);
        var dark = Biquad.LowPass(520, 0.8);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double f = 44 + 70 * Math.Exp(-t / 0.04);
            phase += TwoPi * f / Synth.Rate;
            // The second harmonic lets a small speaker carry the thump.
            float body = (float)(Math.Sin(phase) + 0.35 * Math.Sin(2 * phase)) * Synth.Decay(t, 0.09);
            float dust = dark.Process(noise.Next()) * Synth.Decay(t, 0.03) * 1.8f;
            float env = Synth.Attack(t, 0.002) * Synth.Release(t, 0.24, 0.06);
            track.Add(start + i, (body + dust) * env * amp);
        }
    }

    // A brass-like note: a few harmonics that brighten on the attack and mellow as it holds, with a late vibrato.
    private static void Horn(Track track, long start, int midi, double length, float amp)
    {
        double f = Synth.Frequency(midi);
        double release = 0.12;
        int n = (int)((length + release) * Synth.Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double vibrato = 1 + 0.004 * Math.Sin(TwoPi * 5.5 * t) * Math.Min(1, Math.Max(0, (t - 0.15) / 0.2));
            phase += TwoPi * f * vibrato / Synth.Rate;
            double bright = 0.35 + 0.65 * Math.Exp(-t / 0.12);
            double tone = 0;
            for (int h = 1; h <= 6; h++)
            {
                tone += Math.Sin(h * phase) * Math.Pow(bright, h - 1) / Math.Pow(h, 1.2);
            }

            float env = Synth.Attack(t, 0.018) * (0.75f + 0.25f * Synth.Decay(t, 0.1)) * Synth.Release(t, length, release);
            track.Add(start + i, (float)(tone / 1.8) * env * amp);
        }
    }

    // One shake of a till drawer: a short, high burst of noise.
    private static void Shake(Track track, long start, float amp, Noise noise)
    {
        int n = (int)(0.045 * Synth.Rate);
        var high = Biquad.HighPass(4200, 0.8);
        var body = Biquad.BandPass(2600, 1.5);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            float x = noise.Next();
            float env = Synth.Attack(t, 0.002) * Synth.Decay(t, 0.012) * Synth.Release(t, 0.035, 0.01);
            track.Add(start + i, (high.Process(x) * 0.6f + body.Process(x)) * env * amp);
        }
    }
}
