using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.UI;

namespace Stackway.Scenes;

/// <summary>Tuning of the level scene.</summary>
public sealed class MainSceneData
{
    /// <summary>Sky, fog and clear colour.</summary>
    public Color SkyColor = Color.FromHex(0x8FD3F4);
    public Color GroundColor = Color.FromHex(0x7FD17A);
    public Color RoadColor = Color.FromHex(0xF2EEE6);
    public Color RoadEdgeColor = Color.FromHex(0xFF8A5B);
    public Color RunnerColor = Color.FromHex(0x3D7BF7);
    /// <summary>Width and length of the road placeholder until generation builds the real one.</summary>
    public float RoadWidth = 3.2f;
    public float RoadLength = 80f;
    /// <summary>Camera offset from the runner (behind and above) and the point ahead it looks at.</summary>
    public Vector3 CameraOffset = new(0, 5.2f, -7.5f);
    public Vector3 CameraLookAhead = new(0, 1f, 5f);
    public float CameraFieldOfView = 55f;
    /// <summary>Preview run speed in units per second.</summary>
    public float RunSpeed = 7f;
    /// <summary>How many objects each effect pool makes up front.</summary>
    public int PoolSize = 8;
    /// <summary>The free camera (F) for looking levels over; development builds only.</summary>
    public bool DevCamera = Engine.Device.DeviceInfo.IsDevelopmentBuild;
    /// <summary>The effect pools the level's components borrow from.</summary>
    public string[] PoolNames = { "Smoke", "Hit", "Confettis", "FeverJump", "CoinParticles", "CoinTxt", "ScoreTxt" };
}

/// <summary>
/// The level scene "main": the flow managers, the level builder with the runner of the starting tower,
/// the camera, a placeholder road and the title over it. Rebuilt from nothing on every load.
/// </summary>
public static class MainScene
{
    public static MainSceneData Data = new();

    public static void Build(Scene scene)
    {
        var d = Data;
        var settings = SceneLighting.Settings;
        settings.Background = d.SkyColor;
        settings.FogColor = d.SkyColor;

        var managers = new GameObject("Managers");
        managers.AddComponent<GameManager>();
        managers.AddComponent<FSMManager>();
        var level = managers.AddComponent<GameBehaviour>();
        managers.AddComponent<LevelManager>();
        managers.AddComponent<PathManager>();
        var pools = new GameObject("PoolManager").AddComponent<PoolManager>();
        foreach (var name in d.PoolNames)
            pools.m_PoolObjects.Add(new PoolObject { id = name, prefab = EffectTemplate(name), count = d.PoolSize });

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = d.SkyColor;
        camera.FieldOfView = d.CameraFieldOfView;

        var world = LevelManager.Instance.GameplayContainer;
        Solid("Ground", world, MeshFactory.Plane(new Vector2(400, 400), d.GroundColor), new Vector3(0, -0.05f, 100));
        // the road reaches back behind the camera so its start never shows
        float back = -d.CameraOffset.Z + 4, length = d.RoadLength + back, mid = (d.RoadLength - back) / 2;
        Solid("Road", world, MeshFactory.Box(new Vector3(d.RoadWidth, 0.3f, length), d.RoadColor), new Vector3(0, -0.15f, mid));
        for (int side = -1; side <= 1; side += 2)
            Solid("RoadEdge", world, MeshFactory.Box(new Vector3(0.18f, 0.34f, length), d.RoadEdgeColor),
                new Vector3(side * (d.RoadWidth / 2 + 0.09f), -0.13f, mid));
        Solid("Finish", world, MeshFactory.Box(new Vector3(d.RoadWidth, 0.32f, 1.2f), Color.FromHex(0x2B2F5A)), new Vector3(0, -0.14f, d.RoadLength - 0.6f));

        var runner = new GameObject("Runner", world);
        Solid("Body", runner.Transform, MeshFactory.Capsule(0.28f, level.ballHeight * 3, d.RunnerColor), new Vector3(0, level.ballHeight * 1.5f, 0));
        Solid("Shadow", runner.Transform, MeshFactory.Cylinder(0.36f, 0.01f, Color.White, 16), new Vector3(0, 0.01f, 0),
            new Material("Shadow", new Color(0, 0, 0, 0.28f)) { Unlit = true });
        level.AddRunner(runner, Core.GameData.data.skinID);
        level.goalD = d.RoadLength - 1.2f;

        var preview = new GameObject("RunPreview").AddComponent<RunPreview>();
        preview.Speed = d.RunSpeed;
        preview.CameraOffset = d.CameraOffset;
        preview.CameraLookAhead = d.CameraLookAhead;

        new GameObject("TitleView").AddComponent<TitleView>();
        // last, so its late update overrides every other camera placement
        if (d.DevCamera) new GameObject("DevCamera").AddComponent<DevTools.DevCamera>();
    }

    /// <summary>Vertex colours carry the look; one white material serves every flat-shaded solid.</summary>
    private static readonly Material Flat = new("Flat", Color.White);

    private static GameObject Solid(string name, Transform parent, Mesh mesh, Vector3 position, Material material = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? Flat;
        return go;
    }

    /// <summary>Stand-ins for the effects until the run builds the real ones: a small puff that is easy to see.</summary>
    private static Template EffectTemplate(string name) => new(name, () =>
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.IcoSphere(0.15f, Color.White);
        r.Material = Flat;
        return go;
    });
}
