using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>Owns the level's containers, the ground and the scenery along the road.</summary>
public class LevelManager : SingletonMB<LevelManager>
{
    /// <summary>Tag of scenery meshes, which the distance viewer switches off.</summary>
    public const string EnvironmentTag = "Environment";

    /// <summary>Scenery rows stop here even on a longer road.</summary>
    private const float MaxSceneryDistance = 500f;

    /// <summary>Whether a level's table entry asks for the ground plane.</summary>
    public static ref Func<int, bool> LevelHasGround => ref LevelHasGroundSlot.Ref;
    private static readonly GameLocal<Func<int, bool>> LevelHasGroundSlot = new(() => level => MyConstants.Entry(level)?.hasGround == true);

    /// <summary>Road height at a path distance; billboards grow with it.</summary>
    public static ref Func<float, float> PathHeightAt => ref PathHeightAtSlot.Ref;
    private static readonly GameLocal<Func<float, float>> PathHeightAtSlot = new(() => x => GameBehaviour.Instance?.getPathHeightAtDistance(x) ?? 0f);

    private Transform? _gameplay, _bg, _road, _humans, _ragdolls, _checkpoints, _coins, _obstacles, _finish;

    /// <summary>Name of the environment set of the current level (reported to analytics).</summary>
    public string currentEnvName = "";

    public GroundDatas? m_GroundDatas;
    public Template m_GroundPrefab = null!; // the shared one unless the scene gave another, from wake-up on
    public GameObject? m_Ground;
    public List<EnvSet>? envSets;
    public int m_MaxLevelValue;
    /// <summary>The ground's surface lies this far under the first tier's road top, so the two never share a depth.</summary>
    public float m_GroundSink = 0.03f;

    public Transform GameplayContainer => _gameplay ??= new GameObject("GAMEPLAY___________________").Transform;
    public Transform BGContainer => Child(ref _bg, "BackgroundContainer");
    public Transform RoadContainer => Child(ref _road, "RoadContainer");
    public Transform HumansContainer => Child(ref _humans, "HumansContainer");
    public Transform RagdollsContainer => Child(ref _ragdolls, "RagdolsContainer");
    public Transform CheckpointsContainer => Child(ref _checkpoints, "CheckpointsContainer");
    public Transform CoinsContainer => Child(ref _coins, "CoinsContainer");
    public Transform ObstaclesContainer => Child(ref _obstacles, "ObstaclesContainer");
    public Transform FinishContainer => Child(ref _finish, "FinishContainer");

    private Transform Child(ref Transform? slot, string name) => slot ??= new GameObject(name, GameplayContainer).Transform;

    /// <summary>The level scene's ground materials when it brings none of its own.</summary>
    public static GroundDatas DefaultGroundDatas() => new()
    {
        m_DefaultMaterial = new Material("Ground", Color.FromHex(0x7FD17A)),
        m_GroundDatas =
        {
            // the first levels get a fresher green, the hard six-tier level a darker one
            new GroundData { minLevel = 0, maxLevel = 2, material = new Material("GroundFresh", Color.FromHex(0x8EDB7A)) },
            new GroundData { minLevel = 2, maxLevel = 4, material = new Material("GroundMeadow", Color.FromHex(0x79C96B)) },
            new GroundData { minLevel = 9, maxLevel = 10, material = new Material("GroundDeep", Color.FromHex(0x5FAE5A)) },
        },
    };

    protected override void Awake()
    {
        m_GroundDatas ??= DefaultGroundDatas();
        m_GroundPrefab ??= LevelTemplates.Shared.groundPrefab;
        HandleLevelSpec();
        HandleEnvOverride();
    }

