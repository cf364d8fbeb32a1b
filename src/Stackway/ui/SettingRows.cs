using System.Globalization;
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.UI.Languages;
using Color = Stackway.Engine.Rendering.Color;
using Tr = Stackway.UI.Languages.Localization;

namespace Stackway.UI;

/// <summary>
/// One row of a settings panel: its caption on the left, its value on the right between a step back and
/// a step on. <paramref name="Step"/> gets −1 or +1 and changes (and stores) the setting; the row then
/// shows <paramref name="Value"/> again, and <paramref name="Caption"/> in place of the caption's text
/// where it is given (a row whose change waits for a restart says so). A panel's height follows its number of rows.
/// </summary>
public sealed record SettingRowDef(string Name, string CaptionKey, Func<string> Value, Action<int> Step, Func<string>? Caption = null);

/// <summary>Sizes of a panel's rows, in canvas units.</summary>
public sealed class SettingRowLooks
{
    /// <summary>From one row's centre to the next.</summary>
    public float Pitch = 112;
    /// <summary>The caption takes what the value and its two steps leave.</summary>
    public float Width = 760, ValueWidth = 220, StepSide = 92, Margin = 20;
    public float CaptionSize = 48, ValueSize = 46;
    public Color Caption = new(1f, 1f, 1f, 0.85f), Step = Color.FromHex(0x4A4F8A), Stripe = new(1f, 1f, 1f, 0.05f);
}

/// <summary>The rows the settings and pause panels show, and what each does.</summary>
public static class SettingRows
{
    /// <summary>A volume moves this many percent a step.</summary>
    public const int VolumeStep = 10;

    /// <summary>The volumes, the frame cap and the render scale as stored; at start and after each change.</summary>
    public static void ApplyStored()
    {
        Audio.GameSounds.ApplyVolumes(PlayerSettings.Gain(PlayerSettings.MusicVolume), PlayerSettings.Gain(PlayerSettings.EffectsVolume));
        WindowControls.FrameCap = PlayerSettings.FrameCap;
        WindowControls.RenderScale = PlayerSettings.RenderScale;
    }

    public static SettingRowDef MusicVolume(Progress progress) => new("MusicRow", "MUSIC_ID",
        () => Percent(PlayerSettings.MusicVolume),
        step => { PlayerSettings.MusicVolume += step * VolumeStep; Changed(progress); });

    public static SettingRowDef EffectsVolume(Progress progress) => new("EffectsRow", "EFFECTS_ID",
        () => Percent(PlayerSettings.EffectsVolume),
        step => { PlayerSettings.EffectsVolume += step * VolumeStep; Changed(progress); });

    /// <param name="chosen">What follows a new language: the texts are built again in it.</param>
    public static SettingRowDef Language(Progress progress, Action chosen) => new("LanguageRow", "LANGUAGE_ID",
        () => LanguageName(PlayerSettings.Language),
        step =>
        {
            var choices = new List<string> { "" };
            choices.AddRange(PlayerSettings.Languages);
            PlayerSettings.Language = PlayerSettings.Next(choices, PlayerSettings.Language, step);
            Changed(progress);
            chosen();
        });

    public static SettingRowDef FullScreen(Progress progress) => new("FullScreenRow", "FULL_SCREEN_ID",
        () => Tr.Translate(FullScreenNow ? "ON_ID" : "OFF_ID"),
        _ =>
        {
            bool on = !FullScreenNow;
            WindowControls.SetFullScreen(on);
            PlayerSettings.FullScreen = on;
            Changed(progress);
        });

    public static SettingRowDef FrameCap(Progress progress) => new("FrameCapRow", "FRAME_CAP_ID",
        () => PlayerSettings.FrameCap == 0 ? Tr.Translate("UNLIMITED_ID") : PlayerSettings.FrameCap.ToString(CultureInfo.InvariantCulture),
        step =>
        {
            PlayerSettings.FrameCap = PlayerSettings.Next(PlayerSettings.FrameCaps, PlayerSettings.FrameCap, step);
            Changed(progress);
        });

    /// <summary>The timing help: on doubles the three rating windows (read as each jump's control starts).</summary>
    public static SettingRowDef WiderTiming(Progress progress) => new("WiderTimingRow", "WIDER_TIMING_ID",
        () => Tr.Translate(Character.TimingHelp.Wider ? "ON_ID" : "OFF_ID"),
        _ =>
        {
            Character.TimingHelp.Wider = !Character.TimingHelp.Wider;
            Changed(progress);
        });

