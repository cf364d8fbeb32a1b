using System.Globalization;
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Services;
using Color = Stackway.Engine.Rendering.Color;
using Tr = Stackway.UI.Languages.Localization;

using Stackway.UI.Views;

namespace Stackway.UI;

/// <summary>Looks and places of the main menu (canvas units, 1080 × 1920, y up).</summary>
public sealed class MenuTuning
{
    /// <summary>Top of the play area as a share of the screen height: all of it; the buttons over it take their own taps.</summary>
    public float PlayAreaTop = 1f;
    /// <summary>
    /// Heights (shares of the screen from the bottom) the start caption may take, in order of preference: above
    /// the waiting tower's head, then higher, then lower; it takes the first clear of the tower.
    /// </summary>
    public float[] StartTextSpots = { 0.5f, 0.58f, 0.66f, 0.42f };
    public float StartTextSize = 100;
    /// <summary>The start caption breathes: scale at the peak, seconds of one half-pulse, pause between pulses.</summary>
    public float StartPulseScale = 1.08f, StartPulseSeconds = 0.45f, StartPulseDelay = 0.15f;
    /// <summary>Distance of the level badges' centre below the top edge, badge diameter, length of the bar between.</summary>
    public float BadgesFromTop = 200, BadgeSize = 160, BadgeBar = 150;
    public float ScoreFromTop = 380, ScoreSize = 110, BestScoreSize = 58;
    /// <summary>The gear in the top-left corner: its outer corner from the screen's, and its diameter.</summary>
    public Vector2 SettingsPlace = new(120, -120);
    public float SettingsSize = 150;
    /// <summary>The hotel's note that its guests have paid, left of its button above the level badges: wide enough
    /// for the longest translation at a readable size.</summary>
    public Vector2 PaidNoteSize = new(380, 66);
    public float PaidNoteGap = 14;
    public float PaidNoteTextSize = 42;
    /// <summary>The quit button under the gear, centred on it: its outer corner from the screen's, and its diameter.</summary>
    public Vector2 QuitPlace = new(135, -300);
    public float QuitSize = 120;
    /// <summary>The new pair: two wide buttons along the bottom edge, clear of the kit's banner strip.</summary>
    public Vector2 WideButtonSize = new(480, 175);
    /// <summary>Gap from the bottom and side edges to the wide buttons' outer corners.</summary>
    public float WideButtonFromBottom = 250, WideButtonFromSide = 40;
    /// <summary>The old pair: round buttons at the sides, a little below the middle (outer edge from the side).</summary>
    public float RoundButtonSize = 190;
    public Vector2 RoundButtonPlace = new(40, -40);
    /// <summary>The skip offer between the caption and the bottom buttons (its lower edge).</summary>
    public Vector2 SkipSize = new(520, 130);
    public float SkipFromBottom = 450;
    /// <summary>Only a player who lost this level before is offered to skip it.</summary>
    public bool SkipOnlyAfterDefeat = true;
    /// <summary>Height of the darker edge under every button, which gives it depth.</summary>
    public float ButtonDepth = 16;
    public float CornerRadius = 48;
    public Color Green = Color.FromHex(0x3DDC84), Orange = Color.FromHex(0xFF8A3D), Blue = Color.FromHex(0x4A90E2);
    public Color Pink = Color.FromHex(0xFF6FB5), Navy = Color.FromHex(0x2B2F5A), Text = Color.White;
    /// <summary>The "!" on the shop buttons while a random skin can be bought.</summary>
    public Color Alert = Color.FromHex(0xFF5B5B);
    public Color TextOutline = new(0.10f, 0.11f, 0.25f, 0.8f);
}

