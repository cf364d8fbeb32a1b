using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.RaylibBackend;

namespace Stackway.UI.Languages;

/// <summary>
/// Makes the window's font fit the player's language: asks for a font with that language's characters
/// before the window opens, and afterwards lets <see cref="Localization"/> fall back to English when the
/// machine has no such font.
/// </summary>
public static class LocalizationGlyphs
{
    /// <summary>The fontconfig language tag for a table code, or null when the default font serves it.</summary>
    public static string? FontLanguage(string code) => code switch
    {
        "JA" => "ja",
        "ZH-CN" => "zh-cn",
        "ZH-TW" => "zh-tw",
        _ => null,
    };

    /// <summary>Every character of a language's texts, tags included; empty for a code the table lacks.</summary>
    public static IEnumerable<int> CodepointsOf(string code)
    {
        var texts = LocalizationTable.TextsOf(code);
        if (texts == null) return Array.Empty<int>();
        var set = new SortedSet<int>();
        foreach (var (_, text) in texts)
            foreach (var rune in text.EnumerateRunes())
                set.Add(rune.Value);
        return set;
    }

    /// <summary>Before the window opens: a font for the device's language where the default one lacks its script.</summary>
    public static void RequestWindowFont()
    {
        string code = DeviceLanguage.Chosen(Localization.SystemLocale?.Invoke());
        var hint = FontLanguage(code);
        if (hint != null) FontLocator.Request(hint, WideCodepoints(code));
    }

    // a wide font draws the language row's names in their own scripts too
    private static IEnumerable<int> WideCodepoints(string code) =>
        CodepointsOf(code).Concat(Stackway.Platform.PlayerSettings.Languages
            .SelectMany(c => DeviceLanguage.NameOf(c).Own.EnumerateRunes().Select(r => r.Value)));

    private static readonly Stackway.Engine.Base.GameLocal<IRenderBackend?> BackendSlot = new();

    /// <summary>After the window opens: languages whose texts this backend cannot draw are not chosen.</summary>
    public static void UseBackend(IRenderBackend? backend)
    {
        BackendSlot.Value = backend;
        Localization.CanDisplay = backend == null ? null : code => AllDrawable(backend, code);
    }

    /// <summary>Whether the window's font has every character of <paramref name="text"/>; true without a window.</summary>
    public static bool CanDraw(string text) => BackendSlot.Value?.CanDisplay(text) ?? true;

    /// <summary>
    /// The player chose another language while the window is open: the font is made again when the new
    /// language needs other characters than the one it was made for.
    /// </summary>
    public static void FontFor(string code)
    {
        if (BackendSlot.Value is not RaylibRenderBackend raylib) return;
        var hint = FontLanguage(code);
        if (hint == FontLocator.LanguageHint) return;
        if (hint != null) FontLocator.Request(hint, WideCodepoints(code));
        else
        {
            FontLocator.LanguageHint = null;
            FontLocator.ExtraCodepoints = Array.Empty<int>();
        }
        raylib.ReloadFont();
    }

    private static bool AllDrawable(IRenderBackend backend, string code)
    {
        var texts = LocalizationTable.TextsOf(code);
        if (texts == null) return true;
        foreach (var (_, text) in texts)
            if (!backend.CanDisplay(text.Replace("<sprite=0>", ""))) return false;
        return true;
    }
}
