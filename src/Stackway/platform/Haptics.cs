namespace Stackway.Platform;

/// <summary>Haptic pulses; desktops have no motor, so a pulse is only counted (tests and the settings toggle read it).</summary>
public static class Haptics
{
    public static int LightCount { get => LightCountSlot.Value; private set => LightCountSlot.Value = value; }
    private static readonly GameLocal<int> LightCountSlot = new();
    public static int MediumCount { get => MediumCountSlot.Value; private set => MediumCountSlot.Value = value; }
    private static readonly GameLocal<int> MediumCountSlot = new();

    public static void LightImpact() => LightCount++;
    public static void MediumImpact() => MediumCount++;
}
