using Stackway.Core;
using Stackway.Level;

namespace Stackway.DevTools;

/// <summary>How the automatic player plays (the value of --bot).</summary>
public enum BotMode { Perfect, Good, Miss, Random }

/// <summary>What a tap is meant for.</summary>
public enum TapAim { Stack, Obstacle, Hole, Random }

/// <summary>How a tap's timing rates against the jump thresholds (a hop or a tap with no stack ahead is BAD).</summary>
public enum TapRating { Bad, Good, Great, Perfect }

/// <summary>
/// The automatic player's numbers. The hop leads come from the hop's curve (rise 0.5 over half the guide
/// distance, down again after about twice that); they are tuned on the real run.
/// </summary>
public static class BotTuning
{
    /// <summary>Road units before the obstacle's check point (targetD − ¼ ballHeight) to tap for a hop:
    /// early enough to be clear of a low bar when the check comes, late enough not to be coming down.</summary>
    public const float ObstacleHopLead = 0.6f;
    /// <summary>How long the run must stand still before the missing player taps after all.</summary>
    public const float StuckSeconds = 1f;
    /// <summary>A hop tapped closer than this to the check point is still too low there; give it up.</summary>
    public const float ObstacleHopLatestLead = 0.35f;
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
    /// <summary>Frames between two fever taps, so one press is seen before the next is made.</summary>
    public const int FeverTapFrames = 10;

    public const float PerfectThreshold = 0.08f, GreatThreshold = 0.15f, GoodThreshold = 0.25f;
}

/// <summary>What the bot reads of a level: its target lists and the distances that rate a jump.</summary>
public sealed record LevelLists(
    IReadOnlyList<float> TargetD,
    IReadOnlyList<int> TargetTypes,
    IReadOnlyList<bool> HasGuide,
    IReadOnlyList<float> CutOffD,
    float GuideDist,
    float BallHeight,
    float SpeedMultiplier)
{
    public const int Stack = 0, Obstacle = 1, HoleStart = 2, HoleEnd = 3;

    public static LevelLists Read(GameBehaviour g) => new(
        g.targetD.ToArray(),
        g.targetTypes.ToArray(),
        g.guides.Select(x => x != null).ToArray(),
        g.cutOffD.ToArray(),
        g.guideDist,
        g.ballHeight,
        Configs.GameSettings.SpeedMultiplier());

    public int Count => Math.Min(TargetD.Count, TargetTypes.Count);
    public bool IsStack(int i) => i >= 0 && i < Count && TargetTypes[i] == Stack && i < HasGuide.Count && HasGuide[i];
    public float TakeOff(int i) => TargetD[i] - GuideDist;
}

/// <summary>One planned tap: for <see cref="Target"/>, aimed at the predicted run distance <see cref="At"/>,
/// worth making up to <see cref="Latest"/>.</summary>
public readonly record struct PlannedTap(int Target, TapAim Aim, float At, float Latest);

/// <summary>
/// Plans the taps of a level from its target lists, then says frame by frame whether to tap now, the
/// way a player watches the runner close in on a guide. The run distance it is given is the one the tap
/// will be rated at: this frame's distance plus one frame's run.
/// </summary>
public sealed class TapPlanner
{
    private readonly List<PlannedTap> _plan;
    private readonly BotMode _mode;
    private readonly Random _random;
    private int _next;

    public TapPlanner(BotMode mode, LevelLists level, int seed = BotTuning.RandomSeed)
    {
        _mode = mode;
        _plan = Plan(mode, level);
        _random = new Random(seed);
    }

    public IReadOnlyList<PlannedTap> Planned => _plan;

    public static List<PlannedTap> Plan(BotMode mode, LevelLists level)
    {
        var plan = new List<PlannedTap>();
        if (mode == BotMode.Miss) return plan;
        float m = level.SpeedMultiplier;
        float late = BotTuning.GoodThreshold * m;
        float check = 0.25f * level.BallHeight;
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
                {
                    float c = level.TargetD[i] - check;
                    plan.Add(new PlannedTap(i, TapAim.Obstacle, c - BotTuning.ObstacleHopLead, c - BotTuning.ObstacleHopLatestLead));
                    break;
                }
                case LevelLists.HoleStart:
                {
                    // neighbouring holes read as one: fly from this start over the last end that follows
                    int j = i + 1;
                    while (j + 1 < n && level.TargetTypes[j + 1] == LevelLists.HoleEnd) j++;
                    float start = level.TargetD[i];
                    float end = j < n && level.TargetTypes[j] == LevelLists.HoleEnd ? level.TargetD[j] : start;
                    float flight = BotTuning.HopFlightPerGuideDist * level.GuideDist;
                    float latest = start - BotTuning.AfterWall;
                    float at = Math.Min((start + end) / 2 - flight / 2, start - BotTuning.HoleTakeOffMargin);
                    plan.Add(new PlannedTap(i, TapAim.Hole, at, latest));
                    break;
                }
            }
        }
        plan.Sort((a, b) => a.At.CompareTo(b.At));
        return plan;
    }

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
    /// <param name="airborne">In the air a tap does nothing, so none is made.</param>
    /// <param name="dt">The frame time, for the random player's rate.</param>
    public PlannedTap? Decide(float predicted, float step, int targetIdx, bool airborne, float dt)
    {
        while (_next < _plan.Count && (_plan[_next].Target < targetIdx || predicted > _plan[_next].Latest)) _next++;
        if (airborne || !float.IsFinite(predicted)) return null;
        if (_next < _plan.Count)
        {
            var p = _plan[_next];
            // the frame whose distance is nearest the aim: the next one would be further past it
            if (predicted + step / 2 >= p.At || Math.Abs(predicted - p.At) <= BotTuning.AimTolerance)
            {
                _next++;
                return p;
            }
        }
        if (_mode == BotMode.Random && _random.NextDouble() < BotTuning.RandomTapsPerSecond * dt)
            return new PlannedTap(targetIdx, TapAim.Random, predicted, predicted);
        return null;
    }

    /// <summary>How the game rates a tap at <paramref name="predicted"/> by its timing: against the current
    /// target's take-off point when it is a stack before the next wall, else a hop (BAD).</summary>
    public static TapRating Rate(LevelLists level, int targetIdx, int curLevel, float predicted)
    {
        if (!level.IsStack(targetIdx)) return TapRating.Bad;
        if (curLevel < level.CutOffD.Count && level.TargetD[targetIdx] > level.CutOffD[curLevel]) return TapRating.Bad;
        float e = Math.Abs(predicted - level.TakeOff(targetIdx));
        float m = level.SpeedMultiplier;
        if (e < BotTuning.PerfectThreshold * m) return TapRating.Perfect;
        if (e < BotTuning.GreatThreshold * m) return TapRating.Great;
        if (e <= BotTuning.GoodThreshold * m) return TapRating.Good;
        return TapRating.Bad;
    }
}
