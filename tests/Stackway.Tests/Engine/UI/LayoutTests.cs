/*
 * Checks where canvases and RectTransforms put elements, in canvas units and in window pixels,
 * without running a frame. A test builds a UiFixture for its window size, then a canvas, then any
 * elements under it, and reads the results straight back. The fixture matters here for its side
 * effect, the static window size that the canvas scale depends on. Expected numbers follow from a
 * 1080 × 1920 reference layout.
 */
using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using static Stackway.Tests.Engine.UI.UiFixture;

namespace Stackway.Tests.Engine.UI;

public class LayoutTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Theory]
    [InlineData(540, 960, 0.5, 1080, 1920)]
    [InlineData(1080, 1920, 1, 1080, 1920)]
    [InlineData(600, 960, 0.5, 1200, 1920)]     // wider than the reference: height decides, width grows
    [InlineData(540, 1200, 0.5, 1080, 2400)]    // taller: width decides, height grows
    [InlineData(1920, 1080, 0.5625, 3413.333, 1920)]
    public void Canvas_keeps_the_whole_reference_layout_visible(float w, float h, float scale, float cw, float ch)
    {
        _ = new UiFixture(w, h);
        var canvas = NewCanvas();
        // The scale is the smaller of width / 1080 and height / 1920. For 1920 × 1080 that is
        // min(1.7778, 0.5625), and dividing the window by 0.5625 gives a canvas of 3413.33 × 1920.
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(cw, canvas.Size.X, 2);
        Assert.Equal(ch, canvas.Size.Y, 2);
    }

    [Theory]
    [InlineData(0f, 1.7778f)]
    [InlineData(1f, 0.5625f)]
    [InlineData(0.5f, 1f)]
    public void Match_blends_width_and_height_in_log_space(float match, float scale)
    {
        _ = new UiFixture(1920, 1080);
        var canvas = NewCanvas();
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.Match = match;
        // Match 0 takes 1920 / 1080 and match 1 takes 1080 / 1920. In between, the logarithms are
        // blended: the two ratios are reciprocals, so 0.5 gives 1, where a plain average would
        // give 1.17.
        Assert.Equal(scale, canvas.Scale, 3);
    }

    /// <summary>
    /// The same seven layouts at scales 0.5, 1 and 0.5625; the name selects the element in the
    /// test's switch. Example: the centred 200 × 100 box in the 1920 × 1080 window is 112.5 × 56.25
    /// px, so x = (1920 - 112.5) / 2 = 903.75.
    /// </summary>
    public static TheoryData<string, float, float, float[]> Cases => new()
    {
        // case, window width, height, expected screen rect (x, y, w, h) in pixels, y down
        { "centre", 540, 960, [220, 455, 100, 50] },
        { "bottom-left", 540, 960, [10, 920, 50, 25] },
        { "top-right", 540, 960, [480, 15, 50, 25] },
        { "stretch inset", 540, 960, [10, 15, 520, 930] },
        { "top bar", 540, 960, [0, 5, 540, 75] },
        { "off-centre pivot", 540, 960, [275, 470, 50, 20] },
        { "nested in stretch", 540, 960, [500, 915, 25, 25] },

        { "centre", 1080, 1920, [440, 910, 200, 100] },
        { "bottom-left", 1080, 1920, [20, 1840, 100, 50] },
        { "top-right", 1080, 1920, [960, 30, 100, 50] },
        { "stretch inset", 1080, 1920, [20, 30, 1040, 1860] },
        { "top bar", 1080, 1920, [0, 10, 1080, 150] },
        { "off-centre pivot", 1080, 1920, [550, 940, 100, 40] },
        { "nested in stretch", 1080, 1920, [1000, 1830, 50, 50] },

        { "centre", 1920, 1080, [903.75f, 511.875f, 112.5f, 56.25f] },
        { "bottom-left", 1920, 1080, [11.25f, 1035, 56.25f, 28.125f] },
        { "top-right", 1920, 1080, [1852.5f, 16.875f, 56.25f, 28.125f] },
        { "stretch inset", 1920, 1080, [11.25f, 16.875f, 1897.5f, 1046.25f] },
        { "top bar", 1920, 1080, [0, 5.625f, 1920, 84.375f] },
        { "off-centre pivot", 1920, 1080, [965.625f, 528.75f, 56.25f, 22.5f] },
        { "nested in stretch", 1920, 1080, [1875, 1029.375f, 28.125f, 28.125f] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_place_the_rect(string name, float w, float h, float[] expected)
    {
        _ = new UiFixture(w, h);
        var canvas = NewCanvas();
        var root = canvas.GameObject;
        var half = new Vector2(0.5f);
        // The last argument is added to the span between the anchors: stretched at 1080 × 1920,
        // -40 and -60 leave 1040 × 1860. With both anchors at one point it is the size itself. The
        // position moves the pivot away from the anchor, so the off-centre case has its left edge
        // at 540 + 10 and its top at 960 - 20.
        GameObject go = name switch
        {
            "centre" => Element(name, root, half, half, half, Vector2.Zero, new(200, 100)),
            "bottom-left" => Element(name, root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 30), new(100, 50)),
            "top-right" => Element(name, root, Vector2.One, Vector2.One, Vector2.One, new(-20, -30), new(100, 50)),
            "stretch inset" => Element(name, root, Vector2.Zero, Vector2.One, half, Vector2.Zero, new(-40, -60)),
            "top bar" => Element(name, root, new(0, 1), Vector2.One, new(0.5f, 1), new(0, -10), new(0, 150)),
            "off-centre pivot" => Element(name, root, half, half, new(0, 1), new(10, 20), new(100, 40)),
            // a panel stretched with a 20 × 30 inset, a 50 × 50 child in its bottom-right corner, 10 in from both sides
            "nested in stretch" => Element(name,
                Element("panel", root, Vector2.Zero, Vector2.One, half, Vector2.Zero, new(-40, -60)),
                new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(50, 50)),
            _ => throw new ArgumentException(name),
        };
        var r = go.GetComponent<RectTransform>().ScreenRect;
        Assert.Equal(expected[0], r.X, 2);
        Assert.Equal(expected[1], r.Y, 2);
        Assert.Equal(expected[2], r.Width, 2);
        Assert.Equal(expected[3], r.Height, 2);
    }

    [Fact]
    public void Canvas_rect_is_y_up_and_screen_rect_y_down()
    {
        _ = new UiFixture(540, 960);
        var canvas = NewCanvas();
        var rt = Box("b", canvas.GameObject, 0, 0, 100, 100).GetComponent<RectTransform>();
        Assert.Equal(new UiRect(0, 0, 100, 100), rt.CanvasRect);
        // At scale 0.5 the box is 50 px high and rests on the bottom edge, so its top is at 960 -
        // 50 = 910.
        Assert.Equal(new UiRect(0, 910, 50, 50), rt.ScreenRect);
        Assert.Equal(new Vector2(0, 960), canvas.CanvasToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(100, 200), canvas.ScreenToCanvas(canvas.CanvasToScreen(new Vector2(100, 200))));
    }

    [Fact]
    public void Scale_and_rotation_turn_the_element_and_its_children_about_the_pivot()
    {
        _ = new UiFixture(1080, 1920);
        var canvas = NewCanvas();
        var half = new Vector2(0.5f);
        var parent = Element("p", canvas.GameObject, half, half, half, Vector2.Zero, new(400, 200));
        // Stretched with no inset, the child covers its parent exactly, so its rect shows the
        // parent's scale and rotation.
        var child = Element("c", parent, Vector2.Zero, Vector2.One, half, Vector2.Zero, Vector2.Zero);
        var prt = parent.GetComponent<RectTransform>();
        var crt = child.GetComponent<RectTransform>();

        prt.LocalScale = new Vector2(0.5f);
        Assert.Equal(new UiRect(440, 910, 200, 100), crt.CanvasRect);
        Assert.Equal(new Vector2(400, 200), crt.Size); // its own size is unscaled

        // Scale goes back to 1 so that the turn is seen alone: 400 × 200 about (540, 960) becomes
        // 200 × 400, with its corner at (540 - 100, 960 - 200).
        prt.LocalScale = Vector2.One;
        prt.Rotation = 90;
        var r = crt.CanvasRect;
        Assert.Equal(440, r.X, 3);
        Assert.Equal(760, r.Y, 3);
        Assert.Equal(200, r.Width, 3);
        Assert.Equal(400, r.Height, 3);
        // a point right of centre inside the unrotated rect is outside once turned, and one above is inside
        Assert.False(crt.ContainsScreenPoint(new Vector2(540 + 150, 960)));
        // After the turn the half-width is 100 and the half-height 200, so 150 px to the right
        // misses and 150 px up hits.
        Assert.True(crt.ContainsScreenPoint(new Vector2(540, 960 - 150)));
    }
}
