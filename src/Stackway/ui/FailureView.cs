/*
 * Waits for the defeat event, then shows the panel, either at once or as the callback of an
 * interstitial. Awake builds the widgets from Data and subscribes, so Data has to be in place by
 * then. ShowDefeatPanel then chooses between two layouts: restart alone, or a timed revive offer
 * with restart following after its own delay. The delayed restart is a tween targeted at this
 * view, which lets a later defeat cancel it. Both buttons end in Flow, which restarts the level or
 * revives the player.
 */
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.Services;
using Color = Stackway.Engine.Rendering.Color;

using Stackway.UI.Views;

namespace Stackway.UI;

/// <summary>
/// The lost-level screen when the reward screen is off: the defeat title, a revive offer when revive is
/// on, and the restart button, which comes after a short wait so the tap that lost is not taken for it.
/// </summary>
public sealed class FailureView : GamePhaseView<FailureView>
{
    /// <summary>
    /// Real seconds before restart is offered when revive is off. Awake overwrites this default
    /// with Data.RetryTimer.
    /// </summary>
    public float m_RetryTimer = 1.5f;
    // built in Awake
    public Window m_RetryTxt = null!;
    public Button m_RetryButton = null!;
    public Button m_ReviveButton = null!;
    public GameObject m_ReviveButtonRVLoading = null!;
    /// <summary>The revive's time on offer, on its button.</summary>
    public VideoCountdown m_ReviveCountdown = null!;
    public Window m_ReviveGroup = null!;
    public Window m_GameOverTitle = null!;
    public Text m_GameOverTxt = null!, m_RetryButtonTxt = null!, m_ReviveButtonTxt = null!;
    /// <summary>
    /// Kept in a field because ShowDefeatPanel takes no arguments and may only run once the
    /// interstitial calls back.
    /// </summary>
    public bool _alreadyLost;

    /// <summary>The end screens' looks; the scene hands them over before the wake-up.</summary>
    public EndScreenData Data { get; set; } = new();
    /// <summary>The game flow; the scene hands it over before the wake-up.</summary>
    public GameManager Flow { get; set; } = null!;

    protected override void Awake()
    {
        m_GamePhase = GamePhase.FAILURE;
        m_RetryTimer = Data.RetryTimer;
        // Fills the widget fields, so it has to come before the title is hidden and the listeners
        // are added below.
        Build();
        base.Awake();
        m_GameOverTitle.HideInstant();
        if (Configs.AutoUnlock.active)
        {
            // the reward screen handles defeats
            Destroy(GameObject);
            return;
        }
        GameManager.EventOnDefeat += OnDefeatCallback;
        m_RetryButton.OnClick.AddListener(OnRetryButtonClicked);
        m_ReviveButton.OnClick.AddListener(OnReviveButton);
    }

