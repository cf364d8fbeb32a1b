using System.Collections;
using System.Globalization;
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Services;
using Color = Stackway.Engine.Rendering.Color;

using Stackway.UI.Views;

namespace Stackway.UI;

/// <summary>One reward of the row: coins (&gt; 0), a skin (−1, −2, with its box) or nothing (0).</summary>
public struct AutoUnlockReward
{
    public int rewardId;
    public SkinOffer? skinBox;

    /// <summary>
    /// Leaves the box null; _GetAutoUnlockReward adds it through an object initializer when the
    /// reward is a skin.
    /// </summary>
    public AutoUnlockReward(int rewardId)
    {
        this.rewardId = rewardId;
        skinBox = null;
    }
}

/// <summary>
/// The screen after every level, won or lost: the previous, current and next rewards, the current one's
/// gauge filling by the level's progress, and once it is full the offer to take it (normally for a video)
/// or leave it. Then the way on: the next level, or a restart (and a revive when that is on).
/// </summary>
public sealed class AutoUnlockView : GamePhaseView<AutoUnlockView>
{
    /// <summary>
    /// Seconds the gauge takes to fill. RewardRoutine uses the same value for the tween and for its
    /// own wait, so the two end together.
    /// </summary>
    public const float PROGRESS_DURATION_VICTORY = 1.0f;
    public const float PROGRESS_DURATION_LOSS = 0.5f;

    // built in Awake
    public RectTransform m_TitleContainer = null!;
    public GameObject m_PreviousRewardContainer = null!;
    public RewardIcon m_PreviousRewardIcon = null!;
    public GameObject m_CurrentRewardContainer = null!;
    public RewardIcon m_CurrentRewardBGIcon = null!, m_CurrentRewardIcon = null!;
    public Text m_CurrentRewardCoinsAmount = null!, m_CurrentRewardProgressText = null!;
    public GameObject m_CurrentButtonBack = null!, m_CurrentButtonFront = null!, m_CurrentRewardCheck = null!;
    public GameObject m_NextRewardContainer = null!;
    public RewardIcon m_NextRewardIcon = null!;
    public Text m_NextRewardCoinsAmount = null!;
    public Image m_CurrentUnlockProgressMaskImage = null!;
    public Button m_CollectRVButton = null!, m_ApplyRVButton = null!, m_IgnoreButton = null!, m_ReviveButton = null!, m_NextButton = null!;
    /// <summary>The revive's time on offer, on its button.</summary>
    public VideoCountdown m_ReviveCountdown = null!;
    /// <summary>The decline under a full gauge: what the player gives up, not a bare no.</summary>
    public const string DeclineKey = "SKIP_SKIN_ID";
    public Text m_CollectRVButtonText = null!, m_ApplyRVButtonText = null!;
    public GameObject m_CollectRVButtonLoading = null!, m_ApplyRVButtonLoading = null!, m_ReviveButtonRVLoading = null!;
    public float m_RetryTimer = 1.5f;
    public GameObject m_NextRetryText = null!, m_NextContinueText = null!;
    public GameObject m_GameOverTitle = null!;
    /// <summary>The level's run, whose gift sends the win to the gift scene first; the scene hands it over.</summary>
    public Character.RunState Run = null!;
    /// <summary>The word of the win over the reward row.</summary>
    public GameObject m_WinTitle = null!;
    public Text m_GameOverTxt = null!, m_RetryButtonTxt = null!, m_ReviveButtonTxt = null!;
    public UiBurst m_Reach100PercentEffect = null!, m_CollectEffect = null!;
    /// <summary>The coin rewards' icon; null draws the game's own coin.</summary>
    public Sprite? m_CoinSprite;
    /// <summary>The wallet at the top right, and the level's coins counting up under the gauge ("+N").</summary>
    public Text m_WalletText = null!, m_TallyText = null!;
    /// <summary>The caption over the next reward's tile: it is the one after this, not something just earned.</summary>
    public Text m_NextRewardCaption = null!;
    private Text _titleText = null!;

    /// <summary>
    /// Worked out afresh by each ShowRewards. _currentReward is also what a claim grants, so it has
    /// to stay as shown until the player has chosen.
    /// </summary>
    public AutoUnlockReward _previousReward, _currentReward, _nextReward;
    /// <summary>
    /// _ignoreOtherTouch is a latch: the first choice that leaves the screen sets it, later ones
    /// return early, and Show clears it for the next level end.
    /// </summary>
    public bool _victory, _alreadyLost, _ignoreOtherTouch;

    /// <summary>The look and the retry wait; set before the scene is built.</summary>
    /// <summary>The end screens' looks; the scene hands them over before the wake-up.</summary>
    public EndScreenData Data { get; set; } = new();
    /// <summary>The game flow; the scene hands it over before the wake-up.</summary>
    public GameManager Flow { get; set; } = null!;
    /// <summary>The skin shop; the scene hands it over before the wake-up.</summary>
    public ISkinShop Shop { get; set; } = null!;
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;
    /// <summary>Every scene change goes through it; the scene hands it over before the wake-up.</summary>
    public SceneLoader Loader { get; set; } = null!;

    private Routine? _rewardRoutine, _tallyRoutine;
    private RectTransform _previousRt = null!, _currentRt = null!, _nextRt = null!;
    public Image m_Dim = null!;

