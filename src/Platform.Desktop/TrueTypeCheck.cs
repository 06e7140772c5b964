using System.Buffers.Binary;
using System.Globalization;

namespace Platform.Desktop;

/// <summary>
/// Checks a TrueType font before stb_truetype reads it. stb trusts every offset, count and index in the file
/// and follows them with no bounds, so random or cut-off bytes crash the process in its parser. This walks
/// every table stb reads, as stb reads it (the tables it picks, the character map it chooses, the lookups it
/// follows), and answers what is out of bounds or out of range; a font it passes is one stb reads within
/// its bytes.
/// </summary>
public static class TrueTypeCheck
{
    // Far above any real glyph (a few thousand points): a deeper or wider nest of composite glyphs is an attack
    // on memory, not a letter.
    private const long MaxPointsPerGlyph = 1_000_000;
    private const int MaxComponentDepth = 16;

    // A glyph's box sides against the font's line height: the bitmap stb allocates for a glyph is its box, so
    // this keeps one glyph's bitmap within a few hundred times the text's own.
    private const int MaxBoxInLineHeights = 16;

    /// <summary>Null when stb_truetype can read the font within its bytes; otherwise what is wrong, as a phrase.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        try
        {
            Check(font);
            return null;
        }
        catch (BrokenFont e)
        {
            return e.Message;
        }
    }

    private static void Check(ReadOnlySpan<byte> font)
    {
        var file = new Range(font, 0, font.Length, "the file");
        uint version = file.U32(0);
        if (version == 0x4F54544F)
        {
            throw new BrokenFont("it has PostScript (CFF) outlines; only TrueType outlines can be drawn");
        }

        if (version == 0x74746366)
        {
            throw new BrokenFont("it is a font collection, not one font");
        }

        if (version is not (0x00010000 or 0x74727565))
        {
            throw new BrokenFont("it does not start as a TrueType font");
        }

        var head = Table(file, "head", 54);
        var maxp = Table(file, "maxp", 6);
        var hhea = Table(file, "hhea", 36);
        var hmtx = Table(file, "hmtx", 0);
        var loca = Table(file, "loca", 0);
        var glyf = Table(file, "glyf", 0);
        var cmap = Table(file, "cmap", 4);

        int unitsPerEm = head.U16(18);
        if (unitsPerEm is < 16 or > 16384)
        {
            throw new BrokenFont($"its units per em ({unitsPerEm}) are outside 16 to 16384");
        }

        int locaFormat = head.I16(50);
        if (locaFormat is not (0 or 1))
        {
            throw new BrokenFont($"its glyph index format ({locaFormat}) is neither 0 nor 1");
        }

        int glyphs = maxp.U16(4);
        if (glyphs == 0)
        {
            throw new BrokenFont("it has no glyphs");
        }

        int lineHeight = hhea.I16(4) - hhea.I16(6);
        if (lineHeight <= 0)
        {
            throw new BrokenFont("its ascender is not above its descender");
        }

        int longMetrics = hhea.U16(34);
        if (longMetrics < 1 || longMetrics > glyphs)
        {
            throw new BrokenFont($"it has {longMetrics} horizontal metrics for {glyphs} glyphs");
        }

        hmtx.Need(0, (4L * longMetrics) + (2L * (glyphs - longMetrics)));
        var outlines = Glyphs(loca, glyf, locaFormat, glyphs, lineHeight * MaxBoxInLineHeights);
        Points(outlines, glyphs);
        CharacterMap(cmap, glyphs);

        // stb kerns with GPOS where the font has one, else with kern.
        if (TryFind(file, "GPOS", out var gpos))
        {
            Positioning(gpos);
        }
        else if (TryFind(file, "kern", out var kern))
        {
            Kerning(kern);
        }
    }

    /// <summary>The first table of that tag in the directory, as stb takes it; false when there is none.</summary>
    private static bool TryFind(Range file, string tag, out Range table)
    {
        int tables = file.U16(4);
        file.Need(12, 16L * tables);
        uint wanted = BinaryPrimitives.ReadUInt32BigEndian([(byte)tag[0], (byte)tag[1], (byte)tag[2], (byte)tag[3]]);
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + (16 * i);
            if (file.U32(entry) == wanted)
            {
                long offset = file.U32(entry + 8);
                long length = file.U32(entry + 12);
                if (offset + length > file.Length)
                {
                    throw new BrokenFont($"its table '{tag.TrimEnd()}' ends past the end of the file");
                }

                table = new Range(file.Bytes, (int)offset, (int)length, $"the table '{tag.TrimEnd()}'");
                return true;
            }
        }

        table = default;
        return false;
    }

    private static Range Table(Range file, string tag, int least)
    {
        if (!TryFind(file, tag, out var table))
        {
            throw new BrokenFont($"it has no '{tag}' table");
        }

        table.Need(0, least);
        return table;
    }

    /// <summary>Every glyph's outline within its bytes: the glyphs' points, and the composites' parts.</summary>
    private static Outline[] Glyphs(Range loca, Range glyf, int locaFormat, int glyphs, int maxSide)
    {
        loca.Need(0, (glyphs + 1L) * (locaFormat == 0 ? 2 : 4));
        var outlines = new Outline[glyphs];
        for (int g = 0; g < glyphs; g++)
        {
            long start = locaFormat == 0 ? 2L * loca.U16(2 * g) : loca.U32(4 * g);
            long end = locaFormat == 0 ? 2L * loca.U16((2 * g) + 2) : loca.U32((4 * g) + 4);
            if (start > end || end > glyf.Length)
            {
                throw new BrokenFont(Say($"glyph {g} lies outside the table 'glyf'"));
            }

            // stb reads an empty entry as a glyph with no outline.
            outlines[g] = start == end ? new Outline(0, []) : Glyph(glyf.Slice((int)start, (int)(end - start), Say($"glyph {g}")), glyphs, maxSide);
        }

        return outlines;
    }

    private static Outline Glyph(Range glyph, int glyphs, int maxSide)
    {
        int contours = glyph.I16(0);
        int xMin = glyph.I16(2);
        int yMin = glyph.I16(4);
        int xMax = glyph.I16(6);
        int yMax = glyph.I16(8);
        if (xMin > xMax || yMin > yMax || xMax - xMin > maxSide || yMax - yMin > maxSide)
        {
            throw new BrokenFont(Say($"{glyph.Name} has a box of {xMin},{yMin} to {xMax},{yMax}, far too big for the font's lines"));
        }

        return contours switch
        {
            > 0 => new Outline(SimpleGlyph(glyph, contours), []),
            0 => new Outline(0, []),

            // stb reads any negative count as a composite.
            _ => new Outline(0, CompositeGlyph(glyph, glyphs)),
        };
    }

    /// <summary>The glyph's point count, once its contours, instructions, flags and coordinates are found within its bytes.</summary>
    private static int SimpleGlyph(Range glyph, int contours)
    {
        int previousEnd = -1;
        var singlePoints = new List<int>();
        for (int c = 0; c < contours; c++)
        {
            int last = glyph.U16(10 + (2 * c));
            if (last <= previousEnd)
            {
                throw new BrokenFont(Say($"{glyph.Name} has contours that do not follow each other"));
            }

            if (last == previousEnd + 1)
            {
                singlePoints.Add(last);
            }

            previousEnd = last;
        }

        int points = previousEnd + 1;
        int at = 10 + (2 * contours);
        at += 2 + glyph.U16(at);

        // The flags, with their repeats, then how many bytes each point's x and y take.
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte flag = glyph.U8(at++);
            int repeat = (flag & 8) != 0 ? glyph.U8(at++) : 0;
            for (int r = 0; r <= repeat && i < points; r++)
            {
                flags[i++] = flag;
            }
        }

        // A contour that starts off the curve makes stb read the point after it, past the glyph's points when
        // the contour is one point long and the last.
        foreach (int point in singlePoints)
        {
            if ((flags[point] & 1) == 0)
            {
                throw new BrokenFont(Say($"{glyph.Name} has a contour of a single off-curve point"));
            }
        }

        long coordinates = 0;
        foreach (byte flag in flags)
        {
            coordinates += (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
            coordinates += (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
        }

        glyph.Need(at, coordinates);
        return points;
    }

    /// <summary>The glyphs a composite is made of, once every part is found within its bytes.</summary>
    private static int[] CompositeGlyph(Range glyph, int glyphs)
    {
        var parts = new List<int>();
        int at = 10;
        int flags;
        do
        {
            flags = glyph.U16(at);
            int part = glyph.U16(at + 2);

            // stb takes the index as signed and checks only its upper end.
            if (part >= glyphs || part >= 0x8000)
            {
                throw new BrokenFont(Say($"{glyph.Name} is made of glyph {part}, which the font does not have"));
            }

            if ((flags & 2) == 0)
            {
                throw new BrokenFont(Say($"{glyph.Name} places a part by matching points, which cannot be drawn"));
            }

            parts.Add(part);
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            glyph.Need(0, at);
        }
        while ((flags & 0x20) != 0);

        return [.. parts];
    }

    /// <summary>Every glyph's points with its composites' parts drawn in: no composite contains itself, none is nested deeper than stb can follow or holds more points than any letter.</summary>
    private static void Points(Outline[] outlines, int glyphs)
    {
        var points = new long[glyphs];
        var state = new byte[glyphs];
        for (int g = 0; g < glyphs; g++)
        {
            CountPoints(outlines, points, state, g, 0);
        }
    }

    private static long CountPoints(Outline[] outlines, long[] points, byte[] state, int g, int depth)
    {
        if (state[g] == 2)
        {
            return points[g];
        }

        if (state[g] == 1 || depth > MaxComponentDepth)
        {
            throw new BrokenFont(Say($"glyph {g} is made of itself, or of parts nested too deep"));
        }

        state[g] = 1;
        long total = outlines[g].Points;
        foreach (int part in outlines[g].Parts)
        {
            total += CountPoints(outlines, points, state, part, depth + 1);
            if (total > MaxPointsPerGlyph)
            {
                throw new BrokenFont(Say($"glyph {g} has more than {MaxPointsPerGlyph} points with its parts"));
            }
        }

        points[g] = total;
        state[g] = 2;
        return total;
    }

    /// <summary>The character map stb chooses, read as stb reads it for every character, and every glyph it names in the font.</summary>
    private static void CharacterMap(Range cmap, int glyphs)
    {
        int maps = cmap.U16(2);
        cmap.Need(4, 8L * maps);
        long chosen = -1;
        for (int i = 0; i < maps; i++)
        {
            int record = 4 + (8 * i);
            int platform = cmap.U16(record);
            int encoding = cmap.U16(record + 2);

            // The last Unicode map of the list, as stb picks it.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                chosen = cmap.U32(record + 4);
            }
        }

        if (chosen < 0)
        {
            throw new BrokenFont("it has no Unicode character map");
        }

        if (chosen >= cmap.Length)
        {
            throw new BrokenFont("its character map lies outside the table 'cmap'");
        }

        var map = cmap.Slice((int)chosen, cmap.Length - (int)chosen, "its character map");
        int format = map.U16(0);
        switch (format)
        {
            case 0:
                int bytes = map.U16(2);
                for (int c = 0; c < bytes - 6; c++)
                {
                    Named(map.U8(6 + c), glyphs);
                }

                break;
            case 4:
                SegmentMap(map, glyphs);
                break;
            case 6:
                int count = map.U16(8);
                for (int c = 0; c < count; c++)
                {
                    Named(map.U16(10 + (2 * c)), glyphs);
                }

                break;
            case 12:
            case 13:
                long groups = map.U32(12);
                map.Need(16, 12 * groups);
                for (int g = 0; g < groups; g++)
                {
                    long first = map.U32(16 + (12 * g));
                    long last = map.U32(16 + (12 * g) + 4);
                    long glyph = map.U32(16 + (12 * g) + 8);
                    if (first <= last)
                    {
                        Named(format == 12 ? glyph + (last - first) : glyph, glyphs);
                    }
                }

                break;
            default:
                throw new BrokenFont($"its character map is of format {format}, which cannot be read");
        }
    }

    // stb's lookup in a format 4 map, for every character it can name, with every read it makes checked.
    private static void SegmentMap(Range map, int glyphs)
    {
        int segments = map.U16(6) >> 1;
        int searchRange = map.U16(8) >> 1;
        int entrySelector = map.U16(10);
        int rangeShift = map.U16(12) >> 1;
        const int endCount = 14;
        for (int c = 0; c <= 0xFFFF; c++)
        {
            int search = endCount;
            if (c >= map.U16(search + (rangeShift * 2)))
            {
                search += rangeShift * 2;
            }

            search -= 2;
            int range = searchRange;
            for (int e = entrySelector; e > 0; e--)
            {
                range >>= 1;
                if (c > map.U16(search + (range * 2)))
                {
                    search += range * 2;
                }
            }

            search += 2;
            int item = (search - endCount) >> 1;
            int start = map.U16(endCount + (segments * 2) + 2 + (2 * item));
            int last = map.U16(endCount + (2 * item));
            if (c < start || c > last)
            {
                continue;
            }

            int offset = map.U16(endCount + (segments * 6) + 2 + (2 * item));
            int glyph = offset == 0
                ? (ushort)(c + map.I16(endCount + (segments * 4) + 2 + (2 * item)))
                : map.U16(offset + ((c - start) * 2) + endCount + (segments * 6) + 2 + (2 * item));
            Named(glyph, glyphs);
        }
    }

    private static void Named(long glyph, int glyphs)
    {
        if (glyph >= glyphs)
        {
            throw new BrokenFont($"its character map names glyph {glyph}, which the font does not have");
        }
    }

    // What stb reads of a kern table: the first subtable's pairs, when it is a horizontal one.
    private static void Kerning(Range kern)
    {
        kern.Need(0, 4);
        if (kern.U16(2) < 1)
        {
            return;
        }

        if (kern.U16(8) == 1)
        {
            kern.Need(18, 6L * kern.U16(10));
        }
    }

    // What stb reads of GPOS: the pair adjustments (lookup type 2) in both of their formats.
    private static void Positioning(Range gpos)
    {
        gpos.Need(0, 4);
        if (gpos.U16(0) != 1 || gpos.U16(2) != 0)
        {
            return;
        }

        var lookups = gpos.Slice(gpos.U16(8), "its lookup list");
        int count = lookups.U16(0);
        for (int i = 0; i < count; i++)
        {
            var lookup = lookups.Slice(lookups.U16(2 + (2 * i)), "a lookup");
            int subtables = lookup.U16(4);
            if (lookup.U16(0) != 2)
            {
                continue;
            }

            for (int s = 0; s < subtables; s++)
            {
                PairAdjustment(lookup.Slice(lookup.U16(6 + (2 * s)), "a pair adjustment"));
            }
        }
    }

    private static void PairAdjustment(Range table)
    {
        int format = table.U16(0);
        int covered = CoverageCount(table.Slice(table.U16(2), "a coverage table"));
        if (covered == 0 || format is not (1 or 2))
        {
            return;
        }

        // stb reads further only for pairs that adjust the first glyph's advance alone.
        if (table.U16(4) != 4 || table.U16(6) != 0)
        {
            return;
        }

        if (format == 1)
        {
            int sets = table.U16(8);
            if (covered > sets)
            {
                throw new BrokenFont(Say($"its kerning covers {covered} glyphs with {sets} pair sets"));
            }

            for (int p = 0; p < sets; p++)
            {
                var pairs = table.Slice(table.U16(10 + (2 * p)), "a pair set");
                pairs.Need(2, 4L * pairs.U16(0));
            }
        }
        else
        {
            ClassDefinition(table.Slice(table.U16(8), "a class definition"));
            ClassDefinition(table.Slice(table.U16(10), "a class definition"));
            table.Need(16, 2L * table.U16(12) * table.U16(14));
        }
    }

    /// <summary>One more than the highest coverage index the table gives any glyph; 0 for a format stb does not read.</summary>
    private static int CoverageCount(Range coverage)
    {
        int format = coverage.U16(0);
        int count = coverage.U16(2);
        if (format == 1)
        {
            coverage.Need(4, 2L * count);
            return count;
        }

        if (format != 2)
        {
            return 0;
        }

        coverage.Need(4, 6L * count);
        int highest = 0;
        for (int r = 0; r < count; r++)
        {
            int first = coverage.U16(4 + (6 * r));
            int last = coverage.U16(4 + (6 * r) + 2);
            if (first <= last)
            {
                highest = Math.Max(highest, coverage.U16(4 + (6 * r) + 4) + (last - first) + 1);
            }
        }

        return highest;
    }

    private static void ClassDefinition(Range classes)
    {
        switch (classes.U16(0))
        {
            case 1:
                classes.Need(6, 2L * classes.U16(4));
                break;
            case 2:
                classes.Need(4, 6L * classes.U16(2));
                break;
        }
    }

    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>A glyph's own points and the glyphs a composite is made of.</summary>
    private readonly record struct Outline(int Points, int[] Parts);

    private sealed class BrokenFont(string message) : Exception(message);

    /// <summary>A span of the file that stb reads within: every read outside it is the font's fault, named.</summary>
    private readonly ref struct Range
    {
        private readonly int _start;

        public Range(ReadOnlySpan<byte> bytes, int start, int length, string name)
        {
            Bytes = bytes;
            _start = start;
            Length = length;
            Name = name;
        }

        public ReadOnlySpan<byte> Bytes { get; }

        public int Length { get; }

        public string Name { get; }

        public Range Slice(int offset, int length, string name)
        {
            Need(offset, length);
            return new Range(Bytes, _start + offset, length, name);
        }

        /// <summary>From an offset to the end of this range.</summary>
        public Range Slice(int offset, string name) => Slice(offset, Math.Max(0, Length - offset), name);

        public void Need(long offset, long length)
        {
            if (offset < 0 || length < 0 || offset + length > Length)
            {
                throw new BrokenFont($"{Name} ends before its data does");
            }
        }

        public byte U8(int offset)
        {
            Need(offset, 1);
            return Bytes[_start + offset];
        }

        public int U16(int offset)
        {
            Need(offset, 2);
            return BinaryPrimitives.ReadUInt16BigEndian(Bytes.Slice(_start + offset, 2));
        }

        public int I16(int offset)
        {
            Need(offset, 2);
            return BinaryPrimitives.ReadInt16BigEndian(Bytes.Slice(_start + offset, 2));
        }

        public uint U32(int offset)
        {
            Need(offset, 4);
            return BinaryPrimitives.ReadUInt32BigEndian(Bytes.Slice(_start + offset, 4));
        }
    }
}
