using System.Globalization;
using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.UI.Languages;
using Color = Stackway.Engine.Rendering.Color;

using Stackway.UI.Views;

namespace Stackway.UI;

/// <summary>Look of the in-game display: places, sizes and colours (canvas units, 1080 × 1920).</summary>
public sealed class HudTuning
{
    /// <summary>The progress bar across the top, its track and filling; the level badges at its ends.</summary>
    public float ProgressY = -120, ProgressWidth = 600, ProgressHeight = 44, BadgeSize = 120;
    public Color ProgressTrack = Color.FromHex(0x2B2F5A).WithAlpha(0.55f), ProgressFill = Color.FromHex(0x3DDC84);
    public Color CurrentBadge = Color.FromHex(0xFFC531), NextBadge = Color.White;
    /// <summary>The next badge once the bar is full.</summary>
    public Color ReachedBadge = new(1f, 0.9137255f, 0f, 1f);
    public Color Navy = Color.FromHex(0x2B2F5A);
    /// <summary>Score at the top left and coins at the top right, under the bar.</summary>
    public float CounterY = -250, CounterFontSize = 78;
    /// <summary>Score texts on the grey levels (level mod 20 in 14 … 18).</summary>
    public Color GreyScore = Color.FromBytes(128, 128, 128);
    /// <summary>The rating word: height on screen and size; a face and outline per rating.</summary>
    /// <summary>
    /// The rating word's spots (shares of the screen, y from the bottom), in order of preference: right of centre
    /// and high, off the tower the camera keeps to the left; then lower, and the same on the left, all under the
    /// HUD's top band. Each pop takes the first clear of the tower and of the stack it jumps for, at the pop's largest.
    /// </summary>
    public Vector2[] CoolSpots =
    {
        new(0.67f, 0.6f), new(0.67f, 0.45f), new(0.7f, 0.3f), new(0.33f, 0.6f), new(0.33f, 0.45f),
    };
    public float CoolFontSize = 104, CoolWidth = 560;
    /// <summary>A word over a guide moves by steps of this share of the screen, at most this many up or down, to clear the runner near it.</summary>
    public float GuideWordStep = 0.05f;
    public int GuideWordSteps = 6;
    public CoolLook[] CoolLooks =
    {
        new(Color.FromHex(0x8FE3FF), Color.FromHex(0x1D4F91)),
        new(Color.FromHex(0xFF8A3D), Color.FromHex(0x6B2A00)),
        new(Color.FromHex(0xFFC531), Color.FromHex(0xB0247A)),
        new(Color.FromHex(0xFF5C6C), Color.FromHex(0x4A0E1E)),
    };
    /// <summary>Seconds after a miss pops during which the rest of the same stack falling adds nothing.</summary>
    public float MissRepeatSeconds = 0.3f;
    /// <summary>Seconds the rating word takes to fade after its pop.</summary>
    public float CoolFadeSeconds = 0.25f;
    /// <summary>The long-jump distance, large, between the fever gauge and the flight.</summary>
    public float DistAnchorY = 0.6f, DistFontSize = 140;
    /// <summary>Canvas units the distance rides above the flying character, and the lowest it goes (share of the screen).</summary>
    public float DistAboveFlyer = 330, DistLowest = 0.3f;
    /// <summary>The fever gauge below the bar (the restart button pushes it further down).</summary>
    public float FeverY = -330, FeverWidth = 640, FeverHeight = 60;
    /// <summary>The gauge's frame; black on a very bright sky, where white would vanish.</summary>
    public Color FeverBorder = Color.White, FeverBorderOnBrightSky = Color.Black;
    public Color FeverTrack = Color.FromHex(0x2B2F5A).WithAlpha(0.7f);
    /// <summary>Seconds the full fever gauge takes to drain: two or three long jumps at the bot's pace.</summary>
    public float FeverConsumeSeconds = 6f;
    /// <summary>Each fill flashes from white to the gauge's orange; the drain pulses between red and yellow.</summary>
    public FeverColor FeverBaseColors = new(Color.White, Color.FromHex(0xFFB21A));
    public FeverColor FeverConsumeColors = new(Color.FromHex(0xFF4D6D), Color.FromHex(0xFFD23F));
    /// <summary>What a miss takes away runs out of the gauge in this red before the gauge fades.</summary>
    public Color FeverLostColor = Color.FromHex(0xFF4D6D);
    /// <summary>The restart button, below the score.</summary>
    public float RestartSize = 130;
    public Color RestartFill = Color.FromHex(0x4A90E2);
    /// <summary>Seconds the coin counter takes to count up to a new total: each pickup reads as a tick.</summary>
    public float CoinCountSeconds = 0.25f;
    /// <summary>Canvas units kept between the coin counter and the bars above and below it.</summary>
    public float CoinGap = 30;
    /// <summary>Seconds of the score's count-up.</summary>
    public float ScoreCountSeconds = 0.4f;
    /// <summary>Coins a finish's payout sends flying to the counter at most, seconds between two, and one's flight.</summary>
    public int FlyingCoins = 12;
    public float FlyingCoinGap = 0.05f, FlyingCoinSeconds = 0.55f;
}

