/*
 * Checks that transforms give the right world position, rotation, scale and activity as the tree
 * above them changes. Worked examples are compared through Near, with a small tolerance. The
 * randomised test instead uses the Fresh helpers, which work everything out from local values up
 * the parents, and demands exact equality with what the transforms report. Each test makes a
 * HeadlessHost in the entered game before it builds objects.
 */
using System.Numerics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Engine.Scenes;

public class TransformTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// The tolerance absorbs float rounding: a turn of 90 degrees does not give exact zeros and
    /// ones.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        _ = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0); // yaw right: local +z faces world +x
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        // Scaled by 2 this is (0, 2, 2), the yaw turns it to (2, 2, 0), and adding the parent's
        // (10, 0, 0) gives (12, 2, 0).
        child.Transform.LocalPosition = new Vector3(0, 1, 1);
        Near(new Vector3(12, 2, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // The same steps backwards: (0, 0, 4) from the parent, turned back to (-4, 0, 0), divided
        // by the scale of 2 gives (-2, 0, 0).
        child.Transform.Position = new Vector3(10, 0, 4);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_values_on_request()
    {
        _ = new HeadlessHost();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);
        // The world place stays, so the local one becomes the difference: (1, 1, 1) - (5, 0, 0) =
        // (-4, 1, 1).
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        Near(new Vector3(-4, 1, 1), b.Transform.LocalPosition);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local (1, 0, 0) stays, so the world place moves to 5 + 1 = 6 on x.
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(6, 0, 0), c.Transform.Position);
        // c already hangs below a, so this would close a loop in the tree, and walks up the
        // parents would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));

        // moving the parent moves the cached world position of the child
        a.Transform.Position = Vector3.Zero;
        Near(new Vector3(1, 0, 0), c.Transform.Position);
    }

    [Fact]
    public void Active_in_hierarchy_and_component_search_follow_the_tree()
    {
        _ = new HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var probe = leaf.AddComponent<Probe>();
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        // The leaf's own flag is still on; it is left out because an object above it is off.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(root.Transform, leaf.Transform.Root);
    }

    // the world values walked up the parents afresh, the same operations in the same order
    private static Quaternion FreshRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(FreshRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Multiplies component by component and leaves rotation out of account, so it is a plain
    /// product of the local scales up to the root.
    /// </summary>
    private static Vector3 FreshScale(Transform t) => t.Parent == null ? t.LocalScale : FreshScale(t.Parent) * t.LocalScale;

    /// <summary>
    /// System.Numerics treats vectors as rows, so the leftmost factor applies first: scale,
    /// rotation, translation, then the parent's matrix. Float products depend on grouping, so a
    /// different order could break the exact comparison.
    /// </summary>
    private static Matrix4x4 FreshMatrix(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                    * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * FreshMatrix(t.Parent);
    }

    /// <summary>
    /// One switched-off object anywhere from t up to its root is enough to make t inactive.
    /// </summary>
    private static bool FreshActive(Transform t)
    {
        for (var p = t; p != null; p = p.Parent) if (!p.GameObject.ActiveSelf) return false;
        return !t.GameObject.IsDestroyed;
    }

    [Fact]
    public void Cached_world_values_and_activity_match_the_uncached_walk_bit_for_bit_through_changes_anywhere_in_a_tower()
    {
        _ = new HeadlessHost();
        // The fixed seed repeats the same run of changes each time, so a failure can be
        // reproduced.
        var rng = new Random(34);
        var tower = new List<Transform> { new GameObject("0").Transform };
        // Each transform starts as the child of the one before, a chain of twelve, so a change
        // near the top has many levels to reach.
        for (int i = 1; i < 12; i++) tower.Add(new GameObject(i.ToString(), tower[i - 1]).Transform);
        Vector3 Any() => new((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2);
        for (int step = 0; step < 3000; step++)
        {
            var t = tower[rng.Next(tower.Count)];
            // Cases 0 to 5 and 8 change something and then 6, 7 and 9 fall to the default and
            // read, so about three steps in ten are reads.
            switch (rng.Next(10))
            {
                case 8:
                    // switched off and on anywhere: what is active below follows
                    t.GameObject.SetActive(rng.Next(3) != 0);
                    var q = tower[rng.Next(tower.Count)];
                    Assert.Equal(FreshActive(q), q.GameObject.ActiveInHierarchy);
                    break;
                case 0: t.LocalPosition = Any(); break;
                case 1: t.LocalRotation = MathX.Euler(Any() * 90); break;
                // Any gives -2 to 2, so each scale lies between 1 and 5. It cannot be zero, which
                // setting a world position under such a parent would have to divide by.
                case 2: t.LocalScale = Any() + new Vector3(3); break;
                case 3: t.Position = Any(); break;
                case 4: t.Rotation = MathX.Euler(Any() * 90); break;
                case 5:
                {
                    // a new parent anywhere that is not below it, or none
                    var p = tower[rng.Next(tower.Count)];
                    // One time in six t becomes a root. Otherwise a pick below t is skipped, as
                    // SetParent throws on a loop. The last argument chooses at random between
                    // keeping the world place and the local values.
                    if (rng.Next(6) == 0) t.SetParent(null, rng.Next(2) == 0);
                    else if (!p.IsChildOf(t)) t.SetParent(p, rng.Next(2) == 0);
                    break;
                }
                default:
                    // reads fill the caches one value and one level at a time, so later changes meet part-cached trees
                    var r = tower[rng.Next(tower.Count)];
                    switch (rng.Next(3))
                    {
                        case 0: Assert.Equal(FreshRotation(r), r.Rotation); break;
                        case 1: Assert.Equal(FreshScale(r), r.LossyScale); break;
                        default: Assert.Equal(FreshMatrix(r), r.LocalToWorld); break;
                    }
                    break;
            }
        }
        // A read step checks one value of one transform, so this final pass compares all four
        // values on all twelve.
        foreach (var t in tower)
        {
            Assert.Equal(FreshActive(t), t.GameObject.ActiveInHierarchy);
            Assert.Equal(FreshRotation(t), t.Rotation);
            Assert.Equal(FreshScale(t), t.LossyScale);
            Assert.Equal(FreshMatrix(t), t.LocalToWorld);
        }
    }

    [Fact]
    public void A_parent_change_reaches_the_rotation_and_scale_already_read_below_it()
    {
        _ = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        var c = new GameObject("c", b.Transform);
        // The results are thrown away: the reads are there to fill c's caches before something two
        // levels up changes.
        _ = c.Transform.Rotation; _ = c.Transform.LossyScale; _ = c.Transform.LocalToWorld;
        a.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 3, 4);
        Near(Vector3.UnitX, c.Transform.Forward);
        Near(new Vector3(2, 3, 4), c.Transform.LossyScale);

        // only the rotation read since the last change: a new change must still reach the scale below
        _ = c.Transform.Rotation;
        a.Transform.LocalScale = Vector3.One;
        Near(Vector3.One, c.Transform.LossyScale);

        // moved under another parent without keeping its place, it takes that parent's placement
        var d = new GameObject("d");
        d.Transform.LocalRotation = MathX.Euler(0, -90, 0);
        b.Transform.SetParent(d.Transform, worldPositionStays: false);
        // b and c have no rotation of their own, so c faces where d does. The 90 degrees from a
        // must no longer count.
        Near(-Vector3.UnitX, c.Transform.Forward);
    }
}
