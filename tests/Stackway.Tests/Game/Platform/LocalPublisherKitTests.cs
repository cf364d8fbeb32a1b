/*
 * Plays through the local publisher kit without a window: its start and going online, rewarded
 * videos and interstitials with their pacing, the grace for new players, the hold during a finish,
 * the privacy screen and the analytics it leaves. Tests build a kit with Kit, ask for an ad, let
 * time pass with RunSeconds and close the ad through CurrentAd. Nearly all of them turn on one
 * rule: a request gets its completion exactly once, whether the ad was shown, held or refused.
 * Kits made in one test share a temporary folder, so a second kit on the same preference file acts
 * as the next run of the game.
 */
using System.Text.Json;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Platform;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Platform;

public class LocalPublisherKitTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host;

    public LocalPublisherKitTests()
    {
        _host = new HeadlessHost();
        // Static, so Dispose has to switch it off again for the tests that follow.
        Runtime.RethrowExceptions = true;
    }

    public void Dispose()
    {
        Runtime.RethrowExceptions = false;
        _tmp.Dispose();
    }

    // the pacing tests play a player past the new player's grace unless they are about it
    private LocalPublisherKit Kit(KitSettings settings, string prefsFile = "prefs.bin", bool newPlayer = false)
    {
        // This writes into the caller's object. Settings used for more than one kit should be
        // cloned first if their grace matters.
        if (!newPlayer) (settings.NewPlayerGraceLevels, settings.NewPlayerGraceSeconds) = (0, 0);
        // The store is opened anew on each call, so a kit sees only what an earlier one has saved
        // under the same file name.
        return new(settings, new BinaryPrefsStore(_tmp.File(prefsFile)), _tmp.File("analytics.jsonl"));
    }

    /// <summary>
    /// Gives one "placement result" string per ad event, in the order written, and an empty array
    /// while no file exists yet.
    /// </summary>
    private string[] AdResults() => File.Exists(_tmp.File("analytics.jsonl"))
        ? File.ReadAllLines(_tmp.File("analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "ad")
            .Select(e => e.GetProperty("placement").GetString() + " " + e.GetProperty("result").GetString())
            .ToArray()
        : [];

    private static KitSettings Started(float adSeconds = 5) => new() { InitDelaySeconds = 0, AdSeconds = adSeconds };

    /// <summary>
    /// 60 frames make a second. Rounding keeps a product that falls just below a whole number from
    /// losing a frame.
    /// </summary>
    private void RunSeconds(double seconds) => _host.RunFrames((int)Math.Round(seconds * 60));

    /// <summary>
    /// Without waiting for the network the kit is initialized at once but still offline, so the
    /// first assertions differ between the two rows while those after the delay are the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HasAdsOnlyAfterItsDelayInRealTimeAndRemembersItHasACache(bool waitForNetwork)
    {
        var kit = Kit(new KitSettings { InitDelaySeconds = 1, WaitForNetwork = waitForNetwork });
        Time.TimeScale = 0; // a paused game still lets the kit get online
        int calls = 0;
        kit.SubscribeOnInitFinished(_ => calls++); // once started, called during the subscription
        Assert.Equal(waitForNetwork ? 0 : 1, calls);
        Assert.False(kit.HasRemoteConfigCache());

        // 0.9 s is just short of the delay of 1 s; the 0.2 s further down carry it past.
        RunSeconds(0.9);
        Assert.Equal(!waitForNetwork, kit.IsInitialized);
        Assert.False(kit.IsOnline);
        Assert.False(kit.IsInterstitialAvailable());
        Assert.False(kit.IsRewardedVideoAvailable());
        Assert.False(kit.HasRemoteConfigCache());
        RunSeconds(0.2);
        Assert.True(kit.IsInitialized);
        Assert.True(kit.IsOnline);
        Assert.True(kit.IsInterstitialAvailable());
        // The cache is remembered only once the kit is online, not when it is initialized.
        Assert.True(kit.HasRemoteConfigCache());
        Assert.Equal(1, calls);
        RunSeconds(1);
        Assert.Equal(1, calls); // one start, however it came

        // the next run finds the cache before starting
        var nextRun = Kit(new KitSettings { NeverInitialize = true });
        // This kit never starts, so its answer can only come from the preferences saved by the
        // first one.
        Assert.True(nextRun.HasRemoteConfigCache());
    }

    [Fact]
    public void NeverInitializeNeverCallsTheSubscriberAndOffersNoAds()
    {
        var kit = Kit(new KitSettings { NeverInitialize = true, InitDelaySeconds = 0 });
        bool called = false;
        kit.SubscribeOnInitFinished(_ => called = true);
        // Far longer than the delay of zero, so a late start would show.
        RunSeconds(10);
        Assert.False(called);
        Assert.False(kit.IsInitialized);
        Assert.False(kit.HasRemoteConfigCache());
        Assert.False(kit.IsRewardedVideoAvailable());
    }

    [Theory]
    [InlineData(2.0, false)] // closed during the countdown
    [InlineData(5.1, true)]  // closed after it ran out
    public void RewardedVideoPaysOnlyWhenWatchedToTheEnd(double closeAfter, bool expected)
    {
        var kit = Kit(Started(adSeconds: 5));
        AdSession shown = null;
        kit.AdShown += s => shown = s;
        var results = new List<bool>();

        kit.ShowRewardedVideo("rv_skip", results.Add);
        // AdShown is raised during the call itself, so the handler already holds the session here.
        Assert.Same(shown, kit.CurrentAd);
        Assert.Equal(AdKind.RewardedVideo, shown.Kind);
        Assert.Equal("rv_skip", shown.Placement);
        Assert.True(shown.CanClose); // closing early is allowed, it only forfeits the reward
        // 2.0 s are 120 of the 300 countdown frames; 5.1 s are 306, just past the end.
        RunSeconds(closeAfter);
        Assert.Empty(results);

        Assert.True(shown.Close());
        Assert.False(shown.Close());
        // More than a whole countdown passes after the close, and it must bring no second result.
        RunSeconds(6);
        Assert.Equal(new[] { expected }, results);
        Assert.Null(kit.CurrentAd);
    }

    [Fact]
    public void AutoCloseWaitsTheCountdownOutEvenWhileTheGameIsPaused()
    {
        var kit = Kit(new KitSettings { InitDelaySeconds = 0, AdSeconds = 2, AutoCloseAds = true });
        // The countdown runs on real time: with a scale of 0, game time would never reach its end.
        Time.TimeScale = 0;
        var results = new List<bool>();
        kit.ShowRewardedVideo("rv_revive", results.Add);
        RunSeconds(1.9);
        Assert.Empty(results);
        // 2.1 s in all, past the 2 s of the ad, and the reward is paid because it was watched to
        // the end.
        RunSeconds(0.2);
        Assert.Equal(new[] { true }, results);

        int done = 0;
        kit.ShowInterstitial("fs_restart", false, () => done++);
        RunSeconds(2.1);
        Assert.Equal(1, done);
        Assert.Null(kit.CurrentAd);
    }

    public static TheoryData<string, KitSettings> RefusedAds() => new()
    {
        { "switched off", new KitSettings { InitDelaySeconds = 0, InterstitialsAvailable = false, RewardedAvailable = false } },
        { "no fill", new KitSettings { InitDelaySeconds = 0, NoFill = true } },
        { "not started", new KitSettings { NeverInitialize = true } },
    };

    [Theory]
    [MemberData(nameof(RefusedAds))]
    public void AnAdThatCannotBeShownCompletesOnceAtOnce(string why, KitSettings settings)
    {
        var kit = Kit(settings);
        var rewarded = new List<bool>();
        int interstitials = 0;
        kit.ShowRewardedVideo("rv_gift", rewarded.Add);
        // The true lets a request ignore the pacing, but it can't produce an ad that isn't there:
        // the request is refused all the same.
        kit.ShowInterstitial("fs_restart", true, () => interstitials++);
        Assert.True(rewarded.SequenceEqual(new[] { false }), why);
        Assert.Equal(1, interstitials);
        Assert.Null(kit.CurrentAd);
        // Another second shows that the refusal isn't followed by a late second call.
        RunSeconds(1);
        Assert.Single(rewarded);
        Assert.Equal(1, interstitials);
    }

    [Fact]
    public void InterstitialCompletesExactlyOnceWhetherShownBusyOrCapped()
    {
        var kit = Kit(new KitSettings { InitDelaySeconds = 0, AdSeconds = 3, InterstitialMinGapSeconds = 30 });
        var done = new List<string>();

        kit.ShowInterstitial("fs_before_game_start", false, () => done.Add("first"));
        var first = kit.CurrentAd;
        Assert.False(first.CanClose); // no close control during the countdown
        // A refused Close leaves the ad open and doesn't complete it, as the list below shows by
        // its missing "first".
        Assert.False(first.Close());

        // a second request while one is on screen is not queued behind it
        kit.ShowRewardedVideo("rv_tower", w => done.Add("rv " + w));
        // Ignoring the pacing doesn't help while a screen is up.
        kit.ShowInterstitial("fs_restart", true, () => done.Add("busy"));
        Assert.Equal(new[] { "rv False", "busy" }, done);

        RunSeconds(3.1);
        Assert.True(first.CanClose);
        Assert.True(first.Close());
        Assert.True(first.WatchedToEnd);
        Assert.Equal(new[] { "rv False", "busy", "first" }, done);

        // within the gap: refused unless the caller ignores the conditions
        kit.ShowInterstitial("fs_before_success_view", false, () => done.Add("capped"));
        // Only about 3 s of the 30 s gap have passed since the first ad.
        Assert.Null(kit.CurrentAd);
        kit.ShowInterstitial("fs_rv_skip", true, () => done.Add("forced"));
        Assert.NotNull(kit.CurrentAd);
        RunSeconds(3.1);
        kit.CurrentAd.Close();
        // "capped" stands before "forced", so the refused request completed without waiting for
        // the next ad.
        Assert.Equal(new[] { "rv False", "busy", "first", "capped", "forced" }, done);
    }

    /// <summary>
    /// Both limits have to be passed: three ended levels are too few however long the play, and 299
    /// s are too short even after four.
    /// </summary>
    [Theory]
    // levels ended, seconds of play, whether a paced interstitial shows
    [InlineData(0, 1000.0, false)]
    [InlineData(3, 1000.0, false)] // the third level's end screens are still the third level
    [InlineData(4, 299.0, false)]
    [InlineData(4, 300.5, true)]
    [InlineData(9, 600.0, true)]
    public void ANewPlayerSeesNoPacedInterstitialUntilThreeLevelsAndFiveMinutesAreBehind(int levels, double seconds, bool shown)
    {
        // newPlayer keeps the default grace of 3 levels and 300 s, which Kit would otherwise set
        // to zero.
        var kit = Kit(new KitSettings { InitDelaySeconds = 0, AdSeconds = 1 }, newPlayer: true);
        for (int i = 0; i < levels; i++)
        {
            kit.ReportGameStarted(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Spreads the play evenly over the levels: 300.5 s over 4 levels are 75.125 s each.
            kit.Tick((float)(seconds / Math.Max(1, levels)));
            kit.ReportGameFinished(true, 100, i.ToString(System.Globalization.CultureInfo.InvariantCulture), null);
        }
        // The loop doesn't run without levels, so the time is added in one go.
        if (levels == 0) kit.Tick((float)seconds);
        Assert.Equal(!shown, kit.InNewPlayerGrace);

        int done = 0;
        kit.ShowInterstitial("fs_before_success_view", false, () => done++);
        Assert.Equal(shown, kit.CurrentAd != null);
        Assert.Equal(shown ? 0 : 1, done); // a refused one lets the game go on at once
        // The log names the reason for the refusal, which tells the grace apart from the gap or a
        // missing ad.
        Assert.Equal(shown ? "fs_before_success_view shown" : "fs_before_success_view new_player", AdResults()[^1]);

        // one the player chose in place of a rewarded video is theirs to have
        if (!shown)
        {
            kit.ShowInterstitial("fs_downgrade_skip", true, () => { });
            Assert.NotNull(kit.CurrentAd);
        }
    }

    [Fact]
    public void TheGraceCountsPlayOverRunsAndCanBeSwitchedOff()
    {
        // With no levels asked for, only the 100 seconds decide.
        var settings = new KitSettings { InitDelaySeconds = 0, AdSeconds = 1, NewPlayerGraceLevels = 0, NewPlayerGraceSeconds = 100 };
        var first = Kit(settings.Clone(), newPlayer: true);
        first.Tick(60);
        first.ReportGameStarted("0"); // play time is kept at level starts and ends
        first.Tick(30); // not kept: the game stopped mid-level

        var second = Kit(settings.Clone(), newPlayer: true);
        // 60 and not 90, since the last 30 s were never saved.
        Assert.Equal(60, second.PlaySeconds, 3);
        Assert.True(second.InNewPlayerGrace);
        // 60 + 39.5 = 99.5 is still inside the grace; one second more makes 100.5.
        second.Tick(39.5f);
        Assert.True(second.InNewPlayerGrace);
        second.Tick(1); // crossing the grace is kept at once
        Assert.False(second.InNewPlayerGrace);
        // No level started or ended after the crossing, so this third run can only know of it if
        // it was saved at that moment.
        Assert.False(Kit(settings.Clone(), newPlayer: true).InNewPlayerGrace);

        // no levels and no seconds: the pacing alone, from the first launch
        var off = Kit(new KitSettings { InitDelaySeconds = 0, NewPlayerGraceLevels = 0, NewPlayerGraceSeconds = 0 }, "off.bin", newPlayer: true);
        Assert.False(off.InNewPlayerGrace);
        off.ShowInterstitial("fs_before_success_view", false, () => { });
        Assert.NotNull(off.CurrentAd);
    }

    /// <summary>
    /// Each name selects a branch of the switch in the test below and, at its end, the expected
    /// log.
    /// </summary>
    public static TheoryData<string> WhatEndsAHold() => new() { "finish rests", "no fill by then", "scene changes", "finish never rests" };

    [Theory]
    [MemberData(nameof(WhatEndsAHold))]
    public void AnInterstitialDueDuringAFinishWaitsAndStillCompletesOnce(string ending)
    {
        SceneManager.Register("finish_a", _ => { });
        SceneManager.Register("finish_b", _ => { });
        // The hold has to begin in a known scene for the later change to finish_b to count as one.
        SceneManager.LoadSceneImmediate("finish_a");
        bool playing = true;
        var kit = Kit(new KitSettings { InitDelaySeconds = 0, AdSeconds = 1, MaxHoldSeconds = 5 });
        // The lambda reads the local variable each time it is asked, so clearing playing later
        // ends the finish for the kit.
        kit.FinishPlaying = () => playing;
        // A press by the player would show the ad at once instead of holding it.
        kit.PlayerPressed = () => false;
        int done = 0, other = 0;

        kit.ShowInterstitial("fs_before_success_view", false, () => done++);
        Assert.True(kit.HoldingInterstitial);
        Assert.Null(kit.CurrentAd); // the finish stays in sight
        kit.ShowInterstitial("fs_restart", true, () => other++);
        Assert.Equal(1, other); // one waits at a time; the next is refused as with a screen up
        RunSeconds(2);
        Assert.Equal(0, done);
        Assert.True(kit.HoldingInterstitial);

        switch (ending)
        {
            case "finish rests": playing = false; break;
            // The ad was available when it was asked for. The kit has to look again when the hold
            // ends, and then finds none.
            case "no fill by then": kit.Settings.NoFill = true; playing = false; break;
            case "scene changes": SceneManager.LoadSceneImmediate("finish_b"); break;
            // 2 + 2.9 = 4.9 s is still within the longest hold of 5 s; the 0.2 s below pass it.
            case "finish never rests": RunSeconds(2.9); Assert.True(kit.HoldingInterstitial); break;
        }
        RunSeconds(0.2);
        Assert.False(kit.HoldingInterstitial);
        if (ending == "no fill by then")
        {
            Assert.Null(kit.CurrentAd);
            Assert.Equal(1, done);
        }
        else
        {
            var ad = kit.CurrentAd;
            Assert.Equal(("fs_before_success_view", AdKind.Interstitial), (ad.Placement, ad.Kind));
            // The end of the hold only puts the ad on screen. The completion still waits for its
            // close.
            Assert.Equal(0, done);
            RunSeconds(1.1);
            Assert.True(ad.Close());
            Assert.Equal(1, done);
        }
        // Longer than the longest hold, so a timer left running would show up as a second
        // completion.
        RunSeconds(6);
        Assert.Equal((1, 1), (done, other));
        var results = File.ReadAllLines(_tmp.File("analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("placement").GetString() == "fs_before_success_view")
            .Select(e => e.GetProperty("result").GetString());
        // The hold is logged first, then what became of the ad, so one request leaves two or three
        // lines.
        Assert.Equal(ending == "no fill by then" ? new[] { "held", "no_fill" } : new[] { "held", "shown", "watched" }, results);
    }

    [Theory]
    [InlineData("no finish playing", false, false, true)]
    [InlineData("asked for on the player's press", true, true, true)]
    [InlineData("the hold switched off", true, false, false)]
    public void AnInterstitialShowsAtOnceWhenThereIsNothingToWaitFor(string why, bool playing, bool pressed, bool hold)
    {
        // Each row takes away one condition for a hold: a finish that plays, no press by the
        // player, and the hold being switched on.
        var kit = Kit(new KitSettings { InitDelaySeconds = 0, HoldDuringFinish = hold });
        kit.FinishPlaying = () => playing;
        kit.PlayerPressed = () => pressed;
        kit.ShowInterstitial("fs_restart", true, () => { });
        Assert.False(kit.HoldingInterstitial, why);
        Assert.NotNull(kit.CurrentAd);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ARewardedVideoCanStartTheInterstitialGapAfresh(bool restarts, bool interstitialShown)
    {
        var kit = Kit(new KitSettings { InitDelaySeconds = 0, AdSeconds = 1, InterstitialMinGapSeconds = 60, RewardedRestartsGap = restarts });
        kit.ShowRewardedVideo("rv_autounlock", _ => { });
        RunSeconds(1.1);
        kit.CurrentAd.Close();
        // About 5 s after the video is well inside the 60 s gap, so the interstitial shows only if
        // the video didn't restart it.
        RunSeconds(5);
        kit.ShowInterstitial("fs_restart", false, () => { });
        Assert.Equal(interstitialShown, kit.CurrentAd != null);
    }

    [Fact]
    public void AHandlerCanShowTheNextAdFromItsCompletion()
    {
        var kit = Kit(Started(adSeconds: 1));
        bool second = false;
        // The kit must have let go of the finished ad before it calls the handler; otherwise the
        // new request would be refused as busy.
        kit.ShowRewardedVideo("rv_skip", _ => kit.ShowInterstitial("fs_downgrade_skip", true, () => second = true));
        RunSeconds(1.1);
        kit.CurrentAd.Close();
        Assert.NotNull(kit.CurrentAd);
        Assert.Equal("fs_downgrade_skip", kit.CurrentAd.Placement);
        RunSeconds(1.1);
        kit.CurrentAd.Close();
        Assert.True(second);
    }

    [Fact]
    public void PrivacyScreenBannerAndCrossPromoAreStateTheInterfaceDraws()
    {
        var kit = Kit(new KitSettings { InitDelaySeconds = 0, PrivacyApplicable = true });
        Assert.True(kit.IsPrivacyApplicable());
        kit.ShowPrivacyBannerIfNeeded();
        kit.ShowBanner();
        kit.ShowCrossPromo();
        Assert.True(kit.PrivacyBannerVisible && kit.BannerVisible && kit.CrossPromoVisible);
        kit.HideCrossPromo();
        Assert.False(kit.CrossPromoVisible);

        kit.ShowPrivacySettings();
        // The privacy screen takes the same place as an ad, but it can be closed at once, without
        // a countdown.
        var screen = kit.CurrentAd;
        Assert.Equal(AdKind.PrivacySettings, screen.Kind);
        Assert.True(screen.CanClose);
        Assert.True(screen.Close());
        Assert.Null(kit.CurrentAd);

        var notApplicable = Kit(Started(), "other.bin");
        notApplicable.ShowPrivacyBannerIfNeeded();
        Assert.False(notApplicable.PrivacyBannerVisible);
    }

    [Fact]
    public void AnalyticsAreOneValidJsonObjectPerLineWithPropertiesInOrder()
    {
        // With a length of 0 the ad counts as watched as soon as it opens, so no frames need to
        // run before the close.
        var kit = Kit(Started(adSeconds: 0));
        kit.SetCrashReportKey("GameEnded", "@12.5");
        kit.ReportGameStarted("4");
        // An ordered dictionary, because the order of the properties in the file is checked below.
        // The quotes in the first value test the escaping.
        kit.ReportGameFinished(false, 37, "4", new OrderedDictionary<string, string>
        {
            ["environment"] = "Desert \"dunes\"", ["skin_used"] = "male_03", ["end_cause"] = "wall_hit", ["tower_size"] = "2",
        });
        kit.ReportCustomEvent("skin_select", new OrderedDictionary<string, string> { ["level_number"] = "4", ["game_count"] = "1" },
            "custom", new[] { AnalyticsProvider.GameAnalytics, AnalyticsProvider.Mixpanel, AnalyticsProvider.TarvexAnalytics });
        kit.ShowRewardedVideo("rv_skip", _ => { });
        kit.CurrentAd.Close();

        var lines = File.ReadAllLines(_tmp.File("analytics.jsonl"));
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The video gives two "ad" lines, one when it is shown and one when it is closed; the
        // second is docs[5].
        Assert.Equal(new[] { "crash_key", "game_started", "game_finished", "custom", "ad", "ad" },
            docs.Select(d => d.GetProperty("event").GetString()));

        var finished = docs[2];
        Assert.False(finished.GetProperty("win").GetBoolean());
        Assert.Equal(37, finished.GetProperty("score").GetInt32());
        Assert.Equal(new[] { "environment", "skin_used", "end_cause", "tower_size" },
            finished.GetProperty("properties").EnumerateObject().Select(p => p.Name));
        Assert.Equal("Desert \"dunes\"", finished.GetProperty("properties").GetProperty("environment").GetString());
        Assert.Equal(new[] { "GameAnalytics", "Mixpanel", "TarvexAnalytics" },
            docs[3].GetProperty("providers").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal("watched", docs[5].GetProperty("result").GetString());
        // Finished games are counted, not started ones: the last test reaches 2 with two finishes
        // and a single start.
        Assert.Equal(1, kit.GamesPlayedCount);
    }

    [Fact]
    public void CorruptPrefsAndUnwritableFilesDoNotStopTheKit()
    {
        File.WriteAllText(_tmp.File("prefs.bin"), "not a preference file");
        var corrupt = Kit(new KitSettings { InitDelaySeconds = 0.5f }, "prefs.bin");
        RunSeconds(0.6);
        Assert.True(corrupt.IsInitialized);
        Assert.True(corrupt.HasRemoteConfigCache());
        // The unreadable preferences are set aside under a new name, and the kit starts as if
        // there were none.
        Assert.Contains(_tmp.Entries(), e => e.StartsWith("prefs.bin.corrupt-", StringComparison.Ordinal));

        string nowhere = _tmp.Unwritable();
        // Built without the Kit helper, which would put both files into the writable temporary
        // folder.
        var kit = new LocalPublisherKit(new KitSettings { InitDelaySeconds = 0, AdSeconds = 0 },
            new BinaryPrefsStore(Path.Combine(nowhere, "prefs.bin")), Path.Combine(nowhere, "analytics.jsonl"));
        kit.ReportGameFinished(true, 100, "1", new Dictionary<string, string>());
        kit.ReportGameFinished(true, 100, "2", new Dictionary<string, string>());
        kit.ReportGameStarted("3");
        Assert.Equal(2, kit.GamesPlayedCount); // kept in memory
        // Starts as null, so a callback that never came can't be taken for a false.
        bool? watched = null;
        kit.ShowRewardedVideo("rv_gift", w => watched = w);
        kit.CurrentAd.Close();
        Assert.True(watched);
        // Several events fail to be written here, yet only the first may warn, or a long session
        // would flood the log.
        Assert.Single(_tmp.Warnings(), w => w.Contains("analytics", StringComparison.Ordinal));
    }
}
