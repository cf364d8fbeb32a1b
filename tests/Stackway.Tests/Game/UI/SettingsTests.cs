/*
 * Drives the settings panel over a running menu by clicks, key presses and row steps, then checks
 * the panel, the live setting and what reached the disk. A test builds a MenuScene and clicks
 * SettingsButton before it touches the rows, which are read through SettingsView.instance. Two
 * stores are involved: the sound and vibration switches land in the game's save record, read back
 * by SavedRecord, while the stepped rows land in the settings file, read back by Stored. Clicks
 * and steps go through the scene, and frames are run where the menu needs time to return or be
 * rebuilt.
 */
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;
using Stackway.Engine.Storage;
using Stackway.Engine.UI;
using Stackway.Engine.Scenes;
using Stackway.Platform;
using Stackway.UI;
using Stackway.UI.Languages;

namespace Stackway.Tests.Game.UI;

public class SettingsTests
{
    /// <summary>
    /// xUnit builds a new test class object per test, so a new game instance is entered before the
    /// test body runs.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Looked up on each use instead of being cached, because a language change builds the menu
    /// again and the tests must then see the current panel.
    /// </summary>
    private static SettingsView Panel => SettingsView.instance;

    /// <summary>
    /// Parses the save file afresh on each call, so an assertion on the result proves what is on
    /// disk and not merely what GameData.data holds in memory. It throws if nothing has been saved
    /// yet.
    /// </summary>
    private static GameData SavedRecord()
    {
        using var file = File.OpenRead(GameDataFile.SavePath);
        return GameData.FromXml(file);
    }

    [Fact]
    public void The_start_caption_does_not_peek_out_from_under_the_panel()
    {
        using var s = new MenuScene(1, new GameData());
        Assert.True(MenuScene.Menu.m_StartTxt.GameObject.ActiveSelf);
        s.Click("SettingsButton");
        // Hiding the caption is checked after two frames, while its return gets sixty, since
        // closing the panel brings the menu back over time.
        s.Host.RunFrames(2);
        Assert.False(MenuScene.Menu.m_StartTxt.GameObject.ActiveSelf);
        s.Click("CloseButton");
        s.Host.RunFrames(60);
        Assert.True(MenuScene.Menu.m_StartTxt.GameObject.ActiveSelf);
    }

    [Fact]
    public void Sound_and_vibration_switch_back_and_forth_and_are_written_at_once()
    {
        using var s = new MenuScene(1, new GameData());
        s.Click("SettingsButton");
        Assert.True(Panel.active);
        Assert.Equal(Panel.soundOn, Panel.soundIcon.Kind);
        Assert.Equal(Panel.vibrateOn, Panel.vibrateIcon.Kind);
        Assert.Null(GameObject.Find("PrivacyButton"));
        // the panel covers the menu: neither a key nor the pointer starts the level under it
        s.Press(Key.Space);
        s.Press(Key.Enter);
        Assert.Equal(GamePhase.MAIN_MENU, MenuScene.Phase);

        s.Click("SoundButton");
        Assert.True(GameData.data.soundMuted);
        Assert.Equal(Panel.soundOff, Panel.soundIcon.Kind);
        s.Click("SoundButton");
        Assert.False(GameData.data.soundMuted);
        Assert.Equal(Panel.soundOn, Panel.soundIcon.Kind);

        // The counter is compared with its value from before the clicks: switching vibration off
        // must add nothing, and switching it on again must add exactly one.
        int vibrations = Haptics.VibrateCount;
        s.Click("VibrateButton");
        Assert.True(GameData.data.hapticsMuted);
        Assert.Equal(Panel.vibrateOff, Panel.vibrateIcon.Kind);
        Assert.Equal(vibrations, Haptics.VibrateCount);
        s.Click("VibrateButton");
        Assert.False(GameData.data.hapticsMuted);
        Assert.Equal(vibrations + 1, Haptics.VibrateCount);

        // each switch is written at once: a game closed next keeps it
        s.Click("SoundButton");
        // Sound was back on after the earlier pair of clicks, so this single click mutes it.
        // Vibration was also switched twice and must still read as unmuted, which shows the two
        // flags are stored separately.
        Assert.True(SavedRecord().soundMuted);
        Assert.False(SavedRecord().hapticsMuted);
        s.Click("VibrateButton");
        Assert.True(SavedRecord().hapticsMuted);
        s.Click("VibrateButton");
        Assert.False(SavedRecord().hapticsMuted);

        // the panel shows the stored state when it opens again
        s.Press(Key.Escape);
        Assert.False(Panel.active);
        Assert.True(MenuScene.Menu.m_Visible);
        // The menu must be back before the next click, so the wait's result is asserted; otherwise
        // a later failure would point at the wrong step.
        Assert.True(s.WaitForMenu());
        s.Click("SettingsButton");
        Assert.Equal(Panel.soundOff, Panel.soundIcon.Kind);
        s.Click("CloseButton");
        Assert.False(Panel.active);
        Assert.True(s.WaitForMenu());
        // The same key that was ignored under the open panel now starts the level, so the earlier
        // check did not pass just because the key does nothing.
        s.Press(Key.Space);
        Assert.Equal(GamePhase.GAME, MenuScene.Phase);
    }

