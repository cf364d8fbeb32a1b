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
    /// <summary>Sky, fog and clear colour until the level sets its own.</summary>
    public Color SkyColor = Color.FromHex(0x8FD3F4);
    /// <summary>Camera offset from the runner (behind and above) and the point ahead it looks at.</summary>
    public Vector3 CameraOffset = new(0, 2.3f, -3.3f);
    public Vector3 CameraLookAhead = new(0, 0.5f, 2.6f);
    public float CameraFieldOfView = 55f;
    /// <summary>How many objects each effect pool makes up front.</summary>
    public int PoolSize = 8;
    /// <summary>The free camera (F) for looking levels over; development builds only.</summary>
    public bool DevCamera = Engine.Device.DeviceInfo.IsDevelopmentBuild;
    /// <summary>The effect pools the level's components borrow from.</summary>
    public string[] PoolNames = { "Smoke", "Hit", "Confettis", "FeverJump", "CoinParticles", "CoinTxt", "ScoreTxt" };
}

/// <summary>
/// The level scene "main": the camera, the flow managers, the level builder (which builds the road,
/// the starting tower, coins, walls and scenery at start-up) and the title over it. Rebuilt from nothing
/// on every load.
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

        // the camera first: the level builder measures the camera's offset from the runner at start-up
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = d.SkyColor;
        camera.FieldOfView = d.CameraFieldOfView;
        cam.Transform.Position = d.CameraOffset;
        cam.Transform.LookAt(d.CameraLookAhead);
        CameraStates.CameraMachine.Attach(cam);

        var managers = new GameObject("Managers");
        managers.AddComponent<GameManager>();
        managers.AddComponent<FSMManager>();
        // the builder wakes before the level manager: it loads the progress record whose level the ground and scenery follow
        var level = managers.AddComponent<GameBehaviour>();
        level.UseAssets(LevelTemplates.Shared);
        managers.AddComponent<LevelManager>();
        managers.AddComponent<PathManager>();
        managers.AddComponent<StaticScenery>();
        var pools = new GameObject("PoolManager").AddComponent<PoolManager>();
        foreach (var name in d.PoolNames)
            pools.m_PoolObjects.Add(new PoolObject { id = name, prefab = EffectTemplate(name), count = d.PoolSize });
        new GameObject("PhysicsCharacter").AddComponent<Character.PhysicsCharacter>();
        new GameObject("BlobShadowProjector").AddComponent<Character.HumanBlobShadowProjector>();

        var preview = new GameObject("RunPreview").AddComponent<RunPreview>();
        preview.CameraOffset = d.CameraOffset;
        preview.CameraLookAhead = d.CameraLookAhead;

        new GameObject("TitleView").AddComponent<TitleView>();
        // last, so its late update overrides every other camera placement
        if (d.DevCamera) new GameObject("DevCamera").AddComponent<DevTools.DevCamera>();
    }

    /// <summary>The pooled effects: particle bursts, and placeholders for the floating texts.</summary>
    private static Template EffectTemplate(string name) => Effects.EffectTemplates.ForPool(name);
}
