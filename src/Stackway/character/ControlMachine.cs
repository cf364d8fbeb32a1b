using Stackway.Engine.Animation;

namespace Stackway.Character;

/// <summary>
/// The control state machine every character shares. Layer 0 says what the character does (waits, runs,
/// follows the one below, pauses at a wall, is done); layer 1 takes the jump input of the runner.
/// </summary>
public static class ControlMachine
{
    public static readonly string[] Triggers =
    {
        "move", "canJump", "jump", "fall", "land", "locked", "follow", "done", "complete", "groundLock", "die", "nodetect",
        "stairJump", "enterDoor", "walkToChest", "stop", "jumpToBox", "sit",
    };

    public const string Moving = "moving", Following = "following", Paused = "pause", Complete = "complete", Dead = "dead";
    public const string JumpToBoxState = "jumpToBox", Sit = "sit";
    public const string Grounded = "grounded", Jumping = "jumping", Falling = "falling", Locked = "locked";
    public const string FeverGrounded = "feverGrounded", FeverJump = "feverJump";

    private static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var b = new AnimatorControllerBuilder("Control");
        foreach (var t in Triggers) b.Trigger(t);
        b.Bool("fever").Bool("stairJumping").Float("yVel").Float("jumpStr").Float("stopZ").Int("boxIdx");
        b.Layer("Base", l =>
        {
            l.State("waiting", s => s.Default());
            // obstacles are checked before the run puts the runner back on the road: a jump's height is still there
            l.State(Moving, s => s.Loop().Behaviour<DetectObstacle>().Behaviour<BallMove>());
            l.State(Following, s => s.Loop().Behaviour<Follow>());
            l.State(Paused, s => s.Loop().Behaviour<Pause>());
            l.State(Complete);
            l.State(Dead);
            l.FromAny(Moving).If("move");
            l.FromAny(Following).If("follow");
            l.Transition(Moving, Paused).If("done");
            l.FromAny(Complete).If("complete");
            l.FromAny(Dead).If("die");
            l.State(JumpToBoxState, s => s.Loop().Behaviour<Stackway.Finish.JumpToBox>());
            l.State(Sit);
            l.FromAny(JumpToBoxState).If("jumpToBox");
            l.Transition(JumpToBoxState, Sit).If("sit");
            Finish.StairsStates.Base(l);
        });
        b.Layer("Jump", l =>
        {
            l.State("idle", s => s.Default());
            l.State(Grounded, s => s.Loop().Behaviour<Grounded>());
            l.State(Jumping, s => s.Loop().Behaviour<Jump>());
            l.State(Falling, s => s.Loop().Behaviour(static () => new Jump { falling = true }));
            l.State(Locked);
            l.FromAny(Grounded).If("canJump");
            l.Transition(Grounded, Jumping).If("jump").IfNot("fever");
            l.FromAny(Falling).If("fall");
            l.Transition(Jumping, Grounded).If("land");
            l.Transition(Falling, Grounded).If("land");
            l.Transition(Jumping, Locked).If("locked");
            l.FromAny(Locked).If("groundLock");
            // in fever the runner waits for taps, each a long jump onto a whole stack
            l.State(FeverGrounded, s => s.Loop().Behaviour<FeverGrounded>().Behaviour<FeverVFX>());
            l.State(FeverJump, s => s.Loop().Behaviour<FeverJump>());
            l.Transition(Grounded, FeverGrounded).If("fever");
            l.Transition(FeverGrounded, Grounded).IfNot("fever");
            l.Transition(FeverGrounded, FeverJump).If("jump");
            l.Transition(FeverJump, Locked).If("locked");
            Finish.StairsStates.Jump(l);
        });
        return b.Build();
    }
}
