using System.Runtime.InteropServices;
using Raylib_cs;
using Stackway.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Stackway.Engine.Audio;

/// <summary>
/// Plays clips through the sound device. Without a device (containers, CI) it plays nothing and says so
/// once; it never fails.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private bool _disposed;

    public bool DeviceReady { get; }

    public RaylibAudioBackend()
    {
        Rl.InitAudioDevice();
        DeviceReady = Rl.IsAudioDeviceReady();
        if (!DeviceReady) Log.Warning("No sound device: playing without sound.");
    }

    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        if (!DeviceReady || _disposed || clip == null || clip.Samples.Length == 0) return;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            _sounds[clip] = sound;
        }
        if (!Rl.IsSoundValid(sound)) return;
        Rl.SetSoundVolume(sound, volume);
        Rl.SetSoundPitch(sound, pitch);
        Rl.PlaySound(sound);
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        var wav = WavEncoder.Encode(clip.Samples, clip.SampleRate);
        fixed (byte* p = wav)
        {
            var ext = Marshal.StringToHGlobalAnsi(".wav");
            try
            {
                var wave = Rl.LoadWaveFromMemory((sbyte*)ext, p, wav.Length);
                var sound = Rl.LoadSoundFromWave(wave);
                Rl.UnloadWave(wave);
                return sound;
            }
            finally { Marshal.FreeHGlobal(ext); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _sounds.Values) if (Rl.IsSoundValid(s)) Rl.UnloadSound(s);
        _sounds.Clear();
        if (DeviceReady) Rl.CloseAudioDevice();
    }
}

/// <summary>Mono 16-bit PCM in a WAV container.</summary>
public static class WavEncoder
{
    public static byte[] Encode(short[] samples, int sampleRate)
    {
        using var ms = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
