using System.Numerics;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.UI.Languages;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.UI;

/// <summary>
/// Draws what the local kit shows: a full-screen house ad of this game (one of its scripted clips under
/// an "Ad" badge, the countdown ring and the close control) or the privacy screen, and the banner and
/// privacy-banner placeholders. Sits on its own canvas above every game screen; the full-screen panel
/// swallows taps so none reach the run beneath. Enter or Escape work the close control too. The
/// cross-promotion stays kit state only: this build has no other game to send a player to, and a tile
/// that leads nowhere is worse than none.
/// </summary>
public sealed class KitScreensView : Component
{
    public const string CloseButtonName = "KitCloseButton";
    public const string AdBadgeKey = "AD_BADGE_ID", CloseKey = "AD_CLOSE_ID", RewardInKey = "HOTEL_REWARD_IN_ID";

    /// <summary>Under the clip while it builds (one frame): the clip's own sky, never a dark screen.</summary>
    public Color ScreenColor = Color.FromHex(0x5AC8FA);
    public Color PrivacyColor = Color.FromHex(0xF4F6FB);
    public Color Navy = Color.FromHex(0x2B2F5A);
    public Color AccentColor = Color.FromHex(0xFFC531);
    public Color TextColor = Color.White;
    /// <summary>Canvas units of the banner strip at the bottom.</summary>
    public float BannerHeight = 150;
    /// <summary>Canvas units from the screen's edges to the controls (placed by their outer corner).</summary>
    public float Margin = 48;
    public float RingSize = 136;
    private const float Gap = 24, RewardInWidth = 300, CloseWidth = 260;

    private IKitScreens? _screens;
    private AdSession? _playing;
    // the screens, built in Awake
    private Image _full = null!;
    private RectTransform _stage = null!;
    private LocalVideoPlayer _player = null!;
    private GameObject _badge = null!, _privacy = null!;
    private CrispLabel _badgeCaption = null!, _rewardIn = null!, _seconds = null!, _closeCaption = null!;
    private Image _ring = null!, _ringFill = null!;
    private Button _close = null!;
    private Image _banner = null!, _privacyBanner = null!;
    private int _shownSeconds = -1;

    /// <summary>The clip an ad screen plays: the tower for interstitials, the skins for rewarded videos.</summary>
    public static string ClipFor(AdKind kind) => kind == AdKind.RewardedVideo ? LocalAdClips.SkinParade : LocalAdClips.TowerRush;

    private void Caption(Transform parent, string key, float size, float inset, Color color)
    {
        var t = UiBuild.Label("Caption", parent, Localization.Translate(key), size, color).Filling(inset);
        t.AutoSize = true;
        InGameView.Translated(t, key);
    }

    protected override void Awake()
    {
        var root = Transform;
        BuildPlaceholders(root);

        _full = UiBuild.Panel("FullScreen", root, ScreenColor).Filling();
        _stage = UiBuild.Element("Stage", _full.Transform).Fill();
        _stage.GameObject.AddComponent<RectMask>();
        _player = UiBuild.Element("Player", _full.Transform).GameObject.AddComponent<LocalVideoPlayer>();
        _player.Target = _stage;

        var privacy = UiBuild.Panel("Privacy", _full.Transform, PrivacyColor).Filling();
        UiBuild.Label("Title", privacy.Transform, "Privacy settings\n\nNo personal data leaves this computer.", 64, Navy)
            .At(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900, 400));
        _privacy = privacy.GameObject;

        var topRight = new Vector2(1f, 1f);
        var badge = UiBuild.Panel("AdBadge", _full.Transform, Navy with { A = 0.7f }, 32)
            .At(new Vector2(0f, 1f), new Vector2(Margin, -Margin - (RingSize - 72) / 2), new Vector2(160, 72));
        badge.RaycastTarget = false;
        _badgeCaption = CrispLabel.Add(badge.Transform, 40, TextColor);
        _badge = badge.GameObject;

