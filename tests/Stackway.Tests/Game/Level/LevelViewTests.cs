/*
 * Checks that the level view a run reads agrees with the generated layout and with the built
 * scene. The fixture generates a layout and builds the scene for the same level in two separate
 * steps, and the view is then compared with both. The second test rebuilds over a running level
 * and checks that the run's progress starts over with a new view.
 */
using Stackway.Engine.Hosting;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public class LevelViewTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Theory]
    [InlineData(2)]   // stairs
    [InlineData(3)]   // rollercoaster
    [InlineData(5)]   // long jump
    [InlineData(12)]
    public void The_run_reads_the_level_as_its_layout_laid_it_out_and_the_scene_built_it(int level)
    {
        using var f = new LevelBuildFixture();
        // Generated separately from the build on the next line, so the comparisons hold only while
        // both make the same draws for a level.
        var layout = f.Generate(level);
        var g = f.Build(level);
        var view = g.Run.Level;

        Assert.NotNull(view);
        Assert.Equal(layout.Path.LocalPoints, view.path.LocalPoints);
        Assert.Equal((layout.StartD, layout.GoalD, layout.NumTiers, layout.BestHeight), (view.startD, view.goalD, view.numTiers, view.bestHeight));
        Assert.Equal(layout.CutOffD, view.cutOffD);
        Assert.Equal(layout.CutOffHeight, view.cutOffHeight);
        Assert.Equal(layout.TargetD, view.targetD);
        Assert.Equal(layout.TargetTypes, view.targetTypes);
        Assert.Equal(layout.TallestStack, view.tallestStack);
        Assert.Equal(layout.TutorialGuides, view.tutorialGuidesPositionsD);
        Assert.Equal(layout.Segments.Select(s => s.Distance), view.segmentD);
        Assert.Equal(layout.Segments.Count, view.segmentGO.Count);

        // the built targets, nearest first, one guide slot each
        Assert.Equal(layout.Targets.Count, view.targets.Count);
        Assert.Equal(view.targets.Count, view.guides.Count);
        // The layout keeps its targets in its own order and TargetOrder lists their indices along
        // the road, whereas the view is already sorted, so the layout has to be read through
        // TargetOrder.
        Assert.Equal(layout.TargetOrder.Select(i => layout.Targets[i].Type), view.targets.Select(t => t.Type));

        var finish = layout.Finish;
        Assert.Equal(finish.Kind, view.finishKind);
        Assert.Equal(finish.GoalPosition, view.goalPosition);
        // The view has no nulls for finish values: a missing long jump reads as the zero vector,
        // and missing stairs or rollercoaster as 0. Use finishKind to tell absent from zero.
        Assert.Equal(finish.LongJumpPosition ?? default, view.longJumpPosition);
        Assert.Equal(finish.StairsSteps ?? 0, view.stairsSteps);
        Assert.Equal(finish.StairsStepWidth, view.stairsStepWidth);
        Assert.Equal(layout.Roller?.RollerReq ?? 0, view.rollerReq);
        Assert.Equal(layout.Roller != null, view.rollerCoaster != null);
        Assert.Equal(layout.Roller?.Boxes.Count ?? 0, view.boxChain.Count);
        Assert.Equal((g.ballHeight, g.guideDist), (view.ballHeight, view.guideDist));
    }

    [Fact]
    public void A_rebuilt_level_gives_the_run_a_new_view_and_announces_nothing_of_the_old_one()
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(2);
        var old = g.Run.Level;
        // A non-zero index makes the reset visible, and the listener is attached before the
        // rebuild so that an announcement made during it would be caught.
        g.Run.targetIdx = 3;
        var announced = new List<ETargetType>();
        g.Run.NextTarget += announced.Add;

        g.BuildLevel(4);

        Assert.Empty(announced);
        Assert.NotSame(old, g.Run.Level);
        Assert.Equal(0, g.Run.targetIdx);
        Assert.Equal(f.Generate(4).TargetD, g.Run.Level.targetD);
    }
}
