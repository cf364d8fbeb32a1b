using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Bench;

/// <summary>
/// The environment of one level: reading every set from its file (goal: at most 2 ms) and dressing a
/// full-length winding road with the densest set, overlap checks included (goal: at most 3 ms).
/// </summary>
[MemoryDiagnoser]
public class EnvironmentBench
{
    private HeadlessHost _host;
    private LevelManager _manager;
    private VertexPath _road;
    private int _level;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var sets = EnvSetLoader.LoadAll();
        var densest = sets.OrderByDescending(s => s.envEntries.Sum(e => (s.targetLevel > 0 ? 1 : 2) / e.intervalDistance)).First();
        int max = sets.Max(s => s.maxLevel) + 1;
        _level = densest.targetLevel > 0 ? densest.targetLevel - 1 : (densest.minLevel - 1 + max) % max;
        _manager = new GameObject("Managers").AddComponent<LevelManager>();
        _manager.SetEnvSets(sets);

        // the default road of a level: run-up, start, eight curves over 80 units
        var rng = new Rng(1);
        var anchors = new List<Vector3> { new(0, 0, -10), Vector3.Zero, new(0, 0, 5) };
        for (int i = 0; i < 8; i++) anchors.Add(anchors[^1] + new Vector3(rng.Range(-5f, 5f), 0, 10 + rng.Range(-5f, 5f)));
        _road = VertexPath.ByBend(new BezierPath(anchors) { GlobalNormalsAngle = 90 }, 0, 0.5f);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();

    [Benchmark]
    public int LoadSets() => EnvSetLoader.LoadAll().Count;

    [Benchmark]
    public void DressLevel()
    {
        GameRandom.InitState(_level * 123);
        _manager.ConstructEnv(_level, _road);
        _host.Frame();
        // the next build starts from bare containers, as a new level scene does
        foreach (var c in _manager.BGContainer.Children.ToArray())
            if (c.GameObject != _manager.m_Ground) GameObject.DestroyImmediate(c.GameObject);
    }
}
