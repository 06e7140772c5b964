/*
 * Reads a few facts out of Windows, macOS and Linux program files by following the offsets in
 * their headers. Each public method asserts its format's magic number and then walks to the one
 * table it needs. U16 and I32 read little-endian numbers at an absolute position and serve all
 * three formats, while the macOS signature is big-endian and is read separately. An offset that
 * leads outside the array throws, which fails the calling test.
 */
using System.Buffers.Binary;
using System.Text;

namespace Packaging.Tests;

/// <summary>Just enough of the three systems' program formats to read back what a release put in them.</summary>
internal static class Binaries
{
    /// <summary>A Windows program's version strings (ProductName, FileVersion...) and its icon group's sizes.</summary>
    public static (Dictionary<string, string> Version, List<int> IconSizes) WindowsResources(byte[] pe)
    {
        // The DOS header keeps the position of the PE signature at 0x3C. Four signature bytes and
        // a 20-byte file header follow, which puts the optional header at 24.
        int header = I32(pe, 0x3C);
        Assert.Equal("PE\0\0"u8.ToArray(), pe[header..(header + 4)]);
        int sections = U16(pe, header + 6);
        int optional = header + 24;
        int optionalSize = U16(pe, header + 20);
        // 0x20B marks a 64-bit image. The offset 112 used below holds only for that kind.
        Assert.Equal(0x20B, U16(pe, optional));
        // Data directories take eight bytes each, and the one at index 2 describes the resources.
        int resourceRva = I32(pe, optional + 112 + 2 * 8);
        var table = Enumerable.Range(0, sections).Select(i => optional + optionalSize + 40 * i)
            .Select(s => (Rva: I32(pe, s + 12), Size: I32(pe, s + 8), Raw: I32(pe, s + 20))).ToList();
        // Turns an address in memory into a position in the file. For a section at address 0x5000
        // stored at 0x3200, 0x5010 becomes 0x3210. Single throws unless exactly one section holds
        // the address.
        int Offset(int rva)
        {
            var s = table.Single(s => rva >= s.Rva && rva < s.Rva + s.Size);
            return rva - s.Rva + s.Raw;
        }

        int root = Offset(resourceRva);

        // type -> id -> language -> data; the first of each below the type is enough here.
        byte[]? Resource(int type)
        {
            int names = Find(pe, root, type);
            if (names < 0)
            {
                return null;
            }

            // Skips the 16-byte directory header and takes the first entry's offset. The top bit
            // only marks a subdirectory, so it is masked off.
            int languages = root + (I32(pe, names + 16 + 4) & 0x7FFFFFFF);
            int data = root + I32(pe, languages + 16 + 4);
            // The data entry holds a memory address, unlike the directory offsets above, which
            // count from the resource root.
            int at = Offset(I32(pe, data));
            return pe[at..(at + I32(pe, data + 4))];
        }

        var version = new Dictionary<string, string>(StringComparer.Ordinal);
        byte[] info = Resource(16) ?? throw new InvalidDataException("no version resource");
        ReadVersion(info, 0, 0, version);
        byte[] group = Resource(14) ?? throw new InvalidDataException("no icon resource");
        // Entries of 14 bytes follow a six-byte header, with the width in their first byte. 256
        // does not fit in a byte and is stored as 0.
        var sizes = Enumerable.Range(0, U16(group, 4)).Select(i => group[6 + 14 * i] == 0 ? 256 : group[6 + 14 * i]).ToList();
        return (version, sizes);
    }

