using Stackway;

namespace Stackway.Tests.Game;

public class CommandLineTests
{
    [Fact]
    public void Every_documented_flag_parses()
    {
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
        var w = CommandLine.Parse(new[] { "--screenshot", "/tmp/a.png", "--dump-level", "0" });
        Assert.Equal("/tmp/a.png", w.Screenshot);
        Assert.Equal(0, w.DumpLevel);
        Assert.True(CommandLine.Parse(new[] { "--frame-stats" }).FrameStats);
        Assert.True(CommandLine.Parse(new[] { "--shop" }).Shop);
        Assert.True(CommandLine.Parse(new[] { "--revive" }).Revive);
        Assert.False(CommandLine.Parse(Array.Empty<string>()).Headless);
        var k = CommandLine.Parse(new[] { "--kit-never-init", "--kit-ad-seconds", "0.5" });
        Assert.Equal(new[] { "--kit-never-init", "--kit-ad-seconds", "0.5" }, k.KitArgs);
    }

    [Theory]
    [InlineData("--nope")]
    [InlineData("--level")]
    [InlineData("--level", "-1")]
    [InlineData("--level", "x")]
    [InlineData("--level", "--headless")]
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
    [InlineData("--headless", "--frame-stats")]
    [InlineData("level")]
    [InlineData("--kit-ad-seconds", "soon")]
    [InlineData("--kit-init-delay", "-1")]
    public void Bad_input_is_a_usage_error(params string[] args)
    {
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));
    }
}
