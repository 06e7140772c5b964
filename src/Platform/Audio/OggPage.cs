namespace Platform.Audio;

/// <summary>
/// Ogg's framing as Ogg Opus files use it: a page is a 27-byte header, a table of segment lengths (255
/// continues a packet, less ends it) and the segments; the header carries the page's checksum.
/// </summary>
internal static class OggPage
{
    public const int HeaderSize = 27;
    public const int MaxSegments = 255;

    /// <summary>Header flags: the page goes on with a packet the last page began; first page; last page.</summary>
    public const byte Continued = 1;
    public const byte FirstPage = 2;
    public const byte LastPage = 4;

    // Byte offsets in the header.
    public const int FlagsAt = 5;
    public const int GranuleAt = 6;
    public const int SerialAt = 14;
    public const int SequenceAt = 18;
    public const int ChecksumAt = 22;
    public const int SegmentsAt = 26;

    private static readonly uint[] Table = MakeTable();

    public static ReadOnlySpan<byte> Capture => "OggS"u8;

    /// <summary>The page's checksum: CRC-32 (polynomial 0x04C11DB7, not reflected) with its own field read as zero.</summary>
    public static uint Checksum(ReadOnlySpan<byte> page)
    {
        uint crc = Update(0, page[..ChecksumAt]);
        crc = Update(crc, [0, 0, 0, 0]);
        return Update(crc, page[(ChecksumAt + 4)..]);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc = (crc << 8) ^ Table[(byte)(crc >> 24) ^ b];
        }

        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int bit = 0; bit < 8; bit++)
            {
                r = (r & 0x80000000u) != 0 ? (r << 1) ^ 0x04C11DB7u : r << 1;
            }

            table[i] = r;
        }

        return table;
    }
}
