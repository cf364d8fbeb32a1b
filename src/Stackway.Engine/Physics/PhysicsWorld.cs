using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Engine.Physics;

/// <summary>
/// The simulation behind the physics components: one Jitter2 world, stepped once per fixed step.
/// Components only register themselves; simulated bodies are made (or remade) when the world next
/// steps or answers a query, so building a level with thousands of colliders costs almost nothing.
/// Fixed colliders (no body, not a trigger) wait further still, until a dynamic body or a query comes
/// near them. After each step it writes dynamic poses back, then reports collisions and trigger
/// overlaps. Kinematic and fixed bodies never collide with each other (they only meet in triggers).
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    public static PhysicsWorld Instance => InstanceSlot.Value;
    private static readonly GameLocal<PhysicsWorld> InstanceSlot = new(() => new());

    public FramePhase Phase => FramePhase.FixedStep;
    public int Order => 0;

    /// <summary>Off: components register nothing and nothing is simulated (measurements, tools).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Step on Jitter2's worker threads; pays off only with a few hundred awake bodies.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Solver mode; deterministic (the default) gives the same result for the same inputs.</summary>
    public SolveMode SolveMode { get; set; } = SolveMode.Deterministic;

    /// <summary>A kinematic body whose transform jumped further than this in one step is teleported, not swept.</summary>
    public float TeleportDistance { get; set; } = 1f;

    private World? _world;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private readonly HashSet<Collider> _colliders = new();
    private readonly HashSet<Rigidbody> _rigidbodies = new();
    private readonly List<Component> _touched = new();
    private readonly HashSet<Component> _touchedSet = new();
    private readonly Dictionary<Component, Body> _bodies = new(); // key: the Rigidbody, or a collider on its own
    private readonly List<Body> _moving = new();   // dynamic, parents before children
    private readonly List<Body> _following = new(); // static and kinematic: take the transform's pose
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<Shape, Collider> _shapeCollider = new();
    // fixed colliders nothing has come near yet: made when a body or a query reaches them
    private readonly HashSet<Collider> _dormant = new();
    private readonly Dictionary<Transform, Rendering.Aabb> _interest = new();
    private readonly List<Rendering.Aabb> _boxes = new();
    private bool _listsDirty;
    private bool _stepping;

    /// <summary>True once a simulated world exists (after the first step or query).</summary>
    public bool HasWorld => _world != null;
    /// <summary>Simulated bodies now (for tests and measurements).</summary>
    public int BodyCount => _bodies.Count;
    /// <summary>Simulated bodies the solver has not put to sleep.</summary>
    public int AwakeCount
    {
        get { int n = 0; foreach (var b in _bodies.Values) if (b.Jitter.IsActive) n++; return n; }
    }
    /// <summary>Fixed colliders not simulated yet because nothing has come near them.</summary>
    public int DormantCount => _dormant.Count;

    /// <summary>How far around a moving body (plus a quarter second of its travel) fixed colliders are made.</summary>
    public float WakeMargin { get; set; } = 1f;
    /// <summary>The Jitter2 world, made on first use.</summary>
    internal World World => _world ??= CreateWorld();

    private World CreateWorld()
    {
        var w = new World { Gravity = _gravity, SolveMode = SolveMode };
        w.BroadPhaseFilter = new PairFilter(this);
        // only pairs with a dynamic side are worth keeping: the level's thousands of fixed pieces
        // overlap each other (the ground under everything) and would fill the pair set. Pairs that may
        // never touch (joined bones, ignored layers) stay out too: the narrow phase walks every pair in
        // the set each step, and a heap of ragdolls puts thousands there. Whatever lets such a pair
        // touch again puts the bodies back in the broad phase (see Repair).
        w.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && HasDynamicSide(a, b)
                                         && (a is not RigidBodyShape sa || b is not RigidBodyShape sb || MayContact(sa, sb, out _, out _));
        w.NarrowPhaseFilter = new ContactRecorder(this);
        return w;
    }

    private static bool HasDynamicSide(IDynamicTreeProxy a, IDynamicTreeProxy b)
        => a is not RigidBodyShape sa || b is not RigidBodyShape sb
           || sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic;

    // ---- registration (cheap: remembered until the next step or query) --------------------------

    internal void EnsureRegistered() => Runtime.EnsureSystem(this);

    internal void Add(Collider c)
    {
        if (!Enabled) return;
        Runtime.EnsureSystem(this);
        if (_colliders.Add(c)) Touch(c);
    }

    internal void Remove(Collider c)
    {
        if (_colliders.Remove(c)) Touch(c);
    }

    internal void Add(Rigidbody rb)
    {
        if (!Enabled) return;
        Runtime.EnsureSystem(this);
        if (_rigidbodies.Add(rb)) Touch(rb);
    }

    internal void Remove(Rigidbody rb)
    {
        if (_rigidbodies.Remove(rb)) Touch(rb);
    }

    internal void StructureChanged(Component c)
    {
        if (c is Collider col ? _colliders.Contains(col) : c is Rigidbody rb && _rigidbodies.Contains(rb)) Touch(c);
    }

    internal void MotionChanged(Rigidbody rb)
    {
        if (rb.Sim == null) { StructureChanged(rb); return; }
        rb.Sim.ApplyMotion();
        _listsDirty = true;
    }

    private void Touch(Component c)
    {
        if (_touchedSet.Add(c)) _touched.Add(c);
    }

    /// <summary>The body a collider belongs to: the nearest Rigidbody on its object or above.</summary>
    internal static Rigidbody? OwnerBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    // what a collider should be part of now: its body, itself, or nothing
    private Component? ResolveOwner(Collider c)
    {
        if (c.IsDestroyed || !_colliders.Contains(c)) return null;
        if (c is MeshCollider { sharedMesh: null }) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb == null) continue;
            if (!_rigidbodies.Contains(rb)) continue; // a switched-off body does not own
            return rb.detectCollisions ? rb : null;
        }
        return c;
    }

    // ---- building the simulated bodies --------------------------------------------------------------

    /// <summary>Makes the simulated world match the components; runs before each step and query.</summary>
    internal void Sync()
    {
        _ = World;
        if (_touched.Count > 0) ApplyTouched();
        if (_listsDirty) RebuildLists();
        SyncJoints();
        if (_repairAll || _repair.Count > 0) ApplyRepairs();
    }

    // bodies whose pairs the broad phase turned away and that may touch something now, in the order asked
    private readonly List<Body> _repair = new();
    private bool _repairAll;

    /// <summary>Pairs kept out of the broad phase may touch now (a joint went, a filter let go): look again.</summary>
    internal void Repair(Body b)
    {
        if (!_repair.Contains(b)) _repair.Add(b);
    }

    /// <summary>A collision filter was relaxed: every moving body looks for its pairs again.</summary>
    internal void RepairAll() => _repairAll = true;

    private void ApplyRepairs()
    {
        IEnumerable<Body> which = _repairAll ? _moving : _repair;
        foreach (var b in which)
        {
            // a body dropped since was asked for is no longer ours
            if (!b.IsDynamic || !_bodies.TryGetValue(b.Key, out var now) || now != b) continue;
            b.Repair();
        }
        _repair.Clear();
        _repairAll = false;
    }

    private void ApplyTouched()
    {
        var owners = new HashSet<Component>();
        foreach (var c in _touched)
        {
            if (c is Collider col)
            {
                if (col.Sim != null) owners.Add(col.Sim.Key);
                if (_dormant.Contains(col)) owners.Add(col);
                var o = ResolveOwner(col);
                if (o != null) owners.Add(o);
            }
            else if (c is Rigidbody rb)
            {
                if (rb.Sim != null) owners.Add(rb);
                if (_rigidbodies.Contains(rb) && !rb.IsDestroyed) owners.Add(rb);
                // colliders below may change hands (to this body, from a parent's, or to nothing)
                foreach (var col2 in rb.GameObject.GetComponentsInChildren<Collider>(true))
                {
                    if (col2.Sim != null) owners.Add(col2.Sim.Key);
                    if (_dormant.Contains(col2)) owners.Add(col2);
                    var o = ResolveOwner(col2);
                    if (o != null) owners.Add(o);
                }
            }
        }
        _touched.Clear();
        _touchedSet.Clear();
        // creation order, so the same scene always gives the same world
        var list = owners.ToList();
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
        foreach (var o in list) Drop(o);
        foreach (var o in list) Build(o);
        _listsDirty = true;
    }

    private void Drop(Component key)
    {
        if (key is Collider dc && _dormant.Remove(dc)) _dormantBounds.Remove(dc);
        if (!_bodies.Remove(key, out var body)) return;
        foreach (var c in body.Colliders)
        {
            if (c.Sim == body) c.Sim = null;
        }
        foreach (var s in body.Jitter.Shapes) _shapeCollider.Remove(s);
        if (body.Rigidbody != null)
        {
            // keep the motion, so a rebuilt body goes on as it went
            body.Rigidbody.CopyBack();
            body.Rigidbody.Sim = null;
        }
        DropJointsOf(body);
        // its pairs end at the next report: a pair whose collider lost its body is not carried on
        World.Remove(body.Jitter);
    }

    private void Build(Component key, bool wake = false)
    {
        var rb = key as Rigidbody;
        List<Collider> colliders;
        if (rb != null)
        {
            if (rb.IsDestroyed || !_rigidbodies.Contains(rb) || !rb.detectCollisions) return;
            colliders = new List<Collider>();
            foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>(true))
                if (ResolveOwner(c) == rb) colliders.Add(c);
        }
        else
        {
            var c = (Collider)key;
            if (ResolveOwner(c) != c) return;
            // a fixed piece waits until something could touch it; triggers are few and always made
            if (!c.isTrigger && !wake) { _dormant.Add(c); return; }
            colliders = new List<Collider> { c };
        }

        var t = key.Transform;
        var jb = World.CreateRigidBody();
        var body = new Body(this, key, rb, jb, colliders);
        jb.Tag = body;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        jb.Position = pos;
        jb.Orientation = rot;
        // fixed before the shapes go in, so the broad phase never pairs two fixed bodies
        if (rb == null) jb.MotionType = MotionType.Static;
        else if (rb.isKinematic) jb.MotionType = MotionType.Kinematic;
        body.Remember(t);
        var inv = Quaternion.Inverse(rot);
        var shapes = new List<RigidBodyShape>();
        foreach (var c in colliders)
        {
            foreach (var s in ShapesFor(c, pos, inv))
            {
                shapes.Add(s);
                _shapeCollider[s] = c;
            }
            c.Sim = body;
        }
        if (shapes.Count > 0) jb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        _bodies[key] = body;
        if (rb != null)
        {
            rb.Sim = body;
            // joints that waited for this body (one made late, when it began to collide) can be made now
            if (rb.GameObject.GetComponent<Joint>() != null || _joints.Count > 0) _jointsDirty = true;
            body.ApplyMotion();
            jb.AffectedByGravity = rb.useGravity;
            jb.EnableCcd = rb.continuousCollision;
            body.ApplyDamping();
            body.ApplyConstraints();
            if (!rb.isKinematic)
            {
                jb.Velocity = rb.StoredVelocity;
                jb.AngularVelocity = rb.StoredAngularVelocity;
                if (rb.PendingForce != Vector3.Zero) jb.AddForce(rb.PendingForce);
                if (rb.PendingTorque != Vector3.Zero) jb.Torque += rb.PendingTorque;
            }
            rb.PendingForce = rb.PendingTorque = Vector3.Zero;
            if (rb.PendingSleep) { jb.SetActivationState(false); rb.PendingSleep = false; }
        }
    }

    private IEnumerable<RigidBodyShape> ShapesFor(Collider c, Vector3 bodyPos, Quaternion bodyInv)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var rel = bodyInv * t.Rotation;
        switch (c)
        {
            case BoxCollider box:
            {
                var size = Vector3.Abs(box.size * scale);
                size = Vector3.Max(size, new Vector3(1e-3f));
                var centre = Vector3.Transform(t.TransformPoint(box.center) - bodyPos, bodyInv);
                yield return Place(new BoxShape(size.X, size.Y, size.Z), centre, rel);
                break;
            }
            case SphereCollider sphere:
            {
                float r = Math.Max(1e-3f, Math.Abs(sphere.radius) * MaxAbs(scale));
                var centre = Vector3.Transform(t.TransformPoint(sphere.center) - bodyPos, bodyInv);
                yield return Place(new SphereShape(r), centre, Quaternion.Identity);
                break;
            }
            case MeshCollider mc when mc.sharedMesh != null:
            {
                var m = mc.sharedMesh;
                var src = m.Vertices;
                var verts = new JVector[src.Length];
                var toBody = t.LocalToWorld;
                for (int i = 0; i < src.Length; i++)
                    verts[i] = Vector3.Transform(Vector3.Transform(src[i], toBody) - bodyPos, bodyInv);
                var indices = new List<int>(m.TriangleCount * 3);
                for (int s = 0; s < m.SubMeshCount; s++) indices.AddRange(m.GetIndices(s));
                if (indices.Count < 3) break;
                var mesh = new TriangleMesh(verts, indices.ToArray(), true);
                foreach (var s in TriangleShape.CreateAllShapes(mesh)) yield return s;
                break;
            }
        }
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = Math.Abs(Math.Abs(rotation.W) - 1) > 1e-6f;
        if (!moved && !turned) return shape;
        return turned
            ? new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rotation))
            : new TransformedShape(shape, offset);
    }

    internal static float MaxAbs(Vector3 v) => Math.Max(Math.Abs(v.X), Math.Max(Math.Abs(v.Y), Math.Abs(v.Z)));

    /// <summary>Makes the dormant fixed colliders that moving bodies (or a query's box) are about to reach.</summary>
    internal void WakeNear(Rendering.Aabb? query = null)
    {
        if (_dormant.Count == 0) return;
        _interest.Clear();
        _boxes.Clear();
        if (query.HasValue) _boxes.Add(query.Value);
        else
        {
            // only dynamic bodies touch fixed ones: kinematic ones pass through them (triggers are always made);
            // a sleeping body already has what is around it
            foreach (var b in _moving) if (b.Jitter.IsActive) AddInterest(b);
            _boxes.AddRange(_interest.Values);
        }
        if (_boxes.Count == 0) return;
        List<Collider>? woken = null;
        foreach (var c in _dormant)
        {
            var wb = DormantBounds(c);
            foreach (var box in _boxes)
            {
                if (wb.Min.X > box.Max.X || wb.Max.X < box.Min.X || wb.Min.Y > box.Max.Y || wb.Max.Y < box.Min.Y
                    || wb.Min.Z > box.Max.Z || wb.Max.Z < box.Min.Z) continue;
                (woken ??= new List<Collider>()).Add(c);
                break;
            }
        }
        _interest.Clear();
        if (woken == null) return;
        woken.Sort((a, b) => a.Order.CompareTo(b.Order));
        foreach (var c in woken)
        {
            _dormant.Remove(c);
            _dormantBounds.Remove(c);
            Build(c, wake: true);
        }
        RebuildLists();
    }

    // fixed colliders rarely move: their bounds are worked out again only when their transform changed
    private readonly Dictionary<Collider, (Rendering.Aabb box, int version)> _dormantBounds = new();

    private Rendering.Aabb DormantBounds(Collider c)
    {
        int v = c.Transform.Version;
        if (_dormantBounds.TryGetValue(c, out var e) && e.version == v) return e.box;
        var box = c.WorldBounds; // reading the transform's placement may settle its version
        _dormantBounds[c] = (box, c.Transform.Version);
        return box;
    }

    // one box per object tree (a character's bones share one), grown by the margin and the travel ahead
    private void AddInterest(Body b)
    {
        var shapes = b.Jitter.Shapes;
        if (shapes.Count == 0) return;
        var box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++) box = JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox);
        Vector3 v = b.Jitter.Velocity;
        var grow = new Vector3(WakeMargin) + Vector3.Abs(v) * 0.25f;
        var aabb = new Rendering.Aabb((Vector3)box.Min - grow, (Vector3)box.Max + grow);
        var root = b.Key.Transform.Root;
        _interest[root] = _interest.TryGetValue(root, out var had)
            ? new Rendering.Aabb(Vector3.Min(had.Min, aabb.Min), Vector3.Max(had.Max, aabb.Max))
            : aabb;
    }

    private void RebuildLists()
    {
        _listsDirty = false;
        _moving.Clear();
        _following.Clear();
        _triggers.Clear();
        foreach (var b in _bodies.Values)
        {
            if (b.IsDynamic) _moving.Add(b); else _following.Add(b);
            foreach (var c in b.Colliders) if (c.isTrigger) _triggers.Add(c);
        }
        // parents write their pose before their children, or a child would be moved after it was placed
        _moving.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Key.Order.CompareTo(b.Key.Order));
        _following.Sort((a, b) => a.Key.Order.CompareTo(b.Key.Order));
        _triggers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    // ---- the step -------------------------------------------------------------------------------

    public void Tick() => Step(Time.FixedDeltaTime);

    /// <summary>One simulation step: poses in, step, poses out, then the callbacks.</summary>
    public void Step(float dt)
    {
        if (_stepping || dt <= 0) return;
        _stepping = true;
        try
        {
            Sync();
            WakeNear();
            if (World.SolveMode != SolveMode) World.SolveMode = SolveMode;
            // scale changes need new shapes: pick them up before stepping
            if (_touched.Count > 0 | PoseIn(dt)) Sync();
            BeginContacts();
            World.Step(dt, MultiThreaded);
            PoseOut();
            FindTriggerOverlaps();
        }
        finally
        {
            _stepping = false;
        }
        DeliverCallbacks();
    }

    // static and kinematic bodies take their transform's pose; dynamic ones moved by code are teleported
    private bool PoseIn(float dt)
    {
        bool rescaled = false;
        foreach (var b in _following)
        {
            var rb = b.Rigidbody;
            if (rb != null && rb.isKinematic && (rb.MoveTarget.HasValue || rb.MoveTargetRotation.HasValue))
            {
                var target = rb.MoveTarget ?? b.Key.Transform.Position;
                var targetRot = rb.MoveTargetRotation ?? b.Key.Transform.Rotation;
                b.SweepTo(target, targetRot, dt);
                continue;
            }
            switch (b.CheckMoved())
            {
                case Moved.No:
                    if (b.Sweeping) b.StopSweep();
                    break;
                case Moved.Rescaled:
                    rescaled = true;
                    Touch(b.Key);
                    break;
                case Moved.Yes:
                    var t = b.Key.Transform;
                    if (rb != null) b.SweepTo(t.Position, t.Rotation, dt);
                    else b.Place(t.Position, t.Rotation);
                    break;
            }
        }
        foreach (var b in _moving)
        {
            var m = b.CheckMoved();
            if (m == Moved.Rescaled) { rescaled = true; Touch(b.Key); }
            else if (m == Moved.Yes) b.Teleport();
        }
        return rescaled;
    }

    private void PoseOut()
    {
        foreach (var b in _moving) b.WriteBack();
        foreach (var b in _following)
        {
            if (!b.Sweeping) continue;
            // land exactly where the transform asked, not where the integrator rounded to
            b.Jitter.Position = b.SweepTarget;
            b.Jitter.Orientation = b.SweepTargetRotation;
            var rb = b.Rigidbody;
            if (rb != null && (rb.MoveTarget.HasValue || rb.MoveTargetRotation.HasValue))
            {
                rb.Transform.SetPositionAndRotation(b.SweepTarget, b.SweepTargetRotation);
                rb.MoveTarget = null;
                rb.MoveTargetRotation = null;
            }
            b.Remember(b.Key.Transform);
        }
    }

    public void Reset()
    {
        _world?.Dispose();
        _world = null;
        foreach (var b in _bodies.Values)
        {
            foreach (var c in b.Colliders) c.Sim = null;
            if (b.Rigidbody != null) b.Rigidbody.Sim = null;
        }
        _bodies.Clear();
        _colliders.Clear();
        _rigidbodies.Clear();
        _touched.Clear();
        _touchedSet.Clear();
        _moving.Clear();
        _following.Clear();
        _triggers.Clear();
        _shapeCollider.Clear();
        _dormant.Clear();
        _dormantBounds.Clear();
        _interest.Clear();
        _repair.Clear();
        _repairAll = false;
        _listsDirty = false;
        _stepping = false;
        ResetContacts();
        ResetJoints();
        Physics.ResetFilters();
        MultiThreaded = false;
        SolveMode = SolveMode.Deterministic;
        _gravity = new Vector3(0, -9.81f, 0);
    }

    internal Collider? ColliderOf(Shape? s) => s != null && _shapeCollider.TryGetValue(s, out var c) ? c : null;

    internal enum Moved { No, Yes, Rescaled }

    /// <summary>One simulated body and the components it stands for.</summary>
    internal sealed class Body
    {
        public readonly PhysicsWorld Owner;
        public readonly Component Key;
        public readonly Rigidbody? Rigidbody;
        public readonly RigidBody Jitter;
        public readonly List<Collider> Colliders;
        public readonly int Depth;
        public readonly List<Joint> Joints = new();
        private Matrix4x4 _seen;
        private Vector3 _seenScale;
        public bool Sweeping;
        public Vector3 SweepTarget;
        public Quaternion SweepTargetRotation;

        public Body(PhysicsWorld owner, Component key, Rigidbody? rb, RigidBody jb, List<Collider> colliders)
        {
            Owner = owner; Key = key; Rigidbody = rb; Jitter = jb; Colliders = colliders;
            for (var t = key.Transform.Parent; t != null; t = t.Parent) Depth++;
        }

        public bool IsDynamic => Rigidbody != null && !Rigidbody.isKinematic;

        public void Remember(Transform t)
        {
            _seen = t.LocalToWorld;
            _seenScale = t.LossyScale;
        }

        public Moved CheckMoved()
        {
            var t = Key.Transform;
            var m = t.LocalToWorld;
            if (m == _seen) return Moved.No;
            var s = t.LossyScale;
            if (Vector3.DistanceSquared(s, _seenScale) > 1e-10f) return Moved.Rescaled;
            _seen = m;
            return Moved.Yes;
        }

        public void Place(Vector3 pos, Quaternion rot)
        {
            Jitter.Position = pos;
            Jitter.Orientation = rot;
        }

        public void Teleport()
        {
            var t = Key.Transform;
            Place(t.Position, t.Rotation);
            Jitter.ClearContactCache();
            Jitter.SetActivationState(true);
            Remember(t);
        }

        // a kinematic body gets the velocity that carries it to the target within the step, so it pushes
        public void SweepTo(Vector3 target, Quaternion targetRot, float dt)
        {
            Vector3 from = Jitter.Position;
            Quaternion fromRot = Jitter.Orientation;
            if (Vector3.Distance(from, target) > Owner.TeleportDistance)
            {
                Place(target, targetRot);
                Jitter.Velocity = JVector.Zero;
                Jitter.AngularVelocity = JVector.Zero;
                Jitter.ClearContactCache();
                Sweeping = false;
                Remember(Key.Transform);
                return;
            }
            Jitter.Velocity = (target - from) / dt;
            var dq = targetRot * Quaternion.Inverse(fromRot);
            if (dq.W < 0) dq = -dq;
            float sin = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            Jitter.AngularVelocity = sin > 1e-7f
                ? new Vector3(dq.X, dq.Y, dq.Z) * (2 * MathF.Atan2(sin, dq.W) / sin / dt)
                : Vector3.Zero;
            Jitter.SetActivationState(true);
            Sweeping = true;
            SweepTarget = target;
            SweepTargetRotation = targetRot;
        }

        public void StopSweep()
        {
            Sweeping = false;
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
        }

        public void WriteBack()
        {
            Vector3 p = Jitter.Position;
            Quaternion q = Jitter.Orientation;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(q.W))
            {
                // never hand a broken pose to the scene: put the body back where its transform is
                Log.Warning($"Physics: body \"{Key.Name}\" lost its pose; reset to its transform.");
                Place(Key.Transform.Position, Key.Transform.Rotation);
                Jitter.Velocity = JVector.Zero;
                Jitter.AngularVelocity = JVector.Zero;
                return;
            }
            var t = Key.Transform;
            t.SetPositionAndRotation(p, q);
            Remember(t);
        }

        public void ApplyMotion()
        {
            if (Rigidbody == null) return;
            var was = Jitter.MotionType;
            Jitter.MotionType = Rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (!Rigidbody.isKinematic)
            {
                // the broad phase skipped this body's pairs while it was kinematic: let it look again
                if (was != MotionType.Dynamic) Repair();
                ApplyMass();
                Sweeping = false;
                Jitter.SetActivationState(true);
            }
            else
            {
                Jitter.Velocity = JVector.Zero;
                Jitter.AngularVelocity = JVector.Zero;
            }
        }

        /// <summary>Out of the broad phase and back in, so its pairs are looked for afresh.</summary>
        public void Repair()
        {
            var shapes = Jitter.Shapes.ToArray();
            foreach (var s in shapes) Jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            foreach (var s in shapes) Jitter.AddShape(s, MassInertiaUpdateMode.Preserve);
        }

        public void ApplyMass()
        {
            if (Rigidbody == null || Jitter.MotionType != MotionType.Dynamic) return;
            if (Jitter.Shapes.Count > 0) Jitter.SetMassInertia();
            Jitter.SetMassInertia(Rigidbody.mass);
        }

        public void ApplyDamping()
        {
            if (Rigidbody == null) return;
            float dt = Time.FixedDeltaTime;
            static float PerStep(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1 + perSecond * dt), 0, 1);
            Jitter.Damping = (PerStep(Rigidbody.drag, dt), PerStep(Rigidbody.angularDrag, dt));
        }

        public void ApplyConstraints()
        {
            if (Rigidbody == null) return;
            var c = Rigidbody.constraints;
            var axes = MotionAxes.All;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
            Jitter.AllowedMotion = axes;
        }

        public Vector3 InverseInertiaWorld(Vector3 v)
        {
            var m = Jitter.Data.InverseInertiaWorld;
            return JVector.Transform(v, m);
        }
    }
}
