/*
 * Builds levels through LevelBuildFixture, with a chosen save, switch or level number, and reads
 * back what the start of play leaves in GameBehaviour and the shared lighting and materials. The
 * tower is read from g.Run: theChain lists the characters from the top down and theBall is the
 * runner, its last entry. Save data and switches have to be set before Build returns the level,
 * because the tests only look at the finished result. A few tests then act on that level, by an
 * obstacle hit or a change of skin, and check what moved.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering;
using Stackway.Engine.Paths;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public class StartUpTests
{
    /// <summary>
    /// xUnit makes a new object of this class for each test case, so EnterNew runs before each test
    /// body.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// The skin takes the place of the last saved id, so { 3, 3 } with skin 2 gives 3, 2, and an
    /// empty list still gives one character. Negative ids n come out as 99 - n: -1 gives 100 and -2
    /// gives 101. The skin wraps like the ids do: 25 gives 25 - 24 = 1.
    /// </summary>
    public static TheoryData<int[], int, int[]> Towers => new()
    {
        // saved ids, skin, template ids bottom (runner) to top
        { new int[0], 2, new[] { 2 } },
        { new[] { 3, 3 }, 2, new[] { 3, 2 } },
        { new[] { -1 }, 5, new[] { 5 } },
        { new[] { 26, -2, -1, 0 }, 1, new[] { 2, 101, 100, 1 } }, // 26 wraps round 24 skins
        { new[] { 0 }, 25, new[] { 1 } },
    };

    [Theory]
    [MemberData(nameof(Towers))]
    public void Starting_tower_stacks_the_saved_characters_with_the_skin_on_top(int[] humans, int skin, int[] bottomUp)
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(2, d => { d.humans = humans.ToList(); d.skinID = skin; });

        // The rows list ids from the runner up while theChain starts at the top, hence the
        // reversal.
        Assert.Equal(bottomUp.Reverse(), g.Run.theChain.Select(b => b.id));
        Assert.Same(g.Run.theChain[^1], g.Run.theBall);
        Assert.True(g.Run.theBall.active);
        Assert.Null(g.Run.theBall.next);
        // Stops one short of the end, since the runner has no next. Each character above it is a
        // child of the one below, so moving the runner carries the whole tower.
        for (int i = 0; i < g.Run.theChain.Count - 1; i++)
        {
            var b = g.Run.theChain[i];
            Assert.Same(g.Run.theChain[i + 1], b.next);
            Assert.Same(g.Run.theChain[i + 1].Transform, b.Transform.Parent);
            // on the head of the one below, however tall that one stands
            Assert.True(Vector3.Distance(new Vector3(0, b.next.height, 0), b.Transform.LocalPosition) < 1e-5f);
            Assert.False(b.active);
        }
    }

    [Fact]
    public void Without_character_templates_the_runner_placed_by_the_scene_stays_the_tower()
    {
        using var f = new LevelBuildFixture();
        new HeadlessHost();
        Ball runner;
        GameBehaviour g;
        using (Stackway.Engine.Scenes.Runtime.BeginBuild())
        {
            // The level component and the runner are both added before the build scope closes, and
            // the tower is read only after that.
            g = new Stackway.Engine.Scenes.GameObject("Level").AddComponent<GameBehaviour>(g => g.Progress = Stackway.Core.Progress.Current);
            runner = g.AddRunner(new Stackway.Engine.Scenes.GameObject("Runner"), 3);
        }
        Assert.Equal(new[] { runner }, g.Run.theChain);
        Assert.Same(runner, g.Run.theBall);
    }

    [Fact]
    public void Obstacle_hit_steps_the_target_index_back_and_does_nothing_at_the_first_target()
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(2);
        var seen = new List<ETargetType>();
        GameBehaviour.EventOnNewTarget += seen.Add;

        // A new level starts at target 0, so this hit has nowhere to step back to: the index stays
        // and no event is raised.
        g.OnObstacleHit();
        Assert.Equal(0, g.Run.targetIdx);
        Assert.Empty(seen);

        // The tag is set by hand so that its return to "Untagged" shows that the hit cleared it on
        // the target stepped back to.
        g.targets[1].GameObject.Tag = "Obstacle";
        g.Run.targetIdx = 2;
        seen.Clear();
        // Raised through DetectObstacle this time, not by a direct call, so the level's
        // subscription is covered too. The index goes from 2 to 1 and the event carries the type
        // of target 1.
        DetectObstacle.RaiseObstacleHit();
        Assert.Equal(1, g.Run.targetIdx);
        Assert.Equal("Untagged", g.targets[1].GameObject.Tag);
        Assert.Equal(new[] { g.targets[1].Type }, seen);
    }

    /// <summary>
    /// 49.27 lies just short of the first tier and 49.28 just past it, 98.844 already counts as the
    /// last tier, and a distance far beyond the road keeps the last height.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(49.27f, 0f)]
    [InlineData(49.28f, 1.7f)]
    [InlineData(98.844f, 3.74f)]
    [InlineData(500f, 3.74f)]
    public void Road_height_at_a_distance_is_that_of_its_tier(float distance, float height)
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(2); // tiers begin at 49.27497 (1.7) and, finally, 98.844 (3.74)
        Assert.Equal(height, g.getPathHeightAtDistance(distance), 4);
    }

    /// <summary>
    /// The rows fit this sum: best less one, minus, for each cut-off, its rise in 0.34 blocks less
    /// one. For 14, 1.7 is 5 blocks and costs 4, the further 2.04 is 6 blocks and costs 5, so 13 -
    /// 4 - 5 = 4. A rise of a single block costs nothing, which is why 6 with three such rises
    /// keeps 5.
    /// </summary>
    [Theory]
    [InlineData(14, new[] { 1.7f, 3.74f }, 4)]        // level 2 by hand: 13 - 4 - 5
    [InlineData(5, new[] { 0.34f }, 4)]
    [InlineData(3, new[] { 0.68f, 1.02f }, 1)]
    [InlineData(6, new[] { 0.34f, 0.68f, 1.02f }, 5)]
    public void Stairs_get_a_step_per_character_the_tower_can_still_have(int best, float[] cutOffs, int steps)
        => Assert.Equal(steps, RoadGeometry.StairsStepCount(best, cutOffs, 0.34f));

    [Theory]
    [InlineData(2, FinishKind.Stairs)]
    [InlineData(5, FinishKind.LongJump)]
    [InlineData(3, FinishKind.Rollercoaster)]
    [InlineData(13, FinishKind.Rollercoaster)]
    [InlineData(16, FinishKind.LongJump)]
    [InlineData(21, FinishKind.Stairs)]
    public void Finish_follows_the_rollercoaster_and_the_level_modulo_10(int level, FinishKind kind)
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(level);
        Assert.Equal(kind, g.finishKind);
        // the top of the last wall built: the checkpoint stands half its depth past its cut-off
        var top = g.path.GetPointAtDistance(MathF.Min(g.cutOffD[^1] + 0.15f, g.path.Length), EndOfPathInstruction.Stop)
            + Vector3.UnitY * g.cutOffHeight[^1];
        // A rollercoaster's goal stands at the height of the last cut-off but one, so such a level
        // needs at least two cut-offs. The other finishes put the goal 0.3 along the path from the
        // top of the last wall, and the long jump starts at that top itself.
        if (kind == FinishKind.Rollercoaster)
            Assert.Equal(g.path.GetPointAtDistance(g.goalD) + Vector3.UnitY * g.cutOffHeight[^2], g.goalPosition);
        else
            Assert.Equal(top + g.path.GetDirectionAtDistance(g.goalD) * 0.3f, g.goalPosition);
        if (kind == FinishKind.LongJump) Assert.Equal(top, g.longJumpPosition);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, 0.8f)]
    public void End_control_narrows_the_stairs(bool endControl, float? width)
    {
        using var f = new LevelBuildFixture();
        // Set before Build, which makes the level the width is read from. With the switch off the
        // width is null, not a number.
        f.Legacy.EndControl = endControl;
        Assert.Equal(width, f.Build(2).stairsStepWidth);
    }

    [Fact]
    public void Level_colours_reach_the_sky_fog_and_shared_materials()
    {
        using var f = new LevelBuildFixture();
        f.Build(21);
        var entry = MyConstants.bgCol[8];
        // an environment set that brings its own skies wins over the table's
        var set = LevelManager.Instance.GetCurrentEnvSet(21);
        if (set is { overrideSky: true }) Assert.Contains(SceneLighting.Settings.Background, set.skys);
        else Assert.Equal(entry[0], SceneLighting.Settings.Background);
        // Holds whichever sky won above, so the fog has to follow the final background and not the
        // table's colour.
        Assert.Equal(SceneLighting.Settings.Background, SceneLighting.Settings.FogColor);
        // In an entry, index 0 is the sky, 1 the road, and 2 both walls and buildings.
        Assert.Equal(entry[1], LevelTemplates.Shared.roadMat.Color);
        Assert.Equal(entry[2], LevelTemplates.Shared.wallMat.Color);
        Assert.Equal(entry[2], LevelTemplates.Shared.buildingMat.Color);
    }

    [Fact]
    public void Chosen_skin_replaces_the_top_of_the_tower_in_place()
    {
        using var f = new LevelBuildFixture();
        var host = new HeadlessHost();
        var g = f.Build(2, d => { d.humans = new List<int> { 4, 4 }; d.skinID = 4; }, host);
        var oldTop = g.Run.theChain[0];
        // Taken before the swap, because the old top is destroyed by the time the positions are
        // compared.
        var at = oldTop.Transform.Position;
        g.ChangeHuman(7);
        host.Frame();
        Assert.Equal(7, g.Run.theChain[0].id);
        Assert.True(g.Run.theChain[0].active);
        Assert.Same(g.Run.theChain[1], g.Run.theChain[0].next);
        Assert.Same(g.Run.theChain[1].Transform, g.Run.theChain[0].Transform.Parent);
        Assert.True(Vector3.Distance(at, g.Run.theChain[0].Transform.Position) < 1e-5f);
        Assert.True(oldTop.IsDestroyed);

        // Clears the first level before the second is built on the same host. This tower has one
        // character, which is top and runner at once, so the swap must also point theBall at the
        // new one.
        Stackway.Engine.Scenes.Runtime.Reset();
        var alone = f.Build(2, d => d.skinID = 4, host);
        alone.ChangeHuman(9);
        Assert.Same(alone.Run.theChain[0], alone.Run.theBall);
        Assert.Equal(9, alone.Run.theBall.id);
    }
}
