using Stackway.Platform;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Core;

public class BinaryPrefsTests
{
    [Fact]
    public void IntsSurviveANewInstanceWithoutAnExplicitSave()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("prefs.bin");
        var p = new BinaryPrefsStore(path);
        p.SetInt("CONFIGS_LOADED", 1);
        p.SetInt("négatif", int.MinValue);
        p.SetInt("gone", 3);
        p.DeleteKey("gone");

        var back = new BinaryPrefsStore(path);
        Assert.Equal(1, back.GetInt("CONFIGS_LOADED", 0));
        Assert.Equal(int.MinValue, back.GetInt("négatif", 0));
        Assert.False(back.HasKey("gone"));
        Assert.Equal(-7, back.GetInt("absent", -7));
        Assert.Equal(new[] { "prefs.bin" }, tmp.Entries());
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        using var tmp = new TempFolder();
        var p = new BinaryPrefsStore(tmp.File("prefs.bin"));
        p.SetInt("CONFIGS_LOADED", 1);
        p.SetInt("another", 12345);
        byte[] valid = File.ReadAllBytes(tmp.File("prefs.bin"));
        byte[] flipped = (byte[])valid.Clone();
        flipped[12] ^= 0x40;
        return new TheoryData<string, byte[]>
        {
            { "text", "CONFIGS_LOADED=1"u8.ToArray() },
            { "cut short", valid[..(valid.Length - 3)] },
            { "one bit flipped", flipped },
            { "empty", Array.Empty<byte>() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnreadableFileIsSetAsideWithOneWarningAndTheStoreStartsEmpty(string what, byte[] content)
    {
        using var tmp = new TempFolder();
        string path = tmp.File("prefs.bin");
        File.WriteAllBytes(path, content);

        var p = new BinaryPrefsStore(path);

        Assert.False(p.HasKey("CONFIGS_LOADED"), what);
        Assert.Single(tmp.Warnings());
        string copy = Assert.Single(Directory.GetFiles(tmp.Path, "prefs.bin.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(copy));

        p.SetInt("CONFIGS_LOADED", 1);
        Assert.Equal(1, new BinaryPrefsStore(path).GetInt("CONFIGS_LOADED", 0));
    }

    [Fact]
    public void UnwritableFolderKeepsValuesInMemoryAndSaysSoOnce()
    {
        using var tmp = new TempFolder();
        var p = new BinaryPrefsStore(Path.Combine(tmp.Unwritable(), "prefs.bin"));
        p.SetInt("CONFIGS_LOADED", 1);
        p.SetInt("other", 2);
        Assert.False(p.Save());
        Assert.Equal(1, p.GetInt("CONFIGS_LOADED", 0));
        Assert.Single(tmp.Warnings());
    }

    public class Facade
    {
        private readonly GameInstance _game = GameInstance.EnterNew();

        [Fact]
        public void CallsGoToTheInstalledStore()
        {
            var before = BinaryPrefs.Store;
            using var tmp = new TempFolder();
            try
            {
                BinaryPrefs.Store = new BinaryPrefsStore(tmp.File("prefs.bin"));
                BinaryPrefs.SetInt("CONFIGS_LOADED", 1);
                Assert.Equal(1, BinaryPrefs.GetInt("CONFIGS_LOADED"));
                Assert.Equal(1, new BinaryPrefsStore(tmp.File("prefs.bin")).GetInt("CONFIGS_LOADED", 0));
            }
            finally
            {
                BinaryPrefs.Store = before;
            }
        }
    }
}
