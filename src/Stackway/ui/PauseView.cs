using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Color = Stackway.Engine.Rendering.Color;
using Time = Stackway.Engine.Timing.Time;
using Tr = Stackway.UI.Languages.Localization;

using Stackway.UI.Views;

namespace Stackway.UI;

/// <summary>Looks of the pause panel (canvas units, 1080 × 1920, y up); the settings panel's family.</summary>
public sealed class PauseTuning
{
    /// <summary>Dims the frozen run; it also swallows taps meant for it.</summary>
    public Color Backdrop = new(0.05f, 0.06f, 0.14f, 0.6f);
    public Color Panel = Color.FromHex(0x2B2F5A), PanelEdge = Color.FromHex(0x1C1F40);
    public Vector2 PanelSize = new(860, 1140);
    public float CornerRadius = 56;
    public Vector2 ResumeSize = new(640, 180), RestartSize = new(640, 140);
    public Color Resume = Color.FromHex(0x3DDC84), Restart = Color.FromHex(0xFF8A3D);
    /// <summary>The sound and vibration switches, as on the settings panel but smaller.</summary>
    public float ToggleSize = 190;
    public Color On = Color.FromHex(0x3DDC84), Off = Color.FromHex(0x8A8FA8);
    public Color Rule = new(1f, 1f, 1f, 0.12f);
    public float ButtonDepth = 16;
    public Color TextOutline = new(0.10f, 0.11f, 0.25f, 0.8f);
}

/// <summary>
/// The pause panel over a run: Esc, or the window losing focus, stops game time under it; resume, the
/// sound and vibration switches, or a restart of the level. Never while the bot plays: nobody is there
/// to resume.
/// </summary>
public sealed class PauseView : ViewScript
{
    public static ref PauseView instance => ref instanceSlot.Ref;
    private static readonly GameLocal<PauseView> instanceSlot = new();
    public static ref PauseTuning Tuning => ref TuningSlot.Ref;
    private static readonly GameLocal<PauseTuning> TuningSlot = new(() => new());

    /// <summary>A run is paused: taps must not reach it.</summary>
    public static bool Paused => instance is { active: true, IsDestroyed: false };

    public Button ResumeButton, RestartButton, SoundButton, VibrateButton;
    private IconGraphic _soundIcon, _vibrateIcon;
    private Image _soundFace, _vibrateFace;
    private float _scaleBefore = 1f;
    // the Esc that paused must not resume in the same frame's later readers, nor the one that closed a kit screen pause
    private bool _kitOpenLastFrame;

