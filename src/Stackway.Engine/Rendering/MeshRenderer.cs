using Stackway.Engine.Scenes;

namespace Stackway.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, one material per sub-mesh (the last one repeats).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    /// <summary>A null entry leaves its sub-mesh undrawn.</summary>
    public Material?[] Materials { get; set; } = Array.Empty<Material>();

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = new[] { value };
    }

    /// <summary>
    /// Promises that the transform, mesh and materials stay as they are (road, scenery): the renderer is then
    /// drawn merged with other static ones of the same material. Changing any of them anyway is safe; it
    /// only costs a rebuild of the merged mesh.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// Moves only the picture, in world units: the transform and any body on it stay where they are
    /// (figures that share one line in the simulation can be drawn side by side).
    /// </summary>
    public System.Numerics.Vector3 DrawOffset { get; set; }

    /// <summary>Where the mesh is drawn: its transform, moved by <see cref="DrawOffset"/>.</summary>
    public System.Numerics.Matrix4x4 DrawMatrix
    {
        get
        {
            var world = Transform.LocalToWorld;
            world.Translation += DrawOffset;
            return world;
        }
    }

    /// <summary>World bounds of the mesh where it is drawn.</summary>
    public Aabb Bounds => Mesh == null ? default : Mesh.Bounds.Transform(DrawMatrix);

    internal static List<MeshRenderer> Live => LiveSlot.Value;
    private static readonly GameLocal<List<MeshRenderer>> LiveSlot = new(() => new());

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);
}

/// <summary>Collects what the main camera sees and hands it to the backend.</summary>
public static class SceneRenderer
{
    private static List<DrawItem> Items => ItemsSlot.Value;
    private static readonly GameLocal<List<DrawItem>> ItemsSlot = new(() => new());
    private static StaticBatches Batches => BatchesSlot.Value;
    private static readonly GameLocal<StaticBatches> BatchesSlot = new(() => new());

    /// <summary>Off draws static renderers one by one like the rest (to compare, or to find a fault).</summary>
    public static bool StaticBatching { get => StaticBatchingSlot.Value; set => StaticBatchingSlot.Value = value; }
    private static readonly GameLocal<bool> StaticBatchingSlot = new(() => true);

    internal static StaticBatches StaticBatches => Batches;

    /// <summary>Draws the main camera's view, or only the background when there is no camera.</summary>
    public static void DrawMainCamera(IRenderBackend backend)
    {
        var cam = Camera.Main;
        var settings = SceneLighting.Settings;
        if (cam == null)
        {
            backend.FillRect(new ScreenRect(0, 0, backend.Width, backend.Height), settings.Background);
            return;
        }
        settings.Background = cam.BackgroundColor;
        Items.Clear();
        if (StaticBatching) Batches.Collect(MeshRenderer.Live, Items);
        else
        {
            foreach (var r in MeshRenderer.Live)
                if (StaticBatches.Drawable(r, out var mesh)) StaticBatches.AddLoose(r, mesh, r.DrawMatrix, Items, opaqueToo: true);
        }
        foreach (var m in Batches.Dropped) backend.Forget(m);
        Batches.Dropped.Clear();
        backend.Render3D(cam.View, settings, Items);
    }

    internal static void Reset()
    {
        MeshRenderer.Live.Clear();
        Camera.Live.Clear();
        Batches.Clear();
    }
}