/// <summary>
/// The display during a run: progress bar with level badges, score, coins, the rating word, landing
/// points, the long-jump distance, the gift reminder, the restart button and the fever gauge.
/// </summary>
public class InGameView : GamePhaseView<InGameView>
{
    /// <summary>Places, sizes and colours; the scene hands them over before the wake-up.</summary>
    public HudTuning Data { get; set; } = new();
    /// <summary>The game flow; the scene hands it over before the wake-up.</summary>
    public GameManager Flow { get; set; } = null!;
    /// <summary>The skin shop; the scene hands it over before the wake-up.</summary>
    public ISkinShop Shop { get; set; } = null!;
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;

    // built in Awake (the run may be handed over before)
    public Button m_RestartButton = null!;
    public Image m_ProgressionBar = null!;
    public Image m_NextLevelImg = null!;
    public Text m_CurrrentLevelTxt = null!, m_NextLevelTxt = null!;
    public Text m_CoinText = null!;
    public Text m_DistText = null!;
    public Text m_scoreText = null!;
    public Animator m_CoolTxt = null!;
    public GameObject m_GiftReminder = null!;
    public FeverBarView m_FeverBarView = null!;
    public Sequence? fadeSequence;
    public Image m_FeverBorder = null!;
    public GameData m_GameData = null!;
    public float jumpStartZ;
    // the distance shown, in tenths: the text is rebuilt only when it changes
    private long _shownTenths = long.MinValue;
    public int tempPoints;
    private RunState? _run;

    private Tween? _scoreTween, _distFade;
    private Text _coolText = null!;
    private GameObject _restartEdge = null!;
    private float _coinAlpha, _distAlpha;
    /// <summary>How many times the next badge has turned; once a level.</summary>
    public int NextBadgeTurns { get; private set; }

    /// <summary>The current "accuracy" of the rating word (0 GOOD, 1 GREAT, 2 PERFECT, below 0 a miss).</summary>
    public int Accuracy => m_CoolTxt != null ? m_CoolTxt.GetInteger("accuracy") : 0;

    /// <summary>Points a landing earns: 10, 20, 50 by rating, times the level's number.</summary>
    public static int PointsFor(ELandingState state, int level)
    {
        int b = state switch
        {
            ELandingState.GOOD => 10,
            ELandingState.GREAT => 20,
            ELandingState.PERFECT => 50,
            _ => 0,
        };
        return b * (level + 1);
    }

    /// <summary>The long-jump distance as shown: one decimal, grouped, then "m".</summary>
    /// <summary>Canvas units from the top that the HUD's top band (level bar, fever bar) takes, with a margin.</summary>
    public static float TopBandDepth(HudTuning d) => -d.FeverY + d.FeverHeight / 2 + 24;

    /// <summary>
    /// Height (canvas units from the top) of the coin counter's middle. Right under the next badge it crowds the
    /// level bar: with the restart button it takes the right end of that button's row, which the fever bar has
    /// left for it; without, it goes under the fever bar.
    /// </summary>
    public static float CoinRowY(HudTuning d, bool restart) =>
        restart ? d.CounterY - 140 : d.FeverY - d.FeverHeight - d.CoinGap - CoinHeight(d) / 2;

    /// <summary>Height of the gift reminder's middle: under whatever of the fever bar (placed by its top edge) and the coin counter is lower.</summary>
    public static float GiftRowY(HudTuning d, bool restart) => restart
        ? d.FeverY - FeverBarView.RestartButtonRoom - d.FeverHeight - d.CoinGap - 40
        : CoinRowY(d, false) - CoinHeight(d) / 2 - d.CoinGap / 2 - 40;

    private static float CoinHeight(HudTuning d) => d.CounterFontSize * 1.3f;

    /// <summary>
    /// The part of the screen's height, from the top, that the HUD's top band takes down to the fever bar's
    /// lower edge (where the restart button has pushed it), with a margin; the run view keeps the tower under it.
    /// </summary>
    public static float TopBandFraction(HudTuning d, Vector2 screen)
    {
        float depth = TopBandDepth(d);
        if (Configs.GameSettings.game_restart_active) depth += FeverBarView.RestartButtonRoom;
        // without the restart button the coin counter is the band's lowest part
        else depth = MathF.Max(depth, -CoinRowY(d, false) + CoinHeight(d) / 2 + 24);
        if (screen.X <= 0 || screen.Y <= 0) return 0;
        // the HUD's canvas grows along the axis with room to spare: its height in canvas units
        var reference = Canvas.DefaultReferenceResolution;
        float scale = MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        return depth / (screen.Y / scale);
    }

    public static string DistanceText(float metres) => metres.ToString("N1", CultureInfo.CurrentCulture) + "m";

    /// <summary>Levels whose score texts are grey.</summary>
    public static bool GreyScoreLevel(int level) => level % 20 is >= 14 and <= 18;

    protected override void Awake()
    {
        m_GamePhase = GamePhase.GAME;
        var canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        Build(Data);
        base.Awake();
        m_GameData = GameData.data;
        GameData.EventOnCoinIncrease += OnPlayerTakeCoin;
        Grounded.EventOnJump += OnPlayerJump;
        Jump.EventOnJumpOnHuman += OnJumpOnHuman;
        BallMove.EventOnHitHuman += OnMissed;
        Grounded.EventOnMissedTap += OnMissedTap;
        Grounded.EventOnHop += OnHop;
        m_RestartButton.GameObject.SetActive(Configs.GameSettings.game_restart_active);
        _restartEdge.SetActive(Configs.GameSettings.game_restart_active);
    }

