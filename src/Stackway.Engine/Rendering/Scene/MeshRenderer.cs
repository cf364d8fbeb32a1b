using Stackway.Engine.Scenes;

namespace Stackway.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, one material per sub-mesh (the last one repeats).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; }
    public Material[] Materials { get; set; } = Array.Empty<Material>();

    public Material Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = new[] { value };
    }

    /// <summary>World bounds of the mesh at its current placement.</summary>
    public Aabb Bounds => Mesh == null ? default : Mesh.Bounds.Transform(Transform.LocalToWorld);

    internal static readonly List<MeshRenderer> Live = new();

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);
}

/// <summary>Collects what the main camera sees and hands it to the backend.</summary>
public static class SceneRenderer
{
    private static readonly List<DrawItem> Items = new();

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
        foreach (var r in MeshRenderer.Live)
        {
            if (r.Mesh == null || r.Materials.Length == 0 || r.IsDestroyed || !r.GameObject.ActiveInHierarchy) continue;
            var world = r.Transform.LocalToWorld;
            for (int s = 0; s < r.Mesh.SubMeshCount; s++)
            {
                var mat = r.Materials[Math.Min(s, r.Materials.Length - 1)];
                if (mat != null) Items.Add(new DrawItem(r.Mesh, s, mat, world));
            }
        }
        backend.Render3D(cam.View, settings, Items);
    }

    internal static void Reset() => MeshRenderer.Live.Clear();
}
