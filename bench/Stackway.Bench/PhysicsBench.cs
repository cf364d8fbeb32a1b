using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Bench;

/// <summary>
/// A level built with and without the physics layer. The build ends with the level's first frame,
/// whose fixed step is where the simulated bodies are made, so their cost is inside.
/// </summary>
[MemoryDiagnoser]
public class PhysicsLevelBench
{
    [Params(true, false)]
    public bool WithPhysics;

    private string _dataDir;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "stackway-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Stackway.Engine.Storage.DataFolder.Current = _dataDir;
        PhysicsWorld.Instance.Enabled = WithPhysics;
        LevelBuild();
    }

    [Benchmark]
    public int LevelBuild()
    {
        var g = LevelDump.BuildHeadless(new GameData { level = 8 });
        return g.segmentGO.Count + PhysicsWorld.Instance.BodyCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Reset();
        PhysicsWorld.Instance.Enabled = true;
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

/// <summary>
/// One fixed step with 30 ten-bone ragdolls settling on a 200-segment road (the whole simulated frame
/// of a running level should stay within 1 ms headless).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    [Params(false, true)]
    public bool MultiThreaded;

    private HeadlessHost _host;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        PhysicsWorld.Instance.Enabled = true;
        _host = new HeadlessHost();
        PhysicsWorld.Instance.MultiThreaded = MultiThreaded;
        BuildRoad(200);
        for (int i = 0; i < 30; i++) Ragdoll(new Vector3((i % 3 - 1) * 1.2f, 1.2f + 0.1f * (i % 5), 2 + i * 6));
        _host.Frame(); // bodies made here, outside the measurement
        _frame = 0;
    }

    /// <summary>One frame (one fixed step); restarts the drop every 4 s so the ragdolls keep moving.</summary>
    [Benchmark]
    public void SettlingStep()
    {
        if (++_frame % 240 == 0)
        {
            foreach (var rb in Runtime.FindObjectsOfType<Rigidbody>())
                if (!rb.isKinematic) rb.AddImpulse(new Vector3(0, 2 * rb.mass, 0));
        }
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();

    // segments 1 m long, each its own mesh collider with a slight bank, like the level's road pieces
    private static void BuildRoad(int segments)
    {
        for (int s = 0; s < segments; s++)
        {
            const int rows = 4;
            var verts = new List<Vector3>();
            var idx = new List<int>();
            for (int i = 0; i <= rows; i++)
            {
                float z = s * 1f + i * 1f / rows;
                for (int k = 0; k <= 4; k++) verts.Add(new Vector3(-2 + k, 0.02f * MathF.Sin(z + k), z));
            }
            for (int i = 0; i < rows; i++)
                for (int k = 0; k < 4; k++)
                {
                    int a = i * 5 + k;
                    idx.AddRange(new[] { a, a + 5, a + 1, a + 1, a + 5, a + 6 });
                }
            var mesh = new Mesh("segment") { Vertices = verts.ToArray() };
            mesh.SetIndices(0, idx.ToArray());
            mesh.RecalculateBounds();
            new GameObject("segment" + s).AddComponent<MeshCollider>().sharedMesh = mesh;
        }
    }

    private static void Ragdoll(Vector3 at)
    {
        var root = new GameObject("ragdoll").At(at);
        Rigidbody Bone(Transform parent, Vector3 local, Vector3 size, Vector3 centre, Rigidbody joinTo, bool hinge)
        {
            var go = new GameObject("bone", parent);
            go.Transform.LocalPosition = local;
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.center = centre;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = size.X * size.Y * size.Z * 1000;
            if (joinTo == null) return rb;
            if (hinge) { var h = go.AddComponent<Stackway.Engine.Physics.HingeJoint>(); h.connectedBody = joinTo; h.minAngle = -120; h.maxAngle = 0; }
            else { var j = go.AddComponent<CharacterJoint>(); j.connectedBody = joinTo; j.axis = -Vector3.UnitY; }
            return rb;
        }
        var pelvis = Bone(root.Transform, Vector3.Zero, new(0.3f, 0.15f, 0.2f), Vector3.Zero, null, false);
        var spine = Bone(pelvis.Transform, new(0, 0.08f, 0), new(0.3f, 0.35f, 0.2f), new(0, 0.18f, 0), pelvis, false);
        foreach (var side in new[] { -1f, 1f })
        {
            var upperArm = Bone(spine.Transform, new(side * 0.2f, 0.33f, 0), new(0.08f, 0.25f, 0.08f), new(0, -0.13f, 0), spine, false);
            Bone(upperArm.Transform, new(0, -0.27f, 0), new(0.07f, 0.22f, 0.07f), new(0, -0.11f, 0), upperArm, true);
            var upperLeg = Bone(pelvis.Transform, new(side * 0.09f, -0.09f, 0), new(0.11f, 0.3f, 0.11f), new(0, -0.15f, 0), pelvis, false);
            Bone(upperLeg.Transform, new(0, -0.31f, 0), new(0.09f, 0.3f, 0.09f), new(0, -0.15f, 0), upperLeg, true);
        }
    }
}
