using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Platform;
using Color = Stackway.Engine.Rendering.Color;
using Tr = Stackway.UI.Languages.Localization;

using Stackway.UI.Views;

namespace Stackway.UI;

/// <summary>Looks of the settings panel (canvas units, 1080 × 1920, y up).</summary>
public sealed class SettingsTuning
{
    /// <summary>Dims the game behind the panel; it also swallows taps meant for the menu.</summary>
    public Color Backdrop = new(0.05f, 0.06f, 0.14f, 0.6f);
    public Color Panel = Color.FromHex(0x2B2F5A), PanelEdge = Color.FromHex(0x1C1F40);
    /// <summary>The panel without the privacy button; the button adds <see cref="PrivacyRow"/> at the bottom.</summary>
    public Vector2 PanelSize = new(860, 700);
    public float PrivacyRow = 200;
    public float CornerRadius = 56;
    /// <summary>Side of the two square toggles; their face is green when on, grey when off.</summary>
    public float ToggleSize = 250;
    public Color On = Color.FromHex(0x3DDC84), Off = Color.FromHex(0x8A8FA8);
    public Color Privacy = Color.FromHex(0x4A90E2), Close = Color.FromHex(0xFF5B5B);
    public float ButtonDepth = 16;
    public Color TextOutline = new(0.10f, 0.11f, 0.25f, 0.8f);
}

/// <summary>
/// The settings panel over the main menu: sound and vibration switches, the kit's privacy settings where
/// they apply to the player, and a close button (Esc too). The switches live in the progress record and
/// are written with its next save.
/// </summary>
public sealed class SettingsView : ViewScript
{
    public static ref SettingsView instance => ref instanceSlot.Ref;
    private static readonly GameLocal<SettingsView> instanceSlot = new();
    public static ref SettingsTuning Tuning => ref TuningSlot.Ref;
    private static readonly GameLocal<SettingsTuning> TuningSlot = new(() => new());

    public GameObject PrivacyButton, VibrateButton, SoundButton;
    public IconGraphic vibrateIcon, soundIcon;
    public IconKind vibrateOn = IconKind.VibrateOn, vibrateOff = IconKind.VibrateOff;
    public IconKind soundOn = IconKind.SoundOn, soundOff = IconKind.SoundOff;

    private Image _soundFace, _vibrateFace;
    // Esc that closed a kit screen (the privacy one) must not close this panel as well
    private bool _kitOpenLastFrame;

