namespace Stackway.Engine.UI;

/// <summary>
/// Paints the interface: every active root canvas by sort order, each tree in hierarchy order, every
/// enabled graphic with the canvas scale, the inherited alpha and tint. Masks become scissor rects.
/// </summary>
public static class UiRenderer
{
    public static void Paint(IUiPainter painter)
    {
        if (painter == null) throw new ArgumentNullException(nameof(painter));
        var nodes = Nodes.Value;
        UiLayout.WalkInto(nodes);
        try { Paint(painter, nodes); }
        // the nodes hold the scene's objects: let them go with the frame
        finally { nodes.Clear(); }
        UiFocus.PaintRing(painter);
    }

    private static readonly GameLocal<List<UiNode>> Nodes = new(() => new List<UiNode>());

    private static void Paint(IUiPainter painter, List<UiNode> nodes)
    {
        UiRect? current = null;
        foreach (var n in nodes)
        {
            if (n.Alpha <= 0) continue;
            bool any = false;
            foreach (var c in n.GameObject.Components)
                if (c is Graphic { Enabled: true, IsDestroyed: false }) { any = true; break; }
            if (!any) continue;
            // masks are flattened to one rect each, so at most one scissor is ever pushed
            if (n.Clip != current)
            {
                if (current.HasValue) painter.PopScissor();
                current = n.Clip;
                if (current.HasValue) painter.PushScissor(current.Value);
            }
            var context = new UiDrawContext(n.Canvas, n.Geometry, n.Alpha, n.Tint);
            foreach (var c in n.GameObject.Components)
                if (c is Graphic { Enabled: true, IsDestroyed: false } g) g.Paint(painter, context);
        }
        if (current.HasValue) painter.PopScissor();
    }
}
