/*
 * Checks each view of the camera state machine by driving a CameraRig: place the runner, set a
 * flag or trigger, run frames, then compare the camera with a spot worked out by hand. A flag or
 * trigger takes effect when the next frame runs, so state checks follow at least one frame. Most
 * views glide, so tests of a resting place run 120 frames, two seconds at 60 a second, before
 * measuring. Headroom and the upright framing are static calculations and are tested without a
 * rig.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Cameras;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Game.Cameras;

public class CameraViewsTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The height h is the stack above the runner, (characters - 1) × ball height, capped at 5:
    /// four characters give 3 × 0.34 = 1.02, and thirty at 0.5 give 14.5, cut to 5. The lift is the
    /// height of the cut-off last reached: the first gives 0.68, while 5 with three heights listed
    /// stops at the second, 1.36. On level 8, less than 10 before the last cut-off at 35, h becomes
    /// 0.34 × 20 = 6.8 with no cap; at 25 the gap is exactly 10 and the tower still counts.
    /// </summary>
    public static TheoryData<string, int, float, int, float[], int, float, float, float> Towers => new()
    {
        // case, characters, ball height, cut-off reached, cut-off heights, level, runner distance, h, lift on top of h/3
        { "one character", 1, 0.34f, 0, new float[0], 2, 5f, 0f, 0f },
        { "one character on the first tier", 1, 0.34f, 1, new[] { 0.68f, 1.36f, 2.04f }, 2, 5f, 0f, 0.68f },
        { "tier index held below the last two", 1, 0.34f, 5, new[] { 0.68f, 1.36f, 2.04f }, 2, 5f, 0f, 1.36f },
        { "a single cut-off", 1, 0.34f, 1, new[] { 0.68f }, 2, 5f, 0f, 0.68f },
        { "four characters", 4, 0.34f, 0, new float[0], 2, 5f, 1.02f, 0f },
        { "thirty characters: capped at 5", 30, 0.5f, 0, new float[0], 2, 5f, 5f, 0f },
        { "level 8 near the last cut-off: the ride's height, past the cap", 3, 0.34f, 0, new float[0], 8, 25.1f, 0.34f * 20, 0f },
        { "level 8 ten from the last cut-off: the tower still", 3, 0.34f, 0, new float[0], 8, 25f, 0.68f, 0f },
        { "level 7 near the last cut-off: the tower", 3, 0.34f, 0, new float[0], 7, 30f, 0.68f, 0f },
    };

    [Theory]
    [MemberData(nameof(Towers))]
    public void Run_view_backs_off_and_rises_with_the_tower(string _, int count, float ballHeight, int curLevel,
        float[] cutOffHeight, int level, float d, float h, float tierLift)
    {
        // These values go in through the set-up callback because the rig calls it just before
        // making the level view it hands to the run.
        using var rig = new CameraRig(level, g =>
        {
            g.ballHeight = ballHeight;
            g.Run.curLevel = curLevel;
            g.cutOffHeight = cutOffHeight.ToList();
            g.cutOffD = new List<float> { 20f, 35f };
            g.rollerReq = 20;
        });
        rig.Tower(count);
        rig.RunnerAt(d);
        // One frame is enough because the target is checked, not the camera, which is still
        // gliding towards it.
        rig.Host.Frame();

        // The offset grows by 30% per unit of h: 1.02 gives 1.306, and the capped 5 gives 2.5.
        float distMult = 1 + 0.3f * h;
        Assert.Equal(distMult, rig.Follow.distMult, 4);
        var expected = rig.GB.path.GetPointAtDistance(d) + (h / 3 + tierLift) * Vector3.UnitY + rig.GB.cameraDiff * distMult;
        Near(expected, rig.Follow.targetPos);
    }

    // the rig's spot would put a tall tower's top under the fever bar; the view must back off until it is clear
    [Theory]
    [InlineData(540, 960, 30)]
    [InlineData(1280, 720, 30)]
    [InlineData(720, 1600, 30)]
    [InlineData(1280, 720, 60)]
    public void Run_view_keeps_a_tall_towers_top_under_the_hud_and_its_runner_on_screen(int w, int h, int count)
    {
        using var rig = new CameraRig();
        var screen = new Vector2(w, h);
        // The screen size is shared state that has to be set before the frames run, since the band
        // the view keeps clear is worked out from it.
        Stackway.Engine.UI.Canvas.ScreenSize = screen;
        rig.Tower(count);
        rig.RunnerAt(10);
        rig.Host.RunFrames(120);

        // Tower inserts at the front of the chain, so index 0 is the topmost character and the
        // runner is last. HeadTop is measured in ball heights.
        var head = rig.GB.Run.theChain[0].Transform.Position + FollowBall.HeadTop * rig.GB.ballHeight * Vector3.UnitY;
        Assert.True(rig.Camera.WorldToScreenPoint(head, screen, out var top));
        Assert.True(rig.Camera.WorldToScreenPoint(rig.Runner.Transform.Position, screen, out var feet));
        float band = Stackway.UI.InGameView.TopBandFraction(new Stackway.UI.HudTuning(), screen);
        // A band of nearly nothing would let the next check pass without proving much.
        Assert.InRange(band, 0.1f, 0.4f);
        // Screen Y grows downwards, so being under the bar means a larger Y. One pixel of slack
        // absorbs rounding.
        Assert.True(top.Y >= band * h - 1, $"top at {top.Y / h:F3} of the height, band {band:F3}");
        Assert.InRange(feet.Y, top.Y, h);
        // Proves the view really had to back off, so the case cannot pass merely because the top
        // was clear from the start.
        Assert.NotEqual(Vector3.Zero, rig.Follow.headroom);
    }

    [Fact]
    public void Headroom_is_nothing_for_a_top_already_clear_and_backs_off_along_the_view_otherwise()
    {
        var look = Quaternion.Identity;
        // 10 ahead: a 60° view reaches tan(30°) × 10 ≈ 5.77 up; with a 0.25 band, half of that
        Assert.Equal(Vector3.Zero, FollowBall.Headroom(Vector3.Zero, look, 60, new Vector3(0, 2.8f, 10), 0.25f));
        // A point below the view's centre needs no headroom: the band is at the top.
        Assert.Equal(Vector3.Zero, FollowBall.Headroom(Vector3.Zero, look, 60, new Vector3(0, -3, 10), 0.25f));
        // A quarter of the full height is half of the upper half, so the limit is 0.289 up per
        // unit ahead. A top at 5.77 needs 5.77 / 0.289 ≈ 20 units of distance and has 10, hence a
        // step back of 10 along the view, with no sideways or vertical part.
        var back = FollowBall.Headroom(Vector3.Zero, look, 60, new Vector3(0, 5.77f, 10), 0.25f);
        Assert.Equal(0, back.X, 3);
        Assert.Equal(0, back.Y, 3);
        Assert.Equal(-10, back.Z, 1);
    }

    [Fact]
    public void Run_view_glides_onto_its_spot_turned_with_the_runner_and_stops_at_the_goal()
    {
        using var rig = new CameraRig();
        rig.RunnerAt(10);
        rig.Runner.Transform.Rotation = MathX.Euler(0, 30, 0);
        rig.Host.RunFrames(120);

        var t = rig.Camera.Transform;
        // The offset is turned with the runner, unlike in the focus view, which keeps it on world
        // axes.
        Near(rig.Runner.Transform.Position + Vector3.Transform(rig.GB.cameraDiff, rig.Runner.Transform.Rotation), t.Position);
        Assert.True(MathX.Angle(rig.Runner.Transform.Rotation * MathX.Euler(25, -24, 0), t.Rotation) < 0.1f);

        // at the goal the view holds where it is, whatever the runner does
        var held = t.Position;
        // The runner moves together with the distance, so a view still following would show it;
        // exact equality also rules out leftover gliding.
        rig.GB.Run.ballD = rig.GB.goalD;
        rig.Runner.Transform.Position += new Vector3(0, 0, 3);
        rig.Host.RunFrames(30);
        Assert.Equal(held, t.Position);
    }

    // Each frame pulls toward 60 + 6 boost + speed, then toward 60 + max(0, 6 boost); the view settles
    // halfway between the two. A negative boost whose second pull also went below 60 would settle at 54.
    [Theory]
    [InlineData(0f, 0f, 60f)]
    [InlineData(-1f, 0f, 57f)]
    [InlineData(1f, 0f, 66f)]
    [InlineData(0f, 4.4f, 62.2f)]
    public void Run_view_field_of_view_follows_boost_and_speed(float boost, float realSpeed, float settled)
    {
        // The boost belongs to the run and can go in during set-up. The real speed is static and
        // zeroed by the rig's constructor, so it has to be set afterwards.
        using var rig = new CameraRig(setUp: g => g.Run.speedBoost = boost);
        BallMove.realSpeed = realSpeed;
        rig.RunnerAt(10);
        rig.Host.RunFrames(120);
        // With speed 4.4 the pulls aim at 64.4 and 60, giving 62.2. With boost -1 they aim at 54
        // and 60, giving 57.
        Assert.Equal(settled, rig.Camera.FieldOfView, 0.1f);
    }

    [Theory]
    [InlineData(false, true, 336f)]
    [InlineData(true, true, 341f)]
    [InlineData(false, false, 336f)]
    [InlineData(true, false, 341f)]
    public void Camera_tweak_turns_the_menu_and_run_views_less(bool tweak, bool menu, float yaw)
    {
        using var rig = new CameraRig();
        // Set after the rig is built, because its constructor resets the configs and would wipe
        // the flag.
        Configs.LegacyABTests.CameraTweak = tweak;
        rig.RunnerAt(10);
        rig.Machine.SetBool("mainMenu", menu);
        rig.Host.RunFrames(120);
        Assert.Equal(menu ? CameraMachine.Menu : CameraMachine.Run, rig.State);
        var e = MathX.ToEuler(rig.Camera.Transform.Rotation);
        Assert.Equal(25f, e.X, 1);
        // Yaw is read in the range 0 to 360, so 336 is the usual -24° and 341 is the tweaked -19°.
        Assert.Equal(yaw, e.Y, 1);
    }

    [Fact]
    public void Main_menu_flag_switches_between_the_menu_spot_and_the_run_view()
    {
        using var rig = new CameraRig();
        rig.RunnerAt(10);
        rig.Host.RunFrames(5);
        Assert.Equal(CameraMachine.Run, rig.State);

        rig.Machine.SetBool("mainMenu", true);
        rig.Host.Frame();
        Assert.Equal(CameraMachine.Menu, rig.State);
        // the spot is the parent's, so the view follows wherever the shaker is placed
        Near(rig.Shaker.Transform.Position + CameraMainMenu.LocalSpot, rig.Camera.Transform.Position);
        rig.Host.RunFrames(60);
        Near(rig.Shaker.Transform.Position + CameraMainMenu.LocalSpot, rig.Camera.Transform.Position);
        Assert.Equal(60f, rig.Camera.FieldOfView);

        rig.Machine.SetBool("mainMenu", false);
        rig.Host.RunFrames(120);
        Assert.Equal(CameraMachine.Run, rig.State);
        Near(rig.Runner.Transform.Position + rig.GB.cameraDiff, rig.Camera.Transform.Position);
    }

    [Fact]
    public void Shop_and_follow_go_there_and_back_from_the_run_and_from_the_menu()
    {
        using var rig = new CameraRig();
        rig.RunnerAt(10);
        // Any value other than the shop's 0.1 would do; it lets the test see the shop change the
        // near plane and put it back on leaving.
        float near = rig.Camera.NearClipPlane = 0.3f;
        rig.Host.Frame();

        rig.Machine.SetTrigger("shop");
        rig.Host.Frame();
        Assert.Equal(CameraMachine.Shop, rig.State);
        Assert.Equal(0.1f, rig.Camera.NearClipPlane);
        rig.Host.RunFrames(13); // 0.2 s and a frame
        // The shop spot is measured from the top of the chain, which here is the lone runner.
        Near(rig.GB.Run.theChain[0].Transform.Position + new Vector3(0, 0.23f, 1.44f), rig.Camera.Transform.Position);

        rig.Machine.SetTrigger("follow");
        rig.Host.Frame();
        Assert.Equal(CameraMachine.Run, rig.State);
        Assert.Equal(near, rig.Camera.NearClipPlane);

        // opened over the menu, it comes back through the run view to the menu that is still up
        rig.Machine.SetBool("mainMenu", true);
        rig.Host.Frame();
        rig.Machine.SetTrigger("shop");
        rig.Host.Frame();
        Assert.Equal(CameraMachine.Shop, rig.State);
        rig.Machine.SetTrigger("follow");
        // One frame goes from the shop to the run view, and the next goes on to the menu because
        // its flag is still set.
        rig.Host.RunFrames(2);
        Assert.Equal(CameraMachine.Menu, rig.State);
    }

    /// <summary>
    /// Fever is the odd case: it has no view of its own, so the machine must stay in the run view.
    /// </summary>
    [Theory]
    [InlineData("longJump", CameraMachine.LongJump)]
    [InlineData("ride", CameraMachine.Ride)]
    [InlineData("freeze", CameraMachine.Freeze)]
    [InlineData("finish", CameraMachine.Finish)]
    [InlineData("fever", CameraMachine.Run)]
    public void Run_endings_lead_to_their_views(string trigger, string state)
    {
        using var rig = new CameraRig();
        rig.RunnerAt(10);
        rig.Host.Frame();
        rig.Machine.SetTrigger(trigger);
        rig.Host.Frame();
        Assert.Equal(state, rig.State);
    }

    [Fact]
    public void Focus_view_keeps_its_distance_along_world_axes_and_holds_without_a_runner()
    {
        using var rig = new CameraRig();
        rig.RunnerAt(10);
        rig.Runner.Transform.Rotation = MathX.Euler(0, 90, 0);
        // every ending now has a view of its own; the close view is entered directly
        rig.Machine.Play(CameraMachine.Focus);
        rig.Host.RunFrames(120);
        // The runner is turned by 90° but the offset is not, so a view that followed the turn
        // would end somewhere else.
        var spot = rig.Runner.Transform.Position + 1.2f * rig.GB.cameraDiff;
        Near(spot, rig.Camera.Transform.Position);

        // The rig rethrows exceptions, so a view that used the missing runner would fail the test
        // instead of just standing still.
        rig.GB.Run.theBall = null;
        rig.Runner.Transform.Position += new Vector3(5, 0, 5);
        rig.Host.RunFrames(60);
        Near(spot, rig.Camera.Transform.Position);
    }

    [Fact]
    public void Long_jump_view_follows_the_flown_pelvis_at_the_run_offset_and_angle()
    {
        using var rig = new CameraRig();
        rig.RunnerAt(10);
        var pelvis = new Stackway.Engine.Scenes.GameObject("Pelvis", rig.Runner.Transform).AddComponent<Stackway.Engine.Physics.Rigidbody>();
        // Kinematic, so that physics leaves the pelvis where the test puts it.
        pelvis.isKinematic = true;
        rig.Runner.pelvis = pelvis;
        rig.Camera.FieldOfView = 75;
        // as the finish orbit leaves it: turned well away from the run view
        rig.Camera.Transform.Rotation = MathX.Euler(10, 120, 0);
        rig.Machine.SetTrigger("longJump");
        // the pelvis flies off ahead of where the runner stood
        pelvis.Transform.Position = rig.Runner.Transform.Position + new Vector3(0, 1.5f, 6);
        rig.Host.RunFrames(120);
        // Measured from the pelvis, 1.5 up and 6 ahead of the runner, so following the runner by
        // mistake would miss by far more than the tolerance.
        Near(pelvis.position + rig.GB.cameraDiff, rig.Camera.Transform.Position);
        Assert.Equal(60f, rig.Camera.FieldOfView, 2);
        Assert.True(MathX.Angle(CameraState.FollowRotation(), rig.Camera.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void Ride_view_trails_the_front_box_farther_back_keeps_its_turn_and_freeze_stops_it()
    {
        using var rig = new CameraRig();
        rig.RunnerAt(10);
        var back = new GameObject("box0");
        var front = new GameObject("box1");
        back.Transform.Position = new Vector3(-1, 0, 10);
        front.Transform.Position = new Vector3(-1, 0, 10.4f);
        // The last box in the chain is the front one, and the view must trail that one, not the
        // box at index 0.
        rig.GB.Run.Level = rig.GB.Run.Level with { boxChain = new List<GameObject> { back, front } };
        rig.Host.Frame();
        // Taken before the trigger, since the ride view must keep whatever rotation it was entered
        // with.
        var turn = rig.Camera.Transform.Rotation;
        rig.Machine.SetTrigger("ride");
        for (int i = 0; i < 120; i++)
        {
            front.Transform.Position += new Vector3(0, 0.01f, 0.05f);
            rig.Host.Frame();
        }
        // a steady pace leaves the smoothing a constant lag behind, so check once it stands still
        rig.Host.RunFrames(120);
        Near(front.Transform.Position + 1.5f * rig.GB.cameraDiff, rig.Camera.Transform.Position);
        Assert.Equal(turn, rig.Camera.Transform.Rotation);

        rig.Machine.SetTrigger("freeze");
        rig.Host.Frame();
        // Read after the frame that enters the freeze view, so the last ride movement is not
        // mistaken for drift.
        var held = rig.Camera.Transform.Position;
        front.Transform.Position += new Vector3(0, 0, 5);
        rig.Host.RunFrames(30);
        Assert.Equal(held, rig.Camera.Transform.Position);
    }

    [Fact]
    public void Finish_view_aims_at_the_top_first_and_at_the_runner_from_time_4()
    {
        using var rig = new CameraRig();
        rig.Tower(5);
        rig.RunnerAt(10);
        rig.Machine.SetTrigger("finish");
        var goal = rig.Machine.GetBehaviour<CameraToGoal>();
        var lift = rig.GB.ballHeight * Vector3.UnitY;

        rig.Host.RunFrames(60); // normalised time 1 with 1 s per unit
        // Aimed one ball height above the top character's position; from time 4 the same lift is
        // added to the runner's position instead.
        Near(rig.GB.Run.theChain[0].Transform.Position + lift, goal.targetPos);
        rig.Host.RunFrames(60 * 4);
        Near(rig.Runner.Transform.Position + lift, goal.targetPos);
        // orbiting at 20° per unit: 100° from straight behind at time 5, 2 away, the lag of a moving target aside
        var offset = rig.Camera.Transform.Position - goal.targetPos;
        float bearing = MathF.Atan2(offset.X, offset.Z) * MathX.Rad2Deg;
        // Straight behind is 180°, and 5 units at 20° add 100°, giving 280°. Atan2 reports that as
        // -80°, which DeltaAngle treats as the same direction. The allowed error is on one side
        // because the camera trails its moving target.
        Assert.InRange(MathX.DeltaAngle(180f + 100f, bearing), -12f, 0f);
        Assert.InRange(offset.Length(), 1.8f, 2.05f);
    }

    public static TheoryData<string, float, float, float, float> Framings => new()
    {
        // case, yaw, pitch, screen width, height
        { "portrait at the run view's angle", -24f, 25f, 540, 960 },
        { "landscape at the run view's angle", -24f, 25f, 1280, 720 },
        { "looking up from below, turned right", 40f, -10f, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void Resting_finish_view_frames_an_upright_tower_where_asked_on_screen(string _, float yaw, float pitch, float w, float h)
    {
        var rot = MathX.Euler(pitch, yaw, 0);
        var feet = new Vector3(3f, 1.7f, 40f);
        const float tall = 2.5f;
        // The last three numbers are screen fractions: across for the tower's middle, then down
        // for its head and its feet. At 540 × 960 they mean x = 86.4, head at 240 and feet at
        // 806.4.
        var at = CameraToGoal.FrameUpright(feet, tall, rot, 60f, w / h, 0.16f, 0.25f, 0.84f);
        var view = new Stackway.Engine.Rendering.CameraView(at, rot, 60f);
        var size = new Vector2(w, h);
        Assert.True(Stackway.Engine.Rendering.ViewMath.WorldToScreen(feet, view, size, out var foot));
        Assert.True(Stackway.Engine.Rendering.ViewMath.WorldToScreen(feet + tall * Vector3.UnitY, view, size, out var head));
        // The horizontal place is checked at half height, because a tilted camera makes an upright
        // line off the centre lean, so head and feet land at different x.
        Assert.True(Stackway.Engine.Rendering.ViewMath.WorldToScreen(feet + tall / 2 * Vector3.UnitY, view, size, out var mid));
        Assert.Equal(0.84f * h, foot.Y, 1);
        Assert.Equal(0.25f * h, head.Y, 1);
        Assert.Equal(0.16f * w, mid.X, 1);
    }
}
