using Stackway.Character;

namespace Stackway.Level;

/// <summary>Where a level stops a perfect player.</summary>
public enum CheckFailure { None, Wall, Roller }

/// <summary>
/// What the check found: the tower a perfect player has after each wall (the ride's count last, on a
/// rollercoaster level), and the first place the tower runs out, if any.
/// </summary>
public sealed record CheckResult(CheckFailure Failure, int FailWall, float FailDistance, int Tower, IReadOnlyList<int> TowerAfterWall)
{
    public bool Winnable => Failure == CheckFailure.None;

    public override string ToString() => Failure switch
    {
        CheckFailure.None => $"winnable, tower {Tower}",
        CheckFailure.Wall => $"wall {FailWall} at {FailDistance:0.##}: tower {Tower} short",
        _ => $"ride at {FailDistance:0.##}: tower {Tower} short",
    };
}

/// <summary>
/// Whether a perfect player can win a level, worked out from its layout: each stack adds what its best
/// rating keeps, each wall costs its step in characters less the one a hop saves (none where the holes
/// before it leave no hop that meets it), and the ride wants its boxes filled.
/// </summary>
public static class LevelCheck
{
    /// <summary>A frame's run at the fastest speed, kept free where one hop must meet two things.</summary>
    internal const float FrameMargin = 0.1f;
    /// <summary>
    /// Frames a chained hop loses beyond its reach: the runner leaves the frame after the tap, is ready
    /// again two frames after it lands, and the next tap is read the frame after that.
    /// </summary>
    internal const int RelaunchFrames = 4;
    /// <summary>The runner leaves the ground the frame after its tap.</summary>
    internal const int TakeOffFrames = 1;
    /// <summary>A hop leaves this far before a hole at the latest: over the hole the runner falls instead.</summary>
    internal const float HoleTakeOffMargin = 0.15f;

    public static CheckResult Check(LevelLayout layout, LevelConfig config)
    {
        var stacks = Stacks(layout.Targets, layout.Segments, config.Switches.NewJump);
        var holes = Holes(layout.Targets);
        var cut = layout.CutOffD;
        var heights = layout.CutOffHeight;
        var tower = StartingTower(config);
        int s = 0;
        var after = new List<int>(cut.Count);
        for (int w = 0; w < cut.Count; w++)
        {
            while (s < stacks.Count && stacks[s].d < cut[w]) tower.InsertRange(0, stacks[s++].humans);
            if (layout.Roller != null && w == cut.Count - 1)
            {
                after.Add(tower.Count);
                if (tower.Count < layout.Roller.RollerReq) return new CheckResult(CheckFailure.Roller, w, cut[w], tower.Count, after);
                break;
            }
            float step = heights[w] - (w > 0 ? heights[w - 1] : 0);
            if (!Trim(tower, step, Lift(tower, holes, cut[w], config), config.BallHeight))
            {
                after.Add(0);
                return new CheckResult(CheckFailure.Wall, w, cut[w], 0, after);
            }
            after.Add(tower.Count);
        }
        return new CheckResult(CheckFailure.None, -1, 0, tower.Count, after);
    }

    /// <summary>
    /// The tower a perfect player brings to a wall at <paramref name="cut"/>, bottom first, after the walls
    /// already in <paramref name="cutOffD"/> (none when it runs out at one of them). The road builder asks
    /// this before it raises the next tier.
    /// </summary>
    internal static List<(int id, int stature)>? TowerAt(IReadOnlyList<TargetPlan> targets, IReadOnlyList<SegmentPlan> segments,
        IReadOnlyList<float> cutOffD, IReadOnlyList<float> cutOffHeight, float cut, LevelConfig config)
    {
        var stacks = Stacks(targets, segments, config.Switches.NewJump);
        var holes = Holes(targets);
        var tower = StartingTower(config);
        int s = 0;
        for (int w = 0; w < cutOffD.Count; w++)
        {
            while (s < stacks.Count && stacks[s].d < cutOffD[w]) tower.InsertRange(0, stacks[s++].humans);
            float step = cutOffHeight[w] - (w > 0 ? cutOffHeight[w - 1] : 0);
            if (!Trim(tower, step, Lift(tower, holes, cutOffD[w], config), config.BallHeight)) return null;
        }
        while (s < stacks.Count && stacks[s].d < cut) tower.InsertRange(0, stacks[s++].humans);
        return tower;
    }

    /// <summary>The highest step (above the road) that <paramref name="tower"/> still gets a character over, lifted by <paramref name="lift"/>.</summary>
    internal static float HighestStep(List<(int id, int stature)> tower, float lift, float ballHeight)
    {
        float top = 0;
        for (int i = 0; i < tower.Count - 1; i++) top += tower[i].stature * ballHeight;
        return top + Tower.TopTolerance + lift;
    }

    /// <summary>How high the runner is over the wall at <paramref name="cut"/>: the top of its hop, or the road where the holes leave no hop.</summary>
    internal static float Lift(List<(int id, int stature)> tower, IReadOnlyList<(float start, float end)> holes, float cut, LevelConfig config)
    {
        var hop = HopCurve.Ordinary(config.Speed, config.GuideDist, config.SpeedMultiplier);
        return WallHopBlocked(holes, cut, hop, config.BallHeight, config.GuideDist) ? 0 : PeakOf(HopOf(tower[0].id, config));
    }

