using Stackway.Character;
using Stackway.Engine.Audio;

namespace Stackway.Audio;

/// <summary>A set of interchangeable clips: one is picked at random each time, so repeats do not tire.</summary>
public class SoundData
{
    public AudioClip[] m_AudioClip = Array.Empty<AudioClip>();

    /// <summary>A uniformly random clip of the set; null for an empty set.</summary>
    public AudioClip? GetRandomSound() => m_AudioClip.Length == 0 ? null : m_AudioClip[SoundRandom.Next(m_AudioClip.Length)];
}

/// <summary>The clips of one jump rating.</summary>
public sealed class JumpingSoundData : SoundData
{
    public EJumpState m_State;
    public EJumpState State => m_State;
}

/// <summary>The clips of one landing rating.</summary>
public sealed class LandingSoundData : SoundData
{
    public ELandingState m_State;
    public ELandingState State => m_State;
}

/// <summary>
/// The sounds' own random picks: the level's shared generator must draw exactly as it did without
/// sound, or the same taps would no longer give the same run.
/// </summary>
public static class SoundRandom
{
    private static readonly GameLocal<Random> Slot = new(() => new Random(7));
    public static int Next(int count) => Slot.Value.Next(count);
}
