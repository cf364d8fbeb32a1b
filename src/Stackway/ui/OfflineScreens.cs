using System.Numerics;
using Stackway.Config;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Services;
using Stackway.UI.Languages;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.UI;

/// <summary>Looks of the offline pop-up and of the local video ads.</summary>
public sealed class OfflineScreensData
{
    /// <summary>Above the scene-change overlay, so a pop-up is never hidden by a fade.</summary>
    public int PopupSortOrder = 950;
    /// <summary>Above the kit's own screens.</summary>
    public int AdSortOrder = 1010;
    public Color Dim = new(0.06f, 0.07f, 0.16f, 0.72f);
    public Vector2 CardSize = new(900, 900);
    public float CornerRadius = 64;
    public Color CardColor = Color.FromHex(0x2B2F5A);
    public Color EdgeColor = Color.FromHex(0x1A1D3D);
    public float EdgeDepth = 14;
    public Color BadgeColor = Color.FromHex(0xFFC531);
    public Color IconColor = Color.FromHex(0x2B2F5A);
    public Color CrossColor = Color.FromHex(0xE84545);
    public Color TextColor = Color.White;
    public Color AccentColor = Color.FromHex(0xFFC531);
    public Color ButtonTextColor = Color.FromHex(0x2B2F5A);
    public Color AdBackground = Color.FromHex(0x14162B);
}

/// <summary>
/// Builds the offline controller's screens in code: the blocking pop-up (its message, its close button and
/// the in-game waiting spinner) and the full-screen layer of the local video ads (the two pictures, the
/// countdown, the close button, the preparing spinner) with the template of a video player.
/// </summary>
public static class OfflineScreens
{
    public const string TitleKey = "OFFLINE_TITLE_ID";
    public const string MessageKey = "OFFLINE_TEXT_ID";
    public const string InGameKey = "OFFLINE_INGAME_ID";
    public const string WaitKey = "OFFLINE_WAIT_ID";
    public const string CloseKey = "OFFLINE_CLOSE_ID";
    public const string RetryKey = "OFFLINE_RETRY_ID";
    /// <summary>The in-game line when the game has not been online since it started: nothing was lost.</summary>
    public const string NeverOnlineKey = "OFFLINE_NEVER_ID";
    public const string AdBadgeKey = "AD_BADGE_ID";
    public const string AdCloseKey = "AD_CLOSE_ID";
    /// <summary>Names of the buttons, as the bot looks for them.</summary>
    public const string PopupCloseButtonName = "OfflineCloseButton", RetryButtonName = "OfflineRetryButton", AdCloseButtonName = "AdCloseButton";

    public static ref OfflineScreensData Data => ref DataSlot.Ref;
    private static readonly GameLocal<OfflineScreensData> DataSlot = new(() => new());

    /// <summary>
    /// The pop-up's message: the configured text as given, except the record's own default, which the
    /// player reads in their language.
    /// </summary>
    public static string MessageFor(string? configured) =>
        string.IsNullOrEmpty(configured) || configured == new FlightModeConfig().PopUpText ? Localization.Translate(MessageKey) : configured;

    public static void Build(FlightModeController c)
    {
        var d = Data;
        BuildPopup(c, d);
        BuildAdLayer(c, d);
    }

    private static void BuildPopup(FlightModeController c, OfflineScreensData d)
    {
        var canvas = UiBuild.Canvas("OfflinePopup", d.PopupSortOrder, c.Transform);
        // the dim panel catches every tap: nothing beneath can be pressed while it is up
        var blocker = UiBuild.Panel("PopUpBlocker", canvas.Transform, d.Dim).Filling();
        ModalPopup.Mark(blocker.GameObject);
        var card = UiBuild.Element("Card", blocker.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), d.CardSize);
        var edge = UiBuild.Panel("Edge", card.Transform, d.EdgeColor, d.CornerRadius).Filling();
        edge.RectTransform.AnchoredPosition = new Vector2(0, -d.EdgeDepth);
        var panel = UiBuild.Panel("Panel", card.Transform, d.CardColor, d.CornerRadius).Filling();

