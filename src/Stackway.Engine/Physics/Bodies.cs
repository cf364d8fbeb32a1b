using System.Numerics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting for one fixed step.</summary>
    Force,
    /// <summary>A force that ignores mass, acting for one fixed step.</summary>
    Acceleration,
    /// <summary>A momentum change, at once.</summary>
    Impulse,
    /// <summary>A velocity change that ignores mass, at once.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move or turn along (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body the physics step may move. Its colliders are those on its object and on children without a
/// body of their own. Kinematic bodies follow their transform (and push dynamic ones on the way); with
/// collision detection off the body takes no part in the simulation at all.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private bool _continuous;
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity, _angularVelocity;

    // set while a simulated body exists; the values above are the truth until then
    internal PhysicsWorld.Body? Sim;
    // pushes asked for before the body exists, handed over when it is made
    internal Vector3 PendingForce, PendingTorque;
    internal bool PendingSleep;
    // kinematic move target for the next step
    internal Vector3? MoveTarget;
    internal Quaternion? MoveTargetRotation;

    public bool isKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; PhysicsWorld.Instance.MotionChanged(this); }
    }

    public bool detectCollisions
    {
        get => _detectCollisions;
        set { if (_detectCollisions == value) return; _detectCollisions = value; PhysicsWorld.Instance.StructureChanged(this); }
    }

    /// <summary>Sweeps the body's motion so small, fast bodies do not pass through thin ones (costs more).</summary>
    public bool continuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Sim != null) Sim.Jitter.EnableCcd = value; }
    }

    public float mass
    {
        get => _mass;
        set { _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f; Sim?.ApplyMass(); }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Sim != null) Sim.Jitter.AffectedByGravity = value; }
    }

    /// <summary>Linear drag per second: velocity shrinks by 1 / (1 + drag · dt) each step.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = Math.Max(0, value); Sim?.ApplyDamping(); }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0, value); Sim?.ApplyDamping(); }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; Sim?.ApplyConstraints(); }
    }

    /// <summary>World velocity, metres per second.</summary>
    public Vector3 velocity
    {
        get => Sim != null ? (Vector3)Sim.Jitter.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Sim == null) return;
            Sim.Jitter.Velocity = value;
            if (value != Vector3.Zero) Sim.Jitter.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Sim != null ? (Vector3)Sim.Jitter.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Sim == null) return;
            Sim.Jitter.AngularVelocity = value;
            if (value != Vector3.Zero) Sim.Jitter.SetActivationState(true);
        }
    }

    /// <summary>World position of the body (its transform's, until the simulation has one).</summary>
    public Vector3 position => Sim != null ? (Vector3)Sim.Jitter.Position : Transform.Position;

    /// <summary>True when the simulation has put the body to sleep (or asked to).</summary>
    public bool IsSleeping() => Sim != null ? !Sim.Jitter.IsActive && !_isKinematic : PendingSleep;

    /// <summary>Stops the body; it rests from the next step until something wakes it.</summary>
    public void Sleep()
    {
        // a sleeping body is still: it would wake at once with motion left in it
        _velocity = _angularVelocity = Vector3.Zero;
        if (Sim != null)
        {
            Sim.Jitter.Velocity = Jitter2.LinearMath.JVector.Zero;
            Sim.Jitter.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            Sim.Jitter.SetActivationState(false);
        }
        else PendingSleep = true;
    }

    public void WakeUp()
    {
        PendingSleep = false;
        Sim?.Jitter.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: AddRawForce(force); break;
            case ForceMode.Acceleration: AddRawForce(force * _mass); break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>A torque about world axes; impulse modes change the angular velocity at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                if (Sim != null) { Sim.Jitter.Torque += torque; Sim.Jitter.SetActivationState(true); }
                else PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                AddTorque(torque * _mass, ForceMode.Force);
                break;
            case ForceMode.Impulse:
                angularVelocity += Sim != null ? Sim.InverseInertiaWorld(torque) : torque / _mass;
                break;
            case ForceMode.VelocityChange:
                angularVelocity += torque;
                break;
        }
    }

    /// <summary>
    /// A push away from <paramref name="center"/>, fading linearly to nothing at <paramref name="radius"/>
    /// (full strength everywhere with radius 0); the up modifier lifts the apparent centre below the body.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0, ForceMode mode = ForceMode.Force)
    {
        var at = position;
        var from = center - new Vector3(0, upwardsModifier, 0);
        var d = at - from;
        float dist = d.Length();
        if (radius > 0 && dist > radius) return;
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        float scale = radius > 0 ? 1 - dist / radius : 1;
        AddForce(dir * (force * scale), mode);
    }

    /// <summary>Kinematic: moves there during the next step (pushing what is in the way). Otherwise: teleports.</summary>
    public void MovePosition(Vector3 worldPosition)
    {
        if (!IsFinite(worldPosition)) return;
        // only a simulated kinematic body can sweep; anything else is simply put there
        if (_isKinematic && Sim != null) { MoveTarget = worldPosition; return; }
        Transform.Position = worldPosition;
        Sim?.Teleport();
    }

    private void AddRawForce(Vector3 force)
    {
        if (Sim != null) { Sim.Jitter.AddForce(force, true); return; }
        PendingForce += force;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    // the simulated body is about to go: keep its motion on the component
    internal void CopyBack()
    {
        if (Sim == null) return;
        _velocity = Sim.Jitter.Velocity;
        _angularVelocity = Sim.Jitter.AngularVelocity;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => PhysicsWorld.Instance.Add(this);
    protected internal override void OnDisable() => PhysicsWorld.Instance.Remove(this);
}

/// <summary>Common to every collision shape: switching it off (component disabled) removes it from queries.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    // the simulated body this collider is part of, while it collides
    internal PhysicsWorld.Body? Sim;

    /// <summary>A trigger reports what overlaps it and pushes nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; PhysicsWorld.Instance.StructureChanged(this); }
    }

    /// <summary>World bounds of the shape as placed now.</summary>
    public abstract Aabb WorldBounds { get; }

    /// <summary>The body whose colliders this one joins: the nearest on this object or above it.</summary>
    public Rigidbody? attachedRigidbody => PhysicsWorld.OwnerBody(this);

    /// <summary>Tells the simulation that size, centre or mesh changed after the collider was first used.</summary>
    public void Refresh() => PhysicsWorld.Instance.StructureChanged(this);

    protected internal override void OnEnable() => PhysicsWorld.Instance.Add(this);
    protected internal override void OnDisable() => PhysicsWorld.Instance.Remove(this);
}

/// <summary>A box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; Refresh(); } }
    public Vector3 size { get => _size; set { _size = value; Refresh(); } }

    public override Aabb WorldBounds => Aabb.FromCenterSize(center, size).Transform(Transform.LocalToWorld);
}

/// <summary>A sphere in the object's local space; the largest axis of the object's scale sizes it.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; Refresh(); } }
    public float radius { get => _radius; set { _radius = value; Refresh(); } }

    public override Aabb WorldBounds
    {
        get
        {
            var c = Transform.TransformPoint(center);
            var r = new Vector3(radius * PhysicsWorld.MaxAbs(Transform.LossyScale));
            return new Aabb(c - r, c + r);
        }
    }
}

/// <summary>A triangle mesh as collision shape (road segments, the rollercoaster track).</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? sharedMesh { get => _mesh; set { if (_mesh == value) return; _mesh = value; Refresh(); } }

    public override Aabb WorldBounds => sharedMesh == null ? default : sharedMesh.Bounds.Transform(Transform.LocalToWorld);
}