/// <summary>
/// The main menu over the waiting tower: the play area and its caption, the level badges, the scores,
/// and the doors to the settings, the shop and the grow offer (and, after a defeat, the skip offer).
/// </summary>
public sealed class MenuView : GamePhaseView<MenuView>
{
    public const string InterstitialPlacement = "fs_before_game_start";
    public const string CameraMenuParameter = "mainMenu";
    /// <summary>The score texts' face on the calm levels of every twenty.</summary>
    public static readonly Color GreyScore = Color.FromBytes(128, 128, 128);
    /// <summary>The gear and its ring on a very light sky.</summary>
    public static readonly Color GreySettings = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Places and colours; the scene hands them over before the wake-up.</summary>
    public MenuTuning Tuning { get; set; } = new();
    /// <summary>The game flow; the scene hands it over before the wake-up.</summary>
    public GameManager Flow { get; set; } = null!;
    /// <summary>The skin shop; the scene hands it over before the wake-up.</summary>
    public ISkinShop Shop { get; set; } = null!;
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;
    /// <summary>Every scene change goes through it; the scene hands it over before the wake-up.</summary>
    public SceneLoader Loader { get; set; } = null!;
    /// <summary>Builds the round button across from the gear (the hotel's door) into the menu; the scene hands it over.</summary>
    public Action<Transform, MenuTuning>? CornerButton { get; set; }

    // built in Awake
    public Button m_PlayButton = null!;
    public Text m_StartTxt = null!;
    public Text m_CurLevel = null!, m_NextLevel = null!;
    /// <summary>The player's coins, so what a run won shows before the next one starts.</summary>
    public Text m_CoinsTxt = null!;
    public Text m_scoreTxt = null!, m_bestScoreTxt = null!;
    public Image settingsRing = null!;
    public IconGraphic settingsGear = null!;
    /// <summary>None where the host cannot end the game.</summary>
    public Image? quitRing;
    public IconGraphic? quitIcon;
    /// <summary>What the log's last line says ended the game.</summary>
    public const string QuitReason = "the menu's quit button";
    public GameObject shopButton = null!, newShopButton = null!, growButton = null!, newGrowButton = null!;
    public GameObject skipButton = null!;
    /// <summary>Badges on both shop buttons, on while the shop's next random unlock is affordable.</summary>
    public List<GameObject> shopAlerts = new();
    /// <summary>The level builder whose waiting tower the menu shows and its grow offer adds to; the scene hands it over.</summary>
    public GameBehaviour? Level;

    protected override void Awake()
    {
        m_GamePhase = GamePhase.MAIN_MENU;
        Build();
        base.Awake();
        GameManager.EventOnPlay += Hide;
        GameManager.EventOnRetry += Hide;
        GameManager.EventOnRevive += Show;
        GameData.EventOnCoinIncrease += OnCoins;
        bool newUi = Configs.GameSettings.new_ui_active;
        shopButton.SetActive(!newUi);
        growButton.SetActive(!newUi);
        newShopButton.SetActive(newUi);
        newGrowButton.SetActive(newUi);
        Orbisk.ReportRewardedVideoButtonShown("rv_tower");
    }

    protected override void Start()
    {
        m_PlayButton.OnClick.AddListener(OnPlayButtonClicked);
        var data = GameData.data;
        m_CurLevel.Value = (data.level + 1).ToString(CultureInfo.InvariantCulture);
        m_NextLevel.Value = (data.level + 2).ToString(CultureInfo.InvariantCulture);
        m_scoreTxt.Value = data.points.ToString(CultureInfo.InvariantCulture);
        m_bestScoreTxt.Value = Tr.Translate("BEST_ID") + data.bestScore.ToString(CultureInfo.InvariantCulture);
        if (InGameView.GreyScoreLevel(data.level))
        {
            m_scoreTxt.Color = GreyScore;
            m_bestScoreTxt.Color = GreyScore;
        }
        if (!Configs.LegacyABTests.Points)
        {
            m_scoreTxt.GameObject.SetActive(false);
            m_bestScoreTxt.GameObject.SetActive(false);
        }
        skipButton.SetActive(!Tuning.SkipOnlyAfterDefeat || data.hasDied);
        ApplySkyContrast();
        Show();
    }

    /// <summary>
    /// White on a very light sky is unreadable: the gear, its ring and the caption go dark. The level
    /// has coloured the sky by now; the menu did not exist yet when it did.
    /// </summary>
    private void ApplySkyContrast()
    {
        var sky = Camera.Main?.BackgroundColor ?? SceneLighting.Settings.Background;
        if (sky.R <= 0.9f || sky.G <= 0.9f || sky.B <= 0.9f) return;
        settingsGear.Color = GreySettings;
        settingsRing.Color = GreySettings;
        if (quitIcon != null) quitIcon.Color = GreySettings;
        if (quitRing != null) quitRing.Color = GreySettings;
        ChangeStartTextColor(Color.Black);
    }

