using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Cameras;

/// <summary>
/// Follows the character flung from the long-jump platform (the launch makes it the runner) at the run
/// view's offset. It comes from the finish orbit, whose angle would leave the flight out of the picture
/// at that offset, so it also swings round to the run view's angle, the one the offset was measured with.
/// The smoothing carries over between entries.
/// </summary>
public class LongJumpFollow : CameraState
{
    public System.Numerics.Vector3 curVel;
    public float fovVel;
    /// <summary>How quickly the view swings round to the run view's angle (share per second).</summary>
    public const float TurnRate = 4f;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        float dt = Time.DeltaTime;
        if (CameraOf(animator) is { } cam) cam.FieldOfView = MathX.SmoothDamp(cam.FieldOfView, 60f, ref fovVel, 0.15f, dt);
        var g = Level;
        var body = Run?.theBall?.pelvis;
        if (g == null || body == null) return;
        var t = animator.Transform;
        t.Position = MathX.SmoothDamp(t.Position, body.position + g.cameraDiff, ref curVel, 0.2f, dt);
        t.Rotation = Slerp(t.Rotation, FollowRotation(), TurnRate * dt);
    }
}