    /// <summary>As a wall trims: off go the characters whose feet are below its top, less the lift. False when none is left.</summary>
    internal static bool Trim(List<(int id, int stature)> tower, float step, float lift, float ballHeight)
    {
        float threshold = step - Tower.TopTolerance - lift, feet = 0;
        int below = 0;
        while (below < tower.Count && feet < threshold) feet += tower[below++].stature * ballHeight;
        if (below == tower.Count) return false;
        tower.RemoveRange(0, below);
        return true;
    }

    private static List<(int id, int stature)> StartingTower(LevelConfig config)
    {
        var tower = new List<(int, int)>();
        for (int i = 0; i < config.StartingTower; i++) tower.Add((0, 1));
        return tower;
    }

    /// <summary>How high a hop gets above its take-off.</summary>
    internal static float PeakOf(HopCurve hop) => hop.Up * hop.Up / (2 * hop.Gravity);

    /// <summary>The hop of a runner with id <paramref name="id"/>: the rabbit flies higher and further.</summary>
    internal static HopCurve HopOf(int id, LevelConfig config)
        => HopCurve.Of(config.Speed, config.Speed, config.GuideDist, 13f * config.SpeedMultiplier, 0.5f, id);

    /// <summary>
    /// The characters each stack adds, bottom first, at the stack's best rating: the whole stack (three on
    /// a perfect, the rest below come along), or only its bottom one where every rated jump is GOOD.
    /// </summary>
    internal static List<(float d, List<(int id, int stature)> humans)> Stacks(IReadOnlyList<TargetPlan> targets, IReadOnlyList<SegmentPlan> segments, bool newJump)
    {
        var stacks = new List<(float, List<(int, int)>)>();
        foreach (var t in targets)
        {
            if (t.Code != TargetCode.Human) continue;
            var piece = segments[t.Segment].Piece;
            var humans = new List<(int, int)>();
            if (piece is { Kind: PieceKind.Special }) humans.Add((SpecialId(piece.Which), 2));
            else if (piece != null)
                foreach (var h in piece.Humans)
                {
                    humans.Add(h.Id < 0 ? (SpecialId(-h.Id - 1), 2) : (h.Id, 1));
                    if (newJump) break;
                }
            stacks.Add((t.Distance, humans));
        }
        stacks.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return stacks;
    }

    // the special characters' ids in template order; they stand two characters tall
    private static int SpecialId(int which) => 100 + which;

    /// <summary>The holes of a level as (start, end) road distances, nearest first.</summary>
    internal static List<(float start, float end)> Holes(IReadOnlyList<TargetPlan> targets)
    {
        var holes = new List<(float, float)>();
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].Code != TargetCode.HoleStart) continue;
            // the pair's second segment adds only an end; the last end closes the hole
            int j = i + 1;
            while (j + 1 < targets.Count && targets[j + 1].Code == TargetCode.HoleEnd) j++;
            if (j < targets.Count && targets[j].Code == TargetCode.HoleEnd) holes.Add((targets[i].Distance, targets[j].Distance));
        }
        holes.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return holes;
    }

    /// <summary>
    /// Whether the holes before the wall at <paramref name="cut"/> leave no hop that meets it. Hops over holes
    /// are taken as the perfect bot takes them: centred on the hole, none before the last one has landed
    /// and the runner is ready again. Where the wall's hop would leave from a hole or from the hop over one, either that
    /// hop also meets the wall, or it leaves early enough to land in time for the wall's own hop.
    /// </summary>
    public static bool WallHopBlocked(IReadOnlyList<(float start, float end)> holes, float cut, HopCurve hop, float ballHeight, float guideDist)
    {
        float clear = ballHeight - Tower.TopTolerance;
        float m = FrameMargin;
        float wallAt = cut - hop.PeakLead;
        float wallLatest = cut - MathF.Min(hop.PeakLead, hop.DistanceToRise(clear));
        float frame = hop.Ground / 60f;
        float relaunch = RelaunchFrames * frame;
        for (int k = 0; k < holes.Count; k++)
        {
            var (start, end) = holes[k];
            float at = HoleTakeOff(start, end, guideDist);
            if (!(wallAt > at && wallAt < at + hop.Reach + m && cut > end)) continue;

            // where the hops over the holes just before this one have come down
            float landed = float.NegativeInfinity;
            for (int j = 0; j < k; j++)
            {
                float prev = HoleTakeOff(holes[j].start, holes[j].end, guideDist);
                if (prev < at - 4 * hop.Reach) continue;
                landed = MathF.Max(prev, landed + relaunch) + hop.Reach;
            }

            float lo = MathF.Max(cut + m - hop.DistanceToFall(clear), end + m - hop.Reach);
            float hi = MathF.Min(start - HoleTakeOffMargin, cut - hop.DistanceToRise(clear));
            if (lo <= hi - m) return MathF.Max(Math.Clamp(wallAt, lo, hi - m), landed + relaunch) > hi;

            // down just past the hole, then up again for the wall
            float early = end + m - hop.Reach;
            float planned = early < at && early > start - hop.Reach ? early : at;
            float takeOff = MathF.Max(planned, landed + relaunch);
            if (takeOff > start - HoleTakeOffMargin) return true;
            return MathF.Max(wallAt, takeOff + hop.Reach + relaunch) > wallLatest - TakeOffFrames * frame;
        }
        return false;
    }

    // the hop over a hole is centred on it (a flight of one guide distance), or leaves at the latest safe point when that is sooner
    private static float HoleTakeOff(float start, float end, float guideDist)
        => MathF.Min((start + end) / 2 - guideDist / 2, start - HoleTakeOffMargin);
}
