/*
 * Checks that a game controller reaches the game as key presses, at two levels. The Scripts theory
 * feeds scripted pad steps through GameInput and compares the key edges of each frame as text. The
 * window test puts a RaylibInputSource over fake controller slots and follows pads being plugged
 * in, pulled out and rumbled. Both work through the static GameInput, so a Source must be set
 * before the first Poll.
 */
using System.Numerics;
using Raylib_cs;
using Stackway.Engine.Base;
using Stackway.Engine.Input;

namespace Stackway.Tests.Engine.Input;

public class PadInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every case enters its own
    /// game before its body runs and leaves it in Dispose.
    /// </summary>
    private readonly IDisposable _scope = new GameInstance().Enter();

    /// <summary>Runs the script frame by frame through the game's input and writes down each frame's key edges.</summary>
    private static List<string> Frames(Action<ScriptedInput> script)
    {
        var input = new ScriptedInput();
        GameInput.Source = input;
        input.ConnectPad();
        script(input);
        var frames = new List<string>();
        while (!input.Idle)
        {
            GameInput.Poll();
            var s = GameInput.State;
            // One frame becomes one string: presses with +, then releases with -, then the keys
            // still down with =, sorted. A tap has both edges in one frame and reads "+Space
            // -Space"; a hold begins as "+Space =Space"; a frame without keys is an empty string.
            frames.Add(string.Join(" ", s.KeysPressed.Select(k => "+" + k).Concat(s.KeysReleased.Select(k => "-" + k))
                .Concat(s.KeysDown.Order().Select(k => "=" + k))));
        }
        frames.RemoveAt(0); // the connection
        return frames;
    }

    /// <summary>
    /// Each call on the script takes one frame, so the expected array has one entry per call. The
    /// stick rows bracket two limits: 0.55 does not press but 0.7 does, and a pushed stick stays
    /// down at 0.5 but lets go at 0.2. The gap between them keeps a wavering stick from stepping
    /// repeatedly. Positive y is down.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, string[]> Scripts => new()
    {
        { "A tapped is Space pressed and let go", i => i.PressPad(PadButton.A), new[] { "+Space -Space" } },
        { "B is Esc", i => i.PressPad(PadButton.B), new[] { "+Escape -Escape" } },
        { "Start is Pause", i => i.PressPad(PadButton.Start), new[] { "+Pause -Pause" } },
        { "the D-pad is the arrows", i => { i.PressPad(PadButton.Up); i.PressPad(PadButton.Left); },
            new[] { "+Up -Up", "+Left -Left" } },
        { "A held is Space held, then let go", i => { i.HoldPad(PadButton.A); i.Wait(); i.ReleasePad(PadButton.A); },
            new[] { "+Space =Space", "=Space", "-Space" } },
        { "a pad pulled out lets go of what it held", i => { i.HoldPad(PadButton.A); i.DisconnectPad(); i.Wait(); },
            new[] { "+Space =Space", "-Space", "" } },
        { "no pad, no keys", i => { i.DisconnectPad(); i.PressPad(PadButton.A); i.Stick(new Vector2(1, 0)); }, new[] { "", "", "" } },
        { "buttons the game does not read press nothing", i => { i.PressPad(PadButton.X); i.PressPad(PadButton.RightShoulder); },
            new[] { "", "" } },
        // the stick: one step per push; a drift under the threshold neither presses nor lets go
        { "a stick pushed and held steps once", i => { i.Stick(new Vector2(0.9f, 0.1f)); i.Wait(); i.Stick(new Vector2(0.5f, 0)); i.Stick(Vector2.Zero); },
            new[] { "+Right =Right", "=Right", "=Right", "-Right" } },
        { "a stick that never passes the threshold is nothing", i => { i.Stick(new Vector2(0, 0.55f)); i.Stick(new Vector2(0, -0.5f)); },
            new[] { "", "" } },
        { "back under the release point, a new push steps again", i => { i.Stick(new Vector2(0, 1)); i.Stick(new Vector2(0, 0.2f)); i.Stick(new Vector2(0, 0.7f)); },
            new[] { "+Down =Down", "-Down", "+Down =Down" } },
        { "turned to another side, the stick steps that way", i => { i.Stick(new Vector2(0, -1)); i.Stick(new Vector2(-1, 0)); },
            new[] { "+Up =Up", "+Left -Up =Left" } },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_controller_reads_as_the_keys_the_screens_answer(string what, Action<ScriptedInput> script, string[] expected)
    {
        // The message is built even when the comparison holds, so each script runs twice and must
        // be repeatable.
        Assert.True(expected.SequenceEqual(Frames(script)), what + ": " + string.Join(" | ", Frames(script)));
    }

    /// <summary>Controller slots as the window library reports them.</summary>
    private sealed class FakePads : IRawPad
    {
        public readonly bool[] Plugged = new bool[4];
        /// <summary>
        /// Buttons stay in this set when their pad is unplugged, and Down does not look at Plugged.
        /// A release on unplugging therefore has to come from the input source itself.
        /// </summary>
        public readonly HashSet<(int, GamepadButton)> Held = new();
        /// <summary>
        /// One stick position is shared by all slots, whichever pad is asked.
        /// </summary>
        public Vector2 Stick;
        public readonly List<(int Pad, float Left, float Right, float Seconds)> Rumbles = new();
        public bool Available(int pad) => Plugged[pad];
        public string Name(int pad) => "pad " + pad;
        public bool Down(int pad, GamepadButton button) => Held.Contains((pad, button));
        public float Axis(int pad, GamepadAxis axis) => axis == GamepadAxis.LeftX ? Stick.X : axis == GamepadAxis.LeftY ? Stick.Y : 0;
        public void Vibrate(int pad, float left, float right, float seconds) => Rumbles.Add((pad, left, right, seconds));
    }

    /// <summary>
    /// A window with no touch, mouse or keyboard activity and a clock standing at zero, so any key
    /// seen in the test came from a pad.
    /// </summary>
    private sealed class NoWindow : IRawInput
    {
        public int TouchCount => 0;
        public Vector2 TouchPosition => Vector2.Zero;
        public Vector2 MousePosition => Vector2.Zero;
        public bool ButtonPressed => false;
        public bool ButtonReleased => false;
        public bool ButtonDown => false;
        public float Wheel => 0;
        public (int Presses, int Releases) TakeButtonEvents() => (0, 0);
        public int NextKeyPressed() => 0;
        public bool KeyDown(KeyboardKey key) => false;
        public double Now => 0;
    }

    [Fact]
    public void The_window_source_reads_the_first_pad_plugged_in_follows_it_out_and_rumbles_only_it()
    {
        var pads = new FakePads();
        GameInput.Source = new RaylibInputSource(new NoWindow(), pads);
        GameInput.Poll();
        Assert.False(GameInput.PadConnected);
        GameInput.Rumble(1, 1, 0.2f);
        Assert.Empty(pads.Rumbles);

        // plugged in while the game runs, in the second slot; its bottom face button is A
        pads.Plugged[1] = true;
        pads.Held.Add((1, GamepadButton.RightFaceDown));
        GameInput.Poll();
        Assert.True(GameInput.PadConnected);
        Assert.Equal("pad 1", GameInput.State.PadName);
        Assert.True(GameInput.GetKeyDown(Key.Space));
        // The second poll changes nothing on the pad: the press edge must be gone while the key
        // still counts as held.
        GameInput.Poll();
        Assert.False(GameInput.GetKeyDown(Key.Space));
        Assert.True(GameInput.GetKey(Key.Space));

        // a second pad does not take over; the right face button is B, the stick's y is down
        pads.Plugged[0] = true;
        // Slot 0 comes before slot 1, so a source that simply took the lowest plugged slot on each
        // poll would switch pads here.
        pads.Held.Add((0, GamepadButton.RightFaceRight));
        pads.Held.Add((1, GamepadButton.RightFaceRight));
        pads.Stick = new Vector2(0, 0.9f);
        GameInput.Poll();
        Assert.Equal("pad 1", GameInput.State.PadName);
        Assert.True(GameInput.GetKeyDown(Key.Escape));
        Assert.True(GameInput.GetKeyDown(Key.Down));
        // A strength of 2 arrives as 1, so it is limited before it reaches the pad. Single also
        // proves that the rumble sent earlier, without a pad, was dropped and not kept for later.
        GameInput.Rumble(2f, 0.5f, 0.1f);
        Assert.Equal((1, 1f, 0.5f, 0.1f), pads.Rumbles.Single());

        // pulled out: what it held is let go, and the one left is read
        pads.Plugged[1] = false;
        // Pad 0 holds only B. Space is therefore released on this poll, while Escape stays down
        // because the new pad holds the same button.
        GameInput.Poll();
        Assert.Equal("pad 0", GameInput.State.PadName);
        Assert.True(GameInput.GetKeyUp(Key.Space));
        Assert.True(GameInput.GetKey(Key.Escape));
        pads.Plugged[0] = false;
        GameInput.Poll();
        Assert.False(GameInput.PadConnected);
        // The fake still reports held buttons and a pushed stick, so the keys are cleared because
        // no pad is available.
        Assert.Empty(GameInput.State.KeysDown);
        GameInput.Rumble(1, 1, 0.2f);
        Assert.Single(pads.Rumbles);
    }

    public void Dispose() => _scope.Dispose();
}
