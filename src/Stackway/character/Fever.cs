using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Paths;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Platform;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Character;

/// <summary>
/// The runner waits in place during a fever; every tap aims a long jump at the next stack, or at the
/// goal when no stack is left.
/// </summary>
public class FeverGrounded : StateMachineBehaviour
{
    public FeverJump fj = null!;
    private Ball _ball = null!;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        // the control machine, on a character's root, has its fever jump
        fj = animator.GetBehaviour<FeverJump>()!;
        _ball ??= animator.GetComponent<Ball>()!;
        _ball?.m_Animator?.SetTrigger("idle");
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        _ball ??= animator.GetComponent<Ball>()!;
        var run = _ball?.Run;
        var g = run?.Level;
        if (run == null || g == null) return;
        if (!run.fever)
        {
            animator.SetBool("fever", false);
            return;
        }
        if (!RunState.TapsCount || !run.Input.Tapped) return;
        fj ??= animator.GetBehaviour<FeverJump>()!;
        Aim(run);
        animator.SetTrigger("jump");
        Haptics.LightImpact();
    }

    /// <summary>Sets the fever jump's target: the next stack with a guide (bars and holes are flown over), else the goal.</summary>
    public void Aim(RunState run)
    {
        var g = run.Level!; // aimed only while the run plays its level
        if (run.targetIdx >= g.targets.Count)
        {
            SetJumpTargetToGoal(g, Vector3.UnitY * g.ballHeight);
            return;
        }
        while (run.targetIdx < g.targetD.Count && (run.targetIdx >= g.guides.Count || g.guides[run.targetIdx] == null)) run.targetIdx++;
        if (run.targetIdx >= g.targets.Count || g.targets[run.targetIdx] == null)
        {
            SetJumpTargetToGoal(g, Vector3.Zero);
            return;
        }
        var T = g.targets[run.targetIdx];
        float D = g.targetD[run.targetIdx];
        var top = T.GetComponent<Ball>();
        float h = top != null ? top.height : g.ballHeight;
        var up = Vector3.Transform(Vector3.UnitY, g.path!.GetRotationAtDistance(D, EndOfPathInstruction.Stop));
        fj.jumpTarget = T.Transform.Position + up * h;
        fj.jumpTargetGO = T.GameObject;
        fj.targetD = D;
        run.targetIdx++;
    }

    public void SetJumpTargetToGoal(LevelView g, Vector3 offset)
    {
        fj.jumpTarget = g.goalPosition + offset;
        fj.jumpTargetGO = null;
        fj.targetD = g.goalD;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
        => _ball?.m_Animator?.SetTrigger("run");
}

/// <summary>
/// A fever jump: the run carries the tower at fever speed (faster for a far target, so no flight lasts
/// more than <see cref="MaxFlightSeconds"/>) while it flies a curve onto the whole stack or the goal.
/// Walls on the way are crossed without a pause (the running state sees this state).
/// </summary>
public class FeverJump : StateMachineBehaviour
{
    public const float MaxFlightSeconds = 3f;

    public Vector3 jumpTarget;
    /// <summary>The stack flown onto; none when the goal is.</summary>
    public GameObject? jumpTargetGO;
    public float targetD;
    public float gravity = 12f;
    public float v, prevY, startY, startTime;
    /// <summary>Flight time.</summary>
    public float T;
    public Ball? prevBall;

    private Ball _ball = null!;
    private bool _landed;

    private bool AtGoal(LevelView g) => targetD >= g.goalD - 0.01f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        _ball ??= animator.GetComponent<Ball>()!; // the control machine runs only on a character's root
        var run = _ball.Run;
        var g = run?.Level;
        _landed = false;
        startTime = (float)Time.GameTime;
        startY = _ball.Transform.Position.Y;
        prevY = startY;
        if (run == null || g == null) return;
        prevBall = run.theBall;
        run.speed = run.feverSpeed;
        float dist = targetD - run.ballD;
        T = dist / MathF.Max(0.01f, run.feverSpeed);
        if (T > MaxFlightSeconds)
        {
            T = MaxFlightSeconds;
            run.speed = dist / MaxFlightSeconds;
        }
        // a target at the runner's feet is still flown to, briefly
        T = MathF.Max(T, 0.1f);
        v = (jumpTarget.Y - startY) / T + T * gravity / 2;
        _ball.m_Animator?.SetTrigger("jump");
        PoolManager.Instance?.PlayAt("FeverJump", 1f, _ball.Transform.Position);
        run.jumping = true;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var run = _ball?.Run;
        var g = run?.Level;
        if (_ball == null || run == null || g == null || _landed) return;
        float t = (float)Time.GameTime - startTime;
        float y = startY + v * t - gravity * t * t / 2;
        var p = _ball.Transform.Position;
        p.Y = y;
        _ball.Transform.Position = p;
        // a flat or falling curve reaches the target's distance before its height
        if ((y <= jumpTarget.Y && y < prevY) || run.ballD > targetD)
        {
            _landed = true;
            animator.SetTrigger("locked");
            // a long frame can bring the height down just short of the target: the run catches up, so a
            // wall right before the landing point does not stop the tower later
            run.ballD = MathF.Max(run.ballD, targetD);
            while (run.curLevel < g.cutOffD.Count && g.cutOffD[run.curLevel] <= run.ballD) run.curLevel++;
            if (!AtGoal(g) && jumpTargetGO != null && jumpTargetGO.GetComponent<Ball>() is { } top) Tower.JoinStack(run, _ball, top); // the whole stack, its bottom running on
        }
        prevY = y;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        var run = _ball?.Run;
        var g = run?.Level;
        if (_ball == null || run == null || g == null) return;
        run.jumping = false;
        _ball.Transform.Position = jumpTarget;
        if (!AtGoal(g))
        {
            LaunchHitParticles();
            _ball.m_Animator?.SetTrigger("idle");
            run.theBall?.m_Animator?.SetTrigger("run");
            Haptics.MediumImpact();
        }
        else if (g.rollerReq <= 0)
        {
            Pause.SetCameraTrigger("finish");
            LaunchConfettis(run);
        }
        run.speed = run.normalSpeed;
        run.FeverTrail?.Place();
    }

    /// <summary>The landing burst under the runner at take-off, back in the pool a second later.</summary>
    public void LaunchHitParticles()
    {
        if (prevBall != null) PoolManager.Instance?.PlayOn("Hit", 1f, prevBall.Transform, Vector3.Zero);
    }

    /// <summary>Confetti over the runner at the goal, carried along with it.</summary>
    public void LaunchConfettis(RunState run)
    {
        var runner = run.theBall;
        if (runner == null) return;
        var fx = PoolManager.Instance?.PlayAt("Confettis", 3f, runner.Transform.Position + Vector3.UnitY);
        fx?.Transform.SetParent(runner.Transform, true);
    }
}

/// <summary>The fever trail follows the runner and is as tall as the tower while the fever lasts.</summary>
public class FeverVFX : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
        => LaunchFeverTrailParticles(animator.GetComponent<Ball>()?.Run);

    public void LaunchFeverTrailParticles(RunState? run)
    {
        if (run?.Level == null || !run.fever) return;
        run.FeverTrail?.Place();
        run.FeverTrail?.Effect?.Play();
    }
}
