using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// The breakable side of an obstacle: the model that shows it (its own block, or an environment
/// model laid over it) and the broken copy that replaces it when the tower hits it.
/// </summary>
public class OnBreakWall : Component
{
    /// <summary>The model that shows the obstacle; itself when no environment model replaces it.</summary>
    public GameObject m_EnvWall;
    /// <summary>The broken copy spawned on a hit.</summary>
    public Template m_BreakWallPrefab;

    public bool IsInitialised { get; private set; }

    /// <summary>Readies the obstacle for a hit once its model is known.</summary>
    public void InitBreakWall() => IsInitialised = true;

    /// <summary>The runner broke through: the broken copy takes the obstacle's place and flies apart.</summary>
    public void Break(Transform target) { }
}
