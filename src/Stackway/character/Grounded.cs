using System.Numerics;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Level;
using Stackway.Platform;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Character;

/// <summary>Timing of a jump, as the jump was rated.</summary>
public enum EJumpState { BAD = 0, GOOD = 1, GREAT = 2, PERFECT = 3 }

/// <summary>How a landing went.</summary>
public enum ELandingState { BAD = 0, GOOD = 1, GREAT = 2, PERFECT = 3 }

/// <summary>
/// The runner on the ground: takes the tap its run reads (<see cref="RunState.Input"/>), rates it against
/// the next stack's take-off point and starts the jump; drops the tower into a hole it runs over. What a
/// rating earns is told to the run, which the display follows.
/// </summary>
public class Grounded : StateMachineBehaviour
{
    /// <summary>Every jump start, with its rating.</summary>
    public static event Action<EJumpState> EventOnJump { add => EventOnJumpSlot.Ref += value; remove => EventOnJumpSlot.Ref -= value; }
    private static readonly GameLocal<Action<EJumpState>?> EventOnJumpSlot = new();

    /// <summary>A tap outside the GOOD window at a guide: which way it was off, and at which guide.</summary>
    public static event Action<MissedTap> EventOnMissedTap { add => EventOnMissedTapSlot.Ref += value; remove => EventOnMissedTapSlot.Ref -= value; }
    private static readonly GameLocal<Action<MissedTap>?> EventOnMissedTapSlot = new();