    protected override void Awake()
    {
        instance = this;
        Build();
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        // a scene that goes while paused must not leave the next one frozen
        if (active) Time.TimeScale = _scaleBefore;
        instance = null;
    }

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
    }

    public void Resume()
    {
        if (!active) return;
        Hide();
        Time.TimeScale = _scaleBefore;
    }

    public void RestartLevel()
    {
        if (!active) return;
        Resume();
        GameManager.Instance?.OnRestart(false);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Pause();
    }

    protected override void Update()
    {
        bool esc = GameInput.GetKeyDown(Key.Escape) && !GameTaps.KitScreenOpen && !_kitOpenLastFrame;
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

    protected override void LateUpdate() => _kitOpenLastFrame = GameTaps.KitScreenOpen;

    // the settings panel's own switches, so it shows the new state when it opens next
    private void SoundTapped()
    {
        if (SettingsView.instance is { IsDestroyed: false } settings) settings.soundTapped();
        else SettingsView.FlipSound();
        ShowSwitches();
    }

    private void VibrateTapped()
    {
        if (SettingsView.instance is { IsDestroyed: false } settings) settings.vibrateTapped();
        else SettingsView.FlipVibration();
        ShowSwitches();
    }

    private void ShowSwitches()
    {
        var t = Tuning;
        bool soundOff = GameData.data.soundMuted, vibrateOff = GameData.data.hapticsMuted;
        _soundIcon.Kind = soundOff ? IconKind.SoundOff : IconKind.SoundOn;
        _soundFace.Color = _soundIcon.Hole = soundOff ? t.Off : t.On;
        _vibrateIcon.Kind = vibrateOff ? IconKind.VibrateOff : IconKind.VibrateOn;
        _vibrateFace.Color = _vibrateIcon.Hole = vibrateOff ? t.Off : t.On;
    }

    // ---- building ---------------------------------------------------------------------------------

    private void Build()
    {
        var t = Tuning;
        var canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        // over the in-game display and the end screens, under the settings panel and the kit's screens
        canvas.SortOrder = 45;
        RectTransform.Of(GameObject);

        var backdrop = UiBuild.Panel("PausePanel", Transform, t.Backdrop).Filling();
        container = backdrop.GameObject;
        fade = container.AddComponent<CanvasGroup>();

        UiBuild.Panel("PanelEdge", container.Transform, t.PanelEdge, t.CornerRadius)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, -10), t.PanelSize);
        var panel = UiBuild.Panel("Panel", container.Transform, t.Panel, t.CornerRadius)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, 4), t.PanelSize);

        var title = UiBuild.Label("Title", panel.Transform, Tr.Translate("PAUSED_ID"), 96, Color.White, TextAnchor.MiddleCenter, 6)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(700, 130));
        title.OutlineColor = t.TextOutline;
        title.AutoSize = true;

        ResumeButton = WideButton("PauseResumeButton", panel.Transform, -300, t.ResumeSize, t.Resume, Tr.Translate("RESUME_ID"), 70);
        ResumeButton.OnClick.AddListener(Resume);

        UiBuild.Panel("Rule", panel.Transform, t.Rule, 3).At(new Vector2(0.5f, 1f), new Vector2(0, -450), new Vector2(700, 6));
        var section = UiBuild.Label("SettingsCaption", panel.Transform, Tr.Translate("SETTINGS_ID"), 50, new Color(1f, 1f, 1f, 0.75f), TextAnchor.MiddleCenter, 4)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -510), new Vector2(700, 70));
        section.OutlineColor = t.TextOutline;
        section.AutoSize = true;

        float half = (t.ToggleSize + 110) / 2;
        SoundButton = Toggle("PauseSoundButton", panel.Transform, -half, Tr.Translate("SOUND_ID"), IconKind.SoundOn, out _soundIcon, out _soundFace);
        SoundButton.OnClick.AddListener(SoundTapped);
        VibrateButton = Toggle("PauseVibrateButton", panel.Transform, half, Tr.Translate("VIBRATION_ID"), IconKind.VibrateOn, out _vibrateIcon, out _vibrateFace);
        VibrateButton.OnClick.AddListener(VibrateTapped);

        RestartButton = WideButton("PauseRestartButton", panel.Transform, t.RestartSize.Y / 2 + 70 - t.PanelSize.Y, t.RestartSize, t.Restart, Tr.Translate("RESTART_LEVEL_ID"), 56);
        RestartButton.OnClick.AddListener(RestartLevel);
    }

    private static Button WideButton(string name, Transform parent, float y, Vector2 size, Color fill, string caption, float fontSize)
    {
        var t = Tuning;
        var button = MenuView.DepthButton(name, parent, fill, size.Y / 2, t.ButtonDepth, out var face);
        button.At(new Vector2(0.5f, 1f), new Vector2(0, y), size);
        var label = UiBuild.Label("Caption", face, caption, fontSize, Color.White, TextAnchor.MiddleCenter, 5).Filling(24);
        label.OutlineColor = t.TextOutline;
        label.AutoSize = true;
        return button;
    }

    private static Button Toggle(string name, Transform parent, float x, string caption, IconKind icon, out IconGraphic iconGraphic, out Image face)
    {
        var t = Tuning;
        var button = MenuView.DepthButton(name, parent, t.On, 44, t.ButtonDepth, out var faceT);
        button.At(new Vector2(0.5f, 1f), new Vector2(x, -650), new Vector2(t.ToggleSize));
        face = faceT.GameObject.GetComponent<Image>();
        // one dark edge for both states, so the face's colour alone tells on from off
        button.GetComponent<Image>().Color = MenuView.Darker(t.Off);
        iconGraphic = IconGraphic.Add("Icon", faceT, icon, Color.White, Color.Clear).Filling(42);
        var label = UiBuild.Label("Caption", button.Transform, caption, 46, Color.White, TextAnchor.MiddleCenter, 5)
            .At(new Vector2(0.5f, 0f), new Vector2(0, -52), new Vector2(t.ToggleSize + 100, 70));
        label.OutlineColor = t.TextOutline;
        label.AutoSize = true;
        return button;
    }
}
