using System.Collections.Concurrent;

namespace Stackway.Engine.Audio;

/// <summary>
/// The software mixer: voices summed per bus in stereo, each placed by its pan; the music lowered under
/// fanfares; the buses at the player's volumes; then a look-ahead limiter on the master, so a pile of
/// sounds at once (a tall tower's landing, a wall taking twenty) is turned down smoothly instead of
/// clipping. The game thread only queues requests; <see cref="RenderStereo"/> runs on the sound device's
/// thread (or a test's), and allocates nothing once its buffers have grown to the device's block.
/// </summary>
public sealed class Mixer : IAudioBackend
{
    public const int Rate = 44100;
    public const int MaxVoices = 64;

    /// <summary>No sample leaves the limiter louder than this (−1.9 dBFS: room for the peaks between samples and the device's resampling).</summary>
    public float Ceiling { get; init; } = 0.8f;
    /// <summary>Bus levels before the limiter: a played level near −16 LUFS with the menu's music close under it, the limiter taking only the tallest moments.</summary>
    public float EffectsLevel { get; init; } = 0.55f;
    public float MusicLevel { get; init; } = 1.05f;
    /// <summary>The music's level (of its own) while ducked.</summary>
    public float DuckedLevel { get; init; } = 0.3f;

    private enum Op { Play, Volume, Stop, Duck }

    private readonly struct Command(Op op, int voice, AudioClip? clip = null, float a = 0, float b = 0, AudioBus bus = default, bool loop = false, float pan = 0)
    {
        public readonly Op Op = op;
        public readonly int Voice = voice;
        public readonly AudioClip? Clip = clip;
        public readonly float A = a, B = b, Pan = pan;
        public readonly AudioBus Bus = bus;
        public readonly bool Loop = loop;
    }

    private struct Voice
    {
        public int Id;
        // one of the two: floats, or a compact clip's 16-bit samples
        public float[]? Data;
        public short[]? Pcm;
        public int Frames;
        public bool Stereo;
        public double Pos, Step;
        public float Gain, Target, Left, Right;
        public bool Music, Ui, Loop;
    }

    private readonly ConcurrentQueue<Command> _commands = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _nextId;
    // the device asks for a block at a time; a larger one grows these once
    private float[] _fx = new float[2 * 8192], _music = new float[2 * 8192], _mono = new float[2 * 8192], _ui = new float[2 * 8192];
    private float _duck = 1, _master, _musicBus = 1, _fxBus = 1;
    private long _duckUntil, _clock;
    private volatile float _musicVolume = 1, _fxVolume = 1;
    private volatile bool _held, _quitting;

    // per sample: a voice's volume change takes ~5 ms (no click), the duck ~0.15 s, a hold 30 ms, the quit 50 ms
    private const float GainStep = 1f / 220f, DuckStep = 1f / 6600f, HoldStep = 1f / (0.03f * Rate), QuitStep = 1f / (0.05f * Rate);

    // the limiter: it sees this far ahead, and lets go over ~0.15 s
    private const int Ahead = 64;
    private static readonly float Release = 1 - MathF.Exp(-1f / (0.15f * Rate));
    private readonly float[] _need = new float[Ahead];
    private readonly float[] _heldGains = new float[Ahead];
    private readonly float[] _delayL = new float[Ahead], _delayR = new float[Ahead];
    private int _at;
    private float _gainSum = Ahead, _released = 1;

    public Mixer()
    {
        Array.Fill(_need, 1f);
        Array.Fill(_heldGains, 1f);
        _master = 1;
    }

    public bool DeviceReady => false;
    /// <summary>Samples (per channel) rendered so far.</summary>
    public long Clock => Interlocked.Read(ref _clock);
    /// <summary>Voices sounding after the last render.</summary>
    public int ActiveVoices { get; private set; }
    /// <summary>The limiter's gain at the end of the last render (1: not engaged).</summary>
    public float LimiterGain { get; private set; } = 1;
    /// <summary>The lowest limiter gain since the mixer started.</summary>
    public float LowestLimiterGain { get; private set; } = 1;

