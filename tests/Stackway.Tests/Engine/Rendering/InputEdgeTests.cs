/*
 * Covers the input and text set-up that sits next to the window and can be tested without opening
 * one. PointerEdges and KeyEdges compare what was held in the last update with the new readings
 * and write the pressed, released and down results into an InputState, with BeginFrame called
 * before each new frame's update. The remaining tests cover the display check and the list of font
 * code points.
 */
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
        // Feeds a press first so that edges remembers the button as held; the BeginFrame that
        // follows keeps that press out of the frame being checked.
        if (heldBefore) edges.Update(state, true, false, true);
        state.BeginFrame();
        edges.Update(state, pressed, released, down);
        Assert.Equal((expectPressed, expectReleased, expectDown), (state.PointerPressed, state.PointerReleased, state.PointerDown));
    }

    [Fact]
    public void Keys_tapped_between_frames_count_as_pressed_and_released()
    {
        var edges = new KeyEdges();
        var state = new InputState();

        state.BeginFrame();
        // The array holds the queued presses and the set holds the keys down now. Space is queued
        // but not down, so it is both pressed and released in this frame; A is in both, so it is
        // only pressed.
        edges.Update(state, new[] { Key.Space, Key.A }, new HashSet<Key> { Key.A });
        Assert.Equal(new[] { Key.Space, Key.A }, state.KeysPressed);
        Assert.Equal(new[] { Key.Space }, state.KeysReleased);
        Assert.Equal(new HashSet<Key> { Key.A }, state.KeysDown);

        state.BeginFrame();
        edges.Update(state, Array.Empty<Key>(), new HashSet<Key> { Key.A, Key.Left });
        Assert.Equal(new[] { Key.Left }, state.KeysPressed); // held A is not pressed again; Left is picked up without the queue
        Assert.Empty(state.KeysReleased);

        state.BeginFrame();
        edges.Update(state, Array.Empty<Key>(), new HashSet<Key>());
        // Both keys were down in the last update and are gone from the set now. They are compared
        // as sets, so their order does not matter.
        Assert.Equal(new HashSet<Key> { Key.A, Key.Left }, state.KeysReleased.ToHashSet());
        Assert.Empty(state.KeysDown);
    }

    /// <summary>
    /// Either variable is enough, and one that is empty or only blanks counts as missing.
    /// </summary>
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "  ", false)]
    [InlineData(null, null, false)]
    public void A_window_is_only_attempted_with_a_display(string display, string wayland, bool expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // The lookup is passed in, so the outcome does not depend on the machine's real
        // environment.
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, RaylibWindow.DisplayAvailable(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void Font_code_points_cover_the_interface_scripts_once_each()
    {
        var cps = FontLocator.DefaultCodepoints();
        Assert.Equal(cps.Length, cps.Distinct().Count());
        Assert.Equal(cps.OrderBy(c => c), cps);
        foreach (char c in "Aaz09?éÿŁőžșДжЁё€…—«»") Assert.Contains((int)c, cps);
        // This value lies inside the Unicode Cyrillic block, so the list cannot simply take that
        // block whole.
        Assert.DoesNotContain(0x489, cps);
        Assert.DoesNotContain((int)'\n', cps);
    }
}
