namespace SoundGenerator;

/// <summary>The game's short sounds: clicks, button feedback, the talk blip and the new-record jingle.</summary>
internal static class Effects
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>The click of every pressed control: a soft, slightly woody tick of 40 ms.</summary>
    public static Track Click()
    {
        var track = Fixed(0.04);
        var noise = new Noise(0xC11C0001);
        var band = Biquad.BandPass(3200, 1.2);
        double phase = 0;
        for (int i = 0; i < track.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            phase += TwoPi * (1350 + 900 * Math.Exp(-t / 0.004)) / Synth.Rate;
            float tone = (float)Math.Sin(phase) * Synth.Decay(t, 0.009);
            float tick = band.Process(noise.Next()) * Synth.Decay(t, 0.0015) * 0.8f;
            track.Samples[i] = (tone + tick) * Synth.Attack(t, 0.0006);
        }

        return Finish(track, 0.5f, fade: 0.008);
    }

    /// <summary>A rounder, lower tap of 60 ms for controls that want a quieter touch.</summary>
    public static Track Tap()
    {
        var track = Fixed(0.06);
        double phase = 0;
        for (int i = 0; i < track.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            phase += TwoPi * (820 + 260 * Math.Exp(-t / 0.006)) / Synth.Rate;
            double tone = Math.Sin(phase) * Math.Exp(-t / 0.014) + 0.3 * Math.Sin(2.76 * phase) * Math.Exp(-t / 0.005);
            track.Samples[i] = (float)tone * Synth.Attack(t, 0.0008);
        }

        return Finish(track, 0.45f, fade: 0.012);
    }

    /// <summary>Yes: two bright notes rising a fifth.</summary>
    public static Track Positive()
    {
        var track = Fixed(0.5);
        Instruments.Mallet(track, 0, Synth.Midi("C6"), 0.08, 0.7f);
        Instruments.Bell(track, 0, Synth.Midi("C6"), 0.05, 0.25f, decay: 0.12);
        long second = (long)(0.075 * Synth.Rate);
        Instruments.Mallet(track, second, Synth.Midi("G6"), 0.2, 0.8f);
        Instruments.Bell(track, second, Synth.Midi("G6"), 0.1, 0.3f, decay: 0.16);
        return Finish(WithRoom(track, 0.15f), 0.7f, fade: 0.1);
    }

    /// <summary>No or back: a mellow pair falling a fourth, lower and darker than the positive sound.</summary>
    public static Track Negative()
    {
        var track = Fixed(0.42);
        Instruments.Mallet(track, 0, Synth.Midi("F5"), 0.08, 0.8f);
        Instruments.Mallet(track, (long)(0.09 * Synth.Rate), Synth.Midi("C5"), 0.2, 0.8f);
        var low = Biquad.LowPass(2400, 0.7);
        for (int i = 0; i < track.Length; i++)
        {
            track.Samples[i] = low.Process(track.Samples[i]);
        }

        return Finish(WithRoom(track, 0.12f), 0.6f, fade: 0.1);
    }

    /// <summary>One syllable of the typewriter's chatter: a short voiced blip that rises a little.</summary>
    public static Track Talk()
    {
        var track = Fixed(0.055);
        var formant = Biquad.BandPass(1300, 1.1);
        double phase = 0;
        for (int i = 0; i < track.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            phase += TwoPi * (520 + 1400 * t) / Synth.Rate;
            float voice = (float)(Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.25 * Math.Sin(3 * phase));
            float env = Synth.Attack(t, 0.004) * Synth.Release(t, 0.035, 0.02);
            track.Samples[i] = (voice * 0.5f + formant.Process(voice)) * env;
        }

        return Finish(track, 0.45f, fade: 0.004);
    }

    /// <summary>A new best score: a quick major arpeggio that lands on a ringing chord with a sparkle on top.</summary>
    public static Track NewRecord()
    {
        var track = Fixed(2.2);
        string[] run = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < run.Length; i++)
        {
            long at = (long)(i * 0.09 * Synth.Rate);
            Instruments.Mallet(track, at, Synth.Midi(run[i]), 0.08, 0.5f);
            Instruments.Bell(track, at, Synth.Midi(run[i]), 0.05, 0.12f, decay: 0.15);
        }

        long chord = (long)(0.38 * Synth.Rate);
        foreach (string note in new[] { "C5", "E5", "G5", "C6", "E6" })
        {
            Instruments.Bell(track, chord, Synth.Midi(note), 0.4, 0.22f, decay: 0.55);
            Instruments.Mallet(track, chord, Synth.Midi(note), 0.3, 0.18f);
        }

        Instruments.Bass(track, chord, Synth.Midi("C3"), 0.5, 0.35f);
        string[] sparkle = ["G6", "C7", "E7", "G7"];
        for (int i = 0; i < sparkle.Length; i++)
        {
            Instruments.Bell(track, chord + (long)((0.16 + i * 0.07) * Synth.Rate), Synth.Midi(sparkle[i]), 0.05, 0.07f, decay: 0.3);
        }

        return Finish(WithRoom(track, 0.25f), 0.75f, fade: 0.5);
    }

    internal static Track Fixed(double seconds) => new((int)Math.Round(seconds * Synth.Rate), loops: false);

    internal static Track WithRoom(Track track, float wet)
    {
        var dry = new Track(track.Length, loops: false);
        dry.Mix(track, 1f);
        Reverb.Apply(dry, track, roomSize: 0.7f, damping: 0.4f, wet);
        return track;
    }

    internal static Track Finish(Track track, float peak, double fade)
    {
        track.FadeOutEnd((int)(fade * Synth.Rate));
        track.Normalise(peak);
        return track;
    }
}
