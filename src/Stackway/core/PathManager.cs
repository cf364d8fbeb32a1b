using Stackway.Level;

namespace Stackway.Core;

/// <summary>Moves the runner back along the road on a revive, so it does not restart inside what killed it.</summary>
public class PathManager : SingletonMB<PathManager>
{
    /// <summary>Road distance a revive steps back, in world units (about one obstacle's depth).</summary>
    public float m_RevivePathStep = 2f;

    protected override void Awake() => GameManager.EventOnRevive += OnRevive;

    private void OnRevive()
    {
        var level = GameBehaviour.Instance;
        if (level != null) level.ballD -= m_RevivePathStep;
    }

    protected override void OnDestroySpecific() => GameManager.EventOnRevive -= OnRevive;
}
