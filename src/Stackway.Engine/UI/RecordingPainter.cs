using Stackway.Engine.Rendering;
using System.Numerics;

namespace Stackway.Engine.UI;

public enum PaintKind { Rect, RoundedRect, Circle, Sector, Line, Image, Text, PushScissor, PopScissor }

/// <summary>One call made to a <see cref="RecordingPainter"/>. Fields that the call does not use stay default.</summary>
public readonly record struct PaintOp(
    PaintKind Kind, UiRect Rect, Color Color, float Rotation = 0, float Radius = 0,
    Vector2 A = default, Vector2 B = default, float Size = 0, string? Text = null,
    Sprite? Sprite = null, UiRect Source = default, Color OutlineColor = default, float OutlineWidth = 0)
{
    public override string ToString() => Kind switch
    {
        PaintKind.Text => $"Text \"{Text}\" at {A} size {Size:0.##}",
        PaintKind.Circle => $"Circle at {A} r {Radius:0.##}",
        PaintKind.Sector => $"Sector at {A} r {Radius:0.##} {B.X:0.#}..{B.Y:0.#}",
        PaintKind.Line => $"Line {A} -> {B}",
        _ => $"{Kind} {Rect}",
    };
}

/// <summary>
/// Keeps every call in order. Text is measured as a fixed-pitch font: each character is half the size
/// wide, so layouts are predictable in tests; <see cref="Measure"/> puts a real font's widths in its place.
/// </summary>
public sealed class RecordingPainter : IUiPainter
{
    public const float CharWidth = 0.5f;

    /// <summary>Width and height of one line at a size; null measures fixed-pitch.</summary>
    public Func<string, float, Vector2>? Measure { get; init; }

    public List<PaintOp> Ops { get; } = new();

    public IEnumerable<PaintOp> OfKind(PaintKind kind) => Ops.Where(o => o.Kind == kind);

    public void FillRect(UiRect rect, Color color, float rotation = 0) => Ops.Add(new(PaintKind.Rect, rect, color, rotation));
    public void FillRoundedRect(UiRect rect, float radius, Color color) => Ops.Add(new(PaintKind.RoundedRect, rect, color, Radius: radius));
    public void FillCircle(Vector2 center, float radius, Color color)
        => Ops.Add(new(PaintKind.Circle, UiRect.FromCenter(center, new Vector2(radius * 2)), color, Radius: radius, A: center));
    public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color)
        => Ops.Add(new(PaintKind.Sector, UiRect.FromCenter(center, new Vector2(radius * 2)), color, Radius: radius, A: center, B: new Vector2(startAngle, endAngle)));
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
        => Ops.Add(new(PaintKind.Line, UiRect.FromMinMax(Vector2.Min(from, to), Vector2.Max(from, to)), color, A: from, B: to, Size: thickness));
    public void DrawImage(Sprite sprite, UiRect destination, UiRect source, Color tint, float rotation = 0)
        => Ops.Add(new(PaintKind.Image, destination, tint, rotation, Sprite: sprite, Source: source));
    public void DrawText(string text, Vector2 position, float size, Color color, Color outlineColor = default, float outlineWidth = 0)
        => Ops.Add(new(PaintKind.Text, new UiRect(position.X, position.Y, MeasureText(text, size).X, size), color,
            A: position, Size: size, Text: text, OutlineColor: outlineColor, OutlineWidth: outlineWidth));
    public Vector2 MeasureText(string text, float size) => Measure?.Invoke(text ?? "", size) ?? new((text?.Length ?? 0) * size * CharWidth, size);
    public void PushScissor(UiRect rect) => Ops.Add(new(PaintKind.PushScissor, rect, default));
    public void PopScissor() => Ops.Add(new(PaintKind.PopScissor, default, default));
}
