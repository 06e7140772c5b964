/*
 * Turns the bytes of a PNG into a texture of four bytes per pixel in managed code. Read walks the
 * chunks, checking each checksum before using the body, and gathers the header fields, the palette
 * and the joined image data. Inflate then unpacks that data to exactly the size the header
 * implies, Unfilter restores the real sample bytes in the same buffer, and a last loop widens each
 * pixel to RGBA. The order matters, because each stage trusts sizes proved by the one before.
 * Damage found on the way surfaces as an InvalidDataException built with the image's name; the
 * only shared state is two read-only tables.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Reads PNG images into textures without native code, so sprites load in headless runs as on the desktop.
/// Takes 8-bit greyscale, grey with alpha, RGB, RGBA and palette images that are not interlaced; anything
/// else, and any damage, is an error that names the file.
/// </summary>
public static class PngReader
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// One entry per byte value, built once, so Crc can take a whole byte per step instead of eight
    /// single bits.
    /// </summary>
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Loads a PNG from the asset folder.</summary>
    public static Texture2D Load(string assetPath) => Read(Resources.ReadAssetBytes(assetPath), assetPath);

    /// <summary>Loads a PNG from the asset folder as a whole-texture sprite, with nine-slice borders if given.</summary>
    public static Sprite LoadSprite(string assetPath, Vector4 border = default) => Sprite.Whole(assetPath, Load(assetPath), border);

    /// <summary>Decodes PNG bytes; name is used for the texture and in error messages.</summary>
    public static Texture2D Read(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        // The length is tested first because slicing a shorter array would throw a range error
        // that doesn't name the image.
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw Bad(name, "is not a PNG file (wrong signature)");
        }

        int width = 0;
        int height = 0;
        // Stays -1 until a header chunk is read, which is how its absence is noticed after the
        // loop.
        int colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        bool ended = false;
        using var compressed = new MemoryStream();
        int offset = Signature.Length;
        // Stops at the end chunk, so bytes after it are ignored.
        while (offset < data.Length && !ended)
        {
            // A chunk is at least 12 bytes: 4 of length, 4 of type and 4 of checksum, around a
            // body that may be empty.
            if (offset + 12 > data.Length)
            {
                throw Bad(name, $"is cut short inside a chunk header at byte {offset}");
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset));
            // The sum is done in long, since a claimed length near int.MaxValue would overflow an
            // int and slip past the test. Once this passes, the casts of length to int below lose
            // nothing.
            if (length > int.MaxValue || offset + 12 + (long)length > data.Length)
            {
                throw Bad(name, $"is cut short: a chunk at byte {offset} claims {length} bytes");
            }

            // The type and body are taken as one span because the checksum covers both, but not
            // the length field.
            var typeAndBody = data.AsSpan(offset + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset + 8 + (int)length));
            string type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            if (Crc(typeAndBody) != crc)
            {
                throw Bad(name, $"has a damaged {type} chunk (checksum mismatch)");
            }

            var body = typeAndBody[4..];
            switch (type)
            {
                case "IHDR":
                    if (body.Length != 13)
                    {
                        throw Bad(name, "has a header of the wrong size");
                    }

                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    int bitDepth = body[8];
                    colorType = body[9];
                    // A stored size of 2^31 or more turns negative in the cast and is refused
                    // here. The cap of 67,108,864 pixels keeps the later int arithmetic in range:
                    // the RGBA buffer is at most 268,435,456 bytes.
                    if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
                    {
                        throw Bad(name, $"has an unusable size {width}x{height}");
                    }

                    if (bitDepth != 8)
                    {
                        throw Bad(name, $"uses {bitDepth}-bit channels; only 8-bit images are read");
                    }

                    if (colorType is not (0 or 2 or 3 or 4 or 6))
                    {
                        throw Bad(name, $"has unknown colour type {colorType}");
                    }

                    if (body[10] != 0 || body[11] != 0)
                    {
                        throw Bad(name, "uses an unknown compression or filter method");
                    }

                    if (body[12] != 0)
                    {
                        throw Bad(name, "is interlaced; save it without interlacing");
                    }

                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = body.ToArray();
                    break;
                case "IDAT":
                    // Image data may be split between chunks at any byte, so the pieces are joined
                    // in file order and unpacked only as one stream.
                    compressed.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }

            // Chunk types without a case above also arrive here, skipped once their checksum has
            // matched.
            offset += 12 + (int)length;
        }

        if (colorType < 0)
        {
            throw Bad(name, "has no header chunk");
        }

        if (!ended)
        {
            throw Bad(name, "is cut short (no end chunk)");
        }

        if (colorType == 3 && palette is null)
        {
            throw Bad(name, "is a palette image without a palette");
        }

        // Bytes per pixel in the unpacked data. A palette image has one, the index, and its
        // colours are looked up later.
        int channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            _ => 4,
        };
        int stride = width * channels;
        // Each row carries one filter byte ahead of its samples, hence stride + 1.
        var raw = Inflate(compressed, (long)(stride + 1) * height, name);
        Unfilter(raw, stride, height, channels, name);
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Skips the filter byte. For an RGB image 2 pixels wide the stride is 6, so the
            // samples of row 1 start at 1 * 7 + 1 = 8.
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                int s = row + x * channels;
                int d = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0:
                        pixels[d] = pixels[d + 1] = pixels[d + 2] = raw[s];
                        pixels[d + 3] = 255;
                        break;
                    case 2:
                        pixels[d] = raw[s];
                        pixels[d + 1] = raw[s + 1];
                        pixels[d + 2] = raw[s + 2];
                        pixels[d + 3] = 255;
                        break;
                    case 3:
                        int index = raw[s];
                        // An entry is three bytes, so index 5 reads bytes 15 to 17 and needs a
                        // palette of at least 18.
                        if (index * 3 + 2 >= palette!.Length)
                        {
                            throw Bad(name, $"uses palette entry {index}, past the end of its palette");
                        }

                        pixels[d] = palette[index * 3];
                        pixels[d + 1] = palette[index * 3 + 1];
                        pixels[d + 2] = palette[index * 3 + 2];
                        // The alpha list may be shorter than the palette; entries past its end are
                        // opaque.
                        pixels[d + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    case 4:
                        pixels[d] = pixels[d + 1] = pixels[d + 2] = raw[s];
                        pixels[d + 3] = raw[s + 1];
                        break;
                    default:
                        pixels[d] = raw[s];
                        pixels[d + 1] = raw[s + 1];
                        pixels[d + 2] = raw[s + 2];
                        pixels[d + 3] = raw[s + 3];
                        break;
                }
            }
        }

        return new Texture2D(name, width, height, pixels);
    }

    private static byte[] Inflate(MemoryStream compressed, long expected, string name)
    {
        var raw = new byte[expected];
        // Writing left the position at the end, where there would be nothing to read.
        compressed.Position = 0;
        try
        {
            using var zlib = new ZLibStream(compressed, CompressionMode.Decompress, leaveOpen: true);
            int total = 0;
            // One Read may return fewer bytes than asked for, so it repeats until the buffer is
            // full or the stream ends.
            while (total < raw.Length)
            {
                int read = zlib.Read(raw, total, raw.Length - total);
                if (read == 0)
                {
                    break;
                }

                total += read;
            }

            if (total != raw.Length)
            {
                throw Bad(name, $"holds {total} bytes of image data where {raw.Length} are needed");
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("PNG ", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"PNG \"{name}\" has damaged image data: {e.Message}", e);
        }

        return raw;
    }

    /// <summary>Undoes the per-row filters in place; each row starts with its filter byte.</summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp, string name)
    {
        // Rows go top to bottom and bytes left to right, because the filters predict from
        // neighbours that must already be restored.
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int previous = row - (stride + 1);
            byte filter = raw[row];
            for (int i = 1; i <= stride; i++)
            {
                // Neighbours outside the image count as 0. With 3 bytes per pixel, bytes 1 to 3
                // have no left neighbour and byte 4 uses byte 1.
                int left = i > bpp ? raw[row + i - bpp] : 0;
                int up = y > 0 ? raw[previous + i] : 0;
                int upLeft = y > 0 && i > bpp ? raw[previous + i - bpp] : 0;
                int value = raw[row + i];
                // The casts keep the low 8 bits, as the filters work modulo 256: 200 + 100 gives
                // 44.
                raw[row + i] = filter switch
                {
                    0 => (byte)value,
                    1 => (byte)(value + left),
                    2 => (byte)(value + up),
                    3 => (byte)(value + ((left + up) >> 1)),
                    4 => (byte)(value + Paeth(left, up, upLeft)),
                    _ => throw Bad(name, $"row {y} has unknown filter {filter}"),
                };
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 50, 60 and
        // 52 the estimate is 58, the distances are 8, 2 and 6, and 60 wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Inflate's exception filter tests for the "PNG " start, so the two must change together.
    /// </summary>
    private static InvalidDataException Bad(string name, string what) => new($"PNG \"{name}\" {what}");

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One step per bit, lowest first. For n = 128, seven shifts leave 1 and the eighth
                // gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        // Starting from all ones and inverting at the end are both part of the PNG checksum;
        // without either, sound chunks would be rejected.
        uint c = 0xFFFFFFFFu;
        for (int i = 0; i < bytes.Length; i++)
        {
            c = CrcTable[(c ^ bytes[i]) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }
}
