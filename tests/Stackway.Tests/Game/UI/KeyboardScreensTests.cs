/*
 * Works the menu, settings, shop, run, pause, reward, gift and hotel screens by scripted keys and
 * pad buttons, and checks which button holds the focus ring and what a press sets off. A test
 * opens a fixture, steps the headless host until the screen has settled, then alternates input
 * with a look at UiFocus: the whole Tab order through Order(), or the focused button's name. The
 * game reads input while frames run, so frames pass between a press and the assertions on it. Game
 * state is reached through static instances, which is why each test holds its fixture in a using.
 */
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.Tests.Game.Hotel;
using Stackway.UI;

namespace Stackway.Tests.Game.UI;

/// <summary>The game's screens worked with keys and a controller alone, through the scripted input.</summary>
public class KeyboardScreensTests
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, so this initializer enters a new game
    /// instance before each one.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>What Tab goes through now, the way on marked with a star.</summary>
    private static string[] Order() => UiFocus.TabOrder().Select(b => b.Name + (b.Primary ? "*" : "")).ToArray();

    /// <summary>
    /// Two frames follow the press so that callers can assert straight after it. A screen that
    /// still has to fade or load needs frames of its own, hence the RunFrames(30) after some calls.
    /// </summary>
    private static void Key1(HeadlessHost host, Key k)
    {
        host.Input.PressKey(k);
        host.RunFrames(2);
    }

    [Fact]
    public void The_menu_the_run_the_pause_and_the_reward_screen_offer_their_buttons_in_reading_order()
    {
        using var f = new EndFixture(1);
        f.Host.RunFrames(40); // the menu's fade-in
        Assert.Equal(new[] { "SettingsButton", "QuitButton", "PlayButton*", "GrowButton", "ShopButton" }, Order());

        // to the gear and into the settings, out with Esc; then along to the skins
        Key1(f.Host, Key.Tab);
        // With nothing focused, Tab lands on the starred button and not on the first of the order.
        // From there Up goes backwards through Quit to the gear.
        Assert.Equal("PlayButton", UiFocus.Focused?.Name);
        Key1(f.Host, Key.Up);
        Assert.Equal("QuitButton", UiFocus.Focused?.Name);
        Key1(f.Host, Key.Up);
        Assert.Equal("SettingsButton", UiFocus.Focused?.Name);
        // Enter has to go to the ringed gear. If it acted as a tap on the play area, the run would
        // start instead of the settings opening.
        Key1(f.Host, Key.Enter);
        Assert.True(SettingsView.instance.active);
        // each row's steps, back then on, row under row
        var rowSteps = SettingsView.instance.BuiltRows.SelectMany(_ => new[] { "Back", "Forward" });
        // The expectation is built from the rows really made, two names a row: three rows would
        // add Back, Forward three times over. A new settings row therefore needs no change here.
        Assert.Equal(new[] { "CloseButton", "SoundButton", "VibrateButton" }.Concat(rowSteps), Order());
        Key1(f.Host, Key.Escape);
        Assert.False(SettingsView.instance.active);
        f.Host.RunFrames(30);
        // Three Tabs reach the shop only because the ring starts afresh at the starred button:
        // Play, Grow, Shop. Had it stayed on the gear, they would go Quit, Play, Grow.
        Key1(f.Host, Key.Tab);
        Key1(f.Host, Key.Tab);
        Key1(f.Host, Key.Tab);
        Assert.Equal("ShopButton", UiFocus.Focused?.Name);
        Key1(f.Host, Key.Space);
        f.Host.RunFrames(30);
        // One snapshot is checked at three places: the close button at 0, the skins at 1 to 12 and
        // the right arrow at the end. What stands between the skins and the arrow is left free.
        var shop = Order();
        Assert.Equal("CloseButton", shop[0]);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"Skin{i}Button"), shop.Skip(1).Take(12));
        Assert.Equal("RightButton", shop[^1]);
        Key1(f.Host, Key.Escape);
        f.Host.RunFrames(30);
        Assert.Equal(new[] { "SettingsButton", "QuitButton", "PlayButton*", "GrowButton", "ShopButton" }, Order());

        // Space starts the run as a tap on the play area does; in the run nothing takes Space from the tap
        Key1(f.Host, Key.Space);
        Assert.Equal(GamePhase.GAME, FSMManager.Instance.CurrentPhase);
        Assert.Empty(Order());

        Key1(f.Host, Key.Escape);
        Assert.True(PauseView.Paused);
        var volumeSteps = PauseView.instance.BuiltRows.SelectMany(_ => new[] { "Back", "Forward" });
        Assert.Equal(new[] { "PauseResumeButton", "PauseSoundButton", "PauseVibrateButton" }.Concat(volumeSteps)
            .Concat(new[] { "PauseRestartButton", "PauseHomeButton", "PauseQuitButton" }), Order());
        // a tap still coming as the run pauses does not resume it; once the ring is up, Enter presses it
        Key1(f.Host, Key.Space);
        Assert.True(PauseView.Paused);
        // No button is starred on the pause screen, so the first Tab takes the first entry of the
        // order.
        Key1(f.Host, Key.Tab);
        Assert.Equal("PauseResumeButton", UiFocus.Focused?.Name);
        Key1(f.Host, Key.Enter);
        Assert.False(PauseView.Paused);

        f.Win();
        Assert.True(f.Offered("NextButton"));
        // The star shows that Next is the way on, and the index that it is read last, after
        // whatever else the reward screen offers.
        Assert.Equal("NextButton*", Order()[^1]);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void The_reward_screens_Next_goes_on_to_the_next_level(Key key)
    {
        using var f = new EndFixture(1);
        f.Win();
        Assert.True(f.Offered("NextButton"));
        // Taken before the press, because the next level brings its own instance and WaitForLevel
        // is handed the old one to tell them apart.
        var old = GameBehaviour.Instance;
        Key1(f.Host, key);
        f.WaitForLevel(old);
        // The fixture started at level 1, so 2 means that the one press moved on by exactly one
        // level.
        Assert.Equal(2, EndFixture.Data.level);
    }

    [Fact]
    public void The_gifts_Open_and_then_its_Continue_go_by_Space_and_Enter()
    {
        // A single weight with a single prize leaves the draw one outcome, which lets the coin
        // check below be exact: the old count plus 500.
        using var f = new EndFixture(0, () => Configs.Gift = new GiftConfig { weights = new[] { 1 }, gift = new[] { 500 } });
        SceneLoader.Instance.LoadScene(GameScenes.Gift, false);
        // Waits for the loader to be idle as well as for the scene to be active, so that the first
        // key does not come in the middle of the load.
        Assert.True(f.Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gift && SceneLoader.Instance is { IsLoading: false }, 120));
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "OpenButton*", "LoseItButton" }, Order());
        int coins = EndFixture.Data.Coins;

        Key1(f.Host, Key.Space);
        // the video, watched to its end and closed with a controller's A
        Assert.True(f.Host.StepUntil(() => f.Kit.CurrentAd is { IsClosed: false }, 60 * 5));
        var ad = f.Kit.CurrentAd;
        // The countdown has to be over before the ad is closed, since the 500 coins are checked as
        // the reward of a video watched to its end.
        Assert.True(f.Host.StepUntil(() => ad.CountdownDone, 60 * 5));
        // The pad is plugged in only now, so one visit to the screen is worked by keyboard first
        // and by controller after.
        f.Host.Input.ConnectPad();
        f.Host.Input.PressPad(PadButton.A);
        f.Host.RunFrames(3);
        Assert.True(ad.IsClosed);
        Assert.Equal(coins + 500, EndFixture.Data.Coins);
        Assert.True(f.Offered("ContinueButton"));
        Assert.Equal(new[] { "ContinueButton*" }, Order());
        Key1(f.Host, Key.Enter);
        f.WaitForLevel();
    }

    [Fact]
    public void In_the_hotel_Enter_opens_the_due_bag_and_claims_while_Tab_reaches_the_pop_ups_buttons()
    {
        using var f = new HotelFixture();
        HotelFixture.House(0, 1, 2, 3);
        f.Enter();
        f.SecondsLeft(0);
        // The due bag is not in the Tab order, yet Enter opens it while nothing holds the ring.
        Assert.Equal(new[] { "ExitButton" }, Order());
        int coins = GameData.data.Coins;

        Key1(f.Host, Key.Enter);
        f.Wait(1);
        // The pop-up takes the order over: ExitButton, still on the screen below, is no longer
        // reached by Tab.
        Assert.Equal(new[] { "ClosePopupButton", "ClaimRVButton", "ClaimButton*" }, Order());
        // the ring goes first to the way on, Tab then wraps to the top
        Key1(f.Host, Key.Tab);
        Assert.Equal("ClaimButton", UiFocus.Focused?.Name);
        Key1(f.Host, Key.Tab);
        Assert.Equal("ClosePopupButton", UiFocus.Focused?.Name);
        Key1(f.Host, Key.Down);
        Assert.NotEqual("ClosePopupButton", UiFocus.Focused?.Name);
        // Escape leaves the pop-up without a claim, so the coins must be unchanged and the bag
        // still due.
        Key1(f.Host, Key.Escape);
        f.Wait(1);
        Assert.Equal(coins, GameData.data.Coins);

        // The first Space opens the bag again. With no ring up, the second goes to the starred
        // ClaimButton, which pays 30.
        Key1(f.Host, Key.Space);
        f.Wait(1);
        Key1(f.Host, Key.Space);
        Assert.Equal(coins + 30, GameData.data.Coins);
    }

    [Fact]
    public void The_hotels_double_claim_by_keys_and_the_Enter_that_closes_its_video_opens_nothing_under_it()
    {
        using var f = new HotelFixture();
        HotelFixture.House(0, 1, 2, 3);
        f.Enter();
        f.SecondsLeft(0);
        int coins = GameData.data.Coins;
        Key1(f.Host, Key.Enter);
        f.Wait(1);
        // The ring starts on the starred ClaimButton, so a single Up brings it to the video claim.
        Key1(f.Host, Key.Tab);
        Key1(f.Host, Key.Up);
        Assert.Equal("ClaimRVButton", UiFocus.Focused?.Name);
        Key1(f.Host, Key.Enter);
        Assert.True(f.Host.StepUntil(() => f.Kit.CurrentAd is { IsClosed: false }, 60 * 5));
        var ad = f.Kit.CurrentAd;
        Assert.True(f.Host.StepUntil(() => ad.CountdownDone, 60 * 5));
        // This Enter closes the video while the hotel lies underneath. The same press must not
        // travel on to the bag.
        Key1(f.Host, Key.Enter);
        Assert.True(ad.IsClosed);
        // The wait gives a stray press time to raise the note; without it the alpha of 0 below
        // would prove little.
        f.Wait(1);
        // Twice the plain claim of 30.
        Assert.Equal(coins + 60, GameData.data.Coins);
        // the bag is not due now: a press reaching it would have said so
        Assert.Equal(0, HotelFixture.View.m_Note.Alpha);
    }

    [Fact]
    public void A_controller_starts_the_run_with_A_jumps_with_A_pauses_with_Start_and_backs_out_with_B()
    {
        using var f = new EndFixture(1);
        f.Host.RunFrames(40);
        var input = f.Host.Input;
        input.ConnectPad();
        input.PressPad(PadButton.A);
        f.Host.RunFrames(3);
        Assert.Equal(GamePhase.GAME, FSMManager.Instance.CurrentPhase);

        var run = GameBehaviour.Instance.Run;
        // The runner has to be on the ground first, otherwise a jump already under way would pass
        // for the one that A starts.
        Assert.True(f.Host.StepUntil(() => !run.jumping, 60));
        input.PressPad(PadButton.A);
        Assert.True(f.Host.StepUntil(() => run.jumping, 5));

        input.PressPad(PadButton.Start);
        f.Host.RunFrames(2);
        Assert.True(PauseView.Paused);
        input.PressPad(PadButton.Down);
        input.PressPad(PadButton.Down);
        f.Host.RunFrames(3);
        Assert.NotEqual("PauseResumeButton", UiFocus.Focused?.Name);
        // The ring has left Resume by now, so the run going on again shows that B backs out of the
        // pause and does not press the focused button.
        input.PressPad(PadButton.B);
        f.Host.RunFrames(2);
        Assert.False(PauseView.Paused);
        Assert.Equal(GamePhase.GAME, FSMManager.Instance.CurrentPhase);
    }

    [Fact]
    public void Haptics_rumble_the_plugged_in_controller_behind_the_switch_which_says_when_there_is_none()
    {
        using var f = new EndFixture(1);
        f.Host.RunFrames(40);
        var input = f.Host.Input;
        var settings = SettingsView.instance;
        settings.Show();
        f.Host.RunFrames(2);
        // The note is a child of the vibration button and its text is looked up once. The checks
        // below follow the same object as it is switched on and off.
        var note = settings.VibrateButton.Transform.Find("Note")!.GameObject.GetComponent<Text>();
        Assert.True(note.GameObject.ActiveSelf);
        Assert.Equal("No controller", note.Value);

        Haptics.LightImpact();
        Assert.Empty(input.Rumbles);
        input.ConnectPad();
        // The panel stays open throughout, so it has to notice the pad while its frames run, not
        // just when it is shown.
        f.Host.RunFrames(2);
        Assert.False(note.GameObject.ActiveSelf);
        Haptics.LightImpact();
        Haptics.MediumImpact();
        Assert.Equal(2, input.Rumbles.Count);
        // Entry 0 is the light impact and entry 1 the medium one; the stronger must drive the
        // right motor harder.
        Assert.True(input.Rumbles[1].Right > input.Rumbles[0].Right);

        GameData.data.hapticsMuted = true;
        Haptics.MediumImpact();
        // Still the two rumbles from before: with haptics muted, a connected pad gets nothing new.
        Assert.Equal(2, input.Rumbles.Count);

        // pulled out while the panel is up: the note comes back
        input.DisconnectPad();
        f.Host.RunFrames(2);
        Assert.True(note.GameObject.ActiveSelf);
    }
}
