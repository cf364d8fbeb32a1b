using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.UI.Languages;

namespace Stackway.UI;

/// <summary>
/// Offline mode: refuses a level start while offline, pauses a running level when the connection drops,
/// and plays local video ads. Lives for the whole run; its rules stay off until the kit has started and
/// handed over the configuration. While the player is offline with the rules on, interstitials the game
/// asks for are local video ads instead of nothing.
/// </summary>
public class FlightModeController : Component, IInterstitialStandIn
{
    public const string DuplicateMessage = "Two Flight Mode Controllers Present In Scene";
    /// <summary>Real seconds between two checks while online, and while offline with the pop-up up.</summary>
    public const float OnlineCheckSeconds = 3f, OfflineCheckSeconds = 1f;
    /// <summary>The longest countdown an ad gets, whatever the configuration says.</summary>
    public const int MaxAdSeconds = ConfigRanges.MaxAdSeconds;
    /// <summary>Real seconds a clip may take to get ready before its close button is offered anyway.</summary>
    public const float PrepareTimeoutSeconds = 3f;

    public static FlightModeController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    private static readonly GameLocal<FlightModeController?> InstanceSlot = new();

    // the screens; built by OfflineScreens when the scene did not set them
    public GameObject? _PopUpBlocker;
    public Text? _popUpText;
    public GameObject? _popupCloseButton;
    /// <summary>The start pop-up's "Try again": asks the network at once and starts the level when it answers.</summary>
    public GameObject? _retryButton;
    public Text? _inGameText;
    /// <summary>The waiting spinner and line the in-game pop-up shows instead of the message and its button.</summary>
    public GameObject? _inGameNotice;
    public List<string> _ads = new(LocalAdClips.Names);
    public GameObject? _videoParent;
    /// <summary>Made once per ad under <see cref="_videoParent"/>; dropped once the kit has started.</summary>
    public Template? _videoPlayerPrefab;
    public readonly List<LocalVideoPlayer> _videos = new();
    public GameObject? _closeButton;
    public GameObject? _VideoImage;
    public Image? _TallAspectRenderer, _ShortAspectRenderer;
    public GameObject? _counterObject;
    public Text? _counterText;
    public Image? _counterFill;
    /// <summary>Spins while the clip gets ready.</summary>
    public GameObject? _preparing;

    private LocalVideoPlayer? _currentVideo;
    private bool _isCurrentlyOnline = true;
    // whether any look since the start found the internet: until one does, nothing was "lost"
    private bool _seenOnline;
    private Action? _pendingStart;
    private bool _isInGamePopupOpen;
    private Action? _onInGameDisconnection, _onInGameReconnection;
    private Routine? _tracker, _closeRoutine;
    // made in Awake, before the kit can call it or the controller go
    private Action<OrbiskInitCallbackResult> _onKitStarted = null!;
    private System.Random _random = new();

    /// <summary>The remote settings; null until the kit has started, and every rule is off until then.</summary>
    public FlightModeConfig? config;
    /// <summary>Called once when the ad shown is closed.</summary>
    public Action? onAdShown;
    public string? lastAdShown;
    public List<AnalyticsProvider> analyticsProviders = new()
    {
        AnalyticsProvider.GameAnalytics,
        AnalyticsProvider.TarvexAnalytics,
        AnalyticsProvider.Mixpanel,
    };

    public bool IsInGamePopupOpen => _isInGamePopupOpen;
    public bool IsTracking => _tracker is { IsRunning: true };
    public bool IsAdOpen => _videoParent != null && _videoParent.ActiveSelf;
    public bool IsPopupOpen => _PopUpBlocker != null && _PopUpBlocker.ActiveSelf;
    /// <summary>The close button of the ad is offered.</summary>
    public bool IsAdClosable => IsAdOpen && _closeButton != null && _closeButton.ActiveSelf;
    /// <summary>The video players made from the template, in the order of <see cref="_ads"/>.</summary>
    public IReadOnlyList<LocalVideoPlayer> Videos => _videos;

    /// <summary>A pop-up or an ad covers the screen: taps and keys must not reach the game beneath.</summary>
    public static bool ScreenOpen => Instance is { IsDestroyed: false } c && (c.IsPopupOpen || c.IsAdOpen);

