namespace Stackway.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Game log with fixed-text warnings and errors. Sinks are swappable so tests can read what was said.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static List<Action<LogEntry>> Sinks => SinksSlot.Value;
    private static readonly GameLocal<List<Action<LogEntry>>> SinksSlot = new(() => new());

    /// <summary>Lowest level written to standard error; info stays quiet by default.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogEntry>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        var entry = new LogEntry(level, message);
        foreach (var s in sinks) s(entry);
        if (ConsoleEnabled && level >= ConsoleLevel)
            Console.Error.WriteLine($"[{level}] {message}");
    }

    public static IDisposable Capture(List<LogEntry> into)
    {
        Action<LogEntry> sink = e => { lock (into) into.Add(e); };
        lock (Gate) Sinks.Add(sink);
        return new Unsubscribe(() => { lock (Gate) Sinks.Remove(sink); });
    }

    private sealed class Unsubscribe(Action a) : IDisposable
    {
        private Action? _a = a;
        public void Dispose() { _a?.Invoke(); _a = null; }
    }
}
