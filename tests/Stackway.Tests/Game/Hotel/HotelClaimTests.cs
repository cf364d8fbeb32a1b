/*
 * Plays the hotel scene as a player would and checks what the coin bag, the claim pop-up and its
 * two buttons, and the menu's hotel button do. A test boots the game through HotelFixture, usually
 * houses guests and enters the hotel, then moves the timer with SecondsLeft and acts through
 * Click, Press or the Escape key. Two times run apart: Wait and RunFrames advance frames and
 * fades, while the reward timer follows f.Now, which changes only when a test moves it. So a
 * countdown text stays put during a wait, and a frame must run after a clock change before the
 * scene can show it.
 */
using Stackway.Config;
using Stackway.Core;
using Stackway.DevTools;
using Stackway.Engine.Scenes;
using Stackway.Hotel;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.Tests.Game.Core.Flow;
using Stackway.UI;

namespace Stackway.Tests.Game.Hotel;

/// <summary>The bag, the claim pop-up and its two claims, the menu's hotel button and a clean scene reload.</summary>
public class HotelClaimTests
{
    /// <summary>
    /// xUnit builds this class anew for each test case, so every case enters a new GameInstance
    /// before its fixture boots the game.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// The rows show that both conditions are needed: a timer run out over empty rooms hides the
    /// coins just as a running timer over a housed guest does.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_bag_shows_its_coins_only_when_the_timer_has_run_out_and_someone_lives_here(bool runOut, bool housed, bool shown)
    {
        using var f = new HotelFixture();
        if (housed) HotelFixture.House(0, 1);
        f.Enter();
        // Checked before the clock moves, so coins seen later can only come from the timer running
        // out and not from entering the scene.
        Assert.False(HotelFixture.Bag.m_Content.ActiveSelf);
        if (runOut) f.SecondsLeft(0);
        f.Host.Frame();
        Assert.Equal(shown, HotelFixture.Bag.m_Content.ActiveSelf);
    }

