/*
 * Boots the whole game on a data folder that cannot be written or that holds a damaged settings
 * file, and lets a perfect bot play to show that progress survives. Each test prepares its folder
 * first, then calls Play, which boots, runs the bot and returns one line per level end. The tests
 * compare those lines with the warnings logged and the files left in the folder.
 */
using System.Text;
using Stackway.Core;
using Stackway.DevTools;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Core;

/// <summary>The whole game, headless, over a data folder that misbehaves: play goes on.</summary>
public class StoredFileTroubleFlowTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host = new();

    public StoredFileTroubleFlowTests() => Runtime.RethrowExceptions = true;

    public void Dispose() => BootedGameTeardown.Run(_host, _tmp);

    /// <summary>
    /// The folder must be prepared before this call, because Boot is given it here. The frame limit
    /// grows with the number of levels, 3600 frames for each, and running out of it fails the test.
    /// </summary>
    private List<LevelEndLine> Play(string dataDir, int levels)
    {
        GameApp.Boot(new Options { DataDir = dataDir, Headless = true });
        var bot = Stackway.DevTools.Bot.Start(BotMode.Perfect, levels, TextWriter.Null);
        Assert.True(_host.StepUntil(() => bot.Finished, 60 * 60 * levels));
        return bot.Ends.ToList();
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStillMovesOnAfterEveryWin()
    {
        string folder = _tmp.Unwritable();

        var ends = Play(folder, 3);

        // With nothing written to disk, the move from level 0 to 2 can only come from the record
        // held in memory.
        Assert.Equal(new[] { 0, 1, 2 }, ends.Select(e => e.Level));
        Assert.All(ends, e => Assert.True(e.Won));
        // the coins grow from level to level instead of starting again
        Assert.True(ends[2].Coins > ends[0].Coins);
        Assert.Contains(_tmp.Warnings(), w => w.Contains("stay in memory", StringComparison.Ordinal));
    }

    [Fact]
    public void SettingsWithBytesThatAreNotUtf8AreSetAsideAndTheSavedLevelIsPlayed()
    {
        string folder = Path.Combine(_tmp.Path, "data");
        Directory.CreateDirectory(folder);
        // A valid saved record beside the broken settings: level 6 and 300 coins must come through
        // although the other file is refused.
        var record = new GameData { level = 6 };
        record.Coins = 300;
        File.WriteAllBytes(Path.Combine(folder, "tower.dat"), GameData.ToXml(record));
        // Latin-1 writes é as the single byte 0xE9. In UTF-8 that byte opens a longer sequence,
        // and the j after it cannot continue one, so the file is not valid UTF-8.
        File.WriteAllBytes(Path.Combine(folder, "settings.json"), Encoding.Latin1.GetBytes("{\"skins\": \"0,1,2,3,4,7\", \"note\": \"déjà\"}"));

        var ends = Play(folder, 1);

        Assert.Equal(6, Assert.Single(ends).Level);
        Assert.True(ends[0].Coins >= 300);
        Assert.Single(Directory.GetFiles(folder, "settings.json.corrupt-*"));
        Assert.Contains(_tmp.Warnings(), w => w.Contains("not UTF-8", StringComparison.Ordinal));
    }
}
