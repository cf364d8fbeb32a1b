/*
 * Checks the seeded generator Rng through raw unsigned draws, integer ranges and float ranges. The
 * tests build their generators from fixed seeds, so a run repeats the same draws and the
 * statistical bounds cannot pass on one run and fail on the next. A draw advances the generator,
 * so the order of calls matters wherever two sequences are compared.
 */
using Stackway.Engine.Maths;

namespace Stackway.Tests.Engine.Maths;

public class RngTests
{
    /// <summary>
    /// ToArray makes the draws happen here; left lazy, they would run only when compared, after the
    /// caller had already restored r.
    /// </summary>
    private static uint[] Draw(Rng r, int n) => Enumerable.Range(0, n).Select(_ => r.NextUInt()).ToArray();

    [Fact]
    public void Same_seed_same_sequence_and_a_saved_state_replays()
    {
        Assert.Equal(Draw(new Rng(123), 50), Draw(new Rng(123), 50));
        Assert.NotEqual(Draw(new Rng(0), 5), Draw(new Rng(1), 5));

        var r = new Rng(7);
        // One draw first, so the saved state differs from a freshly seeded one and a Restore that
        // merely reseeded would be caught.
        r.NextUInt();
        var saved = r.Save();
        var ahead = Draw(r, 10);
        r.Restore(saved);
        Assert.Equal(ahead, Draw(r, 10));

        r.InitState(123);
        Assert.Equal(Draw(new Rng(123), 10), Draw(r, 10));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, 2)]
    [InlineData(10, 11)]
    public void Int_range_excludes_the_top_and_covers_every_value(int min, int max)
    {
        var r = new Rng(99);
        // The widest case has five values (-3 to 1), so 2000 draws make missing one practically
        // impossible.
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void Int_range_spanning_all_ints_stays_inside()
    {
        var r = new Rng(5);
        // The span max - min is 2^32 - 1 here, more than an int holds.
        for (int i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, r.Range(int.MinValue, int.MaxValue));
        var signs = Enumerable.Range(0, 200).Select(_ => Math.Sign(r.Range(int.MinValue, int.MaxValue))).ToHashSet();
        Assert.Contains(-1, signs);
        Assert.Contains(1, signs);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    public void Empty_int_range_returns_min(int min, int max)
        => Assert.Equal(min, new Rng(1).Range(min, max));

    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(-1f, 1f)]
    [InlineData(3f, 3f)]
    public void Float_range_stays_within_both_ends_and_reaches_near_them(float min, float max)
    {
        var r = new Rng(11);
        var xs = Enumerable.Range(0, 5000).Select(_ => r.Range(min, max)).ToArray();
        Assert.All(xs, x => Assert.InRange(x, min, max));
        Assert.True(xs.Min() <= min + (max - min) * 0.01f && xs.Max() >= max - (max - min) * 0.01f);
        Assert.InRange(xs.Average(), min + (max - min) * 0.45f, min + (max - min) * 0.55f + 1e-6f);
    }
}