    protected override void Start()
    {
        // the level has set its sky by now
        var sky = Engine.Rendering.SceneLighting.Settings.Background;
        if (sky.R > 0.9f && sky.G > 0.9f && sky.B > 0.9f && m_FeverBorder != null) m_FeverBorder.Color = Data.FeverBorderOnBrightSky;
    }

    /// <summary>Shows <paramref name="run"/>: its progress, its fever and its long jump.</summary>
    public void Follow(RunState? run)
    {
        if (_run != null) Listen(_run, false);
        _run = run;
        // the scene hands the run over before the display has built itself
        if (m_FeverBarView != null) m_FeverBarView.run = run;
        if (run != null) Listen(run, true);
    }

    private void Listen(RunState run, bool on)
    {
        if (on)
        {
            run.FeverGained += ShowFever;
            run.FeverLost += OnFeverLost;
            run.FinishReached += HideFever;
            run.LongJumpLaunched += ShowDist;
        }
        else
        {
            run.FeverGained -= ShowFever;
            run.FeverLost -= OnFeverLost;
            run.FinishReached -= HideFever;
            run.LongJumpLaunched -= ShowDist;
        }
    }

    private void OnFeverLost() => m_FeverBarView.Lose();

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        if (_run != null) Listen(_run, false);
        GameData.EventOnCoinIncrease -= OnPlayerTakeCoin;
        Grounded.EventOnJump -= OnPlayerJump;
        Jump.EventOnJumpOnHuman -= OnJumpOnHuman;
        BallMove.EventOnHitHuman -= OnMissed;
        Grounded.EventOnMissedTap -= OnMissedTap;
        Grounded.EventOnHop -= OnHop;
        fadeSequence?.Kill();
        _scoreTween?.Kill();
        _distFade?.Kill();
    }

    public override void Show()
    {
        base.Show();
        int level = GameData.data.level;
        m_CurrrentLevelTxt.Value = (level + 1).ToString(CultureInfo.InvariantCulture);
        m_NextLevelTxt.Value = (level + 2).ToString(CultureInfo.InvariantCulture);
        m_scoreText.Value = GameData.data.points.ToString(CultureInfo.InvariantCulture);
        if (GreyScoreLevel(level)) m_scoreText.Color = Data.GreyScore;
        if (!Configs.LegacyABTests.Points) m_scoreText.GameObject.SetActive(false);
        m_GiftReminder.SetActive(false);
        // the wallet stays in sight through the run, so every pickup is seen to add to it
        fadeSequence?.Kill();
        ShowCoins(GameData.data.Coins);
        SetCoinAlpha(Shop is { IsOpen: true } ? 0f : 1f);
    }

    public void OnPlayerJump(EJumpState _JumpState)
    {
        if (_JumpState == EJumpState.BAD || m_CoolTxt == null || AtFinish) return;
        int accuracy = _JumpState switch { EJumpState.GOOD => 0, EJumpState.GREAT => 1, _ => 2 };
        m_CoolTxt.SetInteger("accuracy", accuracy);
        Pop(flight: true);
    }

    private float _missedAt = float.NegativeInfinity;

    /// <summary>The runner bowled a stack over: the rating word says so, once for the whole stack.</summary>
    public void OnMissed()
    {
        if (m_CoolTxt == null || AtFinish) return;
        float now = (float)Engine.Timing.Time.GameTime;
        if (now - _missedAt < Data.MissRepeatSeconds) return;
        _missedAt = now;
        m_CoolTxt.SetInteger("accuracy", Cool.Missed);
        Pop(flight: false);
    }

    /// <summary>A hop at a wall or a bar: its own word, not a rating.</summary>
    public void OnHop()
    {
        if (m_CoolTxt == null) return;
        m_CoolTxt.SetInteger("accuracy", Cool.Hop);
        Pop(flight: true);
    }

    /// <summary>A tap outside the GOOD window: the word says which way it was off, over the guide it missed.</summary>
    public void OnMissedTap(MissedTap tap)
    {
        if (m_CoolTxt == null || AtFinish) return;
        m_CoolTxt.SetInteger("accuracy", tap.Almost ? Cool.Almost : tap.Late ? Cool.TooLate : Cool.TooEarly);
        Pop(flight: false, over: tap.Guide);
    }

    public void OnJumpOnHuman(ELandingState _landingState)
    {
        if (!Configs.LegacyABTests.Points) return;
        var data = GameData.data;
        int gained = PointsFor(_landingState, data.level);
        int old = data.points;
        Progress.AddPoints(gained);
        MenuManager.Instance?.CreateUIPoints(gained);
        tempPoints = old;
        _scoreTween?.Kill();
        int total = data.points;
        _scoreTween = Tween.Value(old, total, Data.ScoreCountSeconds, v =>
        {
            tempPoints = (int)MathF.Round(v);
            m_scoreText.SetNumber(tempPoints);
        }).SetTarget(this);
    }

    public void OnPlayerTakeCoin(int _Count)
    {
        fadeSequence?.Kill();
        if (Shop is { IsOpen: true } || _Count < _coinsShown)
        {
            // spending is no pickup: the new total at once
            ShowCoins(_Count);
            return;
        }
        SetCoinAlpha(1f);
        fadeSequence = Tween.NewSequence()
            .Append(Tween.Value(_coinsShown, _Count, Data.CoinCountSeconds, v => ShowCoins((int)MathF.Round(v))))
            .SetTarget(this);
    }

    private int _coinsShown;

    /// <summary>The total the coin counter shows now; it counts up to the wallet after a pickup.</summary>
    public int CoinsShown => _coinsShown;

    private void ShowCoins(int total)
    {
        _coinsShown = total;
        m_CoinText.Value = "<sprite=0>" + total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Current alpha of the coin counter.</summary>
    public float CoinAlpha => _coinAlpha;

    private void SetCoinAlpha(float a)
    {
        _coinAlpha = a;
        m_CoinText.Color = m_CoinText.Color.WithAlpha(a);
        m_CoinText.OutlineColor = m_CoinText.OutlineColor.WithAlpha(a);
    }

    public float DistAlpha => _distAlpha;

    private void SetDistAlpha(float a)
    {
        _distAlpha = a;
        m_DistText.Color = m_DistText.Color.WithAlpha(a);
        m_DistText.OutlineColor = m_DistText.OutlineColor.WithAlpha(a);
        if (_distPlate != null) _distPlate.Color = _distPlate.Color.WithAlpha(a * DistPlateAlpha);
    }

    // the platform's metre marks pass right behind the distance: a plate keeps the number on its own ground
    private const float DistPlateAlpha = 0.78f;
    private Image _distPlate = null!;

    /// <summary>The long jump has launched: the distance shows and counts from the lead character.</summary>
    public void ShowDist()
    {
        _distFade?.Kill();
        _distFade = Tween.To(() => _distAlpha, SetDistAlpha, 1f, 0.2f).SetTarget(this);
        jumpStartZ = LeadZ() ?? 0;
    }

    public void ShowGiftReminder() => m_GiftReminder.SetActive(!AtFinish);

    public void ShowFever(bool _Perfect)
    {
        // the run's fever goes on counting at the finish (it is the run's, kept by the gauge); only out of sight
        if (AtFinish) m_FeverBarView.IncreaseBar(_Perfect);
        else m_FeverBarView.ShowFever(_Perfect);
    }
    public void ResetFever() => m_FeverBarView.CurrentAmount = 0;
    public void HideFever() => m_FeverBarView.Hide();

    public void RestartLevel() => Flow?.OnRestart(false);

    /// <summary>The runner is in the finish: the run's HUD has done its work.</summary>
    public bool AtFinish { get; private set; }

    /// <summary>
    /// The finish takes the screen: the fever bar, the rating word and the gift reminder go; the level bar,
    /// the coins (the finish pays into them) and the long jump's distance stay.
    /// </summary>
    public void EnterFinish()
    {
        if (AtFinish) return;
        AtFinish = true;
        m_FeverBarView.Hide();
        // there is no level left to restart: the finish pays out, the reward screen follows
        m_RestartButton.GameObject.SetActive(false);
        _restartEdge.SetActive(false);
        if (_coolText != null) _coolText.GameObject.SetActive(false);
        m_GiftReminder.SetActive(false);
    }

    /// <summary>
    /// A finish's payout from <paramref name="world"/>: coins fly from there into the counter, which counts up
    /// to the wallet as they land.
    /// </summary>
    public void FlyCoins(Vector3 world, int count)
    {
        var cam = Engine.Rendering.Camera.Main;
        var canvas = m_CoinText.RectTransform.Canvas;
        if (count <= 0 || cam == null || canvas == null || !cam.WorldToScreenPoint(world, Canvas.ScreenSize, out var px)) return;
        var d = Data;
        var from = canvas.ScreenToCanvas(px);
        var counter = m_CoinText.RectTransform.ScreenRect;
        // the counter's coin leads its right-aligned figure
        float figure = (m_CoinText.Value.Length - "<sprite=0>".Length) * d.CounterFontSize * 0.6f * canvas.Scale;
        var to = canvas.ScreenToCanvas(new Vector2(counter.XMax - figure - counter.Height * 0.4f, counter.Center.Y));
        int n = Math.Min(count, d.FlyingCoins);
        for (int i = 0; i < n; i++)
        {
            var coin = UiBuild.Element("FlyingCoin", Transform).Place(Vector2.Zero, from, new Vector2(70, 70));
            coin.Pivot = new Vector2(0.5f);
            var icon = coin.GameObject.AddComponent<RewardIcon>();
            icon.RaycastTarget = false;
            icon.Show(null, true, 0);
            coin.LocalScale = Vector2.Zero;
            float delay = i * d.FlyingCoinGap;
            // a little spread at the start, so they read as many
            var burst = from + new Vector2(MathF.Cos(i * 2.4f), MathF.Sin(i * 2.4f)) * 60f;
            Tween.To(() => coin.LocalScale, v => coin.LocalScale = v, Vector2.One, 0.1f).SetDelay(delay).SetTarget(coin);
            Tween.To(() => coin.AnchoredPosition, v => coin.AnchoredPosition = v, burst, 0.12f).SetDelay(delay).SetTarget(coin);
            Tween.To(() => coin.AnchoredPosition, v => coin.AnchoredPosition = v, to, d.FlyingCoinSeconds).SetEase(Ease.InQuad)
                .SetDelay(delay + 0.12f).SetTarget(coin);
            Tween.DelayedCall(delay + 0.12f + d.FlyingCoinSeconds, () =>
            {
                if (!coin.GameObject.IsDestroyed) Destroy(coin.GameObject);
            }).SetTarget(this);
        }
        CoinsFlown += n;
        // the counter counts while they land
        fadeSequence?.Kill();
        int wallet = GameData.data.Coins;
        fadeSequence = Tween.NewSequence()
            .AppendInterval(0.12f + d.FlyingCoinSeconds)
            .Append(Tween.Value(_coinsShown, wallet, (n - 1) * d.FlyingCoinGap + 0.05f, v => ShowCoins((int)MathF.Round(v))))
            .SetTarget(this);
    }

    /// <summary>Coins sent flying to the counter in this level.</summary>
    public int CoinsFlown { get; private set; }

    private bool _stayForFinish;

    /// <summary>After a win at the finish the display stays while the finish plays out, until the reward screen comes.</summary>
    protected override void OnGamePhasedChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_NewPhase != m_GamePhase && AtFinish && Visible && _NewPhase == GamePhase.AUTO_UNLOCK)
        {
            _stayForFinish = true;
            return;
        }
        _stayForFinish = false;
        base.OnGamePhasedChanged(_OldPhase, _NewPhase);
    }

    /// <summary>
    /// The distance rides above the flying character, so the count and the flight read together: kept whole on
    /// the screen and under the level bar and the coins.
    /// </summary>
    private void RideWithFlight()
    {
        var chain = _run?.theChain;
        var cam = Engine.Rendering.Camera.Main;
        var canvas = m_DistText.RectTransform.Canvas;
        if (chain is not { Count: > 0 } || chain[0] == null || cam == null || canvas == null) return;
        var lead = chain[0];
        var at = lead.pelvis != null ? lead.pelvis.position : lead.Transform.Position;
        if (!cam.WorldToScreenPoint(at, Canvas.ScreenSize, out var px)) return;
        var size = canvas.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var d = Data;
        var plate = _distPlate.RectTransform.SizeDelta;
        var c = canvas.ScreenToCanvas(px) + new Vector2(0, d.DistAboveFlyer);
        float top = size.Y - (-CoinRowY(d, Configs.GameSettings.game_restart_active) + CoinHeight(d) / 2 + d.CoinGap) - plate.Y / 2;
        c.X = Math.Clamp(c.X, plate.X / 2, MathF.Max(plate.X / 2, size.X - plate.X / 2));
        c.Y = Math.Clamp(c.Y, d.DistLowest * size.Y, MathF.Max(d.DistLowest * size.Y, top));
        var anchor = c / size;
        foreach (var rt in new[] { _distPlate.RectTransform, m_DistText.RectTransform })
            rt.AnchorMin = rt.AnchorMax = anchor;
    }

    /// <summary>Where the distance stands now (shares of the screen, y from the bottom).</summary>
    public Vector2 DistAnchor => m_DistText.RectTransform.AnchorMin;

    /// <summary>The top character's world z, measured on its body once it has one.</summary>
    private float? LeadZ()
    {
        var chain = _run?.theChain;
        if (chain == null || chain.Count == 0 || chain[0] == null) return null;
        var lead = chain[0];
        return lead.pelvis != null ? lead.pelvis.position.Z : lead.Transform.Position.Z;
    }

    protected override void Update()
    {
        // the menu's own counters and badges leave first: the two displays never show at once
        if (MenuView.Instance is { IsDestroyed: false, Visible: false, InTransition: true }) HoldFadeIn();
        base.Update();
        // once the reward screen comes (it may wait for the finish), the run's display goes
        if (_stayForFinish && AutoUnlockView.Instance is not { IsDestroyed: false, WaitingForFinish: true })
        {
            _stayForFinish = false;
            Hide();
        }
        var g = _run?.Level;
        if (g != null && m_ProgressionBar.FillAmount < 1)
        {
            float span = g.goalD - g.startD;
            float fill = span > 0 ? (_run!.ballD - g.startD) / span : 0; // g is its level
            m_ProgressionBar.FillAmount = fill;
            if (fill >= 1)
            {
                m_NextLevelImg.Color = Data.ReachedBadge;
                NextBadgeTurns++;
            }
        }
        // the tower kept, or past the last tier: the runner is in the finish (the stairs take it before the bar is full)
        if (g != null && !AtFinish && (_run!.isChainSavedForCurrentLevel || _run.curLevel >= g.cutOffHeight.Count)) EnterFinish();
        if (jumpStartZ > 0 && LeadZ() is { } z)
        {
            float metres = z - jumpStartZ;
            long tenths = (long)MathF.Round(metres * 10, MidpointRounding.AwayFromZero);
            if (tenths != _shownTenths)
            {
                _shownTenths = tenths;
                m_DistText.Value = DistanceText(metres);
            }
        }
    }

    /// <summary>What the rating word's two lines take at the top of its pop (its rect has room to spare), for keeping it off the characters.</summary>
    public static Vector2 CoolPopSize(HudTuning d) => new Vector2(d.CoolWidth * 0.9f, d.CoolFontSize * 2.1f) * (1 + Cool.DefaultPunch);

    private int _coolSpot;

    // what the next word is placed by, once it shows
    private Vector3? _coolOver;
    private bool _coolFlight;
    // the pop whose word has its place
    private float _coolPlacedFor = float.NaN;

    private void Pop(bool flight, Vector3? over = null)
    {
        _coolFlight = flight;
        _coolOver = over;
        m_CoolTxt.SetTrigger("pop");
    }

    /// <summary>
    /// Puts the word where it covers none of the run's characters, nor the places the jump will take the
    /// tower through (a word over a guide stands over it). It is placed once, in the first frame it shows,
    /// and keeps that place for its whole life: a word that moves while it is read reads as two.
    /// </summary>
    private void PlaceCool()
    {
        var rt = _coolText?.RectTransform;
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null) return;
        var d = Data;
        var keepClear = ScreenColumn.RunCharacters(canvas, _run, _coolFlight);
        // the ride's caption under the fever bar is a text of its own
        if (Finish.TallLineBehaviour.CaptionOnScreen is { } px)
            keepClear.Add(canvas.ScreenToCanvas(px));
        // so is the gift reminder under the fever bar
        if (m_GiftReminder != null && m_GiftReminder.ActiveInHierarchy)
            keepClear.Add(canvas.ScreenToCanvas(RectTransform.Of(m_GiftReminder).ScreenRect));
        if (_coolOver is Vector3 guide && CanvasAnchor(canvas, guide, CoolPopSize(d)) is Vector2 over)
        {
            // over the guide, moved as little as it takes to clear the runner near it and the start of
            // the jump the tap set off
            var rising = keepClear.Select(r => new UiRect(r.X, r.Y, r.Width, r.Height * 2)).ToList();
            var up = new List<Vector2>();
            for (int k = 0; k <= 2 * d.GuideWordSteps; k++)
            {
                // up and down by turns: a late tap leaves the guide under the runner, an early one over it
                float step = (k + 1) / 2 * (k % 2 == 1 ? 1 : -1) * d.GuideWordStep;
                up.Add(new Vector2(over.X, Math.Clamp(over.Y + step, GuideWordBottom, GuideWordTop)));
            }
            rt.AnchorMin = rt.AnchorMax = up[ScreenColumn.PickSpot(up, -1, canvas.Size, CoolPopSize(d), rising)];
            return;
        }
        _coolSpot = ScreenColumn.PickSpot(d.CoolSpots, -1, canvas.Size, CoolPopSize(d), keepClear);
        rt.AnchorMin = rt.AnchorMax = d.CoolSpots[_coolSpot];
    }

    private const float GuideWordTop = 0.85f, GuideWordBottom = 0.15f;

    // a little above the point, the whole word kept on the screen
    private static Vector2? CanvasAnchor(Canvas canvas, Vector3 world, Vector2 word)
    {
        var cam = Engine.Rendering.Camera.Main;
        if (cam == null || !cam.WorldToScreenPoint(world, Canvas.ScreenSize, out var px)) return null;
        var size = canvas.Size;
        if (size.X <= 0 || size.Y <= 0) return null;
        var a = canvas.ScreenToCanvas(px) / size + new Vector2(0, 0.08f);
        var half = Vector2.Min(word / size / 2, new Vector2(0.5f));
        return Vector2.Clamp(a, new Vector2(half.X, MathF.Max(GuideWordBottom, half.Y)), new Vector2(1 - half.X, MathF.Min(GuideWordTop, 1 - half.Y)));
    }

    // after the camera has moved for this frame
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (jumpStartZ > 0) RideWithFlight();
        // the ride's caption takes the row under the fever bar: what it asks matters more now than the gift,
        // which the reward screen brings anyway
        if (m_GiftReminder != null && m_GiftReminder.ActiveSelf && Finish.TallLineBehaviour.CaptionOnScreen != null)
            m_GiftReminder.SetActive(false);
        // after the pop's state has begun (it writes the word), before the word is first drawn
        var pop = m_CoolTxt != null ? m_CoolTxt.GetBehaviour<Cool>() : null;
        if (pop != null && _coolText != null && _coolText.Value.Length > 0 && pop.startTime != _coolPlacedFor)
        {
            _coolPlacedFor = pop.startTime;
            PlaceCool();
        }
    }

    // ---- building ---------------------------------------------------------------------------------

    private static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    private static Image Deco(Image i)
    {
        // only the restart button takes taps: every other part lets them through to the game
        i.RaycastTarget = false;
        return i;
    }

    private void Build(HudTuning d)
    {
        var root = Transform;

        // progress bar and badges
        var bar = Deco(UiBuild.Panel("ProgressBar", root, d.ProgressTrack, d.ProgressHeight / 2))
            .At(Top, new Vector2(0, d.ProgressY), new Vector2(d.ProgressWidth, d.ProgressHeight));
        m_ProgressionBar = Deco(UiBuild.Panel("Fill", bar.Transform, d.ProgressFill, d.ProgressHeight / 2 - 6)).Filling(6);
        m_ProgressionBar.FillAmount = 0;
        float bx = d.ProgressWidth / 2 + d.BadgeSize * 0.35f;
        m_CurrrentLevelTxt = Badge("CurrentLevel", root, new Vector2(-bx, d.ProgressY), d, d.CurrentBadge, out _);
        m_NextLevelTxt = Badge("NextLevel", root, new Vector2(bx, d.ProgressY), d, d.NextBadge, out m_NextLevelImg);

        // score and coins
        bool restart = Configs.GameSettings.game_restart_active;
        m_scoreText = UiBuild.Label("Score", root, "0", d.CounterFontSize, Color.White, TextAnchor.MiddleLeft, 6)
            .At(TopLeft, new Vector2(60, d.CounterY), new Vector2(480, d.CounterFontSize * 1.3f));
        m_scoreText.RectTransform.Pivot = new Vector2(0, 0.5f);
        m_scoreText.OutlineColor = d.Navy;
        m_CoinText = UiBuild.Label("Coins", root, "<sprite=0>" + GameData.data.Coins.ToString(CultureInfo.InvariantCulture),
                d.CounterFontSize, Color.White.WithAlpha(0), TextAnchor.MiddleRight, 6)
            .At(TopRight, new Vector2(-60, CoinRowY(d, restart)), new Vector2(480, CoinHeight(d)));
        m_CoinText.RectTransform.Pivot = new Vector2(1, 0.5f);
        m_CoinText.OutlineColor = d.Navy.WithAlpha(0);

        // gift reminder under the coins and the fever bar
        var gift = UiBuild.Element("GiftReminder", root).Place(TopRight, new Vector2(-60, GiftRowY(d, restart)), new Vector2(480, 80));
        gift.Pivot = new Vector2(1, 0.5f);
        m_GiftReminder = gift.GameObject;
        // the icon at the right edge, the caption ending just before it, whatever its length
        GiftIcon(gift.Transform, new Vector2(-35, 0), 70);
        var giftLabel = UiBuild.Label("Caption", gift.Transform, Localization.Translate("GIFT_FOUND_ID"), 50, Color.White, TextAnchor.MiddleRight, 5);
        giftLabel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(400, 80));
        giftLabel.OutlineColor = d.Navy;
        Translated(giftLabel, "GIFT_FOUND_ID");
        m_GiftReminder.SetActive(false);

        // restart button below the score
        var shadow = Deco(UiBuild.Panel("RestartEdge", root, Color.FromHex(0x2E6BB0), d.RestartSize / 2))
            .At(TopLeft, new Vector2(60 + d.RestartSize / 2, d.CounterY - 140 - 8), new Vector2(d.RestartSize, d.RestartSize));
        var restartBg = UiBuild.Panel("RestartButton", root, d.RestartFill, d.RestartSize / 2)
            .At(TopLeft, new Vector2(60 + d.RestartSize / 2, d.CounterY - 140), new Vector2(d.RestartSize, d.RestartSize));
        m_RestartButton = restartBg.GameObject.AddComponent<Button>();
        // in the run Space is the tap, never this button
        m_RestartButton.Focusable = false;
        _restartEdge = shadow.GameObject;
        m_RestartButton.OnClick.AddListener(RestartLevel);
        var icon = UiBuild.Element("Icon", restartBg.Transform).Fill(d.RestartSize * 0.22f).GameObject.AddComponent<RestartIcon>();
        icon.RaycastTarget = false;

        // rating word
        var cool = UiBuild.Label("CoolTxt", root, "", d.CoolFontSize, Color.White, TextAnchor.MiddleCenter, 8)
            .At(d.CoolSpots[0], Vector2.Zero, new Vector2(d.CoolWidth, d.CoolFontSize * 2.6f));
        cool.AutoSize = true;
        cool.RectTransform.Pivot = new Vector2(0.5f);
        cool.LineSpacing = 0.95f;
        cool.WordWrap = false;
        _coolText = cool;
        m_CoolTxt = cool.GameObject.AddComponent<Animator>();
        m_CoolTxt.Controller = CoolMachine.Build(d.CoolLooks, d.CoolFadeSeconds);

        // long-jump distance
        _distPlate = UiBuild.Panel("DistPlate", root, d.Navy.WithAlpha(0), d.DistFontSize * 0.45f)
            .At(new Vector2(0.5f, d.DistAnchorY), Vector2.Zero, new Vector2(d.DistFontSize * 4.2f, d.DistFontSize * 1.25f));
        _distPlate.RaycastTarget = false;
        m_DistText = UiBuild.Label("DistTxt", root, "", d.DistFontSize, Color.White.WithAlpha(0), TextAnchor.MiddleCenter, 9)
            .At(new Vector2(0.5f, d.DistAnchorY), Vector2.Zero, new Vector2(1000, d.DistFontSize * 1.3f));
        m_DistText.OutlineColor = d.Navy.WithAlpha(0);
        m_DistText.WordWrap = false;

        // fever gauge
        var fever = UiBuild.Element("FeverBar", root).Place(Top, new Vector2(0, d.FeverY), new Vector2(d.FeverWidth, d.FeverHeight));
        m_FeverBorder = Deco(UiBuild.Panel("FeverBorder", fever.Transform, d.FeverBorder, d.FeverHeight / 2)).Filling();
        Deco(UiBuild.Panel("Track", fever.Transform, d.FeverTrack, d.FeverHeight / 2 - 5)).Filling(5);
        var inner = Deco(UiBuild.Panel("Inner", fever.Transform, Color.White, d.FeverHeight / 2 - 8)).Filling(8);
        var drain = Deco(UiBuild.Panel("Drain", fever.Transform, d.FeverLostColor, d.FeverHeight / 2 - 8)).Filling(8);
        drain.FillAmount = 0;
        var feverCaption = UiBuild.Label("Caption", fever.Transform, Localization.Translate("FEVER_ID"), 44, Color.White, TextAnchor.MiddleCenter, 5)
            .Filling();
        feverCaption.OutlineColor = d.Navy;
        Translated(feverCaption, "FEVER_ID");
        m_FeverBarView = fever.GameObject.AddComponent<FeverBarView>();
        m_FeverBarView.m_InnerBar = inner;
        m_FeverBarView.m_DrainBar = drain;
        m_FeverBarView.m_FeverConsumeSpeed = d.FeverConsumeSeconds;
        (m_FeverBarView.m_BaseColors, m_FeverBarView.m_ConsumeColors) = (d.FeverBaseColors, d.FeverConsumeColors);
        m_FeverBarView.CurrentAmount = 0;
        m_FeverBarView.run = _run;
    }

    /// <summary>A caption that follows the player's language when it changes.</summary>
    internal static void Translated(Text text, string key)
    {
        var t = text.GameObject.AddComponent<Translator>();
        t.key = key;
        t.AtEnable = true;
    }

    /// <summary>Share of a level badge's side kept free round its number.</summary>
    public const float BadgeNumberInset = 0.15f;

    private static Text Badge(string name, Transform parent, Vector2 at, HudTuning d, Color fill, out Image badge)
    {
        var ring = Deco(UiBuild.Panel(name, parent, d.Navy, d.BadgeSize / 2)).At(Top, at, new Vector2(d.BadgeSize, d.BadgeSize));
        badge = Deco(UiBuild.Panel("Face", ring.Transform, fill, d.BadgeSize / 2 - 8)).Filling(8);
        var t = UiBuild.Label("Number", ring.Transform, "", d.BadgeSize * 0.5f, d.Navy, TextAnchor.MiddleCenter);
        // inside the round face, not its square: a long number shrinks to the circle's width at its middle
        t.RectTransform.Fill(d.BadgeSize * BadgeNumberInset);
        t.AutoSize = true;
        t.WordWrap = false;
        return t;
    }

    /// <summary>A small wrapped present: pink box, yellow ribbon both ways.</summary>
    private static void GiftIcon(Transform parent, Vector2 at, float size)
    {
        var box = Deco(UiBuild.Panel("GiftIcon", parent, Color.FromHex(0xFF6FB5), 10)).At(new Vector2(1, 0.5f), at, new Vector2(size, size * 0.8f));
        box.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var ribbon = Color.FromHex(0xFFC531);
        Deco(UiBuild.Panel("RibbonV", box.Transform, ribbon)).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.18f, size * 0.8f));
        Deco(UiBuild.Panel("RibbonH", box.Transform, ribbon)).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size * 0.16f));
        Deco(UiBuild.Panel("Bow", box.Transform, ribbon, size * 0.12f)).At(new Vector2(0.5f, 1f), new Vector2(0, size * 0.08f), new Vector2(size * 0.5f, size * 0.24f));
    }
}

