using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Stackway.Level;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Cameras;

/// <summary>
/// The finish view: circles the tower at 20° per unit of the state's normalised time, looking at its top
/// first, then gliding down to the runner between times 2 and 4.
/// </summary>
public class CameraToGoal : CameraState
{
    public Vector3 targetPos;
    public Vector3 vel;
    public Quaternion targetRot = Quaternion.Identity;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) => vel = Vector3.Zero;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var g = Level;
        if (g == null || g.theChain.Count == 0) return;
        float n = info.NormalizedTime;
        float dt = Time.DeltaTime;
        var t = animator.Transform;

        var top = g.theChain[0].Transform.Position + g.ballHeight * Vector3.UnitY;
        var bottom = g.theChain[^1].Transform.Position + g.ballHeight * Vector3.UnitY;
        targetPos = Vector3.Lerp(top, bottom, Math.Clamp((n - 2f) * 0.5f, 0f, 1f));
        var dir = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20f * n * MathX.Deg2Rad));

        t.Position = MathX.SmoothDamp(t.Position, targetPos + 2f * dir, ref vel, 0.5f, dt);
        targetRot = MathX.LookRotation(targetPos - t.Position, Vector3.UnitY);
        t.Rotation = RotateTowards(t.Rotation, targetRot, 50f * dt);
    }
}
