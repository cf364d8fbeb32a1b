using BenchmarkDotNet.Attributes;
using Stackway.Audio;
using Stackway.Engine.Audio;

namespace Stackway.Bench;

/// <summary>
/// The sound's two costs: synthesising the whole set (goal: 60 ms, and it runs beside the window's
/// start-up anyway), and a busy frame's requests on the game thread (goal: 0.05 ms): a jump, a landing
/// and two coins played on a source into the mixer, which only queues them.
/// </summary>
[MemoryDiagnoser]
public class SoundBench
{
    private Mixer _mixer;
    private AudioSource _source;
    private AudioClip _jump, _land, _coin;
    private readonly float[] _device = new float[735];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var bank = SoundBank.Shared;
        _mixer = new Mixer();
        AudioOutput.Backend = _mixer;
        _source = new AudioSource();
        _jump = bank.JumpSets[3].m_AudioClip[0];
        _land = bank.LandingSets[3].m_AudioClip[0];
        _coin = bank[SoundId.Coin][0];
    }

    [Benchmark]
    public SoundBank SynthesiseEverything() => SoundBank.Build();

    [Benchmark]
    public int BusyFrameOfRequests()
    {
        int v = _source.PlayOneShot(_jump) + _source.PlayOneShot(_land);
        v += _source.PlayOneShot(_coin, 1, 1.12f) + _source.PlayOneShot(_coin, 1, 1.26f);
        // the device drains the queue on its own thread; here, every frame, so the queue stays short
        if ((++_frame & 15) == 0) _mixer.Render(_device);
        return v;
    }

    /// <summary>What the device thread spends on one frame's worth of sound (1/60 s) with a dozen voices.</summary>
    [Benchmark]
    public void MixOneFrame()
    {
        if (_mixer.ActiveVoices < 12) for (int k = 0; k < 12; k++) _mixer.Play(_land, 1, 1 + 0.01f * k);
        _mixer.Render(_device);
    }
}
