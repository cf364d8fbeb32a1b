using BenchmarkDotNet.Attributes;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Bench;

/// <summary>
/// The state the game asks for many times a frame (a scene singleton, the frame time, the tap), a
/// thousand reads each, against a plain static field: what one read costs, whatever else the machine does.
/// </summary>
public class StateAccessBench
{
    private sealed class Probe : SingletonMB<Probe> { }

    private static float _plain = 1f / 60f;
    private HeadlessHost _host;

    /// <summary>In an entered instance (as tests run), rather than the default one (as the game runs).</summary>
    [Params(false, true)] public bool Entered;

    [GlobalSetup]
    public void Setup()
    {
        if (Entered) new GameInstance("bench").Enter();
        _host = new HeadlessHost();
        new GameObject("probe").AddComponent<Probe>();
        _host.Frame();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = 1000)]
    public float PlainStatic()
    {
        float s = 0;
        for (int i = 0; i < 1000; i++) s += Volatile.Read(ref _plain);
        return s;
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public float DeltaTime()
    {
        float s = 0;
        for (int i = 0; i < 1000; i++) s += Time.DeltaTime;
        return s;
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public int FrameCount()
    {
        int s = 0;
        for (int i = 0; i < 1000; i++) s += Time.FrameCount;
        return s;
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public int SingletonInstance()
    {
        int n = 0;
        for (int i = 0; i < 1000; i++) if (Probe.Instance != null) n++;
        return n;
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public int TapPressed()
    {
        int n = 0;
        for (int i = 0; i < 1000; i++) if (!GameInput.TapPressed) n++;
        return n;
    }
}
