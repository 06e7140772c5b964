/*
 * Builds the whole file in memory, a 44-byte header followed by two bytes per sample, and writes
 * it in one call. All multi-byte fields are little-endian, as WAV requires.
 */
using System.Buffers.Binary;

namespace SoundGenerator;

/// <summary>Writes a mono 16-bit PCM WAV at 44 100 Hz.</summary>
internal static class WavWriter
{
    public static void Write(string path, float[] samples)
    {
        int dataLength = samples.Length * 2;
        var bytes = new byte[44 + dataLength];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 + data - 8 = 36 + data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLength);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Synth.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Synth.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLength);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the cast to short from wrapping; 1.2 becomes 32767 and -1
            // becomes -32767.
            int v = (int)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)v);
        }

        File.WriteAllBytes(path, bytes);
    }
}
