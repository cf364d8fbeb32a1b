/*
 * Drives the pause panel through key presses, clicks and focus reports on a headless level scene,
 * then checks the run, the clock, the settings and the save file. Most tests begin with Running,
 * which starts level 2 and lets it move before the pause. Input only takes effect through frames
 * of the scene's host, and the tests that leave the level wait for a new GameManager before they
 * look at the menu.
 */
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Tests.Game.UI;
using Stackway.UI;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Tests.Game.Core;

/// <summary>The pause panel on the real level scene, headless.</summary>
public class PauseTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Looked up afresh on each read, and Vector3 is a value, so a stored result stays a snapshot
    /// while the ball moves on.
    /// </summary>
    private static Vector3 Runner => MenuScene.G.Run.theBall.Transform.Position;

    /// <summary>
    /// The caller owns the returned scene and must dispose it. The 30 frames put the run in motion,
    /// so a later standstill can only come from the pause.
    /// </summary>
    private static MenuScene Running()
    {
        var s = new MenuScene(2, new GameData { level = 2 });
        s.Press(Key.Space);
        Assert.Equal(GamePhase.GAME, MenuScene.Phase);
        s.Host.RunFrames(30);
        return s;
    }

    [Fact]
    public void ThePausedRunStandsStillForTheWindowUntilSomethingMovesOnRealTime()
    {
        using var s = Running();
        Assert.False(PauseView.ScreenStill());
        s.Press(Key.Escape);
        Assert.True(PauseView.ScreenStill());
        // a tween on real time moves under a frozen run: the window must keep drawing while it lasts
        float x = 0;
        // SetUpdate(true) puts the tween on real time, so it reaches 1 although the run's clock is
        // stopped. Without it the value would wait for the resume.
        Tween.Value(0, 1, 0.2f, v => x = v).SetUpdate(true);
        Assert.False(PauseView.ScreenStill());
        s.Host.RunFrames(30);
        Assert.Equal(1f, x);
        Assert.True(PauseView.ScreenStill());
        s.Press(Key.Escape);
        Assert.False(PauseView.ScreenStill());
    }

    [Fact]
    public void EscFreezesTheRunUnderThePanelAndTapsDoNotReachIt()
    {
        using var s = Running();

        s.Press(Key.Escape);
        Assert.True(PauseView.Paused);
        var at = Runner;
        double time = Time.GameTime;
        // Space is the key that started the run, so it shows that play input is held back by the
        // panel.
        s.Press(Key.Space);
        s.Host.RunFrames(90);
        Assert.Equal(at, Runner);
        // Compared exactly: 90 frames must add nothing at all to game time.
        Assert.Equal(time, Time.GameTime);
        Assert.Equal(GamePhase.GAME, MenuScene.Phase);
        // the settings on the panel switch as they do from the menu
        bool muted = GameData.data.soundMuted;
        s.Click("PauseSoundButton");
        Assert.Equal(!muted, GameData.data.soundMuted);
        Assert.Equal(at, Runner);

        s.Click("PauseResumeButton");
        Assert.False(PauseView.Paused);
        s.Host.RunFrames(20);
        // Movement after the resume shows that the equal positions above came from the pause and
        // not from a ball that had stopped anyway.
        Assert.NotEqual(at, Runner);

        // Esc both ways
        s.Press(Key.Escape);
        Assert.True(PauseView.Paused);
        s.Press(Key.Escape);
        Assert.False(PauseView.Paused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void LosingFocusPausesARunButNotTheMenu()
    {
        using var s = new MenuScene(2, new GameData { level = 2 });
        Runtime.NotifyFocus(false);
        s.Host.Frame();
        Assert.False(PauseView.Paused);
        s.Press(Key.Escape);
        Assert.False(PauseView.Paused);

        s.Press(Key.Space);
        // Focus has not come back since the first report, so the pause must not depend on seeing a
        // change from focused to lost.
        Runtime.NotifyFocus(false);
        s.Host.Frame();
        Assert.True(PauseView.Paused);
        // focus coming back leaves the choice to the player
        Runtime.NotifyFocus(true);
        s.Host.RunFrames(10);
        Assert.True(PauseView.Paused);
    }

    [Fact]
    public void RestartFromThePanelReloadsTheLevelWithTimeRunning()
    {
        using var s = Running();
        // Kept so that the wait below can tell the reloaded level's manager from the old one.
        var before = GameManager.Instance;
        s.Press(Key.Escape);

        s.Click("PauseRestartButton");
        Assert.False(PauseView.Paused);

        // The instance may be null or still the old one during the reload, so both are ruled out
        // before the menu is awaited, within 300 frames.
        Assert.True(s.Host.StepUntil(() => GameManager.Instance != null && GameManager.Instance != before && MenuScene.Menu != null, 300));
        Assert.True(s.WaitForMenu());
        Assert.False(PauseView.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, GameData.data.level);
    }

    [Fact]
    public void NoPauseWhileTheBotPlays()
    {
        using var s = new MenuScene(2, new GameData { level = 2 });
        var bot = Stackway.DevTools.Bot.Start(Stackway.DevTools.BotMode.Perfect, 1, TextWriter.Null);
        Assert.True(s.Host.StepUntil(() => MenuScene.Phase == GamePhase.GAME, 600));
        Runtime.NotifyFocus(false);
        s.Host.Frame();
        Assert.False(PauseView.Paused);
        // A run frozen by the lost focus would never finish, so reaching the end within 7200
        // frames confirms that play went on.
        Assert.True(s.Host.StepUntil(() => bot.Finished, 60 * 60 * 2));
    }
    [Fact]
    public void HomeSavesTheCoinsSoFarAndGoesBackToTheMenuOnTheSameLevel()
    {
        using var s = Running();
        var before = GameManager.Instance;
        int coins = GameData.data.Coins;
        // Added after the balance was read, so the file and the reloaded record must both show
        // exactly 7 more, neither lost nor counted twice.
        Progress.Current.AddCoins(7);
        s.Press(Key.Escape);

        s.Click("PauseHomeButton");
        Assert.False(PauseView.Paused);
        Assert.Equal(1f, Time.TimeScale);
        // written before the scene goes: a game closed on the way keeps the coins
        using (var file = File.OpenRead(GameDataFile.SavePath))
        {
            var saved = GameData.FromXml(file);
            Assert.Equal(coins + 7, saved.Coins);
            Assert.Equal(2, saved.level);
        }
        Assert.True(s.Host.StepUntil(() => GameManager.Instance != null && GameManager.Instance != before && MenuScene.Menu != null, 300));
        Assert.True(s.WaitForMenu());
        Assert.Equal(GamePhase.MAIN_MENU, MenuScene.Phase);
        Assert.Equal(coins + 7, GameData.data.Coins);
        Assert.False(s.Host.QuitRequested);
    }

    [Fact]
    public void QuitOnThePanelEndsTheGameAndOnlyWhilePaused()
    {
        using var s = Running();
        // Called directly because the panel is not up; without a pause the request must be
        // ignored.
        PauseView.instance.Quit();
        Assert.False(s.Host.QuitRequested);
        s.Press(Key.Escape);
        s.Click("PauseQuitButton");
        Assert.True(s.Host.QuitRequested);
        Assert.Equal(PauseView.QuitReason, s.Host.QuitReason);
    }

    [Fact]
    public void ThePanelsVolumesAreTheSettingsOnes()
    {
        using var s = Running();
        s.Press(Key.Escape);
        // Single fails the test if the row is missing or appears twice.
        var music = PauseView.instance.BuiltRows.Single(r => r.Def.Name == "MusicRow");
        s.Host.Input.Tap(Stackway.Engine.UI.RectTransform.Of(music.Back.GameObject).ScreenRect.Center);
        s.Host.Frame();
        Assert.Equal("90%", music.Value.Value);
        // The row's text and the stored setting must agree after one tap, which shows that the
        // panel writes the player's settings and not a copy.
        Assert.Equal(90, Stackway.Platform.PlayerSettings.MusicVolume);
        // the run is still held under the panel
        Assert.True(PauseView.Paused);
    }
}
