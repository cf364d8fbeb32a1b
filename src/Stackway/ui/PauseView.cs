using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Color = Stackway.Engine.Rendering.Color;
using Time = Stackway.Engine.Timing.Time;
using Tr = Stackway.UI.Languages.Localization;

using Stackway.UI.Views;

namespace Stackway.UI;

/// <summary>Looks of the pause panel; the settings panel's family.</summary>
public sealed class PauseTuning : PanelTuning
{
    public Vector2 PanelSize = new(860, 1480);
    public Vector2 ResumeSize = new(640, 180), RestartSize = new(640, 130);
    /// <summary>Home and quit share a line under the restart; home alone takes it where the game cannot be quit.</summary>
    public Vector2 LeaveSize = new(310, 120);
    public Color Resume = Color.FromHex(0x3DDC84), Restart = Color.FromHex(0xFF8A3D);
    public Color Home = Color.FromHex(0x4A90E2), Quit = Color.FromHex(0xFF5B5B);
    /// <summary>The volume rows under the switches, the first this far under the panel's top (the vibration
    /// switch's note sits between).</summary>
    public SettingRowLooks Rows = new();
    public float RowsTop = 940;
    /// <summary>The sound and vibration switches, as on the settings panel but smaller.</summary>
    public float ToggleSize = 190;
    public Color Rule = new(1f, 1f, 1f, 0.12f);
}

/// <summary>
/// The pause panel over a run: Esc, or the window losing focus, stops game time under it; resume, the
/// sound and vibration switches and the volumes, a restart of the level, the way home to the menu and
/// out of the game. Never while the bot plays: nobody is there to resume.
/// </summary>
public sealed class PauseView : ViewScript<PauseView>
{
    public static ref PauseView? instance => ref instanceSlot.Ref;
    private static readonly GameLocal<PauseView?> instanceSlot = new();
    /// <summary>The panel's looks; the scene hands them over before the wake-up.</summary>
    public PauseTuning Tuning { get; set; } = new();
    /// <summary>The game flow; the scene hands it over before the wake-up.</summary>
    public GameManager Flow { get; set; } = null!;
    /// <summary>The game's progress, which a switch is saved with; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;

    /// <summary>A run is paused: taps must not reach it.</summary>
    public static bool Paused => instance is { active: true, IsDestroyed: false };

    // built in Awake
    public Button ResumeButton = null!, RestartButton = null!, SoundButton = null!, VibrateButton = null!, HomeButton = null!;
    /// <summary>None where the host cannot end the game.</summary>
    public Button? QuitButton;
    private readonly List<SettingRow> _rows = new();
    /// <summary>The volume rows, top to bottom.</summary>
    public IReadOnlyList<SettingRow> BuiltRows => _rows;
    /// <summary>What the log's last line says ended the game.</summary>
    public const string QuitReason = "the pause panel's quit button";
    private SettingSwitch _sound = null!, _vibrate = null!;
    private float _scaleBefore = 1f;

    protected override void Awake()
    {
        instance = this;
        Build();
        base.Awake();
    }

    protected override void OnDestroySpecific()
    {
        if (instance != this) return;
        // a scene that goes while paused must not leave the next one frozen
        if (active) Time.TimeScale = _scaleBefore;
        if (active) Audio.GameSounds.SetPaused(false);
        instance = null;
    }

    /// <summary>
    /// The paused run's picture stands still: game time is stopped under the panel and nothing on real
    /// time moves (a kit screen, a notice's tween). The window may rest then.
    /// </summary>
    public static bool ScreenStill() =>
        Paused && Time.TimeScale == 0f && !GameTaps.KitScreenOpen && !Stackway.Engine.Tweens.TweenSystem.Instance.AnyUnscaled;

    /// <summary>Whether a pause would be taken now: during a run, with a player at the keys.</summary>
    public static bool CanPause =>
        FSMManager.Instance?.CurrentPhase == GamePhase.GAME && GameInput.Source is not DevTools.BotInput
        && !GameTaps.KitScreenOpen && !DevTools.DevCamera.Active;

    public void Pause()
    {
        if (active || !CanPause) return;
        _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Show();
        ShowSwitches();
        foreach (var r in _rows) r.Refresh();
        Audio.GameSounds.SetPaused(true);
    }

    public void Resume()
    {
        if (!active) return;
        Hide();
        Time.TimeScale = _scaleBefore;
        Audio.GameSounds.SetPaused(false);
    }

    public void RestartLevel()
    {
        if (!active) return;
        Resume();
        Flow?.OnRestart(false);
    }

    /// <summary>Back to the menu, as a quit would leave the level: saved first, played again from its starting tower.</summary>
    public void GoHome()
    {
        if (!active) return;
        Resume();
        Flow?.OnHome();
    }

    /// <summary>Out of the game; the way out saves as a closed window does.</summary>
    public void Quit()
    {
        if (!active) return;
        WindowControls.Quit(QuitReason);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Pause();
    }

