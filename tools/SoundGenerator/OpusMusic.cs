using System.Globalization;
using Platform.Audio;

namespace SoundGenerator;

/// <summary>
/// Writes a music loop as Ogg Opus through the engine's own writer: the loop is converted to Opus's 48 kHz as
/// one turn of a circle, then encoded with its end before its start and its start after its end, so it
/// decodes as a closed circle too. Then it is read back as the game reads it, for the figures printed.
/// </summary>
internal static class OpusMusic
{
    /// <summary>Bits a second for each channel: 160 kbit/s for a stereo piece, where Opus is transparent.</summary>
    public const int BitratePerChannel = 80_000;

    // The taps of the conversion to 48 kHz: done once, here, so it can afford to keep the whole top octave.
    private const int HalfTaps = 64;

    public static string Write(string path, float[] interleaved, int channels)
    {
        float[] at48 = Resampler.Resample(interleaved, channels, Synth.Rate, OpusStream.Rate, loops: true, HalfTaps);
        byte[] file = OggOpusWriter.Encode(at48, channels, loops: true, BitratePerChannel * channels, Synth.Rate, "Tug of War sound generator");
        File.WriteAllBytes(path, file);

        AudioClip clip = AudioClip.Load(file, Path.GetFileName(path));
        ReadOnlySpan<float> decoded = clip.Data;
        double sum = 0;
        float largest = 0;
        for (int i = 0; i < decoded.Length; i++)
        {
            sum += decoded[i] * (double)decoded[i];
            if (i >= channels)
            {
                largest = Math.Max(largest, Math.Abs(decoded[i] - decoded[i - channels]));
            }
        }

        float seam = 0;
        for (int c = 0; c < channels; c++)
        {
            seam = Math.Max(seam, Math.Abs(decoded[c] - decoded[decoded.Length - channels + c]));
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"{file.Length / 1024.0,7:0} KB, decoded {clip.Length:0.000} s, RMS {Math.Sqrt(sum / decoded.Length):0.0000}, loop seam step {seam:0.0000} (largest step {largest:0.0000})");
    }
}