    /// <summary>
    /// Also runs when Awake returned before subscribing; removing a handler that was never added
    /// does nothing.
    /// </summary>
    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        GameManager.EventOnDefeat -= OnDefeatCallback;
    }

    public void OnDefeatCallback(bool alreadyLost)
    {
        _alreadyLost = alreadyLost;
        if (Configs.Ads.fs_before_failure_view_active && Orbisk.IsInterstitialAvailable())
            Orbisk.ShowInterstitial("fs_before_failure_view", false, ShowDefeatPanel);
        else ShowDefeatPanel();
    }

    public void ShowDefeatPanel()
    {
        // The interstitial may call back after the view has gone.
        if (IsDestroyed) return;
        var revive = Configs.Revive;
        if (revive.active)
        {
            m_GameOverTxt.Value = EndUi.Caption(revive.GameOverText, "GAME_OVER_ID");
            m_ReviveButtonTxt.Value = EndUi.Caption(revive.ReviveText, "REVIVE_ID");
            m_RetryButtonTxt.Value = EndUi.Caption(revive.RestartLevelText, "RESTART_LEVEL_ID");
        }
        // An empty caption leaves the title hidden.
        if (!string.IsNullOrEmpty(m_GameOverTxt.Value)) m_GameOverTitle.Show();
        // Drops a restart wait left from an earlier defeat, which would otherwise reveal the
        // button too early in this one.
        Tween.KillTweensOf(this);
        if (!revive.active)
        {
            m_ReviveGroup.HideInstant();
            // Only the layout without revive skips the wait for an already lost level; with revive
            // on, the delay applies either way.
            if (_alreadyLost)
            {
                // A wait killed above may have left the button disabled, so it is enabled again
                // here.
                m_RetryButton.Interactable = true;
                m_RetryTxt.Show();
                return;
            }
            OfferRetryAfter(m_RetryTimer);
            return;
        }
        m_ReviveGroup.Show();
        Orbisk.ReportRewardedVideoButtonShown("rv_revive");
        OfferRetryAfter(revive.retryButtonDelay);
        // the offer runs out; a video already asked for finishes its own way
        m_ReviveCountdown.Begin(Data.ReviveSeconds, () =>
        {
            // An active spinner means a video was asked for, so the offer stays up until that
            // request ends.
            if (IsDestroyed || m_ReviveButtonRVLoading.ActiveSelf) return;
            m_ReviveGroup.Hide();
        });
    }

    /// <summary>
    /// Hides and disables restart, then brings it back after the given real seconds, even while
    /// game time stands still.
    /// </summary>
    private void OfferRetryAfter(float realSeconds)
    {
        m_RetryTxt.Hide();
        m_RetryButton.Interactable = false;
        Tween.DelayedCall(realSeconds, () =>
        {
            if (IsDestroyed) return;
            m_RetryTxt.Show();
            m_RetryButton.Interactable = true;
        }, ignoreTimeScale: true).SetTarget(this);
    }

    public void OnRetryButtonClicked() => Flow.OnRestart(false);

    private void OnReviveButton()
    {
        // Stopped first, so the offer cannot run out while the video is loading or playing.
        m_ReviveCountdown.Stop();
        var ads = Configs.Ads;
        OrbiskRVButtonHelper.OnRVButtonClicked("rv_revive", m_ReviveButton, m_ReviveButtonRVLoading, _ReviveBtnPressed_RVCallBack,
            ads.rv_revive_alwaysReplaceWithFS, ads.rv_revive_canDowngradeToFS, "fs_rv_revive", "fs_downgrade_revive");
    }

    public void _ReviveBtnPressed_RVCallBack(bool complete)
    {
        // A video not watched to the end leaves the panel as it is, so restart remains the way on.
        if (!complete || IsDestroyed) return;
        Hide();
        Flow.OnRevive();
    }

    private static Window NewWindow(string name, Transform parent)
    {
        var go = UiBuild.Element(name, parent).Fill().GameObject;
        go.AddComponent<CanvasGroup>();
        return go.AddComponent<Window>();
    }

    private void Build()
    {
        var d = Data;
        EndUi.ScreenCanvas(GameObject, d.Dim);

        m_GameOverTitle = NewWindow("GameOverTitle", Transform);
        m_GameOverTxt = UiBuild.Label("Text", m_GameOverTitle.Transform, EndUi.T("GAME_OVER_ID"), 150, d.Red, TextAnchor.MiddleCenter, 10)
            .At(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1040, 240));

        m_ReviveGroup = NewWindow("ReviveGroup", Transform);
        m_ReviveButton = EndUi.Big("ReviveButton", m_ReviveGroup.Transform, EndUi.T("REVIVE_ID"), d.Orange, new Vector2(0.5f, 0),
            new Vector2(0, 640), new Vector2(700, 180), null);
        m_ReviveButtonTxt = m_ReviveButton.GetComponentInChildren<Text>()!; // a Big button has its caption
        EndUi.VideoBadge(m_ReviveButton);
        m_ReviveButtonRVLoading = EndUi.Spinner(m_ReviveButton);
        m_ReviveCountdown = VideoCountdown.Add(m_ReviveButton);

        m_RetryTxt = NewWindow("RetryTxt", Transform);
        // The button sits inside the RetryTxt window, so showing or hiding that window takes the
        // button with it.
        m_RetryButton = EndUi.Big("RetryButton", m_RetryTxt.Transform, EndUi.T("RESTART_LEVEL_ID"), d.Green, new Vector2(0.5f, 0),
            new Vector2(0, 400), new Vector2(640, 170), null, 64);
        m_RetryButton.Primary = true;
        // Kept so that ShowDefeatPanel can replace the built-in caption with the configured one
        // when revive is on.
        m_RetryButtonTxt = m_RetryButton.GetComponentInChildren<Text>()!;
    }
}
