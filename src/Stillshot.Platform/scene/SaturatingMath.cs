namespace Stillshot.Platform;

/// <summary>Counts that stop at the largest (or smallest) value instead of wrapping round to the other sign.</summary>
public static class SaturatingMath
{
    /// <summary><paramref name="a"/> + <paramref name="b"/>, held within the range of <see cref="int"/>.</summary>
    public static int Add(int a, int b)
    {
        long sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
