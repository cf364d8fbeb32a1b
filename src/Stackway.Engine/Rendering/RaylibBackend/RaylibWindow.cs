using Raylib_cs;
using Stackway.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Stackway.Engine.Rendering.RaylibBackend;

/// <summary>
/// The one native window (raylib has a single global window). Check <see cref="DisplayAvailable"/>
/// first: opening a window without a display kills the process instead of failing.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static RaylibWindow? _current;

    private RaylibWindow(bool msaa) { Msaa = msaa; }

    /// <summary>True when there is somewhere to put a window: always on Windows and macOS, DISPLAY or WAYLAND_DISPLAY elsewhere.</summary>
    public static bool DisplayAvailable() => DisplayAvailable(Environment.GetEnvironmentVariable);

    internal static bool DisplayAvailable(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens a resizable window at 60 fps, with 4x MSAA when the driver accepts it.</summary>
    public static RaylibWindow Open(string title, int width = DefaultWidth, int height = DefaultHeight, bool hidden = false, bool msaa = true)
    {
        if (_current != null) throw new InvalidOperationException("A window is already open.");
        if (!DisplayAvailable())
            throw new InvalidOperationException("No display found (DISPLAY / WAYLAND_DISPLAY unset). Run with --headless, or under xvfb-run.");
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        bool useMsaa = msaa;
        if (useMsaa) Rl.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        else Rl.SetConfigFlags(flags);
        Rl.InitWindow(width, height, title ?? "");
        if (!Rl.IsWindowReady() && useMsaa)
        {
            Log.Warning("Window without MSAA: the driver refused 4x multisampling.");
            useMsaa = false;
            Rl.SetConfigFlags(flags);
            Rl.InitWindow(width, height, title ?? "");
        }
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("Could not open the window.");
        // Esc belongs to the game (it backs out of panels), not to raylib's quit shortcut.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(180, 320);
        Rl.SetTargetFPS(60);
        _current = new RaylibWindow(useMsaa);
        return _current;
    }

    /// <summary>
    /// Opens the window with 4x MSAA, without, or (null) with it unless the GL renderer is a software
    /// rasteriser, where multisampling costs several times the frame. That needs a context to ask, so
    /// the window opens hidden without MSAA first and is opened again with it on a real GPU.
    /// </summary>
    public static RaylibWindow OpenWithMsaa(string title, int width, int height, bool? msaa)
    {
        if (msaa is bool chosen) return Open(title, width, height, msaa: chosen);
        var probe = Open(title, width, height, hidden: true, msaa: false);
        string? renderer = probe.Renderer();
        if (IsSoftwareRenderer(renderer))
        {
            Log.Info($"Software renderer ({renderer}): no MSAA unless the settings ask for it.");
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
            return probe;
        }
        probe.Close();
        return Open(title, width, height, msaa: true);
    }

    /// <summary>The renderer string names one of the CPU rasterisers (Mesa's, the Windows fallback).</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "GDI Generic" };

    /// <summary>A window of ours is open (raylib has room for one only).</summary>
    internal static bool AnyOpen => _current != null;

    public bool Msaa { get; }
    public bool IsOpen => _current == this;
    public int Width => IsOpen ? Rl.GetScreenWidth() : 0;
    public int Height => IsOpen ? Rl.GetScreenHeight() : 0;
    public bool ShouldClose => !IsOpen || Rl.WindowShouldClose();

    /// <summary>"renderer, OpenGL version" of the window's context, read from the system's GL library; null when it does not say.</summary>
    public unsafe string? Renderer()
    {
        if (!IsOpen) return null;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(lib, out var gl)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glGetString", out var export)) return null;
        // the entry point is the system's, which follows the context current on this thread (the window's)
        var getString = (delegate* unmanaged<uint, sbyte*>)export;
        sbyte* renderer = getString(0x1F01), version = getString(0x1F02);
        if (renderer == null || version == null) return null;
        return $"{new string(renderer)}, OpenGL {new string(version)}";
    }

    /// <summary>0 removes the cap (benchmarks, bots).</summary>
    public void SetTargetFps(int fps) { if (IsOpen) Rl.SetTargetFPS(Math.Max(0, fps)); }

    /// <summary>Dispose the render backend first: closing the window ends the GL context.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Rl.CloseWindow();
        _current = null;
    }

    public void Dispose() => Close();
}
