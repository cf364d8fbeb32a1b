/*
 * Checks the camera effects on a CameraRig, and the key-driven CameraController on a bare host.
 * The rig restores shared settings when disposed, while the controller test has no rig and resets
 * the runtime itself. Shake and fade tests assert straight after the second call, with no frame
 * run between, because starting an effect must finish the running one inside that call.
 */
using System.Numerics;
using Stackway.Cameras;
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Game.Cameras;

public class CameraEffectsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case enters its own
    /// game instance before its rig is built.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Fact]
    public void Level_object_carries_the_effects_and_they_shake_the_cameras_parent()
    {
        using var rig = new CameraRig();
        var fx = rig.GB.GetCameraEffect();
        Assert.NotNull(fx);
        Assert.Same(rig.GB.GameObject, fx.GameObject);
        Assert.Same(rig.Shaker, fx.m_Shaker);
        Assert.Same(rig.Camera, fx.m_Cam);
    }

    [Fact]
    public void A_second_shake_ends_the_first_so_offsets_never_pile_up_and_each_callback_runs_once()
    {
        using var rig = new CameraRig();
        var fx = rig.GB.GetCameraEffect();
        var home = rig.Shaker.Transform.LocalPosition;
        int first = 0, second = 0;

        fx.Shake(0.5f, 0.25f, 20, () => first++);
        // Seven frames at 60 a second are about 0.12 s, well inside the 0.5 s shake, so its
        // callback must not have run yet.
        rig.Host.RunFrames(7);
        Assert.NotEqual(home, rig.Shaker.Transform.LocalPosition);
        Assert.Equal(0, first);

        fx.Shake(0.25f, 0.25f, 20, () => second++);
        Assert.Equal(home, rig.Shaker.Transform.LocalPosition);
        Assert.Equal(1, first);

        float farthest = 0;
        for (int i = 0; i < 20; i++)
        {
            rig.Host.Frame();
            farthest = MathF.Max(farthest, Vector3.Distance(home, rig.Shaker.Transform.LocalPosition));
        }
        // The offset may reach 0.25 on each axis, so the farthest corner is 0.25 × √3 ≈ 0.433
        // away. The lower bound proves that the second shake moved the parent at all.
        Assert.InRange(farthest, 0.01f, 0.25f * MathF.Sqrt(3) + 1e-4f);
        Assert.Equal(home, rig.Shaker.Transform.LocalPosition);
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void Fov_fade_reaches_its_value_and_a_new_fade_finishes_the_old_one_first()
    {
        using var rig = new CameraRig();
        var fx = rig.GB.GetCameraEffect();
        rig.Machine.Enabled = false; // the views set the field of view every frame
        int done = 0;

        fx.FadeFOV(80f, 1f, () => done++);
        rig.Host.RunFrames(10);
        // Ten frames are a sixth of the one-second fade, so the value must have left 60 without
        // reaching 80.
        Assert.InRange(rig.Camera.FieldOfView, 60.5f, 79.5f);

        fx.FadeFOV(40f, 0.5f);
        Assert.Equal(80f, rig.Camera.FieldOfView);
        Assert.Equal(1, done);
        rig.Host.RunFrames(40);
        Assert.Equal(40f, rig.Camera.FieldOfView);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Effect_follower_sits_on_the_runner()
    {
        using var rig = new CameraRig();
        var fx = new GameObject("Trail").AddComponent<PSFollowBall>(p => p.Run = rig.GB.Run);
        rig.RunnerAt(12);
        rig.Host.Frame();
        // Exact equality after one frame: the follower takes the runner's position without
        // smoothing.
        Assert.Equal(rig.Runner.Transform.Position, fx.Transform.Position);
    }
}

public class CameraControllerTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Theory]
    [InlineData(new[] { Key.Q }, -1)]
    [InlineData(new[] { Key.E }, 1)]
    [InlineData(new[] { Key.Q, Key.E }, -1)]
    [InlineData(new Key[0], 0)]
    public void Q_and_E_circle_the_target_by_the_rotate_speed_each_frame(Key[] held, int sign)
    {
        var host = new HeadlessHost();
        try
        {
            var target = new GameObject("Player") { Tag = "Player" };
            target.Transform.Position = new Vector3(2, 0, 5);
            var c = new GameObject("Dev camera").AddComponent<CameraController>();
            c.rotateSpeed = 3f;
            foreach (var k in held) host.Input.HoldKey(k); // one key a frame
            // The extra frame lets the last key register before the starting offset is read, so
            // just the ten frames below count towards the turn.
            host.RunFrames(held.Length + 1);
            Assert.Same(target.Transform, c.cameraTarget);
            var start = c.offset;

            host.RunFrames(10);

            Assert.Equal(sign, c.rotate);
            float turned = MathF.Atan2(c.offset.X, c.offset.Z) - MathF.Atan2(start.X, start.Z);
            // Three degrees a frame for ten frames gives 30, and Q wins when both keys are held.
            // DeltaAngle wraps the difference, so crossing ±180° does no harm.
            Assert.Equal(sign * 30f, MathX.DeltaAngle(0, turned * MathX.Rad2Deg), 2);
            // it keeps trailing the target and looking at it
            var toTarget = Vector3.Normalize(target.Transform.Position - c.Transform.Position);
            Assert.True(Vector3.Dot(toTarget, c.Transform.Forward) > 0.9999f);
        }
        finally
        {
            Runtime.Reset();
        }
    }
}
