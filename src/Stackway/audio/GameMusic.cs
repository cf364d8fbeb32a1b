using Stackway.Engine.Audio;
using static Stackway.Engine.Audio.Synth;

namespace Stackway.Audio;

/// <summary>Where the music plays: each place has its own theme.</summary>
public enum MusicTheme { Menu, Run, Hotel }

/// <summary>
/// The themes, made in code: sections of eight bars, each with its own chords and arpeggio, a soft pad
/// spread wide, bass and beat in the middle, bright hats and bells on the sides. The run's theme has a
/// fever layer of the same length that plays in step with it. Notes that ring past the end are folded
/// back onto the start, so a theme loops without a seam. Output is interleaved stereo.
/// </summary>
public static class GameMusic
{
    private readonly record struct Style(float Bpm, int Key, int[][][] Sections, int Energy);

    // chord progressions, semitones from A4 (C E G = -9 -5 -2)
    private static readonly int[][] PopA = { new[] { -9, -5, -2 }, new[] { -14, -10, -7 }, new[] { -12, -9, -5 }, new[] { -16, -12, -9 } };
    private static readonly int[][] PopB = { new[] { -16, -12, -9 }, new[] { -9, -5, -2 }, new[] { -14, -10, -7 }, new[] { -12, -9, -5 } };
    private static readonly int[][] Lift = { new[] { -12, -9, -5 }, new[] { -16, -12, -9 }, new[] { -9, -5, -2 }, new[] { -14, -10, -7 } };
    private static readonly int[][] Turn = { new[] { -7, -4, 0 }, new[] { -14, -10, -7 }, new[] { -16, -12, -9 }, new[] { -14, -10, -7 } };

    private static Style StyleOf(MusicTheme theme) => theme switch
    {
        MusicTheme.Run => new Style(120, 0, new[] { PopA, PopB, Lift, PopA, Turn, PopB }, 2),
        MusicTheme.Hotel => new Style(100, 5, new[] { Lift, PopA, Turn, PopB }, 1),
        _ => new Style(104, -3, new[] { PopA, Lift, PopB, Turn }, 0),
    };

    public const int BarsPerSection = 8;

    /// <summary>
    /// Each theme's volume as it plays: the run's is the busiest and would stand louder than the menu
    /// by nearly 2 LU at the same peak, so it steps back that much, its percussion and fever layer with it.
    /// </summary>
    public static float Level(MusicTheme theme) => theme == MusicTheme.Run ? 0.82f : 1f;

    public static float Seconds(MusicTheme theme)
    {
        var s = StyleOf(theme);
        return s.Sections.Length * BarsPerSection * 4 * 60f / s.Bpm;
    }

    /// <summary>
    /// Bars of the percussion part that runs over each theme at a length of its own: prime to the
    /// theme's bars, so the two meet again at the same places only after their product (the run: 48 × 7
    /// bars, eleven minutes), and no stretch of a theme is heard twice the same in a long session.
    /// </summary>
    public static int PercussionBars(MusicTheme theme) => theme == MusicTheme.Run ? 7 : 5;

    public static float PercussionSeconds(MusicTheme theme) => PercussionBars(theme) * 4 * 60f / StyleOf(theme).Bpm;

    /// <summary>How long a theme and its percussion take to come round to the same sound again.</summary>
    public static float RepeatSeconds(MusicTheme theme)
    {
        int bars = StyleOf(theme).Sections.Length * BarsPerSection, p = PercussionBars(theme);
        int common = bars * p / Gcd(bars, p);
        return common * 4 * 60f / StyleOf(theme).Bpm;
    }

