using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Stackway.Level;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.CameraStates;

/// <summary>
/// Follows the character flung from the long-jump platform (the launch makes it the runner) at the run
/// view's offset; the turn stays as it was. The smoothing carries over between entries.
/// </summary>
public class LongJumpFollow : CameraState
{
    public System.Numerics.Vector3 curVel;
    public float fovVel;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        float dt = Time.DeltaTime;
        if (CameraOf(animator) is { } cam) cam.FieldOfView = MathX.SmoothDamp(cam.FieldOfView, 60f, ref fovVel, 0.15f, dt);
        var g = GameBehaviour.Instance;
        var body = g?.theBall?.pelvis;
        if (body == null) return;
        var t = animator.Transform;
        t.Position = MathX.SmoothDamp(t.Position, body.position + g.cameraDiff, ref curVel, 0.2f, dt);
    }
}
