using Stackway.Engine.Diagnostics;
using Stackway.Engine.Timing;

namespace Stackway.Engine.Scenes;

/// <summary>A scene load in progress. Activation can be held back until the caller allows it.</summary>
public sealed class SceneLoadOperation
{
    internal int FramesLeft;
    internal int TotalFrames;

    public string SceneName { get; }
    /// <summary>0 to 0.9 while loading; stays at 0.9 while activation is held back; 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;

    internal SceneLoadOperation(string name, int frames)
    {
        SceneName = name;
        FramesLeft = TotalFrames = frames;
    }

    internal void Complete()
    {
        Progress = 1;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes built in code by name. Loading spreads over a few frames; the new scene replaces the active one
/// at the end of a frame, keeping the objects marked to survive scene loads.
/// </summary>
public static class SceneManager
{
    private static Dictionary<string, Action<Scene>> Builders => BuildersSlot.Value;
    private static readonly GameLocal<Dictionary<string, Action<Scene>>> BuildersSlot = new(() => new());
    private static Queue<SceneLoadOperation> Pending => PendingSlot.Value;
    private static readonly GameLocal<Queue<SceneLoadOperation>> PendingSlot = new(() => new());
    private static ref Scene? _building => ref _buildingSlot.Ref;
    private static readonly GameLocal<Scene?> _buildingSlot = new();

    /// <summary>Frames a background load takes before it can activate.</summary>
    public static int LoadFrames { get => LoadFramesSlot.Value; set => LoadFramesSlot.Value = value; }
    private static readonly GameLocal<int> LoadFramesSlot = new(() => 3);

    public static Scene? ActiveScene { get => ActiveSceneSlot.Value; private set => ActiveSceneSlot.Value = value; }
    private static readonly GameLocal<Scene?> ActiveSceneSlot = new();
    public static Scene? PersistentScene { get => PersistentSceneSlot.Value; private set => PersistentSceneSlot.Value = value; }
    private static readonly GameLocal<Scene?> PersistentSceneSlot = new();

    public static event Action<Scene>? SceneLoaded { add => SceneLoadedSlot.Ref += value; remove => SceneLoadedSlot.Ref -= value; }
    private static readonly GameLocal<Action<Scene>?> SceneLoadedSlot = new();
    public static event Action<Scene>? SceneUnloaded { add => SceneUnloadedSlot.Ref += value; remove => SceneUnloadedSlot.Ref -= value; }
    private static readonly GameLocal<Action<Scene>?> SceneUnloadedSlot = new();

    internal static Scene SceneForNewObjects => _building ?? ActiveScene ?? (ActiveScene = new Scene("Untitled") { IsLoaded = true });

    /// <summary>Registers how a scene is built. The builder creates the scene's objects; it runs in a build scope.</summary>
    public static void Register(string name, Action<Scene> build) => Builders[name] = build;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static bool IsLoading => Pending.Count > 0;

    /// <summary>Loads a scene in the background; it activates at the end of a frame once loaded and allowed.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene \"{name}\".", nameof(name));
        var op = new SceneLoadOperation(name, Math.Max(1, LoadFrames));
        Pending.Enqueue(op);
        return op;
    }

    /// <summary>Replaces the active scene now (outside the frame loop: host start-up and tests).</summary>
    public static Scene LoadSceneImmediate(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene \"{name}\".", nameof(name));
        return Activate(name);
    }

    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == PersistentScene) return;
        root.Scene?.RemoveRoot(root);
        PersistentScene ??= new Scene("DontDestroyOnLoad", persistent: true) { IsLoaded = true };
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    internal static void Tick()
    {
        if (Pending.Count == 0) return;
        var op = Pending.Peek();
        if (op.FramesLeft > 0)
        {
            op.FramesLeft--;
            op.Progress = 0.9f * (1f - op.FramesLeft / (float)op.TotalFrames);
            return;
        }
        if (!op.AllowSceneActivation) return;
        Pending.Dequeue();
        Activate(op.SceneName);
        op.Complete();
    }

    private static Scene Activate(string name)
    {
        var old = ActiveScene;
        if (old != null)
        {
            Runtime.DestroyScene(old);
            old.IsLoaded = false;
            SceneUnloadedSlot.Value?.Invoke(old);
        }
        var scene = new Scene(name);
        ActiveScene = scene;
        _building = scene;
        try
        {
            using (Runtime.BeginBuild())
            {
                // the scope closes after the builder: every component wakes up, then is enabled
                try { Builders[name](scene); }
                finally { _building = null; }
            }
        }
        finally { _building = null; }
        scene.IsLoaded = true;
        Time.MarkLevelLoaded();
        Log.Info($"Scene \"{name}\" loaded");
        SceneLoadedSlot.Value?.Invoke(scene);
        return scene;
    }

    internal static void Reset()
    {
        Builders.Clear();
        Pending.Clear();
        ActiveScene = null;
        PersistentScene = null;
        _building = null;
        SceneLoadedSlot.Value = null;
        SceneUnloadedSlot.Value = null;
        LoadFrames = 3;
    }
}
