/*
 * Checks when FinishRest.Playing reports that an ending's camera view is still worth watching.
 * Each test triggers an ending on a CameraRig, steps frames at 60 a second and asks on both sides
 * of the point where the answer changes.
 */
using System.Numerics;
using Stackway.Cameras;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Game.Cameras;

public class FinishRestTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// The answer turns false between 240 and 280 frames, about 4 to 4.7 seconds into the orbit,
    /// and stays false while the orbit goes on.
    /// </summary>
    [Fact]
    public void The_orbit_plays_until_it_has_come_down_to_the_runner()
    {
        using var rig = new CameraRig();
        rig.Tower(4);
        rig.Host.Frame();
        Assert.False(FinishRest.Playing(rig.Machine)); // the run view is no finish

        rig.Machine.SetTrigger("finish");
        rig.Host.RunFrames(60 * 4);
        Assert.Equal(CameraMachine.Finish, rig.State);
        Assert.True(FinishRest.Playing(rig.Machine));
        Assert.True(FinishRest.Playing()); // found through the main camera as the kit asks
        rig.Host.RunFrames(40);
        Assert.False(FinishRest.Playing(rig.Machine));
        // it keeps circling from here on, slowly: that is the picture to leave behind an ad
        rig.Host.RunFrames(600);
        Assert.False(FinishRest.Playing(rig.Machine));
    }

    /// <summary>
    /// The ride has no time limit within 20 seconds; the frozen view ends between 60 and 100 frames
    /// after its trigger.
    /// </summary>
    [Fact]
    public void The_ride_plays_through_and_the_frozen_view_watches_the_boxes_a_moment()
    {
        using var rig = new CameraRig();
        rig.Machine.SetTrigger("ride");
        rig.Host.RunFrames(60 * 20);
        Assert.True(FinishRest.Playing(rig.Machine));

        rig.Machine.SetTrigger("freeze");
        rig.Host.RunFrames(60);
        Assert.Equal(CameraMachine.Freeze, rig.State);
        Assert.True(FinishRest.Playing(rig.Machine));
        rig.Host.RunFrames(40);
        Assert.False(FinishRest.Playing(rig.Machine));
    }

    [Fact]
    public void The_long_jump_view_plays_while_it_still_moves()
    {
        using var rig = new CameraRig();
        rig.Machine.SetTrigger("longJump");
        rig.Host.Frame();
        var follow = rig.Machine.GetBehaviour<LongJumpFollow>();
        Assert.Equal(CameraMachine.LongJump, rig.State);
        // The speed is written by hand and read with no frame between, so smoothing cannot replace
        // it: about 2.06 counts as moving, 0.11 as at rest.
        follow.curVel = new Vector3(0, 0.5f, 2f);
        Assert.True(FinishRest.Playing(rig.Machine));
        follow.curVel = new Vector3(0, 0.05f, 0.1f);
        Assert.False(FinishRest.Playing(rig.Machine));
    }
}
