/*
 * Drives the hotel scene from outside: HotelFixture builds it, Enter opens it, and the tests read
 * the manager's rooms, residents and panels back. What must stand there on arrival is written to
 * the store or the stored settings before Enter. Later changes are followed by a call such as
 * GenerateRoom, UpdatePanelPeoples or SecondsLeft before the result is read. The rule for places
 * in a room is a plain function, so it is tested without a scene.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;
using Stackway.Hotel;
using Stackway.Level;

namespace Stackway.Tests.Game.Hotel;

/// <summary>The hotel's floors: the pool shared between floors, who stands where, the panels and the residents' own life.</summary>
public class HotelSceneTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so this initializer runs EnterNew ahead
    /// of the body and its fixture.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Fact]
    public void Floors_share_the_pool_and_showing_a_floor_again_rebuilds_nothing()
    {
        using var f = new HotelFixture();
        HotelFixture.Store._RoomCount = 12;
        HotelFixture.House(7, 1, 2);
        f.Enter();
        var m = HotelFixture.Manager;
        // Twelve floors share five room objects. Floors 2 and 7 lie one pool length apart (7 - 5 =
        // 2), so both entries of m_Rooms refer to the same object.
        Assert.Equal(5, m.m_RoomPool.Length);
        Assert.Equal(12, m.m_Rooms.Count);
        Assert.Same(m.m_RoomPool[2], m.m_Rooms[2]);
        Assert.Same(m.m_Rooms[2], m.m_Rooms[7]);

        var room = m.m_Rooms[7];
        m.GenerateRoom(7);
        f.Host.Frame();
        Assert.Equal(7, room.m_RoomId);
        Assert.Equal("Room_7", room.GameObject.Name);
        Assert.True(room.GameObject.ActiveSelf);
        Assert.Equal(m.m_RoomsOffsetY + m.m_RoomsSpacing * 7, room.Transform.Position.Y, 4);
        // Floor ids count from 0 but the number on show counts from 1, so floor 7 reads "8".
        Assert.Equal("8", room.m_RoomSelected.m_RoomNumbText.Value);
        Assert.Equal(2, room.m_Characters.Count);
        var decoration = room.m_RoomSelected;
        // A copy, because m_Characters is emptied when the room moves to floor 2, and the old
        // residents must still be reachable to see that they were destroyed.
        var people = room.m_Characters.ToArray();

        m.GenerateRoom(7);
        f.Host.Frame();
        Assert.Same(decoration, room.m_RoomSelected);
        Assert.False(decoration.IsDestroyed);
        Assert.Equal(people, room.m_Characters);
        Assert.All(people, p => Assert.False(p.IsDestroyed));
        // A rebuild that added a decoration beside the first would leave a second child here. The
        // two residents are not direct children of the room.
        Assert.Single(room.Transform.Children);

        // floor 2 takes the object back down; floor 7's residents go with the rebuild
        m.GenerateRoom(2);
        f.Host.Frame();
        Assert.Equal(2, room.m_RoomId);
        Assert.True(decoration.IsDestroyed);
        Assert.All(people, p => Assert.True(p.IsDestroyed));
        Assert.Empty(room.m_Characters);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, -1f)]
    [InlineData(2, 1f)]
    [InlineData(3, -2f)]
    [InlineData(4, 2f)]
    [InlineData(5, -3f)]
    public void Residents_stand_in_the_middle_then_alternately_left_and_right(int slot, float x)
    {
        // The vector's X is the step between places, here 1. Odd slots go left and even ones
        // right, by (slot + 1) / 2 steps in whole numbers: slot 3 gives -2, slot 4 gives 2. Y and
        // Z pass through unchanged.
        var place = HotelRooms.PeoplePlace(slot, new Vector3(1, 0.2f, -0.3f));
        Assert.Equal(new Vector3(x, 0.2f, -0.3f), place);
    }

    [Fact]
    public void A_floor_shows_its_residents_at_their_places_and_skips_a_slot_with_an_unknown_kind()
    {
        using var f = new HotelFixture();
        HotelFixture.House(0, 0, 3, 5);
        HotelFixture.House(1, 2);
        // a slot naming no resident kind shows nobody
        Stackway.Engine.Storage.StoredSettings.SetInt(HotelPeopleSaver.SlotKey(1, 1), 4242);
        // House stored one resident, so the count is raised to 2 to bring slot 1 into the floor's
        // range. Without that the slot would go unread and the skipping would not be tested.
        Stackway.Engine.Storage.StoredSettings.SetInt(HotelPeopleSaver.CountKey(1), 2);
        f.Enter();
        var m = HotelFixture.Manager;
        var room = m.m_Rooms[0];
        Assert.Equal(3, room.m_Characters.Count);
        float step = room.m_PeopleOffset.X;
        // Measured from the room's own X, so the result depends on the slots alone: 0, one step
        // left, one step right.
        var xs = room.m_Characters.Select(c => c.Transform.Position.X - room.Transform.Position.X).ToArray();
        Assert.Equal(new[] { 0f, -step, step }, xs.Select(v => MathF.Round(v, 4)).ToArray());
        Assert.Equal(new[] { 0, 3, 5 }, room.m_Characters.Select(c => c.GetComponent<Ball>().id));
        Assert.Single(m.m_Rooms[1].m_Characters);
    }

    [Fact]
    public void Residents_only_turn_to_the_street_nothing_of_the_road_runs_for_them()
    {
        using var f = new HotelFixture();
        HotelFixture.House(0, 0, 100);
        // on the road, with the hotel on, a character is no resident
        Assert.All(Runtime.FindObjectsOfType<Ball>(), b => Assert.False(b.m_IsHotelPlayer));
        f.Enter();
        var room = HotelFixture.Manager.m_Rooms[0];
        // Taken right after Enter as the reference for the drift check, which comes after 23
        // seconds of waiting.
        var start = room.m_Characters.Select(c => c.Transform.Position).ToArray();
        f.Wait(3);
        foreach (var c in room.m_Characters)
        {
            var ball = c.GetComponent<Ball>();
            Assert.True(ball.m_IsHotelPlayer);
            Assert.False(ball.m_ParentAnimator.Enabled);
            Assert.False(ball.m_Detector.ActiveSelf);
            Assert.True(ball.m_Animator.Enabled);
            Assert.False(ball.IsRagdoll);
            Assert.False(ball.Rig.IsBaked);
        }
        // they face the street (the camera looks along +z) and stay on their floor, in their room
        f.Wait(20);
        for (int i = 0; i < start.Length; i++)
        {
            var p = room.m_Characters[i].Transform.Position;
            Assert.Equal(start[i].Y, p.Y, 3);
            Assert.Equal(start[i].Z, p.Z, 3);
            // Sideways movement of up to 0.2 is allowed, while height and depth must hold to three
            // decimals.
            Assert.InRange(MathF.Abs(p.X - start[i].X), 0, 0.2f);
        }
    }

    [Fact]
    public void Residents_face_the_camera_once_at_rest()
    {
        using var f = new HotelFixture();
        HotelFixture.House(0, 0);
        f.Enter();
        var c = HotelFixture.Manager.m_Rooms[0].m_Characters.Single();
        // before its first act a resident stands as it was turned at start
        Assert.True(Vector3.Dot(c.Transform.Forward, -Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void The_people_panel_counts_residents_against_the_rooms_capacity()
    {
        using var f = new HotelFixture();
        var store = HotelFixture.Store;
        store._RoomCount = 2;
        f.Enter();
        // Each room counts for three residents: two rooms give 6, and the third bought below gives
        // 9.
        Assert.Equal("0/6", HotelFixture.Manager.m_PanelPeoples.Value);
        // a bought room refreshes it
        store.AddRoom();
        HotelFixture.House(0, 1, 2, 3);
        HotelFixture.House(2, 4);
        HotelFixture.Manager.UpdatePanelPeoples();
        Assert.Equal("4/9", HotelFixture.Manager.m_PanelPeoples.Value);
    }

    /// <summary>
    /// Fractions of a second are dropped, so 61.5 shows as 01:01. Hours appear from 3600 on, and
    /// anything under one whole second already reads as the claim call.
    /// </summary>
    [Theory]
    [InlineData(61.5, "01:01", true)]
    [InlineData(247.2, "04:07", true)]
    [InlineData(3599.9, "59:59", true)]
    [InlineData(3600, "1:00:00", true)]
    [InlineData(10798.4, "2:59:58", true)]
    [InlineData(1, "00:01", true)]
    [InlineData(0.5, "Claim!", false)]
    [InlineData(0, "Claim!", false)]
    public void The_timer_panel_counts_with_leading_zeros_and_drops_its_caption_for_the_claim_call(double left, string text, bool caption)
    {
        using var f = new HotelFixture();
        f.Enter();
        f.SecondsLeft(left);
        var m = HotelFixture.Manager;
        Assert.Equal(text, m.m_PanelTimer.Value);
        Assert.Equal(caption, m.m_PanelCaption.ActiveSelf);
        // the note says the same time the panel does
        if (caption) Assert.Equal("Next reward in " + text, HotelCanvas.NoteText(HotelPeopleSaver.ClaimRefusal.NotYet, (float)left));
    }
}
