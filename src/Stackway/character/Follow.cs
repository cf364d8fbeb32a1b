using System.Numerics;
using Stackway.Engine.Animation;

namespace Stackway.Character;

/// <summary>A carried character: stands on the one below and crouches as it crouches.</summary>
public class Follow : StateMachineBehaviour
{
    /// <summary>The one stood on; none at the bottom of a stack.</summary>
    public Ball? target;
    public Animator? childAnimator, targetAnimator;
    public float crouchAmt;
    public Ball ball = null!;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        ball ??= animator.GetComponent<Ball>()!; // the control machine runs only on a character's root
        target = ball.next;
        childAnimator = ball.m_Animator;
        ball.EnableDetector();
        if (target == null) return;
        ball.Transform.SetParent(target.Transform, true);
        var rot = target.Transform.Rotation;
        ball.Transform.SetPositionAndRotation(target.Transform.Position + Vector3.Transform(Vector3.UnitY, rot) * target.height, rot);
        // the big and the special characters crouch less deep
        crouchAmt = (target.id >= 100 ? 0.5f : 0.7f) * target.height;
        targetAnimator = target.m_Animator;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (target == null || ball == null) return;
        float c = targetAnimator != null ? targetAnimator.GetFloat("crouchPct") : 0;
        childAnimator?.SetFloat("crouchPct", c);
        // Only the height is written; the parent carries the rest. With a target height of 1, a
        // factor of 0.7 and a crouch of 0.5, it sits 0.65 above the target.
        var p = ball.Transform.Position;
        p.Y = target.Transform.Position.Y + target.height - c * crouchAmt;
        ball.Transform.Position = p;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => ball?.DisableDetector();
}
