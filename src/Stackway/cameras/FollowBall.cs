using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Level;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Cameras;

/// <summary>The run view: behind the tower along the road, backing off and rising as the tower grows.</summary>
public class FollowBall : CameraState
{
    public float fovVel;
    public float distMult = 1f;
    public float fov = 60f;
    public Vector3 targetPos;
    public Vector3 posVel;
    public Quaternion origRot = Quaternion.Identity;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        fovVel = 0f;
        targetPos = animator.Transform.Position;
        posVel = Vector3.Zero;
        origRot = FollowRotation();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var g = Level;
        // once the goal is reached the finish views take over; the camera holds still meanwhile
        if (g == null || g.theBall == null || g.ballD >= g.goalD) return;
        float dt = Time.DeltaTime;
        var ball = g.theBall.Transform;

        float h = TowerHeight(g, GameData.data.level);
        distMult = h / 0.2f * 0.06f + 1f;

        // the run speed widens the view for a moment each frame; only a positive boost keeps it wide
        float boost = 6f * g.speedBoost;
        fov = MathX.SmoothDamp(fov, 60f + boost + BallMove.realSpeed, ref fovVel, 0.15f, dt);
        fov = MathX.SmoothDamp(fov, 60f + MathF.Max(0f, boost), ref fovVel, 0.15f, dt);

        float lift = Lift(h, g.curLevel, g.cutOffHeight);
        if (InFeverJump(g.theBall)) lift = h / 3f + ball.Position.Y;

        Vector3 p, up;
        if (g.path != null)
        {
            p = g.path.GetPointAtDistance(g.ballD, EndOfPathInstruction.Loop);
            up = Vector3.Transform(Vector3.UnitY, g.path.GetRotationAtDistance(g.ballD, EndOfPathInstruction.Loop));
        }
        else
        {
            // a scene without a road: the runner is the only reference there is
            p = ball.Position;
            up = Vector3.UnitY;
        }
        targetPos = p + lift * up + ball.TransformVector(g.cameraDiff * distMult);

        var t = animator.Transform;
        t.Rotation = Slerp(t.Rotation, ball.Rotation * origRot, 10f * dt);
        t.Position = MathX.SmoothDamp(t.Position, targetPos, ref posVel, 0.15f, dt);
        if (CameraOf(animator) is { } cam) cam.FieldOfView = fov;
    }

    /// <summary>
    /// How much taller than one character the view allows for: the tower above the runner, capped at 5,
    /// except on rollercoaster levels near the last cut-off, where the ride's required height counts.
    /// </summary>
    internal static float TowerHeight(GameBehaviour g, int level)
    {
        float h = MathF.Min(g.ballHeight * (g.theChain.Count - 1), 5f);
        if (level % 5 == 3 && g.cutOffD.Count > 0 && g.ballD > g.cutOffD[^1] - 10f) h = g.ballHeight * g.rollerReq;
        return h;
    }

    /// <summary>A third of the tower's height, on top of the tier the tower has climbed to.</summary>
    internal static float Lift(float h, int curLevel, IReadOnlyList<float> cutOffHeight)
    {
        float lift = h / 3f;
        if (curLevel >= 1 && cutOffHeight.Count > 0)
            lift += cutOffHeight[Math.Max(0, Math.Min(curLevel - 1, cutOffHeight.Count - 2))];
        return lift;
    }

    private static bool InFeverJump(Ball ball)
    {
        var control = ball.m_ParentAnimator;
        return control != null && control.LayerCount > 1 && control.GetCurrentStateInfo(1).IsName("feverJump");
    }
}
