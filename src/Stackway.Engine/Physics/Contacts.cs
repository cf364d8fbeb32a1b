/*
 * Turns the overlaps of a physics step into enter, stay and exit calls on components.
 * BeginContacts sets the last step's pairs aside. PairFilter and ContactRecorder, called by
 * Jitter2, then reject unwanted pairs and note touching ones, while FindTriggerOverlaps searches
 * the world's tree for triggers. DeliverCallbacks compares the current and previous sets, both
 * keyed by collider pair, and sends the differences to both sides. BeginContacts must come before
 * any recording and DeliverCallbacks after it, or pairs are compared with the wrong step.
 */
using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.Physics;

/// <summary>What a collision callback is told about the other side. Built afresh for each call.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!; // the world sets it when it reports
    public Rigidbody? rigidbody { get; internal set; }
    /// <summary>A world point of the contact (when it began).</summary>
    public Vector3 point { get; internal set; }
    /// <summary>Contact normal pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>The other body's velocity relative to this one's when the contact began.</summary>
    public Vector3 relativeVelocity { get; internal set; }
}

public sealed partial class PhysicsWorld
{
    // penetration above minus this counts as touching (Jitter2 also reports contacts about to happen)
    private const float TouchSlop = 0.005f;

    /// <summary>
    /// A snapshot taken when the pair is recorded. Exits are sent from the previous set, so the
    /// objects and velocities must be stored here and not looked up through the colliders later.
    /// </summary>
    private struct Pair
    {
        public Collider A, B;
        public GameObject? BodyA, BodyB;
        public Vector3 Point, NormalAtoB, VelA, VelB;
    }

    /// <summary>
    /// Guards _contactsNow while the narrow phase runs, since Jitter2 may call its filter from
    /// several worker threads.
    /// </summary>
    private readonly object _recordLock = new();
    private Dictionary<long, Pair> _contactsNow = new(), _contactsPrev = new();
    private Dictionary<long, Pair> _triggersNow = new(), _triggersPrev = new();
    private readonly List<IDynamicTreeProxy> _query = new();
    private readonly List<long> _keys = new();

    /// <summary>
    /// Puts the smaller Order in the high 32 bits, so (a, b) and (b, a) share one key: orders 7 and
    /// 3 both ways give (3 &lt;&lt; 32) | 7. Sorting the keys therefore sorts by the smaller Order,
    /// then the larger.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
        => a.Order < b.Order ? ((long)a.Order << 32) | (uint)b.Order : ((long)b.Order << 32) | (uint)a.Order;

    /// <summary>
    /// Swaps the sets and empties the older one for reuse, which avoids new dictionaries each step.
    /// Calling it twice without recording between would empty both sets, and lasting contacts would
    /// be reported as new.
    /// </summary>
    private void BeginContacts()
    {
        (_contactsPrev, _contactsNow) = (_contactsNow, _contactsPrev);
        _contactsNow.Clear();
        (_triggersPrev, _triggersNow) = (_triggersNow, _triggersPrev);
        _triggersNow.Clear();
    }

    /// <summary>
    /// Forgets both steps, so pairs that were touching get no exit call.
    /// </summary>
    private void ResetContacts()
    {
        _contactsNow.Clear(); _contactsPrev.Clear();
        _triggersNow.Clear(); _triggersPrev.Clear();
        _query.Clear();
        _keys.Clear();
    }

    private static Pair MakePair(Collider a, Collider b, Vector3 point, Vector3 normalAtoB)
    {
        var p = new Pair
        {
            A = a, B = b,
            BodyA = a.Sim?.Rigidbody?.GameObject, BodyB = b.Sim?.Rigidbody?.GameObject,
            Point = point, NormalAtoB = normalAtoB,
        };
        // A side without a simulated body keeps the default zero velocity.
        if (a.Sim != null) p.VelA = a.Sim.Jitter.Velocity;
        if (b.Sim != null) p.VelB = b.Sim.Jitter.Velocity;
        return p;
    }

