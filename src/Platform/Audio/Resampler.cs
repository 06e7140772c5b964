namespace Platform.Audio;

/// <summary>
/// Load-time sample-rate conversion with a windowed-sinc low-pass, so downsampling does not alias. A sound
/// that loops as a whole is converted as one turn of a circle, so its seam stays as smooth as its middle.
/// </summary>
internal static class Resampler
{
    private const int HalfTaps = 24;

    public static float[] Resample(ReadOnlySpan<float> input, int channels, int fromRate, int toRate, bool loops = false)
    {
        int inFrames = input.Length / channels;
        long outFramesLong = ((long)inFrames * toRate + fromRate - 1) / fromRate;
        int outFrames = (int)Math.Min(outFramesLong, int.MaxValue / channels);
        var output = new float[outFrames * channels];
        double ratio = (double)fromRate / toRate;

        // Cut off below the lower of the two Nyquist rates.
        double cutoff = Math.Min(1.0, (double)toRate / fromRate) * 0.95;
        double reach = HalfTaps / cutoff;
        for (int o = 0; o < outFrames; o++)
        {
            double centre = o * ratio;
            int first = (int)Math.Ceiling(centre - reach);
            int last = (int)Math.Floor(centre + reach);
            for (int c = 0; c < channels; c++)
            {
                double sum = 0;
                double weightSum = 0;
                for (int i = first; i <= last; i++)
                {
                    double x = i - centre;
                    double w = Kernel(x * cutoff) * Window(x / reach);
                    weightSum += w;
                    int frame = loops ? ((i % inFrames) + inFrames) % inFrames : i;
                    if (frame >= 0 && frame < inFrames)
                    {
                        sum += input[frame * channels + c] * w;
                    }
                }

                output[o * channels + c] = weightSum > 0 ? (float)(sum / weightSum) : 0f;
            }
        }

        return output;
    }

    private static double Kernel(double x) => Math.Abs(x) < 1e-9 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);

    // Blackman window over [-1, 1].
    private static double Window(double t)
    {
        if (t <= -1 || t >= 1)
        {
            return 0;
        }

        double u = (t + 1) * 0.5;
        return 0.42 - 0.5 * Math.Cos(2 * Math.PI * u) + 0.08 * Math.Cos(4 * Math.PI * u);
    }
}
