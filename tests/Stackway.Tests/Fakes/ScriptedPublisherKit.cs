/*
 * Stands in for the publisher kit in tests, with no ads, network or timing of its own. A test sets
 * availability, start-up mode and ad outcomes, the game calls the IPublisherKit methods, and the
 * test then reads the recorded calls and requests. Ads complete inside the show call unless their
 * outcome is Pending; those wait in a queue until the test completes them. Start-up works alike:
 * subscribers are called immediately once the kit is initialized and are held until FinishStartup
 * before that. Each method notes its call before invoking a callback, so calls made from within a
 * callback appear after the one that caused them.
 */
using Stackway.Platform;

namespace Stackway.Tests.Fakes;

/// <summary>How the scripted kit starts.</summary>
public enum ScriptedStartup
{
    /// <summary>Already started: subscribers are called during the subscription.</summary>
    Now,
    /// <summary>Starts when the test calls <see cref="ScriptedPublisherKit.FinishStartup"/>.</summary>
    Later,
    /// <summary>Never starts; <see cref="ScriptedPublisherKit.FinishStartup"/> is refused.</summary>
    Never,
}

/// <summary>What happens to a shown ad.</summary>
public enum ScriptedAdOutcome
{
    /// <summary>Completes at once, watched to the end.</summary>
    Watched,
    /// <summary>Completes at once, closed before the end (a rewarded video reports false).</summary>
    ClosedEarly,
    /// <summary>Waits until the test completes it by hand.</summary>
    Pending,
}

/// <summary>
/// WasAvailable is the availability at the moment of the request, so a later change of the script
/// does not alter it. IgnoreConditions is false for rewarded videos, whose show method has no such
/// argument.
/// </summary>
public sealed record AdRequest(string Kind, string Placement, bool IgnoreConditions, bool WasAvailable);
/// <summary>
/// Properties is a list copied from the caller's dictionary when the report is made; a null
/// dictionary is stored as an empty list, so tests can enumerate it without a null check.
/// </summary>
public sealed record GameFinishedReport(bool Win, int Score, string LevelNumber, IReadOnlyList<KeyValuePair<string, string>> Properties);
public sealed record CustomEventReport(string Name, IReadOnlyList<KeyValuePair<string, string>> Properties, string EventType,
    IReadOnlyList<AnalyticsProvider> Providers);

/// <summary>
/// A publisher kit a test scripts: it decides availability, start-up and each ad's outcome, and reads
/// back every call. Completion handlers are called at most once; completing one twice fails the test.
/// </summary>
public sealed class ScriptedPublisherKit : IPublisherKit
{
    /// <summary>
    /// Holds handlers only while the kit is not initialized; afterwards new subscribers are called
    /// directly and this stays empty.
    /// </summary>
    private readonly List<Action<OrbiskInitCallbackResult>> _initHandlers = new();
    /// <summary>
    /// Kept oldest first. The stored callback is the one wrapped by Once, not the caller's own, so
    /// completing it a second time throws.
    /// </summary>
    private readonly List<(AdRequest request, Action onComplete)> _pendingInterstitials = new();
    private readonly List<(AdRequest request, Action<bool> onComplete)> _pendingRewarded = new();

    /// <summary>
    /// Later and Never both begin uninitialized; they differ only in whether FinishStartup is
    /// allowed.
    /// </summary>
    public ScriptedPublisherKit(ScriptedStartup startup = ScriptedStartup.Now)
    {
        Startup = startup;
        IsInitialized = startup == ScriptedStartup.Now;
    }

    // ---- script -------------------------------------------------------------------------------
    public ScriptedStartup Startup { get; }
    /// <summary>
    /// The settings below are read at each call, so a test may change them between calls, even from
    /// inside a callback.
    /// </summary>
    public bool HasCache { get; set; }
    public bool InterstitialAvailable { get; set; } = true;
    public bool RewardedAvailable { get; set; } = true;
    public bool PrivacyApplicable { get; set; }
    public int GamesPlayed { get; set; }
    /// <summary>Outcome of the next ads, in order; <see cref="DefaultOutcome"/> once empty.</summary>
    public Queue<ScriptedAdOutcome> Outcomes { get; } = new();
    /// <summary>
    /// Applies to each ad shown while Outcomes is empty, and is not used up.
    /// </summary>
    public ScriptedAdOutcome DefaultOutcome { get; set; } = ScriptedAdOutcome.Watched;
    /// <summary>Records by type for <see cref="GetRemoteRecord{T}"/>; a new record when absent.</summary>
    public Dictionary<Type, object> RemoteRecords { get; } = new();

