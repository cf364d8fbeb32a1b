using System.Diagnostics;

namespace Stackway.Engine.Hosting;

/// <summary>The host's source of real time, in seconds since it started.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _sw = Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}

/// <summary>Advances only when told: the headless host steps it by a fixed amount each frame.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Advances by a fixed step each time the host starts a frame (a window run stepped like the headless one).</summary>
public sealed class SteppedClock(double step) : IClock
{
    public double Now { get; private set; }
    public void Step() => Now += step;
}