    /// <summary>Whether a 64-bit Mach-O program carries an ad-hoc code signature.</summary>
    public static bool IsAdHocSigned(byte[] macho)
    {
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(macho));
        int commands = I32(macho, 16);
        // Load commands start after the 32-byte header and state their own size at offset 4, which
        // gives the step to the next.
        for (int i = 0, at = 32; i < commands; i++, at += I32(macho, at + 4))
        {
            // 0x1D is the code signature command, whose data offset sits at 8.
            if (I32(macho, at) != 0x1D)
            {
                continue;
            }

            int blob = I32(macho, at + 8);
            Assert.Equal(0xFADE0CC0u, BinaryPrimitives.ReadUInt32BigEndian(macho.AsSpan(blob)));
            int count = BinaryPrimitives.ReadInt32BigEndian(macho.AsSpan(blob + 8));
            for (int b = 0; b < count; b++)
            {
                // Index entries are a type and an offset, four bytes each. The offset counts from
                // the start of the signature.
                int offset = blob + BinaryPrimitives.ReadInt32BigEndian(macho.AsSpan(blob + 12 + 8 * b + 4));
                if (BinaryPrimitives.ReadUInt32BigEndian(macho.AsSpan(offset)) == 0xFADE0C02)
                {
                    // The code directory's flags: 0x2 is ad hoc.
                    return (BinaryPrimitives.ReadUInt32BigEndian(macho.AsSpan(offset + 12)) & 0x2) != 0;
                }
            }
        }

        return false;
    }

    /// <summary>The section names of a 64-bit ELF file.</summary>
    public static List<string> ElfSections(byte[] elf)
    {
        Assert.Equal("\x7F" + "ELF", Encoding.ASCII.GetString(elf, 0, 4));
        // The header gives the section table's position, then the entry size, the count and the
        // index of the section that holds the names.
        long table = BinaryPrimitives.ReadInt64LittleEndian(elf.AsSpan(0x28));
        int size = U16(elf, 0x3A);
        int count = U16(elf, 0x3C);
        int names = U16(elf, 0x3E);
        long strings = BinaryPrimitives.ReadInt64LittleEndian(elf.AsSpan((int)(table + size * names + 0x18)));
        return [.. Enumerable.Range(0, count).Select(i =>
        {
            // A section header starts with an offset into the name table, where each name ends at
            // a zero byte.
            int name = (int)(strings + I32(elf, (int)(table + size * i)));
            return Encoding.ASCII.GetString(elf, name, Array.IndexOf(elf, (byte)0, name) - name);
        })];
    }

    /// <summary>
    /// Returns the absolute position of the entry's subdirectory, or -1. Entries with a text name
    /// are counted too, but their top bit makes them negative, so they never equal a type number.
    /// </summary>
    private static int Find(byte[] pe, int directory, int id)
    {
        int entries = U16(pe, directory + 12) + U16(pe, directory + 14);
        for (int i = 0; i < entries; i++)
        {
            int entry = directory + 16 + 8 * i;
            if (I32(pe, entry) == id)
            {
                return directory + (I32(pe, entry + 4) & 0x7FFFFFFF);
            }
        }

        return -1;
    }

    // VS_VERSIONINFO and its children: each a length, a value length, a type, a key, then a value and children.
    private static void ReadVersion(byte[] info, int at, int depth, Dictionary<string, string> strings)
    {
        // Depth 0 is the root, 1 the kind of information, 2 a language's table and 3 a single
        // string, the only level stored.
        int length = U16(info, at);
        int valueLength = U16(info, at + 2);
        bool text = U16(info, at + 4) == 1;
        int end = at + 6;
        while (U16(info, end) != 0)
        {
            end += 2;
        }

        string key = Encoding.Unicode.GetString(info, at + 6, end - at - 6);
        int value = Align(end + 2);
        // Text lengths count two-byte characters, binary lengths count bytes.
        int valueBytes = text ? valueLength * 2 : valueLength;
        if (depth == 3 && text)
        {
            strings[key] = Encoding.Unicode.GetString(info, value, valueBytes).TrimEnd('\0');
            return;
        }

        // A block's length leaves out the padding after it, so the next child starts at the
        // following multiple of four.
        for (int child = Align(value + valueBytes); child < at + length; child = Align(child + U16(info, child)))
        {
            ReadVersion(info, child, depth + 1, strings);
        }
    }

    private static int Align(int offset) => (offset + 3) & ~3;

    private static int U16(byte[] bytes, int at) => BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));

    private static int I32(byte[] bytes, int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
}
