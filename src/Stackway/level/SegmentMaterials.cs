using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// Gives every road segment of the process one shared material, so an environment set can restyle the
/// whole road by assigning <see cref="SharedGroundMat"/> once through any segment.
/// </summary>
public class SegmentMaterials : Component
{
    private static ref Material? m_SharedGroundMat => ref m_SharedGroundMatSlot.Ref;
    private static readonly GameLocal<Material?> m_SharedGroundMatSlot = new();

    public MeshRenderer? m_Renderer;

    /// <summary>Stores the shared material and applies it to this segment at once.</summary>
    public Material? SharedGroundMat
    {
        get => m_SharedGroundMat;
        set
        {
            m_SharedGroundMat = value;
            Apply();
        }
    }

    /// <summary>The shared material of the process, or none before the first segment started.</summary>
    public static Material? Current => m_SharedGroundMat;

    /// <summary>Forgets the shared material (tests; a new process starts without one).</summary>
    internal static void ResetShared() => m_SharedGroundMat = null;

    protected override void Start()
    {
        var r = Renderer;
        if (r == null) return;
        if (m_SharedGroundMat == null && r.Materials.Length > 0) m_SharedGroundMat = r.Materials[0];
        Apply();
    }

    private MeshRenderer? Renderer => m_Renderer ??= GetComponent<MeshRenderer>();

    private void Apply()
    {
        var r = Renderer;
        if (r == null || m_SharedGroundMat == null) return;
        var mats = new Material[Math.Max(1, r.Materials.Length)];
        for (int i = 0; i < mats.Length; i++) mats[i] = m_SharedGroundMat;
        r.Materials = mats;
    }
}
