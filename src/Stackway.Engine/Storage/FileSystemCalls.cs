using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Stackway.Engine.Storage;

/// <summary>What sits at a path, as far as reading it safely is concerned.</summary>
public enum StoredFileKind { Missing, Regular, Directory, Other }

/// <summary>
/// The few file-system calls .NET does not offer: the kind of a file (a FIFO or a device must never be
/// opened for reading: one blocks, the other never ends) and flushing a folder after a rename.
/// </summary>
internal static class FileSystemCalls
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x0001;
    private const int ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeDirectory = 0x4000;
    // statx's layout is the same on every Linux architecture; the mode is a u16 at byte 28
    private const int StatxSize = 256, StatxModeOffset = 28;

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);



    // Linux's values (the same on x86-64 and arm64)

    private static bool _statxMissing, _fsyncMissing;

    /// <summary>The kind of file at <paramref name="path"/>, following links (a link to a device is a device).</summary>
    public static StoredFileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            try
            {
                return LinuxKind(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _statxMissing = true;
            }
        }
        // elsewhere .NET's own view: directories and devices are told apart, FIFOs are not
        if (Directory.Exists(path)) return StoredFileKind.Directory;
        if (!File.Exists(path)) return StoredFileKind.Missing;
        try
        {
            return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? StoredFileKind.Other : StoredFileKind.Regular;
        }
        catch (Exception e) when (AtomicFile.IsStorageFailure(e))
        {
            return StoredFileKind.Missing;
        }
    }

    private static unsafe StoredFileKind LinuxKind(string path)
    {
        byte* buffer = stackalloc byte[StatxSize];
        new Span<byte>(buffer, StatxSize).Clear();
        if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
            return File.Exists(path) || Directory.Exists(path) ? StoredFileKind.Other : StoredFileKind.Missing;
        int mode = *(ushort*)(buffer + StatxModeOffset) & ModeTypeMask;
        return mode switch
        {
            ModeRegular => StoredFileKind.Regular,
            ModeDirectory => StoredFileKind.Directory,
            _ => StoredFileKind.Other,
        };
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so a rename into it survives a power cut. True when done;
    /// false where the system offers no way (Windows flushes renames itself) or the call failed.
    /// </summary>
    public static bool FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows() || _fsyncMissing) return false;
        try
        {
            int fd = open(dir, 0); // O_RDONLY: a folder cannot be opened for writing, and need not be for fsync
            if (fd < 0) return false;
            try
            {
                return fsync(fd) == 0;
            }
            finally
            {
                // a read-only descriptor: closing it can lose nothing the sync did not already keep
                _ = close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _fsyncMissing = true;
            return false;
        }
    }

}
