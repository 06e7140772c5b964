/*
 * Turns the bytes of a sound file into an AudioClip of interleaved float samples. Read checks the
 * header, then walks the chunks, collecting format, loop points and sample data into locals. It
 * validates these only after the walk, so chunks may come in any order and a repeated one replaces
 * the earlier. Unusable input ends in an InvalidDataException built by Fault, which names the
 * source.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Decodes RIFF/WAVE: PCM 16/24-bit and IEEE float 32-bit, mono or stereo, plain or extensible headers. A
/// sampler chunk whose first loop spans the whole sound marks a loop, which matters when it is resampled.
/// </summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(ReadOnlySpan<byte> bytes, string name, string source)
    {
        // The length test comes first so that the slices after it cannot run out of range. The
        // RIFF size in bytes 4 to 7 is not checked.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Fault(source, "is not a RIFF/WAVE file");
        }

        // Minus one means no format chunk was seen, since a code read from the file is never
        // negative.
        int format = -1;
        int channels = 0;
        int rate = 0;
        int bits = 0;
        int blockAlign = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        // Minus one means no loop was found; it can never equal the start frame 0 tested at the
        // end.
        long loopStart = -1;
        long loopEnd = -1;

        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = bytes.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available)
                {
                    throw Fault(source, "has a damaged format chunk");
                }

                ReadOnlySpan<byte> fmt = bytes.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // A rate above int.MaxValue is capped rather than wrapping to a negative number;
                // the range check below then rejects it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    // The sub-format GUID fills bytes 24 to 39, so a shorter chunk cannot hold it.
                    if (size < 40)
                    {
                        throw Fault(source, "has a damaged extensible format chunk");
                    }

                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
            }
            else if (id.SequenceEqual("smpl"u8) && size >= 60 && size <= available)
            {
                // The sampler header is 36 bytes, then the loops; a loop's start and end frames sit 8 and 12 bytes in.
                ReadOnlySpan<byte> smpl = bytes.Slice(body, (int)size);
                // Offset 28 holds the loop count; only the first loop is read.
                if (BinaryPrimitives.ReadUInt32LittleEndian(smpl[28..]) >= 1)
                {
                    loopStart = BinaryPrimitives.ReadUInt32LittleEndian(smpl[44..]);
                    loopEnd = BinaryPrimitives.ReadUInt32LittleEndian(smpl[48..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Some writers leave the size at its maximum when they cannot seek back; take what is there.
                long length = size == uint.MaxValue ? available : size;
                if (length > available)
                {
                    throw Fault(source, $"is truncated: its data chunk claims {size} bytes but only {available} follow");
                }

                data = bytes.Slice(body, (int)length);
                haveData = true;
            }

            // Chunks are padded to an even length, and the pad byte is not counted in the size: a
            // body at 20 with size 5 puts the next chunk at 26. The sum is a long because a size
            // near uint.MaxValue would overflow an int.
            long next = (long)body + size + (size & 1);
            if (next > bytes.Length)
            {
                // A chunk reaching past the end stops the walk without failing, which is also how
                // a data chunk of unknown size ends it.
                break;
            }

            pos = (int)next;
        }

        if (format < 0)
        {
            throw Fault(source, "has no format chunk");
        }

        if (!haveData)
        {
            throw Fault(source, "has no data chunk");
        }

        if (channels is not (1 or 2))
        {
            throw Fault(source, $"has {channels} channels; only mono and stereo are supported");
        }

        if (rate is < 1000 or > 384000)
        {
            throw Fault(source, $"has an unusable sample rate of {rate} Hz");
        }

        bool supported = (format == FormatPcm && bits is 16 or 24) || (format == FormatFloat && bits == 32);
        if (!supported)
        {
            string kind = format switch
            {
                FormatPcm => $"{bits}-bit PCM",
                FormatFloat => $"{bits}-bit float",
                _ => $"format code {format}",
            };
            throw Fault(source, $"uses {kind}; only 16- or 24-bit PCM and 32-bit float are supported");
        }

        int bytesPerSample = bits / 8;
        // For example, 24-bit stereo needs 6 bytes. Passing this check also guarantees that the
        // division below is never by zero.
        if (blockAlign != bytesPerSample * channels)
        {
            throw Fault(source, $"has a block size of {blockAlign} bytes, which does not fit {channels} channel(s) of {bits} bits");
        }

        // A final partial frame is dropped rather than failing the whole clip.
        int frames = data.Length / blockAlign;
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by the size of their negative range, so -32768 gives exactly -1
            // and 32767 just under 1. For 24 bits, shifting up and back copies the sign bit into
            // the top byte: FF FF FF becomes -1, not 16777215.
            samples[i] = bits switch
            {
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => Sanitise(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
        }

        // The loop's end frame is inclusive, so a 100-frame sound must loop from 0 to 99.
        bool loopsWhole = loopStart == 0 && loopEnd == frames - 1;
        return AudioClip.Create(name, samples, channels, rate, loopsWhole);
    }

    // Non-finite samples would poison the whole mix.
    private static float Sanitise(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    private static InvalidDataException Fault(string source, string fault) => new($"Sound '{source}' {fault}.");
}
