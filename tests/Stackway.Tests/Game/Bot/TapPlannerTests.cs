using Stackway.DevTools;
using Stackway.Level;
using Stackway.Tests.Game.Level;

namespace Stackway.Tests.Game.Bot;

/// <summary>The bot's taps on real generated levels, run through a small model of the road: the runner
/// moves one frame's run at a time, a tap is rated at the distance after that frame's run, a rated jump
/// flies to its stack and a hop flies about two units.</summary>
[Collection("Global state")]
public class TapPlannerTests : IDisposable
{
    private readonly LevelBuildFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private const float Dt = 1f / 60f;
    private const float HopFlight = 2.1f;

    private sealed record Taken(PlannedTap Tap, float At, int TargetIdx, int Walls);

    /// <param name="speedAt">Run speed at a distance (a tutorial stop slows to nothing before the point).</param>
    private static List<Taken> Simulate(BotMode mode, LevelLists lv, float startD, Func<float, float> speedAt)
    {
        var planner = new TapPlanner(mode, lv);
        var taken = new List<Taken>();
        float d = startD, airborneUntil = float.NegativeInfinity, good = BotTuning.GoodThreshold * lv.SpeedMultiplier;
        int idx = 0, n = lv.Count;
        float end = lv.TargetD[n - 1] + 3;
        for (int frame = 0; frame < 60 * 600 && d < end; frame++)
        {
            float step = speedAt(d) * Dt;
            var tap = planner.Decide(d + step, step, idx, d < airborneUntil, Dt);
            d += step;
            if (tap is { } t)
            {
                taken.Add(new Taken(t, d, idx, lv.CutOffD.Count(w => w <= d)));
                if (lv.IsStack(idx) && Math.Abs(d - lv.TakeOff(idx)) <= good) { airborneUntil = lv.TargetD[idx]; idx++; }
                else airborneUntil = d + HopFlight;
            }
            while (idx < n && d > lv.TargetD[idx]) idx++;
        }
        return taken;
    }

    private static IEnumerable<int> Kind(LevelLists lv, int code) => Enumerable.Range(0, lv.Count).Where(i => lv.TargetTypes[i] == code);

    [Theory]
    // stacks and obstacle bars; holes; the tutorial's stacks; a bolt's speed
    [InlineData(5, 4f)]
    [InlineData(12, 4f)]
    [InlineData(30, 4f)]
    [InlineData(0, 4f)]
    [InlineData(5, 7f)]
    public void The_perfect_player_takes_each_stack_on_its_point_and_hops_every_bar_and_hole(int level, float speed)
    {
        var g = _fx.Build(level);
        var lv = LevelLists.Read(g);
        var taken = Simulate(BotMode.Perfect, lv, g.startD, _ => speed);

        foreach (int i in Kind(lv, LevelLists.Stack).Where(lv.IsStack))
        {
            var onIt = taken.Where(t => t.Tap.Target == i).ToList();
            Assert.Single(onIt);
            Assert.Equal(i, onIt[0].TargetIdx);
            Assert.InRange(Math.Abs(onIt[0].At - lv.TakeOff(i)), 0, BotTuning.PerfectThreshold * lv.SpeedMultiplier);
            Assert.Equal(TapRating.Perfect, TapPlanner.Rate(lv, i, onIt[0].Walls, onIt[0].At));
        }
        float check = 0.25f * lv.BallHeight;
        foreach (int i in Kind(lv, LevelLists.Obstacle))
        {
            var hop = Assert.Single(taken, t => t.Tap.Target == i);
            Assert.Equal(TapAim.Obstacle, hop.Tap.Aim);
            // in the air while passing the check point, not yet coming down
            Assert.InRange(lv.TargetD[i] - check - hop.At, BotTuning.ObstacleHopLatestLead, BotTuning.ObstacleHopLead + speed * Dt);
        }
        foreach (int i in Kind(lv, LevelLists.HoleStart))
        {
            var hop = Assert.Single(taken, t => t.Tap.Target == i);
            Assert.True(hop.At < lv.TargetD[i], $"the hop for the hole at {lv.TargetD[i]} starts on it, at {hop.At}");
            float holeEnd = lv.TargetD[i + 1];
            if (holeEnd - lv.TargetD[i] <= HopFlight - 0.2f)
                Assert.True(hop.At + HopFlight > holeEnd, $"the hop from {hop.At} lands in the hole that ends at {holeEnd}");
        }
        Assert.All(taken, t => Assert.NotEqual(TapAim.Random, t.Tap.Aim));
        if (level == 30) Assert.NotEmpty(Kind(lv, LevelLists.HoleStart));
        if (level == 5) Assert.NotEmpty(Kind(lv, LevelLists.Obstacle));
    }

