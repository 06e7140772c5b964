using System.Buffers.Binary;
using Concentus;
using Concentus.Structs;

namespace Platform.Audio;

/// <summary>An Ogg Opus file read and checked: its audio packets, still compressed, and what decoding them needs.</summary>
internal sealed class OpusStream
{
    /// <summary>Opus always decodes at this rate.</summary>
    public const int Rate = 48000;

    /// <summary>The most one packet holds (120 ms).</summary>
    public const int MaxPacketFrames = 5760;

    public required int Channels { get; init; }

    /// <summary>Frames the decoded stream holds before the sound begins (the encoder's delay, and any lead-in).</summary>
    public required int PreSkip { get; init; }

    /// <summary>Linear gain the file asks to be applied on output.</summary>
    public required float Gain { get; init; }

    /// <summary>Frames of the sound itself at 48 kHz, after the pre-skip and before the end's trim.</summary>
    public required long Frames { get; init; }

    /// <summary>Frames the packets decode to, pre-skip and trimmed end included.</summary>
    public required long DecodedFrames { get; init; }

    /// <summary>The audio packets back to back; packet i is <c>Payload[Offsets[i]..Offsets[i + 1]]</c>.</summary>
    public required byte[] Payload { get; init; }

    public required int[] Offsets { get; init; }

    /// <summary>The decoded frame each packet starts at, pre-skip included, and after them the total.</summary>
    public required int[] Starts { get; init; }

    public int PacketCount => Offsets.Length - 1;

    public ReadOnlySpan<byte> Packet(int index) => Payload.AsSpan(Offsets[index], Offsets[index + 1] - Offsets[index]);
}

/// <summary>
/// Reads an Ogg Opus file (one stream, mono or stereo) and checks all of it that can be checked without
/// decoding: every page's checksum and order, the headers, every packet's table of contents and the length,
/// so a damaged file is one error at load and never a fault halfway through the music.
/// </summary>
internal static class OggOpusReader
{
    /// <summary>The longest sound accepted: a file claiming more is damaged or not meant for a game.</summary>
    public const int MaxMinutes = 10;

