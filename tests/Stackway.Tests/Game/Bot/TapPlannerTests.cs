using Stackway.Character;
using Stackway.DevTools;
using Stackway.Level;
using Stackway.Tests.Game.Level;

namespace Stackway.Tests.Game.Bot;

/// <summary>The bot's taps on real generated levels, run through a small model of the road: the runner
/// moves one frame's run at a time, a tap is rated at the distance after that frame's run, a rated jump
/// flies to its stack and a hop flies about two units.</summary>
public class TapPlannerTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly LevelBuildFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private const float Dt = 1f / 60f;
    private const float HopFlight = 2.1f;

    internal sealed record Taken(PlannedTap Tap, float At, int TargetIdx, int Walls);

    /// <summary>The hop of an ordinary runner, as the jump state flies it: timed for the level's speed,
    /// carried on at the run's (a bolt's boost runs faster than the hop was timed for).</summary>
    internal static HopCurve HopAt(float speed) => HopCurve.Of(4.4f, speed, 2f, 13f * 1.1f, 0.5f, 0);

    /// <param name="speedAt">Run speed at a distance (a tutorial stop slows to nothing before the point).</param>
    internal static List<Taken> Simulate(BotMode mode, LevelLists lv, float startD, Func<float, float> speedAt)
    {
        var planner = new TapPlanner(mode, lv);
        var taken = new List<Taken>();
        float d = startD, airborneUntil = float.NegativeInfinity, good = BotTuning.GoodThreshold * lv.SpeedMultiplier;
        int idx = 0, n = lv.Count;
        float end = Math.Max(lv.TargetD.LastOrDefault(), lv.CutOffD.LastOrDefault()) + 3;
        for (int frame = 0; frame < 60 * 600 && d < end; frame++)
        {
            float speed = speedAt(d), step = speed * Dt;
            int walls = lv.CutOffD.Count(w => w <= d);
            var tap = planner.Decide(d + step, step, idx, d < airborneUntil, Dt, walls, speed > 0 ? HopAt(speed) : null);
            d += step;
            if (tap is { } t)
            {
                taken.Add(new Taken(t, d, idx, walls));
                if (lv.IsStack(idx) && Math.Abs(d - lv.TakeOff(idx)) <= good) { airborneUntil = lv.TargetD[idx]; idx++; }
                else airborneUntil = d + HopAt(speed).Reach;
            }
            while (idx < n && d > lv.TargetD[idx]) idx++;
        }
        return taken;
    }

    internal const float Clear = 0.34f - BotTuning.TopTolerance;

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
        var lv = LevelLists.Read(g.Run.Level);
        var taken = Simulate(BotMode.Perfect, lv, g.startD, _ => speed);

        foreach (int i in Kind(lv, LevelLists.Stack).Where(lv.IsStack))
        {
            var onIt = taken.Where(t => t.Tap.Target == i).ToList();
            Assert.True(onIt.Count == 1, string.Join("\n", taken.Select(t => $"{t.At:F2} {t.Tap}")) + " for " + i);
            Assert.Equal(i, onIt[0].TargetIdx);
            Assert.InRange(Math.Abs(onIt[0].At - lv.TakeOff(i)), 0, BotTuning.PerfectThreshold * lv.SpeedMultiplier);
            Assert.Equal(TapRating.Perfect, TapPlanner.Rate(lv, i, onIt[0].Walls, onIt[0].At));
        }
        foreach (int i in Kind(lv, LevelLists.Obstacle))
        {
            var hop = Assert.Single(taken, t => t.Tap.Target == i);
            Assert.Equal(TapAim.Obstacle, hop.Tap.Aim);
            // high over the bar all the way from where it is met to the bar itself
            Assert.True(HopAt(speed).RiseAfter(lv.TargetD[i] - 0.25f * lv.BallHeight - hop.At) > Clear, $"low over the bar at {lv.TargetD[i]}");
            Assert.True(HopAt(speed).RiseAfter(lv.TargetD[i] - hop.At) > Clear, $"low over the bar at {lv.TargetD[i]}");
        }
        // the bottom character is over each wall's cut, one frame's run either side
        for (int w = 0; w < lv.CutOffD.Count; w++)
        {
            if (!lv.Trims(w)) continue;
            float cut = lv.CutOffD[w];
            var hop = taken.Last(t => t.At < cut);
            Assert.True(HopAt(speed).RiseAfter(cut - hop.At) > Clear && HopAt(speed).RiseAfter(cut + speed * Dt - hop.At) > Clear,
                $"the hop from {hop.At} is low at the wall at {cut}");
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
        var lv = LevelLists.Read(g.Run.Level);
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
        var lv = LevelLists.Read(g.Run.Level);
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
        // the bar's hop lands at about 17.95, past the early window of the stack whose take-off point is 18
        var lv = new LevelLists(new[] { 16.8f, 20f }, new[] { 1, 0 }, new[] { false, true }, Array.Empty<float>(), 2f, 0.34f, 1.1f);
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
        var lv = LevelLists.Read(g.Run.Level);
        Assert.Empty(Simulate(BotMode.Miss, lv, g.startD, _ => 4f));
    }

    [Fact]
    public void The_random_player_taps_at_random_but_still_hops_the_bars()
    {
        var g = _fx.Build(5);
        var lv = LevelLists.Read(g.Run.Level);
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
        var tap = Assert.Single(plan, t => t.Aim == TapAim.Stack);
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
    // room to land between hole and wall; just enough to land and hop again; one hop over both
    [InlineData(33.0f, 33.6f, 37.0f)]
    [InlineData(35.0f, 35.6f, 36.8f)]
    [InlineData(28.9f, 29.5f, 30.2f)]
    public void A_hole_before_a_wall_is_flown_over_and_the_wall_met_high(float start, float end, float cut)
    {
        var lv = Lists(new[] { start, end }, new[] { LevelLists.HoleStart, LevelLists.HoleEnd }, new[] { cut });
        var hop = TapPlannerTests.HopAt(4.4f);
        var taken = TapPlannerTests.Simulate(BotMode.Perfect, lv, 20f, _ => 4.4f);
        // no tap from the hole itself, where the runner falls instead
        Assert.DoesNotContain(taken, t => t.At >= start && t.At <= end);
        var over = Assert.Single(taken, t => t.At < start);
        Assert.True(hop.RiseAfter(end + 0.1f - over.At) > -BotTuning.TopTolerance, $"the hop from {over.At} is down in the hole");
        var last = taken.Last(t => t.At < cut);
        Assert.True(hop.RiseAfter(cut - last.At) > TapPlannerTests.Clear && hop.RiseAfter(cut + 0.08f - last.At) > TapPlannerTests.Clear,
            $"the hop from {last.At} is low at the wall");
    }

    [Fact]
    public void A_runner_with_a_higher_hop_taps_earlier_for_a_bar_and_the_rollercoasters_wall_gets_no_hop()
    {
        var lv = Lists(new[] { 30f }, new[] { LevelLists.Obstacle }, new[] { 40f }) with { RollerReq = 3 };
        var rabbit = HopCurve.Of(4.4f, 4.4f, 2f, 13f * 1.1f, 0.5f, 101);
        Assert.True(rabbit.PeakLead > HopCurve.Standard.PeakLead + 0.3f);
        var planner = new TapPlanner(BotMode.Perfect, lv);
        float d = 25f, step = 4.4f / 60f;
        var taps = new List<(float At, PlannedTap Tap)>();
        for (; d < 45f; d += step)
            if (planner.Decide(d + step, step, d > 30f ? 1 : 0, false, 1f / 60f, d > 40f ? 1 : 0, rabbit) is { } t) taps.Add((d + step, t));
        var bar = Assert.Single(taps);
        Assert.Equal(TapAim.Obstacle, bar.Tap.Aim);
        Assert.InRange(30f - bar.At, rabbit.PeakLead - step, rabbit.PeakLead + step);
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
        Assert.Equal(TapRating.Hop, TapPlanner.Rate(lv, 1, 0, 18f + off));
        Assert.Equal(TapRating.Hop, TapPlanner.Rate(lv, 2, 0, 18f + off));
        Assert.Equal(TapRating.Hop, TapPlanner.Rate(Lists(new[] { 20f }, new[] { 0 }, new[] { 19f }), 0, 0, 18f + off));
    }

    [Fact]
    public void A_runner_slowed_by_foam_leaves_later_for_a_hole_so_it_comes_down_past_it()
    {
        // one hole from 15.21 to 15.82
        var lv = new LevelLists([15.21f, 15.82f], [LevelLists.HoleStart, LevelLists.HoleEnd], [false, false], [40f], 2f, 0.34f, 1.1f);
        var hole = TapPlanner.Plan(BotMode.Perfect, lv).Single(t => t.Aim == TapAim.Hole);
        // at full speed the hop lands well past the hole: the tap stays where it was planned
        Assert.Equal(hole.At, hole.For(TapPlannerTests.HopAt(4.4f), TapPlannerTests.Clear).At);
        // at half speed it would come down in the hole: later, yet still before the hole's last safe point
        var slow = TapPlannerTests.HopAt(2.3f);
        var late = hole.For(slow, TapPlannerTests.Clear);
        Assert.True(hole.At + slow.Reach < 15.82f, "the planned tap falls short at half speed");
        Assert.True(late.At + slow.Reach >= 15.82f + BotTuning.FrameMargin, $"lands at {late.At + slow.Reach}");
        Assert.True(late.At <= 15.21f - BotTuning.HoleTakeOffMargin);
    }
}
