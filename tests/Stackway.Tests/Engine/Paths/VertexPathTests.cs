/*
 * Checks VertexPath, which turns a Bezier path into a list of vertices with tangents, normals and
 * cumulative lengths, and then answers queries by distance or time. ByBend places vertices where
 * the curve turns, subject to a minimum spacing, while Even places them at a fixed spacing.
 * Straight lines give exact expected values; seeded winding roads, a climbing track and loops test
 * what only shows on curves. Path settings such as handles and GlobalNormalsAngle are made before
 * sampling.
 */
using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using static Stackway.Tests.Engine.Paths.PathFixtures;

namespace Stackway.Tests.Engine.Paths;

public class VertexPathTests
{
    /// <summary>
    /// Straight-line distance from vertex i to the next, so i may go up to NumPoints - 2. The
    /// closing edge of a loop is not covered.
    /// </summary>
    private static float Gap(VertexPath v, int i) => Vector3.Distance(v.LocalPoints[i], v.LocalPoints[i + 1]);

    [Fact]
    public void Straight_path_has_its_exact_length_and_only_its_ends_as_bend_vertices()
    {
        var path = Straight(0, 10, 25);
        var bend = VertexPath.ByBend(path, 0, 0.5f);
        var even = VertexPath.Even(path, 0.5f);
        Assert.Equal(25f, bend.Length, 4);
        Assert.Equal(25f, even.Length, 3);
        Assert.Equal(2, bend.NumPoints);
        // 25 / 0.5 is 50 gaps, hence 51 vertices. Sampling by bend keeps just the two ends, and
        // even the anchor at z = 10 gets no vertex.
        Assert.Equal(51, even.NumPoints);
        Assert.Equal(new[] { 0f, 1f }, bend.Times);
    }

