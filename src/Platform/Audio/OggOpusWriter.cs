using System.Buffers.Binary;
using System.Text;
using Concentus;
using Concentus.Enums;

namespace Platform.Audio;

/// <summary>
/// Encodes a 48 kHz sound as an Ogg Opus file. For the sound generator and the tests; the game only reads.
/// The managed encoder is used on every machine, so the same sound gives the same bytes everywhere.
/// </summary>
internal static class OggOpusWriter
{
    /// <summary>Samples per packet (20 ms).</summary>
    public const int PacketFrames = 960;

    /// <summary>
    /// How much of a loop's end is encoded before its start (and of its start after its end): 80 ms, the
    /// decoder's settling time, so both ends of the loop decode as well as its middle and join cleanly.
    /// </summary>
    public const int LoopLead = 3840;

    private const int SerialNumber = 0x54754F57;
    private const int MaxPacketBytes = 4000;

    /// <param name="interleaved">The sound at 48 kHz, mono or interleaved stereo.</param>
    /// <param name="channels">1 or 2.</param>
    /// <param name="loops">The sound loops as a whole: its end runs on into its start.</param>
    /// <param name="bitrate">Bits a second for all channels together.</param>
    /// <param name="inputRate">The rate the sound was made at, which the header records.</param>
    /// <param name="vendor">Who wrote the file, as the comment header records.</param>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, bool loops, int bitrate, int inputRate, string vendor)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo are supported.");
        }

        int frames = interleaved.Length / channels;
        if (frames == 0)
        {
            throw new ArgumentException("There is no sound to encode.", nameof(interleaved));
        }

        OpusCodecFactory.AttemptToUseNativeLibrary = false;
        IOpusEncoder encoder = OpusCodecFactory.CreateEncoder(OpusStream.Rate, channels, OpusApplication.OPUS_APPLICATION_AUDIO);
        encoder.Bitrate = bitrate;
        encoder.Complexity = 10;
        encoder.UseVBR = true;
        encoder.SignalType = OpusSignal.OPUS_SIGNAL_MUSIC;
        int delay = encoder.Lookahead;
        int lead = loops ? LoopLead : 0;
        int preSkip = delay + lead;
        if (preSkip > ushort.MaxValue)
        {
            throw new InvalidOperationException($"The encoder's delay of {delay} samples does not fit the header.");
        }

        // Enough input that the decoder has passed the end (and, for a loop, the lead after it) by the last packet.
        long needed = (long)lead + frames + delay + lead + 1;
        int packets = (int)((needed + PacketFrames - 1) / PacketFrames);
        long end = preSkip + (long)frames;

        using var file = new MemoryStream();
        var pages = new PageWriter(file);
        pages.Write([Head(channels, preSkip, inputRate)], granule: 0, OggPage.FirstPage);
        pages.Write([Tags(vendor)], granule: 0, 0);

        var frame = new float[PacketFrames * channels];
        var buffer = new byte[MaxPacketBytes];
        var pending = new List<byte[]>();
        int segments = 0;
        long decoded = 0;
        for (int p = 0; p < packets; p++)
        {
            for (int i = 0; i < PacketFrames; i++)
            {
                long at = ((long)p * PacketFrames) + i - lead;
                long source = loops ? ((at % frames) + frames) % frames : at;
                for (int c = 0; c < channels; c++)
                {
                    frame[(i * channels) + c] = source >= 0 && source < frames ? interleaved[(int)(source * channels) + c] : 0f;
                }
            }

            int length = encoder.Encode(frame, PacketFrames, buffer, buffer.Length);
            if (length <= 0)
            {
                throw new InvalidOperationException($"The Opus encoder failed on packet {p} ({length}).");
            }

            // Every packet that reaches past the end goes on the last page, whose position trims the end.
            int packetSegments = (length / 255) + 1;
            bool pastEnd = decoded + PacketFrames > end;
            if (!pastEnd && segments + packetSegments > OggPage.MaxSegments)
            {
                pages.Write(pending, decoded, 0);
                pending.Clear();
                segments = 0;
            }

            pending.Add(buffer[..length]);
            segments += packetSegments;
            decoded += PacketFrames;
        }

        if (segments > OggPage.MaxSegments)
        {
            throw new InvalidOperationException("The packets past the end do not fit on one page.");
        }

        pages.Write(pending, end, OggPage.LastPage);
        return file.ToArray();
    }

    private static byte[] Head(int channels, int preSkip, int inputRate)
    {
        var head = new byte[19];
        "OpusHead"u8.CopyTo(head);
        head[8] = 1;
        head[9] = (byte)channels;
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(10), (ushort)preSkip);
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(12), (uint)inputRate);

        // Output gain 0 dB, channel mapping family 0.
        return head;
    }

    private static byte[] Tags(string vendor)
    {
        byte[] name = Encoding.UTF8.GetBytes(vendor);
        var tags = new byte[8 + 4 + name.Length + 4];
        "OpusTags"u8.CopyTo(tags);
        BinaryPrimitives.WriteUInt32LittleEndian(tags.AsSpan(8), (uint)name.Length);
        name.CopyTo(tags, 12);

        // No user comments.
        return tags;
    }

    private sealed class PageWriter(Stream output)
    {
        private uint _sequence;

        public void Write(List<byte[]> packets, long granule, byte flags)
        {
            var lacing = new List<byte>();
            int body = 0;
            foreach (byte[] packet in packets)
            {
                for (int left = packet.Length; ; left -= 255)
                {
                    lacing.Add((byte)Math.Min(left, 255));
                    if (left < 255)
                    {
                        break;
                    }
                }

                body += packet.Length;
            }

            var page = new byte[OggPage.HeaderSize + lacing.Count + body];
            OggPage.Capture.CopyTo(page);
            page[OggPage.FlagsAt] = flags;
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(OggPage.GranuleAt), granule);
            BinaryPrimitives.WriteInt32LittleEndian(page.AsSpan(OggPage.SerialAt), SerialNumber);
            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(OggPage.SequenceAt), _sequence++);
            page[OggPage.SegmentsAt] = (byte)lacing.Count;
            lacing.CopyTo(page, OggPage.HeaderSize);
            int at = OggPage.HeaderSize + lacing.Count;
            foreach (byte[] packet in packets)
            {
                packet.CopyTo(page, at);
                at += packet.Length;
            }

            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(OggPage.ChecksumAt), OggPage.Checksum(page));
            output.Write(page);
        }
    }
}
