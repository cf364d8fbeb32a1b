using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Animation;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// Builds every template a level places, in code. Plain blocks for now: each template already carries
/// the components the level code reads (see each line); the looks come later.
/// </summary>
public static class LevelTemplates
{
    public const int SkinCount = 12;

    private static LevelAssets _assets;

    /// <summary>The process-wide assets (materials are shared, so the level colours reach every level).</summary>
    public static LevelAssets Shared => _assets ??= Create();

    public static LevelAssets Create()
    {
        var a = new LevelAssets
        {
            roadMat = new Material("Road", Color.FromBytes(204, 204, 204)),
            buildingMat = new Material("Building", Color.FromBytes(248, 193, 76)),
            wallMat = new Material("Wall", Color.FromBytes(248, 193, 76)),
            grassDecorMat = new Material("GrassDecor", Color.FromHex(0x7FD17A)),
        };
        var white = new Material("Flat", Color.White);

        // MeshRenderer (3 slots of roadMat), MeshCollider, SegmentMaterials, Target, Animator (appear on "pop", off)
        a.roadSegment = new Template("RoadSegment", () =>
        {
            var go = new GameObject("RoadSegment");
            go.AddComponent<MeshRenderer>().Materials = new[] { a.roadMat, a.roadMat, a.roadMat };
            go.AddComponent<MeshCollider>();
            go.AddComponent<SegmentMaterials>();
            go.AddComponent<Target>();
            go.AddComponent<Animator>().Enabled = false;
            return go;
        });

        a.ballPrefabs = new Template[SkinCount];
        for (int i = 0; i < SkinCount; i++) a.ballPrefabs[i] = Character("Human" + i, i, white);
        a.specialBallPrefabs = new[] { Character("Special0", 100, white), Character("Special1", 101, white) };

        a.guidePrefab = new Template[3];
        for (int i = 0; i < 3; i++) a.guidePrefab[i] = Block("Guide" + (i + 1), new Vector3(0.6f, 0.5f + i * 0.5f, 0.02f), white, typeof(JumpGuide));
        a.newGuidPrefab = new Template[5];
        for (int i = 0; i < 5; i++) a.newGuidPrefab[i] = Block("NewGuide" + (i + 1), new Vector3(0.6f, 0.5f + i * 0.5f, 0.02f), white, typeof(JumpGuide));

        // walls and checkpoints get their own material instance (texture scale per wall)
        a.wallPrefab = Block("Wall", Vector3.One, null, typeof(Target), typeof(BoxCollider));
        a.checkpointPrefab = Block("Checkpoint", Vector3.One, null, typeof(Target), typeof(BoxCollider));
        a.obsPrefab = new[]
        {
            Block("Obstacle", Vector3.One, white, typeof(Target), typeof(BoxCollider), typeof(OnBreakWall)),
            Block("BigObstacle", Vector3.One, white, typeof(Target), typeof(BoxCollider), typeof(OnBreakWall)),
        };
        a.coinPrefab = Block("Coin", new Vector3(0.2f, 0.2f, 0.04f), white, typeof(BoxCollider));
        a.giftPrefab = Block("Gift", new Vector3(0.25f, 0.25f, 0.25f), white, typeof(BoxCollider));
        a.foamPrefab = Block("Foam", new Vector3(0.3f, 0.2f, 0.3f), white, typeof(BoxCollider));
        a.boltPrefab = Block("Bolt", new Vector3(0.2f, 0.2f, 0.2f), white, typeof(Target), typeof(BoxCollider));
        a.boxPrefab = Block("Box", new Vector3(0.35f, 0.35f, 0.35f), white, typeof(BoxCollider));
        a.tallLinePrefab = Block("TallLine", new Vector3(0.8f, 0.02f, 0.02f), white);
        a.track = Block("Track", new Vector3(0.3f, 0.03f, 0.1f), white);
        a.confettiStream = Block("ConfettiStream", new Vector3(0.1f, 0.1f, 0.1f), white);
        a.unlockConfetti = Block("UnlockConfetti", new Vector3(0.1f, 0.1f, 0.1f), white);
        a.feverTrailPrefab = Block("FeverTrail", new Vector3(0.1f, 0.1f, 0.1f), white);
        a.trees = new[] { Block("Tree", new Vector3(1, 3, 1), white, typeof(BoxCollider)) };
        a.grass = new[] { Block("Bush", new Vector3(0.8f, 0.5f, 0.8f), white) };
        a.groundPrefab = Block("Ground", new Vector3(400, 0.1f, 400), a.grassDecorMat, typeof(BoxCollider));
        return a;
    }

    // Ball (id, anim with trigger "follow", me with trigger "wobble" and float "wobbleOffset", pelvis with a Rigidbody), Target
    private static Template Character(string name, int id, Material mat) => new(name, () =>
    {
        var go = new GameObject(name);
        var ball = go.AddComponent<Ball>();
        ball.id = id;
        ball.anim = go.AddComponent<Animator>();
        ball.anim.Controller = Controller("Outer", "follow", null);
        var body = new GameObject("Body", go.Transform);
        ball.me = body.AddComponent<Animator>();
        ball.me.Controller = Controller("Inner", "wobble", "wobbleOffset");
        var pelvis = new GameObject("pelvis", body.Transform);
        pelvis.Transform.LocalPosition = new Vector3(0, 0.17f, 0);
        pelvis.AddComponent<Rigidbody>();
        var r = pelvis.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Get(new Vector3(0.2f, 0.34f, 0.2f));
        r.Material = mat;
        ball.pelvis = pelvis.Transform;
        go.AddComponent<Target>();
        return go;
    });

    private static AnimatorController Controller(string name, string trigger, string floatParam)
    {
        var b = new AnimatorControllerBuilder(name).Trigger(trigger);
        if (floatParam != null) b.Float(floatParam);
        return b.Layer("Base", l => l.State("Idle")).Build();
    }

    private static Template Block(string name, Vector3 size, Material mat, params Type[] components) => new(name, () =>
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Get(size);
        r.Material = mat ?? new Material(name, Color.White);
        foreach (var t in components) go.AddComponent(t);
        return go;
    });

    /// <summary>One mesh per block size for the whole process, so instances share it.</summary>
    private static class Meshes
    {
        private static readonly Dictionary<Vector3, Mesh> BySize = new();
        public static Mesh Get(Vector3 size)
        {
            if (!BySize.TryGetValue(size, out var m)) BySize[size] = m = MeshFactory.Box(size, Color.White);
            return m;
        }
    }
}
