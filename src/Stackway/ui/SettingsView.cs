using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.UI.Languages;
using Color = Stackway.Engine.Rendering.Color;
using Tr = Stackway.UI.Languages.Localization;

using Stackway.UI.Views;

namespace Stackway.UI;

/// <summary>Looks the settings panel and the pause panel share (canvas units, 1080 × 1920, y up).</summary>
public class PanelTuning
{
    /// <summary>Dims the game behind the panel; it also swallows taps meant for what is under it.</summary>
    public Color Backdrop = new(0.05f, 0.06f, 0.14f, 0.6f);
    public Color Panel = Color.FromHex(0x2B2F5A), PanelEdge = Color.FromHex(0x1C1F40);
    public float CornerRadius = 56;
    /// <summary>A switch's face is green when on, grey when off.</summary>
    public Color On = Color.FromHex(0x3DDC84), Off = Color.FromHex(0x8A8FA8);
    public float ButtonDepth = 16;
    public Color TextOutline = new(0.10f, 0.11f, 0.25f, 0.8f);
}

/// <summary>Looks of the settings panel.</summary>
public sealed class SettingsTuning : PanelTuning
{
    /// <summary>The panel's width, and the room above its rows (title, switches, the vibration switch's note) and below them.</summary>
    public float PanelWidth = 860, RowsTop = 560, BottomMargin = 50;
    /// <summary>The privacy button adds this at the bottom.</summary>
    public float PrivacyRow = 200;
    /// <summary>Side of the two square switches.</summary>
    public float ToggleSize = 200;
    public Color Privacy = Color.FromHex(0x4A90E2), Close = Color.FromHex(0xFF5B5B);
    public SettingRowLooks Rows = new();

    /// <summary>The panel's size for <paramref name="rows"/> rows.</summary>
    public Vector2 PanelSize(int rows, bool privacy) =>
        new(PanelWidth, RowsTop + rows * Rows.Pitch + BottomMargin + (privacy ? PrivacyRow : 0));
}

/// <summary>
/// The settings panel over the main menu: sound and vibration switches, a row for each desktop setting
/// (<see cref="Rows"/>), the kit's privacy settings where they apply to the player, and a close button
/// (Esc too). The switches live in the progress record, the rows in the stored settings; each change is
/// written at once.
/// </summary>
public sealed class SettingsView : ViewScript<SettingsView>
{
    public static ref SettingsView? instance => ref instanceSlot.Ref;
    private static readonly GameLocal<SettingsView?> instanceSlot = new();
    /// <summary>The panel's looks; the scene hands them over before the wake-up.</summary>
    public SettingsTuning Tuning { get; set; } = new();
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;
    /// <summary>Loads the menu again in a new language; the scene hands it over before the wake-up.</summary>
    public SceneLoader? Loader { get; set; }
    /// <summary>The rows, top to bottom; made at the wake-up unless the scene hands others over.</summary>
    public List<SettingRowDef>? Rows { get; set; }

    /// <summary>The next settings panel opens as it wakes: the menu was built again in a new language under it.</summary>
    public static bool OpenOnWake { get => OpenOnWakeSlot.Value; set => OpenOnWakeSlot.Value = value; }
    private static readonly GameLocal<bool> OpenOnWakeSlot = new();

    /// <summary>The rows as built, in <see cref="Rows"/>' order.</summary>
    public IReadOnlyList<SettingRow> BuiltRows => _rows;
    private readonly List<SettingRow> _rows = new();

    // built in Awake
    public GameObject PrivacyButton = null!, VibrateButton = null!, SoundButton = null!;
    public IconGraphic vibrateIcon = null!, soundIcon = null!;
    public IconKind vibrateOn = IconKind.VibrateOn, vibrateOff = IconKind.VibrateOff;
    public IconKind soundOn = IconKind.SoundOn, soundOff = IconKind.SoundOff;

    private SettingSwitch _sound = null!, _vibrate = null!;

    protected override void Awake()
    {
        instance = this;
        Rows ??= DefaultRows();
        Build(Orbisk.IsPrivacyApplicable());
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (!OpenOnWake) return;
        OpenOnWake = false;
        Show();
    }

    /// <summary>The desktop's settings; a new one is one more line here and its texts.</summary>
    public List<SettingRowDef> DefaultRows() => new()
    {
        SettingRows.MusicVolume(Progress),
        SettingRows.EffectsVolume(Progress),
        SettingRows.Language(Progress, LanguageChosen),
        SettingRows.FullScreen(Progress),
        SettingRows.FrameCap(Progress),
        SettingRows.AntiAliasing(Progress),
        SettingRows.RenderScale(Progress),
        SettingRows.WiderTiming(Progress),
    };