    public override void Show()
    {
        base.Show();
        UpdateShopAlerts();
        ShowCoins();
        var data = GameData.data;
        bool offer = data.attempt % 2 != 0 && !(Flow?.HasAlreadyLoose ?? false);
        bool fresh = (Level?.Run.reviveCount ?? 0) == 0;
        SetCameraMenu(offer && fresh);
        if (offer) Orbisk.ShowCrossPromo();
        else Orbisk.HideCrossPromo();
    }

    public override void Hide()
    {
        base.Hide();
        SetCameraMenu(false);
    }

    public void ChangeStartTextColor(Color color) => m_StartTxt.Color = color;

    private static void SetCameraMenu(bool on) =>
        Camera.Main?.GetComponent<Engine.Animation.Animator>()?.SetBool(CameraMenuParameter, on);

    private int _startSpot = -1;

    /// <summary>One line across the screen at the first of its heights that keeps clear of the waiting tower.</summary>
    private void LayoutStartText()
    {
        var rt = m_StartTxt.RectTransform;
        var t = Tuning;
        var canvas = rt.Canvas;
        int spot = 0;
        if (canvas != null && canvas.Size.X > 0 && t.StartTextSpots.Length > 1)
        {
            var spots = t.StartTextSpots.Select(y => new Vector2(0.5f, y)).ToArray();
            var size = new Vector2(canvas.Size.X * 0.88f, t.StartTextSize * 1.2f);
            spot = ScreenColumn.PickSpot(spots, _startSpot, canvas.Size, size, ScreenColumn.RunCharacters(canvas, Level?.Run));
        }
        if (spot == _startSpot) return;
        _startSpot = spot;
        float y = t.StartTextSpots.Length > 0 ? t.StartTextSpots[spot] : 0.5f;
        rt.AnchorMin = new Vector2(0.06f, y);
        rt.AnchorMax = new Vector2(0.94f, y);
        rt.SizeDelta = new Vector2(0, t.StartTextSize * 1.2f);
    }

    /// <summary>The height (share of the screen from the bottom) the start caption stands at now.</summary>
    public float StartTextHeight => m_StartTxt.RectTransform.AnchorMin.Y;

    public void OnPlayButtonClicked()
    {
        if (Configs.Ads.fs_before_game_start_active && Orbisk.IsInterstitialAvailable())
        {
            Orbisk.ShowInterstitial(InterstitialPlacement, false, OnStartGame);
            return;
        }
        OnStartGame();
    }

    public void OnStartGame()
    {
        // the ad may end after its scene has gone
        if (IsDestroyed) return;
        var offline = FlightModeController.Instance;
        if (offline != null) offline.TryStartGame(RealOnStartGame);
        else RealOnStartGame();
    }

    public void RealOnStartGame()
    {
        if (IsDestroyed) return;
        Progress.CountAttempt();
        Orbisk.HideCrossPromo();
        Flow?.OnPlay();
    }

    protected override void Update()
    {
        // the run's display leaves first (after a revive): the two never show at once
        if (InGameView.Instance is { IsDestroyed: false, Visible: false, InTransition: true }) HoldFadeIn();
        base.Update();
        // the waiting tower may grow under the menu: every newcomer stands at ease too
        if (m_Visible) Character.HumanManager.Balance(Level?.Run, false);
    }

    protected override void LateUpdate()
    {
        // after the camera has moved for this frame
        if (m_Visible) LayoutStartText();
        // while the offline pop-up says the game waits, a call to play would only contradict it; under the
        // settings panel (or any pop-up) it would only peek out at its sides
        bool waiting = FlightModeController.Instance is { IsDestroyed: false, IsPopupOpen: true } || ModalPopup.AnyUp;
        if (m_StartTxt.GameObject.ActiveSelf == waiting) m_StartTxt.GameObject.SetActive(!waiting);
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        GameManager.EventOnPlay -= Hide;
        GameManager.EventOnRetry -= Hide;
        GameManager.EventOnRevive -= Show;
        GameData.EventOnCoinIncrease -= OnCoins;
    }