    /// <summary>The level end's progress has been added and stored (or there was none to add).</summary>
    public bool ProgressStored { get; private set; }

    /// <summary>
    /// Build has to come before the listeners, captions and HideAll, because it creates the objects
    /// they use. With the feature switched off the view destroys itself before it subscribes, so it
    /// never answers a level end.
    /// </summary>
    protected override void Awake()
    {
        m_GamePhase = GamePhase.AUTO_UNLOCK;
        m_RetryTimer = Data.RetryTimer;
        Build();
        base.Awake();
        if (!Configs.AutoUnlock.active)
        {
            // the success and failure views handle level ends
            Destroy(GameObject);
            return;
        }
        GameManager.EventOnDefeat += OnDefeatCallback;
        GameManager.EventOnWin += OnVictoryCallback;
        m_IgnoreButton.OnClick.AddListener(_onIgnoreButton);
        m_NextButton.OnClick.AddListener(_OnNextButtonClicked);
        m_ReviveButton.OnClick.AddListener(OnReviveButton);
        m_CollectRVButton.OnClick.AddListener(OnCollectButton);
        m_ApplyRVButton.OnClick.AddListener(OnApplyButton);

        var unlock = Configs.AutoUnlock;
        var revive = Configs.Revive;
        // Build creates these labels blank, so their text is set here, from the configured wording
        // and a text key.
        m_CollectRVButtonText.Value = EndUi.Caption(unlock.collectText, "COLLECT_ID");
        m_ApplyRVButtonText.Value = EndUi.Caption(unlock.unlockText, "UNLOCK_ID");
        m_GameOverTxt.Value = EndUi.Caption(revive.GameOverText, "GAME_OVER_ID");
        m_ReviveButtonTxt.Value = EndUi.Caption(revive.ReviveText, "REVIVE_ID");
        m_RetryButtonTxt.Value = EndUi.Caption(revive.RestartLevelText, "RESTART_LEVEL_ID");
        HideAll();
    }

