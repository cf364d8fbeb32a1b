using Stackway.Engine.Diagnostics;

namespace Stackway.Tests.Engine.Storage;

/// <summary>
/// A fresh folder per test, removed afterwards, that also listens to the log. The log is shared by
/// parallel tests, so only messages naming this folder count.
/// </summary>
public sealed class TempFolder : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;

    public string Path { get; }

    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stackway-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        _capture = Log.Capture(_log);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A folder that can never be created: it sits under a regular file.</summary>
    public string Unwritable()
    {
        string blocker = File("blocker-" + Guid.NewGuid().ToString("N")[..6]);
        System.IO.File.WriteAllText(blocker, "x");
        return System.IO.Path.Combine(blocker, "data");
    }

    public string[] Entries() =>
        Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public List<string> Warnings()
    {
        lock (_log)
            return _log.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(Path, StringComparison.Ordinal))
                       .Select(e => e.Message).ToList();
    }

    public void Dispose()
    {
        _capture.Dispose();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
