using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Platform;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Finish;

/// <summary>The control states of the finish stairs, added to the shared control state machine.</summary>
public static class StairsStates
{
    public const string EnterDoor = "enterDoor", WalkToChest = "walkToChest", Stop = "stop", StairJump = "stairJump";

    /// <summary>Layer 0: through a door, walking to the chest, standing at it.</summary>
    public static void Base(LayerBuilder l)
    {
        l.State(EnterDoor, s => s.Loop().Behaviour<EnterDoorBehaviour>());
        l.State(WalkToChest, s => s.Loop().Behaviour<WalkToChest>());
        l.State(Stop);
        l.FromAny(EnterDoor).If("enterDoor");
        l.FromAny(WalkToChest).If("walkToChest");
        l.Transition(WalkToChest, Stop).If("stop");
    }

    /// <summary>Layer 1: the player's own jump up a step (switch EndControl).</summary>
    public static void Jump(LayerBuilder l)
    {
        l.State(StairJump, s => s.Loop().Behaviour<StairJumpBehaviour>());
        l.FromAny(StairJump).If("stairJump");
        l.Transition(StairJump, ControlMachine.Locked).If("land");
    }
}

/// <summary>The character that paid for a step walks on into its door and is gone.</summary>
public class EnterDoorBehaviour : StateMachineBehaviour
{
    /// <summary>The run whose speed the character keeps; the stairs hand it over.</summary>
    public RunState? Run;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var run = Run;
        if (run == null) return;
        var t = animator.Transform;
        t.Position += Vector3.UnitZ * (run.speed * Time.DeltaTime);
        if (t.Position.Z > animator.GetFloat("stopZ"))
        {
            animator.Enabled = false;
            t.LocalScale = Vector3.Zero;
        }
    }
}

/// <summary>The runner left after the last step walks up to the chest and kicks.</summary>
public class WalkToChest : StateMachineBehaviour
{
    public Vector3 chestPos;
    private StairsData _d = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        var stairs = StairsBehaviour.Instance;
        chestPos = stairs?.ChestPosition ?? animator.Transform.Position;
        _d = stairs?.Data ?? _d;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var d = _d;
        var t = animator.Transform;
        t.Position += Vector3.UnitZ * (d.WalkSpeed * Time.DeltaTime);
        float stopAt = chestPos.Z - d.KickDistance;
        if (t.Position.Z <= stopAt) return;
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, stopAt);
        animator.SetTrigger("stop");
        animator.GetComponent<Ball>()?.m_Animator?.SetTrigger("kick");
    }
}

/// <summary>The kick (a body state): halfway through it the chest flies open and pays out.</summary>
public class KickBehaviour : StateMachineBehaviour
{
    public bool opened;
    public StairsBehaviour? m_Stairs;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) => opened = false;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (opened || info.NormalizedTime <= 0.5f) return;
        var stairs = m_Stairs ??= StairsBehaviour.Instance;
        // a kick anywhere but at the chest (a pose preview, another finish) opens nothing
        if (stairs == null || stairs.chest == null || !stairs.dancing) return;
        opened = true;
        // the chest's coins are in the balance before the win stores it
        int c = Configs.Economy.chestCoinsAmount;
        stairs.Progress.AddCoins(c);
        stairs.Flow?.OnWin(StairsBehaviour.CauseKickChest);
        stairs.OpenChest(c);
    }
}

/// <summary>The player's jump up onto the next step (switch EndControl): a fixed arc that lands on the step it reaches.</summary>
public class StairJumpBehaviour : StateMachineBehaviour
{
    /// <summary>A stair jump landed (always rated BAD; nothing listens yet).</summary>
    public static event Action<ELandingState> EventOnLanding { add => EventOnLandingSlot.Ref += value; remove => EventOnLandingSlot.Ref -= value; }
    private static readonly GameLocal<Action<ELandingState>?> EventOnLandingSlot = new();

    public float gravity = 13;
    public float startTime, v, prevY, startY;
    /// <summary>The run whose speed sets the arc; the stairs hand it over.</summary>
    public RunState? Run;

    internal static void ClearEvents() => EventOnLandingSlot.Value = null;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        var run = Run;
        gravity = 18;
        float speed = run != null && run.speed > 0 ? run.speed : 4f;
        float t0 = 0.5f * (run?.Level?.guideDist ?? 2f) / speed;
        // the arc is 0.4 above the start at t0
        v = 0.4f / t0 + t0 * gravity / 2;
        animator.GetComponent<Ball>()?.m_Animator?.SetTrigger("jump");
        startTime = (float)Time.GameTime;
        prevY = startY = animator.Transform.Position.Y;
        animator.SetFloat("yVel", 0);
        animator.SetBool("stairJumping", true);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        float t = (float)Time.GameTime - startTime;
        float yVel = v - gravity * t;
        animator.SetFloat("yVel", yVel);
        var tr = animator.Transform;
        var p = tr.Position;
        float y = startY + v * t - gravity * t * t / 2;
        float floor = StairsBehaviour.Instance?.yAtCurstep() ?? startY;
        if (y < floor && yVel < 0)
        {
            y = floor;
            animator.SetTrigger("land");
        }
        prevY = y;
        tr.Position = new Vector3(p.X, y, p.Z);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        animator.GetComponent<Ball>()?.m_Animator?.SetTrigger("run");
        Haptics.LightImpact();
        EventOnLandingSlot.Value?.Invoke(ELandingState.BAD);
        animator.SetBool("stairJumping", false);
        if (StairsBehaviour.Instance is { } s) s.towerGrounded = true;
    }
}
