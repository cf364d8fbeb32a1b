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
    /// <summary>
    /// Where the camera starts, with the runner at the road's start: this offset is the run view's, backing
    /// off up to 2.5 times as the tower grows. Behind, above and to the right; with the view's lag at run
    /// speed (about 0.66 back) a lone runner stands left of centre below the middle with the road opening up
    /// to the right, and a tower of 15 still fits between the banner and the top.
    /// </summary>
    public Vector3 CameraOffset = new(1.2f, 1.65f, -1.5f);
    /// <summary>The camera's parent, which the shakes move. The menu view sits at a fixed spot relative to it, so this places the menu view: close behind the waiting character.</summary>
    public Vector3 CameraShakerPosition = new(0.85f, 0.43f, -0.24f);
    public float CameraFieldOfView = 60f;
    /// <summary>Seconds per unit of the finish view's time: 20° of orbit; it looks down the tower from the 2nd to the 4th.</summary>
    public float CameraFinishOrbitSeconds = 1f;
    /// <summary>How many objects each effect pool makes up front.</summary>
    public int PoolSize = 8;
    /// <summary>The free camera (F) for looking levels over; development builds only.</summary>
    public bool DevCamera = Engine.Device.DeviceInfo.IsDevelopmentBuild;
    /// <summary>The effect pools the level's components borrow from.</summary>
    public string[] PoolNames = { "Smoke", "Hit", "Confettis", "FeverJump", "CoinParticles", "CoinTxt", "ScoreTxt" };
    /// <summary>The in-game display and its fever gauge: places, sizes, colours, the gauge's drain.</summary>
    public HudTuning Hud = new();
    /// <summary>The finish stairs and the chest.</summary>
    public Finish.StairsData Stairs = new();
    /// <summary>The long-jump platform's sizes, colours and stop point.</summary>
    public Finish.LongJumpTuning LongJump = new();
    /// <summary>The skin shop's pages, layout and colours.</summary>
    public Shop.ShopData Shop = new();
    /// <summary>The main menu's places and colours.</summary>
    public MenuTuning Menu = new();
    /// <summary>The settings panel's looks.</summary>
    public SettingsTuning Settings = new();
    /// <summary>The pause panel's looks.</summary>
    public PauseTuning Pause = new();
    /// <summary>The end-of-level screens: the reward screen, the success and failure views.</summary>
    public EndScreenData EndScreens = new();
    /// <summary>The hop lesson at the first wall one character high: how the run slows to wait for the tap.</summary>
    public Character.HopHintTuning HopHint = new();
}

/// <summary>
/// The level scene "main": the camera, the flow managers, the level builder (which builds the road,
/// the starting tower, coins, walls and scenery at start-up) and the screens over it. Rebuilt from nothing
/// on every load.
/// </summary>
public static class MainScene
{
    public static ref MainSceneData Data => ref DataSlot.Ref;
    private static readonly GameLocal<MainSceneData> DataSlot = new(() => new());

