using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Platform;

public class SharedLogTests
{
    [Fact]
    public void GamesOnOtherFoldersShareOneLogFileLineByLine()
    {
        using var tmp = new TempFolder();
        const int games = 4;
        var runs = Enumerable.Range(0, games)
            .Select(i => GameProcess.Start(tmp.Path, new[] { "--headless", "--frames", "120", "--data-dir", tmp.File("data" + i) }))
            .ToList();
        foreach (var run in runs)
            using (run)
                Assert.Equal(0, run.Wait().Code);

        var lines = File.ReadAllLines(Path.Combine(tmp.Path, "stackway", "stackway.log"));
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(Info|Warning|Error)\] \S", l));
        for (int i = 0; i < games; i++)
            Assert.Single(lines, l => l.Contains(" started: ", StringComparison.Ordinal) && l.EndsWith(tmp.File("data" + i), StringComparison.Ordinal));
        Assert.Equal(games, lines.Count(l => l.EndsWith("Scene \"Boot\" loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void AGameOutOfFileHandlesPlaysOnInsteadOfDyingOfItsOwnLogging()
    {
        using var tmp = new TempFolder();
        // too few for the game to read its assets and files: every component error is logged, none stops the
        // frames (the logging died of this at 64 to 84; at 64 the runtime itself is sometimes short of a thread)
        var (code, output, err) = GameProcess.Run(tmp.Path, new[] { "--headless", "--frames", "300", "--data-dir", tmp.File("data") }, shell: "ulimit -n 72");

        Assert.DoesNotContain("Unhandled exception", err);
        Assert.Equal(0, code);
        Assert.StartsWith("Ran 300 frames", output);
    }
}
