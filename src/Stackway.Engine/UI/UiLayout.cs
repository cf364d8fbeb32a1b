using Stackway.Engine.Rendering;
using System.Numerics;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.UI;

/// <summary>Where an element sits: its own rect (relative to its pivot) and the matrix to canvas units.</summary>
public readonly struct UiGeometry
{
    public UiGeometry(Matrix3x2 world, UiRect rect, float rotation, Vector2 scale)
    {
        World = world;
        Rect = rect;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>Local units to canvas units (row vectors: canvas = local * World).</summary>
    public Matrix3x2 World { get; }
    public UiRect Rect { get; }
    /// <summary>Degrees counter-clockwise, summed up the tree.</summary>
    public float Rotation { get; }
    /// <summary>Canvas units per local unit along each axis.</summary>
    public Vector2 Scale { get; }

    public Vector2 ToCanvas(Vector2 local) => Vector2.Transform(local, World);

    public UiRect CanvasBounds
    {
        get
        {
            var a = ToCanvas(Rect.Min);
            var b = ToCanvas(new Vector2(Rect.XMax, Rect.Y));
            var c = ToCanvas(Rect.Max);
            var d = ToCanvas(new Vector2(Rect.X, Rect.YMax));
            return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    public bool TryToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(World, out var inv)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    public bool ContainsCanvasPoint(Vector2 canvasPoint) => TryToLocal(canvasPoint, out var l) && Rect.Contains(l);
}

/// <summary>Press and disabled looks of a control: a scale about its centre and a tint over its subtree.</summary>
internal interface IUiLook
{
    float LookScale { get; }
    Color LookTint { get; }
}

/// <summary>One visible element of a canvas in draw order, with everything inherited from above it.</summary>
internal readonly record struct UiNode(
    GameObject GameObject, Canvas Canvas, UiGeometry Geometry, float Alpha, Color Tint,
    bool Interactable, bool BlocksRaycasts, UiRect? Clip);

/// <summary>Layout and tree walks shared by drawing, hit tests and the rect queries, so they always agree.</summary>
internal static class UiLayout
{
    public static UiGeometry RootGeometry(Canvas canvas)
    {
        var size = canvas.Size;
        return new UiGeometry(Matrix3x2.Identity, new UiRect(0, 0, size.X, size.Y), 0, Vector2.One);
    }

    public static UiGeometry Child(in UiGeometry parent, GameObject go, bool withLook)
    {
        var rt = go.GetComponent<RectTransform>();
        Matrix3x2 local;
        UiRect rect;
        float rotation = 0;
        var scale = Vector2.One;
        if (rt != null)
        {
            rt.Layout(parent.Rect, out local, out rect);
            rotation = rt.Rotation;
            scale = rt.LocalScale;
        }
        else
        {
            // a plain object passes its parent's rect through
            local = Matrix3x2.Identity;
            rect = parent.Rect;
        }
        if (withLook && LookOf(go) is { } look && look.LookScale != 1f)
        {
            // about the rect's centre whatever the pivot, so a pressed control does not drift
            local = Matrix3x2.CreateScale(look.LookScale, rect.Center) * local;
            scale *= look.LookScale;
        }
        return new UiGeometry(local * parent.World, rect, parent.Rotation + rotation, parent.Scale * scale);
    }

    private static IUiLook? LookOf(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is IUiLook look && c.Enabled && !c.IsDestroyed) return look;
        return null;
    }

    /// <summary>The root canvas whose tree holds <paramref name="go"/>.</summary>
    public static Canvas? CanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) found = c;
        return found;
    }

    /// <summary>Layout of one element, folded down from its root canvas (without press looks).</summary>
    public static UiGeometry GeometryOf(GameObject go)
    {
        // the root canvas (the top-most one) above the element, or the top of its tree
        Canvas? root = null;
        var highest = go.Transform;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            highest = t;
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) root = c;
        }
        var start = root != null ? root.Transform : highest;
        UiGeometry top;
        if (root != null) top = RootGeometry(root);
        else
        {
            // outside any canvas the parent is the window, one unit a pixel
            var s = Canvas.ScreenSize;
            top = Child(new UiGeometry(Matrix3x2.Identity, new UiRect(0, 0, s.X, s.Y), 0, Vector2.One), start.GameObject, false);
        }
        return FoldDown(go.Transform, start, top);
    }

    // asked often (rect queries, the focus ring): walked up by recursion, so it allocates no chain
    private static UiGeometry FoldDown(Transform t, Transform start, in UiGeometry top) =>
        t == start ? top : Child(FoldDown(t.Parent!, start, top), t.GameObject, false);

    /// <summary>Every active element of the root canvases in draw order: canvases by sort order, then hierarchy order.</summary>
    public static List<UiNode> Walk()
    {
        var nodes = new List<UiNode>();
        WalkInto(nodes);
        return nodes;
    }

    /// <summary><see cref="Walk()"/> into a list the caller keeps from frame to frame (cleared first), so a frame allocates nothing.</summary>
    public static void WalkInto(List<UiNode> nodes)
    {
        nodes.Clear();
        var roots = RootsScratch.Value;
        Canvas.RootsInDrawOrder(roots);
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], nodes);
        roots.Clear();
    }

    private static readonly GameLocal<List<Canvas>> RootsScratch = new(() => new List<Canvas>());

    public static void Walk(Canvas canvas, List<UiNode> into)
    {
        var g = RootGeometry(canvas);
        Visit(canvas.GameObject, canvas, g, 1f, Color.White, true, true, null, into);
    }

    private static void Visit(GameObject go, Canvas canvas, UiGeometry g, float alpha, Color tint,
        bool interactable, bool blocks, UiRect? clip, List<UiNode> into)
    {
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case CanvasGroup group:
                    alpha *= group.Alpha;
                    interactable &= group.Interactable;
                    blocks &= group.BlocksRaycasts;
                    break;
                case IUiLook look:
                    tint *= look.LookTint;
                    break;
                case RectMask:
                    var screen = canvas.CanvasToScreen(g.CanvasBounds);
                    clip = clip.HasValue ? UiRect.Intersect(clip.Value, screen) : screen;
                    break;
            }
        }
        into.Add(new UiNode(go, canvas, g, alpha, tint, interactable, blocks, clip));
        var children = go.Transform.Children;
        // by index: a foreach over the interface would box an enumerator per element
        for (int i = 0; i < children.Count; i++)
        {
            var cgo = children[i].GameObject;
            if (!cgo.ActiveSelf || cgo.IsDestroyed) continue;
            Visit(cgo, canvas, Child(g, cgo, true), alpha, tint, interactable, blocks, clip, into);
        }
    }
}
