using System.Globalization;
using System.Reflection;

namespace Stackway.Config;

/// <summary>
/// The values a configuration number may take; for an array, each entry. What comes from outside (the
/// file, a flag) is clamped into it when it is loaded, with a warning: a typo like 3e38 must not reach the
/// physics, the coin balance or a timer. Defaults and every value inside stay as they are.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfigRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>The field's range, or null when any value it can hold will do.</summary>
    public static ConfigRangeAttribute? Of(FieldInfo field) => field.GetCustomAttribute<ConfigRangeAttribute>();

    /// <summary>
    /// <paramref name="value"/> (an int, a float, or an array of them) inside the range; a new array when
    /// an entry moved. Says what moved in <paramref name="moved"/> ("3E+38 -> 5", "element 2 -7 -> -2").
    /// </summary>
    public object Clamp(object value, List<string> moved)
    {
        switch (value)
        {
            case int i:
                return ClampOne(i, "", moved);
            case float f:
                return ClampOne(f, "", moved);
            case int[] ints:
                var outInts = (int[])ints.Clone();
                for (int k = 0; k < outInts.Length; k++) outInts[k] = (int)ClampOne(outInts[k], $"element {k} ", moved);
                return outInts;
            case float[] floats:
                var outFloats = (float[])floats.Clone();
                for (int k = 0; k < outFloats.Length; k++) outFloats[k] = (float)ClampOne(outFloats[k], $"element {k} ", moved);
                return outFloats;
            default:
                return value;
        }
    }

    private object ClampOne(int v, string where, List<string> moved)
    {
        int lo = (int)Math.Max(Min, int.MinValue), hi = (int)Math.Min(Max, int.MaxValue);
        int c = Math.Clamp(v, lo, hi);
        if (c != v) moved.Add(where + Text(v) + " -> " + Text(c));
        return c;
    }

    private object ClampOne(float v, string where, List<string> moved)
    {
        float c = Math.Clamp(v, (float)Min, (float)Max);
        if (c != v) moved.Add(where + Text(v) + " -> " + Text(c));
        return c;
    }

    private static string Text(IFormattable v) => v.ToString(null, CultureInfo.InvariantCulture);
}

/// <summary>Limits several records share.</summary>
public static class ConfigRanges
{
    /// <summary>Longest a screen may hold a button back: a minute is already a typo.</summary>
    public const float MaxDelaySeconds = 60f;
    /// <summary>Longest idle time before the kit's inactivity screen.</summary>
    public const float MaxIdleSeconds = 3600f;
    /// <summary>Most saved characters a record may hold. A won tower is a dozen or so; each one is built, and simulated, from the level start.</summary>
    public const int MaxSavedHumans = 50;
    /// <summary>The longest countdown an offline ad gets, whatever the configuration says.</summary>
    public const int MaxAdSeconds = 30;
}
