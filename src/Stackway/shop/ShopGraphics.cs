/*
 * Draws two shop icons, a glint and a padlock, purely from painter shapes. Each Paint maps its
 * rectangle to the screen and takes the shorter side as the unit s, so the icon keeps its
 * proportions and stays centred in an oblong rectangle. Shapes overlap in call order, later over
 * earlier, so reordering the calls changes the picture.
 */
using System.Numerics;
using Stackway.Engine.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.Shop;

/// <summary>A four-pointed glint: two crossed bars and a bright core.</summary>
public sealed class Sparkle : Graphic
{
    public Sparkle() => Color = Color.FromHex(0xFFC531);

    public override void Paint(IUiPainter painter, in UiDrawContext context)
    {
        var c = context.Apply(Color);
        // Leaves before the core is drawn too: that is white whatever Color is, and would
        // otherwise remain as a dot when Color is fully transparent.
        if (c.A <= 0) return;
        var r = context.ToScreen(context.Rect);
        float s = MathF.Min(r.Width, r.Height);
        var centre = r.Center;
        float rot = context.ScreenRotation;
        painter.FillRect(UiRect.FromCenter(centre, new Vector2(s, s * 0.22f)), c, rot);
        painter.FillRect(UiRect.FromCenter(centre, new Vector2(s * 0.22f, s)), c, rot);
        // Turned 45 degrees, this square's corners reach about 0.3 s from the centre, filling the
        // angles between bars that reach 0.5 s.
        painter.FillRect(UiRect.FromCenter(centre, new Vector2(s * 0.42f)), c, rot + 45f);
        painter.FillCircle(centre, s * 0.14f, context.Apply(Color.White));
    }
}

/// <summary>A padlock: a shackle over a rounded body with a keyhole.</summary>
public sealed class Padlock : Graphic
{
    /// <summary>
    /// Paint tints the lock from these three fields, not from the inherited Color.
    /// </summary>
    public Color BodyColor = Color.FromHex(0xFFC531);
    public Color ShackleColor = Color.FromHex(0xC9CCE0);
    public Color HoleColor = Color.FromHex(0x2B2F5A);

    /// <summary>
    /// Lets a tap on the lock reach what lies beneath it.
    /// </summary>
    public Padlock() => RaycastTarget = false;

    public override void Paint(IUiPainter painter, in UiDrawContext context)
    {
        var r = context.ToScreen(context.Rect);
        float s = MathF.Min(r.Width, r.Height);
        var c = r.Center;
        var shackle = context.Apply(ShackleColor);
        // the shackle: an arch of short strokes standing on two legs
        float ring = s * 0.24f, thick = s * 0.11f;
        var top = c + new Vector2(0, -s * 0.08f);
        var prev = top + new Vector2(-ring, 0);
        for (int i = 1; i <= 10; i++)
        {
            // Runs from just short of pi down to 0, left to right: i = 5 gives pi/2, the crown,
            // and i = 10 the right end. Sine is negated because screen Y grows downwards.
            float a = MathF.PI * (1f - i / 10f);
            var p = top + new Vector2(MathF.Cos(a) * ring, -MathF.Sin(a) * ring);
            painter.DrawLine(prev, p, thick, shackle);
            prev = p;
        }
        painter.FillRect(UiRect.FromCenter(top + new Vector2(-ring, s * 0.1f), new Vector2(thick, s * 0.2f)), shackle);
        painter.FillRect(UiRect.FromCenter(top + new Vector2(ring, s * 0.1f), new Vector2(thick, s * 0.2f)), shackle);
        var body = UiRect.FromCenter(c + new Vector2(0, s * 0.2f), new Vector2(s * 0.78f, s * 0.56f));
        // A darker copy 0.05 s lower, painted first so that only its bottom strip shows under the
        // body.
        painter.FillRoundedRect(body with { Y = body.Y + s * 0.05f }, s * 0.12f, context.Apply(new Color(0.62f, 0.42f, 0.05f)));
        painter.FillRoundedRect(body, s * 0.12f, context.Apply(BodyColor));
        painter.FillCircle(body.Center + new Vector2(0, -s * 0.05f), s * 0.075f, context.Apply(HoleColor));
        painter.FillRect(UiRect.FromCenter(body.Center + new Vector2(0, s * 0.06f), new Vector2(s * 0.06f, s * 0.16f)), context.Apply(HoleColor));
    }
}
