/*
 * Checks how raw window input becomes per-frame press, release and held state. Two tests drive
 * PointerEdges and KeyEdges directly on an InputState, with BeginFrame called before the update
 * whose edges are compared. Two more put a FakeWindow behind RaylibInputSource, install it as
 * GameInput.Source inside an entered GameInstance, then alter the fake's fields and call
 * GameInput.Poll once per simulated frame. The rest cover the native library's symbols, the
 * display check and the font's code points.
 */
using System.Numerics;
using Raylib_cs;
using Stackway.Engine.Base;
using Stackway.Engine.Input;
using Stackway.Engine.Rendering.RaylibBackend;

namespace Stackway.Tests.Engine.Rendering;

public class InputEdgeTests
{
    [Theory]
    // held before, raylib flags (pressed, released, down) → reported (pressed, released, down)
    [InlineData(false, true, false, true, true, false, true)]
    [InlineData(false, false, false, true, true, false, true)]   // pressed flag missed, but the button is down now
    [InlineData(true, false, false, true, false, false, true)]   // held: no new edge
    [InlineData(true, false, true, false, false, true, false)]
    [InlineData(false, true, true, false, true, true, false)]    // tap inside one frame
    [InlineData(false, false, true, false, true, true, false)]   // release with the press never seen
    [InlineData(false, false, false, false, false, false, false)]
    public void Pointer_edges_never_lose_a_tap(bool heldBefore, bool pressed, bool released, bool down,
        bool expectPressed, bool expectReleased, bool expectDown)
    {
        var edges = new PointerEdges();
        var state = new InputState();
        // The held state is built by a real press through the same tracker. BeginFrame then starts
        // a new frame, so the compared edges must come from the second update alone.
        if (heldBefore) edges.Update(state, true, false, true);
        state.BeginFrame();
        edges.Update(state, pressed, released, down);
        Assert.Equal((expectPressed, expectReleased, expectDown), (state.PointerPressed, state.PointerReleased, state.PointerDown));
    }

    /// <summary>The window library as the input source sees it: per-frame state, the click events, the key queue.</summary>
    private sealed class FakeWindow : IRawInput
    {
        /// <summary>
        /// Counters the test raises before a poll. TakeButtonEvents hands them over and zeroes
        /// them, so a click set once reaches one poll.
        /// </summary>
        public int Presses, Releases;
        /// <summary>
        /// The level, kept apart from the counters: a click that fits inside one frame is Presses
        /// 1, Releases 1 and Down false.
        /// </summary>
        public bool Down;
        public readonly Queue<int> Keys = new();
        public readonly HashSet<KeyboardKey> Held = new();
        public int TouchCount => 0;
        public Vector2 TouchPosition => Vector2.Zero;
        public Vector2 MousePosition => new(120, 300);
        // raylib's per-frame edges: left out, so the events alone must carry every click
        public bool ButtonPressed => false;
        public bool ButtonReleased => false;
        public bool ButtonDown => Down;
        public float Wheel => 0;
        /// <summary>
        /// The counts are copied before they are zeroed, so a second poll sees (0, 0) unless the
        /// test raises them again.
        /// </summary>
        public (int Presses, int Releases) TakeButtonEvents() { var t = (Presses, Releases); Presses = Releases = 0; return t; }
        /// <summary>
        /// Returns 0 once the queue is empty, as raylib's own key queue does, so a reader knows
        /// where to stop.
        /// </summary>
        public int NextKeyPressed() => Keys.Count > 0 ? Keys.Dequeue() : 0;
        public bool KeyDown(KeyboardKey key) => Held.Contains(key);
        /// <summary>
        /// Clock in seconds that moves only when a test moves it, which makes press ages exact to
        /// work out.
        /// </summary>
        public double Now { get; set; }
    }

    [Fact]
    public void A_click_and_keys_pressed_and_let_go_inside_one_frame_are_taps()
    {
        using var scope = new GameInstance().Enter();
        var window = new FakeWindow();
        GameInput.Source = new RaylibInputSource(window);

        // the frame's state shows nothing: the button is up again and raylib saw no edge
        window.Presses = 1; window.Releases = 1;
        GameInput.Poll();
        Assert.True(GameInput.TapPressed);
        Assert.True(GameInput.PointerReleased);
        Assert.False(GameInput.PointerHeld);
        Assert.Equal(new Vector2(120, 300), GameInput.PointerPosition);

        // The first poll emptied the counters and nothing was added, so a tap seen here would be
        // the old click counted twice.
        GameInput.Poll();
        Assert.False(GameInput.TapPressed); // counted once

        // Held stays empty, so these keys exist only in the queue. Each must still show its down
        // and up edge in the same poll without counting as held.
        foreach (var key in new[] { KeyboardKey.Space, KeyboardKey.F11, KeyboardKey.Escape, KeyboardKey.Enter })
            window.Keys.Enqueue((int)key);
        GameInput.Poll();
        foreach (var key in new[] { Key.Space, Key.F11, Key.Escape, Key.Enter })
            Assert.True(GameInput.GetKeyDown(key) && GameInput.GetKeyUp(key) && !GameInput.GetKey(key), key.ToString());
        // No button event came in this frame, so the tap must stem from the queued keys.
        Assert.True(GameInput.TapPressed);

        // a click held over a frame: pressed once, then held, then let go
        window.Presses = 1; window.Down = true;
        GameInput.Poll();
        Assert.True(GameInput.PointerPressed && GameInput.PointerHeld && !GameInput.PointerReleased);
        // The press count is spent but Down is still true: the level alone must not raise a second
        // press.
        GameInput.Poll();
        Assert.False(GameInput.PointerPressed);
        window.Releases = 1; window.Down = false;
        GameInput.Poll();
        Assert.True(GameInput.PointerReleased && !GameInput.PointerPressed);
    }

