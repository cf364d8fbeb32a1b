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
    /// <summary>Which levels carry slow-down pads on their road (with the interactable-object switch), how many and how slow.</summary>
    public Level.InteractablesTuning Interactables = new();
    /// <summary>The hop lesson at the first wall one character high: how the run slows to wait for the tap.</summary>
    public Character.HopHintTuning HopHint = new();
    /// <summary>The caption at the first wall taller than the tower: how far ahead it comes up.</summary>
    public Character.WallHintTuning WallHint = new();
}

/// <summary>
/// The level scene "main": the camera, the flow managers, the level builder (which builds the road,
/// the starting tower, coins, walls and scenery at start-up) and the screens over it. Rebuilt from nothing
/// on every load. It hands each component what it works with: the level's run, the game flow, the scene
/// loader and the hotel's store (both from the start-up scene), the decor's containers; and it connects the
/// run's outcomes to the flow and the hotel.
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

        // before the level builder: a fresh install's first start resets the owned skins through it, and the screens ask it
        var progress = Progress.Current;
        var shop = new GameObject("Shop").AddComponent<Shop.ShopView>(s =>
        {
            s.Data = d.Shop;
            s.Progress = progress;
        });

        // from the start-up scene, which outlives every load (every game starts there); the store is none while the hotel is off
        var loader = SceneLoader.Instance!;
        var hotel = Hotel.HotelPeopleSaver.Instance;
        var services = new KitFlowServices(FlightModeController.Instance);

        var managers = new GameObject("Managers");
        var flow = managers.AddComponent<GameManager>(g =>
        {
            g.Loader = loader;
            g.Hotel = hotel;
            g.Services = services;
            g.Progress = progress;
        });
        managers.AddComponent<Character.RunDefeats>(r => r.Flow = flow);
        managers.AddComponent<FSMManager>();
        // before the level builder, which applies the stored sound switch to its source
        managers.AddComponent<Audio.SoundManager>(s => s.Flow = flow);
        // the builder wakes before the level manager: it loads the progress record whose level the ground and scenery follow
        var level = managers.AddComponent<GameBehaviour>(l =>
        {
            l.Progress = progress;
            l.FreshInstall = shop.ResetSkins;
        });
        level.UseAssets(LevelTemplates.Shared);
        level.m_DataUsedAtLevel = InteractableSets.Build(d.Interactables);
        // the components made before the builder are handed it now; the rest as they are made. The run
        // carries the view of the level (run.Level) once the builder's start has built it.
        var run = level.Run;
        shop.Level = level;
        Cameras.CameraMachine.Follow(views, run);
        // the run view keeps the tower's top under the HUD's top band
        Cameras.CameraMachine.KeepUnder(views, screen => InGameView.TopBandFraction(d.Hud, screen));
        var decor = managers.AddComponent<LevelManager>();
        // both wake before the start, where the builder lays the level into the decor's containers
        level.Decor = decor;
        services.Run = run;
        services.Decor = decor;
        flow.Level = new PlayedLevel(run, decor);
        // the run's outcomes go to the flow, and a tower past the last wall into the hotel
        run.Won += flow.OnWin;
        run.TowerKept += flow.SaveChain;
        if (hotel != null) run.TowerHoused += () => hotel.SaveChain(run.theChain);
        run.CoinsEarned += progress.AddCoins;
        managers.AddComponent<PathManager>(p => p.Run = run);
        managers.AddComponent<StaticScenery>(s => s.Decor = decor);
        managers.AddComponent<Character.HumanManager>(h => h.m_GameBehaviour = level);
        var pools = new GameObject("PoolManager").AddComponent<PoolManager>();
        foreach (var name in d.PoolNames)
            pools.m_PoolObjects.Add(new PoolObject { id = name, prefab = EffectTemplate(name), count = d.PoolSize });
        new GameObject("PhysicsCharacter").AddComponent<Character.PhysicsCharacter>(c => c.Run = run);
        new GameObject("TowerLine").AddComponent<Character.TowerLine>(t => t.Run = run);
        new GameObject("BlobShadowProjector").AddComponent<Character.HumanBlobShadowProjector>(p => p.Run = run);
        // after the level builder: it builds from the finish the builder chose
        new GameObject("Stairs").AddComponent<Finish.StairsBehaviour>(s =>
        {
            s.Data = d.Stairs;
            s.Run = run;
            s.Flow = flow;
            s.Decor = decor;
            s.Progress = progress;
        });
        // after the level builder, whose start decides whether the level ends on it
        var longJump = Finish.LongJumpTemplates.Platform(d.LongJump).Instantiate().GetComponent<Finish.LongJumpPlat>()!; // the template carries one
        longJump.Run = run;
        longJump.Flow = flow;
        longJump.Decor = decor;
        longJump.Progress = progress;

        new GameObject("DevKeys").AddComponent<DevTools.DevKeys>(k => k.Run = run);
        if (Hotel.HotelEntry.OpenAtStart)
            new GameObject("HotelEntry").AddComponent<Hotel.HotelEntry>(e =>
            {
                e.Store = hotel;
                e.Loader = loader;
            });
        // the views follow the level's run: the character tells the run, never the views
        new GameObject("InGameView").AddComponent<InGameView>(v =>
        {
            v.Data = d.Hud;
            v.Flow = flow;
            v.Shop = shop;
            v.Progress = progress;
        }).Follow(run);
        new GameObject("TutorialUI").AddComponent<TutorialUI>().Follow(run);
        new GameObject("HopHint").AddComponent<Character.HopHint>(h =>
        {
            h.Data = d.HopHint;
            h.Run = run;
        });
        new GameObject("HopHintUI").AddComponent<HopHintUI>().Follow(run);
        new GameObject("WallHint").AddComponent<Character.WallHint>(h =>
        {
            h.Data = d.WallHint;
            h.Run = run;
        });
        new GameObject("WallHintUI").AddComponent<WallHintUI>().Follow(run);
        new GameObject("GuideColoursUI").AddComponent<GuideColoursUI>().Follow(run);
        new GameObject("MenuManager").AddComponent<MenuManager>();
        new GameObject("MenuView").AddComponent<MenuView>(v =>
        {
            v.Tuning = d.Menu;
            v.Level = level;
            v.Flow = flow;
            v.Shop = shop;
            v.Loader = loader;
            v.CornerButton = (root, t) => Hotel.HotelButton.Build(root, t, hotel, loader);
            v.Progress = progress;
        });
        // after the menu: hiding itself at wake-up shows the menu
        new GameObject("SettingsView").AddComponent<SettingsView>(v =>
        {
            v.Tuning = d.Settings;
            v.Progress = progress;
            v.Loader = loader;
        });
        new GameObject("PauseView").AddComponent<PauseView>(v =>
        {
            v.Tuning = d.Pause;
            v.Flow = flow;
            v.Progress = progress;
        });
        // the reward screen, or the success and failure views when it is off: each removes itself when not in use
        new GameObject("AutoUnlockView").AddComponent<AutoUnlockView>(v =>
        {
            v.Data = d.EndScreens;
            v.Run = run;
            v.Flow = flow;
            v.Loader = loader;
            v.Shop = shop;
            v.Progress = progress;
        });
        new GameObject("SuccessView").AddComponent<SuccessView>(v =>
        {
            v.Data = d.EndScreens;
            v.Run = run;
            v.Flow = flow;
            v.Loader = loader;
            v.Progress = progress;
        });
        new GameObject("FailureView").AddComponent<FailureView>(v =>
        {
            v.Data = d.EndScreens;
            v.Flow = flow;
        });
        // last, so its late update overrides every other camera placement
        if (d.DevCamera) new GameObject("DevCamera").AddComponent<DevTools.DevCamera>();
        // development builds only; made on the first load, it outlives every later one
        DevTools.DevOverlay.Ensure();
    }

    /// <summary>The pooled effects: particle bursts and the floating texts.</summary>
    private static Template? EffectTemplate(string name) => Effects.EffectTemplates.ForPool(name);
}
