/*
 * Checks the sampled road path, the rollercoaster track that continues it and the mesh laid along
 * it. Path tests read the generated layout alone. Track and mesh tests build level 2 or 3 first,
 * because those methods belong to the game behaviour, then call them with small hand-made inputs
 * whose results can be worked out by hand. Legacy switches are set on the fixture before
 * generating or building, since they shape the result.
 */
using System.Numerics;
using Stackway.Engine.Paths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public class PathAndTrackTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Levels 4, 9 and 14 start at -2 and the others at -10. The linear switch shortens level 8 as
    /// well, but leaves 13 long.
    /// </summary>
    [Theory]
    [InlineData(3, false, -10f)]
    [InlineData(4, false, -2f)]
    [InlineData(9, false, -2f)]
    [InlineData(14, false, -2f)]
    [InlineData(8, false, -10f)]
    [InlineData(8, true, -2f)]
    [InlineData(13, true, -10f)]
    public void Run_up_is_short_on_every_fifth_level_and_on_linear_level_8(int level, bool linear, float startZ)
    {
        using var f = new LevelBuildFixture();
        f.Legacy.Linear = linear;
        var g = f.Generate(level);
        Assert.Equal(new Vector3(0, 0, startZ), g.Path.LocalPoints[0]);
        // StartD is the stretch of road behind z = 0, so a road that begins at -10 has a StartD of
        // 10.
        Assert.Equal(-startZ, g.StartD, 3);
        // The goal lies half a character height, 0.17, short of the road's end.
        Assert.Equal(g.Path.Length - 0.34f / 2, g.GoalD);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(9, false)]
    [InlineData(40, false)]
    [InlineData(40, true)]
    public void Vertices_lie_about_half_a_unit_apart_on_straight_and_curved_stretches(int level, bool linear)
    {
        using var f = new LevelBuildFixture();
        f.Legacy.Linear = linear;
        var p = f.Generate(level).Path;
        var gaps = Enumerable.Range(0, p.NumPoints - 1).Select(i => Vector3.Distance(p.LocalPoints[i], p.LocalPoints[i + 1])).ToArray();
        // the last gap takes what is left of the road
        Assert.All(gaps[..^1], gap => Assert.InRange(gap, 0.499f, 0.53f));
        Assert.InRange(gaps[^1], 0.01f, 1.03f);
    }

    [Fact]
    public void Bend_sampling_with_a_largest_gap_also_samples_straight_stretches()
    {
        var straight = new BezierPath(new List<Vector3> { Vector3.Zero, new(0, 0, 5), new(0, 0, 10) });
        // The three points lie on one line, so sampling by bend alone keeps just the two ends.
        // With a largest gap of 0.5 the 10 units split into about 20 gaps, hence 19 to 21 points.
        Assert.Equal(2, VertexPath.ByBend(straight, 0, 0.5f).NumPoints);
        var sampled = VertexPath.ByBend(straight, 0, 0.5f, 0.5f);
        Assert.InRange(sampled.NumPoints, 19, 21);
        Assert.Equal(10f, sampled.Length, 4);
        Assert.Equal(new Vector3(0, 0, 10), sampled.LocalPoints[^1]);
    }

    [Fact]
    public void Straight_level_4_gets_its_six_tiers()
    {
        using var f = new LevelBuildFixture();
        var g = f.Generate(4);
        // With six tiers the heights run 0.34, 0.68 and so on up to 2.04.
        Assert.Equal(6, g.NumTiers);
        Assert.Equal(6, g.CutOffHeight.Count);
        // five steps of one character each, then the final entry one higher
        for (int k = 0; k < 6; k++) Assert.Equal(0.34f * (k + 1), g.CutOffHeight[k], 4);
    }

    /// <summary>
    /// With k the last tier in character heights, the boxes number max(bestHeight - 1, k + 1) - k,
    /// and the line hangs at k plus the boxes. For a best height of 10 and a tier at 1.36, k is 4,
    /// which gives max(9, 5) - 4 = 5 boxes and a line at 9 heights.
    /// </summary>
    [Theory]
    [InlineData(3, 1.36f, 1, 5)]   // k = 4: max(2, 5) - 4
    [InlineData(10, 1.36f, 5, 9)]
    [InlineData(1, 0f, 1, 1)]      // nothing required: one box anyway
    [InlineData(4, 0.34f, 2, 3)]
    public void Rollercoaster_requires_boxes_beyond_the_last_tier(int bestHeight, float lastTier, int boxes, int lineHeights)
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(2);
        // These values replace those of the built level, so the track depends on the case alone.
        // The last tier is the second-to-last height, as the final entry stands one character
        // above it, and the last cut-off distance, 60, is where the track begins.
        g.bestHeight = bestHeight;
        g.cutOffHeight = new List<float> { lastTier, lastTier + 0.34f };
        g.cutOffD = new List<float> { 40, 60 };
        var parent = new GameObject("Roller").Transform;
        var roller = g.generateRollerPath(new Vector3(-1, 0, 0), parent);

        Assert.Equal(boxes, g.rollerReq);
        Assert.Equal(boxes, g.boxChain.Count);
        Assert.Equal(2, g.confettis.Count);
        var P = g.path.GetPointAtDistance(60);
        Assert.Equal(P.Y + 0.34f * lineHeights, g.tallLine.Transform.Position.Y, 4);
        // the track starts two units before the last tier's top, shifted one unit left
        Assert.Equal(P + new Vector3(-1, lastTier, -2), roller.LocalPoints[0]);
        Assert.All(g.boxChain, b => Assert.Same(parent, b.Transform.Parent));
    }

    [Fact]
    public void New_rollercoaster_has_no_tall_line()
    {
        using var f = new LevelBuildFixture();
        // Has to be set before Build, which creates the tall line or leaves it out.
        f.Legacy.NewRollercoaster = true;
        var g = f.Build(3);
        Assert.NotNull(g.rollerCoaster);
        Assert.Null(g.tallLine);
        Assert.Equal(FinishKind.Rollercoaster, g.finishKind);
    }

    /// <summary>
    /// Half a unit of road sampled every half unit leaves only its two ends, the shortest road that
    /// still forms one stretch of mesh.
    /// </summary>
    private static VertexPath TwoPoints()
        => VertexPath.Even(new BezierPath(new List<Vector3> { Vector3.Zero, new(0, 0, 0.5f) }), 0.5f);

    [Fact]
    public void Road_mesh_of_two_vertices_has_sixteen_vertices_and_two_four_two_triangles()
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(2);
        var road = TwoPoints();
        Assert.Equal(2, road.NumPoints);
        // The first number is the half width and the second the thickness, so the corners lie at x
        // = -0.1 and 0.1. The flag asks for track pieces, and a null parent leaves the holder at
        // the root.
        var holder = g.CreateRoadMesh(road, 0.1f, 0.1f, false, null);
        var mesh = holder.GetComponent<MeshRenderer>().Mesh;

        Assert.Equal("Road Mesh Holder", holder.Name);
        Assert.Null(holder.Transform.Parent);
        // Each path point contributes eight vertices, so vertex 11 is number 3 of the second
        // point: its right corner on the underside.
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(3, mesh.SubMeshCount);
        // Six indices make two triangles for the top, six make two for the underside, and twelve
        // make four for the two sides.
        Assert.Equal(new[] { 6, 6, 12 }, Enumerable.Range(0, 3).Select(s => mesh.GetIndices(s).Length));
        Assert.Same(mesh, holder.GetComponent<MeshCollider>().sharedMesh);
        // top half a thickness under the path, underside a full thickness
        Assert.Equal(new Vector3(-0.1f, -0.05f, 0), mesh.Vertices[0]);
        Assert.Equal(new Vector3(0.1f, -0.1f, 0.5f), mesh.Vertices[11]);
        Assert.Equal(new Vector2(1, 1), mesh.Uvs[9]);
        Assert.Equal(new[] { 0, 8, 1, 1, 8, 9 }, mesh.GetIndices(0));
        Assert.Equal(new[] { 11, 10, 3, 3, 10, 2 }, mesh.GetIndices(1));
        Assert.Null(GameObject.Find("Track"));
    }

    [Fact]
    public void Road_mesh_ignores_the_width_sign_and_lays_track_pieces_under_its_parent()
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(2);
        var parent = new GameObject("Parent").Transform;
        var a = g.CreateRoadMesh(TwoPoints(), 0.3f, 0.2f, true, parent).GetComponent<MeshRenderer>().Mesh;
        // The same road with a negative width and no track pieces: neither may change the vertices
        // or normals.
        var b = g.CreateRoadMesh(TwoPoints(), -0.3f, 0.2f, false, null).GetComponent<MeshRenderer>().Mesh;
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.Equal(a.Normals, b.Normals);
        var pieces = parent.Children.Where(c => c.GameObject.Name == "Track").ToList();
        // One track piece is laid for each path point, here at z = 0 and z = 0.5.
        Assert.Equal(2, pieces.Count);
        Assert.Equal(new Vector3(0, 0, 0.5f), pieces[1].Position);
    }
}
