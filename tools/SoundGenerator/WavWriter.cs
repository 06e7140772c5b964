using System.Buffers.Binary;

namespace SoundGenerator;

/// <summary>
/// Writes 16-bit PCM WAV files. A loop gets a sampler chunk whose one loop spans the whole sound, so a
/// player resampling it knows the end runs on into the start.
/// </summary>
internal static class WavWriter
{
    /// <summary>A mono sound at the synthesis rate.</summary>
    public static void Write(string path, float[] samples) => Write(path, samples, channels: 1, Synth.Rate, loops: false);

    public static void Write(string path, float[] interleaved, int channels, int rate, bool loops)
    {
        int dataLength = interleaved.Length * 2;
        int smplLength = loops ? 8 + 60 : 0;
        var bytes = new byte[44 + dataLength + smplLength];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLength);
        for (int i = 0; i < interleaved.Length; i++)
        {
            int v = (int)Math.Round(Math.Clamp(interleaved[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (2 * i))..], (short)v);
        }

        if (loops)
        {
            // The sampler chunk: 36 bytes of header (the sample period in nanoseconds at 20), then one loop of
            // 24 bytes whose start and end frames sit 8 and 12 bytes in.
            var smpl = s[(44 + dataLength)..];
            "smpl"u8.CopyTo(smpl);
            BinaryPrimitives.WriteInt32LittleEndian(smpl[4..], 60);
            var body = smpl[8..];
            BinaryPrimitives.WriteInt32LittleEndian(body[8..], 1_000_000_000 / rate);
            BinaryPrimitives.WriteInt32LittleEndian(body[12..], 60);
            BinaryPrimitives.WriteInt32LittleEndian(body[28..], 1);
            BinaryPrimitives.WriteInt32LittleEndian(body[44..], 0);
            BinaryPrimitives.WriteInt32LittleEndian(body[48..], (interleaved.Length / channels) - 1);
        }

        File.WriteAllBytes(path, bytes);
    }
}
