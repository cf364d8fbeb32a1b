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
    private readonly Mixer _mixer = new();
    // the feeder and the closing thread never touch the stream at once
    private readonly object _streamGate = new();
    private AudioStream _stream;
    private Thread? _feeder;
    private volatile bool _streaming, _stopFeeding;
    private bool _disposed;

    public bool DeviceReady { get; }
    public Mixer Mixer => _mixer;

    public RaylibAudioBackend()
    {
        // the library's own device messages would land on stdout: our one warning says it
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            var before = Threads();
            Rl.InitAudioDevice();
            // the device's own thread (the library starts it here) is as pressed for time as the feeder
            foreach (int tid in Threads().Except(before)) Raise(tid);
            DeviceReady = Rl.IsAudioDeviceReady();
            if (DeviceReady)
            {
                Rl.SetAudioStreamBufferSizeDefault(BufferFrames);
                _stream = Rl.LoadAudioStream(Mixer.Rate, 32, 2);
                if (Rl.IsAudioStreamValid(_stream))
                {
                    // the library's centre pan is a sine law, each side at 0.6875: give that back, or the
                    // window plays 3 dB under the mix
                    Rl.SetAudioStreamVolume(_stream, PanLawMakeUp);
                    Rl.PlayAudioStream(_stream);
                    _streaming = true;
                    _feeder = new Thread(Feed) { IsBackground = true, Name = "sound feeder", Priority = ThreadPriority.AboveNormal };
                    _feeder.Start();
                }
            }
        }
        finally { Rl.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!_streaming) Log.Warning("No sound device: playing without sound.");
    }

    /// <summary>1 / (0.5 · 0.5 · (3 − 0.5²)): the gain that brings the library's centred stream back to the mix's own level.</summary>
    public const float PanLawMakeUp = 1f / 0.6875f;

    /// <summary>
    /// The stream's two buffers of <see cref="BufferFrames"/> each are filled from this thread, never from
    /// the device's: the device thread stays in native code, so a collection (which holds every thread
    /// that enters managed code) only stops the filling, and the buffer queued meanwhile, ~46 ms, plays on.
    /// </summary>
    private unsafe void Feed()
    {
        RaiseThisThread();
        var block = new float[2 * BufferFrames];
        while (!_stopFeeding)
        {
            bool filled = false;
            lock (_streamGate)
            {
                while (_streaming && Rl.IsAudioStreamProcessed(_stream))
                {
                    _mixer.RenderStereo(block);
                    fixed (float* p = block) Rl.UpdateAudioStream(_stream, p, BufferFrames);
                    filled = true;
                }
            }
            if (!filled) Thread.Sleep(2);
        }
    }

    public const int BufferFrames = 2048;

    /// <summary>The nice value the feeder and the device's thread ask for (lower runs sooner), where the system allows it.</summary>
    public const int FeederNice = -10;

    /// <summary>
    /// On a busy machine a thread of ordinary priority can wait tens of milliseconds for a core, and the
    /// feeder then leaves the device without sound (or holds the library's lock while it waits). Linux
    /// lets a process that may raise its priority do so per thread; elsewhere, or without that right,
    /// the feeder stays as it is.
    /// </summary>
    private static void RaiseThisThread()
    {
        if (OperatingSystem.IsLinux()) Raise(CurrentThread());
    }

    private static int CurrentThread()
    {
        try { return gettid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    private static void Raise(int tid)
    {
        if (tid <= 0) return;
        try { _ = setpriority(0, tid, FeederNice); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The process's threads by id (none where the system does not list them).</summary>
    private static HashSet<int> Threads()
    {
        var ids = new HashSet<int>();
        if (!OperatingSystem.IsLinux()) return ids;
        try
        {
            foreach (var d in Directory.EnumerateDirectories("/proc/self/task"))
                if (int.TryParse(Path.GetFileName(d), out int id)) ids.Add(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return ids;
    }

    [DllImport("libc")]
    private static extern int setpriority(int which, int who, int prio);

    [DllImport("libc")]
    private static extern int gettid();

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
                _stopFeeding = true;
                _feeder?.Join(500);
                lock (_streamGate)
                {
                    _streaming = false;
                    Rl.StopAudioStream(_stream);
                    Rl.UnloadAudioStream(_stream);
                }
            }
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
