using Stackway.Engine.Rendering;
using System.Numerics;

namespace Stackway.Engine.UI;

public enum FillMethod
{
    /// <summary>Grows from the left edge (from the right when inverted).</summary>
    Horizontal,
    /// <summary>Grows from the bottom edge (from the top when inverted).</summary>
    Vertical,
    /// <summary>A pie from twelve o'clock, clockwise (counter-clockwise when inverted).</summary>
    Radial,
}

/// <summary>
/// A flat or rounded rectangle, or a sprite tinted by <see cref="Graphic.Color"/>. A fill amount below 1
/// paints only that part. A partial radial fill is a pie in the image's colour over the largest circle
/// that fits (the sprite is not cut; gauges here are flat colour).
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>Corner radius in local units; 0 for square corners. Rounded rects draw unrotated.</summary>
    public float CornerRadius { get; set; }
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public bool FillInverted { get; set; }
    /// <summary>Fits the sprite inside the rect at its own aspect, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public override void Paint(IUiPainter painter, in UiDrawContext context)
    {
        var color = context.Apply(Color);
        if (color.A <= 0 || _fill <= 0) return;
        var rect = context.Rect;
        if (PreserveAspect && Sprite != null) rect = Fit(rect, Sprite.Aspect);
        if (rect.Width <= 0 || rect.Height <= 0) return;

        if (_fill < 1f && FillMethod == FillMethod.Radial)
        {
            float radius = MathF.Min(rect.Width, rect.Height) * 0.5f * context.PixelScale;
            float sweep = 360f * _fill;
            float top = -90f + context.ScreenRotation;
            float start = FillInverted ? top - sweep : top;
            painter.FillSector(context.ToScreen(rect.Center), radius, start, start + sweep, color);
            return;
        }

        var part = rect;
        var source = Sprite?.Source ?? default;
        if (_fill < 1f)
        {
            float f = _fill;
            if (FillMethod == FillMethod.Horizontal)
            {
                part = FillInverted
                    ? new UiRect(rect.X + rect.Width * (1 - f), rect.Y, rect.Width * f, rect.Height)
                    : rect with { Width = rect.Width * f };
                source = FillInverted
                    ? new UiRect(source.X + source.Width * (1 - f), source.Y, source.Width * f, source.Height)
                    : source with { Width = source.Width * f };
            }
            else
            {
                // local y points up, texture rows point down
                part = FillInverted
                    ? new UiRect(rect.X, rect.Y + rect.Height * (1 - f), rect.Width, rect.Height * f)
                    : rect with { Height = rect.Height * f };
                source = FillInverted
                    ? source with { Height = source.Height * f }
                    : new UiRect(source.X, source.Y + source.Height * (1 - f), source.Width, source.Height * f);
            }
        }

        var screen = context.ToScreen(part);
        if (Sprite != null)
            painter.DrawImage(Sprite, screen, source, color, context.ScreenRotation);
        else if (CornerRadius > 0)
            painter.FillRoundedRect(screen, MathF.Min(CornerRadius * context.PixelScale, MathF.Min(screen.Width, screen.Height) * 0.5f), color);
        else
            painter.FillRect(screen, color, context.ScreenRotation);
    }

    private static UiRect Fit(UiRect r, float aspect)
    {
        if (aspect <= 0) return r;
        var size = r.Width / r.Height > aspect ? new Vector2(r.Height * aspect, r.Height) : new Vector2(r.Width, r.Width / aspect);
        return UiRect.FromCenter(r.Center, size);
    }
}
