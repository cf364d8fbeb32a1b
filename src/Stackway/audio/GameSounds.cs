#nullable enable

using Stackway.Core;
using Stackway.Engine.Audio;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Audio;

/// <summary>
/// The game's sounds by name: <c>GameSounds.Play(SoundId.Coin)</c>. In the level scene they play on the
/// level's own source; elsewhere on an interface source. Every source and the music follow the player's
/// sound switch (<see cref="ApplyMute"/>).
/// </summary>
public static class GameSounds
{
    private static readonly GameLocal<AudioSource> UiSlot = new(() => new AudioSource());
    private static readonly GameLocal<AudioSource> MusicSlot = new(() => new AudioSource { Bus = AudioBus.Music, Loop = true });
    private static readonly GameLocal<CoinRun> CoinRunSlot = new(() => new CoinRun());
    private static readonly GameLocal<AudioSource?> LevelSlot = new();

    /// <summary>The music's source; it outlives the scenes so that a level change does not restart the tune.</summary>
    public static AudioSource Music => MusicSlot.Value;
    public static AudioSource Interface => UiSlot.Value;

    /// <summary>The level's own source while a level is loaded: the level builder hands it over as it wakes and takes it back as it goes.</summary>
    public static AudioSource? Level { get => LevelSlot.Value; set => LevelSlot.Value = value; }

    /// <summary>Plays one clip of <paramref name="id"/>'s set, chosen at random.</summary>
    public static int Play(SoundId id, float volume = 1f, float pitch = 1f) => PlayClip(Pick(SoundBank.Shared[id]), volume, pitch);

    /// <summary>A fanfare: the music steps back while it plays.</summary>
    public static int Fanfare(SoundId id)
    {
        var clip = Pick(SoundBank.Shared[id]);
        if (clip == null) return 0;
        AudioOutput.Backend.DuckMusic((float)clip.Duration);
        return PlayClip(clip);
    }

    public static int PlayClip(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null) return 0;
        if (Level is { } level) return OneShot(level, clip, volume, pitch);
        var ui = Interface;
        ui.Mute = GameData.data?.soundMuted ?? false;
        return ui.PlayOneShot(clip, volume, pitch);
    }

    /// <summary>Plays <paramref name="clip"/> once on <paramref name="source"/> at <paramref name="volume"/>, over whatever plays there.</summary>
    public static int OneShot(AudioSource source, AudioClip clip, float volume, float pitch = 1f)
    {
        source.Volume = volume;
        return source.PlayOneShot(clip, 1f, pitch);
    }

    public static AudioClip? Pick(IReadOnlyList<AudioClip>? clips) => clips == null || clips.Count == 0 ? null : clips[SoundRandom.Next(clips.Count)];

    /// <summary>Mutes or unmutes at once every source there is: the level's, the sound manager's, the interface's and the music.</summary>
    public static void ApplyMute(bool muted)
    {
        if (Level is { } level) level.Mute = muted;
        if (SoundManager.Instance is { } manager) manager.m_AudioSource.Mute = muted;
        Interface.Mute = muted;
        Music.Mute = muted;
    }

    private static readonly GameLocal<bool> ClicksHooked = new();

    /// <summary>Every button clicks from now on (once per game).</summary>
    public static void HookClicks()
    {
        if (ClicksHooked.Value) return;
        ClicksHooked.Value = true;
        Engine.UI.Button.AnyClick += static () => Play(SoundId.Click);
    }

    /// <summary>Starts the music loop unless it already plays.</summary>
    public static void StartMusic()
    {
        var music = Music;
        music.Mute = GameData.data?.soundMuted ?? false;
        if (music.IsPlaying) return;
        music.Clip = SoundBank.Shared.Music;
        music.Play();
    }

    /// <summary>A coin: each coin of a quick run chimes a step higher up the scale.</summary>
    public static int Coin()
    {
        float pitch = CoinRunSlot.Value.Next(Time.UnscaledTime);
        return Play(SoundId.Coin, 1f, pitch);
    }

    /// <summary>A stair step: each step a scale degree higher than the one before.</summary>
    public static int StairStep(int step) => Play(SoundId.StairStep, 1f, CoinRun.Degree(step));

    /// <summary>A character lost from the tower or knocked away cries out, with switch Sound3.</summary>
    public static void Cry(Character.Ball c)
    {
        if (c != null && Configs.LegacyABTests.Sound3) PlayClip(Pick(SoundBank.Shared.DieSfx(c.id)));
    }

    /// <summary>How many of the characters lost in one go cry out: a tall tower falling is not a choir.</summary>
    public const int CriesPerLoss = 3;

    /// <summary>Coins less than this apart make one run.</summary>
    public const double CoinRunGap = 0.6;

    private sealed class CoinRun
    {
        private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
        private double _last = double.NegativeInfinity;
        private int _step;

        public float Next(double now)
        {
            _step = now - _last <= CoinRunGap ? Math.Min(_step + 1, 14) : 0;
            _last = now;
            return Degree(_step);
        }

        /// <summary>The pitch factor of a major-scale degree above the clip's own note.</summary>
        public static float Degree(int k)
        {
            k = Math.Max(0, k);
            int semis = Major[k % 7] + 12 * (k / 7);
            return MathF.Pow(2f, semis / 12f);
        }
    }
}
