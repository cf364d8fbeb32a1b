using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Stackway.Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stackway.Engine.Hosting;

/// <summary>
/// What has to happen before the window library starts: a check that the display answers (opening a
/// window on a dead one kills the process), and routing the window and sound libraries' own messages
/// into our log, so standard output carries only what the game prints.
/// </summary>
public static unsafe class NativeSetup
{
    /// <summary>
    /// Null when a window can be opened here; otherwise one line that names the display and says what
    /// to do. On Linux the window library speaks X11 (a Wayland session provides it through XWayland).
    /// </summary>
    public static string? DisplayProblem() => DisplayProblem(Environment.GetEnvironmentVariable, CanOpenX11);

    internal static string? DisplayProblem(Func<string, string?> env, Func<bool?> canOpenX11)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        const string advice = "Run with --headless, or under xvfb-run.";
        string? display = env("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            string? wayland = env("WAYLAND_DISPLAY");
            return string.IsNullOrWhiteSpace(wayland)
                ? "No display found (DISPLAY / WAYLAND_DISPLAY unset). " + advice
                : $"The Wayland display \"{wayland}\" offers no X11 (DISPLAY is unset): the game's window needs XWayland. " + advice;
        }
        // null: no X11 library to ask; the window library would find none either and says so itself
        return canOpenX11() == false ? $"Cannot open the display \"{display}\": no X server answers there. " + advice : null;
    }

    private static bool? CanOpenX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            IntPtr d = open(null);
            if (d == IntPtr.Zero) return false;
            close(d);
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool _routed;

    /// <summary>Sends raylib's trace log and ALSA's error messages to <see cref="Log.Library"/>. Once per process.</summary>
    public static void RouteLibraryMessages()
    {
        if (_routed) return;
        _routed = true;
        Rl.SetTraceLogCallback(&OnRaylib);
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&OnAlsa);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylib(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var ours = level >= (int)TraceLogLevel.Error ? LogLevel.Error
                : level >= (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            Log.Library("raylib", ours, Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch
        {
            // an exception must never unwind into native code
        }
    }

    // ALSA's handler is variadic; the fixed arguments are read as usual and the format is logged unfilled
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            string where = $"{new string(file)}:{line} {new string(function)}";
            Log.Library("ALSA", LogLevel.Info, $"{where}: {new string(format).Trim()}{(err != 0 ? $" (error {err})" : "")}");
        }
        catch
        {
        }
    }
}
