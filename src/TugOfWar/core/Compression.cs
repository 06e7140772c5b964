using System.Buffers;
using System.IO.Compression;
using System.Text;

namespace TBCore.Utils;

/// <summary>Packs a text as the Base64 of its gzip-compressed UTF-8 bytes, and back.</summary>
public static class Compression
{
    /// <summary>The most a packed text may unpack to: far above any real bucket, far below what exhausts memory.</summary>
    public const int MAX_UNPACKED_BYTES = 16 << 20;

    private const int GZIP_MIN_LENGTH = 18;

    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // The runtime's gzip writer emits no bytes at all for empty input; readers elsewhere need a whole stream:
    // header, an empty final deflate block, and a zero checksum and length.
    private static readonly string s_emptyGzipBase64 = Convert.ToBase64String(
        [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x03, 0x03, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00]);

    /// <summary>UTF-8 (no byte-order mark), one gzip stream at the default level, standard Base64 without line breaks.</summary>
    public static string CompressStringGZip(string inputString)
    {
        ArgumentNullException.ThrowIfNull(inputString);
        if (inputString.Length == 0)
        {
            return s_emptyGzipBase64;
        }

        // The UTF-8 bytes only pass through on their way to the deflater: a pooled buffer spares the copy.
        byte[] bytes = ArrayPool<byte>.Shared.Rent(s_utf8NoBom.GetMaxByteCount(inputString.Length));
        try
        {
            int length = s_utf8NoBom.GetBytes(inputString, 0, inputString.Length, bytes, 0);
            using var packed = new MemoryStream((length / 4) + 64);
            using (var gzip = new GZipStream(packed, CompressionMode.Compress, leaveOpen: true))
            {
                gzip.Write(bytes, 0, length);
            }

            return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>
    /// Reverses <see cref="CompressStringGZip"/>. Reads UTF-8 unless a byte-order mark names another encoding.
    /// Throws <see cref="FormatException"/> for bad Base64 and <see cref="InvalidDataException"/> for bad gzip or
    /// for a stream that unpacks to more than <see cref="MAX_UNPACKED_BYTES"/>.
    /// </summary>
    public static string DecompressStringGZip(string compressedString) => DecompressStringGZip(compressedString, MAX_UNPACKED_BYTES);

    /// <summary>As <see cref="DecompressStringGZip(string)"/>, but a stream that unpacks to more than <paramref name="maxBytes"/> (at most <see cref="MAX_UNPACKED_BYTES"/>) is refused.</summary>
    public static string DecompressStringGZip(string compressedString, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(compressedString);
        int limit = (int)Math.Clamp(maxBytes, 0, MAX_UNPACKED_BYTES);
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(compressedString);
        }
        catch (FormatException e)
        {
            throw new FormatException("The compressed text is not valid Base64.", e);
        }

        // The inflater reads an empty or foreign stream as empty text; a gzip stream starts with its magic bytes
        // and is never shorter than its header and trailer.
        if (bytes.Length < GZIP_MIN_LENGTH || bytes[0] != 0x1F || bytes[1] != 0x8B)
        {
            throw new InvalidDataException("The compressed text does not hold a gzip stream.");
        }

        using var unpacked = new MemoryStream(Math.Min(bytes.Length * 4, limit));
        bool tooLong = false;
        byte[] chunk = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            using var gzip = new GZipStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress);
            int read;
            while (!tooLong && (read = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                // A few kilobytes can unpack to gigabytes; past the limit it is not a save of ours.
                tooLong = unpacked.Length + read > limit;
                if (!tooLong)
                {
                    unpacked.Write(chunk, 0, read);
                }
            }
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException("The compressed text does not hold a valid gzip stream.", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        if (tooLong)
        {
            throw new InvalidDataException(limit == MAX_UNPACKED_BYTES
                ? $"The compressed text unpacks to more than {MAX_UNPACKED_BYTES >> 20} MB."
                : $"The compressed text unpacks to more than the {limit} bytes left of the {MAX_UNPACKED_BYTES >> 20} MB all saved data may take.");
        }

        unpacked.Position = 0;
        using var reader = new StreamReader(unpacked, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
