/*
 * Follows a hotel visit from the menu to the roof, checking where things land on the screen and
 * how they change over time. Layout tests set Canvas.ScreenSize, let the host run, then compare
 * screen rectangles through Screen, Inside and Meet. The visit tests prepare the store first,
 * because Enter reads pending arrivals and the welcome flag as the scene opens. Changes of scene
 * go through SceneLoader and are stepped until loading has ended.
 */
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Engine.UI;
using Stackway.Hotel;

namespace Stackway.Tests.Game.Hotel;

/// <summary>What a visit shows around the claim: the view at every window shape, guests coming and going, the welcome.</summary>
public class HotelVisitTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Gives the rectangle of the label's text on the screen; the label must already have its
    /// Label.
    /// </summary>
    private static UiRect Screen(WorldLabel l) => l.Label!.RectTransform.ScreenRect;

    /// <summary>
    /// One unit of overhang is tolerated at each edge, so rounding in the layout does not fail a
    /// test.
    /// </summary>
    private static void Inside(UiRect r, Vector2 size, string what) =>
        Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= size.X + 1 && r.YMax <= size.Y + 1, $"{what} at {r} leaves the {size.X}x{size.Y} screen");

    /// <summary>
    /// Rectangles meet only if they overlap by more than one unit in both directions. Touching
    /// edges, or a long strip one unit high, do not count.
    /// </summary>
    private static bool Meet(UiRect a, UiRect b)
    {
        var i = UiRect.Intersect(a, b);
        return i.Width > 1 && i.Height > 1;
    }

    // a room bought on the roof raises it a floor: the sign, the caption and the next price must stay in view,
    // clear of the coin counter, and the panels at the sides on the screen
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    [InlineData(1280, 720)]
    [InlineData(344, 612)]
    public void After_a_purchase_the_roof_stays_in_view_clear_of_the_coin_counter(int w, int h)
    {
        var size = new Vector2(w, h);
        // Set before the scene is entered, so the hotel opens in this window shape instead of
        // being resized later.
        Canvas.ScreenSize = size;
        using var f = new HotelFixture();
        HotelFixture.Store._RoomCount = 2;
        GameData.data.Coins = 500;
        f.Enter();
        f.Drag(900);
        f.Wait(0.5f);
        var roof = HotelFixture.Roof;
        f.Click(roof.m_BoxCollider);
        // Confirms that the click bought the room. Otherwise the layout checks below would judge
        // the old roof.
        Assert.Equal(3, HotelFixture.Store._RoomCount);
        f.Wait(1);

        // Measures the parent of the coin text, so the whole counter has to stay clear and not
        // just its digits.
        var coins = RectTransform.Of(HotelFixture.View.m_CoinsText.Transform.Parent!.GameObject).ScreenRect;
        var sign = Screen(roof.Transform.Find("Sign")!.GameObject.GetComponent<WorldLabel>()!);
        var caption = Screen(roof.Transform.Find("Caption")!.GameObject.GetComponent<WorldLabel>()!);
        var price = Screen(roof.m_TextPrice!);
        foreach (var (what, r) in new[] { ("the sign", sign), ("the caption", caption), ("the price", price) })
        {
            Inside(r, size, what);
            Assert.False(Meet(r, coins), $"{what} at {r} runs under the coin counter at {coins}");
        }
        // ScreenPoint returns false when the collider has no point on the screen; the point itself
        // is not needed.
        Assert.True(roof.m_BoxCollider.ScreenPoint(out _), "the buy button left the screen");
        Assert.False(Meet(caption, sign), $"the caption at {caption} sits on the sign at {sign}");
        foreach (var panel in new[] { HotelFixture.Manager.m_PanelTimer!, HotelFixture.Manager.m_PanelPeoples! })
            Inside(Screen(panel), size, panel.Name);
    }

    [Fact]
    public void The_view_widens_only_for_windows_narrower_than_a_phone()
    {
        // The arguments are the base angle, the window's aspect and the phone's aspect. A window
        // as wide as the phone's or wider keeps the 40 degrees.
        Assert.Equal(40f, CameraHotel.FieldOfViewFor(40f, 9f / 16f, 9f / 16f), 3);
        Assert.Equal(40f, CameraHotel.FieldOfViewFor(40f, 16f / 9f, 9f / 16f), 3);
        // the width shown stays that of the phone's view
        float fov = CameraHotel.FieldOfViewFor(40f, 0.45f, 9f / 16f);
        // Half the visible width is tan(half the angle) times the aspect, and fov * PI / 360 is
        // that half angle in radians. At aspect 0.45 the angle has to grow from 40 to about 48.9
        // degrees to keep the width of 9:16.
        Assert.Equal(MathF.Tan(20f * MathF.PI / 180f) * 9f / 16f, MathF.Tan(fov * MathF.PI / 360f) * 0.45f, 4);
    }

    [Fact]
    public void Guests_housed_since_the_last_visit_walk_in_to_their_places_and_old_ones_are_already_there()
    {
        using var f = new HotelFixture();
        HotelFixture.House(0, 0);
        // housed by a won level: news for the next visit
        HotelFixture.Store.AddCharacter(0, HotelModels.Find(3));
        // The resident from House has no arrival pending and stands in place at once, while the
        // one from AddCharacter does and walks in.
        f.Enter();
        var room = HotelFixture.Manager.m_Rooms[0];
        var (old, fresh) = (room.m_Characters[0], room.m_Characters[1]);
        // The newcomer is the room's second resident, so its place is that of slot 1, moved by the
        // room's X.
        float home = room.Transform.Position.X + HotelRooms.PeoplePlace(1, room.m_PeopleOffset).X;
        Assert.Equal(room.Transform.Position.X, old.Transform.Position.X, 3);
        // the new one starts at the nearer wall, small, and is at its place a moment later
        Assert.True(MathF.Abs(fresh.Transform.Position.X - home) > 0.3f, $"the new guest starts at {fresh.Transform.Position.X}, its place {home}");
        Assert.True(fresh.Transform.LocalScale.X < 0.5f);
        f.Wait(2.5f);
        Assert.Equal(home, fresh.Transform.Position.X, 2);
        Assert.Equal(1f, fresh.Transform.LocalScale.X, 3);
        // the news is taken: the next visit finds it in
        Assert.False(HotelFixture.Store.TakeArrival(0, 1));
    }

    [Fact]
    public void The_welcome_shows_on_the_first_visit_only_and_a_tap_sends_it_away()
    {
        using var f = new HotelFixture();
        f.Enter();
        var view = HotelFixture.View;
        Assert.True(view.WelcomeUp);
        // The flag is stored while the welcome is still up, so it does not depend on the tap.
        Assert.Equal(1, StoredSettings.GetInt(HotelCanvas.SaveWelcomed, 0));
        f.Wait(1);
        // WelcomeUp is true at once, but the opacity is read only after a second, when the fade
        // has ended; the same goes for closing.
        Assert.Equal(1f, view.m_Welcome.Alpha, 3);
        Assert.Equal(Stackway.UI.Languages.Localization.Translate(HotelCanvas.WelcomeKey), view.m_WelcomeText.Value);
        f.Host.Input.Tap(new Vector2(270, 300));
        f.Wait(1);
        Assert.False(view.WelcomeUp);
        Assert.Equal(0f, view.m_Welcome.Alpha, 3);

        SceneLoader.Instance!.LoadScene(Stackway.Scenes.GameScenes.Main, false);
        // Waits for the menu to be active and the loader idle before the second visit, for at most
        // 600 steps. The pattern also fails while there is no loader instance.
        Assert.True(f.Host.StepUntil(() => SceneManager.ActiveScene?.Name == Stackway.Scenes.GameScenes.Main && SceneLoader.Instance is { IsLoading: false }, 600));
        f.Enter();
        Assert.False(HotelFixture.View.WelcomeUp);
    }

    [Fact]
    public void The_menu_says_the_guests_have_paid_while_their_pay_waits_and_not_after_the_claim()
    {
        using var f = new HotelFixture();
        HotelFixture.House(0, 1);
        // The hotel is unlocked and has a resident whose pay was never claimed, which is the state
        // the note reports. The hotel itself is not entered here.
        HotelFixture.Store.UnlockHotel();
        SceneLoader.Instance!.LoadScene(Stackway.Scenes.GameScenes.Main, false);
        Assert.True(f.Host.StepUntil(() => Runtime.FindObjectsOfType<HotelButton>().Any() && SceneLoader.Instance is { IsLoading: false }, 600));
        f.Host.RunFrames(2);
        var note = Runtime.FindObjectsOfType<HotelButton>().Single().m_PaidNote!;
        Assert.True(note.ActiveSelf);
        // beside the hotel's button, clear of the level badges and the coins, at a phone's shape and a wide one
        var menu = Runtime.FindObjectsOfType<Stackway.UI.MenuView>().Single();
        foreach (var size in new[] { new Vector2(540, 960), new Vector2(1280, 720) })
        {
            // Resizes the window under the living menu; one frame lets the layout follow before
            // the rectangles are read.
            Canvas.ScreenSize = size;
            f.Host.RunFrames(1);
            var at = RectTransform.Of(note).ScreenRect;
            Inside(at, size, "the note");
            var badges = RectTransform.Of(menu.m_NextLevel.Transform.Parent!.Parent!.GameObject).ScreenRect;
            Assert.False(Meet(at, badges), $"the note at {at} runs into the level badges at {badges}");
            Assert.False(Meet(at, menu.m_CoinsTxt.RectTransform.ScreenRect), "the note runs into the coins");
        }
        Assert.Equal(Stackway.UI.Languages.Localization.Translate(HotelButton.PaidNoteKey), note.GetComponentInChildren<Text>()!.Value);
        // The claim goes straight to the store without telling the menu, so the button has to
        // notice it by itself within two frames.
        Assert.True(HotelFixture.Store.ClaimReward(1));
        f.Host.RunFrames(2);
        Assert.False(note.ActiveSelf);
    }
}
