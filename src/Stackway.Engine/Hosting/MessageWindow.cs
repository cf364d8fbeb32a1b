using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;
using Stackway.Engine.Rendering.RaylibBackend;

namespace Stackway.Engine.Hosting;

/// <summary>
/// A small window with a message and an OK button, for what has to be said when the game's own window
/// will not open: raylib has no message box, and a desktop may have no dialog program either.
/// </summary>
public static class MessageWindow
{
    private const int FontSize = 20, Pad = 24, LineGap = 6, ButtonW = 96, ButtonH = 36, MaxTextWidth = 760, MinWidth = 360;

    /// <summary>
    /// Shows <paramref name="message"/> until OK is clicked, Enter, Space or Esc is pressed, or the window is
    /// closed. False when no window could be opened: no display (check <see cref="NativeSetup.DisplayProblem()"/>
    /// first, as a dead display kills the process), or a window of ours is open already.
    /// </summary>
    public static bool Show(string title, string message)
    {
        if (RaylibWindow.AnyOpen || !RaylibWindow.DisplayAvailable()) return false;
        NativeSetup.RouteLibraryMessages();
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // hidden until it has its size: the text is measured with the font, which needs the window's context
        Rl.SetConfigFlags(ConfigFlags.HiddenWindow | ConfigFlags.VSyncHint);
        Rl.InitWindow(MinWidth, 160, title ?? "");
        if (!Rl.IsWindowReady()) return false;
        var font = LoadFont(message);
        try
        {
            Rl.SetExitKey(KeyboardKey.Escape);
            Rl.SetTargetFPS(30);
            var lines = Wrap(message, s => Rl.MeasureTextEx(font, s, FontSize, 1).X, MaxTextWidth);
            int textW = (int)Math.Ceiling(lines.Max(l => Rl.MeasureTextEx(font, l, FontSize, 1).X));
            int w = Math.Max(MinWidth, textW + 2 * Pad), h = Pad + lines.Count * (FontSize + LineGap) + Pad / 2 + ButtonH + Pad;
            Rl.SetWindowSize(w, h);
            int monitor = Rl.GetCurrentMonitor();
            var origin = Rl.GetMonitorPosition(monitor);
            Rl.SetWindowPosition((int)origin.X + Math.Max(0, (Rl.GetMonitorWidth(monitor) - w) / 2), (int)origin.Y + Math.Max(0, (Rl.GetMonitorHeight(monitor) - h) / 2));
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
            Stackway.Engine.Input.ButtonEvents.Install();
            var button = new Rectangle(w - Pad - ButtonW, h - Pad - ButtonH, ButtonW, ButtonH);
            while (!Rl.WindowShouldClose())
            {
                bool over = Rl.CheckCollisionPointRec(Rl.GetMousePosition(), button);
                // a click let go between two frames shows only in the counted events
                bool released = Stackway.Engine.Input.ButtonEvents.Take().Releases > 0 || Rl.IsMouseButtonReleased(MouseButton.Left);
                if (Answered() || (over && released)) break;
                Rl.BeginDrawing();
                Rl.ClearBackground(new RlColor(36, 38, 46, 255));
                for (int i = 0; i < lines.Count; i++)
                    Rl.DrawTextEx(font, lines[i], new Vector2(Pad, Pad + i * (FontSize + LineGap)), FontSize, 1, new RlColor(240, 240, 240, 255));
                Rl.DrawRectangleRounded(button, 0.3f, 8, over ? new RlColor(90, 150, 240, 255) : new RlColor(66, 124, 214, 255));
                var okSize = Rl.MeasureTextEx(font, "OK", FontSize, 1);
                Rl.DrawTextEx(font, "OK", new Vector2(button.X + (ButtonW - okSize.X) / 2, button.Y + (ButtonH - okSize.Y) / 2), FontSize, 1, RlColor.White);
                Rl.EndDrawing();
            }
        }
        finally
        {
            if (font.Texture.Id != Rl.GetFontDefault().Texture.Id) Rl.UnloadFont(font);
            Rl.CloseWindow();
        }
        return true;
    }

    // from the queue of presses: a key pressed and let go between two frames counts too
    private static bool Answered()
    {
        bool yes = false;
        for (int key; (key = Rl.GetKeyPressed()) != 0;)
            yes |= (KeyboardKey)key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space;
        return yes;
    }

    // a system font with the message's characters (a path may hold any), else raylib's own
    private static Font LoadFont(string message)
    {
        string? path = FontLocator.FindSansBold();
        if (path == null) return Rl.GetFontDefault();
        var codepoints = new SortedSet<int>(Enumerable.Range(0x20, 0x5F));
        foreach (var r in message.EnumerateRunes()) if (r.Value >= 0x20) codepoints.Add(r.Value);
        int[] cps = codepoints.ToArray();
        var font = Rl.LoadFontEx(path, FontSize, cps, cps.Length);
        return font.Texture.Id != 0 ? font : Rl.GetFontDefault();
    }

    /// <summary>
    /// The text in lines no wider than <paramref name="maxWidth"/>, broken at spaces; a word too long for a
    /// line (a folder's path) is broken after a slash, else anywhere.
    /// </summary>
    internal static List<string> Wrap(string text, Func<string, float> width, float maxWidth)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (string word in (text ?? "").Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (width(candidate) <= maxWidth) { line.Clear().Append(candidate); continue; }
            if (line.Length > 0) { lines.Add(line.ToString()); line.Clear(); }
            string rest = word;
            while (width(rest) > maxWidth)
            {
                int cut = LongestFit(rest, width, maxWidth);
                int slash = rest.LastIndexOf('/', cut - 1, cut);
                if (slash > 0) cut = slash + 1;
                lines.Add(rest[..cut]);
                rest = rest[cut..];
            }
            line.Append(rest);
        }
        lines.Add(line.ToString());
        return lines;
    }

    // at least one character, so a line always moves on
    private static int LongestFit(string s, Func<string, float> width, float maxWidth)
    {
        int n = 1;
        while (n < s.Length && width(s[..(n + 1)]) <= maxWidth) n++;
        return n;
    }
}
