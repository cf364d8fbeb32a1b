using Stackway.Character;
using Stackway.Core;
using Stackway.Level;

namespace Stackway.DevTools;

/// <summary>How the automatic player plays (the value of --bot).</summary>
public enum BotMode { Perfect, Good, Miss, Random }

/// <summary>What a tap is meant for.</summary>
public enum TapAim { Stack, Obstacle, Hole, Wall, Random }

/// <summary>How a tap's timing rates against the jump thresholds; a tap with no stack to rate it against
/// (before a wall, at a bar or a hole) is a hop.</summary>
public enum TapRating { Bad, Good, Great, Perfect, Hop }

/// <summary>
/// The automatic player's numbers. Hops over bars and into walls are timed from the hop's own curve
/// (<see cref="HopCurve"/>); the rest are tuned on the real run.
/// </summary>
public static class BotTuning
{
    /// <summary>How long the run must stand still before the missing player taps after all.</summary>
    public const float StuckSeconds = 1f;
    /// <summary>A hop's flight in road units, as a share of the guide distance.</summary>
    public const float HopFlightPerGuideDist = 1f;
    /// <summary>Take off at least this far before a hole begins: on the hole the runner falls instead of jumping.</summary>
    public const float HoleTakeOffMargin = 0.15f;
    /// <summary>The "good" player taps this far early (or late, when still in the air), ×SpeedMultiplier: between the great (0.15) and good (0.25) limits.</summary>
    public const float GoodOffset = 0.2f;
    /// <summary>Close enough to the aim to tap now: the runner creeps up to a tutorial stop and never steps past it.</summary>
    public const float AimTolerance = 0.02f;
    /// <summary>The random player's taps per second of play, on top of its hops.</summary>
    public const float RandomTapsPerSecond = 1.5f;
    /// <summary>Seed of the random player, so a fuzz run can be repeated.</summary>
    public const int RandomSeed = 12345;
    /// <summary>Past a wall that cuts a take-off short, tap this far beyond it.</summary>
    public const float AfterWall = 0.01f;
    /// <summary>Road units a frame's run may carry the runner past a point before it is noticed there (a frame at
    /// 6 units a second), kept free around hops that must meet two things.</summary>
    public const float FrameMargin = 0.1f;
    /// <summary>The bot's own clock: it taps at these steps of real time whatever the frame rate, so a level
    /// gets the same taps at any rate (one frame at 60 frames a second).</summary>
    public const float TapGrid = 1f / 60f;
    /// <summary>Frames between two fever taps, so one press is seen before the next is made.</summary>
    public const int FeverTapFrames = 10;

    public const float PerfectThreshold = 0.08f, GreatThreshold = 0.15f, GoodThreshold = 0.25f;
    /// <summary>What a character's feet may lack of a bar's or a wall's top and still pass it.</summary>
    public const float TopTolerance = Tower.TopTolerance;
}

/// <summary>What the bot reads of a level: its target lists and the distances that rate a jump.</summary>
public sealed record LevelLists(
    IReadOnlyList<float> TargetD,
    IReadOnlyList<int> TargetTypes,
    IReadOnlyList<bool> HasGuide,
    IReadOnlyList<float> CutOffD,
    float GuideDist,
    float BallHeight,
    float SpeedMultiplier,
    int RollerReq = 0)
{
    public const int Stack = 0, Obstacle = 1, HoleStart = 2, HoleEnd = 3;

    public static LevelLists Read(LevelView g) => new(
        g.targetD.ToArray(),
        g.targetTypes.ToArray(),
        g.guides.Select(x => x != null).ToArray(),
        g.cutOffD.ToArray(),
        g.guideDist,
        g.ballHeight,
        Configs.GameSettings.SpeedMultiplier(),
        g.rollerReq);

    public int Count => Math.Min(TargetD.Count, TargetTypes.Count);
    public bool IsStack(int i) => i >= 0 && i < Count && TargetTypes[i] == Stack && i < HasGuide.Count && HasGuide[i];
    public float TakeOff(int i) => TargetD[i] - GuideDist;
    /// <summary>Wall <paramref name="w"/> trims the tower; the rollercoaster's wall only counts it.</summary>
    public bool Trims(int w) => w >= 0 && w < CutOffD.Count && !(RollerReq >= 1 && w == CutOffD.Count - 1);
}

