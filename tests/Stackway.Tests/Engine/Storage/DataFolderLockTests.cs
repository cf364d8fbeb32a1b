/*
 * Checks that DataFolderLock grants a folder to one holder at a time, frees it on Dispose, and
 * reports a folder it cannot make as a result instead of throwing.
 */
using Stackway.Engine.Storage;
using static Stackway.Engine.Storage.DataFolderLock.Outcome;

namespace Stackway.Tests.Engine.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void OneHolderAtATimeHoweverTheFolderIsNamed()
    {
        using var tmp = new TempFolder();
        string folder = tmp.File("data");
        using var first = DataFolderLock.Take(folder);
        Assert.Equal(Held, first.Result);
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));
        string link = tmp.File("link");
        Directory.CreateSymbolicLink(link, folder);

        // A trailing slash, a detour through ".." and a symbolic link all lead to the same folder,
        // so comparing path text would not be enough.
        foreach (string name in new[] { folder, folder + "/", tmp.File("data/../data"), link })
        {
            using var second = DataFolderLock.Take(name);
            Assert.Equal(Refused, second.Result);
        }
        using (var other = DataFolderLock.Take(tmp.File("other"))) Assert.Equal(Held, other.Result);

        // The using statement disposes it again at the end, so Dispose must bear a second call.
        first.Dispose();
        using var again = DataFolderLock.Take(link);
        Assert.Equal(Held, again.Result);
    }

    [Fact]
    public void AFolderThatCannotBeMadeStopsNoGame()
    {
        using var tmp = new TempFolder();
        using var l = DataFolderLock.Take(tmp.Unwritable());
        Assert.Equal(Unavailable, l.Result);
    }
}