    [Fact]
    public void A_press_is_dated_half_way_back_to_the_last_poll_and_no_further_than_a_short_frame()
    {
        using var scope = new GameInstance().Enter();
        var window = new FakeWindow { Now = 10 };
        GameInput.Source = new RaylibInputSource(window);
        // This poll at time 10 gives the next one a moment to measure from.
        GameInput.Poll();

        // 40 ms since the last poll, so the middle of the gap lies 20 ms back: 0.020.
        window.Now += 0.040;
        window.Keys.Enqueue((int)KeyboardKey.Space);
        GameInput.Poll();
        Assert.Equal(0.020f, GameInput.PressAge, 4);

        window.Now += 0.010; // nothing pressed: nothing dated
        GameInput.Poll();
        Assert.Equal(0f, GameInput.PressAge);

        // Half of 0.5 s would be 0.25 s, but the age stops at MaxPressAge. The tap itself must
        // still be reported.
        window.Now += 0.5; // a hitch: the frame's middle is no estimate
        window.Presses = 1; window.Releases = 1;
        GameInput.Poll();
        Assert.True(GameInput.TapPressed);
        Assert.Equal(RaylibInputSource.MaxPressAge, GameInput.PressAge);
    }

    [Fact]
    public void The_shipped_window_library_names_its_button_callback_setter()
    {
        // The library read below is the Linux build, so on other systems the test returns early
        // and passes.
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), "GetWindowHandle", "InitWindow", "glfwSetMouseButtonCallback");
        Assert.Equal(3, symbols.Count);
        Assert.All(symbols.Values, v => Assert.NotEqual(0ul, v));
        // 64 zero bytes are as long as a 64-bit ELF header but lack its magic number, so the
        // reader must throw rather than return an empty result.
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(new byte[64], "InitWindow"));
    }

    [Fact]
    public void Keys_tapped_between_frames_count_as_pressed_and_released()
    {
        var edges = new KeyEdges();
        var state = new InputState();

        state.BeginFrame();
        // Both keys are in the queue but only A is still down, so Space gets both edges in one
        // update while A gets the press alone.
        edges.Update(state, new[] { Key.Space, Key.A }, new HashSet<Key> { Key.A });
        Assert.Equal(new[] { Key.Space, Key.A }, state.KeysPressed);
        Assert.Equal(new[] { Key.Space }, state.KeysReleased);
        Assert.Equal(new HashSet<Key> { Key.A }, state.KeysDown);

        state.BeginFrame();
        edges.Update(state, Array.Empty<Key>(), new HashSet<Key> { Key.A, Key.Left });
        Assert.Equal(new[] { Key.Left }, state.KeysPressed); // held A is not pressed again; Left is picked up without the queue
        Assert.Empty(state.KeysReleased);

        state.BeginFrame();
        // Nothing is down any more, so the releases can only come from comparing with the keys
        // held in the update before. They are compared as a set because their order is not part of
        // the rule.
        edges.Update(state, Array.Empty<Key>(), new HashSet<Key>());
        Assert.Equal(new HashSet<Key> { Key.A, Key.Left }, state.KeysReleased.ToHashSet());
        Assert.Empty(state.KeysDown);
    }

    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "  ", false)]
    [InlineData(null, null, false)]
    public void A_window_is_only_attempted_with_a_display(string display, string wayland, bool expected)
    {
        // The two variables decide only on systems other than Windows and macOS, so the rows are
        // not checked there.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The lookup reads the dictionary instead of the real environment, so the result does not
        // hang on the machine running the test. Blank text counts as no display, as the third row
        // shows.
        Assert.Equal(expected, RaylibWindow.DisplayAvailable(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void Font_code_points_cover_the_interface_scripts_once_each()
    {
        var cps = FontLocator.DefaultCodepoints();
        Assert.Equal(cps.Length, cps.Distinct().Count());
        // Together with the check for duplicates this makes the list strictly ascending.
        Assert.Equal(cps.OrderBy(c => c), cps);
        foreach (char c in "Aaz09?éÿŁőžșДжЁё€…—«»") Assert.Contains((int)c, cps);
        Assert.DoesNotContain(0x489, cps);
        Assert.DoesNotContain((int)'\n', cps);
    }
}
