/*
 * Checks when text is measured again and that steady frames allocate no memory. The tests build a
 * small screen, paint it through a painter that counts calls, and compare counters or the thread's
 * allocated bytes across later paints. A first round of paints or frames comes before each byte
 * count, because lists and caches grow then. Layout is kept between paints and depends on the
 * text, its sizes and settings, the canvas scale and the painter's font generation. Other tests
 * cover number labels, the focus ring and key taps.
 */
using Stackway.Engine.Rendering;
using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using static Stackway.Tests.Engine.UI.UiFixture;

namespace Stackway.Tests.Engine.UI;

public class TextLayoutCacheTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>Counts what it is asked and keeps nothing, so a paint through it allocates only what the interface does.</summary>
    private sealed class CountingPainter : IUiPainter
    {
        public int Measures, Texts;
        public float Advance = 0.5f;
        /// <summary>
        /// Kept layouts are tied to this number. Changing Advance alone does not renew them, so a
        /// test that swaps the font has to raise it.
        /// </summary>
        public int FontGeneration { get; set; }
        /// <summary>
        /// Holds a reference to the string it was given, so recording it allocates nothing.
        /// </summary>
        public string LastText;

        public void FillRect(UiRect rect, Color color, float rotation = 0) { }
        public void FillRoundedRect(UiRect rect, float radius, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawImage(Sprite sprite, UiRect destination, UiRect source, Color tint, float rotation = 0) { }
        public void DrawText(string text, Vector2 position, float size, Color color, Color outlineColor = default, float outlineWidth = 0)
        {
            Texts++;
            LastText = text;
        }
        public Vector2 MeasureText(string text, float size)
        {
            Measures++;
            // Width is characters times size times Advance: 4 characters at size 20 with 0.5 give
            // 40. It depends on length and not on which characters they are.
            return new Vector2(text.Length * size * Advance, size);
        }
        public void PushScissor(UiRect rect) { }
        public void PopScissor() { }
    }

    /// <summary>
    /// Builds one text inside a mask with colour and sprite tags, and one outside it with wrapping,
    /// a line break and an outline, so a single paint covers these different paths.
    /// </summary>
    private static (Canvas, Text, Text) Screen()
    {
        // The fixture object is not kept, since its constructor does the setting up. At 540 by 960
        // the canvas is drawn at half its units.
        _ = new UiFixture(540, 960);
        var canvas = NewCanvas();
        var mask = Box("mask", canvas.GameObject, 0, 0, 540, 960);
        mask.AddComponent<RectMask>();
        Panel("plate", mask, 10, 10, 200, 100);
        var score = Box("score", mask, 10, 10, 200, 100).AddComponent<Text>();
        score.Value = "<color=#FFCC00>1234</color> <sprite=0> points";
        var note = Box("note", canvas.GameObject, 0, 200, 300, 200).AddComponent<Text>();
        note.Value = "a longer note that wraps over\nmore than one line";
        note.OutlineWidth = 2;
        return (canvas, score, note);
    }

    [Fact]
    public void A_still_screen_paints_without_measuring_or_allocating()
    {
        var (_, _, _) = Screen();
        var painter = new CountingPainter();
        UiRenderer.Paint(painter);
        // Without this check a painter that was never asked to measure would pass the zero test
        // below for the wrong reason.
        Assert.True(painter.Measures > 0);
        int texts = painter.Texts;

        // Zeroed before the warm-up paint, so the final count covers 1 + 10 paints, which is where
        // the factor 11 comes from.
        painter.Measures = painter.Texts = 0;
        UiRenderer.Paint(painter); // the scratch lists grow on the first frames
        // The counter belongs to this thread alone, so tests running in parallel do not disturb
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) UiRenderer.Paint(painter);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, painter.Measures);
        Assert.Equal(texts * 11, painter.Texts); // still drawn every frame
    }

    [Fact]
    public void A_pulsing_label_is_laid_out_each_frame_without_allocating()
    {
        var (_, score, note) = Screen();
        var painter = new CountingPainter();
        // Components are looked up and stored in an array ahead of the measured frames, so the
        // lookups do not enter the byte count.
        var rects = new[] { score.GameObject.GetComponent<RectTransform>(), note.GameObject.GetComponent<RectTransform>() };
        void Frame(int f)
        {
            // The scale cycles through 1, 1.1 and 1.2, so it differs from the frame before and
            // forces a new layout. The three warm-up frames have met all three sizes before bytes
            // are counted.
            foreach (var rt in rects) rt.LocalScale = new Vector2(1 + 0.1f * (f % 3));
            UiRenderer.Paint(painter);
        }
        for (int f = 0; f < 3; f++) Frame(f);
        painter.Measures = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 9; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that layout really ran during the measured frames. Zero allocation would mean
        // little if the cache had answered.
        Assert.True(painter.Measures > 0);
    }

    /// <summary>
    /// The flag says whether the change must cause measuring. Colour, alignment and outline alter
    /// how text is drawn but not its measured size, so they keep the layout.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "text", true },
        { "equal text in a new string", false },
        { "font size", true },
        { "minimum size", true },
        { "rect size", true },
        { "canvas scale (window size)", true },
        { "font", true },
        { "word wrap", true },
        { "rich text off", true },
        { "colour", false },
        { "alignment", false },
        { "outline", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Text_is_laid_out_again_exactly_when_what_it_is_measured_by_changes(string change, bool measures)
    {
        var (_, score, _) = Screen();
        var painter = new CountingPainter();
        UiRenderer.Paint(painter);
        painter.Measures = 0;
        switch (change)
        {
            // The new text has the same length and so the same width with this painter. It must be
            // measured all the same, because the content differs.
            case "text": score.Value = "<color=#FFCC00>1235</color> <sprite=0> points"; break;
            // Builds a separate string object with equal characters, so a cache comparing
            // references would wrongly measure again.
            case "equal text in a new string": score.Value = new string(score.Value.AsSpan()); break;
            case "font size": score.FontSize = 30; break;
            case "minimum size": score.MinFontSize = 4; break;
            case "rect size": score.GameObject.GetComponent<RectTransform>().SizeDelta = new Vector2(150, 100); break;
            // Going from 540 to 720 wide changes the canvas scale from one half to two thirds,
            // while the label's own properties stay the same.
            case "canvas scale (window size)": Canvas.ScreenSize = new Vector2(720, 1280); break;
            case "font": painter.FontGeneration++; break;
            case "word wrap": score.WordWrap = false; break;
            case "rich text off": score.RichText = false; break;
            case "colour": score.Color = new Color(1, 0, 0); break;
            case "alignment": score.Alignment = TextAnchor.UpperLeft; break;
            case "outline": score.OutlineWidth = 3; break;
        }
        UiRenderer.Paint(painter);
        // The counter takes in both texts, so the false cases also show that the untouched note
        // was not measured again.
        Assert.Equal(measures, painter.Measures > 0);
    }

    [Fact]
    public void A_new_font_is_measured_and_sized_anew()
    {
        _ = new UiFixture(540, 960);
        var canvas = NewCanvas();
        var label = Box("label", canvas.GameObject, 0, 0, 200, 60).AddComponent<Text>();
        label.FontSize = 40;
        // Without wrapping the text has to fit on one line, so shrinking is the way to make it
        // fit. Seven characters at size 40 take 140 of 200 units with an advance of 0.5, but 280
        // with an advance of 1.
        label.WordWrap = false;
        label.Value = "1234567";
        var painter = new CountingPainter { Advance = 0.5f };
        UiRenderer.Paint(painter);
        float narrow = label.LastFontSize;

        // a wider font in its place: without a new generation the old layout stands, with one it shrinks to fit
        painter.Advance = 1f;
        UiRenderer.Paint(painter);
        Assert.Equal(narrow, label.LastFontSize);
        painter.FontGeneration++;
        UiRenderer.Paint(painter);
        Assert.True(label.LastFontSize < narrow, $"{label.LastFontSize} after {narrow}");
        float relaid = label.LastFontSize;
        // This painter's generation is 0 and the last one used was 1, so the label is laid out
        // anew and not served from its kept layout.
        UiRenderer.Paint(new CountingPainter { Advance = 1f });
        Assert.Equal(relaid, label.LastFontSize); // what a first paint with that font chooses
    }

    [Fact]
    public void A_changed_text_draws_its_new_words()
    {
        var (_, score, note) = Screen();
        // The note comes later in the tree and would be the last text drawn, so it is emptied to
        // let LastText show the score.
        note.Value = "";
        var painter = new CountingPainter();
        UiRenderer.Paint(painter);
        score.Value = "9";
        UiRenderer.Paint(painter);
        Assert.Equal("9", painter.LastText);
        score.Value = "";
        painter.Texts = 0;
        UiRenderer.Paint(painter);
        // With both labels empty no draw call is made at all, not even one with an empty string.
        Assert.Equal(0, painter.Texts);
    }

    [Fact]
    public void A_number_makes_its_string_only_when_what_shows_changes()
    {
        _ = new UiFixture();
        var label = Box("count", NewCanvas().GameObject, 0, 0, 100, 50).AddComponent<Text>();
        label.SetNumber(42, "<sprite=0>");
        var shown = label.Value;
        Assert.Equal("<sprite=0>42", shown);
        label.SetNumber(42, "<sprite=0>");
        // Compares references: the same number with the same prefix must return the very string
        // made before.
        Assert.Same(shown, label.Value);

        label.SetNumber(-7, suffix: "%");
        Assert.Equal("-7%", label.Value);
        label.Value = "set by hand";
        label.SetNumber(-7, suffix: "%"); // the hand's text does not stand for the number
        Assert.Equal("-7%", label.Value);
        // The number is still -7, so a changed prefix alone is enough to build a new string.
        label.SetNumber(-7, "x", "%");
        Assert.Equal("x-7%", label.Value);
    }

    [Fact]
    public void Frames_with_the_focus_ring_up_allocate_nothing()
    {
        var ui = new UiFixture(540, 960);
        var canvas = NewCanvas();
        Box("note", canvas.GameObject, 0, 1200, 800, 200).AddComponent<Text>().Value = "Choose <color=#FFCC00>one</color>";
        var button = NewButton("Go", canvas.GameObject, 100, 500, 300, 150, new List<string>());
        Box("Caption", button.GameObject, 0, 0, 300, 150).AddComponent<Text>().Value = "Go on";
        ui.Host.Frame();
        ui.Host.Input.PressKey(Stackway.Engine.Input.Key.Tab);
        ui.Host.Frame();
        Assert.True(UiFocus.RingShown);

        var painter = new CountingPainter();
        // These twenty rounds let the host's and the renderer's lists reach their working size
        // before bytes are counted.
        for (int i = 0; i < 20; i++) { ui.Host.Frame(); UiRenderer.Paint(painter); }
        ui.Host.SimTimes.Clear(); // the host's own list of frame times keeps the room it has grown
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { ui.Host.Frame(); UiRenderer.Paint(painter); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Had the ring gone during the loop, the frames measured would not have been the ones this
        // test is about.
        Assert.True(UiFocus.RingShown);
    }

    [Fact]
    public void A_key_tap_with_no_button_to_press_allocates_nothing()
    {
        // a run's hops by Space: each asks the interface whether a button takes it
        var ui = new UiFixture(540, 960);
        var canvas = NewCanvas();
        // The button is neither primary nor ringed, so Space finds nothing to press although a
        // button is on screen.
        NewButton("Pause", canvas.GameObject, 20, 1700, 150, 150, new List<string>());
        for (int i = 0; i < 20; i++) { ui.Host.Input.PressKey(Stackway.Engine.Input.Key.Space); ui.Host.Frame(); }
        ui.Host.SimTimes.Clear();
        for (int i = 0; i < 10; i++) ui.Host.Input.PressKey(Stackway.Engine.Input.Key.Space); // the script itself allocates
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The ten presses were queued before the byte count was read, so these frames measure
        // their handling and not their scripting.
        ui.Host.RunFrames(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(UiFocus.TakesSubmit);
    }
}