    /// <summary>Levels whose table entry asks for ground get it, in the ground material of their range.</summary>
    public void HandleLevelSpec()
    {
        int level = GameData.data.level;
        if (!LevelHasGround(level)) return;
        var ground = CreateGround();
        ChangeGroundMaterial(m_GroundDatas?.GetMaterial(level));
        var rules = LevelRules.For(level);
        if (rules.GroundWithoutCollision)
            foreach (var c in ground.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        if (rules.SunkGround) ground.Transform.Position -= Vector3.UnitY * 0.3f;
    }

    /// <summary>A set that overrides the ground brings one (or restyles the level's) and may sink it.</summary>
    public void HandleEnvOverride()
    {
        var set = GetCurrentEnvSet(GameData.data.level);
        if (set == null) return;
        currentEnvName = set.name;
        if (!set.overrideGround || set.groundMats.Count == 0) return;
        var ground = m_Ground ?? CreateGround();
        ChangeGroundMaterial(set.groundMats[GameRandom.Range(0, set.groundMats.Count)]);
        ground.Transform.Position -= Vector3.UnitY * set.groundDepth;
    }

    public GameObject CreateGround()
    {
        var ground = m_Ground = m_GroundPrefab.Instantiate(BGContainer);
        // whatever the template's thickness, its surface ends just under the road's first tier
        ground.Transform.Position -= Vector3.UnitY * (GroundHeight() + m_GroundSink);
        return ground;
    }

    /// <summary>Height of the ground's surface, where scenery stands; 0 without ground.</summary>
    public float GroundHeight()
    {
        if (m_Ground == null || m_Ground.IsDestroyed) return 0f;
        float top = float.NegativeInfinity;
        foreach (var r in m_Ground.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Mesh != null) top = MathF.Max(top, r.Bounds.Max.Y);
        return float.IsNegativeInfinity(top) ? m_Ground.Transform.Position.Y : top;
    }

    public void ChangeGroundMaterial(Material? m)
    {
        if (m_Ground == null || m == null) return;
        foreach (var r in m_Ground.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mats = new Material[Math.Max(1, r.Materials.Length)];
            Array.Fill(mats, m);
            r.Materials = mats;
        }
    }

    /// <summary>Takes these sets instead of the data files (tools and tests).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(envSets))]
    public void SetEnvSets(List<EnvSet>? sets)
    {
        envSets = sets ?? new List<EnvSet>();
        int max = 0;
        foreach (var s in envSets) max = Math.Max(max, s.maxLevel);
        m_MaxLevelValue = max + 1;
    }

    /// <summary>The environment set of a level, or none.</summary>
    public EnvSet? GetCurrentEnvSet(int level)
    {
        if (envSets == null) SetEnvSets(EnvSetLoader.LoadAll());
        else if (m_MaxLevelValue <= 0) SetEnvSets(envSets);
        int v = (level + 1) % m_MaxLevelValue;
        foreach (var set in envSets)
        {
            if (set.targetLevel == level + 1) return set;
            if (set.targetLevel == -1 && set.minLevel <= v && v <= set.maxLevel) return set;
        }
        return null;
    }

    /// <summary>The environment set of a level among <paramref name="sets"/>, or none; the same choice as a level manager's.</summary>
    public static EnvSet? FindEnvSet(IReadOnlyList<EnvSet> sets, int level)
    {
        int max = 0;
        foreach (var s in sets) max = Math.Max(max, s.maxLevel);
        int v = (level + 1) % (max + 1);
        foreach (var set in sets)
        {
            if (set.targetLevel == level + 1) return set;
            if (set.targetLevel == -1 && set.minLevel <= v && v <= set.maxLevel) return set;
        }
        return null;
    }

    /// <summary>Builds the scenery along the path and lays the set's materials and models over the level.</summary>
    public void ConstructEnv(int level, VertexPath path)
    {
        var set = GetCurrentEnvSet(level);
        if (set == null) return;
        currentEnvName = set.name;

        // a level without ground puts its scenery where a ground would be
        float groundY = GroundHeight();
        var occupied = new List<Aabb>();
        if (path != null)
            foreach (var e in set.envEntries) Scatter(e, path, groundY, occupied);

        var gb = GameBehaviour.Instance;
        if (gb == null) return;

        if (set.segmentMaterial != null)
            foreach (var seg in gb.segmentGO)
            {
                var sm = seg != null ? seg.GetComponent<SegmentMaterials>() : null;
                if (sm != null) sm.SharedGroundMat = set.segmentMaterial;
            }

        if (Configs.LegacyABTests.HoleMaterial && set.holeMaterial != null)
            foreach (var hole in gb.HoleList)
                if (hole != null) RestyleHoleFloor(hole, set.holeMaterial, set.holeOffset);

        if (set.obstacles != null)
        {
            foreach (var obs in gb.obstaclesList) LayModel(obs, set.obstacles);
            // without a big model the big obstacles keep their plain block
            if (set.bigObstacles != null)
                foreach (var obs in gb.bigObstaclesList) LayModel(obs, set.bigObstacles);
            foreach (var wall in gb.wallList) StackWall(wall, set.obstacles, gb.ballHeight);
        }

        foreach (var list in new[] { gb.obstaclesList, gb.bigObstaclesList })
            foreach (var obs in list)
            {
                if (obs == null || obs.GetComponent<OnBreakWall>() is not { } brk) continue;
                if (brk.m_EnvWall == null) brk.m_EnvWall = obs;
                brk.InitBreakWall(ObstaclesContainer);
            }
    }

    /// <summary>One entry's rows along the path: a copy on the left, and with symmetry one on the right.</summary>
    private void Scatter(EnvEntry e, VertexPath path, float groundY, List<Aabb> occupied)
    {
        if (e.prefab == null) return;
        if (!(e.intervalDistance > 0))
        {
            Log.Warning($"Scenery entry \"{e.prefab.Name}\" has no positive interval; it is skipped.");
            return;
        }
        var container = new GameObject("LevelContainer__" + e.prefab.Name, BGContainer).Transform;
        var left = MathX.Euler(0, -90, 0);
        var right = MathX.Euler(0, 90, 0);
        for (float d = e.startOffset; d < MaxSceneryDistance; d += e.intervalDistance)
        {
            float x = d + GameRandom.Range(-1f, 1f) + e.intervalOffset;
            if (x >= path.Length) break;
            // a row jittered before the start stays at the start instead of wrapping round to the finish
            var p = path.GetPointAtDistance(x, EndOfPathInstruction.Stop);
            var f = path.GetDirectionAtDistance(x, EndOfPathInstruction.Stop);
            f = f.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(f);
            var r = path.GetRotationAtDistance(x, EndOfPathInstruction.Stop);
            Place(e, x, p, Vector3.Transform(f, left), r, container, groundY, occupied);
            if (e.symmetry) Place(e, x, p, Vector3.Transform(f, right), r, container, groundY, occupied);
        }
    }

    private void Place(EnvEntry e, float x, Vector3 p, Vector3 side, Quaternion pathRotation, Transform container,
        float groundY, List<Aabb> occupied)
    {
        float w = GameRandom.Range(-10f * e.velocity, 10f * e.velocity);
        var offset = side * (e.awayFromPath + w);
        var go = e.prefab!.Instantiate(container); // Scatter returns first for an entry without one
        var own = go.Transform.LocalRotation;
        go.Transform.Position = p + offset;
        if (e.useDespawner) RecursiveCheckMesh(go);
        var at = go.Transform.Position;
        go.Transform.Position = new Vector3(at.X, groundY, at.Z) + Vector3.UnitY * e.height;
        go.Transform.LocalScale *= e.scale * e.extra.GetRandomScale();
        go.Transform.LocalEulerAngles = MathX.ToEuler(pathRotation) + MathX.ToEuler(own);
        go.Transform.LocalEulerAngles += e.extra.GetRandomRotation();

        if (go.Name.Contains(DecorTemplates.AdPlacementTag))
        {
            // billboards grow with the road's height so they stay readable beside a high tier
            float h = PathHeightAt(x);
            float k = MathF.Min(0.25f * h + 1.25f, 2.25f);
            go.Transform.LocalScale = new Vector3(k);
            var hp = p + offset * k;
            go.Transform.Position = new Vector3(hp.X, groundY + e.height, hp.Z);
            var box = go.GetComponentInChildren<BoxCollider>(true);
            if (box != null)
            {
                box.Enabled = true;
                occupied.Add(box.WorldBounds);
                box.Enabled = false;
            }
            return;
        }

        if (!e.noOverlap) return;
        var renderers = go.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var rd in renderers)
        {
            if (rd.Mesh == null) continue;
            var b = rd.Bounds;
            foreach (var o in occupied)
                if (Touches(b, o))
                {
                    GameObject.Destroy(go);
                    return;
                }
        }
        foreach (var rd in renderers)
            if (rd.Mesh != null && rd.IsActiveAndEnabled) occupied.Add(rd.Bounds);
    }

