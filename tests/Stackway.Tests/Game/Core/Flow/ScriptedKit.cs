/*
 * Lets a test hold an interstitial open for as long as it likes. ShowInterstitial only stores the
 * request, and its callback runs when the test calls CompleteInterstitial, so whatever waits for
 * the ad stays waiting in between. The other members answer at once with fixed values or do
 * nothing.
 */
using Stackway.Platform;

namespace Stackway.Tests.Game.Core.Flow;

/// <summary>A kit that records interstitial requests and completes them only when the test says so.</summary>
public sealed class ScriptedKit : IPublisherKit
{
    public sealed record Request(string Placement, bool IgnoreConditions, Action OnComplete);

    public List<Request> Interstitials { get; } = new();

    /// <summary>
    /// The index follows the order of the requests. Entries are not removed, so indexes stay
    /// stable, a second call with the same index runs the callback again, and an index without a
    /// request throws.
    /// </summary>
    public void CompleteInterstitial(int index = 0) => Interstitials[index].OnComplete();

    public bool IsInitialized => true;
    /// <summary>
    /// The handler runs inside this call, in line with IsInitialized being true from the start.
    /// Nothing is stored, which leaves unsubscribing with nothing to do.
    /// </summary>
    public void SubscribeOnInitFinished(Action<OrbiskInitCallbackResult> handler) => handler?.Invoke(new OrbiskInitCallbackResult());
    public void UnsubscribeOnInitFinished(Action<OrbiskInitCallbackResult> handler) { }
    public bool HasRemoteConfigCache() => false;
    public T GetRemoteRecord<T>() where T : class, new() => new T();
    public bool IsInterstitialAvailable() => true;
    public void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete) =>
        Interstitials.Add(new Request(placement, ignoreConditions, onComplete));
    public bool IsRewardedVideoAvailable() => false;
    /// <summary>
    /// Reports false before returning, so the caller takes its no-reward path in the same call.
    /// </summary>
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
    public void ReportGameFinished(bool win, int score, string levelNumber, IReadOnlyDictionary<string, string> properties) { }
    public void ReportCustomEvent(string eventName, IReadOnlyDictionary<string, string> properties, string eventType,
        IReadOnlyList<AnalyticsProvider> providers) { }
    public int GamesPlayedCount => 0;
}
