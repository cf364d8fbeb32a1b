using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Stackway.Engine.Diagnostics;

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
        _handle = OpenForAppend(FilePath);
        if (_handle == null) _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
    }

    public long Length => _handle != null ? RandomAccess.GetLength(_handle) : _stream!.Length;

    /// <summary>Writes the bytes whole, or throws (a write the system cut short included).</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (_handle != null)
        {
            WriteOnce(_handle, bytes, FilePath);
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

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int openWithMode(string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint write(SafeFileHandle fd, byte* buffer, nint count);

    private const int OWriteOnly = 0x1, OCreate = 0x40, OAppend = 0x400, OCloseOnExec = 0x80000;
    private const int EInterrupted = 4;

    /// <summary>
    /// Opens (or creates) a file whose every write lands at its end as it is at that moment (O_APPEND), so
    /// writers in several processes never write over each other. Null where the system offers no such
    /// open; throws as <see cref="FileStream"/> does when the file cannot be opened.
    /// </summary>
    private static SafeFileHandle? OpenForAppend(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        int fd = openWithMode(path, OWriteOnly | OCreate | OAppend | OCloseOnExec, 0b110_110_110 /* rw-rw-rw-, less the umask */);
        if (fd < 0) throw ErrorFor(Marshal.GetLastPInvokeError(), path);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>One write call of all of <paramref name="bytes"/>; a write the system cut short throws.</summary>
    private static unsafe void WriteOnce(SafeFileHandle handle, ReadOnlySpan<byte> bytes, string path)
    {
        fixed (byte* p = bytes)
        {
            nint n;
            do n = write(handle, p, bytes.Length);
            while (n < 0 && Marshal.GetLastPInvokeError() == EInterrupted);
            if (n < 0) throw ErrorFor(Marshal.GetLastPInvokeError(), path);
            if (n < bytes.Length) throw new IOException($"Only {n} of {bytes.Length} bytes written to {path}.");
        }
    }

    private static Exception ErrorFor(int errno, string path)
    {
        string text = Marshal.GetPInvokeErrorMessage(errno) + " : '" + path + "'";
        // EACCES, EPERM: what FileStream reports as a refusal
        return errno is 13 or 1 ? new UnauthorizedAccessException(text) : new IOException(text, errno);
    }
}
