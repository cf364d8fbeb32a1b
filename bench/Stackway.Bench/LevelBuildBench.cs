using BenchmarkDotNet.Attributes;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Bench;

/// <summary>
/// Building one level headless, from the level builder's wake-up to its last start-up step (goal: at most
/// 4 ms median for levels up to 60, 8 ms for the longest), and generating its layout alone, without a
/// scene. <see cref="FirstBuild"/> samples the path afresh each time; otherwise the path of a rebuilt
/// level is reused, as on a retry.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBench
{
    [Params(0, 8, 40, 60)]
    public int Level;

    [Params(true, false)]
    public bool FirstBuild;

    private string _dataDir;
    private List<EnvSet> _envSets;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "stackway-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Stackway.Engine.Storage.DataFolder.Current = _dataDir;
        _envSets = EnvSetLoader.LoadAll();
        Build();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Reset();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int Build()
    {
        if (FirstBuild) PathCache.Recent.Clear();
        var g = LevelDump.BuildHeadless(new GameData { level = Level });
        return g.segmentGO.Count;
    }

    [Benchmark]
    public int Generate()
    {
        if (FirstBuild) PathCache.Recent.Clear();
        return LevelDump.Generate(Level, _envSets).Segments.Count;
    }
}
