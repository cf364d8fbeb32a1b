using System.Numerics;
using Stackway.Engine.Input;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.UI;

namespace Stackway.Hotel;

/// <summary>
/// Something in the hotel a tap can hit: a sphere around a point of the object. The engine has no 3D
/// picking; <see cref="HotelTapPicker"/> tests the tap against each target's projected circle.
/// </summary>
public sealed class HotelTapTarget : Component
{
    internal static List<HotelTapTarget> Live => LiveSlot.Value;
    /// <summary>The targets of this game instance, in waking order.</summary>
    public static IReadOnlyList<HotelTapTarget> LiveTargets => Live;
    private static readonly GameLocal<List<HotelTapTarget>> LiveSlot = new(() => new());

    /// <summary>Centre in the object's own space, and radius in world units.</summary>
    public Vector3 Center;
    public float Radius = 0.2f;
    /// <summary>Called on a tap that hits the target.</summary>
    public Action? OnTap;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Can take a tap now: on, in an active object, and in front of the camera.</summary>
    public bool Tappable => IsActiveAndEnabled && ScreenPoint(out _);

    /// <summary>Window pixel (y down) of the target's centre through the main camera; false when behind it or off screen.</summary>
    public bool ScreenPoint(out Vector2 pixel)
    {
        pixel = default;
        var cam = Camera.Main;
        if (cam == null || !cam.WorldToScreenPoint(WorldCenter, Canvas.ScreenSize, out pixel)) return false;
        var s = Canvas.ScreenSize;
        return pixel.X >= 0 && pixel.Y >= 0 && pixel.X <= s.X && pixel.Y <= s.Y;
    }

    /// <summary>Radius of the target on screen, in pixels.</summary>
    public float ScreenRadius(Camera cam, Vector2 centrePx)
    {
        var edge = WorldCenter + cam.Transform.Right * Radius;
        return cam.WorldToScreenPoint(edge, Canvas.ScreenSize, out var e) ? Vector2.Distance(e, centrePx) : 0;
    }

    protected override void Awake() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDestroy() => Live.Remove(this);
}

/// <summary>
/// Turns a tap on the hotel's 3D objects into their action: press and release without a drag, not on
/// the interface and not under a kit screen. A press and release in one frame is a tap as well.
/// </summary>
public sealed class HotelTapPicker : Component
{
    private bool _down, _onUi;
    private Vector2 _pressAt;
    private float _travel;

    protected override void Update()
    {
        var p = GameInput.PointerPosition;
        if (GameInput.PointerPressed)
        {
            _down = true;
            _pressAt = p;
            _travel = 0;
            _onUi = UiEventSystem.IsOverUi(p) || GameTaps.KitScreenOpen;
        }
        if (_down) _travel = MathF.Max(_travel, Vector2.Distance(p, _pressAt));
        if (!GameInput.PointerReleased || !_down) return;
        _down = false;
        if (_onUi || _travel > UiEventSystem.DragThreshold || GameTaps.KitScreenOpen || DevTools.DevCamera.Active) return;
        Pick(p)?.OnTap?.Invoke();
    }

    /// <summary>The target whose projected circle holds the pixel, the nearest centre first.</summary>
    public static HotelTapTarget? Pick(Vector2 pixel)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        HotelTapTarget? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in HotelTapTarget.Live)
        {
            if (!t.IsActiveAndEnabled || !t.ScreenPoint(out var c)) continue;
            float dist = Vector2.Distance(c, pixel);
            if (dist > t.ScreenRadius(cam, c) || dist >= bestDistance) continue;
            best = t;
            bestDistance = dist;
        }
        return best;
    }
}
