/*
 * Exercises the developer tools inside the fully booted game: level stepping, the memory check,
 * the F1 overlay and the cohort menu. The constructor boots the game on a temporary folder and
 * waits until the main menu takes taps, so each test begins there. Tests that cause a reload note
 * the active scene first and pass it to ReachReloadedMenu, which waits for that scene to go and
 * for the menu to return. Input goes through the headless host, so taps meet the same panels as a
 * player's would.
 */
using System.Numerics;
using Stackway.Core;
using Stackway.DevTools;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.Tests.Engine.Storage;
using Stackway.UI;

namespace Stackway.Tests.Game.DeveloperTools;

/// <summary>Level navigation, the memory check, the overlay and the cohort menu in the real game, headless.</summary>
public class BootedDevToolsTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host = new();

    public BootedDevToolsTests()
    {
        Runtime.RethrowExceptions = true;
        GameApp.Boot(new Options { DataDir = _tmp.Path, Headless = true });
        Assert.True(ReachMenu());
        _host.RunFrames(40); // the menu fades in before it takes taps
    }

    public void Dispose() => BootedGameTeardown.Run(_host, _tmp);

    /// <summary>
    /// Usable only once the menu has been reached, since it reads the manager without a null check;
    /// ReachMenu allows for a missing manager while scenes load.
    /// </summary>
    private static GamePhase Phase => FSMManager.Instance.CurrentPhase;

    /// <summary>
    /// The scene name, the phase and the loader must agree within the same frame, because one of
    /// them alone can already match while a load is still going on. A missing loader counts as not
    /// ready. The limit is 480 frames.
    /// </summary>
    private bool ReachMenu() => _host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main
        && FSMManager.Instance?.CurrentPhase == GamePhase.MAIN_MENU && SceneLoader.Instance is { IsLoading: false }, 60 * 8);

    /// <summary>Runs until the level scene has been built again, then until its menu shows.</summary>
    private bool ReachReloadedMenu(Scene old) =>
        _host.StepUntil(() => SceneManager.ActiveScene != old, 60 * 4) && ReachMenu();

    /// <summary>
    /// Reads the level from disk without disturbing the game: a fresh record stands in while the
    /// file is loaded, and the finally block puts the live one back even if loading throws.
    /// </summary>
    private static int SavedLevel()
    {
        var live = GameData.data;
        try
        {
            GameData.data = new GameData();
            GameDataFile.Load();
            return GameData.data.level;
        }
        finally { GameData.data = live; }
    }

    public static TheoryData<int, bool, int> Steps => new()
    {
        { 0, false, 0 }, // the previous level of the first is the first, still saved and reloaded
        { 5, false, 4 },
        { 5, true, 6 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void PreviousAndNextLevelSaveTheLevelAndReloadTheLevelScene(int from, bool next, int to)
    {
        GameData.data.level = from;
        GameDataFile.Save();
        var view = FakeABtestsView.instance;
        Assert.NotNull(view);
        Assert.True(view.IsDestroyed); // it removed itself, its actions stay

        var scene = SceneManager.ActiveScene;
        // Removes the file written just above, so that a saved level can only come from the step
        // itself. In the case 0 to 0 the old file would already hold the right answer.
        File.Delete(GameDataFile.SavePath);
        if (next) view.NextLevel(); else view.PreviousLevel();

        Assert.Equal(to, GameData.data.level);
        Assert.Equal(to, SavedLevel());
        Assert.True(ReachReloadedMenu(scene));
        // the level scene read the saved record again
        Assert.Equal(to, GameData.data.level);
        // The menu counts from one while the record counts from zero: level 4 is shown as 5.
        Assert.Equal((to + 1).ToString(), MenuView.Instance.m_CurLevel.Value);
    }

    [Fact]
    public void AfterTwentyReloadsTheMemoryCheckFindsAsManyLiveObjectsAsTheFirstCheck()
    {
        MemoryReport? reported = null;
        MemoryCheck.Reported += r => reported = r;
        var scene = SceneManager.ActiveScene;
        FakeABtestsView.instance.MemoryLeakCheck();
        Assert.True(MemoryCheck.Running);
        Assert.True(_host.StepUntil(() => reported != null, 60 * 2));
        // the numbers are taken in the empty scene: only what outlives every load is left
        Assert.Equal(GameScenes.MemoryCheck, SceneManager.ActiveScene.Name);
        // The first check's numbers are the baseline for the check made after the reloads.
        var first = reported.Value;
        Assert.True(first.After.LiveObjects < first.Before.LiveObjects);
        Assert.True(ReachReloadedMenu(scene));

        for (int i = 0; i < 20; i++)
        {
            scene = SceneManager.ActiveScene;
            // Steps alternate up and down, so after ten of each the game is back on the level it
            // began with and the two checks compare like with like.
            FakeABtestsView.StepLevel(i % 2 == 0 ? 1 : -1);
            Assert.True(ReachReloadedMenu(scene));
        }

        // Cleared so that the wait below ends on the new report and not at once on the old one.
        reported = null;
        Assert.True(MemoryCheck.Run());
        Assert.True(_host.StepUntil(() => reported != null, 60 * 2));
        Assert.Equal(first.After.LiveObjects, reported.Value.After.LiveObjects);
        // A later report still carries the counts of the first check, so growth can be measured
        // across many reloads.
        Assert.Equal(first.After.LiveObjects, reported.Value.First.LiveObjects);
        Assert.True(ReachMenu());
    }

    [Fact]
    public void AMemoryCheckDuringARunReloadsTheLevelSoPlayGoesOn()
    {
        _host.Input.Tap(new Vector2(270, 600));
        _host.RunFrames(30);
        Assert.Equal(GamePhase.GAME, Phase);
        int level = GameData.data.level;
        // Taken before the check starts, because the check leaves this scene and ReachReloadedMenu
        // needs the old one to compare with.
        var scene = SceneManager.ActiveScene;

        Assert.True(MemoryCheck.Run());
        Assert.False(MemoryCheck.Run()); // one at a time
        Assert.True(ReachReloadedMenu(scene));
        Assert.Equal(level, GameData.data.level);

        _host.RunFrames(40); // the menu fades in before it takes taps
        _host.Input.Tap(new Vector2(270, 600));
        _host.RunFrames(30);
        Assert.Equal(GamePhase.GAME, Phase);
    }

    [Fact]
    public void F1OpensTheOverlayWhichTakesOnlyTheTapsOnItsPanel()
    {
        var overlay = DevOverlay.Instance;
        Assert.False(overlay.Open);
        _host.Input.PressKey(Key.F1);
        _host.RunFrames(20);
        Assert.True(overlay.Open);
        Assert.Contains("level 0", DevOverlay.LevelLine());
        Assert.Contains("bodies", DevOverlay.StatsLine());

        // The overlay has a single child, its panel, and Single throws if that changes. The tap
        // positions below are worked out from the panel's rectangle.
        var panel = RectTransform.Of(overlay.Transform.Children.Single().GameObject).ScreenRect;
        // on the panel (between its rows): the game does not start
        _host.Input.Tap(new Vector2(panel.X + 4, panel.Y + 4));
        _host.RunFrames(5);
        Assert.Equal(GamePhase.MAIN_MENU, Phase);
        // below it: the game's tap
        Assert.True(panel.YMax < 600);
        _host.Input.Tap(new Vector2(270, 600));
        _host.RunFrames(5);
        Assert.Equal(GamePhase.GAME, Phase);

        _host.Input.PressKey(Key.F1);
        _host.Frame();
        Assert.False(overlay.Open);
    }

    [Fact]
    public void TheCohortMenuSwitchesALegacySwitchAndReloadsTheLevel()
    {
        Orbisk.Kit.ShowCohortDebugMenu();
        _host.RunFrames(2);
        var menu = KitCohortMenu.Current;
        Assert.NotNull(menu);
        // The switch must start off, or the click below would turn it off instead of on.
        Assert.False(Configs.LegacyABTests.Points);

        Click(Button(menu, "Points"));
        Assert.True(Configs.LegacyABTests.Points);
        // a tap anywhere under the menu does not reach the game
        _host.Input.Tap(new Vector2(270, 900));
        _host.RunFrames(5);
        Assert.Equal(GamePhase.MAIN_MENU, Phase);

        var scene = SceneManager.ActiveScene;
        Click(Button(menu, "ReloadButton"));
        Assert.True(ReachReloadedMenu(scene));
        Assert.Null(KitCohortMenu.Current);
        // The switch is static and has to outlive the reload, which takes the menu itself away.
        Assert.True(Configs.LegacyABTests.Points);
    }

    /// <summary>
    /// Finds a button by name anywhere below the component. Single throws when none or several
    /// match, so a renamed or doubled button fails here.
    /// </summary>
    private static Button Button(Component under, string name) =>
        under.GetComponentsInChildren<Button>().Single(b => b.Name == name);

    /// <summary>
    /// Taps the middle of the button on screen instead of calling its handler, so a button that is
    /// covered or misplaced fails the test too. Two frames let the tap be handled.
    /// </summary>
    private void Click(Button b)
    {
        _host.Input.Tap(RectTransform.Of(b.GameObject).ScreenRect.Center);
        _host.RunFrames(2);
    }
}
