/*
 * Checks how GameDataFile saves and loads the GameData record, using real files in a temporary
 * folder. The constructor points DataFolder.Current at that folder, so Save and Load work on
 * tower.dat there. A test puts a record or raw text on disk, calls Load, and examines
 * GameData.data, the LoadResult, the folder's entries and the logged warnings. Broken inputs are
 * made from ValidDocument by cutting it or replacing one element's text. The data folder and the
 * current record are static state, so both are remembered beforehand and put back in Dispose.
 */
using System.Text;
using Stackway.Core;
using Stackway.Engine.Storage;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Core;

public sealed class GameDataFileTests : IDisposable
{
    /// <summary>
    /// Must come first: the initializers below read DataFolder.Current and GameData.data, which
    /// should belong to the new game instance.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly TempFolder _tmp = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the folder from before the
    /// redirect.
    /// </summary>
    private readonly string _folderBefore = DataFolder.Current;
    private readonly GameData _dataBefore = GameData.data;

    public GameDataFileTests() => DataFolder.Current = _tmp.Path;

    /// <summary>
    /// The old folder is restored before the temporary one is disposed, so DataFolder.Current does
    /// not point at a folder that is going away.
    /// </summary>
    public void Dispose()
    {
        DataFolder.Current = _folderBefore;
        GameData.data = _dataBefore;
        _tmp.Dispose();
    }

    /// <summary>
    /// Level 9, skin 4 and 450 coins all differ from a new record's values, so a load that fell
    /// back to defaults is noticed. The theory data below searches for these exact texts, such as
    /// &lt;level&gt;9&lt;/level&gt;. If a value changes here without the searches, Replace finds
    /// nothing and the case silently tests a valid file.
    /// </summary>
    private static string ValidDocument()
    {
        var d = new GameData { level = 9, skinID = 4, humans = new List<int> { 1, 2, 3 } };
        d.Coins = 450;
        return Encoding.UTF8.GetString(GameData.ToXml(d));
    }

    /// <summary>
    /// The expected text is taken before saving and the record is then replaced by an empty one, so
    /// equal snapshots can only come from the file. The folder must hold tower.dat alone, with no
    /// leftover from the writing.
    /// </summary>
    [Fact]
    public void SavedRecordIsLoadedBackFromTowerDatInTheDataFolder()
    {
        Assert.Equal(_tmp.Path + "/tower.dat", GameDataFile.SavePath);
        GameData.data = new GameData { level = 3, hasDied = true, humans = new List<int> { -1, 4 } };
        GameData.data.Coins = 42;
        string saved = GameDataTests.Snapshot(GameData.data);

        Assert.True(GameDataFile.Save());
        Assert.Equal(new[] { "tower.dat" }, _tmp.Entries());

        GameData.data = new GameData();
        var result = GameDataFile.Load();

        Assert.False(result.FirstRun);
        Assert.Null(result.CorruptCopyPath);
        Assert.Equal(saved, GameDataTests.Snapshot(GameData.data));
        Assert.Empty(_tmp.Warnings());
    }

    /// <summary>
    /// After a successful save the file wins over memory. The opposite holds while saves are
    /// failing, as WhileTheFolderRefusesSavesTheRecordInMemoryOutlivesALoad shows.
    /// </summary>
    [Fact]
    public void LoadDiscardsUnsavedChanges()
    {
        GameData.data = new GameData { soundMuted = false };
        Assert.True(GameDataFile.Save());
        GameData.data.soundMuted = true;
        GameData.data.humans.Clear();

        GameDataFile.Load();

        Assert.False(GameData.data.soundMuted);
    }

    /// <summary>
    /// The record starts with non-default values so that equality with a new one proves that Load
    /// reset it. A missing file is normal: no warning, and no file written by the load.
    /// </summary>
    [Fact]
    public void NoFileIsTheFirstRunAndWritesNothing()
    {
        GameData.data = new GameData { level = 8, soundMuted = true, numParkHumans = 6 };

        var result = GameDataFile.Load();

        Assert.True(result.FirstRun);
        Assert.Equal(GameDataTests.Snapshot(new GameData()), GameDataTests.Snapshot(GameData.data));
        Assert.Empty(_tmp.Entries());
        Assert.Empty(_tmp.Warnings());
    }