        // the seconds in a ring that empties as they run
        float r = RingSize / 2;
        _ring = UiBuild.Panel("Countdown", _full.Transform, Navy with { A = 0.85f }, r)
            .At(topRight, new Vector2(-Margin, -Margin), new Vector2(RingSize, RingSize));
        _ring.RaycastTarget = false;
        _ringFill = UiBuild.Panel("Fill", _ring.Transform, AccentColor, r - 8).Filling(8);
        _ringFill.FillMethod = FillMethod.Radial;
        _ringFill.RaycastTarget = false;
        var inner = UiBuild.Panel("Inner", _ring.Transform, Navy, r - 22).Filling(22);
        inner.RaycastTarget = false;
        _seconds = CrispLabel.Add(inner.Transform, 64, TextColor);

        // "Reward in (3)": read into the ring
        _rewardIn = CrispLabel.Add(_full.Transform, 44, TextColor, TextAnchor.MiddleRight);
        _rewardIn.RectTransform.Place(topRight, new Vector2(-Margin - RingSize - Gap, -Margin - (RingSize - 72) / 2), new Vector2(RewardInWidth, 72));

        // a plain caption on a plain pill: no outline, no shrink on press, so it stays sharp
        var close = UiBuild.Panel(CloseButtonName, _full.Transform, Color.White, 40);
        _close = close.GameObject.AddComponent<Button>();
        _close.PressedScale = 1f;
        _close.OnClick.AddListener(CloseCurrent);
        _closeCaption = CrispLabel.Add(close.Transform, 56, Navy);
        _closeCaption.RectTransform.Fill(16);
        Refresh();
    }

    private void BuildPlaceholders(Transform root)
    {
        // our own stand-ins, and said so, in the player's language, in the game's colours
        _banner = UiBuild.Panel("Banner", root, Navy);
        RectTransform.Of(_banner.GameObject).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080, BannerHeight));
        var stripe = UiBuild.Panel("Stripe", _banner.Transform, AccentColor);
        stripe.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        stripe.RectTransform.Pivot = new Vector2(0.5f, 1f);
        stripe.RectTransform.SizeDelta = new Vector2(0, 8);
        stripe.RectTransform.AnchoredPosition = Vector2.Zero;
        Caption(_banner.Transform, "BANNER_AD_ID", 44, 20, TextColor);

        // between the menu's offer buttons and its play prompt, its text beside its button and inside the card
        _privacyBanner = UiBuild.Panel("PrivacyBanner", root, Navy, 32)
            .At(new Vector2(0.5f, 0f), new Vector2(0, BannerHeight + 275), new Vector2(1000, 170));
        var notice = UiBuild.Label("Caption", _privacyBanner.Transform, "We use data to show ads and improve the game.", 40, TextColor)
            .At(new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(680, 150));
        notice.AutoSize = true;
        UiBuild.Button("Ok", _privacyBanner.Transform, "OK", AccentColor, Color.Black, () => _screens?.DismissPrivacyBanner(), 52)
            .At(new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(200, 110));
    }

    private void CloseCurrent() => _screens?.CurrentAd?.Close();

    protected override void Update()
    {
        // a controller's A closes it too, as it presses a screen's way on
        if (_screens?.CurrentAd is { } ad && (GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.Escape) || GameInput.PadPressed(PadButton.A)))
            ad.Close();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        // the door's kit can change (tests, start-up), so ask it each frame
        _screens = Orbisk.Kit as IKitScreens;
        var ad = _screens?.CurrentAd;
        bool open = ad != null && !ad.IsClosed;
        _full.GameObject.SetActive(open);
        // this canvas is above every game screen: under a game's pop-up the strips and tiles stand aside
        bool clear = !open && !ModalPopup.AnyUp;
        // an ad strip with no network to fill it is an empty box: it waits for the connection
        _banner.GameObject.SetActive(_screens?.BannerVisible == true && clear && Orbisk.IsInternetReachable());
        _privacyBanner.GameObject.SetActive(_screens?.PrivacyBannerVisible == true && clear);
        if (!open || ad == null)
        {
            Play(null);
            return;
        }
        Play(ad);

        bool isAd = ad.Kind != AdKind.PrivacySettings;
        bool counting = isAd && !ad.CountdownDone;
        _privacy.SetActive(!isAd);
        _badge.SetActive(isAd);
        _ring.GameObject.SetActive(counting);
        _rewardIn.GameObject.SetActive(counting && ad.Kind == AdKind.RewardedVideo);
        _ringFill.FillAmount = ad.Duration > 0 ? ad.SecondsLeft / ad.Duration : 0;
        int seconds = counting ? (int)MathF.Ceiling(ad.SecondsLeft) : 0;
        // a new string only when the shown second changes, not every frame of the ad
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _seconds.Value = seconds > 0 ? seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }

        // a rewarded video may be left early (no reward): its close waits left of "Reward in" meanwhile
        _close.GameObject.SetActive(ad.CanClose);
        float beside = counting ? RingSize + Gap + RewardInWidth + Gap : 0;
        RectTransform.Of(_close.GameObject).Place(new Vector2(1f, 1f),
            new Vector2(-Margin - beside, -Margin - (RingSize - 96) / 2), new Vector2(CloseWidth, 96));
    }

    /// <summary>Starts the clip of a newly shown ad, or stops the one playing when the screen goes.</summary>
    private void Play(AdSession? ad)
    {
        if (ReferenceEquals(ad, _playing)) return;
        _playing = ad;
        _player.Stop();
        if (ad == null) return;
        // translated at each showing: the language may have changed since the last one
        _badgeCaption.Value = Localization.Translate(AdBadgeKey);
        _closeCaption.Value = Localization.Translate(CloseKey);
        _rewardIn.Value = Localization.Translate(RewardInKey);
        // light on the bright clips, dark on the light privacy page
        bool isAd = ad.Kind != AdKind.PrivacySettings;
        _close.GetComponent<Image>()!.Color = isAd ? Color.White : Navy; // the close pill is a panel
        _closeCaption.Color = isAd ? Navy : Color.White;
        if (!isAd) return;
        _player.url = ClipFor(ad.Kind);
        _player.Prepare();
        _player.Play();
    }
}

