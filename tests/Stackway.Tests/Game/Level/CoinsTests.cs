/*
 * Checks where CreateCoins puts coins and the gift along a road built by hand. Each test
 * constructs a HandBuiltRoad, adds the targets and tiers it needs, sets the static LevelCoinFreq
 * and Configs.Gift, and only then calls CreateCoins. The result is read back as coins grouped by
 * segment, with their height and a gift mark, and as the builder's coinCount and giftPlaced.
 * Placement draws from the shared random generator, so tests either fix the seed, gather results
 * over several seeds, or compare the generator's final state.
 */
using Stackway.Config;
using Stackway.Core;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public class CoinsTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Slack for comparing coin heights, which are sums of floats.
    /// </summary>
    private const float Tol = 1e-4f;

    // Beyond the road: keeps the target cursor inside the list without lifting any coin.
    private const float Unreached = 100f;

    // A human stack of 3 near the start (reachable height 4 after it).
    private static HandBuiltRoad StackOfThreeFirst(int level, int seed)
    {
        // The arguments of Target are the distance along the road, the kind (0 for a human stack,
        // 1 for an obstacle) and the height reachable from there on. The caller owns the returned
        // road and must dispose it.
        var road = new HandBuiltRoad(level, seed: seed);
        road.Target(2f, 0, 4);
        road.Target(Unreached, 1, 4);
        // A frequency of 1 starts a row wherever one may start, so a gap in the coins comes from a
        // rule and not from chance.
        LevelConfig.LevelCoinFreq = _ => 1f;
        return road;
    }

    [Fact]
    public void Coins_start_at_a_tenth_of_the_road_and_stop_past_the_last_cut_off()
    {
        using var road = new HandBuiltRoad();
        LevelConfig.LevelCoinFreq = _ => 1f;
        road.GB.CreateCoins();

        var placed = road.PlacedBySegment();
        // The tenth is measured from startD, not from zero: a road from 5 to 45 would get its
        // first coin at 9.
        float first = road.GB.startD + (road.GB.goalD - road.GB.startD) * 0.1f;
        float lastCut = road.GB.cutOffD[^1];
        var expected = Enumerable.Range(0, road.GB.segmentGO.Count).Where(i => road.SegD(i) >= first).ToList();
        // the first segment beyond the last cut-off still gets its coin; the next ends the walk
        int beyond = expected.FindIndex(i => road.SegD(i) > lastCut);
        // beyond is an index and Take wants a count, hence the + 1. With segments at 38, 39 and 40
        // and a cut-off at 38.5, beyond is 1 and two segments stay. The road must run past its
        // last cut-off, or beyond would be -1 and nothing would be expected.
        expected = expected.Take(beyond + 1).ToList();

        Assert.Equal(expected, placed.Keys.ToList());
        Assert.Equal(placed.Values.Sum(l => l.Count), road.GB.coinCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_column_is_as_tall_as_the_reachable_tower(int seed)
    {
        using var road = new HandBuiltRoad(level: 5, seed: seed);
        // Moves the stack from 20 to the exact distance of a segment, so comparisons with segment
        // distances are not blurred by an offset.
        road.Target(road.SegD(road.SegAt(20f)), 0, 4);
        road.Target(Unreached, 1, 4);
        LevelConfig.LevelCoinFreq = _ => 1f;
        road.GB.CreateCoins();

        float human = road.GB.targetD[0];
        int columnsOf4 = 0;
        foreach (var (seg, coins) in road.PlacedBySegment())
        {
            float d = road.SegD(seg);
            // The closed stretch reaches 0.05 past the stack, which takes in the stack's own
            // segment.
            Assert.False(d >= human - road.GB.guideDist && d <= human + 0.05f, $"coin in the approach to the stack at {d}");
            if (d < human)
            {
                // Before the stack only one block is reachable, so a column there is a single coin
                // in the lowest slot.
                Assert.Single(coins);
                Assert.Equal(road.Slot(0) + road.TierRaise(d), coins[0].h, Tol);
                continue;
            }
            Assert.True(coins.Count is 1 or 4, $"{coins.Count} coins on one segment");
            if (coins.Count == 4) columnsOf4++;
            for (int i = 0; i < coins.Count; i++) Assert.Equal(road.Slot(i) + road.TierRaise(d), coins[i].h, Tol);
        }
        // Columns are drawn at random, and single coins alone would pass the loop, so at least one
        // full column must have turned up.
        Assert.True(columnsOf4 > 0, "no column after the stack of 3");
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(3.5f)]
    public void The_approach_to_a_human_stack_stays_clear(float guideDist)
    {
        using var road = new HandBuiltRoad(level: 5);
        road.GB.guideDist = guideDist;
        float human = road.SegD(road.SegAt(20f));
        road.Target(human, 0, 2);
        road.Target(Unreached, 1, 2);
        LevelConfig.LevelCoinFreq = _ => 1f;
        road.GB.CreateCoins();

        var withCoins = road.PlacedBySegment().Keys.Select(road.SegD).ToList();
        // With the stack at 20 and guideDist 2, no coin may lie from 18 to 20.05. The two checks
        // after it ask for one between 17.5 and 18 and one between 20.05 and 20.55, so the gap
        // cannot be wider than the rule says.
        Assert.DoesNotContain(withCoins, d => d >= human - guideDist && d <= human + 0.05f);
        // right before the window and right after the stack the coins go on
        Assert.Contains(withCoins, d => d < human - guideDist && d > human - guideDist - 0.5f);
        Assert.Contains(withCoins, d => d > human + 0.05f && d < human + 0.55f);
    }

    // A row cut by the approach does not carry on after the stack: the first segment after it starts a
    // new pattern, a column about every other time. A row carried on would rarely give one there.
    [Fact]
    public void A_row_reaching_the_approach_ends_there()
    {
        int columnsAfter = 0;
        const int seeds = 40;
        for (int seed = 0; seed < seeds; seed++)
        {
            using var road = new HandBuiltRoad(level: 5, seed: seed);
            int humanSeg = road.SegAt(20f);
            road.Target(road.SegD(humanSeg), 0, 4);
            road.Target(Unreached, 1, 4);
            LevelConfig.LevelCoinFreq = _ => 1f;
            road.GB.CreateCoins();

            var placed = road.PlacedBySegment();
            // Makes sure a row was running just before the approach; without one there would be
            // nothing to cut and the count would prove nothing.
            Assert.True(placed.ContainsKey(humanSeg - 5), "the row should reach the approach");
            if (placed[humanSeg + 1].Count == 4) columnsAfter++;
        }
        // For 40 seeds the bounds are 12 and 28 columns, wide enough for chance around one in two.
        Assert.InRange(columnsAfter, seeds * 3 / 10, seeds * 7 / 10);
    }

    [Fact]
    public void Coins_rise_over_an_obstacle_and_with_the_tier()
    {
        using var road = new HandBuiltRoad(level: 5);
        int obstacleSeg = road.SegAt(12f);
        road.Target(road.SegD(obstacleSeg), 1, 1);
        road.Target(Unreached, 1, 1);
        float tierAt = 25f, tierHeight = 2 * road.Bh;
        // Each pair is the distance where a tier starts and its height above the road.
        road.Tiers((tierAt, tierHeight), (road.GB.goalD - road.Bh, 3 * road.Bh));
        LevelConfig.LevelCoinFreq = _ => 1f;
        road.GB.CreateCoins();

        var placed = road.PlacedBySegment();
        // These three checks make sure coins exist on both sides of the obstacle and on the first
        // tier, so the loop below has those cases to judge.
        Assert.Contains(obstacleSeg - 1, placed.Keys);
        Assert.Contains(obstacleSeg + 1, placed.Keys);
        Assert.Contains(placed.Keys, s => road.SegD(s) > tierAt && road.TierRaise(road.SegD(s)) == tierHeight);
        foreach (var (seg, coins) in placed)
        {
            float d = road.SegD(seg);
            // Only the obstacle's own segment is lifted, by three times Bh; its neighbours stay in
            // the lowest slot. The tier's raise is added on top.
            float expected = road.Slot(0)
                + (seg == obstacleSeg ? 3 * road.Bh : 0)
                + road.TierRaise(d);
            Assert.Single(coins);
            Assert.Equal(expected, coins[0].h, Tol);
        }
    }

    // Up and Down rows lift single coins towards the reachable height; they belong to level 10 on.
    [Theory]
    [InlineData(0, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(37, true)]
    public void Rising_and_falling_rows_only_from_level_10(int level, bool raisedExpected)
    {
        bool raisedSeen = false;
        // The kind of row is drawn at random, so four seeds are pooled before deciding whether a
        // lifted coin occurs at this level.
        for (int seed = 1; seed <= 4; seed++)
        {
            using var road = StackOfThreeFirst(level, seed);
            road.GB.CreateCoins();
            foreach (var (seg, coins) in road.PlacedBySegment())
            {
                // A full column reaches up by itself and says nothing about rising or falling
                // rows.
                if (coins.Count != 1) continue;
                float extra = coins[0].h - road.Slot(0) - road.TierRaise(road.SegD(seg));
                // With a reachable height of 4, a single coin can be lifted by at most three
                // blocks above the lowest slot.
                Assert.InRange(extra, -Tol, 3 * road.Bh + Tol);
                if (extra > Tol) raisedSeen = true;
            }
        }
        Assert.Equal(raisedExpected, raisedSeen);
    }

    [Fact]
    public void With_certain_gifts_the_first_coin_placed_is_the_gift()
    {
        bool inColumn = false, single = false;
        for (int seed = 0; seed < 30; seed++)
        {
            using var road = StackOfThreeFirst(level: 5, seed);
            // A probability of 1 wins the draw, which leaves the seed to decide only whether the
            // gift lands in a column or on a single coin.
            Configs.Gift = new GiftConfig { active = true, giftReplaces1CoinProbability = 1f };
            road.GB.CreateCoins();

            var placed = road.PlacedBySegment();
            var first = placed.First().Value;
            Assert.Single(placed.Values.SelectMany(l => l), c => c.gift);
            Assert.True(road.GB.giftPlaced);
            int slot = first.FindIndex(c => c.gift);
            Assert.True(slot >= 0, $"seed {seed}: the gift is not on the first coin segment");
            if (first.Count == 1) single = true;
            else
            {
                Assert.Equal(4, first.Count);
                // In a column the gift may take any slot but the top one, so for four coins slot
                // 0, 1 or 2.
                Assert.True(slot < first.Count - 1, $"seed {seed}: the gift tops the column");
                inColumn = true;
            }
            // The gift takes the place of a coin and is not counted: a road with 60 placed objects
            // has a coinCount of 59.
            Assert.Equal(placed.Values.Sum(l => l.Count) - 1, road.GB.coinCount);
        }
        // Both cases must have come up over the 30 seeds, or one branch above went untested.
        Assert.True(inColumn && single, $"column {inColumn}, single {single}");
    }

    [Fact]
    public void A_column_of_one_holds_just_the_gift()
    {
        using var road = new HandBuiltRoad(level: 5);
        LevelConfig.LevelCoinFreq = _ => 1f;
        Configs.Gift = new GiftConfig { active = true, giftReplaces1CoinProbability = 1f };
        road.GB.CreateCoins();

        // The road has no targets, so the reachable height is 1 and the lowest slot is also the
        // top. The gift still goes there, unlike in a taller column.
        var first = road.PlacedBySegment().First().Value;
        var only = Assert.Single(first);
        Assert.True(only.gift);
        Assert.Equal(road.Slot(0), only.h, Tol);
    }

    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(true, 0f, false)]
    [InlineData(true, 1f, true)]
    public void The_gift_needs_active_gifts_and_a_winning_draw(bool active, float probability, bool expected)
    {
        using var road = new HandBuiltRoad(level: 5);
        LevelConfig.LevelCoinFreq = _ => 1f;
        Configs.Gift = new GiftConfig { active = active, giftReplaces1CoinProbability = probability };
        road.GB.CreateCoins();

        Assert.Equal(expected, road.GB.giftPlaced);
        // Looks for the object in the scene as well, so the flag alone cannot satisfy the test.
        Assert.Equal(expected, road.LM.CoinsContainer.Children.Any(c => c.GameObject.Name == HandBuiltRoad.GiftName));
    }

    [Fact]
    public void A_level_entry_without_coins_places_none()
    {
        using var road = new HandBuiltRoad(level: 9);
        // Frequency 0 for this level leaves the road empty of gifts too, although the gift's own
        // probability is 1.
        LevelConfig.LevelCoinFreq = l => l == 9 ? 0f : null;
        Configs.Gift = new GiftConfig { active = true, giftReplaces1CoinProbability = 1f };
        road.GB.CreateCoins();

        Assert.Equal(0, road.GB.coinCount);
        Assert.False(road.GB.giftPlaced);
        Assert.Empty(road.LM.CoinsContainer.Children);
    }

    // With a frequency of 0 no row ever starts, so the draws are easy to count: the gift's (when gifts
    // are on), then one per segment that could start a row: none before a tenth of the road, none in
    // the approach to a stack, none past the walk's end.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_eligible_segments_draw(bool giftsActive)
    {
        using var road = new HandBuiltRoad(level: 5, seed: 11);
        float human = road.SegD(road.SegAt(20f));
        road.Target(human, 0, 2);
        road.Target(Unreached, 1, 2);
        LevelConfig.LevelCoinFreq = _ => 0f;
        Configs.Gift = new GiftConfig { active = giftsActive };
        road.GB.CreateCoins();

        float first = road.GB.goalD * 0.1f, lastCut = road.GB.cutOffD[^1];
        var ds = Enumerable.Range(0, road.GB.segmentGO.Count).Select(road.SegD).Where(d => d >= first).ToList();
        // Counts the segments up to the last cut-off outside the approach, plus one for the first
        // segment beyond it, which still draws before the walk ends.
        int eligible = ds.TakeWhile(d => d <= lastCut).Count(d => d < human - road.GB.guideDist || d > human + 0.05f)
            + (ds.Any(d => d > lastCut) ? 1 : 0);
        var expected = new Stackway.Engine.Maths.Rng(11);
        // Advances a second generator with the same seed by one step per expected draw: 50
        // eligible segments with gifts on make 51 steps. Equal saved states then show that
        // CreateCoins drew exactly that often, so an added or dropped draw in the builder fails
        // here.
        for (int i = 0; i < eligible + (giftsActive ? 1 : 0); i++) expected.NextUInt();

        Assert.Equal(expected.Save(), Stackway.Engine.Maths.GameRandom.Shared.Save());
        Assert.Equal(0, road.GB.coinCount);
    }
}
