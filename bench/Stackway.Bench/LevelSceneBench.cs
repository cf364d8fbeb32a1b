using BenchmarkDotNet.Attributes;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Scenes;

namespace Stackway.Bench;

/// <summary>
/// The level scene headless: one frame of it waiting in the menu (goal: at most 0.05 ms) and one full
/// rebuild of it (goal: at most 20 ms).
/// </summary>
[MemoryDiagnoser]
public class LevelSceneBench
{
    private HeadlessHost _host;
    private string _dataDir;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "stackway-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost();
        GameApp.Boot(new Options { DataDir = _dataDir, Headless = true });
        if (!_host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && FSMManager.Instance != null, 600))
            throw new InvalidOperationException("the level scene never arrived");
        _host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Quit();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void MenuFrame() => _host.Frame();

    [Benchmark]
    public void LoadLevelScene()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Main);
        _host.Frame();
    }
}