    protected override void Update()
    {
        base.Update();
        if (active) _vibrate.NoteController();
        // a controller's Start (or the Pause key) pauses and resumes like Esc
        bool esc = BackPressed || (GameInput.GetKeyDown(Key.Pause) && !GameTaps.KitScreenOpen);
        if (active)
        {
            // the run ended under the panel (a dev key, a kit screen): nothing left to pause
            if (FSMManager.Instance?.CurrentPhase != GamePhase.GAME) Resume();
            else if (esc) Resume();
            // the in-game disconnection notice restarts time when the network comes back; the panel holds it
            else Time.TimeScale = 0f;
        }
        else if (esc) Pause();
    }

    // the settings panel's own switches, so it shows the new state when it opens next
    private void SoundTapped()
    {
        if (SettingsView.instance is { IsDestroyed: false } settings) settings.soundTapped();
        else SettingsView.FlipSound(Progress);
        ShowSwitches();
    }

    private void VibrateTapped()
    {
        if (SettingsView.instance is { IsDestroyed: false } settings) settings.vibrateTapped();
        else SettingsView.FlipVibration(Progress);
        ShowSwitches();
    }

    private void ShowSwitches()
    {
        _sound.Show(!GameData.data.soundMuted, IconKind.SoundOn, IconKind.SoundOff, Tuning);
        _vibrate.Show(!GameData.data.hapticsMuted, IconKind.VibrateOn, IconKind.VibrateOff, Tuning);
    }

    // ---- building ---------------------------------------------------------------------------------

    private void Build()
    {
        var t = Tuning;
        // over the in-game display and the end screens, under the settings panel and the kit's screens
        var panel = PanelFrame.Build(this, "PausePanel", 45, t, t.PanelSize);
        PanelFrame.Caption("Title", panel, Tr.Translate("PAUSED_ID"), 96, Color.White, 6, t)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(700, 130));

        ResumeButton = WideButton("PauseResumeButton", panel, -300, t.ResumeSize, t.Resume, Tr.Translate("RESUME_ID"), 70);
        // not the way on for Space: a player still tapping as the run pauses must not resume it
        ResumeButton.OnClick.AddListener(Resume);

        UiBuild.Panel("Rule", panel, t.Rule, 3).At(new Vector2(0.5f, 1f), new Vector2(0, -450), new Vector2(700, 6));
        PanelFrame.Caption("SettingsCaption", panel, Tr.Translate("SETTINGS_ID"), 50, new Color(1f, 1f, 1f, 0.75f), 4, t)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -510), new Vector2(700, 70));

        float half = (t.ToggleSize + 110) / 2;
        var looks = new SettingSwitch.Looks(t.ToggleSize, Corner: 44, IconInset: 42, CaptionSize: 46, CaptionDrop: 52, CaptionRoom: new Vector2(100, 70));
        _sound = SettingSwitch.Make("PauseSoundButton", panel, new Vector2(-half, -650), Tr.Translate("SOUND_ID"), IconKind.SoundOn, looks, t);
        SoundButton = _sound.Button;
        SoundButton.OnClick.AddListener(SoundTapped);
        _vibrate = SettingSwitch.Make("PauseVibrateButton", panel, new Vector2(half, -650), Tr.Translate("VIBRATION_ID"), IconKind.VibrateOn, looks, t);
        VibrateButton = _vibrate.Button;
        VibrateButton.OnClick.AddListener(VibrateTapped);

        var rows = new[] { SettingRows.MusicVolume(Progress), SettingRows.EffectsVolume(Progress) };
        for (int i = 0; i < rows.Length; i++)
            _rows.Add(SettingRow.Make(panel, rows[i], -t.RowsTop - i * t.Rows.Pitch, t.Rows, t));

        float bottom = 60 - t.PanelSize.Y;
        float leaveY = bottom + t.LeaveSize.Y / 2;
        RestartButton = WideButton("PauseRestartButton", panel, leaveY + t.LeaveSize.Y / 2 + 36 + t.RestartSize.Y / 2, t.RestartSize, t.Restart, Tr.Translate("RESTART_LEVEL_ID"), 56);
        RestartButton.OnClick.AddListener(RestartLevel);

        bool canQuit = WindowControls.CanQuit;
        float span = t.RestartSize.X, side = canQuit ? t.LeaveSize.X : span;
        HomeButton = WideButton("PauseHomeButton", panel, leaveY, new Vector2(side, t.LeaveSize.Y), t.Home, Tr.Translate("HOME_ID"), 52);
        HomeButton.OnClick.AddListener(GoHome);
        if (!canQuit) return;
        RectTransform.Of(HomeButton.GameObject).AnchoredPosition = new Vector2(-(span - side) / 2, leaveY);
        QuitButton = WideButton("PauseQuitButton", panel, leaveY, t.LeaveSize, t.Quit, Tr.Translate("QUIT_ID"), 52);
        RectTransform.Of(QuitButton.GameObject).AnchoredPosition = new Vector2((span - side) / 2, leaveY);
        QuitButton.OnClick.AddListener(Quit);
    }

    private Button WideButton(string name, Transform parent, float y, Vector2 size, Color fill, string caption, float fontSize)
    {
        var t = Tuning;
        var button = MenuView.DepthButton(name, parent, fill, size.Y / 2, t.ButtonDepth, out var face);
        button.At(new Vector2(0.5f, 1f), new Vector2(0, y), size);
        PanelFrame.Caption("Caption", face, caption, fontSize, Color.White, 5, t).Filling(24);
        return button;
    }
}
