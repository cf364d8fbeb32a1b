using Stackway.Engine.Rendering;
using System.Numerics;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.UI;

/// <summary>What a graphic needs to paint itself: its place, the inherited alpha and tint, the pixel scale.</summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(Canvas canvas, UiGeometry geometry, float alpha, Color tint)
    {
        Canvas = canvas;
        Geometry = geometry;
        Alpha = alpha;
        Tint = tint;
    }

    public Canvas Canvas { get; }
    public UiGeometry Geometry { get; }
    /// <summary>Product of the canvas groups' alphas above the element (its own colour not included).</summary>
    public float Alpha { get; }
    /// <summary>Tint of control looks above the element (pressed, disabled).</summary>
    public Color Tint { get; }

    public UiRect Rect => Geometry.Rect;

    /// <summary>Pixels per local unit (the mean of both axes, for sizes that are not along an axis).</summary>
    public float PixelScale => Canvas.Scale * (MathF.Abs(Geometry.Scale.X) + MathF.Abs(Geometry.Scale.Y)) * 0.5f;

    /// <summary>Degrees clockwise on screen, as the painter takes them.</summary>
    public float ScreenRotation => -Geometry.Rotation;

    public Vector2 ToScreen(Vector2 local) => Canvas.CanvasToScreen(Geometry.ToCanvas(local));

    /// <summary>A local rect as the painter wants it: unrotated, in pixels, centred where the rotated rect's centre lands.</summary>
    public UiRect ToScreen(UiRect local)
    {
        var size = local.Size * Vector2.Abs(Geometry.Scale) * Canvas.Scale;
        return UiRect.FromCenter(ToScreen(local.Center), size);
    }

    /// <summary>A colour with the inherited tint and alpha applied.</summary>
    public Color Apply(Color c)
    {
        var t = c * Tint;
        return t with { A = t.A * Alpha };
    }
}

/// <summary>
/// Something the interface draws. Graphics of one object draw in component order; objects draw in
/// hierarchy order, so later siblings cover earlier ones.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Catches the pointer; the top-most target under the pointer gets its events.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    protected internal override void Awake() => RectTransform.Of(GameObject);

    /// <summary>Paints with <paramref name="painter"/>; the renderer calls it only for visible elements.</summary>
    public abstract void Paint(IUiPainter painter, in UiDrawContext context);

    /// <summary>Whether a point in local units hits this graphic; the whole rect by default.</summary>
    public virtual bool HitTest(Vector2 localPoint, UiRect rect) => rect.Contains(localPoint);
}