    private void OnCoins(int coins)
    {
        UpdateShopAlerts();
        ShowCoins();
    }

    private void ShowCoins() => m_CoinsTxt.Value = "<sprite=0>" + GameData.data.Coins.ToString(CultureInfo.InvariantCulture);

    private void UpdateShopAlerts()
    {
        bool on = Shop is { } shop && shop.UnlockAffordable;
        foreach (var badge in shopAlerts) badge.SetActive(on);
    }

    // ---- building ---------------------------------------------------------------------------------

    private void AddShopAlert(GameObject button, MenuTuning t)
    {
        var badge = UiBuild.Panel("ShopAlert", button.Transform, t.Alert, 35).At(new Vector2(1f, 1f), new Vector2(10, 10), new Vector2(70, 70));
        badge.RaycastTarget = false;
        UiBuild.Label("Mark", badge.Transform, "!", 56, Color.White, TextAnchor.MiddleCenter, 4).Filling();
        badge.GameObject.AddComponent<ScaleUIEffect>();
        badge.GameObject.SetActive(false);
        shopAlerts.Add(badge.GameObject);
    }

    private void Build()
    {
        var t = Tuning;
        var canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.SortOrder = 20;
        RectTransform.Of(GameObject);
        var root = Transform;

        // first, so every button drawn later sits on top of it and takes its own taps
        var play = UiBuild.Panel("PlayButton", root, Color.Clear);
        play.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1, t.PlayAreaTop));
        play.RectTransform.SizeDelta = Vector2.Zero;
        m_PlayButton = play.GameObject.AddComponent<Button>();
        m_PlayButton.PressedScale = 1f;
        m_PlayButton.PressedTint = Color.White;
        // Space or Enter starts, like a tap on the play area
        m_PlayButton.Primary = true;
        m_StartTxt = UiBuild.Label("StartText", play.Transform, Tr.Translate("TAP_TO_PLAY_ID"), t.StartTextSize, t.Text,
            TextAnchor.MiddleCenter, 7);
        m_StartTxt.OutlineColor = t.TextOutline;
        m_StartTxt.AutoSize = true;
        // a long translation shrinks rather than breaking onto a second line
        m_StartTxt.WordWrap = false;
        LayoutStartText();
        m_PlayButton.FocusFrame = m_StartTxt.GameObject;
        var pulse = m_StartTxt.GameObject.AddComponent<ScaleUIEffect>();
        (pulse.m_ScaleFactor, pulse.m_Duration, pulse.m_Delay) = (t.StartPulseScale, t.StartPulseSeconds, t.StartPulseDelay);

        BuildLevelBadges(root, t);
        // right of the level badges, level with them
        m_CoinsTxt = UiBuild.Label("Coins", root, "", 70, t.Text, TextAnchor.MiddleRight, 6)
            .At(new Vector2(1, 1), new Vector2(-40, -t.BadgesFromTop - (t.BadgeSize + 20) / 2), new Vector2(230, 100));
        m_CoinsTxt.RectTransform.Pivot = new Vector2(1, 0.5f);
        m_CoinsTxt.OutlineColor = t.TextOutline;
        m_CoinsTxt.WordWrap = false;
        m_CoinsTxt.AutoSize = true;

        m_scoreTxt = UiBuild.Label("Score", root, "0", t.ScoreSize, t.Text, TextAnchor.MiddleCenter, 7)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -t.ScoreFromTop), new Vector2(700, t.ScoreSize * 1.2f));
        m_scoreTxt.OutlineColor = t.TextOutline;
        m_bestScoreTxt = UiBuild.Label("BestScore", root, Tr.Translate("BEST_ID") + "0", t.BestScoreSize, t.Text, TextAnchor.MiddleCenter, 5)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -t.ScoreFromTop - t.ScoreSize), new Vector2(700, t.BestScoreSize * 1.3f));
        m_bestScoreTxt.OutlineColor = t.TextOutline;

        var settings = UiBuild.Element("SettingsButton", root);
        settings.Place(new Vector2(0, 1), t.SettingsPlace, new Vector2(t.SettingsSize));
        settingsRing = UiBuild.Panel("Ring", settings.Transform, Color.White, t.SettingsSize / 2).Filling();
        UiBuild.Panel("Disc", settingsRing.Transform, t.Navy, t.SettingsSize / 2 - 12).Filling(12);
        settingsGear = IconGraphic.Add("Gear", settingsRing.Transform, IconKind.Gear, Color.White, t.Navy).Filling(34);
        settings.GameObject.AddComponent<Button>().OnClick.AddListener(() => SettingsView.instance?.Show());
        // a desktop game is left from its menu; a host that cannot end the game shows none
        if (WindowControls.CanQuit)
        {
            var quit = UiBuild.Element("QuitButton", root);
            quit.Place(new Vector2(0, 1), t.QuitPlace, new Vector2(t.QuitSize));
            quitRing = UiBuild.Panel("Ring", quit.Transform, Color.White, t.QuitSize / 2).Filling();
            UiBuild.Panel("Disc", quitRing.Transform, t.Navy, t.QuitSize / 2 - 10).Filling(10);
            quitIcon = IconGraphic.Add("Power", quitRing.Transform, IconKind.Power, Color.White, t.Navy).Filling(30);
            quit.GameObject.AddComponent<Button>().OnClick.AddListener(() => WindowControls.Quit(QuitReason));
        }
        // across from the gear; built only with the hotel on, so a menu without it stays as it was
        if (Configs.LegacyABTests.Hotel) CornerButton?.Invoke(root, t);

        // the new pair along the bottom
        var wide = t.WideButtonSize;
        newGrowButton = OfferButton("GrowButton", root, t.Orange, new Vector2(0, 0), new Vector2(t.WideButtonFromSide, t.WideButtonFromBottom),
            wide, t.CornerRadius, IconKind.Video, Tr.Translate("GROW_TOWER_ID"), 54, t).GameObject;
        newGrowButton.AddComponent<GrowButton>(b =>
        {
            b.Level = Level;
            b.Shop = Shop;
        });
        newShopButton = OfferButton("ShopButton", root, t.Blue, new Vector2(1, 0), new Vector2(-t.WideButtonFromSide, t.WideButtonFromBottom),
            wide, t.CornerRadius, IconKind.Shirt, Tr.Translate("SHOP_ID"), 64, t).GameObject;
        newShopButton.GetComponent<Button>()!.OnClick.AddListener(OpenShop); // made as a button
        AddShopAlert(newShopButton, t);

        // the old pair: round, icon first, at the sides
        var round = new Vector2(t.RoundButtonSize);
        growButton = RoundButton("GrowButton", root, t.Orange, new Vector2(0, 0.5f), t.RoundButtonPlace, round, IconKind.Video, t).GameObject;
        growButton.AddComponent<GrowButton>(b =>
        {
            b.Level = Level;
            b.Shop = Shop;
        });
        shopButton = RoundButton("ShopButton", root, t.Blue, new Vector2(1, 0.5f), t.RoundButtonPlace * new Vector2(-1, 1), round, IconKind.Shirt, t).GameObject;
        shopButton.GetComponent<Button>()!.OnClick.AddListener(OpenShop);
        AddShopAlert(shopButton, t);

        // built switched off: it reports itself to the kit only when it is really shown
        var skip = OfferButton("SkipButton", root, t.Pink, new Vector2(0.5f, 0), new Vector2(0, t.SkipFromBottom), t.SkipSize,
            t.CornerRadius, IconKind.Video, Tr.Translate("SKIP_LEVEL_ID"), 56, t);
        skipButton = skip.GameObject;
        skipButton.SetActive(false);
        skipButton.AddComponent<SkipButton>(b =>
        {
            b.Loader = Loader;
            b.Progress = Progress;
        });
    }

    private void OpenShop() => Shop?.Open();

    private void BuildLevelBadges(Transform root, MenuTuning t)
    {
        float d = t.BadgeSize, width = 2 * d + t.BadgeBar;
        var badges = UiBuild.Element("LevelBadges", root);
        badges.Place(new Vector2(0.5f, 1f), new Vector2(0, -t.BadgesFromTop), new Vector2(width + 20, d + 20));
        UiBuild.Panel("BarEdge", badges.Transform, Color.White, 20).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(t.BadgeBar + 40, 40));
        UiBuild.Panel("Bar", badges.Transform, t.Navy, 12).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(t.BadgeBar + 40, 24));
        m_CurLevel = Badge("CurrentLevel", badges.Transform, -(width - d) / 2, t.Green, t);
        m_NextLevel = Badge("NextLevel", badges.Transform, (width - d) / 2, t.Navy, t);
        // the badges only show: a tap on them plays like one anywhere else
        foreach (var g in badges.GameObject.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;
    }

    private static Text Badge(string name, Transform parent, float x, Color fill, MenuTuning t)
    {
        float d = t.BadgeSize;
        var ring = UiBuild.Panel(name, parent, Color.White, d / 2).At(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(d));
        UiBuild.Panel("Disc", ring.Transform, fill, d / 2 - 12).Filling(12);
        // inside the round face with its outline: a long number shrinks to the circle's width at its middle
        var value = UiBuild.Label("Value", ring.Transform, "", d * 0.45f, t.Text, TextAnchor.MiddleCenter, 5).Filling(d * InGameView.BadgeNumberInset);
        value.OutlineColor = t.TextOutline;
        value.AutoSize = true;
        value.WordWrap = false;
        return value;
    }

    /// <summary>A button with a darker edge below its face; its content goes on the returned face.</summary>
    internal static Button DepthButton(string name, Transform parent, Color fill, float radius, float depth, out Transform face)
    {
        var edge = UiBuild.Panel(name, parent, Darker(fill), radius);
        var button = edge.GameObject.AddComponent<Button>();
        var top = UiBuild.Panel("Face", edge.Transform, fill, radius);
        top.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        top.RectTransform.SizeDelta = new Vector2(0, -depth);
        top.RectTransform.AnchoredPosition = new Vector2(0, depth / 2);
        face = top.Transform;
        return button;
    }

    internal static Color Darker(Color c) => new(c.R * 0.72f, c.G * 0.72f, c.B * 0.72f, c.A);

    /// <summary>Covers the face while a video is being fetched: the face darkens and a ring turns.</summary>
    internal static GameObject LoadingIndicator(Transform button, Color fill, float radius)
    {
        var cover = UiBuild.Panel("Loading", button, Darker(fill), radius).Filling();
        IconGraphic.Add("Spinner", cover.Transform, IconKind.Spinner, Color.White, Darker(fill))
            .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>Icon on the left, caption on the right, a loading cover for the video offers.</summary>
    private static Button OfferButton(string name, Transform parent, Color fill, Vector2 anchor, Vector2 position, Vector2 size,
        float radius, IconKind icon, string caption, float fontSize, MenuTuning t)
    {
        var button = DepthButton(name, parent, fill, radius, t.ButtonDepth, out var face);
        button.At(anchor, position, size);
        float iconSize = MathF.Min(size.Y - 60, 120);
        IconGraphic.Add("Icon", face, icon, Color.White, fill).At(new Vector2(0, 0.5f), new Vector2(30 + iconSize / 2, 0), new Vector2(iconSize));
        var label = UiBuild.Label("Caption", face, caption, fontSize, t.Text, TextAnchor.MiddleCenter, 5);
        label.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        // the icons draw wider than tall: leave a clear gap after them, or a caption shrunk to fit runs into one
        float left = 50 + iconSize * 1.45f;
        label.RectTransform.SizeDelta = new Vector2(-(left + 15), -24);
        label.RectTransform.AnchoredPosition = new Vector2((left - 15) / 2, 0);
        label.OutlineColor = t.TextOutline;
        label.AutoSize = true;
        if (icon == IconKind.Video) LoadingIndicator(button.Transform, fill, radius);
        return button;
    }

    private static Button RoundButton(string name, Transform parent, Color fill, Vector2 anchor, Vector2 position, Vector2 size,
        IconKind icon, MenuTuning t)
    {
        var button = DepthButton(name, parent, fill, size.X / 2, t.ButtonDepth, out var face);
        button.At(anchor, position, size);
        IconGraphic.Add("Icon", face, icon, Color.White, fill).Filling(size.X * 0.16f);
        if (icon == IconKind.Video) LoadingIndicator(button.Transform, fill, size.X / 2);
        return button;
    }
}

