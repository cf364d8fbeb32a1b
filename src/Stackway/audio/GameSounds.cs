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

    /// <summary>Plays one clip of <paramref name="id"/>'s set where <paramref name="world"/> is on the screen, left or right of its centre.</summary>
    public static int PlayAt(SoundId id, Vector3 world, float volume = 1f, float pitch = 1f)
        => PlayClip(Pick(SoundBank.Shared[id]), volume, pitch, PanOf(world));

    /// <summary>Plays one clip of <paramref name="id"/>'s set at <paramref name="pan"/> (−1 left, 1 right).</summary>
    public static int PlayPanned(SoundId id, float pan, float volume = 1f, float pitch = 1f)
        => PlayClip(Pick(SoundBank.Shared[id]), volume, pitch, pan);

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
        if (paused && !PausedSlot.Value) PlayInterface(SoundId.Pause);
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
    /// The buses at the player's volumes, 0 to 1; the sound switch mutes over them. The mixer's effects
    /// volume carries the interface's clicks too.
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
        foreach (var s in ThemesSlot.Value.Values) s.Mute = muted;
        foreach (var s in PercussionSlot.Value.Values) s.Mute = muted;
        FeverLayer.Mute = muted;
        LoopSlot.Value.Mute = muted;
        WindSlot.Value.Mute = muted;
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

    private static readonly GameLocal<Dictionary<MusicTheme, AudioSource>> ThemesSlot = new(() => new());
    private static readonly GameLocal<MusicTheme?> ThemeSlot = new();

    /// <summary>The theme heard now (null before any music started).</summary>
    public static MusicTheme? Theme => ThemeSlot.Value;

    /// <summary>
    /// Makes <paramref name="theme"/> the one heard. Every theme, once started, loops on at volume 0 while
    /// another is heard: coming back to it picks up where it got to, so a run does not restart its tune
    /// each level, and the fever layer stays in step with the run's theme.
    /// </summary>
    public static void StartMusic(MusicTheme theme = MusicTheme.Menu)
    {
        bool muted = GameData.data?.soundMuted ?? false;
        var themes = ThemesSlot.Value;
        var drums = PercussionSlot.Value;
        if (!themes.TryGetValue(theme, out var source) || !source.IsPlaying)
        {
            source ??= theme == MusicTheme.Menu ? Music : new AudioSource { Bus = AudioBus.Music, Loop = true };
            themes[theme] = source;
            if (!drums.TryGetValue(theme, out var drum)) drums[theme] = drum = new AudioSource { Bus = AudioBus.Music, Loop = true };
            foreach (var s in new[] { source, drum })
            {
                s.Mute = muted;
                s.Volume = 0;
            }
            source.Clip = SoundBank.Shared.Themes[theme];
            drum.Clip = SoundBank.Shared.Percussion[theme];
            // queued together, so the mixer starts them on the same sample
            source.Play();
            drum.Play();
            if (theme == MusicTheme.Run)
            {
                var layer = FeverLayer;
                layer.Mute = muted;
                layer.Volume = 0;
                layer.Clip = SoundBank.Shared.FeverLayer;
                layer.Play();
            }
        }
        ThemeSlot.Value = theme;
        foreach (var (t, s) in themes)
        {
            s.Mute = muted;
            s.SetPlayingVolume(t == theme ? GameMusic.Level(t) : 0);
        }
        foreach (var (t, s) in drums)
        {
            s.Mute = muted;
            s.SetPlayingVolume(t == theme ? GameMusic.Level(t) : 0);
        }
    }

    private static readonly GameLocal<Dictionary<MusicTheme, AudioSource>> PercussionSlot = new(() => new());

    /// <summary>The percussion source beside <paramref name="theme"/> (none before the theme first played).</summary>
    public static AudioSource? PercussionOf(MusicTheme theme) => PercussionSlot.Value.GetValueOrDefault(theme);

    /// <summary>A coin: each coin of a quick run chimes a step higher up the scale, heard at <paramref name="pan"/>.</summary>
    public static int Coin(float pan = 0f)
    {
        float pitch = CoinRunSlot.Value.Next(Time.UnscaledTime);
        return PlayPanned(SoundId.Coin, pan, 1f, pitch);
    }

    /// <summary>A stair step: up the scale to the octave, then walking an arpeggio within it.</summary>
    public static int StairStep(int step) => Play(SoundId.StairStep, 1f, StairPitch(step));

    // after the octave: down and up the major chord, never leaving the octave the climb reached
    private static readonly int[] StairWalk = { 7, 4, 0, 4, 7, 12, 7, 4, 7, 12 };

    /// <summary>The pitch factor of stair step <paramref name="step"/> (0 first): never more than an octave up.</summary>
    public static float StairPitch(int step)
    {
        step = Math.Max(0, step);
        int semis = step <= 7 ? CoinRun.Semitones(step) : StairWalk[(step - 8) % StairWalk.Length];
        return MathF.Pow(2f, semis / 12f);
    }

    private static readonly GameLocal<bool> HopSlot = new();

    /// <summary>A hop (at a wall, a bar) begins: its own sound, and the BAD jump reported next is the hop's, not a failure.</summary>
    public static void HopStarts()
    {
        HopSlot.Value = true;
        Play(SoundId.Hop);
    }

    /// <summary>A tap outside the window: its own "not quite", in place of the failed jump's sound that follows.</summary>
    public static void TapMissed()
    {
        HopSlot.Value = true;
        Play(SoundId.MissedTap);
    }

    /// <summary>True once after <see cref="HopStarts"/> or <see cref="TapMissed"/>: the jump report that follows belongs to the hop.</summary>
    public static bool TakeHop()
    {
        bool hop = HopSlot.Value;
        HopSlot.Value = false;
        return hop;
    }

    /// <summary>
    /// A trim lost <paramref name="lost"/> characters: a crash that grows with the loss (a fuller clip,
    /// louder), and a tumble for each of the first few falling, spread left and right of where the tower
    /// is heard (<paramref name="pan"/>).
    /// </summary>
    public static void Trimmed(int lost, float pan = 0f)
    {
        if (lost <= 0) return;
        int grade = SoundBank.TrimGrade(lost);
        PlayClip(SoundBank.Shared[SoundId.Trim][grade], TrimVolume(lost), 1f, pan);
        int tumbles = Math.Min(lost - 1, MaxTumbles);
        for (int k = 0; k < tumbles; k++)
        {
            float spread = (k % 2 == 0 ? -0.5f : 0.5f) * (1 + k / 2) / (1 + MaxTumbles / 2);
            PlayClip(Pick(SoundBank.Shared[SoundId.Tumble]), 0.7f, 0.9f + 0.05f * (k % 4), Math.Clamp(pan + spread, -MaxPan, MaxPan));
        }
    }

    public const int MaxTumbles = 6;

    /// <summary>The trim crash's volume: half for one character, full from twelve.</summary>
    public static float TrimVolume(int lost) => Math.Clamp(0.5f + 0.5f * (lost - 1) / 11f, 0.5f, 1f);

    private static readonly GameLocal<AudioSource> LoopSlot = new(() => new AudioSource { Loop = true });
    private static readonly GameLocal<AudioSource> WindSlot = new(() => new AudioSource { Loop = true });
    private static readonly GameLocal<AudioSource> LayerSlot = new(() => new AudioSource { Bus = AudioBus.Music, Loop = true, Volume = 0 });

    /// <summary>The fever layer of the music; at the run theme's level while fever lasts, 0 otherwise.</summary>
    public static AudioSource FeverLayer => LayerSlot.Value;

    /// <summary>Fever starts (a sweep, its loop, the music's layer up) or ends (the chord down, both stopped).</summary>
    public static void Fever(bool on)
    {
        var loop = LoopSlot.Value;
        loop.Mute = GameData.data?.soundMuted ?? false;
        if (on)
        {
            Play(SoundId.FeverStart);
            loop.Volume = 0.8f;
            loop.Clip = Pick(SoundBank.Shared[SoundId.FeverLoop]);
            loop.Play();
        }
        else if (loop.IsPlaying || FeverLayer.Volume > 0)
        {
            loop.Stop();
            Play(SoundId.FeverEnd);
        }
        FeverLayer.SetPlayingVolume(on ? GameMusic.Level(MusicTheme.Run) : 0);
    }

    /// <summary>The level goes: no fever and no flight carry over into the next.</summary>
    public static void LevelEnds()
    {
        LoopSlot.Value.Stop();
        WindSlot.Value.Stop();
        FeverLayer.SetPlayingVolume(0);
    }

    private static readonly GameLocal<int> MetresSlot = new();

    /// <summary>The long jump's flight starts: wind under it.</summary>
    public static void FlightStarts()
    {
        var wind = WindSlot.Value;
        wind.Mute = GameData.data?.soundMuted ?? false;
        wind.Volume = 0.9f;
        wind.Clip = Pick(SoundBank.Shared[SoundId.Wind]);
        wind.Play();
        MetresSlot.Value = 0;
    }

    /// <summary>The flight has come <paramref name="metres"/> far: a tick for every whole metre passed since the last.</summary>
    public static void FlightAt(float metres)
    {
        int m = (int)MathF.Floor(metres);
        if (m <= MetresSlot.Value) return;
        MetresSlot.Value = m;
        Play(SoundId.Tick, 0.8f, 1f + 0.02f * Math.Min(m, 40));
    }

    public static void FlightEnds() => WindSlot.Value.Stop();

    private static readonly GameLocal<double> SwishSlot = new(() => double.NegativeInfinity);

    /// <summary>A panel comes in or goes; panels that move together make one swish.</summary>
    public static void Swish(bool showing)
    {
        double now = Time.UnscaledTime;
        if (now - SwishSlot.Value < 0.2) return;
        SwishSlot.Value = now;
        var clips = SoundBank.Shared[SoundId.Swish];
        var ui = Interface;
        ui.Mute = GameData.data?.soundMuted ?? false;
        ui.PlayOneShot(clips[showing ? 0 : 1], 0.8f);
    }

    /// <summary>A character lost from the tower or knocked away cries out, with switch Sound3.</summary>
    public static void Cry(Character.Ball c)
    {
        if (c != null && Configs.LegacyABTests.Sound3) PlayClip(Pick(SoundBank.Shared.DieSfx(c.id)), pan: PanOf(c.Transform.Position));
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
        public static float Degree(int k) => MathF.Pow(2f, Semitones(k) / 12f);

        public static int Semitones(int k)
        {
            k = Math.Max(0, k);
            return Major[k % 7] + 12 * (k / 7);
        }
    }
}
