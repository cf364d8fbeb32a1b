/*
 * Runs the game's entry point with `--version` while the console is redirected to a string, then
 * checks the exit code and the exact line printed.
 */
using System.Text.RegularExpressions;

namespace Stackway.Tests.Game.Platform;

public class VersionTests
{
    [Fact]
    public void VersionPrintsTheBuildsVersionAndCommitAndExitsWithZero()
    {
        var output = new StringWriter();
        var before = Console.Out;
        int code;
        try
        {
            Console.SetOut(output);
            code = GameApp.Run(new[] { "--version" });
        }
        finally
        {
            // Console.Out is shared by the whole process, so it is put back even when Run throws.
            Console.SetOut(before);
        }

        Assert.Equal(0, code);
        // the version comes from Directory.Build.props; the commit is the build's (or "unknown" outside git)
        string expected = typeof(GameApp).Assembly.GetName().Version!.ToString(3);
        // Three version parts are expected, such as 1.2.3, and the anchors reject extra output.
        Assert.Matches(new Regex($@"^Stackway {Regex.Escape(expected)} \(commit ([0-9a-f]{{40}}|unknown)\)\r?\n$"), output.ToString());
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--version=1" }));
    }
}
