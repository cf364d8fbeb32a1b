using System.Numerics;
using Stackway.Engine.UI;
using Stackway.Level;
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

    /// <summary>Half the width of a wall across the road, with a little room.</summary>
    public const float WallHalfWidth = 0.36f;

    /// <summary>
    /// The canvas rects of wall <paramref name="w"/> of <paramref name="g"/>: its face from the tier below to its
    /// top, and its top a little way on, where it reads as a step. None for a wall the level does not have.
    /// </summary>
    public static List<UiRect> Wall(Canvas canvas, LevelView g, int w)
    {
        var rects = new List<UiRect>();
        if (g.path == null || w < 0 || w >= g.cutOffD.Count || w >= g.cutOffHeight.Count) return rects;
        float below = w > 0 ? g.cutOffHeight[w - 1] : 0f, top = g.cutOffHeight[w];
        foreach (float on in new[] { 0f, 0.6f })
        {
            var foot = g.path.GetPointAtDistance(g.cutOffD[w] + on) + Vector3.UnitY * below;
            if (Of(canvas, foot, MathF.Max(0.05f, top - below) + 0.05f, WallHalfWidth) is { } r) rects.Add(r);
        }
        return rects;
    }

    public static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The first of <paramref name="spots"/> whose caption of <paramref name="size"/> on a canvas of
    /// <paramref name="canvas"/> keeps clear of every one of <paramref name="keepClear"/>; the current one while it
    /// still does, so the caption does not hop about; the least covering one when none is clear.
    /// </summary>
    public static int PickSpot(IReadOnlyList<Vector2> spots, int current, Vector2 canvas, Vector2 size, IReadOnlyList<UiRect> keepClear)
    {
        float Covered(int i)
        {
            var r = UiRect.FromCenter(spots[i] * canvas, size);
            float sum = 0;
            foreach (var k in keepClear)
            {
                var o = UiRect.Intersect(r, k);
                sum += o.Width * o.Height;
            }
            return sum;
        }
        if (current >= 0 && current < spots.Count && Covered(current) <= 0) return current;
        int best = 0;
        float least = float.PositiveInfinity;
        for (int i = 0; i < spots.Count; i++)
        {
            float c = Covered(i);
            if (c <= 0) return i;
            if (c < least) (best, least) = (i, c);
        }
        return best;
    }

    /// <summary>
    /// The canvas rects of the run's tower and of the stack it goes for next (its top first), each character
    /// from a little below its spot (its shadow) to above its head.
    /// </summary>
    private static readonly float[] FlightSamples = { 0.15f, 0.3f, 0.5f, 0.7f, 1f };
    /// <summary>How far a jump's arc rises over the straight line, in character heights.</summary>
    private const float FlightRise = 2f;

    /// <param name="flight">The tower has just taken off for that stack: where it passes and lands counts too.</param>
    public static List<UiRect> RunCharacters(Canvas canvas, Character.RunState? run, bool flight = false)
    {
        var rects = new List<UiRect>();
        if (run?.Level is not { } g) return rects;
        float size = g.ballHeight;
        void Add(Vector3 feet)
        {
            if (Of(canvas, feet - new Vector3(0, 0.3f * size, 0), 1.7f * size, 0.6f * size) is { } r) rects.Add(r);
        }
        foreach (var c in run.theChain)
            if (c != null) Add(c.Transform.Position);
        // the run counts a stack as passed once it stands at its take-off point: the one it jumps for may be the last passed
        Target? t = null;
        for (int i = Math.Max(0, run.targetIdx - 1); i <= run.targetIdx && i < g.targets.Count; i++)
        {
            if (g.targets[i] is not { } stack) continue;
            var top = stack.GetComponent<Character.Ball>();
            if (top == null) Add(stack.Transform.Position);
            for (var c = top; c != null; c = c.next) Add(c.Transform.Position);
            // the nearer one is where a jump lands
            t ??= stack;
        }
        if (!flight || t == null || run.theChain.Count == 0) return rects;
        // the tower comes down on the stack's top; on its way it rises over the straight line
        var landing = t.Transform.Position + Vector3.UnitY * size;
        var runner = run.theChain[^1];
        if (runner == null) return rects;
        var from = runner.Transform.Position;
        for (int i = 0; i < run.theChain.Count; i++)
        {
            float up = (run.theChain.Count - 1 - i) * size;
            foreach (float f in FlightSamples)
                Add(Vector3.Lerp(from, landing, f) + Vector3.UnitY * (up + 4 * f * (1 - f) * FlightRise * size));
        }
        return rects;
    }
}
