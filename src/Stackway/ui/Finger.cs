using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.UI;

/// <summary>
/// The tutorial hand, tapping towards its anchor forever. It only plays where the hand switch allows it
/// below level 0, which no level is: everywhere else it removes itself.
/// </summary>
public class Finger : Component
{
    /// <summary>Where the tap ends, in the hand's parent's units.</summary>
    public static readonly Vector2 TapPosition = new(0.5f, 0f);
    public const float TapSeconds = 0.5f;

    public Tween? Tapping { get; private set; }

    protected override void Start()
    {
        if (!Configs.LegacyABTests.TutHand || GameData.data.level >= 0)
        {
            Destroy(GameObject);
            return;
        }
        var rt = RectTransform.Of(GameObject);
        Tapping = Tween.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, TapPosition, TapSeconds)
            .SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    protected override void OnDestroy() => Tapping?.Kill();
}

/// <summary>A pointing hand drawn from rounded shapes: palm, folded fingers, the raised index finger.</summary>
public sealed class FingerHand : Graphic
{
    public Color Skin = Color.FromHex(0xFFD8B8), Line = Color.FromHex(0x2B2F5A);

    public override void Paint(IUiPainter painter, in UiDrawContext context)
    {
        var skin = context.Apply(Skin);
        if (skin.A <= 0) return;
        var line = context.Apply(Line);
        var r = context.ToScreen(context.Rect);
        float w = r.Width, h = r.Height, o = MathF.Max(2, w * 0.04f);
        // the index finger points up from the top left of the palm
        var finger = new UiRect(r.X + w * 0.18f, r.Y, w * 0.24f, h * 0.58f);
        var palm = new UiRect(r.X + w * 0.1f, r.Y + h * 0.42f, w * 0.8f, h * 0.58f);
        var thumb = new UiRect(r.X, r.Y + h * 0.5f, w * 0.3f, h * 0.2f);
        var parts = new[] { (finger, finger.Width / 2), (palm, w * 0.22f), (thumb, thumb.Height / 2) };
        // outlines first, so the skin of each part covers the others' inner edges
        foreach (var (part, radius) in parts) Round(painter, Grow(part, o), radius + o, line);
        foreach (var (part, radius) in parts) Round(painter, part, radius, skin);
        // knuckle creases of the folded fingers
        for (int i = 1; i <= 2; i++)
        {
            float x = palm.X + palm.Width * (0.38f + 0.2f * i);
            painter.DrawLine(new Vector2(x, palm.Y + palm.Height * 0.08f), new Vector2(x, palm.Y + palm.Height * 0.4f), o, line);
        }
    }

    private static void Round(IUiPainter painter, UiRect r, float radius, Color c)
        => painter.FillRoundedRect(r, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2), c);

    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
