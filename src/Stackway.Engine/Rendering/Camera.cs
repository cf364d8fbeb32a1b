using System.Numerics;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.Rendering;

/// <summary>The scene's view: where it looks from is its transform; the main camera is the one drawn.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 200f;
    public Color BackgroundColor { get; set; } = Color.FromHex(0x8FD3F4);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera (first by object, then by component).</summary>
    public static Camera? Main
    {
        get
        {
            // asked every frame: keep to the cameras that are on instead of walking every object
            Camera? tagged = null, first = null;
            foreach (var c in Live)
            {
                if (!c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                if (c.CompareTag(MainCameraTag) && Before(c, tagged)) tagged = c;
                if (Before(c, first)) first = c;
            }
            return tagged ?? first;
        }
    }

    internal static List<Camera> Live => LiveSlot.Value;
    private static readonly GameLocal<List<Camera>> LiveSlot = new(() => new());

    private static bool Before(Camera a, Camera? b)
        => b == null || a.GameObject.Id < b.GameObject.Id || (a.GameObject.Id == b.GameObject.Id && a.Order < b.Order);

    // a scene's components all wake before any is enabled; the others' wake-up must already find this camera
    protected internal override void Awake() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);
    protected internal override void OnDestroy() => Live.Remove(this);

    public CameraView View => new(Transform.Position, Transform.Rotation, FieldOfView, NearClipPlane, FarClipPlane);

    /// <summary>Screen pixels (y down) of a world point, for a screen of the given size; false behind the camera.</summary>
    public bool WorldToScreenPoint(Vector3 world, Vector2 screenSize, out Vector2 screen)
        => ViewMath.WorldToScreen(world, View, screenSize, out screen);
}

/// <summary>The scene's lighting and fog, read by whoever draws the main camera.</summary>
public static class SceneLighting
{
    public static RenderSettings Settings { get => SettingsSlot.Value; set => SettingsSlot.Value = value; }
    private static readonly GameLocal<RenderSettings> SettingsSlot = new(() => new());
    public static void Reset() => Settings = new RenderSettings();
}
