/*
 * Checks what a tap on a rewarded-video button leads to: which ad is requested, what the reward
 * callback hears, and what the button, its loading mark and the no-network notice do. Each test
 * sets what the scripted kit has ready, calls Tap, moves time on with Wait and reads the results.
 * A usable ad shows at once; otherwise the button is locked for about two seconds, and a retry
 * then ends in an ad or a notice. The kit is installed in a static property, so the constructor
 * sets it and Dispose clears it.
 */
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.Services;
using Stackway.Tests.Fakes;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.Tests.Game.UI;

public class RVButtonHelperTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly HeadlessHost _host = new();
    private readonly ScriptedPublisherKit _kit = new();
    private readonly Button _button;
    private readonly GameObject _loading;
    /// <summary>
    /// Gets one entry for each callback, so an empty list means that nothing was reported, which
    /// differs from a reported false.
    /// </summary>
    private readonly List<bool> _rewards = new();

    public RVButtonHelperTests()
    {
        Runtime.RethrowExceptions = true;
        Orbisk.Kit = _kit;
        NoNetworkNotice.Register(new NoNetworkNoticeData());
        var canvas = UiBuild.Canvas("Canvas", 10);
        _button = UiBuild.Button("GrowButton", canvas.Transform, "Bigger tower", Color.White, Color.White, null);
        _loading = new GameObject("Loading", _button.Transform);
        // Starts hidden, so an active mark in a test can only come from the helper's waiting
        // state.
        _loading.SetActive(false);
        _host.Frame();
    }

    public void Dispose()
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects.ToArray()) GameObject.Destroy(root);
        // The objects go while the scripted kit is still installed, and only then is the kit
        // removed.
        _host.Frame();
        Orbisk.Kit = null;
        Runtime.RethrowExceptions = false;
    }

    /// <summary>
    /// The two interstitial placements differ, so the name in a request tells whether the replace
    /// or the downgrade rule chose it.
    /// </summary>
    private void Tap(bool replace, bool downgrade) =>
        OrbiskRVButtonHelper.OnRVButtonClicked("rv_tower", _button, _loading, _rewards.Add, replace, downgrade,
            "fs_rv_tower", "fs_downgrade_tower");

    private void Wait(double seconds)
    {
        // Counts 60 frames to the second: 2.1 seconds are 126 frames, just past the retry.
        int frames = (int)Math.Round(seconds * 60);
        _host.RunFrames(frames);
    }

    /// <summary>
    /// Looks only at the button's direct children and passes over destroyed notices; with none left
    /// it gives null.
    /// </summary>
    private NoNetworkNotice Notice() =>
        _button.Transform.Children.Select(c => c.GameObject.GetComponent<NoNetworkNotice>()).FirstOrDefault(n => n is { IsDestroyed: false });

    private string[] Shown() => _kit.AdRequests.Select(r => $"{r.Kind} {r.Placement}").ToArray();

    [Theory]
    [InlineData(ScriptedAdOutcome.Watched, true)]
    [InlineData(ScriptedAdOutcome.ClosedEarly, false)]
    public void AReadyVideoShowsAtOnceAndItsOutcomeIsTheReward(ScriptedAdOutcome outcome, bool rewarded)
    {
        _kit.DefaultOutcome = outcome;
        Tap(replace: false, downgrade: true);

        Assert.Equal(new[] { "rewarded rv_tower" }, Shown());
        Assert.Equal(new[] { rewarded }, _rewards);
        Assert.False(_loading.ActiveSelf);
        Assert.True(_button.Interactable);
        // Waits beyond the two-second retry to show that an ad shown at once leaves no retry
        // behind.
        Wait(3);
        Assert.Single(_kit.AdRequests);
        Assert.Null(Notice());
    }

    [Fact]
    public void WithTheReplaceFlagAReadyInterstitialShowsAtOnceAndRewardsWhenItCompletes()
    {
        // Pending holds the ad open, so the test can see that the reward waits for its end and not
        // for its start.
        _kit.DefaultOutcome = ScriptedAdOutcome.Pending;
        Tap(replace: true, downgrade: false);

        var request = Assert.Single(_kit.AdRequests);
        Assert.Equal(("interstitial", "fs_rv_tower", true), (request.Kind, request.Placement, request.IgnoreConditions));
        Assert.Empty(_rewards);
        Assert.False(_loading.ActiveSelf);

        _kit.CompleteInterstitial();
        Assert.Equal(new[] { true }, _rewards);
    }

    [Fact]
    public void NothingReadyWaitsTwoSecondsThenAnInterstitialThatCameMeanwhileStandsInForTheVideo()
    {
        _kit.RewardedAvailable = false;
        _kit.InterstitialAvailable = false;
        Tap(replace: false, downgrade: true);

        Assert.Empty(_kit.AdRequests);
        Assert.True(_loading.ActiveSelf);
        Assert.False(_button.Interactable);

        Wait(1);
        // The interstitial is ready from the first second, but nothing shows at 1.9 seconds. The
        // ad appears only once 2.1 have passed, so readiness is looked at again at the retry and
        // not during the wait.
        _kit.InterstitialAvailable = true;
        Wait(0.9);
        Assert.Empty(_kit.AdRequests);
        Assert.True(_loading.ActiveSelf);

        Wait(0.2);
        var request = Assert.Single(_kit.AdRequests);
        Assert.Equal(("interstitial", "fs_downgrade_tower", true), (request.Kind, request.Placement, request.IgnoreConditions));
        Assert.Equal(new[] { true }, _rewards);
        Assert.False(_loading.ActiveSelf);
        Assert.True(_button.Interactable);
        Assert.Null(Notice());
    }

    [Fact]
    public void NothingReadyWithoutDowngradePlacesTheNoticeUnderTheButtonWhichGoesByItself()
    {
        // Only the video is missing. The interstitial is ready, but with both flags off it may not
        // stand in, so the wait ends in a notice and no reward call.
        _kit.RewardedAvailable = false;
        Tap(replace: false, downgrade: false);
        Wait(2.1);

        Assert.Empty(_kit.AdRequests);
        Assert.Empty(_rewards);
        Assert.True(_button.Interactable);
        Assert.False(_loading.ActiveSelf);
        var notice = Notice();
        Assert.NotNull(notice);
        Assert.Equal("No network. Try again later.", notice.label.Value);
        // the notice never takes the pointer from the button it sits on
        Assert.False(notice.group.BlocksRaycasts);

        // a second tap with still no ad: one notice, not two
        Tap(replace: false, downgrade: false);
        Wait(2.1);
        Assert.Single(_button.Transform.Children, c => c.GameObject.GetComponent<NoNetworkNotice>() is { IsDestroyed: false });

        // stays about two seconds, then fades and removes itself
        Wait(1.6);
        Assert.Equal(1f, Notice().group.Alpha);
        Wait(1);
        Assert.Null(Notice());
        Assert.Empty(_rewards);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "interstitial fs_rv_tower")]
    public void TheReplaceFlagKeepsAReadyVideoFromShowingAndTheRetryDecides(bool interstitialAtRetry, string expected)
    {
        // The video stays ready here, yet it is never requested. At the retry the replace
        // placement is used even though downgrade is on too, and the notice appears only when no
        // interstitial came.
        _kit.InterstitialAvailable = false;
        Tap(replace: true, downgrade: true);
        Assert.Empty(_kit.AdRequests);
        Assert.True(_loading.ActiveSelf);

        _kit.InterstitialAvailable = interstitialAtRetry;
        Wait(2.1);

        Assert.DoesNotContain(_kit.AdRequests, r => r.Kind == "rewarded");
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Shown());
        Assert.Equal(expected == null ? Array.Empty<bool>() : new[] { true }, _rewards);
        Assert.Equal(expected == null, Notice() != null);
        Assert.True(_button.Interactable);
    }

    [Fact]
    public void AButtonGoneBeforeTheRetryGetsNoNotice()
    {
        _kit.RewardedAvailable = false;
        _kit.InterstitialAvailable = false;
        Tap(replace: false, downgrade: false);
        // The button goes while the retry is still pending, so the retry has to cope with a
        // destroyed button.
        GameObject.Destroy(_button.GameObject);
        Wait(2.1);

        // Searches all objects, inactive ones included, because the button that Notice looks under
        // is gone.
        Assert.Empty(Runtime.FindObjectsOfType<NoNetworkNotice>(includeInactive: true));
        Assert.Empty(_rewards);
    }
}
