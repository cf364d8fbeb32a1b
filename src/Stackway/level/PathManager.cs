using Stackway.Character;
using Stackway.Core;

namespace Stackway.Level;

/// <summary>Moves the runner back along the road on a revive, so it does not restart inside what killed it.</summary>
public class PathManager : SingletonMB<PathManager>
{
    /// <summary>Road distance a revive steps back, in world units (about one obstacle's depth).</summary>
    public float m_RevivePathStep = 2f;
    /// <summary>The run stepped back; the scene hands it over.</summary>
    public RunState? Run;

    protected override void Awake() => GameManager.EventOnRevive += OnRevive;

    private void OnRevive()
    {
        if (Run != null) Run.ballD -= m_RevivePathStep;
    }

    protected override void OnDestroySpecific() => GameManager.EventOnRevive -= OnRevive;
}
