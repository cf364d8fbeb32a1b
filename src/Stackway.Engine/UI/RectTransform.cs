using System.Numerics;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.UI;

/// <summary>
/// 2D layout of an interface element inside its parent's rect, in canvas units with y UP:
/// anchor (0, 0) is the parent's bottom-left corner and (1, 1) its top-right. The anchors mark a point
/// or an area of the parent; <see cref="SizeDelta"/> is added to the anchored area's size and
/// <see cref="AnchoredPosition"/> moves the pivot away from the anchor point picked by the pivot.
/// Scale and rotation (degrees, counter-clockwise) turn the element about its pivot and carry to its
/// children. The object's 3D <see cref="Transform"/> is not used by the interface.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 LocalScale { get; set; } = Vector2.One;
    public float Rotation { get; set; }

    /// <summary>The element's rect or a new one when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Both anchors at once.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Anchors at one point of the parent with the pivot there too, a position and a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Fill(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset);
        return this;
    }

    /// <summary>The nearest root canvas above (or on) this element; null outside any canvas.</summary>
    public Canvas? Canvas => UiLayout.CanvasOf(GameObject);

    /// <summary>Own rect relative to the pivot, before scale and rotation.</summary>
    public UiRect Rect => UiLayout.GeometryOf(GameObject).Rect;

    public Vector2 Size => Rect.Size;

    /// <summary>Bounds in canvas units (y up), with scale and rotation applied.</summary>
    public UiRect CanvasRect => UiLayout.GeometryOf(GameObject).CanvasBounds;

    /// <summary>Bounds in window pixels (y down), with scale and rotation applied.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var bounds = CanvasRect;
            return canvas != null ? canvas.CanvasToScreen(bounds) : bounds;
        }
    }

    /// <summary>True when the window pixel lies inside the element's (possibly rotated) rect.</summary>
    public bool ContainsScreenPoint(Vector2 pixel)
    {
        var canvas = Canvas;
        if (canvas == null) return false;
        var g = UiLayout.GeometryOf(GameObject);
        return g.ContainsCanvasPoint(canvas.ScreenToCanvas(pixel));
    }

    /// <summary>Places this rect in a parent rect given in the parent's own units.</summary>
    internal void Layout(UiRect parent, out Matrix3x2 local, out UiRect rect)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta;
        var pivotAt = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        rect = new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        local = Matrix3x2.CreateScale(LocalScale)
                * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(pivotAt);
    }
}
