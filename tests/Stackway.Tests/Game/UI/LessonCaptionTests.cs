/*
 * Plays levels headlessly up to the moments where a lesson or hint caption is due, and checks
 * where it stands, when it shows and what it says. A test opens a RunFixture for a level, calls
 * Play and steps frames until a condition holds, with a cap on the frames so that a caption that
 * does not come fails the test and does not hang it. Positions are compared in canvas units, to
 * which CaptionRect converts. The wall hint and the guide colours are told once an install,
 * through a seen flag in StoredSettings that the tests read or set beforehand.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Storage;
using Stackway.Engine.UI;
using Stackway.Tests.Game.Character;
using Stackway.UI;

namespace Stackway.Tests.Game.UI;

/// <summary>The lessons' captions in the real level scene: where they stand, when they come and what they say.</summary>
public class LessonCaptionTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Steps frames of a chosen length, for the tests that vary the frame rate. The condition is
    /// tried before each frame and once more after the last, so one met by the very last frame
    /// still counts.
    /// </summary>
    private static bool StepUntil(RunFixture f, Func<bool> condition, int maxFrames, double dt)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            f.Host.Frame(dt);
        }
        return condition();
    }

    /// <summary>The caption's rect in canvas units (y up), as the columns it keeps off are.</summary>
    private static UiRect CaptionRect(Stackway.Engine.Scenes.GameObject hint, out Canvas canvas)
    {
        var panel = hint.GetComponentsInChildren<Image>()[0].RectTransform;
        canvas = panel.Canvas;
        var r = panel.ScreenRect;
        // Screen y runs down and canvas y up, so the bottom edge, YMax on the screen, gives the
        // lower corner in the canvas. Sizes only need the scale: 170 pixels at a scale of 0.5 are
        // 340 units.
        var min = canvas.ScreenToCanvas(new Vector2(r.X, r.YMax));
        return new UiRect(min.X, min.Y, r.Width / canvas.Scale, r.Height / canvas.Scale);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    [InlineData(1280, 720)]
    [InlineData(344, 612)]
    public void The_hop_caption_stays_on_screen_and_off_its_wall_and_the_runner(int w, int h)
    {
        using var f = new RunFixture(4, hopLesson: true);
        Canvas.ScreenSize = new Vector2(w, h);
        f.Play();
        var g = RunFixture.G;
        // The lesson's stop is the moment to measure: the runner stands still and the caption is
        // up.
        Assert.True(f.Host.StepUntil(() => BallMove.realSpeed == 0 && HopHintUI.Showing, 60 * 5));
        // a few pulses
        for (int i = 0; i < 40; i++)
        {
            f.Host.Frame();
            var caption = CaptionRect(HopHintUI.Instance.GameObject, out var canvas);
            // The upper limit is the canvas less the caption's own width, so the right edge is
            // held on screen along with the left.
            Assert.InRange(caption.X, 0, canvas.Size.X - caption.Width);
            Assert.InRange(caption.Y, 0, canvas.Size.Y - caption.Height);
            var wall = ScreenColumn.Wall(canvas, g.Run.Level, 0);
            // Without this check an empty wall would let the overlap loop pass with one thing
            // fewer to compare.
            Assert.NotEmpty(wall);
            foreach (var r in wall.Concat(ScreenColumn.RunCharacters(canvas, g.Run)))
                Assert.False(ScreenColumn.Overlap(caption, r), $"caption {caption} over {r}");
        }
    }

    [Fact]
    public void Hint_spots_move_in_to_keep_a_caption_on_a_narrow_canvas_and_a_too_wide_one_shrinks()
    {
        var canvas = new Vector2(1080, 1920);
        // The size at the peak of the pulse is what has to fit, so the spots are worked out for
        // that and not for the size at rest.
        var size = RunHint<HopHintUI>.Fitted(new Vector2(680, 160), canvas) * RunHint<HopHintUI>.PulseScale;
        Assert.Equal(680 * RunHint<HopHintUI>.PulseScale, size.X, 3);
        // Spots are fractions of the canvas. The third, 0.05 of 1080, has its centre at 54, while
        // half a caption is 340 wide even before the pulse, so it has to move right; its 0.99 of
        // 1920 has to come down as well.
        var spots = RunHint<HopHintUI>.Inside(new[] { new Vector2(0.68f, 0.5f), new Vector2(0.5f, 0.2f), new Vector2(0.05f, 0.99f) }, canvas, size);
        foreach (var s in spots)
        {
            var r = UiRect.FromCenter(s * canvas, size);
            Assert.True(r.X >= 0 && r.XMax <= canvas.X && r.Y >= 0 && r.YMax <= canvas.Y, $"{r}");
        }
        // a spot with room to spare stays where it was
        Assert.Equal(new Vector2(0.5f, 0.2f), spots[1]);
        var narrow = RunHint<HopHintUI>.Fitted(new Vector2(680, 160), new Vector2(500, 900));
        // On a canvas 500 wide a caption of 680 cannot fit, so it shrinks until its pulsed width
        // leaves the margin free on both sides. The small allowance is for float rounding.
        Assert.True(narrow.X * RunHint<HopHintUI>.PulseScale <= 500 - 2 * RunHint<HopHintUI>.EdgeMargin + 1e-3f);
        // Width and height shrink together, keeping the ratio at 4.25.
        Assert.Equal(680f / 160f, narrow.X / narrow.Y, 3);
    }

    // a frame of a slow machine can carry the run past the short slow-down before a stop
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 20)]
    public void Both_stops_of_the_first_level_show_their_caption_at_any_frame_rate(double dt)
    {
        using var f = new RunFixture(0);
        f.Play();
        var g = RunFixture.G;
        for (int k = 0; k < 2; k++)
        {
            // The position is compared exactly: a stop must put the runner on its mark even when a
            // long frame would carry it past. The cap counts frames, so it stands for 20 seconds
            // at 60 frames a second and for 60 seconds at 20.
            Assert.True(StepUntil(f, () => BallMove.realSpeed == 0 && !g.Run.jumping && g.Run.ballD == g.tutorialGuidesPositionsD[k], 60 * 20, dt),
                $"no stop {k}");
            f.Host.Frame(dt);
            Assert.True(TutorialUI.Showing, $"stop {k} without its caption");
            f.Tap();
            Assert.True(StepUntil(f, () => !TutorialUI.Showing, 10, dt));
            // The tap that ends a stop also starts a jump. It has to be over before the next stop
            // is looked for.
            Assert.True(StepUntil(f, () => !g.Run.jumping, 60 * 3, dt));
        }
    }

    [Fact]
    public void The_first_wall_taller_than_the_tower_says_what_it_asks_once_an_install()
    {
        using var f = new RunFixture(1);
        f.Play();
        var g = RunFixture.G;
        Assert.Equal(0, StoredSettings.GetInt(WallHint.SeenKey));
        // the lone runner takes nothing: its first wall is many times its height
        Assert.True(f.Host.StepUntil(() => WallHintUI.Showing || f.Won != null, 60 * 20));
        Assert.True(WallHintUI.Showing);
        float ahead = g.cutOffD[0] - g.Run.ballD;
        // The hint has to come early enough to act on, with at least 2 units left to the wall, but
        // not before the distance set in its data.
        Assert.InRange(ahead, 2f, WallHint.Instance.Data.ShowFrom);
        Assert.Equal("Grow your tower to get over the wall!", WallHintUI.Instance.GameObject.GetComponentsInChildren<Text>()[0].Value);
        // The flag is written as soon as the caption shows, before the wall is reached.
        Assert.Equal(1, StoredSettings.GetInt(WallHint.SeenKey));
        Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 10));
        Assert.False(WallHintUI.Showing);
    }

    // the hop lesson's own wall has the lesson's caption; a player told already is not told again
    [Theory]
    [InlineData(4, 0)]
    [InlineData(1, 1)]
    public void No_wall_caption_where_it_would_say_nothing_new(int level, int seen)
    {
        using var f = new RunFixture(level, hopLesson: level == 4);
        StoredSettings.SetInt(WallHint.SeenKey, seen);
        f.Play();
        bool shown = false;
        Assert.True(f.Host.StepUntil(() =>
        {
            // Gathered on every frame, so a caption that came and went before the wait ended is
            // still caught.
            shown |= WallHintUI.Showing;
            return f.Won != null || RunFixture.G.Run.curLevel > 0 || (HopHintUI.Showing && BallMove.realSpeed == 0);
        }, 60 * 30));
        Assert.False(shown, $"tower {RunFixture.G.Run.theChain.Count} at {RunFixture.G.Run.ballD:F2}");
        // A hint held back must not count as told: the flag stays 0 in the hop lesson and 1 for
        // the player who has seen it.
        Assert.Equal(seen, StoredSettings.GetInt(WallHint.SeenKey));
    }

    [Fact]
    public void The_first_lit_guide_says_what_its_colours_mean_once()
    {
        using var f = new RunFixture(1);
        f.Play();
        Assert.True(f.PlayWell(() => GuideColoursUI.Showing, 60 * 20));
        var text = GuideColoursUI.Instance.GameObject.GetComponentsInChildren<Text>()[0].Value;
        Assert.Equal("Red = <color=#FF3B3B>GOOD</color>, orange = <color=#FF8A1F>GREAT</color>, yellow = <color=#FFE14D>PERFECT</color>", text);
        Assert.Equal(1, StoredSettings.GetInt(GuideColoursUI.SeenKey));
        // Nothing is tapped here, so the caption has to leave by itself within 300 frames.
        Assert.True(f.Host.StepUntil(() => !GuideColoursUI.Showing, 60 * 5));
        // later lights say nothing more
        Assert.False(f.PlayWell(() => GuideColoursUI.Showing, 60 * 6));
    }
}
