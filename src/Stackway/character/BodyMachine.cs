using Stackway.Engine.Animation;

namespace Stackway.Character;

/// <summary>The body state machine every character shares: one state per pose, entered by the body triggers.</summary>
public static class BodyMachine
{
    /// <summary>The body triggers; each leads to the state of the same name, whose pose is the <see cref="PoseKind"/> at the same index.</summary>
    public static readonly string[] Triggers =
        { "run", "idle", "jump", "fall", "dance", "wobble", "crouch", "walk", "kick", "flip", "sit", "longJump" };

    /// <summary>Cross-fade seconds into each state: quick into the air, softer back to the ground.</summary>
    public static float FadeInto(PoseKind kind) => kind switch
    {
        PoseKind.Jump or PoseKind.Flip => 0.06f,
        PoseKind.Run => 0.1f,
        PoseKind.Kick => 0.08f,
        _ => 0.15f,
    };

    private static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var b = new AnimatorControllerBuilder("Body");
        foreach (var t in Triggers) b.Trigger(t);
        b.Float("crouchPct").Float("wobbleOffset");
        return b.Layer("Base", l =>
        {
            for (int i = 0; i < Triggers.Length; i++)
            {
                var kind = (PoseKind)i;
                var (length, loop) = Poses.Timing(kind);
                l.State(Triggers[i], s =>
                {
                    s.Length(length).Loop(loop).Behaviour(() => new BodyPose(kind)).Behaviour<InstancedController>();
                    if (kind == PoseKind.Run) s.Behaviour<RunBehaviour>();
                    if (kind == PoseKind.Kick) s.Behaviour<Finish.KickBehaviour>();
                    if (kind == PoseKind.LongJump) s.Behaviour<Finish.LongJumpReady>();
                });
                // a trigger set again in its own state starts it over instead of waiting to cut in later
                l.FromAny(Triggers[i]).If(Triggers[i]).Duration(FadeInto(kind)).CanTransitionToSelf();
            }
            l.Default("idle");
        }).Build();
    }
}
