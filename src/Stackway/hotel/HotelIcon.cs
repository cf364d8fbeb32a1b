/*
 * Paints one of three small interface icons from a few filled shapes and strokes. Add creates the
 * element and sets its kind and colour; Paint then works in units of half the rectangle's shorter
 * side, so an icon keeps its proportions in a rectangle of any shape. The graphic takes no pointer
 * hits, which leaves them to whatever it decorates.
 */
using System.Numerics;
using Stackway.Engine.UI;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.Hotel;

public enum HotelIconKind { Back, Bag, Building }

/// <summary>The hotel's flat icons, painted from boxes, circles and strokes like the menus' own.</summary>
public sealed class HotelIcon : Graphic
{
    public HotelIconKind Kind;
    /// <summary>Colour of the windows and details drawn on the shape.</summary>
    public Color Detail = Color.FromHex(0xFFD23F);

    public HotelIcon() => RaycastTarget = false;

    public static HotelIcon Add(string name, Engine.Scenes.Transform parent, HotelIconKind kind, Color color)
    {
        var g = UiBuild.Element(name, parent).GameObject.AddComponent<HotelIcon>();
        (g.Kind, g.Color) = (kind, color);
        return g;
    }

    public override void Paint(IUiPainter painter, in UiDrawContext context)
    {
        var ink = context.Apply(Color);
        if (ink.A <= 0) return;
        var r = context.ToScreen(context.Rect);
        var c = r.Center;
        float h = MathF.Min(r.Width, r.Height) * 0.5f;
        // Here u runs right and v up from the centre, hence the minus on v. In a 100 by 60
        // rectangle h is 30, so At(0.6, 0) lies 18 right of centre. Box takes full sizes in the
        // same unit, so a width of 2 would span the shorter side.
        Vector2 At(float u, float v) => c + new Vector2(u * h, -v * h);
        UiRect Box(float u, float v, float w, float hh) => UiRect.FromCenter(At(u, v), new Vector2(w * h, hh * h));
        switch (Kind)
        {
            case HotelIconKind.Back:
                painter.DrawLine(At(-0.55f, 0), At(0.6f, 0), 0.26f * h, ink);
                painter.DrawLine(At(-0.6f, 0), At(-0.05f, 0.55f), 0.26f * h, ink);
                painter.DrawLine(At(-0.6f, 0), At(-0.05f, -0.55f), 0.26f * h, ink);
                // The radius 0.13 is half the stroke width 0.26, so the circles round off the tip
                // and the stroke ends.
                painter.FillCircle(At(-0.6f, 0), 0.13f * h, ink);
                painter.FillCircle(At(0.6f, 0), 0.13f * h, ink);
                painter.FillCircle(At(-0.05f, 0.55f), 0.13f * h, ink);
                painter.FillCircle(At(-0.05f, -0.55f), 0.13f * h, ink);
                break;
            case HotelIconKind.Bag:
                painter.FillCircle(At(0, -0.2f), 0.72f * h, ink);
                painter.FillRoundedRect(Box(0, 0.55f, 0.5f, 0.34f), 0.1f * h, ink);
                painter.FillRect(Box(0, 0.36f, 0.62f, 0.12f), context.Apply(Color.FromHex(0x8A5A2B)));
                var gold = context.Apply(Detail);
                painter.FillCircle(At(0, -0.22f), 0.3f * h, gold);
                painter.FillCircle(At(0, -0.22f), 0.2f * h, context.Apply(Color.FromHex(0xF0A81A)));
                break;
            case HotelIconKind.Building:
                var win = context.Apply(Detail);
                painter.FillRect(Box(0, -0.1f, 1.1f, 1.5f), ink);
                painter.FillRect(Box(0, 0.7f, 1.3f, 0.18f), ink);
                // Rows sit at v 0.4, 0.02 and -0.36 with columns at -0.27 and 0.27; the loop steps
                // by 2 to skip the middle.
                for (int row = 0; row < 3; row++)
                    for (int col = -1; col <= 1; col += 2)
                        painter.FillRect(Box(col * 0.27f, 0.4f - row * 0.38f, 0.26f, 0.22f), win);
                painter.FillRect(Box(0, -0.72f, 0.26f, 0.26f), win);
                break;
        }
    }

    public override bool HitTest(Vector2 localPoint, UiRect rect) => false;
}
