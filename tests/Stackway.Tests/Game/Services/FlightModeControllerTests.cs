/*
 * Exercises the controller that handles a missing connection: it refuses to start a level, stops
 * play when the network drops, and shows local video ads in the kit's place. A test calls Boot, or
 * Playing when it needs the callbacks for play; both store the configuration and games count, then
 * build the kit and the controller on a headless host. The network is the _online field, so a test
 * flips it and steps frames. Results are read from the controller's state, the callbacks that ran,
 * and the analytics lines the kit wrote to a temporary file.
 */
using System.Numerics;
using System.Text.Json;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.Services;
using Stackway.Tests.Engine.Storage;
using Stackway.UI;

namespace Stackway.Tests.Game.Services;

public class FlightModeControllerTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host = new();
    private readonly BinaryPrefsStore _prefs;
    private LocalPublisherKit _kit;
    /// <summary>
    /// The kit reads this through a closure at the moment it asks, so a test can change it before
    /// or after Boot without telling the kit.
    /// </summary>
    private bool _online = true;

    public FlightModeControllerTests()
    {
        Runtime.RethrowExceptions = true;
        _prefs = new BinaryPrefsStore(_tmp.File("prefs.bin"));
    }

    /// <summary>
    /// Puts back the static state the tests write, so the next test finds no kit and no
    /// configuration left from this one. The folder with the preferences and analytics goes last.
    /// </summary>
    public void Dispose()
    {
        Runtime.RethrowExceptions = false;
        Orbisk.Kit = null;
        Configs.Reset();
        _tmp.Dispose();
    }

    /// <summary>
    /// The defaults refuse an offline start from the first game on: reaching the limit is enough,
    /// and 0 played already meets 0 allowed. A test names just the rules it varies.
    /// </summary>
    private static FlightModeConfig Rules(int allowedGames = 0, bool usePopUp = true, bool inGame = true, bool fakeAd = false, int adSeconds = 5) => new()
    {
        FlightModeEnabled = true,
        AllowedGames = allowedGames,
        UsePopUp = usePopUp,
        InGamePopupEnabled = inGame,
        UseFakeAd = fakeAd,
        AdSeconds = adSeconds,
    };

    /// <summary>A kit that starts after <paramref name="startDelay"/> real seconds, with <paramref name="gamesPlayed"/> behind it, and the controller.</summary>
    private FlightModeController Boot(FlightModeConfig config, int gamesPlayed = 0, float startDelay = 0, KitSettings settings = null)
    {
        // Configuration and games count go in before the kit is built and the component added, so
        // both are in place when either first looks.
        Configs.FlightMode = config;
        _prefs.SetInt(LocalPublisherKit.GamesPlayedKey, gamesPlayed);
        settings ??= new KitSettings();
        settings.InitDelaySeconds = startDelay;
        _kit = new LocalPublisherKit(settings, _prefs, _tmp.File("analytics.jsonl")) { Network = () => _online };
        Orbisk.Kit = _kit;
        var c = new GameObject("Services").AddComponent<FlightModeController>();
        c.SeedAds(7);
        // With no start delay this one frame is enough for the kit to be up and the rules taken,
        // so tests may call the controller right after Boot.
        _host.Frame();
        return c;
    }

    /// <summary>
    /// Steps frames and does not sleep: at 60 frames to the second, 1.1 seconds become 66 frames.
    /// </summary>
    private void Wait(double seconds) => _host.RunFrames((int)Math.Round(seconds * 60));

    private List<JsonElement> Events()
    {
        string path = _tmp.File("analytics.jsonl");
        if (!File.Exists(path)) return new();
        // A JsonElement is valid just as long as its document, so disposing the documents here
        // would break the callers that read the elements later.
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "custom").ToList();
    }

    private string[] EventNames() => Events().Select(e => e.GetProperty("name").GetString()).ToArray();

    /// <summary>
    /// Runs the button's handlers without a pointer or a hit test, so a test that cares whether the
    /// button shows must assert that itself.
    /// </summary>
    private static void Click(GameObject button) => button.GetComponent<Button>().OnClick.Invoke();

    // ---- the start ------------------------------------------------------------------------------

    public static TheoryData<string, FlightModeConfig, int, bool, bool> Starts() => new()
    {
        { "past the allowed games, offline", Rules(allowedGames: 3), 3, false, false },
        { "one game short of the allowed ones", Rules(allowedGames: 3), 2, false, true },
        { "online", Rules(allowedGames: 3), 5, true, true },
        { "no pop-up configured", Rules(usePopUp: false), 5, false, true },
        { "offline mode off", new FlightModeConfig { FlightModeEnabled = false, UsePopUp = true }, 5, false, true },
    };

    /// <summary>
    /// The first row is the one refusal, and each other row takes away one of its conditions. With
    /// 3 games allowed, 3 played is refused and 2 played starts, so the limit itself already counts
    /// as past.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void TheStartIsRefusedOnlyOfflineWithThePopUpPastTheAllowedGames(string why, FlightModeConfig config, int played, bool online, bool starts)
    {
        var c = Boot(config, played);
        _online = online;
        int started = 0;
        c.TryStartGame(() => started++);

        Assert.True(starts == (started == 1), why);
        Assert.Equal(!starts, c.IsPopupOpen);
        Assert.Equal(starts ? Array.Empty<string>() : new[] { "offline_mode_popup" }, EventNames());
        if (!starts) Assert.True(c._popupCloseButton.ActiveSelf);
    }

    [Fact]
    public void TheRulesWaitForTheKitAndTakeTheConfigurationItStartedWith()
    {
        // a kit that reports its start late
        var c = Boot(new FlightModeConfig(), startDelay: 1, settings: new KitSettings { WaitForNetwork = true });
        _online = false;
        // the configuration in force when the kit finishes starting is the one that counts
        Configs.FlightMode = Rules();
        int started = 0;
        c.TryStartGame(() => started++);
        // Until the kit is up there are no rules to apply, so the start is granted even offline.
        Assert.Equal(1, started);
        Assert.Null(c.config);

        // A tenth of a second past the kit's delay of one second; the same call is then refused
        // under the rules set in the meantime.
        Wait(1.1);
        Assert.NotNull(c.config);
        c.TryStartGame(() => started++);
        Assert.Equal(1, started);
        Assert.True(c.IsPopupOpen);
    }

    [Fact]
    public void ARefusedStartClosesAndALaterStartWorksOnceOnline()
    {
        var c = Boot(Rules(inGame: false));
        _online = false;
        int started = 0;
        c.TryStartGame(() => started++);
        Assert.True(FlightModeController.ScreenOpen);
        Assert.True(GameTaps.KitScreenOpen);

        Click(c._popupCloseButton);
        Assert.False(c.IsPopupOpen);
        // The refusal is decided anew for each call, so asking again while offline reopens the
        // pop-up and adds a second event.
        c.TryStartGame(() => started++);
        Click(c._popupCloseButton);
        Assert.Equal(0, started);

        _online = true;
        // A total of exactly 1 also shows that the two refused starts were dropped with their
        // pop-ups and do not run once the network is back.
        c.TryStartGame(() => started++);
        Assert.Equal(1, started);
        Assert.False(c.IsPopupOpen);
        Assert.Equal(new[] { "offline_mode_popup", "offline_mode_popup" }, EventNames());
    }

    [Fact]
    public void TryAgainStartsTheAskedLevelOnceTheNetworkAnswersAndOtherwiseLeavesThePopUpUp()
    {
        var c = Boot(Rules(inGame: false));
        _online = false;
        int started = 0;
        c.TryStartGame(() => started++);
        Assert.True(c._retryButton.ActiveInHierarchy);

        // Offline, the button changes nothing, and the event check at the end shows that the
        // failed try reports no second pop-up.
        Click(c._retryButton);
        Assert.True(c.IsPopupOpen);
        Assert.Equal(0, started);

        // no waiting for a check's turn: the tap itself finds the connection
        _online = true;
        Click(c._retryButton);
        Assert.False(c.IsPopupOpen);
        Assert.Equal(1, started);
        // The asked start was used up by the click above, so another click after the pop-up has
        // closed must not run it twice.
        Click(c._retryButton);
        Assert.Equal(1, started);
        Assert.Equal(new[] { "offline_mode_popup" }, EventNames());
    }

    [Theory]
    [InlineData(false, "No internet connection. The game waits here until you are online.")]
    [InlineData(true, "Connection lost. The game waits here until you are back online.")]
    public void TheInGameLineSaysTheConnectionWasLostOnlyWhenThereWasOne(bool onlineFirst, string line)
    {
        // Set before Playing boots the controller, as the line depends on whether a connection was
        // seen before the loss. One row is offline from the first frame; the other gets a second
        // online for the controller to notice it.
        _online = onlineFirst;
        var (c, _) = Playing();
        if (onlineFirst) Wait(1);
        _online = false;
        SecondsUntil(() => c.IsInGamePopupOpen);
        Assert.Equal(line, c._inGameText.Value);
        Assert.False(c._retryButton.ActiveSelf);
    }

    [Fact]
    public void TheConfiguredTextIsShownAsGivenAndTheDefaultOneTranslated()
    {
        var custom = Rules();
        custom.PopUpText = "Reconnect to keep stacking.";
        Assert.Equal("Reconnect to keep stacking.", Boot(custom)._popUpText.Value);
        Assert.Equal(Stackway.UI.Languages.LocalizationTable.English(OfflineScreens.MessageKey), OfflineScreens.MessageFor(new FlightModeConfig().PopUpText));
    }

    // ---- the connection during play -------------------------------------------------------------

    private (FlightModeController C, List<string> Calls) Playing(FlightModeConfig config = null, int played = 0)
    {
        var c = Boot(config ?? Rules(), played);
        var calls = new List<string>();
        // These callbacks pause and resume as a game would, so the time scale tells a test which
        // of them ran last: 0 after the loss, 1 after the return.
        c.RegisterToInGameDisconnection(() => { calls.Add("lost"); Time.TimeScale = 0; }, () => { calls.Add("back"); Time.TimeScale = 1; });
        return (c, calls);
    }

    /// <summary>Real seconds, in frames, until <paramref name="condition"/> holds.</summary>
    private double SecondsUntil(Func<bool> condition, double limit = 20)
    {
        // Measured in real time, since game time stands still while the scale is 0. The limit
        // becomes a number of frames: 20 seconds allow 1200.
        double start = Time.RealtimeSinceStartup;
        Assert.True(_host.StepUntil(condition, (int)(limit * 60)), "never happened");
        return Time.RealtimeSinceStartup - start;
    }

    /// <summary>
    /// The phases shift the loss within a span of three seconds, so the bounds are tried at its
    /// start, middle and end. The margins of 0.05 seconds are three frames.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1.5)]
    [InlineData(2.95)]
    public void ALostConnectionStopsGameTimeThreeToSixSecondsLaterAndItsReturnResumesItWithinASecond(double phase)
    {
        var (c, calls) = Playing();
        Wait(6 + phase);
        _online = false;
        double paused = SecondsUntil(() => Time.TimeScale == 0);
        Assert.InRange(paused, 3 - 0.05, 6 + 0.05);
        Assert.True(c.IsInGamePopupOpen);
        Assert.False(c._popupCloseButton.ActiveSelf);
        Assert.True(c._inGameNotice.ActiveSelf);

        double frozen = Time.GameTime;
        Wait(5);
        // Equality is exact because a scale of 0 adds nothing to game time, however many frames
        // pass.
        Assert.Equal(frozen, Time.GameTime);
        _online = true;
        Assert.InRange(SecondsUntil(() => Time.TimeScale == 1), 0, 1 + 0.05);
        Assert.False(c.IsPopupOpen);
        Assert.Equal(new[] { "lost", "back" }, calls);
        var events = Events();
        Assert.Equal(new[] { "offline_mode_ingame_popup_on", "offline_mode_ingame_popup_off" }, EventNames());
        // GetProperty throws when the name is missing, so this checks both that the count is there
        // and that it is written as a number and not as text.
        Assert.All(events, e => Assert.Equal(JsonValueKind.Number, e.GetProperty("properties").GetProperty("Game_count").ValueKind));
    }

    [Fact]
    public void AConnectionFlappingEverySecondNeverStacksPopUpsAndLeavesTimeRunningOnceItHolds()
    {
        var (c, calls) = Playing();
        // The fixed seed replays the same 90 states on each run, so a failure here can be
        // repeated.
        var flaps = new Random(3);
        for (int i = 0; i < 90; i++)
        {
            // a new state every second, offline a little more often than not
            _online = flaps.NextDouble() < 0.4;
            Wait(1);
            // An open pop-up must be the in-game one, and time must stand still exactly while it
            // is open, whatever the network did in the last second.
            Assert.Equal(c.IsInGamePopupOpen, c.IsPopupOpen);
            Assert.Equal(c.IsInGamePopupOpen ? 0f : 1f, Time.TimeScale);
        }
        _online = true;
        Wait(4);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(c.IsPopupOpen);
        // every pop-up that came went, one at a time
        var names = EventNames();
        Assert.NotEmpty(names);
        for (int i = 0; i < names.Length; i++)
            Assert.Equal(i % 2 == 0 ? "offline_mode_ingame_popup_on" : "offline_mode_ingame_popup_off", names[i]);
        // One callback goes with each event, so a callback that ran twice or without its pop-up
        // would make the counts differ.
        Assert.Equal(names.Length, calls.Count);
    }

    [Fact]
    public void UnregisteringWithThePopUpOpenHidesItWithoutResumingAndStopsWatching()
    {
        var (c, calls) = Playing();
        _online = false;
        SecondsUntil(() => c.IsInGamePopupOpen);
        c.UnregisterFromInGameDisconnection();

        Assert.False(c.IsPopupOpen);
        // Unregistering does not call the resume callback, so time stays stopped: a caller that
        // unregisters under an open pop-up has to restart it itself.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(new[] { "lost" }, calls);
        Assert.False(c.IsTracking);
        _online = true;
        Wait(4);
        _online = false;
        // Eight seconds offline exceed the six within which a watched loss shows, so the unchanged
        // list proves that the watching ended.
        Wait(8);
        Assert.Equal(new[] { "lost" }, calls);
        Assert.Equal(new[] { "offline_mode_ingame_popup_on", "offline_mode_ingame_popup_off" }, EventNames());
    }

    [Fact]
    public void AStartAskedForUnderTheInGamePopUpLeavesItWithoutACloseButton()
    {
        var (c, calls) = Playing();
        _online = false;
        SecondsUntil(() => c.IsInGamePopupOpen);
        int started = 0;
        // A refusal on its own shows a close button. With the in-game form already open that form
        // stays as it is, since a close button would let the player dismiss the pause while still
        // offline.
        c.TryStartGame(() => started++);
        Assert.Equal(0, started);
        Assert.False(c._popupCloseButton.ActiveSelf);
        Assert.True(c._inGameNotice.ActiveSelf);

        _online = true;
        SecondsUntil(() => !c.IsPopupOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { "lost", "back" }, calls);
    }

    /// <summary>
    /// Each row fails one condition for watching: the in-game switch, the games count with 2
    /// against 3 allowed, and the mode as a whole, which the third row leaves at its default.
    /// </summary>
    public static TheoryData<string, FlightModeConfig, int> NotWatched() => new()
    {
        { "in-game pop-up off", Rules(inGame: false), 5 },
        { "fewer games than allowed", Rules(allowedGames: 3), 2 },
        { "offline mode off", new FlightModeConfig { InGamePopupEnabled = true }, 5 },
    };

    [Theory]
    [MemberData(nameof(NotWatched))]
    public void WithoutTheRulesTheConnectionIsNotWatched(string why, FlightModeConfig config, int played)
    {
        var (c, calls) = Playing(config, played);
        _online = false;
        Wait(10);
        Assert.False(c.IsTracking, why);
        Assert.Empty(calls);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ANewRegistrationReplacesTheCallbacksOfTheLastOne()
    {
        var (c, first) = Playing();
        var second = new List<string>();
        // These callbacks leave the time scale alone, so the pop-up has to open without the game
        // being paused.
        c.RegisterToInGameDisconnection(() => second.Add("lost"), () => second.Add("back"));
        _online = false;
        SecondsUntil(() => c.IsInGamePopupOpen);
        Assert.Empty(first);
        Assert.Equal(new[] { "lost" }, second);
    }

    // ---- local video ads ------------------------------------------------------------------------

    /// <summary>After <see cref="FlightModeController.ShowAds"/>: per real second since the clip was ready, the counter shown, or "close".</summary>
    private List<string> Countdown(FlightModeController c, double seconds, List<float> fills = null)
    {
        // The limit here is in frames: a clip must be ready within ten of them. Sampling starts
        // after this, so loading time is not taken off the countdown.
        Assert.True(_host.StepUntil(() => c.Videos.Any(v => v.isPrepared), 10));
        var seen = new List<string>();
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            // sampled in the middle of each second
            if (frame % 60 == 30)
            {
                // Frame 30 of 60 lies half a second from either change of the number, so being a
                // frame early or late cannot alter the list. With five seconds, frame 270 shows 1
                // and frame 330 finds the ad closable.
                seen.Add(c.IsAdClosable ? "close" : c._counterObject.ActiveSelf ? c._counterText.Value : "-");
                fills?.Add(c._counterFill.FillAmount);
            }
            _host.Frame();
        }
        return seen;
    }

    /// <summary>
    /// A count of 0 or below leaves nothing to wait for once the clip is ready. The expected list
    /// also sets the running time: seven entries take seven seconds.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { "5", "4", "3", "2", "1", "close", "close" })]
    [InlineData(0, new[] { "close", "close" })]
    [InlineData(-3, new[] { "close", "close" })]
    public void TheCountdownRunsFromTheClipBeingReadyThenOffersTheCloseButton(int adSeconds, string[] expected)
    {
        var c = Boot(Rules(fakeAd: true, adSeconds: adSeconds));
        Assert.Equal(LocalAdClips.Names.Count, c.Videos.Count);
        bool done = false;
        c.ShowAds(() => done = true);
        Assert.True(c.IsAdOpen);
        // Before the clip is ready there is neither a picture nor a way out, even with a countdown
        // of 0.
        Assert.False(c._VideoImage.ActiveSelf);
        Assert.False(c.IsAdClosable);

        Assert.Equal(expected, Countdown(c, expected.Length));
        Assert.True(c._VideoImage.ActiveSelf);
        Assert.False(done);
    }

    [Fact]
    public void AHugeCountdownIsCutToItsLongestAndTheFillFollowsIt()
    {
        var c = Boot(Rules(fakeAd: true, adSeconds: 100000));
        c.ShowAds(null);
        var fills = new List<float>();
        Assert.Equal(new[] { "30", "29", "28" }, Countdown(c, 3, fills));
        // The fill is the number shown over the count of 30, so it drops in whole steps: half a
        // second in, it still reads 30/30 and not 29.5/30.
        Assert.Equal(new[] { 1f, 29f / 30f, 28f / 30f }, fills);
        Wait(FlightModeController.MaxAdSeconds);
        Assert.True(c.IsAdClosable);
    }

    [Fact]
    public void ClosingAnAdReportsItsNameAndCallsBackOnce()
    {
        var c = Boot(Rules(fakeAd: true, adSeconds: 1), gamesPlayed: 4);
        int done = 0;
        c.ShowAds(() => done++);
        string shown = c.lastAdShown;
        Assert.Contains(shown, LocalAdClips.Names);
        Wait(0.5);
        c.CloseAd(); // the close button is not offered yet
        Assert.True(c.IsAdOpen);
        SecondsUntil(() => c.IsAdClosable);
        Click(c._closeButton);
        // Closing an ad that is already closed must neither call back nor report a second time.
        c.CloseAd();

        Assert.Equal(1, done);
        Assert.False(c.IsAdOpen);
        Assert.All(c.Videos, v => Assert.False(v.isPlaying));
        var events = Events();
        Assert.Equal(new[] { "fs_fake_shown", "fs_fake_finished" }, events.Select(e => e.GetProperty("name").GetString()));
        Assert.All(events, e =>
        {
            var p = e.GetProperty("properties");
            Assert.Equal(shown, p.GetProperty("Ad_Name").GetString());
            Assert.Equal(4, p.GetProperty("Game_count").GetInt32());
        });
    }

    [Fact]
    public void WithoutLocalAdsShowingOneCompletesAtOnce()
    {
        var c = Boot(Rules(fakeAd: false));
        int done = 0;
        c.ShowAds(() => done++);
        // The callback runs inside the call, with no frame stepped, so a caller that waits for the
        // ad to end goes on even when there is none.
        Assert.Equal(1, done);
        Assert.Empty(c.Videos);
        Assert.False(c.IsAdOpen);
        Assert.Empty(EventNames());
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(800, 800, true)]
    [InlineData(540, 960, false)]
    public void ALandscapeScreenUsesTheTallPictureAndAPortraitOneTheShortPicture(float width, float height, bool tall)
    {
        // Set before Boot, because the controller picks its picture at the start and drops the
        // other. A square screen goes with landscape: 800 by 800 takes the tall one.
        Canvas.ScreenSize = new Vector2(width, height);
        var c = Boot(Rules(fakeAd: true));
        var kept = tall ? c._TallAspectRenderer : c._ShortAspectRenderer;
        Assert.NotNull(kept);
        Assert.Same(kept.GameObject, c._VideoImage);
        Assert.Null(tall ? c._ShortAspectRenderer : c._TallAspectRenderer);
        Assert.Single(c.GetComponentsInChildren<RectMask>(true));
        Assert.All(c.Videos, v => Assert.Same(c._VideoImage.Transform, v.Target.Transform));
    }

    // ---- in the kit's place ---------------------------------------------------------------------

    [Fact]
    public void OfflineADueInterstitialIsALocalAdPacedLikeTheKitsAndOnlineTheKitsAgain()
    {
        // The kit has no interstitials of its own, so one that is available or shown can come from
        // nowhere but the controller. With 0 seconds it is closable as soon as its clip is ready.
        var c = Boot(Rules(fakeAd: true, adSeconds: 0), settings: new KitSettings { InterstitialsAvailable = false });
        Assert.False(Orbisk.IsInterstitialAvailable());
        _online = false;
        Assert.True(Orbisk.IsInterstitialAvailable());

        int done = 0;
        Orbisk.ShowInterstitial("fs_before_success_view", false, () => done++);
        Assert.True(c.IsAdOpen);
        SecondsUntil(() => c.IsAdClosable);
        c.CloseAd();
        Assert.Equal(1, done);

        // too soon for another, unless the caller ignores conditions
        Orbisk.ShowInterstitial("fs_restart", false, () => done++);
        // Turned down for its pacing, the request still calls back at once, so the caller is not
        // left waiting.
        Assert.Equal(2, done);
        Assert.False(c.IsAdOpen);
        Orbisk.ShowInterstitial("fs_rv_tower", true, () => done++);
        Assert.True(c.IsAdOpen);
        SecondsUntil(() => c.IsAdClosable);
        c.CloseAd();
        Assert.Equal(3, done);

        _online = true;
        Assert.False(Orbisk.IsInterstitialAvailable());
        Orbisk.ShowInterstitial("fs_restart", true, () => done++);
        // Online the request goes to the kit, which has nothing to show, and again the callback
        // runs without an ad.
        Assert.Equal(4, done);
        Assert.False(c.IsAdOpen);
        Assert.Equal(new[] { "fs_fake_shown", "fs_fake_finished", "fs_fake_shown", "fs_fake_finished" }, EventNames());
    }

    [Fact]
    public void ASecondControllerSaysSoAndRemovesItself()
    {
        var log = new List<LogEntry>();
        using var _ = Log.Capture(log);
        var first = Boot(Rules());
        var second = new GameObject("More").AddComponent<FlightModeController>();
        // This frame lets the second component start, find the first one in place and be removed.
        _host.Frame();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, FlightModeController.Instance);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == FlightModeController.DuplicateMessage);
    }
}
