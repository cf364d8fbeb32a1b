using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// The breakable side of an obstacle: the model that shows it (its own block, or an environment
/// model laid over it) and the broken copy that replaces it when the tower hits it.
/// </summary>
public class OnBreakWall : Component
{
    /// <summary>The pieces take the look of the model that shows the obstacle.</summary>
    public bool m_CopyMaterial;
    /// <summary>The model that shows the obstacle; itself when no environment model replaces it.</summary>
    public GameObject? m_EnvWall;
    /// <summary>The broken copy spawned on a hit.</summary>
    public Template? m_BreakWallPrefab;
    /// <summary>The copy made from it, waiting inactive for the hit.</summary>
    public BreakWall? m_BreakWall;

    public bool IsInitialised { get; private set; }

    /// <summary>Makes the inactive broken copy where the obstacle's model stands, under <paramref name="container"/>.</summary>
    public void InitBreakWall(Transform container)
    {
        IsInitialised = true;
        if (m_BreakWallPrefab == null || m_BreakWall != null) return;
        // the pieces are laid out like the model that shows: an environment model stands on its foot,
        // the plain block on its centre
        var shown = m_EnvWall != null ? m_EnvWall.Transform : Transform;
        var copy = m_BreakWallPrefab.Instantiate(shown.Position, shown.Rotation, container);
        m_BreakWall = copy.GetComponent<BreakWall>();
        copy.SetActive(false);
        if (m_BreakWall == null) return;
        var r = m_EnvWall?.GetComponent<MeshRenderer>();
        if (m_CopyMaterial && r?.Material != null) m_BreakWall.SetupMaterials(r.Material);
    }

    /// <summary>The tower breaks the obstacle: its model goes, the copy shows and its pieces fly from <paramref name="target"/>.</summary>
    public void Break(Transform? target)
    {
        if (m_EnvWall != null && m_EnvWall != GameObject) m_EnvWall.SetActive(false);
        if (m_BreakWall == null || m_BreakWall.IsDestroyed) return;
        m_BreakWall.GameObject.SetActive(true);
        m_BreakWall.OnCollide(target);
    }
}
