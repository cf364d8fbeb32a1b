using System.Text.Json;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Engine.Timing;

namespace Stackway.Platform;

/// <summary>
/// The kit the player gets: up at once, with its network start (ads, the remote configuration) taking a
/// delay in the background; shows ads as in-game screens with a countdown, writes
/// analytics to "analytics.jsonl" and keeps its counters in the preference store. Everything it does is
/// switched by <see cref="KitSettings"/>. Time is counted in real seconds so a paused game (time scale 0)
/// still gets through its ads.
/// </summary>
public sealed class LocalPublisherKit : IPublisherKit, IKitScreens
{
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string GamesPlayedKey = "ORBISK_GAMES_PLAYED";
    public const string StartedOnceKey = "ORBISK_STARTED_ONCE";
    public const string PlaySecondsKey = "ORBISK_PLAY_SECONDS";

    private readonly BinaryPrefsStore _prefs;
    private readonly AnalyticsWriter _analytics;
    private readonly List<Action<OrbiskInitCallbackResult>> _initHandlers = new();
    private readonly FrameDriver _driver;
    private float _startElapsed;
    private double _sinceInterstitial = double.PositiveInfinity;
    private HeldInterstitial? _held;
    // play time summed over runs; stored whole seconds at level starts and ends, not every frame
    private double _playSeconds;

    public KitSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    /// <summary>The network start is over: ads can be asked for and the remote configuration is cached.</summary>
    public bool IsOnline { get; private set; }
    public AdSession? CurrentAd { get; private set; }
    public bool BannerVisible { get; private set; }
    public bool CrossPromoVisible { get; private set; }
    public bool PrivacyBannerVisible { get; private set; }

    public event Action<AdSession>? AdShown;
    public event Action<AdSession>? AdClosed;

    /// <param name="settings">Switches; defaults when null.</param>
    /// <param name="prefs">The kit's preferences; <see cref="BinaryPrefs.Store"/> when null.</param>
    /// <param name="analyticsPath">The analytics file; "analytics.jsonl" in the data folder when null.</param>
    public LocalPublisherKit(KitSettings? settings = null, BinaryPrefsStore? prefs = null, string? analyticsPath = null)
    {
        Settings = settings?.Clone() ?? new KitSettings();
        _prefs = prefs ?? BinaryPrefs.Store;
        _analytics = new AnalyticsWriter(analyticsPath ?? DataFolder.PathOf(AnalyticsFileName));
        _driver = new FrameDriver(this);
        _playSeconds = Math.Max(0, _prefs.GetInt(PlaySecondsKey, 0));
        // as with a real kit, the game hears it has started before its network start is over: the menu
        // need not wait for ads that are not ready yet
        if (!Settings.NeverInitialize && !Settings.WaitForNetwork) FinishStarting();
        if (!Settings.NeverInitialize && Settings.InitDelaySeconds <= 0) GoOnline();
        AttachToFrameLoop();
    }

    /// <summary>Has the frame loop tick this kit. Idempotent; a runtime reset drops it, so it is renewed
    /// whenever the kit gets work.</summary>
    public void AttachToFrameLoop() => Runtime.EnsureSystem(_driver);

