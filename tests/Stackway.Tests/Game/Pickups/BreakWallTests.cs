/*
 * Breaks obstacles in a headless scene and checks the copy that falls apart in their place.
 * InitBreakWall makes the copy, switched off, under the obstacles container; Break switches it on
 * and sets its pieces loose. The first test then follows the pieces through physics until the copy
 * is destroyed, and the second checks the material option and the hiding of a separate shown
 * model.
 */
using System.Numerics;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Pickups;

public class BreakWallTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_broken_obstacle_throws_its_pieces_away_from_the_runner_and_is_gone_after_two_seconds(int kind)
    {
        using var s = new PickupScene();
        // A box 1 high centred at -0.5, so its top lies at height 0.
        var ground = new GameObject("ground").At(new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
        ground.size = new Vector3(6, 1, 30);
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        var obstacle = s.Assets.obsPrefab[kind].Instantiate(new Vector3(0, 0.17f * (kind + 1), 3), Quaternion.Identity);
        var brk = obstacle.GetComponent<OnBreakWall>();
        // Must be set before InitBreakWall, since the copy is placed where this object stands: the
        // second test puts the obstacle at height 0.17 and its model at 0, and the copy takes the
        // model's place.
        brk.m_EnvWall = obstacle;
        brk.InitBreakWall(manager.ObstaclesContainer);

        var copy = brk.m_BreakWall;
        Assert.NotNull(copy);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Same(manager.ObstaclesContainer, copy.Transform.Parent);
        Assert.Equal(obstacle.Transform.Position, copy.Transform.Position);
        // Recorded before Break, while the pieces are still at rest, to measure their flight
        // against.
        var start = copy.m_PartContent.Select(p => p.Transform.Position).ToArray();
        Assert.NotEmpty(start);

        // The runner stands at 2.6 and the obstacle at 3, so away from the runner means towards
        // +z.
        var runner = new GameObject("runner").At(new Vector3(0, 0, 2.6f));
        // as the runner's obstacle rule does: the block goes, the copy breaks
        obstacle.GetComponent<BoxCollider>().Enabled = false;
        obstacle.GetComponent<MeshRenderer>().Enabled = false;
        brk.Break(runner.Transform);
        Assert.True(copy.GameObject.ActiveSelf);
        Assert.All(copy.m_PartContent, p => Assert.False(p.isKinematic));
        Assert.True(copy.m_ParticlesImpact.IsAlive);
        s.Host.RunFrames(30);

        // half a second on, every piece has left its place, forwards
        for (int i = 0; i < start.Length; i++)
            Assert.True(copy.m_PartContent[i].Transform.Position.Z - start[i].Z > 0.5f, $"piece {i} at {copy.m_PartContent[i].Transform.Position}");
        Assert.False(copy.IsDestroyed);
        // With the 30 above this makes 122 frames, just over two seconds at 60 a second.
        s.Host.RunFrames(92);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void The_copy_can_take_the_shown_models_material_for_its_pieces()
    {
        using var s = new PickupScene();
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        var obstacle = s.Assets.obsPrefab[0].Instantiate(new Vector3(0, 0.17f, 3), Quaternion.Identity);
        var model = new GameObject("model").At(new Vector3(0, 0, 3));
        var look = new Material("env look");
        model.AddComponent<MeshRenderer>().Material = look;
        var brk = obstacle.GetComponent<OnBreakWall>();
        brk.m_EnvWall = model;
        brk.m_CopyMaterial = true;
        brk.InitBreakWall(manager.ObstaclesContainer);

        Assert.Equal(model.Transform.Position, brk.m_BreakWall.Transform.Position);
        Assert.All(brk.m_BreakWall.m_PartContent, p => Assert.Same(look, p.GetComponent<MeshRenderer>().Material));
        // Breaking without a runner's transform is allowed, and still hides the shown model.
        brk.Break(null);
        Assert.False(model.ActiveSelf);
    }
}
