using Stackway.Core;

namespace Stackway.Platform;

/// <summary>The two impacts every part of the game asks for.</summary>
public enum HapticKind { Light, Medium }

/// <summary>A vibration motor: on a desktop the controller's rumble (<see cref="PadRumble"/>); a phone build plugs its own in.</summary>
public interface IHapticDevice
{
    void Impact(HapticKind kind);
    /// <summary>One plain vibration.</summary>
    void Vibrate();
}

/// <summary>
/// The one way to the vibration motor: a request is dropped while the player has switched vibration off,
/// and ends at the controller's rumble, which is nothing while none is plugged in. The counters say what got this far, for tests and the settings.
/// </summary>
public static class Haptics
{
    public static IHapticDevice? Device { get => DeviceSlot.Value; set => DeviceSlot.Value = value; }
    private static readonly GameLocal<IHapticDevice?> DeviceSlot = new(() => new PadRumble());

    /// <summary>Requests that passed the vibration switch (they reached the motor, or the end of the line without one).</summary>
    public static int LightCount { get => LightCountSlot.Value; private set => LightCountSlot.Value = value; }
    private static readonly GameLocal<int> LightCountSlot = new();
    public static int MediumCount { get => MediumCountSlot.Value; private set => MediumCountSlot.Value = value; }
    private static readonly GameLocal<int> MediumCountSlot = new();
    public static int VibrateCount { get => VibrateCountSlot.Value; private set => VibrateCountSlot.Value = value; }
    private static readonly GameLocal<int> VibrateCountSlot = new();
    /// <summary>Requests dropped because vibration is off.</summary>
    public static int DroppedCount { get => DroppedCountSlot.Value; private set => DroppedCountSlot.Value = value; }
    private static readonly GameLocal<int> DroppedCountSlot = new();

    public static void LightImpact() => Request(HapticKind.Light);
    public static void MediumImpact() => Request(HapticKind.Medium);

    public static void Request(HapticKind kind)
    {
        if (GameData.data?.hapticsMuted == true)
        {
            DroppedCount++;
            return;
        }
        if (kind == HapticKind.Light) LightCount++;
        else MediumCount++;
        Device?.Impact(kind);
    }

    /// <summary>The settings' feedback when vibration is switched back on: one plain vibration.</summary>
    public static void Vibrate()
    {
        if (GameData.data?.hapticsMuted == true)
        {
            DroppedCount++;
            return;
        }
        VibrateCount++;
        Device?.Vibrate();
    }
}
