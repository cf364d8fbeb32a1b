using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Stackway.Level.Looks;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.UI;

/// <summary>Tuning of the end-of-level screens (the reward screen, the success and failure views).</summary>
public sealed class EndScreenData
{
    /// <summary>Seconds before the way-on button is offered after a first defeat without revive.</summary>
    public float RetryTimer = 1.5f;
    /// <summary>The screens' dim over the level.</summary>
    public Color Dim = new(0.17f, 0.18f, 0.35f, 0.55f);
    /// <summary>The reward screen's veil after a win (light: the finish stays in view) and after a defeat.</summary>
    public Color WinDim = new(0.17f, 0.18f, 0.35f, 0.12f), LoseDim = new(0.3f, 0.08f, 0.12f, 0.62f);
    public Color Green = Color.FromHex(0x3DDC84), Yellow = Color.FromHex(0xFFC531), Orange = Color.FromHex(0xFF8A3D);
    public Color Red = Color.FromHex(0xFF5B5B);
    public Color Navy = Color.FromHex(0x2B2F5A);
    /// <summary>Side of the current reward's box, and of the previous and next ones, in canvas units.</summary>
    public float CurrentBox = 400, SideBox = 230;
    /// <summary>Centre-to-centre distance of the row's boxes.</summary>
    public float RowSpacing = 360;
    /// <summary>Rays and stars of the full-gauge burst, and the collect burst's.</summary>
    public int BurstRays = 14, CollectRays = 10;
    /// <summary>Seconds each burst plays.</summary>
    public float BurstSeconds = 0.9f;
    /// <summary>Seconds the level's coins take to count up under the gauge; at most this many coins fly to the wallet meanwhile.</summary>
    public float TallySeconds = 1.2f;
    public int TallyFlyingCoins = 10;
    /// <summary>Seconds one flying coin takes to the wallet, and the fewest between two of the tally's clinks.</summary>
    public float TallyFlightSeconds = 0.45f, TallyTickGap = 0.06f;
    /// <summary>
    /// The longest the reward screen waits for the finish to come to rest (the chest open, the ride gone, the
    /// long jump landed) before it comes in; then the seconds its word reads alone before the row.
    /// </summary>
    public float FinishWaitSeconds = 3f, WinWordSeconds = 0.6f;
    /// <summary>Font sizes of the line over the row: the win's one line, the defeat's two.</summary>
    public float RewardTitleSize = 96, DefeatNoteSize = 60;
    /// <summary>Seconds the revive stays on offer, counted down on its button; then the offer goes and the way on stays.</summary>
    public float ReviveSeconds = 5f;
}

/// <summary>Builders for the end screens' bold look: deep rounded buttons, a video badge, a spinner.</summary>
public static class EndUi
{
    /// <summary>Canvas units the end screens sort at: over the HUD and the menu, under the shop.</summary>
    public const int SortOrder = 30;

    /// <summary>Makes the view's own object an end-screen canvas dimmed by a full-screen panel; returns the dim.</summary>
    public static Image ScreenCanvas(GameObject view, Color dim)
    {
        view.AddComponent<Canvas>().SortOrder = SortOrder;
        RectTransform.Of(view);
        return UiBuild.Panel("Dim", view.Transform, dim).Filling();
    }

