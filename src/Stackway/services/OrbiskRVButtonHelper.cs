using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Stackway.Platform;

namespace Stackway.Services;

/// <summary>
/// What every rewarded-video button does when tapped: the video when one is ready; an interstitial in
/// its place when the configuration says so; otherwise a two-second wait with the loading indicator and a
/// second try, which may fall back to an interstitial; and at last the no-network notice.
/// </summary>
public static class OrbiskRVButtonHelper
{
    public const string NoNetworkPath = "LiveOps/NoNetwork";
    public const float RetrySeconds = 2f;

    public static void OnRVButtonClicked(string rvType, Button? button, GameObject? buttonLoadingRV,
        Action<bool> _onRVCompleteCallBack, bool fsAlwaysReplacesRV, bool canDowngradeToFs,
        string fsReplaceRVType, string fsDowngradeType)
    {
        if (TryShow(rvType, _onRVCompleteCallBack, fsAlwaysReplacesRV, fsReplaceRVType)) return;

        buttonLoadingRV?.SetActive(true);
        if (button != null) button.Interactable = false;
        // real time: an ad or a paused game must not hold the retry back
        Tween.DelayedCall(RetrySeconds, () =>
        {
            // the screen may have gone with its scene meanwhile
            if (buttonLoadingRV is { IsDestroyed: false }) buttonLoadingRV.SetActive(false);
            var alive = button is { IsDestroyed: false } ? button : null;
            if (alive != null) alive.Interactable = true;

            if (TryShow(rvType, _onRVCompleteCallBack, fsAlwaysReplacesRV, fsReplaceRVType)) return;
            if (canDowngradeToFs && Orbisk.IsInterstitialAvailable())
            {
                Orbisk.ShowInterstitial(fsDowngradeType, true, () => _onRVCompleteCallBack?.Invoke(true));
                return;
            }
            if (alive != null) Loadables.Instantiate(NoNetworkPath, alive.Transform);
        }, ignoreTimeScale: true);
    }

    private static bool TryShow(string rvType, Action<bool> onComplete, bool fsAlwaysReplacesRV, string fsReplaceRVType)
    {
        if (!fsAlwaysReplacesRV && Orbisk.IsRewardedVideoAvailable())
        {
            Orbisk.ShowRewardedVideo(rvType, onComplete);
            return true;
        }
        if (fsAlwaysReplacesRV && Orbisk.IsInterstitialAvailable())
        {
            // an interstitial shown in a video's place always grants the reward
            Orbisk.ShowInterstitial(fsReplaceRVType, true, () => onComplete?.Invoke(true));
            return true;
        }
        return false;
    }
}
