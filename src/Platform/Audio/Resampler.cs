using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Platform.Audio;

/// <summary>
/// Sample-rate conversion through a Kaiser-windowed sinc kept as a table of fractional offsets, so a frame
/// costs a few dozen multiplies rather than trigonometry. The ratio is whole numbers of frames in to frames
/// out: a loop of N frames becomes exactly M frames and still closes on itself.
/// </summary>
internal sealed class Resampler
{
    /// <summary>Taps either side of a frame: flat to about 18 kHz from 48 kHz, at a real-time cost.</summary>
    public const int DefaultHalfTaps = 16;

    // Fractional offsets tabulated between two input frames; the nearest is used.
    private const int Phases = 1024;
    private const double KaiserBeta = 8.0;

    private readonly long _inFrames;
    private readonly long _outFrames;
    private readonly int _taps;
    private readonly float[] _kernel;

    // The same rows with every tap twice, to weigh interleaved stereo four samples at a time.
    private readonly float[] _stereoKernel;

    /// <param name="inFrames">Frames in, for every <paramref name="outFrames"/> frames out.</param>
    /// <param name="outFrames">Frames out.</param>
    /// <param name="halfTaps">Taps either side: more keeps more of the top octave and costs more.</param>
    public Resampler(long inFrames, long outFrames, int halfTaps = DefaultHalfTaps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(inFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(outFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(halfTaps, 2);
        _inFrames = inFrames;
        _outFrames = outFrames;
        HalfTaps = halfTaps;
        _taps = 2 * halfTaps;

        // Below the lower of the two Nyquist rates, a little inside it.
        double cutoff = Math.Min(1.0, (double)outFrames / inFrames) * 0.96;
        _kernel = new float[(Phases + 1) * _taps];
        double i0Beta = BesselI0(KaiserBeta);
        for (int p = 0; p <= Phases; p++)
        {
            double frac = p / (double)Phases;
            Span<float> row = _kernel.AsSpan(p * _taps, _taps);
            double sum = 0;
            for (int t = 0; t < _taps; t++)
            {
                // Tap t reads the input frame t - (halfTaps - 1) after the one the output frame falls behind.
                double x = t - (halfTaps - 1) - frac;
                double r = x / halfTaps;
                double window = Math.Abs(r) >= 1 ? 0 : BesselI0(KaiserBeta * Math.Sqrt(1 - (r * r))) / i0Beta;
                double y = x * cutoff;
                double sinc = Math.Abs(y) < 1e-12 ? 1 : Math.Sin(Math.PI * y) / (Math.PI * y);
                row[t] = (float)(sinc * window);
                sum += row[t];
            }

            // Unity gain at every offset, so a constant stays constant.
            for (int t = 0; t < _taps; t++)
            {
                row[t] = (float)(row[t] / sum);
            }
        }

        _stereoKernel = new float[_kernel.Length * 2];
        for (int i = 0; i < _kernel.Length; i++)
        {
            _stereoKernel[2 * i] = _kernel[i];
            _stereoKernel[(2 * i) + 1] = _kernel[i];
        }
    }

    public int HalfTaps { get; }

    /// <summary>The first input frame that output frame <paramref name="frame"/> reads.</summary>
    public long FirstInput(long frame) => (frame * _inFrames / _outFrames) - HalfTaps + 1;

    /// <summary>The last input frame that output frame <paramref name="frame"/> reads.</summary>
    public long LastInput(long frame) => (frame * _inFrames / _outFrames) + HalfTaps;

    /// <summary>
    /// Writes output frames from <paramref name="first"/> on into <paramref name="output"/> (as many as it
    /// holds), reading interleaved input whose first frame is input frame <paramref name="inputStart"/>;
    /// the input must hold every frame they read (<see cref="FirstInput"/> to <see cref="LastInput"/>).
    /// </summary>
    public void Convert(ReadOnlySpan<float> input, long inputStart, int channels, Span<float> output, long first)
    {
        int frames = output.Length / channels;
        int taps = _taps;
        for (int k = 0; k < frames; k++)
        {
            long n = (first + k) * _inFrames;
            long behind = n / _outFrames;
            long remainder = n - (behind * _outFrames);
            int phase = (int)(((remainder * Phases) + (_outFrames / 2)) / _outFrames);
            int start = (int)(behind - HalfTaps + 1 - inputStart);
            if (channels == 2)
            {
                // Lanes hold left, right, left, right: the even lanes sum to the left, the odd to the right.
                ReadOnlySpan<Vector128<float>> row = MemoryMarshal.Cast<float, Vector128<float>>(_stereoKernel.AsSpan(phase * taps * 2, taps * 2));
                ReadOnlySpan<Vector128<float>> source = MemoryMarshal.Cast<float, Vector128<float>>(input.Slice(start * 2, taps * 2));
                Vector128<float> sum = Vector128<float>.Zero;
                for (int t = 0; t < row.Length; t++)
                {
                    sum += row[t] * source[t];
                }

                output[2 * k] = sum.GetElement(0) + sum.GetElement(2);
                output[(2 * k) + 1] = sum.GetElement(1) + sum.GetElement(3);
            }
            else
            {
                ReadOnlySpan<float> row = _kernel.AsSpan(phase * taps, taps);
                ReadOnlySpan<float> source = input.Slice(start, taps);
                float sum = 0f;
                for (int t = 0; t < row.Length; t++)
                {
                    sum += row[t] * source[t];
                }

                output[k] = sum;
            }
        }
    }

    /// <summary>
    /// Converts a whole sound. A sound that loops as a whole is converted as one turn of a circle, to the
    /// nearest whole number of frames, so its seam stays as smooth as its middle; any other is taken to be
    /// silent beyond its ends.
    /// </summary>
    public static float[] Resample(ReadOnlySpan<float> input, int channels, int fromRate, int toRate, bool loops = false, int halfTaps = DefaultHalfTaps)
    {
        int inFrames = input.Length / channels;
        if (inFrames == 0)
        {
            return [];
        }

        double exact = (double)inFrames * toRate / fromRate;
        long outFramesLong = loops ? Math.Max(1, (long)Math.Round(exact)) : (long)Math.Ceiling(exact);
        int outFrames = (int)Math.Min(outFramesLong, int.MaxValue / channels);
        var resampler = new Resampler(inFrames, outFrames, halfTaps);

        // The input with the frames either side its taps reach: the other end of a loop, or silence.
        int pad = halfTaps + 1;
        var padded = new float[(inFrames + (2 * pad)) * channels];
        input.CopyTo(padded.AsSpan(pad * channels));
        if (loops)
        {
            for (int i = 0; i < pad; i++)
            {
                int before = ((inFrames - pad + i) % inFrames + inFrames) % inFrames;
                int after = i % inFrames;
                input.Slice(before * channels, channels).CopyTo(padded.AsSpan(i * channels));
                input.Slice(after * channels, channels).CopyTo(padded.AsSpan((pad + inFrames + i) * channels));
            }
        }

        var output = new float[outFrames * channels];
        resampler.Convert(padded, -pad, channels, output, 0);
        return output;
    }

    private static double BesselI0(double x)
    {
        double sum = 1;
        double term = 1;
        for (int k = 1; k < 64; k++)
        {
            term *= x / (2 * k);
            double squared = term * term;
            sum += squared;
            if (squared < sum * 1e-17)
            {
                break;
            }
        }

        return sum;
    }
}
