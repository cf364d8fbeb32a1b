/*
 * Eases the camera's position and field of view a step each frame, with velocities that persist
 * between frames and restart at zero on entry.
 */
using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Cameras;

/// <summary>A steady view of the runner along the world axes; it keeps its turn and holds the last spot without a runner.</summary>
public class CameraFocus : CameraState
{
    public float fovVel;
    public Vector3 posVel;
    public Vector3 prevPos;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        // Speed left over from an earlier stay would otherwise push the first frames of this one.
        fovVel = 0f;
        posVel = Vector3.Zero;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        float dt = Time.DeltaTime;
        var t = animator.Transform;
        if (CameraOf(animator) is { } cam) cam.FieldOfView = MathX.SmoothDamp(cam.FieldOfView, 60f, ref fovVel, 0.15f, dt);
        var g = Level;
        var runner = Run?.theBall;
        if (g == null || runner == null)
        {
            t.Position = MathX.SmoothDamp(t.Position, prevPos, ref posVel, 0.2f, dt);
            return;
        }
        // The offset ignores the runner's turn; a cameraDiff 5 long keeps the camera 6 away.
        var target = runner.Transform.Position + 1.2f * g.cameraDiff;
        t.Position = MathX.SmoothDamp(t.Position, target, ref posVel, 0.2f, dt);
        // Stores the goal, not the camera's position, so a glide cut short by losing the runner
        // still finishes.
        prevPos = target;
    }
}
