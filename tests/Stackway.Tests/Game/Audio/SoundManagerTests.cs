/*
 * Checks which clips, volumes, pitches and pans the game sends to the audio backend, and which
 * vibrations get through to the device. The first class calls a lone SoundManager directly; the
 * second mostly runs levels through RunFixture or MenuScene, or calls GameSounds itself. A test
 * that asks what was requested installs NullAudioBackend and reads its Played and Requests logs,
 * while one that asks what is audible installs a real Mixer, renders buffers and measures them.
 * The backend is static, so it is installed before the objects that play into it are built. The
 * logs keep growing, so tests clear them just before the action they judge.
 */
using System.Numerics;
using Stackway.Audio;
using Stackway.Character;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Audio;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Platform;
using Stackway.Tests.Game.Character;
using Stackway.Tests.Game.UI;

namespace Stackway.Tests.Game.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this initialiser gives each test
    /// or theory row a new game instance although nothing reads the field.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// A hundred zero samples are enough, because the tests using it compare names and volumes in
    /// the log and never render the clip.
    /// </summary>
    private static AudioClip Named(string name) => new(name, new float[100], Mixer.Rate);

    /// <summary>
    /// Builds a SoundManager over a recording backend. A null list leaves the sets the component
    /// already has, while an empty list replaces them, leaving no set to choose from.
    /// </summary>
    private static (SoundManager, NullAudioBackend) Manager(List<JumpingSoundData> jumps = null, List<LandingSoundData> landings = null)
    {
        var audio = new NullAudioBackend();
        AudioOutput.Backend = audio;
        GameData.data = new GameData();
        var m = new GameObject("Sound").AddComponent<SoundManager>();
        if (jumps != null) m.m_JumpSounds = jumps;
        if (landings != null) m.m_LandingSounds = landings;
        // Callers compare whole lists and even positions in the log, so one leftover entry would
        // break them.
        audio.Played.Clear(); // the music started with it
        audio.Requests.Clear();
        return (m, audio);
    }

    [Theory]
    [InlineData(EJumpState.BAD)]
    [InlineData(EJumpState.PERFECT)]
    public void Each_rating_plays_a_clip_of_its_own_set(EJumpState rating)
    {
        var (m, audio) = Manager();
        // Round k logs its jump at index 2k and its landing at 2k + 1, so 12 rounds give jumps at
        // 0, 2 … 22 and landings at 1, 3 … 23. A call that played nothing would shift the rest and
        // fail the prefix checks below.
        for (int k = 0; k < 12; k++)
        {
            m.OnHumanJump(rating);
            // The cast works only while both enums give a rating the same number.
            m.OnHumanLanding((ELandingState)rating);
        }
        Assert.All(audio.Played.Where((_, i) => i % 2 == 0), n => Assert.StartsWith($"jump_{rating}_", n));
        // One clip per set would leave just two distinct names in the log, so the count above two
        // that follows proves that at least one set varies.
        Assert.All(audio.Played.Where((_, i) => i % 2 == 1), n => Assert.StartsWith($"land_{rating}_", n));
        // the variants take turns at random
        Assert.True(audio.Played.Distinct().Count() > 2);
    }

    [Fact]
    public void Of_two_sets_for_one_rating_the_first_wins_and_a_rating_without_a_set_plays_nothing()
    {
        var first = new LandingSoundData { m_State = ELandingState.PERFECT, m_AudioClip = new[] { Named("first") } };
        var second = new LandingSoundData { m_State = ELandingState.PERFECT, m_AudioClip = new[] { Named("second") } };
        var good = new LandingSoundData { m_State = ELandingState.GOOD, m_AudioClip = new[] { Named("good") } };
        // The GOOD set stands first, so taking the head of the list without matching the rating
        // would fail. The jump list is empty, not null, so that the PERFECT jump finds no set.
        var (m, audio) = Manager(jumps: new List<JumpingSoundData>(), landings: new List<LandingSoundData> { good, first, second });
        for (int k = 0; k < 5; k++) m.OnHumanLanding(ELandingState.PERFECT);
        m.OnHumanLanding(ELandingState.GREAT);
        m.OnHumanJump(EJumpState.PERFECT);
        // Comparing the whole log also proves that the GREAT landing and the jump added nothing to
        // the five plays.
        Assert.Equal(Enumerable.Repeat("first", 5), audio.Played);
    }

    [Fact]
    public void PlaySound_waits_for_the_source_to_finish_while_PlaySoundOneShot_overlaps()
    {
        var (m, audio) = Manager();
        // Mixer.Rate samples at Mixer.Rate last one second, and no frame runs between the calls,
        // so the source is still busy when the second clip asks for it.
        var clip = new AudioClip("long", new float[Mixer.Rate], Mixer.Rate);
        m.PlaySound(clip, 0.5f);
        m.PlaySound(Named("refused"), 1);
        m.PlaySoundOneShot(Named("over"), 0.7f);
        Assert.Equal(new[] { "long", "over" }, audio.Played);
        // The refused clip's volume of 1 is missing here too: a refusal leaves no request behind,
        // not even a silent one.
        Assert.Equal(new[] { 0.5f, 0.7f }, audio.Requests.Select(r => r.Volume));
    }
}

