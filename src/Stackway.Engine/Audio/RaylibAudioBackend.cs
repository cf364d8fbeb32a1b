using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stackway.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Stackway.Engine.Audio;

/// <summary>
/// The sound device, fed by one stream from our <see cref="Mixer"/> on the device's own thread. Without a
/// device (containers, CI) it plays nothing, says so once, and never fails.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    // the device calls back into static code: one device, one mixer
    private static Mixer? s_mixer;
    private readonly Mixer _mixer = new();
    private AudioStream _stream;
    private bool _streaming, _disposed;

    public bool DeviceReady { get; }
    public Mixer Mixer => _mixer;

    public unsafe RaylibAudioBackend()
    {
        // the library's own device messages would land on stdout: our one warning says it
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Rl.InitAudioDevice();
            DeviceReady = Rl.IsAudioDeviceReady();
            if (DeviceReady)
            {
                // ~46 ms a buffer, two of them queued: a late call from the device (a collection holds every
                // thread that enters managed code) is covered, and a tap's sound still follows the tap
                Rl.SetAudioStreamBufferSizeDefault(BufferFrames);
                _stream = Rl.LoadAudioStream(Mixer.Rate, 32, 2);
                if (Rl.IsAudioStreamValid(_stream))
                {
                    s_mixer = _mixer;
                    Rl.SetAudioStreamCallback(_stream, &Fill);
                    Rl.PlayAudioStream(_stream);
                    _streaming = true;
                }
            }
        }
        finally { Rl.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!_streaming) Log.Warning("No sound device: playing without sound.");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, 2 * (int)frames);
        try
        {
            if (s_mixer != null) s_mixer.RenderStereo(span);
            else span.Clear();
        }
        catch
        {
            // never let an exception cross into the device's thread
            span.Clear();
        }
    }

    public const int BufferFrames = 2048;

    public int Play(AudioClip clip, float volume = 1f, float pitch = 1f, AudioBus bus = AudioBus.Effects, bool loop = false, float pan = 0f)
        => _streaming && !_disposed ? _mixer.Play(clip, volume, pitch, bus, loop, pan) : 0;

    public void Hold(bool held) => _mixer.Hold(held);
    public void SetBusVolume(AudioBus bus, float volume) => _mixer.SetBusVolume(bus, volume);

    public void SetVolume(int voice, float volume) { if (_streaming) _mixer.SetVolume(voice, volume); }
    public void Stop(int voice) { if (_streaming) _mixer.Stop(voice); }
    public void DuckMusic(float seconds) { if (_streaming) _mixer.DuckMusic(seconds); }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            if (_streaming)
            {
                // a fade, not a cut mid-waveform: the device plays its 50 ms (and what it had queued) first
                _mixer.FadeOut();
                Thread.Sleep(60 + 2 * 1000 * BufferFrames / Mixer.Rate);
                Rl.StopAudioStream(_stream);
                Rl.UnloadAudioStream(_stream);
                _streaming = false;
            }
            if (ReferenceEquals(s_mixer, _mixer)) s_mixer = null;
            _mixer.Dispose();
            if (DeviceReady) Rl.CloseAudioDevice();
        }
        finally { Rl.SetTraceLogLevel(TraceLogLevel.Warning); }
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
