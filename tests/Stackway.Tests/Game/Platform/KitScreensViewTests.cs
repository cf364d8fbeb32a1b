/*
 * Runs the kit's full-screen views headlessly, from the request to the kit down to the painted
 * text. The constructor puts a local kit into the static Orbisk.Kit, adds a KitScreensView to a
 * canvas and runs one frame; each test then asks the kit for a screen, runs frames so that the
 * view can follow, and looks up objects by name or text through a RecordingPainter. Dispose
 * empties the static again. The last test needs none of that and checks the placing of CrispLabel
 * by itself.
 */
using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.Tests.Engine.Storage;
using Stackway.UI;
using Stackway.Tests.Engine.UI;

namespace Stackway.Tests.Game.Platform;

public class KitScreensViewTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();
    private readonly UiFixture _ui = new();
    private readonly LocalPublisherKit _kit;

    public KitScreensViewTests()
    {
        // No start delay, no new player's grace and no finish playing, so that a requested ad
        // opens at once instead of being refused or held.
        _kit = new LocalPublisherKit(new KitSettings { InitDelaySeconds = 0, AdSeconds = 1, NewPlayerGraceLevels = 0, NewPlayerGraceSeconds = 0 },
            new BinaryPrefsStore(_tmp.File("prefs.bin")), _tmp.File("analytics.jsonl")) { FinishPlaying = () => false };
        Orbisk.Kit = _kit;
        UiBuild.Canvas("KitScreens", 100).GameObject.AddComponent<KitScreensView>();
        _ui.Host.Frame();
    }

    public void Dispose()
    {
        // Both of these are static and would otherwise carry over into the next test.
        Orbisk.Kit = null;
        Runtime.RethrowExceptions = false;
        _tmp.Dispose();
    }

    /// <summary>
    /// Finds inactive objects as well, so a hidden control can be told from a missing one, which
    /// gives null.
    /// </summary>
    private static GameObject Find(string name) =>
        Runtime.FindObjectsOfType<RectTransform>(includeInactive: true).Select(r => r.GameObject).FirstOrDefault(g => g.Name == name);

    /// <summary>
    /// Paints the interface anew on each call, so the list shows the state after the latest frame.
    /// </summary>
    private static List<PaintOp> Texts()
    {
        var p = new RecordingPainter();
        UiRenderer.Paint(p);
        return p.OfKind(PaintKind.Text).ToList();
    }

    /// <summary>
    /// Text is sharp only if its position and size are whole numbers and no outline is drawn around
    /// it.
    /// </summary>
    private static void OnWholePixels(PaintOp text)
    {
        Assert.Equal(MathF.Round(text.A.X), text.A.X);
        Assert.Equal(MathF.Round(text.A.Y), text.A.Y);
        Assert.Equal(MathF.Round(text.Size), text.Size);
        Assert.Equal(0, text.OutlineWidth);
    }

    [Fact]
    public void An_interstitial_plays_the_tower_clip_counts_down_then_offers_a_sharp_close_that_ends_it_once()
    {
        int done = 0;
        _kit.ShowInterstitial("fs_before_success_view", false, () => done++);
        _ui.Host.RunFrames(2);

        Assert.NotNull(Find("Clip " + LocalAdClips.TowerRush));
        var close = Find(KitScreensView.CloseButtonName);
        Assert.False(close.ActiveInHierarchy);
        var seconds = Assert.Single(Texts(), t => t.Text == "1");
        OnWholePixels(seconds);

        // Together with the two frames above this makes 64, just past the one second of countdown
        // at 60 frames a second.
        _ui.Host.RunFrames(62);
        Assert.True(close.ActiveInHierarchy);
        var caption = Assert.Single(Texts(), t => t.Text == "Close");
        OnWholePixels(caption);
        Assert.DoesNotContain(Texts(), t => t.Text == "1");

        // The second click lands on an ad that has already ended and must not complete it again.
        close.GetComponent<Button>().OnClick.Invoke();
        close.GetComponent<Button>().OnClick.Invoke();
        _ui.Host.Frame();
        Assert.Equal(1, done);
        Assert.False(Find("FullScreen").ActiveInHierarchy);
        Assert.Null(Find("Clip " + LocalAdClips.TowerRush)); // the clip's pieces go with the screen
    }

    [Fact]
    public void A_rewarded_video_offers_its_close_beside_the_countdown_without_overlapping_anything()
    {
        var watched = new List<bool>();
        _kit.ShowRewardedVideo("rv_tower", watched.Add);
        _ui.Host.RunFrames(2);

        var close = Find(KitScreensView.CloseButtonName);
        Assert.True(close.ActiveInHierarchy);
        var controls = new[] { "AdBadge", "Countdown", KitScreensView.CloseButtonName }
            .Select(n => RectTransform.Of(Find(n)).ScreenRect).ToList();
        // This label is found by its painted text, and its painted rectangle joins those of the
        // named controls.
        controls.Add(Assert.Single(Texts(), t => t.Text == "Reward in").Rect);
        for (int i = 0; i < controls.Count; i++)
        {
            Assert.True(controls[i].X >= 0 && controls[i].XMax <= 540, $"control {i} leaves the screen: {controls[i]}");
            // Each pair is compared once. Rectangles may touch: an intersection without width or
            // height is no overlap.
            for (int j = i + 1; j < controls.Count; j++)
                Assert.True(UiRect.Intersect(controls[i], controls[j]) is { Width: 0 } or { Height: 0 }, $"{controls[i]} overlaps {controls[j]}");
        }

        close.GetComponent<Button>().OnClick.Invoke();
        Assert.Equal(new[] { false }, watched); // left early: no reward
    }

    [Fact]
    public void The_privacy_page_plays_no_clip_and_its_close_stands_out_from_the_page()
    {
        _kit.ShowPrivacySettings();
        _ui.Host.RunFrames(2);
        Assert.DoesNotContain(Runtime.FindObjectsOfType<RectTransform>(), r => r.GameObject.Name.StartsWith("Clip ", StringComparison.Ordinal));
        var view = Runtime.FindObjectsOfType<KitScreensView>().Single();
        var pill = Find(KitScreensView.CloseButtonName).GetComponent<Image>().Color;
        var caption = Assert.Single(Texts(), t => t.Text == "Close");
        // The pill must differ from the page behind it, and the caption from the pill, or one of
        // them could not be seen.
        Assert.NotEqual(view.PrivacyColor, pill);
        Assert.NotEqual(pill, caption.Color);
        Assert.False(Find("AdBadge").ActiveInHierarchy);
    }

    public static TheoryData<string, float, float, float, float> Fits() => new()
    {
        // text, box width, size, min size, expected size
        { "Close", 200, 28.4f, 10, 28 },
        { "Close", 50, 28f, 10, 20 },      // 5 characters at half the size each: 20 px fills 50
        { "Reward in", 20, 28f, 12, 12 },  // never below the minimum, even if it does not fit
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_crisp_label_takes_a_whole_pixel_size_that_fits_and_a_whole_pixel_place(string text, float width, float size, float min, float expected)
    {
        // The fractions in the box make sure that whole-pixel results come from rounding and not
        // from the input.
        var box = new UiRect(10.3f, 20.7f, width, 41.1f);
        var (px, at) = CrispLabel.Place(new RecordingPainter(), text, box, size, min, TextAnchor.MiddleRight);
        Assert.Equal(expected, px);
        Assert.Equal((MathF.Round(at.X), MathF.Round(at.Y)), (at.X, at.Y));
        float right = at.X + text.Length * px * RecordingPainter.CharWidth;
        // Rounding the left edge may move the right one by up to half a pixel. "Close" at 20 px in
        // the box 50 wide starts at 10 instead of 10.3 and ends at 60 against 60.3.
        Assert.True(MathF.Abs(right - box.XMax) <= 0.5f, $"right edge {right} against {box.XMax}");
    }
}