    // whether two colliders may touch at all: triggers are found by the overlap pass, not by contacts
    private bool MayContact(RigidBodyShape a, RigidBodyShape b, out Collider? ca, out Collider? cb)
    {
        ca = ColliderOf(a);
        cb = ColliderOf(b);
        // Shapes that belong to no collider are left to the engine; callers must expect null in ca
        // or cb when this returns true.
        if (ca == null || cb == null) return true;
        if (ca.isTrigger || cb.isTrigger) return false;
        // Jointed bodies usually overlap at the joint, and contacts there would work against it.
        if (JoinedBodies.ContainsKey(BodyPairKey(a.RigidBody, b.RigidBody))) return false;
        return Physics.ShouldCollide(ca, cb);
    }

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            // without a dynamic body nothing would come of the contact: spare the narrow phase
            if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
            return owner.MayContact(sa, sb, out _, out _);
        }
    }

    /// <summary>
    /// Decides whether a contact is kept and, as a side effect, records it. Returning false
    /// discards the contact; returning true without recording lets the solver use it but reports
    /// nothing.
    /// </summary>
    private sealed class ContactRecorder(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!owner.MayContact(a, b, out var ca, out var cb)) return false;
            // With a slop of 0.005, a penetration of -0.003 is recorded as touching, while -0.01
            // stays with the solver only.
            if (ca == null || cb == null || ca == cb || penetration < -TouchSlop) return true;
            var point = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
            Vector3 n = normal;
            // a normal from a to b, whatever order the engine reports the shapes in
            if (Vector3.Dot(n, (Vector3)b.RigidBody.Position - (Vector3)a.RigidBody.Position) < 0) n = -n;
            long key = PairKey(ca, cb);
            lock (owner._recordLock)
            {
                // The first contact of a pair in the step wins; later ones, such as from other
                // triangles of a mesh, do not replace its point and normal.
                if (!owner._contactsNow.ContainsKey(key)) owner._contactsNow[key] = MakePair(ca, cb, point, n);
            }
            return true;
        }
    }

    private void FindTriggerOverlaps()
    {
        var tree = World.DynamicTree;
        foreach (var c in _triggers)
        {
            var body = c.Sim;
            if (body == null || c.IsDestroyed) continue;
            foreach (var s in body.Jitter.Shapes)
            {
                // The body's shapes may include those of its other colliders.
                if (ColliderOf(s) != c) continue;
                _query.Clear();
                var box = s.WorldBoundingBox;
                tree.Query(_query, box);
                foreach (var proxy in _query)
                {
                    // The query also returns the trigger's own body, whose colliders must not
                    // trigger each other.
                    if (proxy is not RigidBodyShape os || os.RigidBody == s.RigidBody) continue;
                    var oc = ColliderOf(os);
                    if (oc == null || oc == c || oc.Sim == null) continue;
                    // a trigger needs a body on one side, or every coin would report the road
                    if (body.Rigidbody == null && oc.Sim.Rigidbody == null) continue;
                    if (!Physics.ShouldCollide(c, oc)) continue;
                    long key = PairKey(c, oc);
                    // Two overlapping triggers find each other in turn, and a collider can have
                    // several shapes; this keeps one entry and skips the costlier exact test
                    // below.
                    if (_triggersNow.ContainsKey(key)) continue;
                    var ra = s.RigidBody;
                    var rb = os.RigidBody;
                    // The tree compares bounding boxes only, so near misses are weeded out here.
                    if (!NarrowPhase.Overlap(s, os, ra.Orientation, rb.Orientation, ra.Position, rb.Position)) continue;
                    var centre = (Vector3)(box.Min + box.Max) * 0.5f;
                    _triggersNow[key] = MakePair(c, oc, centre, Vector3.Zero);
                }
            }
        }
        _query.Clear();
    }

    // pairs of bodies that are both asleep (or fixed) were not looked at: they still touch
    private void CarrySleepingContacts()
    {
        // Only contacts need this, because triggers are searched for anew whatever is asleep. A
        // crate asleep on a static floor keeps its old entry; if either side is awake and no
        // contact was recorded, the pair counts as ended.
        foreach (var (key, p) in _contactsPrev)
        {
            if (_contactsNow.ContainsKey(key)) continue;
            var a = p.A.Sim;
            var b = p.B.Sim;
            if (a == null || b == null || p.A.IsDestroyed || p.B.IsDestroyed) continue;
            // A collider no longer in the world is not carried over, so its pair gets an exit.
            if (!_colliders.Contains(p.A) || !_colliders.Contains(p.B)) continue;
            bool aRests = a.Jitter.MotionType == Jitter2.Dynamics.MotionType.Static || !a.Jitter.IsActive;
            bool bRests = b.Jitter.MotionType == Jitter2.Dynamics.MotionType.Static || !b.Jitter.IsActive;
            if (aRests && bRests) _contactsNow[key] = p;
        }
    }

    // ---- callbacks --------------------------------------------------------------------------------

    [Flags]
    private enum Calls { None = 0, CollisionEnter = 1, CollisionExit = 2, TriggerEnter = 4, TriggerStay = 8, TriggerExit = 16 }

    /// <summary>
    /// Keeps the reflection result per component type, as the lookup would otherwise run for each
    /// component on each report.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Calls> CallCache = new();

    private static Calls CallsOf(Type t)
    {
        if (CallCache.TryGetValue(t, out var k)) return k;
        k = Calls.None;
        if (Overrides(t, nameof(Component.OnCollisionEnter))) k |= Calls.CollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionExit))) k |= Calls.CollisionExit;
        if (Overrides(t, nameof(Component.OnTriggerEnter))) k |= Calls.TriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay))) k |= Calls.TriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit))) k |= Calls.TriggerExit;
        CallCache[t] = k;
        return k;
    }

    /// <summary>
    /// Reflection finds the most derived declaration, so a declaring type other than Component
    /// means that the type or one of its bases overrides the callback.
    /// </summary>
    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Enter, stay and exit reports of the last step, in a fixed order (creation order of the pair).</summary>
    private void DeliverCallbacks()
    {
        // Must precede the reports: otherwise bodies falling asleep would send an exit, and an
        // enter again on waking.
        CarrySleepingContacts();
        Report(_contactsNow, _contactsPrev, Calls.CollisionEnter, Calls.None, Calls.CollisionExit);
        Report(_triggersNow, _triggersPrev, Calls.TriggerEnter, Calls.TriggerStay, Calls.TriggerExit);
    }

    /// <summary>
    /// Sorts pairs by membership: with 1 and 2 in prev and 2 and 3 in now, 3 enters, 2 stays and 1
    /// exits. Exits read from prev because now no longer holds them, so they carry the last
    /// recorded values.
    /// </summary>
    private void Report(Dictionary<long, Pair> now, Dictionary<long, Pair> prev, Calls enter, Calls stay, Calls exit)
    {
        if (now.Count == 0 && prev.Count == 0) return;
        _keys.Clear();
        foreach (var k in now.Keys) if (!prev.ContainsKey(k)) _keys.Add(k);
        SendSorted(now, enter);
        if (stay != Calls.None)
        {
            _keys.Clear();
            foreach (var k in now.Keys) if (prev.ContainsKey(k)) _keys.Add(k);
            SendSorted(now, stay);
        }
        _keys.Clear();
        foreach (var k in prev.Keys) if (!now.ContainsKey(k)) _keys.Add(k);
        SendSorted(prev, exit);
        _keys.Clear();
    }

    // a callback may step or query the world and reuse the key list: send from a copy, a pooled one
    private void SendSorted(Dictionary<long, Pair> pairs, Calls call)
    {
        int n = _keys.Count;
        if (n == 0) return;
        _keys.Sort();
        var keys = System.Buffers.ArrayPool<long>.Shared.Rent(n);
        _keys.CopyTo(keys);
        try
        {
            // The rented array may be longer than n, so the loop must not run to its length.
            for (int i = 0; i < n; i++) SendBoth(pairs[keys[i]], call);
        }
        finally
        {
            System.Buffers.ArrayPool<long>.Shared.Return(keys);
        }
    }

    private void SendBoth(in Pair p, Calls call)
    {
        SendSide(p.A, p.BodyA, p.B, p.BodyB, p, call, selfIsB: false);
        SendSide(p.B, p.BodyB, p.A, p.BodyA, p, call, selfIsB: true);
    }

    // to the collider's object and, when the collider is a child, to its body's object too
    private void SendSide(Collider self, GameObject? selfBody, Collider other, GameObject? otherBody, in Pair p, Calls call, bool selfIsB)
    {
        if (self.GameObject == null || self.GameObject.IsDestroyed) return;
        SendTo(self.GameObject, other, otherBody, p, call, selfIsB);
        if (selfBody != null && selfBody != self.GameObject && !selfBody.IsDestroyed)
            SendTo(selfBody, other, otherBody, p, call, selfIsB);
    }

    private void SendTo(GameObject go, Collider other, GameObject? otherBody, in Pair p, Calls call, bool selfIsB)
    {
        var comps = go.Components;
        bool any = false;
        // Looks for a listener first, so objects without one cost neither a Collision nor an array
        // copy.
        for (int i = 0; i < comps.Count && !any; i++) any = (CallsOf(comps[i].GetType()) & call) != 0;
        if (!any) return;
        Collision? info = null;
        if (call is Calls.CollisionEnter or Calls.CollisionExit)
        {
            // One instance serves all listeners on this object. If A falls at (0, -5, 0) onto a
            // resting B, NormalAtoB is (0, -1, 0): A is told normal (0, 1, 0) and relative
            // velocity (0, 5, 0), and B the opposites.
            info = new Collision
            {
                collider = other,
                rigidbody = otherBody?.GetComponent<Rigidbody>(),
                point = p.Point,
                // pointing away from the other side
                normal = selfIsB ? p.NormalAtoB : -p.NormalAtoB,
                relativeVelocity = selfIsB ? p.VelA - p.VelB : p.VelB - p.VelA,
            };
        }
        // Iterates over a copy because a callback may add or remove components; the checks inside
        // run just before each call, so they see what earlier callbacks did.
        foreach (var c in comps.ToArray())
        {
            if (c.IsDestroyed || !c.Awoken || (CallsOf(c.GetType()) & call) == 0) continue;
            try
            {
                switch (call)
                {
                    case Calls.CollisionEnter when info != null: c.OnCollisionEnter(info); break;
                    case Calls.CollisionExit when info != null: c.OnCollisionExit(info); break;
                    case Calls.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Calls.TriggerStay: c.OnTriggerStay(other); break;
                    case Calls.TriggerExit: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) when (!Runtime.RethrowExceptions)
            {
                // A failing callback is logged and the remaining components still get theirs,
                // unless RethrowExceptions lets the exception end the delivery.
                Log.Error($"{c.GetType().Name} on \"{c.Name}\": {e}");
            }
        }
    }
}
