/*
 * Checks how PlayerSettings reads and writes the settings file through StoredSettings, and how the
 * stored values reach the mixer and the window. The constructor points the shared
 * StoredSettings.Store at a file in a temporary folder, and tests that need a restart or a
 * hand-written file call Reopen to put a new store over the same path. Some checks read through
 * PlayerSettings, which shows what a getter makes of a value, and others read the raw key, which
 * shows what a setter stored.
 */
using Stackway.Engine.Audio;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Platform;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Platform;

/// <summary>The desktop settings as "settings.json" keeps them.</summary>
public class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the new game instance is entered
    /// before the store is assigned.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();

    public PlayerSettingsTests() => StoredSettings.Store = new SettingsStore(_tmp.File(SettingsStore.DefaultFileName));

    public void Dispose() => _tmp.Dispose();

    /// <summary>
    /// Stands in for a restart: the replaced store takes its unsaved values with it, so what is
    /// read afterwards has to come from the file.
    /// </summary>
    private void Reopen() => StoredSettings.Store = new SettingsStore(_tmp.File(SettingsStore.DefaultFileName));

    [Fact]
    public void A_fresh_file_gives_the_defaults_and_what_is_set_is_read_back_after_a_restart()
    {
        Assert.Equal((100, 100, "", 60, false),
            (PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, PlayerSettings.Language, PlayerSettings.FrameCap, PlayerSettings.FullScreen));

        PlayerSettings.MusicVolume = 30;
        PlayerSettings.EffectsVolume = 0;
        PlayerSettings.Language = "ZH-TW";
        PlayerSettings.FrameCap = 0;
        PlayerSettings.FullScreen = true;
        // Has to come before Reopen, or the values just set would be gone with the old store.
        Assert.True(StoredSettings.Save());
        Reopen();

        // The two zeros matter: a stored 0 is a real choice for a volume and for the frame cap,
        // and must not turn back into the defaults 100 and 60.
        Assert.Equal((30, 0, "ZH-TW", 0, true),
            (PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, PlayerSettings.Language, PlayerSettings.FrameCap, PlayerSettings.FullScreen));
        // the window's own key: the full-screen switch and F11 remember the same thing
        Assert.Equal(1, StoredSettings.GetInt(WindowPlacement.FullScreenKey));
        string json = File.ReadAllText(_tmp.File(SettingsStore.DefaultFileName));
        Assert.Contains("\"Volume_Music\": 30", json);
        Assert.Contains("\"Language\": \"ZH-TW\"", json);
        Assert.Contains("\"Frame_Cap\": 0", json);
    }

    /// <summary>
    /// In the first row music 250 comes down to 100, effects -5 goes up to 0, and a cap of 75, not
    /// being one of the allowed values, gives the default 60. Only the row with 120 keeps its cap.
    /// </summary>
    public static TheoryData<string, string, string, string, int> HandEdited => new()
    {
        // music, effects, language and frame cap as written; the frame cap read
        { "250", "-5", "\"ja\"", "75", 60 },
        { "100", "0", "\"\"", "120", 120 },
        { "\"loud\"", "40", "\"XX\"", "-1", 60 },
        { "55", "100", "3", "\"sixty\"", 60 },
    };

    [Theory]
    [MemberData(nameof(HandEdited))]
    public void Hand_edited_values_read_as_the_nearest_allowed_or_the_default(string music, string effects, string language, string cap, int expectedCap)
    {
        // The values go in as raw JSON, so text cases bring their own quotes; the doubled braces
        // are literal ones.
        File.WriteAllText(_tmp.File(SettingsStore.DefaultFileName),
            $"{{ \"Volume_Music\": {music}, \"Volume_Effects\": {effects}, \"Language\": {language}, \"Frame_Cap\": {cap} }}");
        Reopen();
        // A quoted value such as "loud" fails to parse and expects the default 100, while numbers
        // are clamped: 250 to 100, 55 unchanged.
        int expectedMusic = int.TryParse(music, out var m) ? Math.Clamp(m, 0, 100) : 100;
        // Parsed without a fallback, so each effects value in the table has to be a whole number.
        int expectedEffects = Math.Clamp(int.Parse(effects), 0, 100);
        Assert.Equal(expectedMusic, PlayerSettings.MusicVolume);
        Assert.Equal(expectedEffects, PlayerSettings.EffectsVolume);
        // codes are the table's own spelling; anything else is the system's language
        Assert.Equal("", PlayerSettings.Language);
        Assert.Equal(expectedCap, PlayerSettings.FrameCap);
    }

    /// <summary>
    /// The setting has three states, with null for no choice made. The scale is 100 in each row
    /// because no row writes a render scale, so the anti-aliasing value must not affect it.
    /// </summary>
    [Theory]
    [InlineData(null, null, 100)]
    [InlineData("1", true, 100)]
    [InlineData("0", false, 100)]
    [InlineData("-1", null, 100)]
    [InlineData("2", null, 100)]
    [InlineData("\"on\"", null, 100)]
    public void Anti_aliasing_is_unchosen_unless_stored_as_on_or_off(string stored, bool? expected, int scale)
    {
        File.WriteAllText(_tmp.File(SettingsStore.DefaultFileName), stored == null ? "{}" : $"{{ \"Anti_Aliasing\": {stored} }}");
        Reopen();
        Assert.Equal(expected, PlayerSettings.AntiAliasing);
        Assert.Equal(scale, PlayerSettings.RenderScale);
    }

    [Theory]
    [InlineData("75", 75)]
    [InlineData("50", 50)]
    [InlineData("60", 100)]
    [InlineData("0", 100)]
    [InlineData("\"half\"", 100)]
    public void A_render_scale_off_the_list_reads_as_full(string stored, int expected)
    {
        File.WriteAllText(_tmp.File(SettingsStore.DefaultFileName), $"{{ \"Render_Scale\": {stored} }}");
        Reopen();
        Assert.Equal(expected, PlayerSettings.RenderScale);
        // The setter keeps to the list as well: 33 is not on it, so the raw key must hold 100
        // rather than 33.
        PlayerSettings.RenderScale = 33;
        Assert.Equal(100, StoredSettings.GetInt(PlayerSettings.RenderScaleKey));
    }

    [Fact]
    public void Setting_a_value_out_of_range_stores_what_the_row_can_show()
    {
        // Volumes go to the nearest limit, 110 to 100 and -10 to 0, but a frame cap of 144 falls
        // to the default 60 and not to the nearer 120.
        PlayerSettings.MusicVolume = 110;
        PlayerSettings.EffectsVolume = -10;
        PlayerSettings.FrameCap = 144;
        PlayerSettings.Language = "Klingon";
        // Read by raw key: a getter could correct a bad value on the way out and hide that it had
        // been stored.
        Assert.Equal(100, StoredSettings.GetInt(PlayerSettings.MusicVolumeKey));
        Assert.Equal(0, StoredSettings.GetInt(PlayerSettings.EffectsVolumeKey));
        Assert.Equal(60, StoredSettings.GetInt(PlayerSettings.FrameCapKey));
        Assert.Equal("", StoredSettings.GetString(PlayerSettings.LanguageKey, "unset"));
    }

    /// <summary>
    /// Stepping goes 0, 60, 120. A value not among the caps, 75, steps on as 60 does, to 120.
    /// </summary>
    [Theory]
    [InlineData(60, 1, 120)]
    [InlineData(0, 1, 60)]
    [InlineData(60, -1, 0)]
    [InlineData(75, 1, 120)]
    public void The_frame_cap_steps_round_its_three_values(int from, int step, int expected) =>
        Assert.Equal(expected, PlayerSettings.Next(PlayerSettings.FrameCaps, from, step));

    [Fact]
    public void The_stored_volumes_reach_the_mixer_squared_and_the_frame_cap_the_window()
    {
        var audio = new BusRecorder();
        // The backend is shared state, so the earlier one is kept here and put back in the finally
        // block even when an assertion fails.
        var before = AudioOutput.Backend;
        AudioOutput.Backend = audio;
        try
        {
            PlayerSettings.MusicVolume = 50;
            PlayerSettings.EffectsVolume = 0;
            PlayerSettings.FrameCap = 120;
            // Pushes the stored values out, so the recorder has to be in place before this call.
            // Music at 50 becomes 0.5 squared, 0.25; if a bus were never set, its lookup below
            // would throw.
            Stackway.UI.SettingRows.ApplyStored();
            Assert.Equal(0.25f, audio.Volumes[AudioBus.Music]);
            Assert.Equal(0f, audio.Volumes[AudioBus.Effects]);
            Assert.Equal(120, WindowControls.FrameCap);
        }
        finally { AudioOutput.Backend = before; }
    }

    /// <summary>
    /// Keeps the last volume set for each bus and ignores the other calls, so the test needs no
    /// audio device.
    /// </summary>
    private sealed class BusRecorder : IAudioBackend
    {
        public readonly Dictionary<AudioBus, float> Volumes = new();
        public bool DeviceReady => false;
        public int Play(AudioClip clip, float volume = 1, float pitch = 1, AudioBus bus = AudioBus.Effects, bool loop = false, float pan = 0) => 0;
        public void SetVolume(int voice, float volume) { }
        public void Stop(int voice) { }
        public void DuckMusic(float seconds) { }
        public void Hold(bool held) { }
        public void SetBusVolume(AudioBus bus, float volume) => Volumes[bus] = volume;
        public void Dispose() { }
    }
}