    /// <summary>
    /// Time is judged before guests: nobody housed with 61.5 seconds left still gives the
    /// countdown, and only a run-out timer gives the no-guests note. The 61.5 also pins the
    /// rounding, since the fraction is dropped and the note reads 01:01, and the hours appear only
    /// when there are some: 3 * 3600 - 5 is 10795 seconds, or 2:59:55. With 0 coins a guest the
    /// pop-up still opens, but without the x2 button, as twice nothing is nothing.
    /// </summary>
    [Theory]
    // guests, seconds left on the timer, coins a guest: what a tap on the bag shows
    [InlineData(2, 61.5, 10, "pop-up 2 x <sprite=0>10 = <sprite=0>20 with x2")]
    [InlineData(2, 0, 0, "pop-up 2 x <sprite=0>0 = <sprite=0>0")]
    [InlineData(2, 3 * 3600 - 5, 10, "note Next reward in 2:59:55")]
    [InlineData(2, 61.5, 10, "note Next reward in 01:01")]
    [InlineData(0, 61.5, 10, "note Next reward in 01:01")]
    [InlineData(0, 0, 10, "note No guests yet: win a level to fill the rooms!")]
    public void A_tap_on_the_bag_opens_the_claim_only_when_it_would_pay_and_otherwise_says_when_it_will(
        int guests, double secondsLeft, int perGuest, string shown)
    {
        using var f = new HotelFixture();
        if (guests > 0) HotelFixture.House(0, Enumerable.Range(1, guests).ToArray());
        HotelFixture.Store.m_CoinsPerPeople = perGuest;
        f.Enter();
        // the pop-up's case runs the timer out; the note's cases wait, and ready with nobody housed says so
        bool ready = shown.StartsWith("pop-up");
        // The pop-up rows and the no-guests row need a timer at zero, so the seconds in their data
        // are not used: the first row's 61.5 becomes 0 here.
        f.SecondsLeft(ready || shown.Contains("No guests") ? 0 : secondsLeft);
        int opened = 0, early = 0;
        CoinsBag.OnOpenBag += () => opened++;
        CoinsBag.OnBagNotDue += () => early++;
        var view = HotelFixture.View;

        f.Click(HotelFixture.Bag.m_Tap);
        f.Wait(0.5f);

        // Exactly one of the two events fires for a tap, and once, so a tap that raised both or
        // neither fails here.
        Assert.Equal(ready ? 1 : 0, opened);
        Assert.Equal(ready ? 0 : 1, early);
        Assert.Equal(ready, view.m_ClaimPopup.BlocksRaycasts);
        if (ready)
        {
            // The note and the pop-up exclude each other: a claim that opens leaves the note
            // invisible.
            Assert.Equal(0, view.m_Note.Alpha);
            string text = "pop-up " + view.m_ClaimResultText.Value + (view.m_ClaimRVButton.GameObject.ActiveSelf ? " with x2" : "");
            Assert.Equal(shown, text);
            return;
        }
        Assert.Equal(1, view.m_Note.Alpha);
        Assert.Equal(shown, "note " + view.m_NoteText.Value);
        Assert.Null(BotScreens.FindButton("ClaimButton"));
        // the countdown runs on while the note shows, and the note goes by itself
        if (shown.Contains("in 1:01"))
        {
            f.Now = f.Now.AddSeconds(30);
            f.Host.Frame();
            Assert.Equal("Next reward in 00:31", view.m_NoteText.Value);
        }
        // The wait covers the note's whole stay and fade, read from the view's own data so that
        // retuning them does not break the test, plus 0.2 seconds of margin.
        f.Wait(view.Data.NoteStaySeconds + view.Data.NoteOutSeconds + 0.2f);
        Assert.Equal(0, view.m_Note.Alpha);
        Assert.Equal(GameScenes.Hotel, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_open_pop_up_takes_a_second_tap_quietly_and_Esc_closes_it_before_the_hotel()
    {
        // Four guests in two rooms at 10 coins each make the 40 expected below, so the text must
        // count all rooms and not just the first.
        using var f = new HotelFixture();
        HotelFixture.House(0, 1, 2);
        HotelFixture.House(1, 3, 4);
        f.Enter();
        f.SecondsLeft(0);
        var view = HotelFixture.View;
        Assert.Equal(0, view.m_ClaimPopup.Alpha);
        Assert.Null(BotScreens.FindButton("ClaimButton"));

        f.Click(HotelFixture.Bag.m_Tap);
        // Click has run only three frames, so the pop-up has to take input from the start of its
        // fade and not from its end.
        Assert.True(view.m_ClaimPopup.BlocksRaycasts && view.m_ClaimPopup.Interactable);
        Assert.Equal("4 x <sprite=0>10 = <sprite=0>40", view.m_ClaimResultText.Value);
        // a second tap during the fade changes nothing
        view.OpenClaimPopup();
        f.Wait(1);
        Assert.Equal(1, view.m_ClaimPopup.Alpha);

        // Escape has two possible meanings here, closing the pop-up or leaving the hotel. The
        // pop-up must take it first, which the scene name at the end confirms.
        f.Host.Input.PressKey(Stackway.Engine.Input.Key.Escape);
        f.Host.RunFrames(2);
        // Input is cut off while the pop-up is still fading, so a late tap cannot reach a claim
        // button on its way out; the alpha gets its own check a second later.
        Assert.False(view.m_ClaimPopup.BlocksRaycasts);
        f.Wait(1);
        Assert.Equal(0, view.m_ClaimPopup.Alpha);
        Assert.Equal(GameScenes.Hotel, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_pop_up_closes_and_opens_again_at_any_moment_of_its_fade()
    {
        using var f = new HotelFixture();
        HotelFixture.House(0, 1, 2);
        f.Enter();
        f.SecondsLeft(0);
        var view = HotelFixture.View;
        var g = view.m_ClaimPopup;

        f.Click(HotelFixture.Bag.m_Tap);
        // With the three frames inside Click this is the sixth frame, about a tenth of a second at
        // 60 frames a second.
        f.Host.RunFrames(3); // part way in
        // Guards the test itself: if the fade had already ended, or not begun, the Escape below
        // would no longer interrupt it and the case would prove nothing.
        Assert.InRange(g.Alpha, 0.01f, 0.99f);
        f.Host.Input.PressKey(Stackway.Engine.Input.Key.Escape);
        f.Host.RunFrames(1);
        Assert.False(g.BlocksRaycasts);
        f.Wait(1);
        Assert.Equal(0, g.Alpha);
        Assert.Equal(GameScenes.Hotel, SceneManager.ActiveScene.Name);

        view.OpenClaimPopup();
        f.Wait(1);
        // The reverse interruption: a fade out is cut short by a new opening. If the old fade kept
        // running it could end last and leave the pop-up invisible or deaf to input, hence the
        // checks of both alpha and input flags.
        view.CloseClaimPopup();
        f.Host.RunFrames(3); // part way out
        view.OpenClaimPopup();
        f.Wait(1);
        Assert.Equal(1, g.Alpha);
        Assert.True(g.BlocksRaycasts && g.Interactable);
    }

    /// <summary>
    /// Both buttons go through the same steps, because the plain claim and the video claim each
    /// have to look at the timer again at the moment of the press, not rely on the state when the
    /// pop-up opened.
    /// </summary>
    [Theory]
    [InlineData("ClaimButton")]
    [InlineData("ClaimRVButton")]
    public void A_claim_the_clock_took_back_while_the_pop_up_was_open_pays_nothing_plays_no_video_and_says_why(string button)
    {
        using var f = new HotelFixture();
        HotelFixture.House(0, 1, 2);
        f.Enter();
        f.SecondsLeft(0);
        int coins = GameData.data.Coins, clicked = 0;
        HotelCanvas.OnClickClaim += () => clicked++;
        var view = HotelFixture.View;
        f.Click(HotelFixture.Bag.m_Tap);
        f.Wait(1);

        // the clock set back to before the timer's start: it starts again from then
        f.Now = f.Now.AddDays(-1);
        // The store must see the changed clock before the button is pressed; this frame lets it
        // restart the timer.
        f.Host.Frame();
        f.Press(button);
        f.Wait(0.5f);

        // For the video button the refusal has to come before the video, or the player would watch
        // one for nothing.
        Assert.Null(f.Kit.CurrentAd);
        Assert.Equal(coins, GameData.data.Coins);
        Assert.Equal(0, clicked);
        Assert.Equal(2, HotelFixture.Store.AllPeopleCount());
        Assert.False(view.m_ClaimPopup.BlocksRaycasts);
        Assert.False(HotelFixture.Bag.m_CoinsParticlesClaim.IsAlive);
        // The full three hours, because the timer restarted from the set-back clock and f.Now has
        // not moved since.
        Assert.Equal("Next reward in 3:00:00", view.m_NoteText.Value);
        Assert.Equal(1, view.m_Note.Alpha);
        Assert.False(HotelFixture.Bag.m_Content.ActiveSelf);
    }

    [Fact]
    public void A_claim_when_the_reward_is_ready_pays_everyone_empties_the_rooms_and_restarts_the_timer()
    {
        using var f = new HotelFixture();
        HotelFixture.House(0, 1, 2, 3);
        HotelFixture.House(1, 4);
        f.Enter();
        f.SecondsLeft(0);
        int coins = GameData.data.Coins;
        var m = HotelFixture.Manager;
        // Copied into an array because the claim takes the guests off the rooms' lists, and the
        // same objects are followed afterwards until they are destroyed.
        var residents = m.m_Rooms[0].m_Characters.Concat(m.m_Rooms[1].m_Characters).ToArray();
        Assert.Equal(4, residents.Length);
        Assert.True(HotelFixture.Bag.m_Content.ActiveSelf);
        Assert.Equal("Claim!", m.m_PanelTimer.Value);
        Assert.False(m.m_PanelCaption.ActiveSelf);

        f.Click(HotelFixture.Bag.m_Tap);
        f.Wait(1);
        f.Press("ClaimButton");
        // Three guests in one room and one in the other, at 10 coins each, give 40.
        Assert.Equal(coins + 40, GameData.data.Coins);
        Assert.Equal(0, HotelFixture.Store.AllPeopleCount());
        // the paid guests check out: off the floors' lists at once, on their way out to the side walls
        Assert.Empty(m.m_Rooms[0].m_Characters);
        Assert.All(residents, r => Assert.True(!r.IsDestroyed && r.GetComponent<HotelResident>().Leaving));
        // The starting places are taken right after the claim, before the guests have had time to
        // walk, for the comparison after 1.2 seconds.
        var before = residents.Select(r => r.Transform.Position.X).ToArray();
        Assert.Equal("0/9", m.m_PanelPeoples.Value);
        Assert.False(HotelFixture.Bag.m_Content.ActiveSelf);
        Assert.Equal("<sprite=0> " + (coins + 40), HotelFixture.View.m_CoinsText.Value);
        f.Host.Frame();
        Assert.Equal("3:00:00", m.m_PanelTimer.Value);
        Assert.True(m.m_PanelCaption.ActiveSelf);
        f.Wait(1.2f);
        // after a wave each walks off sideways, none stays at its place
        for (int i = 0; i < residents.Length; i++)
            if (!residents[i].IsDestroyed) Assert.True(MathF.Abs(residents[i].Transform.Position.X - before[i]) > 0.05f, $"guest {i} still at its place");
        // Leaving takes time, so the guests are destroyed only now; LeavingCount back at zero
        // shows that the room has let go of them too.
        f.Wait(3);
        Assert.All(residents, r => Assert.True(r.IsDestroyed));
        Assert.Equal(0, m.m_Rooms[0].LeavingCount);
    }

    /// <summary>
    /// Two guests at 10 coins are worth 20, so a watched video adds 2 * 20 = 40 and one closed
    /// early adds nothing, not even the single claim.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void The_double_claim_pays_twice_only_after_a_video_watched_to_the_end(bool watched, int times)
    {
        using var f = new HotelFixture();
        HotelFixture.House(0, 1, 2);
        f.Enter();
        f.SecondsLeft(0);
        int coins = GameData.data.Coins;
        f.Click(HotelFixture.Bag.m_Tap);
        f.Wait(1);
        f.Press("ClaimRVButton");
        // The video takes some frames to open, so the test steps until one is there, for at most
        // 300 frames.
        Assert.True(f.Host.StepUntil(() => f.Kit.CurrentAd is { IsClosed: false }, 60 * 5));
        var ad = f.Kit.CurrentAd;
        Assert.Equal(HotelCanvas.Placement, ad.Placement);
        if (watched) Assert.True(f.Host.StepUntil(() => ad.CountdownDone, 60 * 5));
        // Closing succeeds in both rows; what differs is whether the countdown had finished by
        // then, and that alone decides the reward.
        Assert.True(ad.Close());
        f.Host.RunFrames(2);
        Assert.Equal(coins + times * 20, GameData.data.Coins);
        // a video not watched to its end leaves the pop-up open
        Assert.Equal(!watched, HotelFixture.View.m_ClaimPopup.BlocksRaycasts);
    }

    [Fact]
    public void Without_a_video_at_the_start_of_the_visit_the_double_claim_stays_hidden()
    {
        using var f = new HotelFixture(rewarded: false);
        HotelFixture.House(0, 1);
        f.Enter();
        f.SecondsLeft(0);
        var view = HotelFixture.View;
        Assert.False(view.RewardedOffered);
        // A video becoming available after the scene was entered must not bring the button back:
        // the offer is settled on entry and holds for the visit.
        f.Kit.Settings.RewardedAvailable = true;
        f.Click(HotelFixture.Bag.m_Tap);
        f.Wait(1.2f);
        Assert.False(view.m_ClaimRVButton.GameObject.ActiveSelf);
        Assert.Null(BotScreens.FindButton("ClaimRVButton"));
        Assert.NotNull(BotScreens.FindButton("ClaimButton"));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void The_menu_offers_the_hotel_only_with_the_switch_on_and_the_hotel_unlocked(bool on, bool unlocked, bool offered)
    {
        using var f = new HotelFixture(hotelOn: on);
        Assert.Equal(on, HotelFixture.Store != null);
        // unlocked on an earlier visit: the timer runs from its stored start
        if (unlocked) Stackway.Engine.Storage.StoredSettings.SetInt(HotelPeopleSaver.SaveHotelUnlock, 1);
        // the menu decides when the level scene starts
        SceneLoader.Instance.LoadScene(GameScenes.Main, false);
        var old = GameBehaviour.Instance;
        // A level scene is already running when the load is asked for, so waiting for any
        // GameBehaviour would end at once. Only a live one other than the old one shows that the
        // menu was built anew with the unlock in place.
        Assert.True(f.Host.StepUntil(() => GameBehaviour.Instance is { IsDestroyed: false } g && g != old && SceneLoader.Instance is { IsLoading: false }, 600));
        f.Host.RunFrames(2);
        var button = Runtime.FindObjectsOfType<HotelButton>().SingleOrDefault();
        Assert.Equal(offered, button != null);
        if (!offered) return;

        // A quarter of the timer has passed since its start at boot, as the clock stood still
        // until here, so the button's ring must be filled to 0.25.
        f.Now = f.Now.AddSeconds(HotelFixture.Store.m_TimerCollect / 4);
        f.Host.RunFrames(2);
        Assert.Equal(0.25f, button.m_Filled.FillAmount, 3);
        f.Wait(0.6f);
        f.Press("HotelButton");
        Assert.True(f.Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Hotel && SceneLoader.Instance is { IsLoading: false }, 300));
    }

    [Fact]
    public void The_hotel_button_removes_itself_when_the_store_is_locked_even_if_built()
    {
        using var f = new HotelFixture();
        // Built directly, past the menu's own decision, to reach the button's own check: the store
        // exists but is not unlocked, so the object has to be gone within two frames.
        var go = HotelButton.Build(UiBuild.Canvas("Test", 0).Transform, MenuView.Instance.Tuning, HotelPeopleSaver.Instance, SceneLoader.Instance);
        f.Host.RunFrames(2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Leaving_and_entering_again_leaves_no_handler_behind_and_the_exit_goes_back_to_the_level()
    {
        using var f = new HotelFixture();
        f.Enter();
        // Taken on the first visit as the measure for later ones. A handler left behind on each
        // exit would raise a count by one per round, and three rounds also catch one that shows
        // only after the second.
        var counts = Counts();
        for (int i = 0; i < 3; i++)
        {
            f.Press("ExitButton");
            Assert.True(f.Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && SceneLoader.Instance is { IsLoading: false }
                && GameBehaviour.Instance?.Run.theBall != null, 600));
            Assert.Null(HotelManager.Instance);
            // These events belong to objects of the hotel scene, so in the level scene nobody may
            // still listen; a leftover handler would act on destroyed objects at the next tap.
            Assert.Equal(0, FlowFixture.Handlers(typeof(CoinsBag), "OnOpenBag"));
            Assert.Equal(0, FlowFixture.Handlers(typeof(CoinsBag), "OnBagNotDue"));
            Assert.Equal(0, FlowFixture.Handlers(typeof(HotelCeil), "OnBuy"));
            f.Enter();
            Assert.Equal(counts, Counts());
        }
        Assert.DoesNotContain(HotelTapTarget.LiveTargets, t => t.IsDestroyed);
    }

    /// <summary>
    /// One count per event in a fixed order, so that comparing two arrays compares event by event
    /// and a handler lost on one cannot hide a handler leaked on another.
    /// </summary>
    private static int[] Counts() => new[]
    {
        FlowFixture.Handlers(typeof(HotelPeopleSaver), "OnAddRoom"), FlowFixture.Handlers(typeof(HotelPeopleSaver), "OnClaim"),
        FlowFixture.Handlers(typeof(HotelPeopleSaver), "OnTimeEnd"), FlowFixture.Handlers(typeof(HotelCeil), "OnBuy"),
        FlowFixture.Handlers(typeof(CoinsBag), "OnOpenBag"), FlowFixture.Handlers(typeof(CoinsBag), "OnBagNotDue"),
        FlowFixture.Handlers(typeof(HotelCanvas), "OnClickClaim"),
    };
}