    /// <summary>
    /// A new language is used at once: the window's font is made for it, and the menu and this panel are
    /// built again in it (the texts are set as the screens are built).
    /// </summary>
    private void LanguageChosen()
    {
        string code = DeviceLanguage.Chosen(Tr.SystemLocale?.Invoke());
        LocalizationGlyphs.FontFor(code);
        Tr.instance?.Init();
        if (Loader == null) return;
        OpenOnWake = true;
        Loader.LoadScene(GameManager.MainScene, false);
    }

    protected override void OnDestroySpecific()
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
        foreach (var r in _rows) r.Refresh();
    }

    public override void Hide()
    {
        base.Hide();
        if (MenuView.Instance is { IsDestroyed: false } menu) menu.Show();
    }

    public void PrivacyPolicyButtonTapped() => Orbisk.ShowPrivacySettings();

    public void vibrateTapped()
    {
        FlipVibration(Progress);
        ShowVibrateState();
    }

    public void soundTapped()
    {
        FlipSound(Progress);
        ShowSoundState();
    }

    /// <summary>Vibration on or off, wherever it is switched; the player feels what they just switched on.</summary>
    public static void FlipVibration(Progress progress)
    {
        var data = GameData.data;
        data.hapticsMuted = !data.hapticsMuted;
        progress.Save(SavePoint.SettingSwitched);
        if (!data.hapticsMuted) Haptics.Vibrate();
    }

    /// <summary>Sound on or off, wherever it is switched: every source follows at once.</summary>
    public static void FlipSound(Progress progress)
    {
        var data = GameData.data;
        data.soundMuted = !data.soundMuted;
        progress.Save(SavePoint.SettingSwitched);
        Audio.GameSounds.ApplyMute(data.soundMuted);
    }

    private void ShowSoundState() => _sound.Show(!GameData.data.soundMuted, soundOn, soundOff, Tuning);

    private void ShowVibrateState() => _vibrate.Show(!GameData.data.hapticsMuted, vibrateOn, vibrateOff, Tuning);

    protected override void Update()
    {
        base.Update();
        if (!active) return;
        // a controller may come or go while the panel is up
        _vibrate.NoteController();
        if (BackPressed) Hide();
        // F11 switches full screen under the open panel
        foreach (var r in _rows) r.Refresh();
    }

    // ---- building ---------------------------------------------------------------------------------

    private void Build(bool privacyApplies)
    {
        var t = Tuning;
        var rows = Rows!; // made in the wake-up, before the build
        var panel = PanelFrame.Build(this, "SettingsPanel", 50, t, t.PanelSize(rows.Count, privacyApplies));
        // clear of the close button in the corner
        PanelFrame.Caption("Title", panel, Tr.Translate("SETTINGS_ID"), 90, Color.White, 6, t)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(540, 120));

        var close = MenuView.DepthButton("CloseButton", panel, t.Close, 50, t.ButtonDepth, out var closeFace);
        close.At(new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(110, 110));
        IconGraphic.Add("Icon", closeFace, IconKind.Close, Color.White, t.Close).Filling(30);
        close.OnClick.AddListener(Hide);

        float gap = 110, half = (t.ToggleSize + gap) / 2;
        var looks = new SettingSwitch.Looks(t.ToggleSize, Corner: 44, IconInset: 44, CaptionSize: 48, CaptionDrop: 54, CaptionRoom: new Vector2(100, 70));
        _sound = SettingSwitch.Make("SoundButton", panel, new Vector2(-half, -300), Tr.Translate("SOUND_ID"), soundOn, looks, t);
        _sound.Button.OnClick.AddListener(soundTapped);
        SoundButton = _sound.Button.GameObject;
        soundIcon = _sound.Icon;
        _vibrate = SettingSwitch.Make("VibrateButton", panel, new Vector2(half, -300), Tr.Translate("VIBRATION_ID"), vibrateOn, looks, t);
        _vibrate.Button.OnClick.AddListener(vibrateTapped);
        VibrateButton = _vibrate.Button.GameObject;
        vibrateIcon = _vibrate.Icon;

        for (int i = 0; i < rows.Count; i++)
            _rows.Add(SettingRow.Make(panel, rows[i], -t.RowsTop - (i + 0.5f) * t.Rows.Pitch, t.Rows, t));

        var privacy = MenuView.DepthButton("PrivacyButton", panel, t.Privacy, 48, t.ButtonDepth, out var privacyFace);
        privacy.At(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(620, 130));
        PanelFrame.Caption("Caption", privacyFace, Tr.Translate("PRIVACY_ID"), 54, Color.White, 5, t).Filling(20);
        privacy.OnClick.AddListener(PrivacyPolicyButtonTapped);
        PrivacyButton = privacy.GameObject;
        PrivacyButton.SetActive(privacyApplies);
    }
}

