/*
 * Checks that Saturating stops at the ends of a type's range where plain arithmetic would wrap.
 */
using Stackway.Core;
using Xunit;

namespace Stackway.Tests.Game.Core;

public class SaturatingTests
{
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    public void IntAddStopsAtTheEnds(int a, int b, int expected) => Assert.Equal(expected, Saturating.Add(a, b));

    [Theory]
    [InlineData(10, 3, 7)]
    [InlineData(3, 10, 0)]
    [InlineData(0, int.MinValue, int.MaxValue)]
    public void SubtractToZeroNeverGoesNegative(int a, int b, int expected) => Assert.Equal(expected, Saturating.SubtractToZero(a, b));

    /// <summary>
    /// Long arguments select the long overload.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, 1L, long.MaxValue)]
    [InlineData(long.MinValue, -1L, long.MinValue)]
    [InlineData(5L, -7L, -2L)]
    public void LongAddStopsAtTheEnds(long a, long b, long expected) => Assert.Equal(expected, Saturating.Add(a, b));
}