/// <summary>The level played through: what it sounds like and what vibrates.</summary>
public class LevelSoundTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private sealed class Motor : IHapticDevice
    {
        public int Light, Medium, Plain;
        /// <summary>
        /// Whatever is not Light counts as Medium, so a further kind would be added to the medium
        /// total.
        /// </summary>
        public void Impact(HapticKind kind) { if (kind == HapticKind.Light) Light++; else Medium++; }
        public void Vibrate() => Plain++;
    }

    [Fact]
    public void A_level_played_well_sounds_its_jumps_landings_coins_and_finish_over_the_music()
    {
        var audio = new NullAudioBackend();
        AudioOutput.Backend = audio;
        using var f = new RunFixture(1);
        // The menu theme is requested while the fixture is being built, before Play, which is why
        // the backend goes in first.
        Assert.Contains(audio.Requests, r => r.Name == "music_Menu" && r.Loop && r.Bus == AudioBus.Music);
        f.Play();
        Assert.True(f.PlayWell(() => f.Won != null, 60 * 90) || f.Won == true);
        // The closing sound may come some time after the result is set, so the level is stepped
        // on, for up to 60 * 20 = 1200 steps, until one of the two is logged.
        Assert.True(f.Host.StepUntil(() => audio.Played.Contains("chest") || audio.Played.Contains("win"), 60 * 20));
        var names = audio.Played;
        Assert.Contains(names, n => n.StartsWith("jump_PERFECT_"));
        Assert.Contains(names, n => n.StartsWith("land_PERFECT_"));
        Assert.Contains("coin", names);
        Assert.Contains("stair_step", names);
        // a quick run of coins climbs the scale
        var coinPitches = audio.Requests.Where(r => r.Name == "coin").Select(r => r.Pitch).ToList();
        Assert.Contains(coinPitches, p => p > 1.1f);
        // no loss in a good run: no voices (and the default switches keep them off anyway)
        Assert.DoesNotContain(names, n => n.StartsWith("voice"));
    }

    /// <summary>
    /// With the switch on the expected cries are the smaller of the tower and three: 5 gives 3, 2
    /// gives 2. With it off there are none.
    /// </summary>
    [Theory]
    [InlineData(5, true, 3)]
    [InlineData(2, true, 2)]
    [InlineData(5, false, 0)]
    public void Five_characters_lost_at_once_with_Sound3_cry_three_times_not_five(int tower, bool sound3, int cries)
    {
        var audio = new NullAudioBackend();
        AudioOutput.Backend = audio;
        using var f = new RunFixture(11, Enumerable.Range(0, tower).ToArray());
        Configs.LegacyABTests.Sound3 = sound3;
        f.Play();
        var g = RunFixture.G;
        Assert.Equal(tower, g.Run.theChain.Count);
        // Drops what the start of the level played, so the counts below belong to the trim alone.
        audio.Played.Clear();
        // what a hole does to a tower whose every character's feet are below the road: the trim of holes, bars and walls
        var survivor = Tower.Trim(g.Run, g.Run.theChain[0].Transform.Position.Y + 10, out int knocked);
        // The cut lies 10 units above the first character, so the whole tower counts as below it:
        // no survivor is returned and the knocked count equals the tower.
        Assert.Null(survivor);
        Assert.Equal(tower, knocked);
        Assert.Equal(cries, audio.Played.Count(n => n.StartsWith("voice")));
        // one crash for the loss, whatever the switches
        Assert.Single(audio.Played, n => n.StartsWith("trim_"));
    }

    [Fact]
    public void A_trim_sounds_bigger_the_more_characters_it_takes_and_the_falling_ones_tumble()
    {
        var audio = new NullAudioBackend();
        AudioOutput.Backend = audio;
        var heard = new List<(double Lufs, float Volume, int Tumbles)>();
        foreach (int lost in new[] { 1, 3, 6, 12 })
        {
            // Cleared each round so that Assert.Single sees this trim's crash and the tumbles are
            // counted for this loss only.
            audio.Requests.Clear();
            GameSounds.Trimmed(lost);
            var crash = Assert.Single(audio.Requests, r => r.Name.StartsWith("trim_"));
            var clip = SoundBank.Shared[SoundId.Trim].Single(c => c.Name == crash.Name);
            // Each sample is written twice, as a left and right pair, to make interleaved stereo
            // for the loudness measure. The sum that follows is in decibels, so the length enters
            // as 10 * log10: at equal loudness a clip twice as long scores about 3 dB more.
            var lr = clip.Data.SelectMany(s => new[] { s, s }).ToArray();
            // what is heard: the clip's energy at its volume, over its length
            double energy = Loudness.Integrated(lr, clip.SampleRate) + Loudness.ToDb(crash.Volume) + 10 * Math.Log10(clip.Duration);
            heard.Add((energy, crash.Volume, audio.Requests.Count(r => r.Name.StartsWith("tumble_"))));
        }
        for (int i = 1; i < heard.Count; i++)
        {
            // Each larger loss must score more than 1 dB above the one before, so a bare tie or a
            // rounding difference does not pass.
            Assert.True(heard[i].Lufs > heard[i - 1].Lufs + 1, string.Join(", ", heard));
            // The tumble count has to grow from step to step until it reaches the cap, after which
            // equal counts are accepted.
            Assert.True(heard[i].Tumbles > heard[i - 1].Tumbles || heard[i].Tumbles == GameSounds.MaxTumbles);
        }
        Assert.Equal(0, heard[0].Tumbles);
        // the tumbles come from both sides
        GameSounds.Trimmed(12);
        Assert.Contains(audio.Requests, r => r.Name.StartsWith("tumble_") && r.Pan < 0);
        Assert.Contains(audio.Requests, r => r.Name.StartsWith("tumble_") && r.Pan > 0);
    }

    [Fact]
    public void Sounds_of_things_in_the_world_are_heard_on_their_side_of_the_screen()
    {
        var audio = new NullAudioBackend();
        AudioOutput.Backend = audio;
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Centred on x = 0 and ten units back from the z = 0 plane, so the sign of x gives the
        // side, and the point at z = -20 used below lies behind the camera.
        cam.Transform.Position = new Vector3(0, 2, -10);
        float left = GameSounds.PanOf(new Vector3(-4, 0, 0)), right = GameSounds.PanOf(new Vector3(4, 0, 0));
        Assert.True(left < -0.1f && right > 0.1f, $"{left} {right}");
        Assert.Equal(0, GameSounds.PanOf(new Vector3(0, 0, 0)), 3);
        // far off to the side is kept off the very edge; behind the camera is not placed at all
        Assert.Equal(-GameSounds.MaxPan, GameSounds.PanOf(new Vector3(-500, 0, 0)), 3);
        Assert.Equal(0, GameSounds.PanOf(new Vector3(4, 0, -20)));

        GameSounds.PlayAt(SoundId.Bump, new Vector3(-4, 0, 0));
        GameSounds.Coin(right);
        // A tower slightly right of centre, so that a spread around the tower can be told from one
        // around the middle of the screen.
        float tower = GameSounds.PanOf(new Vector3(1, 0, 0));
        GameSounds.Trimmed(6, tower);
        Assert.Equal(left, audio.Requests.Single(r => r.Name.StartsWith("bump_")).Pan, 3);
        Assert.Equal(right, audio.Requests.Single(r => r.Name == "coin").Pan, 3);
        Assert.Equal(tower, audio.Requests.Single(r => r.Name.StartsWith("trim_")).Pan, 3);
        // the tumbles spread around the tower, not around the screen's centre
        var tumbles = audio.Requests.Where(r => r.Name.StartsWith("tumble_")).Select(r => r.Pan).ToList();
        // Tumbles spread evenly around the centre would average about 0. An average above 0.05,
        // with pans on both sides of the tower's own, shows that they follow the tower.
        Assert.True(tumbles.Average() > 0.05f && tumbles.Min() < tower && tumbles.Max() > tower, $"{tower}: {string.Join(", ", tumbles)}");
    }

    [Fact]
    public void The_fever_layer_is_up_while_fever_lasts_and_down_after()
    {
        var mixer = new Mixer();
        AudioOutput.Backend = mixer;
        using var f = new RunFixture(1);
        f.Play();
        Assert.Equal(MusicTheme.Run, GameSounds.Theme);
        var g = RunFixture.G;
        // Holds Mixer.Rate floats, which is half a second of interleaved stereo. Each measurement
        // renders twice into it and keeps the second half second, so the change of level just
        // before it is left out.
        var buf = new float[2 * Mixer.Rate / 2];
        mixer.RenderStereo(buf);
        mixer.RenderStereo(buf);
        double before = Synth.Rms(buf);
        // No frame runs between setting the flag and the checks, so the setter itself has to raise
        // the layer's volume.
        g.Run.fever = true;
        Assert.Equal(GameMusic.Level(MusicTheme.Run), GameSounds.FeverLayer.Volume);
        Assert.True(GameSounds.FeverLayer.IsPlaying);
        mixer.RenderStereo(buf);
        mixer.RenderStereo(buf);
        double during = Synth.Rms(buf);
        g.Run.fever = false;
        Assert.Equal(0f, GameSounds.FeverLayer.Volume);
        // the layer is still running, silent, in step with the theme for the next fever
        Assert.True(GameSounds.FeverLayer.IsPlaying);
        // The layer has to lift the RMS by more than a tenth, about 0.8 dB, over the theme alone.
        Assert.True(during > before * 1.1, $"{before} then {during}");
    }

    [Fact]
    public void A_hole_that_takes_the_tower_one_by_one_cries_for_each_with_Sound3()
    {
        var audio = new NullAudioBackend();
        AudioOutput.Backend = audio;
        // level 11 opens with a hole
        using var f = new RunFixture(11, new[] { 0, 1 });
        Configs.LegacyABTests.Sound3 = true;
        f.Play();
        // Nobody taps, so the tower runs straight into the hole. The cause is checked next,
        // because a loss of another kind would not test the hole.
        f.Host.StepUntil(() => f.Won != null, 60 * 10);
        Assert.Equal(GameManager.CauseFallInHole, f.EndCause);
        Assert.Equal(2, audio.Played.Count(n => n.StartsWith("voice")));
        Assert.Equal("lose", audio.Played[^1]);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void With_vibration_off_no_request_of_the_level_vibrates(bool muted, bool motor)
    {
        var device = motor ? new Motor() : null;
        using var f = new RunFixture(1);
        Haptics.Device = device;
        GameData.data.hapticsMuted = muted;
        // These are running totals shared between tests, so only the differences from here on are
        // meaningful.
        int light = Haptics.LightCount, medium = Haptics.MediumCount, dropped = Haptics.DroppedCount;
        f.Play();
        f.PlayWell(() => f.Won != null, 60 * 90);
        int reached = Haptics.LightCount - light + Haptics.MediumCount - medium;
        if (muted)
        {
            Assert.Equal(0, reached);
            Assert.True(Haptics.DroppedCount - dropped > 10);
            // The only muted row has a motor, so device is not null here; a row with muted true
            // and motor false would throw.
            Assert.Equal(0, device.Light + device.Medium);
        }
        else
        {
            // jumps, landings on stacks and coins: both kinds reach the entry point, and the motor when there is one
            Assert.True(Haptics.LightCount - light > 5 && Haptics.MediumCount - medium > 3);
            Assert.Equal(dropped, Haptics.DroppedCount);
            // Light and medium are compared separately, so an impact delivered as the wrong kind
            // fails even when the sum agrees.
            if (device != null) Assert.Equal((Haptics.LightCount - light, Haptics.MediumCount - medium), (device.Light, device.Medium));
        }
    }

    [Fact]
    public void Muted_at_level_start_nothing_is_heard_and_the_settings_switch_brings_every_source_back_at_once()
    {
        var mixer = new Mixer();
        AudioOutput.Backend = mixer;
        using var s = new MenuScene(1, new GameData { soundMuted = true });
        var level = MenuScene.G;
        var manager = SoundManager.Instance;
        var clip = SoundBank.Shared[SoundId.Win][0];
        // Both sources start the fanfare while muted. It still has to be running after the switch,
        // so muting may silence a sound but not refuse or stop it.
        level.PlaySoundOneShot(clip, 1);
        manager.PlaySoundOneShot(clip, 1);
        var buf = new float[Mixer.Rate / 2];
        mixer.Render(buf);
        Assert.Equal(0, Synth.Peak(buf));

        s.Click("SettingsButton");
        s.Click("SoundButton");
        Assert.False(GameData.data.soundMuted);
        Assert.False(level.m_AudioSource.Mute || manager.m_AudioSource.Mute || GameSounds.Music.Mute);
        // the music and the fanfares still playing are heard from the next buffer on
        mixer.Render(buf);
        Assert.True(Synth.Rms(buf) > 0.02f);

        s.Click("SoundButton");
        Assert.True(level.m_AudioSource.Mute && manager.m_AudioSource.Mute && GameSounds.Music.Mute);
        mixer.Render(buf);
        // The first Mixer.Rate / 50 samples, 20 ms, are skipped to leave room for a fade; after
        // that the output must be exactly zero.
        Assert.Equal(0, Synth.Peak(buf.AsSpan(Mixer.Rate / 50)));
    }

    [Fact]
    public void The_game_sounds_play_on_the_level_source_while_a_level_is_loaded_and_on_the_interface_once_it_is_gone()
    {
        var audio = new NullAudioBackend();
        AudioOutput.Backend = audio;
        GameData.data = new GameData();
        Stackway.Level.GameBehaviour.ReadSaveOnWake = false;
        var level = new GameObject("Level").AddComponent<Stackway.Level.GameBehaviour>();
        // told apart by their switches: the level's source is off, the interface's on
        level.m_AudioSource.Mute = true;
        var clip = new AudioClip("chime", new float[100], Mixer.Rate);

        GameSounds.PlayClip(clip, 0.5f);
        // A muted source still logs its request, at volume 0, which shows that the level's source
        // was the one used.
        Assert.Equal(0f, audio.Requests[^1].Volume);

        // Destroyed within the call, so the next clip already finds no level without a frame being
        // run.
        GameObject.DestroyImmediate(level.GameObject);
        GameSounds.PlayClip(clip, 0.5f);
        Assert.Equal(0.5f, audio.Requests[^1].Volume);
    }

    [Theory]
    [InlineData(-0.35f, true)]  // well early: a miss, with its own sound and a light buzz
    [InlineData(0.0f, false)]   // on the point: the rated jump's own sound
    public void A_tap_outside_the_window_sounds_not_quite_instead_of_a_failed_jump(float error, bool missed)
    {
        var audio = new NullAudioBackend();
        AudioOutput.Backend = audio;
        using var f = new RunFixture(2);
        f.Play();
        var g = RunFixture.G;
        // The ideal take-off is the first target's distance less the guide distance, so an error
        // of -0.35 taps 0.35 units before it.
        float takeOff = g.targetD[0] - g.guideDist;
        Assert.True(f.RunTo(takeOff + error));
        audio.Played.Clear();
        int light = Haptics.LightCount;
        f.Tap();
        f.Host.RunFrames(2);

        // Checks both ways: the early tap must log the missed sound and the timely one must not.
        Assert.Equal(missed, audio.Played.Any(n => n.StartsWith("missed_tap_")));
        Assert.DoesNotContain(audio.Played, n => n.StartsWith("jump_BAD_"));
        // The early tap costs one light impact more than the timely one, whose single impact is
        // the baseline.
        Assert.Equal(missed ? 2 : 1, Haptics.LightCount - light);
    }
}