    /// <summary>A rounded button with a darker edge under it, so it stands off the screen.</summary>
    public static Button Big(string name, Transform parent, string caption, Color fill, Vector2 anchor, Vector2 pos, Vector2 size,
        Action? onClick, float fontSize = 72)
    {
        var root = UiBuild.Element(name + "Root", parent);
        root.Place(anchor, pos, size + new Vector2(0, 18));
        var edge = UiBuild.Panel("Edge", root.Transform, Darker(fill), 50);
        edge.RaycastTarget = false;
        edge.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, size);
        var button = UiBuild.Button(name, root.Transform, caption, fill, Color.White, onClick, fontSize);
        RectTransform.Of(button.GameObject).Place(new Vector2(0.5f, 1), Vector2.Zero, size);
        button.GetComponentInChildren<Text>()!.OutlineWidth = 6; // UiBuild.Button made its caption
        // the button's parent goes on and off with it: callers switch the root, not the button
        return button;
    }

    /// <summary>The object that switches a <see cref="Big"/> button on and off.</summary>
    public static GameObject RootOf(Button b) => b.Transform.Parent!.GameObject; // a Big button stands in its root

    public static Color Darker(Color c, float k = 0.72f) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>The declines' face: white on navy, well over 4.5 : 1 whatever the screen shows behind it.</summary>
    public static readonly Color DeclineFill = Color.FromHex(0x2B2F5A), DeclineText = Color.White;

    /// <summary>The way to turn an offer down: a small pill, quieter than the offer's big button but as readable.</summary>
    public static Button Decline(string name, Transform parent, string caption, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize = 50)
    {
        var bg = UiBuild.Panel(name, parent, DeclineFill, size.Y / 2).At(anchor, pos, size);
        var button = bg.GameObject.AddComponent<Button>();
        var label = UiBuild.Label("Caption", bg.Transform, caption, fontSize, DeclineText, TextAnchor.MiddleCenter).Filling(14);
        label.AutoSize = true;
        return button;
    }

    /// <summary>The camera every video button carries at its left, as the menu's and the hotel's do.</summary>
    public static void VideoBadge(Button b, float size = 90)
    {
        var fill = b.GetComponent<Image>()?.Color ?? Color.White;
        var icon = IconGraphic.Add("Video", b.Transform, IconKind.Video, Color.White, fill);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(size * 1.1f, size));
        icon.RectTransform.Pivot = new Vector2(0, 0.5f);
        // the caption keeps to the rest of the face, right of the camera, however long its language makes it
        var caption = b.GetComponentInChildren<Text>()!; // the end screens' buttons are UiBuild's, with a caption
        float left = 36 + size * 1.1f + 12, right = 24;
        caption.RectTransform.Fill();
        caption.RectTransform.SizeDelta = new Vector2(-(left + right), -16);
        caption.RectTransform.AnchoredPosition = new Vector2((left - right) / 2, 0);
    }

    /// <summary>A spinning ring shown while a video is being fetched; starts off.</summary>
    public static GameObject Spinner(Button b)
    {
        var go = UiBuild.Element("Loading", b.Transform).Place(new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(70, 70)).GameObject;
        var ring = go.AddComponent<Image>();
        ring.Color = Color.White;
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0.7f;
        ring.RaycastTarget = false;
        go.AddComponent<Spin>();
        go.SetActive(false);
        return go;
    }

    /// <summary>The configured caption, unless it is the English default: then the player's language's text of the key.</summary>
    public static string Caption(string configured, string key)
    {
        string english = Stackway.UI.Languages.LocalizationTable.English(key);
        return configured == english ? Stackway.UI.Languages.Localization.Translate(key) : configured;
    }

    public static string T(string key) => Stackway.UI.Languages.Localization.Translate(key);

    /// <summary>Grows a rect's scale from 0 with a slight overshoot.</summary>
    public static Tween ScaleIn(RectTransform rt, float duration, float delay = 0) =>
        Tween.To(() => rt.LocalScale, s => rt.LocalScale = s, Vector2.One, duration).SetEase(Ease.OutBack).SetDelay(delay).SetTarget(rt);

    public static Tween ScaleOut(RectTransform rt, float duration, float delay = 0) =>
        Tween.To(() => rt.LocalScale, s => rt.LocalScale = s, Vector2.Zero, duration).SetEase(Ease.InQuad).SetDelay(delay).SetTarget(rt);
}

/// <summary>Turns its element steadily (loading indicators).</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = -360;

    protected override void Update()
    {
        var rt = RectTransform.Of(GameObject);
        rt.Rotation = (rt.Rotation + DegreesPerSecond * Engine.Timing.Time.UnscaledDeltaTime) % 360;
    }
}

/// <summary>
/// What a reward box shows: a skin's icon, a coloured figure standing in for the icon until the shop has
/// made it, or a coin. <see cref="Dark"/> draws the same shape as a dark silhouette.
/// </summary>
public sealed class RewardIcon : Graphic
{
    public Sprite? Sprite;
    public bool Coin;
    /// <summary>The skin whose colours the stand-in figure wears.</summary>
    public int SkinId;
    public bool Dark;

    public void Show(Sprite? sprite, bool coin, int skinId)
    {
        (Sprite, Coin, SkinId) = (sprite, coin, skinId);
    }

    public override void Paint(IUiPainter painter, in UiDrawContext context)
    {
        var r = context.ToScreen(context.Rect);
        var shade = new Color(0.12f, 0.13f, 0.26f, 0.8f);
        var ctx = context;
        bool dark = Dark;
        var own = Color;
        Color C(Color c) => ctx.Apply(dark ? shade : c * own);
        if (Coin)
        {
            InlineIcons.PaintCoin(painter, UiRect.FromCenter(r.Center, new Vector2(MathF.Min(r.Width, r.Height))), C(Color.White));
            return;
        }
        if (Sprite != null)
        {
            painter.DrawImage(Sprite, r, Sprite.Source, C(Color.White), context.ScreenRotation);
            return;
        }
        var look = CharacterLooks.ForSkin(SkinId);
        float s = MathF.Min(r.Width, r.Height);
        var c0 = r.Center;
        // body, legs, head and hair: enough to tell skins apart by their colours
        painter.FillRoundedRect(UiRect.FromCenter(c0 + new Vector2(0, s * 0.05f), new Vector2(s * 0.42f, s * 0.36f)), s * 0.1f, C(look.Shirt));
        painter.FillRoundedRect(UiRect.FromCenter(c0 + new Vector2(0, s * 0.3f), new Vector2(s * 0.36f, s * 0.2f)), s * 0.06f, C(look.Pants));
        painter.FillCircle(c0 + new Vector2(0, -s * 0.26f), s * 0.17f, C(look.Skin));
        painter.FillSector(c0 + new Vector2(0, -s * 0.28f), s * 0.175f, 180, 360, C(look.Hair));
    }

