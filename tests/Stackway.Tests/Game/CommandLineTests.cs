/*
 * Pins down how the command line is turned into options, and how the program answers when it is
 * asked for help or given bad flags. Most tests hand an argument array to CommandLine.Parse and
 * check either the options that come back or the UsageException it throws. One goes through
 * GameApp.Run instead and checks the exit code. The last reads the two help texts and feeds the
 * flags they name back to the parser, so help and parser cannot drift apart unnoticed. The tests
 * share no mutable state and can run in any order.
 */
using Stackway;

namespace Stackway.Tests.Game;

public class CommandLineTests
{
    [Fact]
    public void Every_documented_flag_parses()
    {
        // Values are accepted both as a separate argument (--level 7) and after an equals sign
        // (--frames=120).
        var o = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--level", "7", "--headless", "--bot", "good", "--levels", "3", "--frames=120",
        });
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(7, o.Level);
        Assert.True(o.Headless);
        Assert.Equal("good", o.Bot);
        Assert.Equal(3, o.Levels);
        Assert.Equal(120, o.Frames);
        // One million is accepted and comes out as MaxLevel; the bad-input cases refuse 1000001,
        // so the two tests hold both sides of the limit.
        Assert.Equal(Stackway.Core.GameData.MaxLevel, CommandLine.Parse(new[] { "--level", "1000000" }).Level);
        var w = CommandLine.Parse(new[] { "--screenshot", "/tmp/a.png", "--dump-level", "0" });
        Assert.Equal("/tmp/a.png", w.Screenshot);
        Assert.Equal(0, w.DumpLevel);
        Assert.True(CommandLine.Parse(new[] { "--frame-stats" }).FrameStats);
        Assert.True(CommandLine.Parse(new[] { "--headless", "--frame-stats" }).FrameStats);
        Assert.True(CommandLine.Parse(new[] { "--shop" }).Shop);
        Assert.True(CommandLine.Parse(new[] { "--revive" }).Revive);
        Assert.False(CommandLine.Parse(Array.Empty<string>()).Headless);
        var shot = CommandLine.Parse(new[] { "--screenshot", "a.png", "--screenshot-on", "level-end", "--screenshot-delay=2.5" });
        Assert.Equal("level-end", shot.ScreenshotOn);
        Assert.Equal(2.5, shot.ScreenshotDelay);
        // Kit arguments are kept as raw tokens in their given order, values included.
        var k = CommandLine.Parse(new[] { "--kit-never-init", "--kit-ad-seconds", "0.5" });
        Assert.Equal(new[] { "--kit-never-init", "--kit-ad-seconds", "0.5" }, k.KitArgs);
    }

    /// <summary>
    /// Null means no frame limit. An explicit --frames beats the screenshot default whether it
    /// comes before or after --screenshot.
    /// </summary>
    public static TheoryData<string[], int?> FrameLimits => new()
    {
        // a screenshot ends the run, so it always has a frame to be taken on
        { new[] { "--screenshot", "a.png" }, CommandLine.DefaultScreenshotFrames },
        { new[] { "--screenshot", "a.png", "--frames", "5" }, 5 },
        { new[] { "--frames=300", "--screenshot=a.png" }, 300 },
        { new[] { "--screenshot", "a.png", "--bot", "good" }, CommandLine.DefaultScreenshotFrames },
        // on a named screen the cap only stops a run that never gets there
        { new[] { "--screenshot", "a.png", "--screenshot-on", "gift" }, CommandLine.ScreenshotOnFrames },
        // without one, play goes on until the window closes (or the bot is done)
        { Array.Empty<string>(), null },
        { new[] { "--bot", "good" }, null },
        { new[] { "--frame-stats" }, null },
    };

    [Theory]
    [MemberData(nameof(FrameLimits))]
    public void Only_a_screenshot_gives_the_window_a_default_frame_limit(string[] args, int? frames)
    {
        Assert.Equal(frames, CommandLine.Parse(args).Frames);
    }

    /// <summary>
    /// Besides malformed values, these cover flags that depend on each other: --levels needs --bot,
    /// --screenshot-on needs --screenshot, and --screenshot-delay needs --screenshot-on. A
    /// following flag is not swallowed as a value, and names are case-sensitive, so Perfect and
    /// Menu fail.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--level")]
    [InlineData("--level", "-1")]
    [InlineData("--level", "x")]
    [InlineData("--level", "--headless")]
    [InlineData("--level", "1000001")] // past the record's cap, which would set every save aside
    [InlineData("--level", "2147483647")]
    [InlineData("--frames", "0")]
    [InlineData("--bot", "lucky")]
    [InlineData("--levels", "2")]
    [InlineData("--bot")]
    [InlineData("--bot", "--headless")]
    [InlineData("--bot", "Perfect")]
    [InlineData("--bot", "perfect", "--levels")]
    [InlineData("--bot", "perfect", "--levels", "0")]
    [InlineData("--bot", "perfect", "--levels", "two")]
    [InlineData("--headless=yes")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("level")]
    [InlineData("--kit-ad-seconds", "soon")]
    [InlineData("--kit-init-delay", "-1")]
    [InlineData("--screenshot-on", "menu")]
    [InlineData("--screenshot", "a.png", "--screenshot-on", "Menu")]
    [InlineData("--screenshot", "a.png", "--screenshot-delay", "1")]
    [InlineData("--screenshot", "a.png", "--screenshot-on", "run", "--screenshot-delay", "-1")]
    [InlineData("--screenshot", "a.png", "--screenshot-on", "pause", "--bot", "perfect")]
    public void Bad_input_is_a_usage_error(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        // one line, so the error stays on screen
        string line = CommandLine.ErrorLine(e);
        Assert.DoesNotContain('\n', line);
        // The message's closing full stop is trimmed before comparing, because the line runs on
        // into the --help hint.
        Assert.StartsWith(e.Message.TrimEnd('.'), line);
        Assert.EndsWith("try --help", line);
    }

    [Theory]
    [InlineData(CommandLine.UsageExitCode, "--nope")]
    [InlineData(CommandLine.UsageExitCode, "--bot", "lucky")]
    [InlineData(0, "--help")]
    [InlineData(0, "--help-dev")]
    public void The_program_answers_help_and_bad_flags_without_starting(int code, params string[] args)
    {
        Assert.Equal(code, GameApp.Run(args));
    }

    /// <summary>
    /// Matched as substrings, so --level also covers --levels and --kit- covers every flag with
    /// that prefix, while --frames does not match --frame-stats.
    /// </summary>
    private static readonly string[] DevFlags = { "--bot", "--headless", "--level", "--screenshot", "--kit-", "--config", "--frames" };

    [Fact]
    public void Help_lists_the_players_flags_and_help_dev_the_rest()
    {
        Assert.True(CommandLine.Parse(new[] { "--help-dev" }).HelpDev);
        Assert.Same(CommandLine.Usage, CommandLine.HelpText(CommandLine.Parse(new[] { "--help" })));
        Assert.Same(CommandLine.DevUsage, CommandLine.HelpText(CommandLine.Parse(new[] { "--help-dev" })));
        Assert.Null(CommandLine.HelpText(CommandLine.Parse(Array.Empty<string>())));
        foreach (string dev in DevFlags)
        {
            Assert.DoesNotContain(dev, CommandLine.Usage);
            Assert.Contains(dev, CommandLine.DevUsage);
        }
        // every flag either text names is one the parser knows, and is named in only one of them
        var player = Flags(CommandLine.Usage);
        // --help is left out because both texts may name it, which would break the check below
        // that they share no flag.
        var development = Flags(CommandLine.DevUsage).Except(new[] { "--help" }).ToList();
        Assert.Contains("--data-dir", player);
        Assert.Empty(player.Intersect(development));
        foreach (string flag in player.Concat(development))
        {
            // Each flag is parsed alone, so one that needs a value may still throw a
            // UsageException; only a message starting with "Unknown option" fails the test.
            var e = Record.Exception(() => CommandLine.Parse(new[] { flag }));
            Assert.False(e is UsageException u && u.Message.StartsWith("Unknown option", StringComparison.Ordinal), flag);
        }
    }

    /// <summary>
    /// The lookbehind stops a match from starting inside a longer word or run of hyphens, and a
    /// match must end on a letter, so --frames=120 yields --frames.
    /// </summary>
    private static List<string> Flags(string usage) =>
        System.Text.RegularExpressions.Regex.Matches(usage, @"(?<![\w-])--[a-z][a-z-]*[a-z]").Select(m => m.Value).Distinct().ToList();
}
