namespace Stackway.Engine.Audio;

/// <summary>A short sound made in memory: samples in [-1, 1], mono or interleaved stereo.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>1, or 2 for left and right interleaved.</summary>
    public int Channels { get; } = 1;
    /// <summary>The samples as floats (made from <see cref="Pcm16"/> on first asking, for a compact clip).</summary>
    public float[] Data => _data ??= ToFloats(_samples!);
    private float[]? _data;
    private short[]? _samples;
    private readonly int _length;

    public AudioClip(string name, float[] data, int sampleRate, int channels = 1)
    {
        Name = name;
        _data = data;
        _length = data.Length;
        SampleRate = sampleRate;
        Channels = channels == 2 ? 2 : 1;
    }

    /// <summary>
    /// A clip kept only as 16-bit samples, half the memory of floats: for the long music loops, which the
    /// device plays at 16 bits anyway. The mixer reads <see cref="Pcm16"/> directly.
    /// </summary>
    public static AudioClip Compact(string name, float[] data, int sampleRate, int channels = 1)
        => new(name, ToShorts(data), sampleRate, channels, compact: true);

    private AudioClip(string name, short[] samples, int sampleRate, int channels, bool compact)
    {
        Name = name;
        _samples = samples;
        _length = samples.Length;
        SampleRate = sampleRate;
        Channels = channels == 2 ? 2 : 1;
        IsCompact = compact;
    }

    /// <summary>Made by <see cref="Compact"/>: the mixer plays <see cref="Pcm16"/>.</summary>
    public bool IsCompact { get; }
    /// <summary>The 16-bit samples of a compact clip (null otherwise).</summary>
    public short[]? Pcm16 => IsCompact ? _samples : null;

    /// <summary>Samples per channel.</summary>
    public int Frames => _length / Channels;

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
        _length = samples.Length;
        _data = ToFloats(samples);
    }

    /// <summary>16-bit samples, for writing the clip out as a wave.</summary>
    public short[] Samples => _samples ??= ToShorts(Data);

    private static float[] ToFloats(short[] samples)
    {
        var d = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) d[i] = samples[i] / 32768f;
        return d;
    }

    public double Duration => SampleRate > 0 ? Frames / (double)SampleRate : 0;

    private static short[] ToShorts(float[] data)
    {
        var s = new short[data.Length];
        for (int i = 0; i < data.Length; i++) s[i] = (short)Math.Clamp(MathF.Round(data[i] * 32767f), -32768, 32767);
        return s;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Effects and music are mixed apart so that the music can be lowered under a fanfare; the interface's
/// own sounds (a panel, the pause) are effects that a hold does not stop.
/// </summary>
public enum AudioBus { Effects, Music, Interface }

/// <summary>
/// Plays clips. Each play is a voice with an id (0 when nothing was started) whose volume can change while
/// it plays; a muted sound is a voice at volume 0, so unmuting is heard at once.
/// </summary>
public interface IAudioBackend : IDisposable
{
    bool DeviceReady { get; }
    /// <param name="pan">−1 left, 0 centre, 1 right.</param>
    int Play(AudioClip clip, float volume = 1f, float pitch = 1f, AudioBus bus = AudioBus.Effects, bool loop = false, float pan = 0f);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
    /// <summary>Lowers the music for <paramref name="seconds"/>, then brings it back.</summary>
    void DuckMusic(float seconds);
    /// <summary>Everything falls silent and stands still (a pause, the window in the background) until released.</summary>
    void Hold(bool held);
    /// <summary>A bus's own level, 0 to 1 (the player's volume settings).</summary>
    void SetBusVolume(AudioBus bus, float volume);
}

/// <summary>No device: remembers what it was asked to play so tests can check it.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public readonly record struct Request(string Name, float Volume, float Pitch, AudioBus Bus, bool Loop, float Pan);

    public readonly List<string> Played = new();
    public readonly List<Request> Requests = new();
    public int Ducks { get; private set; }
    public bool Held { get; private set; }
    private int _next;

    public bool DeviceReady => false;

    public int Play(AudioClip clip, float volume = 1f, float pitch = 1f, AudioBus bus = AudioBus.Effects, bool loop = false, float pan = 0f)
    {
        if (clip == null) return 0;
        Played.Add(clip.Name);
        Requests.Add(new Request(clip.Name, volume, pitch, bus, loop, pan));
        return ++_next;
    }

    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) { }
    public void DuckMusic(float seconds) => Ducks++;
    public void Hold(bool held) => Held = held;
    public void SetBusVolume(AudioBus bus, float volume) { }
    public void Dispose() { }
}

/// <summary>The game's way to the current audio backend.</summary>
public static class AudioOutput
{
    public static IAudioBackend Backend { get => BackendSlot.Value; set => BackendSlot.Value = value; }
    private static readonly GameLocal<IAudioBackend> BackendSlot = new(() => new NullAudioBackend());

    public static int Play(AudioClip clip, float volume = 1f, float pitch = 1f) => Backend.Play(clip, volume, pitch);
}
