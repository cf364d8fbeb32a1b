using System.Numerics;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.Platform;

/// <summary>
/// Draws what the local kit shows: a full-screen ad or privacy screen with its countdown and close
/// control, and the banner, cross-promotion and privacy-banner placeholders. Sits on its own canvas
/// above every game screen; the full-screen panel swallows taps so none reach the run beneath.
/// Enter or Escape work the close control too.
/// </summary>
public sealed class KitScreensView : Component
{
    public Color ScreenColor = new(0.08f, 0.09f, 0.14f, 0.97f);
    public Color PlaceholderColor = new(0.15f, 0.16f, 0.22f, 0.92f);
    public Color AccentColor = Color.FromHex(0xFFC531);
    public Color TextColor = Color.White;
    /// <summary>Canvas units of the banner strip at the bottom.</summary>
    public float BannerHeight = 150;

    private IKitScreens _screens;
    private Image _full;
    private Text _title, _countdown;
    private Button _close;
    private Text _closeCaption;
    private Image _banner, _crossPromo, _privacyBanner;
    private int _shownSeconds = -1;

    private void Caption(Transform parent, string key, float size, float inset)
    {
        var t = UiBuild.Label("Caption", parent, Stackway.UI.Languages.Localization.Translate(key), size, TextColor).Filling(inset);
        t.AutoSize = true;
        InGameView.Translated(t, key);
    }

    protected override void Awake()
    {
        var root = Transform;
        _banner = UiBuild.Panel("Banner", root, PlaceholderColor);
        RectTransform.Of(_banner.GameObject).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080, BannerHeight));
        // our own stand-ins, and said so, in the player's language
        Caption(_banner.Transform, "BANNER_AD_ID", 44, 0);

        _crossPromo = UiBuild.Panel("CrossPromo", root, PlaceholderColor, 24)
            .At(new Vector2(0f, 0.72f), new Vector2(110, 0), new Vector2(180, 180));
        Caption(_crossPromo.Transform, "MORE_GAMES_ID", 34, 10);

        _privacyBanner = UiBuild.Panel("PrivacyBanner", root, PlaceholderColor, 32)
            .At(new Vector2(0.5f, 0f), new Vector2(0, BannerHeight + 150), new Vector2(1000, 220));
        UiBuild.Label("Caption", _privacyBanner.Transform, "We use data to show ads and improve the game.", 40, TextColor)
            .At(new Vector2(0.5f, 1f), new Vector2(-110, -110), new Vector2(740, 200));
        UiBuild.Button("Ok", _privacyBanner.Transform, "OK", AccentColor, Color.Black, () => _screens?.DismissPrivacyBanner(), 52)
            .At(new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(200, 120));

        _full = UiBuild.Panel("FullScreen", root, ScreenColor).Filling();
        _title = UiBuild.Label("Title", _full.Transform, "", 80, TextColor)
            .At(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000, 300));
        _countdown = UiBuild.Label("Countdown", _full.Transform, "", 140, AccentColor, TextAnchor.MiddleCenter, 6)
            .At(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(600, 200));
        _close = UiBuild.Button("Close", _full.Transform, "Close", AccentColor, Color.Black, CloseCurrent, 56)
            .At(new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(640, 150));
        _closeCaption = _close.GetComponentInChildren<Text>();
        Refresh();
    }

    private void CloseCurrent() => _screens?.CurrentAd?.Close();

    protected override void Update()
    {
        if (_screens?.CurrentAd is { } ad && (GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.Escape)))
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
        _banner.GameObject.SetActive(_screens?.BannerVisible == true && !open);
        _crossPromo.GameObject.SetActive(_screens?.CrossPromoVisible == true && !open);
        _privacyBanner.GameObject.SetActive(_screens?.PrivacyBannerVisible == true && !open);
        if (!open) return;

        _title.Value = ad.Kind switch
        {
            AdKind.Interstitial => "Advertisement",
            AdKind.RewardedVideo => "Rewarded video",
            _ => "Privacy settings\n\nNo personal data leaves this computer.",
        };
        int seconds = ad.Kind == AdKind.PrivacySettings || ad.CountdownDone ? 0 : (int)MathF.Ceiling(ad.SecondsLeft);
        // a new string only when the shown second changes, not every frame of the ad
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown.Value = seconds > 0 ? seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }
        _close.GameObject.SetActive(ad.CanClose);
        _closeCaption.Value = ad.Kind == AdKind.RewardedVideo && !ad.CountdownDone ? "Skip (no reward)" : "Close";
    }
}
