using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Scenes;

namespace Stackway.Bench;

/// <summary>
/// One simulated frame of a running level with a tower of 1 to 200 characters and 30 ragdolls beside the road
/// (goal: at most 1 ms median headless for 40; the cost grows in proportion to the tower, 200 at most 0.5 ms
/// without ragdolls). The run is sent back along the first tier whenever it nears the first wall, so it runs
/// for as long as the benchmark needs.
/// </summary>
[MemoryDiagnoser]
public class RunBench
{
    private HeadlessHost _host;
    private string _dataDir;
    private GameBehaviour _g;
    private float _restart;

    [Params(1, 10, 40, 100, 200)] public int Tower;
    [Params(0, 30)] public int Ragdolls;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "stackway-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost();
        GameApp.SetUpStorage(_dataDir);
        GameData.data = new GameData { humans = Enumerable.Range(0, Math.Min(Tower, GameData.MaxSavedHumans)).Select(i => i % 12).ToList() };
        GameDataFile.Save();
        GameApp.Boot(new Options { DataDir = _dataDir, Headless = true, Level = 1 });
        // a saved record keeps at most 50: a taller tower goes in after the load, and the level scene
        // takes the record in memory instead of reading the file again
        GameData.data.humans = Enumerable.Range(0, Tower).Select(i => i % 12).ToList();
        GameBehaviour.ReadSaveOnWake = false;
        if (!_host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && FSMManager.Instance != null, 600))
            throw new InvalidOperationException("the level scene never arrived");
        _host.RunFrames(60);
        _g = GameBehaviour.Instance;
        if (_g.Run.theChain.Count != Tower) throw new InvalidOperationException($"tower of {_g.Run.theChain.Count}");
        _host.Input.PressKey(Key.Space);
        _host.RunFrames(5);
        _restart = _g.Run.ballD;

        // thirty knocked-off characters tumbling beside the road
        var at = _g.Run.theBall.Transform.Position;
        for (int i = 0; i < Ragdolls; i++)
        {
            var c = _g.ballPrefabs[i % _g.ballPrefabs.Length].Instantiate(LevelManager.Instance.RagdollsContainer).GetComponent<Ball>();
            c.Transform.Position = at + new Vector3((i % 6 - 2.5f) * 0.3f, 0.4f + i / 6 * 0.3f, 1 + i / 6 * 0.4f);
            c.EnableRagdoll();
        }
        _host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Quit();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void RunningFrame()
    {
        if (_g.Run.ballD > _g.cutOffD[0] - 3) _g.Run.ballD = _restart;
        _host.Frame();
    }
}
