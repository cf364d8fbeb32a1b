using System.Numerics;
using Stackway.Engine.Rendering;

namespace Stackway.Hotel;

/// <summary>Tuning of the hotel scene: the tower of rooms, its roof, the camera and the view over it.</summary>
public sealed class HotelSceneData
{
    /// <summary>Floor objects built once and moved from floor to floor: one more than the camera ever shows.</summary>
    public int PoolSize = 5;
    /// <summary>Height of floor 0: the lobby below it is as tall as one floor.</summary>
    public float m_RoomsOffsetY = 0.9f;
    /// <summary>Height of one floor: a tall special resident (two characters high) still fits under the ceiling.</summary>
    public float m_RoomsSpacing = 0.9f;
    /// <summary>Scale and rotation (degrees) given to a floor's decoration.</summary>
    public Vector3 RoomScaling = Vector3.One, RoomRotation = Vector3.Zero;
    /// <summary>Residents: the sideways step between them, and their place in front of the furniture.</summary>
    public Vector3 PeopleOffset = new(0.38f, 0.07f, -0.1f);
    /// <summary>Price of the first room bought over none, and its growth per owned room.</summary>
    public int StartingPrice = 50;
    public float PriceMultiplicator = 1.1f;

    /// <summary>Follow rate of the rig while dragging, per second: at 60 frames it covers half the way each frame.</summary>
    public float MouseSpeed = 30f;
    /// <summary>Bias of the snap to a floor on release: 0.5 is the nearest floor.</summary>
    public float Fairness = 0.5f;
    /// <summary>Hotel height the rig is asked to move per window height of pointer motion; with the follow rate
    /// it comes out at about one visible height per screen of drag.</summary>
    public float DragSensitivity = 8f;
    /// <summary>The camera on the rig: where it sits and what it looks at, both relative to the rig.</summary>
    public Vector3 CameraLocal = new(0, 0.95f, -5.6f), LookLocal = new(0, 0.45f, 0);
    public float CameraFieldOfView = 40f;
    /// <summary>The narrowest window (width over height) the view is framed for: a phone's 9:16. Narrower windows
    /// see wider, so the panels at the sides never leave the screen.</summary>
    public float NarrowestAspect = 9f / 16f;

    public Color SkyColor = Color.FromHex(0x7FD0F7);
    public Color GroundColor = Color.FromHex(0x7BD65A), PavementColor = Color.FromHex(0xE6E1D6);
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -0.9f, 0.55f));
    public Color AmbientColor = new(0.62f, 0.64f, 0.72f);

    /// <summary>The building: outer width and depth (characters are 0.34 tall).</summary>
    public float Width = 1.9f, Depth = 0.8f;
    public Color Facade = Color.FromHex(0xF2B5A0), FacadeTrim = Color.FromHex(0xFFF3E6), FacadeShade = Color.FromHex(0xD98C7A);
    /// <summary>Inside a room: lit warm, unshaded, so every room reads as a lit window from outside.</summary>
    public Color[] Wallpapers = { Color.FromHex(0xFFE0A3), Color.FromHex(0xFFD0B5), Color.FromHex(0xE9F0B0), Color.FromHex(0xD8E6FF) };
    public Color RoomFloor = Color.FromHex(0xC98E5A), LampLight = Color.FromHex(0xFFF2B0);
    public Color[] Blankets = { Color.FromHex(0x4A90E2), Color.FromHex(0xFF6FB5), Color.FromHex(0x3DDC84), Color.FromHex(0xFF8A3D) };
    public Color Roof = Color.FromHex(0xC0463E), RoofEdge = Color.FromHex(0x8E2F2A);
    public Color Sign = Color.FromHex(0x2B2F5A), SignText = Color.FromHex(0xFFD23F);
    public Color BuyGreen = Color.FromHex(0x3DDC84), BuyGrey = Color.FromHex(0xA3A7B3);
    public Color Bag = Color.FromHex(0xC99A5B), BagTie = Color.FromHex(0x8A5A2B);
    public Color PanelBoard = Color.FromHex(0x2B2F5A), PanelText = Color.White;

    /// <summary>The bag and the two panels ride on the camera rig close to the camera, low in the view, so they
    /// are always at hand; at the bottom of the hotel they stand on the pavement.</summary>
    public Vector3 BagLocal = new(0, 0.01f, -3f);
    public float BagSize = 0.2f;
    public Vector3 PeoplePanelLocal = new(-0.36f, 0.13f, -3f), TimerPanelLocal = new(0.36f, 0.13f, -3f);
    public Vector2 PanelSize = new(0.3f, 0.15f);

    /// <summary>Sizes of the 3D texts in canvas units (1080 × 1920).</summary>
    public float FloorNumberSize = 46, PanelTextSize = 56, PanelCaptionSize = 30, PriceSize = 58, SignSize = 70;
    public HotelCanvasData Canvas = new();
}
