namespace Stackway.Engine.Audio;

/// <summary>A short sound made in memory: mono 16-bit samples.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public short[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
}

/// <summary>Plays clips. The window host uses the device when there is one; headless runs use the null backend.</summary>
public interface IAudioBackend : IDisposable
{
    bool DeviceReady { get; }
    void Play(AudioClip clip, float volume = 1f, float pitch = 1f);
}

/// <summary>No device: remembers what it was asked to play so tests can check it.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public readonly List<string> Played = new();
    public bool DeviceReady => false;
    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f) { if (clip != null) Played.Add(clip.Name); }
    public void Dispose() { }
}

/// <summary>The game's way to the current audio backend.</summary>
public static class AudioOutput
{
    public static IAudioBackend Backend { get => BackendSlot.Value; set => BackendSlot.Value = value; }
    private static readonly GameLocal<IAudioBackend> BackendSlot = new(() => new NullAudioBackend());
    public static bool Muted { get => MutedSlot.Value; set => MutedSlot.Value = value; }
    private static readonly GameLocal<bool> MutedSlot = new();

    public static void Play(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        if (!Muted) Backend.Play(clip, volume, pitch);
    }
}
