/*
 * Checks the settings store against real files: when values reach the disk, how typed reads
 * behave, and how damaged content is put aside. The tests point a SettingsStore at settings.json
 * in a fresh TempFolder, and most open a second store on the same path, because that one knows
 * only what is on disk. Warnings come back through the folder, which filters the shared log by its
 * own path. The nested Facade class covers the static StoredSettings, whose store is shared and
 * has to be put back after use.
 */
using System.Text;
using Stackway.Engine.Storage;

namespace Stackway.Tests.Engine.Storage;

public class StoredSettingsTests
{
    [Fact]
    public void ValuesSurviveOnlyAfterSave()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        var s = new SettingsStore(path);
        s.SetInt("humansCountOnWin", 7);
        s.SetInt("negative", -3);
        s.SetString("skins", "0,1,2,7");
        s.SetString("unicode", "é \"quoted\"");
        s.SetInt("gone", 1);
        s.DeleteKey("gone");

        // This second store reads the disk while the first still holds its values in memory, so a
        // setter that wrote through would fail here.
        Assert.False(new SettingsStore(path).HasKey("skins"));
        Assert.True(s.Save());

        var back = new SettingsStore(path);
        Assert.Equal(7, back.GetInt("humansCountOnWin", 0));
        Assert.Equal(-3, back.GetInt("negative", 0));
        Assert.Equal("0,1,2,7", back.GetString("skins", ""));
        Assert.Equal("é \"quoted\"", back.GetString("unicode", ""));
        Assert.False(back.HasKey("gone"));
        // The default 42 differs from the deleted 1, so a key that survived would show.
        Assert.Equal(42, back.GetInt("gone", 42));
        // Entries lists the whole folder, so a working file left behind by Save would fail this.
        Assert.Equal(new[] { "settings.json" }, tmp.Entries());
    }

    [Fact]
    public void AKeyHoldsOneTypeAndAReadOfTheOtherGivesTheDefaultAndDropsIt()
    {
        using var tmp = new TempFolder();
        var s = new SettingsStore(tmp.File("settings.json"));
        s.SetString("k", "12");
        // "12" would parse as a number, yet the result is the default: types are not converted.
        // The failed read also removes the key, which the next line sees.
        Assert.Equal(-1, s.GetInt("k", -1));
        Assert.False(s.HasKey("k"));
        s.SetInt("k", 12);
        Assert.Equal(12, s.GetInt("k", -1));
        Assert.Equal("none", s.GetString("k", "none"));
        // The string read just above dropped the stored 12, so even a read of the right type now
        // gives the default.
        Assert.Equal(-1, s.GetInt("k", -1));
        // nothing was on disk to keep
        Assert.Empty(Directory.GetFiles(tmp.Path, "*.corrupt-*"));
    }

    [Theory]
    [InlineData("1.5")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("99999999999")]
    [InlineData("[1, 2]")]
    [InlineData("{\"rooms\": 4}")]
    public void AValueThatIsNeitherCostsOnlyThatValue(string bad)
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        // The bad value goes in unquoted, so the parser meets a real fraction, boolean, null,
        // array or object between good neighbours. 99999999999 is a whole number but exceeds the
        // int maximum of 2147483647.
        string content = "{\"skins\": \"0,1,2,7\", \"Hotel_RoomCount\": 5, \"Hotel_RoomCurrentCharacterCount0\": " + bad
            + ", \"Hotel_LastDate\": \"NULL\"}";
        File.WriteAllText(path, content);

        var s = new SettingsStore(path);

        Assert.Equal(0, s.GetInt("Hotel_RoomCurrentCharacterCount0", 0));
        Assert.Equal("0,1,2,7", s.GetString("skins", ""));
        // The default 3 differs from the stored 5, so losing this neighbour would not go
        // unnoticed.
        Assert.Equal(5, s.GetInt("Hotel_RoomCount", 3));
        Assert.Equal("NULL", s.GetString("Hotel_LastDate", ""));
        string copy = Assert.Single(Directory.GetFiles(tmp.Path, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        string warning = Assert.Single(tmp.Warnings());
        Assert.Contains("\"Hotel_RoomCurrentCharacterCount0\" holds " + bad, warning);
        Assert.Contains(copy, warning);

        // the repair is on disk already: the next start finds nothing to set aside
        var again = new SettingsStore(path);
        Assert.Equal("0,1,2,7", again.GetString("skins", ""));
        Assert.Equal(5, again.GetInt("Hotel_RoomCount", 3));
        Assert.False(again.HasKey("Hotel_RoomCurrentCharacterCount0"));
        // Warnings gather over the folder's whole life, so a second complaint from the new store
        // would make two.
        Assert.Single(tmp.Warnings());
        Assert.Single(Directory.GetFiles(tmp.Path, "settings.json.corrupt-*"));
    }

    [Fact]
    public void AValueOfTheOtherTypeIsFoundWhenReadAndTheFileIsSetAsideOnce()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        string content = "{\"skins\": 5, \"Hotel_RoomCount\": \"4\", \"hopHintLearned\": 1}";
        File.WriteAllText(path, content);
        var s = new SettingsStore(path);
        // Both mismatched values are of kinds the store accepts, so loading cannot object. Only
        // the type asked for by a read reveals the mismatch.
        Assert.Empty(tmp.Warnings());

        Assert.Equal("", s.GetString("skins", ""));
        Assert.Equal(3, s.GetInt("Hotel_RoomCount", 3));
        Assert.Equal(1, s.GetInt("hopHintLearned", 0));

        // Two wrong reads give two warnings but share one copy, taken before the first drop
        // changed the file. That is why the copy still equals the full starting content.
        Assert.Equal(2, tmp.Warnings().Count);
        string copy = Assert.Single(Directory.GetFiles(tmp.Path, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.All(tmp.Warnings(), w => Assert.Contains(copy, w));
        var again = new SettingsStore(path);
        // Save was not called on the first store, so the missing keys show that a failed typed
        // read updates the file by itself.
        Assert.False(again.HasKey("skins"));
        Assert.False(again.HasKey("Hotel_RoomCount"));
        Assert.Equal(1, again.GetInt("hopHintLearned", 0));
    }

    [Fact]
    public void AByteOrderMarkIsNoReasonToSetTheFileAside()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        // UTF8Encoding(true) makes WriteAllText put the three-byte mark ahead of the opening
        // brace.
        File.WriteAllText(path, "{\"skins\": \"0,1\", \"Hotel_RoomCount\": 4}", new UTF8Encoding(true));

        var s = new SettingsStore(path);

        Assert.Equal("0,1", s.GetString("skins", ""));
        Assert.Equal(4, s.GetInt("Hotel_RoomCount", 3));
        Assert.Empty(tmp.Warnings());
        Assert.Equal(new[] { "settings.json" }, tmp.Entries());
    }

    [Theory]
    [InlineData("not json at all {")]
    [InlineData("{\"skins\": \"0,1,2\", \"Hotel_RoomCount\": 3")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void UnreadableFileIsSetAsideWithOneWarningAndTheStoreStartsEmpty(string content)
    {
        // The cases are plain text, an object cut off before its brace, valid JSON whose root is
        // an array, and an empty file. Even the readable "skins" of the cut-off object is not
        // salvaged.
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        File.WriteAllText(path, content);

        var s = new SettingsStore(path);

        Assert.False(s.HasKey("skins"));
        Assert.False(s.HasKey("Hotel_RoomCount"));
        Assert.Single(tmp.Warnings());
        string copy = Assert.Single(Directory.GetFiles(tmp.Path, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(copy));

        // Setting the file aside must leave the path usable: a new save succeeds there and does
        // not disturb the copy.
        s.SetInt("fresh", 1);
        Assert.True(s.Save());
        Assert.Equal(1, new SettingsStore(path).GetInt("fresh", 0));
        Assert.True(File.Exists(copy));
    }

    [Theory]
    [InlineData("value")]
    [InlineData("key")]
    public void BytesNotUtf8InATextSetTheFileAsideInsteadOfThrowing(string where)
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        // "café" saved in Latin-1 by a hand edit
        byte[] bytes = Encoding.Latin1.GetBytes(where == "value"
            ? "{\"skins\": \"0,1,2\", \"name\": \"café\"}"
            : "{\"skins\": \"0,1,2\", \"café\": 1}");
        // Latin-1 writes é as the single byte E9. UTF-8 expects continuation bytes after E9 but
        // finds the closing quote, so the text is invalid whether it stands in a key or a value.
        File.WriteAllBytes(path, bytes);

        var s = new SettingsStore(path);

        Assert.False(s.HasKey("skins"));
        Assert.Contains("not UTF-8", Assert.Single(tmp.Warnings()));
        string copy = Assert.Single(Directory.GetFiles(tmp.Path, "settings.json.corrupt-*"));
        // Bytes are compared because reading the copy as text would replace the invalid one and
        // hide a difference.
        Assert.Equal(bytes, File.ReadAllBytes(copy));
    }

    [Fact]
    public void UnwritableFolderKeepsWorkingInMemoryAndSaysSoOnce()
    {
        using var tmp = new TempFolder();
        // The path runs through a regular file, so its folder cannot be created and each save
        // fails.
        var s = new SettingsStore(Path.Combine(tmp.Unwritable(), "settings.json"));

        s.SetString("skins", "0,1");
        Assert.False(s.Save());
        s.SetInt("humansCountOnWin", 4);
        Assert.False(s.Save());

        Assert.Equal("0,1", s.GetString("skins", ""));
        Assert.Equal(4, s.GetInt("humansCountOnWin", 0));
        Assert.Single(tmp.Warnings());
    }

    public class Facade
    {
        private readonly GameInstance _game = GameInstance.EnterNew();

        [Fact]
        public void CallsGoToTheInstalledStore()
        {
            // The store is static, so it is kept here and restored in the finally block even when
            // an assertion throws. Otherwise later tests would write into a deleted folder.
            var before = StoredSettings.Store;
            using var tmp = new TempFolder();
            try
            {
                var store = new SettingsStore(tmp.File("settings.json"));
                StoredSettings.Store = store;
                StoredSettings.SetInt("a", 5);
                StoredSettings.SetString("b", "x");
                Assert.True(StoredSettings.Save());

                Assert.Equal(5, store.GetInt("a", 0));
                // A fresh store finds "b" on disk, which shows that the facade's Save reached the
                // installed store and not just its memory.
                Assert.Equal("x", new SettingsStore(tmp.File("settings.json")).GetString("b", ""));
            }
            finally
            {
                StoredSettings.Store = before;
            }
        }
    }
}
