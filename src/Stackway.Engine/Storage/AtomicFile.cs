using System.Globalization;
using System.Security;
using System.Text;
using System.Text.RegularExpressions;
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
    private static HashSet<string> RefusedPaths => RefusedPathsSlot.Value;
    private static readonly GameLocal<HashSet<string>> RefusedPathsSlot = new(() => new(StringComparer.Ordinal));

    /// <summary>
    /// The largest stored file read. Ours stay far below it (a long-played record is a few kilobytes); a
    /// file this big was not written by the game, and reading it whole could exhaust memory.
    /// </summary>
    public const int DefaultMaxBytes = 4 << 20;

    /// <summary>How old a temporary file must be before start-up removes it: a second instance may still be writing a younger one.</summary>
    public static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    // ".NAME.<8 hex>.tmp", as WriteAllBytes names them
    private static readonly Regex TemporaryName = new(@"^\..+\.[0-9a-f]{8}\.tmp$", RegexOptions.CultureInvariant);

    /// <summary>Each step of a write as it completes ("flush FILE", "rename FROM TO", "flush-folder DIR"), for tests.</summary>
    internal static event Action<string>? Traced;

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
            Traced?.Invoke("flush " + temp);
            File.Move(temp, full, overwrite: true);
            Traced?.Invoke("rename " + temp + " " + full);
            // the rename lives in the folder's own entries: without this a power cut can undo it
            if (FileSystemCalls.FlushFolder(dir)) Traced?.Invoke("flush-folder " + dir);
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
    public static bool ReadOrSetAside(string path, string what, Func<byte[], string?> parse, int maxBytes = DefaultMaxBytes)
    {
        var (bytes, problem) = Read(path, what, maxBytes);
        if (bytes == null && problem == null) return true;
        if (problem == null)
        {
            try
            {
                problem = parse(bytes!);
            }
            catch (Exception e) when (IsDecodingFailure(e))
            {
                problem = e.Message;
            }
        }
        if (problem == null) return true;
        MoveAsideWithWarning(path, what, problem);
        return false;
    }

    /// <summary>What <see cref="Read"/> found: the bytes, or what was wrong with the file; neither when there is nothing to read.</summary>
    public readonly record struct StoredBytes(byte[]? Bytes, string? Problem);

    /// <summary>
    /// Reads a stored file whole. Only a regular file is opened: anything else at the path (a folder, a
    /// FIFO, a device, a link to one) is refused with one warning and counts as no file. A file above
    /// <paramref name="maxBytes"/> is not read past the limit and comes back as a problem.
    /// </summary>
    public static StoredBytes Read(string path, string what, int maxBytes = DefaultMaxBytes)
    {
        string full = Path.GetFullPath(path);
        var kind = FileSystemCalls.KindOf(full);
        if (kind == StoredFileKind.Missing) return default;
        if (kind != StoredFileKind.Regular)
        {
            bool first;
            lock (Gate) first = RefusedPaths.Add(full);
            if (first)
                Log.Warning($"The {what} at {full} is not a regular file ({(kind == StoredFileKind.Directory ? "a folder" : "a pipe, a device or a socket")}); it is not read, and the game starts from defaults.");
            return default;
        }
        try
        {
            using var fs = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, (long)maxBytes + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes)
                    return new StoredBytes(null, $"larger than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes");
            }
            return new StoredBytes(buffer.ToArray(), null);
        }
        catch (FileNotFoundException)
        {
            return default;
        }
        catch (DirectoryNotFoundException)
        {
            return default;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return new StoredBytes(null, e.Message);
        }
    }

    /// <summary>The kind of file at a path, following links.</summary>
    public static StoredFileKind KindOf(string path) => FileSystemCalls.KindOf(Path.GetFullPath(path));

    /// <summary>
    /// Removes the temporary files that interrupted writes left in <paramref name="dir"/>: only names this
    /// class makes, and only those older than <paramref name="minAge"/>. Returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string dir, TimeSpan minAge) => RemoveStaleTemporaries(dir, minAge, DateTime.UtcNow);

    internal static int RemoveStaleTemporaries(string dir, TimeSpan minAge, DateTime nowUtc)
    {
        int removed = 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(dir, ".*.tmp"))
            {
                if (!TemporaryName.IsMatch(Path.GetFileName(file))) continue;
                try
                {
                    if (FileSystemCalls.KindOf(file) != StoredFileKind.Regular) continue;
                    if (nowUtc - File.GetLastWriteTimeUtc(file) < minAge) continue;
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (IsStorageFailure(e))
                {
                    // a read-only folder keeps them; the next start tries again
                }
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return removed;
        }
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) that interrupted saves left in {dir}.");
        return removed;
    }

    /// <summary>Exceptions a parser throws on bytes it cannot take in (bad text encoding, bad numbers, bad markup).</summary>
    public static bool IsDecodingFailure(Exception e) =>
        e is DecoderFallbackException or FormatException or InvalidOperationException or System.Text.Json.JsonException
            or System.Xml.XmlException or OverflowException or EndOfStreamException;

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
