using System.Numerics;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.UI;

/// <summary>
/// Routes the pointer to the interface. It ticks in <see cref="FramePhase.Update"/> before the tweens
/// (order -100): after the components' Update, so game code that reads a tap in its Update still sees the
/// interface as it was when the tap landed (a button that hides its panel on click cannot let the same
/// tap through), and before the tweens, so a tween started by a click moves on that frame.
/// <para>
/// Events go to the top-most raycast target under the pointer (last drawn: canvases by sort order, then
/// hierarchy order), then bubble up to the first object with a handler for that event. Up goes to
/// the element that got the press; a click needs press and release on the same handler with no drag;
/// a drag starts once the pointer has moved more than <see cref="DragThreshold"/> pixels from the press.
/// </para>
/// Canvases register it; <see cref="Runtime.Reset"/> drops it with everything else.
/// </summary>
public sealed class UiEventSystem : IFrameSystem
{
    public const float DefaultDragThreshold = 10f;

    public static UiEventSystem Instance => InstanceSlot.Value;
    private static readonly GameLocal<UiEventSystem> InstanceSlot = new(() => new());

    /// <summary>Pixels the pointer may wander from its press before the press becomes a drag.</summary>
    public static float DragThreshold { get => DragThresholdSlot.Value; set => DragThresholdSlot.Value = value; }
    private static readonly GameLocal<float> DragThresholdSlot = new(() => DefaultDragThreshold);

    public FramePhase Phase => FramePhase.Update;
    public int Order => -100;

    private PointerEventData? _data;
    private GameObject? _upTarget, _clickTarget, _dragTarget;
    private Vector2 _last;
    private bool _lastPressOnUi;

    private UiEventSystem() { }

    /// <summary>The pointer is over an element that catches it, so game taps there belong to the interface.
    /// Asked of the current layout, so it is right whenever it is read.</summary>
    public static bool IsPointerOverUi => Raycast(GameInput.PointerPosition) != null;

    /// <summary>The pointer's latest press (held now, or just released) landed on the interface; a hold or release of it is the interface's.</summary>
    public static bool LastPressOnUi => Instance._lastPressOnUi;

    /// <summary>This frame's press landed on the interface.</summary>
    public static bool PressedOnUi => GameInput.PointerPressed && IsPointerOverUi;

    public static bool IsOverUi(Vector2 pixel) => Raycast(pixel) != null;

    /// <summary>The top-most raycast target under a window pixel, or null.</summary>
    public static GameObject? Raycast(Vector2 pixel)
    {
        var nodes = RaycastNodes.Value;
        UiLayout.WalkInto(nodes);
        try { return Raycast(nodes, pixel); }
        finally { nodes.Clear(); }
    }

    private static readonly GameLocal<List<UiNode>> RaycastNodes = new(() => new List<UiNode>());

    private static GameObject? Raycast(List<UiNode> nodes, Vector2 pixel)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.BlocksRaycasts) continue;
            if (n.Clip is { } clip && !clip.Contains(pixel)) continue;
            bool any = false;
            foreach (var c in n.GameObject.Components)
                if (c is Graphic { RaycastTarget: true, Enabled: true, IsDestroyed: false }) { any = true; break; }
            if (!any || !n.Geometry.TryToLocal(n.Canvas.ScreenToCanvas(pixel), out var local)) continue;
            foreach (var c in n.GameObject.Components)
                if (c is Graphic { RaycastTarget: true, Enabled: true, IsDestroyed: false } g && g.HitTest(local, n.Geometry.Rect))
                    return n.GameObject;
        }
        return null;
    }

    public void Tick() => Process(GameInput.PointerPressed, GameInput.PointerReleased, GameInput.PointerPosition);

    /// <summary>One frame of pointer edges. A press and a release in the same frame make a tap.</summary>
    internal void Process(bool pressed, bool released, Vector2 position)
    {
        if (pressed)
        {
            if (_data != null) Release(_data, _last); // a release we never saw
            Press(position);
        }
        if (_data != null) Move(_data, position);
        if (released && _data != null) Release(_data, position);
    }

    private void Press(Vector2 p)
    {
        var hit = Raycast(p);
        var data = _data = new PointerEventData { Position = p, PressPosition = p, PressTarget = hit, Hit = hit };
        _lastPressOnUi = hit != null;
        _last = p;
        _upTarget = Bubble<IPointerUpHandler>(hit);
        _clickTarget = Bubble<IPointerClickHandler>(hit);
        _dragTarget = Bubble<IBeginDragHandler>(hit) ?? Bubble<IDragHandler>(hit) ?? Bubble<IEndDragHandler>(hit);
        Send<IPointerDownHandler>(Bubble<IPointerDownHandler>(hit), data, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(PointerEventData data, Vector2 p)
    {
        var delta = p - _last;
        if (delta == Vector2.Zero) return;
        data.Position = p;
        data.Delta = delta;
        _last = p;
        if (!data.Dragging)
        {
            if (Vector2.Distance(p, data.PressPosition) <= DragThreshold) return;
            data.Dragging = true;
            Send<IBeginDragHandler>(_dragTarget, data, static (h, e) => h.OnBeginDrag(e));
        }
        Send<IDragHandler>(_dragTarget, data, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData data, Vector2 p)
    {
        var hit = Raycast(p);
        data.Position = p;
        data.Delta = Vector2.Zero;
        data.Hit = hit;
        try
        {
            Send<IPointerUpHandler>(_upTarget, data, static (h, e) => h.OnPointerUp(e));
            if (data.Dragging)
                Send<IEndDragHandler>(_dragTarget, data, static (h, e) => h.OnEndDrag(e));
            else if (_clickTarget != null && Bubble<IPointerClickHandler>(hit) == _clickTarget)
                Send<IPointerClickHandler>(_clickTarget, data, static (h, e) => h.OnPointerClick(e));
        }
        finally
        {
            data.Dragging = false;
            _data = null;
            _upTarget = _clickTarget = _dragTarget = null;
        }
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an active handler of that kind.</summary>
    private static GameObject? Bubble<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    private static void Send<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception e) when (!Runtime.RethrowExceptions)
            {
                Log.Error($"{c.GetType().Name} on \"{c.Name}\": {e}");
            }
        }
    }

    public void Reset()
    {
        _data = null;
        _upTarget = _clickTarget = _dragTarget = null;
        DragThreshold = DefaultDragThreshold;
        Canvas.ScreenSize = Canvas.DefaultScreenSize;
    }
}
