namespace Platform.Audio;

/// <summary>Keeps everything mixed, in real-time step, so tests can measure what a player would hear.</summary>
public sealed class CaptureAudioSink : SilentAudioSink
{
    private readonly List<float> _samples = [];

    public override bool KeepsSound => true;

    /// <summary>Frames captured since the last <see cref="Clear"/>.</summary>
    public int FrameCount => _samples.Count / 2;

    public float Left(int frame) => _samples[2 * frame];

    public float Right(int frame) => _samples[2 * frame + 1];

    /// <summary>The captured interleaved stereo samples.</summary>
    public float[] ToArray() => _samples.ToArray();

    /// <summary>The largest absolute sample of either channel in [from, to) frames.</summary>
    public float Peak(int fromFrame, int toFrame)
    {
        float peak = 0f;
        for (int f = Math.Max(0, fromFrame); f < Math.Min(toFrame, FrameCount); f++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(_samples[2 * f]), Math.Abs(_samples[2 * f + 1])));
        }

        return peak;
    }

    /// <summary>The first frame louder than <paramref name="threshold"/>, or -1.</summary>
    public int FirstAudibleFrame(float threshold = 1e-6f)
    {
        for (int f = 0; f < FrameCount; f++)
        {
            if (Math.Abs(_samples[2 * f]) > threshold || Math.Abs(_samples[2 * f + 1]) > threshold)
            {
                return f;
            }
        }

        return -1;
    }

    public void Clear() => _samples.Clear();

    public override void Write(ReadOnlySpan<float> interleavedStereo)
    {
        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            _samples.Add(interleavedStereo[i]);
        }
    }
}
