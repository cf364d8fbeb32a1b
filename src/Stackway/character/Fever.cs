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
    public FeverJump fj;
    private Ball _ball;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        fj = animator.GetBehaviour<FeverJump>();
        _ball ??= animator.GetComponent<Ball>();
        _ball?.m_Animator?.SetTrigger("idle");
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        _ball ??= animator.GetComponent<Ball>();
        var run = _ball?.Run;
        var g = run?.Level;
        if (g == null) return;
        if (!run.fever)
        {
            animator.SetBool("fever", false);
            return;
        }
        if (!RunState.TapsCount || !run.Input.Tapped) return;
        fj ??= animator.GetBehaviour<FeverJump>();
        Aim(g);
        animator.SetTrigger("jump");
        Haptics.LightImpact();
    }

    /// <summary>Sets the fever jump's target: the next stack with a guide (bars and holes are flown over), else the goal.</summary>
    public void Aim(GameBehaviour g)
    {
        if (g.targetIdx >= g.targets.Count)
        {
            SetJumpTargetToGoal(g, Vector3.UnitY * g.ballHeight);
            return;
        }
        while (g.targetIdx < g.targetD.Count && (g.targetIdx >= g.guides.Count || g.guides[g.targetIdx] == null)) g.targetIdx++;
        if (g.targetIdx >= g.targets.Count || g.targets[g.targetIdx] == null)
        {
            SetJumpTargetToGoal(g, Vector3.Zero);
            return;
        }
        var T = g.targets[g.targetIdx];
        float D = g.targetD[g.targetIdx];
        var top = T.GetComponent<Ball>();
        float h = top != null ? top.height : g.ballHeight;
        var up = Vector3.Transform(Vector3.UnitY, g.path.GetRotationAtDistance(D, EndOfPathInstruction.Stop));
        fj.jumpTarget = T.Transform.Position + up * h;
        fj.jumpTargetGO = T.GameObject;
        fj.targetD = D;
        g.targetIdx++;
    }

    public void SetJumpTargetToGoal(GameBehaviour g, Vector3 offset)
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
    public GameObject jumpTargetGO;
    public float targetD;
    public float gravity = 12f;
    public float v, prevY, startY, startTime;
    /// <summary>Flight time.</summary>
    public float T;
    public Ball prevBall;

    private Ball _ball;
    private bool _landed;

    private bool AtGoal(GameBehaviour g) => targetD >= g.goalD - 0.01f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        _ball ??= animator.GetComponent<Ball>();
        var g = _ball.Run?.Level;
        _landed = false;
        startTime = (float)Time.GameTime;
        startY = _ball.Transform.Position.Y;
        prevY = startY;
        if (g == null) return;
        prevBall = g.theBall;
        g.speed = g.feverSpeed;
        float dist = targetD - g.ballD;
        T = dist / MathF.Max(0.01f, g.feverSpeed);
        if (T > MaxFlightSeconds)
        {
            T = MaxFlightSeconds;
            g.speed = dist / MaxFlightSeconds;
        }
        // a target at the runner's feet is still flown to, briefly
        T = MathF.Max(T, 0.1f);
        v = (jumpTarget.Y - startY) / T + T * gravity / 2;
        _ball.m_Animator?.SetTrigger("jump");
        PoolManager.Instance?.PlayAt("FeverJump", 1f, _ball.Transform.Position);
        g.jumping = true;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var g = _ball?.Run?.Level;
        if (g == null || _landed) return;
        float t = (float)Time.GameTime - startTime;
        float y = startY + v * t - gravity * t * t / 2;
        var p = _ball.Transform.Position;
        p.Y = y;
        _ball.Transform.Position = p;
        // a flat or falling curve reaches the target's distance before its height
        if ((y <= jumpTarget.Y && y < prevY) || g.ballD > targetD)
        {
            _landed = true;
            animator.SetTrigger("locked");
            // a long frame can bring the height down just short of the target: the run catches up, so a
            // wall right before the landing point does not stop the tower later
            g.ballD = MathF.Max(g.ballD, targetD);
            while (g.curLevel < g.cutOffD.Count && g.cutOffD[g.curLevel] <= g.ballD) g.curLevel++;
            if (!AtGoal(g) && jumpTargetGO != null && jumpTargetGO.GetComponent<Ball>() is { } top) Tower.JoinStack(g, _ball, top); // the whole stack, its bottom running on
        }
        prevY = y;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        var g = _ball?.Run?.Level;
        if (g == null) return;
        g.jumping = false;
        _ball.Transform.Position = jumpTarget;
        if (!AtGoal(g))
        {
            LaunchHitParticles();
            _ball.m_Animator?.SetTrigger("idle");
            g.theBall?.m_Animator?.SetTrigger("run");
            Haptics.MediumImpact();
        }
        else if (g.rollerReq <= 0)
        {
            Pause.SetCameraTrigger("finish");
            LaunchConfettis(g);
        }
        g.speed = g.normalSpeed;
        g.PlaceFeverTrail();
    }

    /// <summary>The landing burst under the runner at take-off, back in the pool a second later.</summary>
    public void LaunchHitParticles()
    {
        if (prevBall != null) PoolManager.Instance?.PlayOn("Hit", 1f, prevBall.Transform, Vector3.Zero);
    }

    /// <summary>Confetti over the runner at the goal, carried along with it.</summary>
    public void LaunchConfettis(GameBehaviour g)
    {
        var runner = g.theBall;
        if (runner == null) return;
        var fx = PoolManager.Instance?.PlayAt("Confettis", 3f, runner.Transform.Position + Vector3.UnitY);
        fx?.Transform.SetParent(runner.Transform, true);
    }
}

/// <summary>The fever trail follows the runner and is as tall as the tower while the fever lasts.</summary>
public class FeverVFX : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
        => LaunchFeverTrailParticles(animator.GetComponent<Ball>()?.Run?.Level);

    public void LaunchFeverTrailParticles(GameBehaviour g)
    {
        if (g == null || !g.fever) return;
        g.PlaceFeverTrail();
        g.FeverTrail?.Play();
    }
}
