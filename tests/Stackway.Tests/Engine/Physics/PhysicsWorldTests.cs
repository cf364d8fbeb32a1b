/*
 * Runs the physics world through the headless host, from single contacts up to a jointed body on a
 * mesh. A typical test gets a host, builds objects with PhysicsFixture, advances whole frames and
 * then reads transforms, velocities, callback logs or query results. A step lasts 1/60 s, so 60
 * frames are one simulated second. The collider and body components are the test's handle on the
 * simulation, while PhysicsWorld.Instance is shared state that Runtime.Reset empties. Expected
 * heights follow from box sizes, with a few hundredths of tolerance for resting overlap.
 */
using System.Numerics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using static Stackway.Tests.Engine.Physics.PhysicsFixture;

namespace Stackway.Tests.Engine.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so this runs ahead of the
    /// test body, before a host or game object exists.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Called first in a test, before objects are made. Rethrowing is switched on so that an
    /// exception raised inside a frame fails the test instead of showing up later as a puzzling
    /// position.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        Runtime.RethrowExceptions = true;
        return host;
    }

    [Fact]
    public void A_falling_box_comes_to_rest_on_top_of_a_static_box()
    {
        var host = Host();
        StaticBox("ground", new Vector3(0, 0, 0), new Vector3(10, 1, 10));
        var box = DynamicBox("box", new Vector3(0.3f, 3, -0.2f), new Vector3(1, 1, 1));
        // Four simulated seconds, enough for the drop of 2 units and for the contact to settle.
        host.RunFrames(240);

        // ground top at 0.5, half a box above it
        Assert.InRange(box.Transform.Position.Y, 0.97f, 1.01f);
        Assert.InRange(box.Transform.Position.X, 0.28f, 0.32f);
        Assert.True(box.velocity.Length() < 0.05f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.999 allows a tilt of about 5 degrees.
        Assert.True(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity) > 0.999f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_one()
    {
        var host = Host();
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var pusher = DynamicBox("pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1), kinematic: true);
        var crate = DynamicBox("crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        // Lets the crate settle on the ground first, so that its later movement comes from the
        // pusher.
        host.RunFrames(10);
        for (int i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0); // 3 m/s
            // One frame per small move: the body is seen travelling, so it can hand on a velocity.
            // A single jump of 3 units would carry it past the crate.
            host.Frame();
        }
        // the pusher ends at x = 1, so the crate's left face is at least there
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        // The pusher's right face is at 1.5, so a crate still touching it is centred near 2. The
        // bound of 1.4 sits well below that, yet far from the crate's start at 0.
        Assert.True(crate.Transform.Position.X > 1.4f, $"crate at {crate.Transform.Position}");
        Assert.True(Finite(crate.Transform.Position));
    }

    [Fact]
    public void A_kinematic_body_let_go_falls_and_lands_on_what_it_was_touching()
    {
        var host = Host();
        StaticBox("ground", Vector3.Zero, new Vector3(10, 1, 10));
        // held just into the ground, as an animated bone is, then set loose like a knocked-off character
        var bone = DynamicBox("bone", new Vector3(0, 0.95f, 0), new Vector3(0.2f, 1, 0.2f), kinematic: true);
        // Its underside is at 1.6 - 0.15 = 1.45, just where the bone's top is (0.95 + 0.5), so the
        // two touch from the start as well as being joined.
        var joined = DynamicBox("joined", new Vector3(0, 1.6f, 0), new Vector3(0.2f, 0.3f, 0.2f), kinematic: true);
        joined.GameObject.AddComponent<CharacterJoint>().connectedBody = bone;
        host.RunFrames(30);
        // While kinematic, the bone is neither pulled down by gravity nor pushed out of the ground
        // it overlaps by 0.05.
        Assert.Equal(0.95f, bone.Transform.Position.Y, 4);

        // Both are released between the same two frames, so the joint goes from linking two held
        // bodies to linking two free ones.
        bone.isKinematic = false;
        joined.isKinematic = false;
        host.RunFrames(240);
        var p = bone.Transform.Position;
        // With the ground's top at 0.5, the bone's centre is at 1.0 when standing and 0.6 when
        // lying, and the range takes in both.
        Assert.True(p.Y > 0.45f && p.Y < 1.05f, $"bone at {p}"); // on the ground, standing or fallen over
        // The change of both bodies must not cost the joint its place in the simulation.
        Assert.True(joined.GetComponent<Joint>().IsSimulated);
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_once_each_and_pushes_nothing()
    {
        var host = Host();
        var zone = StaticBox("zone", Vector3.Zero, new Vector3(1, 1, 1));
        zone.isTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        // Travels from x = -3 to 3 and overlaps the zone while its centre is within 0.5 + 0.25 =
        // 0.75 of the middle. At 0.1 a frame that is about 15 frames, comfortably more than the
        // stays asked for below.
        var mover = DynamicBox("mover", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
        var moverLog = mover.GameObject.AddComponent<ContactLog>();
        // a plain static box in the zone: no body on either side, so no report
        StaticBox("post", new Vector3(0, 0.2f, 0), new Vector3(0.1f, 0.1f, 0.1f));

        for (int i = 0; i < 60; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Frame();
        }

        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        Assert.Equal(1, zoneLog.Count("trigger-exit"));
        Assert.Equal(1, moverLog.Count("trigger-enter"));
        Assert.Equal(1, moverLog.Count("trigger-exit"));
        Assert.True(zoneLog.Count("trigger-stay") > 3);
        // The post stands inside the zone the whole time, so a report about it would show up here
        // as a line not ending in "mover".
        Assert.All(zoneLog.Lines, l => Assert.EndsWith(" mover", l));
        Assert.All(moverLog.Lines, l => Assert.EndsWith(" zone", l));
        // enter comes before the stays, exit last
        Assert.StartsWith("zone: trigger-enter", zoneLog.Lines[0]);
        Assert.StartsWith("zone: trigger-exit", zoneLog.Lines[^1]);
        // The mover also passes through the post, so an empty list shows that a kinematic body and
        // a fixed collider raise no collision.
        Assert.Empty(moverLog.Collisions);
    }

    [Fact]
    public void A_dynamic_body_falls_through_a_trigger_and_rests_below_it()
    {
        var host = Host();
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = StaticBox("zone", new Vector3(0, 1.5f, 0), new Vector3(3, 1, 3));
        zone.isTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        // Falls from 4 through the zone, which spans y = 1 to 2, and comes to rest at 0.5 on
        // ground whose top is at 0.
        var box = DynamicBox("box", new Vector3(0, 4, 0), Vector3.One);
        host.RunFrames(180);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        // Stays are left out because their number depends on the falling speed; enter and exit
        // must come once each and in this order.
        Assert.Equal(new[] { "zone: trigger-enter box", "zone: trigger-exit box" },
            zoneLog.Lines.Where(l => !l.Contains("stay")));
    }

    [Fact]
    public void Collisions_reach_both_objects_and_the_object_of_a_child_colliders_body()
    {
        var host = Host();
        var ground = StaticBox("ground", Vector3.Zero, new Vector3(10, 1, 10));
        var groundLog = ground.GameObject.AddComponent<ContactLog>();
        var root = new GameObject("body").At(new Vector3(0, 2, 0));
        // The body is on the root, which has no collider of its own; the shape belongs to the
        // child. That separates reports sent to the collider's object from those sent to the
        // body's object.
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        var foot = new GameObject("foot", root.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent<BoxCollider>().size = new Vector3(1, 0.2f, 1);
        var footLog = foot.AddComponent<ContactLog>();

        host.RunFrames(120);
        // Whole lists are compared, so a contact that was lost and found again while settling
        // would fail here. The ground names the foot, the collider it met, and not the body that
        // owns it.
        Assert.Equal(new[] { "ground: enter foot" }, groundLog.Lines);
        Assert.Equal(new[] { "body: enter ground" }, rootLog.Lines);
        Assert.Equal(new[] { "foot: enter ground" }, footLog.Lines);
        // A collision carries the other side's rigidbody: the ground sees the falling body, while
        // the foot sees null because the ground has none.
        Assert.Same(rb, groundLog.Collisions[0].rigidbody);
        Assert.Null(footLog.Collisions[0].rigidbody);
        // the normal points away from the other side: up for the foot, down for the ground
        Assert.True(footLog.Collisions[0].normal.Y > 0.9f, $"{footLog.Collisions[0].normal}");
        Assert.True(groundLog.Collisions[0].normal.Y < -0.9f);
        Assert.InRange(rb.Transform.Position.Y, 1.07f, 1.11f); // foot bottom at 0.5 + 0.6 offset

        // lifted off by code: one exit on each side, even though the body had gone to sleep
        root.Transform.Position = new Vector3(0, 5, 0);
        // A single frame has to be enough to notice the move and report the exit.
        host.Frame();
        Assert.Equal("ground: exit foot", groundLog.Lines[^1]);
        Assert.Equal("body: exit ground", rootLog.Lines[^1]);
        // One enter and one exit; the child's log gets the exit too.
        Assert.Equal(2, footLog.Lines.Count);
    }

    /// <summary>
    /// Three switches at different levels: one collider, whole game objects, and a body's share in
    /// collisions. The switch in the test below applies each of them to a different object.
    /// </summary>
    public enum Off { ColliderDisabled, ObjectInactive, BodyWithoutCollisions }

    [Theory]
    [InlineData(Off.ColliderDisabled)]
    [InlineData(Off.ObjectInactive)]
    [InlineData(Off.BodyWithoutCollisions)]
    public void What_is_switched_off_takes_no_part(Off off)
    {
        var host = Host();
        var ground = StaticBox("ground", Vector3.Zero, new Vector3(10, 1, 10));
        var groundLog = ground.GameObject.AddComponent<ContactLog>();
        var zone = StaticBox("zone", new Vector3(0, 1.5f, 0), new Vector3(3, 1, 3));
        zone.isTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var box = DynamicBox("box", new Vector3(0, 4, 0), Vector3.One);
        var boxCollider = box.GetComponent<BoxCollider>();
        host.RunFrames(1); // the world exists and knows them all; now switch one off
        switch (off)
        {
            case Off.ColliderDisabled: boxCollider.Enabled = false; break;
            // Here the scenery is switched off and the box stays active, the reverse of the other
            // two cases.
            case Off.ObjectInactive: ground.GameObject.SetActive(false); zone.GameObject.SetActive(false); break;
            case Off.BodyWithoutCollisions: box.detectCollisions = false; break;
        }
        // Taken after the first frame, when the box may already have moved a little, so the
        // comparison covers the time after the switch.
        var at = box.Transform.Position;
        host.RunFrames(120);

        // Without ground or collider the box keeps falling, but without collisions the body leaves
        // the simulation altogether and must stay exactly where it was.
        if (off == Off.BodyWithoutCollisions)
            Assert.Equal(at, box.Transform.Position); // out of the simulation: does not even fall
        else
            Assert.True(box.Transform.Position.Y < -5, $"box at {box.Transform.Position}");
        Assert.Empty(groundLog.Lines);
        Assert.Empty(zoneLog.Lines);
        // Hitting something else, such as the ground or nothing at all, is fine; only the disabled
        // collider must not be the answer.
        if (off == Off.ColliderDisabled) Assert.False(Stackway.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100, out var hit) && hit.collider == boxCollider);
        // The ray ends at y = -10. The box is still active, so the check relies on its having
        // fallen below that by now.
        if (off == Off.ObjectInactive) Assert.False(Stackway.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out _));
    }

    /// <summary>
    /// Columns: origin, direction, name of the collider hit, distance, surface normal. Neither
    /// direction nor normal has to be of unit length, as the test normalises both. In the last row
    /// the box's centre is 5 * sqrt(2), about 7.07, away, and half a box less gives 6.57.
    /// </summary>
    public static TheoryData<Vector3, Vector3, string, float, Vector3> Rays => new()
    {
        // from the origin along +z: the near box's face at z = 4.5
        { Vector3.Zero, Vector3.UnitZ, "near", 4.5f, -Vector3.UnitZ },
        // down onto the far box's top; the direction need not be a unit vector
        { new Vector3(0, 3, 10), -Vector3.UnitY * 3, "far", 2.5f, Vector3.UnitY },
        // down onto the near box's top
        { new Vector3(0.2f, 10, 5), -Vector3.UnitY, "near", 9.5f, Vector3.UnitY },
        // square onto a face of the box turned by 45 degrees
        { new Vector3(5, 0, 15), new Vector3(-1, 0, -1), "far", 5 * MathF.Sqrt(2) - 0.5f, new Vector3(1, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_hits_the_nearest_collider_with_its_surface_normal(Vector3 origin, Vector3 dir, string name, float distance, Vector3 normal)
    {
        // The host is not kept because no frame is run: the ray has to find colliders that were
        // created a moment ago and never stepped.
        Host();
        StaticBox("near", new Vector3(0, 0, 5), Vector3.One);
        var far = StaticBox("far", new Vector3(0, 0, 10), Vector3.One);
        far.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // Lies across the first ray at z = 1.5 to 2.5, ahead of the near box, so that ray also
        // proves that triggers are passed over.
        StaticBox("sensor", new Vector3(0, 0, 2), Vector3.One).isTrigger = true;

        Assert.True(Stackway.Engine.Physics.Physics.Raycast(origin, dir, 100, out var hit));
        Assert.Equal(name, hit.collider.Name);
        // Distance is in world units and not in multiples of dir: the downward ray of length 3
        // still reports 2.5.
        Assert.Equal(distance, hit.distance, 3);
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(dir) * distance, hit.point) < 1e-3f);
        Assert.True(Vector3.Dot(Vector3.Normalize(normal), hit.normal) > 0.999f, $"normal {hit.normal}");
        // too short a ray reaches nothing
        Assert.False(Stackway.Engine.Physics.Physics.Raycast(origin, dir, distance - 0.01f, out _));
    }

    [Fact]
    public void Overlap_queries_find_what_touches_the_volume_in_creation_order()
    {
        // As with the rays, the queries run without a single frame.
        Host();
        var a = StaticBox("a", new Vector3(0, 0, 0), Vector3.One);
        var b = StaticBox("b", new Vector3(1.2f, 0, 0), Vector3.One);
        StaticBox("c", new Vector3(5, 0, 0), Vector3.One);
        var t = StaticBox("t", new Vector3(0.6f, 0, 0), new Vector3(0.1f, 0.1f, 0.1f));
        t.isTrigger = true;

        // The sphere spans x = 0.4 to 0.8, so it touches a, which ends at 0.5, and b, which starts
        // at 0.7. The trigger t lies inside it but is listed only on request.
        Assert.Equal(new Collider[] { a, b }, Stackway.Engine.Physics.Physics.OverlapSphere(new Vector3(0.6f, 0, 0), 0.2f));
        Assert.Equal(new Collider[] { a, b, t }, Stackway.Engine.Physics.Physics.OverlapSphere(new Vector3(0.6f, 0, 0), 0.2f, hitTriggers: true));
        // the box's corner reaches b only when turned
        Assert.Equal(new Collider[] { a }, Stackway.Engine.Physics.Physics.OverlapBox(new Vector3(0, 0, 0), new Vector3(0.6f, 0.1f, 0.1f)));
        // Half a length of 1.0, turned by 0.1 radians, still reaches about x = 1.0 and so meets b.
        // Read as a full size it would end near 0.5 and miss.
        Assert.Equal(new Collider[] { a, b }, Stackway.Engine.Physics.Physics.OverlapBox(Vector3.Zero, new Vector3(1.0f, 0.1f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f)));
    }

    [Theory]
    [InlineData("layer")]
    [InlineData("pair")]
    [InlineData("joint")]
    public void Overlapping_bodies_that_may_touch_again_push_apart(string release)
    {
        // two still boxes a fifth inside each other, nothing else moving them: the broad phase kept
        // their pair out and has no motion of theirs to look again for
        var host = Host();
        var a = DynamicBox("a", Vector3.Zero, Vector3.One);
        var b = DynamicBox("b", new Vector3(0.8f, 0, 0), Vector3.One);
        // Without gravity, the contact between the two boxes is the one thing that can move them.
        a.useGravity = b.useGravity = false;
        Joint joint = null;
        if (release == "layer")
        {
            b.GameObject.Layer = 3;
            // Covers a as well, which is on layer 0. In the joint case below no rule is set: being
            // joined is what keeps the pair from colliding.
            Stackway.Engine.Physics.Physics.IgnoreLayerCollision(3, 0);
        }
        else if (release == "pair") Stackway.Engine.Physics.Physics.IgnoreCollision(a.GetComponent<Collider>(), b.GetComponent<Collider>());
        else
        {
            var j = b.GameObject.AddComponent<CharacterJoint>();
            j.connectedBody = a;
            joint = j;
        }
        host.RunFrames(10);
        // The distance must still be the 0.8 they started with; a pair that collided during these
        // frames would already have been pushed apart.
        Assert.InRange(Vector3.Distance(a.position, b.position), 0.79f, 0.81f);

        // Passing false takes the rule back. Each branch undoes exactly what was set up above,
        // with no push or wake-up call to help.
        if (release == "layer") Stackway.Engine.Physics.Physics.IgnoreLayerCollision(3, 0, false);
        else if (release == "pair") Stackway.Engine.Physics.Physics.IgnoreCollision(a.GetComponent<Collider>(), b.GetComponent<Collider>(), false);
        else Component.Destroy(joint);
        host.RunFrames(60);
        // Boxes that just touch are 1 apart; 0.97 allows a small remaining overlap.
        Assert.True(Vector3.Distance(a.position, b.position) > 0.97f, $"still {Vector3.Distance(a.position, b.position)} apart");
    }

    [Fact]
    public void Ignored_pairs_and_layers_pass_through_each_other()
    {
        var host = Host();
        var ground = StaticBox("ground", Vector3.Zero, new Vector3(10, 1, 10));
        // The three boxes stand 2 apart with a width of 1, so they cannot touch each other and
        // each meets the ground alone. The plain one is the control that shows the ground still
        // works.
        var ignored = DynamicBox("ignored", new Vector3(-2, 2, 0), Vector3.One);
        var layered = DynamicBox("layered", new Vector3(0, 2, 0), Vector3.One);
        var plain = DynamicBox("plain", new Vector3(2, 2, 0), Vector3.One);
        layered.GameObject.Layer = 3;
        // Both rules are set before the first frame, so they have to be kept until the simulation
        // exists.
        Stackway.Engine.Physics.Physics.IgnoreCollision(ignored.GetComponent<Collider>(), ground);
        Stackway.Engine.Physics.Physics.IgnoreLayerCollision(3, 0);
        host.RunFrames(90);

        Assert.True(ignored.Transform.Position.Y < -3);
        Assert.True(layered.Transform.Position.Y < -3);
        Assert.InRange(plain.Transform.Position.Y, 0.97f, 1.01f);
        // Layer rules are shared by the whole program, so a reset has to clear them or they would
        // leak into the next scene.
        Runtime.Reset();
        Assert.False(Stackway.Engine.Physics.Physics.GetIgnoreLayerCollision(3, 0));
    }

    [Fact]
    public void A_ragdoll_dropped_on_a_road_mesh_settles_with_finite_poses_and_its_joints_hold()
    {
        var host = Host();
        Road(4, 20, 10);
        // With the pelvis at 1.5, the lowest leg boxes end at 1.5 - 0.09 - 0.31 - 0.3 = 0.8, so
        // the body really drops before it meets the road at y = 0.
        var bones = Ragdoll(new Vector3(0, 1.5f, 5));
        var log = bones[0].GameObject.AddComponent<ContactLog>();
        bones[0].AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse); // ignored, not poisoning the body
        bones[0].AddImpulse(new Vector3(0, 0, 2));
        // Measured before the first frame, as the reference for stretched joints. The pelvis is
        // skipped because its parent is a plain object and not a bone.
        var restLengths = bones.Skip(1).Select(b => Vector3.Distance(b.Transform.Position, b.Transform.Parent.Position)).ToArray();
        host.RunFrames(400);

        foreach (var b in bones)
        {
            var p = b.Transform.Position;
            Assert.True(Finite(p) && float.IsFinite(b.Transform.Rotation.W), $"{b.Name} at {p}");
            // The lower bound allows slight sinking into the mesh. The upper one shows that the
            // body has come down from 1.5 and that no limb was thrown into the air.
            Assert.InRange(p.Y, -0.05f, 1.0f);
            Assert.True(b.velocity.Length() < 0.1f, $"{b.Name} still moving at {b.velocity}");
        }
        // joints keep each bone at its parent's joint
        for (int i = 1; i < bones.Count; i++)
        {
            // A bone's origin is where its joint sits, so this distance changes only if the joint
            // gives way. Entry i - 1 belongs to bone i because the pelvis has no entry.
            float d = Vector3.Distance(bones[i].Transform.Position, bones[i].Transform.Parent.Position);
            Assert.True(Math.Abs(d - restLengths[i - 1]) < 0.03f, $"{bones[i].Name}: {d} vs {restLengths[i - 1]}");
        }
        // the pelvis touched the road, never the limbs joined to it
        Assert.Contains("pelvis: enter road", log.Lines);
        // Names the pelvis's direct neighbours, spine and upper legs; joined bodies must not
        // report collisions with each other.
        Assert.DoesNotContain(log.Lines, l => l.EndsWith("spine") || l.Contains("upperLeg"));
    }

    [Fact]
    public void Destroying_a_jointed_object_removes_its_body_and_joints_without_a_crash()
    {
        var host = Host();
        StaticBox("ground", Vector3.Zero, new Vector3(10, 1, 10));
        var bones = Ragdoll(new Vector3(0, 2, 0));
        host.RunFrames(5);
        // Counted after a few frames, when the bodies have entered the simulation, and compared
        // below as a difference.
        int before = PhysicsWorld.Instance.BodyCount;
        var spine = bones.First(b => b.Name == "spine");
        // Collected while the objects still exist, because the joints are asked afterwards whether
        // they are simulated.
        var spineJoints = spine.GetComponentsInChildren<Joint>();
        var pelvisLegJoints = bones.Where(b => b.Name.StartsWith("upperLeg")).Select(b => b.GetComponent<Joint>()).ToArray();
        Assert.All(pelvisLegJoints, j => Assert.True(j.IsSimulated));

        GameObject.Destroy(spine.GameObject); // spine and both arms: five bodies
        // The frames give the destruction time to take effect before the bodies are counted.
        host.RunFrames(2);
        Assert.Equal(before - 5, PhysicsWorld.Instance.BodyCount);
        Assert.All(spineJoints, j => Assert.False(j.IsSimulated));

        // the pelvis goes too: the legs' joints to it are dropped, the legs fall on their own
        GameObject.DestroyImmediate(bones[0].GameObject);
        // The leg bones are children of the pelvis, so they are destroyed with it. That is five
        // more bodies, and it brings the count down to one.
        host.RunFrames(120);
        Assert.Equal(0, PhysicsWorld.Instance.BodyCount - 1); // only the ground is left
    }

    [Fact]
    public void A_body_freed_from_its_parent_joint_keeps_falling()
    {
        var host = Host();
        StaticBox("ground", Vector3.Zero, new Vector3(10, 1, 10));
        var anchor = DynamicBox("anchor", new Vector3(0, 3, 0), new Vector3(0.2f, 0.2f, 0.2f), kinematic: true);
        var hanging = DynamicBox("hanging", new Vector3(0, 2.5f, 0), new Vector3(0.2f, 0.8f, 0.2f));
        var joint = hanging.GameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = anchor;
        // The joint point is half a unit above the body's centre, at 2.5 + 0.5 = 3, which is the
        // centre of the anchor box.
        joint.anchor = new Vector3(0, 0.5f, 0);
        host.RunFrames(30);
        Assert.True(hanging.Transform.Position.Y > 2.3f, "held by the joint");

        GameObject.Destroy(anchor.GameObject);
        host.RunFrames(120);
        // The joint component outlives the body it was connected to, but it must drop out of the
        // simulation along with that body.
        Assert.False(joint.IsSimulated);
        // On ground whose top is at 0.5, the centre is at 0.9 when standing and 0.6 when lying.
        Assert.InRange(hanging.Transform.Position.Y, 0.5f, 1.0f); // lying or standing on the ground
    }

    /// <summary>
    /// For a mass of 2: an impulse gives 4 / 2 = 2, a velocity change gives 4 unchanged, a force
    /// gives 240 / 2 / 60 = 2 and an acceleration gives 120 / 60 = 2.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Pushes => new()
    {
        // mode, push along x, expected x velocity after it for a body of mass 2
        { ForceMode.Impulse, 4, 2 },
        { ForceMode.VelocityChange, 4, 4 },
        // forces act for one step of 1/60 s
        { ForceMode.Force, 240, 2 },
        { ForceMode.Acceleration, 120, 2 },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Pushes_change_velocity_by_their_mode(ForceMode mode, float push, float expected)
    {
        var host = Host();
        var rb = DynamicBox("box", Vector3.Zero, Vector3.One);
        // A mass other than 1 tells the modes that divide by it from those that do not.
        rb.mass = 2;
        rb.useGravity = false;
        rb.AddForce(new Vector3(push, 0, 0), mode); // before the simulation has the body
        // Two frames and not one, so a push that was wrongly applied again in the second step
        // would show as twice the speed.
        host.RunFrames(2);
        Assert.Equal(expected, rb.velocity.X, 2);
        Assert.Equal(0, rb.velocity.Y, 3);
    }

    [Fact]
    public void Frozen_axes_sleep_and_move_position_do_what_they_say()
    {
        var host = Host();
        var rb = DynamicBox("box", new Vector3(0, 5, 0), Vector3.One);
        rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        // The push has a part along the frozen x axis and a part along the free z axis, so z shows
        // that the impulse did arrive. The torque tests the frozen rotation in the same way.
        rb.AddImpulse(new Vector3(3, 0, 2));
        rb.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        host.RunFrames(20);
        Assert.Equal(0, rb.Transform.Position.X, 4);
        Assert.True(rb.Transform.Position.Z > 0.5f);
        Assert.True(rb.Transform.Position.Y < 5);
        // 0.9999 allows a turn of less than 2 degrees.
        Assert.True(Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity) > 0.9999f);

        rb.Sleep();
        host.Frame(); // the simulation lets it go to sleep during the next step
        var still = rb.Transform.Position;
        host.RunFrames(10);
        Assert.True(rb.IsSleeping());
        // Compared without tolerance: a sleeping body must not creep, even with gravity on.
        Assert.Equal(still, rb.Transform.Position);
        rb.WakeUp();
        host.RunFrames(10);
        Assert.True(rb.Transform.Position.Y < still.Y);

        // a kinematic body is swept there by the next step, and arrives exactly
        var k = DynamicBox("k", new Vector3(5, 0, 0), Vector3.One, kinematic: true);
        // One frame first, so that the body is in the simulation before it is told to move.
        host.Frame();
        k.MovePosition(new Vector3(5, 0, 0.5f));
        // MovePosition only records the target; the transform keeps its old value until the next
        // step.
        Assert.Equal(new Vector3(5, 0, 0), k.Transform.Position);
        host.Frame();
        Assert.Equal(new Vector3(5, 0, 0.5f), k.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 0.5f), k.position);
    }

    [Fact]
    public void Registration_is_lazy_and_reset_drops_the_world()
    {
        var host = Host();
        // Boxes at x = 0, 2, up to 998, with gaps of 1 between them. b10 at x = 20 will be under
        // the faller, and b499 is the far one for the ray.
        for (int i = 0; i < 500; i++) StaticBox("b" + i, new Vector3(i * 2, 0, 0), Vector3.One);
        var waiting = DynamicBox("waiting", new Vector3(0, 3, 0), Vector3.One, kinematic: true);
        waiting.detectCollisions = false; // like a character waiting on the road
        // Creating components registers the physics system but builds no world; that is left to
        // the first frame.
        Assert.False(PhysicsWorld.Instance.HasWorld);
        Assert.True(Runtime.HasSystem(PhysicsWorld.Instance));

        host.Frame();
        Assert.True(PhysicsWorld.Instance.HasWorld);
        // nothing moves, so no fixed box is worth simulating yet
        Assert.Equal(0, PhysicsWorld.Instance.BodyCount);
        // Dormant boxes are known but are not bodies in the simulation, which keeps a large fixed
        // scene cheap. The waiting body counts in neither number, as its collisions are off.
        Assert.Equal(500, PhysicsWorld.Instance.DormantCount);
        // a falling body brings in what is under it, and lands on it
        var faller = DynamicBox("faller", new Vector3(20, 3, 0), Vector3.One);
        host.RunFrames(90);
        Assert.InRange(faller.Transform.Position.Y, 0.97f, 1.01f);
        // The faller and the box under it make two, and up to two neighbours may come along. A
        // larger number would mean that boxes are brought in too freely.
        Assert.InRange(PhysicsWorld.Instance.BodyCount, 2, 4);
        // a ray reaches the far ones
        Assert.True(Stackway.Engine.Physics.Physics.Raycast(new Vector3(998, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("b499", hit.collider.Name);

        // The reset must drop the world, its bodies and the registration together, or the next
        // scene would start with leftovers.
        Runtime.Reset();
        Assert.False(PhysicsWorld.Instance.HasWorld);
        Assert.Equal(0, PhysicsWorld.Instance.BodyCount);
        Assert.False(Runtime.HasSystem(PhysicsWorld.Instance));

        // and comes back for the next scene
        host = Host();
        StaticBox("ground", Vector3.Zero, new Vector3(10, 1, 10));
        var box = DynamicBox("box", new Vector3(0, 2, 0), Vector3.One);
        host.RunFrames(120);
        Assert.InRange(box.Transform.Position.Y, 0.97f, 1.01f);
    }
}
