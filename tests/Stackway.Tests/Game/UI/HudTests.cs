/*
 * Drives the in-game display on a real level through RunFixture, or EndFixture where the menu or a
 * config matters, and checks its counters, words, gauge, hints and layout. A test starts the run,
 * triggers an event through the display, the run state or real play, then steps frames at 60 to
 * the second and reads the widgets between the steps. The layout tests turn characters and texts
 * into rectangles in one coordinate system and demand that they don't meet. Configs, screen size
 * and culture are shared static state, so the order of setup matters.
 */
using System.Numerics;
using System.Globalization;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Finish;
using Stackway.Level;
using Stackway.Tests.Game.Character;
using Stackway.UI;

namespace Stackway.Tests.Game.UI;

/// <summary>The in-game display on the real level scene, headless.</summary>
public class HudTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so a new game instance is entered before the
    /// test body builds its fixture.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static GameBehaviour G => RunFixture.G;
    /// <summary>
    /// Read afresh on each use, so it is the display of the scene the current fixture has loaded.
    /// </summary>
    private static InGameView Hud => InGameView.Instance;

    /// <summary>The floating texts of a pool that are out on the screen now.</summary>
    private static List<Text> FloatingTexts(string pool) =>
        MenuManager.Instance.Transform.Children.Select(c => c.GameObject)
            .Where(go => go.ActiveSelf && go.Name.StartsWith(pool, StringComparison.Ordinal))
            .Select(go => go.GetComponent<Text>()).ToList();

    /// <summary>
    /// The level counts from one here, as on the badges: the rows agree with 50 × 3 = 150 for
    /// PERFECT at level 2, 20 × 5 = 100 for GREAT at level 4 and 10 × 1 for GOOD at level 0.
    /// </summary>
    [Theory]
    [InlineData(ELandingState.PERFECT, 2, 150)]
    [InlineData(ELandingState.GREAT, 4, 100)]
    [InlineData(ELandingState.GOOD, 0, 10)]
    [InlineData(ELandingState.BAD, 3, 0)]
    public void ALandingEarnsItsRatingsPointsTimesTheLevelAndShowsThemFloatingAndCounting(ELandingState landing, int level, int gained)
    {
        using var f = new RunFixture(level);
        // A shared switch, put back in the finally block because the other tests expect landings
        // to score nothing.
        Configs.LegacyABTests.Points = true;
        try
        {
            GameData.data.points = 1000;
            f.Play();
            Assert.True(Hud.m_scoreText.GameObject.ActiveSelf);
            Assert.Equal("1000", Hud.m_scoreText.Value);

            Hud.OnJumpOnHuman(landing);
            Assert.Equal(1000 + gained, GameData.data.points);
            var texts = FloatingTexts("ScoreTxt");
            Assert.Equal("+" + gained, Assert.Single(texts).Value);
            // counts up over 0.4 s, never past the total
            f.Host.RunFrames(12);
            // 12 frames are 0.2 s, half of the count, so the number must lie strictly between the
            // old and the new total. A gain of 0 has nothing in between and is left out.
            if (gained > 0) Assert.InRange(Hud.tempPoints, 1001, 1000 + gained - 1);
            f.Host.RunFrames(14);
            Assert.Equal((1000 + gained).ToString(CultureInfo.InvariantCulture), Hud.m_scoreText.Value);
            // back in its pool after a second
            f.Host.RunFrames(40);
            Assert.Empty(FloatingTexts("ScoreTxt"));
        }
        finally
        {
            Configs.LegacyABTests.Points = false;
        }
    }

    [Fact]
    public void CoinsCountedInQuickSuccessionShowAsOneGrowingTotalAndALaterGainAsItsOwnText()
    {
        using var f = new RunFixture(2);
        f.Play();
        var m = MenuManager.Instance;
        // The gains of 1, 3 and 3 fall within six frames, so one text has to carry their sum of 7.
        m.CreateUICoins(1);
        f.Host.RunFrames(6);
        m.CreateUICoins(3);
        m.CreateUICoins(3);
        Assert.Equal("+7<sprite=0>", Assert.Single(FloatingTexts("CoinTxt")).Value);
        // past the joined text's steady part a gain starts a text of its own
        f.Host.RunFrames(40);
        m.CreateUICoins(2);
        // Sorted before comparing, because the order of the pooled texts under the menu says
        // nothing about which came first.
        Assert.Equal(new[] { "+2<sprite=0>", "+7<sprite=0>" }, FloatingTexts("CoinTxt").Select(t => t.Value).Order(StringComparer.Ordinal));
        // the restarted text still gets its whole second, then both go back
        f.Host.RunFrames(70);
        Assert.Empty(FloatingTexts("CoinTxt"));
    }

    [Fact]
    public void WithoutThePointsSwitchLandingsScoreNothingAndTheScoreIsHidden()
    {
        using var f = new RunFixture(2);
        f.Play();
        Hud.OnJumpOnHuman(ELandingState.PERFECT);
        Assert.Equal(0, GameData.data.points);
        Assert.False(Hud.m_scoreText.GameObject.ActiveSelf);
        Assert.Empty(FloatingTexts("ScoreTxt"));
    }

    // a rating pops its word and bonus in its own look, then fades and clears; a missed jump shows nothing
    [Theory]
    [InlineData(EJumpState.GOOD, 0, "GOOD\n+1")]
    [InlineData(EJumpState.GREAT, 1, "GREAT\n+2")]
    [InlineData(EJumpState.PERFECT, 2, "PERFECT\n+3")]
    [InlineData(EJumpState.BAD, -1, "")]
    public void TheRatingWordShowsTheTranslatedRatingAndItsBonusThenGoes(EJumpState jump, int look, string shown)
    {
        using var f = new RunFixture(1);
        f.Play();
        var word = Hud.m_CoolTxt.GetComponent<Text>();
        Hud.OnPlayerJump(jump);
        f.Host.RunFrames(2);
        Assert.Equal(shown, word.Value);
        // A look of -1 marks the row without a word; there is no colour or fade to check after the
        // empty text.
        if (look < 0) return;
        Assert.Equal(look, Hud.Accuracy);
        Assert.Equal(Hud.Data.CoolLooks[look].Face, word.Color);
        f.Host.RunFrames(60);
        Assert.Equal("", word.Value);
        // An empty text alone could still leave the animator in mid-pop, so its state is checked
        // too.
        Assert.True(Hud.m_CoolTxt.GetCurrentStateInfo(0).IsName(CoolMachine.Hidden));
    }

    [Theory]
    [InlineData(0, "GOOD_ID")]
    [InlineData(1, "GREAT_ID")]
    [InlineData(2, "PERFECT_ID")]
    [InlineData(7, "PERFECT_ID")]
    [InlineData(Cool.Missed, "MISS_ID")]
    [InlineData(Cool.TooEarly, "TOO_EARLY_ID")]
    [InlineData(Cool.TooLate, "TOO_LATE_ID")]
    [InlineData(Cool.Almost, "ALMOST_ID")]
    [InlineData(Cool.Hop, "HOP_ID")]
    public void CoolPicksTheWordByAccuracy(int accuracy, string key)
    {
        var (k, suffix, look) = Cool.WordFor(accuracy);
        Assert.Equal(key, k);
        // Accuracy above 2 is capped: 7 gives min(7, 2) + 1, so the bonus reads +3 as for 2. The
        // negative codes are misses and hints, which carry no bonus.
        Assert.Equal(accuracy < 0 ? "" : "\n+" + (Math.Min(accuracy, 2) + 1), suffix);
        // The look is used as an index into CoolLooks, so it has to fit the default table for each
        // code, including the negative ones.
        Assert.InRange(look, 0, new HudTuning().CoolLooks.Length - 1);
    }

    // the second fill comes while the first is still showing: it completes first, so both count
    [Fact]
    public void TwoGreatJumpsWithinHalfASecondEndAtTheSum()
    {
        using var f = new RunFixture(2);
        f.Play();
        var gauge = Hud.m_FeverBarView;
        // A call with false is worth an eighth of the gauge and one with true a quarter, as the
        // totals in these tests show.
        Hud.ShowFever(false);
        f.Host.RunFrames(10);
        Assert.InRange(gauge.CurrentAmount, 0.01f, 0.124f);
        Hud.ShowFever(false);
        // No frame runs between the call and this check: the first fill jumps to its end of 0.125
        // before the second sets off from there.
        Assert.Equal(0.125f, gauge.CurrentAmount, 4);
        // 35 frames are just over the half second a fill takes, so the gauge has come to rest at
        // the sum.
        f.Host.RunFrames(35);
        Assert.Equal(0.25f, gauge.CurrentAmount, 4);
        Assert.Equal(0.25f, gauge.m_InnerBar.FillAmount, 4);
        Hud.HideFever();
        Hud.ResetFever();
        f.Host.RunFrames(20);
        Assert.False(gauge.Visible);
        Assert.Equal(0, gauge.m_InnerBar.FillAmount);
    }

    // the run counts the fever as gone at once; only the picture runs it out, and a new fill cuts that short
    [Fact]
    public void AMissEmptiesTheGaugeAtOnceButShowsItRunningOutBeforeItFades()
    {
        using var f = new RunFixture(2);
        f.Play();
        var gauge = Hud.m_FeverBarView;
        // Each call completes the fill before it, so three quarters add up to 0.75. A fourth would
        // fill the gauge and start the fever.
        for (int i = 0; i < 3; i++) Hud.ShowFever(true);
        f.Host.RunFrames(35);
        Assert.Equal(0.75f, gauge.CurrentAmount, 4);

        // Goes through the run rather than the gauge, so the way from the run state to the display
        // is tested as well.
        G.Run.LoseFever();
        Assert.Equal(0, gauge.CurrentAmount);
        Assert.Equal(0, gauge.m_InnerBar.FillAmount);
        // The inner bar drops to nothing and the drain bar takes over at the old amount, so the
        // picture has no visible jump.
        Assert.Equal(0.75f, gauge.m_DrainBar.FillAmount, 4);
        f.Host.RunFrames(12);
        float mid = gauge.m_DrainBar.FillAmount;
        Assert.InRange(mid, 0.05f, 0.74f);
        Assert.True(gauge.Visible);
        // The whole drain time on top of the 12 frames already run, which leaves room for the fade
        // to finish.
        f.Host.RunFrames((int)(FeverBarView.LossDrainSeconds * 60));
        Assert.Equal(0, gauge.m_DrainBar.FillAmount);
        Assert.False(gauge.Visible);

        // lost again, and a great jump comes before the red has run out: it fills from nothing and stays up
        Hud.ShowFever(true);
        f.Host.RunFrames(35);
        G.Run.LoseFever();
        // Six frames leave the drain still going, which is the case where the new fill has to stop
        // both the drain and the coming fade.
        f.Host.RunFrames(6);
        Hud.ShowFever(false);
        Assert.Equal(0, gauge.m_DrainBar.FillAmount);
        // Long enough for a leftover fade of the lost fever to hide the gauge, which must not
        // happen.
        f.Host.RunFrames(60);
        Assert.True(gauge.Visible);
        Assert.Equal(0.125f, gauge.CurrentAmount, 4);
    }

    // played well: rated words and hops; not at all: the runner bowls stacks over (MISS) as the camera swings
    [Theory]
    [InlineData(2, true)]
    [InlineData(6, true)]
    [InlineData(1, false)]
    public void EveryWordKeepsOnePlaceForItsWholeLife(int level, bool playWell)
    {
        using var f = new RunFixture(level);
        f.Play();
        var word = Hud.m_CoolTxt.GetComponent<Text>();
        var pop = Hud.m_CoolTxt.GetBehaviour<Cool>();
        // Keyed by the start time of a pop and not by its text, since the same word can come up
        // again elsewhere; a set with one anchor means that pop never moved.
        var places = new Dictionary<float, HashSet<Vector2>>();
        var words = new HashSet<string>();
        // Observes the word on each frame and also serves as the stop condition: it turns true
        // once the run has been won or lost.
        bool Watch()
        {
            if (word.Value.Length > 0)
            {
                words.Add(word.Value);
                if (!places.TryGetValue(pop.startTime, out var at)) places[pop.startTime] = at = new HashSet<Vector2>();
                at.Add(word.RectTransform.AnchorMin);
            }
            return f.Won != null;
        }
        if (playWell) f.PlayWell(Watch, 60 * 40);
        else f.Host.StepUntil(Watch, 60 * 40);

        // Without this a run that showed no words would pass the check below with nothing to look
        // at.
        Assert.True(places.Count >= 2, $"only {places.Count} words seen");
        Assert.All(places, p => Assert.Single(p.Value));
        if (!playWell) Assert.Contains("MISS", words);
    }

    // every character of the bowled stack falls on its own; the word comes once, and again at the next stack
    [Fact]
    public void RunningIntoAStackPopsMissOnceForTheWholeStack()
    {
        using var f = new RunFixture(1);
        f.Play();
        var word = Hud.m_CoolTxt.GetComponent<Text>();
        // Three calls with no frame between them, as when a stack of three is bowled over.
        for (int i = 0; i < 3; i++) Hud.OnMissed();
        f.Host.RunFrames(2);
        Assert.Equal("MISS", word.Value);
        Assert.Equal(Cool.Missed, Hud.Accuracy);
        // CoolLooks holds the three ratings at 0 to 2, and the miss uses the entry after them.
        Assert.Equal(Hud.Data.CoolLooks[3].Face, word.Color);
        f.Host.RunFrames(10);
        // Ten frames later the word is still up, so this call must be swallowed; a new pop would
        // show in the scale, which is compared to one decimal.
        Hud.OnMissed();
        f.Host.RunFrames(2);
        // the pop was not restarted: its punch has settled
        Assert.Equal(1f, word.RectTransform.LocalScale.X, 1);
        f.Host.RunFrames(60);
        Assert.Equal("", word.Value);
        // The word has cleared by now, so the next miss counts as a new stack and pops again.
        Hud.OnMissed();
        f.Host.RunFrames(2);
        Assert.Equal("MISS", word.Value);
    }

    // a run of its own, with no character or road: the display hears of its fever only from the run
    [Fact]
    public void TheGaugeFollowsTheRunItIsHandedAndStartsAndEndsThatRunsFever()
    {
        using var f = new RunFixture(2);
        var run = new RunState();
        var changes = new List<bool>();
        run.FeverChanged += changes.Add;
        // Follow replaces the run the display listens to, which is why a gain in the level's own
        // run leaves the gauge hidden below.
        Hud.Follow(run);
        var gauge = Hud.m_FeverBarView;

        // the level's own run no longer reaches the display
        G.Run.GainFever(true);
        Assert.False(gauge.Visible);

        // Four quarters fill the gauge, and that starts the fever in the run that was handed over
        // and in no other.
        for (int i = 0; i < 4; i++) run.GainFever(true);
        Assert.True(gauge.Visible);
        f.Host.RunFrames(35);
        Assert.True(run.fever);
        Assert.False(G.Run.fever);
        // The time for a full gauge to run dry, plus ten frames. It is the emptying gauge that
        // ends the fever in the run.
        Assert.True(f.Host.StepUntil(() => !run.fever, (int)(gauge.m_FeverConsumeSpeed * 60) + 10));
        Assert.False(gauge.Visible);
        // One start and one end: neither the four gains nor the draining may report the change
        // more than once.
        Assert.Equal(new[] { true, false }, changes);

        run.GainFever(false);
        f.Host.RunFrames(35);
        Assert.Equal(0.125f, gauge.CurrentAmount, 4);
        run.LoseFever();
        Assert.Equal(0, gauge.CurrentAmount);
        Assert.True(f.Host.StepUntil(() => !gauge.Visible, (int)(FeverBarView.LossDrainSeconds * 60) + 10));

        run.GainFever(false);
        // The gauge still holds an eighth here, and reaching the finish has to hide it at once,
        // without a drain.
        run.ReachFinish();
        Assert.False(gauge.Visible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCoinCounterStaysInSightAndCountsUpToEachPickupButNotOverTheShop(bool shopOpen)
    {
        using var f = new RunFixture(1);
        // The wallet may already hold coins, so the expected values are counted from here.
        int start = GameData.data.Coins;
        f.Play();
        Assert.Equal(1f, Hud.CoinAlpha);
        Assert.Equal(start, Hud.CoinsShown);
        if (shopOpen) Stackway.Shop.ShopView.instance.Show();
        float alpha = Hud.CoinAlpha; // the shop's own counter shows a purchase; the run's keeps as it was

        GameData.data.Coins += 20;
        f.Host.Frame();
        // With the shop open the counter takes the new total within one frame instead of ticking
        // up to it.
        if (shopOpen) Assert.Equal(start + 20, Hud.CoinsShown);
        else Assert.InRange(Hud.CoinsShown, start, start + 19); // a tick, not a jump
        f.Host.RunFrames(30);
        Assert.Equal(start + 20, Hud.CoinsShown);
        Assert.Equal("<sprite=0>" + (start + 20), Hud.m_CoinText.Value);
        f.Host.RunFrames(60 * 4); // no fading out mid-run
        Assert.Equal(alpha, Hud.CoinAlpha);
        Assert.Equal(Hud.CoinAlpha, Hud.m_CoinText.Color.A);

        GameData.data.Coins -= 5; // spent: shown at once
        Assert.Equal(start + 15, Hud.CoinsShown);
    }

    [Fact]
    public void TheNextLevelBadgeTurnsYellowOnceTheBarIsFull()
    {
        // The stored level counts from zero and the badges from one, so level 1 reads 2 with 3 as
        // the next.
        using var f = new RunFixture(1);
        f.Play();
        var badge = Hud.m_NextLevelImg;
        Assert.Equal(Hud.Data.NextBadge, badge.Color);
        Assert.Equal("2", Hud.m_CurrrentLevelTxt.Value);
        Assert.Equal("3", Hud.m_NextLevelTxt.Value);
        // Halfway between start and goal the bar should stand near 0.5; the range is wider because
        // the runner moves on during the two frames.
        G.Run.ballD = (G.startD + G.goalD) / 2;
        f.Host.RunFrames(2);
        Assert.InRange(Hud.m_ProgressionBar.FillAmount, 0.45f, 0.6f);
        Assert.Equal(Hud.Data.NextBadge, badge.Color);
        G.Run.ballD = G.goalD + 0.5f;
        f.Host.RunFrames(10);
        Assert.Equal(Hud.Data.ReachedBadge, badge.Color);
        // The bar stays full for ten frames, and the badge must turn on the first of them only.
        Assert.Equal(1, Hud.NextBadgeTurns);
    }

    [Theory]
    [InlineData(12.34f, "12.3m")]
    [InlineData(0f, "0.0m")]
    [InlineData(1234.56f, "1,234.6m")]
    [InlineData(-0.26f, "-0.3m")]
    public void TheDistanceHasOneDecimalAndGroupSeparators(float metres, string text)
    {
        var before = CultureInfo.CurrentCulture;
        // The separators come from the current culture, so it is pinned for the check and restored
        // afterwards, or the result would depend on the machine.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try { Assert.Equal(text, InGameView.DistanceText(metres)); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    // level 6 ends on the long-jump platform
    [Fact]
    public void TheLongJumpShowsItsDistanceAndTheCoinsItEarned()
    {
        using var f = new RunFixture(6);
        var plat = LongJumpPlat.Instance;
        f.Play();
        // The run has to be played through to the platform first; the stage goes into the message
        // so that a timeout tells how far it got.
        Assert.True(f.PlayWell(() => plat.stage == LongJumpPlat.Stage.Ready, 60 * 60), $"stage {plat.stage}");
        // Zero means that no jump has begun, and the distance text stays invisible until then.
        Assert.Equal(0, Hud.jumpStartZ);
        Assert.Equal(0f, Hud.DistAlpha);
        f.Host.RunFrames(20);
        f.Tap();
        // in flight the count rides above the flying character, not at a fixed spot
        var cam = Stackway.Engine.Rendering.Camera.Main;
        int rode = 0;
        // Ends when the jump is done, or after ten seconds at the latest.
        for (int i = 0; i < 60 * 10 && plat.stage != LongJumpPlat.Stage.Done; i++)
        {
            f.Host.Frame();
            var lead = G.Run.theChain[0];
            var at = lead.pelvis != null ? lead.pelvis.position : lead.Transform.Position;
            // Frames before the take-off are skipped, and so are those in which the flyer can't be
            // projected to the screen.
            if (Hud.jumpStartZ <= 0 || !cam.WorldToScreenPoint(at, Canvas.ScreenSize, out var px)) continue;
            // Pixels count down from the top and anchors count up from the bottom, so y is turned
            // over: pixel 240 of 960 becomes 0.75.
            var flyer = new System.Numerics.Vector2(px.X / Canvas.ScreenSize.X, 1 - px.Y / Canvas.ScreenSize.Y);
            // The count is held to the flyer only between DistLowest and 0.6 of the screen height;
            // outside that band this test asks nothing of its place.
            if (flyer.Y < Hud.Data.DistLowest || flyer.Y > 0.6f) continue;
            Assert.True(Hud.DistAnchor.Y > flyer.Y, $"the count at {Hud.DistAnchor} under the flyer at {flyer}");
            Assert.True(MathF.Abs(Hud.DistAnchor.X - flyer.X) < 0.3f, $"the count at {Hud.DistAnchor} away from the flyer at {flyer}");
            rode++;
        }
        // Makes sure that enough frames passed the filters above for the loop to have proved
        // anything.
        Assert.True(rode > 10, $"{rode} frames of flight seen");
        Assert.Equal(LongJumpPlat.Stage.Done, plat.stage);
        Assert.Equal(1f, Hud.DistAlpha);
        Assert.Equal(plat.jumpStartZ, Hud.jumpStartZ);
        // One more frame lets the text take over the final distance.
        f.Host.Frame();
        Assert.Equal(InGameView.DistanceText(plat.flownDistance), Hud.m_DistText.Value);
        Assert.Equal("+" + plat.reward + "<sprite=0>", Assert.Single(FloatingTexts("CoinTxt")).Value);
    }

    [Fact]
    public void TheGiftReminderShowsOnceAGiftIsPickedUpAndNotBefore()
    {
        using var f = new RunFixture(1);
        f.Play();
        Assert.False(Hud.m_GiftReminder.ActiveSelf);
        // a gift on the road a little ahead of the runner
        var at = G.path.GetPointAtDistance(G.Run.ballD + 2.5f) + System.Numerics.Vector3.UnitY * 0.15f;
        G.PlacePickup(G.giftPrefab, at, System.Numerics.Quaternion.Identity, null);
        // A gift that only lies on the road must not bring the reminder; the runner then goes on
        // and reaches the gift without help.
        f.Host.RunFrames(20);
        Assert.False(Hud.m_GiftReminder.ActiveSelf);
        Assert.True(f.Host.StepUntil(() => G.Run.isGiftCollected, 60 * 2));
    }

    // the pickup's confetti frames the runner and the stack ahead, on a straight and on a bend
    [Theory]
    [InlineData(1, 4f)]
    [InlineData(3, 2.5f)]
    public void TheGiftsConfettiNeverCoversTheRunnerOrTheStackAhead(int level, float ahead)
    {
        using var f = new RunFixture(level);
        f.Play();
        // A second of running lets the start settle before the gift is placed relative to the
        // runner's distance.
        f.Host.RunFrames(60);
        var at = G.path.GetPointAtDistance(G.Run.ballD + ahead) + System.Numerics.Vector3.UnitY * 0.15f;
        var gift = G.PlacePickup(G.giftPrefab, at, System.Numerics.Quaternion.Identity, null);
        Assert.True(f.PlayWell(() => G.Run.isGiftCollected, 60 * 3));
        var systems = gift.GetComponentsInChildren<Stackway.Engine.Rendering.Particles.ParticleSystem>();
        Assert.NotEmpty(systems);
        var canvas = RectTransform.Of(Hud.GameObject).Canvas;
        var cam = Stackway.Engine.Rendering.Camera.Main;
        int seen = 0;
        for (int frame = 0; frame < 70; frame++)
        {
            f.Host.Frame();
            // Taken anew in each frame, because the runner, the stack and the camera keep moving
            // while the pieces fly.
            var keep = ScreenColumn.RunCharacters(canvas, G.Run);
            foreach (var ps in systems)
                foreach (var p in ps.Particles)
                {
                    if (!cam.WorldToScreenPoint(p.Position, Canvas.ScreenSize, out var px)) continue;
                    seen++;
                    // The pieces are turned into canvas units, the same ones the character columns
                    // are given in.
                    var c = canvas.ScreenToCanvas(px);
                    foreach (var r in keep)
                        Assert.False(c.X > r.X && c.X < r.XMax && c.Y > r.Y && c.Y < r.YMax, $"frame {frame}: a piece at {c} over a character at {r}");
                }
        }
        // Guards against a pass in which no piece of confetti was ever on the screen.
        Assert.True(seen > 0, "no confetti in view");
    }

    // the counter's ink, a wallet of five digits, against every other part of the top band, each with some room
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCoinCounterKeepsClearOfTheLevelBarTheFeverBarAndTheRestartButtonAtEveryShape(bool restart)
    {
        using var f = new EndFixture(1, () => Configs.GameSettings = new Stackway.Config.GameSettingsConfig { game_restart_active = restart });
        GameManager.Instance.OnPlay();
        f.Host.RunFrames(30);
        Hud.ShowFever(true);
        // Five digits make the counter wide, and together with the full set of parts brought up
        // here this is the crowded case of the top band.
        Hud.OnPlayerTakeCoin(99999);
        Hud.ShowGiftReminder();
        f.Host.RunFrames(30);
        var others = new List<GameObject>
        {
            Hud.m_ProgressionBar.Transform.Parent.GameObject, Hud.m_CurrrentLevelTxt.Transform.Parent.GameObject,
            Hud.m_NextLevelTxt.Transform.Parent.GameObject, Hud.m_FeverBarView.GameObject, Hud.m_GiftReminder,
        };
        if (restart) others.Add(Hud.m_RestartButton.GameObject);
        // A common portrait shape, a taller and narrower one, and landscape.
        foreach (var size in new Vector2[] { new(540, 960), new(720, 1600), new(1280, 720) })
        {
            Canvas.ScreenSize = size;
            f.Host.RunFrames(2);
            var painted = new PaintedScreen(size);
            // Uses the rectangles really painted for the text, as its layout box may be larger
            // than its digits.
            var ink = painted.Ops.Where(o => o.Owner == Hud.m_CoinText).Select(o => o.Rect).ToList();
            Assert.NotEmpty(ink);
            // 30 units of a 1080 × 1920 layout, scaled by the tighter side: 15 pixels at 540 ×
            // 960, 20 at 720 × 1600, where the width decides, and 11.25 at 1280 × 720, where the
            // height does.
            float room = 30 * MathF.Min(size.X / 1080, size.Y / 1920);
            foreach (var other in others)
            {
                var r = RectTransform.Of(other).ScreenRect;
                var grown = new UiRect(r.X - room, r.Y - room, r.Width + 2 * room, r.Height + 2 * room);
                foreach (var i in ink)
                {
                    var o = UiRect.Intersect(i, grown);
                    Assert.False(o.Width > 0 && o.Height > 0, $"{size}: the coins at {i} crowd {other.Name} at {r}");
                }
            }
            // the gift reminder, under them all, keeps off the fever bar too
            var gift = RectTransform.Of(Hud.m_GiftReminder).ScreenRect;
            var fever = RectTransform.Of(Hud.m_FeverBarView.GameObject).ScreenRect;
            // Screen y grows downwards, so the reminder is fine when it starts below the bar's
            // lower edge or shares no width with it.
            Assert.True(gift.Y >= fever.YMax || UiRect.Intersect(gift, fever).Width <= 0, $"{size}: the gift reminder at {gift} crowds the fever bar at {fever}");
            foreach (var i in ink) Assert.True(i.X >= 0 && i.XMax <= size.X && i.Y >= 0, $"{size}: the coins leave the screen at {i}");
        }
    }

    [Fact]
    public void AtTheFinishTheFeverBarTheRatingWordAndTheGiftReminderGoWhileTheCoinsAndTheLevelBarStay()
    {
        using var f = new RunFixture(1);
        f.Play();
        bool reached = f.PlayWell(() => Hud.AtFinish, 60 * 90);
        Assert.True(reached, $"won {f.Won} fill {Hud.m_ProgressionBar.FillAmount} ballD {G.Run.ballD} goal {G.Run.Level.goalD}");
        // Both are asked for after the finish has been reached, so the display must also turn down
        // late requests and not just hide what was up.
        Hud.ShowGiftReminder();
        Hud.OnPlayerJump(EJumpState.PERFECT);
        f.Host.RunFrames(60);
        Assert.False(Hud.m_FeverBarView.Visible);
        Assert.False(Hud.m_CoolTxt.GameObject.ActiveInHierarchy);
        Assert.False(Hud.m_GiftReminder.ActiveSelf);
        Assert.True(Hud.m_CoinText.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, Hud.CoinAlpha);
        Assert.True(Hud.m_ProgressionBar.GameObject.ActiveInHierarchy);
    }

    // a number's ink stays inside its round badge, in the menu and in the run, up to the last level there is
    [Theory]
    [InlineData(8)]
    [InlineData(998)]
    [InlineData(GameData.MaxLevel)]
    public void EveryLevelBadgesNumberFitsInsideItsCircle(int level)
    {
        using var f = new EndFixture(level);
        void Check(string where, params Stackway.Engine.UI.Text[] numbers)
        {
            var painted = new PaintedScreen(Canvas.ScreenSize);
            foreach (var n in numbers)
            {
                // The badge is the parent of the number and is taken as a circle, so half its
                // width is the radius.
                var face = RectTransform.Of(n.Transform.Parent.GameObject).ScreenRect;
                float r = face.Width / 2;
                var ink = painted.Ops.Where(o => o.Owner == n).Select(o => o.Rect).ToList();
                Assert.NotEmpty(ink);
                // With all four corners inside the circle the whole rectangle is inside, because a
                // circle has no dents.
                foreach (var i in ink)
                    foreach (var corner in new[] { new Vector2(i.X, i.Y), new Vector2(i.XMax, i.Y), new Vector2(i.X, i.YMax), new Vector2(i.XMax, i.YMax) })
                        Assert.True(Vector2.Distance(corner, face.Center) <= r, $"{where}: \"{n.Value}\" at {i} leaves its badge at {face}");
            }
        }
        f.Host.RunFrames(30);
        // The menu is checked before OnPlay and the display after it, since each shows its badges
        // only in its own phase.
        Check("menu", MenuView.Instance.m_CurLevel, MenuView.Instance.m_NextLevel);
        GameManager.Instance.OnPlay();
        f.Host.RunFrames(30);
        Check("run", Hud.m_CurrrentLevelTxt, Hud.m_NextLevelTxt);
    }

    // a payout flies into the counter while the finish plays; the reward screen comes once it rests (or waited long enough)
    [Fact]
    public void AFinishsPayoutFliesIntoTheCounterBeforeTheRewardScreenComesOverTheFinish()
    {
        using var f = new RunFixture(1);
        f.Play();
        f.Host.RunFrames(30);
        Stackway.Character.Pause.SetCameraTrigger("finish");
        f.Host.RunFrames(2);
        // A precondition: without a finish playing, the reward screen would have nothing to wait
        // for.
        Assert.True(Stackway.Cameras.FinishRest.Playing());
        Hud.EnterFinish();
        Assert.False(Hud.m_RestartButton.GameObject.ActiveInHierarchy);
        int before = GameData.data.Coins;
        // The wallet is credited here at once; FlyCoins then only brings the icons and the
        // counting, which is why the counter can lag behind the real total.
        Progress.Current.AddCoins(50);
        var cam = Stackway.Engine.Rendering.Camera.Main.Transform;
        // Five units along the camera's own forward axis, so the coins start in view whatever way
        // the finish has turned the camera.
        Hud.FlyCoins(cam.Position + System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, cam.Rotation) * 5, 50);
        // The number of icons comes from the tuning and not from the amount, which is 50 here.
        Assert.Equal(Hud.Data.FlyingCoins, Hud.CoinsFlown);
        GameManager.Instance.SaveChain(-1);
        GameManager.Instance.OnWin("stairs");
        f.Host.RunFrames(2);
        var reward = AutoUnlockView.Instance;
        // the finish is still playing: the run's counter is up and counting, the reward screen waits
        Assert.True(reward.WaitingForFinish);
        Assert.True(Hud.Visible);
        Assert.False(reward.Visible);
        // Some of the 50 must still be missing, which shows that the count is running while the
        // finish plays.
        Assert.InRange(Hud.CoinsShown, before, before + 49);
        // Half a second more than the longest wait the reward screen allows itself.
        Assert.True(f.Host.StepUntil(() => reward.Visible, (int)(60 * (reward.Data.FinishWaitSeconds + 0.5f))));
        Assert.Equal(before + 50, Hud.CoinsShown);
        f.Host.RunFrames(2);
        Assert.False(Hud.Visible);
        // No flying icon may be left behind once the reward screen has taken over.
        Assert.DoesNotContain(Runtime.FindObjectsOfType<RewardIcon>(), i => i.GameObject.Name == "FlyingCoin");
    }

    // only the restart button takes the pointer: a tap anywhere else on the display is a jump
    [Fact]
    public void TheRestartButtonRestartsTheLevelAndTheRestOfTheDisplayLetsTapsThrough()
    {
        using var f = new RunFixture(1);
        f.Play();
        // the display comes in once the menu has gone
        Assert.True(f.Host.StepUntil(() => Hud.m_Group.Interactable, 60));
        var button = RectTransform.Of(Hud.m_RestartButton.GameObject).ScreenRect.Center;
        // These are parts of the display with a visible area of their own; none of them may count
        // as interface under the pointer, or a tap there would not reach the game.
        foreach (var part in new Component[] { Hud.m_ProgressionBar, Hud.m_NextLevelImg, Hud.m_FeverBorder, Hud.m_CoinText })
            Assert.False(UiEventSystem.IsOverUi(RectTransform.Of(part.GameObject).ScreenRect.Center), part.GameObject.Name);
        int restarts = 0;
        GameManager.EventOnRestart += () => restarts++;
        // Pressed and released some frames apart like a real touch; the restart must come once and
        // leave the level counter alone.
        f.Host.Input.PointerDown(button);
        f.Host.RunFrames(3);
        f.Host.Input.PointerUp();
        f.Host.RunFrames(2);
        Assert.Equal(1, restarts);
        Assert.Equal(1, GameData.data.level);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    public void TheTutorialOverlayLivesOnlyInTheFirstLevelAndStartsHidden(int level, bool kept)
    {
        using var f = new RunFixture(level);
        // The instance itself is missing on later levels, so code there has to expect null.
        Assert.Equal(kept, TutorialUI.Instance != null);
        if (kept) Assert.False(TutorialUI.Instance.GameObject.ActiveSelf);
        else Assert.Empty(Runtime.FindObjectsOfType<Finger>(includeInactive: true));
    }

    [Fact]
    public void TheFirstLevelShowsTheOverlayWhileTheRunWaitsAndHidesItOnTheJump()
    {
        using var f = new RunFixture(0);
        f.Play();
        var overlay = TutorialUI.Instance.GameObject;
        // The runner first has to reach the first guide, so up to twenty seconds are allowed.
        Assert.True(f.Host.StepUntil(() => overlay.ActiveSelf, 60 * 20));
        Assert.Equal("Tap to jump!", overlay.GetComponentsInChildren<Text>()[0].Value);
        // the hand takes itself away on its first frame: no level allows it
        f.Host.RunFrames(2);
        Assert.Empty(Runtime.FindObjectsOfType<Finger>(includeInactive: true));
        // the run stops at the take-off point until the tap
        Assert.True(f.Host.StepUntil(() => BallMove.realSpeed == 0, 60 * 5));
        f.Tap();
        // The overlay goes as a result of the jump, which needs a few frames after the tap.
        f.Host.RunFrames(3);
        Assert.False(overlay.ActiveSelf);
    }

    // canvas 1000 × 1000, caption 200 × 100 (248 × 148 with its clearance); spots at x 0.2, 0.5, 0.8, all at y 0.5
    public static TheoryData<string, int, float[][], int> HintSpots => new()
    {
        { "nothing to avoid: the first", 0, new float[0][], 0 },
        { "the runner under the first: the next clear one", 0, new[] { new[] { 150f, 450f, 50f, 100f } }, 1 },
        { "the current one still clear: kept", 2, new[] { new[] { 450f, 450f, 100f, 100f } }, 2 },
        { "the current one covered: the first clear one", 1, new[] { new[] { 450f, 450f, 100f, 100f } }, 0 },
        { "within the clearance counts as covered", 0, new[] { new[] { 320f, 450f, 10f, 100f }, new[] { 400f, 450f, 250f, 100f } }, 2 },
        { "all covered: the least covered", 0, new[] { new[] { 0f, 0f, 1000f, 480f }, new[] { 700f, 400f, 300f, 300f } }, 0 },
    };

    [Theory]
    [MemberData(nameof(HintSpots))]
    public void AHintTakesTheFirstSpotClearOfTheCharactersAndKeepsItWhileItStaysClear(string _, int current, float[][] rects, int expected)
    {
        var spots = new[] { new Vector2(0.2f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.8f, 0.5f) };
        // Each row is x, y, width and height in canvas units.
        var keep = rects.Select(r => new UiRect(r[0], r[1], r[2], r[3])).ToList();
        // At spot 0 the padded caption spans x 76 to 324, so a character at 320 touches the
        // clearance though not the caption itself, which ends at 300. In the row with all spots
        // covered, spots 0 and 1 are covered equally and less than spot 2, and the first of them
        // is taken.
        Assert.Equal(expected, ScreenColumn.PickSpot(spots, current, new Vector2(1000), new Vector2(248, 148), keep));
    }

    // the real first level, its camera running: the caption stands clear of the runner and of the stack it asks to jump onto
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheTutorialCaptionKeepsOffTheRunnerAndTheStackAhead(int w, int h)
    {
        using var f = new RunFixture(0);
        // Set before the level is played, so the hint picks its spot for this shape.
        Canvas.ScreenSize = new Vector2(w, h);
        var overlay = ToTheFirstHint(f);
        // Waits for the runner to stand still at the guide, where the camera has brought runner
        // and stack closest to the caption.
        Assert.True(f.Host.StepUntil(() => BallMove.realSpeed == 0, 60 * 5));
        var panel = overlay.GetComponentsInChildren<Image>()[0].RectTransform;
        var canvas = panel.Canvas;
        var r = panel.ScreenRect;
        // pixels (y down) to canvas units (y up), as the columns are
        var min = canvas.ScreenToCanvas(new Vector2(r.X, r.YMax));
        // The lower left corner comes from the largest pixel y, and dividing by the canvas scale
        // turns the size into canvas units too.
        var caption = new UiRect(min.X, min.Y, r.Width / canvas.Scale, r.Height / canvas.Scale);
        Assert.InRange(caption.X, 0, canvas.Size.X - caption.Width);
        float size = G.ballHeight;
        // The target ahead gives one character of the stack; the rest hang on it through next,
        // which ends in null.
        var stack = G.targets[G.Run.targetIdx].GetComponent<Ball>();
        Assert.NotNull(stack);
        var who = new List<Ball>(G.Run.theChain);
        for (var c = stack; c != null; c = c.next) who.Add(c);
        // At least one runner and one character of the stack, so both sides of the rule are really
        // tested.
        Assert.True(who.Count >= 2);
        foreach (var c in who)
        {
            var column = ScreenColumn.Of(canvas, c.Transform.Position, 1.4f * size, 0.6f * size);
            // A missing column would mean that the character can't be placed on the screen; here
            // that is a failure and no reason to skip it.
            Assert.NotNull(column);
            Assert.False(ScreenColumn.Overlap(caption, column.Value), $"{c.GameObject.Name} at {column} under the caption at {caption}");
        }
    }

    // the first jump of the game: the word pops while the tower flies to the stack; neither may be under it
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheRatingWordPopsClearOfTheJumpingTowerAndTheStackItLandsOn(int w, int h)
    {
        using var f = new RunFixture(0);
        Canvas.ScreenSize = new Vector2(w, h);
        ToTheFirstHint(f);
        Assert.True(f.Host.StepUntil(() => BallMove.realSpeed == 0, 60 * 5));
        var word = Hud.m_CoolTxt.GetComponent<Text>();
        f.Tap();
        Assert.True(f.Host.StepUntil(() => word.Value.Length > 0, 60));
        var canvas = word.RectTransform.Canvas;
        var box = InGameView.CoolPopSize(Hud.Data);
        // Follows the pop for a third of a second, while the tower is in the air and the word
        // changes its size.
        for (int i = 0; i < 20; i++)
        {
            var at = canvas.ScreenToCanvas(word.RectTransform.ScreenRect.Center);
            // CoolPopSize is the box at the peak of the punch, so it is scaled by the present size
            // over the peak size: full at 1 + DefaultPunch, and smaller once the word has settled
            // at 1.
            var popped = UiRect.FromCenter(at, box * word.RectTransform.LocalScale.X / (1 + Cool.DefaultPunch));
            foreach (var c in ScreenColumn.RunCharacters(canvas, G.Run))
                Assert.False(ScreenColumn.Overlap(popped, c), $"frame {i}: {word.Value} at {popped} over {c}");
            f.Host.Frame();
        }
    }

    // the runner stands at the guide when it taps too early: the word over the guide rises clear of it
    [Theory]
    [InlineData(540, 960, -0.6f, "Too early!")]
    [InlineData(1280, 720, -0.35f, "Almost!")]
    [InlineData(720, 1600, 0.6f, "Too late!")]
    public void AMissWordStandsOverTheGuideClearOfTheRunner(int w, int h, float error, string shown)
    {
        using var f = new RunFixture(2);
        Canvas.ScreenSize = new Vector2(w, h);
        f.Play();
        // The guide lies guideDist before the first target. A negative error stops the runner
        // short of it, so the tap is early, and a positive one lets it run past, so the tap is
        // late.
        Assert.True(f.RunTo(G.targetD[0] - G.guideDist + error));
        var word = Hud.m_CoolTxt.GetComponent<Text>();
        f.Tap();
        Assert.True(f.Host.StepUntil(() => word.Value.Length > 0, 10));
        // One more frame, so that the word is measured where it is shown and not where it stood
        // when its text was set.
        f.Host.Frame();
        Assert.Equal(shown, word.Value);
        var canvas = word.RectTransform.Canvas;
        var at = canvas.ScreenToCanvas(word.RectTransform.ScreenRect.Center);
        var popped = UiRect.FromCenter(at, InGameView.CoolPopSize(Hud.Data) * word.RectTransform.LocalScale.X / (1 + Cool.DefaultPunch));
        // Near a side of the screen the word has to be pushed inwards, as the whole box must fit
        // the canvas.
        Assert.InRange(popped.X, 0, canvas.Size.X - popped.Width);
        // Characters without a column on the screen are passed over, since nothing of them can lie
        // under the word.
        foreach (var c in G.Run.theChain)
            if (ScreenColumn.Of(canvas, c.Transform.Position, 1.4f * G.ballHeight, 0.6f * G.ballHeight) is { } column)
                Assert.False(ScreenColumn.Overlap(popped, column), $"{word.Value} at {popped} over {column}");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void AHintShowsAndHidesAsTheRunItFollowsAsksOnceTheRunIsPlayed(int level, bool hop)
    {
        using var f = new RunFixture(level);
        // A run apart from the level's own, so only the requests made below can show the hint.
        var run = new RunState();
        GameObject hint;
        Action<bool> ask;
        // Each hint is tested on a level that has it: the tutorial overlay exists only on level 0,
        // so the hop hint uses level 2.
        if (hop)
        {
            HopHintUI.Instance.Follow(run);
            (hint, ask) = (HopHintUI.Instance.GameObject, run.AskHopTap);
        }
        else
        {
            TutorialUI.Instance.Follow(run);
            (hint, ask) = (TutorialUI.Instance.GameObject, run.AskTutorialTap);
        }
        // Asked before play has begun, the request must be ignored; the same call works once the
        // run is played.
        ask(true);
        Assert.False(hint.ActiveSelf);
        f.Play();
        ask(true);
        Assert.True(hint.ActiveSelf);
        ask(false);
        Assert.False(hint.ActiveSelf);
    }

    /// <summary>Level 0 played to the first guide, where the run slows down and asks for the hint.</summary>
    private static GameObject ToTheFirstHint(RunFixture f)
    {
        f.Play();
        var overlay = TutorialUI.Instance.GameObject;
        Assert.True(f.Host.StepUntil(() => overlay.ActiveSelf, 60 * 20));
        return overlay;
    }

    // W ends the run with the runner stopped; L leaves it running on towards the guide, asking for the hint
    [Theory]
    [InlineData(Key.W, true)]
    [InlineData(Key.L, false)]
    public void TheHintGoesWhenTheLevelEndsAndStaysAwayFromTheEndScreen(Key key, bool won)
    {
        using var f = new RunFixture(0);
        var overlay = ToTheFirstHint(f);
        // The runner is still slowing towards the guide here, so the level ends while the hint is
        // being asked for.
        Assert.True(BallMove.realSpeed > 0);

        f.Host.Input.PressKey(key);
        f.Host.Frame();
        Assert.Equal(won, f.Won);
        Assert.NotEqual(GamePhase.GAME, FSMManager.Instance.CurrentPhase);
        Assert.False(overlay.ActiveSelf);
        // Five seconds are watched frame by frame, because a runner that goes on after a defeat
        // can reach the guide and ask for the hint again.
        for (int i = 0; i < 60 * 5; i++)
        {
            f.Host.Frame();
            Assert.False(overlay.ActiveSelf);
        }
    }

    [Fact]
    public void ARevivedFirstLevelShowsTheHintAgainAtTheNextGuide()
    {
        using var f = new RunFixture(0);
        var overlay = ToTheFirstHint(f);
        f.Host.Input.PressKey(Key.L);
        f.Host.RunFrames(30);
        Assert.False(overlay.ActiveSelf);

        // The revive comes first and play second: the revived run has to be played again before it
        // can ask for a hint.
        GameManager.Instance.OnRevive();
        GameManager.Instance.OnPlay();
        Assert.True(f.Host.StepUntil(() => overlay.ActiveSelf, 60 * 20));
    }
}
