/*
 * Builds a whole WAV file in memory: a fixed 44-byte header, then the interleaved samples as
 * little-endian 16-bit integers.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>Writes 16-bit PCM WAV: the sound generator's effects, and a benchmark's baseline.</summary>
internal static class WavWriter
{
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        int dataLength = interleaved.Length * 2;
        var bytes = new byte[44 + dataLength];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own tag and size field, hence minus 8.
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
            // Clamping keeps the cast to short from wrapping: 1.5 would otherwise become 49150 and
            // turn negative. Scaling by 32767 maps -1 to -32767, so -32768 is never written.
            int v = (int)Math.Round(Math.Clamp(interleaved[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (2 * i))..], (short)v);
        }

        return bytes;
    }
}
