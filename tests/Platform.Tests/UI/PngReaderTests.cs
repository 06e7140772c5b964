/*
 * Checks the PNG reader against images built in memory. Encode filters raw samples, compresses
 * them and wraps them in checksummed chunks through Chunk and Crc32, so a test can compare the
 * decoded pixels with the samples that went in. Other tests damage such a file or change its
 * header and expect an InvalidDataException whose message tells the cause. The last test goes
 * through the disk and swaps the shared Resources.AssetRoot, which it must put back.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Platform.Hosting;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because a test swaps the static asset root.
/// </summary>
[Collection("engine")]
public sealed class PngReaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Writes a PNG with each row's filter chosen by row number, so every filter is exercised.</summary>
    private static byte[] Encode(int width, int height, int colorType, byte[] samples, byte bitDepth = 8, byte interlace = 0, byte[]? palette = null, byte[]? alpha = null)
    {
        // Samples per pixel for each PNG colour type; a palette image stores one index. At 8 bits
        // a sample is one byte, so this is also the distance back to the same channel of the pixel
        // on the left.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Leaves out the filter byte that opens each row: a 7-wide RGBA row has 28 samples but
        // takes 29 bytes in the filtered buffer.
        int stride = width * channels;
        var filtered = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            // Images need at least five rows to reach all filters; six rows give 0, 1, 2, 3, 4 and
            // 0 again.
            int filter = y % 5;
            filtered[y * (stride + 1)] = (byte)filter;
            for (int i = 0; i < stride; i++)
            {
                int x = samples[y * stride + i];
                // Neighbours left (a), above (b) and above left (c) come from the raw samples, not
                // the filtered ones, because a decoder predicts from bytes it has already
                // restored. Outside the image they count as 0.
                int a = i >= channels ? samples[y * stride + i - channels] : 0;
                int b = y > 0 ? samples[(y - 1) * stride + i] : 0;
                int c = y > 0 && i >= channels ? samples[(y - 1) * stride + i - channels] : 0;
                int p = a + b - c;
                // The last case is the Paeth filter: the neighbour nearest to p wins, and ties go
                // to a, then b. With a = 10, b = 20, c = 12, p is 18, the distances are 8, 2 and
                // 6, and b is chosen.
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c,
                };
                // The cast keeps the low eight bits, so a negative difference wraps: 5 - 10 is
                // stored as 251, and adding 10 modulo 256 gives 5 back.
                filtered[y * (stride + 1) + 1 + i] = (byte)(x - predictor);
            }
        }

        var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        // Depth and interlace only change the header; the samples are written as plain 8-bit rows
        // whatever is passed.
        header[8] = bitDepth;
        header[9] = (byte)colorType;
        header[12] = interlace;
        Chunk(output, "IHDR", header);
        // PNG wants the palette before its transparency, and both before the image data, so these
        // blocks must stay in this order.
        if (palette is not null)
        {
            Chunk(output, "PLTE", palette);
        }

        if (alpha is not null)
        {
            Chunk(output, "tRNS", alpha);
        }

        var compressed = new MemoryStream();
        // Disposing the compressor writes out its last bytes, so the buffer may be read only after
        // this block.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(filtered);
        }

        // Split the data over two chunks, as encoders may.
        var data = compressed.ToArray();
        Chunk(output, "IDAT", data[..(data.Length / 2)]);
        Chunk(output, "IDAT", data[(data.Length / 2)..]);
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// The length field counts the body alone, while the checksum covers the type and the body. The
    /// type must be four ASCII characters.
    /// </summary>
    private static void Chunk(Stream output, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)body.Length);
        output.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        output.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        output.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: starts with all bits set, takes the low bit first and inverts
    /// the result.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }

        return ~c;
    }

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] Samples(int count, int seed)
    {
        var random = new Random(seed);
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void Rgba_and_rgb_images_decode_through_every_row_filter()
    {
        var rgba = Samples(7 * 6 * 4, 1);
        var texture = PngReader.Read(Encode(7, 6, 6, rgba), "rgba.png");
        Assert.Equal((7, 6), (texture.Width, texture.Height));
        Assert.Equal(rgba, texture.Pixels);

        var rgb = Samples(5 * 6 * 3, 2);
        texture = PngReader.Read(Encode(5, 6, 2, rgb), "rgb.png");
        // The texture holds four bytes a pixel and the source three, so pixels are compared one by
        // one; the missing alpha has to come out as 255.
        for (int i = 0; i < 5 * 6; i++)
        {
            Assert.Equal(rgb[(i * 3)..(i * 3 + 3)], texture.Pixels[(i * 4)..(i * 4 + 3)]);
            Assert.Equal(255, texture.Pixels[i * 4 + 3]);
        }
    }

    [Fact]
    public void Palette_images_take_their_colours_and_transparency_from_the_palette()
    {
        // The pixels are indices 1 and 0. The alpha table covers entry 0 only, so entry 1 stays
        // opaque.
        var texture = PngReader.Read(Encode(2, 1, 3, [1, 0], palette: [10, 20, 30, 40, 50, 60], alpha: [0]), "icons.png");
        Assert.Equal(new byte[] { 40, 50, 60, 255, 10, 20, 30, 0 }, texture.Pixels);
    }

    /// <summary>
    /// Each case pairs a label with a change to a good file and a part of the expected message.
    /// Cutting 20 bytes removes the 12-byte end chunk and the tail of the last data chunk. Byte 45
    /// lies in the first data chunk, whose body starts at 41 (8 signature, 25 header chunk, 8
    /// length and type), so its checksum no longer matches.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "not a png", _ => Encoding.ASCII.GetBytes("GIF89a and more"), "wrong signature" },
        { "cut short", png => png[..(png.Length - 20)], "cut short" },
        { "flipped byte", png => { var copy = (byte[])png.Clone(); copy[45] ^= 0xFF; return copy; }, "checksum" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_an_error_that_names_it(string what, Func<byte[], byte[]> damage, string message)
    {
        var png = Encode(4, 4, 6, Samples(64, 3));
        var error = Assert.Throws<InvalidDataException>(() => PngReader.Read(damage(png), "ui/panel.png"));
        Assert.Contains("\"ui/panel.png\"", error.Message);
        Assert.Contains(message, error.Message);
        Assert.NotNull(what);
    }

    [Fact]
    public void Unsupported_images_say_what_is_unsupported()
    {
        // Sixteen bytes are a full 2 x 2 RGBA image, so the header field is the only thing that
        // sets this file apart from a readable one.
        var interlaced = Assert.Throws<InvalidDataException>(() => PngReader.Read(Encode(2, 2, 6, new byte[16], interlace: 1), "a.png"));
        Assert.Contains("interlaced", interlaced.Message);
        var deep = Assert.Throws<InvalidDataException>(() => PngReader.Read(Encode(2, 2, 6, new byte[16], bitDepth: 16), "b.png"));
        Assert.Contains("16-bit", deep.Message);
    }

    [Fact]
    public void Sprites_load_from_the_asset_folder_and_a_wrong_path_is_named()
    {
        // Kept so that the finally block can restore it even when an assertion fails; otherwise
        // later tests would look for assets in a deleted folder.
        string previous = Resources.AssetRoot;
        string root = Path.Combine(Path.GetTempPath(), "png-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sprites"));
            File.WriteAllBytes(Path.Combine(root, "sprites", "coin.png"), Encode(3, 2, 6, Samples(24, 4)));
            Resources.AssetRoot = root;

            var sprite = PngReader.LoadSprite("sprites/coin.png", new Vector4(1, 1, 1, 1));
            Assert.Equal(new Rect(0, 0, 3, 2), sprite.Region);
            var missing = Assert.Throws<FileNotFoundException>(() => PngReader.Load("sprites/gem.png"));
            Assert.Contains("sprites/gem.png", missing.Message);
        }
        finally
        {
            Resources.AssetRoot = previous;
            Directory.Delete(root, recursive: true);
        }
    }
}
