using System.Globalization;
using System.Text.Json;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Storage;
using Stackway.Engine.Timing;

namespace Stackway.Platform;

/// <summary>
/// Appends one JSON object per line to the kit's analytics file. Losing an event is acceptable; stopping
/// the game for one is not, so a failed write is reported once and otherwise ignored.
/// </summary>
public sealed class AnalyticsWriter
{
    /// <summary>
    /// The file is moved to "NAME.1" (replacing the older one) before it passes this size: about ten
    /// thousand events, months of play, and the two files together stay small.
    /// </summary>
    public const long DefaultMaxBytes = 2 << 20;
    private bool _reported;

    public string FilePath { get; }
    public long MaxBytes { get; }
    public string OldFilePath => FilePath + ".1";

    /// <summary>Repairs a line an earlier session left cut (a full disk, a kill) before the first event.</summary>
    public AnalyticsWriter(string filePath, long maxBytes = DefaultMaxBytes)
    {
        FilePath = Path.GetFullPath(filePath);
        MaxBytes = Math.Max(1, maxBytes);
        RepairCutLine();
    }

    /// <summary>Writes {"event": name, "time": UTC, "t": real seconds since start, …fields}.</summary>
    public void Write(string eventName, Action<Utf8JsonWriter> fields)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("event", eventName);
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteNumber("t", Math.Round(Time.RealtimeSinceStartup, 3));
            fields?.Invoke(w);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        Append(ms.ToArray());
    }

    // One append per line, its end included, so the line lands whole after whatever is there (another
    // writer's lines too), or on a full disk is taken back at once.
    private void Append(byte[] bytes)
    {
        long before = -1;
        AppendFile? file = null;
        try
        {
            if (FileSystemKindIsForeign()) throw new IOException("not a regular file");
            file = new AppendFile(FilePath);
            before = file.Length;
            if (before > 0 && before + bytes.Length > MaxBytes)
            {
                file.Dispose();
                file = null;
                File.Move(FilePath, OldFilePath, overwrite: true);
                file = new AppendFile(FilePath);
                before = file.Length;
            }
            file.Append(bytes);
        }
        catch (Exception e) when (AtomicFile.IsStorageFailure(e))
        {
            // what a refused write left of the line goes, so the next line starts on its own
            if (file != null && before >= 0)
            {
                try { if (file.Length > before) file.SetLength(before); }
                catch (Exception again) when (AtomicFile.IsStorageFailure(again)) { }
            }
            if (_reported) return;
            _reported = true;
            Log.Warning($"Cannot write analytics events to {FilePath} ({e.Message}); they are dropped for this session.");
        }
        finally
        {
            file?.Dispose();
        }
    }

    private bool FileSystemKindIsForeign() => AtomicFile.KindOf(FilePath) is not (StoredFileKind.Missing or StoredFileKind.Regular);

    /// <summary>Cuts the file back to its last whole line; a line without its end is an event that never landed.</summary>
    private void RepairCutLine()
    {
        if (AtomicFile.KindOf(FilePath) != StoredFileKind.Regular) return;
        try
        {
            using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read, 1);
            long length = fs.Length;
            if (length == 0) return;
            // look back from the end for the last line end, a block at a time
            var block = new byte[4096];
            long end = length;
            while (end > 0)
            {
                int n = (int)Math.Min(block.Length, end);
                fs.Position = end - n;
                fs.ReadExactly(block, 0, n);
                int at = Array.LastIndexOf(block, (byte)'\n', n - 1, n);
                if (at >= 0)
                {
                    long keep = end - n + at + 1;
                    if (keep < length) Truncate(fs, keep, length);
                    return;
                }
                end -= n;
            }
            Truncate(fs, 0, length);
        }
        catch (Exception e) when (AtomicFile.IsStorageFailure(e))
        {
            // an unwritable file is reported at the first event
        }
    }

    private void Truncate(FileStream fs, long keep, long length)
    {
        fs.SetLength(keep);
        Log.Warning($"The analytics file {FilePath} ended in a cut line ({length - keep} bytes); removed it.");
    }

    /// <summary>Properties with their own JSON types: numbers and booleans as such, anything else as text.</summary>
    public static void WriteValues(Utf8JsonWriter w, IReadOnlyDictionary<string, object>? properties)
    {
        w.WriteStartObject("properties");
        if (properties != null)
            foreach (var (k, v) in properties)
            {
                string key = k ?? "";
                switch (v)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case null: w.WriteNull(key); break;
                    default: w.WriteString(key, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
        w.WriteEndObject();
    }

    public static void WriteProperties(Utf8JsonWriter w, IReadOnlyDictionary<string, string>? properties)
    {
        w.WriteStartObject("properties");
        if (properties != null)
            foreach (var (k, v) in properties) w.WriteString(k ?? "", v);
        w.WriteEndObject();
    }
}
