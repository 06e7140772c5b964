namespace SoundGenerator;

/// <summary>
/// A looping stereo mix: parts are panned into it, a reverb fed from both sides of a send, and the master
/// sets its loudness. Written at the mixer's own rate, so the game loads it without resampling.
/// </summary>
internal sealed class StereoTrack
{
    public StereoTrack(Song song)
    {
        Left = song.NewTrack();
        Right = song.NewTrack();
    }

    public Track Left { get; }
    public Track Right { get; }
    public int Length => Left.Length;

    /// <summary>Adds a part at a place between left (-1) and right (+1), at constant loudness wherever it sits.</summary>
    public void Mix(Track part, float gain, float pan)
    {
        double angle = (pan + 1) * Math.PI / 4;
        Left.Mix(part, gain * (float)Math.Cos(angle));
        Right.Mix(part, gain * (float)Math.Sin(angle));
    }

    /// <summary>The send's reverb into both sides; the right hears it 11 ms later, which opens the room up.</summary>
    public void AddReverb(Track send, float wet)
    {
        Reverb.Apply(send, Left, roomSize: 0.8f, damping: 0.35f, wet);
        var late = new Track(send.Length, send.Loops);
        int delay = (int)(0.011 * Synth.Rate);
        for (int i = 0; i < send.Length; i++)
        {
            late.Add(i + delay, send.Samples[i]);
        }

        Reverb.Apply(late, Right, roomSize: 0.82f, damping: 0.35f, wet);
    }

    /// <summary>Rounds off the loudest peaks and sets the loudness (RMS over both sides) to the target.</summary>
    public void Master(float targetRms)
    {
        float peak = Math.Max(Left.Peak(), Right.Peak());
        foreach (var side in new[] { Left, Right })
        {
            for (int i = 0; i < side.Length; i++)
            {
                side.Samples[i] /= peak;
            }

            side.Saturate(1.4f);
        }

        double sum = 0;
        for (int i = 0; i < Length; i++)
        {
            sum += (Left.Samples[i] * (double)Left.Samples[i]) + (Right.Samples[i] * (double)Right.Samples[i]);
        }

        float gain = targetRms / (float)Math.Sqrt(sum / (2.0 * Length));
        for (int i = 0; i < Length; i++)
        {
            Left.Samples[i] *= gain;
            Right.Samples[i] *= gain;
        }
    }

    /// <summary>Both sides interleaved, left first, as a stereo WAV holds them.</summary>
    public float[] Interleaved()
    {
        var output = new float[Length * 2];
        for (int i = 0; i < Length; i++)
        {
            output[2 * i] = Left.Samples[i];
            output[(2 * i) + 1] = Right.Samples[i];
        }

        return output;
    }
}
