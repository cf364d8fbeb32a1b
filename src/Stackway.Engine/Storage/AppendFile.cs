using Microsoft.Win32.SafeHandles;

namespace Stackway.Engine.Storage;

/// <summary>
/// A file that lines are only ever added to. Each <see cref="Append"/> is one write call landing at the
/// file's end as the system sees it at that moment, so writers in several processes never write over or
/// cut into each other's lines. A FileStream opened for appending does not do that: it remembers the end
/// it saw when it opened and writes there.
/// </summary>
public sealed class AppendFile : IDisposable
{
    private readonly SafeFileHandle? _handle;
    // where the system has no such open: the stream at the end, written in one call and flushed
    private readonly FileStream? _stream;

    public string FilePath { get; }

    /// <summary>Opens or creates the file; throws as <see cref="FileStream"/> does when it cannot.</summary>
    public AppendFile(string path)
    {
        FilePath = Path.GetFullPath(path);
        _handle = FileSystemCalls.OpenForAppend(FilePath);
        if (_handle == null) _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
    }

    public long Length => _handle != null ? RandomAccess.GetLength(_handle) : _stream!.Length;

    /// <summary>Writes the bytes whole, or throws (a write the system cut short included).</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (_handle != null)
        {
            FileSystemCalls.WriteOnce(_handle, bytes, FilePath);
            return;
        }
        _stream!.Write(bytes);
        _stream.Flush();
    }

    /// <summary>Cuts the file back, for taking back a write that did not land whole.</summary>
    public void SetLength(long length)
    {
        if (_handle != null) RandomAccess.SetLength(_handle, length);
        else _stream!.SetLength(length);
    }

    public void Dispose()
    {
        _handle?.Dispose();
        _stream?.Dispose();
    }
}
