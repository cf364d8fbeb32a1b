#nullable enable
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Stackway.Engine.Diagnostics;

namespace Stackway.Engine.Input;

/// <summary>
/// Counts left-button presses and releases as the window library reports them, between two frames.
/// Raylib keeps only the button's state at each poll, so a click pressed and released between two
/// polls leaves no trace there; the window library's button callback sees both events. Raylib links
/// that library in without exporting it, so the setter is found through the shared object's own
/// symbol table (Linux builds carry one) and our callback hands every event on to raylib's.
/// Where that cannot be done, <see cref="Installed"/> stays false and the frame's state is all there is.
/// </summary>
public static unsafe class ButtonEvents
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _next;
    private static int _presses, _releases;
    private static IntPtr _hooked;

    /// <summary>True when the open window's clicks are counted as they come.</summary>
    public static bool Installed => _hooked != IntPtr.Zero && _hooked == (IntPtr)Raylib_cs.Raylib.GetWindowHandle();

    /// <summary>The left button's presses and releases since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (_presses, _releases);
        _presses = _releases = 0;
        return taken;
    }

    /// <summary>Hooks the open window's button callback; call after each window is opened.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            IntPtr window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
            if (window == IntPtr.Zero || window == _hooked || FindSetter() is not IntPtr setter) return;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setter;
            _next = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window,
                (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            _hooked = window;
            _presses = _releases = 0;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException
                                      or UnauthorizedAccessException or InvalidDataException
                                      or ArgumentOutOfRangeException or OverflowException)
        {
            Log.Info($"Mouse clicks are read once a frame ({e.Message}).");
        }
    }

    // GLFW's action codes: 1 press, 0 release
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0)
        {
            if (action == 1) _presses++;
            else if (action == 0) _releases++;
        }
        if (_next != null) _next(window, button, action, mods);
    }

    private static IntPtr? FindSetter()
    {
        var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        IntPtr anchor = NativeLibrary.GetExport(lib, "GetWindowHandle");
        IntPtr check = NativeLibrary.GetExport(lib, "InitWindow");
        if (MappedFile(anchor) is not string path) return null;
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), "GetWindowHandle", "InitWindow", "glfwSetMouseButtonCallback");
        if (symbols.Count < 3) return null;
        long loadBase = anchor - (long)symbols["GetWindowHandle"];
        // a second export at the same offset confirms the table belongs to the loaded library
        if (check - (long)symbols["InitWindow"] != loadBase) return null;
        return (IntPtr)(loadBase + (long)symbols["glfwSetMouseButtonCallback"]);
    }

    private static string? MappedFile(IntPtr address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            if (range.Length == 2 && ulong.TryParse(range[0], System.Globalization.NumberStyles.HexNumber, null, out var lo)
                && ulong.TryParse(range[1], System.Globalization.NumberStyles.HexNumber, null, out var hi)
                && at >= lo && at < hi)
                return parts[5].Trim();
        }
        return null;
    }
}

/// <summary>Function symbols of a 64-bit little-endian ELF file's full symbol table, by name.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, params string[] wanted)
    {
        var found = new Dictionary<string, ulong>();
        var names = wanted.Select(w => System.Text.Encoding.ASCII.GetBytes(w)).ToArray();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
            || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong shoff = U64(elf, 0x28);
        int shentsize = U16(elf, 0x3A), shnum = U16(elf, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (U32(elf, sh + 4) != 2) continue; // SHT_SYMTAB
            int link = (int)U32(elf, sh + 0x28);
            int strSh = checked((int)shoff + link * shentsize);
            int strOff = checked((int)U64(elf, strSh + 0x18));
            int symOff = checked((int)U64(elf, sh + 0x18));
            int symSize = checked((int)U64(elf, sh + 0x20));
            int entSize = checked((int)U64(elf, sh + 0x38));
            if (entSize < 24) throw new InvalidDataException("bad symbol entry size");
            for (int s = symOff; s + entSize <= symOff + symSize; s += entSize)
            {
                if ((elf[s + 4] & 0xf) != 2) continue; // STT_FUNC
                var name = CString(elf, strOff + (int)U32(elf, s));
                for (int w = 0; w < names.Length; w++)
                    if (name.SequenceEqual(names[w])) found[wanted[w]] = U64(elf, s + 8);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> CString(ReadOnlySpan<byte> b, int at)
    {
        var rest = b[at..];
        int end = rest.IndexOf((byte)0);
        return end < 0 ? rest : rest[..end];
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
