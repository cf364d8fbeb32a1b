using System.Numerics;
using Stackway.Engine.Input;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Hotel;

/// <summary>
/// The hotel's camera rig: a drag scrolls it up and down the floors, a release snaps it to a floor,
/// and the floors around its height are asked for as it goes.
/// </summary>
public sealed class CameraHotel : Component
{
    public float m_MouseSpeed = 1f;
    public float m_Fairness = 0.5f;
    /// <summary>The pointer's vertical axis: hotel height per window height of motion.</summary>
    public float m_AxisSensitivity = 1f;
    public float m_PosiY;
    public HotelManager? m_HotelManager;
    public HotelPeopleSaver? m_HotelPeopleSaver;
    public int m_Id = -1;
    /// <summary>Seconds of the snap to a floor.</summary>
    public float m_SnapSeconds = 0.25f;
    /// <summary>The rig's camera and its vertical field of view at the narrowest shape it was framed for; a
    /// narrower window widens the view so the building and the panels keep their width.</summary>
    public Camera? m_Camera;
    public float m_FieldOfView = 40f, m_NarrowestAspect = 9f / 16f;

    private bool _subscribed;

    protected override void Start()
    {
        UpdateRoom();
        FitView();
        HotelPeopleSaver.OnAddRoom += FollowRoof;
        HotelPeopleSaver.OnClaim += UpdateRoom;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        Tween.KillTweensOf(Transform);
        if (!_subscribed) return;
        HotelPeopleSaver.OnAddRoom -= FollowRoof;
        HotelPeopleSaver.OnClaim -= UpdateRoom;
        _subscribed = false;
    }

    private float Spacing => m_HotelManager != null ? m_HotelManager.GetRoomSpacing : 1f;
    private int RoomCount => m_HotelPeopleSaver != null ? m_HotelPeopleSaver._RoomCount : 0;

    /// <summary>The vertical field of view that shows at least the width <paramref name="fov"/> shows at
    /// <paramref name="narrowest"/> (width over height), for a window of <paramref name="aspect"/>.</summary>
    public static float FieldOfViewFor(float fov, float aspect, float narrowest)
    {
        if (aspect >= narrowest || aspect <= 0) return fov;
        float half = MathF.Tan(fov * MathF.PI / 360f) * narrowest / aspect;
        return MathF.Atan(half) * 360f / MathF.PI;
    }

    private void FitView()
    {
        var size = Engine.UI.Canvas.ScreenSize;
        if (m_Camera != null && size.Y > 0) m_Camera.FieldOfView = FieldOfViewFor(m_FieldOfView, size.X / size.Y, m_NarrowestAspect);
    }

    // a room is bought on the roof: the view rises with it, so the roof and its next price stay where they were
    private void FollowRoof()
    {
        m_PosiY = Spacing * RoomCount;
        var t = Transform;
        Tween.KillTweensOf(t);
        Tween.To(() => t.Position.Y, y => t.Position = new Vector3(t.Position.X, y, t.Position.Z), m_PosiY, m_SnapSeconds * 2)
            .SetTarget(t)
            .OnUpdate(UpdateRoom);
        UpdateRoom();
    }

    protected override void Update()
    {
        FitView();
        if (m_HotelManager == null) return;
        if (GameInput.PointerPressed)
        {
            Tween.KillTweensOf(Transform);
            // a press and release in one frame is a click: it still snaps below
            if (!GameInput.PointerReleased) return;
        }
        else if (GameInput.PointerHeld)
        {
            Drag(GameInput.VerticalMotion * m_AxisSensitivity, Time.DeltaTime);
            return;
        }
        if (GameInput.PointerReleased) Release();
    }

    /// <summary>One frame of drag: the wanted height moves against the pointer's upward motion, the rig follows part of the way.</summary>
    public void Drag(float mouseY, float dt)
    {
        float rigY = Transform.Position.Y;
        m_PosiY = Math.Clamp(rigY - mouseY, 0, Spacing * RoomCount);
        float k = Math.Clamp(dt * m_MouseSpeed, 0, 1);
        Transform.Position = Vector3.Lerp(Transform.Position, new Vector3(0, m_PosiY, 0), k);
        UpdateRoom();
    }

    /// <summary>The snap: to the floor the wanted height rounds to, over a short tween that keeps asking for floors.</summary>
    public void Release()
    {
        float s = Spacing;
        m_PosiY = UltimateRoundingFunction(m_PosiY, s, m_Fairness);
        var t = Transform;
        Tween.KillTweensOf(t);
        Tween.To(() => t.Position.Y, y => t.Position = new Vector3(t.Position.X, y, t.Position.Z), m_PosiY, m_SnapSeconds)
            .SetTarget(t)
            .OnUpdate(UpdateRoom);
    }

    public void UpdateRoom()
    {
        if (m_HotelManager == null || m_HotelManager.IsDestroyed) return;
        int r = (int)MathF.Round(m_PosiY / Spacing, MidpointRounding.ToEven);
        int rooms = RoomCount;
        for (int id = r - 3; id <= r + 1; id++)
        {
            if (id == m_Id) continue;
            m_Id = id;
            if (id >= 0 && id < rooms) m_HotelManager.GenerateRoom(id);
        }
        m_HotelManager.GenerateCeil();
    }

    /// <summary>floor(amount / step + fairness) × step: with fairness 0.5 the nearest multiple of the step.</summary>
    public static float UltimateRoundingFunction(float amountToRound, float nearstOf, float fairness) =>
        MathF.Floor(amountToRound / nearstOf + fairness) * nearstOf;
}
