/*
 * Stores a colour as four floats and converts it to and from bytes and hex text. A hex string goes
 * through FromHex to Parse, which reads it as one number and splits that into bytes; ToHex goes
 * the other way through ToBytes and ToByte. The arithmetic does not clamp, so out-of-range results
 * last until they are packed.
 */
using System.Globalization;

namespace Stackway.Engine.Rendering;

/// <summary>Linear-ish RGBA in 0..1. Values above 1 are allowed (tint boosts) and clamp only when packed to bytes.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public Color(float r, float g, float b) : this(r, g, b, 1f) { }

    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Red = new(0.92f, 0.26f, 0.24f);
    public static readonly Color Green = new(0.36f, 0.78f, 0.34f);
    public static readonly Color Blue = new(0.25f, 0.52f, 0.95f);
    public static readonly Color Yellow = new(1f, 0.84f, 0.2f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>0xRRGGBB, fully opaque.</summary>
    public static Color FromHex(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>"#RGB", "#RRGGBB" or "#RRGGBBAA"; the '#' is optional.</summary>
    public static Color FromHex(string hex)
    {
        if (hex == null) throw new ArgumentNullException(nameof(hex));
        var s = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        if (s.Length == 3)
        {
            // Doubles each digit, so "F80" is read as "FF8800"; the short form has no alpha.
            Span<char> wide = stackalloc char[6] { s[0], s[0], s[1], s[1], s[2], s[2] };
            return Parse(wide, hex);
        }
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Not a colour: '{hex}'");
        return Parse(s, hex);
    }

    /// <summary>Like <see cref="FromHex(string)"/> without throwing, for text that came from outside.</summary>
    public static bool TryParseHex(string hex, out Color color)
    {
        color = default;
        // Null is caught here because FromHex reports it with ArgumentNullException, which the
        // catch below does not cover.
        if (hex == null) return false;
        try { color = FromHex(hex); return true; }
        catch (FormatException) { return false; }
    }

    private static Color Parse(ReadOnlySpan<char> s, string original)
    {
        // The hex specifier admits digits only: a sign, a space or a "0x" prefix fails.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"Not a colour: '{original}'");
        // With eight digits red is the top byte and alpha the lowest, so "FF000080" gives alpha
        // 128/255, about 0.5.
        return s.Length == 6
            ? FromHex(v)
            : FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>t is clamped to 0..1 so tweens that overshoot never leave the two colours.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales brightness only; alpha is kept, unlike in the colour product above.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        // Alpha is tested after rounding, so 0.999 packs to 255 and is left out.
        return a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    /// <summary>
    /// NaN fails both range comparisons, so it needs its own test to become 0. In between it
    /// rounds: 0.5 gives 127.5, then 128.
    /// </summary>
    private static byte ToByte(float v) => v <= 0 || float.IsNaN(v) ? (byte)0 : v >= 1 ? (byte)255 : (byte)MathF.Round(v * 255f);
}
