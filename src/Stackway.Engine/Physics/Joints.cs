using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Stackway.Engine.Scenes;
using JitterHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Stackway.Engine.Physics;

/// <summary>
/// Joins the body on this object to <see cref="connectedBody"/> (or to the world when there is none).
/// The pose both bodies have when the joint is first simulated is its rest pose. Joined bodies do not
/// collide with each other.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connected;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;

    // what the simulation made for this joint, while it lasts
    internal List<Constraint>? Made;
    internal PhysicsWorld.Body? BodyA, BodyB;

    public Rigidbody? connectedBody { get => _connected; set { _connected = value; PhysicsWorld.Instance.JointChanged(this); } }
    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 anchor { get => _anchor; set { _anchor = value; PhysicsWorld.Instance.JointChanged(this); } }
    /// <summary>Main axis in this object's local space: the twist axis, or the hinge's axis.</summary>
    public Vector3 axis { get => _axis; set { _axis = value; PhysicsWorld.Instance.JointChanged(this); } }

    /// <summary>True while the simulation holds the two bodies together.</summary>
    public bool IsSimulated => Made != null;

    internal abstract List<Constraint> Create(Jitter2.World world, RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldAxis);

    protected internal override void OnEnable() => PhysicsWorld.Instance.AddJoint(this);
    protected internal override void OnDisable() => PhysicsWorld.Instance.RemoveJoint(this);
}

/// <summary>A ball socket with a swing cone about the axis and a twist range around it (hips, shoulders, neck).</summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>Largest angle between the two bodies' axes, degrees.</summary>
    public float swingLimit = 45f;
    public float lowTwistLimit = -45f;
    public float highTwistLimit = 45f;

    internal override List<Constraint> Create(Jitter2.World world, RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var ball = world.CreateConstraint<BallSocket>(a, b);
        ball.Initialize(worldAnchor);
        var cone = world.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(worldAxis, AngularLimit.FromDegree(0, Math.Clamp(swingLimit, 0, 179)));
        var twist = world.CreateConstraint<TwistAngle>(a, b);
        float lo = Math.Clamp(Math.Min(lowTwistLimit, highTwistLimit), -179, 179);
        float hi = Math.Clamp(Math.Max(lowTwistLimit, highTwistLimit), -179, 179);
        twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(lo, hi));
        return new List<Constraint> { ball, cone, twist };
    }
}

/// <summary>A hinge about the axis with an angle range (knees, elbows).</summary>
public sealed class HingeJoint : Joint
{
    public float minAngle = -90f;
    public float maxAngle = 90f;

    internal override List<Constraint> Create(Jitter2.World world, RigidBody a, RigidBody b, Vector3 worldAnchor, Vector3 worldAxis)
    {
        float lo = Math.Min(minAngle, maxAngle), hi = Math.Max(minAngle, maxAngle);
        var hinge = new JitterHinge(world, a, b, worldAnchor, worldAxis, AngularLimit.FromDegree(lo, hi), JointDrive.None);
        var list = new List<Constraint> { hinge.HingeAngle, hinge.BallSocket };
        return list;
    }
}

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();
    private bool _jointsDirty;
    // pairs of joined bodies, counted: two joints may join the same pair
    internal readonly Dictionary<(ulong, ulong), int> JoinedBodies = new();

    internal static (ulong, ulong) BodyPairKey(RigidBody a, RigidBody b)
        => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    internal void AddJoint(Joint j)
    {
        if (!Enabled) return;
        Runtime.EnsureSystem(this);
        if (!_joints.Contains(j)) _joints.Add(j);
        _jointsDirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        Release(j);
        _joints.Remove(j);
    }

    internal void JointChanged(Joint j)
    {
        if (!_joints.Contains(j)) return;
        Release(j);
        _jointsDirty = true;
    }

    private void SyncJoints()
    {
        if (!_jointsDirty) return;
        _jointsDirty = false;
        foreach (var j in _joints)
        {
            if (j.Made != null || j.IsDestroyed) continue;
            var own = j.GameObject.GetComponent<Rigidbody>();
            var a = own?.Sim;
            if (a == null || a.Key != own) continue; // waits for its body
            RigidBody bj;
            Body? b = null;
            if (j.connectedBody == null) bj = World.NullBody;
            else
            {
                b = j.connectedBody.Sim;
                if (b == null || b == a) continue;
                bj = b.Jitter;
            }
            var t = j.Transform;
            var worldAnchor = t.TransformPoint(j.anchor);
            var worldAxis = t.TransformDirection(j.axis.LengthSquared() > 1e-12f ? Vector3.Normalize(j.axis) : Vector3.UnitX);
            j.Made = j.Create(World, a.Jitter, bj, worldAnchor, worldAxis);
            j.BodyA = a;
            j.BodyB = b;
            a.Joints.Add(j);
            if (b != null)
            {
                b.Joints.Add(j);
                var key = BodyPairKey(a.Jitter, b.Jitter);
                JoinedBodies[key] = JoinedBodies.GetValueOrDefault(key) + 1;
            }
        }
    }

    // a body goes: its joints go with it and are made again when it comes back
    private void DropJointsOf(Body body)
    {
        foreach (var j in body.Joints.ToArray()) Release(j);
        body.Joints.Clear();
        _jointsDirty = true;
    }

    private void Release(Joint j)
    {
        if (j.Made == null) return;
        if (_world != null)
            foreach (var c in j.Made)
                if (c.IsValid) _world.Remove(c);
        if (j.BodyA != null && j.BodyB != null)
        {
            var key = BodyPairKey(j.BodyA.Jitter, j.BodyB.Jitter);
            if (JoinedBodies.TryGetValue(key, out int n))
            {
                if (n <= 1)
                {
                    JoinedBodies.Remove(key);
                    // the broad phase kept the pair out while they were joined
                    Repair(j.BodyA);
                    Repair(j.BodyB);
                }
                else JoinedBodies[key] = n - 1;
            }
        }
        j.BodyA?.Joints.Remove(j);
        j.BodyB?.Joints.Remove(j);
        j.Made = null;
        j.BodyA = j.BodyB = null;
        _jointsDirty = true;
    }

    private void ResetJoints()
    {
        foreach (var j in _joints) { j.Made = null; j.BodyA = j.BodyB = null; }
        _joints.Clear();
        JoinedBodies.Clear();
        _jointsDirty = false;
    }
}