    /// <summary>Seeds the choice of ad (tests).</summary>
    public void SeedAds(int seed) => _random = new System.Random(seed);

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            Log.Error(DuplicateMessage);
            Destroy(GameObject);
            return;
        }
        Instance = this;
        if (_PopUpBlocker == null) OfflineScreens.Build(this);
        _onKitStarted = OnKitStarted;
        Orbisk.InterstitialStandIn = this;
        SceneManager.DontDestroyOnLoad(GameObject);
        _videoParent?.SetActive(false);
        ChooseAspect(Canvas.ScreenSize.X, Canvas.ScreenSize.Y);
        HidePopup();
        // subscribed last: a kit that has already started answers during the call
        Orbisk.SubscribeOnInitFinishedEvent(_onKitStarted);
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        if (Orbisk.InterstitialStandIn == this) Orbisk.InterstitialStandIn = null;
        Orbisk.UnsubscribeOnInitFinishedEvent(_onKitStarted);
    }

    // Enter or Escape (or a controller's A) work the close buttons, as on the kit's screens
    protected override void Update()
    {
        if (!GameInput.GetKeyDown(Key.Enter) && !GameInput.GetKeyDown(Key.Escape) && !GameInput.PadPressed(PadButton.A)) return;
        if (IsAdClosable) CloseAd();
        else if (IsPopupOpen && !_isInGamePopupOpen) HidePopup();
    }

    /// <summary>A screen at least as wide as tall shows the tall-aspect picture, a portrait one the short-aspect one.</summary>
    public void ChooseAspect(float width, float height)
    {
        if (_TallAspectRenderer == null || _ShortAspectRenderer == null) return;
        bool landscape = height > 0 && (int)width / (int)Math.Max(1, height) >= 1;
        var keep = landscape ? _TallAspectRenderer : _ShortAspectRenderer;
        var drop = landscape ? _ShortAspectRenderer : _TallAspectRenderer;
        _VideoImage = keep.GameObject;
        Destroy(drop.GameObject);
        if (landscape) _ShortAspectRenderer = null;
        else _TallAspectRenderer = null;
    }

    private void OnKitStarted(OrbiskInitCallbackResult _)
    {
        config = Configs.FlightMode ?? new FlightModeConfig();
        Orbisk.UnsubscribeOnInitFinishedEvent(_onKitStarted);
        if (_videoPlayerPrefab == null) return;
        if (config.UseFakeAd)
        {
            foreach (var name in _ads)
            {
                var go = _videoPlayerPrefab.Instantiate(_videoParent?.Transform);
                var player = go.GetComponent<LocalVideoPlayer>()!; // OfflineScreens builds the template with its player
                player.url = name;
                player.Target = _VideoImage != null ? RectTransform.Of(_VideoImage) : null;
                go.SetActive(false);
                _videos.Add(player);
            }
        }
        if (!string.IsNullOrEmpty(config.PopUpText) && _popUpText != null)
            _popUpText.Value = OfflineScreens.MessageFor(config.PopUpText);
        _videoPlayerPrefab = null;
    }

    [MemberNotNullWhen(true, nameof(config))]
    private bool RulesApply => config is { FlightModeEnabled: true } && Orbisk.Kit.GamesPlayedCount >= config.AllowedGames;

    /// <summary>Starts the level unless the rules are on, the player is past the allowed games and is offline.</summary>
    public void TryStartGame(Action onStart)
    {
        // the connection is asked last: with the rules off nothing looks at the network
        if (RulesApply && config.UsePopUp && !Reachable())
        {
            _pendingStart = onStart;
            ShowPopup();
            return;
        }
        onStart?.Invoke();
    }

    private bool Reachable()
    {
        bool up = Orbisk.IsInternetReachable();
        _seenOnline |= up;
        return up;
    }

    /// <summary>The start pop-up's "Try again": looks at the network now, not at the next tick; back online,
    /// the pop-up goes and the level the player asked for starts.</summary>
    public void TryAgain()
    {
        if (!IsPopupOpen || _isInGamePopupOpen) return;
        NetworkState.IsUpNow();
        if (!Reachable()) return;
        var start = _pendingStart;
        _pendingStart = null;
        HidePopup();
        start?.Invoke();
    }

    public void ShowPopup()
    {
        Report("offline_mode_popup");
        // one pop-up at a time: the in-game one, which has no close button, stays as it is
        if (_isInGamePopupOpen) return;
        _inGameNotice?.SetActive(false);
        if (_popUpText != null) _popUpText.Value = OfflineScreens.MessageFor(config?.PopUpText);
        _popUpText?.GameObject.SetActive(true);
        _popupCloseButton?.SetActive(true);
        _retryButton?.SetActive(true);
        _PopUpBlocker?.SetActive(true);
    }

    /// <summary>Also the start pop-up's close button; the player may ask to start again afterwards.</summary>
    public void HidePopup() => _PopUpBlocker?.SetActive(false);

    /// <summary>Replaces any earlier pair. Nothing happens unless the in-game pop-up is on and the player is past the allowed games.</summary>
    public void RegisterToInGameDisconnection(Action onDisconnected, Action onReconnected)
    {
        if (config is not { InGamePopupEnabled: true } || !RulesApply) return;
        if (!IsTracking) _tracker = StartRoutine(TrackConnection());
        _onInGameDisconnection = onDisconnected;
        _onInGameReconnection = onReconnected;
    }

    /// <summary>Stops watching the connection. An open in-game pop-up goes without resuming: the caller owns game time from here.</summary>
    public void UnregisterFromInGameDisconnection()
    {
        if (config is not { InGamePopupEnabled: true }) return;
        HideInGamePopup(false);
        StopRoutine(_tracker);
        _tracker = null;
        _onInGameDisconnection = null;
        _onInGameReconnection = null;
    }

    // real seconds throughout: it has to notice the connection coming back while game time stands still
    private IEnumerator TrackConnection()
    {
        while (true)
        {
            bool was = _isCurrentlyOnline;
            _isCurrentlyOnline = Reachable();
            if (was)
            {
                yield return new WaitForSecondsRealtime(OnlineCheckSeconds);
            }
            else if (_isCurrentlyOnline)
            {
                if (_isInGamePopupOpen) HideInGamePopup(true);
                yield return new WaitForSecondsRealtime(OnlineCheckSeconds);
            }
            else
            {
                if (!_isInGamePopupOpen) ShowInGamePopup(true);
                yield return new WaitForSecondsRealtime(OfflineCheckSeconds);
            }
        }
    }

    public void ShowInGamePopup(bool playCallback)
    {
        Report("offline_mode_ingame_popup_on");
        _isInGamePopupOpen = true;
        _popUpText?.GameObject.SetActive(false);
        _inGameNotice?.SetActive(true);
        if (_inGameText != null)
            _inGameText.Value = Localization.Translate(_seenOnline ? OfflineScreens.InGameKey : OfflineScreens.NeverOnlineKey);
        _PopUpBlocker?.SetActive(true);
        _popupCloseButton?.SetActive(false);
        _retryButton?.SetActive(false);
        if (playCallback) _onInGameDisconnection?.Invoke();
    }

    public void HideInGamePopup(bool playCallback)
    {
        Report("offline_mode_ingame_popup_off");
        _isInGamePopupOpen = false;
        _PopUpBlocker?.SetActive(false);
        _popupCloseButton?.SetActive(true);
        _retryButton?.SetActive(true);
        _inGameNotice?.SetActive(false);
        _popUpText?.GameObject.SetActive(true);
        if (playCallback) _onInGameReconnection?.Invoke();
    }

    // ---- local video ads ------------------------------------------------------------------------

    /// <summary>
    /// Plays one of the prepared clips at random, full screen, and calls <paramref name="onComplete"/> when
    /// it is closed. Without a prepared clip nothing shows and <paramref name="onComplete"/> is called at once.
    /// </summary>
    public void ShowAds(Action onComplete)
    {
        if (_videos.Count == 0 || IsAdOpen)
        {
            onComplete?.Invoke();
            return;
        }
        onAdShown = onComplete;
        foreach (var v in _videos) v.GameObject.SetActive(false);
        int index = _random.Next(_videos.Count);
        var video = _videos[index];
        video.GameObject.SetActive(true);
        video.Prepare();
        video.Play();
        _currentVideo = video;
        _videoParent?.SetActive(true);
        _VideoImage?.SetActive(false);
        _counterObject?.SetActive(false);
        _preparing?.SetActive(true);
        string name = _ads[index];
        ReportAd("fs_fake_shown", name);
        lastAdShown = name;
        StopRoutine(_closeRoutine);
        _closeRoutine = StartRoutine(ShowCloseButtonWhenDone());
        _closeButton?.SetActive(false);
    }

    /// <summary>The countdown from the clip being ready: <c>AdSeconds</c> (at most <see cref="MaxAdSeconds"/>), …, 1, then the close button.</summary>
    public static int CountdownSeconds(FlightModeConfig? c) => Math.Clamp(c?.AdSeconds ?? 0, 0, MaxAdSeconds);

    private IEnumerator ShowCloseButtonWhenDone()
    {
        yield return null;
        // a clip that never gets ready must not keep the player in the ad
        double giveUp = Time.RealtimeSinceStartup + PrepareTimeoutSeconds;
        while (_currentVideo != null && !_currentVideo.isPrepared && Time.RealtimeSinceStartup < giveUp) yield return null;
        _preparing?.SetActive(false);
        _VideoImage?.SetActive(true);
        _counterObject?.SetActive(true);
        int seconds = CountdownSeconds(config);
        for (int i = seconds; i > 0; i--)
        {
            if (_counterText != null) _counterText.Value = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_counterFill != null) _counterFill.FillAmount = (float)i / seconds;
            yield return new WaitForSecondsRealtime(1f);
        }
        _counterObject?.SetActive(false);
        _closeButton?.SetActive(true);
    }

    /// <summary>The ad's close button. Does nothing while the button is not offered.</summary>
    public void CloseAd()
    {
        if (!IsAdClosable) return;
        StopRoutine(_closeRoutine);
        _closeRoutine = null;
        foreach (var v in _videos)
        {
            v.Stop();
            v.GameObject.SetActive(false);
        }
        _currentVideo = null;
        ReportAd("fs_fake_finished", lastAdShown);
        _videoParent?.SetActive(false);
        var done = onAdShown;
        onAdShown = null;
        done?.Invoke();
    }

    // ---- standing in for the kit's interstitials -------------------------------------------------

    /// <summary>Offline, with the rules and the local ads on and a clip to show.</summary>
    public bool TakesOver => !IsDestroyed && config is { UseFakeAd: true } && RulesApply && _videos.Count > 0
        && !Orbisk.Kit.IsInternetReachable();

    /// <summary>
    /// Real seconds from the close of one standing-in ad until the next may show, unless the caller ignores
    /// conditions; the kit paces its own the same way, so offline players do not get an ad at every screen.
    /// </summary>
    public float StandInGapSeconds = 30f;
    private double _standInClosedAt = double.NegativeInfinity;

    void IInterstitialStandIn.ShowInterstitial(string placement, bool ignoreConditions, Action onComplete)
    {
        if (!ignoreConditions && Time.RealtimeSinceStartup - _standInClosedAt < StandInGapSeconds)
        {
            onComplete?.Invoke();
            return;
        }
        bool called = false;
        void Once()
        {
            if (called) return;
            called = true;
            _standInClosedAt = Time.RealtimeSinceStartup;
            onComplete?.Invoke();
        }
        ShowAds(Once);
    }

    // ---- analytics ------------------------------------------------------------------------------

    private void Report(string eventName) => Orbisk.ReportCustomEvent(eventName,
        new Dictionary<string, object> { ["Game_count"] = Orbisk.Kit.GamesPlayedCount }, analyticsProviders);

    private void ReportAd(string eventName, string? adName) => Orbisk.ReportCustomEvent(eventName,
        new Dictionary<string, object> { ["Ad_Name"] = adName ?? "", ["Game_count"] = Orbisk.Kit.GamesPlayedCount }, analyticsProviders);
}
