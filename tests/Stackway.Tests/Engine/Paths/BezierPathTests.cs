/*
 * Checks how BezierPath lays out its control points and what happens to neighbouring handles when
 * one point is set. Points sit in one flat list: anchor a is at index 3a, with its handles at 3a -
 * 1 and 3a + 1. The tests build a path from the same zigzag of anchors, edit it through SetPoint
 * and compare positions read back with GetPoint.
 */
using System.Numerics;
using Stackway.Engine.Paths;
using static Stackway.Tests.Engine.Paths.PathFixtures;

namespace Stackway.Tests.Engine.Paths;

public class BezierPathTests
{
    /// <summary>
    /// Uneven spacing and changing height, so the two handles of an inner anchor differ in length
    /// and the flat-space test has height to drop.
    /// </summary>
    private static readonly Vector3[] Zig = { new(0, 0, 0), new(3, 0, 4), new(0, 1, 9), new(5, 0, 12) };

    /// <summary>
    /// Compares the unit direction into the anchor with the one out of it; equal directions mean a
    /// smooth join, whatever the handle lengths. It needs an inner anchor, since it reads a point
    /// on both sides.
    /// </summary>
    private static void Collinear(BezierPath p, int anchor)
    {
        var a = p.GetPoint(3 * anchor);
        var before = Vector3.Normalize(a - p.GetPoint(3 * anchor - 1));
        var after = Vector3.Normalize(p.GetPoint(3 * anchor + 1) - a);
        Near(before, after, 1e-4f, $"handles of anchor {anchor}");
    }

    [Fact]
    public void Layout_puts_anchors_every_third_point_and_a_closed_path_one_more_segment()
    {
        var open = new BezierPath(Zig);
        // Four anchors give three segments and 3 * 3 + 1 = 10 points. Closing adds a segment but
        // only two handles, as it ends on anchor 0 again: 12 points.
        Assert.Equal((4, 10, 3), (open.NumAnchors, open.NumPoints, open.NumSegments));
        for (int a = 0; a < 4; a++) Assert.Equal(Zig[a], open.GetPoint(3 * a));

        var closed = new BezierPath(Zig, isClosed: true);
        Assert.Equal((12, 4), (closed.NumPoints, closed.NumSegments));
        Near(Zig[0], closed.Evaluate(3, 1), 1e-5f, "closing segment ends on anchor 0");
    }

    [Fact]
    public void Automatic_handles_point_ends_at_neighbours_and_sit_a_third_of_the_way_inside()
    {
        var p = new BezierPath(Zig);
        Near(Zig[0] + (Zig[1] - Zig[0]) / 3, p.GetPoint(1), 1e-5f, "first handle");
        Near(Zig[3] + (Zig[2] - Zig[3]) / 3, p.GetPoint(8), 1e-5f, "last handle");
        for (int a = 1; a <= 2; a++)
        {
            Collinear(p, a);
            Assert.Equal(Vector3.Distance(Zig[a - 1], Zig[a]) / 3, Vector3.Distance(p.GetPoint(3 * a - 1), Zig[a]), 4);
            Assert.Equal(Vector3.Distance(Zig[a + 1], Zig[a]) / 3, Vector3.Distance(p.GetPoint(3 * a + 1), Zig[a]), 4);
        }
    }

    [Fact]
    public void Aligned_handle_edit_keeps_the_set_point_and_swings_the_other_handle_keeping_its_length()
    {
        var p = new BezierPath(Zig);
        float otherLen = Vector3.Distance(p.GetPoint(2), Zig[1]);
        var set = Zig[1] + new Vector3(2, 3, 1);
        // Point 4 is the handle after anchor 1, so point 2, on the other side, has to swing.
        p.SetPoint(4, set);
        Assert.Equal(set, p.GetPoint(4));
        Collinear(p, 1);
        Assert.Equal(otherLen, Vector3.Distance(p.GetPoint(2), Zig[1]), 4);

        // Same from the other side: the handle before anchor 2 drives the one after it.
        p.SetPoint(5, Zig[2] + new Vector3(-1, 0, -2));
        Collinear(p, 2);
    }

    [Fact]
    public void Moving_an_anchor_carries_its_handles_or_recomputes_them_when_automatic()
    {
        var aligned = new BezierPath(Zig);
        var h0 = aligned.GetPoint(2); var h1 = aligned.GetPoint(4);
        var shift = new Vector3(1, 2, 0);
        aligned.SetPoint(3, Zig[1] + shift);
        Assert.Equal((h0 + shift, h1 + shift), (aligned.GetPoint(2), aligned.GetPoint(4)));

        // In this mode handles are derived from the anchors, so moving one anchor must give the
        // same points as a path built from the moved anchors. Setting a handle directly is
        // refused.
        var auto = new BezierPath(Zig, controlMode: ControlMode.Automatic);
        auto.SetPoint(3, Zig[1] + shift);
        var moved = (Vector3[])Zig.Clone();
        moved[1] += shift;
        var fresh = new BezierPath(moved);
        for (int i = 0; i < fresh.NumPoints; i++) Near(fresh.GetPoint(i), auto.GetPoint(i), 1e-5f, $"point {i}");
        Assert.Throws<InvalidOperationException>(() => auto.SetPoint(1, Vector3.One));
    }

    [Fact]
    public void Flat_space_drops_height_and_too_few_anchors_are_refused()
    {
        var p = new BezierPath(Zig, space: PathSpace.XZ);
        for (int i = 0; i < p.NumPoints; i++) Assert.Equal(0, p.GetPoint(i).Y);
        // Height is dropped on later edits as well as on construction.
        p.SetPoint(3, new Vector3(1, 5, 4));
        Assert.Equal(0, p.GetPoint(3).Y);

        Assert.Throws<ArgumentException>(() => new BezierPath(new[] { Vector3.Zero }));
    }
}
