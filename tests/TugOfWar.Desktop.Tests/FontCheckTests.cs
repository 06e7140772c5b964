/*
 * Damages copies of the shipped font and checks that TrueTypeCheck.Problem either names the fault
 * or lets through a font that the rasteriser can draw. Named damage goes through Damage, which
 * writes at fixed offsets inside tables found by TableOf, and each kind must give its own message.
 * The cut and randomly changed fonts go through DrawIfPassed instead, where getting to the end of
 * the drawing is the test. The helpers read the font's big-endian numbers themselves and rely on
 * the layout of the shipped font.
 */
using System.Buffers.Binary;
using Platform.Desktop;
using Platform.Rendering;

namespace TugOfWar.Desktop.Tests;

/// <summary>
/// Fonts stb_truetype would follow out of their bytes are refused before it reads them; every font the check
/// lets through, however damaged, is drawn without the process dying in the parser.
/// </summary>
public sealed class FontCheckTests
{
    /// <summary>
    /// Read once and shared by the tests, so damage must go into a clone or a slice, which for an
    /// array is a copy too.
    /// </summary>
    private static readonly byte[] s_shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", Font.DefaultAssetPath));

    [Fact]
    public void The_games_own_font_passes_and_draws()
    {
        Assert.Null(TrueTypeCheck.Problem(s_shipped));
        var glyph = new StbFontRasterizer().GetGlyph(new Font("shipped", s_shipped), 'W', 48f, withBitmap: true);
        // The bitmap holds one byte of coverage for each pixel, hence width times height.
        Assert.True(glyph.Width > 10 && glyph.Alpha!.Length == glyph.Width * glyph.Height);
    }