    /// <summary>4x MSAA is fixed when the window opens: a change shows in the caption until the next start.</summary>
    public static SettingRowDef AntiAliasing(Progress progress) => new("AntiAliasingRow", "ANTI_ALIASING_ID",
        () => Tr.Translate(AntiAliasingNext ? "ON_ID" : "OFF_ID"),
        _ =>
        {
            PlayerSettings.AntiAliasing = !AntiAliasingNext;
            Changed(progress);
        },
        () => Tr.Translate(AntiAliasingNext != (WindowControls.Msaa ?? AntiAliasingNext) ? "ANTI_ALIASING_RESTART_ID" : "ANTI_ALIASING_ID"));

    /// <summary>The 3D view at a part of the window's size, stretched to fill it: fewer pixels for a slow renderer.</summary>
    public static SettingRowDef RenderScale(Progress progress) => new("RenderScaleRow", "RENDER_SCALE_ID",
        () => Percent(PlayerSettings.RenderScale),
        step =>
        {
            PlayerSettings.RenderScale = PlayerSettings.Next(PlayerSettings.RenderScales, PlayerSettings.RenderScale, step);
            Changed(progress);
        });

    // what the next window gets: the player's choice, else what this one has
    private static bool AntiAliasingNext => PlayerSettings.AntiAliasing ?? WindowControls.Msaa ?? true;

    // the window's own state: F11 may have changed it since
    private static bool FullScreenNow => WindowControls.FullScreen ?? PlayerSettings.FullScreen;

    private static void Changed(Progress progress)
    {
        progress.Save(SavePoint.SettingSwitched);
        ApplyStored();
    }

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The row's word for a stored language: the system's, or the language's own name where the font can draw it.</summary>
    public static string LanguageName(string code)
    {
        if (code == "") return Tr.Translate("SYSTEM_LANGUAGE_ID");
        var (own, english) = DeviceLanguage.NameOf(code);
        return LocalizationGlyphs.CanDraw(own) ? own : english;
    }
}

/// <summary>A built row: its value text follows the setting.</summary>
public sealed class SettingRow
{
    public readonly SettingRowDef Def;
    public readonly Text Caption, Value;
    public readonly Button Back, Forward;

    private SettingRow(SettingRowDef def, Text caption, Text value, Button back, Button forward) =>
        (Def, Caption, Value, Back, Forward) = (def, caption, value, back, forward);

    public void Refresh()
    {
        string v = Def.Value();
        if (Value.Value != v) Value.Value = v;
        if (Def.Caption?.Invoke() is { } c && Caption.Value != c) Caption.Value = c;
    }

    /// <summary>A row centred <paramref name="y"/> below the top of <paramref name="panel"/>.</summary>
    public static SettingRow Make(Transform panel, SettingRowDef def, float y, SettingRowLooks l, PanelTuning t)
    {
        var row = UiBuild.Panel(def.Name, panel, l.Stripe, l.Pitch * 0.2f).At(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(l.Width, l.Pitch - 12));
        float left = -l.Width / 2, right = l.Width / 2;
        float forwardX = right - l.Margin / 2 - l.StepSide / 2, valueX = forwardX - l.StepSide / 2 - l.ValueWidth / 2, backX = valueX - l.ValueWidth / 2 - l.StepSide / 2;
        float captionLeft = left + l.Margin, captionRight = backX - l.StepSide / 2 - l.Margin / 2;
        var caption = PanelFrame.Caption("Caption", row.Transform, def.Caption?.Invoke() ?? Tr.Translate(def.CaptionKey), l.CaptionSize, l.Caption, 4, t)
            .At(new Vector2(0.5f, 0.5f), new Vector2((captionLeft + captionRight) / 2, 0), new Vector2(captionRight - captionLeft, l.Pitch - 30));
        caption.Alignment = TextAnchor.MiddleLeft;

        var back = StepButton("Back", row.Transform, IconKind.Back, backX, l, t);
        var forward = StepButton("Forward", row.Transform, IconKind.Forward, forwardX, l, t);
        var value = PanelFrame.Caption("Value", row.Transform, def.Value(), l.ValueSize, Color.White, 4, t)
            .At(new Vector2(0.5f, 0.5f), new Vector2(valueX, 0), new Vector2(l.ValueWidth - 16, l.Pitch - 30));
        var built = new SettingRow(def, caption, value, back, forward);
        back.OnClick.AddListener(() => { def.Step(-1); built.Refresh(); });
        forward.OnClick.AddListener(() => { def.Step(1); built.Refresh(); });
        return built;
    }

    private static Button StepButton(string name, Transform row, IconKind icon, float x, SettingRowLooks l, PanelTuning t)
    {
        var button = MenuView.DepthButton(name, row, l.Step, l.StepSide * 0.3f, t.ButtonDepth * 0.6f, out var face);
        button.At(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(l.StepSide));
        IconGraphic.Add("Icon", face, icon, Color.White, l.Step).Filling(l.StepSide * 0.26f);
        return button;
    }
}
