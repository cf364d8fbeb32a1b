using System.Numerics;
using Stackway.Engine.Animation;
using Stackway.Level.Looks;

namespace Stackway.Character;

/// <summary>
/// Poses the bones every frame from its state's time, cross-fading from the state before while a
/// transition runs, with the crouch ("crouchPct") on top.
/// </summary>
public sealed class BodyPose : StateMachineBehaviour
{
    private static readonly int CrouchPct = Animator.StringToHash("crouchPct");
    private static readonly int WobbleOffset = Animator.StringToHash("wobbleOffset");
    // one character is posed at a time
    private static Pose Now => NowSlot.Value;
    private static Pose Before => BeforeSlot.Value;
    private static readonly GameLocal<Pose> NowSlot = new(() => new()), BeforeSlot = new(() => new());

    /// <summary>How much of its height a character loses at full crouch; the special ones bend less.</summary>
    public const float CrouchShare = 0.7f, SpecialCrouchShare = 0.5f;

    public readonly PoseKind kind;
    private CharacterRig? _rig;
    private float _crouchReach;

    public BodyPose(PoseKind kind) => this.kind = kind;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (_rig != null) return;
        _rig = animator.GetComponent<CharacterRig>();
        var ball = animator.Transform.Parent?.GameObject.GetComponent<Ball>();
        float height = ball?.height ?? 0.34f;
        // the pose works in the body's own units, which a tall figure scales up
        float scale = MathF.Max(0.01f, animator.Transform.LocalScale.Y);
        _crouchReach = (ball != null && ball.id >= 100 ? SpecialCrouchShare : CrouchShare) * height / scale;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (_rig == null || _rig.IsBaked) return;
        float offset = animator.GetFloat(WobbleOffset);
        var blend = animator.GetBlend(layer);
        Poses.Sample(kind, blend.To.NormalizedTime, offset, Now);
        var pose = Now;
        if (blend.IsBlending)
        {
            Poses.Sample((PoseKind)blend.From.State!.Index, // blending: the state left is valid
                blend.From.NormalizedTime, offset, Before);
            Before.BlendTowards(Now, blend.Weight);
            pose = Before;
        }
        Poses.Crouch(pose, Math.Clamp(animator.GetFloat(CrouchPct), 0f, 1f) * _crouchReach);
        Apply(_rig, pose);
    }

    /// <summary>Writes a pose onto the bones.</summary>
    public static void Apply(CharacterRig rig, Pose pose)
    {
        var bones = rig.Bones;
        for (int i = 0; i < Pose.BoneCount; i++) bones[i].LocalRotation = pose.Rotations[i];
        bones[Pose.Pelvis].LocalPosition = rig.PelvisRest + pose.PelvisOffset;
    }
}
