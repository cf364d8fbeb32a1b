using System.Numerics;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.Services;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.Scenes;

/// <summary>Tuning of the start-up scene.</summary>
public sealed class BootSceneData
{
    /// <summary>Seconds of each fade of the scene-change overlay.</summary>
    public float FadeSpeed = 0.3f;
    /// <summary>Colour of the scene-change overlay.</summary>
    public Color OverlayColor = Color.FromHex(0x2B2F5A);
    /// <summary>Splash background while the kit starts.</summary>
    public Color SplashColor = Color.FromHex(0x5AC8FA);
    public Color TitleColor = Color.White;
    /// <summary>Height of the splash title in canvas units.</summary>
    public float TitleSize = 150;
    /// <summary>Sort order of the scene-change overlay (above every screen).</summary>
    public int OverlaySortOrder = 900;
    /// <summary>Sort order of the kit's ad screens (above the overlay).</summary>
    public int KitScreensSortOrder = 1000;
    /// <summary>The hotel: rooms owned before any purchase, coins a guest pays on a claim, guests a room holds.</summary>
    public int HotelStartRooms = 3, HotelCoinsPerGuest = 10, HotelGuestsPerRoom = 3;
    /// <summary>Seconds of the hotel's reward timer: three hours, so a player who looks in twice a day always finds it ready.</summary>
    public float HotelTimerSeconds = 3 * 3600f;
    /// <summary>The notice under a rewarded-video button when no ad came.</summary>
    public NoNetworkNoticeData NoNetworkNotice = new();
}

/// <summary>
/// The start-up scene: the configuration manager with its gate, the scene loader with its overlay, the
/// offline controller and the kit's screens; they all survive later loads. A splash shows until "main".
/// </summary>
public static class BootScene
{
    public static ref BootSceneData Data => ref DataSlot.Ref;
    private static readonly GameLocal<BootSceneData> DataSlot = new(() => new());

    public static void Build(Scene scene)
    {
        var d = Data;
        var services = new GameObject("Services");
        var configs = services.AddComponent<ABTestManager>();
        services.AddComponent<FlightModeController>();
        services.AddComponent<Stackway.UI.Languages.Localization>();
        NoNetworkNotice.Register(d.NoNetworkNotice);
        // the hotel's store on an object of its own: with the switch off it removes that object
        var hotel = new GameObject("HotelPeopleSaver");
        SceneManager.DontDestroyOnLoad(hotel);
        hotel.AddComponent<Hotel.HotelPeopleSaver>(store =>
        {
            store.m_StartRoomCount = d.HotelStartRooms;
            store.m_CoinsPerPeople = d.HotelCoinsPerGuest;
            store.m_MaximumCharacterPerRoom = d.HotelGuestsPerRoom;
            store.m_TimerCollect = d.HotelTimerSeconds;
            store.Progress = Progress.Current;
        });

        var overlayCanvas = UiBuild.Canvas("SceneLoaderCanvas", d.OverlaySortOrder, services.Transform);
        var overlay = UiBuild.Panel("Overlay", overlayCanvas.Transform, d.OverlayColor).Filling();
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        var loader = services.AddComponent<SceneLoader>(l =>
        {
            l.m_FadeSpeed = d.FadeSpeed;
            l.m_CanvasGroup = group;
        });
        // the configuration manager wakes first, and holds the loader's first load back until the kit is ready
        configs.Loader = loader;

        var kitCanvas = UiBuild.Canvas("KitScreens", d.KitScreensSortOrder, services.Transform);
        kitCanvas.GameObject.AddComponent<KitScreensView>();

        // the splash belongs to this scene only and goes when "main" arrives
        var cam = new GameObject("SplashCamera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().BackgroundColor = d.SplashColor;
        var splash = UiBuild.Canvas("Splash", 0);
        UiBuild.Panel("Background", splash.Transform, d.SplashColor).Filling();
        UiBuild.Label("Title", splash.Transform, "STACKWAY", d.TitleSize, d.TitleColor, TextAnchor.MiddleCenter, 8)
            .At(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(1000, 240));
        UiBuild.Label("Loading", splash.Transform, "Loading…", 60, d.TitleColor)
            .At(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(800, 100));
        // the splash compiles the physics the first wall's heap needs, unless the window's start-up does it on another thread
        if (!Engine.Hosting.BackgroundWarmUp.Started) splash.GameObject.AddComponent<Engine.Physics.PhysicsWarmUp>();
    }
}
