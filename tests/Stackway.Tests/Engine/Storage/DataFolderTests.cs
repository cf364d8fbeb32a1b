/*
 * Checks how the data folder is chosen and that it is created only on request. Resolve gets
 * made-up lookups for the environment and system folders, while the nested class works on
 * DataFolder.Current inside its own game.
 */
using Stackway.Engine.Device;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Storage;

namespace Stackway.Tests.Engine.Storage;

public class DataFolderTests
{
    /// <summary>
    /// For a key not listed, FirstOrDefault gives an empty pair whose Value is null, like a
    /// variable that is not set.
    /// </summary>
    private static Func<string, string> Env(params (string Key, string Value)[] vars) =>
        k => vars.FirstOrDefault(v => v.Key == k).Value;

    [Theory]
    [InlineData(HostOs.Linux)]
    [InlineData(HostOs.Windows)]
    [InlineData(HostOs.MacOS)]
    public void OverrideWinsOverEnvironment(HostOs os)
    {
        // The relative override comes back as a full path, although the environment offers other
        // places.
        string dir = DataFolder.Resolve("some/dir", os, Env(("XDG_DATA_HOME", "/xdg"), ("HOME", "/home/p")), f => "/sf/" + f);
        Assert.Equal(Path.GetFullPath("some/dir"), dir);
    }

    public class Current
    {
        private readonly GameInstance _game = GameInstance.EnterNew();

        [Fact]
        public void SetPathIsUsedAndCreatedOnDemand()
        {
            string before = DataFolder.Current;
            using var tmp = new TempFolder();
            try
            {
                DataFolder.Current = tmp.File("nested/data");
                Assert.Equal(tmp.File("nested/data"), DataFolder.Current);
                Assert.Equal(Path.Combine(tmp.File("nested/data"), "a.txt"), DataFolder.PathOf("a.txt"));
                // Setting the path touches no disk; the folder appears only with Ensure.
                Assert.False(Directory.Exists(DataFolder.Current));
                Assert.True(DataFolder.Ensure());
                Assert.True(Directory.Exists(DataFolder.Current));

                DataFolder.Current = tmp.Unwritable();
                var log = new List<LogEntry>();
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
                // Restored even when an assert fails.
                DataFolder.Current = before;
            }
        }
    }
}
