/*
 * Drives keyboard focus over a fixed screen of buttons and checks where the ring stands, which
 * button a submit presses and when keys press nothing. The constructor lays out the screen for
 * each test, keys are queued on the host's scripted input, and running frames lets UiFocus act on
 * them. Pressed buttons add their names to the shared click list, so its order is the order of
 * presses. Focus state is static and is read after the frames have run, except where a component
 * samples it during Update.
 */
using System.Numerics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using static Stackway.Tests.Engine.UI.UiFixture;

namespace Stackway.Tests.Engine.UI;

public class FocusTests
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the game instance is entered before the
    /// fixture and the constructor body build anything in it.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = new();
    private readonly Button _bottom;
    private readonly GameObject _cover;

    // canvas units, y up: one button on top, two side by side (not quite level), the screen's way on at the bottom;
    // and buttons the keys must not reach: faded out, switched off, set aside, covered by a panel
    public FocusTests()
    {
        var canvas = NewCanvas();
        var root = canvas.GameObject;
        NewButton("Top", root, 100, 1500, 300, 150, _clicks);
        NewButton("RowLeft", root, 100, 900, 300, 150, _clicks);
        // RowRight spans 930 to 1080 and RowLeft 900 to 1050. They overlap in height, so they
        // count as one row and RowLeft comes first, although RowRight is higher.
        NewButton("RowRight", root, 600, 930, 300, 150, _clicks);
        _bottom = NewButton("Bottom", root, 350, 300, 300, 150, _clicks);
        // Primary makes this button the starting place of the focus and the target of a submit
        // while no ring shows.
        _bottom.Primary = true;
        // This box spans the whole canvas at zero alpha. It hides its own child from the keys but
        // must not count as a cover over the other buttons.
        var faded = Box("Faded", root, 0, 0, 1080, 1920);
        faded.AddComponent<CanvasGroup>().Alpha = 0;
        NewButton("InFaded", faded, 700, 1500, 200, 150, _clicks);
        NewButton("Off", root, 700, 1200, 200, 150, _clicks).Interactable = false;
        NewButton("Aside", root, 100, 1200, 200, 150, _clicks).Focusable = false;
        NewButton("Covered", root, 700, 100, 200, 150, _clicks);
        // The panel, 650 to 950 by 50 to 300, encloses the Covered button and is added after it,
        // so it lies on top.
        _cover = Panel("Cover", root, 650, 50, 300, 250).GameObject;
        _ui.Host.Frame();
    }

    private ScriptedInput Input => _ui.Host.Input;

    private void Keys(params Key[] keys)
    {
        // All presses are queued first and then one frame is run per key, so the script is used up
        // when this returns.
        foreach (var k in keys) Input.PressKey(k);
        _ui.Host.RunFrames(keys.Length);
    }

    /// <summary>
    /// Goes by the ring and not by the focus alone, and relies on a shown ring having a focused
    /// button.
    /// </summary>
    private static string FocusedName => UiFocus.RingShown ? UiFocus.Focused!.Name : "none";

    [Fact]
    public void Tab_goes_through_the_reachable_buttons_in_rows_top_to_bottom_each_left_to_right()
    {
        Assert.Equal(new[] { "Top", "RowLeft", "RowRight", "Bottom" }, UiFocus.TabOrder().Select(b => b.Name));
        // uncovered, the last one joins the bottom row
        _cover.SetActive(false);
        Assert.Equal(new[] { "Top", "RowLeft", "RowRight", "Bottom", "Covered" }, UiFocus.TabOrder().Select(b => b.Name));
    }

    /// <summary>
    /// Four Tabs trace as Bottom, Top, RowLeft, RowRight: the first only shows the ring and the
    /// second wraps from last to first. For Up from Bottom, whose centre is at x 500, both row
    /// buttons lie 250 to the side, but RowLeft is 30 units nearer in height.
    /// </summary>
    public static TheoryData<Key[], string> Moves => new()
    {
        // the first step shows the ring where the focus starts: the way on
        { new[] { Key.Tab }, "Bottom" },
        { new[] { Key.Down }, "Bottom" },
        { new[] { Key.Tab, Key.Tab }, "Top" },
        { new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "RowRight" },
        { new[] { Key.Tab, Key.Up }, "RowLeft" },
        { new[] { Key.Tab, Key.Up, Key.Right }, "RowRight" },
        // nothing further that way: the ring stays
        { new[] { Key.Tab, Key.Up, Key.Right, Key.Right }, "RowRight" },
        { new[] { Key.Tab, Key.Down }, "Bottom" },
        { new[] { Key.Tab, Key.Tab, Key.Down }, "RowLeft" },
        { new[] { Key.Tab, Key.Tab, Key.Down, Key.Down }, "Bottom" },
        { new[] { Key.Tab, Key.Left }, "Bottom" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Tab_and_the_arrows_move_the_ring(Key[] keys, string focused)
    {
        Keys(keys);
        Assert.Equal(focused, FocusedName);
        // Moving the ring must not press the buttons it passes.
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Shift_Tab_goes_back_and_wraps()
    {
        Keys(Key.Tab);
        Input.HoldKey(Key.LeftShift);
        Input.PressKey(Key.Tab);
        Input.PressKey(Key.Tab);
        // Three frames serve three script steps: the hold and two presses. The ring goes from
        // Bottom back to RowRight and then to RowLeft.
        _ui.Host.RunFrames(3);
        Assert.Equal("RowLeft", FocusedName);
    }

    [Fact]
    public void Space_and_Enter_press_the_way_on_until_the_ring_is_moved_then_the_focused_button()
    {
        Keys(Key.Enter);
        Keys(Key.Space);
        Assert.Equal(new[] { "Bottom", "Bottom" }, _clicks);
        // The first Tab shows the ring on Bottom and the second moves it to Top, which Space
        // presses. Down then reaches RowLeft, which Enter presses.
        Keys(Key.Tab, Key.Tab, Key.Space, Key.Down, Key.Enter);
        Assert.Equal(new[] { "Bottom", "Bottom", "Top", "RowLeft" }, _clicks);

        // the pointer takes over: the ring goes, and Enter is the way on's again
        Input.Tap(new Vector2(5, 5));
        _ui.Host.Frame();
        Assert.Equal("none", FocusedName);
        Keys(Key.Enter);
        Assert.Equal("Bottom", _clicks[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_focused_button_that_goes_or_is_covered_takes_the_ring_with_it(bool covered)
    {
        Keys(Key.Tab, Key.Tab);
        Assert.Equal("Top", FocusedName);
        var top = GameObject.Find("Top")!;
        if (covered)
        {
            // The pop-up is 10 units larger than Top on each side and is added last under the same
            // parent, so it covers the button completely.
            var r = RectTransform.Of(top).CanvasRect;
            Panel("PopUp", top.Transform.Parent!.GameObject, r.X - 10, r.Y - 10, r.Width + 20, r.Height + 20);
        }
        else top.SetActive(false);
        _ui.Host.Frame();
        Assert.Equal("none", FocusedName);
        Keys(Key.Enter);
        // Enter falls back to the primary button. A focus still held by the hidden Top would put
        // that name in the list instead.
        Assert.Equal(new[] { "Bottom" }, _clicks);
    }

    [Fact]
    public void Alt_Enter_Ctrl_keys_and_keys_held_elsewhere_press_nothing()
    {
        Input.HoldKey(Key.LeftAlt);
        Input.PressKey(Key.Enter);
        Input.ReleaseKey(Key.LeftAlt);
        Input.HoldKey(Key.LeftControl);
        Input.PressKey(Key.Space);
        Input.ReleaseKey(Key.LeftControl);
        // Six frames match the six queued steps, so both modifiers are released again before the
        // next part.
        _ui.Host.RunFrames(6);
        Assert.Empty(_clicks);

        // held elsewhere, and the frame after it lets go: the key that closed it presses nothing beneath
        bool elsewhere = true;
        // The delegate reads the captured variable at each call, so changing the variable later
        // changes the answer without installing a new delegate.
        UiFocus.KeysElsewhere = () => elsewhere;
        Keys(Key.Enter);
        Assert.False(UiFocus.TakesSubmit);
        elsewhere = false;
        Keys(Key.Enter);
        Assert.Empty(_clicks);
        Keys(Key.Enter);
        Assert.Equal(new[] { "Bottom" }, _clicks);
    }

    [Fact]
    public void A_submit_that_presses_a_button_is_not_a_tap_and_one_with_nothing_to_press_is()
    {
        // Nullable, so that a reader whose Update never ran leaves null and fails the assertion
        // instead of passing as false.
        bool? takenAtUpdate = null;
        var reader = new GameObject("Reader").AddComponent<TapReader>();
        // Samples the answer during Update, when game code would decide whether the key is a tap,
        // and not after the frame has ended.
        reader.Read = () => takenAtUpdate = UiFocus.TakesSubmit;
        Keys(Key.Space);
        Assert.True(takenAtUpdate);
        Assert.Equal(new[] { "Bottom" }, _clicks);

        // With no primary button and no ring the submit has no target, so it is left to the game
        // and the click count stays at one.
        _bottom.Primary = false;
        Keys(Key.Space);
        Assert.False(takenAtUpdate);
        Assert.Single(_clicks);
    }

    private sealed class TapReader : Component
    {
        public Action Read;
        protected internal override void Update() => Read?.Invoke();
    }

    [Fact]
    public void The_ring_is_drawn_round_the_focused_button_only_while_it_shows()
    {
        var painter = new RecordingPainter();
        UiRenderer.Paint(painter);
        // This screen paints no lines of its own, so the lines found later can be taken as the
        // ring.
        Assert.Empty(painter.OfKind(PaintKind.Line));

        Keys(Key.Tab);
        painter = new RecordingPainter();
        UiRenderer.Paint(painter);
        var lines = painter.OfKind(PaintKind.Line).ToList();
        Assert.NotEmpty(lines);
        var r = RectTransform.Of(_bottom.GameObject).ScreenRect;
        // Takes the bounding box over both ends of each line, as a line may run in either
        // direction. Thickness is not counted.
        float minX = lines.Min(l => MathF.Min(l.A.X, l.B.X)), maxX = lines.Max(l => MathF.Max(l.A.X, l.B.X));
        float minY = lines.Min(l => MathF.Min(l.A.Y, l.B.Y)), maxY = lines.Max(l => MathF.Max(l.A.Y, l.B.Y));
        // round the button, a little outside it
        Assert.InRange(r.X - minX, 1, 20);
        Assert.InRange(maxX - r.XMax, 1, 20);
        Assert.InRange(r.Y - minY, 1, 20);
        Assert.InRange(maxY - r.YMax, 1, 20);
    }
}
