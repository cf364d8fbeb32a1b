#nullable enable

using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Audio;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Audio;

/// <summary>
/// The game's sounds by name: <c>GameSounds.Play(SoundId.Coin)</c>. In the level scene they play on the
/// level's own source; elsewhere on an interface source. Every source and the music follow the player's
/// sound switch (<see cref="ApplyMute"/>).
/// </summary>
public static class GameSounds
{
    private static readonly GameLocal<AudioSource> UiSlot = new(() => new AudioSource { Bus = AudioBus.Interface });
    private static readonly GameLocal<AudioSource> MusicSlot = new(() => new AudioSource { Bus = AudioBus.Music, Loop = true });
    private static readonly GameLocal<CoinRun> CoinRunSlot = new(() => new CoinRun());
    private static readonly GameLocal<AudioSource> LevelSlot = new();

    /// <summary>The music's source; it outlives the scenes so that a level change does not restart the tune.</summary>
    public static AudioSource Music => MusicSlot.Value;
    public static AudioSource Interface => UiSlot.Value;

    /// <summary>The level's own source while a level is loaded: the level builder hands it over as it wakes and takes it back as it goes.</summary>
    public static AudioSource Level { get => LevelSlot.Value; set => LevelSlot.Value = value; }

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

    /// <summary>Plays one clip of <paramref name="id"/>'s set where <paramref name="world"/> is on the screen, left or right of its centre.</summary>
    public static int PlayAt(SoundId id, Vector3 world, float volume = 1f, float pitch = 1f)
        => PlayClip(Pick(SoundBank.Shared[id]), volume, pitch, PanOf(world));

    /// <summary>An interface sound (a panel, the pause): heard even while the game's sound is held.</summary>
    public static int PlayInterface(SoundId id, float volume = 1f, float pitch = 1f)
    {
        var ui = Interface;
        ui.Mute = GameData.data?.soundMuted ?? false;
        return ui.PlayOneShot(Pick(SoundBank.Shared[id]), volume, pitch);
    }

    public static int PlayClip(AudioClip? clip, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        if (clip == null) return 0;
        if (Level is { } level) return OneShot(level, clip, volume, pitch, pan);
        var ui = Interface;
        ui.Mute = GameData.data?.soundMuted ?? false;
        return ui.PlayOneShotAt(clip, pan, volume, pitch);
    }

    /// <summary>Plays <paramref name="clip"/> once on <paramref name="source"/> at <paramref name="volume"/>, over whatever plays there.</summary>
    public static int OneShot(AudioSource source, AudioClip clip, float volume, float pitch = 1f, float pan = 0f)
    {
        source.Volume = volume;
        return source.PlayOneShotAt(clip, pan, 1f, pitch);
    }

    /// <summary>How far left (−) or right (+) of the screen's centre a point of the world is seen, kept off the very edges.</summary>
    public static float PanOf(Vector3 world)
    {
        var cam = Camera.Main;
        var size = Canvas.ScreenSize;
        if (cam == null || size.X <= 0 || !cam.WorldToScreenPoint(world, size, out var at)) return 0;
        float x = (at.X / size.X - 0.5f) * 2 * MaxPan;
        return float.IsFinite(x) ? Math.Clamp(x, -MaxPan, MaxPan) : 0;
    }

    /// <summary>A sound at the screen's edge is still heard a little on the other side.</summary>
    public const float MaxPan = 0.7f;

    private static readonly GameLocal<bool> PausedSlot = new(), UnfocusedSlot = new(), FocusHooked = new();

    /// <summary>The run paused or resumed: music and effects fall silent and stand still, or carry on.</summary>
    public static void SetPaused(bool paused)
    {
        PausedSlot.Value = paused;
        ApplyHold();
    }

    private static void OnFocus(bool focused)
    {
        UnfocusedSlot.Value = !focused;
        ApplyHold();
    }

    private static void ApplyHold() => AudioOutput.Backend.Hold(PausedSlot.Value || UnfocusedSlot.Value);

    /// <summary>
    /// The buses at the player's volumes, 0 to 1. Nothing stores such volumes yet: the sound switch is the
    /// only setting, and a volume setting calls this when it is read and whenever it changes.
    /// </summary>
    public static void ApplyVolumes(float music, float effects)
    {
        AudioOutput.Backend.SetBusVolume(AudioBus.Music, music);
        AudioOutput.Backend.SetBusVolume(AudioBus.Effects, effects);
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
        Engine.UI.Button.AnyClick += static () => PlayInterface(SoundId.Click);
        if (!FocusHooked.Value)
        {
            FocusHooked.Value = true;
            Runtime.FocusChanged += OnFocus;
        }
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
