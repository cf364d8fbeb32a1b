using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;

namespace Stackway.Level.Looks;

/// <summary>How the shop's skin pictures are taken.</summary>
public sealed class SkinIconLook
{
    /// <summary>Pixels per side of one picture.</summary>
    public int Size = 256;
    /// <summary>Where the camera stands and looks, the character's feet at the origin facing +z: the whole figure, a little from the side.</summary>
    public Vector3 Eye = new(0.2f, 0.29f, 0.66f), LookAt = new(0f, 0.185f, 0f);
    public float FieldOfView = 32f;
    /// <summary>Light from above the camera's shoulder, so faces are lit.</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, -0.75f, -0.6f));
    public Color Ambient = new(0.62f, 0.62f, 0.7f);
    public float LightIntensity = 0.55f;
    /// <summary>The soft disc behind the figure: the shirt's colour this much paler.</summary>
    public float BackdropPaleness = 0.72f;
}

/// <summary>
/// Pictures of every skin, taken once per process from the level's character templates through a render
/// target, so a new skin gets its picture with no extra work. Without a renderer (headless) there are none
/// and the boxes show a swatch. They are taken a few a frame: all at once held up the menu's first frame.
/// </summary>
public static class SkinIcons
{
    public static ref SkinIconLook Look => ref LookSlot.Ref;
    private static readonly GameLocal<SkinIconLook> LookSlot = new(() => new());

    /// <summary>The window's renderer; null headless. The window start-up sets it.</summary>
    public static ref IRenderBackend? Backend => ref BackendSlot.Ref;
    private static readonly GameLocal<IRenderBackend?> BackendSlot = new();

    private static ref Sprite[] _sprites => ref _spritesSlot.Ref;
    private static readonly GameLocal<Sprite[]> _spritesSlot = new(() => Array.Empty<Sprite>());
    private static ref IRenderBackend? _madeWith => ref _madeWithSlot.Ref;
    private static readonly GameLocal<IRenderBackend?> _madeWithSlot = new();
    private static List<RenderTarget> Targets => TargetsSlot.Value;
    private static readonly GameLocal<List<RenderTarget>> TargetsSlot = new(() => new());

    /// <summary>Pictures taken each frame until every one is.</summary>
    public const int PerFrame = 2;
    private static Queue<(Template Template, int Id, RenderTarget Target)> Waiting => WaitingSlot.Value;
    private static readonly GameLocal<Queue<(Template, int, RenderTarget)>> WaitingSlot = new(() => new());
    private static readonly GameLocal<Taker> TakerSlot = new(() => new());

    /// <summary>How many times pictures were taken in this process (once, unless the renderer changed).</summary>
    public static int Renders { get => RendersSlot.Value; private set => RendersSlot.Value = value; }
    private static readonly GameLocal<int> RendersSlot = new();

    /// <summary>The pictures, by skin id (empty without a renderer). Taken on the first call.</summary>
    public static Sprite[] For(IReadOnlyList<Template>? characters)
    {
        var backend = Backend;
        if (backend == null || characters == null || characters.Count == 0) return Array.Empty<Sprite>();
        if (_madeWith == backend && _sprites.Length == characters.Count)
        {
            if (Waiting.Count > 0) Runtime.EnsureSystem(TakerSlot.Value); // a runtime reset dropped the taker
            return _sprites;
        }
        Forget();
        _madeWith = backend;
        _sprites = new Sprite[characters.Count];
        var look = Look;
        for (int i = 0; i < characters.Count; i++)
        {
            var target = backend.CreateRenderTarget(look.Size, look.Size);
            Targets.Add(target);
            // blank until its turn comes, not whatever the memory held
            backend.BeginRenderTarget(target, Color.Clear);
            backend.EndRenderTarget();
            Waiting.Enqueue((characters[i], i, target));
            _sprites[i] = new Sprite(target.Texture, target.Width, target.Height, name: "skin" + i);
        }
        Renders++;
        Runtime.EnsureSystem(TakerSlot.Value);
        return _sprites;
    }

    /// <summary>Pictures not taken yet.</summary>
    public static int WaitingCount => Waiting.Count;

    /// <summary>Takes every picture still waiting, now.</summary>
    public static void TakeWaiting()
    {
        while (Waiting.Count > 0) TakeNext();
    }

    private static void TakeNext()
    {
        var (template, id, target) = Waiting.Dequeue();
        if (_madeWith != null && !target.IsReleased) Take(_madeWith, template, id, target);
        if (Waiting.Count == 0) Engine.Diagnostics.Log.Info($"Skin pictures: {_sprites.Length} taken");
    }

    private sealed class Taker : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Update;
        public int Order => 1000;

        private int _frame = -1;

        public void Tick()
        {
            // a picture's figure may add a system, and the loop then comes by here again this frame
            if (_frame == Engine.Timing.Time.FrameCount) return;
            _frame = Engine.Timing.Time.FrameCount;
            for (int i = 0; i < PerFrame && Waiting.Count > 0; i++) TakeNext();
        }

        public void Reset() { }
    }

    /// <summary>Drops the pictures (the window that owned them is closing).</summary>
    public static void Forget()
    {
        if (_madeWith != null)
            foreach (var t in Targets)
                if (!t.IsReleased) _madeWith.Release(t);
        Targets.Clear();
        Waiting.Clear();
        _sprites = Array.Empty<Sprite>();
        _madeWith = null;
    }

    /// <summary>Every sub-mesh under <paramref name="root"/> that would draw, as the renderer takes them.</summary>
    internal static List<DrawItem> DrawItemsOf(GameObject root)
    {
        var items = new List<DrawItem>();
        if (root == null) return items;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.Mesh == null || r.Materials.Length == 0) continue;
            var world = r.Transform.LocalToWorld;
            for (int s = 0; s < r.Mesh.SubMeshCount; s++)
            {
                // an empty material slot draws nothing, as in the scene's own renderer
                var material = r.Materials[Math.Min(s, r.Materials.Length - 1)];
                if (material != null) items.Add(new DrawItem(r.Mesh, s, material, world));
            }
        }
        return items;
    }

    private static void Take(IRenderBackend backend, Template template, int id, RenderTarget target)
    {
        var look = Look;
        var go = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        try
        {
            // the standing figure as one mesh: the template's bones are still in whatever pose it was built in
            go.GetComponentInChildren<CharacterRig>()?.UseBaked(true);
            var items = DrawItemsOf(go);
            var settings = new RenderSettings
            {
                ClearBackground = false,
                FogEnabled = false,
                AmbientColor = look.Ambient,
                LightDirection = look.LightDirection,
                LightIntensity = look.LightIntensity,
            };
            float half = look.Size / 2f;
            var shirt = CharacterLooks.ForSkin(id).Shirt;
            backend.BeginRenderTarget(target, Color.Clear);
            // a soft disc fading out towards its rim
            for (int ring = 0; ring < 6; ring++)
            {
                float k = ring / 5f;
                var c = Color.Lerp(shirt, Color.White, look.BackdropPaleness + (1 - look.BackdropPaleness) * 0.6f * k);
                backend.FillCircle(new Vector2(half, half * 1.04f), half * (0.94f - 0.1f * ring), c.WithAlpha(0.55f + 0.09f * ring));
            }
            backend.Render3D(CameraView.LookAt(look.Eye, look.LookAt, look.FieldOfView, 0.05f, 10f), settings, items);
            backend.EndRenderTarget();
        }
        finally
        {
            GameObject.DestroyImmediate(go);
        }
    }
}
