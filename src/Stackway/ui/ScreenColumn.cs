using System.Numerics;
using Stackway.Engine.UI;
using Cam = Stackway.Engine.Rendering.Camera;

namespace Stackway.UI;

/// <summary>Where something standing in the world shows on a canvas, for texts that must keep off it.</summary>
public static class ScreenColumn
{
    /// <summary>
    /// The canvas rect (y up) of an upright column of <paramref name="height"/> and half-width
    /// <paramref name="halfWidth"/> standing at <paramref name="feet"/>, seen by the main camera; null when it is behind it.
    /// </summary>
    public static UiRect? Of(Canvas canvas, Vector3 feet, float height, float halfWidth)
    {
        var cam = Cam.Main;
        if (cam == null || canvas == null) return null;
        var side = Vector3.Transform(Vector3.UnitX, cam.Transform.Rotation) * halfWidth;
        var top = feet + Vector3.UnitY * height;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var p in new[] { feet - side, feet + side, top - side, top + side })
        {
            if (!cam.WorldToScreenPoint(p, Canvas.ScreenSize, out var px)) return null;
            var c = canvas.ScreenToCanvas(px);
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return UiRect.FromMinMax(min, max);
    }

    public static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
