using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Platform;
using Stackway.UI;

namespace Stackway.Tests.Game.UI;

public class SettingsTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static SettingsView Panel => SettingsView.instance;

    private static GameData SavedRecord()
    {
        using var file = File.OpenRead(GameDataFile.SavePath);
        return GameData.FromXml(file);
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
        Assert.True(s.WaitForMenu());
        s.Click("SettingsButton");
        Assert.Equal(Panel.soundOff, Panel.soundIcon.Kind);
        s.Click("CloseButton");
        Assert.False(Panel.active);
        Assert.True(s.WaitForMenu());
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
        s.Click("TimingButton");
        Assert.Equal(2f, Stackway.Character.TimingHelp.WindowFactor);
        var stored = new Stackway.Engine.Storage.SettingsStore(Stackway.Engine.Storage.StoredSettings.Store.FilePath);
        Assert.Equal(1, stored.GetInt(Stackway.Character.TimingHelp.WiderKey));
        s.Click("TimingButton");
        Assert.False(Stackway.Character.TimingHelp.Wider);
        Assert.Equal(0, new Stackway.Engine.Storage.SettingsStore(Stackway.Engine.Storage.StoredSettings.Store.FilePath).GetInt(Stackway.Character.TimingHelp.WiderKey, 5));
    }

    [Fact]
    public void Where_privacy_applies_its_button_opens_the_kit_screen_and_Esc_closes_only_that()
    {
        using var s = new MenuScene(1, new GameData(), null, "--kit-privacy");
        s.Click("SettingsButton");
        s.Click("PrivacyButton");
        Assert.Equal(AdKind.PrivacySettings, s.LocalKit.CurrentAd?.Kind);

        s.Press(Key.Escape);
        Assert.False(GameTaps.KitScreenOpen);
        Assert.True(Panel.active);
        s.Press(Key.Escape);
        Assert.False(Panel.active);
    }
}
