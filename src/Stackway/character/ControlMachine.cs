using Stackway.Engine.Animation;

namespace Stackway.Character;

/// <summary>The control state machine every character shares: running, following, jumping, pausing.</summary>
public static class ControlMachine
{
    public static readonly string[] Triggers =
    {
        "move", "canJump", "jump", "fall", "land", "locked", "follow", "done", "complete", "groundLock", "die", "nodetect",
        "stairJump", "enterDoor", "walkToChest", "stop", "jumpToBox", "sit",
    };

    private static AnimatorController _controller;

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var b = new AnimatorControllerBuilder("Control");
        foreach (var t in Triggers) b.Trigger(t);
        b.Bool("fever").Bool("stairJumping").Float("yVel").Float("jumpStr").Float("stopZ").Int("boxIdx");
        return b.Layer("Base", l => l.State("Idle")).Build();
    }
}