    /// <summary>Boxes that share even a face count as overlapping.</summary>
    internal static bool Touches(Aabb a, Aabb b)
        => a.Min.X <= b.Max.X && b.Min.X <= a.Max.X
           && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y
           && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    /// <summary>
    /// The hole floor shows the hole material on its own renderer. Going through the segments' shared
    /// material would repaint every road segment that starts after it.
    /// </summary>
    private static void RestyleHoleFloor(GameObject hole, Material material, Vector3 offset)
    {
        var sm = hole.GetComponent<SegmentMaterials>();
        if (sm != null) sm.Enabled = false;
        foreach (var r in hole.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mats = new Material[Math.Max(1, r.Materials.Length)];
            Array.Fill(mats, material);
            r.Materials = mats;
        }
        hole.Transform.Position += offset;
    }

    /// <summary>Hides the plain block and stands the model on its foot, handing it to the breakable side.</summary>
    private void LayModel(GameObject obs, Template model)
    {
        if (obs == null) return;
        var t = obs.Transform;
        var r = obs.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = false;
        var go = model.Instantiate(t.Position - Vector3.UnitY * (t.LocalScale.Y * 0.5f), t.Rotation, ObstaclesContainer);
        var brk = obs.GetComponent<OnBreakWall>();
        if (brk == null) return;
        brk.m_EnvWall = go;
        var modelBreak = go.GetComponentInChildren<OnBreakWall>(true);
        if (modelBreak != null) brk.m_BreakWallPrefab = modelBreak.m_BreakWallPrefab;
    }

