using System.Globalization;
using Stackway.Engine.Storage;

namespace Stackway.Engine.Hosting;

/// <summary>A window's place on the desktop, in screen pixels: top-left corner and client size.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string XKey = "Window_X", YKey = "Window_Y", WidthKey = "Window_Width", HeightKey = "Window_Height";
    /// <summary>1 when the window was full screen as the game closed.</summary>
    public const string FullScreenKey = "Window_FullScreen";
    /// <summary>
    /// What the first window leaves of a monitor's height for the system's panels and bars: the window
    /// library does not say where they are, and 48 pixels covers a taskbar, a dock or a top bar.
    /// </summary>
    public const int PanelMargin = 48;
    /// <summary>The first window's height as a share of the monitor's height less <see cref="PanelMargin"/>, at most.</summary>
    public const double FirstShare = 0.85;
    /// <summary>The smallest window the interface can still be read in (the window's own minimum too).</summary>
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>The place remembered in the stored settings, or null when none was.</summary>
    public static WindowPlacement? Stored()
    {
        if (!StoredSettings.Store.HasKey(WidthKey) || !StoredSettings.Store.HasKey(HeightKey)) return null;
        return new WindowPlacement(StoredSettings.GetInt(XKey, int.MinValue), StoredSettings.GetInt(YKey, int.MinValue),
            StoredSettings.GetInt(WidthKey), StoredSettings.GetInt(HeightKey));
    }

    /// <summary>Remembers this place; written with the settings' next save.</summary>
    public void Store()
    {
        StoredSettings.SetInt(XKey, X);
        StoredSettings.SetInt(YKey, Y);
        StoredSettings.SetInt(WidthKey, Width);
        StoredSettings.SetInt(HeightKey, Height);
    }

    /// <summary>
    /// This place made to fit the monitors there are now (one may have been unplugged, or be smaller than the
    /// one it was stored on): the monitor that holds the window's top edge, else the first one, takes it
    /// whole; a window too big for it shrinks, keeping its shape, and one that hangs over its edges moves in.
    /// A null position means "let the system place it" (the top edge is on no monitor).
    /// </summary>
    public (int Width, int Height, (int X, int Y)? Position) FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        // enough of the top edge to grab the window by: its first 100 pixels, 30 high
        int grabW = Math.Min(Math.Max(Width, MinWidth), 100), x = X, y = Y;
        int holder = -1;
        if (x != int.MinValue && y != int.MinValue)
            for (int i = 0; i < monitors.Count && holder < 0; i++)
            {
                var m = monitors[i];
                if (x < m.X + m.Width && x + grabW > m.X && y >= m.Y && y + 30 <= m.Y + m.Height) holder = i;
            }
        if (monitors.Count == 0)
            return (Math.Max(Width, MinWidth), Math.Max(Height, MinHeight), x != int.MinValue && y != int.MinValue ? (x, y) : null);

        var on = monitors[Math.Max(holder, 0)];
        var (w, h) = Shrunk(Math.Max(1, Width), Math.Max(1, Height), Math.Max(MinWidth, on.Width), Math.Max(MinHeight, on.Height));
        if (holder < 0) return (w, h, null);
        return (w, h, (Math.Clamp(x, on.X, Math.Max(on.X, on.X + on.Width - w)), Math.Clamp(y, on.Y, Math.Max(on.Y, on.Y + on.Height - h))));
    }

    /// <summary>
    /// The first window on a monitor at (x, y) of this size, when none was stored: portrait 9:16, at most
    /// <paramref name="largest"/> high and <see cref="FirstShare"/> of the height its panels leave (and of
    /// its width, for a narrow one), centred.
    /// </summary>
    public static WindowPlacement First(int x, int y, int width, int height, int largest)
    {
        double byHeight = FirstShare * Math.Max(0, height - PanelMargin), byWidth = FirstShare * width * 16 / 9.0;
        int h = (int)Math.Min(largest, Math.Min(byHeight, byWidth));
        // a monitor too small for the smallest readable window gets that one anyway
        h = Math.Max(h, MinHeight);
        int w = Math.Max(MinWidth, (int)Math.Round(h * 9 / 16.0));
        return new WindowPlacement(x + (width - w) / 2, y + (height - h) / 2, w, h);
    }

    // within the box, keeping the shape where it can; never below the smallest readable window
    private static (int W, int H) Shrunk(int w, int h, int maxW, int maxH)
    {
        double k = Math.Min(1.0, Math.Min(maxW / (double)w, maxH / (double)h));
        return (Math.Clamp((int)(w * k), MinWidth, maxW), Math.Clamp((int)(h * k), MinHeight, maxH));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}×{Height} at ({X}, {Y})");
}
