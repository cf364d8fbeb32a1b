/*
 * Checks how the data folder is chosen and when it is created. The Resolve tests pass in a lookup
 * function in place of the real environment, so they depend on no machine settings. The nested
 * class works on DataFolder.Current, which is shared state, and therefore restores it at the end.
 */
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Storage;

namespace Stackway.Tests.Engine.Storage;

public class DataFolderTests
{
    /// <summary>
    /// With no match FirstOrDefault gives a default tuple whose Value is null, so a variable that
    /// is not listed reads as unset.
    /// </summary>
    private static Func<string, string> Env(params (string Key, string Value)[] vars) =>
        k => vars.FirstOrDefault(v => v.Key == k).Value;

    [Fact]
    public void OverrideWinsOverEnvironment()
    {
        // The override is relative and comes back as a full path, although both variables are set.
        string dir = DataFolder.Resolve("some/dir", Env(("XDG_DATA_HOME", "/xdg"), ("HOME", "/home/p")));
        Assert.Equal(Path.GetFullPath("some/dir"), dir);
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME is used; null, empty and relative values all fall back to
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/stackway")]
    [InlineData(null, "/home/p", "/home/p/.local/share/stackway")]
    [InlineData("", "/home/p", "/home/p/.local/share/stackway")]
    [InlineData("relative/xdg", "/home/p", "/home/p/.local/share/stackway")]
    public void LinuxUsesXdgDataHomeThenHome(string xdg, string home, string expected)
    {
        Assert.True(OperatingSystem.IsLinux(), "these expectations are the Linux layout");
        Assert.Equal(expected, DataFolder.Resolve(null, Env(("XDG_DATA_HOME", xdg), ("HOME", home))));
    }

    public class Current
    {
        private readonly GameInstance _game = GameInstance.EnterNew();

        [Fact]
        public void SetPathIsUsedAndCreatedOnDemand()
        {
            // Read before the try block, so the finally block always has the former value to put
            // back.
            string before = DataFolder.Current;
            using var tmp = new TempFolder();
            try
            {
                DataFolder.Current = tmp.File("nested/data");
                Assert.Equal(tmp.File("nested/data"), DataFolder.Current);
                Assert.Equal(Path.Combine(tmp.File("nested/data"), "a.txt"), DataFolder.PathOf("a.txt"));
                // Setting the path and asking for it touch nothing on disk; only Ensure creates
                // the folder, missing parents included.
                Assert.False(Directory.Exists(DataFolder.Current));
                Assert.True(DataFolder.Ensure());
                Assert.True(Directory.Exists(DataFolder.Current));

                DataFolder.Current = tmp.Unwritable();
                var log = new List<LogEntry>();
                // Ensure and the file write fail for the same folder by different routes, and must
                // share one warning.
                using (Log.Capture(log))
                {
                    Assert.False(DataFolder.Ensure());
                    Assert.False(AtomicFile.WriteAllBytes(DataFolder.PathOf("tower.dat"), new byte[] { 1 }));
                }
                // one message for the folder, not one per attempt
                Assert.Single(log, e => e.Level == LogLevel.Warning);
            }
            finally
            {
                DataFolder.Current = before;
            }
        }
    }
}
