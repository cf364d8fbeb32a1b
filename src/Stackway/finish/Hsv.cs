/*
 * Turns hue, saturation and value into a colour by blending within one of six hue sectors.
 */
using Stackway.Engine.Rendering;

namespace Stackway.Finish;

internal static class Hsv
{
    /// <summary>Colour from hue, saturation and value, each 0 to 1 (hue wraps).</summary>
    public static Color ToColor(float h, float s, float v)
    {
        // The second remainder wraps negatives too: -0.25 becomes 0.75, then 4.5, halfway through
        // sector 4.
        h = (h % 1f + 1f) % 1f * 6f;
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        // Across a sector q falls from v to p while t rises from p to v.
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
