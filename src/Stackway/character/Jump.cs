namespace Stackway.Character;

/// <summary>The runner's jump state. The run issue fills it in; the flow listens to its event.</summary>
public class Jump
{
    /// <summary>The runner fell into a hole: the run is lost.</summary>
    public static event Action EventOnFallInHole;

    internal static void RaiseFallInHole() => EventOnFallInHole?.Invoke();
}