    public static OpusStream Read(ReadOnlySpan<byte> bytes, string source)
    {
        if (bytes.Length < OggPage.HeaderSize || !bytes[..4].SequenceEqual(OggPage.Capture))
        {
            throw Fault(source, "is not an Ogg file");
        }

        // The packets can be no longer than the file; they are gathered here, page by page.
        var payload = new byte[bytes.Length];
        var offsets = new List<int> { 0 };
        int written = 0;
        bool open = false;
        long granule = -1;
        uint serial = 0;
        int pos = 0;
        bool ended = false;
        for (uint sequence = 0; pos < bytes.Length; sequence++)
        {
            if (ended)
            {
                throw Fault(source, "goes on after its last page");
            }

            ReadOnlySpan<byte> rest = bytes[pos..];
            if (rest.Length < OggPage.HeaderSize || !rest[..4].SequenceEqual(OggPage.Capture))
            {
                throw Fault(source, $"is damaged: page {sequence} does not start where the last one ended");
            }

            if (rest[4] != 0)
            {
                throw Fault(source, $"uses Ogg version {rest[4]}; only version 0 exists");
            }

            int segments = rest[OggPage.SegmentsAt];
            int headerLength = OggPage.HeaderSize + segments;
            if (rest.Length < headerLength)
            {
                throw Fault(source, $"is truncated: page {sequence} is cut short");
            }

            ReadOnlySpan<byte> lacing = rest.Slice(OggPage.HeaderSize, segments);
            int bodyLength = 0;
            foreach (byte l in lacing)
            {
                bodyLength += l;
            }

            if (rest.Length < headerLength + bodyLength)
            {
                throw Fault(source, $"is truncated: page {sequence} is cut short");
            }

            ReadOnlySpan<byte> page = rest[..(headerLength + bodyLength)];
            if (OggPage.Checksum(page) != BinaryPrimitives.ReadUInt32LittleEndian(page[OggPage.ChecksumAt..]))
            {
                throw Fault(source, $"is damaged: page {sequence} fails its checksum");
            }

            byte flags = page[OggPage.FlagsAt];
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(page[OggPage.SerialAt..]);
            if (sequence == 0)
            {
                serial = pageSerial;
                if ((flags & OggPage.FirstPage) == 0)
                {
                    throw Fault(source, "does not begin with a stream's first page");
                }
            }
            else if (pageSerial != serial || (flags & OggPage.FirstPage) != 0)
            {
                throw Fault(source, "holds more than one stream; only a single Opus stream is supported");
            }

            if (BinaryPrimitives.ReadUInt32LittleEndian(page[OggPage.SequenceAt..]) != sequence)
            {
                throw Fault(source, $"is damaged: page {sequence} is missing or out of order");
            }

            if (((flags & OggPage.Continued) != 0) != open)
            {
                throw Fault(source, $"is damaged: page {sequence} does not continue the packet the page before left open");
            }

            page.Slice(headerLength, bodyLength).CopyTo(payload.AsSpan(written));
            foreach (byte l in lacing)
            {
                written += l;
                open = l == 255;
                if (!open)
                {
                    offsets.Add(written);
                }
            }

            long pageGranule = BinaryPrimitives.ReadInt64LittleEndian(page[OggPage.GranuleAt..]);
            if (pageGranule != -1)
            {
                granule = pageGranule;
            }

            ended = (flags & OggPage.LastPage) != 0;
            pos += page.Length;
        }

        if (!ended || open)
        {
            throw Fault(source, "is truncated: it ends before its last page");
        }

        int packets = offsets.Count - 1;
        if (packets < 2)
        {
            throw Fault(source, "has no Opus headers");
        }

        ReadOnlySpan<byte> head = payload.AsSpan(0, offsets[1]);
        if (head.Length < 19 || !head[..8].SequenceEqual("OpusHead"u8))
        {
            throw Fault(source, "is not an Opus file: its first packet is not an Opus header");
        }

        if ((head[8] & 0xF0) != 0)
        {
            throw Fault(source, $"has an Opus header of version {head[8]}, which this player does not know");
        }

        int channels = head[9];
        int family = head[18];
        if (channels is not (1 or 2))
        {
            throw Fault(source, $"has {channels} channels; only mono and stereo are supported");
        }

        if (family != 0)
        {
            throw Fault(source, $"uses channel mapping family {family}; only the plain mono and stereo family 0 is supported");
        }

        int preSkip = BinaryPrimitives.ReadUInt16LittleEndian(head[10..]);
        float gain = MathF.Pow(10f, BinaryPrimitives.ReadInt16LittleEndian(head[16..]) / (256f * 20f));
        ReadOnlySpan<byte> tags = payload.AsSpan(offsets[1], offsets[2] - offsets[1]);
        if (tags.Length < 8 || !tags[..8].SequenceEqual("OpusTags"u8))
        {
            throw Fault(source, "has no Opus comment header after its Opus header");
        }

        // The audio packets, renumbered from 0.
        var audioOffsets = new int[packets - 1];
        var starts = new int[packets - 1];
        long decoded = 0;
        for (int i = 2; i <= packets; i++)
        {
            audioOffsets[i - 2] = offsets[i] - offsets[2];
            starts[i - 2] = (int)Math.Min(decoded, int.MaxValue);
            if (i == packets)
            {
                break;
            }

            ReadOnlySpan<byte> packet = payload.AsSpan(offsets[i], offsets[i + 1] - offsets[i]);
            int samples = PacketFrames(packet);
            if (samples <= 0)
            {
                throw Fault(source, $"is damaged: audio packet {i - 2} is not an Opus packet");
            }

            decoded += samples;
        }

        if (granule < preSkip || granule > decoded)
        {
            throw Fault(source, $"is damaged: its last page ends the sound at {granule} samples, but its packets hold {decoded} and the start skips {preSkip}");
        }

        long frames = granule - preSkip;
        if (frames == 0)
        {
            throw Fault(source, "holds no sound");
        }

        if (frames > (long)MaxMinutes * 60 * OpusStream.Rate)
        {
            throw Fault(source, $"lasts {frames / (60.0 * OpusStream.Rate):0} minutes; a sound may last at most {MaxMinutes}");
        }

        return new OpusStream
        {
            Channels = channels,
            PreSkip = preSkip,
            Gain = gain,
            Frames = frames,
            DecodedFrames = decoded,
            Payload = payload[offsets[2]..written],
            Offsets = audioOffsets,
            Starts = starts,
        };
    }

    // A packet's length in 48 kHz frames from its table of contents and frame lengths; 0 if it is malformed.
    private static int PacketFrames(ReadOnlySpan<byte> packet)
    {
        if (packet.IsEmpty)
        {
            return 0;
        }

        try
        {
            int samples = OpusPacketInfo.GetNumSamples(packet, OpusStream.Rate);
            if (samples <= 0 || samples > OpusStream.MaxPacketFrames)
            {
                return 0;
            }

            // Also walks the lengths of the packet's frames, which must fit inside it.
            OpusPacketInfo.ParseOpusPacket(packet);
            return samples;
        }
        catch (Exception e) when (e is OpusException or ArgumentException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    private static InvalidDataException Fault(string source, string fault) => new($"Sound '{source}' {fault}.");
}
