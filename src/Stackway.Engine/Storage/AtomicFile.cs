using System.Globalization;
using System.Security;
using System.Text;
using Stackway.Engine.Diagnostics;

namespace Stackway.Engine.Storage;

/// <summary>
/// Whole-file writes that either land completely or not at all, and a way to set an unreadable file
/// aside instead of overwriting it. Storage trouble never throws out of here: the game keeps playing
/// from memory.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static readonly object Gate = new();
    private static HashSet<string> ReportedFolders => ReportedFoldersSlot.Value;
    private static readonly GameLocal<HashSet<string>> ReportedFoldersSlot = new(() => new(StringComparer.Ordinal));

    public static bool WriteAllText(string path, string? text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text ?? ""));

    /// <summary>Writes to a temporary file beside <paramref name="path"/>, then renames it into place.</summary>
    public static bool WriteAllBytes(string path, byte[]? bytes)
    {
        string full = Path.GetFullPath(path);
        // a root has no parent: the write then fails below and is reported like any other
        string dir = Path.GetDirectoryName(full) ?? full;
        string temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes ?? Array.Empty<byte>());
                fs.Flush(true);
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            TryDelete(temp);
            ReportUnwritable(dir, e);
            return false;
        }
    }

    /// <summary>
    /// Renames <paramref name="path"/> to <c>NAME.corrupt-yyyyMMdd-HHmmss</c> (with <c>-1</c>, <c>-2</c>…
    /// when taken) and returns the new path; null when the file could not be moved (it is left as it was).
    /// </summary>
    public static string? MoveAside(string path) => MoveAside(path, DateTime.Now);

    internal static string? MoveAside(string path, DateTime stamp)
    {
        string full = Path.GetFullPath(path);
        string stem = full + ".corrupt-" + stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(full, target);
            return target;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return null;
        }
    }

    /// <summary>Sets an unreadable file aside and says so once. Returns the corrupt copy's path or null.</summary>
    public static string? MoveAsideWithWarning(string path, string what, string reason)
    {
        string? moved = MoveAside(path);
        Log.Warning(moved != null
            ? $"Could not read the {what} at {path} ({reason}); kept it as {moved} and started from defaults."
            : $"Could not read the {what} at {path} ({reason}) and could not move it aside; started from defaults and left the file as it is.");
        return moved;
    }

    /// <summary>
    /// Reads the file, if there is one, and hands its bytes to <paramref name="parse"/>, which returns null
    /// when it took the whole file in and otherwise what was wrong with it. A file that cannot be read or
    /// is rejected is set aside with a warning. False in that case, so the caller drops what it half read.
    /// </summary>
    public static bool ReadOrSetAside(string path, string what, Func<byte[], string?> parse)
    {
        if (!File.Exists(path)) return true;
        string? problem;
        try
        {
            problem = parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            problem = e.Message;
        }
        if (problem == null) return true;
        MoveAsideWithWarning(path, what, problem);
        return false;
    }

    /// <summary>Exceptions that mean "the disk said no", as opposed to bugs.</summary>
    public static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException;

    /// <summary>Says once per folder that it cannot be written; later failures there stay quiet.</summary>
    internal static void ReportUnwritable(string dir, Exception e)
    {
        lock (Gate)
        {
            if (!ReportedFolders.Add(dir)) return;
        }
        Log.Warning($"Cannot write to the data folder {dir} ({e.Message}). Progress and settings stay in memory for this session only.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // our own temporary file; nothing else to do if even this fails
        }
    }
}