    public static void Build(Scene scene)
    {
        var d = Data;
        var settings = SceneLighting.Settings;
        settings.Background = d.SkyColor;
        settings.FogColor = d.SkyColor;

        // the camera first: the level builder measures the camera's offset from the runner at start-up
        var shaker = new GameObject("CameraShaker");
        shaker.Transform.Position = d.CameraShakerPosition;
        var cam = new GameObject("Main Camera", shaker.Transform) { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = d.SkyColor;
        camera.FieldOfView = d.CameraFieldOfView;
        cam.Transform.SetPositionAndRotation(d.CameraOffset, Cameras.CameraState.FollowRotation());
        var views = Cameras.CameraMachine.Attach(cam, d.CameraFinishOrbitSeconds);

        // before the level builder: a fresh install's first start resets the owned skins through it
        Shop.ShopView.Data = d.Shop;
        var shop = new GameObject("Shop").AddComponent<Shop.ShopView>();

        var managers = new GameObject("Managers");
        var flow = managers.AddComponent<GameManager>();
        managers.AddComponent<FSMManager>();
        // before the level builder, which applies the stored sound switch to its source
        managers.AddComponent<Audio.SoundManager>();
        // the builder wakes before the level manager: it loads the progress record whose level the ground and scenery follow
        var level = managers.AddComponent<GameBehaviour>();
        level.UseAssets(LevelTemplates.Shared);
        // the components made before the builder are handed it now; the rest as they are made. The run
        // carries the view of the level (run.Level) once the builder's start has built it.
        var run = level.Run;
        shop.Level = level;
        flow.Run = run;
        Cameras.CameraMachine.Follow(views, run);
        managers.AddComponent<LevelManager>();
        managers.AddComponent<PathManager>(p => p.Run = run);
        managers.AddComponent<StaticScenery>();
        managers.AddComponent<Character.HumanManager>(h => h.m_GameBehaviour = level);
        var pools = new GameObject("PoolManager").AddComponent<PoolManager>();
        foreach (var name in d.PoolNames)
            pools.m_PoolObjects.Add(new PoolObject { id = name, prefab = EffectTemplate(name), count = d.PoolSize });
        new GameObject("PhysicsCharacter").AddComponent<Character.PhysicsCharacter>().Run = run;
        new GameObject("BlobShadowProjector").AddComponent<Character.HumanBlobShadowProjector>().Run = run;
        // after the level builder: it builds from the finish the builder chose
        Finish.StairsBehaviour.Data = d.Stairs;
        new GameObject("Stairs").AddComponent<Finish.StairsBehaviour>(s => s.Run = run);
        // after the level builder, whose start decides whether the level ends on it
        Finish.LongJumpTemplates.Platform(d.LongJump).Instantiate().GetComponent<Finish.LongJumpPlat>().Run = run;

        new GameObject("DevKeys").AddComponent<DevTools.DevKeys>(k => k.Run = run);
        if (Hotel.HotelEntry.OpenAtStart) new GameObject("HotelEntry").AddComponent<Hotel.HotelEntry>();
        InGameView.Data = d.Hud;
        // the views follow the level's run: the character tells the run, never the views
        new GameObject("InGameView").AddComponent<InGameView>().Follow(run);
        new GameObject("TutorialUI").AddComponent<TutorialUI>().Follow(run);
        Character.HopHint.Data = d.HopHint;
        new GameObject("HopHint").AddComponent<Character.HopHint>().Run = run;
        new GameObject("HopHintUI").AddComponent<HopHintUI>().Follow(run);
        new GameObject("MenuManager").AddComponent<MenuManager>();
        MenuView.Tuning = d.Menu;
        new GameObject("MenuView").AddComponent<MenuView>(m => m.Level = level);
        // after the menu: hiding itself at wake-up shows the menu
        SettingsView.Tuning = d.Settings;
        new GameObject("SettingsView").AddComponent<SettingsView>();
        PauseView.Tuning = d.Pause;
        new GameObject("PauseView").AddComponent<PauseView>();
        // the reward screen, or the success and failure views when it is off: each removes itself when not in use
        AutoUnlockView.Data = d.EndScreens;
        new GameObject("AutoUnlockView").AddComponent<AutoUnlockView>(v => v.Run = run);
        new GameObject("SuccessView").AddComponent<SuccessView>(v => v.Run = run);
        new GameObject("FailureView").AddComponent<FailureView>();
        // last, so its late update overrides every other camera placement
        if (d.DevCamera) new GameObject("DevCamera").AddComponent<DevTools.DevCamera>();
        // development builds only; made on the first load, it outlives every later one
        DevTools.DevOverlay.Ensure();
    }

    /// <summary>The pooled effects: particle bursts and the floating texts.</summary>
    private static Template EffectTemplate(string name) => Effects.EffectTemplates.ForPool(name);
}