    /// <summary>
    /// These documents cannot be read as a record at all, in contrast to OutOfRange, where single
    /// values are repaired. They cover text that is not XML, truncation, values that do not parse,
    /// a well-formed document with another root, and an empty file. The first string is a label for
    /// failure messages.
    /// </summary>
    public static TheoryData<string, string> BadFiles()
    {
        string valid = ValidDocument();
        return new TheoryData<string, string>
        {
            { "not xml", "this is not a save file" },
            { "cut short", valid[..(valid.Length / 2)] },
            { "missing end tag", valid[..valid.LastIndexOf("</GameData>", StringComparison.Ordinal)] },
            { "wrong value type", valid.Replace("<level>9</level>", "<level>abc</level>") },
            { "wrong bool", valid.Replace("<hasDied>false</hasDied>", "<hasDied>maybe</hasDied>") },
            { "other root", "<?xml version=\"1.0\"?><Settings><level>3</level></Settings>" },
            { "empty", "" },
        };
    }

    /// <summary>
    /// An unreadable file counts as a first run, but its content must survive byte for byte as text
    /// in the copy beside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnreadableFileIsKeptAsACorruptCopyAndTheGameStartsFresh(string what, string content)
    {
        File.WriteAllText(GameDataFile.SavePath, content);
        GameData.data = new GameData { level = 30 };
        var coinEvents = new List<int>();
        Action<int> h = coinEvents.Add;
        GameData.EventOnCoinIncrease += h;
        GameDataFile.LoadResult result;
        try
        {
            result = GameDataFile.Load();
        }
        finally
        {
            GameData.EventOnCoinIncrease -= h;
        }

        Assert.True(result.FirstRun, what);
        Assert.Equal(GameDataTests.Snapshot(new GameData()), GameDataTests.Snapshot(GameData.data));
        // LastOrDefault gives 0 both when no event came and when the last one reported 0.
        // Listeners therefore must not be left with a balance from the discarded file.
        Assert.Equal(0, coinEvents.LastOrDefault());
        Assert.False(File.Exists(GameDataFile.SavePath));
        Assert.StartsWith(_tmp.File("tower.dat.corrupt-"), result.CorruptCopyPath);
        Assert.Equal(content, File.ReadAllText(result.CorruptCopyPath));
        Assert.Single(_tmp.Warnings());

        // Playing on works as usual: the next save and load succeed, and the corrupt copy is still
        // there afterwards.
        Assert.True(GameDataFile.Save());
        Assert.False(GameDataFile.Load().FirstRun);
        Assert.True(File.Exists(result.CorruptCopyPath));
    }

    /// <summary>
    /// Two failed saves leave one warning, so repeated saving does not flood the log. The level
    /// changed between them stays in memory.
    /// </summary>
    [Fact]
    public void UnwritableFolderFailsQuietlyOnceAndTheRecordStaysInMemory()
    {
        DataFolder.Current = _tmp.Unwritable();
        GameData.data = new GameData { level = 5 };

        Assert.False(GameDataFile.Save());
        GameData.data.level = 6;
        Assert.False(GameDataFile.Save());

        Assert.Equal(6, GameData.data.level);
        Assert.Single(_tmp.Warnings());
    }

    /// <summary>
    /// Each row breaks one value and names the field, the document and the fragment expected from
    /// Facts. Negative levels and coins become 0, and numbers too large for an int go to the
    /// nearest limit. An unknown skin becomes 0, not the new record's 1. NaN, INF and 1e50, which
    /// exceeds a float, reset the progress to 0. A bad human is dropped, leaving two of three:
    /// 4294967296 is 2 to the power 32 and must not wrap round to 0.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange()
    {
        string valid = ValidDocument();
        // Replacing one of the three humans with these gives 100,002 entries, which the load must
        // cut to MaxSavedHumans.
        string many = string.Concat(Enumerable.Repeat("<int>2</int>", 100_000));
        return new TheoryData<string, string, string>
        {
            { "level", valid.Replace("<level>9</level>", "<level>-4</level>"), "level=0" },
            { "currentRewardProgress", valid.Replace("<currentRewardProgress>0</currentRewardProgress>", "<currentRewardProgress>NaN</currentRewardProgress>"), "progress=0" },
            { "currentRewardProgress", valid.Replace("<currentRewardProgress>0</currentRewardProgress>", "<currentRewardProgress>INF</currentRewardProgress>"), "progress=0" },
            { "skinID", valid.Replace("<skinID>4</skinID>", "<skinID>999</skinID>"), "skin=0" },
            { "humans", valid.Replace("<int>1</int>", many), $"humans={GameData.MaxSavedHumans}" },
            { "humans", valid.Replace("<int>1</int>", "<int>-40</int>"), "humans=2" },
            { "Coins", valid.Replace("<Coins>450</Coins>", "<Coins>-7</Coins>"), "coins=0" },
            // too large for an int: the serializer would throw and take the whole record with it
            { "level", valid.Replace("<level>9</level>", "<level>12345678901</level>"), $"level={GameData.MaxLevel}" },
            { "level", valid.Replace("<level>9</level>", "<level> -99999999999999999999999 </level>"), "level=0" },
            { "Coins", valid.Replace("<Coins>450</Coins>", "<Coins>+99999999999</Coins>"), $"coins={int.MaxValue}" },
            { "Coins", valid.Replace("<Coins>450</Coins>", "<Coins>-99999999999</Coins>"), "coins=0" },
            { "humans", valid.Replace("<int>1</int>", "<int>4294967296</int>"), "humans=2" },
            { "currentRewardProgress", valid.Replace("<currentRewardProgress>0</currentRewardProgress>", "<currentRewardProgress>1e50</currentRewardProgress>"), "progress=0" },
        };
    }