/// <summary>
/// A sound or vibration switch of the settings panel's family: a square button whose face is green when
/// on and grey when off, its caption under it.
/// </summary>
internal sealed class SettingSwitch
{
    /// <summary>Sizes of a switch: its side, its corners, the icon's inset, the caption's type size, how far below the button the caption's centre sits, and the room the caption has beyond the side.</summary>
    public readonly record struct Looks(float Side, float Corner, float IconInset, float CaptionSize, float CaptionDrop, Vector2 CaptionRoom);

    public readonly Button Button;
    public readonly IconGraphic Icon;
    private readonly Image _face;
    private readonly Text _note;

    private SettingSwitch(Button button, IconGraphic icon, Image face, Text note)
    {
        Button = button;
        Icon = icon;
        _face = face;
        _note = note;
    }

    /// <summary>A small line under the caption (the vibration switch's "no controller"), or none.</summary>
    public void Note(string? text)
    {
        _note.GameObject.SetActive(text != null);
        if (text != null) _note.Value = text;
    }

    /// <summary>The vibration switch's note: without a controller there is nothing on a desktop to vibrate.</summary>
    public void NoteController() =>
        Note(Engine.Input.GameInput.PadConnected ? null : Languages.Localization.Translate("NO_CONTROLLER_ID"));

    public void Show(bool on, IconKind onIcon, IconKind offIcon, PanelTuning t)
    {
        Icon.Kind = on ? onIcon : offIcon;
        _face.Color = Icon.Hole = on ? t.On : t.Off;
    }

    /// <summary>A switch at <paramref name="at"/> from the top centre of <paramref name="parent"/>, showing on.</summary>
    public static SettingSwitch Make(string name, Transform parent, Vector2 at, string caption, IconKind icon, Looks l, PanelTuning t)
    {
        var button = MenuView.DepthButton(name, parent, t.On, l.Corner, t.ButtonDepth, out var faceT);
        button.At(new Vector2(0.5f, 1f), at, new Vector2(l.Side));
        // a depth button is two panels: the edge it sits on and its face
        var face = faceT.GameObject.GetComponent<Image>()!;
        // one dark edge for both states, so the face's colour alone tells on from off
        button.GetComponent<Image>()!.Color = MenuView.Darker(t.Off);
        var iconGraphic = IconGraphic.Add("Icon", faceT, icon, Color.White, Color.Clear).Filling(l.IconInset);
        PanelFrame.Caption("Caption", button.Transform, caption, l.CaptionSize, Color.White, 5, t)
            .At(new Vector2(0.5f, 0f), new Vector2(0, -l.CaptionDrop), new Vector2(l.Side, 0) + l.CaptionRoom);
        float noteSize = l.CaptionSize * 0.6f;
        var note = PanelFrame.Caption("Note", button.Transform, "", noteSize, new Color(1f, 1f, 1f, 0.8f), 3, t)
            .At(new Vector2(0.5f, 0f), new Vector2(0, -l.CaptionDrop - l.CaptionSize * 0.9f), new Vector2(l.Side + l.CaptionRoom.X, noteSize * 1.3f));
        note.WordWrap = false;
        note.GameObject.SetActive(false);
        return new SettingSwitch(button, iconGraphic, face, note);
    }
}

/// <summary>The frame and labels of the settings panel's family.</summary>
internal static class PanelFrame
{
    /// <summary>
    /// The panel's frame on the view's own canvas: a backdrop filling the screen, which is the view's
    /// container and carries its group, and the panel on its darker edge in the middle. Returns the panel.
    /// </summary>
    public static Transform Build<T>(ViewScript<T> view, string name, int sortOrder, PanelTuning t, Vector2 size) where T : ViewScript<T>
    {
        var canvas = view.GameObject.GetComponent<Canvas>() ?? view.GameObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        RectTransform.Of(view.GameObject);

        var backdrop = UiBuild.Panel(name, view.Transform, t.Backdrop).Filling();
        view.container = backdrop.GameObject;
        view.fade = view.container.AddComponent<CanvasGroup>();
        ModalPopup.Mark(view.container, view.fade);

        UiBuild.Panel("PanelEdge", view.container.Transform, t.PanelEdge, t.CornerRadius)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, -10), size);
        return UiBuild.Panel("Panel", view.container.Transform, t.Panel, t.CornerRadius)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, 4), size).Transform;
    }

    /// <summary>A centred label in the family's outline, shrinking to fit its box.</summary>
    public static Text Caption(string name, Transform parent, string text, float size, Color color, float outline, PanelTuning t)
    {
        var label = UiBuild.Label(name, parent, text, size, color, TextAnchor.MiddleCenter, outline);
        label.OutlineColor = t.TextOutline;
        label.AutoSize = true;
        return label;
    }
}
