/*
 * Sets up a headless host and window size for interface tests and builds small canvas trees from
 * static helpers. The helpers stack: NewButton calls Panel, Panel calls Box, and Box calls
 * Element, which does the anchoring. Create the fixture before reading positions, since its
 * constructor sets the static Canvas.ScreenSize. EventRecorder goes on an element to log the
 * pointer events it receives.
 */
using Stackway.Engine.Rendering;
using System.Numerics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;

namespace Stackway.Tests.Engine.UI;

/// <summary>A fresh runtime with a window size, and short builders for interface trees.</summary>
internal sealed class UiFixture
{
    public HeadlessHost Host { get; }

    /// <summary>
    /// The default window is half of 1080 × 1920, so a canvas in its default mode has scale 0.5 and
    /// 100 units cover 50 px.
    /// </summary>
    public UiFixture(float width = 540, float height = 960)
    {
        Host = new HeadlessHost();
        Runtime.RethrowExceptions = true;
        Canvas.ScreenSize = new Vector2(width, height);
    }

    public static Canvas NewCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>
    /// Anchors are fractions of the parent's rect and the pivot of the element's own, with (0, 0)
    /// at the bottom-left. sizeDelta is added to the anchored span, so it is the full size only
    /// where the anchors coincide.
    /// </summary>
    public static GameObject Element(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = sizeDelta;
        return go;
    }

    /// <summary>An element with its pivot at its bottom-left, placed at (x, y) of the parent's bottom-left corner.</summary>
    public static GameObject Box(string name, GameObject parent, float x, float y, float w, float h)
        => Element(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    /// <summary>
    /// Null stands for white because Color.White is not a compile-time constant and cannot be the
    /// default value.
    /// </summary>
    public static Image Panel(string name, GameObject parent, float x, float y, float w, float h, Color? color = null)
    {
        var img = Box(name, parent, x, y, w, h).AddComponent<Image>();
        img.Color = color ?? Color.White;
        return img;
    }

    public static Button NewButton(string name, GameObject parent, float x, float y, float w, float h, List<string> clicks)
    {
        var img = Panel(name, parent, x, y, w, h);
        var b = img.GameObject.AddComponent<Button>();
        // Buttons given the same list record their clicks by name in order of arrival.
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>The window pixel at canvas point (x, y) of <paramref name="canvas"/>.</summary>
    public static Vector2 Px(Canvas canvas, float x, float y) => canvas.CanvasToScreen(new Vector2(x, y));
}

/// <summary>Writes every pointer event it gets into a shared list as "name:event".</summary>
internal sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Settable so that several recorders can share one list, which then shows the order of events
    /// across elements.
    /// </summary>
    public List<string> Log { get; set; } = new();
    /// <summary>
    /// Running total of Delta over OnDrag calls; begin and end events add nothing.
    /// </summary>
    public Vector2 DragSum;

    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begin");
    public void OnDrag(PointerEventData e) { Log.Add($"{Name}:drag"); DragSum += e.Delta; }
    public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:end");
}
