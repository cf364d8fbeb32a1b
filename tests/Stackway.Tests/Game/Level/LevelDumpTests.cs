using System.Globalization;
using System.Text.Json;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public class LevelDumpTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static string Dump(int level)
    {
        var w = new StringWriter();
        Assert.Equal(0, LevelDump.Run(level, w));
        return w.ToString();
    }

    [Fact]
    public void Dump_describes_the_built_level_and_repeats_byte_for_byte_under_any_culture()
    {
        using var f = new LevelBuildFixture();
        int objects = Stackway.Engine.Scenes.Runtime.FindObjectsOfType<Stackway.Engine.Scenes.Component>(true).Count;
        string first = Dump(8);
        // the dump generates; it builds nothing
        Assert.Equal(objects, Stackway.Engine.Scenes.Runtime.FindObjectsOfType<Stackway.Engine.Scenes.Component>(true).Count);
        var built = f.Build(8);

        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        Assert.Equal(built.path.Length, root.GetProperty("pathLength").GetSingle());
        Assert.Equal(built.goalD, root.GetProperty("goalD").GetSingle());
        Assert.Equal(built.startD, root.GetProperty("startD").GetSingle());
        Assert.Equal(3, root.GetProperty("numTiers").GetInt32());
        Assert.Equal(built.rollerReq, root.GetProperty("rollerReq").GetInt32());
        Assert.Equal(built.cutOffHeight, root.GetProperty("cutOffHeight").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(built.targetD, root.GetProperty("targetD").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(built.targetTypes, root.GetProperty("targetTypes").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(built.targets.Select(t => t.Type.ToString()), root.GetProperty("targets").EnumerateArray().Select(e => e.GetString()));
        var stacks = root.GetProperty("stackHeights").EnumerateArray().Select(e => e.GetInt32()).ToList();
        Assert.Equal(built.targets.Count(t => t.Type == ETargetType.HUMAN), stacks.Count);
        Assert.Equal(built.bestHeight - 1, stacks.Sum());
        Assert.Equal(built.coinCount, root.GetProperty("coins").GetInt32());
        Assert.Equal(built.giftPlaced, root.GetProperty("gift").GetBoolean());

        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(first, Dump(8));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