/// <summary>One planned tap: for <see cref="Target"/> (or, for a wall, wall <see cref="Wall"/>), aimed at the
/// predicted run distance <see cref="At"/>, worth making up to <see cref="Latest"/>. A hop over a bar or
/// into a wall is timed for the runner of the moment: its top over <see cref="Over"/>.</summary>
public readonly record struct PlannedTap(int Target, TapAim Aim, float At, float Latest, int Wall = -1, float Over = float.NaN, float HoleEnd = float.NaN)
{
    public bool IsTimedHop => !float.IsNaN(Over);

    /// <summary>This tap for <paramref name="hop"/>: at its top over the point, and no later than it still
    /// clears <paramref name="clear"/> there. A hop over a hole that would come down short of its end (a
    /// runner slowed by foam flies less far) leaves later, up to its last safe point.</summary>
    public PlannedTap For(HopCurve hop, float clear)
    {
        if (!float.IsNaN(HoleEnd))
        {
            float needed = HoleEnd + 2 * BotTuning.FrameMargin - hop.Reach;
            float last = Latest - (BotTuning.HoleTakeOffMargin - BotTuning.AfterWall);
            return needed > At ? this with { At = MathF.Min(needed, last) } : this;
        }
        if (!IsTimedHop) return this;
        float at = Over - hop.PeakLead;
        float latest = Over - MathF.Min(hop.PeakLead, hop.DistanceToRise(clear));
        return this with { At = at, Latest = MathF.Max(at, latest) };
    }
}

/// <summary>
/// Plans the taps of a level from its target lists, then says frame by frame whether to tap now, the
/// way a player watches the runner close in on a guide. The run distance it is given is the one the tap
/// will be rated at: this frame's distance plus one frame's run.
/// </summary>
public sealed class TapPlanner
{
    private readonly List<PlannedTap> _plan;
    private readonly BotMode _mode;
    private readonly LevelLists _level;
    private readonly Random _random;
    private int _next;

    public TapPlanner(BotMode mode, LevelLists level, int seed = BotTuning.RandomSeed)
    {
        _mode = mode;
        _level = level;
        _plan = Plan(mode, level);
        _random = new Random(seed);
    }

    public static List<PlannedTap> Plan(BotMode mode, LevelLists level)
    {
        var plan = new List<PlannedTap>();
        if (mode == BotMode.Miss) return plan;
        float m = level.SpeedMultiplier;
        float late = BotTuning.GoodThreshold * m;
        // a bar is met from a quarter of a character before it to the bar itself
        float check = 0.125f * level.BallHeight;
        int n = level.Count;
        for (int i = 0; i < n; i++)
        {
            switch (level.TargetTypes[i])
            {
                case LevelLists.Stack when level.IsStack(i) && mode != BotMode.Random:
                {
                    float p = level.TakeOff(i);
                    if (mode == BotMode.Good)
                    {
                        // early; if the runner is still in the air then, late by as much (a rated jump moves the
                        // level on to its next target, which drops the late tap)
                        float off = BotTuning.GoodOffset * m, great = BotTuning.GreatThreshold * m;
                        AddStack(plan, level, i, p - off, p - great);
                        AddStack(plan, level, i, p + off, p + late);
                    }
                    else AddStack(plan, level, i, p, p + late);
                    break;
                }
                case LevelLists.Obstacle:
                    plan.Add(new PlannedTap(i, TapAim.Obstacle, 0, 0, Over: level.TargetD[i] - check).For(HopCurve.Standard, Clear(level)));
                    break;
                case LevelLists.HoleStart:
                {
                    // neighbouring holes read as one: fly from this start over the last end that follows
                    float start = level.TargetD[i];
                    float end = HoleEnd(level, i);
                    float flight = BotTuning.HopFlightPerGuideDist * level.GuideDist;
                    float latest = start - BotTuning.AfterWall;
                    float at = Math.Min((start + end) / 2 - flight / 2, start - BotTuning.HoleTakeOffMargin);
                    plan.Add(new PlannedTap(i, TapAim.Hole, at, latest, HoleEnd: end));
                    break;
                }
            }
        }
        // every wall that trims the tower is met at the top of a hop: its lowest character gets over
        for (int w = 0; w < level.CutOffD.Count; w++)
        {
            if (!level.Trims(w)) continue;
            var wall = new PlannedTap(-1, TapAim.Wall, 0, 0, w, level.CutOffD[w]).For(HopCurve.Standard, Clear(level));
            if (!ServeWallFromHole(plan, level, wall)) plan.Add(wall);
        }
        plan.Sort((a, b) => a.At.CompareTo(b.At));
        return plan;
    }

