using System.Collections.Concurrent;
using System.Numerics;
using Stackway.Effects;
using Stackway.Engine.Animation;
using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.Particles;
using Stackway.Engine.Scenes;
using Stackway.Level.Looks;

namespace Stackway.Finish;

/// <summary>The templates of the finish stairs, built in code: goal, step, door, platform and posts, chest and their bursts.</summary>
public static class StairsTemplates
{
    private static readonly Color Frame = Color.FromHex(0xFFFFFF), DoorPanel = Color.FromHex(0x5A3E9B), Doorway = Color.FromHex(0x1E1A2E);
    private static readonly Color Wood = Color.FromHex(0xB5652B), WoodDark = Color.FromHex(0x7A3F18);
    private static readonly Color Gold = Color.FromHex(0xFFC21A), GoldLight = Color.FromHex(0xFFE36B);

    /// <summary>Door size: a character ducks through it.</summary>
    public const float DoorWidth = 0.26f, DoorHeight = 0.3f;

    /// <summary>A checkered strip across the road just before the stairs; unit scale, so the first step starts a quarter ahead of it.</summary>
    public static readonly Template Goal = new("Goal", () => Solid("Goal", GoalMesh, LooksMaterials.Flat));

    /// <summary>A unit column; the stairs scale it and give it a colour of its own.</summary>
    public static readonly Template Step = new("StairStep", () =>
    {
        var go = Solid("StairStep", MeshCache.Get("stair-step", b => b.AddBox(Vector3.Zero, Vector3.One, Color.White)), new Material("Step", Color.White));
        go.AddComponent<StepBehaviour>();
        return go;
    });

    /// <summary>A unit block under a step, down to the ground; the stairs give it the step's own material.</summary>
    public static readonly Template Footing = new("StairFooting", () =>
        Solid("StairFooting", MeshCache.Get("stair-step", b => b.AddBox(Vector3.Zero, Vector3.One, Color.White)), new Material("Footing", Color.White)));

    /// <summary>A unit block in the platform's colour: the platform and its posts.</summary>
    public static Template Plat(StairsData d) => new("Plat", () =>
        Solid("Plat", MeshCache.Get("stair-plat", b => b.AddBox(Vector3.Zero, Vector3.One, Color.White)), new Material("Plat", d.PlatColor)));

    // one state machine per opening time, shared by every door (or chest) that opens in it
    private static readonly ConcurrentDictionary<float, AnimatorController> _doors = new(), _chests = new();

    /// <summary>Door in a step's face: frame and dark doorway, a panel hinged on its left edge with the label on it.</summary>
    public static Template Door(StairsData d) => new("Door", () =>
    {
        var go = Solid("Door", DoorFrameMesh, LooksMaterials.Flat);
        var panel = Solid(DoorSwing.PanelName, DoorPanelMesh, LooksMaterials.Flat, go.Transform);
        panel.Transform.LocalPosition = new Vector3(-DoorWidth / 2, 0, -0.012f);
        var label = new GameObject("Label", panel.Transform).AddComponent<DoorLabel>();
        label.Transform.LocalPosition = new Vector3(DoorWidth / 2, DoorHeight * 0.55f, -0.012f);
        go.AddComponent<DoorBehaviour>().label = label;
        var animator = go.AddComponent<Animator>();
        animator.Controller = _doors.GetOrAdd(d.DoorOpenSeconds, static seconds => new AnimatorControllerBuilder("Door").Trigger("open")
            .Layer("Base", l =>
            {
                l.State("closed", s => s.Default());
                l.State("open", s => s.Length(seconds).Behaviour<DoorSwing>());
                l.Transition("closed", "open").If("open");
            }).Build());
        var swing = animator.GetBehaviour<DoorSwing>();
        if (swing != null) swing.Degrees = d.DoorOpenDegrees;
        return go;
    });

    /// <summary>A wooden chest banded in gold, its front on +z; "Open" throws the lid back over a heap of coins.</summary>
    public static Template Chest(StairsData d) => new("Chest", () =>
    {
        var go = Solid("Chest", ChestBodyMesh, LooksMaterials.Flat);
        var lid = Solid(ChestOpen.LidName, ChestLidMesh, LooksMaterials.Flat, go.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 0.5f, -0.3f);
        go.AddComponent<Animator>().Controller = _chests.GetOrAdd(d.ChestOpenSeconds, static seconds => new AnimatorControllerBuilder("Chest").Bool("Open")
            .Layer("Base", l =>
            {
                l.State("closed", s => s.Default());
                l.State("open", s => s.Length(seconds).Behaviour<ChestOpen>());
                l.Transition("closed", "open").If("Open");
            }).Build());
        return go;
    });

    /// <summary>Coins thrown up from a step as it is paid.</summary>
    public static readonly Template CoinBurst = new("StairCoins", () => Burst("StairCoins", 0, new ParticleRange(1.5f, 2.5f), 0.09f));