    public override bool HitTest(Vector2 localPoint, UiRect rect) => false;
}

/// <summary>
/// A burst of rays and stars from the centre of its element, in the interface: each piece flies out,
/// turns and fades. <see cref="Plays"/> counts the bursts.
/// </summary>
public sealed class UiBurst : Component
{
    public int Pieces = 12;
    public float Seconds = 0.9f;
    public float Reach = 380;
    public Color[] Colors = { Color.FromHex(0xFFC531), Color.White, Color.FromHex(0xFF6FB5) };
    public int Plays { get; private set; }

    private readonly List<(RectTransform Rt, Image Img)> _pieces = new();

    private void Build()
    {
        for (int i = _pieces.Count; i < Pieces; i++)
        {
            var rt = UiBuild.Element("Piece" + i, Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
            var img = rt.GameObject.AddComponent<Image>();
            img.RaycastTarget = false;
            img.Color = Colors[i % Colors.Length].WithAlpha(0);
            _pieces.Add((rt, img));
        }
    }

    public void Play()
    {
        Plays++;
        Build();
        for (int i = 0; i < _pieces.Count; i++)
        {
            var (rt, img) = _pieces[i];
            Tween.KillTweensOf(rt);
            float angle = MathF.Tau * i / _pieces.Count + 0.2f * (i % 2);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            bool ray = i % 2 == 0;
            rt.SizeDelta = ray ? new Vector2(18, 90) : new Vector2(40, 40);
            rt.Rotation = angle * 180 / MathF.PI - 90 + (ray ? 0 : 45);
            rt.AnchoredPosition = dir * 60;
            rt.LocalScale = new Vector2(0.4f);
            var color = Colors[i % Colors.Length];
            img.Color = color;
            float reach = Reach * (ray ? 1f : 0.75f);
            Tween.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, dir * reach, Seconds).SetEase(Ease.OutCubic).SetTarget(rt).SetUpdate(true);
            Tween.To(() => rt.LocalScale, s => rt.LocalScale = s, Vector2.One * 1.2f, Seconds * 0.4f).SetEase(Ease.OutBack).SetTarget(rt).SetUpdate(true);
            Tween.Value(1, 0, Seconds, a => img.Color = color.WithAlpha(a)).SetEase(Ease.InQuad).SetTarget(rt).SetUpdate(true);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (rt, _) in _pieces) Tween.KillTweensOf(rt);
    }
}

/// <summary>
/// The seconds an offer by video has left, on its button's right end: a disc with the count, its ring running
/// out. Counts in real time (the end screens run while the game is slowed); at zero it calls its end once.
/// </summary>
public sealed class VideoCountdown : Component
{
    public Text Count = null!;
    public Image Ring = null!;
    private float _seconds, _left;
    private Action? _onEnd;
    private bool _running;

    public bool Running => _running;
    public float Left => _left;

    /// <summary>Adds the countdown to a button, off until <see cref="Begin"/>.</summary>
    public static VideoCountdown Add(Button b, float size = 96)
    {
        var go = UiBuild.Element("Countdown", b.Transform).Place(new Vector2(1, 0.5f), new Vector2(-30 - size / 2, 0), new Vector2(size)).GameObject;
        var ring = UiBuild.Panel("Ring", go.Transform, Color.White, size / 2).Filling();
        ring.RaycastTarget = false;
        ring.FillMethod = FillMethod.Radial;
        var disc = UiBuild.Panel("Disc", go.Transform, EndUi.DeclineFill, size / 2 - 8).Filling(8);
        disc.RaycastTarget = false;
        var count = UiBuild.Label("Count", disc.Transform, "", size * 0.55f, Color.White).Filling(4);
        count.WordWrap = false;
        // the caption makes room for it
        if (b.GetComponentInChildren<Text>() is { } caption && caption != count)
        {
            var rt = caption.RectTransform;
            float room = size + 20;
            rt.SizeDelta -= new Vector2(room, 0);
            rt.AnchoredPosition -= new Vector2(room / 2, 0);
        }
        var c = go.AddComponent<VideoCountdown>();
        (c.Count, c.Ring) = (count, ring);
        go.SetActive(false);
        return c;
    }

    public void Begin(float seconds, Action onEnd)
    {
        _seconds = _left = MathF.Max(0.01f, seconds);
        _onEnd = onEnd;
        _running = true;
        GameObject.SetActive(true);
        Show();
    }

    /// <summary>Stops without the end: the offer was taken.</summary>
    public void Stop()
    {
        _running = false;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_running) return;
        _left -= Engine.Timing.Time.UnscaledDeltaTime;
        if (_left <= 0)
        {
            _left = 0;
            Stop();
            var end = _onEnd;
            _onEnd = null;
            end?.Invoke();
            return;
        }
        Show();
    }

    private void Show()
    {
        Count.SetNumber((int)MathF.Ceiling(_left));
        Ring.FillAmount = _left / _seconds;
    }
}
