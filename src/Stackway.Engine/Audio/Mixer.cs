using System.Collections.Concurrent;

namespace Stackway.Engine.Audio;

/// <summary>
/// The software mixer: voices summed per bus, the music lowered under fanfares, and a peak limiter at the
/// end so that a pile of sounds at once (a tall tower's landing, a run of coins) never clips. The game
/// thread only queues requests; <see cref="Render"/> runs on the sound device's thread (or a test's).
/// </summary>
public sealed class Mixer : IAudioBackend
{
    public const int Rate = 44100;
    public const int MaxVoices = 48;

    /// <summary>No sample leaves the mixer louder than this (about −1 dBFS).</summary>
    public float Ceiling { get; init; } = 0.89f;
    /// <summary>Bus levels before the limiter: effects have headroom for a few at once, the music sits under them.</summary>
    public float EffectsLevel { get; init; } = 0.8f;
    public float MusicLevel { get; init; } = 0.45f;
    /// <summary>The music's level (of its own) while ducked.</summary>
    public float DuckedLevel { get; init; } = 0.3f;

    private enum Op { Play, Volume, Stop, Duck }

    private readonly struct Command(Op op, int voice, AudioClip? clip = null, float a = 0, float b = 0, AudioBus bus = default, bool loop = false)
    {
        public readonly Op Op = op;
        public readonly int Voice = voice;
        public readonly AudioClip? Clip = clip;
        public readonly float A = a, B = b;
        public readonly AudioBus Bus = bus;
        public readonly bool Loop = loop;
    }

    private struct Voice
    {
        public int Id;
        public float[] Data;
        public double Pos, Step;
        public float Gain, Target;
        public bool Music, Loop;
    }

    private readonly ConcurrentQueue<Command> _commands = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _nextId;
    private float[] _music = Array.Empty<float>();
    private float _env, _duck = 1;
    private long _duckUntil, _clock;
    // per sample: a voice's volume change takes ~5 ms (no click), the duck ~0.15 s, the limiter lets go in ~0.2 s
    private const float GainStep = 1f / 220f, DuckStep = 1f / 6600f;
    private static readonly float Release = MathF.Exp(-1f / (0.2f * Rate));

    public bool DeviceReady => false;
    /// <summary>Samples rendered so far.</summary>
    public long Clock => Interlocked.Read(ref _clock);
    /// <summary>Voices sounding after the last render.</summary>
    public int ActiveVoices { get; private set; }

    public int Play(AudioClip clip, float volume = 1f, float pitch = 1f, AudioBus bus = AudioBus.Effects, bool loop = false)
    {
        if (clip == null || clip.Data.Length == 0 || clip.SampleRate <= 0 || !(pitch > 0)) return 0;
        int id = Interlocked.Increment(ref _nextId);
        _commands.Enqueue(new Command(Op.Play, id, clip, Math.Max(0, volume), pitch, bus, loop));
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voice != 0) _commands.Enqueue(new Command(Op.Volume, voice, a: Math.Max(0, volume)));
    }

    public void Stop(int voice)
    {
        if (voice != 0) _commands.Enqueue(new Command(Op.Stop, voice));
    }

    public void DuckMusic(float seconds) => _commands.Enqueue(new Command(Op.Duck, 0, a: seconds));

    private float[] _tmp = Array.Empty<float>();

    /// <summary>The mix as interleaved left and right.</summary>
    public void RenderStereo(Span<float> lr)
    {
        int n = lr.Length / 2;
        if (_tmp.Length < n) _tmp = new float[n];
        Render(_tmp.AsSpan(0, n));
        for (int i = 0; i < n; i++) lr[2 * i] = lr[2 * i + 1] = _tmp[i];
    }

    public void Render(Span<float> output)
    {
        Apply();
        int n = output.Length;
        if (_music.Length < n) _music = new float[n];
        var music = _music.AsSpan(0, n);
        output.Clear();
        music.Clear();
        int active = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Id == 0) continue;
            if (MixVoice(ref voice, voice.Music ? music : output)) active++;
            else voice = default;
        }
        ActiveVoices = active;

        long clock = _clock;
        float duck = _duck, env = _env, ceiling = Ceiling, fx = EffectsLevel, ml = MusicLevel, low = DuckedLevel;
        for (int i = 0; i < n; i++)
        {
            float target = clock + i < _duckUntil ? low : 1f;
            if (duck < target) duck = MathF.Min(target, duck + DuckStep);
            else if (duck > target) duck = MathF.Max(target, duck - 4 * DuckStep);
            float x = output[i] * fx + music[i] * ml * duck;
            float a = MathF.Abs(x);
            env = a > env ? a : a + (env - a) * Release;
            // env never falls below this sample's own peak, so the output never passes the ceiling
            output[i] = env > ceiling ? x * (ceiling / env) : x;
        }
        _duck = duck;
        _env = env;
        Interlocked.Add(ref _clock, n);
    }

    /// <summary>Adds the voice into <paramref name="into"/>; false once it has ended.</summary>
    private static bool MixVoice(ref Voice v, Span<float> into)
    {
        var data = v.Data;
        int len = data.Length;
        double pos = v.Pos, step = v.Step;
        float gain = v.Gain, target = v.Target;
        for (int i = 0; i < into.Length; i++)
        {
            if (pos >= len)
            {
                if (!v.Loop) { v.Pos = pos; return false; }
                pos -= len;
            }
            int k = (int)pos;
            float f = (float)(pos - k);
            float s0 = data[k];
            float s1 = k + 1 < len ? data[k + 1] : v.Loop ? data[0] : 0f;
            if (gain != target) gain = gain < target ? MathF.Min(target, gain + GainStep) : MathF.Max(target, gain - GainStep);
            into[i] += (s0 + (s1 - s0) * f) * gain;
            pos += step;
        }
        v.Pos = pos;
        v.Gain = gain;
        // a stopped voice fades out before it is let go
        return !(target == 0 && gain == 0 && v.Id < 0);
    }

    private void Apply()
    {
        while (_commands.TryDequeue(out var c))
        {
            switch (c.Op)
            {
                case Op.Play:
                    ref var slot = ref FreeSlot();
                    slot = new Voice
                    {
                        Id = c.Voice, Data = c.Clip!.Data, Pos = 0, Step = c.B * c.Clip.SampleRate / Rate,
                        Gain = c.A, Target = c.A, Music = c.Bus == AudioBus.Music, Loop = c.Loop,
                    };
                    break;
                case Op.Volume:
                    for (int v = 0; v < _voices.Length; v++) if (_voices[v].Id == c.Voice) _voices[v].Target = c.A;
                    break;
                case Op.Stop:
                    // fading out: the negative id marks it to go once silent
                    for (int v = 0; v < _voices.Length; v++)
                        if (_voices[v].Id == c.Voice) { _voices[v].Target = 0; _voices[v].Id = -c.Voice; }
                    break;
                case Op.Duck:
                    _duckUntil = Math.Max(_duckUntil, _clock + (long)(c.A * Rate));
                    break;
            }
        }
    }

    /// <summary>A free voice, else the effect voice that has played longest (the music is never taken).</summary>
    private ref Voice FreeSlot()
    {
        int best = -1;
        double longest = -1;
        for (int v = 0; v < _voices.Length; v++)
        {
            if (_voices[v].Id == 0) return ref _voices[v];
            if (_voices[v].Music) continue;
            double played = _voices[v].Pos;
            if (played > longest) { longest = played; best = v; }
        }
        return ref _voices[best < 0 ? 0 : best];
    }

    public void Dispose() { }
}