/// <summary>The small pictures the menus draw themselves.</summary>
public enum IconKind
{
    None, Gear, Video, Shirt, SoundOn, SoundOff, VibrateOn, VibrateOff, Close, Spinner,
    /// <summary>A settings row's step back and step on.</summary>
    Back, Forward,
    /// <summary>The quit button's.</summary>
    Power,
}

/// <summary>
/// A flat icon painted from circles, boxes and strokes in the element's rect, so the menus need no
/// picture files. <see cref="Hole"/> is the colour of the cut-outs (the button's face behind it).
/// </summary>
public sealed class IconGraphic : Graphic
{
    public IconKind Kind;
    public Color Hole = Color.Clear;

    public IconGraphic() => RaycastTarget = false; // the button under it takes the pointer

    public static IconGraphic Add(string name, Transform parent, IconKind kind, Color color, Color hole)
    {
        var g = UiBuild.Element(name, parent).GameObject.AddComponent<IconGraphic>();
        (g.Kind, g.Color, g.Hole) = (kind, color, hole);
        return g;
    }

    public override void Paint(IUiPainter painter, in UiDrawContext context)
    {
        var ink = context.Apply(Color);
        if (ink.A <= 0 || Kind == IconKind.None) return;
        var pen = new Pen(painter, context, ink, context.Apply(Hole));
        switch (Kind)
        {
            case IconKind.Gear:
                for (int k = 0; k < 8; k++)
                {
                    float a = k * 45f, r = MathF.PI / 180f * a;
                    pen.Box(0.76f * MathF.Cos(r), 0.76f * MathF.Sin(r), 0.36f, 0.34f, a, ink);
                }
                pen.Circle(0, 0, 0.66f, ink);
                pen.Circle(0, 0, 0.27f, pen.HoleInk);
                break;
            case IconKind.Video:
                pen.Round(-0.2f, 0, 1.0f, 0.76f, 0.16f, ink);
                pen.Fan(0.36f, 0.82f, 0.12f, 0.38f, ink);
                pen.Fan(-0.45f, -0.02f, 0.24f, 0.02f, pen.HoleInk);
                break;
            case IconKind.Shirt:
                pen.Box(0, -0.18f, 0.72f, 0.96f, 0, ink);
                pen.Box(-0.5f, 0.2f, 0.5f, 0.3f, 35, ink);
                pen.Box(0.5f, 0.2f, 0.5f, 0.3f, -35, ink);
                pen.Box(0, 0.24f, 0.72f, 0.2f, 0, ink);
                pen.Circle(0, 0.36f, 0.17f, pen.HoleInk);
                break;
            case IconKind.SoundOn:
            case IconKind.SoundOff:
                pen.Box(-0.6f, 0, 0.3f, 0.44f, 0, ink);
                pen.Fan(-0.46f, -0.04f, 0.22f, 0.62f, ink);
                if (Kind == IconKind.SoundOn)
                {
                    pen.Arc(0, 0, 0.32f, -50, 50, 0.11f, ink);
                    pen.Arc(0, 0, 0.62f, -50, 50, 0.11f, ink);
                }
                else
                {
                    pen.Line(0.22f, -0.3f, 0.78f, 0.3f, 0.14f, ink);
                    pen.Line(0.22f, 0.3f, 0.78f, -0.3f, 0.14f, ink);
                }
                break;
            case IconKind.VibrateOn:
            case IconKind.VibrateOff:
                pen.Round(0, 0, 0.6f, 1.12f, 0.12f, ink);
                pen.Round(0, 0.04f, 0.42f, 0.8f, 0.04f, pen.HoleInk);
                pen.Circle(0, -0.46f, 0.05f, pen.HoleInk);
                if (Kind == IconKind.VibrateOn)
                {
                    pen.Arc(0, 0, 0.56f, -28, 28, 0.09f, ink);
                    pen.Arc(0, 0, 0.56f, 152, 208, 0.09f, ink);
                    pen.Arc(0, 0, 0.8f, -24, 24, 0.09f, ink);
                    pen.Arc(0, 0, 0.8f, 156, 204, 0.09f, ink);
                }
                else
                {
                    pen.Line(-0.72f, -0.72f, 0.72f, 0.72f, 0.26f, pen.HoleInk);
                    pen.Line(-0.72f, -0.72f, 0.72f, 0.72f, 0.13f, ink);
                }
                break;
            case IconKind.Close:
                pen.Line(-0.55f, -0.55f, 0.55f, 0.55f, 0.24f, ink);
                pen.Line(-0.55f, 0.55f, 0.55f, -0.55f, 0.24f, ink);
                break;
            case IconKind.Back:
            case IconKind.Forward:
                float dir = Kind == IconKind.Back ? 1 : -1;
                pen.Line(0.25f * dir, 0.55f, -0.25f * dir, 0, 0.24f, ink);
                pen.Line(-0.25f * dir, 0, 0.25f * dir, -0.55f, 0.24f, ink);
                break;
            case IconKind.Power:
                // the ring is open at the top, where the bar stands
                pen.Arc(0, -0.08f, 0.62f, 125, 415, 0.2f, ink);
                pen.Line(0, 0.72f, 0, 0.1f, 0.2f, ink);
                break;
            case IconKind.Spinner:
                float turn = -(float)(Engine.Timing.Time.UnscaledTime * 360.0 % 360.0);
                pen.Arc(0, 0, 0.7f, turn, turn + 270, 0.2f, ink);
                break;
        }
    }

