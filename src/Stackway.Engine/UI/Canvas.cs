using System.Numerics;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Match the width or the height, whichever keeps the whole reference layout inside the window.</summary>
    Expand,
    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="Canvas.Match"/>, in log space.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// Root of an interface tree. Children are laid out in canvas units against <see cref="ReferenceResolution"/>,
/// y up with (0, 0) at the bottom-left of the window; one canvas unit is <see cref="Scale"/> pixels.
/// Canvases draw by <see cref="SortOrder"/> (lowest first, creation order breaks ties). A canvas below
/// another canvas is an ordinary element of that tree.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);
    public static readonly Vector2 DefaultScreenSize = new(540, 960);

    /// <summary>Window size in pixels; the host sets it every frame. Shared by all canvases (there is one window).</summary>
    public static Vector2 ScreenSize { get => ScreenSizeSlot.Value; set => ScreenSizeSlot.Value = value; }
    private static readonly GameLocal<Vector2> ScreenSizeSlot = new(() => DefaultScreenSize);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;
    /// <summary>0 matches the width, 1 the height; used by <see cref="CanvasScaleMode.MatchWidthOrHeight"/>.</summary>
    public float Match { get; set; } = 0.5f;
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
            float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
            if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(sx, sy);
            float m = Math.Clamp(Match, 0f, 1f);
            return MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), m));
        }
    }

    /// <summary>The window in canvas units: the reference resolution grown along the axis with room to spare.</summary>
    public Vector2 Size => ScreenSize / Scale;

    /// <summary>The one place where y up (canvas) turns into y down (pixels).</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        float s = Scale;
        return new Vector2(p.X * s, ScreenSize.Y - p.Y * s);
    }

    public Vector2 ScreenToCanvas(Vector2 p)
    {
        float s = Scale;
        return new Vector2(p.X / s, (ScreenSize.Y - p.Y) / s);
    }

    /// <summary>A pixel rect (top-left origin) as a canvas-unit rect (bottom-left origin).</summary>
    public UiRect ScreenToCanvas(UiRect r)
    {
        float s = Scale;
        return new UiRect(r.X / s, (ScreenSize.Y - r.YMax) / s, r.Width / s, r.Height / s);
    }

    /// <summary>A canvas-unit rect (bottom-left origin) as a pixel rect (top-left origin).</summary>
    public UiRect CanvasToScreen(UiRect r)
    {
        float s = Scale;
        return new UiRect(r.X * s, ScreenSize.Y - r.YMax * s, r.Width * s, r.Height * s);
    }

    /// <summary>True when no canvas above it in the hierarchy: it starts its own tree.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    protected internal override void Awake()
    {
        RectTransform.Of(GameObject);
        Runtime.EnsureSystem(UiEventSystem.Instance);
        Runtime.EnsureSystem(UiFocus.Instance);
    }

    protected internal override void OnEnable()
    {
        Runtime.EnsureSystem(UiEventSystem.Instance);
        Runtime.EnsureSystem(UiFocus.Instance);
    }

    /// <summary>Active root canvases in draw order.</summary>
    public static List<Canvas> RootsInDrawOrder()
    {
        var list = new List<Canvas>();
        RootsInDrawOrder(list);
        return list;
    }

    /// <summary><see cref="RootsInDrawOrder()"/> into <paramref name="into"/> (cleared first), allocating nothing once it has grown.</summary>
    public static void RootsInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        Runtime.CollectActive(into);
        into.RemoveAll(NotRoot);
        // creation order already holds; an insertion sort is stable, so it keeps that among equal sort orders
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortOrder > c.SortOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    private static readonly Predicate<Canvas> NotRoot = static c => !c.IsActiveAndEnabled || !c.IsRoot;
}