    // ---- what was called ------------------------------------------------------------------------
    /// <summary>Every call, as "Method(arguments)", in order.</summary>
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Includes requests made while no ad was available, so the count is of attempts, not of ads
    /// shown.
    /// </summary>
    public List<AdRequest> AdRequests { get; } = new();
    public List<string> RewardedButtonsShown { get; } = new();
    public List<string> GameStartedReports { get; } = new();
    public List<GameFinishedReport> GameFinishedReports { get; } = new();
    public List<CustomEventReport> CustomEvents { get; } = new();
    public List<KeyValuePair<string, string>> CrashKeys { get; } = new();
    /// <summary>
    /// Drops to zero when start-up finishes, because the handlers are taken off the list before
    /// they run.
    /// </summary>
    public int InitSubscriberCount => _initHandlers.Count;
    public int PendingInterstitialCount => _pendingInterstitials.Count;
    public int PendingRewardedCount => _pendingRewarded.Count;
    public bool BannerShown { get; private set; }
    public bool CrossPromoVisible { get; private set; }

    // ---- test controls --------------------------------------------------------------------------
    public void FinishStartup()
    {
        // Checked first, so a kit scripted never to start throws on each call; for the other
        // modes, calling again after start-up does nothing.
        if (Startup == ScriptedStartup.Never) throw new InvalidOperationException("This kit was scripted never to start.");
        if (IsInitialized) return;
        // Set before the handlers run, so a handler that reads the flag sees true, and one that
        // subscribes another handler gets it called at once instead of stored.
        IsInitialized = true;
        // The handlers run from a copy, because one of them may subscribe or unsubscribe while the
        // loop is going. Unsubscribing at that point does not stop a handler already in the copy.
        var handlers = _initHandlers.ToArray();
        _initHandlers.Clear();
        foreach (var h in handlers) h(new OrbiskInitCallbackResult());
    }

    /// <summary>Completes the oldest pending interstitial.</summary>
    public void CompleteInterstitial()
    {
        if (_pendingInterstitials.Count == 0) throw new InvalidOperationException("No interstitial is pending.");
        var (_, done) = _pendingInterstitials[0];
        // Removed before the callback runs, so a callback that shows another ad or reads the
        // pending count finds this one gone.
        _pendingInterstitials.RemoveAt(0);
        done();
    }

    /// <summary>Completes the oldest pending rewarded video.</summary>
    public void CompleteRewarded(bool watchedToEnd)
    {
        if (_pendingRewarded.Count == 0) throw new InvalidOperationException("No rewarded video is pending.");
        var (_, done) = _pendingRewarded[0];
        // Same order as for interstitials: the entry leaves the queue first, then the callback
        // learns whether the video was watched to the end.
        _pendingRewarded.RemoveAt(0);
        done(watchedToEnd);
    }

    // ---- IPublisherKit ------------------------------------------------------------------------
    public bool IsInitialized { get; private set; }

    public void SubscribeOnInitFinished(Action<OrbiskInitCallbackResult> handler)
    {
        Calls.Add("SubscribeOnInitFinished");
        // A null handler is recorded as a call but neither stored nor invoked, which keeps
        // FinishStartup from calling null.
        if (handler == null) return;
        if (IsInitialized) handler(new OrbiskInitCallbackResult());
        else _initHandlers.Add(handler);
    }

    public void UnsubscribeOnInitFinished(Action<OrbiskInitCallbackResult> handler)
    {
        Calls.Add("UnsubscribeOnInitFinished");
        // Removes one entry per call, so a handler subscribed twice is still called once after a
        // single unsubscribe. An unknown handler is ignored.
        _initHandlers.Remove(handler);
    }

    public bool HasRemoteConfigCache()
    {
        Calls.Add("HasRemoteConfigCache");
        return HasCache;
    }

    public T GetRemoteRecord<T>() where T : class, new()
    {
        Calls.Add($"GetRemoteRecord({typeof(T).Name})");
        // The value must be of the type it is stored under, or the cast throws. A default record
        // is not kept, so two calls for an absent type return two separate objects.
        return RemoteRecords.TryGetValue(typeof(T), out var r) ? (T)r : new T();
    }

    public bool IsInterstitialAvailable()
    {
        Calls.Add("IsInterstitialAvailable");
        return InterstitialAvailable;
    }

    public bool IsRewardedVideoAvailable()
    {
        Calls.Add("IsRewardedVideoAvailable");
        return RewardedAvailable;
    }

