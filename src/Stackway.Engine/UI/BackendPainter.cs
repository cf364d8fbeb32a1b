/*
 * Turns the interface's paint calls into draws on one render backend, which is set at construction
 * and is the only state held. Most calls pass straight through, with rects repacked field by field
 * and no scaling, so callers must already supply window pixels. Turned rects and partial sectors
 * are built here from lines and triangles. Scissor pushes and pops are only forwarded, so callers
 * must pair them.
 */
using System.Numerics;
using Stackway.Engine.Rendering;

namespace Stackway.Engine.UI;

/// <summary>Paints the interface through a render backend, in the backend's window pixels.</summary>
public sealed class BackendPainter : IUiPainter
{
    /// <summary>Degrees per triangle of a sector: smooth at button sizes, cheap for a full pie.</summary>
    public const float SectorStep = 6f;

    private readonly IRenderBackend _backend;

    public BackendPainter(IRenderBackend backend)
    {
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    public bool Uses(IRenderBackend backend) => ReferenceEquals(_backend, backend);

    private static ScreenRect Screen(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void FillRect(UiRect rect, Color color, float rotation = 0)
    {
        if (rotation == 0) { _backend.FillRect(Screen(rect), color); return; }
        // a thick line through the centre is exactly the rect turned about its centre
        float a = rotation * MathF.PI / 180f;
        // Half the width along the turned x axis: a 100 by 20 rect at 90 degrees gives about (0,
        // 50), so the line runs 100 pixels vertically and is 20 thick.
        var half = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (rect.Width * 0.5f);
        _backend.DrawLine(rect.Center - half, rect.Center + half, rect.Height, color);
    }

    public void FillRoundedRect(UiRect rect, float radius, Color color) => _backend.FillRoundedRect(Screen(rect), radius, color);

    public void FillCircle(Vector2 center, float radius, Color color) => _backend.FillCircle(center, radius, color);

    public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color)
    {
        float sweep = endAngle - startAngle;
        // Angles do not wrap: 350 to 10 is a sweep of -340 and draws nothing; pass 350 to 370
        // instead.
        if (sweep <= 0 || radius <= 0) return;
        if (sweep >= 360f) { _backend.FillCircle(center, radius, color); return; }
        // Rounds up so no triangle spans more than SectorStep: a sweep of 100 gives 17 triangles
        // of about 5.9 degrees.
        int steps = Math.Max(1, (int)MathF.Ceiling(sweep / SectorStep));
        var prev = OnCircle(center, radius, startAngle);
        for (int i = 1; i <= steps; i++)
        {
            // Each angle is computed from the start, not added up, so rounding errors don't
            // accumulate towards the end edge.
            var next = OnCircle(center, radius, startAngle + sweep * i / steps);
            _backend.FillTriangle(center, prev, next, color);
            prev = next;
        }
    }

    /// <summary>
    /// Zero degrees points right; as pixel y runs down, growing angles turn clockwise.
    /// </summary>
    private static Vector2 OnCircle(Vector2 center, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => _backend.DrawLine(from, to, thickness, color);

    public void DrawImage(Sprite sprite, UiRect destination, UiRect source, Color tint, float rotation = 0)
    {
        // A null sprite fails this pattern too, so it also gets the flat fill.
        if (sprite?.Texture is Texture texture && !texture.IsReleased)
            _backend.DrawTexture(texture, Screen(destination), Screen(source), tint, rotation);
        else
            FillRect(destination, tint, rotation); // a sprite without pixels still shows its place
    }

    public void DrawText(string text, Vector2 position, float size, Color color, Color outlineColor = default, float outlineWidth = 0)
        => _backend.DrawText(text, position, size, color, new TextOutline(outlineColor, outlineWidth));

    public Vector2 MeasureText(string text, float size) => _backend.MeasureText(text, size);

    public int FontGeneration => _backend.FontGeneration;

    public void PushScissor(UiRect rect) => _backend.PushScissor(Screen(rect));

    public void PopScissor() => _backend.PopScissor();
}
