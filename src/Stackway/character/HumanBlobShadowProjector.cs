using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Character;

/// <summary>
/// A soft dark disc under the runner, lying on the road below it (it stays on the road during jumps and
/// shrinks and fades with the height). The game has no real-time shadows, so it is always the shadow.
/// </summary>
public class HumanBlobShadowProjector : SingletonMB<HumanBlobShadowProjector>
{
    /// <summary>Radius of the disc under a runner on the ground, its darkness at the centre, and the height at which it has faded out.</summary>
    public float radius = 0.2f, darkness = 0.45f, fadeHeight = 2.5f;
    /// <summary>Lifted off the road so it never flickers into it.</summary>
    public float lift = 0.012f;

    /// <summary>The disc; none when shadows are switched off and the object is on its way out.</summary>
    public GameObject? projector;
    /// <summary>The run whose runner casts the shadow; the scene hands it over.</summary>
    public RunState? Run;
    private MeshRenderer? m_Renderer;
    private Material? m_Material;
    private static Mesh? s_Disc;

    /// <summary>Stands for the engine's quality switch; nothing draws real-time shadows.</summary>
    public static bool RealtimeShadows => false;

    protected override void Awake()
    {
        if (!Configs.GameSettings.blob_shadow_active)
        {
            Destroy(GameObject);
            return;
        }
        projector = new GameObject("BlobShadow", Transform);
        m_Renderer = projector.AddComponent<MeshRenderer>();
        m_Renderer.Mesh = s_Disc ??= Disc(24);
        m_Material = new Material("BlobShadow", Color.Black) { Unlit = true, Blended = true };
        m_Renderer.Material = m_Material;
        projector.SetActive(false);
    }

    protected override void LateUpdate()
    {
        // switched off in Awake: the object is destroyed only at the end of the frame
        if (projector == null || m_Material == null) return;
        var runner = Run?.theBall;
        bool on = !RealtimeShadows && runner != null && !runner.IsDestroyed;
        if (!on || runner == null) { projector.SetActive(false); return; }
        if (Transform.Parent != runner.Transform) Transform.SetParent(runner.Transform, worldPositionStays: false);
        if (!Ground(runner.Transform.Position, out var ground)) { projector.SetActive(false); return; }
        float height = MathF.Max(0, runner.Transform.Position.Y - ground.Y);
        float k = Math.Clamp(1 - height / fadeHeight, 0f, 1f);
        projector.SetActive(k > 0.01f);
        projector.Transform.Position = ground + Vector3.UnitY * lift;
        projector.Transform.Rotation = Quaternion.Identity;
        float size = radius * (0.55f + 0.45f * k);
        projector.Transform.LocalScale = new Vector3(size, 1, size);
        m_Material.Color = new Color(0, 0, 0, darkness * k);
    }

    // the road below, looking past the characters' own bones
    private static bool Ground(Vector3 feet, out Vector3 point)
    {
        var from = feet + Vector3.UnitY * 0.1f;
        for (int tries = 0; tries < 4; tries++)
        {
            if (!Physics.Raycast(from, -Vector3.UnitY, 4f, out var hit)) break;
            // a hit names its collider
            if (hit.collider!.GetComponentInParent<Ball>() == null) { point = hit.point; return true; }
            from = hit.point - Vector3.UnitY * 0.01f;
        }
        point = default;
        return false;
    }

    /// <summary>A unit disc facing up: opaque centre, clear rim, so the material's alpha sets the darkness.</summary>
    private static Mesh Disc(int sides)
    {
        var verts = new Vector3[sides + 1];
        var colors = new Color[sides + 1];
        colors[0] = Color.White;
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.PI * 2 / sides;
            verts[i + 1] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            colors[i + 1] = new Color(1, 1, 1, 0);
        }
        var idx = new int[sides * 3];
        for (int i = 0; i < sides; i++)
        {
            int b = i + 1, c = (i + 1) % sides + 1;
            // front faces up: Cross(b - a, c - a) along +y
            bool up = Vector3.Cross(verts[b] - verts[0], verts[c] - verts[0]).Y > 0;
            idx[i * 3] = 0;
            idx[i * 3 + 1] = up ? b : c;
            idx[i * 3 + 2] = up ? c : b;
        }
        var mesh = new Mesh("blob shadow") { Vertices = verts, Colors = colors };
        mesh.SetIndices(0, idx);
        return mesh;
    }
}
