#nullable enable

using Stackway.Engine.Audio;
using static Stackway.Engine.Audio.Synth;

namespace Stackway.Audio;

/// <summary>
/// The music loop under the menu and the run: eight bars in C (I–V–vi–IV) at 110 beats a minute, a
/// plucked arpeggio over a soft pad and bass, with a light beat. Notes that ring past the end are folded
/// back onto the start, so the loop has no seam.
/// </summary>
public static class GameMusic
{
    public const float Bpm = 110;
    public const int Bars = 8;

    // chord roots and tones, semitones from A4; two bars each
    private static readonly int[][] Chords =
    {
        new[] { -9, -5, -2 },  // C E G
        new[] { -14, -10, -7 }, // G B D
        new[] { -12, -9, -5 }, // A C E
        new[] { -16, -12, -9 }, // F A C
    };

    public static float LoopSeconds => Bars * 4 * 60f / Bpm;

    public static float[] Render(int rate)
    {
        float beat = 60f / Bpm;
        int n = (int)(LoopSeconds * rate);
        // room for the last notes' tails, folded back at the end
        var b = new float[n + (int)(1.5f * rate)];
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar / 2 % Chords.Length];
            float t0 = bar * 4 * beat;
            // pad: the chord held softly over the bar
            foreach (var c in chord)
            {
                Tone(b, rate, t0, 4 * beat, Note(c), Note(c), 0.05f, Wave.Sine, 0.4f, 3f);
                Tone(b, rate, t0, 4 * beat, Note(c) * 1.004f, Note(c) * 1.004f, 0.04f, Wave.Triangle, 0.5f, 3f);
            }
            // bass on beats one and three
            for (int k = 0; k < 2; k++)
                Tone(b, rate, t0 + 2 * k * beat, 1.6f * beat, Note(chord[0] - 12), Note(chord[0] - 12), 0.2f, Wave.Triangle, 0.01f, 0.5f);
            // arpeggio in eighths: up the chord and an octave, then back
            int[] order = { 0, 1, 2, 3, 2, 1, 0, 1 };
            for (int k = 0; k < 8; k++)
            {
                int i = order[k];
                int note = i < 3 ? chord[i] + 12 : chord[0] + 24;
                Pluck(b, rate, t0 + k * beat / 2, 0.45f, Note(note), 0.11f, 0.12f);
            }
            // beat: a soft kick on one and three, a hat on every off-beat
            for (int k = 0; k < 4; k++)
            {
                if (k % 2 == 0) Tone(b, rate, t0 + k * beat, 0.18f, 110, 45, 0.22f, Wave.Sine, 0.002f, 0.06f);
                Noise(b, rate, t0 + (k + 0.5f) * beat, 0.05f, 0.05f, 6000, 6000, 200 + bar * 4 + k, 0.001f, 0.015f, highPass: true);
            }
        }
        var loop = new float[n];
        Array.Copy(b, loop, n);
        for (int i = n; i < b.Length; i++) loop[i - n] += b[i];
        return Normalize(loop, 0.8f);
    }
}
