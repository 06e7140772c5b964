/// <summary>Range maps and integer powers.</summary>
public static class MathHelper
{
    public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
        ((value - inMin) * (outMax - outMin) / (inMax - inMin)) + outMin;

    /// <summary>outMin is always the lower bound, even when it is the larger of the two.</summary>
    public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax)
    {
        float r = MapFloatUnclamped(value, inMin, inMax, outMin, outMax);
        if (r < outMin)
        {
            return outMin;
        }

        return r > outMax ? outMax : r;
    }

    /// <summary>A to the power n in wrapping 64-bit arithmetic; n = 0 gives 1.</summary>
    public static long LongPower(long A, ulong n)
    {
        // Squaring gives the same wrapped product as n multiplications, in about log2(n) steps.
        long result = 1;
        long factor = A;
        unchecked
        {
            while (n > 0)
            {
                if ((n & 1) != 0)
                {
                    result *= factor;
                }

                factor *= factor;
                n >>= 1;
            }
        }

        return result;
    }
}
