/*
 * Boots the real game headless into its main menu and checks what the menu shows for a given save
 * and what its buttons, keys and taps set off. MenuScene is the driver: it writes a given record
 * to a temporary folder, boots from there and returns once the menu takes input; its Click, Step
 * and Press each send one input and run one frame. Its statics look the live instance up at each
 * use, so a menu kept in a local has to be fetched again after a reload. Tests about ads put a
 * scripted kit into Orbisk.Kit after the boot. Disposing resets the configs and tears the booted
 * game down.
 */
using System.Numerics;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.Tests.Engine.Storage;
using Stackway.Tests.Fakes;
using Stackway.UI;
using Stackway.UI.Languages;
using Cam = Stackway.Engine.Rendering.Camera;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.Tests.Game.UI;

/// <summary>
/// The real game, headless, booted from a saved record (or none: a fresh install) and waiting in the
/// main menu. Buttons are pressed by name through the pointer, as the bot and a player do.
/// </summary>
public sealed class MenuScene : IDisposable
{
    /// <summary>
    /// One folder serves both the record saved before the boot and the boot that reads it back.
    /// </summary>
    private readonly TempFolder _tmp = new();
    public readonly HeadlessHost Host = new();
    /// <summary>
    /// The kit the boot returned. A test that assigns Orbisk.Kit has to ask its own kit from then
    /// on, not this one.
    /// </summary>
    public readonly LocalPublisherKit LocalKit;

    /// <param name="record">The saved progress to start from; none is a fresh install.</param>
    public MenuScene(int level, GameData record = null, LegacyABTestsConfig legacy = null, params string[] kitArgs)
    {
        // Lets an exception thrown in game code come out through the frame step and fail the test.
        Runtime.RethrowExceptions = true;
        if (record != null)
        {
            // Storage has to point at the folder before Save, so that the boot below finds the
            // record there.
            GameApp.SetUpStorage(_tmp.Path);
            GameData.data = record;
            GameDataFile.Save();
        }
        // Set before the boot, so that the very first menu is already built by it.
        if (legacy != null) Configs.LegacyABTests = legacy;
        // The level is given through the options, so a record that names none can still be started
        // at any level.
        var o = new Options { DataDir = _tmp.Path, Headless = true, Level = level };
        // Keeps full-screen ads out of the way of level starts and restarts. Arguments from a test
        // are added after it.
        o.KitArgs.Add("--kit-no-interstitials");
        o.KitArgs.AddRange(kitArgs);
        LocalKit = GameApp.Boot(o);
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && Menu != null, 60 * 6));
        Assert.True(WaitForMenu());
    }

    /// <summary>
    /// Looked up afresh on each access, as a scene load replaces the instance.
    /// </summary>
    public static MenuView Menu => MenuView.Instance;
    public static GameBehaviour G => GameBehaviour.Instance;
    public static GamePhase Phase => FSMManager.Instance.CurrentPhase;

    /// <summary>Until the menu has faded in and takes input.</summary>
    public bool WaitForMenu() => Host.StepUntil(() => Menu is { m_Visible: true, m_InTransition: false } && Menu.m_Group.Interactable
        && !SceneLoader.Instance.IsLoading, 120);

    /// <summary>
    /// The flag on the camera's animator that goes with the cross promotion. The tests check the
    /// two together, as they have to agree.
    /// </summary>
    public static bool CameraAsksForMenu => Cam.Main.GetComponent<Animator>().GetBool(MenuView.CameraMenuParameter);

    /// <summary>Clicks the active object of that name at the centre of its rect; one frame passes.</summary>
    public void Click(string name)
    {
        var go = GameObject.Find(name);
        Assert.True(go != null, $"no active {name}");
        // The tap goes through the pointer and does not call the button, so anything lying over
        // its centre would take it.
        Host.Input.Tap(RectTransform.Of(go).ScreenRect.Center);
        Host.Frame();
    }

    /// <summary>Taps a settings row's step on (+1) or back (−1); one frame passes.</summary>
    public void Step(string row, int step)
    {
        // Single fails on a row that is missing as well as on two rows of one name.
        var r = SettingsView.instance.BuiltRows.Single(x => x.Def.Name == row);
        Host.Input.Tap(RectTransform.Of((step > 0 ? r.Forward : r.Back).GameObject).ScreenRect.Center);
        Host.Frame();
    }

    /// <summary>
    /// One frame is enough here: callers find the run already started when Space returns.
    /// </summary>
    public void Press(Key key)
    {
        Host.Input.PressKey(key);
        Host.Frame();
    }

    /// <summary>Reloads "main" through the loader, as every level end does, and waits for the new menu.</summary>
    public void Restart()
    {
        // The old manager stays the instance until the load swaps it, and there may be none in
        // between. The wait therefore asks for one that is neither null nor the old one.
        var old = GameManager.Instance;
        GameManager.Instance.OnRestart(false);
        Assert.True(Host.StepUntil(() => GameManager.Instance != null && GameManager.Instance != old && Menu != null, 300));
        Assert.True(WaitForMenu());
    }

    public void Dispose()
    {
        // The configs are static, so a test's overrides would otherwise carry over into the next.
        Configs.Reset();
        BootedGameTeardown.Run(Host, _tmp);
    }
}

