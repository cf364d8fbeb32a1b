using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Stackway.UI.Languages;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.UI;

/// <summary>Looks and timing of the no-network notice.</summary>
public sealed class NoNetworkNoticeData
{
    /// <summary>Panel size in canvas units; wide enough for the longest translation at the font size below.</summary>
    public Vector2 Size = new(720, 150);
    /// <summary>Gap between the top of the button and the bottom of the notice.</summary>
    public float Gap = 24;
    /// <summary>How far the notice drifts up while it pops in.</summary>
    public float Rise = 40;
    public float CornerRadius = 44;
    public float FontSize = 46;
    public Color PanelColor = Color.FromHex(0x2B2F5A);
    /// <summary>The darker edge under the panel that gives it depth.</summary>
    public Color EdgeColor = Color.FromHex(0x1A1D3D);
    public float EdgeDepth = 10;
    public Color TextColor = Color.White;
    /// <summary>Seconds of the pop-in (scale from <see cref="PopFromScale"/> to 1).</summary>
    public float PopSeconds = 0.25f;
    public float PopFromScale = 0.6f;
    /// <summary>Seconds from the tap's retry until the fade starts.</summary>
    public float StaySeconds = 2f;
    public float FadeSeconds = 0.35f;
}

/// <summary>
/// "No network": pops up above the button it is placed under when no ad could be shown, stays a moment,
/// fades and removes itself. It never catches the pointer, so the button stays usable meanwhile.
/// </summary>
public sealed class NoNetworkNotice : Component
{
    public const string Path = "LiveOps/NoNetwork";
    public const string TextKey = "NO_NETWORK_ID";

    public NoNetworkNoticeData data = new();
    // set by Build
    public CanvasGroup group = null!;
    public Text label = null!;

    private RectTransform _rect = null!; // taken in Start

    /// <summary>Makes the notice loadable by its path.</summary>
    public static void Register(NoNetworkNoticeData data) => Loadables.Register(Path, Template(data));

    public static Template Template(NoNetworkNoticeData? data) => new("NoNetworkNotice", () => Build(data ?? new NoNetworkNoticeData()));

    private static GameObject Build(NoNetworkNoticeData d)
    {
        var root = UiBuild.Element("NoNetworkNotice", null);
        // above the button's top edge, growing out of its middle
        root.Place(new Vector2(0.5f, 1f), new Vector2(0, d.Gap), d.Size);
        root.Pivot = new Vector2(0.5f, 0f);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var edge = UiBuild.Panel("Edge", root.Transform, d.EdgeColor, d.CornerRadius).Filling();
        edge.RaycastTarget = false;
        edge.RectTransform.AnchoredPosition = new Vector2(0, -d.EdgeDepth);
        var panel = UiBuild.Panel("Panel", root.Transform, d.PanelColor, d.CornerRadius).Filling();
        panel.RaycastTarget = false;
        var label = UiBuild.Label("Text", panel.Transform, Localization.Translate(TextKey), d.FontSize, d.TextColor,
            TextAnchor.MiddleCenter, 4).Filling(20);
        label.AutoSize = true;
        label.MinFontSize = d.FontSize * 0.6f;

        var notice = root.GameObject.AddComponent<NoNetworkNotice>();
        notice.data = d;
        notice.group = group;
        notice.label = label;
        return root.GameObject;
    }

    protected override void Start()
    {
        _rect = RectTransform.Of(GameObject);
        // a second tap's notice replaces the first instead of stacking on it
        var parent = Transform.Parent;
        if (parent != null)
            foreach (var child in parent.Children.ToArray())
                if (child != Transform && child.GameObject.GetComponent<NoNetworkNotice>() is { IsDestroyed: false } older)
                    GameObject.Destroy(older.GameObject);

        var d = data;
        var rest = _rect.AnchoredPosition;
        _rect.AnchoredPosition = rest - new Vector2(0, d.Rise);
        _rect.LocalScale = new Vector2(d.PopFromScale);
        group.Alpha = 0;
        // real time: the notice often follows an ad, and the game may be paused behind the screen
        Tween.NewSequence()
            .Append(Tween.To(() => _rect.LocalScale, s => _rect.LocalScale = s, Vector2.One, d.PopSeconds).SetEase(Ease.OutBack))
            .Join(Tween.To(() => _rect.AnchoredPosition, p => _rect.AnchoredPosition = p, rest, d.PopSeconds).SetEase(Ease.OutQuad))
            .Join(Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, d.PopSeconds * 0.6f))
            .AppendInterval(Math.Max(0, d.StaySeconds - d.PopSeconds))
            .Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, d.FadeSeconds).SetEase(Ease.InQuad))
            .OnComplete(() => { if (!IsDestroyed) GameObject.Destroy(GameObject); })
            .SetUpdate(true)
            .SetTarget(this);
    }
}
