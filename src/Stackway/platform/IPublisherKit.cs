namespace Stackway.Platform;

/// <summary>What the kit hands the start-up callback. The game reads nothing from it.</summary>
public sealed class OrbiskInitCallbackResult
{
    public bool Success { get; init; } = true;
}

/// <summary>Analytics back ends a custom event can go to (the kit's own numbering).</summary>
public enum AnalyticsProvider
{
    TarvexAnalytics = 0,
    GameAnalytics = 1,
    Mixpanel = 2,
}

/// <summary>
/// Everything the game needs from the publisher's services kit: start-up, remote records, ads,
/// analytics, privacy. The local stand-in implements it for players; tests use a scripted fake.
/// Every completion handler is called exactly once, whether or not anything was shown.
/// </summary>
public interface IPublisherKit
{
    bool IsInitialized { get; }
    /// <summary>Calls the handler once the kit has started; at once, during the call, if it already has.</summary>
    void SubscribeOnInitFinished(Action<OrbiskInitCallbackResult> handler);
    void UnsubscribeOnInitFinished(Action<OrbiskInitCallbackResult> handler);

    /// <summary>Whether the remote-configuration service holds a cached configuration.</summary>
    bool HasRemoteConfigCache();
    /// <summary>A remote record by type, or a new record with its defaults.</summary>
    T GetRemoteRecord<T>() where T : class, new();

    bool IsInterstitialAvailable();
    void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete);
    bool IsRewardedVideoAvailable();
    /// <summary>The handler gets true only when the video was watched to the end.</summary>
    void ShowRewardedVideo(string placement, Action<bool> onComplete);
    void ReportRewardedVideoButtonShown(string placement);

    void ShowPrivacyBannerIfNeeded();
    void ShowBanner();
    void ShowCrossPromo();
    void HideCrossPromo();
    bool IsPrivacyApplicable();
    void ShowPrivacySettings();
    void ShowCohortDebugMenu();

    void SetCrashReportKey(string key, string value);
    void ReportGameStarted(string levelNumber);
    void ReportGameFinished(bool win, int score, string levelNumber, IReadOnlyDictionary<string, string>? properties);
    void ReportCustomEvent(string eventName, IReadOnlyDictionary<string, string>? properties, string eventType,
        IReadOnlyList<AnalyticsProvider> providers);
    int GamesPlayedCount { get; }

    /// <summary>Whether the internet can be reached now. A kit that cannot tell says yes.</summary>
    bool IsInternetReachable() => true;

    /// <summary>A custom event whose values keep their type (a count goes out as a number, not as text).
    /// A kit that only takes text gets each value in invariant culture.</summary>
    void ReportCustomEvent(string eventName, IReadOnlyDictionary<string, object>? properties, string eventType,
        IReadOnlyList<AnalyticsProvider> providers) =>
        ReportCustomEvent(eventName, properties?.ToDictionary(p => p.Key,
            // "" for a null value; only a broken ToString gives null
            p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)!), eventType, providers);
}
