using Stackway.Engine.Input;

namespace Stackway.Platform;

/// <summary>How hard and how long the controller's motors run for each kind of feedback (0–1, seconds).</summary>
public sealed class PadRumbleTuning
{
    // a light tick for every landing and pickup, a fuller knock for the big moments, the switch's one buzz longest
    public (float Left, float Right, float Seconds) Light = (0.15f, 0.35f, 0.06f);
    public (float Left, float Right, float Seconds) Medium = (0.5f, 0.6f, 0.14f);
    public (float Left, float Right, float Seconds) Vibrate = (0.6f, 0.6f, 0.3f);
}

/// <summary>The desktop's vibration motor: the controller's rumble, when one is plugged in. <see cref="Haptics"/>
/// has already applied the vibration switch.</summary>
public sealed class PadRumble : IHapticDevice
{
    public PadRumbleTuning Tuning { get; init; } = new();

    public void Impact(HapticKind kind) => Run(kind == HapticKind.Light ? Tuning.Light : Tuning.Medium);
    public void Vibrate() => Run(Tuning.Vibrate);

    private static void Run((float Left, float Right, float Seconds) r) => GameInput.Rumble(r.Left, r.Right, r.Seconds);
}
