namespace Stackway.Engine.Audio;

/// <summary>Oscillator shapes of <see cref="Synth.Tone"/>.</summary>
public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>
/// A small synthesiser that writes into float buffers: pitched tones with a glide and an envelope, plucked
/// and bell-like notes, filtered noise. Everything adds into the buffer, so a sound is built in layers.
/// Oscillators read a sine table: synthesising the whole sound set at start-up stays a few milliseconds.
/// </summary>
public static class Synth
{
    private const int TableBits = 12, TableSize = 1 << TableBits;
    private static readonly float[] SineTable = BuildTable();

    private static float[] BuildTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2 * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in turns (1 = a full cycle).</summary>
    public static float Sin(double turns)
    {
        // phases run forward from 0: truncation is the floor, and cheaper
        double p = turns >= 0 ? turns - (long)turns : turns - Math.Floor(turns);
        float x = (float)(p * TableSize);
        int i = (int)x;
        float f = x - i;
        // rounding can put p at exactly 1
        i &= TableSize - 1;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public static float[] Buffer(float seconds, int rate) => new float[Math.Max(1, (int)(seconds * rate))];

    /// <summary>Equal-tempered frequency, <paramref name="semitones"/> from A4 (440 Hz).</summary>
    public static float Note(float semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    /// <summary>
    /// A tone from <paramref name="start"/> lasting <paramref name="length"/> seconds, its pitch gliding
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/>, with a linear attack and an
    /// exponential decay (<paramref name="decay"/>: seconds to fall to about a third).
    /// </summary>
    public static void Tone(float[] buf, int rate, float start, float length, float f0, float f1, float amp,
        Wave wave = Wave.Sine, float attack = 0.005f, float decay = 1e9f, float vibrato = 0, float vibratoHz = 6)
    {
        int s0 = (int)(start * rate), n = (int)(length * rate);
        double phase = 0;
        double ratio = f1 / (double)f0, inv = 1.0 / Math.Max(1, n);
        float att = Math.Max(1, attack * rate), dec = 1f / Math.Max(1e-4f, decay * rate);
        // the last 3 ms fade out so no tone ends in a click
        int tail = Math.Min(n, (int)(0.003f * rate) + 1);
        float decayMul = MathF.Exp(-dec), env = 1;
        double glide = Math.Pow(ratio, inv), fb = f0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++, fb *= glide)
        {
            double f = fb;
            if (vibrato != 0) f *= 1 + vibrato * Sin(i * vibratoHz / (double)rate);
            phase += f / rate;
            float a = (i < att ? i / att : 1) * env;
            if (i > n - tail) a *= (n - i) / (float)tail;
            env *= decayMul;
            if (s0 + i >= 0) buf[s0 + i] += amp * a * Osc(wave, phase);
        }
    }

    private static float Osc(Wave wave, double phase)
    {
        switch (wave)
        {
            case Wave.Sine: return Sin(phase);
            case Wave.Triangle:
            {
                float p = (float)(phase - Math.Floor(phase));
                return p < 0.5f ? 4 * p - 1 : 3 - 4 * p;
            }
            // band-limited enough for our pitches: the first few partials only
            case Wave.Square: return Sin(phase) + Sin(3 * phase) / 3 + Sin(5 * phase) / 5 + Sin(7 * phase) / 7;
            default: return Sin(phase) + Sin(2 * phase) / 2 + Sin(3 * phase) / 3 + Sin(4 * phase) / 4 + Sin(5 * phase) / 5;
        }
    }

    /// <summary>A bell or chime: a sine with two inharmonic partials that die faster than the fundamental.</summary>
    public static void Bell(float[] buf, int rate, float start, float length, float freq, float amp, float decay = 0.25f)
    {
        Tone(buf, rate, start, length, freq, freq, amp, Wave.Sine, 0.002f, decay);
        Tone(buf, rate, start, length, freq * 2.76f, freq * 2.76f, amp * 0.35f, Wave.Sine, 0.001f, decay * 0.4f);
        Tone(buf, rate, start, length, freq * 5.40f, freq * 5.40f, amp * 0.15f, Wave.Sine, 0.001f, decay * 0.2f);
    }

    /// <summary>A plucked note (marimba-like): fundamental plus a quickly fading octave and fourth partial.</summary>
    public static void Pluck(float[] buf, int rate, float start, float length, float freq, float amp, float decay = 0.15f)
    {
        Tone(buf, rate, start, length, freq, freq, amp, Wave.Sine, 0.002f, decay);
        Tone(buf, rate, start, length, freq * 2, freq * 2, amp * 0.3f, Wave.Sine, 0.001f, decay * 0.5f);
        Tone(buf, rate, start, length, freq * 4, freq * 4, amp * 0.12f, Wave.Sine, 0.001f, decay * 0.2f);
    }

    /// <summary>
    /// Noise through a one-pole low-pass whose cutoff glides from <paramref name="cut0"/> to
    /// <paramref name="cut1"/> Hz; <paramref name="highPass"/> removes what is below the cutoff instead.
    /// </summary>
    public static void Noise(float[] buf, int rate, float start, float length, float amp, float cut0, float cut1,
        int seed, float attack = 0.002f, float decay = 1e9f, bool highPass = false)
    {
        int s0 = (int)(start * rate), n = (int)(length * rate);
        uint x = (uint)seed * 2654435761u + 1;
        float lp = 0, att = Math.Max(1, attack * rate), decayMul = MathF.Exp(-1f / Math.Max(1e-4f, decay * rate)), env = 1;
        int tail = Math.Min(n, (int)(0.003f * rate) + 1);
        float k0 = 1 - MathF.Exp(-2 * MathF.PI * cut0 / rate), k1 = 1 - MathF.Exp(-2 * MathF.PI * cut1 / rate);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x / (float)uint.MaxValue) * 2 - 1;
            float k = k0 + (k1 - k0) * i / Math.Max(1, n);
            lp += k * (white - lp);
            float a = (i < att ? i / att : 1) * env;
            if (i > n - tail) a *= (n - i) / (float)tail;
            env *= decayMul;
            if (s0 + i >= 0) buf[s0 + i] += amp * a * (highPass ? white - lp : lp);
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> out along a half cosine: a sound that would stop mid-breath dies away.</summary>
    public static float[] FadeOut(float[] buf, float seconds, int rate)
    {
        int n = Math.Min(buf.Length, (int)(seconds * rate));
        for (int i = 0; i < n; i++) buf[buf.Length - n + i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i + 1) / n);
        return buf;
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak)
    {
        float max = 0;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0)
        {
            float g = peak / max;
            for (int i = 0; i < buf.Length; i++) buf[i] *= g;
        }
        return buf;
    }

    /// <summary>Root mean square of a buffer (0 for silence).</summary>
    public static float Rms(ReadOnlySpan<float> buf)
    {
        if (buf.Length == 0) return 0;
        double sum = 0;
        foreach (var s in buf) sum += s * s;
        return (float)Math.Sqrt(sum / buf.Length);
    }

    public static float Peak(ReadOnlySpan<float> buf)
    {
        float max = 0;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }
}