    private static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);

    /// <summary>
    /// The percussion part: shaker sixteenths whose accents change every bar, a tambourine on some
    /// backbeats, a rim knock here and there; no pitch, so it sits over any chord the theme is on.
    /// </summary>
    public static float[] RenderPercussion(MusicTheme theme, int rate)
    {
        var style = StyleOf(theme);
        float beat = 60f / style.Bpm;
        int bars = PercussionBars(theme);
        int n = (int)(PercussionSeconds(theme) * rate);
        var l = new float[n + rate];
        var r = new float[n + rate];
        // one accent pattern per bar, as sixteenths: 2 loud, 1 soft, 0 none
        int[][] accents =
        {
            new[] { 2, 1, 1, 1, 2, 1, 1, 1, 2, 1, 1, 1, 2, 1, 1, 1 },
            new[] { 2, 0, 1, 1, 2, 0, 1, 2, 2, 0, 1, 1, 2, 1, 2, 1 },
            new[] { 1, 1, 2, 1, 1, 1, 2, 1, 1, 1, 2, 1, 1, 2, 2, 2 },
            new[] { 2, 1, 0, 1, 2, 1, 0, 1, 2, 1, 2, 1, 2, 1, 0, 2 },
            new[] { 2, 1, 1, 2, 1, 1, 2, 1, 2, 1, 1, 2, 1, 1, 2, 1 },
            new[] { 2, 0, 2, 0, 2, 1, 2, 1, 2, 0, 2, 0, 2, 1, 2, 2 },
            new[] { 1, 1, 1, 1, 2, 1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2 },
        };
        float level = 11f + 1f * style.Energy;
        for (int b = 0; b < bars; b++)
        {
            float t0 = b * 4 * beat;
            var accent = accents[b % accents.Length];
            for (int k = 0; k < 16; k++)
            {
                if (accent[k] == 0) continue;
                float at = t0 + k * beat / 4, amp = (accent[k] == 2 ? 0.07f : 0.035f) * level;
                int seed = 500 + 16 * b + k;
                Both(l, r, (buf, g) => Noise(buf, rate, at, 0.05f, amp * g, 6500, 5000, seed, 0.004f, 0.03f, highPass: true), k % 2 == 0 ? 0.35f : -0.25f);
            }
            // the tambourine: on the backbeats of every other bar, once the theme has energy
            if (style.Energy > 0 || b % 2 == 1)
                for (int k = 1; k < 4; k += 2)
                {
                    float at = t0 + k * beat;
                    int seed = 600 + 4 * b + k;
                    Both(l, r, (buf, g) => Noise(buf, rate, at, 0.18f, 0.05f * level * g, 9000, 8000, seed, 0.002f, 0.06f, highPass: true), -0.45f);
                }
            // a rim knock on a different off-beat each bar
            float knock = t0 + ((3 + 5 * b) % 8) * beat / 2 + beat / 4;
            Both(l, r, (buf, g) => Tone(buf, rate, knock, 0.04f, 1900, 1700, 0.05f * level * g, Wave.Triangle, 0.0005f, 0.012f), 0.5f);
        }
        return Fold(l, r, n);
    }

    // notes ringing past the end come round onto the start, so the part loops without a seam
    private static float[] Fold(float[] l, float[] r, int n)
    {
        var stereo = new float[2 * n];
        for (int i = 0; i < l.Length; i++)
        {
            int j = i % n;
            stereo[2 * j] += l[i];
            stereo[2 * j + 1] += r[i];
        }
        return stereo;
    }

    /// <summary>The theme; with <paramref name="feverLayer"/> the layer that lifts it while fever lasts instead.</summary>
    public static float[] Render(MusicTheme theme, int rate, bool feverLayer = false)
    {
        var style = StyleOf(theme);
        float beat = 60f / style.Bpm;
        int n = (int)(Seconds(theme) * rate);
        var l = new float[n + 2 * rate];
        var r = new float[n + 2 * rate];
        int bar = 0;
        for (int sec = 0; sec < style.Sections.Length; sec++)
        {
            var chords = style.Sections[sec];
            for (int b = 0; b < BarsPerSection; b++, bar++)
            {
                var chord = chords[b / 2 % chords.Length].Select(c => c + style.Key).ToArray();
                float t0 = bar * 4 * beat;
                if (feverLayer) Layer(l, r, rate, t0, beat, chord, bar);
                else Bar(l, r, rate, t0, beat, chord, sec, b, style.Energy);
            }
        }
        return Normalize(Fold(l, r, n), feverLayer ? 0.5f : 0.8f);
    }

    private static void Both(float[] l, float[] r, Action<float[], float> draw, float pan)
    {
        draw(l, MathF.Min(1, 1 - pan));
        draw(r, MathF.Min(1, 1 + pan));
    }

    private static void Bar(float[] l, float[] r, int rate, float t0, float beat, int[] chord, int section, int barOf, int energy)
    {
        // pad: the chord held, one detuned voice on each side for width
        foreach (var c in chord)
        {
            Tone(l, rate, t0, 4 * beat, Note(c), Note(c), 0.025f, Wave.Saw, 0.4f, 3f);
            Tone(r, rate, t0, 4 * beat, Note(c) * 1.006f, Note(c) * 1.006f, 0.025f, Wave.Saw, 0.45f, 3f);
        }
        // bass: on one and three, a pickup on the last eighth in the livelier sections
        float bass = Note(chord[0] - 12);
        for (int k = 0; k < 2; k++)
        {
            Tone(l, rate, t0 + 2 * k * beat, 1.5f * beat, bass, bass, 0.09f, Wave.Triangle, 0.01f, 0.5f);
            Tone(r, rate, t0 + 2 * k * beat, 1.5f * beat, bass, bass, 0.09f, Wave.Triangle, 0.01f, 0.5f);
        }
        // the arpeggio: each section walks the chord its own way, bouncing between the sides
        int[][] patterns = { new[] { 0, 1, 2, 3, 2, 1, 0, 1 }, new[] { 0, 2, 1, 3, 0, 2, 1, 3 }, new[] { 3, 2, 1, 0, 1, 2, 3, 2 }, new[] { 0, 0, 2, 1, 3, 3, 2, 1 } };
        var order = patterns[section % patterns.Length];
        for (int k = 0; k < 8; k++)
        {
            int i = order[k];
            int note = i < 3 ? chord[i] + 12 : chord[0] + 24;
            if (barOf % 4 == 3 && k >= 6) note += 12;
            float at = t0 + k * beat / 2;
            Both(l, r, (buf, g) => Pluck(buf, rate, at, 0.45f, Note(note), 0.1f * g, 0.12f), k % 2 == 0 ? -0.4f : 0.4f);
            // a bell an octave up doubles every other note: the sparkle on top
            if (k % 2 == 0) Both(l, r, (buf, g) => Bell(buf, rate, at, 0.4f, Note(note + 12), 0.1f * g, 0.15f), k % 4 == 0 ? 0.6f : -0.6f);
        }
        // beat: kick on one and three, a clap on two and four once things get going, hats on the off-beats
        for (int k = 0; k < 4; k++)
        {
            float at = t0 + k * beat;
            if (k % 2 == 0) Both(l, r, (buf, g) => Tone(buf, rate, at, 0.18f, 110, 45, 0.13f * g, Wave.Sine, 0.002f, 0.06f), 0);
            else if (energy + section > 0) Both(l, r, (buf, g) => Noise(buf, rate, at, 0.1f, 0.16f * g, 2500, 1500, 300 + k, 0.001f, 0.03f, highPass: true), 0.1f);
            int seed = 200 + barOf * 4 + k;
            Both(l, r, (buf, g) => Noise(buf, rate, at + 0.5f * beat, 0.06f, 0.24f * g, 7000, 7000, seed, 0.001f, 0.035f, highPass: true), 0.5f);
            Both(l, r, (buf, g) => Noise(buf, rate, at + 0.25f * beat, 0.03f, (energy >= 1 ? 0.13f : 0.08f) * g, 9000, 9000, seed + 50, 0.001f, 0.02f, highPass: true), -0.5f);
        }
        // a short lead phrase in the second half of some sections
        if (section % 2 == 1 && barOf >= 4)
        {
            int[] phrase = { 2, 1, 0, 1 };
            for (int k = 0; k < 4; k++)
            {
                int note = chord[phrase[(k + barOf) % 4]] + 24;
                float at = t0 + k * beat;
                Both(l, r, (buf, g) => Tone(buf, rate, at, 0.8f * beat, Note(note), Note(note), 0.06f * g, Wave.Square, 0.01f, 0.3f, 0.005f, 5), 0.2f);
            }
        }
    }

    /// <summary>The fever layer: sixteenths high up, wide, and an open hat on every beat.</summary>
    private static void Layer(float[] l, float[] r, int rate, float t0, float beat, int[] chord, int bar)
    {
        for (int k = 0; k < 16; k++)
        {
            int note = chord[k % 3] + 24 + (k % 8 >= 4 ? 12 : 0);
            float at = t0 + k * beat / 4;
            Both(l, r, (buf, g) => Pluck(buf, rate, at, 0.2f, Note(note), 0.12f * g, 0.05f), k % 2 == 0 ? -0.6f : 0.6f);
        }
        for (int k = 0; k < 4; k++)
        {
            float at = t0 + k * beat;
            Both(l, r, (buf, g) => Noise(buf, rate, at, 0.2f, 0.1f * g, 8000, 8000, 400 + bar * 4 + k, 0.002f, 0.08f, highPass: true), 0);
        }
        foreach (var c in chord)
            Both(l, r, (buf, g) => Tone(buf, rate, t0, 4 * beat, Note(c + 12), Note(c + 12), 0.03f * g, Wave.Saw, 0.1f, 3f, 0.004f, 5), c % 2 == 0 ? -0.3f : 0.3f);
    }
}
