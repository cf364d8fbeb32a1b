/*
 * Drives the game flow through GameManager's play, win, defeat, revive, restart and chain-saving
 * calls and checks what comes out: static events, the GameData record, analytics lines,
 * interstitial requests and scene loads. The fixture's Boot comes before any use of Data or the
 * scene singletons, since the tests rely on the state and subscriptions it sets up. After that a
 * test adjusts the record, makes the flow call, and steps frames through the fixture's host where
 * the outcome needs time. Ads stay open until a test calls CompleteInterstitial, which lets it
 * tell what happens at the restart from what waits for the ad.
 */
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Engine.Timing;
using Stackway.Hotel;
using Stackway.Level;
using Stackway.Services;
using Stackway.UI;

namespace Stackway.Tests.Game.Core.Flow;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the game instance is entered before the fixture
    /// below is built. xUnit constructs the class once per test case, which gives each case a new
    /// instance.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly FlowFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A property, not a cached reference: it reads GameData.data again on each use, so checks made
    /// after GameDataFile.Load look at the record that is current then.
    /// </summary>
    private static GameData Data => GameData.data;

    /// <summary>
    /// Pairs the static method that raises a character event with the cause the flow must report
    /// for it. MemberData needs a static member, and the method groups convert to Action so that
    /// the theories can call them without knowing the class.
    /// </summary>
    public static TheoryData<Action, string> DefeatSources => new()
    {
        { DetectObstacle.RaiseObstacleHit, "obstacle_hit" },
        { Jump.RaiseFallInHole, "fall_in_hole" },
        { Pause.RaiseWallHit, "wall_hit" },
        { Pause.RaiseRollerFail, "roller_failed" },
    };

    /// <summary>
    /// The defeat is raised only through the character class, so a pass shows that the flow is
    /// subscribed to the event after Boot and maps it to the right cause. The tower is seeded with
    /// two humans so that the empty list at the end proves the defeat cleared it. The false passed
    /// to EventOnDefeat means the scene had not been lost before.
    /// </summary>
    [Theory]
    [MemberData(nameof(DefeatSources))]
    public void EachCharacterDefeatEventEndsTheGameWithItsCause(Action raise, string cause)
    {
        _f.Boot();
        Data.humans = new List<int> { 3, 4 };
        var defeats = new List<bool>();
        GameManager.EventOnDefeat += defeats.Add;

        raise();

        Assert.Equal(new[] { $"end False {cause}" }, _f.Analytics);
        Assert.Equal(new[] { false }, defeats);
        Assert.Empty(Data.humans);
        Assert.True(Data.hasDied);
    }

    /// <summary>
    /// The first ending of a scene decides when it is a win: the later defeat event must leave
    /// analytics, cause, phase and record alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(DefeatSources))]
    public void ADefeatAfterTheWinOfTheSameSceneIsNeitherReportedNorPlayed(Action raise, string cause)
    {
        _f.Boot();
        var defeats = new List<bool>();
        GameManager.EventOnDefeat += defeats.Add;
        Data.points = 6;
        _f.GM.OnWin("stairs");
        // Taken after the win, so the comparison below isolates what the defeat event does to the
        // phase.
        var phase = FSMManager.Instance.CurrentPhase;
        Data.humans = new List<int> { 3, 4 };

        raise();

        Assert.Equal(new[] { "end True stairs" }, _f.Analytics);
        Assert.DoesNotContain(cause, _f.GM.LastCause);
        Assert.True(_f.GM.LastWon);
        Assert.Empty(defeats);
        Assert.Equal(phase, FSMManager.Instance.CurrentPhase);
        // the won tower and the points stay for the next level
        Assert.Equal(new[] { 3, 4 }, Data.humans);
        Assert.False(Data.hasDied);
        Assert.Equal(6, Data.points);
    }

    /// <summary>
    /// Two wins can arrive for one scene from different causes. The first counts: the level rises
    /// by one, not two, and LastCause stays "stairs" although the second call names "kick_chest".
    /// </summary>
    [Fact]
    public void ASecondWinOfTheSameSceneMovesNothingOn()
    {
        _f.Boot();
        int wins = 0;
        GameManager.EventOnWin += () => wins++;
        int level = Data.level;
        _f.GM.OnWin("stairs");
        _f.GM.OnWin("kick_chest");
        Assert.Equal(1, wins);
        Assert.Equal(level + 1, Data.level);
        Assert.Equal(new[] { "end True stairs" }, _f.Analytics);
        Assert.Equal("stairs", _f.GM.LastCause);
    }

    /// <summary>
    /// The win's level step stops at MaxLevel. Load sets a file aside when it has to repair a
    /// value, so the null CorruptCopyPath shows that the saved level was within the accepted range.
    /// </summary>
    [Fact]
    public void AWinAtTheLastLevelStaysThereAndItsSaveLoadsWithoutComplaint()
    {
        _f.Boot();
        Data.level = GameData.MaxLevel;

        _f.GM.OnWin("stairs");
        Assert.Equal(GameData.MaxLevel, Data.level);
        Assert.True(GameDataFile.Save());
        var loaded = GameDataFile.Load();

        Assert.Null(loaded.CorruptCopyPath);
        Assert.Equal(GameData.MaxLevel, Data.level);
        Assert.DoesNotContain(_f.Logged, e => e.Level >= Stackway.Engine.Diagnostics.LogLevel.Warning);
    }

    /// <summary>
    /// The best score is raised before the points are zeroed. Starting from a best of 5, defeats
    /// with 7, 3 and 9 points leave bests of 7, 7 and 9, with points at 0 after each.
    /// </summary>
    [Fact]
    public void DefeatsOfOneSceneRaiseTheAlreadyLostFlagAndKeepTheBestScore()
    {
        _f.Boot();
        var defeats = new List<bool>();
        var plays = new List<string>();
        GameManager.EventOnDefeat += defeats.Add;
        GameManager.EventOnPlay += () => plays.Add("play");
        GameManager.EventOnRetry += () => plays.Add("retry");
        Data.bestScore = 5;

        _f.GM.OnPlay();
        Data.points = 7;
        _f.GM.OnDefeat("obstacle_hit");
        Assert.Equal((0, 7), (Data.points, Data.bestScore));

        // a revive does not clear the flag
        _f.GM.OnRevive();
        // With a defeat already behind this scene, OnPlay raises EventOnRetry instead of
        // EventOnPlay, while analytics still logs a plain "start".
        _f.GM.OnPlay();
        Data.points = 3;
        _f.GM.OnDefeat("wall_hit");
        Assert.Equal((0, 7), (Data.points, Data.bestScore));

        // No revive or play comes between the second and third defeat, yet the third is still
        // reported and scored. Only a win closes the scene to later defeats.
        Data.points = 9;
        _f.GM.OnDefeat("fall_in_hole");

        Assert.Equal(new[] { false, true, true }, defeats);
        Assert.Equal(new[] { "play", "retry" }, plays);
        Assert.Equal((0, 9), (Data.points, Data.bestScore));
        Assert.Equal(new[] { "start", "end False obstacle_hit", "start", "end False wall_hit", "end False fall_in_hole" }, _f.Analytics);
    }

    /// <summary>
    /// Subscribers read Data.level inside the event, so the order matters: with level 4 before the
    /// win the handler must see 5. The starting value of -1 would reveal a handler that did not
    /// run. Unlike a defeat, the win keeps the 12 points while lifting the best score from 10 to
    /// 12.
    /// </summary>
    [Fact]
    public void WinAdvancesTheLevelBeforeItsSubscribersRunAndKeepsThePoints()
    {
        _f.Boot();
        Data.level = 4;
        Data.hasDied = true;
        Data.points = 12;
        Data.bestScore = 10;
        int levelSeen = -1;
        GameManager.EventOnWin += () => levelSeen = Data.level;

        _f.GM.OnWin("kick_chest");

        Assert.Equal(5, levelSeen);
        Assert.False(Data.hasDied);
        Assert.Equal((12, 12), (Data.points, Data.bestScore));
        Assert.Equal(new[] { "end True kick_chest" }, _f.Analytics);
    }

    /// <summary>
    /// The tower is read from its bottom, the end of the list, upwards. With ten ids and a limit of
    /// 3 that gives 9, 8, 7; a limit of -1 keeps all ten and 0 keeps none. Ids 100 and 101 are
    /// stored as -1 and -2, so 100, 4, 101 becomes -2, 4, -1. A tower of one stores nothing
    /// whatever the limit. A saveAmount of 2 stores two although the limit allows three, and a
    /// saveAmount of 1 stores nothing.
    /// </summary>
    public static TheoryData<int[], int, int, int[]> SaveChainCases => new()
    {
        // tower ids (index 0 is the top), maximum_saved_chars, saveAmount, stored humans
        { Enumerable.Range(0, 10).ToArray(), 3, -1, new[] { 9, 8, 7 } },
        { Enumerable.Range(0, 10).ToArray(), -1, -1, new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1, 0 } },
        { Enumerable.Range(0, 10).ToArray(), 0, -1, new int[0] },
        { new[] { 100, 4, 101 }, -1, -1, new[] { -2, 4, -1 } },
        { new[] { 7 }, -1, -1, new int[0] },
        { new[] { 7 }, 5, -1, new int[0] },
        // the rollercoaster's requirement
        { new[] { 1, 2, 3, 4, 5 }, 3, 2, new[] { 5, 4 } },
        { new[] { 1, 2, 3, 4, 5 }, 3, 1, new int[0] },
    };

    [Theory]
    [MemberData(nameof(SaveChainCases))]
    public void SaveChainStoresTheKeptPartOfTheTowerInReverseOrder(int[] ids, int maxSaved, int saveAmount, int[] expected)
    {
        _f.Boot();
        Configs.GameSettings.maximum_saved_chars = maxSaved;
        var level = GameBehaviour.Instance;
        foreach (int id in ids)
        {
            var ball = new GameObject("Ball").AddComponent<Ball>();
            ball.id = id;
            level.Run.theChain.Add(ball);
        }
        // A leftover value makes the cases that expect an empty list meaningful: 42 must be gone,
        // so the old list cannot simply have been left in place.
        Data.humans = new List<int> { 42 };

        _f.GM.SaveChain(saveAmount);

        Assert.Equal(expected, Data.humans);
        Assert.True(level.Run.isChainSavedForCurrentLevel);

        // later calls in the same level do nothing
        var stored = Data.humans;
        // Assert.Same compares references, so even a rebuilt list with equal contents would fail
        // here. The isChainSavedForCurrentLevel flag is what marks the level as done.
        _f.GM.SaveChain(-1);
        Assert.Same(stored, Data.humans);
    }

    /// <summary>
    /// The runner sits between two ragdolls in the same container, so sparing it has to depend on
    /// Run.theBall and not on its position among the children.
    /// </summary>
    [Fact]
    public void ReviveClearsTheRagdollsButTheRunnerAndStepsBackAlongTheRoad()
    {
        _f.Boot();
        var level = GameBehaviour.Instance;
        var ragdolls = LevelManager.Instance.RagdollsContainer;
        var a = new GameObject("ragdoll a", ragdolls);
        var runner = new GameObject("runner", ragdolls);
        var b = new GameObject("ragdoll b", ragdolls);
        level.Run.theBall = runner.AddComponent<Ball>();
        level.Run.ballD = 10f;
        int revives = 0;
        GameManager.EventOnRevive += () => revives++;

        _f.GM.OnRevive();
        _f.Host.Frame();

        Assert.Equal(1, level.Run.reviveCount);
        Assert.Equal(1, revives);
        // The runner's path distance drops by exactly one m_RevivePathStep from the 10 set above.
        Assert.Equal(10f - PathManager.Instance.m_RevivePathStep, level.Run.ballD);
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.False(runner.IsDestroyed);
        Assert.Equal(1, ragdolls.ChildCount);
    }

    /// <summary>
    /// A long frame of 0.5 s must count as only 0.1 s of game time. The connection popup then sets
    /// the time scale to 0, and hiding it brings the scale back to 1.
    /// </summary>
    [Fact]
    public void WakeUpCapsTheFrameStepAndConnectionLossStopsTime()
    {
        Configs.FlightMode = new Stackway.Config.FlightModeConfig { FlightModeEnabled = true, InGamePopupEnabled = true };
        _f.Boot();
        _f.Host.Frame(0.5);
        Assert.Equal(0.1f, Time.DeltaTime, 5);

        FlightModeController.Instance.ShowInGamePopup(true);
        Assert.Equal(0f, Time.TimeScale);
        double before = Time.GameTime;
        _f.Host.RunFrames(30);
        // Exact equality is right for this double: with a time scale of 0, thirty frames add
        // nothing at all.
        Assert.Equal(before, Time.GameTime);

        FlightModeController.Instance.HideInGamePopup(true);
        Assert.Equal(1f, Time.TimeScale);
        _f.Host.RunFrames(6);
        Assert.True(Time.GameTime > before);
    }

    /// <summary>
    /// Level 0 means no win yet, so with LessAds on the restart shows no ad; at level 1 it does.
    /// The restart event, the save file and the scene reload must come in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void LessAdsSkipsTheRestartInterstitialOnlyBeforeTheFirstWin(int level, bool interstitial)
    {
        Configs.LegacyABTests.LessAds = true;
        _f.Boot();
        Data.level = level;
        int restarts = 0;
        GameManager.EventOnRestart += () => restarts++;

        _f.GM.OnRestart(false);

        Assert.Equal(1, restarts);
        Assert.True(File.Exists(GameDataFile.SavePath));
        Assert.Equal(interstitial ? new[] { ("fs_restart", false) } : Array.Empty<(string, bool)>(),
            _f.Kit.Interstitials.Select(r => (r.Placement, r.IgnoreConditions)));
        // the level scene reloads without waiting for the ad
        Assert.True(_f.StepUntilMainReloaded());
        Assert.Equal(GameManager.MainScene, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The choice between level and hotel is made when OnRestart runs. Here the hotel is unlocked
    /// but its timer is still running, so the level reload starts at once, and the ad's late
    /// completion must not reopen that choice.
    /// </summary>
    [Fact]
    public void AnInterstitialEndingAfterTheLevelSceneReloadedStaysThereThoughTheHotelBecameDue()
    {
        Configs.LegacyABTests.Hotel = true;
        _f.Boot();
        Data.level = 2;
        StoredSettings.SetInt(HotelPeopleSaver.SaveHotelUnlock, 1);

        _f.GM.OnRestart(true);
        Assert.True(_f.StepUntilMainReloaded());
        // the ad still plays while the reward timer runs out
        var later = DateTimeOffset.Now.AddSeconds(HotelPeopleSaver.Instance.m_TimerCollect + 1);
        HotelPeopleSaver.Clock = () => later;
        _f.Host.Frame();
        // Confirms the premise: the hotel really is due now. Without this check the test could
        // pass merely because the hotel was not available.
        Assert.True(GameManager.HotelCondition(HotelPeopleSaver.Instance, true));

        _f.Kit.CompleteInterstitial();
        // Gives an unwanted hotel load time to show itself before the active scene is checked.
        _f.Host.RunFrames(120);
        Assert.Equal(GameManager.MainScene, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Two routes lead to the hotel and both need a win: not yet unlocked with the level counter at
    /// 5, where 4 is too low, or already unlocked with the timer run out, which works even at level
    /// 2. Once unlocked, level 5 no longer helps while the timer still runs, as the third row
    /// shows.
    /// </summary>
    [Theory]
    // won, level counter, timer run out, already unlocked, goes to the hotel
    [InlineData(true, 5, false, false, true)]
    [InlineData(false, 5, false, false, false)]
    [InlineData(true, 5, false, true, false)]
    [InlineData(true, 4, false, false, false)]
    [InlineData(true, 2, true, true, true)]
    [InlineData(false, 2, true, true, false)]
    public void RestartGoesToTheHotelFromTheInterstitialsCompletion(bool won, int level, bool timerDone, bool unlocked, bool hotel)
    {
        Configs.LegacyABTests.Hotel = true;
        _f.Boot();
        Data.level = level;
        if (unlocked) StoredSettings.SetInt(HotelPeopleSaver.SaveHotelUnlock, 1);
        if (timerDone)
        {
            // the wall clock moves past the reward timer, which the store reads in its frame update
            var later = DateTimeOffset.Now.AddSeconds(HotelPeopleSaver.Instance.m_TimerCollect + 1);
            HotelPeopleSaver.Clock = () => later;
            _f.Host.Frame();
        }

        _f.GM.OnRestart(won);

        Assert.Single(_f.Kit.Interstitials);
        // Tells the two paths apart right after the call: a level reload is already loading behind
        // the ad, while the hotel load waits for the ad to complete.
        Assert.Equal(!hotel, SceneLoader.Instance.IsLoading);
        if (hotel)
        {
            // nothing moves until the ad is done
            _f.Host.RunFrames(120);
            Assert.Equal(GameManager.MainScene, SceneManager.ActiveScene.Name);
            _f.Kit.CompleteInterstitial();
            Assert.True(_f.Host.StepUntil(() => SceneManager.ActiveScene.Name == GameManager.HotelScene, 300));
            // The first visit stores the unlock. In the other branch the stored value must stay
            // what it was, 0 when it was not set.
            Assert.Equal(1, StoredSettings.GetInt(HotelPeopleSaver.SaveHotelUnlock));
        }
        else
        {
            Assert.True(_f.StepUntilMainReloaded());
            _f.Kit.CompleteInterstitial();
            _f.Host.RunFrames(120);
            Assert.Equal(GameManager.MainScene, SceneManager.ActiveScene.Name);
            Assert.Equal(unlocked ? 1 : 0, StoredSettings.GetInt(HotelPeopleSaver.SaveHotelUnlock));
        }
    }

    /// <summary>
    /// A level of 3 or a tower of two takes the immediate path; level 1 with an empty tower takes
    /// the timed one, where an interstitial follows by itself.
    /// </summary>
    [Theory]
    // level before the win, tower size, continues at once
    [InlineData(3, 0, true)]
    [InlineData(1, 2, true)]
    [InlineData(1, 0, false)]
    public void AutoContinueAfterAWinIsImmediateOrWaitsOneAndAHalfUnscaledSeconds(int level, int tower, bool atOnce)
    {
        Configs.LegacyABTests.AutoFS = true;
        _f.Boot();
        Data.level = level;
        for (int i = 0; i < tower; i++) GameBehaviour.Instance.Run.theChain.Add(new GameObject("Ball").AddComponent<Ball>());

        // Hidden beforehand, so that finding it active afterwards can only be the result of the
        // win.
        SuccessView.Instance.continueButton.SetActive(false);
        _f.GM.OnWin("stairs");

        if (atOnce)
        {
            // the player goes on by hand: the success view brings its continue button back, nothing loads yet
            Assert.True(SuccessView.Instance.continueButton.ActiveSelf);
            Assert.Empty(_f.Kit.Interstitials);
            return;
        }
        Assert.Empty(_f.Kit.Interstitials);
        // the end screen may run with time stopped
        Time.TimeScale = 0f;
        _f.Host.RunFrames(80);
        Assert.Empty(_f.Kit.Interstitials);
        // The request must fall between frame 80 and frame 92 after the win. At 60 frames per
        // second, 1.5 s is 90 frames. With the time scale at 0, a timer running on scaled time
        // would not get there.
        _f.Host.RunFrames(12);
        Assert.Single(_f.Kit.Interstitials);
    }

    /// <summary>
    /// Static events outlive a scene, so a subscriber that fails to detach on reload would handle
    /// the next event twice. The counts are compared with the first load's after each of eight
    /// reloads, which makes even a slow leak visible.
    /// </summary>
    [Fact]
    public void ReloadingTheLevelManyTimesKeepsHandlerCountsFlat()
    {
        _f.Boot();
        (Type, string)[] events =
        {
            (typeof(GameManager), nameof(GameManager.EventOnPlay)),
            (typeof(GameManager), nameof(GameManager.EventOnRetry)),
            (typeof(GameManager), nameof(GameManager.EventOnWin)),
            (typeof(GameManager), nameof(GameManager.EventOnDefeat)),
            (typeof(GameManager), nameof(GameManager.EventOnRevive)),
            (typeof(GameManager), nameof(GameManager.EventOnRestart)),
            (typeof(FSMManager), nameof(FSMManager.EventOnGamePhaseChanged)),
            (typeof(DetectObstacle), nameof(DetectObstacle.EventOnObstacleHit)),
            (typeof(Jump), nameof(Jump.EventOnFallInHole)),
            (typeof(Pause), nameof(Pause.EventOnWallHit)),
            (typeof(Pause), nameof(Pause.EventOnRollerFail)),
        };
        // A local function, so each call counts the handlers afresh.
        int[] Counts() => events.Select(e => FlowFixture.Handlers(e.Item1, e.Item2)).ToArray();
        Configs.LegacyABTests.AutoFS = true;
        var first = Counts();
        // the obstacle hit and the win have two listeners each: the flow and the level builder (which stops the fever trail on a win);
        // the success view follows the phase
        Assert.Equal(new[] { 1, 0, 2, 1, 1, 0, 1, 2, 1, 1, 1 }, first);

        // The level grows with each win, so the loop can meet both the timed continue and the one
        // made by hand.
        for (int i = 0; i < 8; i++)
        {
            // a win subscribes the auto-continue handler; the reload must drop it
            _f.GM.OnWin("stairs");
            // where the player has to go on by hand, the success view's continue does it
            if (!_f.Host.StepUntil(() => SceneLoader.Instance.IsLoading, 120)) SuccessView.Instance.OnContinueButton();
            Assert.True(_f.StepUntilMainReloaded());
            Assert.Equal(first, Counts());
        }
    }
}
