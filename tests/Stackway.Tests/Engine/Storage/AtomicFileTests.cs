/*
 * Checks that a write either replaces the whole target or leaves what was there, and that a file
 * moved aside keeps its bytes under a new name. Every test works in its own TempFolder, whose
 * Entries and Warnings show leftovers on disk and what was logged. Failures are reported by a
 * false or null result, not by an exception.
 */
using Stackway.Engine.Storage;

namespace Stackway.Tests.Engine.Storage;

public class AtomicFileTests
{
    [Fact]
    public void WriteReplacesTheFileAndLeavesNoTemporaryBehind()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("state.txt");

        Assert.True(AtomicFile.WriteAllText(path, "first"));
        Assert.True(AtomicFile.WriteAllText(path, "second, longer than the first"));
        Assert.True(AtomicFile.WriteAllBytes(tmp.File("blob.bin"), new byte[] { 1, 2, 3 }));

        Assert.Equal("second, longer than the first", File.ReadAllText(path));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(tmp.File("blob.bin")));
        // The full listing is compared, so any temporary file left by the three writes would show
        // up.
        Assert.Equal(new[] { "blob.bin", "state.txt" }, tmp.Entries());
        Assert.Empty(tmp.Warnings());
    }

    [Fact]
    public void WriteCreatesMissingFolders()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("a/b/c.txt");
        Assert.True(AtomicFile.WriteAllText(path, "x"));
        Assert.Equal("x", File.ReadAllText(path));
    }

    [Fact]
    public void FailedRenameCleansUpItsTemporaryAndKeepsWhatWasThere()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("taken");
        // A folder with something in it sits at the target name, so a file cannot be renamed over
        // it.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "keep");

        Assert.False(AtomicFile.WriteAllText(path, "x"));

        Assert.Equal(new[] { "taken" }, tmp.Entries());
        Assert.Equal("keep", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.Single(tmp.Warnings());
    }

    [Fact]
    public void UnwritableFolderIsReportedOnceNotPerWrite()
    {
        using var tmp = new TempFolder();
        string dir = tmp.Unwritable();

        // Six failed writes to two different names in one folder must give a single warning: the
        // report goes by folder, not by file or method.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(AtomicFile.WriteAllText(Path.Combine(dir, "one.txt"), "x"));
            Assert.False(AtomicFile.WriteAllBytes(Path.Combine(dir, "two.bin"), new byte[] { 1 }));
        }

        string warning = Assert.Single(tmp.Warnings());
        Assert.Contains(dir, warning);
    }

    [Fact]
    public void MoveAsideKeepsTheBytesUnderATimestampedNameWithACounterWhenTaken()
    {
        using var tmp = new TempFolder();
        // A fixed time makes the names predictable, and using it three times forces the name to be
        // taken on the second and third call.
        var stamp = new DateTime(2026, 3, 4, 5, 6, 7);
        string path = tmp.File("tower.dat");

        File.WriteAllText(path, "first bad");
        string a = AtomicFile.MoveAside(path, stamp);
        File.WriteAllText(path, "second bad");
        string b = AtomicFile.MoveAside(path, stamp);
        File.WriteAllText(path, "third bad");
        string c = AtomicFile.MoveAside(path, stamp);

        // The suffix is the stamp as year, month, day, then hour, minute, second. The counter
        // appears only from the first clash on, starting at 1.
        Assert.Equal(tmp.File("tower.dat.corrupt-20260304-050607"), a);
        Assert.Equal(tmp.File("tower.dat.corrupt-20260304-050607-1"), b);
        Assert.Equal(tmp.File("tower.dat.corrupt-20260304-050607-2"), c);
        // Reading through the returned paths shows that no later move overwrote an earlier copy.
        Assert.Equal(new[] { "first bad", "second bad", "third bad" }, new[] { a, b, c }.Select(File.ReadAllText));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void MoveAsideOfAMissingFileReturnsNull()
    {
        using var tmp = new TempFolder();
        Assert.Null(AtomicFile.MoveAside(tmp.File("nothing")));
    }
}
