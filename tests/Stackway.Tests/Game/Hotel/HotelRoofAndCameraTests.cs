/*
 * Drives the roof button and the camera rig in the booted game through HotelFixture. A test sets
 * the room count and coins in the store first and then calls Enter, so the hotel scene is built
 * from those numbers. From there it either works the pointer, with drags and clicks, or assigns
 * the rig's height directly and calls the camera's own methods. Results are read from the store,
 * the saved game and the positions of roof, rooms and rig.
 */
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Hotel;

namespace Stackway.Tests.Game.Hotel;

/// <summary>The roof's room purchase and the camera's scroll, snap and floor window.</summary>
public class HotelRoofAndCameraTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// The price is 50 × 1.1 to the power of the rooms owned. Two rooms give 60.5, which goes to
    /// the even 60; three give 66.55, hence 67.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 55)]
    [InlineData(2, 60)]
    [InlineData(3, 67)]
    [InlineData(4, 73)]
    [InlineData(5, 81)]
    [InlineData(6, 89)]
    public void A_room_costs_the_start_price_grown_per_owned_room_rounded_halves_to_even(int rooms, int price) =>
        Assert.Equal(price, HotelCeil.Price(50, 1.1f, rooms));

    /// <summary>Scrolls up to the roof so its button shows.</summary>
    private static void ToTheRoof(HotelFixture f)
    {
        // Dragging down raises the rig, and this is long enough to bring the roof into view from
        // the street.
        f.Drag(900);
        // Outlasts the snap that follows the release, so the button no longer moves when its pixel
        // is taken.
        f.Wait(0.5f);
    }

    [Fact]
    public void With_one_coin_too_few_the_button_is_unusable_and_a_tap_on_it_buys_nothing()
    {
        using var f = new HotelFixture();
        // Two owned rooms make the next one cost 60, so 59 is one coin short.
        HotelFixture.Store._RoomCount = 2;
        GameData.data.Coins = 59;
        f.Enter();
        var roof = HotelFixture.Roof;
        Assert.Equal(60, roof.GetPrice());
        Assert.Equal("<sprite=0>60", roof.m_TextPrice.Value);
        Assert.False(roof.m_ValidButton.ActiveSelf);
        Assert.True(roof.m_UnvalidButton.ActiveSelf);
        Assert.False(roof.m_BoxCollider.Enabled);
        ToTheRoof(f);
        // the area is off, so a click at the button's pixel reaches nothing, and the purchase itself refuses
        Assert.True(roof.m_BoxCollider.ScreenPoint(out var px));
        // A disabled area still reports its pixel, but the picker passes over it.
        Assert.NotSame(roof.m_BoxCollider, HotelTapPicker.Pick(px));
        f.Host.Input.Tap(px);
        f.Host.RunFrames(3);
        roof.BuyNewRoom();
        Assert.Equal(2, HotelFixture.Store._RoomCount);
        Assert.Equal(59, GameData.data.Coins);
    }

    [Fact]
    public void A_click_on_the_green_button_buys_the_room_pays_saves_and_raises_the_roof()
    {
        using var f = new HotelFixture();
        HotelFixture.Store._RoomCount = 2;
        // 70 coins less the price of 60 leave 10, the figure checked in memory, in the save file
        // and on the panel.
        GameData.data.Coins = 70;
        f.Enter();
        int bought = 0;
        HotelCeil.OnBuy += () => bought++;
        var roof = HotelFixture.Roof;
        Assert.True(roof.m_ValidButton.ActiveSelf);
        Assert.False(roof.m_UnvalidButton.ActiveSelf);
        ToTheRoof(f);
        f.Click(roof.m_BoxCollider);
        Assert.Equal(1, bought);
        Assert.Equal(3, HotelFixture.Store._RoomCount);
        Assert.Equal(10, GameData.data.Coins);
        // Parsed back from the file, so the purchase must have saved and not only changed the
        // running data.
        Assert.Equal(10, GameData.FromXml(new MemoryStream(File.ReadAllBytes(GameDataFile.SavePath))).Coins);
        Assert.Equal("<sprite=0>10", HotelFixture.View.m_CoinsText.Value.Replace(" ", ""));
        // the next price is too high for what is left
        Assert.Equal(67, roof.GetPrice());
        Assert.True(roof.m_UnvalidButton.ActiveSelf);
        Assert.True(roof.m_Particles.IsAlive);
        var m = HotelFixture.Manager;
        Assert.Equal(3, m.m_Rooms.Count);
        // Each room holds three residents, so the third raises the capacity from 6 to 9.
        Assert.Equal("0/9", m.m_PanelPeoples.Value);
        Assert.Equal(m.m_RoomsOffsetY + m.m_RoomsSpacing * 3, roof.Transform.Position.Y, 4);
    }

    /// <summary>
    /// With floors 0.9 apart, 3.6 floors go to 4 and 3.4 to 3; exactly half goes up, so 3.5 gives
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 4)]
    [InlineData(0.4f, 3)]
    [InlineData(0.5f, 4)]
    public void A_release_snaps_to_the_floor_the_height_rounds_to(float above, int floor)
    {
        Assert.Equal(floor, CameraHotel.UltimateRoundingFunction((3 + above) * 0.9f, 0.9f, 0.5f) / 0.9f, 3);
        using var f = new HotelFixture();
        HotelFixture.Store._RoomCount = 8;
        f.Enter();
        var cam = HotelFixture.Camera;
        float s = HotelFixture.Spacing;
        // Puts the rig between floors as a drag would leave it, without depending on how pixels
        // turn into height.
        cam.m_PosiY = (3 + above) * s;
        cam.Release();
        f.Wait(0.1f);
        // on its way, over a quarter of a second
        Assert.NotEqual(floor * s, cam.Transform.Position.Y, 3);
        // Together with the first wait this passes the quarter second, so the snap has ended.
        f.Wait(0.2f);
        Assert.Equal(floor * s, cam.Transform.Position.Y, 3);
        Assert.Equal(floor * s, cam.m_PosiY, 3);
    }

    [Fact]
    public void Dragging_cannot_take_the_rig_below_the_street_or_above_the_top_floor_and_a_release_snaps()
    {
        using var f = new HotelFixture();
        HotelFixture.Store._RoomCount = 4;
        f.Enter();
        var cam = HotelFixture.Camera;
        // The limit is the room count times the spacing, one step above the highest room (floor
        // 3), where the roof sits.
        float top = HotelFixture.Spacing * 4;
        // dragging up lowers the view: already at the bottom, it stays
        f.Drag(-600);
        Assert.Equal(0, cam.m_PosiY);
        Assert.Equal(0, cam.Transform.Position.Y, 4);
        // a long drag down raises it to the top and no further
        f.Drag(3000, 40);
        f.Wait(0.5f);
        Assert.Equal(top, cam.m_PosiY, 4);
        Assert.Equal(top, cam.Transform.Position.Y, 3);
        // a short one lands between floors and snaps onto one
        f.Drag(-250);
        f.Wait(0.5f);
        float y = cam.Transform.Position.Y;
        // Staying below the top rules out a drag too short to leave it, which would also pass the
        // whole-floor check that follows.
        Assert.InRange(y, 0, top - 0.01f);
        Assert.Equal(MathF.Round(y / HotelFixture.Spacing), y / HotelFixture.Spacing, 3);
    }

    [Fact]
    public void At_the_bottom_only_owned_floors_0_and_1_show_and_the_roof_sits_on_the_top_floor()
    {
        using var f = new HotelFixture();
        HotelFixture.Store._RoomCount = 7;
        f.Enter();
        var m = HotelFixture.Manager;
        Assert.Equal(0, HotelFixture.Camera.m_PosiY);
        // At the street r is 0, so the window of floors r − 3 to r + 1 keeps just 0 and 1;
        // negative floors don't exist.
        var shown = m.m_RoomPool.Where(r => r.GameObject.ActiveSelf).Select(r => r.m_RoomId).OrderBy(i => i).ToArray();
        Assert.Equal(new[] { 0, 1 }, shown);
        Assert.Equal(m.m_RoomsOffsetY + m.m_RoomsSpacing * 7, m.m_HotelCeil.Transform.Position.Y, 4);

        // higher up, the window is the floors r − 3 … r + 1
        var cam = HotelFixture.Camera;
        // The height is assigned without a drag, so UpdateRoom is called by hand to move the
        // window. With r = 4 it covers floors 1 to 5, all of them owned.
        cam.m_PosiY = 4 * m.m_RoomsSpacing;
        cam.UpdateRoom();
        f.Host.Frame();
        shown = m.m_RoomPool.Where(r => r.GameObject.ActiveSelf).Select(r => r.m_RoomId).OrderBy(i => i).ToArray();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, shown);
        Assert.All(m.m_RoomPool, r => Assert.Equal(m.m_RoomsOffsetY + m.m_RoomsSpacing * r.m_RoomId, r.Transform.Position.Y, 4));
    }

    [Fact]
    public void With_one_room_the_window_holds_floor_0_alone()
    {
        using var f = new HotelFixture();
        // Floor 1 would be inside the window but is not owned, so it must not show.
        HotelFixture.Store._RoomCount = 1;
        f.Enter();
        var shown = HotelFixture.Manager.m_RoomPool.Where(r => r.GameObject.ActiveSelf).Select(r => r.m_RoomId).ToArray();
        Assert.Equal(new[] { 0 }, shown);
        Assert.Equal(Stackway.Scenes.GameScenes.Hotel, SceneManager.ActiveScene.Name);
    }
}
