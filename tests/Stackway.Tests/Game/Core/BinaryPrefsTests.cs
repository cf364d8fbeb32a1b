/*
 * Checks the integer store behind BinaryPrefs against real files in a temporary folder: values are
 * written as they are set, damaged files are set aside, and unusable entries are dropped without
 * losing the others. Most tests open a second BinaryPrefsStore on the same path, which shows what
 * reached the disk and not just what the first one holds in memory. Handmade builds files with a
 * valid checksum, so the store's limits on entries can be tested apart from its check for damage.
 * The nested Facade class covers the static BinaryPrefs calls.
 */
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
        // Covers a key with a non-ASCII letter and the lowest int value together.
        p.SetInt("négatif", int.MinValue);
        p.SetInt("gone", 3);
        p.DeleteKey("gone");

        var back = new BinaryPrefsStore(path);
        Assert.Equal(1, back.GetInt("CONFIGS_LOADED", 0));
        Assert.Equal(int.MinValue, back.GetInt("négatif", 0));
        Assert.False(back.HasKey("gone"));
        Assert.Equal(-7, back.GetInt("absent", -7));
        // The folder must hold the store's file and nothing else, so no helper file may be left
        // from writing.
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
        // The header takes 9 bytes and the key length one more, so offset 12 lies inside the first
        // key. Lengths and count stay intact, which leaves the checksum to notice the change.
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
        // The copy must match byte for byte, so that whatever was in the file can still be
        // recovered.
        Assert.Equal(content, File.ReadAllBytes(copy));

        // Setting the damaged file aside must leave the path usable for new values.
        p.SetInt("CONFIGS_LOADED", 1);
        Assert.Equal(1, new BinaryPrefsStore(path).GetInt("CONFIGS_LOADED", 0));
    }

    // a file with a sound checksum that the store did not write: entries beyond what it accepts
    private static byte[] Handmade(IEnumerable<(byte[] Key, int Value)> entries)
    {
        // The entry count is written ahead of the entries, so the sequence is turned into a list
        // first.
        var list = entries.ToList();
        using var ms = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for the checksum
        // that follows.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write("SWPB"u8.ToArray());
            w.Write((byte)1);
            w.Write(list.Count);
            foreach (var (key, value) in list)
            {
                // The length counts bytes, not characters, and the key goes in raw; this way a key
                // that is no valid UTF-8 can be written at all.
                w.Write7BitEncodedInt(key.Length);
                w.Write(key);
                w.Write(value);
            }
        }
        // FNV-1a over the header and all entries. It is computed before it is appended, so it does
        // not cover itself; unchecked lets the product wrap at 32 bits, as the hash requires.
        uint h = 2166136261;
        foreach (byte b in ms.ToArray()) h = unchecked((h ^ b) * 16777619);
        ms.Write(BitConverter.GetBytes(h));
        return ms.ToArray();
    }

    /// <summary>
    /// The first key ends in 0xE9, which opens a longer UTF-8 sequence that nothing completes. The
    /// oversized key is one byte over the limit, the smallest length that must be refused.
    /// </summary>
    public static TheoryData<string, byte[]> BadEntries() => new()
    {
        { "not UTF-8", new byte[] { 0x63, 0x61, 0x66, 0xE9 } },
        { "oversized", new byte[BinaryPrefsStore.MaxKeyBytes + 1] },
        { "empty", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AnEntryItCannotUseIsDroppedTheRestKeptAndTheFileSetAside(string what, byte[] badKey)
    {
        using var tmp = new TempFolder();
        string path = tmp.File("prefs.bin");
        // The bad entry stands between two good ones, so the reader has to step over it correctly
        // to find GAMES.
        byte[] content = Handmade(new[] { ("CONFIGS_LOADED"u8.ToArray(), 2), (badKey, 5), ("GAMES"u8.ToArray(), 7) });
        File.WriteAllBytes(path, content);

        var p = new BinaryPrefsStore(path);

        Assert.Equal(2, p.GetInt("CONFIGS_LOADED", 0));
        Assert.Equal(7, p.GetInt("GAMES", 0));
        // Both the oversized and the empty key are reported by their length in bytes.
        Assert.Contains(what == "not UTF-8" ? "not UTF-8" : "bytes", Assert.Single(tmp.Warnings()));
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(tmp.Path, "prefs.bin.corrupt-*"))));
        // rewritten without it: the next start reads the file silently
        var back = new BinaryPrefsStore(path);
        Assert.Equal(7, back.GetInt("GAMES", 0));
        Assert.Single(tmp.Warnings());
    }

    [Fact]
    public void ATooLongListKeepsItsFirstEntries()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("prefs.bin");
        // Each value equals its index, so the last entry kept must read MaxEntries - 1 and the key
        // after it must be missing.
        File.WriteAllBytes(path, Handmade(Enumerable.Range(0, BinaryPrefsStore.MaxEntries + 50).Select(i => (System.Text.Encoding.UTF8.GetBytes("k" + i), i))));

        var p = new BinaryPrefsStore(path);

        Assert.Equal(BinaryPrefsStore.MaxEntries - 1, p.GetInt("k" + (BinaryPrefsStore.MaxEntries - 1), -1));
        Assert.False(p.HasKey("k" + BinaryPrefsStore.MaxEntries));
        Assert.Contains("entries past", Assert.Single(tmp.Warnings()));
    }

    /// <summary>
    /// Two writes and a Save all fail, yet one warning is expected; Save reports the failure
    /// through its result and does not throw.
    /// </summary>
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
                // Reading through a separate store on the same file proves that the static call
                // reached the installed store.
                Assert.Equal(1, new BinaryPrefsStore(tmp.File("prefs.bin")).GetInt("CONFIGS_LOADED", 0));
            }
            finally
            {
                // Runs before the temporary folder is disposed, so the static store no longer
                // points into it by then.
                BinaryPrefs.Store = before;
            }
        }
    }
}
