using Stackway.DevTools;
using Stackway.Tests.Game.UI;
using Stackway.UI;

namespace Stackway.Tests.Game.DeveloperTools;

/// <summary>The screenshot's moment: the screen asked for, up for its delay; the panels a player opens, opened for it.</summary>
public class ScreenshotDirectorTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Theory]
    [InlineData("menu", true)]
    [InlineData("settings", true)]
    [InlineData("pause", true)]
    // nobody taps play: the run never comes
    [InlineData("run", false)]
    [InlineData("level-end", false)]
    public void Is_due_once_its_screen_has_been_up_for_the_delay(string screen, bool comes)
    {
        using var f = new EndFixture(level: 3);
        var d = ScreenshotDirector.Start(screen, delay: 0.5);

        int frames = 0;
        bool due = f.Host.StepUntil(() => { frames++; return d.Due; }, 60 * 5);

        Assert.Equal(comes, due);
        if (!comes) return;
        // not on the first frame the screen shows: its delay runs first
        Assert.True(frames > 30, $"due after {frames} frames");
        if (screen == "settings") Assert.True(SettingsView.instance.active);
        if (screen == "pause") Assert.True(PauseView.Paused);
    }

    [Fact]
    public void An_unknown_screen_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new ScreenshotDirector("credits", 1));
    }
}
