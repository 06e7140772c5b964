namespace TBGameplay;

/// <summary>
/// Sums and products of saved amounts stop at the ends of their range: a balance at the top that wrapped
/// round would be saved as a huge debt, so a very long game or a tampered save must never wrap.
/// </summary>
public static class Saturating
{
    public static long Add(long a, long b)
    {
        long sum = unchecked(a + b);

        // Overflow only when both have the same sign and the sum's sign differs.
        if (((a ^ sum) & (b ^ sum)) < 0)
        {
            return a < 0 ? long.MinValue : long.MaxValue;
        }

        return sum;
    }

    public static long Subtract(long a, long b)
    {
        long difference = unchecked(a - b);
        if (((a ^ b) & (a ^ difference)) < 0)
        {
            return a < 0 ? long.MinValue : long.MaxValue;
        }

        return difference;
    }

    public static long Multiply(long a, long b)
    {
        long product;
        try
        {
            product = checked(a * b);
        }
        catch (OverflowException)
        {
            product = (a < 0) == (b < 0) ? long.MaxValue : long.MinValue;
        }

        return product;
    }

    public static int Add(int a, int b) => ToInt((long)a + b);

    /// <summary>The nearest 32-bit value.</summary>
    public static int ToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
