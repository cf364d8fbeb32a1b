/*
 * Assembles the hotel scene in dependency order: the lighting and the room pool first, then the
 * roof and the camera rig with its bag and panels, then the HotelManager that is handed them.
 * CameraHotel follows because it needs the manager, and HotelCanvas comes last with the bag, the
 * store and the loader. The same store reference goes to the rooms, roof, bag, manager, camera and
 * canvas, so they work on one hotel state.
 */
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Hotel;
using Stackway.Level.Looks;
using Stackway.UI;

namespace Stackway.Scenes;

/// <summary>
/// The scene "Hotel": its own camera rig and light, the street and the lobby, the pool of floors, the
/// roof with the buy button, the bag and the two panels on the rig, and the hotel view.
/// </summary>
public static class HotelScene
{
    public static ref HotelSceneData Data => ref DataSlot.Ref;
    private static readonly GameLocal<HotelSceneData> DataSlot = new(() => new());

    public static void Build(Scene scene)
    {
        var d = Data;
        // from the start-up scene, which outlives every load (every game starts there)
        var store = HotelPeopleSaver.Instance;
        var loader = SceneLoader.Instance!;
        var settings = SceneLighting.Settings;
        settings.Background = d.SkyColor;
        settings.FogColor = d.SkyColor;
        settings.FogEnabled = false;
        settings.LightDirection = d.LightDirection;
        settings.AmbientColor = d.AmbientColor;

        // the 3D texts' canvas under the view's; every label the looks make is handed it
        var worldText = UiBuild.Canvas("HotelWorldText", 5);

        HotelLooks.Street(d);
        var shaft = HotelLooks.Shaft(d);

        // At least one room is made even when PoolSize is zero or negative: -2 gives a pool of 1.
        var pool = new HotelRooms[Math.Max(1, d.PoolSize)];
        // Built once before the loop, and the same set is handed to each pooled room.
        var models = HotelLooks.RoomModels(d, worldText);
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i] = new GameObject("Room_Pool" + i).AddComponent<HotelRooms>(room =>
            {
                room.m_RoomScaling = d.RoomScaling;
                room.m_RoomRotation = d.RoomRotation;
                room.m_PeopleOffset = d.PeopleOffset;
                room.m_RoomsModel = models;
                room.Store = store;
            });
        }

        var ceil = HotelLooks.Roof(d, worldText);
        ceil.Store = store;
        ceil.Progress = Progress.Current;

        // Camera, sky, bag and both panels are children of the rig, so moving it carries them
        // along and they keep their place in the view.
        var rig = new GameObject("CameraHotel");
        var cam = new GameObject("HotelCamera", rig.Transform) { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = d.SkyColor;
        camera.FieldOfView = d.CameraFieldOfView;
        cam.Transform.LocalPosition = d.CameraLocal;
        // The rig has not been moved since it was made, so rig-local and world points still
        // coincide; placing the rig before this line could aim the camera elsewhere.
        cam.Transform.LookAt(d.LookLocal);
        HotelLooks.Sky(rig.Transform);
        var bag = HotelLooks.CoinsBag(d, rig.Transform);
        bag.Store = store;
        var people = HotelLooks.Panel("PanelPeoples", d, rig.Transform, d.PeoplePanelLocal, "HOTEL_GUESTS_ID", worldText);
        // This overload also hands out the caption label, which the manager receives below as
        // m_PanelCaption.
        var timer = HotelLooks.Panel("PanelTimer", d, rig.Transform, d.TimerPanelLocal, "HOTEL_REWARD_IN_ID", worldText, out var timerCaption);

        var managerGo = new GameObject("HotelManager");
        var manager = managerGo.AddComponent<HotelManager>(m =>
        {
            m.m_RoomPool = pool;
            m.m_HotelCeil = ceil;
            m.m_RoomsOffsetY = d.m_RoomsOffsetY;
            m.m_RoomsSpacing = d.m_RoomsSpacing;
            m.m_PanelPeoples = people;
            m.m_PanelTimer = timer;
            m.m_PanelCaption = timerCaption;
            m.m_Shaft = shaft;
            m.m_HotelPeopleSaver = store;
        });
        managerGo.AddComponent<HotelTapPicker>();

        // Sits on the rig rather than on the camera object, and is given the camera separately.
        // Its m_FieldOfView comes from the same tuning value as the camera's own, so the two start
        // equal.
        rig.AddComponent<CameraHotel>(c =>
        {
            c.m_MouseSpeed = d.MouseSpeed;
            c.m_Fairness = d.Fairness;
            c.m_AxisSensitivity = d.DragSensitivity;
            c.m_HotelManager = manager;
            c.m_HotelPeopleSaver = store;
            c.m_Camera = camera;
            c.m_FieldOfView = d.CameraFieldOfView;
            c.m_NarrowestAspect = d.NarrowestAspect;
        });

        managerGo.AddComponent<HotelSounds>();
        new GameObject("HotelCanvas").AddComponent<HotelCanvas>(v =>
        {
            v.Data = d.Canvas;
            v.Store = store;
            v.Loader = loader;
            v.Bag = bag;
        });
    }
}
