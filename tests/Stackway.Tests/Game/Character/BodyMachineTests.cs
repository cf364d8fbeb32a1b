/*
 * Checks the body animation of the characters: the state machine that answers triggers, the poses
 * it writes to the bones, and the dust puffed while running. Animated makes a character from a
 * level template, and the tests then set triggers, step the host and read bone rotations or foot
 * and head heights. Two tests skip the machine and sample Poses directly, so that they can compare
 * every pose kind or feed in extreme values.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Level.Looks;

namespace Stackway.Tests.Game.Character;

/// <summary>
/// Rotations and Difference turn "looks different" into a number, while HeadTop and LowerFoot
/// measure heights in the world.
/// </summary>
public sealed class BodyMachineTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly HeadlessHost _host;
    private readonly LevelAssets _a;

    /// <summary>
    /// The host has to exist before templates are instantiated and frames are stepped. Field
    /// initialisers run before this body, so _game is entered first.
    /// </summary>
    public BodyMachineTests()
    {
        _host = new HeadlessHost();
        Runtime.RethrowExceptions = true;
        _a = LevelTemplates.Create();
    }

    /// <summary>
    /// The flag is static and outlives this object, so it is switched off for the tests that
    /// follow.
    /// </summary>
    public void Dispose() => Runtime.RethrowExceptions = false;

    /// <summary>
    /// Runs one frame after enabling the animators, so callers get a body that has already been
    /// updated once.
    /// </summary>
    private Ball Animated(Template t, Vector3 at = default)
    {
        var ball = t.Instantiate(at, Quaternion.Identity).GetComponent<Ball>();
        ball.EnableAnimators();
        _host.Frame();
        return ball;
    }

    /// <summary>
    /// Copies the values into an array, so a snapshot stays as it was while later frames move the
    /// bones.
    /// </summary>
    private static Quaternion[] Rotations(Ball b) => b.Rig.Bones.Select(t => t.LocalRotation).ToArray();

    /// <summary>
    /// Gives the largest change of any single bone, 0 for equal poses. The absolute value is needed
    /// because q and -q are the same rotation. The limit of 1e-3 used by the tests is a turn of
    /// about 5 degrees, as 1 - cos(2.56°) ≈ 0.001.
    /// </summary>
    private static float Difference(Quaternion[] x, Quaternion[] y)
        => x.Zip(y).Max(p => 1 - MathF.Abs(Quaternion.Dot(p.First, p.Second)));

    public static TheoryData<string> Triggers => new(BodyMachine.Triggers);

    /// <summary>
    /// One case runs for each name in BodyMachine.Triggers, so a trigger added there is tested
    /// without a change here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_body_trigger_reaches_its_state_from_any_other_and_poses_the_body(string trigger)
    {
        var ball = Animated(_a.ballPrefabs[2]);
        var body = ball.m_Animator;
        _host.RunFrames(30);
        var idle = Rotations(ball);
        // from its own state too: the trigger starts it over rather than waiting to cut in later
        foreach (var from in new[] { "kick", "wobble", trigger })
        {
            body.SetTrigger(from);
            _host.Frame();
            body.SetTrigger(trigger);
            _host.Frame();
            Assert.True(body.GetCurrentStateInfo(0).IsName(trigger), $"{from} → {trigger}: in {body.GetCurrentStateInfo(0)}");
            // A trigger that stayed set would fire again later and restart the state by itself.
            Assert.False(body.GetBool(trigger), "the trigger is used up");
        }
        _host.RunFrames(20);
        Assert.True(body.GetCurrentStateInfo(0).IsName(trigger));
        // Idle is left out because it would be compared with itself.
        if (trigger != "idle") Assert.True(Difference(idle, Rotations(ball)) > 1e-3f, $"{trigger} looks like idle");
    }

    /// <summary>
    /// Samples each kind at the same time and offset into a pose of its own, then compares each
    /// pair once, so a failure names the two kinds that match.
    /// </summary>
    [Fact]
    public void Poses_differ_from_each_other()
    {
        var kinds = Enum.GetValues<PoseKind>();
        var poses = kinds.Select(k =>
        {
            var p = new Pose();
            Poses.Sample(k, 0.3f, 0.2f, p);
            return p.Rotations.ToArray();
        }).ToArray();
        for (int i = 0; i < poses.Length; i++)
            for (int j = i + 1; j < poses.Length; j++)
                Assert.True(Difference(poses[i], poses[j]) > 1e-3f, $"{kinds[i]} and {kinds[j]} look alike");
    }

    /// <summary>
    /// The old pose is captured just before the trigger and the new one 30 frames later, when
    /// blending is over. One frame into the fade the body must be less than half as far from the
    /// old pose as from the new.
    /// </summary>
    [Fact]
    public void A_new_state_fades_in_from_the_pose_before()
    {
        var ball = Animated(_a.ballPrefabs[0]);
        ball.m_Animator.SetTrigger("wobble");
        _host.RunFrames(40);
        var before = Rotations(ball);
        ball.m_Animator.SetTrigger("dance");
        _host.Frame();
        var first = Rotations(ball);
        Assert.True(ball.m_Animator.GetBlend(0).IsBlending);
        _host.RunFrames(30);
        var after = Rotations(ball);
        // the first frame of the fade sits much nearer the old pose than the new one
        Assert.True(Difference(before, first) < Difference(first, after) / 2,
            $"jumped: {Difference(before, first)} from the old pose, {Difference(first, after)} to the new");
        Assert.False(ball.m_Animator.GetBlend(0).IsBlending);
    }

    /// <summary>
    /// The point is 0.111 up in the head bone's own space; TransformPoint takes it to the world, so
    /// tilt and body scale count.
    /// </summary>
    private static float HeadTop(CharacterRig rig) => rig.head.TransformPoint(new Vector3(0, 0.005f + 2 * 0.053f, 0)).Y;
    private static float LowerFoot(CharacterRig rig) => MathF.Min(rig.leftFoot.Position.Y, rig.rightFoot.Position.Y);

    /// <summary>
    /// The expected drop is crouch × share × height, give or take 0.01: half a crouch at a share of
    /// 0.7 lowers the head by 0.35 of the height. A skin of -1 picks the special character, whose
    /// share is 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, "idle", 0.7f)]
    [InlineData(4, "wobble", 0.7f)]
    [InlineData(9, "run", 0.7f)]
    [InlineData(-1, "idle", 0.5f)] // the big one bends less
    public void Crouch_brings_the_head_down_by_its_share_of_the_height_with_the_feet_on_the_ground(int skin, string state, float share)
    {
        var t = skin < 0 ? _a.specialBallPrefabs[0] : _a.ballPrefabs[skin];
        // two in step, one crouching: the same phase of the same pose, so only the crouch differs
        var upright = Animated(t);
        var crouching = Animated(t, new Vector3(1, 0, 0));
        upright.m_Animator.SetTrigger(state);
        crouching.m_Animator.SetTrigger(state);
        _host.RunFrames(30);
        // Ending on 0 after a full crouch checks that the body comes all the way up again. The
        // drop is measured one frame after each change, so the crouch must take effect at once.
        foreach (float c in new[] { 0.25f, 0.5f, 1f, 0f })
        {
            crouching.m_Animator.SetFloat("crouchPct", c);
            _host.Frame();
            float drop = HeadTop(upright.Rig) - HeadTop(crouching.Rig);
            Assert.InRange(drop, c * share * crouching.height - 0.01f, c * share * crouching.height + 0.01f);
            float size = crouching.me.Transform.LocalScale.Y;
            // Running is left out because both feet may be off the ground; the tolerance scales
            // with the body.
            if (state != "run") Assert.InRange(LowerFoot(crouching.Rig), -0.012f * size, 0.012f * size);
        }
    }

    /// <summary>
    /// Tries each pose kind with 10 × 4 × 6 = 240 mixes of time, offset and crouch, including NaN,
    /// infinity, and values far out of range.
    /// </summary>
    [Fact]
    public void Pose_writers_stay_finite_for_any_time_offset_and_crouch()
    {
        float[] times = { -3.5f, 0f, 0.25f, 0.5f, 0.999f, 1f, 7.3f, 1e7f, float.NaN, float.PositiveInfinity };
        float[] offsets = { 0f, 0.5f, 1f, float.NaN };
        float[] crouches = { 0f, 0.1f, 0.24f, 1f, 50f, float.NaN };
        var p = new Pose();
        var q = new Pose();
        foreach (var kind in Enum.GetValues<PoseKind>())
            foreach (float t in times)
                foreach (float o in offsets)
                    foreach (float c in crouches)
                    {
                        Poses.Sample(kind, t, o, p);
                        Poses.Sample(PoseKind.Run, t, o, q);
                        // The run pose is blended halfway towards p before p is crouched, so the
                        // blend is tested on plain samples. The rotations of p must still have
                        // unit length afterwards.
                        q.BlendTowards(p, 0.5f);
                        Poses.Crouch(p, c);
                        Assert.True(p.IsFinite() && q.IsFinite(), $"{kind} t={t} offset={o} crouch={c}");
                        Assert.All(p.Rotations, r => Assert.InRange(r.Length(), 0.999f, 1.001f));
                    }
    }

    /// <summary>
    /// The character stands at height 2, so the foot is measured from there and not from zero. Only
    /// the lower foot has to touch, which lets a kick raise the other.
    /// </summary>
    [Fact]
    public void Grounded_poses_keep_a_foot_on_the_ground()
    {
        foreach (var state in new[] { "idle", "wobble", "walk", "dance", "crouch", "kick", "sit", "longJump" })
        {
            var ball = Animated(_a.ballPrefabs[1], new Vector3(0, 2f, 0));
            ball.m_Animator.SetTrigger(state);
            for (int f = 0; f < 90; f++)
            {
                _host.Frame();
                // A mix of two grounded poses need not be grounded itself, so frames within a
                // transition are not measured.
                if (ball.m_Animator.IsInTransition(0)) continue;
                Assert.InRange(LowerFoot(ball.Rig) - 2f, -0.015f, 0.015f);
            }
        }
    }

    /// <summary>
    /// Stands in for the dust effect and records where it was at each Play, since the one pooled
    /// object is moved again for the next puff.
    /// </summary>
    private sealed class Dust : Component, IPlayable
    {
        public readonly List<Vector3> Played = new();
        public void Play() => Played.Add(Transform.Position);
        public void Stop() { }
    }

    /// <summary>
    /// The pool holds a single object, so running must borrow it and keep it: BusyCount is 1 during
    /// the run and 0 after the jump.
    /// </summary>
    [Fact]
    public void Running_puffs_dust_at_the_right_foot_each_stride_and_the_left_halfway_and_gives_it_back()
    {
        var pools = new GameObject("Pools").AddComponent<PoolManager>();
        pools.CreatePool(RunBehaviour.PoolName, new Template("Dust", () => { var go = new GameObject("Dust"); go.AddComponent<Dust>(); return go; }), 1, false);
        var ball = Animated(_a.ballPrefabs[3], new Vector3(0, 0, 5));
        var pool = pools.GetPool(RunBehaviour.PoolName);
        // The pooled object is inactive until it is borrowed, so the search has to include
        // inactive ones.
        var dust = pools.GetComponentInChildren<Dust>(includeInactive: true);

        ball.m_Animator.SetTrigger("run");
        _host.Frame();
        Assert.Equal(1, pool.BusyCount);
        float stride = Poses.Timing(PoseKind.Run).Length;
        var seen = new List<(Vector3 at, Vector3 right, Vector3 left)>();
        // Steps three strides at 60 frames a second, plus two frames to cover the fraction lost by
        // the cast.
        for (int f = 0; f < (int)(stride * 60 * 3) + 2; f++)
        {
            int before = dust.Played.Count;
            _host.Frame();
            if (dust.Played.Count > before) seen.Add((dust.Played[^1], ball.rightFoot.Position, ball.leftFoot.Position));
        }
        // three strides: left, right, left, right, left, right
        Assert.Equal(6, seen.Count);
        for (int i = 0; i < seen.Count; i++)
        {
            // The frame that enters the run has passed before recording starts, so the first puff
            // seen is the left foot's and even indices are left.
            var foot = i % 2 == 0 ? seen[i].left : seen[i].right;
            Assert.True(Vector3.Distance(seen[i].at, foot) < 0.02f, $"puff {i} at {seen[i].at}, foot at {foot}");
        }

        ball.m_Animator.SetTrigger("jump");
        _host.Frame();
        Assert.Equal(0, pool.BusyCount);
        Assert.False(dust.GameObject.ActiveSelf);
    }

    /// <summary>
    /// No PoolManager is created here, so the run state has to cope with finding no pool and carry
    /// on for a full second.
    /// </summary>
    [Fact]
    public void Running_without_a_dust_pool_is_quiet()
    {
        var ball = Animated(_a.ballPrefabs[3]);
        ball.m_Animator.SetTrigger("run");
        _host.RunFrames(60);
        Assert.True(ball.m_Animator.GetCurrentStateInfo(0).IsName("run"));
    }
}
