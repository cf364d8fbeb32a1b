namespace Stackway.Engine.Audio;

/// <summary>
/// Loudness as a listener's ear weighs it, so the mix can be checked without a sound server: integrated
/// loudness (K-weighted, 400 ms blocks overlapping by three quarters, gated at −70 LUFS and then 10 LU
/// under the ungated level) and true peak (the signal oversampled four times, so peaks between samples
/// count). Input is interleaved stereo.
/// </summary>
public static class Loudness
{
    /// <summary>What a stretch of stereo sound measures.</summary>
    public readonly record struct Figures(double IntegratedLufs, double TruePeakDb, double SamplePeakDb);

    public static Figures Measure(ReadOnlySpan<float> stereo, int rate)
        => new(Integrated(stereo, rate), ToDb(TruePeak(stereo)), ToDb(SamplePeak(stereo)));

    public static double ToDb(double linear) => linear > 0 ? 20 * Math.Log10(linear) : double.NegativeInfinity;

    /// <summary>Integrated loudness in LUFS; negative infinity when every block is under the absolute gate.</summary>
    public static double Integrated(ReadOnlySpan<float> stereo, int rate)
    {
        int frames = stereo.Length / 2;
        var energy = new double[frames];
        // the same two filters on each channel, their squares summed (both channels weigh 1)
        for (int ch = 0; ch < 2; ch++)
        {
            var shelf = Biquad.HighShelf(rate, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
            var highPass = Biquad.HighPass(rate, 38.13547087602444, 0.5003270373238773);
            for (int i = 0; i < frames; i++)
            {
                double y = highPass.Next(shelf.Next(stereo[2 * i + ch]));
                energy[i] += y * y;
            }
        }
        int block = (int)(0.4 * rate), hop = block / 4;
        if (frames < block) return double.NegativeInfinity;
        var blocks = new List<double>();
        double sum = 0;
        for (int i = 0; i < block; i++) sum += energy[i];
        for (int start = 0; ; start += hop)
        {
            blocks.Add(sum / block);
            if (start + hop + block > frames) break;
            for (int i = 0; i < hop; i++) sum += energy[start + block + i] - energy[start + i];
        }
        double absolute = FromLufs(-70);
        double ungated = Mean(blocks, absolute);
        if (double.IsNaN(ungated)) return double.NegativeInfinity;
        double relative = ungated * Math.Pow(10, -1.0);
        double gated = Mean(blocks, Math.Max(absolute, relative));
        return double.IsNaN(gated) ? double.NegativeInfinity : ToLufs(gated);
    }

    private static double ToLufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);
    private static double FromLufs(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    private static double Mean(List<double> blocks, double above)
    {
        double s = 0;
        int n = 0;
        foreach (var b in blocks)
            if (b > above) { s += b; n++; }
        return n == 0 ? double.NaN : s / n;
    }

    public static double SamplePeak(ReadOnlySpan<float> samples)
    {
        double max = 0;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        return max;
    }

    private const int Over = 4, TapsPerPhase = 12;
    private static readonly double[] Kernel = BuildKernel();

    // a windowed sinc cut at the original Nyquist, split into four phases
    private static double[] BuildKernel()
    {
        int n = Over * TapsPerPhase;
        var k = new double[n];
        double centre = (n - 1) / 2.0;
        for (int i = 0; i < n; i++)
        {
            double x = (i - centre) / Over;
            double sinc = x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
            double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * (i + 0.5) / n);
            k[i] = sinc * window;
        }
        // each phase passes a constant through at unit gain
        for (int p = 0; p < Over; p++)
        {
            double s = 0;
            for (int t = 0; t < TapsPerPhase; t++) s += k[t * Over + p];
            for (int t = 0; t < TapsPerPhase; t++) k[t * Over + p] /= s;
        }
        return k;
    }

    /// <summary>The largest magnitude of either channel after oversampling four times.</summary>
    public static double TruePeak(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        double max = 0;
        for (int ch = 0; ch < 2; ch++)
        {
            for (int i = 0; i < frames; i++)
            {
                for (int p = 0; p < Over; p++)
                {
                    double y = 0;
                    for (int t = 0; t < TapsPerPhase; t++)
                    {
                        int j = i - t + TapsPerPhase / 2;
                        if (j >= 0 && j < frames) y += Kernel[t * Over + p] * stereo[2 * j + ch];
                    }
                    max = Math.Max(max, Math.Abs(y));
                }
            }
        }
        return max;
    }

    private struct Biquad
    {
        private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }

        public static Biquad HighShelf(int rate, double f0, double gainDb, double q)
        {
            double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                _b0 = (vh + vb * k / q + k * k) / a0, _b1 = 2 * (k * k - vh) / a0, _b2 = (vh - vb * k / q + k * k) / a0,
                _a1 = 2 * (k * k - 1) / a0, _a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static Biquad HighPass(int rate, double f0, double q)
        {
            double k = Math.Tan(Math.PI * f0 / rate), a0 = 1 + k / q + k * k;
            return new Biquad { _b0 = 1, _b1 = -2, _b2 = 1, _a1 = 2 * (k * k - 1) / a0, _a2 = (1 - k / q + k * k) / a0 };
        }
    }

    /// <summary>The share of the energy a second-order high-pass at <paramref name="hz"/> lets through: how bright a mix is.</summary>
    public static double ShareAbove(ReadOnlySpan<float> stereo, int rate, double hz)
    {
        double k = Math.Tan(Math.PI * hz / rate), q = Math.Sqrt(0.5), a0 = 1 + k / q + k * k;
        double b0 = 1 / a0, b1 = -2 / a0, a1 = 2 * (k * k - 1) / a0, a2 = (1 - k / q + k * k) / a0;
        double total = 0, high = 0;
        for (int ch = 0; ch < 2; ch++)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = ch; i < stereo.Length; i += 2)
            {
                double x = stereo[i], y = b0 * x + b1 * x1 + b0 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x; y2 = y1; y1 = y;
                total += x * x;
                high += y * y;
            }
        }
        return total > 0 ? high / total : 0;
    }
}
