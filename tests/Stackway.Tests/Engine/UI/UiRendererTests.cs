/*
 * Paints small canvases into a recording painter and checks the operations that come out: kind,
 * order, colour, rectangle and text. The tests build a fresh fixture, add elements in canvas units
 * with y up, and call Paint, which renders the whole interface into a new recorder. Expected
 * rectangles are in screen pixels with y down, so a box's top edge is the screen height less its
 * scaled upper edge. Changes made between two Paint calls show in the second one, mostly without a
 * frame being run; the button test runs frames to feed pointer input.
 */
using Stackway.Engine.Rendering;
using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using static Stackway.Tests.Engine.UI.UiFixture;

namespace Stackway.Tests.Engine.UI;

public class UiRendererTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// A new recorder per call keeps operations of earlier paints out of the result, so counts
    /// always refer to one paint.
    /// </summary>
    private static RecordingPainter Paint()
    {
        var p = new RecordingPainter();
        UiRenderer.Paint(p);
        return p;
    }

    [Fact]
    public void Alpha_multiplies_through_canvas_groups_and_the_graphic_colour()
    {
        _ = new UiFixture();
        var canvas = NewCanvas();
        var outer = Box("outer", canvas.GameObject, 0, 0, 500, 500);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box("inner", outer, 0, 0, 200, 200);
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        Panel("deep", inner, 0, 0, 100, 100, new Color(1, 0, 0, 0.8f));
        Panel("shallow", outer, 300, 0, 100, 100, new Color(0, 1, 0, 0.8f));

        var rects = Paint().OfKind(PaintKind.Rect).ToList();
        Assert.Equal(2, rects.Count);
        // The panel's own 0.8 times both groups' 0.5 gives 0.2. The shallow panel passes one group
        // and keeps 0.4, and fading leaves the red channel at 1.
        Assert.Equal(0.2f, rects[0].Color.A, 4);
        Assert.Equal(1f, rects[0].Color.R);
        Assert.Equal(0.4f, rects[1].Color.A, 4);

        // a disabled group no longer fades, a group at zero hides its subtree
        innerGroup.Enabled = false;
        Assert.Equal(0.4f, Paint().OfKind(PaintKind.Rect).First().Color.A, 4);
        innerGroup.Enabled = true;
        innerGroup.Alpha = 0;
        // The inner group's panel is skipped altogether and not recorded with zero alpha, which
        // leaves the shallow one.
        Assert.Single(Paint().OfKind(PaintKind.Rect));
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_not_drawn()
    {
        _ = new UiFixture();
        var canvas = NewCanvas();
        var parent = Panel("parent", canvas.GameObject, 0, 0, 300, 300);
        var child = Panel("child", parent.GameObject, 0, 0, 100, 100);
        Assert.Equal(2, Paint().Ops.Count);

        child.Enabled = false;
        Assert.Single(Paint().Ops);
        child.Enabled = true;
        parent.GameObject.SetActive(false);
        // The child is still active itself, so this shows that an inactive parent hides what is
        // below it.
        Assert.Empty(Paint().Ops);
        parent.GameObject.SetActive(true);
        canvas.GameObject.SetActive(false);
        Assert.Empty(Paint().Ops);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_trees_in_hierarchy_order()
    {
        _ = new UiFixture();
        // The upper canvas is created first, so drawing in order of creation would give the wrong
        // sequence.
        var top = NewCanvas("top", sortOrder: 5);
        var bottom = NewCanvas("bottom", sortOrder: -1);
        Panel("t", top.GameObject, 0, 0, 10, 10, new Color(0, 0, 1));
        var a = Panel("a", bottom.GameObject, 0, 0, 10, 10, new Color(1, 0, 0));
        Panel("a1", a.GameObject, 0, 0, 5, 5, new Color(1, 1, 0));
        Panel("b", bottom.GameObject, 0, 0, 10, 10, new Color(0, 1, 0));

        var order = Paint().Ops.Select(o => o.Color).ToList();
        // The lower canvas comes first and its tree is walked depth first: a, its child a1, then
        // the sibling b. The canvas with sort order 5 follows.
        Assert.Equal([new Color(1, 0, 0), new Color(1, 1, 0), new Color(0, 1, 0), new Color(0, 0, 1)], order);
    }

    [Fact]
    public void Canvas_scale_reaches_sizes_and_positions()
    {
        _ = new UiFixture(540, 960);
        var canvas = NewCanvas();
        var img = Panel("p", canvas.GameObject, 100, 100, 200, 100);
        img.CornerRadius = 30;
        var op = Paint().Ops.Single();
        Assert.Equal(PaintKind.RoundedRect, op.Kind);
        // At half scale x 100 becomes 50 and the size 200 by 100 becomes 100 by 50. The upper edge
        // at 200 units is 100 pixels up, so the top is 960 - 100 = 860.
        Assert.Equal(new UiRect(50, 860, 100, 50), op.Rect);
        Assert.Equal(15, op.Radius, 3);

        img.CornerRadius = 400; // never more than half the short side
        // 400 would scale to 200, but the drawn rectangle is 50 high, so the radius stops at 25.
        Assert.Equal(25, Paint().Ops.Single().Radius, 3);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0, 0, 25, 100)]
    [InlineData(FillMethod.Horizontal, true, 75, 0, 25, 100)]
    [InlineData(FillMethod.Vertical, false, 0, 75, 100, 25)]   // from the bottom: the lower quarter of the screen rect
    [InlineData(FillMethod.Vertical, true, 0, 0, 100, 25)]
    public void Fill_amount_paints_a_partial_rect(FillMethod method, bool inverted, float x, float y, float w, float h)
    {
        _ = new UiFixture(1080, 1920);
        var canvas = NewCanvas();
        // top-left pixel (0, 0): the box sits at the top of the canvas
        var img = Panel("gauge", canvas.GameObject, 0, 1820, 100, 100);
        img.FillMethod = method;
        img.FillInverted = inverted;
        img.FillAmount = 0.25f;
        // The full box is 100 by 100 pixels at the origin, so a quarter is 25 along the fill
        // direction. Inverting moves that strip to the opposite edge.
        Assert.Equal(new UiRect(x, y, w, h), Paint().Ops.Single().Rect);

        img.FillAmount = 0;
        // An empty fill records nothing, where a rectangle of zero width would still count as an
        // operation.
        Assert.Empty(Paint().Ops);
    }

    [Fact]
    public void Fill_crops_the_sprite_source_the_same_way()
    {
        _ = new UiFixture(1080, 1920);
        var canvas = NewCanvas();
        var img = Panel("bar", canvas.GameObject, 0, 0, 200, 100);
        // The region starts at row 32 of its texture, so a crop that forgot this offset would give
        // the wrong source. The recorder needs no real texture, hence the null.
        img.Sprite = new Sprite(null, 64, 32, new UiRect(0, 32, 64, 32));
        img.FillMethod = FillMethod.Vertical;
        img.FillAmount = 0.5f;
        var op = Paint().Ops.Single();
        Assert.Equal(PaintKind.Image, op.Kind);
        // The full box covers y 1820 to 1920 and its lower half starts at 1870. The source is
        // halved alike: 32 + 16 = 48, with 16 rows left.
        Assert.Equal(new UiRect(0, 1870, 200, 50), op.Rect);
        Assert.Equal(new UiRect(0, 48, 64, 16), op.Source); // the lower rows of the region

        img.FillAmount = 1;
        img.PreserveAspect = true; // 2:1 sprite in a 200 × 100 rect fits exactly; a square rect letterboxes
        img.RectTransform.SizeDelta = new Vector2(100, 100);
        // A 2:1 sprite in a 100 by 100 box becomes 100 by 50, which leaves 50 pixels of height,
        // shared as 25 above and 25 below.
        Assert.Equal(new UiRect(0, 1820 + 25, 100, 50), Paint().Ops.Single().Rect);
    }

    [Fact]
    public void Radial_fill_paints_a_pie_from_twelve_o_clock()
    {
        _ = new UiFixture(1080, 1920);
        var canvas = NewCanvas();
        var img = Panel("timer", canvas.GameObject, 0, 0, 200, 100);
        img.FillMethod = FillMethod.Radial;
        img.FillAmount = 0.25f;
        var op = Paint().Ops.Single();
        Assert.Equal(PaintKind.Sector, op.Kind);
        Assert.Equal(new Vector2(100, 1870), op.A);
        // The radius is half the shorter side, so the pie fits inside the 200 by 100 box.
        Assert.Equal(50, op.Radius);
        // For a sector B holds the start and end angles in degrees. With y down, -90 points
        // straight up, and a quarter turn clockwise ends at 0, pointing right.
        Assert.Equal(new Vector2(-90, 0), op.B);

        img.FillInverted = true;
        // The inverted quarter lies on the other side of twelve o'clock, from -180 to -90, with
        // the smaller angle still first.
        Assert.Equal(new Vector2(-180, -90), Paint().Ops.Single().B);
    }

    [Theory]
    [InlineData("Tap to play", false)]
    [InlineData("Нажми", false)]
    [InlineData("タップしてプレイ", true)]
    [InlineData("关卡完成！", true)]
    public void Kana_and_ideographs_draw_emboldened_under_one_wider_outline_and_other_scripts_once(string caption, bool bold)
    {
        _ = new UiFixture(1080, 1920);
        var canvas = NewCanvas();
        var label = Box("label", canvas.GameObject, 0, 0, 1000, 200).AddComponent<Text>();
        (label.Value, label.FontSize, label.OutlineWidth) = (caption, 100, 6);

        var runs = Paint().OfKind(PaintKind.Text).ToList();
        // Emboldened text takes three runs, one with the outline and two plain fills. Other
        // scripts need a single run that carries its own outline.
        Assert.Equal(bold ? 3 : 1, runs.Count);
        // Ideographs are split into pieces for wrapping, yet each run holds the whole caption, so
        // pieces on one line are joined again before drawing.
        Assert.All(runs, r => Assert.Equal(caption, r.Text));
        Assert.Equal(1, runs.Count(r => r.OutlineWidth > 0));
        if (!bold) return;
        float w = 100 * Text.IdeographEmbolden;
        var outlined = runs.Single(r => r.OutlineWidth > 0);
        // The fills stand w apart and the outlined run lies midway between them. Each fill
        // therefore reaches w / 2 past it, and the outline grows by that much to keep its visible
        // width of 6.
        Assert.Equal(6 + w / 2, outlined.OutlineWidth, 3);
        var fills = runs.Where(r => r.OutlineWidth == 0).Select(r => r.Rect.X).Order().ToList();
        Assert.Equal(w, fills[1] - fills[0], 3);
        Assert.Equal(fills[0] + w / 2, outlined.Rect.X, 3);
    }

    // a line may break between any two kana or ideographs, but never before a closing mark nor after an opening one
    [Theory]
    [InlineData("Tap to play", "Tap| |to| |play")]
    [InlineData("接続を確認", "接|続|を|確|認")]
    [InlineData("ようです。接続", "よ|う|で|す。|接|続")]
    [InlineData("「ランダム解放」で", "「ラ|ン|ダ|ム|解|放」|で")]
    [InlineData("3時間ごと", "3|時|間|ご|と")]
    [InlineData("ちょっと", "ちょっ|と")]
    public void Kana_and_ideographs_part_between_characters_keeping_marks_with_their_neighbours(string text, string pieces) =>
        Assert.Equal(pieces, string.Join("|", RichText.Parse(text, true).Select(p => p.Text)));

    [Fact]
    public void A_long_japanese_caption_wraps_into_lines_instead_of_shrinking_onto_one()
    {
        _ = new UiFixture(1080, 1920);
        var canvas = NewCanvas();
        var label = Box("label", canvas.GameObject, 0, 0, 600, 400).AddComponent<Text>();
        (label.Value, label.FontSize) = ("インターネットに接続されていないようです。接続を確認してからプレイを続けてね。", 60);

        var runs = Paint().OfKind(PaintKind.Text).ToList();
        // Emboldened text draws several runs per line, so lines are counted by distinct heights
        // and not by runs.
        Assert.True(runs.Select(r => r.Rect.Y).Distinct().Count() >= 2, "one line");
        Assert.True(label.LastFontSize >= 40, $"shrunk to {label.LastFontSize}");
        // no line starts with the full stop
        Assert.DoesNotContain(runs, r => r.Text.StartsWith('。'));
    }

    [Fact]
    public void Button_looks_pressed_and_disabled()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = NewCanvas();
        var button = NewButton("b", canvas.GameObject, 100, 100, 200, 100, new List<string>());
        Text label = Element("label", button.GameObject, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        label.Value = "Go";

        // The point (200, 150) is the button's centre: 100 + 200 / 2 and 100 + 100 / 2. A frame
        // has to run before the press is seen.
        f.Host.Input.PointerDown(Px(canvas, 200, 150));
        f.Host.RunFrames(1);
        Assert.True(button.IsPressed);
        var pressed = Paint().Ops;
        Assert.Equal(200 * button.PressedScale, pressed[0].Rect.Width, 3);
        // The centre at height 150 becomes 1920 - 150 = 1770. Shrinking about the corner would
        // move it.
        Assert.Equal(new Vector2(200, 1770), pressed[0].Rect.Center);   // shrinks about its centre, not its corner pivot
        Assert.Equal(0.8f, pressed[0].Color.R, 3);
        Assert.Equal(0.8f, pressed[1].Color.R, 3);                     // the label darkens with it

        f.Host.Input.PointerUp();
        f.Host.RunFrames(1);
        Assert.Equal(1f, Paint().Ops[0].Color.R);

        button.Interactable = false;
        // No frame runs after the switch, so the disabled look must come from the button's state
        // at paint time. The width is back at the full 200.
        var disabled = Paint().Ops[0];
        Assert.Equal(200, disabled.Rect.Width);
        Assert.Equal(button.DisabledTint.A, disabled.Color.A, 3);
    }

    [Fact]
    public void Rect_mask_clips_its_subtree_with_one_scissor()
    {
        _ = new UiFixture(1080, 1920);
        var canvas = NewCanvas();
        var mask = Box("mask", canvas.GameObject, 0, 0, 100, 100);
        mask.AddComponent<RectMask>();
        Panel("inside", mask, 0, 0, 300, 300);
        Panel("after", canvas.GameObject, 500, 0, 10, 10);
        var kinds = Paint().Ops.Select(o => o.Kind).ToList();
        // The panel after the mask is drawn once the scissor is popped. Its absence from the
        // clipped stretch shows that the mask affects its own subtree alone.
        Assert.Equal([PaintKind.PushScissor, PaintKind.Rect, PaintKind.PopScissor, PaintKind.Rect], kinds);
        // The scissor is the mask's own 100 by 100 box, not the 300 by 300 panel inside it, and
        // its top is 1920 - 100 = 1820.
        Assert.Equal(new UiRect(0, 1820, 100, 100), Paint().Ops[0].Rect);
    }
}
