using Stackway.Core;
using Stackway.Engine.Scenes;

namespace Stackway.Character;

/// <summary>Tells the flow how a run was lost: each of the character's defeat events, with its cause.</summary>
public sealed class RunDefeats : Component
{
    /// <summary>The flow to tell; the level scene hands it over.</summary>
    public GameManager Flow { get; set; } = null!;

    protected override void Awake()
    {
        DetectObstacle.EventOnObstacleHit += OnObstacleHit;
        Jump.EventOnFallInHole += OnFallInHole;
        Pause.EventOnWallHit += OnWallHit;
        Pause.EventOnRollerFail += OnRollerFail;
    }

    protected override void OnDestroy()
    {
        DetectObstacle.EventOnObstacleHit -= OnObstacleHit;
        Jump.EventOnFallInHole -= OnFallInHole;
        Pause.EventOnWallHit -= OnWallHit;
        Pause.EventOnRollerFail -= OnRollerFail;
    }

    private void OnObstacleHit() => Flow?.OnDefeat(GameManager.CauseObstacleHit);
    private void OnFallInHole() => Flow?.OnDefeat(GameManager.CauseFallInHole);
    private void OnWallHit() => Flow?.OnDefeat(GameManager.CauseWallHit);
    private void OnRollerFail() => Flow?.OnDefeat(GameManager.CauseRollerFailed);
}