    /// <summary>A tier wall becomes a stack of models, one per character height.</summary>
    private void StackWall(GameObject wall, Template model, float ballHeight)
    {
        if (wall == null) return;
        var t = wall.Transform;
        var holder = new GameObject("BigWall", ObstaclesContainer);
        holder.Transform.Position = t.Position;
        var r = wall.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = false;
        float height = t.LocalScale.Y;
        int n = ModelCount(height, ballHeight);
        var foot = t.Position - Vector3.UnitY * (height * 0.5f);
        for (int k = 0; k < n; k++)
            model.Instantiate(foot + Vector3.UnitY * (ballHeight * k), t.Rotation, holder.Transform);
    }

    /// <summary>
    /// Wall height in characters, to the nearest whole number with a tie going to the even one. Heights are
    /// sums of character heights, so the float quotient is first cleaned of its last-digit noise.
    /// </summary>
    internal static int ModelCount(float height, float ballHeight)
    {
        if (!(ballHeight > 0)) return 0;
        double q = Math.Round((double)height / ballHeight, 4);
        return Math.Max(0, (int)Math.Round(q, MidpointRounding.ToEven));
    }

    /// <summary>Tags the first meshes down each branch as scenery and gives each a box volume.</summary>
    public void RecursiveCheckMesh(GameObject go)
    {
        if (go == null) return;
        var r = go.GetComponent<MeshRenderer>();
        if (r != null && r.Mesh != null)
        {
            go.Tag = EnvironmentTag;
            if (go.GetComponent<BoxCollider>() == null)
            {
                var box = go.AddComponent<BoxCollider>();
                box.center = r.Mesh.Bounds.Center;
                box.size = r.Mesh.Bounds.Size;
            }
            return;
        }
        foreach (var child in go.Transform.Children.ToArray()) RecursiveCheckMesh(child.GameObject);
    }
}