    protected override void Awake()
    {
        instance = this;
        Build(Orbisk.IsPrivacyApplicable());
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Show()
    {
        base.Show();
        Orbisk.HideCrossPromo();
        ShowSoundState();
        ShowVibrateState();
        VibrateButton.SetActive(true);
        SoundButton.SetActive(true);
    }

    public override void Hide()
    {
        base.Hide();
        if (MenuView.Instance is { IsDestroyed: false } menu) menu.Show();
    }

    public void PrivacyPolicyButtonTapped() => Orbisk.ShowPrivacySettings();

    public void vibrateTapped()
    {
        FlipVibration();
        ShowVibrateState();
    }

    public void soundTapped()
    {
        FlipSound();
        ShowSoundState();
    }

    /// <summary>Vibration on or off, wherever it is switched; the player feels what they just switched on.</summary>
    public static void FlipVibration()
    {
        var data = GameData.data;
        data.hapticsMuted = !data.hapticsMuted;
        Progress.Save(SavePoint.SettingSwitched);
        if (!data.hapticsMuted) Haptics.Vibrate();
    }

    /// <summary>Sound on or off, wherever it is switched: every source follows at once.</summary>
    public static void FlipSound()
    {
        var data = GameData.data;
        data.soundMuted = !data.soundMuted;
        Progress.Save(SavePoint.SettingSwitched);
        Audio.GameSounds.ApplyMute(data.soundMuted);
    }

    private void ShowSoundState()
    {
        bool muted = GameData.data.soundMuted;
        soundIcon.Kind = muted ? soundOff : soundOn;
        _soundFace.Color = soundIcon.Hole = muted ? Tuning.Off : Tuning.On;
    }

    private void ShowVibrateState()
    {
        bool muted = GameData.data.hapticsMuted;
        vibrateIcon.Kind = muted ? vibrateOff : vibrateOn;
        _vibrateFace.Color = vibrateIcon.Hole = muted ? Tuning.Off : Tuning.On;
    }

    protected override void Update()
    {
        if (active && GameInput.GetKeyDown(Key.Escape) && !GameTaps.KitScreenOpen && !_kitOpenLastFrame) Hide();
    }

    protected override void LateUpdate() => _kitOpenLastFrame = GameTaps.KitScreenOpen;

    // ---- building ---------------------------------------------------------------------------------

    private void Build(bool privacyApplies)
    {
        var t = Tuning;
        var canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.SortOrder = 50;
        RectTransform.Of(GameObject);

        var backdrop = UiBuild.Panel("SettingsPanel", Transform, t.Backdrop).Filling();
        container = backdrop.GameObject;
        fade = container.AddComponent<CanvasGroup>();

        var size = t.PanelSize + new Vector2(0, privacyApplies ? t.PrivacyRow : 0);
        UiBuild.Panel("PanelEdge", container.Transform, t.PanelEdge, t.CornerRadius)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, -10), size);
        var panel = UiBuild.Panel("Panel", container.Transform, t.Panel, t.CornerRadius)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, 4), size);
        var title = UiBuild.Label("Title", panel.Transform, Tr.Translate("SETTINGS_ID"), 90, Color.White, TextAnchor.MiddleCenter, 6)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(620, 120));
        title.OutlineColor = t.TextOutline;
        title.AutoSize = true;

        var close = MenuView.DepthButton("CloseButton", panel.Transform, t.Close, 50, t.ButtonDepth, out var closeFace);
        close.At(new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(110, 110));
        IconGraphic.Add("Icon", closeFace, IconKind.Close, Color.White, t.Close).Filling(30);
        close.OnClick.AddListener(Hide);

        float gap = 90, half = (t.ToggleSize + gap) / 2;
        SoundButton = Toggle("SoundButton", panel.Transform, -half, Tr.Translate("SOUND_ID"), soundOn, out soundIcon, out _soundFace).GameObject;
        SoundButton.GetComponent<Button>().OnClick.AddListener(soundTapped);
        VibrateButton = Toggle("VibrateButton", panel.Transform, half, Tr.Translate("VIBRATION_ID"), vibrateOn, out vibrateIcon, out _vibrateFace).GameObject;
        VibrateButton.GetComponent<Button>().OnClick.AddListener(vibrateTapped);

        var privacy = MenuView.DepthButton("PrivacyButton", panel.Transform, t.Privacy, 48, t.ButtonDepth, out var privacyFace);
        privacy.At(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(620, 130));
        var caption = UiBuild.Label("Caption", privacyFace, Tr.Translate("PRIVACY_ID"), 54, Color.White, TextAnchor.MiddleCenter, 5).Filling(20);
        caption.OutlineColor = t.TextOutline;
        caption.AutoSize = true;
        privacy.OnClick.AddListener(PrivacyPolicyButtonTapped);
        PrivacyButton = privacy.GameObject;
        PrivacyButton.SetActive(privacyApplies);
    }

    private Button Toggle(string name, Transform parent, float x, string caption, IconKind icon, out IconGraphic iconGraphic, out Image face)
    {
        var t = Tuning;
        var button = MenuView.DepthButton(name, parent, t.On, 48, t.ButtonDepth, out var faceT);
        button.At(new Vector2(0.5f, 1f), new Vector2(x, -250), new Vector2(t.ToggleSize));
        face = faceT.GameObject.GetComponent<Image>();
        // the edge stays one dark grey so that the face's colour alone tells on from off
        button.GetComponent<Image>().Color = MenuView.Darker(t.Off);
        iconGraphic = IconGraphic.Add("Icon", faceT, icon, Color.White, Color.Clear).Filling(52);
        var label = UiBuild.Label("Caption", button.Transform, caption, 52, Color.White, TextAnchor.MiddleCenter, 5)
            .At(new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(t.ToggleSize + 80, 80));
        label.OutlineColor = t.TextOutline;
        label.AutoSize = true;
        return button;
    }
}
