using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Stackway.Engine.Rendering.RaylibBackend;

/// <summary>Finds a system TrueType font and lists the characters worth rasterising up front.</summary>
public static class FontLocator
{
    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    // Fonts with Chinese and Japanese glyphs in single-face files (raylib reads no .ttc collections).
    private static readonly string[] KnownWideCoveragePaths =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Bold.otf",
        "/usr/share/fonts/opentype/noto/NotoSansCJKjp-Bold.otf",
        "/usr/share/fonts/truetype/arphic/uming.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        @"C:\Windows\Fonts\msyhbd.ttf",
    };

    /// <summary>
    /// A fontconfig language tag ("ja", "zh-cn", "zh-tw") for the text the window will show, or null for
    /// the default font. Set before the window opens.
    /// </summary>
    private static readonly GameLocal<string?> LanguageHintSlot = new();
    public static string? LanguageHint { get => LanguageHintSlot.Value; set => LanguageHintSlot.Value = value; }

    /// <summary>Characters beyond <see cref="DefaultCodepoints"/> that the text will use. Set before the window opens.</summary>
    private static readonly GameLocal<IReadOnlyCollection<int>> ExtraCodepointsSlot = new(() => Array.Empty<int>());
    public static IReadOnlyCollection<int> ExtraCodepoints { get => ExtraCodepointsSlot.Value; set => ExtraCodepointsSlot.Value = value; }

    /// <summary>Tells the backend, before the window opens, which language and characters the text will need.</summary>
    public static void Request(string languageHint, IEnumerable<int> extraCodepoints)
    {
        LanguageHint = languageHint;
        ExtraCodepoints = extraCodepoints == null ? Array.Empty<int>() : new SortedSet<int>(extraCodepoints).ToArray();
    }

    /// <summary>The default codepoints plus the requested ones, sorted and without repeats.</summary>
    public static int[] RequestedCodepoints()
    {
        var set = new SortedSet<int>(DefaultCodepoints());
        foreach (var c in ExtraCodepoints) if (c >= 0x20) set.Add(c);
        return set.ToArray();
    }

    /// <summary>
    /// TrueType files that may hold the requested language's glyphs, best guess first: fontconfig's match for
    /// the language, the fonts it lists for it and its neighbours, then known paths. Empty without a hint.
    /// The caller checks the glyphs, since a match may be a Latin font.
    /// </summary>
    public static IReadOnlyList<string> FindForLanguage(string? languageHint)
    {
        var found = new List<string>();
        if (string.IsNullOrEmpty(languageHint)) return found;
        void Add(string? p) { if (IsUsable(p) && !found.Contains(p)) found.Add(p); }
        Add(AskFontconfig("sans-serif:bold:lang=" + languageHint));
        Add(AskFontconfig("sans-serif:lang=" + languageHint));
        // Chinese and Japanese share most ideographs; a font listed for one often covers the others.
        foreach (var lang in new[] { languageHint, "ja", "zh-tw", "zh-cn", "zh-hk" }.Distinct())
            foreach (var p in ListFontconfig(":lang=" + lang)) Add(p);
        foreach (var p in KnownWideCoveragePaths) Add(p);
        return found;
    }

    /// <summary>A bold sans TrueType file, or null when none is found (the caller falls back to the built-in font).</summary>
    public static string? FindSansBold()
    {
        // fontconfig answers for the user's locale, which may pick a font without Latin letters
        var fromFc = AskFontconfig("sans-serif:bold:lang=en");
        if (IsUsable(fromFc)) return fromFc;
        foreach (var p in KnownPaths)
            if (IsUsable(p)) return p;
        return null;
    }

    /// <summary>Interface text covers Latin (with Latin-1 and Extended A/B), Cyrillic and common punctuation.</summary>
    public static int[] DefaultCodepoints()
    {
        var set = new SortedSet<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) set.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x24F);
        Range(0x400, 0x4FF);
        for (int c = 0x483; c <= 0x489; c++) set.Remove(c); // combining marks: no glyph of their own
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        Range(0x2030, 0x203A);
        set.Add(0x20AC); // euro
        set.Add(0x20BD); // rouble
        set.Add(0x2122);
        set.Add(0x2190); set.Add(0x2192); set.Add(0x2713); set.Add(0x2715); set.Add(0x2605);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    private static bool IsUsable([NotNullWhen(true)] string? path)
        => !string.IsNullOrEmpty(path) && File.Exists(path)
           && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static IEnumerable<string> ListFontconfig(string pattern)
    {
        var output = RunFontconfig("fc-list", new[] { pattern, "file" });
        if (string.IsNullOrEmpty(output)) return Array.Empty<string>();
        // "path: " per line; bold files first
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Trim().TrimEnd(':').Trim())
            .OrderBy(p => p.Contains("Bold", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
            .ThenBy(p => p, StringComparer.Ordinal);
    }

    private static string? AskFontconfig(string pattern) => RunFontconfig("fc-match", new[] { "-f", "%{file}", pattern });

    private static string? RunFontconfig(string tool, string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool, args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }
}