/// <summary>A circular arrow: three quarters of a ring ending in an arrowhead.</summary>
public sealed class RestartIcon : Graphic
{
    public float Thickness = 0.16f;

    public override void Paint(IUiPainter painter, in UiDrawContext context)
    {
        var color = context.Apply(Color);
        if (color.A <= 0) return;
        var r = context.ToScreen(context.Rect);
        var c = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.42f;
        float w = MathF.Max(2, radius * 2 * Thickness);
        const int n = 24;
        // from the top, clockwise round to the left: screen angles, 0 to the right, y down
        float a0 = -60f, a1 = 210f;
        Vector2 At(float deg) => c + new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f)) * radius;
        for (int i = 0; i < n; i++)
        {
            float u = a0 + (a1 - a0) * i / n, v = a0 + (a1 - a0) * (i + 1) / n;
            painter.DrawLine(At(u), At(v), w, color);
            painter.FillCircle(At(v), w / 2, color);
        }
        // the head at the start of the arc, pointing along it (anticlockwise on screen)
        var tip = At(a0);
        float t = (a0 - 90f) * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(t), MathF.Sin(t));
        var side = new Vector2(-along.Y, along.X);
        float h = w * 1.8f;
        painter.DrawLine(tip + along * h, tip - side * h * 0.9f, w, color);
        painter.DrawLine(tip + along * h, tip + side * h * 0.9f, w, color);
    }
}
