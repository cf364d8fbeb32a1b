/*
 * Checks the walls and checkpoints that constructCheckpoint puts at the end of each road tier.
 * Each test sets up a HandBuiltRoad, describes the road through Tiers as pairs of end distance and
 * height, and then builds by tier index. The call returns the top of the wall as a point, so the
 * objects themselves are found in wallList or in the checkpoints container.
 */
using System.Numerics;
using Stackway.Engine.Paths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public class WallsTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private const float Tol = 1e-4f;

    // Climbs as it goes, so the path's up leans back from the world's.
    private static BezierPath Ramp() => new(new[] { Vector3.Zero, new Vector3(0, 3, 20), new Vector3(0, 6, 40) }) { GlobalNormalsAngle = 90 };

    [Theory]
    [InlineData(1, 0.34f, 0.18f)]
    [InlineData(2, 0.68f, 0.35f)]
    [InlineData(3, 1.02f, 0.52f)]
    public void A_wall_is_as_high_as_its_step_and_stands_on_the_lower_tier(int heights, float height, float centreUp)
    {
        // The tier before the tested one is one block high, so the step between them is the wall's
        // full height. For heights = 2 the tiers stand at bh and 3 * bh, and the wall is 0.68
        // high.
        using var road = new HandBuiltRoad(road: Ramp());
        float bh = road.Bh, lower = bh, step = heights * bh;
        road.Tiers((10f, lower), (20f, lower + step), (road.GB.goalD - bh, lower + step + bh));

        var top = road.GB.constructCheckpoint(1);

        var wall = Assert.Single(road.GB.wallList);
        // The wall begins where the tier ends and is 0.3 deep, so the path is sampled half a depth
        // further on, at 20.15.
        float d = 20f + 0.15f;
        var rotation = road.Path.GetRotationAtDistance(d);
        var pathUp = Vector3.Transform(Vector3.UnitY, rotation);
        var pathForward = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.True(Vector3.Dot(pathUp, Vector3.UnitY) < 0.999f, "the ramp should tilt the path's up");
        var basePos = road.Path.GetPointAtDistance(d) + Vector3.UnitY * lower;
        // The offset is split along the path's own up and forward, because the wall leans with the
        // ramp. The expected upward part is half the height plus 0.01: 0.17 + 0.01 = 0.18 for one
        // block.
        var offset = wall.Transform.Position - basePos;

        Assert.Equal(height, wall.Transform.LocalScale.Y, Tol);
        Assert.Equal((1f, 0.3f), (wall.Transform.LocalScale.X, wall.Transform.LocalScale.Z));
        Assert.Equal(centreUp, Vector3.Dot(offset, pathUp), Tol);
        Assert.Equal(0.15f, Vector3.Dot(offset, pathForward), Tol);
        Assert.True(Quaternion.Dot(rotation, wall.Transform.Rotation) > 1 - Tol);
        // The returned top is measured straight up in the world from the lower tier, unlike the
        // wall's centre, which follows the tilted path.
        NearTop(basePos + Vector3.UnitY * height, top);
    }

    [Fact]
    public void The_last_cut_off_gets_the_checkpoint_and_every_other_a_wall()
    {
        using var road = new HandBuiltRoad();
        float bh = road.Bh;
        // one shared material in the templates: each wall must still get its own
        var shared = new Material("Shared");
        road.GB.wallPrefab = Shared("Wall", shared);
        road.GB.checkpointPrefab = Shared("Checkpoint", shared);
        float[] heights = { bh, 3 * bh, 4 * bh, 6 * bh };
        road.Tiers((8f, heights[0]), (16f, heights[1]), (24f, heights[2]), (road.GB.goalD - bh, heights[3]));

        // The newest object is read from the end of the container right after each call, since the
        // checkpoint does not enter wallList.
        var built = Enumerable.Range(0, 4).Select(i => { road.GB.constructCheckpoint(i); return road.LM.CheckpointsContainer.Children[^1].GameObject; }).ToList();

        Assert.Equal(built.Take(3), road.GB.wallList);
        Assert.All(road.GB.wallList, w => Assert.Equal("NewWall", w.Name));
        Assert.NotEqual("NewWall", built[3].Name);
        Assert.Equal(new[] { ETargetType.WALL, ETargetType.WALL, ETargetType.WALL, ETargetType.CHECKPOINT }, built.Select(w => w.GetComponent<Target>().Type));

        // A wall covers only the rise from the tier before it: heights of 1, 3, 4 and 6 blocks
        // give steps of 1, 2, 1 and 2. The texture repeats twice per unit, so its vertical scale
        // follows the step and not the total height.
        float[] steps = { heights[0], heights[1] - heights[0], heights[2] - heights[1], heights[3] - heights[2] };
        var mats = built.Select(w => w.GetComponent<MeshRenderer>().Material).ToList();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(2f, mats[i].TextureScale.X, Tol);
            Assert.Equal(2f * steps[i], mats[i].TextureScale.Y, Tol);
        }
        Assert.Equal(4, mats.Distinct().Count());
        Assert.DoesNotContain(shared, mats);
        Assert.Equal(Vector2.One, shared.TextureScale);
    }

    [Fact]
    public void A_checkpoint_past_the_end_stays_at_the_end()
    {
        using var road = new HandBuiltRoad();
        float end = road.Path.Length;
        // The tier ends 0.05 before the end of the path, so a checkpoint set 0.15 further on would
        // lie past it. A distance that wrapped round to the start of the path would fail both
        // checks below.
        road.Tiers((end - 0.05f, road.Bh));

        var top = road.GB.constructCheckpoint(0);

        var endPoint = road.Path.GetPointAtDistance(end, EndOfPathInstruction.Stop);
        NearTop(endPoint + Vector3.UnitY * road.Bh, top);
        var checkpoint = road.LM.CheckpointsContainer.Children.Single();
        Assert.True(checkpoint.Position.Z > end - 0.5f, $"checkpoint at {checkpoint.Position}, road ends at z {end}");
    }

    /// <summary>
    /// Builds a bare template with just the renderer and target that the test reads, handing the
    /// same material object to each instance.
    /// </summary>
    private static Template Shared(string name, Material mat) => new(name, () =>
    {
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>().Material = mat;
        go.AddComponent<Target>();
        return go;
    });

    private static void NearTop(Vector3 expected, Vector3 actual)
        => Stackway.Tests.Engine.Paths.PathFixtures.Near(expected, actual, Tol, "wall top");
}
