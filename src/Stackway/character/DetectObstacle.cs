namespace Stackway.Character;

/// <summary>Obstacle detection of the runner. The run issue fills it in; the flow listens to its event.</summary>
public class DetectObstacle
{
    /// <summary>The runner hit an obstacle: the run is lost.</summary>
    public static event Action EventOnObstacleHit;

    internal static void RaiseObstacleHit() => EventOnObstacleHit?.Invoke();
}
