using System.Diagnostics.CodeAnalysis;

namespace Stackway.Platform;

/// <summary>
/// The game's one door to the publisher kit. Program start-up installs the local stand-in; tests install
/// a scripted fake. Calls before installation go to a kit that shows nothing and completes at once.
/// </summary>
public static class Orbisk
{
    private static ref IPublisherKit _kit => ref _kitSlot.Ref;
    private static readonly GameLocal<IPublisherKit> _kitSlot = new(() => new NullPublisherKit());

    [AllowNull]
    public static IPublisherKit Kit
    {
        get => _kit;
        set => _kit = value ?? new NullPublisherKit();
    }

    private static ref IInterstitialStandIn? _standIn => ref _standInSlot.Ref;
    private static readonly GameLocal<IInterstitialStandIn?> _standInSlot = new();

    /// <summary>Shows full-screen ads of its own when the kit's cannot be had (the offline controller); null for none.</summary>
    public static IInterstitialStandIn? InterstitialStandIn { get => _standIn; set => _standIn = value; }

    private static bool StandInTakesOver => _standIn is { TakesOver: true };

    public static void SubscribeOnInitFinishedEvent(Action<OrbiskInitCallbackResult> handler) => _kit.SubscribeOnInitFinished(handler);
    public static void UnsubscribeOnInitFinishedEvent(Action<OrbiskInitCallbackResult> handler) => _kit.UnsubscribeOnInitFinished(handler);
    public static bool IsInterstitialAvailable() => StandInTakesOver || _kit.IsInterstitialAvailable();

    public static void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete)
    {
        if (_standIn is { TakesOver: true } standIn) standIn.ShowInterstitial(placement, ignoreConditions, onComplete);
        else _kit.ShowInterstitial(placement, ignoreConditions, onComplete);
    }

    public static bool IsInternetReachable() => _kit.IsInternetReachable();

    /// <summary>A custom event of type "custom" whose values keep their JSON types.</summary>
    public static void ReportCustomEvent(string eventName, IReadOnlyDictionary<string, object> properties,
        IReadOnlyList<AnalyticsProvider> providers) => _kit.ReportCustomEvent(eventName, properties, "custom", providers);
    public static bool IsRewardedVideoAvailable() => _kit.IsRewardedVideoAvailable();
    public static void ShowRewardedVideo(string placement, Action<bool> onComplete) => _kit.ShowRewardedVideo(placement, onComplete);
    public static void ReportRewardedVideoButtonShown(string placement) => _kit.ReportRewardedVideoButtonShown(placement);
    public static void ShowPrivacyBannerIfNeeded() => _kit.ShowPrivacyBannerIfNeeded();
    public static void ShowBanner() => _kit.ShowBanner();
    public static void ShowCrossPromo() => _kit.ShowCrossPromo();
    public static void HideCrossPromo() => _kit.HideCrossPromo();
    public static bool IsPrivacyApplicable() => _kit.IsPrivacyApplicable();
    public static void ShowPrivacySettings() => _kit.ShowPrivacySettings();
}

/// <summary>Something that shows interstitials in the kit's place while it <see cref="TakesOver"/>.</summary>
public interface IInterstitialStandIn
{
    bool TakesOver { get; }
    /// <summary>Calls <paramref name="onComplete"/> exactly once, whether or not anything was shown.</summary>
    void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete);
}

/// <summary>The kit's remote-configuration service.</summary>
public static class DravioManager
{
    public static bool HasCache() => Orbisk.Kit.HasRemoteConfigCache();
}

/// <summary>A kit that is always started, has no ads and records nothing.</summary>
public sealed class NullPublisherKit : IPublisherKit
{
    public bool IsInitialized => true;
    public void SubscribeOnInitFinished(Action<OrbiskInitCallbackResult> handler) => handler?.Invoke(new OrbiskInitCallbackResult());
    public void UnsubscribeOnInitFinished(Action<OrbiskInitCallbackResult> handler) { }
    public bool HasRemoteConfigCache() => false;
    public T GetRemoteRecord<T>() where T : class, new() => new T();
    public bool IsInterstitialAvailable() => false;
    public void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete) => onComplete?.Invoke();
    public bool IsRewardedVideoAvailable() => false;
    public void ShowRewardedVideo(string placement, Action<bool> onComplete) => onComplete?.Invoke(false);
    public void ReportRewardedVideoButtonShown(string placement) { }
    public void ShowPrivacyBannerIfNeeded() { }
    public void ShowBanner() { }
    public void ShowCrossPromo() { }
    public void HideCrossPromo() { }
    public bool IsPrivacyApplicable() => false;
    public void ShowPrivacySettings() { }
    public void ShowCohortDebugMenu() { }
    public void SetCrashReportKey(string key, string value) { }
    public void ReportGameStarted(string levelNumber) { }
    public void ReportGameFinished(bool win, int score, string levelNumber, IReadOnlyDictionary<string, string>? properties) { }
    public void ReportCustomEvent(string eventName, IReadOnlyDictionary<string, string>? properties, string eventType, IReadOnlyList<AnalyticsProvider> providers) { }
    public int GamesPlayedCount => 0;
}
