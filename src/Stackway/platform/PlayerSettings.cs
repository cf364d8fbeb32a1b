using Stackway.Engine.Hosting;
using Stackway.Engine.Storage;

namespace Stackway.Platform;

/// <summary>
/// The desktop player's settings, kept in "settings.json": the two volumes, the language, full screen and
/// the frame cap, anti-aliasing and the render scale. A stored value out of its range reads as the nearest one it may be (a volume) or as the
/// default (a frame cap or a language the game does not know), so a hand-edited file never breaks a row.
/// Sound and vibration stay in the progress record.
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "Volume_Music", EffectsVolumeKey = "Volume_Effects";
    public const string LanguageKey = "Language", FrameCapKey = "Frame_Cap";
    public const string AntiAliasingKey = "Anti_Aliasing", RenderScaleKey = "Render_Scale";
    /// <summary>Full screen is the window's own remembered state.</summary>
    public const string FullScreenKey = WindowPlacement.FullScreenKey;

    /// <summary>Volumes are whole percents.</summary>
    public const int MaxVolume = 100, DefaultVolume = 100;
    /// <summary>The caps a player can choose, in the row's order; 0 is the display's own rate (vsync).</summary>
    public static readonly int[] FrameCaps = { 60, 120, 0 };
    /// <summary>The languages a player can choose, in the row's order after the system's (stored as "").</summary>
    public static readonly string[] Languages = { "EN", "FR", "DE", "ES", "IT", "PT", "RU", "JA", "ZH-CN", "ZH-TW" };

    public static int MusicVolume
    {
        get => Math.Clamp(StoredSettings.GetInt(MusicVolumeKey, DefaultVolume), 0, MaxVolume);
        set => StoredSettings.SetInt(MusicVolumeKey, Math.Clamp(value, 0, MaxVolume));
    }

    public static int EffectsVolume
    {
        get => Math.Clamp(StoredSettings.GetInt(EffectsVolumeKey, DefaultVolume), 0, MaxVolume);
        set => StoredSettings.SetInt(EffectsVolumeKey, Math.Clamp(value, 0, MaxVolume));
    }

    /// <summary>A code of <see cref="Languages"/>, or "" for the system's language.</summary>
    public static string Language
    {
        get
        {
            string v = StoredSettings.GetString(LanguageKey);
            return Array.IndexOf(Languages, v) >= 0 ? v : "";
        }
        set => StoredSettings.SetString(LanguageKey, Array.IndexOf(Languages, value) >= 0 ? value : "");
    }

    public static int FrameCap
    {
        get
        {
            int v = StoredSettings.GetInt(FrameCapKey, WindowControls.DefaultFrameCap);
            return Array.IndexOf(FrameCaps, v) >= 0 ? v : WindowControls.DefaultFrameCap;
        }
        set => StoredSettings.SetInt(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : WindowControls.DefaultFrameCap);
    }

    /// <summary>The percents of the window the 3D view may be drawn at, in the row's order.</summary>
    public static readonly int[] RenderScales = { 100, 75, 50 };

    /// <summary>4x MSAA on or off as the player chose it; null (stored as -1, or absent) until they do, when the window decides by its renderer.</summary>
    public static bool? AntiAliasing
    {
        get => StoredSettings.GetInt(AntiAliasingKey, -1) switch { 1 => true, 0 => false, _ => null };
        set => StoredSettings.SetInt(AntiAliasingKey, value is bool on ? (on ? 1 : 0) : -1);
    }

    public static int RenderScale
    {
        get
        {
            int v = StoredSettings.GetInt(RenderScaleKey, WindowControls.FullRenderScale);
            return Array.IndexOf(RenderScales, v) >= 0 ? v : WindowControls.FullRenderScale;
        }
        set => StoredSettings.SetInt(RenderScaleKey, Array.IndexOf(RenderScales, value) >= 0 ? value : WindowControls.FullRenderScale);
    }

    public static bool FullScreen
    {
        get => StoredSettings.GetInt(FullScreenKey) == 1;
        set => StoredSettings.SetInt(FullScreenKey, value ? 1 : 0);
    }

    /// <summary>The next of <paramref name="values"/> after <paramref name="current"/>, <paramref name="step"/> places on, round the end.</summary>
    public static T Next<T>(IReadOnlyList<T> values, T current, int step)
    {
        int at = Math.Max(0, IndexOf(values, current));
        int n = values.Count;
        return values[((at + step) % n + n) % n];
    }

    private static int IndexOf<T>(IReadOnlyList<T> values, T v)
    {
        for (int i = 0; i < values.Count; i++)
            if (EqualityComparer<T>.Default.Equals(values[i], v)) return i;
        return -1;
    }

    /// <summary>A percent as the mixer's gain: squared, so half way sounds about half as loud.</summary>
    public static float Gain(int percent)
    {
        float p = Math.Clamp(percent, 0, MaxVolume) / (float)MaxVolume;
        return p * p;
    }
}