    [Fact]
    public void Wider_timing_is_off_at_first_switches_from_its_row_and_is_written_to_the_settings_file_at_once()
    {
        using var s = new MenuScene(1, new GameData());
        s.Click("SettingsButton");
        Assert.False(Stackway.Character.TimingHelp.Wider);
        Assert.Equal(1f, Stackway.Character.TimingHelp.WindowFactor);
        Assert.Equal(Stackway.UI.Languages.Localization.Translate("OFF_ID"), RowValue("WiderTimingRow"));
        s.Step("WiderTimingRow", +1);
        Assert.Equal(Stackway.UI.Languages.Localization.Translate("ON_ID"), RowValue("WiderTimingRow"));
        Assert.Equal(2f, Stackway.Character.TimingHelp.WindowFactor);
        // A new store opened on the same path has to read the file, so the 1 cannot come from the
        // values held by the running game.
        var stored = new Stackway.Engine.Storage.SettingsStore(Stackway.Engine.Storage.StoredSettings.Store.FilePath);
        Assert.Equal(1, stored.GetInt(Stackway.Character.TimingHelp.WiderKey));
        s.Step("WiderTimingRow", -1);
        Assert.False(Stackway.Character.TimingHelp.Wider);
        // The fallback of 5 differs from the expected 0, so the check passes only if switching off
        // wrote a 0 and did not just leave the key out.
        Assert.Equal(0, new Stackway.Engine.Storage.SettingsStore(Stackway.Engine.Storage.StoredSettings.Store.FilePath).GetInt(Stackway.Character.TimingHelp.WiderKey, 5));
    }

    [Fact]
    public void Where_privacy_applies_its_button_opens_the_kit_screen_and_Esc_closes_only_that()
    {
        // The extra argument makes the privacy button available; with the plain scene of the sound
        // test the button is not found at all.
        using var s = new MenuScene(1, new GameData(), null, "--kit-privacy");
        s.Click("SettingsButton");
        s.Click("PrivacyButton");
        Assert.Equal(AdKind.PrivacySettings, s.LocalKit.CurrentAd?.Kind);

        // Two layers are open here, the kit screen above the panel. The first Escape may close
        // only the upper one, and the second then closes the panel.
        s.Press(Key.Escape);
        Assert.False(GameTaps.KitScreenOpen);
        Assert.True(Panel.active);
        s.Press(Key.Escape);
        Assert.False(Panel.active);
    }
    /// <summary>
    /// Finds a row by its definition name, not by its visible caption, which changes with language
    /// and state. Single throws if the name is missing or occurs twice.
    /// </summary>
    private static string RowValue(string row) => Panel.BuiltRows.Single(r => r.Def.Name == row).Value.Value;

    /// <summary>
    /// Returns the raw text of the settings file, so the tests that use it also pin the key names
    /// and the number format.
    /// </summary>
    private static string Stored() => File.ReadAllText(StoredSettings.Store.FilePath);

    private static string RowCaption(string row) => Panel.BuiltRows.Single(r => r.Def.Name == row).Caption.Value;

    [Fact]
    public void The_render_scale_steps_round_its_choices_and_anti_aliasing_says_when_it_waits_for_a_restart()
    {
        // a window that opened without MSAA (a software renderer, nobody having chosen)
        WindowControls.Msaa = false;
        using var s = new MenuScene(1, new GameData());
        s.Click("SettingsButton");
        Assert.Equal(("100%", "Off", "Anti-aliasing"), (RowValue("RenderScaleRow"), RowValue("AntiAliasingRow"), RowCaption("AntiAliasingRow")));

        s.Step("RenderScaleRow", +1);
        Assert.Equal(("75%", 75), (RowValue("RenderScaleRow"), WindowControls.RenderScale));
        // The choices run 100, 75, 50 and round again: three steps up end at 100, and one step
        // down from there wraps to 50.
        s.Step("RenderScaleRow", +1);
        s.Step("RenderScaleRow", +1);
        Assert.Equal(("100%", 100), (RowValue("RenderScaleRow"), WindowControls.RenderScale));
        s.Step("RenderScaleRow", -1);
        Assert.Contains("\"Render_Scale\": 50", Stored());

        // chosen on: kept for the next start, and the caption says this window has not got it
        s.Step("AntiAliasingRow", +1);
        Assert.Equal(("On", "Anti-aliasing (on restart)"), (RowValue("AntiAliasingRow"), RowCaption("AntiAliasingRow")));
        Assert.Contains("\"Anti_Aliasing\": 1", Stored());
        // back to what the window has: nothing waits any more, and off is now the player's own choice
        s.Step("AntiAliasingRow", +1);
        Assert.Equal(("Off", "Anti-aliasing"), (RowValue("AntiAliasingRow"), RowCaption("AntiAliasingRow")));
        Assert.Contains("\"Anti_Aliasing\": 0", Stored());
    }

