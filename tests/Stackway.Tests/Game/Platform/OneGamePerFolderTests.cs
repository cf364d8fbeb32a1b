/*
 * Runs the game as separate processes against one data folder, to check who may use it while its
 * DataFolderLock is taken. In the first test a running game holds the lock, a second is refused,
 * and the test process takes the lock itself once the first is killed. In the second the test
 * process holds the lock from the start and each launched command line must either stop with exit
 * code 1 or finish with 0.
 */
using Stackway.Engine.Storage;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Platform;

/// <summary>Games as processes of their own: the lock is the system's, between processes.</summary>
public class OneGamePerFolderTests
{
    [Fact]
    public void ASecondGameOnTheFolderIsRefusedAndAKilledGameLeavesTheFolderFree()
    {
        using var tmp = new TempFolder();
        string data = tmp.File("data");
        using var first = GameProcess.Start(tmp.Path, new[] { "--headless", "--bot", "perfect", "--levels", "1000", "--data-dir", data });
        // its first level's line: the game is well into its run, with the folder
        Assert.StartsWith("{", first.ReadLine());

        var (code, output, err) = GameProcess.Run(tmp.Path, new[] { "--headless", "--bot", "perfect", "--levels", "1", "--data-dir", data });
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal(GameApp.AlreadyRunningMessage(data) + "\n", err);

        // The kill comes before the take below; with the first game still running, the outcome
        // could not be Held.
        first.KillHard();
        using var after = DataFolderLock.Take(data);
        Assert.Equal(DataFolderLock.Outcome.Held, after.Result);
    }

    [Theory]
    [InlineData(1, "--headless", "--level", "4")]
    [InlineData(1, "--headless", "--frames", "30", "--bot", "perfect")]
    [InlineData(0, "--dump-level", "0")]
    [InlineData(0, "--version")]
    [InlineData(0, "--help")]
    public void WhileTheFolderIsHeldAGameStopsBeforeTouchingItAndTheToolsThatOnlyReadItRun(int expected, params string[] args)
    {
        using var tmp = new TempFolder();
        string data = tmp.File("data");
        // a temporary an interrupted save left: start-up would clear it away
        Directory.CreateDirectory(data);
        string stale = Path.Combine(data, ".tower.dat.0123abcd.tmp");
        File.WriteAllText(stale, "");
        // Backdated an hour, so that the file looks abandoned rather than part of a save in
        // progress.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        using var held = DataFolderLock.Take(data);

        var (code, _, err) = GameProcess.Run(tmp.Path, args.Concat(new[] { "--data-dir", data }));

        Assert.Equal(expected, code);
        // Checks both directions at once: with exit code 1 the message must appear, with 0 it must
        // not.
        Assert.Equal(expected == 1, err.Contains(GameApp.AlreadyRunningMessage(data), StringComparison.Ordinal));
        Assert.Equal(new[] { ".tower.dat.0123abcd.tmp", DataFolderLock.FileName },
            Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
