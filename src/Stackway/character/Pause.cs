namespace Stackway.Character;

/// <summary>The runner's pause state at walls and the rollercoaster. The run issue fills it in.</summary>
public class Pause
{
    /// <summary>The tower was too short for a wall: the run is lost.</summary>
    public static event Action EventOnWallHit;
    /// <summary>The tower was too short for the rollercoaster: the run is lost.</summary>
    public static event Action EventOnRollerFail;

    internal static void RaiseWallHit() => EventOnWallHit?.Invoke();
    internal static void RaiseRollerFail() => EventOnRollerFail?.Invoke();
}
