/*
 * Parses the packaged icon files by hand and checks which picture sizes they hold. The Windows and
 * macOS tests each check the container's header, walk its entries by the offsets and lengths
 * stored there, and hand each picture to PngSize, which the Linux test uses on plain files. The
 * byte order differs: ICO fields are little-endian, while ICNS and PNG fields are big-endian.
 */
using System.Buffers.Binary;

namespace Packaging.Tests;

/// <summary>The icon files each system's build takes, as tools/IconGenerator drew them.</summary>
public sealed class IconTests
{
    [Fact]
    public void The_windows_icon_holds_every_size_from_16_to_256_pixels_as_pictures()
    {
        byte[] ico = File.ReadAllBytes(Repository.File("packaging", "windows", "TugOfWar.ico"));

        Assert.Equal([0, 0, 1, 0], ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The directory follows a 6-byte header in 16-byte entries, so entry 2 starts at byte
            // 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // A width byte cannot hold 256, so the format writes it as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            sizes.Add(size);
        }

        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void The_macos_icon_holds_the_sizes_finder_and_the_dock_ask_for()
    {
        byte[] icns = File.ReadAllBytes(Repository.File("packaging", "macos", "TugOfWar.icns"));

        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The header's length counts the whole file, itself included, so a truncated file fails
        // here.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var entries = new Dictionary<string, (int, int)>();
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its own 8-byte tag and length header, hence the 8 taken
            // off here but not when stepping on.
            entries[System.Text.Encoding.ASCII.GetString(icns, at, 4)] = PngSize(icns.AsSpan(at + 8, length - 8));
            at += length;
        }

        Assert.Equal((16, 16), entries["icp4"]);
        Assert.Equal((128, 128), entries["ic07"]);
        Assert.Equal((256, 256), entries["ic08"]);
        Assert.Equal((512, 512), entries["ic09"]);
        Assert.Equal((1024, 1024), entries["ic10"]);
    }

    [Fact]
    public void The_linux_menu_icons_are_48_64_128_and_256_pixels()
    {
        foreach (int size in new[] { 48, 64, 128 })
        {
            Assert.Equal((size, size), PngSize(File.ReadAllBytes(Repository.File("assets", "icons", $"{size}x{size}.png"))));
        }

        Assert.Equal((256, 256), PngSize(File.ReadAllBytes(Repository.File("assets", "icon.png"))));
    }

    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]), "not a PNG");
        // Width and height are the first two fields of the IHDR chunk, after the 8-byte signature
        // and the chunk's 8-byte header.
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }
}