    [Fact]
    public void A_runner_that_creeps_up_to_a_tutorial_stop_still_gets_its_tap_on_the_point()
    {
        var g = _fx.Build(0);
        var lv = LevelLists.Read(g);
        float p = lv.TakeOff(0);
        // within one unit of the point the speed falls with the distance left: the runner never passes it
        var taken = Simulate(BotMode.Perfect, lv, g.startD, d => d >= p ? 0 : d > p - 1 ? 4f * (p - d) : 4f);
        var first = Assert.Single(taken);
        Assert.InRange(Math.Abs(first.At - p), 0, BotTuning.PerfectThreshold * lv.SpeedMultiplier);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void The_good_player_taps_early_enough_to_rate_good(int level)
    {
        var g = _fx.Build(level);
        var lv = LevelLists.Read(g);
        var stacks = Simulate(BotMode.Good, lv, g.startD, _ => 4f).Where(t => t.Tap.Aim == TapAim.Stack).ToList();
        Assert.Equal(Kind(lv, LevelLists.Stack).Count(lv.IsStack), stacks.Count);
        Assert.All(stacks, t =>
        {
            Assert.True(t.At < lv.TakeOff(t.Tap.Target));
            Assert.Equal(TapRating.Good, TapPlanner.Rate(lv, t.Tap.Target, t.Walls, t.At));
        });
    }

    [Fact]
    public void The_good_player_still_in_the_air_when_it_should_tap_early_taps_late_instead()
    {
        // the bar's hop lands at about 18.0, past the early window of the stack whose take-off point is 18
        var lv = new LevelLists(new[] { 16.585f, 20f }, new[] { 1, 0 }, new[] { false, true }, Array.Empty<float>(), 2f, 0.34f, 1.1f);
        var taken = Simulate(BotMode.Good, lv, 10f, _ => 4f);
        Assert.Equal(new[] { TapAim.Obstacle, TapAim.Stack }, taken.Select(t => t.Tap.Aim));
        Assert.True(taken[1].At > lv.TakeOff(1));
        Assert.Equal(TapRating.Good, TapPlanner.Rate(lv, 1, 0, taken[1].At));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(30)]
    public void The_missing_player_never_taps(int level)
    {
        var g = _fx.Build(level);
        var lv = LevelLists.Read(g);
        Assert.Empty(Simulate(BotMode.Miss, lv, g.startD, _ => 4f));
    }

    [Fact]
    public void The_random_player_taps_at_random_but_still_hops_the_bars()
    {
        var g = _fx.Build(5);
        var lv = LevelLists.Read(g);
        var taken = Simulate(BotMode.Random, lv, g.startD, _ => 4f);
        Assert.Contains(taken, t => t.Tap.Aim == TapAim.Random);
        Assert.DoesNotContain(taken, t => t.Tap.Aim == TapAim.Stack);
        Assert.Contains(taken, t => t.Tap.Aim == TapAim.Obstacle);
        // seeded: the same level plays the same way
        Assert.Equal(taken.Select(t => t.At), Simulate(BotMode.Random, lv, g.startD, _ => 4f).Select(t => t.At));
    }
}

/// <summary>Plans of hand-made target lists, for the cases the generator rarely makes.</summary>
public class TapPlanRulesTests
{
    private static LevelLists Lists(float[] d, int[] types, float[] walls = null) => new(
        d, types, types.Select(t => t == LevelLists.Stack).ToArray(), walls ?? Array.Empty<float>(), 2f, 0.34f, 1.1f);

    [Fact]
    public void A_wall_between_take_off_and_stack_moves_the_tap_past_the_wall()
    {
        var plan = TapPlanner.Plan(BotMode.Perfect, Lists(new[] { 20f }, new[] { 0 }, new[] { 19f }));
        var tap = Assert.Single(plan);
        Assert.True(tap.At > 19f && tap.At < 19.1f, $"tap at {tap.At}");
    }

    [Theory]
    // start, end(s): a short hole is spanned from before its start; back-to-back holes read as one
    [InlineData(new[] { 30f, 31f }, new[] { 2, 3 })]
    [InlineData(new[] { 30f, 30.8f, 31.6f }, new[] { 2, 3, 3 })]
    [InlineData(new[] { 30f, 36f }, new[] { 2, 3 })]
    public void A_hole_gets_one_hop_that_leaves_before_it_starts(float[] d, int[] types)
    {
        var tap = Assert.Single(TapPlanner.Plan(BotMode.Perfect, Lists(d, types)));
        Assert.Equal(TapAim.Hole, tap.Aim);
        Assert.True(tap.At <= 30f - BotTuning.HoleTakeOffMargin && tap.Latest < 30f);
        float flight = BotTuning.HopFlightPerGuideDist * 2f;
        if (d[^1] - 30f <= flight) Assert.True(tap.At + flight >= d[^1]);
        else Assert.Equal(30f - BotTuning.HoleTakeOffMargin, tap.At, 4);
    }

    [Theory]
    [InlineData(0.0f, TapRating.Perfect)]
    [InlineData(0.1f, TapRating.Great)]
    [InlineData(-0.1f, TapRating.Great)]
    [InlineData(0.2f, TapRating.Good)]
    [InlineData(-0.2f, TapRating.Good)]
    [InlineData(0.3f, TapRating.Bad)]
    [InlineData(-0.3f, TapRating.Bad)]
    public void A_tap_is_rated_by_its_distance_from_the_take_off_point(float off, TapRating rating)
    {
        var lv = Lists(new[] { 20f, 25f }, new[] { 0, 1 });
        Assert.Equal(rating, TapPlanner.Rate(lv, 0, 0, 18f + off));
        // before a bar, past the last target, or before a stack beyond the next wall: a hop
        Assert.Equal(TapRating.Bad, TapPlanner.Rate(lv, 1, 0, 18f + off));
        Assert.Equal(TapRating.Bad, TapPlanner.Rate(lv, 2, 0, 18f + off));
        Assert.Equal(TapRating.Bad, TapPlanner.Rate(Lists(new[] { 20f }, new[] { 0 }, new[] { 19f }), 0, 0, 18f + off));
    }
}
