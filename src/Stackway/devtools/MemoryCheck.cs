using System.Collections;
using System.Diagnostics;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Scenes;

namespace Stackway.DevTools;

/// <summary>What is alive at one moment: scene objects, the managed heap, the process's handles, GPU meshes.</summary>
public readonly record struct MemorySnapshot(int LiveObjects, long ManagedBytes, int Handles, int GpuMeshes)
{
    /// <summary>Now; the heap after a full collection, so two snapshots compare what is really held.</summary>
    public static MemorySnapshot Take()
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        int handles;
        using (var p = Process.GetCurrentProcess()) handles = p.HandleCount;
        return new MemorySnapshot(Runtime.LiveObjectCount, managed, handles, GameScenes.Renderer?.GpuMeshCount ?? 0);
    }

    public override string ToString() =>
        FormattableString.Invariant($"{LiveObjects} objects, {ManagedBytes / (1024.0 * 1024.0):0.0} MB managed, {Handles} handles, {GpuMeshes} GPU meshes");
}

/// <summary>Before and after one memory check, and the first check's after to compare with.</summary>
public readonly record struct MemoryReport(MemorySnapshot Before, MemorySnapshot After, MemorySnapshot First);

/// <summary>
/// The memory check: the empty scene replaces the level directly (not through the scene loader), what
/// nothing uses any more is let go, the numbers are taken, and the level loads again so play goes on.
/// Runs on an object of its own that survives scene loads.
/// </summary>
public sealed class MemoryCheck : Component
{
    private static ref MemoryCheck? _runner => ref RunnerSlot.Ref;
    private static readonly GameLocal<MemoryCheck?> RunnerSlot = new();
    private static ref MemoryReport? _first => ref FirstSlot.Ref;
    private static readonly GameLocal<MemoryReport?> FirstSlot = new();

    /// <summary>The last check's numbers; null before the first has ended.</summary>
    public static MemoryReport? Last { get => LastSlot.Value; private set => LastSlot.Value = value; }
    private static readonly GameLocal<MemoryReport?> LastSlot = new();

    public static bool Running => _runner is { IsDestroyed: false, _routine: not null };

    /// <summary>A check ended (its numbers), before the level loads again.</summary>
    public static event Action<MemoryReport> Reported { add => ReportedSlot.Ref += value; remove => ReportedSlot.Ref -= value; }
    private static readonly GameLocal<Action<MemoryReport>?> ReportedSlot = new();

    private Routine? _routine;

    /// <summary>Starts a check; false while one runs or a scene is loading (the two loads would race).</summary>
    public static bool Run()
    {
        if (Running || SceneManager.IsLoading || SceneLoader.Instance is { IsLoading: true }) return false;
        if (_runner == null || _runner.IsDestroyed)
        {
            var go = new GameObject("MemoryCheck");
            SceneManager.DontDestroyOnLoad(go);
            _runner = go.AddComponent<MemoryCheck>();
        }
        _runner._routine = _runner.StartRoutine(_runner.Check());
        return true;
    }

    /// <summary>Loads the empty scene directly, then lets go of what it no longer uses.</summary>
    public static SceneLoadOperation LoadEmptyScene() => SceneManager.LoadSceneAsync(GameScenes.MemoryCheck);

    /// <summary>Frees the GPU copies of meshes nothing drew last frame, then collects the heap.</summary>
    public static void UnloadUnusedAssets()
    {
        GameScenes.Renderer?.ForgetUnusedMeshes();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private IEnumerator Check()
    {
        var before = MemorySnapshot.Take();
        var load = LoadEmptyScene();
        while (!load.IsDone) yield return null;
        // one frame drawn without the level, so its meshes count as unused
        yield return null;
        UnloadUnusedAssets();
        var after = MemorySnapshot.Take();
        _first ??= new MemoryReport(before, after, after);
        var report = new MemoryReport(before, after, _first.Value.After);
        Last = report;
        Log.Info($"Memory check: before {before}; after {after}; first check after {report.First}");
        _routine = null;
        ReportedSlot.Value?.Invoke(report);
        SceneLoader.Instance?.LoadScene(GameScenes.Main, false);
    }
}