    /// <summary>
    /// The events are static and outlive the scene; a handler left on them would keep calling into
    /// a destroyed view. Removing one that was never added does nothing, which covers the early
    /// return in Awake.
    /// </summary>
    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        GameManager.EventOnDefeat -= OnDefeatCallback;
        GameManager.EventOnWin -= OnVictoryCallback;
    }

    // ---- level end ----

    public void OnVictoryCallback()
    {
        // The outcome is stored before any ad starts, because ShowRewards may run later as the
        // ad's callback and takes no arguments.
        _victory = true;
        _alreadyLost = false;
        if (Configs.Ads.fs_before_success_view_active && Orbisk.IsInterstitialAvailable())
            Orbisk.ShowInterstitial("fs_before_success_view", false, ShowRewards);
        else ShowRewards();
    }

    /// <summary>
    /// alreadyLost removes the wait before the row comes in and, with revive off, lets the restart
    /// button appear at once.
    /// </summary>
    public void OnDefeatCallback(bool alreadyLost)
    {
        _victory = false;
        _alreadyLost = alreadyLost;
        if (Configs.Ads.fs_before_failure_view_active && Orbisk.IsInterstitialAvailable())
            Orbisk.ShowInterstitial("fs_before_failure_view", false, ShowRewards);
        else ShowRewards();
    }

    // ---- rewards ----

    public AutoUnlockReward _GetAutoUnlockReward(int rewardIndex, int unlockedSkinID)
    {
        if (rewardIndex < 0) return new AutoUnlockReward(0);
        var config = Configs.AutoUnlock;
        int a = config.GetRewardAt(rewardIndex);
        var shop = Shop;
        if (unlockedSkinID != -1) return new AutoUnlockReward(a) { skinBox = shop?.SkinOf(unlockedSkinID) };
        if (a != -1 && a != -2) return new AutoUnlockReward(a);
        var box = a == -2
            ? shop?.LastLocked(1) ?? shop?.LastLocked(0)
            : shop?.LastLocked(0) ?? shop?.LastLocked(1);
        return box != null ? new AutoUnlockReward(a) { skinBox = box } : new AutoUnlockReward(config.defaultCoinReward);
    }

    public void _UpdateAutoUnlockRewards()
    {
        var d = GameData.data;
        // Only the previous slot passes a skin id; -1 for the other two means nothing has been
        // granted there yet.
        _previousReward = _GetAutoUnlockReward(d.currentRewardIndex - 1, d.previousRewardSkinId);
        _currentReward = _GetAutoUnlockReward(d.currentRewardIndex, -1);
        _nextReward = _GetAutoUnlockReward(d.currentRewardIndex + 1, -1);
    }

    /// <summary>The percentage as shown: halves go to the even number, so 0.125 shows "12%".</summary>
    public static string Percent(float progress) => WholePercent(progress).ToString(CultureInfo.InvariantCulture) + "%";

    private static int WholePercent(float progress) => (int)Math.Round(progress * 100.0, MidpointRounding.ToEven);

    private static void SetIcon(RewardIcon icon, AutoUnlockReward r, Sprite? coin)
    {
        bool isCoin = r.skinBox == null;
        icon.Show(r.skinBox is { } box ? box.Icon : coin, isCoin && coin == null, r.skinBox?.id ?? 0);
    }

    // the finish's big moment plays out before the screen comes over it
    private bool _showPending, _rewardsPending, _finishWaited;
    private double _pendingSince;

    /// <summary>Waiting for the finish to rest before coming in.</summary>
    public bool WaitingForFinish => _showPending;

    private bool HoldForFinish()
    {
        if (_finishWaited || !Cameras.FinishRest.Playing()) return false;
        if (!_showPending)
        {
            _showPending = true;
            _pendingSince = Time.UnscaledTime;
        }
        return true;
    }

    public override void Show()
    {
        if (HoldForFinish()) return;
        base.Show();
        // a revive brings the level back; its next end is a new choice
        _ignoreOtherTouch = false;
    }

    protected override void Update()
    {
        base.Update();
        if (!_showPending) return;
        if (Cameras.FinishRest.Playing() && Time.UnscaledTime - _pendingSince < Data.FinishWaitSeconds) return;
        _showPending = false;
        _finishWaited = true;
        if (FSMManager.Instance?.CurrentPhase == m_GamePhase) Show();
        if (_rewardsPending)
        {
            _rewardsPending = false;
            ShowRewards();
        }
    }

    /// <summary>Fills the screen for this level end and starts the reward routine.</summary>
    public void ShowRewards()
    {
        // an interstitial before the screen may close after its scene has gone
        if (IsDestroyed) return;
        if (HoldForFinish())
        {
            _rewardsPending = true;
            return;
        }
        var d = GameData.data;
        // the level end has stored its progress already; the gauge shows it coming in
        var gauge = Progress.LastGauge;
        _UpdateAutoUnlockRewards();
        ShowOutcome();

        m_PreviousRewardContainer.SetActive(d.currentRewardIndex > 0);
        if (d.currentRewardIndex > 0) SetIcon(m_PreviousRewardIcon, _previousReward, m_CoinSprite);
        SetIcon(m_CurrentRewardBGIcon, _currentReward, m_CoinSprite);
        SetIcon(m_CurrentRewardIcon, _currentReward, m_CoinSprite);
        PlaceCurrentIcon(_currentReward.skinBox == null);
        SetIcon(m_NextRewardIcon, _nextReward, m_CoinSprite);

        m_CurrentUnlockProgressMaskImage.FillAmount = gauge.From;
        m_CurrentRewardProgressText.Value = Percent(gauge.From);
        ShowAmount(m_CurrentRewardCoinsAmount, _currentReward.rewardId);
        ShowAmount(m_NextRewardCoinsAmount, _nextReward.rewardId);
        ShowTitleLine();
        TallyEarned = Progress.LevelCoins;
        ShowWallet(GameData.data.Coins - TallyEarned);
        m_TallyText.GameObject.SetActive(false);
        TallyShown = 0;

        bool full = gauge.From >= 1;
        EndUi.RootOf(m_CollectRVButton).SetActive(full && _currentReward.rewardId > 0);
        EndUi.RootOf(m_ApplyRVButton).SetActive(full && _currentReward.rewardId <= 0);

        m_IgnoreButton.GameObject.SetActive(false);
        m_CollectRVButtonLoading.SetActive(false);
        m_ApplyRVButtonLoading.SetActive(false);
        m_CurrentRewardCheck.SetActive(false);
        EndUi.RootOf(m_ReviveButton).SetActive(false);
        EndUi.RootOf(m_NextButton).SetActive(false);
        m_NextRetryText.SetActive(false);
        m_NextContinueText.SetActive(false);
        m_CurrentRewardProgressText.GameObject.SetActive(true);
        m_CurrentButtonBack.SetActive(true);
        m_CurrentButtonFront.SetActive(true);

        ProgressStored = false;
        StopRoutine(_rewardRoutine);
        _rewardRoutine = StartRoutine(RewardRoutine(gauge));
    }

    /// <summary>
    /// A win keeps the finish lit behind a light veil under its word; a defeat darkens to red under "Game over",
    /// so the outcome reads before the reward row comes in.
    /// </summary>
    private void ShowOutcome()
    {
        var look = Data;
        m_Dim.Color = _victory ? look.WinDim : look.LoseDim;
        m_WinTitle.SetActive(_victory);
        // A defeat with an empty caption shows no title at all.
        bool lost = !_victory && !string.IsNullOrEmpty(m_GameOverTxt.Value);
        m_GameOverTitle.SetActive(lost);
        var title = RectTransform.Of(_victory ? m_WinTitle : m_GameOverTitle);
        // A scale tween left from an earlier showing would overwrite the zero set next, so it is
        // killed first.
        Tween.KillTweensOf(title);
        title.LocalScale = Vector2.Zero;
        EndUi.ScaleIn(title, 0.35f);
    }

    /// <summary>
    /// The line over the row: after a win, the reward the gauge fills for; after a defeat, what the defeat
    /// took (the tower) and what it left (the coins and the gauge), never a reward there is none of.
    /// </summary>
    private void ShowTitleLine()
    {
        var look = Data;
        if (_victory)
        {
            _titleText.Value = EndUi.T("REWARD_ID");
            _titleText.FontSize = look.RewardTitleSize;
        }
        else
        {
            _titleText.Value = EndUi.T("TOWER_LOST_ID") + "\n" + EndUi.T("PROGRESS_KEPT_ID");
            _titleText.FontSize = look.DefeatNoteSize;
        }
    }

    /// <summary>Coins the level added to the wallet, which the tally counts up to.</summary>
    public int TallyEarned { get; private set; }
    /// <summary>What the tally shows now.</summary>
    public int TallyShown { get; private set; }
    /// <summary>Coins sent flying to the wallet by the last tally.</summary>
    public int TallyCoinsFlown { get; private set; }
    private int _walletFrom;

    private void ShowWallet(int total)
    {
        _walletFrom = total;
        m_WalletText.Value = "<sprite=0>" + Math.Max(0, total).ToString(CultureInfo.InvariantCulture);
    }

    private void SetTally(int shown)
    {
        if (shown == TallyShown && m_TallyText.Value.Length > 0) return;
        TallyShown = shown;
        m_TallyText.Value = "+" + shown.ToString(CultureInfo.InvariantCulture) + "<sprite=0>";
        m_WalletText.Value = "<sprite=0>" + Math.Max(0, _walletFrom + shown).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// "+N" counts up under the gauge while coins fly from it into the wallet, which counts with it; each new
    /// figure clinks, no closer together than the tick gap. Nothing shows for a level that paid nothing.
    /// </summary>
    private IEnumerator TallyRoutine()
    {
        int earned = TallyEarned;
        TallyCoinsFlown = 0;
        if (earned <= 0) yield break;
        var look = Data;
        m_TallyText.GameObject.SetActive(true);
        TallyShown = -1;
        SetTally(0);
        int flying = Math.Min(look.TallyFlyingCoins, earned);
        float seconds = look.TallySeconds;
        double lastTick = double.NegativeInfinity;
        float t = 0;
        int sent = 0;
        while (true)
        {
            t += Time.DeltaTime;
            float u = Math.Clamp(t / seconds, 0f, 1f);
            while (sent < flying && u >= (float)sent / flying)
            {
                FlyCoin();
                sent++;
            }
            int shown = (int)MathF.Round(earned * u);
            if (shown != TallyShown)
            {
                SetTally(shown);
                if (Time.GameTime - lastTick >= look.TallyTickGap)
                {
                    lastTick = Time.GameTime;
                    Audio.GameSounds.Play(Audio.SoundId.CoinTally, 0.8f, 1f + 0.3f * u);
                }
            }
            if (u >= 1) break;
            yield return null;
        }
    }

    /// <summary>A coin from the tally to the wallet's coin, shrinking as it goes; gone on arrival.</summary>
    private void FlyCoin()
    {
        var canvas = m_TallyText.RectTransform.Canvas;
        if (canvas == null) return;
        var from = canvas.ScreenToCanvas(m_TallyText.RectTransform.ScreenRect.Center);
        var wallet = m_WalletText.RectTransform.ScreenRect;
        // the wallet's coin leads its figure, which is right-aligned: aim at the figure's left end
        var to = canvas.ScreenToCanvas(new Vector2(wallet.XMax - wallet.Height * 0.4f - FontWidthGuess(m_WalletText), wallet.Center.Y));
        var coin = UiBuild.Element("FlyingCoin", Transform).Place(Vector2.Zero, from, new Vector2(80, 80));
        coin.Pivot = new Vector2(0.5f);
        var icon = coin.GameObject.AddComponent<RewardIcon>();
        icon.RaycastTarget = false;
        icon.Show(m_CoinSprite, m_CoinSprite == null, 0);
        TallyCoinsFlown++;
        float seconds = Data.TallyFlightSeconds;
        Tween.To(() => coin.AnchoredPosition, p => coin.AnchoredPosition = p, to, seconds).SetEase(Ease.InQuad).SetTarget(coin);
        Tween.To(() => coin.LocalScale, sc => coin.LocalScale = sc, new Vector2(0.6f), seconds).SetTarget(coin);
        Tween.DelayedCall(seconds, () =>
        {
            if (!coin.GameObject.IsDestroyed) Destroy(coin.GameObject);
        }).SetTarget(this);
    }

    // the figure's width in pixels, near enough to aim at its coin
    private static float FontWidthGuess(Text t) =>
        (t.Value.Length - "<sprite=0>".Length) * t.FontSize * 0.6f * (t.RectTransform.Canvas?.Scale ?? 1f);

    /// <summary>A coin shares the disc with its amount: it sits higher and smaller so the figure stays clear of it.</summary>
    private void PlaceCurrentIcon(bool coin)
    {
        // Same size as BuildCurrent gives the icon, and 0.82 of that for a coin. A box of 100
        // gives 58.28 for a skin and about 47.8 for a coin.
        float s = Data.CurrentBox * 0.62f * 0.94f * (coin ? 0.82f : 1f);
        float lift = coin ? 44 : 20;
        var icon = m_CurrentRewardIcon.RectTransform;
        icon.SizeDelta = new Vector2(s);
        icon.AnchoredPosition = new Vector2(0, lift);
        var shadow = m_CurrentRewardBGIcon.RectTransform;
        shadow.SizeDelta = new Vector2(s);
        // The shadow keeps its offset of 8 right and 10 down at either height: a coin at 44 has
        // its shadow at 34.
        shadow.AnchoredPosition = new Vector2(8, lift - 10);
    }

    private static void ShowAmount(Text t, int rewardId)
    {
        // Skins and empty rewards hide the label and leave its old text in place, unseen.
        t.GameObject.SetActive(rewardId > 0);
        if (rewardId > 0) t.Value = rewardId.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator RewardRoutine(Progress.GaugeStep gauge)
    {
        var config = Configs.AutoUnlock;
        float startProgress = gauge.From;
        foreach (var rt in new[] { m_TitleContainer, _previousRt, _currentRt, _nextRt })
        {
            Tween.KillTweensOf(rt);
            rt.LocalScale = Vector2.Zero;
        }

        float wait = _victory ? Data.WinWordSeconds : _alreadyLost ? 0f : 0.5f;
        if (wait > 0) yield return new WaitForSeconds(wait);

        EndUi.ScaleIn(m_TitleContainer, 0.2f);
        EndUi.ScaleIn(_previousRt, 0.2f, 0.1f);
        EndUi.ScaleIn(_currentRt, 0.2f, 0.2f);
        EndUi.ScaleIn(_nextRt, 0.2f, 0.3f);
        // the level's coins count in beside the gauge, on their own clock: the way on waits for neither
        StopRoutine(_tallyRoutine);
        _tallyRoutine = StartRoutine(TallyRoutine());
        yield return new WaitForSeconds(1f);

        if (startProgress < 1)
        {
            float target = gauge.To;
            float duration = _victory ? PROGRESS_DURATION_VICTORY : PROGRESS_DURATION_LOSS;
            var fill = m_CurrentUnlockProgressMaskImage;
            Audio.GameSounds.Play(Audio.SoundId.GaugeFill, 1f, 1f / Math.Max(0.25f, duration));
            Tween.To(() => fill.FillAmount, f =>
            {
                fill.FillAmount = f;
                m_CurrentRewardProgressText.SetNumber(WholePercent(f), suffix: "%");
            }, target, duration).SetEase(Ease.Linear).SetTarget(fill);
            yield return new WaitForSeconds(duration);
            Tween.CompleteTweensOf(fill);
        }
        ProgressStored = true;

        if (gauge.To >= 1)
        {
            if (startProgress < 1)
            {
                m_Reach100PercentEffect.Play();
                Audio.GameSounds.Fanfare(Audio.SoundId.Unlock);
            }
            Orbisk.ReportRewardedVideoButtonShown("rv_autounlock");
            m_CurrentButtonBack.SetActive(false);
            m_CurrentButtonFront.SetActive(false);
            m_CurrentRewardProgressText.GameObject.SetActive(false);
            EndUi.RootOf(m_CollectRVButton).SetActive(_currentReward.rewardId > 0);
            EndUi.RootOf(m_ApplyRVButton).SetActive(_currentReward.rewardId <= 0);
            // the decline comes with the offer, never after it
            m_IgnoreButton.GameObject.SetActive(true);
        }
        else _showContinueRestartButtons();
        _rewardRoutine = null;
    }

    // ---- the player's choices ----

    private void OnCollectButton()
    {
        // When no video is required, the claim goes through the same callback as a finished video,
        // so there is a single path that grants.
        if (!Configs.AutoUnlock.coinRewardRequiresRV) _CollectOrApplyBtnPressed_RVCallBack(true);
        else RewardVideo(m_CollectRVButton, m_CollectRVButtonLoading);
    }

    private void OnApplyButton()
    {
        if (!Configs.AutoUnlock.skinRewardRequiresRV) _CollectOrApplyBtnPressed_RVCallBack(true);
        else RewardVideo(m_ApplyRVButton, m_ApplyRVButtonLoading);
    }

    private void RewardVideo(Button button, GameObject loading)
    {
        var ads = Configs.Ads;
        OrbiskRVButtonHelper.OnRVButtonClicked("rv_autounlock", button, loading, _CollectOrApplyBtnPressed_RVCallBack,
            ads.rv_autounlock_alwaysReplaceWithFS, ads.rv_autounlock_canDowngradeToFS, "fs_rv_autounlock", "fs_downgrade_autounlock");
    }

    public void _CollectOrApplyBtnPressed_RVCallBack(bool complete)
    {
        // the scene may have gone while the video played
        if (!complete || IsDestroyed) return;
        // taken before the routine brought the ignore link: it must not bring it now
        StopRoutine(_rewardRoutine);
        _rewardRoutine = null;
        EndUi.RootOf(m_CollectRVButton).SetActive(false);
        EndUi.RootOf(m_ApplyRVButton).SetActive(false);
        m_CollectEffect.Play();
        Audio.GameSounds.Fanfare(Audio.SoundId.Unlock);
        m_CurrentButtonBack.SetActive(true);
        m_CurrentButtonFront.SetActive(true);
        m_CurrentRewardProgressText.Value = "";
        m_CurrentRewardCheck.SetActive(true);

        if (_currentReward.rewardId <= 0 && _currentReward.skinBox != null)
        {
            int id = _currentReward.skinBox.id;
            Shop?.UnlockSkin(id);
            Progress.TakeReward(id, 0);
        }
        // a reward of nothing (not in the default rewards) grants nothing
        else Progress.TakeReward(-1, _currentReward.rewardId);

        if (!string.IsNullOrEmpty(m_GameOverTxt.Value))
        {
            m_GameOverTitle.SetActive(false);
            m_PreviousRewardContainer.SetActive(false);
            m_NextRewardContainer.SetActive(false);
            m_TitleContainer.GameObject.SetActive(false);
        }
        _showContinueRestartButtons();
    }

    /// <summary>
    /// Declining touches neither progress nor index, so the full gauge is offered again after the
    /// next level.
    /// </summary>
    public void _onIgnoreButton()
    {
        EndUi.RootOf(m_CollectRVButton).SetActive(false);
        EndUi.RootOf(m_ApplyRVButton).SetActive(false);
        m_IgnoreButton.GameObject.SetActive(false);
        EndUi.ScaleOut(m_TitleContainer, 0.2f);
        EndUi.ScaleOut(_previousRt, 0.2f, 0.1f);
        EndUi.ScaleOut(_currentRt, 0.2f, 0.2f);
        EndUi.ScaleOut(_nextRt, 0.2f, 0.3f);
        // Counts in real time, so it still fires when the game is paused, and gives the row time
        // to scale away first.
        Tween.DelayedCall(0.5f, () =>
        {
            if (IsDestroyed) return;
            if (!string.IsNullOrEmpty(m_GameOverTxt.Value) && !_victory) m_GameOverTitle.SetActive(true);
            // Only a defeat with revive on still has a choice to offer. Otherwise the ignore tap
            // counts as pressing next, with no second tap needed.
            if (!_victory && Configs.Revive.active) _showContinueRestartButtons();
            else _OnNextButtonClicked();
        }, ignoreTimeScale: true).SetTarget(this);
    }

    public void _showContinueRestartButtons()
    {
        m_IgnoreButton.GameObject.SetActive(false);
        if (_victory)
        {
            EndUi.RootOf(m_NextButton).SetActive(true);
            m_NextContinueText.SetActive(true);
            m_NextRetryText.SetActive(false);
        }
        else _ShowDefeatButtons(_alreadyLost);
    }

    public void _ShowDefeatButtons(bool alreadyLost)
    {
        m_NextContinueText.SetActive(false);
        m_NextRetryText.SetActive(true);
        // the defeat title stays up with the way-on buttons
        if (!string.IsNullOrEmpty(m_GameOverTxt.Value)) m_GameOverTitle.SetActive(true);
        var nextRoot = EndUi.RootOf(m_NextButton);
        if (!Configs.Revive.active)
        {
            EndUi.RootOf(m_ReviveButton).SetActive(false);
            nextRoot.SetActive(alreadyLost);
            if (!alreadyLost) ShowLater(nextRoot, m_RetryTimer);
            return;
        }
        EndUi.RootOf(m_ReviveButton).SetActive(true);
        nextRoot.SetActive(false);
        Orbisk.ReportRewardedVideoButtonShown("rv_revive");
        ShowLater(nextRoot, Configs.Revive.retryButtonDelay);
        // the offer runs out; a video already asked for finishes its own way
        m_ReviveCountdown.Begin(Data.ReviveSeconds, () =>
        {
            if (m_ReviveButtonRVLoading.ActiveSelf) return;
            EndUi.RootOf(m_ReviveButton).SetActive(false);
            nextRoot.SetActive(true);
        });
    }

    /// <summary>
    /// Waits in real seconds regardless of the game's time scale, and checks that the object still
    /// exists, because the scene may change during the wait.
    /// </summary>
    private void ShowLater(GameObject go, float realSeconds) =>
        Tween.DelayedCall(realSeconds, () =>
        {
            if (!go.IsDestroyed) go.SetActive(true);
        }, ignoreTimeScale: true).SetTarget(this);

    private void OnReviveButton()
    {
        m_ReviveCountdown.Stop();
        var ads = Configs.Ads;
        OrbiskRVButtonHelper.OnRVButtonClicked("rv_revive", m_ReviveButton, m_ReviveButtonRVLoading, _ReviveBtnPressed_RVCallBack,
            ads.rv_revive_alwaysReplaceWithFS, ads.rv_revive_canDowngradeToFS, "fs_rv_revive", "fs_downgrade_revive");
    }

    public void _ReviveBtnPressed_RVCallBack(bool complete)
    {
        if (_ignoreOtherTouch || !complete || IsDestroyed) return;
        _ignoreOtherTouch = true;
        Hide();
        Flow.OnRevive();
    }

    public void _OnNextButtonClicked()
    {
        if (_ignoreOtherTouch) return;
        _ignoreOtherTouch = true;
        if (_victory && Configs.Gift.active && Run is { isGiftCollected: true })
        {
            Progress.Save(SavePoint.LevelLeft);
            Loader.LoadScene(SceneNames.Gift, false);
            return;
        }
        // the outcome goes on: after a win the flow may open the hotel instead of the next level
        Flow.OnRestart(_victory);
    }

    public override void Hide()
    {
        base.Hide();
        _showPending = _rewardsPending = _finishWaited = false;
        StopRoutine(_rewardRoutine);
        _rewardRoutine = null;
        StopRoutine(_tallyRoutine);
        _tallyRoutine = null;
        // a revived run's next end stores its own progress
        ProgressStored = false;
    }

    private void HideAll()
    {
        foreach (var b in new[] { m_CollectRVButton, m_ApplyRVButton, m_ReviveButton, m_NextButton })
            EndUi.RootOf(b).SetActive(false);
        m_ReviveCountdown.Stop();
        m_IgnoreButton.GameObject.SetActive(false);
        m_GameOverTitle.SetActive(false);
        m_WinTitle.SetActive(false);
        m_CurrentRewardCheck.SetActive(false);
    }

    // ---- layout ----

    private void Build()
    {
        var d = Data;
        var root = Transform;
        m_Dim = EndUi.ScreenCanvas(GameObject, d.Dim);
        m_Dim.RaycastTarget = true;

        var goTitle = UiBuild.Label("GameOverTitle", root, "", 150, d.Red, TextAnchor.MiddleCenter, 10)
            .At(new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(1040, 220));
        m_GameOverTitle = goTitle.GameObject;
        m_GameOverTxt = goTitle;
        m_WinTitle = UiBuild.Label("WinTitle", root, EndUi.T("LEVEL_COMPLETE_ID"), 130, d.Yellow, TextAnchor.MiddleCenter, 10)
            .At(new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(1000, 200)).GameObject;

        var title = UiBuild.Label("Title", root, EndUi.T("REWARD_ID"), d.RewardTitleSize, Color.White, TextAnchor.MiddleCenter, 8)
            .At(new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(1000, 160));
        m_TitleContainer = title.RectTransform;
        _titleText = title;

        // the wallet where the run's counter was, so the tally has somewhere to go
        m_WalletText = UiBuild.Label("Wallet", root, "<sprite=0>0", 78, Color.White, TextAnchor.MiddleRight, 6)
            .At(new Vector2(1, 1), new Vector2(-60, -100), new Vector2(480, 100));
        m_WalletText.RectTransform.Pivot = new Vector2(1, 0.5f);
        m_WalletText.OutlineColor = d.Navy;

        var rowY = new Vector2(0.5f, 0.56f);
        (m_PreviousRewardContainer, m_PreviousRewardIcon, _, _previousRt) = SideBox("PreviousReward", root, rowY, -d.RowSpacing, d.SideBox, d.Green);
        (m_NextRewardContainer, m_NextRewardIcon, m_NextRewardCoinsAmount, _nextRt) = SideBox("NextReward", root, rowY, d.RowSpacing, d.SideBox, d.Navy);
        m_PreviousRewardContainer.GetComponentInChildren<Text>()!.GameObject.SetActive(false); // its amount
        m_NextRewardCaption = UiBuild.Label("NextCaption", m_NextRewardContainer.Transform, EndUi.T("NEXT_REWARD_ID"), 44, Color.White, TextAnchor.LowerCenter, 5)
            .At(new Vector2(0.5f, 1), new Vector2(0, 72), new Vector2(d.RowSpacing - 20, 90));
        m_NextRewardCaption.OutlineColor = d.Navy;
        m_NextRewardCaption.AutoSize = true;
        BuildCurrent(root, rowY);

        // buttons, from the top down
        var bottom = new Vector2(0.5f, 0f);
        var buttonSize = new Vector2(700, 180);
        m_ApplyRVButton = EndUi.Big("ApplyRVButton", root, "", d.Green, bottom, new Vector2(0, 500), buttonSize, null);
        // a Big button has its caption
        m_ApplyRVButtonText = m_ApplyRVButton.GetComponentInChildren<Text>()!;
        EndUi.VideoBadge(m_ApplyRVButton);
        m_ApplyRVButtonLoading = EndUi.Spinner(m_ApplyRVButton);

        m_CollectRVButton = EndUi.Big("CollectRVButton", root, "", d.Green, bottom, new Vector2(0, 500), buttonSize, null);
        m_CollectRVButtonText = m_CollectRVButton.GetComponentInChildren<Text>()!;
        EndUi.VideoBadge(m_CollectRVButton);
        m_CollectRVButtonLoading = EndUi.Spinner(m_CollectRVButton);

        m_ReviveButton = EndUi.Big("ReviveButton", root, "", d.Orange, bottom, new Vector2(0, 500), buttonSize, null);
        m_ReviveButtonTxt = m_ReviveButton.GetComponentInChildren<Text>()!;
        EndUi.VideoBadge(m_ReviveButton);
        m_ReviveButtonRVLoading = EndUi.Spinner(m_ReviveButton);
        m_ReviveCountdown = VideoCountdown.Add(m_ReviveButton);

        m_NextButton = EndUi.Big("NextButton", root, "", d.Green, bottom, new Vector2(0, 290), new Vector2(620, 170), null);
        m_NextButton.Primary = true;
        var nextCaption = m_NextButton.GetComponentInChildren<Text>()!;
        nextCaption.Value = EndUi.T("NEXT_ID");
        m_NextContinueText = nextCaption.GameObject;
        var retry = UiBuild.Label("RetryCaption", m_NextButton.Transform, "", 64, Color.White, TextAnchor.MiddleCenter, 6).Filling();
        m_NextRetryText = retry.GameObject;
        m_RetryButtonTxt = retry;

        // smaller than the offer, but as readable: it says what the player leaves behind
        m_IgnoreButton = EndUi.Decline("IgnoreButton", root, EndUi.T(DeclineKey), bottom, new Vector2(0, 340), new Vector2(560, 110));
    }

    /// <summary>
    /// Builds one of the smaller boxes beside the current reward; a negative x puts it on the left.
    /// The coloured panel shows as a rim 10 units wide around the white one.
    /// </summary>
    private static (GameObject, RewardIcon, Text, RectTransform) SideBox(string name, Transform parent, Vector2 anchor, float x, float size, Color rim)
    {
        var box = UiBuild.Panel(name, parent, rim, 44).At(anchor, new Vector2(x, 0), new Vector2(size, size));
        box.RaycastTarget = false;
        var inner = UiBuild.Panel("Inner", box.Transform, Color.White, 36).Filling(10);
        inner.RaycastTarget = false;
        // The icon is 0.58 of the box and raised by 22, leaving the bottom strip to the amount: a
        // box of 200 gets an icon of 116.
        var icon = UiBuild.Element("Icon", box.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(size * 0.58f, size * 0.58f))
            .GameObject.AddComponent<RewardIcon>();
        var amount = UiBuild.Label("Amount", box.Transform, "", 50, Color.FromHex(0x2B2F5A), TextAnchor.MiddleCenter)
            .At(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(size, 56));
        return (box.GameObject, icon, amount, box.RectTransform);
    }

    private void BuildCurrent(Transform root, Vector2 anchor)
    {
        var d = Data;
        float s = d.CurrentBox;
        var holder = UiBuild.Element("CurrentReward", root).Place(anchor, Vector2.Zero, new Vector2(s, s));
        m_CurrentRewardContainer = holder.GameObject;
        _currentRt = holder;

        var burst = UiBuild.Element("Reach100Effect", holder.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        m_Reach100PercentEffect = burst.GameObject.AddComponent<UiBurst>();
        m_Reach100PercentEffect.Pieces = d.BurstRays;
        m_Reach100PercentEffect.Seconds = d.BurstSeconds;

        var back = UiBuild.Panel("ButtonBack", holder.Transform, EndUi.Darker(d.Yellow, 0.6f), s / 2).Filling(-14);
        back.RaycastTarget = false;
        m_CurrentButtonBack = back.GameObject;
        var plate = UiBuild.Panel("Plate", holder.Transform, d.Navy, s / 2).Filling();
        plate.RaycastTarget = false;
        // the gauge: a pie growing clockwise from the top around the icon
        // rounded like the plate, so a full gauge is a disc too
        var gauge = UiBuild.Panel("Gauge", holder.Transform, d.Yellow, s / 2).Filling(4);
        gauge.FillMethod = FillMethod.Radial;
        gauge.RaycastTarget = false;
        m_CurrentUnlockProgressMaskImage = gauge;
        var front = UiBuild.Panel("ButtonFront", holder.Transform, Color.White, s / 2).Filling(34);
        front.RaycastTarget = false;
        m_CurrentButtonFront = front.GameObject;

        var iconSize = new Vector2(s * 0.62f);
        // a dark copy just below and to the right: the icon's drop shadow
        m_CurrentRewardBGIcon = UiBuild.Element("BGIcon", holder.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(8, 10), iconSize * 0.94f)
            .GameObject.AddComponent<RewardIcon>();
        m_CurrentRewardBGIcon.Dark = true;
        m_CurrentRewardIcon = UiBuild.Element("Icon", holder.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), iconSize * 0.94f)
            .GameObject.AddComponent<RewardIcon>();

        m_CurrentRewardCoinsAmount = UiBuild.Label("Amount", holder.Transform, "", 64, d.Navy, TextAnchor.MiddleCenter)
            .At(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(s * 0.6f, 70));
        m_CurrentRewardProgressText = UiBuild.Label("Progress", holder.Transform, "0%", 88, Color.White, TextAnchor.MiddleCenter, 7)
            .At(new Vector2(0.5f, 0), new Vector2(0, -100), new Vector2(s, 110));
        m_TallyText = UiBuild.Label("Tally", holder.Transform, "", 84, d.Yellow, TextAnchor.MiddleCenter, 7)
            .At(new Vector2(0.5f, 0), new Vector2(0, -205), new Vector2(s * 1.5f, 96));
        m_TallyText.OutlineColor = d.Navy;
        m_TallyText.WordWrap = false;
        m_TallyText.GameObject.SetActive(false);

        var check = UiBuild.Panel("Check", holder.Transform, d.Green, 60).At(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(120, 120));
        check.RaycastTarget = false;
        var a = UiBuild.Panel("Short", check.Transform, Color.White).At(new Vector2(0.5f, 0.5f), new Vector2(-18, -6), new Vector2(16, 44));
        a.RectTransform.Rotation = 45;
        var b = UiBuild.Panel("Long", check.Transform, Color.White).At(new Vector2(0.5f, 0.5f), new Vector2(12, 6), new Vector2(16, 76));
        b.RectTransform.Rotation = -35;
        m_CurrentRewardCheck = check.GameObject;

        var collect = UiBuild.Element("CollectEffect", holder.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        m_CollectEffect = collect.GameObject.AddComponent<UiBurst>();
        m_CollectEffect.Pieces = d.CollectRays;
        m_CollectEffect.Colors = new[] { d.Green, Color.White, d.Yellow };
        m_CollectEffect.Seconds = d.BurstSeconds;
    }
}
