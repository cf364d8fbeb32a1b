using System.Numerics;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Platform;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Character;

/// <summary>
/// A jump or a fall of the tower on a ballistic curve: lands on the road, sinks into a hole, or lands on
/// the stack it was aimed at, which then joins the tower below the jumper.
/// </summary>
public class Jump : StateMachineBehaviour
{
    /// <summary>The whole tower fell into a hole: the run is lost.</summary>
    public static event Action EventOnFallInHole { add => EventOnFallInHoleSlot.Ref += value; remove => EventOnFallInHoleSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnFallInHoleSlot = new();
    /// <summary>The tower landed on a stack.</summary>
    public static event Action<ELandingState> EventOnJumpOnHuman { add => EventOnJumpOnHumanSlot.Ref += value; remove => EventOnJumpOnHumanSlot.Ref -= value; }
    private static readonly GameLocal<Action<ELandingState>?> EventOnJumpOnHumanSlot = new();
    /// <summary>One human knocked off the stack by a landing.</summary>
    public static event Action EventOnKnockHuman { add => EventOnKnockHumanSlot.Ref += value; remove => EventOnKnockHumanSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnKnockHumanSlot = new();
    /// <summary>Every landing; BAD for hops.</summary>
    public static event Action<ELandingState> EventOnLanding { add => EventOnLandingSlot.Ref += value; remove => EventOnLandingSlot.Ref -= value; }
    private static readonly GameLocal<Action<ELandingState>?> EventOnLandingSlot = new();

    public Vector3 jumpTarget;
    /// <summary>The stack aimed at; none for a hop or a fall.</summary>
    public GameObject? jumpTargetGO;
    public float targetD;
    public bool badJump;
    /// <summary>How much higher than its start a hop passes after half a guide's distance.</summary>
    public float badJumpStrength = 0.5f;
    /// <summary>Set on the falling state's copy.</summary>
    public bool falling;
    public float gravity = 13f;
    public float startTime, v, prevY, startY;
    /// <summary>Game time of the tap that starts this jump (NaN: none, as for a fall).</summary>
    public double tapMoment = double.NaN;
    /// <summary>A jump leaves this long after its tap: the frame the control takes to start it at 60 frames
    /// a second. A slower frame rate starts it late and the jump makes the time up, so it flies the same.</summary>
    public const float LaunchDelay = 1f / 60f;
    /// <summary>A tap older than this (its jump never started then) is not made up for.</summary>
    public const float MaxCatchUp = 0.25f;
    public Ball? prevBall;
    public bool overHole;

    private Ball _ball = null!;

    internal static void RaiseFallInHole() => EventOnFallInHoleSlot.Value?.Invoke();

    internal static void ClearEvents()
    {
        EventOnFallInHoleSlot.Value = null;
        EventOnJumpOnHumanSlot.Value = null;
        EventOnKnockHumanSlot.Value = null;
        EventOnLandingSlot.Value = null;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        _ball ??= animator.GetComponent<Ball>()!; // the control machine runs only on a character's root
        var run = _ball.Run;
        var g = run?.Level;
        if (falling)
        {
            // a fall has no aim of its own
            badJump = true;
            jumpTargetGO = null;
        }
        startTime = (float)Time.GameTime;
        // within a millisecond the frame was on time; further off, the jump starts where the tap put it
        double due = tapMoment + LaunchDelay;
        double late = Time.GameTime - due;
        if (!falling && double.IsFinite(late) && Math.Abs(late) > 1e-3 && late < MaxCatchUp) startTime = (float)due;
        tapMoment = double.NaN;
        float behind = (float)Time.GameTime - startTime;
        startY = _ball.Transform.Position.Y;
        gravity = (run != null && g != null && run.speedBoost > 1 ? 17f : 13f) * Configs.GameSettings.SpeedMultiplier();
        if (falling)
        {
            v = 0;
            _ball.m_Animator?.SetTrigger("fall");
        }
        else if (run != null && g != null)
        {
            float b2, c;
            if (badJump)
            {
                float b = _ball.id == 101 ? 0.5f : 0f;
                float s = Configs.LegacyABTests.NewControl
                    ? 0.5f * g.guideDist * (1 + Sq(animator.GetFloat("jumpStr")))
                    : b + 0.5f * g.guideDist;
                c = s / MathF.Max(0.01f, run.speed);
                b2 = b + badJumpStrength;
            }
            else
            {
                if (run.speedBoost < 0) run.speedBoost = 0;
                c = (targetD - run.ballD) / MathF.Max(0.01f, run.speed + run.speedBoost) + behind;
                b2 = jumpTarget.Y - startY;
            }
            // a tap at or past the stack still lands on it, in a short flight
            c = MathF.Max(c, 0.05f);
            v = b2 / c + c * gravity / 2;
            _ball.m_Animator?.SetTrigger("jump");
        }
        prevY = startY;
        overHole = false;
        prevBall = run != null && g != null ? run.theBall : null;
        animator.SetFloat("yVel", 0);
        if (run != null && g != null) run.jumping = true;
    }

    private static float Sq(float x) => x * x;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var run = _ball?.Run;
        var g = run?.Level;
        if (_ball == null || run == null || g == null) return;
        // a jump due after a short frame waits on the ground
        float t = MathF.Max(0, (float)Time.GameTime - startTime);
        animator.SetFloat("yVel", v - gravity * t);
        float y = startY + v * t - gravity * t * t / 2;
        var p = _ball.Transform.Position;
        p.Y = y;
        _ball.Transform.Position = p;

        var targetBall = jumpTargetGO != null ? jumpTargetGO.GetComponent<Ball>() : null;
        if (badJump || falling || targetBall == null)
        {
            float ground = (run.curLevel > 0 && run.curLevel - 1 < g.cutOffHeight.Count ? g.cutOffHeight[run.curLevel - 1] : 0)
                           + g.path!.GetPointAtDistance(run.ballD).Y; // only a run on its road jumps
            if (run.theBall != _ball) ground = startY;
            bool overHoleNow = run.targetIdx < g.targetTypes.Count && run.targetIdx < g.targets.Count && g.targetTypes[run.targetIdx] == 3;
            if (overHoleNow) overHole = true;
            else if (overHole)
            {
                overHole = false;
                var survivor = Tower.Trim(run, ground - 0.05f, out _);
                if (survivor == null) EventOnFallInHoleSlot.Value?.Invoke();
                else if (survivor != _ball)
                {
                    survivor.Transform.SetParent(null, true);
                    survivor.LaunchTriggerState("move");
                    survivor.LaunchTriggerState("fall");
                }
                else if (y < ground)
                {
                    // the runner itself cleared the hole: back onto the road
                    SetY(ground);
                    animator.SetTrigger("land");
                }
            }
            else if (y < ground && y < prevY)
            {
                SetY(ground);
                animator.SetTrigger("land");
            }
        }
        // a flight that only grazes the top (its peak a rounding off it, so no frame is above it) lands there too
        else if (y <= jumpTarget.Y && y < prevY && prevY > jumpTarget.Y - GrazeTolerance)
        {
            LandOn(run, animator, targetBall);
        }
        prevY = y;
    }

    /// <summary>How far below a stack's top a flight's highest frame may stay and still land on it.</summary>
    internal const float GrazeTolerance = 0.01f;

    private void SetY(float y)
    {
        var p = _ball.Transform.Position;
        p.Y = y;
        _ball.Transform.Position = p;
    }

    private bool _landedOnStack;

    private void LandOn(RunState run, Animator animator, Ball top)
    {
        animator.SetTrigger("locked");
        _landedOnStack = true;
        Tower.JoinStack(run, _ball, top).m_Animator?.SetTrigger("run");
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        var run = _ball?.Run;
        var g = run?.Level;
        if (run != null && g != null) run.jumping = false;
        if (_ball == null) return;
        if (!_landedOnStack)
        {
            // a hop that met a wall ends there with the run going on over it
            var state = animator.GetCurrentStateInfo(0);
            bool moving = state.IsName(ControlMachine.Moving)
                          || (state.IsName(ControlMachine.Paused) && run != null && g != null && run.curLevel < g.cutOffHeight.Count && run.theBall == _ball);
            _ball.m_Animator?.SetTrigger(moving ? "run" : "idle");
            Haptics.LightImpact();
            EventOnLandingSlot.Value?.Invoke(ELandingState.BAD);
            return;
        }
        _landedOnStack = false;
        _ball.Transform.Position = jumpTarget;
        LaunchHitParticles();
        _ball.m_Animator?.SetTrigger("idle");
        if (run != null && g != null && run.fever) run.FeverTrail?.Place();
        if (run != null && g != null)
        {
            foreach (var h in run.toKnock)
            {
                EventOnKnockHumanSlot.Value?.Invoke();
                Audio.GameSounds.Cry(h);
                h.EnableRagdoll();
                h.Transform.SetParent(g.Decor?.RagdollsContainer, true);
                if (h.pelvis == null) continue;
                h.pelvis.WakeUp();
                if (Configs.LegacyABTests.HumanPhysics)
                {
                    var side = GameRandom.Value < 0.5f ? Vector3.UnitX : -Vector3.UnitX;
                    h.pelvis.AddImpulse(Vector3.UnitZ * GameRandom.Range(70f, 90f) + Vector3.UnitY * GameRandom.Range(10f, 25f)
                                        + side * GameRandom.Range(5f, 15f));
                }
            }
            run.toKnock.Clear();
        }
        Haptics.MediumImpact();
        var rating = Grounded.LastRating switch
        {
            EJumpState.PERFECT => ELandingState.PERFECT,
            EJumpState.GREAT => ELandingState.GREAT,
            _ => ELandingState.GOOD,
        };
        EventOnJumpOnHumanSlot.Value?.Invoke(rating);
        EventOnLandingSlot.Value?.Invoke(rating);
    }

    /// <summary>The landing burst under the runner at take-off, back in the pool a second later.</summary>
    public void LaunchHitParticles()
    {
        if (prevBall != null) PoolManager.Instance?.PlayOn("Hit", 1f, prevBall.Transform, Vector3.Zero);
    }
}
