using Stackway.Engine.Device;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Input;
using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.RaylibBackend;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using KeyboardKey = Raylib_cs.KeyboardKey;
using ConfigFlags = Raylib_cs.ConfigFlags;
using Raylib = Raylib_cs.Raylib;

namespace Stackway.Engine.Hosting;

/// <summary>
/// The frame loop in a native window: real time, Raylib input, the main camera's view with the
/// interface drawn on top. Check <see cref="RaylibWindow.DisplayAvailable"/> before creating one.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly RaylibWindow _window;
    private readonly RaylibRenderBackend _backend;
    private readonly IClock _clock;
    // frame times are wall-clock even when the game's clock is stepped
    private readonly StopwatchClock _wall = new();
    private FocusTracker _focus;
    // where the window was before it went full screen: that is the place to remember
    private WindowPlacement? _windowed;
    private readonly bool _rememberPlacement;
    private readonly IdleRest _rest = new();
    private System.Numerics.Vector2 _pointerBefore;
    private (int, int) _sizeBefore;
    private bool _padBefore;

    /// <summary>Draws the interface after the 3D view, in window pixels.</summary>
    public Action<IRenderBackend>? DrawOverlay { get; set; }
    public IRenderBackend Backend => _backend;
    public int FramesRun { get; private set; }
    /// <summary>What the player did to quit from inside the game (<see cref="QuitShortcut.Name"/>, a quit button); null for the window's close or an outside request.</summary>
    public string? QuitReason { get; private set; }
    public int Width => _window.Width;
    public int Height => _window.Height;
    /// <inheritdoc cref="RaylibWindow.Renderer"/>
    public string? Renderer() => _window.Renderer();
    /// <summary>Stops the loop before its next frame; safe to set from another thread (a signal handler).</summary>
    public bool QuitRequested { get => _quitRequested; set => _quitRequested = value; }
    private volatile bool _quitRequested;
    /// <summary>No frame-rate cap: frames come as fast as they can be made (for measuring).</summary>
    public bool Uncapped { get; set; }
    /// <summary>
    /// When set, the screenshot is taken on the first frame this returns true (checked after the frame's
    /// update) instead of the last one; a run that ends before it does writes no picture and fails.
    /// </summary>
    public Func<bool>? ShotDue { get; set; }
    /// <summary>Only the screenshot's frame is drawn: the frames on the way to it run the game alone, as headless ones do.</summary>
    public bool DrawOnlyShot { get; set; }
    /// <summary>The screenshot of this run was written.</summary>
    public bool ShotTaken { get; private set; }
    /// <summary>Wall-clock time of every frame run so far, frame to frame, while <see cref="KeepFrameTimes"/> is on.</summary>
    public FrameTimes Times { get; } = new();
    /// <summary>Frames the window did not draw because the screen was still.</summary>
    public int FramesRested { get; private set; }
    /// <summary>Record <see cref="Times"/>: off for play, where the list would only grow.</summary>
    public bool KeepFrameTimes { get; set; }

    /// <summary>Opens the window where the stored settings say it was last time, if that place is still on a monitor.</summary>
    /// <param name="iconPath">A PNG for the window's icon; none keeps the system's.</param>
    /// <param name="fixedStep">Seconds of game time per frame, whatever the wall clock says: frame N is then the
    /// same moment on every run (for screenshots). Null runs on real time.</param>
    /// <param name="rememberPlacement">False for a tool's window: it opens at its own size and leaves the
    /// player's stored place alone.</param>
    /// <param name="msaa">4x MSAA, none, or null: on unless the renderer is a software one.</param>
    public WindowHost(string title, int width = RaylibWindow.DefaultWidth, int height = RaylibWindow.DefaultHeight, string? iconPath = null,
        double? fixedStep = null, bool rememberPlacement = true, bool? msaa = true)
    {
        _rememberPlacement = rememberPlacement;
        _clock = fixedStep is double step ? new SteppedClock(step) : new StopwatchClock();
        NativeSetup.RouteLibraryMessages();
        _window = RaylibWindow.OpenWithMsaa(title, width, height, msaa);
        WindowControls.Msaa = _window.Msaa;
        if (iconPath != null) SetIcon(iconPath);
        if (rememberPlacement) RestorePlacement(height);
        _backend = new RaylibRenderBackend();
        ButtonEvents.Install();
        GameInput.Source = new RaylibInputSource();
        Stackway.Engine.Timing.Time.SyncRealClock(_clock.Now);
        WindowControls.QuitHandler = reason => { QuitReason ??= reason; QuitRequested = true; };
        WindowControls.FullScreenHandler = on => { if (on != FullScreen) ToggleFullScreen(); };
        WindowControls.FullScreenState = () => FullScreen;
    }

    /// <summary>Runs until the window closes, <paramref name="maxFrames"/> frames have run, or a quit is requested.</summary>
    /// <param name="screenshotPath">If set, the last frame is saved there as PNG.</param>
    /// <returns>False when a screenshot was asked for and none could be written.</returns>
    public bool Run(int? maxFrames = null, string? screenshotPath = null)
    {
        bool ok = true;
        while (!_window.ShouldClose && !QuitRequested)
        {
            bool last = maxFrames.HasValue && FramesRun + 1 >= maxFrames.Value;
            ok &= Frame(screenshotPath, last);
            if (last || ShotTaken) break;
        }
        Runtime.NotifyQuit();
        if (screenshotPath != null && !ShotTaken && ok)
        {
            Log.Error($"The run ended after {FramesRun} frames before its screenshot was due; nothing written to {screenshotPath}");
            ok = false;
        }
        return ok;
    }

    private bool Frame(string? screenshotPath, bool last)
    {
        if (_clock is SteppedClock stepped) stepped.Step();
        // the window asks for vsync, so no cap means the display's own rate
        _window.SetTargetFps(Uncapped ? 0 : WindowControls.FrameCap);
        double start = _wall.Now;
        DeviceInfo.ScreenWidth = _window.Width;
        DeviceInfo.ScreenHeight = _window.Height;
        GameInput.ScreenHeight = _window.Height;
        // before the frame, so taps are matched against the layout the player sees
        Stackway.Engine.UI.Canvas.ScreenSize = new System.Numerics.Vector2(_window.Width, _window.Height);

        if (_focus.Update(Raylib.IsWindowFocused()) is bool focusNow) Runtime.NotifyFocus(focusNow);
        GameInput.Poll();
        // from the polled keys, whose presses come from raylib's queue: a quick F11 is not lost
        bool alt = GameInput.GetKey(Key.LeftAlt) || GameInput.GetKey(Key.RightAlt);
        if (GameInput.GetKeyDown(Key.F11) || (alt && GameInput.GetKeyDown(Key.Enter))) ToggleFullScreen();
        // wherever the game is: the loop ends after this frame and the game saves on its way out, as for a closed window
        if (QuitShortcut.Pressed(GameInput.State)) { QuitReason ??= QuitShortcut.Name; QuitRequested = true; }
        Runtime.Frame(_clock.Now);
        FramesRun++;

        // a bot that is done asks to quit during the frame: its last frame is the picture then
        bool shoot = screenshotPath != null && (ShotDue != null ? ShotDue() : last || QuitRequested);
        bool ok = true;
        if (!shoot && !Uncapped && screenshotPath == null && !_rest.ShouldDraw(_wall.Now, Still(), Busy()))
        {
            Rest(start);
            return ok;
        }
        _backend.BeginFrame();
        if (shoot || !DrawOnlyShot)
        {
            DrawScene();
            DrawOverlay?.Invoke(_backend);
        }
        if (shoot)
        {
            ok = _backend.SaveFramePng(screenshotPath!);
            ShotTaken = ok;
            if (ok) Log.Info($"Screenshot saved to {screenshotPath}");
            else Log.Error($"Could not write the screenshot to {screenshotPath}");
        }
        _backend.EndFrame();
        if (KeepFrameTimes) Times.Add(_wall.Now - start);
        return ok;
    }

    private RenderTarget? _sceneTarget;

    // below full scale the 3D view goes to a smaller picture stretched over the window; the interface stays sharp on top
    private void DrawScene()
    {
        int scale = WindowControls.RenderScale;
        if (scale >= WindowControls.FullRenderScale)
        {
            if (_sceneTarget != null) { _backend.Release(_sceneTarget); _sceneTarget = null; }
            SceneRenderer.DrawMainCamera(_backend);
            return;
        }
        int w = Math.Max(1, _window.Width * scale / 100), h = Math.Max(1, _window.Height * scale / 100);
        if (_sceneTarget is not { } target || target.Width != w || target.Height != h)
        {
            if (_sceneTarget != null) _backend.Release(_sceneTarget);
            _sceneTarget = target = _backend.CreateRenderTarget(w, h);
        }
        _backend.BeginRenderTarget(target, Color.Black);
        SceneRenderer.DrawMainCamera(_backend);
        _backend.EndRenderTarget();
        _backend.DrawTexture(target.Texture, new ScreenRect(0, 0, _window.Width, _window.Height), Color.White);
    }

    // nobody sees a minimised window's frames either
    private bool Still() => WindowControls.ScreenStill?.Invoke() == true || Raylib.IsWindowState(ConfigFlags.MinimizedWindow);

    // what the player did this frame, or the window itself: either may change the picture (a stick at rest may drift)
    private bool Busy()
    {
        var s = GameInput.State;
        var size = (_window.Width, _window.Height);
        bool busy = s.PointerDown || s.PointerPressed || s.PointerReleased || s.Wheel != 0 || s.KeysDown.Count > 0
            || s.KeysPressed.Count > 0 || s.KeysReleased.Count > 0 || s.PointerPosition != _pointerBefore || size != _sizeBefore
            || s.PadDown.Count > 0 || s.PadPressed.Count > 0 || MathF.Max(MathF.Abs(s.PadStick.X), MathF.Abs(s.PadStick.Y)) >= PadKeys.StickOff || s.PadConnected != _padBefore;
        _padBefore = s.PadConnected;
        _pointerBefore = s.PointerPosition;
        _sizeBefore = size;
        return busy;
    }

    // a frame not drawn: the last one stays on screen; input is polled and the frame's time kept as a drawn one would be
    private void Rest(double start)
    {
        FramesRested++;
        int cap = WindowControls.FrameCap > 0 ? WindowControls.FrameCap : WindowControls.DefaultFrameCap;
        double left = 1.0 / cap - (_wall.Now - start);
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        Raylib.PollInputEvents();
        if (KeepFrameTimes) Times.Add(_wall.Now - start);
    }

    /// <summary>Borderless full screen on the window's monitor.</summary>
    public bool FullScreen => _window.IsOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Between the window and borderless full screen (F11, Alt + Enter).</summary>
    public void ToggleFullScreen()
    {
        if (!_window.IsOpen) return;
        if (!FullScreen) _windowed = CurrentPlacement();
        Raylib.ToggleBorderlessWindowed();
        if (!FullScreen) _windowed = null;
    }

    private WindowPlacement CurrentPlacement()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, _window.Width, _window.Height);
    }

    private static void SetIcon(string path)
    {
        if (!File.Exists(path)) { Log.Info($"No window icon at {path}."); return; }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return;
        // the icon must be 8-bit RGBA
        Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private void RestorePlacement(int largest)
    {
        if (WindowPlacement.Stored() is not { } stored)
        {
            int m = Raylib.GetCurrentMonitor();
            var at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // no monitor to measure: the window stays as it opened
            if (mw <= 0 || mh <= 0) return;
            var first = WindowPlacement.First((int)at.X, (int)at.Y, mw, mh, largest);
            Raylib.SetWindowSize(first.Width, first.Height);
            Raylib.SetWindowPosition(first.X, first.Y);
            Log.Info($"First window on a {mw}×{mh} monitor: {first}.");
        }
        else
        {
            var monitors = new List<(int, int, int, int)>();
            for (int i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                monitors.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            var (w, h, position) = stored.FitTo(monitors);
            Raylib.SetWindowSize(w, h);
            if (position is var (x, y)) Raylib.SetWindowPosition(x, y);
            Log.Info($"Window placed as stored: {stored}.");
        }
        if (StoredSettings.GetInt(WindowPlacement.FullScreenKey) == 1) ToggleFullScreen();
    }

    /// <summary>Remembers where the window is (its windowed place when full screen), then closes it.</summary>
    public void Dispose()
    {
        WindowControls.QuitHandler = null;
        WindowControls.FullScreenHandler = null;
        WindowControls.FullScreenState = null;
        if (_window.IsOpen && _rememberPlacement)
        {
            (_windowed ?? CurrentPlacement()).Store();
            StoredSettings.SetInt(WindowPlacement.FullScreenKey, FullScreen ? 1 : 0);
            StoredSettings.Save();
        }
        if (_sceneTarget != null) _backend.Release(_sceneTarget);
        _backend.Dispose();
        _window.Dispose();
        WindowControls.Msaa = null;
    }
}

/// <summary>
/// Turns the window's focus, polled each frame, into the changes worth telling the game. Without a
/// window manager (Xvfb) focus never comes: a window that never had it has not lost it.
/// </summary>
/// <summary>The desktop's quit keys: Ctrl+Q, with either Ctrl.</summary>
public static class QuitShortcut
{
    public const string Name = "Ctrl+Q";

    public static bool Pressed(InputState s) =>
        s.KeysPressed.Contains(Key.Q) && (Held(s, Key.LeftControl) || Held(s, Key.RightControl));

    // a Ctrl pressed in the same frame as the Q counts too: both can land between two frames
    private static bool Held(InputState s, Key k) => s.KeysDown.Contains(k) || s.KeysPressed.Contains(k);
}

public struct FocusTracker
{
    private bool _focused, _hadFocus;

    /// <summary>The new state when it changed and is worth reporting; null otherwise.</summary>
    public bool? Update(bool focused)
    {
        if (focused == _focused) return null;
        _focused = focused;
        _hadFocus |= focused;
        return _hadFocus ? focused : null;
    }
}

/// <summary>Frame durations, for a short summary at the end of a run.</summary>
public sealed class FrameTimes
{
    private readonly List<double> _seconds = new();

    public int Count => _seconds.Count;

    public void Add(double seconds) => _seconds.Add(seconds);

    /// <summary>Mean, median and 95th percentile in milliseconds over the frames after the first
    /// <paramref name="skip"/> (start-up frames load the scenes).</summary>
    public (double Mean, double Median, double P95, int Frames) Summary(int skip = 30)
    {
        var list = _seconds.Skip(Math.Min(skip, Math.Max(0, _seconds.Count - 1))).OrderBy(x => x).ToList();
        if (list.Count == 0) return (0, 0, 0, 0);
        double At(double q) => list[Math.Min(list.Count - 1, (int)(q * list.Count))] * 1000;
        return (list.Average() * 1000, At(0.5), At(0.95), list.Count);
    }

    public override string ToString()
    {
        var (mean, median, p95, n) = Summary();
        return FormattableString.Invariant($"{n} frames: mean {mean:0.00} ms, median {median:0.00} ms, 95th percentile {p95:0.00} ms ({(mean > 0 ? 1000 / mean : 0):0} fps)");
    }
}
