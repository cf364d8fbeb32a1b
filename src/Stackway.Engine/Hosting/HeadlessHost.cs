using Stackway.Engine.Input;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.Hosting;

/// <summary>
/// The frame loop without window or audio: each frame advances the clock by a fixed step (1/60 s by
/// default) and runs as fast as the machine allows. Tests drive it synchronously.
/// </summary>
public sealed class HeadlessHost
{
    private readonly ManualClock _clock = new();

    public double Step { get; set; } = 1.0 / 60.0;
    public ScriptedInput Input { get; } = new();
    public int FramesRun { get; private set; }
    /// <summary>Stops <see cref="RunFrames"/> before its next frame; safe to set from another thread (a signal handler).</summary>
    public bool QuitRequested { get => _quitRequested; set => _quitRequested = value; }
    private volatile bool _quitRequested;
    /// <summary>Wall-clock time each frame's simulation took (the clock it advances is fixed).</summary>
    public FrameStats SimTimes { get; } = new();

    /// <param name="reset">Start from a clean runtime (drops every object, scene builder and system).</param>
    public HeadlessHost(bool reset = true)
    {
        if (reset) Runtime.Reset();
        GameInput.Source = Input;
        Stackway.Engine.Timing.Time.SyncRealClock(0);
        WindowControls.QuitHandler = reason => { QuitReason ??= reason; QuitRequested = true; };
    }

    /// <summary>What asked the game to quit from inside (a quit button); null when nothing did.</summary>
    public string? QuitReason { get; private set; }

    /// <summary>Advances the clock by <paramref name="seconds"/> for the next frame only (a hitch).</summary>
    public void Frame(double seconds)
    {
        _clock.Advance(seconds);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        GameInput.Poll();
        Runtime.Frame(_clock.Now);
        SimTimes.AddTicks(System.Diagnostics.Stopwatch.GetTimestamp() - start);
        FramesRun++;
    }

    public void Frame() => Frame(Step);

    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !QuitRequested; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Quit() => Runtime.NotifyQuit();
}