    public int Play(AudioClip clip, float volume = 1f, float pitch = 1f, AudioBus bus = AudioBus.Effects, bool loop = false, float pan = 0f)
    {
        if (clip == null || clip.Frames == 0 || clip.SampleRate <= 0 || !(pitch > 0)) return 0;
        int id = Interlocked.Increment(ref _nextId);
        _commands.Enqueue(new Command(Op.Play, id, clip, Math.Max(0, volume), pitch, bus, loop, float.IsFinite(pan) ? Math.Clamp(pan, -1, 1) : 0));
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

    public void Hold(bool held) => _held = held;

    /// <summary>Fades everything out over 50 ms for good: the program is closing.</summary>
    public void FadeOut() => _quitting = true;

    public void SetBusVolume(AudioBus bus, float volume)
    {
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0, 1) : 1;
        if (bus == AudioBus.Music) _musicVolume = v;
        else _fxVolume = v;
    }

    /// <summary>The mix folded to one channel (the mean of left and right).</summary>
    public void Render(Span<float> output)
    {
        int n = output.Length;
        if (_mono.Length < 2 * n) _mono = new float[2 * n];
        var lr = _mono.AsSpan(0, 2 * n);
        RenderStereo(lr);
        for (int i = 0; i < n; i++) output[i] = 0.5f * (lr[2 * i] + lr[2 * i + 1]);
    }