    /// <summary>A hop: a tap with no stack to rate it against (a wall, a bar, a hole ahead). It is reported as a
    /// BAD jump too, for what counts jumps; this says it was meant.</summary>
    public static event Action EventOnHop { add => EventOnHopSlot.Ref += value; remove => EventOnHopSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnHopSlot = new();

    /// <summary>A tap off by no more than this many GOOD windows is called close.</summary>
    public const float AlmostWindows = 1.5f;

    /// <summary>
    /// Road distance from the ideal take-off point, before OnStateEnter scales it by the speed
    /// multiplier: at 1.1 the good limit becomes 0.275.
    /// </summary>
    public const float PerfectThreshold = 0.08f, GreatThreshold = 0.15f, GoodThreshold = 0.25f;

    // the control machine runs only on a character's root, built with its body and its jump
    public Jump jump = null!;
    public float perfectThreshold, greatThreshold, goodThreshold;
    public Animator childAnimator = null!;

    private Ball _ball = null!;

    internal static void ClearEvents()
    {
        EventOnJumpSlot.Value = null;
        EventOnHopSlot.Value = null;
        EventOnMissedTapSlot.Value = null;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        float m = Configs.GameSettings.SpeedMultiplier() * TimingHelp.WindowFactor;
        perfectThreshold = PerfectThreshold * m;
        greatThreshold = GreatThreshold * m;
        goodThreshold = GoodThreshold * m;
        _ball ??= animator.GetComponent<Ball>()!;
        childAnimator = _ball.m_Animator!;
        jump = animator.GetBehaviour<Jump>()!;
        if (_ball.Run is { fever: true }) animator.SetBool("fever", true);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var run = _ball?.Run;
        var g = run?.Level;
        if (run == null || g == null) return;
        if (run.fever)
        {
            animator.SetBool("fever", true);
            return;
        }
        if (run.targetIdx < g.targets.Count && run.targetIdx < g.targetTypes.Count && g.targetTypes[run.targetIdx] == 3)
        {
            animator.SetTrigger("fall");
            return;
        }
        if (!RunState.TapsCount) return;
        var input = run.Input;
        var legacy = Configs.LegacyABTests;
        if (legacy.NewControl)
        {
            if (input.Held)
            {
                if (legacy.SlowCrouch) run.speed = run.crouchSpeed;
                float r = run.theChain.Count < 2 ? 5f : run.theChain.Count < 4 ? 3f : 2.5f;
                float c = childAnimator.GetFloat("crouchPct");
                childAnimator.SetFloat("crouchPct", MathF.Min(1, c + r * Time.DeltaTime));
            }
            else if (input.Released)
            {
                animator.SetFloat("jumpStr", childAnimator.GetFloat("crouchPct"));
                jumpFunc(animator);
                childAnimator.SetFloat("crouchPct", 0);
            }
        }
        else if (input.Tapped) jumpFunc(animator);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        // Undoes the crouch speed whichever way the state is left, so a fall during a hold does
        // not keep the run slow.
        if (Configs.LegacyABTests.SlowCrouch && _ball?.Run is { } run) run.speed = run.normalSpeed;
    }

    /// <summary>Rates the tap and sets up the jump that the "jump" trigger then starts.</summary>
    public void jumpFunc(Animator animator)
    {
        _ball ??= animator.GetComponent<Ball>()!;
        // a tap is taken only while the run plays its level on its road
        var run = _ball.Run!;
        var g = run.Level!;
        jump ??= animator.GetBehaviour<Jump>()!;
        var legacy = Configs.LegacyABTests;
        jump.tapMoment = Time.GameTime - TapAge(run) * Time.TimeScale;
        if (run.targetIdx < g.targets.Count && g.targets[run.targetIdx] != null)
        {
            var T = g.targets[run.targetIdx];
            float D = g.targetD[run.targetIdx];
            var asBall = T.GetComponent<Ball>();
            float h = asBall != null ? asBall.height : g.ballHeight;
            var up = Vector3.Transform(Vector3.UnitY, g.path!.GetRotationAtDistance(D));
            jump.jumpTarget = T.Transform.Position + up * h;
            jump.jumpTargetGO = T.GameObject;
            jump.targetD = D;
            float off = TapDistance(run) - (D - g.guideDist);
            float e = legacy.NewJump ? 1f : MathF.Abs(off);
            var guideGO = run.targetIdx < g.guides.Count ? g.guides[run.targetIdx] : null;
            bool beyondWall = asBall != null && run.curLevel < g.cutOffD.Count && D > g.cutOffD[run.curLevel];
            if (!beyondWall && guideGO != null)
            {
                float G = legacy.NewJump ? 1f : goodThreshold;
                if (e > G && !run.fever)
                {
                    jump.badJump = true;
                    // told before the BAD jump, so its sound and word stand in for the failed jump's
                    EventOnMissedTapSlot.Value?.Invoke(new MissedTap(off > 0, e <= G * AlmostWindows, guideGO.Transform.Position));
                    EventOnJumpSlot.Value?.Invoke(EJumpState.BAD);
                    guideGO.GetComponent<Animator>()?.SetTrigger("glowRed");
                    Haptics.LightImpact();
                }
                else Rate(run, animator, guideGO, e);
                Launch(animator);
                return;
            }
        }
        Hop(run);
        Launch(animator);
    }

    /// <summary>
    /// Where the runner was when the tap was made: this frame's distance less the run since the press,
    /// so a tap rates the same whatever the frame rate.
    /// </summary>
    internal static float TapDistance(RunState run)
        => run.ballD - MathF.Max(0, BallMove.realSpeed) * TapAge(run) * Time.TimeScale;

    private static float TapAge(RunState run) => Math.Clamp(run.Input.TapAge, 0, Time.UnscaledDeltaTime);

    private void Rate(RunState run, Animator animator, Engine.Scenes.GameObject guideGO, float e)
    {
        var g = run.Level!; // rated only from a tap
        jump.badJump = false;
        run.targetIdx++;
        run.toKnock.Clear();
        if (run.fever) return;
        var guide = guideGO.GetComponent<GuideBehaviour>();
        int stackSz = guide != null ? guide.stackSz : 1;
        var glow = guideGO.GetComponent<Animator>();
        int keep;
        if (e < perfectThreshold && stackSz >= 3)
        {
            glow?.SetTrigger("glowYellow");
            run.GainFever(true);
            keep = 3;
            EventOnJumpSlot.Value?.Invoke(EJumpState.PERFECT);
        }
        else if (e < greatThreshold && stackSz >= 2)
        {
            glow?.SetTrigger("glowOrange");
            run.GainFever(false);
            keep = 2;
            EventOnJumpSlot.Value?.Invoke(EJumpState.GREAT);
        }
        else
        {
            glow?.SetTrigger("glowRed");
            keep = 1;
            EventOnJumpSlot.Value?.Invoke(EJumpState.GOOD);
        }
        if (run.tutorialGuideIndex < g.tutorialGuidesPositionsD.Count)
        {
            run.tutorialGuideIndex++;
            run.AskTutorialTap(false);
        }
        LastRating = keep switch { 3 => EJumpState.PERFECT, 2 => EJumpState.GREAT, _ => EJumpState.GOOD };
        for (int k = 0; k < stackSz - keep && jump.jumpTargetGO != null; k++)
        {
            var top = jump.jumpTargetGO.GetComponent<Ball>();
            if (top == null || top.next == null) break; // never knock the stack's bottom: the tower lands on it
            run.toKnock.Add(top);
            if (top.m_ParentAnimator != null) top.m_ParentAnimator.Enabled = false;
            jump.jumpTargetGO = top.next.GameObject;
            jump.jumpTarget -= Vector3.UnitY * g.ballHeight;
        }
    }

    /// <summary>The rating of the last rated jump; the landing reports it.</summary>
    public static EJumpState LastRating { get => LastRatingSlot.Value; internal set => LastRatingSlot.Value = value; }
    /// <summary>
    /// GOOD until the first rating; bad jumps, hops and jumps made in fever leave the old value.
    /// </summary>
    private static readonly GameLocal<EJumpState> LastRatingSlot = new(() => EJumpState.GOOD);

    private void Hop(RunState run)
    {
        jump.badJump = true;
        var runner = run.theBall;
        var p = runner != null ? runner.Transform.Position : Vector3.Zero;
        float extra = runner?.id switch { 101 => 1.5f, 102 => 0.5f, _ => 0f };
        jump.jumpTarget = p + Vector3.UnitY * (1.5f + extra) * run.Level!.ballHeight; // a hop only from a tap
        Audio.GameSounds.HopStarts();
        EventOnHopSlot.Value?.Invoke();
        EventOnJumpSlot.Value?.Invoke(EJumpState.BAD);
    }

    private static void Launch(Animator animator)
    {
        animator.SetTrigger("jump");
        Haptics.LightImpact();
    }
}

/// <summary>A tap that missed the GOOD window: after the take-off point or before it, and whether it was close.</summary>
public readonly record struct MissedTap(bool Late, bool Almost, Vector3 Guide);
