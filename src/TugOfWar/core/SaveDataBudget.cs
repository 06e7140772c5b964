using TBCore.Utils;

namespace TBCore.SaveData;

/// <summary>
/// What all buckets of one save may take together when unpacked: bytes of JSON text and values in them. A
/// save is read within it, bucket by bucket, and the game never writes buckets that would not fit it, so
/// whatever loads can be written back, and a start stays quick and small however a save was made.
/// </summary>
public sealed class SaveDataBudget
{
    /// <summary>All buckets' unpacked JSON, in UTF-8 bytes; real saves take a few kilobytes.</summary>
    public const long MAX_UNPACKED_BYTES = Compression.MAX_UNPACKED_BYTES;

    /// <summary>All buckets' values (each table, list and member counts one); real saves hold a few hundred.</summary>
    public const int MAX_VALUES = 250_000;

    public long BytesLeft { get; private set; } = MAX_UNPACKED_BYTES;

    public int ValuesLeft { get; private set; } = MAX_VALUES;

    /// <summary>Takes what one bucket holds; false, taking nothing, when it does not fit what is left.</summary>
    public bool TryTake(long bytes, int values)
    {
        if (bytes > BytesLeft || values > ValuesLeft)
        {
            return false;
        }

        BytesLeft -= bytes;
        ValuesLeft -= values;
        return true;
    }
}
