using System.Diagnostics;

namespace Stackway.Engine.Hosting;

/// <summary>
/// Durations of frames, summed up as mean, median, 95th and 99th percentile and the worst one: a
/// single long frame is a hitch the player sees, and a mean hides it.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new();

    public int Count => _ms.Count;
    public IReadOnlyList<double> Milliseconds => _ms;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    public void AddTicks(long stopwatchTicks) => _ms.Add(stopwatchTicks * 1000.0 / Stopwatch.Frequency);

    public void Clear() => _ms.Clear();

    public readonly record struct Summary(int Frames, double Mean, double Median, double P95, double P99, double Max);

    /// <summary>The summary of the frames after the first <paramref name="skip"/> (or of all but the last one, if fewer).</summary>
    public Summary Summarize(int skip = 0) => Of(_ms.Skip(Math.Min(skip, Math.Max(0, _ms.Count - 1))));

    public static Summary Of(IEnumerable<double> milliseconds)
    {
        var sorted = milliseconds.OrderBy(x => x).ToArray();
        if (sorted.Length == 0) return default;
        // nearest rank: the smallest value with at least q of the frames at or below it
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new Summary(sorted.Length, sorted.Average(), At(0.5), At(0.95), At(0.99), sorted[^1]);
    }

    public static string Format(Summary s) => FormattableString.Invariant(
        $"{s.Frames} frames: mean {s.Mean:0.000} ms, median {s.Median:0.000} ms, 95th percentile {s.P95:0.000} ms, 99th percentile {s.P99:0.000} ms, max {s.Max:0.000} ms");

    public override string ToString() => Format(Summarize());
}