    /// <summary>The chest's fountain of coins.</summary>
    public static readonly Template ChestSplash = new("ChestSplash", () => Burst("ChestSplash", 60, new ParticleRange(2.5f, 4.5f), 0.08f));

    private static GameObject Burst(string name, int count, ParticleRange speed, float size)
    {
        var go = new GameObject(name);
        go.AddComponent<ParticleEffect>();
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.2f;
        if (count > 0) p.Bursts.Add(new ParticleBurst(0, count));
        p.MaxParticles = Math.Max(count, 40);
        p.ShapeScale = new Vector3(0.2f, 0.05f, 0.2f);
        p.Direction = Vector3.UnitY;
        p.Spread = 0.5f;
        p.StartSpeed = speed;
        p.StartLifetime = new ParticleRange(0.7f, 1.1f);
        p.StartSize = new ParticleRange(size * 0.8f, size * 1.2f);
        p.StartColor = Gold;
        p.StartColorB = GoldLight;
        p.Gravity = new Vector3(0, -7f, 0);
        p.AngularSpeed = new ParticleRange(-360, 360);
        p.AlphaEnd = 0.3f;
        return go;
    }

    private static Mesh GoalMesh => MeshCache.Get("stairs-goal", b =>
    {
        const int cols = 8, rows = 2;
        const float width = 0.62f, depth = 0.16f;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                b.AddBox(new Vector3(-width / 2 + width * (c + 0.5f) / cols, 0.006f, -depth + depth * (r + 0.5f) / rows),
                    new Vector3(width / cols, 0.012f, depth / rows), (r + c) % 2 == 0 ? Color.White : PropColors.Ink);
    });

    private static Mesh DoorFrameMesh => MeshCache.Get("stairs-door-frame", b =>
    {
        const float t = 0.025f, w = DoorWidth, hgt = DoorHeight;
        b.AddBox(new Vector3(0, hgt / 2, -0.002f), new Vector3(w, hgt, 0.004f), Doorway);
        b.AddBox(new Vector3(-w / 2 - t / 2, (hgt + t) / 2, -0.01f), new Vector3(t, hgt + t, 0.02f), Frame);
        b.AddBox(new Vector3(w / 2 + t / 2, (hgt + t) / 2, -0.01f), new Vector3(t, hgt + t, 0.02f), Frame);
        b.AddBox(new Vector3(0, hgt + t / 2, -0.01f), new Vector3(w + 2 * t, t, 0.02f), Frame);
    });

    // modelled from the hinge: the panel reaches right from its left edge
    private static Mesh DoorPanelMesh => MeshCache.Get("stairs-door-panel", b =>
    {
        const float w = DoorWidth, hgt = DoorHeight;
        b.AddBox(new Vector3(w / 2, hgt / 2, 0), new Vector3(w - 0.004f, hgt - 0.004f, 0.016f), DoorPanel);
        b.AddBox(new Vector3(w * 0.86f, hgt * 0.3f, -0.012f), new Vector3(0.018f, 0.03f, 0.01f), Gold);
    });

    private static Mesh ChestBodyMesh => MeshCache.Get("stairs-chest", b =>
    {
        b.AddBox(new Vector3(0, 0.25f, 0), new Vector3(0.9f, 0.5f, 0.6f), Wood);
        b.AddBox(new Vector3(0, 0.03f, 0), new Vector3(0.94f, 0.06f, 0.64f), WoodDark);
        foreach (float x in new[] { -0.3f, 0.3f })
            b.AddBox(new Vector3(x, 0.25f, 0), new Vector3(0.08f, 0.52f, 0.62f), Gold);
        // the heap of coins, seen once the lid is up
        b.AddBox(new Vector3(0, 0.48f, 0), new Vector3(0.8f, 0.06f, 0.5f), GoldLight);
        b.AddIcoSphere(0.16f, Gold, Matrix4x4.CreateScale(1.6f, 0.6f, 1.2f) * Matrix4x4.CreateTranslation(0, 0.5f, 0));
    });

    // modelled from the hinge at its back edge
    private static Mesh ChestLidMesh => MeshCache.Get("stairs-chest-lid", b =>
    {
        b.AddBox(new Vector3(0, 0.09f, 0.3f), new Vector3(0.92f, 0.18f, 0.62f), Wood);
        foreach (float x in new[] { -0.3f, 0.3f })
            b.AddBox(new Vector3(x, 0.09f, 0.3f), new Vector3(0.08f, 0.2f, 0.64f), Gold);
        // the lock on the front
        b.AddBox(new Vector3(0, 0.0f, 0.62f), new Vector3(0.14f, 0.16f, 0.04f), GoldLight);
    });

    private static GameObject Solid(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }
}