    /// <summary>The mix as interleaved left and right.</summary>
    public void RenderStereo(Span<float> lr)
    {
        Apply();
        int n = lr.Length / 2;
        float masterTarget = _quitting || _held ? 0 : 1;
        // held and already silent: the voices wait where they are, all but the interface's
        bool frozen = _master == 0 && masterTarget == 0;
        if (_fx.Length < 2 * n) { _fx = new float[2 * n]; _music = new float[2 * n]; _ui = new float[2 * n]; }
        var fx = _fx.AsSpan(0, 2 * n);
        var music = _music.AsSpan(0, 2 * n);
        var ui = _ui.AsSpan(0, 2 * n);
        fx.Clear();
        music.Clear();
        ui.Clear();
        int active = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Id == 0) continue;
            if (frozen && !voice.Ui) { active++; continue; }
            var into = voice.Ui ? ui : voice.Music ? music : fx;
            bool going = voice.Pcm != null ? MixVoice(ref voice, new Pcm16(voice.Pcm), into, n) : MixVoice(ref voice, new Floats(voice.Data!), into, n);
            if (going) active++;
            else voice = default;
        }
        ActiveVoices = active;

        long clock = _clock;
        float duck = _duck, master = _master, masterStep = _quitting ? QuitStep : HoldStep;
        float fxLevel = EffectsLevel, musicLevel = MusicLevel, low = DuckedLevel, ceiling = Ceiling;
        float musicBus = _musicBus, fxBus = _fxBus, musicTo = _musicVolume, fxTo = _fxVolume;
        float lowest = LowestLimiterGain;
        bool quitting = _quitting;
        for (int i = 0; i < n; i++)
        {
            float target = clock + i < _duckUntil ? low : 1f;
            if (duck < target) duck = MathF.Min(target, duck + DuckStep);
            else if (duck > target) duck = MathF.Max(target, duck - 4 * DuckStep);
            musicBus += Math.Clamp(musicTo - musicBus, -GainStep, GainStep);
            fxBus += Math.Clamp(fxTo - fxBus, -GainStep, GainStep);
            master += Math.Clamp(masterTarget - master, -masterStep, masterStep);
            float m = musicLevel * duck * musicBus, e = fxLevel * fxBus;
            float u = quitting ? e * master : e;
            float l = (fx[2 * i] * e + music[2 * i] * m) * master + ui[2 * i] * u;
            float r = (fx[2 * i + 1] * e + music[2 * i + 1] * m) * master + ui[2 * i + 1] * u;
            float g = Limit(ref l, ref r, ceiling);
            if (g < lowest) lowest = g;
            lr[2 * i] = l;
            lr[2 * i + 1] = r;
        }
        _duck = duck;
        _master = master;
        _musicBus = musicBus;
        _fxBus = fxBus;
        LowestLimiterGain = lowest;
        Interlocked.Add(ref _clock, n);
    }

    /// <summary>
    /// One frame through the limiter: the sound comes out <see cref="Ahead"/> samples late, and its gain is
    /// the mean of the last <see cref="Ahead"/> held minimums of the gain each coming sample needs, so the
    /// gain is already down when a peak arrives and every sample stays under the ceiling.
    /// </summary>
    private float Limit(ref float l, ref float r, float ceiling)
    {
        float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
        int at = _at;
        // the sample leaving now came in this many samples ago, with this need
        float leaving = _need[at];
        _need[at] = peak > ceiling ? ceiling / peak : 1f;
        float hold = 1f;
        for (int k = 0; k < Ahead; k++) hold = MathF.Min(hold, _need[k]);
        // the gain only falls at once; it comes back slowly
        _released = hold < _released ? hold : _released + (hold - _released) * Release;
        _gainSum += _released - _heldGains[at];
        _heldGains[at] = _released;
        // the running sum drifts by rounding: the leaving sample's own need is the last word
        float gain = MathF.Min(MathF.Min(1f, _gainSum / Ahead), leaving);
        float outL = _delayL[at], outR = _delayR[at];
        _delayL[at] = l;
        _delayR[at] = r;
        _at = at + 1 == Ahead ? 0 : at + 1;
        l = outL * gain;
        r = outR * gain;
        LimiterGain = gain;
        return gain;
    }

    private interface ISamples { float this[int i] { get; } }
    private readonly struct Floats(float[] d) : ISamples { public float this[int i] => d[i]; }
    private readonly struct Pcm16(short[] d) : ISamples { public float this[int i] => d[i] * (1f / 32768f); }

    /// <summary>Adds the voice into <paramref name="into"/> (interleaved); false once it has ended.</summary>
    private static bool MixVoice<T>(ref Voice v, T data, Span<float> into, int n) where T : struct, ISamples
    {
        int len = v.Frames;
        bool stereo = v.Stereo;
        double pos = v.Pos, step = v.Step;
        float gain = v.Gain, target = v.Target, left = v.Left, right = v.Right;
        for (int i = 0; i < n; i++)
        {
            if (pos >= len)
            {
                if (!v.Loop) { v.Pos = pos; return false; }
                pos -= len;
            }
            int k = (int)pos;
            float f = (float)(pos - k);
            int k1 = k + 1 < len ? k + 1 : v.Loop ? 0 : -1;
            if (gain != target) gain = gain < target ? MathF.Min(target, gain + GainStep) : MathF.Max(target, gain - GainStep);
            if (stereo)
            {
                float l0 = data[2 * k], r0 = data[2 * k + 1];
                float l1 = k1 >= 0 ? data[2 * k1] : 0f, r1 = k1 >= 0 ? data[2 * k1 + 1] : 0f;
                into[2 * i] += (l0 + (l1 - l0) * f) * gain * left;
                into[2 * i + 1] += (r0 + (r1 - r0) * f) * gain * right;
            }
            else
            {
                float s0 = data[k], s1 = k1 >= 0 ? data[k1] : 0f;
                float s = (s0 + (s1 - s0) * f) * gain;
                into[2 * i] += s * left;
                into[2 * i + 1] += s * right;
            }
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
                    var clip = c.Clip!;
                    // the centre keeps both sides at full level; a side fades the other one out
                    slot = new Voice
                    {
                        Id = c.Voice, Pcm = clip.Pcm16, Data = clip.Pcm16 == null ? clip.Data : null, Frames = clip.Frames, Stereo = clip.Channels == 2, Pos = 0,
                        Step = c.B * clip.SampleRate / Rate, Gain = c.A, Target = c.A,
                        Left = MathF.Min(1, 1 - c.Pan), Right = MathF.Min(1, 1 + c.Pan),
                        Music = c.Bus == AudioBus.Music, Ui = c.Bus == AudioBus.Interface, Loop = c.Loop,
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