    /// <summary>
    /// A hole just before a wall leaves little ground to hop from between them. Either the hop over the
    /// hole is the one that meets the wall (moved to where it still clears the hole and rises over the
    /// wall's cut), or it leaves early enough to land just past the hole, in time for the wall's own hop.
    /// False when no hole is in the way.
    /// </summary>
    private static bool ServeWallFromHole(List<PlannedTap> plan, LevelLists level, PlannedTap wall)
    {
        var hop = HopCurve.Standard;
        float cut = level.CutOffD[wall.Wall];
        float clear = Clear(level);
        float margin = BotTuning.FrameMargin;
        for (int k = 0; k < plan.Count; k++)
        {
            var h = plan[k];
            if (h.Aim != TapAim.Hole) continue;
            float start = level.TargetD[h.Target];
            float end = HoleEnd(level, h.Target);
            // the wall's own hop would leave from the hole or from the hole's hop
            if (!(wall.At > h.At && wall.At < h.At + hop.Reach + margin && cut > end)) continue;
            // the wall is met on the frame after the cut is reached: up to a frame's run late
            float lo = MathF.Max(cut + margin - hop.DistanceToFall(clear), end + margin - hop.Reach);
            float hi = MathF.Min(start - BotTuning.HoleTakeOffMargin, cut - hop.DistanceToRise(clear));
            if (lo <= hi - margin)
            {
                plan[k] = h with { At = Math.Clamp(wall.At, lo, hi - margin), Latest = hi };
                return true;
            }
            // down just past the hole, then up again for the wall
            float early = end + margin - hop.Reach;
            if (early < h.At && early > start - hop.Reach) plan[k] = h with { At = early, Latest = MathF.Max(early, h.Latest) };
            return false;
        }
        return false;
    }

    /// <summary>Where the hole that starts at entry <paramref name="i"/> ends, back-to-back holes read as one.</summary>
    private static float HoleEnd(LevelLists level, int i)
    {
        int n = level.Count, j = i + 1;
        while (j + 1 < n && level.TargetTypes[j + 1] == LevelLists.HoleEnd) j++;
        return j < n && level.TargetTypes[j] == LevelLists.HoleEnd ? level.TargetD[j] : level.TargetD[i];
    }

    /// <summary>How high a hop must be over a bar or a wall for the lowest character to get over one
    /// character height more.</summary>
    private static float Clear(LevelLists level) => level.BallHeight - BotTuning.TopTolerance;

    private static void AddStack(List<PlannedTap> plan, LevelLists level, int i, float at, float latest)
    {
        // a wall between take-off and stack: a tap before it would only hop, so tap once over it
        foreach (float w in level.CutOffD)
            if (w > at && w < level.TargetD[i]) at = Math.Max(at, w + BotTuning.AfterWall);
        plan.Add(new PlannedTap(i, TapAim.Stack, at, Math.Max(at, latest)));
    }

    /// <summary>Whether to tap before the next frame.</summary>
    /// <param name="predicted">The run distance the tap would be rated at.</param>
    /// <param name="step">One frame's run.</param>
    /// <param name="targetIdx">The level's current target.</param>
    /// <param name="airborne">Off the ground (or not yet able to jump) a tap does nothing, so none is made.</param>
    /// <param name="dt">The frame time, for the random player's rate.</param>
    /// <param name="walls">Walls passed so far.</param>
    /// <param name="hop">The hop the runner would make now; bars and walls are timed for it.</param>
    public PlannedTap? Decide(float predicted, float step, int targetIdx, bool airborne, float dt, int walls = 0, HopCurve? hop = null)
    {
        var curve = hop ?? HopCurve.Standard;
        float clear = Clear(_level);
        while (_next < _plan.Count && Passed(_plan[_next].For(curve, clear), predicted, targetIdx, walls)) _next++;
        if (airborne || !float.IsFinite(predicted)) return null;
        // the plan is in the order of the standard hop; another runner's hop may bring the next tap forward
        for (int k = _next; k < _plan.Count && k <= _next + 1; k++)
        {
            var p = _plan[k].For(curve, clear);
            if (Passed(p, predicted, targetIdx, walls)) continue;
            // the frame whose distance is nearest the aim: the next one would be further past it
            if (predicted + step / 2 >= p.At || Math.Abs(predicted - p.At) <= BotTuning.AimTolerance)
            {
                if (k == _next) _next++;
                else _plan.RemoveAt(k);
                return p;
            }
        }
        if (_mode == BotMode.Random && _random.NextDouble() < BotTuning.RandomTapsPerSecond * dt)
            return new PlannedTap(targetIdx, TapAim.Random, predicted, predicted);
        return null;
    }

    private static bool Passed(PlannedTap p, float predicted, int targetIdx, int walls)
        => (p.Aim == TapAim.Wall ? p.Wall < walls : p.Target < targetIdx) || predicted > p.Latest;

    /// <summary>How the game rates a tap at <paramref name="predicted"/> by its timing: against the current
    /// target's take-off point when it is a stack before the next wall, else a hop.</summary>
    public static TapRating Rate(LevelLists level, int targetIdx, int curLevel, float predicted)
    {
        if (!level.IsStack(targetIdx)) return TapRating.Hop;
        if (curLevel < level.CutOffD.Count && level.TargetD[targetIdx] > level.CutOffD[curLevel]) return TapRating.Hop;
        float e = Math.Abs(predicted - level.TakeOff(targetIdx));
        float m = level.SpeedMultiplier;
        if (e < BotTuning.PerfectThreshold * m) return TapRating.Perfect;
        if (e < BotTuning.GreatThreshold * m) return TapRating.Great;
        if (e <= BotTuning.GoodThreshold * m) return TapRating.Good;
        return TapRating.Bad;
    }
}
