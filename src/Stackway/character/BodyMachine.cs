using Stackway.Engine.Animation;

namespace Stackway.Character;

/// <summary>The body state machine every character shares: one state per pose, entered by the body triggers.</summary>
public static class BodyMachine
{
    public static readonly string[] Triggers =
        { "run", "idle", "jump", "fall", "dance", "wobble", "crouch", "walk", "kick", "flip", "sit", "longJump" };

    private static AnimatorController _controller;

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var b = new AnimatorControllerBuilder("Body");
        foreach (var t in Triggers) b.Trigger(t);
        b.Float("crouchPct").Float("wobbleOffset");
        return b.Layer("Base", l => l.State("idle")).Build();
    }
}