        // a signal badge poking out of the card's top edge: bars rising, the top two gone, a red cross
        var badge = UiBuild.Panel("Badge", panel.Transform, d.BadgeColor, 110).At(new Vector2(0.5f, 1f), new Vector2(0, 110), new Vector2(220, 220));
        for (int i = 0; i < 4; i++)
        {
            float h = 40 + 30 * i;
            var bar = UiBuild.Panel("Bar", badge.Transform, i < 2 ? d.IconColor : d.IconColor with { A = 0.25f }, 10);
            bar.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-54 + 36 * i, -62 + h / 2), new Vector2(26, h));
        }
        var warning = UiBuild.Panel("Warning", badge.Transform, d.CrossColor, 36).At(new Vector2(0.5f, 0.5f), new Vector2(50, 46), new Vector2(72, 72));
        UiBuild.Label("Mark", warning.Transform, "!", 56, d.TextColor, TextAnchor.MiddleCenter, 3).Filling();

        Keyed(UiBuild.Label("Title", panel.Transform, Localization.Translate(TitleKey), 84, d.TextColor, TextAnchor.MiddleCenter, 5)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(820, 110)), TitleKey);
        var message = UiBuild.Label("Message", panel.Transform, MessageFor(null), 50, d.TextColor)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(780, 330));
        message.AutoSize = true;
        message.MinFontSize = 30;

        var notice = UiBuild.Element("InGameNotice", panel.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(800, 460));
        var line = UiBuild.Label("Message", notice.Transform, Localization.Translate(InGameKey), 50, d.TextColor)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(780, 220));
        line.AutoSize = true;
        line.MinFontSize = 30;
        var ring = SpinBy.Ring("Spinner", notice.Transform, 120, d.AccentColor);
        ring.Place(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(120, 120));
        // turning about its centre
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.GameObject.AddComponent<LoadingRotation>();
        Keyed(UiBuild.Label("Waiting", notice.Transform, Localization.Translate(WaitKey), 42, d.AccentColor)
            .At(new Vector2(0.5f, 0f), new Vector2(0, -10), new Vector2(780, 80)), WaitKey);
        notice.GameObject.SetActive(false);

        // side by side: the way back first, then the way out
        var retry = UiBuild.Button(RetryButtonName, panel.Transform, Localization.Translate(RetryKey), d.AccentColor, d.ButtonTextColor, c.TryAgain, 52)
            .At(new Vector2(0.5f, 0f), new Vector2(-200, 130), new Vector2(380, 150));
        Shrinks(retry, RetryKey);
        var close = UiBuild.Button(PopupCloseButtonName, panel.Transform, Localization.Translate(CloseKey), d.TextColor, d.ButtonTextColor, c.HidePopup, 52)
            .At(new Vector2(0.5f, 0f), new Vector2(200, 130), new Vector2(300, 150));
        Shrinks(close, CloseKey);

        c._PopUpBlocker = blocker.GameObject;
        c._popUpText = message;
        c._popupCloseButton = close.GameObject;
        c._retryButton = retry.GameObject;
        c._inGameNotice = notice.GameObject;
        c._inGameText = line;
    }

    private static void Shrinks(Button b, string key)
    {
        var caption = b.GetComponentInChildren<Text>();
        if (caption == null) return;
        caption.RectTransform.Fill(14);
        caption.AutoSize = true;
        Keyed(caption, key);
    }

    // the pop-up is built with the services, before the player's language may be known: read at each showing
    private static void Keyed(Text label, string key)
    {
        var t = label.GameObject.AddComponent<Translator>();
        t.key = key;
        t.AtEnable = true;
    }

    private static void BuildAdLayer(FlightModeController c, OfflineScreensData d)
    {
        var canvas = UiBuild.Canvas("LocalAd", d.AdSortOrder, c.Transform);
        var layer = UiBuild.Panel("VideoLayer", canvas.Transform, d.AdBackground).Filling();

        // landscape: a framed picture with the layer round it; portrait: the picture is the whole screen
        var tall = UiBuild.Panel("TallAspect", layer.Transform, d.AdBackground, 48).Filling(40);
        var shortAspect = UiBuild.Panel("ShortAspect", layer.Transform, d.AdBackground).Filling();
        foreach (var picture in new[] { tall, shortAspect }) picture.GameObject.AddComponent<RectMask>();

        var preparing = SpinBy.Ring("Preparing", layer.Transform, 140, d.AccentColor);
        preparing.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        preparing.GameObject.AddComponent<RotateLoop>();

        var badge = UiBuild.Panel("AdBadge", layer.Transform, new Color(0, 0, 0, 0.45f), 30).At(new Vector2(0f, 1f), new Vector2(50, -50), new Vector2(150, 70));
        UiBuild.Label("Caption", badge.Transform, Localization.Translate(AdBadgeKey), 40, d.TextColor).Filling();

        var counter = UiBuild.Panel("Counter", layer.Transform, new Color(0, 0, 0, 0.5f), 70).At(new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(140, 140));
        var fill = UiBuild.Panel("Fill", counter.Transform, d.AccentColor).Filling(8);
        fill.FillMethod = FillMethod.Radial;
        var inner = UiBuild.Panel("Inner", counter.Transform, d.CardColor, 50).Filling(22);
        var number = UiBuild.Label("Seconds", inner.Transform, "", 60, d.TextColor, TextAnchor.MiddleCenter, 4).Filling();

        var close = UiBuild.Button(AdCloseButtonName, layer.Transform, Localization.Translate(AdCloseKey) + "  X", d.AccentColor, d.ButtonTextColor, c.CloseAd, 48)
            .At(new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(320, 120));

        c._videoParent = layer.GameObject;
        c._TallAspectRenderer = tall;
        c._ShortAspectRenderer = shortAspect;
        c._counterObject = counter.GameObject;
        c._counterText = number;
        c._counterFill = fill;
        c._closeButton = close.GameObject;
        c._preparing = preparing.GameObject;
        c._videoPlayerPrefab = new Template("LocalVideoPlayer", () =>
        {
            var go = new GameObject("LocalVideoPlayer");
            go.AddComponent<LocalVideoPlayer>();
            return go;
        });
    }
}
