using Stackway.Engine.Audio;

namespace Stackway.Tests.Engine.Audio;

public class LoudnessTests
{
    private const int Rate = 44100;

    private static float[] Sine(double seconds, double freq, double peakDb, double phase = 0, double right = 1)
    {
        int n = (int)(seconds * Rate);
        var s = new float[2 * n];
        double a = Math.Pow(10, peakDb / 20);
        for (int i = 0; i < n; i++)
        {
            float x = (float)(a * Math.Sin(2 * Math.PI * freq * i / Rate + phase));
            s[2 * i] = x;
            s[2 * i + 1] = (float)(x * right);
        }
        return s;
    }

    // a 1 kHz sine in both channels measures its peak level in LUFS (the reference the scale is built on);
    // one channel alone is 3 LU quieter
    [Theory]
    [InlineData(-20, 1.0, -20.0)]
    [InlineData(-6, 1.0, -6.0)]
    [InlineData(-20, 0.0, -23.0)]
    public void A_1kHz_sine_measures_its_level(double peakDb, double right, double lufs)
    {
        Assert.Equal(lufs, Loudness.Integrated(Sine(5, 1000, peakDb, right: right), Rate), 0.5);
    }

    [Fact]
    public void Silence_between_sounds_does_not_lower_the_figure_and_low_frequencies_weigh_less()
    {
        var tone = Sine(5, 1000, -20);
        var gapped = new float[tone.Length * 3];
        tone.CopyTo(gapped, 0);
        tone.CopyTo(gapped, tone.Length * 2);
        Assert.Equal(Loudness.Integrated(tone, Rate), Loudness.Integrated(gapped, Rate), 0.2);
        // the ear (and the K weighting) hears a 30 Hz hum far less than a 1 kHz tone of the same peak
        Assert.True(Loudness.Integrated(Sine(5, 30, -20), Rate) < -22);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[2 * Rate], Rate));
    }

    [Fact]
    public void True_peak_finds_the_crest_between_samples()
    {
        // a quarter of the sample rate, shifted an eighth of a cycle: every sample lands 3 dB under the crest
        var s = Sine(1, Rate / 4.0, -6, Math.PI / 4);
        var f = Loudness.Measure(s, Rate);
        Assert.Equal(-9.0, f.SamplePeakDb, 0.2);
        Assert.Equal(-6.0, f.TruePeakDb, 0.3);
    }
}
