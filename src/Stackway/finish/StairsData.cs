using Stackway.Engine.Rendering;

namespace Stackway.Finish;

/// <summary>Tuning of the finish stairs and the chest on top of them.</summary>
public sealed class StairsData
{
    /// <summary>Depth of a step along the run: at run speed about an eighth of a second per step, quick but readable.</summary>
    public float StepWidth = 0.5f;
    /// <summary>Width and depth of the platform the chest stands on.</summary>
    public float PlatSize = 2f;
    /// <summary>The chest's size on the platform: about a character high.</summary>
    public float ChestScale = 0.5f;
    /// <summary>
    /// The kick's beat: the game runs at this share of its speed for this many real seconds as the chest bursts
    /// open, then at full speed again. It comes after the win, so it changes nothing the level counts.
    /// </summary>
    public float KickSlowScale = 0.3f, KickSlowSeconds = 0.5f;
    /// <summary>How long a step flashes when the tower is lifted onto it.</summary>
    public float GlowSeconds = 0.2f;
    /// <summary>How close to white a step's flash starts.</summary>
    public float GlowWhiteness = 0.6f;
    /// <summary>How long a door takes to swing open, and how far it swings.</summary>
    public float DoorOpenSeconds = 0.25f, DoorOpenDegrees = 105f;
    /// <summary>How long the chest's lid takes to fly open.</summary>
    public float ChestOpenSeconds = 0.45f;
    /// <summary>Walking speed from the last step to the chest, and where the walk stops in front of it.</summary>
    public float WalkSpeed = 1f, KickDistance = 0.4f;
    /// <summary>Platform and posts: a pale stone that lets the coloured steps stand out.</summary>
    public Color PlatColor = Color.FromHex(0xFFF4E0);
}
