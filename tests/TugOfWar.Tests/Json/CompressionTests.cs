/*
 * Checks that text packs into gzip wrapped in Base64 and unpacks unchanged, and that damaged input
 * is refused with an error naming the layer at fault. The platform's own gzip stream serves as an
 * independent partner: it reads what Compression packs, and the Gzip helper makes streams for
 * Compression to unpack.
 */
using System.IO.Compression;
using System.Text;
using TBCore.Utils;

namespace TugOfWar.Tests.Json;

public class CompressionTests
{
    private static byte[] Gzip(byte[] bytes)
    {
        using var packed = new MemoryStream();
        // The inner block closes the gzip stream before ToArray, because the last data and the
        // trailer are written only on closing.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(bytes);
        }

        return packed.ToArray();
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"stats_boot_count\":5}")]
    [InlineData("caf\u00e9 \U0001F600 \u0000 line\nbreak")]
    public void Texts_survive_packing_as_one_gzip_stream_in_standard_base64(string text)
    {
        string packed = Compression.CompressStringGZip(text);
        byte[] bytes = Convert.FromBase64String(packed);

        // The bytes 1F 8B mark a gzip stream and 08 names deflate as its method.
        Assert.Equal(new byte[] { 0x1F, 0x8B, 0x08 }, bytes[..3]);
        Assert.Equal(text, Compression.DecompressStringGZip(packed));
        // Reading the bytes without Compression catches a mistake that its two directions share
        // and would cancel out. With detection off, a byte order mark would show up as an extra
        // character.
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
        Assert.Equal(text, reader.ReadToEnd());
    }

    [Fact]
    public void Packed_text_has_no_byte_order_mark_and_no_line_breaks()
    {
        var random = new Random(7);
        var builder = new StringBuilder();
        for (int i = 0; i < 4000; i++)
        {
            // The range ends below the surrogates, so each character has a valid UTF-8 form and
            // the byte comparison below is exact.
            builder.Append((char)random.Next(32, 0x3000));
        }

        string text = builder.ToString();
        string packed = Compression.CompressStringGZip(text);
        Assert.DoesNotContain('\n', packed);
        Assert.DoesNotContain('\r', packed);
        Assert.Equal(0, packed.Length % 4);

        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(packed)), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        gzip.CopyTo(raw);
        Assert.Equal(Encoding.UTF8.GetBytes(text), raw.ToArray());
    }

    [Fact]
    public void Streams_packed_elsewhere_unpack_and_a_byte_order_mark_names_the_encoding()
    {
        Assert.Equal("plain", Compression.DecompressStringGZip(Convert.ToBase64String(Gzip(Encoding.UTF8.GetBytes("plain")))));

        byte[] utf16 = [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("wide caf\u00e9")];
        Assert.Equal("wide caf\u00e9", Compression.DecompressStringGZip(Convert.ToBase64String(Gzip(utf16))));
    }

    /// <summary>
    /// The second text has only valid Base64 characters, but its length of 3 is not a multiple of
    /// 4.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("abc")]
    public void Bad_base64_is_refused_by_name(string text)
    {
        var error = Assert.Throws<FormatException>(() => Compression.DecompressStringGZip(text));
        Assert.Contains("Base64", error.Message);
    }

    [Fact]
    public void Bad_gzip_is_refused_by_name()
    {
        byte[] good = Gzip(Encoding.UTF8.GetBytes(new string('x', 200)));
        byte[] damaged = (byte[])good.Clone();
        // A gzip stream ends with a four-byte checksum and a four-byte length. The sixth byte from
        // the end lies in the checksum, so the data still inflates and only the check can reveal
        // the damage.
        damaged[^6] ^= 0xFF;

        foreach (byte[] bytes in new[] { Array.Empty<byte>(), Encoding.ASCII.GetBytes("plain text, not gzip at all"), damaged })
        {
            var error = Assert.Throws<InvalidDataException>(() => Compression.DecompressStringGZip(Convert.ToBase64String(bytes)));
            Assert.Contains("gzip", error.Message);
        }
    }
}
