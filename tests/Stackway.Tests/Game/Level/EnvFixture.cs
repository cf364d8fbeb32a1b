using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

/// <summary>
/// A level scene reduced to what the environment builder reads: a level builder (asleep, so it loads no
/// save file) whose lists the test fills, a level manager woken with hand-made sets, and straight roads.
/// </summary>
public sealed class EnvFixture : IDisposable
{
    private readonly Rng.State _random = GameRandom.Shared.Save();
    private readonly GameData _data = GameData.data;
    private readonly Func<int, bool> _hasGround = LevelManager.LevelHasGround;
    private readonly Func<float, float> _height = LevelManager.PathHeightAt;
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;

    public HeadlessHost Host { get; } = new();
    public GameBehaviour Level { get; }

    public EnvFixture()
    {
        Runtime.RethrowExceptions = true;
        Configs.Reset();
        SegmentMaterials.ResetShared();
        GameData.data = new GameData();
        _capture = Log.Capture(_log);
        var holder = new GameObject("Level");
        holder.SetActive(false);
        Level = holder.AddComponent<GameBehaviour>(g => g.Progress = Stackway.Core.Progress.Current);
    }

    public void Dispose()
    {
        _capture.Dispose();
        Runtime.Reset();
        Runtime.RethrowExceptions = false;
        Configs.Reset();
        SegmentMaterials.ResetShared();
        GameData.data = _data;
        LevelManager.LevelHasGround = _hasGround;
        LevelManager.PathHeightAt = _height;
        GameRandom.Shared.Restore(_random);
    }

    public List<LogEntry> Warnings { get { lock (_log) return _log.Where(e => e.Level == LogLevel.Warning).ToList(); } }

    /// <summary>A manager that wakes up on <paramref name="level"/> with these sets instead of the data files.</summary>
    public LevelManager Manager(int level, params EnvSet[] sets) => Manager(level, null, sets);

    /// <summary>As above, with scene values set before it wakes up.</summary>
    public LevelManager Manager(int level, Action<LevelManager> scene, params EnvSet[] sets)
    {
        GameData.data.level = level;
        using (Runtime.BeginBuild())
        {
            var lm = new GameObject("Managers").AddComponent<LevelManager>();
            lm.SetEnvSets(sets.ToList());
            scene?.Invoke(lm);
            return lm;
        }
    }

    /// <summary>A straight road along +z from the origin, sampled every half unit, normals up as in a level.</summary>
    public static VertexPath Straight(float length)
        => VertexPath.Even(new BezierPath(new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, length) }) { GlobalNormalsAngle = 90 }, 0.5f);

    /// <summary>A decoration of one box standing on its origin.</summary>
    public static Template Cube(string name, Vector3 size) => new(name, () =>
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Get(size);
        r.Material = Flat;
        return go;
    });

    /// <summary>A billboard stand-in: one box with its collision box switched off, as the real one comes.</summary>
    public static Template Billboard(Vector3 size) => new("InGameAdPlacement_Test", () =>
    {
        var go = Cube("InGameAdPlacement_Test", size).Instantiate();
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, size.Y / 2, 0);
        box.size = size;
        box.Enabled = false;
        return go;
    });

    /// <summary>A plain block as the road builder places it: unit box scaled, optionally breakable.</summary>
    public GameObject Block(string name, Vector3 position, Vector3 scale, bool breakable = true)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Centred;
        r.Material = Flat;
        go.AddComponent<BoxCollider>();
        if (breakable) go.AddComponent<OnBreakWall>();
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>Decorations still standing after the frame's destructions, by container name prefix.</summary>
    public static List<GameObject> Placed(LevelManager lm, string prefab)
    {
        var c = lm.BGContainer.Find("LevelContainer__" + prefab);
        return c == null ? new() : c.Children.Select(t => t.GameObject).Where(g => !g.IsDestroyed).ToList();
    }

    public static EnvEntry Entry(Template prefab, float start = 13, float interval = 20, float away = 2) => new()
    {
        prefab = prefab, startOffset = start, intervalDistance = interval, awayFromPath = away, noOverlap = false,
    };

    private static readonly Material Flat = new("Flat", Color.White);
    private static readonly Mesh Centred = MeshFactory.Box(Vector3.One);

    private static class Meshes
    {
        private static readonly Dictionary<Vector3, Mesh> BySize = new();
        public static Mesh Get(Vector3 size)
        {
            lock (BySize)
            {
                if (!BySize.TryGetValue(size, out var m))
                {
                    // standing on its origin, like every decoration
                    var b = new MeshBuilder().AddBox(new Vector3(0, size.Y / 2, 0), size, Color.White);
                    BySize[size] = m = b.ToMesh("cube");
                }
                return m;
            }
        }
    }
}
