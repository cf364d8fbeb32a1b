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
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, nint, nint, void>)&OnAlsa);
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

    // ALSA's handler is variadic. Where a variadic call passes its integer and pointer arguments as a plain
    // call does (x86-64 and arm64 Linux), the first six are read as extra parameters; elsewhere the format
    // is written unfilled
    private static readonly bool AlsaArgsReadable = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format,
        nint a0, nint a1, nint a2, nint a3, nint a4, nint a5)
    {
        try
        {
            string where = $"{new string(file)}:{line} {new string(function)}";
            string text = new string(format);
            if (AlsaArgsReadable)
            {
                nint* args = stackalloc nint[] { a0, a1, a2, a3, a4, a5 };
                text = FillPrintf(text, new ReadOnlySpan<nint>(args, 6), p => p == 0 ? "(null)" : new string((sbyte*)p));
            }
            Log.Library("ALSA", LogLevel.Info, $"{where}: {text.Trim()}{(err != 0 ? $" (error {err})" : "")}");
        }
        catch
        {
        }
    }

    /// <summary>
    /// A printf format with its integer, character and string arguments filled in, in order. A conversion
    /// it cannot fill (a floating-point one, or past the last argument) leaves that one and the rest as
    /// they stand: the arguments after it cannot be told apart.
    /// </summary>
    internal static string FillPrintf(string format, ReadOnlySpan<nint> args, Func<nint, string> readString)
    {
        var sb = new System.Text.StringBuilder(format.Length + 32);
        int next = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c != '%') { sb.Append(c); continue; }
            int start = i++;
            // flags, width and precision are read past (a '*' would take an argument: left unfilled)
            while (i < format.Length && "-+ #0123456789.".IndexOf(format[i]) >= 0) i++;
            int sizeStart = i;
            while (i < format.Length && "hlLqjzt".IndexOf(format[i]) >= 0) i++;
            if (i >= format.Length) { sb.Append(format, start, format.Length - start); break; }
            string size = format[sizeStart..i];
            char conv = format[i];
            if (conv == '%') { sb.Append('%'); continue; }
            if ("diuxXcsp".IndexOf(conv) < 0 || next >= args.Length)
            {
                sb.Append(format, start, format.Length - start);
                break;
            }
            nint v = args[next++];
            // a value narrower than a register has only its low bits set by the caller
            long wide = size.Length > 0 && size != "h" && size != "hh" ? v : conv is 'd' or 'i' ? (int)v : (uint)v;
            switch (conv)
            {
                case 'd': case 'i': sb.Append(wide.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                case 'u': sb.Append(((ulong)wide).ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                case 'x': sb.Append(((ulong)wide).ToString("x", System.Globalization.CultureInfo.InvariantCulture)); break;
                case 'X': sb.Append(((ulong)wide).ToString("X", System.Globalization.CultureInfo.InvariantCulture)); break;
                case 'c': sb.Append((char)(byte)v); break;
                case 'p': sb.Append("0x").Append(((ulong)v).ToString("x", System.Globalization.CultureInfo.InvariantCulture)); break;
                default: sb.Append(readString(v)); break;
            }
        }
        return sb.ToString();
    }
}
