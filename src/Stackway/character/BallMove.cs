using System.Numerics;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Services;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Character;

/// <summary>
/// The running state: advances the run distance and puts the runner on the road, and notices walls,
/// stacks run into, the end of the road, the first level's tutorial stops and the fading of boosts.
/// </summary>
public class BallMove : StateMachineBehaviour
{
    /// <summary>The character that last started running.</summary>
    public static ref GameObject? MainBallObject => ref MainBallObjectSlot.Ref;
    private static readonly GameLocal<GameObject?> MainBallObjectSlot = new();
    /// <summary>The run speed of the current frame (the camera and the tower's sway read it).</summary>
    public static ref float realSpeed => ref realSpeedSlot.Ref;
    private static readonly GameLocal<float> realSpeedSlot = new();
    /// <summary>The runner ran into a stack and knocked one of its humans over.</summary>
    public static event Action EventOnHitHuman { add => EventOnHitHumanSlot.Ref += value; remove => EventOnHitHumanSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnHitHumanSlot = new();
    /// <summary>A bolt's boost has faded away.</summary>
    public static event Action EventOnBoostStop { add => EventOnBoostStopSlot.Ref += value; remove => EventOnBoostStopSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnBoostStopSlot = new();

    /// <summary>Time the run past the last wall started; 0 until then.</summary>
    public float doneTime;
    /// <summary>The runner; the control machine runs only on a character's root.</summary>
    public Ball ball = null!;
    private DetectObstacle? _detect;

    /// <summary>How long a bolt's boost holds before fading, and how fast it then fades and foam recovers.</summary>
    public const float BoostHoldSeconds = 1f, BoostFadePerSecond = 2f, SlowRecoverPerSecond = 1.5f;
    /// <summary>Seconds between the last wall and the win on a level whose finish leaves the runner running.</summary>
    public const float FinishSeconds = 1.5f;

    internal static void RaiseBoostStop() => EventOnBoostStopSlot.Value?.Invoke();

    /// <summary>Drops every listener (the level scene is going away).</summary>
    internal static void ClearEvents()
    {
        EventOnHitHumanSlot.Value = null;
        EventOnBoostStopSlot.Value = null;
        MainBallObject = null;
        realSpeed = 0;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        realSpeed = 0;
        doneTime = 0;
        ball ??= animator.GetComponent<Ball>()!;
        ball.EnableDetector();
        MainBallObject = ball.GameObject;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => ball?.DisableDetector();

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var run = ball?.Run;
        var g = run?.Level;
        if (ball == null || run == null || g == null || g.path == null) return;
        // knocked off or landed on a stack this frame: someone else runs now
        if (run.theBall != ball || ball.IsRagdoll) return;
        float dt = Time.DeltaTime;
        float t = (float)Time.GameTime;

        float f = TutorialFactor(run) * HopHint.Factor(run);
        realSpeed = f * (run.speed + run.speedBoost) * run.speedMultiplicator;

        if (run.speedBoost > 0 && t - run.speedBoostTime > BoostHoldSeconds)
        {
            run.speedBoost = MathF.Max(0, run.speedBoost - BoostFadePerSecond * dt);
            if (run.speedBoost <= 0) EventOnBoostStopSlot.Value?.Invoke();
        }
        if (run.speedBoost < 0) run.speedBoost = MathF.Min(0, run.speedBoost + SlowRecoverPerSecond * dt);

        if (run.curLevel < g.cutOffHeight.Count)
        {
            Run(run, animator, dt);
            return;
        }
        if (g.rollerReq >= 1)
        {
            if (!run.jumping) animator.SetTrigger("done");
            return;
        }
        if (doneTime <= 0)
        {
            doneTime = t;
            run.KeepTower(-1);
        }
        // stairs and the long-jump platform take the runner from here and end the level themselves
        if (t - doneTime > FinishSeconds && !Finish.StairsBehaviour.HoldsRunner && g.finishKind != FinishKind.LongJump)
        {
            animator.SetTrigger("complete");
            ball.m_Animator?.SetTrigger("dance");
            run.Win("time_finish");
            run.ReachFinish();
            return;
        }
        // the finish is laid out along world forward
        ball.Transform.Position += Vector3.UnitZ * (dt * realSpeed);
    }

    private void Run(RunState run, Animator animator, float dt)
    {
        var g = run.Level!; // stepped only once the run has a level with a road
        if (run.fever && !run.jumping) return; // in fever the runner only moves while it jumps
        float feet = ball.Transform.Position.Y;
        run.ballD += dt * realSpeed;
        // the bar is met at the height the runner had before this step put it back on the road
        if ((_detect ??= animator.GetBehaviour<DetectObstacle>()) is { } detect)
        {
            detect.m_Ball ??= ball;
            if (detect.Check(feet)) return;
        }

        if (run.segmentIdx < g.segmentD.Count && run.ballD >= g.segmentD[run.segmentIdx] - 5)
        {
            var seg = g.segmentGO[run.segmentIdx];
            var segAnim = seg != null ? seg.GetComponent<Animator>() : null;
            segAnim?.SetTrigger("pop");
            run.segmentIdx++;
        }

        if (!run.isChainSavedForCurrentLevel && run.ballD >= g.goalD) run.KeepTower(-1);

        float h = run.curLevel > 0 ? g.cutOffHeight[run.curLevel - 1] : 0;
        if (run.ballD >= g.cutOffD[run.curLevel])
        {
            if (animator.GetCurrentStateInfo(1).IsName("feverJump")) run.curLevel++;
            else
            {
                animator.SetTrigger("done");
                ball.active = false;
            }
            Place(run, h);
            return;
        }
        Place(run, h);

        if (run.targetIdx < g.targets.Count)
        {
            if (run.ballD > g.targetD[run.targetIdx]) run.targetIdx++;
            int i = run.targetIdx;
            if (i < g.targets.Count && i < g.guides.Count && g.guides[i] != null && run.ballD > g.targetD[i] - 0.5f * g.ballHeight)
            {
                if (!run.fever) run.LoseFever();
                var hit = g.targets[i] != null ? g.targets[i].GetComponent<Ball>() : null;
                var at = ball.Transform.Position;
                for (var c = hit; c != null; c = c.next) Scatter(c, at);
                if (hit != null) Audio.GameSounds.PlayAt(Audio.SoundId.Bump, hit.Transform.Position);
                run.targetIdx++;
            }
        }
    }

    /// <summary>A stack the runner did not jump onto is bowled over.</summary>
    private static void Scatter(Ball c, Vector3 from)
    {
        EventOnHitHumanSlot.Value?.Invoke();
        Audio.GameSounds.Cry(c);
        c.EnableRagdoll();
        if (c.pelvis == null) return;
        c.pelvis.AddExplosionForce(300, from, 2);
        c.pelvis.AddForce(GameRandom.OnUnitSphere * 1500);
    }

    private void Place(RunState run, float h)
    {
        var path = run.Level!.path!; // placed only from a step, which needs the road
        var rot = path.GetRotationAtDistance(run.ballD, EndOfPathInstruction.Loop);
        var p = path.GetPointAtDistance(run.ballD, EndOfPathInstruction.Loop) + Vector3.Transform(Vector3.UnitY, rot) * h;
        ball.Transform.SetPositionAndRotation(p, rot);
    }

    private static void Reached(RunState run, int gi, bool caption)
    {
        if (run.tutorialStepReached < gi)
        {
            run.tutorialStepReached = gi;
            AnalyticsHelper.Instance.TutoStepReached(gi, run.theChain.Count);
        }
        if (caption) run.AskTutorialTap(true);
    }

    /// <summary>On the first level the run slows towards each guide's take-off point, or stops there.</summary>
    private static float TutorialFactor(RunState run)
    {
        var g = run.Level!; // asked only from a step, which needs the level
        var tut = Configs.Tutorial;
        if (GameData.data.level != 0 || !tut.active) return 1;
        int gi = run.tutorialGuideIndex;
        if (gi >= g.tutorialGuidesPositionsD.Count) return 1;
        float P = g.tutorialGuidesPositionsD[gi];
        float s = tut.Get_speedstretch_start_distance(gi);
        float e = tut.Get_speedstretch_end_distance(gi);
        float m = tut.Get_speedstretch_tutorialSpeedMultAmount(gi);
        if (run.ballD < P)
        {
            if (run.ballD <= P - s) return 1;
            Reached(run, gi, m > tut.min_speedstretch_for_ui);
            return (1 - m) + m * (P - run.ballD) / s;
        }
        if (m > 0.999f)
        {
            // a frame's run can be longer than the slow-down before the stop: the stop still asks
            Reached(run, gi, m > tut.min_speedstretch_for_ui);
            run.ballD = P;
            return 0;
        }
        if (run.ballD - P > e)
        {
            run.tutorialGuideIndex++;
            run.AskTutorialTap(false);
            return 1;
        }
        return (1 - m) + m * (run.ballD - P) / e;
    }
}
