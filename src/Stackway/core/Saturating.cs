namespace Stackway.Core;

/// <summary>
/// The one place balances and counters are added to: a sum past the largest (or smallest) int stays
/// there instead of wrapping, so a huge reward can never turn a balance negative.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>A counter or balance that never goes below zero: a - b, floored at 0, saturating above.</summary>
    public static int SubtractToZero(int a, int b) => (int)Math.Clamp((long)a - b, 0, int.MaxValue);

    public static long Add(long a, long b)
    {
        long sum = unchecked(a + b);
        // overflow when both operands share a sign the sum does not
        if (((a ^ sum) & (b ^ sum)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }
}