    [Theory]
    [InlineData(5f, EndOfPathInstruction.Loop, 5f)]
    [InlineData(5f, EndOfPathInstruction.Stop, 5f)]
    [InlineData(30f, EndOfPathInstruction.Loop, 5f)]
    [InlineData(30f, EndOfPathInstruction.Stop, 25f)]
    [InlineData(30f, EndOfPathInstruction.Reverse, 20f)]
    [InlineData(-5f, EndOfPathInstruction.Loop, 20f)]
    [InlineData(-5f, EndOfPathInstruction.Stop, 0f)]
    [InlineData(-5f, EndOfPathInstruction.Reverse, 5f)]
    [InlineData(25f, EndOfPathInstruction.Stop, 25f)]
    [InlineData(25f, EndOfPathInstruction.Loop, 0f)]
    [InlineData(57f, EndOfPathInstruction.Loop, 7f)]
    public void Distance_past_the_ends_follows_the_end_instruction(float d, EndOfPathInstruction e, float z)
    {
        // On a length of 25, a distance of 30 loops to 30 - 25 = 5, reverses to 25 - 5 = 20 and
        // stops at 25, while 57 loops twice to 7. Both samplings must agree, though one has 2
        // vertices and the other 51.
        foreach (var v in new[] { VertexPath.ByBend(Straight(0, 10, 25), 0, 0.5f), VertexPath.Even(Straight(0, 10, 25), 0.5f) })
        {
            Near(new Vector3(0, 0, z), v.GetPointAtDistance(d, e), 2e-4f, "point");
            // The direction stays +z under Reverse too: the position runs back, but the tangent is
            // still that of the path.
            Near(Vector3.UnitZ, v.GetDirectionAtDistance(d, e), 1e-5f, "direction");
            Near(new Vector3(0, 0, z), v.GetPointAtTime(d / 25f, e), 2e-4f, "point by time");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    public void Bend_sampling_stays_on_the_curve_and_keeps_the_minimum_spacing(int seed)
    {
        var path = Road(seed);
        var v = VertexPath.ByBend(path, 0, 0.5f);

        // Reference: the curve sampled densely from its control points.
        var dense = new List<Vector3>();
        // Road anchors lie at most about 16 units apart, so 2000 steps per segment put the
        // reference samples roughly 0.008 apart, fine enough for the 0.01 tolerance.
        for (int s = 0; s < path.NumSegments; s++)
            for (int k = 0; k <= 2000; k++) dense.Add(Cubic(path, s, k / 2000f));
        foreach (var p in v.LocalPoints)
            Assert.True(dense.Min(q => Vector3.Distance(p, q)) < 0.01f, $"vertex {p} is off the curve");

        Near(path.GetPoint(0), v.LocalPoints[0], 1e-5f, "start");
        Near(path.GetPoint(path.NumPoints - 1), v.LocalPoints[^1], 1e-5f, "end");
        for (int i = 0; i < v.NumPoints - 1; i++)
            Assert.True(Gap(v, i) >= 0.5f - 1e-4f, $"vertices {i},{i + 1} only {Gap(v, i)} apart");
        // The curved middle gets a vertex soon after each 0.5, the straight run-up none.
        Assert.True(v.NumPoints > 100, $"only {v.NumPoints} vertices");
        Assert.True(Gap(v, 0) >= 9.9f, "run-up should be one straight edge");
        // A dot product of 0.98 is a turn of about 11 degrees between neighbouring vertices.
        for (int i = 0; i < v.NumPoints - 1; i++)
            Assert.True(Vector3.Dot(v.LocalTangents[i], v.LocalTangents[i + 1]) > 0.98f, $"tangent jumps at {i}");
    }

    [Fact]
    public void Even_sampling_is_evenly_spaced_with_a_short_last_gap()
    {
        var v = VertexPath.Even(Road(5), 0.5f);
        // Stops before the last gap, which takes whatever length remains. The lower bound is a
        // little under 0.5 because Gap measures the chord, and a chord across a bend is shorter
        // than the curve.
        for (int i = 0; i < v.NumPoints - 2; i++)
            Assert.InRange(Gap(v, i), 0.495f, 0.5f + 1e-4f);
        Assert.InRange(Gap(v, v.NumPoints - 2), 0.004f, 0.5f + 1e-4f);

        var odd = VertexPath.Even(Straight(0, 12.3f), 0.5f);
        // 12.3 holds 24 full gaps of 0.5 and a rest of 0.3, so there are 26 vertices and gap 24 is
        // the short one.
        Assert.Equal(26, odd.NumPoints);
        Assert.Equal(0.3f, Gap(odd, 24), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3.7f)]
    [InlineData(12.5f)]
    [InlineData(40f)]
    [InlineData(71.25f)]
    [InlineData(-0.1f)] // from the end
    public void Closest_distance_round_trips_the_point_at_a_distance(float d)
    {
        var v = VertexPath.ByBend(Road(3), 0, 0.5f);
        // The length depends on the generated road, so a position near the end can only be given
        // relative to it.
        if (d < 0) d += v.Length;
        var p = v.GetPointAtDistance(d);
        Assert.Equal(d, v.GetClosestDistanceAlongPath(p), 2);
        // Standing beside the road (on its surface, off the centre line) still maps to the same distance.
        var side = Vector3.Cross(v.GetNormalAtDistance(d), v.GetDirectionAtDistance(d));
        // One decimal place instead of two: beside a bend, the nearest point on a chain of
        // straight edges can shift a little along the path.
        Assert.Equal(d, v.GetClosestDistanceAlongPath(p + side * 0.3f + Vector3.UnitY * 0.2f), 1);
    }

    [Fact]
    public void Straight_road_normal_is_up_at_90_degrees_and_right_at_0()
    {
        var path = Straight(0, 10, 20);
        path.GlobalNormalsAngle = 90;
        var v = VertexPath.ByBend(path, 0, 0.5f);
        Assert.Equal(Vector3.UnitY, v.Up);
        foreach (var d in new[] { 0f, 7f, 20f })
        {
            Near(Vector3.UnitY, v.GetNormalAtDistance(d), 1e-5f, "normal");
            var q = v.GetRotationAtDistance(d);
            Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, q), 1e-5f, "forward");
            Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q), 1e-5f, "up");
        }

        // The new angle is read through a newly built VertexPath, not through v.
        path.GlobalNormalsAngle = 0;
        var flat = VertexPath.ByBend(path, 0, 0.5f);
        Near(Vector3.UnitX, flat.GetNormalAtDistance(7), 1e-5f, "normal at 0°");
        // The rotation takes its up from the path normal, so at 0 degrees whatever follows the
        // road lies rolled onto its side, with local up along +x.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, flat.GetRotationAtDistance(7)), 1e-5f, "rotation up at 0°");
    }

    [Fact]
    public void Winding_flat_road_keeps_normals_up_and_rotation_along_the_road()
    {
        var v = VertexPath.ByBend(Road(9), 0, 0.5f);
        for (int i = 0; i < v.NumPoints; i++) Near(Vector3.UnitY, v.LocalNormals[i], 1e-3f, $"normal {i}");
        // The step of 1.3 does not follow the vertex spacing, so interpolated rotations are
        // checked and not just stored vertices.
        for (float d = 0; d < v.Length; d += 1.3f)
        {
            var q = v.GetRotationAtDistance(d);
            Near(v.GetDirectionAtDistance(d), Vector3.Transform(Vector3.UnitZ, q), 1e-4f, "forward");
            Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q), 1e-3f, "up");
        }
    }

    [Fact]
    public void Climbing_path_normals_stay_perpendicular_and_never_flip()
    {
        var v = VertexPath.ByBend(Coaster(), 0, 0.5f);
        for (int i = 0; i < v.NumPoints; i++)
        {
            Assert.Equal(1f, v.LocalNormals[i].Length(), 4);
            Assert.True(MathF.Abs(Vector3.Dot(v.LocalNormals[i], v.LocalTangents[i])) < 1e-4f, $"normal {i} not perpendicular");
            // 0.97 allows about 14 degrees between neighbours; a flipped normal would give a value
            // near -1.
            if (i > 0) Assert.True(Vector3.Dot(v.LocalNormals[i - 1], v.LocalNormals[i]) > 0.97f, $"normal flips at {i}");
        }
        Assert.True(v.LocalNormals[0].Y > 0.99f, "starts level with 90°: normal up");
    }

    [Fact]
    public void Vertical_loop_keeps_its_side_normal_where_the_tangent_points_straight_up()
    {
        // Planar in yz: a rotation-minimising frame keeps the 0° normal on +x all the way over the top.
        var anchors = new List<Vector3> { new(0, 0, 0), new(0, 0, 6), new(0, 4, 9), new(0, 8, 6), new(0, 4, 3) };
        var v = VertexPath.ByBend(new BezierPath(anchors), 0, 0.5f);
        // Guards the fixture: without a nearly vertical tangent the test would pass without
        // reaching the hard case, where world up and the tangent coincide and cannot span a frame.
        Assert.Contains(v.LocalTangents, t => t.Y > 0.99f);
        for (int i = 0; i < v.NumPoints; i++) Near(Vector3.UnitX, v.LocalNormals[i], 1e-3f, $"normal {i}");
    }

    [Fact]
    public void Handle_before_the_last_anchor_straightens_the_approach()
    {
        var anchors = new List<Vector3> { Vector3.Zero, new(0, 0, 10), new(4, 0, 20), new(-3, 0, 30) };
        var loose = VertexPath.ByBend(new BezierPath(anchors), 0, 0.5f);
        // Shows that the end is slanted without the edit, so the straight tangent below is the
        // work of SetPoint.
        Assert.True(Vector3.Dot(loose.LocalTangents[^1], Vector3.UnitZ) < 0.99f, "fixture end should be slanted");

        var path = new BezierPath(anchors);
        path.SetPoint(path.NumPoints - 2, anchors[^1] - Vector3.UnitZ * 3);
        Assert.Equal(anchors[^1] - Vector3.UnitZ * 3, path.GetPoint(path.NumPoints - 2));
        var v = VertexPath.ByBend(path, 0, 0.5f);
        Near(Vector3.UnitZ, v.LocalTangents[^1], 1e-5f, "end tangent");
        Near(Vector3.UnitZ, v.GetDirectionAtDistance(v.Length, EndOfPathInstruction.Stop), 1e-5f, "direction at the end");
        // The anchor before keeps a smooth join: its handles were swung, not broken.
        var a = path.GetPoint(6);
        Near(Vector3.Normalize(a - path.GetPoint(5)), Vector3.Normalize(path.GetPoint(7) - a), 1e-4f, "anchor 2 handles");
    }

    [Fact]
    public void Closed_loop_wraps_through_its_closing_edge_without_a_normal_seam()
    {
        var anchors = new List<Vector3> { new(0, 0, 0), new(10, 2, 5), new(5, 4, 15), new(-6, 1, 9) };
        var v = VertexPath.ByBend(new BezierPath(anchors, isClosed: true) { GlobalNormalsAngle = 90 }, 0, 0.5f);
        Assert.True(v.IsClosedLoop);
        // On a loop the length also counts the edge from the last vertex back to the first, which
        // has no entry of its own in CumulativeLengths.
        Assert.True(v.Length > v.CumulativeLengths[^1] + 0.1f, "closing edge counted in the length");
        // Time 1 is the return to vertex 0, so the last stored vertex has to come before it.
        Assert.True(v.Times[^1] < 1f);
        Assert.True(Vector3.Distance(v.LocalPoints[^1], v.LocalPoints[0]) >= 0.5f - 1e-4f);

        // With e as the closing edge's length, the distance is 2 * Length - e / 2. Taking off one
        // lap leaves Length - e / 2, the middle of that edge. No end instruction is passed, so
        // this also fixes looping as the default.
        Near(Vector3.Lerp(v.LocalPoints[^1], v.LocalPoints[0], 0.5f),
            v.GetPointAtDistance(2 * v.Length - (v.Length - v.CumulativeLengths[^1]) / 2), 1e-3f, "mid closing edge, one lap on");
        Assert.True(Vector3.Dot(v.LocalNormals[^1], v.LocalNormals[0]) > 0.97f, "normal seam at the loop's start");
        // This point is on the closing edge, just short of vertex 0. The answer must come out near
        // Length and not near 0, so the search has to include that edge.
        float closest = v.GetClosestDistanceAlongPath(v.GetPointAtDistance(v.Length - 0.05f));
        Assert.Equal(v.Length - 0.05f, closest, 2);
    }

    [Fact]
    public void Same_anchors_give_identical_samples()
    {
        var a = VertexPath.ByBend(Road(42), 0, 0.5f);
        var b = VertexPath.ByBend(Road(42), 0, 0.5f);
        // The lists are compared element by element with no tolerance, so a difference in the last
        // bit fails. The other seed at the end rules out samples that ignore their anchors.
        Assert.Equal(a.LocalPoints, b.LocalPoints);
        Assert.Equal(a.LocalNormals, b.LocalNormals);
        Assert.Equal(a.CumulativeLengths, b.CumulativeLengths);
        Assert.NotEqual(a.LocalPoints, VertexPath.ByBend(Road(43), 0, 0.5f).LocalPoints);
    }

    [Fact]
    public void Bad_sampling_arguments_are_refused()
    {
        var p = Straight(0, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => VertexPath.Even(p, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => VertexPath.ByBend(p, -1, 0.5f));
        // NaN makes every ordered comparison false, so a plain test for "less than or equal to
        // zero" would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => VertexPath.ByBend(p, 0, float.NaN));
    }
}
