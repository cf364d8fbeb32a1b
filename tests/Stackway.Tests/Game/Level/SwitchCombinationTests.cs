using Stackway.Engine.Hosting;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

/// <summary>Every level of the first 201 builds under every combination of the switches level building reads.</summary>
[Collection("Global state")]
public class SwitchCombinationTests
{
    public static TheoryData<int> Halves => new() { 0, 1 };

    // two halves of the 256 combinations, so a failure names its half and neither runs alone for long
    [Theory]
    [MemberData(nameof(Halves))]
    public void Levels_0_to_200_build_under_every_switch_combination(int half)
    {
        using var f = new LevelBuildFixture();
        var host = new HeadlessHost();
        // level by level, so a level's rebuilds under each combination reuse its sampled path
        for (int level = 0; level <= 200; level++)
        {
            for (int mask = half * 128; mask < half * 128 + 128; mask++)
            {
                var legacy = f.Legacy;
                legacy.MoreLevels = (mask & 1) != 0;
                legacy.HardLevels = (mask & 2) != 0;
                legacy.Linear = (mask & 4) != 0;
                legacy.NewJump = (mask & 8) != 0;
                legacy.HoleMaterial = (mask & 16) != 0;
                legacy.InteractableObject = (mask & 32) != 0;
                legacy.EndControl = (mask & 64) != 0;
                legacy.NewRollercoaster = (mask & 128) != 0;
                MyConstants.ResetTable();
                GameBehaviour g;
                try
                {
                    g = f.Build(level, host: host);
                }
                catch (Exception e)
                {
                    throw new Xunit.Sdk.XunitException($"level {level}, switches {mask}: {e}");
                }
                CheckShape(g, level, mask);
                Stackway.Engine.Scenes.Runtime.Reset();
            }
        }
    }

    private static void CheckShape(GameBehaviour g, int level, int mask)
    {
        string at = $"level {level}, switches {mask}";
        int n = g.targets.Count;
        Assert.True(n == g.targetD.Count && n == g.guides.Count && n == g.targetTypes.Count && n == g.tallestStack.Count, at);
        Assert.True(g.cutOffD.Count == g.cutOffHeight.Count && g.cutOffD.Count >= 1, at);
        Assert.True(g.numTiers >= 1 && g.cutOffD.Count <= g.numTiers + 1, at);
        Assert.Equal(g.path.NumPoints - 1, g.segmentGO.Count);
        Assert.True(g.bestHeight >= 1, at);
    }
}
