/*
 * Pins down GiftConfig.GetRandomWeightedIndex, which turns one draw of the shared GameRandom into
 * an index, or -1 when no entry is reached. Two hand-made generator states force the lowest and
 * highest draw through PickWith, while seeded loops cover the draws between. The generator is
 * shared state, so it is saved when a test object is built and restored in Dispose.
 */
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Maths;

namespace Stackway.Tests.Game.Core;

public sealed class MyUtilsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run top to bottom, so the game instance is entered before the next field
    /// saves the generator.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly Rng.State _before = GameRandom.Shared.Save();

    public void Dispose() => GameRandom.Shared.Restore(_before);

    // generator states whose next Value is exactly 0 and exactly 1
    internal static readonly Rng.State DrawsZero = new(0, 0, 0, 0);
    internal static readonly Rng.State DrawsOne = new(0, 0, 0, 0x7FFFF0);

    internal static int PickWith(Rng.State state, int[] weights)
    {
        // Restoring before each pick makes the result depend only on the state and the weights,
        // not on earlier draws.
        GameRandom.Shared.Restore(state);
        return GiftConfig.GetRandomWeightedIndex(weights);
    }

    [Fact]
    public void EngineeredStatesReallyDrawTheEnds()
    {
        GameRandom.Shared.Restore(DrawsZero);
        Assert.Equal(0f, GameRandom.Value);
        GameRandom.Shared.Restore(DrawsOne);
        Assert.Equal(1f, GameRandom.Value);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(null)]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { -5, 0 })]
    public void NothingToPickGivesMinusOne(int[] weights)
    {
        GameRandom.InitState(1);
        for (int i = 0; i < 50; i++) Assert.Equal(-1, GiftConfig.GetRandomWeightedIndex(weights));
    }

    [Theory]
    [InlineData(new[] { 0, 0, 5 }, 2)]
    [InlineData(new[] { -3, 4 }, 1)]
    [InlineData(new[] { 0, 7, 0 }, 1)]
    public void ASinglePositiveEntryIsAlwaysPicked(int[] weights, int expected)
    {
        Assert.Equal(expected, PickWith(DrawsZero, weights));
        Assert.Equal(expected, PickWith(DrawsOne, weights));
        GameRandom.InitState(7);
        for (int i = 0; i < 200; i++) Assert.Equal(expected, GiftConfig.GetRandomWeightedIndex(weights));
    }

    [Fact]
    public void EndsOfTheDrawLandOnTheFirstAndLastPositiveEntries()
    {
        int[] w = { 0, 3, 5, 2, 0 };
        Assert.Equal(1, PickWith(DrawsZero, w));
        Assert.Equal(3, PickWith(DrawsOne, w));
    }

    [Fact]
    public void PicksFollowTheWeights()
    {
        int[] w = { 25, 25, 25, 15, 10 };
        var counts = new int[w.Length];
        GameRandom.InitState(12345);
        const int n = 40000;
        // A result of -1 would throw here, so the loop also proves that each draw finds an entry.
        for (int i = 0; i < n; i++) counts[GiftConfig.GetRandomWeightedIndex(w)]++;

        // The weights sum to 100, so weight 10 expects 4000 of 40000 picks and passes from 3400 to
        // 4600.
        for (int i = 0; i < w.Length; i++)
            Assert.InRange(counts[i] / (double)n, w[i] / 100.0 - 0.015, w[i] / 100.0 + 0.015);
    }

    [Fact]
    public void ADrawOfOneCanOutrunARoundedDownTotal()
    {
        int[] twelve = Enumerable.Repeat(1, 12).ToArray();
        float running = 0f;
        // Adds the shares one by one in float, because the rounding of each step is what leaves
        // the sum short of 1.
        foreach (int x in twelve) running += x / 12f;
        Assert.True(running < 1f, "the fixture needs a total that rounds below 1");

        // A draw of 1 lies above the last running total, so no entry is reached although all
        // weights are positive.
        Assert.Equal(-1, PickWith(DrawsOne, twelve));
    }
}