    /// <summary>Advances start-up and the screen being shown by <paramref name="realSeconds"/>.</summary>
    public void Tick(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) return;
        _sinceInterstitial += realSeconds;
        bool wasNew = IsNewPlayerByTime;
        _playSeconds += realSeconds;
        if (wasNew && !IsNewPlayerByTime) StorePlayTime();
        if (!IsOnline && !Settings.NeverInitialize)
        {
            _startElapsed += realSeconds;
            if (_startElapsed >= Settings.InitDelaySeconds - 1e-6f) GoOnline();
        }
        var ad = CurrentAd;
        if (ad != null)
        {
            ad.Advance(realSeconds);
            if (Settings.AutoCloseAds && ad.Kind != AdKind.PrivacySettings && ad.CountdownDone) ad.Close();
        }
        TickHeld(realSeconds);
    }

    // ---- start-up -------------------------------------------------------------------------------

    private void FinishStarting()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("Publisher kit started");
        var handlers = _initHandlers.ToArray();
        _initHandlers.Clear();
        var result = new OrbiskInitCallbackResult();
        foreach (var h in handlers) h(result);
    }

    private void GoOnline()
    {
        IsOnline = true;
        _prefs.SetInt(StartedOnceKey, 1);
        Log.Info("Publisher kit online");
        FinishStarting();
    }

    public void SubscribeOnInitFinished(Action<OrbiskInitCallbackResult> handler)
    {
        if (handler == null) return;
        if (IsInitialized) { handler(new OrbiskInitCallbackResult()); return; }
        _initHandlers.Add(handler);
        AttachToFrameLoop();
    }

    public void UnsubscribeOnInitFinished(Action<OrbiskInitCallbackResult> handler) => _initHandlers.Remove(handler);

    /// <summary>The remote configuration is cached once the kit has been online in this or an earlier run.</summary>
    public bool HasRemoteConfigCache() => _prefs.GetInt(StartedOnceKey, 0) == 1;

    /// <summary>No remote service here: every record keeps its defaults.</summary>
    public T GetRemoteRecord<T>() where T : class, new() => new T();

    // ---- ads ------------------------------------------------------------------------------------

    /// <summary>A kit whose network start is not over has no ads, as with the real service offline.</summary>
    public bool IsInterstitialAvailable() => IsOnline && Settings.InterstitialsAvailable;

    public bool IsRewardedVideoAvailable() => IsOnline && Settings.RewardedAvailable;

    public void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete)
    {
        var done = Once(onComplete);
        string? refusal = InterstitialRefusal(ignoreConditions) ?? (_held != null ? "busy" : null);
        if (refusal != null)
        {
            WriteAd("interstitial", placement, refusal);
            done();
            return;
        }
        // asked for on a press, the player has chosen to move on from the finish: no reason to wait
        if (Settings.HoldDuringFinish && PlayerPressed?.Invoke() != true && FinishPlaying?.Invoke() == true)
        {
            _held = new HeldInterstitial(placement, ignoreConditions, done, SceneManager.ActiveScene);
            WriteAd("interstitial", placement, "held");
            AttachToFrameLoop();
            return;
        }
        OpenInterstitial(placement, done);
    }

    private string? InterstitialRefusal(bool ignoreConditions) =>
        !IsInterstitialAvailable() ? "unavailable"
        : Settings.NoFill ? "no_fill"
        : CurrentAd != null ? "busy"
        : !ignoreConditions && InNewPlayerGrace ? "new_player"
        : !ignoreConditions && _sinceInterstitial < Settings.InterstitialMinGapSeconds ? "capped"
        : null;

    private void OpenInterstitial(string placement, Action done) =>
        Open(new AdSession(placement, AdKind.Interstitial, Settings.AdSeconds, s =>
        {
            _sinceInterstitial = 0;
            Closed(s, "interstitial");
            done();
        }));

    /// <summary>Seconds of play over all runs, as the kit has counted them.</summary>
    public double PlaySeconds => _playSeconds;

    private bool IsNewPlayerByTime => _playSeconds < Settings.NewPlayerGraceSeconds;

    /// <summary>
    /// Whether paced interstitials still leave the player alone: until the first
    /// <see cref="KitSettings.NewPlayerGraceLevels"/> levels have ended and, after them, the level being
    /// played is over (its end screens belong to it), and until <see cref="KitSettings.NewPlayerGraceSeconds"/>
    /// of play. One asked for on the player's own choice (in place of a rewarded video) is not held back.
    /// </summary>
    public bool InNewPlayerGrace =>
        (Settings.NewPlayerGraceLevels > 0 && GamesPlayedCount <= Settings.NewPlayerGraceLevels) || IsNewPlayerByTime;

    private void StorePlayTime() => _prefs.SetInt(PlaySecondsKey, (int)Math.Min(int.MaxValue, _playSeconds));

    /// <summary>An interstitial is due but waits for the finish on screen to end.</summary>
    public bool HoldingInterstitial => _held != null;

    /// <summary>
    /// Whether a finish is still playing (the game hands in its finish cameras' check; without one none plays). The held
    /// interstitial goes once it is not, once its scene has gone (nothing left to hide), or after
    /// <see cref="KitSettings.MaxHoldSeconds"/> whatever happens.
    /// </summary>
    public Func<bool> FinishPlaying { get; set; } = static () => false;

    /// <summary>Whether the player pressed something this frame (a button, a tap, a key).</summary>
    public Func<bool> PlayerPressed { get; set; } = () => GameInput.PointerPressed || GameInput.PointerReleased || GameInput.AnyKeyDown;

    private sealed class HeldInterstitial(string placement, bool ignoreConditions, Action done, Scene? scene)
    {
        public readonly string Placement = placement;
        public readonly bool IgnoreConditions = ignoreConditions;
        public readonly Action Done = done;
        public readonly Scene? Scene = scene;
        public float Waited;
    }

    private void TickHeld(float realSeconds)
    {
        var held = _held;
        if (held == null) return;
        held.Waited += realSeconds;
        bool sceneGone = !ReferenceEquals(SceneManager.ActiveScene, held.Scene);
        if (!sceneGone && held.Waited < Settings.MaxHoldSeconds && FinishPlaying?.Invoke() == true) return;
        _held = null;
        // what was true when it was asked for may not be now
        string? refusal = InterstitialRefusal(held.IgnoreConditions);
        if (refusal != null)
        {
            WriteAd("interstitial", held.Placement, refusal);
            held.Done();
            return;
        }
        OpenInterstitial(held.Placement, held.Done);
    }

    public void ShowRewardedVideo(string placement, Action<bool> onComplete)
    {
        var done = Once(onComplete);
        string? refusal = !IsRewardedVideoAvailable() ? "unavailable"
            : Settings.NoFill ? "no_fill"
            : CurrentAd != null ? "busy"
            : null;
        if (refusal != null)
        {
            WriteAd("rewarded", placement, refusal);
            done(false);
            return;
        }
        Open(new AdSession(placement, AdKind.RewardedVideo, Settings.AdSeconds, s =>
        {
            // the player has just had an ad screen: the next interstitial waits its full gap from here
            if (Settings.RewardedRestartsGap) _sinceInterstitial = 0;
            Closed(s, "rewarded");
            done(s.WatchedToEnd);
        }));
    }

    public void ReportRewardedVideoButtonShown(string placement) => WriteAd("rewarded_button", placement, "shown");

    private void Open(AdSession session)
    {
        CurrentAd = session;
        AttachToFrameLoop();
        WriteAd(session.Kind switch
        {
            AdKind.Interstitial => "interstitial",
            AdKind.RewardedVideo => "rewarded",
            _ => "privacy_settings",
        }, session.Placement, "shown");
        AdShown?.Invoke(session);
    }

    // the screen goes away before the game hears the outcome, so a handler may show the next one
    private void Closed(AdSession session, string kind)
    {
        if (CurrentAd == session) CurrentAd = null;
        WriteAd(kind, session.Placement, session.WatchedToEnd ? "watched" : "closed_early");
        AdClosed?.Invoke(session);
    }

    private void WriteAd(string kind, string placement, string result) =>
        _analytics.Write("ad", w =>
        {
            w.WriteString("kind", kind);
            w.WriteString("placement", placement);
            w.WriteString("result", result);
        });

    private static Action Once(Action a)
    {
        bool called = false;
        return () => { if (called) return; called = true; a?.Invoke(); };
    }

    private static Action<bool> Once(Action<bool> a)
    {
        bool called = false;
        return v => { if (called) return; called = true; a?.Invoke(v); };
    }

    // ---- banner, cross-promotion, privacy ------------------------------------------------------

    public void ShowPrivacyBannerIfNeeded()
    {
        if (Settings.PrivacyApplicable) PrivacyBannerVisible = true;
    }

    public void DismissPrivacyBanner() => PrivacyBannerVisible = false;

    public void ShowBanner() => BannerVisible = true;
    public void ShowCrossPromo() => CrossPromoVisible = true;
    public void HideCrossPromo() => CrossPromoVisible = false;
    public bool IsPrivacyApplicable() => Settings.PrivacyApplicable;

    public void ShowPrivacySettings()
    {
        if (CurrentAd != null) return;
        Open(new AdSession("privacy_settings", AdKind.PrivacySettings, 0, s =>
        {
            if (CurrentAd == s) CurrentAd = null;
            AdClosed?.Invoke(s);
        }));
    }

    /// <summary>The local kit has no cohorts: its menu shows the configuration records and switches the legacy ones.</summary>
    /// <summary>What the cohort debug menu opens; the game puts its own menu here.</summary>
    public Action? CohortMenu { get; set; }

    public void ShowCohortDebugMenu() => CohortMenu?.Invoke();

    // ---- analytics ------------------------------------------------------------------------------

    public void SetCrashReportKey(string key, string value) =>
        _analytics.Write("crash_key", w =>
        {
            w.WriteString("key", key);
            w.WriteString("value", value);
        });

    public void ReportGameStarted(string levelNumber)
    {
        StorePlayTime();
        _analytics.Write("game_started", w => w.WriteString("level", levelNumber));
    }

    public void ReportGameFinished(bool win, int score, string levelNumber, IReadOnlyDictionary<string, string>? properties)
    {
        _prefs.SetInt(GamesPlayedKey, GamesPlayedCount + 1);
        StorePlayTime();
        _analytics.Write("game_finished", w =>
        {
            w.WriteBoolean("win", win);
            w.WriteNumber("score", score);
            w.WriteString("level", levelNumber);
            AnalyticsWriter.WriteProperties(w, properties);
        });
    }

    public void ReportCustomEvent(string eventName, IReadOnlyDictionary<string, string>? properties, string eventType,
        IReadOnlyList<AnalyticsProvider> providers) =>
        WriteCustom(eventName, eventType, providers, w => AnalyticsWriter.WriteProperties(w, properties));

    public void ReportCustomEvent(string eventName, IReadOnlyDictionary<string, object>? properties, string eventType,
        IReadOnlyList<AnalyticsProvider> providers) =>
        WriteCustom(eventName, eventType, providers, w => AnalyticsWriter.WriteValues(w, properties));

    private void WriteCustom(string eventName, string eventType, IReadOnlyList<AnalyticsProvider> providers, Action<System.Text.Json.Utf8JsonWriter> properties) =>
        _analytics.Write("custom", w =>
        {
            w.WriteString("name", eventName);
            w.WriteString("type", eventType);
            w.WriteStartArray("providers");
            if (providers != null) foreach (var p in providers) w.WriteStringValue(p.ToString());
            w.WriteEndArray();
            properties(w);
        });

    public int GamesPlayedCount => _prefs.GetInt(GamesPlayedKey, 0);

    // ---- connection -----------------------------------------------------------------------------

    /// <summary>The machine's network state; tests put a scripted one here.</summary>
    public Func<bool> Network { get; set; } = NetworkState.IsUp;

    /// <summary>Offline while a switch says so (<see cref="KitSettings.Offline"/>, <see cref="KitSettings.OfflineBetween"/>,
    /// counted in real seconds since start); otherwise what the machine's network says.</summary>
    public bool IsInternetReachable() => !Settings.ForcedOfflineAt(Time.RealtimeSinceStartup) && (Network?.Invoke() ?? true);

    /// <summary>Ticks the kit in the update phase with the frame's real duration.</summary>
    private sealed class FrameDriver(LocalPublisherKit kit) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Update;
        public int Order => -100;
        public void Tick() => kit.Tick(Time.RealDeltaTime);
        public void Reset() { }
    }
}
