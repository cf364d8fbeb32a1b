/*
 * Checks that several writers, each with its own open AppendFile on one path, can append in
 * parallel without losing, doubling or mixing lines.
 */
using Stackway.Tests.Engine.Storage;
using Stackway.Engine.Diagnostics;
using System.Text;
using Stackway.Engine.Storage;

namespace Stackway.Tests.Engine.Diagnostics;

public class AppendFileTests
{
    [Fact]
    public void WritersKeepingTheFileOpenSideBySideLoseNoLineAndCutNone()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("shared.log");
        const int writers = 6, lines = 300;
        var files = Enumerable.Range(0, writers).Select(_ => new AppendFile(path)).ToList();
        try
        {
            Parallel.For(0, writers, new ParallelOptions { MaxDegreeOfParallelism = writers }, w =>
            {
                for (int i = 0; i < lines; i++) files[w].Append(Encoding.UTF8.GetBytes($"{w} {i} {new string((char)('a' + w), 200)}\n"));
            });
        }
        finally
        {
            foreach (var f in files) f.Dispose();
        }

        var seen = File.ReadAllLines(path);
        // The back-reference wants the same letter 200 times, so a line with another writer's text
        // cut into it fails.
        Assert.All(seen, l => Assert.Matches(@"^(\d) \d+ ([a-f])\2{199}$", l));
        // 1800 distinct lines mean none was lost; the total below means none was written twice.
        Assert.Equal(writers * lines, seen.Distinct().Count());
        Assert.Equal(writers * lines, seen.Length);
    }
}
