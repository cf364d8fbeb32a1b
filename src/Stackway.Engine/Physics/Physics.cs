/*
 * Answers ray and volume queries against the simulated world, and holds the filters that decide
 * which colliders may touch. A query first calls Sync, so pending component changes reach the
 * world, then WakeNear, because dormant fixed colliders have no shapes in the tree until woken;
 * only then does it search the tree. Filtering rests on a set of ignored pairs and a layer matrix,
 * both read by ShouldCollide. Relaxing either one requests RepairAll, since the broad phase leaves
 * out pairs that may not touch. PhysicsWorld.Reset clears both.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stackway.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 normal;
    /// <summary>
    /// In world units, whatever the length of the direction passed in, because Raycast normalizes
    /// it first.
    /// </summary>
    public float distance;
    public Collider? collider;
}

/// <summary>Queries against the simulated world, and which colliders may touch.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    private const int LayerCount = 32;

    private static HashSet<long> IgnoredPairs => IgnoredPairsSlot.Value;
    private static readonly GameLocal<HashSet<long>> IgnoredPairsSlot = new(() => new());
    // bit j of row i set: layers i and j do not collide
    private static uint[] LayerIgnore => LayerIgnoreSlot.Value;
    /// <summary>
    /// Kept symmetric: each change writes both rows, so a lookup may give the two layers in either
    /// order.
    /// </summary>
    private static readonly GameLocal<uint[]> LayerIgnoreSlot = new(() => new uint[LayerCount]);

    /// <summary>The nearest non-trigger collider on the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        // Written as a negated comparison so that a NaN maxDistance is refused too.
        if (len < 1e-12f || !float.IsFinite(len) || !(maxDistance > 0)) return false;
        var w = PhysicsWorld.Instance;
        w.Sync();
        var dir = direction / len;
        // The cap keeps the wake box finite: with an infinite maxDistance, an axis where dir is 0
        // would come out as NaN.
        var end = origin + dir * Math.Min(maxDistance, 1e4f);
        w.WakeNear(new Rendering.Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end)));
        var tree = w.World.DynamicTree;
        // Filters during the tree walk, so a trigger or masked-out collider can't hide the one
        // behind it.
        bool Pre(IDynamicTreeProxy p)
        {
            var c = w.ColliderOf(p as Shape);
            return c != null && (hitTriggers || !c.isTrigger) && InMask(c, layerMask);
        }
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!tree.RayCast(origin, dir, limit, Pre, null, out var proxy, out JVector normal, out float lambda)) return false;
        var col = w.ColliderOf(proxy as Shape);
        if (col == null || lambda > maxDistance) return false;
        Vector3 n = normal;
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        hit = new RaycastHit { point = origin + dir * lambda, normal = n, distance = lambda, collider = col };
        return true;
    }

    /// <summary>Colliders touching a sphere, in creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var shape = new SphereShape(Math.Max(1e-4f, radius));
        var r = new Vector3(radius);
        return Overlap(shape, center, Quaternion.Identity, new JBoundingBox(center - r, center + r), layerMask, hitTriggers);
    }

    /// <summary>Colliders touching a box given by its half sizes, in creation order.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, bool hitTriggers = false)
    {
        // Negative or zero sizes still give a valid box: (-1, 0, 2) becomes (1, 0.0001, 2).
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        var shape = new BoxShape(half.X * 2, half.Y * 2, half.Z * 2);
        // Rotation comes first, then translation; the other way round would swing the centre about
        // the world origin.
        var bounds = new Rendering.Aabb(-half, half).Transform(Matrix4x4.CreateFromQuaternion(orientation) * Matrix4x4.CreateTranslation(center));
        return Overlap(shape, center, orientation, new JBoundingBox(bounds.Min, bounds.Max), layerMask, hitTriggers);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    private static Collider[] Overlap<T>(T shape, Vector3 pos, Quaternion rot, JBoundingBox box, int layerMask, bool hitTriggers) where T : ISupportMappable
    {
        var w = PhysicsWorld.Instance;
        w.Sync();
        w.WakeNear(new Rendering.Aabb(box.Min, box.Max));
        var found = new List<IDynamicTreeProxy>();
        w.World.DynamicTree.Query(found, box);
        var result = new List<Collider>();
        JQuaternion q = rot;
        JVector p = pos;
        foreach (var proxy in found)
        {
            if (proxy is not RigidBodyShape s) continue;
            var c = w.ColliderOf(s);
            // A mesh collider has one shape per triangle, so the same collider can turn up many
            // times.
            if (c == null || (!hitTriggers && c.isTrigger) || !InMask(c, layerMask) || result.Contains(c)) continue;
            var body = s.RigidBody;
            // The tree compares bounding boxes only, so the real shapes are tested here.
            if (NarrowPhase.Overlap(shape, s, q, body.Orientation, p, body.Position)) result.Add(c);
        }
        result.Sort((a, b) => a.Order.CompareTo(b.Order));
        return result.ToArray();
    }

    private static bool InMask(Collider c, int mask)
    {
        int layer = c.GameObject.Layer;
        // A layer outside 0 to 31 passes every mask; without the range check the shift would wrap,
        // and layer 32 would test bit 0.
        return layer < 0 || layer >= LayerCount || (mask & (1 << layer)) != 0;
    }

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        long key = Key(a, b);
        // Only a pair that really was ignored costs a repair, which runs at the next Sync.
        if (ignore) IgnoredPairs.Add(key);
        else if (IgnoredPairs.Remove(key)) PhysicsWorld.Instance.RepairAll();
        PhysicsWorld.Instance.EnsureRegistered();
    }

    /// <summary>Objects on these two layers (GameObject.Layer, 0 to 31) pass through each other.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast turns a negative layer into a huge number, so one comparison checks both ends.
        if ((uint)layer1 >= LayerCount || (uint)layer2 >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers run from 0 to 31.");
        PhysicsWorld.Instance.EnsureRegistered(); // so a runtime reset clears the matrix too
        if (ignore)
        {
            // For layers 3 and 5, row 3 gains bit 5 and row 5 gains bit 3.
            LayerIgnore[layer1] |= 1u << layer2;
            LayerIgnore[layer2] |= 1u << layer1;
        }
        else if (GetIgnoreLayerCollision(layer1, layer2))
        {
            LayerIgnore[layer1] &= ~(1u << layer2);
            LayerIgnore[layer2] &= ~(1u << layer1);
            PhysicsWorld.Instance.RepairAll();
        }
    }

    /// <summary>
    /// Out-of-range layers answer false rather than throw, so ShouldCollide can pass any layer.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 < LayerCount && (uint)layer2 < LayerCount && (LayerIgnore[layer1] & (1u << layer2)) != 0;

    internal static bool ShouldCollide(Collider a, Collider b)
    {
        int la = a.GameObject?.Layer ?? 0, lb = b.GameObject?.Layer ?? 0;
        if (GetIgnoreLayerCollision(la, lb)) return false;
        return IgnoredPairs.Count == 0 || !IgnoredPairs.Contains(Key(a, b));
    }

    /// <summary>
    /// The smaller Order fills the high 32 bits, so argument order doesn't matter: 7 and 3 give (3
    /// &lt;&lt; 32) | 7 = 12884901895 either way. Telling pairs apart relies on colliders having
    /// different Orders.
    /// </summary>
    private static long Key(Collider a, Collider b)
        => a.Order < b.Order ? ((long)a.Order << 32) | (uint)b.Order : ((long)b.Order << 32) | (uint)a.Order;

    /// <summary>
    /// Needs no RepairAll, because PhysicsWorld.Reset drops the world and its bodies as well.
    /// </summary>
    internal static void ResetFilters()
    {
        IgnoredPairs.Clear();
        Array.Clear(LayerIgnore);
    }
}
