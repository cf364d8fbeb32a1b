using System.Runtime.InteropServices;

namespace Stackway.Engine.Diagnostics;

/// <summary>
/// The C heap under the driver, the window and sound libraries. glibc keeps what they free for reuse and
/// hands little of it back, so a long session's resident memory crept up level after level; a trim at a
/// level's load returns the free pages.
/// </summary>
public static class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Gives the C heap's free memory back to the system; false where there is no such call (not glibc).</summary>
    public static bool Trim()
    {
        if (_unavailable) return false;
        try
        {
            // whether pages went back is only a hint; nothing depends on it
            _ = malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
