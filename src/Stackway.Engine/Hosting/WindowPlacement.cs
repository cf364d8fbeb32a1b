using System.Globalization;
using Stackway.Engine.Storage;

namespace Stackway.Engine.Hosting;

/// <summary>A window's place on the desktop, in screen pixels: top-left corner and client size.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string XKey = "Window_X", YKey = "Window_Y", WidthKey = "Window_Width", HeightKey = "Window_Height";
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
    /// This place made to fit the monitors there are now (one may have been unplugged since): the size
    /// within the largest monitor, and the position only when the window's top edge would be on one; a
    /// null position means "let the system place it".
    /// </summary>
    public (int Width, int Height, (int X, int Y)? Position) FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        int maxW = monitors.Count > 0 ? monitors.Max(m => m.Width) : int.MaxValue;
        int maxH = monitors.Count > 0 ? monitors.Max(m => m.Height) : int.MaxValue;
        int w = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, maxW));
        int h = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, maxH));
        // enough of the top edge to grab the window by: its first 100 pixels, 30 high
        int grabW = Math.Min(w, 100), x = X, y = Y;
        bool reachable = x != int.MinValue && y != int.MinValue && monitors.Any(m =>
            x < m.X + m.Width && x + grabW > m.X && y >= m.Y && y + 30 <= m.Y + m.Height);
        return (w, h, reachable ? (x, y) : null);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}×{Height} at ({X}, {Y})");
}
