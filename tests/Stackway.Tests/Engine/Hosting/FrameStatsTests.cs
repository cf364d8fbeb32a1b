using Stackway.Engine.Hosting;

namespace Stackway.Tests.Engine.Hosting;

public sealed class FrameStatsTests
{
    public static TheoryData<double[], int, FrameStats.Summary> Cases => new()
    {
        // 1 … 100 ms in a shuffled order: nearest rank, so the 99th percentile is the 99th frame, not the max
        { Enumerable.Range(1, 100).Select(i => (double)(i * 37 % 101)).ToArray(), 0, new(100, 50.5, 50, 95, 99, 100) },
        // one hitch in twenty frames shows in the max and the 99th percentile, not in the median
        { Enumerable.Repeat(1.0, 19).Append(40.0).ToArray(), 0, new(20, 2.95, 1, 1, 40, 40) },
        // the loading frames skipped
        { new[] { 500.0, 300.0, 2.0, 4.0, 3.0 }, 2, new(3, 3, 3, 4, 4, 4) },
        // asked to skip them all, the last frame still counts
        { new[] { 9.0, 7.0 }, 5, new(1, 7, 7, 7, 7, 7) },
        { Array.Empty<double>(), 0, default },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_summary_shows_the_typical_frame_and_the_worst(double[] ms, int skip, FrameStats.Summary expected)
    {
        var stats = new FrameStats();
        foreach (var m in ms) stats.Add(m);
        var s = stats.Summarize(skip);
        Assert.Equal(expected.Frames, s.Frames);
        Assert.Equal(expected.Mean, s.Mean, 6);
        Assert.Equal((expected.Median, expected.P95, expected.P99, expected.Max), (s.Median, s.P95, s.P99, s.Max));
    }

    [Fact]
    public void The_headless_host_times_every_frame_it_runs()
    {
        var host = new HeadlessHost();
        host.RunFrames(5);
        Assert.Equal(5, host.SimTimes.Count);
        Assert.All(host.SimTimes.Milliseconds, ms => Assert.InRange(ms, 0, 10_000));
        Assert.Contains("5 frames: mean", host.SimTimes.ToString());
    }
}
