/*
 * Entering the state picks one box and resets the smoothing; each update then eases the animator's
 * position towards that box plus a scaled offset, with posVel carrying the speed between frames.
 */
using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Cameras;

/// <summary>Rides along behind the rollercoaster's front box, farther back than the run view; it keeps its turn.</summary>
public class FollowBox : CameraState
{
    public Vector3 targetPos;
    public Vector3 posVel;
    public GameObject? box;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        targetPos = animator.Transform.Position;
        // Speed left from an earlier ride would otherwise carry into the first smoothed step.
        posVel = Vector3.Zero;
        var chain = Level?.boxChain;
        // Chosen only on entry, so a box appended later is not followed until the state is entered
        // again.
        box = chain is { Count: > 0 } ? chain[^1] : null;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var g = Level;
        if (g == null || box == null || box.IsDestroyed) return;
        targetPos = box.Transform.Position + 1.5f * g.cameraDiff;
        var t = animator.Transform;
        t.Position = MathX.SmoothDamp(t.Position, targetPos, ref posVel, 0.25f, Time.DeltaTime);
    }
}
