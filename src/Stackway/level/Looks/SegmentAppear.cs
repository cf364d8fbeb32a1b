using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;

namespace Stackway.Level.Looks;

/// <summary>
/// The road segment's appear state: entered on "pop", it rises from 5 units below its place while
/// growing from nothing to full size over the state's length.
/// </summary>
public class SegmentAppear : StateMachineBehaviour
{
    public float startY, targetY;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        targetY = animator.Transform.Position.Y;
        startY = targetY - 5f;
        Apply(animator.Transform, 0f);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
        => Apply(animator.Transform, info.NormalizedTime);

    // the last update may fall just short of the end
    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => Apply(animator.Transform, 1f);

    private void Apply(Transform t, float n)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X, startY + Math.Clamp(n, 0f, 1f) * (targetY - startY), p.Z);
        float s = MathF.Min(MathF.Max(n, 0f), 1f);
        t.LocalScale = new Vector3(s);
    }
}
