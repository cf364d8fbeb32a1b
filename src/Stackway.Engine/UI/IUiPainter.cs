using Stackway.Engine.Rendering;
using System.Numerics;

namespace Stackway.Engine.UI;

/// <summary>
/// The drawing the interface needs, in window pixels with y down. The window host adapts it to the
/// render backend; tests use <see cref="RecordingPainter"/>.
/// Rotations are degrees clockwise on screen about the rect's centre. Angles of sectors are degrees
/// on screen, 0 pointing right (+x), growing clockwise.
/// </summary>
public interface IUiPainter
{
    void FillRect(UiRect rect, Color color, float rotation = 0);
    /// <summary>Corner radius in pixels, already clamped to half the shorter side. Drawn unrotated.</summary>
    void FillRoundedRect(UiRect rect, float radius, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    /// <summary>A pie slice from <paramref name="startAngle"/> to <paramref name="endAngle"/> (end &gt; start).</summary>
    void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    /// <summary><paramref name="source"/> is in texture pixels (y down) of the sprite's texture.</summary>
    void DrawImage(Sprite sprite, UiRect destination, UiRect source, Color tint, float rotation = 0);
    /// <summary>Top-left at <paramref name="position"/>; <paramref name="size"/> is the line height in pixels.
    /// An outline of width 0 is none.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, Color outlineColor = default, float outlineWidth = 0);
    /// <summary>Width and line height of one line of text at that size, in pixels.</summary>
    Vector2 MeasureText(string text, float size);
    /// <summary>Changes whenever <see cref="MeasureText"/> may answer differently for the same text (another font):
    /// labels keep their layout until then.</summary>
    int FontGeneration => 0;
    /// <summary>Clips what follows to the rect, intersected with the clip already pushed.</summary>
    void PushScissor(UiRect rect);
    void PopScissor();
}
