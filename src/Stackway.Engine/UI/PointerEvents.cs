using System.Numerics;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.UI;

/// <summary>The pointer as the interface sees it, in window pixels (y down).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Motion since the last event of this press.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The element the press landed on (the raycast target, before bubbling).</summary>
    public GameObject? PressTarget { get; internal set; }
    /// <summary>The element under the pointer now.</summary>
    public GameObject? Hit { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>A list of listeners, called in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }

    /// <summary>Calls a copy of the list, so a listener may add or remove listeners.</summary>
    public void Invoke()
    {
        foreach (var a in _listeners.ToArray()) a();
    }
}
