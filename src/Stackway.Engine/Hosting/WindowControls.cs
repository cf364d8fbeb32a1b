using Stackway.Engine.Base;

namespace Stackway.Engine.Hosting;

/// <summary>
/// What the game may ask of the host it runs in: to quit, to go full screen, to cap its frames. A host
/// that can do it fills the slot; without one (a test, a tool) the request is only remembered.
/// </summary>
public static class WindowControls
{
    private static readonly GameLocal<Action<string>?> QuitSlot = new();
    private static readonly GameLocal<Action<bool>?> FullScreenSlot = new();
    private static readonly GameLocal<Func<bool>?> IsFullScreenSlot = new();
    private static readonly GameLocal<int> FrameCapSlot = new(() => DefaultFrameCap);
    private static readonly GameLocal<Func<bool>?> ScreenStillSlot = new();
    private static readonly GameLocal<int> RenderScaleSlot = new(() => FullRenderScale);
    private static readonly GameLocal<bool?> MsaaSlot = new();

    /// <summary>Frames a second when nothing else is asked for.</summary>
    public const int DefaultFrameCap = 60;

    /// <summary>The host's way to stop after this frame; the reason goes to the log's last line.</summary>
    public static Action<string>? QuitHandler { get => QuitSlot.Value; set => QuitSlot.Value = value; }

    /// <summary>A quit button has something to do.</summary>
    public static bool CanQuit => QuitSlot.Value != null;

    /// <summary>Ends the game after this frame, saving on the way out as a closed window does.</summary>
    public static void Quit(string reason) => QuitSlot.Value?.Invoke(reason);

    public static Action<bool>? FullScreenHandler { get => FullScreenSlot.Value; set => FullScreenSlot.Value = value; }
    public static Func<bool>? FullScreenState { get => IsFullScreenSlot.Value; set => IsFullScreenSlot.Value = value; }

    /// <summary>Whether the window is full screen now (F11 may have changed it); null without a window.</summary>
    public static bool? FullScreen => IsFullScreenSlot.Value?.Invoke();

    public static void SetFullScreen(bool on) => FullScreenSlot.Value?.Invoke(on);

    /// <summary>Frames a second the window draws at most; 0 draws at the display's own rate (vsync).</summary>
    public static int FrameCap { get => FrameCapSlot.Value; set => FrameCapSlot.Value = Math.Max(0, value); }

    /// <summary>
    /// The game's word that its picture would not change if drawn again (a panel over a frozen run); the
    /// window then rests instead of redrawing. Input keeps being read every frame either way.
    /// </summary>
    public static Func<bool>? ScreenStill { get => ScreenStillSlot.Value; set => ScreenStillSlot.Value = value; }

    public const int FullRenderScale = 100, MinRenderScale = 25;

    /// <summary>Percent of the window's size the 3D view is drawn at, then stretched to fill it; the interface is drawn at full size.</summary>
    public static int RenderScale { get => RenderScaleSlot.Value; set => RenderScaleSlot.Value = Math.Clamp(value, MinRenderScale, FullRenderScale); }

    /// <summary>Whether the open window has 4x MSAA (fixed when it opens); null without a window.</summary>
    public static bool? Msaa { get => MsaaSlot.Value; set => MsaaSlot.Value = value; }
}
