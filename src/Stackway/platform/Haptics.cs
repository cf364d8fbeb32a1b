namespace Stackway.Platform;

/// <summary>Haptic pulses; desktops have no motor, so a pulse is only counted (tests and the settings toggle read it).</summary>
public static class Haptics
{
    public static int LightCount { get; private set; }
    public static int MediumCount { get; private set; }

    public static void LightImpact() => LightCount++;
    public static void MediumImpact() => MediumCount++;
}
