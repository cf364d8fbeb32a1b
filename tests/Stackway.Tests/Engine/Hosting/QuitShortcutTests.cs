/*
 * Plays short key scripts into an InputState and checks which of them QuitShortcut takes as a
 * request to quit. Each script queues its steps on a ScriptedInput, and the loop then polls them
 * frame by frame until none are left.
 */
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;

namespace Stackway.Tests.Engine.Hosting;

public class QuitShortcutTests
{
    public static TheoryData<string, Action<ScriptedInput>, bool> Scripts => new()
    {
        { "Ctrl held, then Q", i => { i.HoldKey(Key.LeftControl); i.PressKey(Key.Q); }, true },
        { "right Ctrl held, then Q", i => { i.HoldKey(Key.RightControl); i.PressKey(Key.Q); }, true },
        { "Q alone", i => i.PressKey(Key.Q), false },
        { "Ctrl let go before Q", i => { i.HoldKey(Key.LeftControl); i.ReleaseKey(Key.LeftControl); i.PressKey(Key.Q); }, false },
        { "Ctrl with another key", i => { i.HoldKey(Key.LeftControl); i.PressKey(Key.W); }, false },
        { "Ctrl alone", i => i.HoldKey(Key.LeftControl), false },
        { "Alt, then Q", i => { i.HoldKey(Key.LeftAlt); i.PressKey(Key.Q); }, false },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Ctrl_Q_asks_to_quit_and_nothing_else_does(string what, Action<ScriptedInput> script, bool quits)
    {
        var input = new ScriptedInput();
        script(input);
        var state = new InputState();
        bool asked = false;
        while (!input.Idle)
        {
            state.BeginFrame();
            input.Poll(state);
            // Asked after every poll and accumulated, because the press of Q belongs to one frame
            // and a look at the final state alone could miss it.
            asked |= QuitShortcut.Pressed(state);
        }
        Assert.True(asked == quits, what);
    }
}
