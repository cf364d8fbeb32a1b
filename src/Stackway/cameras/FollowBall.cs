using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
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
    /// <summary>How far the view backs off past its spot so the top character stays under the HUD's top band.</summary>
    public Vector3 headroom;
    /// <summary>Where the top of the top character is kept, in character heights above its spot: room for the head and the tower's sway.</summary>
    public const float HeadTop = 1.6f;
    /// <summary>The share of a screen of this size, from the top, that the HUD's top band covers; the scene hands it over. None: no band.</summary>
    public Func<Vector2, float> TopBand = static _ => 0f;
    /// <summary>
    /// Road units before the next wall from which the view starts backing off to show its top, and from
    /// which the whole wall is kept in view: a wall that ends the run is seen well before it does.
    /// </summary>
    public float WallViewFrom = 18f, WallViewFull = 9f;
    /// <summary>The farthest the view backs off for a wall, road units: the tower stays the player's to read.</summary>
    public float WallViewMaxBack = 4f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        fovVel = 0f;
        targetPos = animator.Transform.Position;
        posVel = Vector3.Zero;
        origRot = FollowRotation();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var run = Run;
        var g = Level;
        // once the goal is reached the finish views take over; the camera holds still meanwhile
        if (g == null || run == null || run.theBall == null || run.ballD >= g.goalD) return;
        float dt = Time.DeltaTime;
        var ball = run.theBall.Transform;

        float h = TowerHeight(run, GameData.data.level);
        distMult = h / 0.2f * 0.06f + 1f;

        // the run speed widens the view for a moment each frame; only a positive boost keeps it wide
        float boost = 6f * run.speedBoost;
        fov = MathX.SmoothDamp(fov, 60f + boost + BallMove.realSpeed, ref fovVel, 0.15f, dt);
        fov = MathX.SmoothDamp(fov, 60f + MathF.Max(0f, boost), ref fovVel, 0.15f, dt);

        float lift = Lift(h, run.curLevel, g.cutOffHeight);
        if (InFeverJump(run.theBall)) lift = h / 3f + ball.Position.Y;

        Vector3 p, up;
        if (g.path != null)
        {
            p = g.path.GetPointAtDistance(run.ballD, EndOfPathInstruction.Loop);
            up = Vector3.Transform(Vector3.UnitY, g.path.GetRotationAtDistance(run.ballD, EndOfPathInstruction.Loop));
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
        headroom = Vector3.Zero;
        var chain = run.theChain;
        Vector3? head = chain.Count > 0 && chain[0] != null ? chain[0].Transform.Position + HeadTop * g.ballHeight * up : null;
        float band = TopBand(Engine.UI.Canvas.ScreenSize);
        if (head is { } top) headroom = Headroom(targetPos, t.Rotation, fov, top, band);
        if (WallTop(run, g) is var (wallTop, weight) && weight > 0f)
        {
            var wall = Headroom(targetPos, t.Rotation, fov, wallTop, band);
            float len = wall.Length();
            if (len > WallViewMaxBack) wall *= WallViewMaxBack / len;
            wall *= weight;
            if (wall.LengthSquared() > headroom.LengthSquared()) headroom = wall;
        }
        t.Position = MathX.SmoothDamp(t.Position, targetPos + headroom, ref posVel, 0.15f, dt);
        // a fever jump throws the tower up faster than the glide follows: the band holds on every frame
        if (head is { } now) t.Position += Headroom(t.Position, t.Rotation, fov, now, band);
        if (CameraOf(animator) is { } cam) cam.FieldOfView = fov;
    }

    /// <summary>
    /// The top of the next wall the run meets and how much of it the view should frame by now: 0 from
    /// <see cref="WallViewFrom"/> road units away or farther, rising to 1 at <see cref="WallViewFull"/>.
    /// </summary>
    internal (Vector3 Top, float Weight)? WallTop(RunState run, Level.LevelView g)
    {
        int w = run.curLevel;
        if (g.path == null || w >= g.cutOffD.Count || w >= g.cutOffHeight.Count) return null;
        float ahead = g.cutOffD[w] - run.ballD;
        if (ahead < 0f || ahead >= WallViewFrom) return null;
        float span = MathF.Max(1e-3f, WallViewFrom - WallViewFull);
        float k = Math.Clamp((WallViewFrom - ahead) / span, 0f, 1f);
        var foot = g.path.GetPointAtDistance(g.cutOffD[w], EndOfPathInstruction.Loop);
        return (foot + Vector3.UnitY * g.cutOffHeight[w], k * k * (3f - 2f * k));
    }

    /// <summary>
    /// The step back along the view from <paramref name="eye"/> that brings <paramref name="head"/> down to
    /// <paramref name="band"/> (a fraction of the screen's height) below the top edge; zero when it is lower already.
    /// Backing off along the view keeps the tower where it was across the screen, only smaller.
    /// </summary>
    internal static Vector3 Headroom(Vector3 eye, Quaternion rotation, float fovDegrees, Vector3 head, float band)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var upward = Vector3.Transform(Vector3.UnitY, rotation);
        var rel = head - eye;
        float depth = Vector3.Dot(rel, forward), height = Vector3.Dot(rel, upward);
        // the steepest slope above the view's axis the top band leaves free
        float slope = (1f - 2f * Math.Clamp(band, 0f, 0.45f)) * MathF.Tan(fovDegrees * MathF.PI / 360f);
        if (height <= 0f || slope <= 0f) return Vector3.Zero;
        float back = height / slope - depth;
        return back > 0f ? -back * forward : Vector3.Zero;
    }

    /// <summary>
    /// How much taller than one character the view allows for: the tower above the runner, capped at 5,
    /// except on rollercoaster levels near the last cut-off, where the ride's required height counts.
    /// </summary>
    internal static float TowerHeight(RunState run, int level)
    {
        // asked only by the run view, which returns first while the run has no level
        var g = run.Level!;
        float h = MathF.Min(g.ballHeight * (run.theChain.Count - 1), 5f);
        if (level % 5 == 3 && g.cutOffD.Count > 0 && run.ballD > g.cutOffD[^1] - 10f) h = g.ballHeight * g.rollerReq;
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