    /// <summary>
    /// Reduces a record to the repairable fields. Humans appear as a count, enough to see entries
    /// dropped or cut.
    /// </summary>
    private static string Facts(GameData d) => string.Join(" ",
        $"level={d.level}", $"progress={d.currentRewardProgress}", $"skin={d.skinID}", $"humans={d.humans.Count}", $"coins={d.Coins}");

    /// <summary>
    /// FirstRun stays false because the record is kept, yet the file is still set aside, since the
    /// repair changes what the player had on disk.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ValuesOutOfRangeAreRepairedOneByOneTheRestKeptAndTheFileSetAside(string field, string content, string expected)
    {
        File.WriteAllText(GameDataFile.SavePath, content);

        var result = GameDataFile.Load();

        Assert.False(result.FirstRun);
        var d = GameData.data;
        Assert.Contains(expected, Facts(d));
        // the fields that were fine are as they were
        if (field != "level") Assert.Equal(9, d.level);
        if (field != "skinID") Assert.Equal(4, d.skinID);
        if (field != "Coins") Assert.Equal(450, d.Coins);
        string warning = Assert.Single(_tmp.Warnings());
        Assert.Contains(field, warning);
        Assert.Equal(content, File.ReadAllText(result.CorruptCopyPath));

        // what was written back is the repaired record: the next start reads it without complaint
        Assert.DoesNotContain("NaN", File.ReadAllText(GameDataFile.SavePath));
        string repaired = Facts(d);
        // An empty record is put in between, so the facts compared next must come from the
        // repaired file.
        GameData.data = new GameData();
        Assert.Null(GameDataFile.Load().CorruptCopyPath);
        Assert.Equal(repaired, Facts(GameData.data));
        Assert.Single(_tmp.Warnings());
    }

    /// <summary>
    /// When Save fails, memory is newer than the disk, so a load must not roll the player back.
    /// Level 4 and 60 coins have to survive although the last successful save held level 3 and 10
    /// coins.
    /// </summary>
    [Fact]
    public void WhileTheFolderRefusesSavesTheRecordInMemoryOutlivesALoad()
    {
        // a record on disk from before the folder became read-only
        GameData.data = new GameData { level = 3 };
        GameData.data.Coins = 10;
        Assert.True(GameDataFile.Save());
        string file = File.ReadAllText(GameDataFile.SavePath);
        // the same folder, now refusing writes: the save's rename lands on a folder instead of a file
        File.Delete(GameDataFile.SavePath);
        Directory.CreateDirectory(GameDataFile.SavePath);

        GameData.data.level = 4;
        GameData.data.Coins = 60;
        Assert.False(GameDataFile.Save());
        var result = GameDataFile.Load();

        Assert.False(result.FirstRun);
        Assert.Equal(4, GameData.data.level);
        Assert.Equal(60, GameData.data.Coins);

        // once a save lands again, loading reads the file as before
        Directory.Delete(GameDataFile.SavePath);
        // The successful save is what ends the preference for memory. The old text is then put
        // back, so level 3 after the load shows that the file was read and not the level 4 in
        // memory.
        Assert.True(GameDataFile.Save());
        File.WriteAllText(GameDataFile.SavePath, file);
        GameDataFile.Load();
        Assert.Equal(3, GameData.data.level);
    }
}
