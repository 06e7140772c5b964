using System.Buffers.Binary;
using IconGenerator;
using StbImageWriteSharp;

// Draws the game's icon, a gold coin with the rope across it, at every size a system asks for: the
// window's assets/icon.png (also the linux menu's 256 px one), the menu's smaller ones in assets/icons,
// the Windows program's .ico and the macOS bundle's .icns, all under the repository (or the folder given).
// The output is the same on every run.
string root = args.Length > 0 ? args[0] : FindRepositoryRoot();
var pngs = new Dictionary<int, byte[]>();

byte[] Png(int size)
{
    if (!pngs.TryGetValue(size, out byte[]? png))
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Icon.Draw(size), size, size, ColorComponents.RedGreenBlueAlpha, stream);
        png = pngs[size] = stream.ToArray();
    }

    return png;
}

void Write(string relative, byte[] bytes)
{
    string path = Path.Combine(root, relative);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{path}: {bytes.Length} bytes");
}

Write(Path.Combine("assets", "icon.png"), Png(256));
foreach (int size in new[] { 48, 64, 128 })
{
    Write(Path.Combine("assets", "icons", $"{size}x{size}.png"), Png(size));
}

Write(Path.Combine("packaging", "windows", "TugOfWar.ico"), Ico([16, 24, 32, 48, 64, 128, 256], Png));
Write(Path.Combine("packaging", "macos", "TugOfWar.icns"), Icns(Png));

// Windows' icon file: a directory of entries, each a PNG (which Windows reads at every size since Vista).
static byte[] Ico(int[] sizes, Func<int, byte[]> png)
{
    using var stream = new MemoryStream();
    using var writer = new BinaryWriter(stream);
    writer.Write((ushort)0);
    writer.Write((ushort)1);
    writer.Write((ushort)sizes.Length);
    int offset = 6 + 16 * sizes.Length;
    foreach (int size in sizes)
    {
        // 256 is written as 0: the byte holds 1 to 255.
        writer.Write((byte)(size % 256));
        writer.Write((byte)(size % 256));
        writer.Write((byte)0);
        writer.Write((byte)0);
        writer.Write((ushort)1);
        writer.Write((ushort)32);
        writer.Write(png(size).Length);
        writer.Write(offset);
        offset += png(size).Length;
    }

    foreach (int size in sizes)
    {
        writer.Write(png(size));
    }

    writer.Flush();
    return stream.ToArray();
}

// macOS' icon file: big-endian, each entry a type, its length and a PNG; the @2x types share the pictures.
static byte[] Icns(Func<int, byte[]> png)
{
    (string Type, int Size)[] entries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];
    using var stream = new MemoryStream();
    Span<byte> header = stackalloc byte[8];
    int total = 8 + entries.Sum(e => 8 + png(e.Size).Length);
    "icns"u8.CopyTo(header);
    BinaryPrimitives.WriteInt32BigEndian(header[4..], total);
    stream.Write(header);
    foreach (var (type, size) in entries)
    {
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(header);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], 8 + png(size).Length);
        stream.Write(header);
        stream.Write(png(size));
    }

    return stream.ToArray();
}

static string FindRepositoryRoot()
{
    for (string? dir = Directory.GetCurrentDirectory(); dir is not null; dir = Path.GetDirectoryName(dir))
    {
        if (File.Exists(Path.Combine(dir, "TugOfWar.slnx")))
        {
            return dir;
        }
    }

    throw new DirectoryNotFoundException("Run from inside the repository or pass the folder to write into.");
}
