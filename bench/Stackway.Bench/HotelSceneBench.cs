/*
 * Times entering the hotel scene and running one frame of it when the hotel is full. Setup boots
 * the game on a headless host with a temporary data folder, waits for the level scene, fills the
 * rooms through HotelPeopleSaver and then loads the hotel. Both benchmarks step that same host,
 * and Cleanup quits it before deleting the folder.
 */
using BenchmarkDotNet.Attributes;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Hotel;
using Stackway.Scenes;

namespace Stackway.Bench;

/// <summary>
/// The hotel scene headless, with 100 owned rooms all full: entering it (build, wake-up, the first frame
/// with its floors and residents; goal: at most 50 ms) and one frame of it.
/// </summary>
[MemoryDiagnoser]
public class HotelSceneBench
{
    private HeadlessHost _host;
    private string _dataDir;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "stackway-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost();
        Configs.LegacyABTests = new Config.LegacyABTestsConfig { Hotel = true };
        GameApp.Boot(new Options { DataDir = _dataDir, Headless = true });
        // The store can only be filled once its instance exists, so up to 600 frames are stepped
        // until it does.
        if (!_host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && HotelPeopleSaver.Instance != null, 600))
            throw new InvalidOperationException("the level scene never arrived");
        var store = HotelPeopleSaver.Instance;
        store._RoomCount = 100;
        var kinds = HotelModels.All;
        // The offset by room varies the residents: room 0 starts with kind 0, room 1 with kind 1,
        // wrapping round at the end.
        for (int r = 0; r < 100; r++)
            for (int s = 0; s < store.m_MaximumCharacterPerRoom; s++)
                store.AddCharacter(r, kinds[(r + s) % kinds.Count]);
        StoredSettings.Save();
        SceneManager.LoadSceneImmediate(GameScenes.Hotel);
        _host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Quit();
        // A file still in use must not fail the run; the temporary folder is then left behind.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void EnterHotelScene()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Hotel);
        _host.Frame();
    }

    [Benchmark]
    public void HotelFrame() => _host.Frame();
}