    [Fact]
    public void Each_row_steps_its_setting_shows_it_and_writes_it_at_once()
    {
        using var s = new MenuScene(1, new GameData());
        s.Click("SettingsButton");
        Assert.Equal(new[] { "MusicRow", "EffectsRow", "LanguageRow", "FullScreenRow", "FrameCapRow", "AntiAliasingRow", "RenderScaleRow", "WiderTimingRow" }, Panel.BuiltRows.Select(r => r.Def.Name));
        Assert.Equal("100%", RowValue("MusicRow"));

        // a volume stops at its ends instead of going round
        s.Step("MusicRow", +1);
        Assert.Equal("100%", RowValue("MusicRow"));
        // A step is ten points, so two steps from 100% give 80%.
        s.Step("MusicRow", -1);
        s.Step("MusicRow", -1);
        Assert.Equal("80%", RowValue("MusicRow"));
        Assert.Contains("\"Volume_Music\": 80", Stored());
        // Twelve steps of ten are more than the ten needed from 100%, so the surplus ones must
        // leave the value at 0% and not wrap or go negative.
        for (int i = 0; i < 12; i++) s.Step("EffectsRow", -1);
        Assert.Equal("0%", RowValue("EffectsRow"));
        Assert.Contains("\"Volume_Effects\": 0", Stored());

        s.Step("FrameCapRow", +1);
        Assert.Equal("120", RowValue("FrameCapRow"));
        Assert.Equal(120, WindowControls.FrameCap);
        s.Step("FrameCapRow", +1);
        Assert.Equal("Unlimited", RowValue("FrameCapRow"));
        // The unlimited choice is held and stored as 0, while the row shows a word instead of the
        // number.
        Assert.Equal(0, WindowControls.FrameCap);
        Assert.Contains("\"Frame_Cap\": 0", Stored());

        // no window here: the switch is remembered for the next one
        s.Step("FullScreenRow", +1);
        Assert.Equal("On", RowValue("FullScreenRow"));
        Assert.Contains("\"Window_FullScreen\": 1", Stored());

        // closed and opened again, the rows show what is stored
        s.Click("CloseButton");
        Assert.True(s.WaitForMenu());
        s.Click("SettingsButton");
        Assert.Equal(("80%", "0%", "Unlimited", "On"), (RowValue("MusicRow"), RowValue("EffectsRow"), RowValue("FrameCapRow"), RowValue("FullScreenRow")));
    }

    [Fact]
    public void A_chosen_language_is_used_at_once_kept_over_the_systems_and_given_back_to_it()
    {
        // Fixed before the menu is built, so the System choice resolves to English whatever
        // machine runs the test.
        Localization.SystemLocale = () => "en_US.UTF-8";
        using var s = new MenuScene(1, new GameData());
        s.Click("SettingsButton");
        Assert.Equal("System", RowValue("LanguageRow"));
        // each choice builds the menu again in it, and the panel opens again over the new one
        void Choose(int step)
        {
            // The old menu is remembered before the step, because the wait ends only when a
            // different menu exists and its panel is active. Without that comparison the wait
            // could end on the menu about to be replaced.
            var menu = MenuScene.Menu;
            s.Step("LanguageRow", step);
            Assert.True(s.Host.StepUntil(() => MenuScene.Menu is { } m && m != menu && Panel is { active: true }, 300));
        }
        Choose(+1);
        Assert.Equal("English", RowValue("LanguageRow"));
        Choose(+1);
        Assert.Equal("Français", RowValue("LanguageRow"));
        Assert.Equal("FR", PlayerSettings.Language);
        Assert.Contains("\"Language\": \"FR\"", Stored());
        // Gathers the text of the whole rebuilt scene into a set, so the captions are found
        // wherever they sit in the panel.
        var shown = Runtime.FindObjectsOfType<Text>().Select(t => t.Value).ToHashSet();
        Assert.Contains("Paramètres", shown);
        Assert.Contains("Musique", shown);
        Assert.Equal("Touche pour jouer", MenuScene.Menu.m_StartTxt.Value);

        // back round to the system's language
        Choose(-1);
        // The order is System, English, Français, so two steps back from French pass through
        // English and end at System.
        Choose(-1);
        Assert.Equal("System", RowValue("LanguageRow"));
        Assert.Equal("", PlayerSettings.Language);
        Assert.Equal("Tap to play", MenuScene.Menu.m_StartTxt.Value);
    }

    [Fact]
    public void The_menus_quit_button_ends_the_game_after_the_frame()
    {
        using var s = new MenuScene(1, new GameData());
        Assert.False(s.Host.QuitRequested);
        s.Click("QuitButton");
        // The click only raises a request on the host with its reason; the phase checked below
        // must still be the main menu.
        Assert.True(s.Host.QuitRequested);
        Assert.Equal(MenuView.QuitReason, s.Host.QuitReason);
        // nothing else happened under it
        Assert.Equal(GamePhase.MAIN_MENU, MenuScene.Phase);
    }
}
