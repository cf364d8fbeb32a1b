using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Animation;

namespace Stackway.Finish;

/// <summary>
/// The long-jump stance: each character plants its feet on the shoulders of the one below it; the one at
/// the bottom keeps them where it stands.
/// </summary>
public sealed class LongJumpReady : StateMachineBehaviour
{
    /// <summary>How far apart the bottom character's feet stand from its centre.</summary>
    public const float FootSpread = 0.05f;

    public bool hasTarget;
    public Ball? target;
    public Vector3 leftFootPos, rightFootPos;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        var ball = animator.Transform.Parent?.GameObject.GetComponent<Ball>();
        target = ball?.next;
        hasTarget = target != null;
        var at = ball != null ? ball.Transform.Position : animator.Transform.Position;
        // world left is −x
        leftFootPos = at - Vector3.UnitX * FootSpread;
        rightFootPos = at + Vector3.UnitX * FootSpread;
    }

    public override void OnStateIK(Animator animator, AnimatorStateInfo info, int layer)
    {
        var left = hasTarget && target?.leftShoulder != null ? target.leftShoulder.Position : leftFootPos;
        var right = hasTarget && target?.rightShoulder != null ? target.rightShoulder.Position : rightFootPos;
        animator.SetIKPosition(AvatarIKGoal.LeftFoot, left);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1);
        animator.SetIKPosition(AvatarIKGoal.RightFoot, right);
        animator.SetIKPositionWeight(AvatarIKGoal.RightFoot, 1);
    }
}
