/*
 * Generates levels under combinations of eight on/off switches, each combination written as a
 * number from 0 to 255 whose bits SwitchesOf turns into settings. SwitchCombinationPart walks the
 * levels and its own 32 numbers, and CheckShape tests each layout; the sealed classes only supply
 * the part number. SwitchCombinationSceneTests takes four of the numbers through the real level
 * build and compares the scene with a layout generated from the same settings.
 */
using Stackway.Core;
using Stackway.Config;
using Stackway.Engine.Hosting;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

/// <summary>
/// Every level of the first 201 generates under every combination of the switches level generation reads,
/// in eight parts of 32 combinations. Each part is a class of its own, so the parts run side by side: they
/// read no shared state, only the table as a fresh process has it and the environment sets from disk.
/// </summary>
public abstract class SwitchCombinationPart(int part)
{
    /// <summary>
    /// Eight switches give 256 combinations, which eight parts of 32 cover exactly: part 3 takes 96
    /// to 127. A ninth switch would double the count and need more parts or larger ones.
    /// </summary>
    private const int PerPart = 32;

    /// <summary>
    /// One bit per switch: 21 is 1 + 4 + 16, so MoreLevels, Linear and HoleMaterial are on. The
    /// scene test uses the same mapping, so a number in a failure message means the same in both.
    /// </summary>
    internal static LevelSwitches SwitchesOf(int mask) => new(
        MoreLevels: (mask & 1) != 0, HardLevels: (mask & 2) != 0, Linear: (mask & 4) != 0, NewJump: (mask & 8) != 0,
        HoleMaterial: (mask & 16) != 0, InteractableObject: (mask & 32) != 0, EndControl: (mask & 64) != 0,
        NewRollercoaster: (mask & 128) != 0);

    private static readonly IReadOnlyList<int> Skins = Enumerable.Range(0, LevelTemplates.SkinCount).ToArray();

    [Fact]
    public void Levels_0_to_200_generate_under_every_switch_combination_of_this_part()
    {
        var envSets = EnvSetLoader.LoadAll();
        for (int level = 0; level <= 200; level++)
        {
            // Depends on the level alone, so it is looked up once for all 32 combinations.
            var env = LevelManager.FindEnvSet(envSets, level);
            for (int mask = part * PerPart; mask < (part + 1) * PerPart; mask++)
            {
                string at = $"level {level}, switches {mask}";
                var sw = SwitchesOf(mask);
                var entry = MyConstants.FreshEntry(level, sw);
                // The entry may be null; the coin frequency is then passed as null, and Generate
                // receives the null entry too.
                var config = LevelConfig.Of(sw, new GameSettingsConfig().SpeedMultiplier(), new TutorialConfig().active, new GiftConfig(), entry?.coinFreq, env);
                LevelLayout layout;
                try
                {
                    // The last argument comes from the level only, so a failing pair can be
                    // generated again from its level and switch number.
                    layout = LevelGenerator.Generate(level, entry, config, Skins, level * 123);
                }
                catch (Exception e)
                {
                    // Wrapped to name the level and switches, which the exception alone would not
                    // tell; its full text is kept.
                    throw new Xunit.Sdk.XunitException($"{at}: {e}");
                }
                CheckShape(layout, at);
            }
        }
    }

    private static void CheckShape(LevelLayout g, string at)
    {
        // These lists are parallel, one entry per target.
        int n = g.Targets.Count;
        Assert.True(n == g.TargetD.Count && n == g.TargetTypes.Count && n == g.TallestStack.Count && n == g.TargetOrder.Count, at);
        // every human target has the guide the run jumps from
        Assert.True(g.Targets.All(t => t.Type != ETargetType.HUMAN || g.Segments[t.Segment].Piece.Guide != null), at);
        Assert.True(g.CutOffD.Count == g.CutOffHeight.Count && g.CutOffD.Count >= 1, at);
        Assert.True(g.NumTiers >= 1 && g.CutOffD.Count <= g.NumTiers + 1, at);
        // A path of n segments has n + 1 points, counting both ends.
        Assert.True(g.Path.NumPoints - 1 == g.Segments.Count, at);
        Assert.True(g.BestHeight >= 1, at);
    }
}

/// <summary>
/// xUnit runs the inherited test once for each of these classes and not for the abstract base.
/// Leaving a number out would leave its 32 combinations untested.
/// </summary>
public sealed class SwitchCombinations0() : SwitchCombinationPart(0);
public sealed class SwitchCombinations1() : SwitchCombinationPart(1);
public sealed class SwitchCombinations2() : SwitchCombinationPart(2);
public sealed class SwitchCombinations3() : SwitchCombinationPart(3);
public sealed class SwitchCombinations4() : SwitchCombinationPart(4);
public sealed class SwitchCombinations5() : SwitchCombinationPart(5);
public sealed class SwitchCombinations6() : SwitchCombinationPart(6);
public sealed class SwitchCombinations7() : SwitchCombinationPart(7);

/// <summary>A sample of the combinations built through the level scene: it holds what the layout says, one guide per target.</summary>
public class SwitchCombinationSceneTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// No switch, all eight, and two mixed sets, 21 and 106, that share no switch.
    /// NewRollercoaster, bit 128, is on only in 255.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(255)]
    [InlineData(1 | 4 | 16)]
    [InlineData(2 | 8 | 32 | 64)]
    public void The_scene_holds_the_layout(int mask)
    {
        using var f = new LevelBuildFixture();
        var host = new HeadlessHost();
        for (int level = 0; level <= 200; level += 9)
        {
            var sw = SwitchCombinationPart.SwitchesOf(mask);
            var legacy = f.Legacy;
            (legacy.MoreLevels, legacy.HardLevels, legacy.Linear, legacy.NewJump) = (sw.MoreLevels, sw.HardLevels, sw.Linear, sw.NewJump);
            (legacy.HoleMaterial, legacy.InteractableObject, legacy.EndControl, legacy.NewRollercoaster) = (sw.HoleMaterial, sw.InteractableObject, sw.EndControl, sw.NewRollercoaster);
            // The switches are copied first and the table reset next, so that both the layout and
            // the scene below start from these settings.
            MyConstants.ResetTable();
            string at = $"level {level}, switches {mask}";
            var layout = LevelDump.Generate(level);
            var g = f.Build(level, host: host);
            Assert.True(g.targets.Count == g.guides.Count, at);
            Assert.True(g.segmentGO.Count == layout.Segments.Count, at);
            Assert.Equal(LevelBuildFixture.Lists(layout), LevelBuildFixture.Lists(g));
            // The scene holds its targets in the order TargetOrder gives, while the layout's own
            // list is indexed through it.
            Assert.Equal(layout.TargetOrder.Select(i => layout.Targets[i].Type), g.targets.Select(t => t.Type));
            Stackway.Engine.Scenes.Runtime.Reset();
        }
    }
}