    /// <summary>
    /// The first value picks the case in Damage, the second is a part of the message expected. A
    /// new name needs its own case there, or it gets the default damage, the oversized glyph box.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "random bytes", "does not start as a TrueType font" },
        { "the first 12 bytes", "the file ends before its data does" },
        { "cut in the middle", "ends past the end of the file" },
        { "PostScript outlines", "PostScript (CFF) outlines" },
        { "a font collection", "font collection" },
        { "no horizontal metrics", "0 horizontal metrics" },
        { "ascender at the descender", "ascender is not above its descender" },
        { "glyph index format 2", "glyph index format (2)" },
        { "glyph 1 past the glyph table", "glyph 1 lies outside the table 'glyf'" },
        { "a character map's search thrown off", "ends before its data does" },
        { "a character map naming glyph 60000", "names glyph" },
        { "a composite glyph made of itself", "is made of itself" },
        { "a glyph box of 30000 units", "far too big" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_with_what_is_wrong(string damage, string says)
    {
        byte[] font = Damage(damage);
        string? problem = TrueTypeCheck.Problem(font);
        Assert.NotNull(problem);
        Assert.Contains(says, problem);

        // The rasteriser refuses it too, rather than handing it to stb.
        var error = Assert.Throws<InvalidDataException>(() => new StbFontRasterizer().GetVerticalMetrics(new Font("damaged.ttf", font), 20f));
        Assert.Contains("\"damaged.ttf\"", error.Message);
    }

    [Fact]
    public void A_font_cut_off_anywhere_is_refused_or_drawn_within_its_bytes()
    {
        // Starts with an empty file. The step is odd, so the cuts fall on odd and even offsets,
        // inside numbers as well as between them.
        for (int length = 0; length < s_shipped.Length; length += 97)
        {
            DrawIfPassed(s_shipped[..length]);
        }
    }

    [Fact]
    public void A_font_with_bytes_changed_in_the_tables_stb_reads_is_refused_or_drawn_within_its_bytes()
    {
        string[] tags = ["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp", "GPOS"];
        // The fixed seed gives the same mutants on each run, so a failure can be repeated.
        var random = new Random(20270102);
        int refused = 0;
        for (int mutant = 0; mutant < 600; mutant++)
        {
            byte[] font = (byte[])s_shipped.Clone();
            // The upper bound is exclusive: one to five bytes are changed.
            for (int change = random.Next(1, 6); change > 0; change--)
            {
                // Changes land inside tables and leave the table directory alone, so this lookup
                // still works on a font already changed.
                var (offset, length) = TableOf(font, tags[random.Next(tags.Length)]);
                font[offset + random.Next(length)] = (byte)random.Next(256);
            }

            refused += DrawIfPassed(font) ? 0 : 1;
        }

        // Both sides were tried: some damage is refused, some is harmless and drawn.
        Assert.InRange(refused, 1, 599);
    }

    /// <summary>Draws the characters the game writes (and more), at two sizes, with kerning, when the check passes the font.</summary>
    private static bool DrawIfPassed(byte[] bytes)
    {
        if (TrueTypeCheck.Problem(bytes) is not null)
        {
            return false;
        }

        var font = new Font("damaged", bytes);
        var rasterizer = new StbFontRasterizer();
        foreach (float size in new[] { 14f, 40f })
        {
            rasterizer.GetVerticalMetrics(font, size);
            // Covers 32 to 255. The kerning partner below runs through A to Z: 32 % 26 is 6, which
            // pairs the space with 'G'.
            for (int c = 32; c < 0x100; c++)
            {
                rasterizer.GetGlyph(font, c, size, withBitmap: true);
                rasterizer.GetKerning(font, c, 'A' + (c % 26), size);
            }
        }

        return true;
    }

    private static byte[] Damage(string damage)
    {
        byte[] font = (byte[])s_shipped.Clone();
        // The offsets are taken before any damage is done, while the directory can still be read.
        var (head, _) = TableOf(font, "head");
        var (hhea, _) = TableOf(font, "hhea");
        var (loca, _) = TableOf(font, "loca");
        var (glyf, glyfLength) = TableOf(font, "glyf");
        var (cmap, _) = TableOf(font, "cmap");
        switch (damage)
        {
            case "random bytes":
                new Random(7).NextBytes(font);
                return font;
            case "the first 12 bytes":
                // Only the header is left: the table directory it announces would start at byte
                // 12.
                return font[..12];
            case "cut in the middle":
                return font[..(font.Length / 2)];
            case "PostScript outlines":
                BinaryPrimitives.WriteUInt32BigEndian(font, 0x4F54544F);
                return font;
            case "a font collection":
                BinaryPrimitives.WriteUInt32BigEndian(font, 0x74746366);
                return font;
            case "no horizontal metrics":
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(hhea + 34), 0);
                return font;
            case "ascender at the descender":
                // Makes the two equal, the closest case that must still be refused.
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 4), BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6)));
                return font;
            case "glyph index format 2":
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(head + 50), 2);
                return font;
            // Entry 2 of the index is where glyph 1 ends. Adding 100 halves puts that end about
            // 200 bytes past the table.
            case "glyph 1 past the glyph table":
                // The shipped font's glyph index holds halves of the offsets.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + 4), (ushort)((glyfLength / 2) + 100));
                return font;
            case "a character map's search thrown off":
                // Byte 12 of a format 4 map is the range shift, which the parser's binary search
                // adds to its position: 0xFFF0 sends it 65520 bytes on.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(UnicodeMap(font, cmap) + 12), 0xFFF0);
                return font;
            case "a character map naming glyph 60000":
                // The first segment's delta moves its characters far past the last glyph.
                int map = UnicodeMap(font, cmap);
                // The map stores twice the number of segments.
                int segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map + 6)) / 2;
                int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map + 16 + (2 * segments)));
                // With a range offset of 0 the glyph is the character plus the delta, modulo
                // 65536. For a start of 32 the delta is -5568, and 32 - 5568 = -5536 wraps to
                // 60000.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(map + 16 + (6 * segments)), 0);
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(map + 16 + (4 * segments)), (short)(60000 - start - 65536));
                return font;
            case "a composite glyph made of itself":
                var (index, glyph) = FirstOutline(font, loca, glyf);
                // A contour count of -1 marks a composite glyph. Its first part follows the
                // 10-byte header: flags, then the glyph index, here its own. Flags of 2 announce
                // no further part.
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(glyph), -1);
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(glyph + 10), 2);
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(glyph + 12), (ushort)index);
                return font;
            default:
                // Byte 6 of a glyph's header is the right edge of its box.
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(FirstOutline(font, loca, glyf).Offset + 6), 30000);
                return font;
        }
    }

    /// <summary>The first glyph with an outline of 16 bytes or more, and where its bytes start.</summary>
    private static (int Index, int Offset) FirstOutline(byte[] font, int loca, int glyf)
    {
        // Has no upper bound, as the shipped font is expected to hold such a glyph. Sixteen bytes
        // are what the composite damage needs: 10 of header, 2 of flags, 2 of index and 2 of
        // arguments.
        for (int g = 0; ; g++)
        {
            int start = 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + (2 * g)));
            int end = 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + (2 * g) + 2));
            if (end - start >= 16)
            {
                return (g, glyf + start);
            }
        }
    }

    /// <summary>The Unicode character map the shipped font's last map record points at.</summary>
    private static int UnicodeMap(byte[] font, int cmap)
    {
        int maps = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        // Map records are 8 bytes long from byte 4, with the offset in their last four, counted
        // from the start of the table. With 3 maps it is read at 4 + 16 + 4 = 24.
        return cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + (8 * (maps - 1)) + 4));
    }

    private static (int Offset, int Length) TableOf(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // Directory entries are 16 bytes long and follow the 12-byte header: tag, checksum,
            // offset from the start of the file, length.
            var entry = font.AsSpan(12 + (16 * i));
            if (entry[0] == tag[0] && entry[1] == tag[1] && entry[2] == tag[2] && entry[3] == tag[3])
            {
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]));
            }
        }

        throw new InvalidOperationException($"The shipped font has no '{tag}' table");
    }
}
