/*
 * Checks how stored files are read when the path holds something unexpected, how a write is
 * ordered, and which leftovers are cleaned up. ReadOrSetAside hands the bytes to a parser callback
 * that returns null for good content or a reason for bad; the tests watch whether the callback
 * ran, what remains in the folder and what was logged. Something that is not a file stays where it
 * is, while a bad file is renamed with a corrupt suffix.
 */
using System.Diagnostics;
using System.Text;
using Stackway.Engine.Storage;

namespace Stackway.Tests.Engine.Storage;

/// <summary>What sits in a data folder is not always what the game put there.</summary>
public class StoredFileSafetyTests
{
    /// <summary>
    /// Runs the mkfifo command, as .NET has no call for this. The exit code is checked so that a
    /// pipe that was never made fails here and not later as a puzzling result.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Each name selects a case in the switch below; a name it does not list would fall through to
    /// the device link.
    /// </summary>
    public static TheoryData<string> ForeignKinds() => new() { "fifo", "folder", "link to a device" };

    [Theory]
    [MemberData(nameof(ForeignKinds))]
    public async Task SomethingOtherThanAFileIsRefusedOnceLeftAloneAndCountsAsNoFile(string kind)
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: File.CreateSymbolicLink(path, "/dev/zero"); break;
        }

        // a FIFO would block the open, the device would never end: both must come back at once
        var read = Task.Run(() =>
        {
            bool parsed = false;
            bool ok = AtomicFile.ReadOrSetAside(path, "stored settings", _ => { parsed = true; return null; });
            // A second reader of the same path, yet only one warning is expected further down.
            var store = new SettingsStore(path);
            return (ok, parsed, store.HasKey("x"));
        });
        // a hang fails here instead of stopping the whole run
        Assert.Equal((true, false, false), await read.WaitAsync(TimeSpan.FromSeconds(30)));

        // The object keeps its name, so it was neither moved aside nor deleted.
        Assert.Equal(new[] { "settings.json" }, tmp.Entries());
        string warning = Assert.Single(tmp.Warnings());
        Assert.Contains("not a regular file", warning);
    }

    [Fact]
    public void AFileAboveTheBoundIsSetAsideUnread()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("kit.json");
        // One byte more than the limit of 999 passed below.
        File.WriteAllBytes(path, new byte[1000]);

        bool parsed = false;
        Assert.False(AtomicFile.ReadOrSetAside(path, "kit settings", _ => { parsed = true; return null; }, maxBytes: 999));
        Assert.False(parsed);
        Assert.Contains("larger than 999 bytes", Assert.Single(tmp.Warnings()));
        Assert.StartsWith("kit.json.corrupt-", Assert.Single(tmp.Entries()));

        // at the bound itself the file is read
        File.WriteAllBytes(path, new byte[999]);
        // Works on the same path because the oversized file was renamed away. The callback checks
        // that it receives all 999 bytes.
        Assert.True(AtomicFile.ReadOrSetAside(path, "kit settings", b => b.Length == 999 ? null : "wrong length", maxBytes: 999));
    }

    [Fact]
    public void AParserThatThrowsOnBadBytesSetsTheFileAside()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("config.json");
        File.WriteAllBytes(path, new byte[] { 0x7B, 0xE9, 0x7D });
        // The second argument makes invalid bytes throw instead of turning into replacement
        // characters, so the callback fails with an exception and not with a returned reason.
        var strict = new UTF8Encoding(false, true);
        Assert.False(AtomicFile.ReadOrSetAside(path, "configuration overrides", b => strict.GetString(b) == "" ? "empty" : null));
        Assert.Single(tmp.Warnings());
        Assert.StartsWith("config.json.corrupt-", Assert.Single(tmp.Entries()));
    }

    [Fact]
    public void AWriteFlushesTheFileRenamesItThenFlushesTheFolder()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("tower.dat");
        var steps = new List<string>();
        // Traced is static and may report writes from other tests, possibly on other threads,
        // hence the filter on this folder and the lock. Only the first word, the step name, is
        // kept.
        Action<string> record = s => { if (s.Contains(tmp.Path, StringComparison.Ordinal)) lock (steps) steps.Add(s.Split(' ')[0]); };
        AtomicFile.Traced += record;
        try
        {
            Assert.True(AtomicFile.WriteAllText(path, "<GameData/>"));
        }
        finally
        {
            // A handler left on the static event would go on recording after this test.
            AtomicFile.Traced -= record;
        }
        // The order matters if power is lost: the bytes must be on disk before the rename gives
        // them the real name, and flushing the folder then makes the rename itself last.
        Assert.Equal(new[] { "flush", "rename", "flush-folder" }, steps);
    }

    [Fact]
    public void StartUpRemovesOnlyOurOwnOldTemporaries()
    {
        using var tmp = new TempFolder();
        // Taken once and passed to the clean-up too, so the ages below are measured from the same
        // moment.
        var now = DateTime.UtcNow;
        void Make(string name, TimeSpan age)
        {
            File.WriteAllText(tmp.File(name), "half a save");
            File.SetLastWriteTimeUtc(tmp.File(name), now - age);
        }
        Make(".tower.dat.0123abcd.tmp", TimeSpan.FromMinutes(5));      // ours, left by a kill: goes
        Make(".settings.json.89abcdef.tmp", TimeSpan.FromHours(30));   // ours, old: goes
        Make(".prefs.bin.fedcba98.tmp", TimeSpan.FromSeconds(10));     // ours, maybe another instance's write in progress: stays
        Make(".notes.tmp", TimeSpan.FromHours(2));                      // not a name we make: stays
        Make(".tower.dat.0123ABCD.tmp", TimeSpan.FromHours(2));         // not ours either (we write lower-case hex)
        Make("tower.dat", TimeSpan.FromHours(2));

        // Just two of the six names meet both conditions, the exact pattern and the age; the limit
        // lies between 10 seconds and 5 minutes.
        Assert.Equal(2, AtomicFile.RemoveStaleTemporaries(tmp.Path, AtomicFile.StaleTemporaryAge, now));

        Assert.Equal(new[] { ".notes.tmp", ".prefs.bin.fedcba98.tmp", ".tower.dat.0123ABCD.tmp", "tower.dat" }, tmp.Entries());
    }
}
