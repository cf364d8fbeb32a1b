/*
 * Checks the analytics file as it lies on disk after AnalyticsWriter has written to it: one JSON
 * object per line, whatever an earlier session left behind. The cases cover a last line cut short,
 * the turnover to a single old file at a size limit, and several writers appending to one path in
 * parallel. Each works in its own temporary folder and reads the file back as text.
 */
using System.Text.Json;
using Stackway.Platform;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Platform;

public class AnalyticsWriterTests
{
    /// <summary>
    /// Parsing throws on a broken line, so reading the names also proves that each line is whole
    /// JSON.
    /// </summary>
    private static List<string> Events(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();

    [Theory]
    [InlineData("{\"event\":\"a\"}\n{\"event\":\"b\"}\n{\"event\":\"game_fin", new[] { "a", "b", "next" })]
    [InlineData("{\"event\":\"game_fin", new[] { "next" })]
    [InlineData("{\"event\":\"a\"}\n", new[] { "a", "next" })]
    public void ALineCutByAnEarlierSessionIsRemovedBeforeTheNextEvent(string before, string[] expected)
    {
        using var tmp = new TempFolder();
        string path = tmp.File("analytics.jsonl");
        File.WriteAllText(path, before);

        new AnalyticsWriter(path).Write("next", null);

        Assert.Equal(expected, Events(path));
        // Only a text without its final newline counts as cut, and removing that rest leaves one
        // warning.
        Assert.Equal(before.EndsWith('\n') ? 0 : 1, tmp.Warnings().Count);
    }

    [Fact]
    public void TheFileTurnsOverAtItsSizeKeepingOneOldFile()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("analytics.jsonl");
        var writer = new AnalyticsWriter(path, maxBytes: 400);

        // The padding alone comes to 800 bytes, twice the limit, so the file must turn over more
        // than once.
        for (int i = 0; i < 20; i++) writer.Write("e" + i, w => w.WriteString("pad", new string('x', 40)));

        Assert.Equal(new[] { "analytics.jsonl", "analytics.jsonl.1" }, tmp.Entries());
        Assert.InRange(new FileInfo(path).Length, 1, 400);
        Assert.InRange(new FileInfo(writer.OldFilePath).Length, 1, 400);
        // nothing lost between the two files, and the newest events are in the current one
        var kept = Events(writer.OldFilePath).Concat(Events(path)).ToList();
        // With 9 lines kept, for instance, they must be e11 to e19 in that order, old file first.
        Assert.Equal(Enumerable.Range(20 - kept.Count, kept.Count).Select(i => "e" + i), kept);
        Assert.Equal("e19", Events(path).Last());
    }

    [Fact]
    public void WritersSideBySideOnOneFileKeepEveryLineWhole()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("analytics.jsonl");
        const int writers = 6, events = 150;
        var all = Enumerable.Range(0, writers).Select(_ => new AnalyticsWriter(path)).ToList();

        Parallel.For(0, writers, new ParallelOptions { MaxDegreeOfParallelism = writers }, w =>
        {
            for (int i = 0; i < events; i++)
                all[w].Write("e", j => { j.WriteNumber("writer", w); j.WriteNumber("n", i); j.WriteString("pad", new string('x', 300)); });
        });

        var seen = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("writer").GetInt32(), e.GetProperty("n").GetInt32())).ToList();
        Assert.Equal(writers * events, seen.Count);
        // 900 lines with 900 different (writer, n) pairs mean that none was lost or written twice.
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }
}
