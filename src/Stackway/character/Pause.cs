using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Paths;
using Stackway.Engine.Storage;
using Stackway.Level;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Character;

/// <summary>
/// The runner at a wall: the characters below the wall's top are pushed off and the lowest one left
/// climbs onto it and runs on; at the rollercoaster the tower is checked against the height it needs.
/// </summary>
public class Pause : StateMachineBehaviour
{
    /// <summary>The last wall was passed.</summary>
    public static event Action EventOnWin { add => EventOnWinSlot.Ref += value; remove => EventOnWinSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnWinSlot = new();
    /// <summary>The tower was too short for a wall: the run is lost.</summary>
    public static event Action EventOnWallHit { add => EventOnWallHitSlot.Ref += value; remove => EventOnWallHitSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnWallHitSlot = new();
    /// <summary>The tower was too short for the rollercoaster: the run is lost.</summary>
    public static event Action EventOnRollerFail { add => EventOnRollerFailSlot.Ref += value; remove => EventOnRollerFailSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnRollerFailSlot = new();

    public const string HumansCountOnWinKey = "humansCountOnWin";
    /// <summary>Seconds between two characters leaving the tower for their boxes.</summary>
    public const float BoxFillSeconds = 0.15f;

    /// <summary>Above 0 while the rollercoaster's boxes are being filled.</summary>
    public float startTime;
    public bool done;
    public int filled;
    /// <summary>The run of the runner that paused, taken at the first pause.</summary>
    public RunState? m_Run;

    internal static void RaiseWallHit() => EventOnWallHitSlot.Value?.Invoke();
    internal static void RaiseRollerFail() => EventOnRollerFailSlot.Value?.Invoke();

    internal static void ClearEvents()
    {
        EventOnWinSlot.Value = null;
        EventOnWallHitSlot.Value = null;
        EventOnRollerFailSlot.Value = null;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        // only the runner pauses at a wall, on the road of its run
        var run = m_Run ??= animator.GetComponent<Ball>()?.Run;
        var g = run?.Level;
        startTime = 0;
        done = false;
        filled = 0;
        animator.SetTrigger("groundLock");
        if (run == null || g == null) return;
        var runner = animator.GetComponent<Ball>()!; // the control machine runs only on a character's root

        if (g.rollerReq >= 1 && run.curLevel >= g.cutOffHeight.Count - 1)
        {
            runner.m_Animator?.SetTrigger("idle");
            bool newRoller = Configs.LegacyABTests.NewRollercoaster;
            if (run.theChain.Count >= g.rollerReq || newRoller)
            {
                run.KeepTower(g.rollerReq);
                if (!newRoller) g.tallLine?.GetComponent<Animator>()?.SetTrigger("activate");
                startTime = (float)Time.GameTime;
                return;
            }
            g.tallLine?.GetComponent<Animator>()?.SetTrigger("fail");
            EventOnRollerFailSlot.Value?.Invoke();
            return;
        }
        PassWall(run, runner);
    }

    private static void PassWall(RunState run, Ball runner)
    {
        var g = run.Level!; // a wall is met only on the road
        var rot = g.path!.GetRotationAtDistance(g.goalD, EndOfPathInstruction.Stop);
        float W = g.path.GetPointAtDistance(g.goalD, EndOfPathInstruction.Stop).Y
                  + Vector3.Transform(Vector3.UnitY, rot).Y * g.cutOffHeight[run.curLevel];
        var runnerRot = runner.Transform.Rotation;
        var survivor = Tower.Trim(run, W - 0.05f, out int knocked, c =>
        {
            if (c.pelvis == null) return;
            var control = c.m_ParentAnimator;
            float y = control != null && control.GetCurrentStateInfo(1).IsName(ControlMachine.Jumping) ? control.GetFloat("yVel") * 200 : 0;
            c.pelvis.AddForce(new Vector3(0, y, -1000));
        });
        if (survivor == null)
        {
            EventOnWallHitSlot.Value?.Invoke();
            return;
        }
        run.curLevel++;
        if (knocked > 0) survivor.m_Animator?.SetTrigger("run");
        survivor.Transform.Rotation = runnerRot;
        survivor.LaunchTriggerState("move");
        var p = survivor.Transform.Position;
        survivor.Transform.Position = new Vector3(p.X, W, p.Z);
        survivor.Transform.SetParent(g.Decor?.HumansContainer, true);
        if (run.curLevel < g.cutOffHeight.Count)
        {
            LetJumpAgain(survivor);
            return;
        }
        SetCameraTrigger("finish");
        StoredSettings.SetInt(HumansCountOnWinKey, run.theChain.Count);
        EventOnWinSlot.Value?.Invoke();
        if (Configs.LegacyABTests.Hotel) run.HouseTower();
        LaunchConfettis(survivor);
    }

    /// <summary>
    /// The wall is behind the survivor: its pause lock is void, and its jump layer goes back to the ground.
    /// A survivor met mid-hop would otherwise take "canJump" first and the stale lock a frame later, and
    /// never jump again; one already on the ground keeps its state and no trigger is left pending.
    /// </summary>
    private static void LetJumpAgain(Ball survivor)
    {
        var control = survivor.m_ParentAnimator;
        if (control == null) return;
        control.ResetTrigger("groundLock");
        if (control.LayerCount > 1 && control.GetCurrentStateInfo(1).IsName(ControlMachine.Grounded)) control.ResetTrigger("canJump");
        else control.SetTrigger("canJump");
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var run = m_Run;
        var g = run?.Level;
        if (run == null || g == null || startTime <= 0 || filled >= g.rollerReq) return;
        if (Time.GameTime - startTime <= BoxFillSeconds) return;
        FillNextBox(run);
        startTime = (float)Time.GameTime;
    }

    /// <summary>The top of the tower leaves it for the next empty box, which the run's level names.</summary>
    private void FillNextBox(RunState run)
    {
        if (run.theChain.Count == 0) return;
        var c = run.theChain[0];
        bool newRoller = Configs.LegacyABTests.NewRollercoaster;
        if (newRoller)
        {
            SetCameraTrigger("ride");
            Engine.Tweens.Tween.DelayedCall(0.5f, () => PayBoarding(run, c));
        }
        c.m_ParentAnimator?.SetInteger("boxIdx", filled);
        if (c.m_ParentAnimator?.GetBehaviour<Finish.JumpToBox>() is { } toBox) toBox.Run = run;
        c.LaunchTriggerState("jumpToBox");
        c.Transform.SetParent(run.Level?.Decor?.HumansContainer, true);
        run.theChain.RemoveAt(0);
        filled++;
        if (newRoller && run.theChain.Count == 0)
            Engine.Tweens.Tween.DelayedCall(1f, () => Finish.Rollercoaster.Finish(run, "rollercoaster"));
        else if (filled >= run.Level!.rollerReq) // boxes are filled only at the level's rollercoaster
            SetCameraTrigger("ride");
    }

    /// <summary>One coin for each character that boards, with a sparkle where it is.</summary>
    private static void PayBoarding(RunState run, Ball c)
    {
        if (c == null || c.IsDestroyed) return;
        run.EarnCoins(1);
        PoolManager.Instance?.PlayAt("CoinParticles", 2f, c.Transform.Position);
    }

    internal static void SetCameraTrigger(string name)
    {
        var anim = Engine.Rendering.Camera.Main?.GameObject.GetComponent<Animator>();
        if (anim != null && anim.HasParameter(name)) anim.SetTrigger(name);
    }

    /// <summary>Confetti just ahead of the runner.</summary>
    public static void LaunchConfettis(Ball? runner)
    {
        if (runner == null) return;
        PoolManager.Instance?.PlayAt("Confettis", 3f, runner.Transform.Position + Vector3.UnitY + 2 * Vector3.UnitZ);
    }
}
