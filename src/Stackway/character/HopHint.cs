using Stackway.Core;
using Stackway.Engine.Storage;
using Stackway.UI;

namespace Stackway.Character;

/// <summary>Tuning of the hop lesson.</summary>
public sealed class HopHintTuning
{
    /// <summary>Road units before the take-off point over which the run slows down to wait there.</summary>
    public float SlowDistance = 1.5f;
    /// <summary>The slowest the run creeps while closing in, as a share of its speed, so that it gets there.</summary>
    public float MinFactor = 0.12f;
}

/// <summary>
/// The hop lesson. The first wall one character high that the player meets (past the first level, which
/// teaches the jump) holds the run where a hop into it takes off and asks for the tap; a hop that gets
/// the tower over it whole lets the run go and is remembered, so the lesson comes once an install. It
/// never hops by itself: without the tap the run waits. Until a hop has got a tower over that wall, the
/// lesson waits there again whenever the run comes back to it (a revive's step back, the level again).
/// </summary>
public sealed class HopHint : SingletonMB<HopHint>
{
    public const string LearnedKey = "hopHintLearned";
    /// <summary>How the run slows for the lesson; the scene hands it over before the wake-up.</summary>
    public HopHintTuning Data { get; set; } = new();

    /// <summary>The run whose tap the lesson asks for; the scene hands it over.</summary>
    public RunState Run = null!;

    // the wall of the lesson; -2 not looked for yet, -1 none in this level
    private int _wall = -2;
    // _done: learned, for good; _shown: the lesson is holding the run on this approach to the wall;
    // _away: the run went past the lesson's spot without it, until it comes back before the wall
    private bool _done, _shown, _away;

    /// <summary>The wall the lesson points at in the level being played; -1 when there is none (yet, or any more).</summary>
    public static int LessonWall => Instance is { IsDestroyed: false, _done: false } h ? Math.Max(-1, h._wall) : -1;
    /// <summary>The lesson has not looked for its wall yet: it does on the run's first step.</summary>
    public static bool Undecided => Instance is { IsDestroyed: false, _done: false, _wall: -2 };

    protected override void Awake() => Grounded.EventOnJump += OnJump;

    protected override void OnDestroySpecific() => Grounded.EventOnJump -= OnJump;

    /// <summary>How much of its speed the run keeps this frame: 1 but at the lesson, 0 while it waits there.</summary>
    public static float Factor(RunState run) => Instance is { IsDestroyed: false } h ? h.FactorFor(run) : 1f;

    /// <summary>Where a hop into the lesson's wall takes off for the runner of the moment.</summary>
    public static float TakeOff(RunState run, int wall) => run.Level!.cutOffD[wall] // a run being stepped has its level
        - HopCurve.Of(run).PeakLead;

    private float FactorFor(RunState run)
    {
        if (_done) return 1;
        if (_wall == -2) _wall = Choose(run);
        if (_wall < 0) return 1;
        if (run.curLevel > _wall)
        {
            Away();
            return 1;
        }
        if (run.curLevel < _wall || run.fever) return 1;
        float p = TakeOff(run, _wall);
        float s = Data.SlowDistance;
        if (run.ballD <= p - s)
        {
            // before the wall again: the next approach is a try of its own
            _away = _shown = false;
            return 1;
        }
        if (_away) return 1;
        // a runner carried past the point by a jump meets the wall as it comes
        if (!_shown && run.ballD > p + s * 0.25f)
        {
            Away();
            return 1;
        }
        _shown = true;
        Run?.AskHopTap(true);
        float creep = MathF.Max(Data.MinFactor, (p - run.ballD) / s);
        // a hop tapped too early flies on slowly, never stopped in the air, and waits where it lands
        if (run.theBall is not { ReadyToJump: true }) return run.ballD >= p ? Data.MinFactor : creep;
        if (run.ballD < p) return creep;
        // the last creeping step may pass the point by a little
        if (run.ballD - p < Data.MinFactor * run.speed / 30f) run.ballD = p;
        return 0;
    }

    private int Choose(RunState run)
    {
        var g = run.Level!; // chosen from a step, which has the level
        if (GameData.data.level == 0 || StoredSettings.GetInt(LearnedKey) == 1) return -1;
        float prev = 0;
        for (int w = 0; w < g.cutOffHeight.Count && w < g.cutOffD.Count; w++)
        {
            float step = g.cutOffHeight[w] - prev;
            prev = g.cutOffHeight[w];
            // the rollercoaster's wall counts the tower and trims nothing
            if (g.rollerReq >= 1 && w == g.cutOffHeight.Count - 1) break;
            if (MathF.Round(step / g.ballHeight) == 1 && ClearBefore(run, w)) return w;
        }
        return -1;
    }

    // the slowed run must meet nothing but the wall: a hole, a bar or a stack there wants a hop or a jump of its own
    private bool ClearBefore(RunState run, int w)
    {
        var g = run.Level!;
        float from = TakeOff(run, w) - Data.SlowDistance - g.guideDist, to = g.cutOffD[w];
        for (int t = 0; t < g.targetD.Count; t++)
            if (g.targetD[t] >= from && g.targetD[t] <= to) return false;
        return true;
    }

    // a hop is rated BAD; it counts when it will have the tower's bottom over the wall's top
    private void OnJump(EJumpState rating)
    {
        if (_done || rating != EJumpState.BAD || !HopHintUI.Showing) return;
        var run = Run;
        var g = run?.Level;
        if (run == null || g == null || _wall < 0 || run.curLevel != _wall) return;
        float rise = HopCurve.Of(run).RiseAfter(g.cutOffD[_wall] - run.ballD);
        if (rise >= g.ballHeight - Tower.TopTolerance) Learned();
    }

    // past the lesson's spot without the lesson: it lets the run go, and waits for the next approach
    private void Away()
    {
        if (!_away) Run?.AskHopTap(false);
        _away = true;
        _shown = false;
    }

    private void Learned()
    {
        _done = true;
        Run?.AskHopTap(false);
        StoredSettings.SetInt(LearnedKey, 1);
        StoredSettings.Save();
    }
}