public class MenuTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Fact]
    public void Badges_scores_and_their_grey_follow_the_level()
    {
        using var s = new MenuScene(0, new GameData { bestScore = 0, points = 0 }, new LegacyABTestsConfig { Points = true });
        var m = MenuScene.Menu;
        // Levels are counted from 0 in the save and from 1 on the screen, so level 0 shows badges
        // 1 and 2.
        Assert.Equal("1", m.m_CurLevel.Value);
        Assert.Equal("2", m.m_NextLevel.Value);
        Assert.Equal("best: 0", m.m_bestScoreTxt.Value);
        Assert.True(m.m_scoreTxt.GameObject.ActiveInHierarchy && m.m_bestScoreTxt.GameObject.ActiveInHierarchy);

        // levels 14 … 18 of every twenty are calm ones
        foreach (var (level, grey) in new[] { (13, false), (14, true), (18, true), (19, false), (20, false), (34, true) })
        {
            GameData.data.level = level;
            GameData.data.points = 40;
            GameData.data.bestScore = 250;
            GameDataFile.Save();
            // The menu takes its texts and colours from the save as it is built, so each round
            // loads the scene again, straight away and without the loader's fade.
            SceneManager.LoadSceneImmediate(GameScenes.Main);
            s.Host.Frame();
            // The load has replaced the menu; the one held from the round before belongs to the
            // scene that is gone.
            m = MenuScene.Menu;
            Assert.Equal((level + 1).ToString(), m.m_CurLevel.Value);
            Assert.Equal((level + 2).ToString(), m.m_NextLevel.Value);
            Assert.Equal("40", m.m_scoreTxt.Value);
            Assert.Equal("best: 250", m.m_bestScoreTxt.Value);
            var expected = grey ? MenuView.GreyScore : Color.White;
            Assert.True(expected == m.m_scoreTxt.Color && expected == m.m_bestScoreTxt.Color, $"level {level}: {m.m_scoreTxt.Color}");
        }

        Configs.LegacyABTests = new LegacyABTestsConfig { Points = false };
        SceneManager.LoadSceneImmediate(GameScenes.Main);
        s.Host.Frame();
        Assert.False(MenuScene.Menu.m_scoreTxt.GameObject.ActiveSelf);
        Assert.False(MenuScene.Menu.m_bestScoreTxt.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_menu_shows_the_saved_coins_and_follows_a_gain()
    {
        using var s = new MenuScene(2, new GameData { Coins = 1234 });
        var m = MenuScene.Menu;
        Assert.Equal("<sprite=0>1234", m.m_CoinsTxt.Value);
        GameData.data.Coins += 66;
        // No frame runs between the gain and this check, so the counter has to follow the change
        // of coins itself and not a later update.
        Assert.Equal("<sprite=0>1300", m.m_CoinsTxt.Value);
    }

    [Fact]
    public void On_a_very_light_sky_the_gear_its_ring_and_the_caption_turn_dark()
    {
        using var s = new MenuScene(2, new GameData());
        var m = MenuScene.Menu;
        // Makes sure of the starting point: the booted level's sky has less than 0.9 red, where
        // the scene made below has 0.95.
        Assert.True(Cam.Main.BackgroundColor.R < 0.9f);
        Assert.Equal(Color.White, m.settingsGear.Color);
        Assert.Equal(Color.White, m.m_StartTxt.Color);

        // today's environments give every level a coloured sky, so the menu goes under a white one by hand
        SceneManager.Register("WhiteSkyMenu", _ =>
        {
            // The tag makes this the main camera, whose background colour the menu goes by. A
            // camera and a menu are all this scene needs.
            var cam = new GameObject("Main Camera") { Tag = Cam.MainCameraTag };
            cam.AddComponent<Cam>().BackgroundColor = new Color(0.95f, 0.97f, 1f);
            new GameObject("MenuView").AddComponent<MenuView>();
        });
        SceneManager.LoadSceneImmediate("WhiteSkyMenu");
        s.Host.Frame();
        m = MenuScene.Menu;
        Assert.Equal(MenuView.GreySettings, m.settingsGear.Color);
        Assert.Equal(MenuView.GreySettings, m.settingsRing.Color);
        Assert.Equal(Color.Black, m.m_StartTxt.Color);
    }

    [Fact]
    public void The_cross_promotion_is_offered_on_odd_attempts_without_a_defeat_in_the_scene()
    {
        using var s = new MenuScene(2);
        // a fresh install's first menu: attempt 0
        Assert.Equal(0, GameData.data.attempt);
        Assert.False(s.LocalKit.CrossPromoVisible);
        Assert.False(MenuScene.CameraAsksForMenu);

        s.Press(Key.Space);
        Assert.Equal(GamePhase.GAME, MenuScene.Phase);
        // Starting the run is what counts an attempt, here from 0 to 1.
        Assert.Equal(1, GameData.data.attempt);
        Assert.False(MenuScene.Menu.m_Visible);

        s.Restart();
        // The reload keeps the count at 1. That is odd, and nothing has been lost in the new
        // scene, so the offer comes up.
        Assert.Equal(1, GameData.data.attempt);
        Assert.True(s.LocalKit.CrossPromoVisible);
        Assert.True(MenuScene.CameraAsksForMenu);

        // lost and revived in this scene: the menu comes back without the offer
        GameManager.Instance.OnDefeat(GameManager.CauseObstacleHit);
        GameManager.Instance.OnRevive();
        s.Host.Frame();
        Assert.True(MenuScene.Menu.m_Visible);
        // The offer was up before the defeat, so its absence now is the defeat's doing and not the
        // count's.
        Assert.False(s.LocalKit.CrossPromoVisible);
        Assert.False(MenuScene.CameraAsksForMenu);
    }

    // the longest caption of each language, next to a tall waiting tower with the offer up: one line, centred
    [Fact]
    public void The_start_caption_stays_on_one_centred_line_in_every_language_beside_a_tall_tower()
    {
        // Attempt 3 is odd and brings the offer up, and the saved humans make the tower tall: the
        // tightest case for the caption.
        using var s = new MenuScene(8, new GameData { attempt = 3, humans = new List<int> { 1, 2, 3 } });
        Assert.True(MenuScene.G.Run.theChain.Count >= 3);
        Assert.True(s.LocalKit.CrossPromoVisible);
        var caption = MenuScene.Menu.m_StartTxt;
        foreach (var code in new[] { "EN", "FR", "DE", "IT", "ES", "PT", "RU", "JA", "ZH-CN", "ZH-TW" })
        {
            var texts = LocalizationTable.TextsOf(code);
            // The text is put in directly, which tries each language's wording without switching
            // the language of the game.
            caption.Value = texts.Single(t => t.Key == "TAP_TO_PLAY_ID").Text;
            var painter = new RecordingPainter();
            UiRenderer.Paint(painter);
            // The caption may be painted in several pieces, so the pieces are picked by their text
            // being part of the caption.
            var words = painter.OfKind(PaintKind.Text).Where(o => caption.Value.Contains(o.Text!)).ToList();
            Assert.True(words.Count > 0, code);
            // a small label elsewhere may hold a word of the caption ("our" in "pour"): keep the caption's own size
            float size = words.Max(w => w.Size);
            words = words.Where(w => w.Size == size).ToList();
            // One shared y for all the pieces means a single line; a wrapped caption would give
            // two or more.
            Assert.True(words.Select(w => w.A.Y).Distinct().Count() == 1, code + ": " + string.Join("; ", words));
            float left = words.Min(w => w.Rect.X), right = words.Max(w => w.Rect.XMax);
            // The middle of the painted text, not of its rect, has to be within 2 pixels of the
            // screen's. On a screen 540 wide, ink from 100 to 440 has its middle at 270 and
            // passes.
            Assert.True(MathF.Abs(Canvas.ScreenSize.X / 2 - (left + right) / 2) <= 2f, code + ": " + string.Join("; ", words));
            Assert.InRange(left, 0, right);
            Assert.InRange(right, left, Canvas.ScreenSize.X);
        }
    }

    // stacked on the runner they balance with their arms out, which standing still reads as a stiff figure
    [Fact]
    public void The_waiting_towers_stacked_characters_stand_at_ease_and_balance_once_the_run_starts()
    {
        using var s = new MenuScene(1, new GameData { attempt = 3, humans = new List<int> { 1, 2, 3 } });
        var g = MenuScene.G;
        string Pose(Stackway.Character.Ball b) => b.m_Animator.GetCurrentStateInfo(0).Name;
        var stacked = g.Run.theChain.Where(c => c != g.Run.theBall).ToList();
        // Three saved humans make a chain of three. One of them is the runner, which leaves two
        // stacked.
        Assert.Equal(2, stacked.Count);
        Assert.All(stacked, c => Assert.Equal("idle", Pose(c)));

        s.Press(Key.Space);
        s.Host.RunFrames(2);
        Assert.Equal(GamePhase.GAME, MenuScene.Phase);
        // The same character objects are asked again, so the poses have to change on the waiting
        // tower and not on a new one built for the run.
        Assert.All(stacked, c => Assert.Equal("wobble", Pose(c)));
        Assert.Equal("run", Pose(g.Run.theBall));
    }

    [Fact]
    public void The_play_area_starts_the_level_and_the_buttons_over_it_do_not()
    {
        using var s = new MenuScene(1, new GameData { skinID = 0 });
        // An ad closed early earns nothing, so the click on Grow leaves the tower alone and only
        // its effect on the phase is tested.
        var kit = new ScriptedPublisherKit { DefaultOutcome = ScriptedAdOutcome.ClosedEarly };
        Orbisk.Kit = kit;

        s.Click("GrowButton");
        s.Host.RunFrames(2);
        // The button lies over the play area. A click that fell through it would have started the
        // level and counted an attempt.
        Assert.Equal(GamePhase.MAIN_MENU, MenuScene.Phase);
        Assert.Equal(0, GameData.data.attempt);

        s.Click("PlayButton");
        Assert.Equal(GamePhase.GAME, MenuScene.Phase);
        Assert.Equal(1, GameData.data.attempt);
        Assert.False(kit.CrossPromoVisible);
    }

    // the top of the screen, the badges, the coins and the caption play like the rest; a button does not
    [Theory]
    [InlineData(0.5f, 0.08f)]
    [InlineData(0.95f, 0.02f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.5f, 0.3f)]
    public void A_tap_anywhere_outside_the_buttons_plays(float x, float y)
    {
        using var s = new MenuScene(1, new GameData { skinID = 0 });
        // The fractions are measured from the top left. On a screen of 540 by 960 the first point
        // is at 270, 76.8.
        var at = new Vector2(x, y) * Canvas.ScreenSize;
        s.Host.Input.Tap(at);
        s.Host.RunFrames(2);
        Assert.Equal(GamePhase.GAME, MenuScene.Phase);
    }

    [Fact]
    public void A_tap_on_the_level_badges_plays()
    {
        using var s = new MenuScene(1, new GameData { skinID = 0 });
        // The badge is no button, so the tap has to pass through it to the play area.
        s.Click("NextLevel");
        s.Host.RunFrames(1);
        Assert.Equal(GamePhase.GAME, MenuScene.Phase);
    }

    // the caption takes a height clear of the waiting tower, short or tall, at every window shape
    [Theory]
    [InlineData(0, 540, 960)]
    [InlineData(6, 540, 960)]
    [InlineData(6, 720, 1600)]
    [InlineData(6, 1280, 720)]
    public void The_start_caption_keeps_clear_of_the_waiting_tower(int stacked, int w, int h)
    {
        // With 0 the range is empty and the runner waits alone, which is the short case.
        using var s = new MenuScene(8, new GameData { humans = Enumerable.Range(1, stacked).ToList() });
        Canvas.ScreenSize = new Vector2(w, h);
        // The window changes shape after the menu is up, so the caption has to find its new height
        // within these frames.
        s.Host.RunFrames(10);
        var menu = MenuScene.Menu;
        var canvas = menu.m_StartTxt.RectTransform.Canvas;
        // Takes the places where the caption is really painted, as its rect may reach beyond the
        // letters, and turns them into canvas units to match the tower's.
        var ink = new PaintedScreen(Canvas.ScreenSize).Ops.Where(o => o.Owner == menu.m_StartTxt).Select(o => canvas.ScreenToCanvas(o.Rect)).ToList();
        Assert.NotEmpty(ink);
        var tower = Stackway.UI.ScreenColumn.RunCharacters(canvas, MenuScene.G.Run);
        Assert.NotEmpty(tower);
        foreach (var c in tower)
            foreach (var i in ink)
            {
                var o = UiRect.Intersect(c, i);
                // Both sides of the overlap must be positive for it to count; rects that merely
                // touch along an edge are fine.
                Assert.False(o.Width > 0 && o.Height > 0, $"{w}x{h}: the caption at {i} covers a character at {c}");
            }
    }

    // the menu's counters leave before the run's come in, both ways
    [Fact]
    public void The_menu_and_the_run_display_never_show_together()
    {
        using var s = new MenuScene(1, new GameData { skinID = 0 });
        var hud = InGameView.Instance;
        s.Press(Key.Space);
        // Remembers that the run's display reached full alpha. Without it the test would also pass
        // if the display stayed hidden throughout.
        bool hudSeen = false;
        for (int i = 0; i < 60; i++)
        {
            s.Host.Frame();
            float menuAlpha = MenuScene.Menu.m_Group.Alpha, hudAlpha = hud.m_Group.Alpha;
            Assert.False(menuAlpha > 0 && hudAlpha > 0, $"frame {i}: menu {menuAlpha}, run {hudAlpha}");
            hudSeen |= hudAlpha >= 1;
        }
        Assert.True(hudSeen);
    }

    [Fact]
    public void With_the_ad_before_play_switched_on_the_level_starts_when_the_ad_ends()
    {
        using var s = new MenuScene(1, new GameData());
        // Set after the boot, so it has to be read when the player starts the level and not when
        // the menu is built.
        Configs.Ads = new AdsConfig { fs_before_game_start_active = true };
        var kit = new ScriptedPublisherKit();
        // A pending ad stays open until the test completes it, which gives a moment to look at the
        // menu behind it.
        kit.Outcomes.Enqueue(ScriptedAdOutcome.Pending);
        Orbisk.Kit = kit;

        s.Press(Key.Space);
        Assert.Equal("fs_before_game_start", kit.AdRequests.Single().Placement);
        Assert.Equal(GamePhase.MAIN_MENU, MenuScene.Phase);
        // The attempt is counted when the level starts, not when the ad is asked for.
        Assert.Equal(0, GameData.data.attempt);

        kit.CompleteInterstitial();
        // No frame runs in between: the ad's completion starts the level directly.
        Assert.Equal(GamePhase.GAME, MenuScene.Phase);
        Assert.Equal(1, GameData.data.attempt);
    }

    [Fact]
    public void Growing_needs_the_whole_video_and_stacks_owned_skins_then_the_worn_one_on_top()
    {
        // a saved record, so not a fresh install: skin 0 is all the player owns, and wears it
        using var s = new MenuScene(1, new GameData { skinID = 0 });
        Assert.Equal(new[] { 0 }, Stackway.Shop.ShopView.instance.getUnlockedSkins());
        var kit = new ScriptedPublisherKit { DefaultOutcome = ScriptedAdOutcome.ClosedEarly };
        Orbisk.Kit = kit;
        var g = MenuScene.G;
        // Kept to show below that the runner itself is still in the tower and has not been
        // replaced.
        var runner = g.Run.theChain[0];

        s.Click("GrowButton");
        Assert.Equal("rv_tower", kit.AdRequests.Single().Placement);
        // The video was closed early, so the tower stays at one and the button is still there for
        // another try.
        Assert.Single(g.Run.theChain);
        Assert.NotNull(GameObject.Find("GrowButton"));

        kit.DefaultOutcome = ScriptedAdOutcome.Watched;
        s.Click("GrowButton");
        // The lone runner and three more. Skin 0 is all the player owns, so each of the three has
        // id 0.
        Assert.Equal(4, g.Run.theChain.Count);
        // The chain runs from the top down, so growing moves the runner from index 0 to index 3.
        Assert.Same(runner, g.Run.theChain[3]);
        // Each character above the runner has to agree in three ways with the one below it: as its
        // next, as its parent and as its place, one ballHeight up. Index 3 is left out, as nothing
        // stands under the runner.
        for (int i = 0; i < 3; i++)
        {
            var c = g.Run.theChain[i];
            Assert.Equal(0, c.id);
            Assert.Same(g.Run.theChain[i + 1], c.next);
            Assert.Same(g.Run.theChain[i + 1].Transform, c.Transform.Parent);
            Assert.True(Vector3.Distance(new Vector3(0, g.ballHeight, 0), c.Transform.LocalPosition) < 1e-5f, $"at {c.Transform.LocalPosition}");
        }
        Assert.Null(GameObject.Find("GrowButton"));
        // the menu shows itself again over the taller tower and still starts the level
        Assert.True(MenuScene.Menu.m_Visible);
        Assert.True(s.WaitForMenu());
        s.Press(Key.Enter);
        Assert.Equal(GamePhase.GAME, MenuScene.Phase);
        s.Host.RunFrames(30);
        // Thirty frames into the run the tower still has its four, so the grown characters are
        // carried over from the menu.
        Assert.Equal(4, g.Run.theChain.Count);
    }

    [Fact]
    public void Skip_is_offered_after_a_defeat_and_moves_on_with_the_defeat_forgotten()
    {
        using var s = new MenuScene(4, new GameData { hasDied = true });
        var kit = new ScriptedPublisherKit();
        Orbisk.Kit = kit;
        Assert.NotNull(GameObject.Find("SkipButton"));

        // Skipping reloads the scene, and the old manager is what the wait below tells the new one
        // from.
        var old = GameManager.Instance;
        s.Click("SkipButton");
        Assert.Equal("rv_skip", kit.AdRequests.Single().Placement);
        Assert.True(s.Host.StepUntil(() => GameManager.Instance != null && GameManager.Instance != old && MenuScene.Menu != null, 300));
        Assert.True(s.WaitForMenu());

        Assert.Equal(5, GameData.data.level);
        Assert.False(GameData.data.hasDied);
        // Level 5 in the save is shown as 6.
        Assert.Equal("6", MenuScene.Menu.m_CurLevel.Value);
        // the new menu hides the offer and does not report it as shown
        Assert.Null(GameObject.Find("SkipButton"));
        // This kit was put in after the first menu had come up, so what it has recorded stems from
        // the new menu.
        Assert.Contains("rv_tower", kit.RewardedButtonsShown);
        Assert.DoesNotContain("rv_skip", kit.RewardedButtonsShown);
        // The data in memory is emptied before loading, so the level and the forgotten defeat can
        // only come from the saved file.
        GameData.data = new GameData();
        GameDataFile.Load();
        Assert.Equal(5, GameData.data.level);
        Assert.False(GameData.data.hasDied);
    }

    [Fact]
    public void The_shop_buttons_wear_a_badge_while_a_random_skin_of_any_page_can_be_bought()
    {
        using var s = new MenuScene(0);
        // Fetches the badges at each call and asks whether they are really visible, so a hidden
        // parent counts as no badge.
        bool Badged() => MenuScene.Menu.shopAlerts.Any(b => b.ActiveInHierarchy);
        var shop = Stackway.Shop.ShopView.instance;
        // a fresh install owns six of the first page (its next costs 600) and none of the second (100)
        Assert.False(Badged());
        GameData.data.Coins = 99;
        Assert.False(Badged());
        // The exact price is enough: 99 coins give no badge and 100 do. The badge follows the
        // coins with no call to Show.
        GameData.data.Coins = 100;
        Assert.True(Badged()); // the worn skin's page is too dear, the other is not
        // Page index 1 is the second page, now owned in full, with six skins of the first. Only
        // the first page's 600 is left to pay, so 100 coins no longer do.
        shop.skins = shop.Data.Pages[1].Concat(new[] { 0, 1, 2, 3, 4, 7 }).ToList();
        // A change to the list of skins does not come with a change of coins, so the menu is shown
        // again to work the badge out anew.
        MenuScene.Menu.Show();
        Assert.False(Badged());
        GameData.data.Coins = 600;
        Assert.True(Badged());
        // With every page owned the 600 coins are still there, but the badge has to go: money
        // alone does not bring it up.
        shop.skins = shop.Data.Pages.SelectMany(p => p).ToList();
        MenuScene.Menu.Show();
        Assert.False(Badged()); // nothing left to buy anywhere
    }
}
