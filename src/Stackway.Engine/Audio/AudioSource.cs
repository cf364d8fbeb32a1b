using Stackway.Engine.Timing;

namespace Stackway.Engine.Audio;

/// <summary>
/// A place sounds are played from, with its own volume and mute. A muted source keeps taking requests: its
/// voices run at volume 0, so unmuting brings back what is still playing at once.
/// </summary>
public sealed class AudioSource
{
    private struct Live
    {
        public int Voice;
        public double Until;
        public float Volume;
    }

    private readonly List<Live> _live = new();
    private bool _mute;

    public AudioBus Bus { get; init; } = AudioBus.Effects;
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>Where its sounds are heard: −1 left, 0 centre, 1 right.</summary>
    public float Pan { get; set; }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            Prune();
            var backend = AudioOutput.Backend;
            foreach (var l in _live) backend.SetVolume(l.Voice, value ? 0 : l.Volume);
        }
    }

    /// <summary>Something this source started is still sounding (muted or not).</summary>
    public bool IsPlaying
    {
        get
        {
            Prune();
            return _live.Count > 0;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays.</summary>
    public int PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitch = 1f) => Start(clip, Volume * volumeScale, pitch, false, Pan);

    /// <summary>Plays <paramref name="clip"/> once, placed at <paramref name="pan"/> instead of the source's own.</summary>
    public int PlayOneShotAt(AudioClip? clip, float pan, float volumeScale = 1f, float pitch = 1f) => Start(clip, Volume * volumeScale, pitch, false, pan);

    /// <summary>Plays <see cref="Clip"/>, stopping what this source played before.</summary>
    public int Play()
    {
        Stop();
        return Start(Clip, Volume, 1f, Loop, Pan);
    }

    /// <summary>Sets <see cref="Volume"/> and brings what this source still plays to it (a muted source stays silent).</summary>
    public void SetPlayingVolume(float volume)
    {
        Volume = volume;
        Prune();
        var backend = AudioOutput.Backend;
        for (int i = 0; i < _live.Count; i++)
        {
            var l = _live[i];
            l.Volume = volume;
            _live[i] = l;
            if (!_mute) backend.SetVolume(l.Voice, volume);
        }
    }

    public void Stop()
    {
        var backend = AudioOutput.Backend;
        foreach (var l in _live) backend.Stop(l.Voice);
        _live.Clear();
    }

    private int Start(AudioClip? clip, float volume, float pitch, bool loop, float pan)
    {
        if (clip == null || !(pitch > 0)) return 0;
        int voice = AudioOutput.Backend.Play(clip, _mute ? 0 : volume, pitch, Bus, loop, pan);
        if (voice == 0) return 0;
        Prune();
        // a source follows what it still plays; the oldest one-shots are forgotten first
        if (_live.Count >= MaxFollowed) _live.RemoveAt(0);
        double until = loop ? double.PositiveInfinity : Time.UnscaledTime + clip.Duration / pitch;
        _live.Add(new Live { Voice = voice, Until = until, Volume = volume });
        return voice;
    }

    private const int MaxFollowed = 64;

    private void Prune()
    {
        double now = Time.UnscaledTime;
        int kept = 0;
        for (int i = 0; i < _live.Count; i++)
            if (_live[i].Until > now) _live[kept++] = _live[i];
        if (kept < _live.Count) _live.RemoveRange(kept, _live.Count - kept);
    }
}
