using Stackway.Engine.Device;
using System.Globalization;
using System.Text;
using Stackway.Engine.Storage;

namespace Stackway.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// Game log with fixed-text warnings and errors. Sinks are swappable so tests can read what was said.
/// A run of the game also keeps everything, info included, in a log file (<see cref="OpenFile"/>).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static List<Action<LogEntry>> Sinks => SinksSlot.Value;
    private static readonly GameLocal<List<Action<LogEntry>>> SinksSlot = new(() => new());

    /// <summary>Lowest level written to standard error; info stays quiet by default.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The log file is moved to "NAME.1" (replacing the older one) when it passes this size.</summary>
    public const long DefaultFileMaxBytes = 1 << 20;
    public const string FileName = "stackway.log";

    // one file per process, shared by every game instance: it is the process that a player reports on.
    // Several processes may write it (games on other data folders): each line is one append.
    private static readonly object FileGate = new();
    private static AppendFile? _file;
    private static long _fileMaxBytes;
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The log file in use, or null.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) => Write(level, message, console: true);

    /// <summary>
    /// What a native library said (the window and sound libraries): into the log file and the sinks,
    /// onto standard error only when it is an error. Standard output belongs to the bot's JSON lines.
    /// </summary>
    public static void Library(string library, LogLevel level, string message) =>
        Write(level, library + ": " + message, console: level >= LogLevel.Error);

    private static void Write(LogLevel level, string message, bool console)
    {
        Action<LogEntry>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        var entry = new LogEntry(level, message);
        foreach (var s in sinks) s(entry);
        WriteFile(level, message);
        if (console && ConsoleEnabled && level >= ConsoleLevel) WriteConsole($"[{level}] {message}");
    }

    /// <summary>
    /// One line on standard error, or nothing when it cannot be written: standard error is opened on first
    /// use, which fails when the process is out of file handles, and a closed one throws.
    /// </summary>
    private static void WriteConsole(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception)
        {
            // reporting a failure must not become one
        }
    }

    public static IDisposable Capture(List<LogEntry> into)
    {
        Action<LogEntry> sink = e => { lock (into) into.Add(e); };
        lock (Gate) Sinks.Add(sink);
        return new Unsubscribe(() => { lock (Gate) Sinks.Remove(sink); });
    }

    /// <summary>
    /// "$XDG_STATE_HOME/stackway/stackway.log", else "~/.local/state/stackway/stackway.log"; on Windows
    /// "%LOCALAPPDATA%\Stackway\stackway.log", on macOS "~/Library/Logs/Stackway/stackway.log".
    /// </summary>
    public static string DefaultFilePath() =>
        DefaultFilePath(UserFolders.Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    internal static string DefaultFilePath(HostOs os, Func<string, string?> env, Func<Environment.SpecialFolder, string> special) =>
        UserFolders.LogFile(os, env, special, FileName);

    /// <summary>
    /// Starts appending every entry to <paramref name="path"/>, after turning over a file already past
    /// <paramref name="maxBytes"/>. False, said on standard error, when it cannot be opened: the game
    /// runs on without a log file.
    /// </summary>
    public static bool OpenFile(string path, long maxBytes = DefaultFileMaxBytes)
    {
        lock (FileGate)
        {
            CloseFileLocked();
            string full = Path.GetFullPath(path);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (File.Exists(full) && new FileInfo(full).Length >= maxBytes) File.Move(full, full + ".1", overwrite: true);
                _file = new AppendFile(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                if (ConsoleEnabled) WriteConsole($"[Warning] Cannot write the log file {full} ({e.Message}); logging to standard error only.");
                return false;
            }
            FilePath = full;
            _fileMaxBytes = Math.Max(1, maxBytes);
        }
        PrepareConsole();
        return true;
    }

    // Standard error is opened, and the console set up, on first use, which takes file handles and loads
    // an assembly from its file: done at start, while the process has handles to spare, trouble met once
    // they have run out can still be said there. A write of nothing runs the set-up and prints nothing.
    private static void PrepareConsole()
    {
        try
        {
            _ = Console.Error;
            using var stream = Console.OpenStandardError();
            stream.Write(ReadOnlySpan<byte>.Empty);
        }
        catch (Exception)
        {
        }
    }

    public static void CloseFile()
    {
        lock (FileGate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
        FilePath = null;
    }

    private static void WriteFile(LogLevel level, string message)
    {
        if (FilePath == null) return;
        string line = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " [" + level + "] " + message + "\n";
        byte[] bytes = Utf8NoBom.GetBytes(line);
        lock (FileGate)
        {
            if (FilePath == null) return;
            try
            {
                // a file that could not be opened again after turning over is tried again line by line
                _file ??= new AppendFile(FilePath);
                long length = _file.Length;
                if (length > 0 && length + bytes.Length > _fileMaxBytes) TurnOver(length);
                _file.Append(bytes);
            }
            catch (Exception)
            {
                // a full disk, no file handles left: the line is dropped, and the log is the last thing that
                // should stop the game
            }
        }
    }

    // Another process on the same file may have turned it over already: then the name holds a new file,
    // shorter than the one this process has open, which is joined instead of being pushed out in turn
    // (which would throw the old file away).
    private static void TurnOver(long seen)
    {
        string path = FilePath!;
        _file!.Dispose();
        _file = null;
        if (File.Exists(path) && new FileInfo(path).Length >= seen) File.Move(path, path + ".1", overwrite: true);
        _file = new AppendFile(path);
    }

    private sealed class Unsubscribe(Action a) : IDisposable
    {
        private Action? _a = a;
        public void Dispose() { _a?.Invoke(); _a = null; }
    }
}