/// <summary>
/// One line of text at a whole pixel size and at whole pixels, without outline: the small captions of the
/// ad controls stay sharp where a scaled, outlined label smears. Shrinks a pixel at a time to fit its width.
/// </summary>
public sealed class CrispLabel : Graphic
{
    public string Value = "";
    public float FontSize = 48;
    public float MinFontSize = 20;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public CrispLabel() => RaycastTarget = false;

    internal static CrispLabel Add(Transform parent, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = UiBuild.Element("Caption", parent).Fill();
        var label = rt.GameObject.AddComponent<CrispLabel>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>The pixel size and the top-left pixel the text is drawn at in <paramref name="box"/>.</summary>
    public static (float Size, Vector2 At) Place(IUiPainter painter, string text, UiRect box, float size, float minSize, TextAnchor alignment)
    {
        float px = MathF.Max(1, MathF.Round(size));
        float min = MathF.Max(1, MathF.Min(px, MathF.Round(minSize)));
        var measured = painter.MeasureText(text, px);
        while (measured.X > box.Width && px > min)
        {
            px--;
            measured = painter.MeasureText(text, px);
        }
        int col = (int)alignment % 3;
        float x = col switch { 0 => box.X, 1 => box.X + (box.Width - measured.X) * 0.5f, _ => box.XMax - measured.X };
        float y = box.Y + (box.Height - measured.Y) * 0.5f;
        return (px, new Vector2(MathF.Round(x), MathF.Round(y)));
    }

    public override void Paint(IUiPainter painter, in UiDrawContext context)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var color = context.Apply(Color);
        if (color.A <= 0) return;
        float scale = context.PixelScale;
        var (size, at) = Place(painter, Value, context.ToScreen(context.Rect), FontSize * scale, MinFontSize * scale, Alignment);
        if (Text.HasIdeographs(Value))
        {
            // the fonts of kana and ideographs are light: a whole-pixel smear gives them the Latin weight
            float w = MathF.Max(1, MathF.Round(size * Text.IdeographEmbolden));
            for (float dx = w; dx > 0; dx--) painter.DrawText(Value, at + new Vector2(dx, 0), size, color);
        }
        painter.DrawText(Value, at, size, color);
    }
}
