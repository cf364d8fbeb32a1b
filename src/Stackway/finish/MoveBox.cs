/*
 * Carries a box along the track by distance, then hands it to physics with the velocity it had on
 * the rails. Rollercoaster.Finish sets the track before it fires "move", because entering the
 * state reads it. Each update advances and poses the box until the track's length is reached; the
 * "done" trigger then leads to the exit, which releases the body.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Animation;
using Stackway.Engine.Paths;
using Stackway.Engine.Physics;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Finish;

/// <summary>A box riding the rollercoaster; past the end of the track it flies on as a body with whoever sits in it.</summary>
public class MoveBox : StateMachineBehaviour
{
    public float d;
    public float speed = 5f;
    public Vector3 prevPos;
    public Vector3 prevVel;
    /// <summary>The rollercoaster's track; the finish hands it over as the train leaves.</summary>
    public VertexPath? track;

    /// <summary>
    /// Keeps the end-of-track triggers to one firing per ride while the state waits to be left.
    /// </summary>
    private bool _arrived;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        _arrived = false;
        var roller = track;
        // Starting from the nearest point keeps the boxes' spacing; from zero they would all jump
        // to the track's start.
        d = roller != null ? roller.GetClosestDistanceAlongPath(animator.Transform.Position) : 0f;
        prevPos = Vector3.Zero;
        prevVel = Vector3.Zero;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        var roller = track;
        if (_arrived || roller == null) return;
        float dt = Time.DeltaTime;
        d += speed * dt;
        // The overshooting step is not posed: at length 10, d 9.95, speed 5 and dt 0.02 give
        // 10.05, so the box stays at 9.95 and prevVel keeps the last full step's velocity.
        if (d >= roller.Length)
        {
            _arrived = true;
            animator.SetTrigger("done");
            Pause.SetCameraTrigger("freeze");
            return;
        }
        var tr = animator.Transform;
        prevPos = tr.Position;
        tr.SetPositionAndRotation(roller.GetPointAtDistance(d, EndOfPathInstruction.Stop),
            roller.GetRotationAtDistance(d, EndOfPathInstruction.Stop));
        // Measured from the actual move, so it follows the track's slope; a zero dt keeps the
        // former value.
        if (dt > 0) prevVel = (tr.Position - prevPos) / dt;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        var rb = animator.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.velocity = prevVel;
        }
        animator.Enabled = false;
    }
}
