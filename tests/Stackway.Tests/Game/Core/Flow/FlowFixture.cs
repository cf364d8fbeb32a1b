using System.Reflection;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Engine.UI;
using Stackway.Hotel;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Services;
using Stackway.Tests.Engine.Storage;
using Stackway.UI;

namespace Stackway.Tests.Game.Core.Flow;

/// <summary>
/// A headless runtime with a boot scene (loader with overlay, offline controller), a small level scene
/// holding the flow's managers, a hotel scene, a scripted kit, and stores in a temporary folder.
/// </summary>
public sealed class FlowFixture : IDisposable
{
    private readonly TempFolder _tmp = new();
    private readonly string _folderBefore = DataFolder.Current;
    private readonly GameData _dataBefore = GameData.data;
    private readonly bool _rethrowBefore = Runtime.RethrowExceptions;
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;

    public HeadlessHost Host { get; }
    public ScriptedKit Kit { get; } = new();
    public List<string> Analytics { get; } = new();
    /// <summary>Runs inside the level scene's builder, after the managers exist.</summary>
    public Action<GameObject> ExtendMain;

    public FlowFixture()
    {
        Host = new HeadlessHost();
        Runtime.RethrowExceptions = true;
        DataFolder.Current = _tmp.Path;
        StoredSettings.Store = new SettingsStore(_tmp.File("settings.json"));
        GameData.data = new GameData();
        Configs.Reset();
        Orbisk.Kit = Kit;
        _capture = Log.Capture(_log);

        SceneManager.Register("boot", _ =>
        {
            var go = new GameObject("SceneLoader");
            var loader = go.AddComponent<SceneLoader>();
            loader.m_CanvasGroup = new GameObject("Overlay", go.Transform).AddComponent<CanvasGroup>();
            new GameObject("FlightModeController").AddComponent<FlightModeController>();
        });
        SceneManager.Register(GameManager.MainScene, _ =>
        {
            // on its own object: with the hotel switch off it removes its object
            var hotel = new GameObject("HotelPeopleSaver").AddComponent<HotelPeopleSaver>(h => h.Progress = Progress.Current);
            var loader = SceneLoader.Instance;
            var go = new GameObject("Managers");
            // handed what the level scene hands it, with the reports recorded here
            var flow = go.AddComponent<GameManager>(g =>
            {
                g.Loader = loader;
                g.Hotel = hotel;
                g.Services = new RecordedServices(this, FlightModeController.Instance);
                g.Progress = Progress.Current;
            });
            go.AddComponent<Stackway.Character.RunDefeats>(r => r.Flow = flow);
            go.AddComponent<FSMManager>();
            var level = go.AddComponent<GameBehaviour>(l => l.Progress = Progress.Current);
            var decor = go.AddComponent<LevelManager>();
            level.Decor = decor;
            flow.Level = new PlayedLevel(level.Run, decor);
            level.Run.Won += flow.OnWin;
            level.Run.TowerKept += flow.SaveChain;
            go.AddComponent<PathManager>(p => p.Run = level.Run);
            go.AddComponent<SuccessView>(v =>
            {
                v.Run = level.Run;
                v.Flow = flow;
                v.Loader = loader;
                v.Progress = Progress.Current;
            });
            ExtendMain?.Invoke(go);
        });
        SceneManager.Register(GameManager.HotelScene, _ => new GameObject("HotelRoot"));
    }

    public string DataPath => _tmp.Path;

    public List<LogEntry> Logged { get { lock (_log) return _log.ToList(); } }

    /// <summary>Boot scene, then the level scene, then one frame so every start step has run.</summary>
    public void Boot()
    {
        SceneManager.LoadSceneImmediate("boot");
        SceneManager.LoadSceneImmediate(GameManager.MainScene);
        Host.Frame();
    }

    public GameManager GM => GameManager.Instance;

    /// <summary>Steps until the level scene has been rebuilt (a new flow controller) and the loader is idle.</summary>
    public bool StepUntilMainReloaded(int maxFrames = 300)
    {
        var old = GameManager.Instance;
        return Host.StepUntil(() => GameManager.Instance != null && GameManager.Instance != old && !SceneLoader.Instance.IsLoading, maxFrames);
    }

    /// <summary>Subscribers of a class-level event in this game, read from its per-instance slot.</summary>
    public static int Handlers(Type owner, string eventName)
    {
        var slot = owner.GetField(eventName + "Slot", BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null);
        Assert.NotNull(slot);
        return (slot.GetType().GetProperty(nameof(GameLocal<Action>.Value)).GetValue(slot) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>The game's services with the reports written to <see cref="Analytics"/> instead of the kit.</summary>
    private sealed class RecordedServices(FlowFixture f, FlightModeController offline) : IFlowServices
    {
        private readonly Stackway.Scenes.KitFlowServices _kit = new(offline);
        public void GameStart() => f.Analytics.Add("start");
        public void GameEnd(bool win, string cause) => f.Analytics.Add($"end {win} {cause}");
        public void ShowInterstitial(string placement, Action done) => _kit.ShowInterstitial(placement, done);
        public void WatchConnection(Action lost, Action back) => _kit.WatchConnection(lost, back);
    }

    public void Dispose()
    {
        // tear the scenes down so managers clear their class-level state, as a real unload does
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.PersistentScene })
            if (scene != null)
                foreach (var root in scene.RootObjects.ToArray()) GameObject.DestroyImmediate(root);
        _capture.Dispose();
        Orbisk.Kit = null;
        Configs.Reset();
        StoredSettings.Store = null;
        GameData.data = _dataBefore;
        DataFolder.Current = _folderBefore;
        Runtime.RethrowExceptions = _rethrowBefore;
        _tmp.Dispose();
    }
}