    public void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete)
    {
        Calls.Add($"ShowInterstitial({placement}, {ignoreConditions})");
        var request = new AdRequest("interstitial", placement, ignoreConditions, InterstitialAvailable);
        AdRequests.Add(request);
        var done = Once(request, onComplete);
        // When no ad is available the || stops before NextOutcome, so the scripted queue is left
        // untouched. With Pending then Watched queued, an unavailable request completes at once
        // and the next available one still gets Pending. Watched and ClosedEarly are the same
        // here, as the callback carries no result.
        if (!InterstitialAvailable || NextOutcome() != ScriptedAdOutcome.Pending) done();
        else _pendingInterstitials.Add((request, done));
    }

    public void ShowRewardedVideo(string placement, Action<bool> onComplete)
    {
        Calls.Add($"ShowRewardedVideo({placement})");
        var request = new AdRequest("rewarded", placement, false, RewardedAvailable);
        AdRequests.Add(request);
        var done = Once(request, onComplete);
        // An unavailable video reports false at once and, as with interstitials, uses up no
        // scripted outcome.
        if (!RewardedAvailable) { done(false); return; }
        switch (NextOutcome())
        {
            case ScriptedAdOutcome.Watched: done(true); break;
            case ScriptedAdOutcome.ClosedEarly: done(false); break;
            // Pending lands here; the callback then waits for CompleteRewarded, which supplies the
            // result.
            default: _pendingRewarded.Add((request, done)); break;
        }
    }

    public void ReportRewardedVideoButtonShown(string placement)
    {
        Calls.Add($"ReportRewardedVideoButtonShown({placement})");
        RewardedButtonsShown.Add(placement);
    }

    public void ShowPrivacyBannerIfNeeded() => Calls.Add("ShowPrivacyBannerIfNeeded");

    public void ShowBanner()
    {
        Calls.Add("ShowBanner");
        BannerShown = true;
    }

    public void ShowCrossPromo()
    {
        Calls.Add("ShowCrossPromo");
        CrossPromoVisible = true;
    }

    public void HideCrossPromo()
    {
        Calls.Add("HideCrossPromo");
        CrossPromoVisible = false;
    }

    public bool IsPrivacyApplicable()
    {
        Calls.Add("IsPrivacyApplicable");
        return PrivacyApplicable;
    }

    public void ShowPrivacySettings() => Calls.Add("ShowPrivacySettings");
    public void ShowCohortDebugMenu() => Calls.Add("ShowCohortDebugMenu");

    public void SetCrashReportKey(string key, string value)
    {
        Calls.Add($"SetCrashReportKey({key}, {value})");
        // A list, not a dictionary, so setting one key twice leaves both values in order.
        CrashKeys.Add(new(key, value));
    }

    public void ReportGameStarted(string levelNumber)
    {
        Calls.Add($"ReportGameStarted({levelNumber})");
        GameStartedReports.Add(levelNumber);
    }

    public void ReportGameFinished(bool win, int score, string levelNumber, IReadOnlyDictionary<string, string> properties)
    {
        Calls.Add($"ReportGameFinished({win}, {score}, {levelNumber})");
        // ToList takes a snapshot, so the caller may reuse or change its dictionary after
        // reporting.
        GameFinishedReports.Add(new GameFinishedReport(win, score, levelNumber, properties?.ToList() ?? new()));
    }

    public void ReportCustomEvent(string eventName, IReadOnlyDictionary<string, string> properties, string eventType,
        IReadOnlyList<AnalyticsProvider> providers)
    {
        Calls.Add($"ReportCustomEvent({eventName})");
        // Properties and providers are both copied, and null becomes an empty list for either.
        CustomEvents.Add(new CustomEventReport(eventName, properties?.ToList() ?? new(), eventType, providers?.ToList() ?? new()));
    }

    public int GamesPlayedCount => GamesPlayed;

    /// <summary>
    /// Takes the outcome off the queue, so it must be called once per ad that is really shown.
    /// </summary>
    private ScriptedAdOutcome NextOutcome() => Outcomes.Count > 0 ? Outcomes.Dequeue() : DefaultOutcome;

    /// <summary>
    /// Each call makes its own flag, so two ads with the same placement are tracked separately.
    /// </summary>
    private static Action Once(AdRequest request, Action a)
    {
        bool called = false;
        return () =>
        {
            if (called) throw new InvalidOperationException($"Completion of {request.Placement} called twice.");
            // Set before the callback runs, so completing the same ad again from inside its own
            // callback throws too. A null callback is accepted and still counts as completed.
            called = true;
            a?.Invoke();
        };
    }

    private static Action<bool> Once(AdRequest request, Action<bool> a)
    {
        bool called = false;
        return v =>
        {
            if (called) throw new InvalidOperationException($"Completion of {request.Placement} called twice.");
            called = true;
            a?.Invoke(v);
        };
    }
}
