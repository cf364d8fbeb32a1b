/*
 * Checks the JSON text that LevelDump.Run writes for a level. One test parses the dump of level 8
 * and holds it against the same level built as a headless scene, then repeats it under another
 * culture; the other shows which source decides a setting: the defaults, the folder's config.json
 * or the flags. Both go through the writer overloads of Run and expect the return value 0.
 */
using System.Globalization;
using System.Text.Json;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public class LevelDumpTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static string Dump(int level)
    {
        // The dump goes to a writer in memory, and a result other than 0 fails the test before the
        // text is used.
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
        // The build has to come after the object count, because it creates scene components
        // itself.
        var built = f.Build(8);

        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        // The floats are compared exactly, so the dump must write enough digits for each to parse
        // back to the same value.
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
        // The stacks add up to one less than the best height: level 8 has a best height of 19, so
        // they sum to 18.
        Assert.Equal(built.bestHeight - 1, stacks.Sum());
        Assert.Equal(built.coinCount, root.GetProperty("coins").GetInt32());
        Assert.Equal(built.giftPlaced, root.GetProperty("gift").GetBoolean());

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal separator as a comma, so a number formatted by the current
            // culture would change the text.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(first, Dump(8));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    // level 3 places a gift under the defaults: the gift switch shows whose value the dump took
    [Theory]
    [InlineData(null, new string[0], true)]
    [InlineData(null, new[] { "GiftConfig.active=false" }, false)]
    [InlineData(false, new string[0], false)]
    [InlineData(false, new[] { "GiftConfig.active=true" }, true)]
    public void Dump_takes_the_data_folders_config_file_and_the_flags_over_it(bool? fileGift, string[] flags, bool placed)
    {
        using var folder = new Stackway.Tests.Engine.Storage.TempFolder();
        // With null no file is written, so the folder has no config.json and the defaults decide.
        // Otherwise the doubled braces yield, for example, {"GiftConfig": {"active": false}}.
        if (fileGift is bool g) File.WriteAllText(folder.File("config.json"), $"{{\"GiftConfig\": {{\"active\": {(g ? "true" : "false")}}}}}");
        var w = new StringWriter();

        Assert.Equal(0, LevelDump.Run(3, w, folder.Path, flags));

        using var doc = JsonDocument.Parse(w.ToString());
        Assert.Equal(placed, doc.RootElement.GetProperty("gift").GetBoolean());
    }
}
