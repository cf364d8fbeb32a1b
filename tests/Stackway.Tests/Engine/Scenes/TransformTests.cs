/*
 * Checks how transforms combine along the parent chain, in both directions between local and world
 * values, and how activity and component searches follow the same tree. Positions are compared
 * through Near, and the expected numbers are small enough to work out by hand. The hosts are
 * created for their effect on the engine only, so the tests discard them and step no frames.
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
    /// Rotations go through float trigonometry and seldom give exact zeros, hence a distance limit
    /// instead of equality.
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
        // Scale first: (0,1,1) becomes (0,2,2). The yaw turns +z into +x, giving (2,2,0), and
        // adding the parent's (10,0,0) gives (12,2,0).
        child.Transform.LocalPosition = new Vector3(0, 1, 1);
        Near(new Vector3(12, 2, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // The same steps backwards: the offset from the parent is (0,0,4), undoing the yaw gives
        // (-4,0,0), and dividing by scale 2 gives (-2,0,0).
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
        // The world position is kept, so the local one is recomputed: 1 - 5 = -4 on x.
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        Near(new Vector3(-4, 1, 1), b.Transform.LocalPosition);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local (1,0,0) is kept instead, and the object jumps to 5 + 1 = 6 on x.
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(6, 0, 0), c.Transform.Position);
        // c is already a child of a, so this would close a loop in the tree.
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
        // The leaf's own flag is still true; the search skips it because mid, above it, is
        // inactive.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(root.Transform, leaf.Transform.Root);
    }
}