    /// <summary>Draws in the icon's own square: (−1, −1) bottom-left to (1, 1) top-right, y up.</summary>
    private readonly struct Pen
    {
        private readonly IUiPainter _p;
        private readonly UiDrawContext _c;
        private readonly Vector2 _centre;
        private readonly float _half;
        public readonly Color HoleInk;

        public Pen(IUiPainter painter, UiDrawContext context, Color ink, Color hole)
        {
            _p = painter;
            _c = context;
            var r = context.Rect;
            _centre = r.Center;
            _half = MathF.Min(r.Width, r.Height) * 0.5f;
            HoleInk = hole;
        }

        private Vector2 At(float u, float v) => _c.ToScreen(_centre + new Vector2(u, v) * _half);
        private float Px(float len) => len * _half * _c.PixelScale;

        public void Circle(float u, float v, float r, Color c) => _p.FillCircle(At(u, v), Px(r), c);

        public void Line(float u1, float v1, float u2, float v2, float thickness, Color c)
        {
            _p.DrawLine(At(u1, v1), At(u2, v2), Px(thickness), c);
            _p.FillCircle(At(u1, v1), Px(thickness / 2), c);
            _p.FillCircle(At(u2, v2), Px(thickness / 2), c);
        }

        /// <param name="degrees">Counter-clockwise turn of the box about its centre.</param>
        public void Box(float u, float v, float w, float h, float degrees, Color c) =>
            _p.FillRect(UiRect.FromCenter(At(u, v), new Vector2(Px(w), Px(h))), c, _c.ScreenRotation - degrees);

        public void Round(float u, float v, float w, float h, float radius, Color c) =>
            _p.FillRoundedRect(UiRect.FromCenter(At(u, v), new Vector2(Px(w), Px(h))), Px(radius), c);

        /// <summary>A shape widening from half-height h0 at u0 to h1 at u1, filled with upright strokes.</summary>
        public void Fan(float u0, float u1, float h0, float h1, Color c)
        {
            const int strokes = 10;
            float step = (u1 - u0) / strokes;
            for (int i = 0; i <= strokes; i++)
            {
                float u = u0 + step * i, h = h0 + (h1 - h0) * i / strokes;
                _p.DrawLine(At(u, -h), At(u, h), Px(MathF.Abs(step) * 1.6f), c);
            }
        }

        /// <summary>A stroke along a circle from degree a0 to a1, counter-clockwise from +u.</summary>
        public void Arc(float u, float v, float r, float a0, float a1, float thickness, Color c)
        {
            int segments = Math.Max(4, (int)(MathF.Abs(a1 - a0) / 12));
            var prev = Vector2.Zero;
            for (int i = 0; i <= segments; i++)
            {
                float a = (a0 + (a1 - a0) * i / segments) * MathF.PI / 180f;
                var p = At(u + r * MathF.Cos(a), v + r * MathF.Sin(a));
                _p.FillCircle(p, Px(thickness / 2), c);
                if (i > 0) _p.DrawLine(prev, p, Px(thickness), c);
                prev = p;
            }
        }
    }
}
