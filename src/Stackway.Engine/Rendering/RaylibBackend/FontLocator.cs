using System.Diagnostics;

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

    /// <summary>A bold sans TrueType file, or null when none is found (the caller falls back to the built-in font).</summary>
    public static string FindSansBold()
    {
        var fromFc = AskFontconfig("sans-serif:bold");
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

    private static bool IsUsable(string path)
        => !string.IsNullOrEmpty(path) && File.Exists(path)
           && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string AskFontconfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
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
