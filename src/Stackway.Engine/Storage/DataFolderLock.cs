namespace Stackway.Engine.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on "stackway.lock" inside it, held while this object
/// lives. The system keeps the lock with the open file, so it goes with the process however that ends
/// (a crash or a kill included) and never outlives it. Two games on one folder would each save over the
/// other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "stackway.lock";

    public enum Outcome
    {
        /// <summary>This process has the folder to itself.</summary>
        Held,
        /// <summary>Another game (or another lock here) has the folder.</summary>
        Refused,
        /// <summary>No lock could be made there (a folder that cannot be written): nothing is stopped, as the game writes nothing there either.</summary>
        Unavailable,
    }

    private FileStream? _file;

    public string Folder { get; }
    public Outcome Result { get; }

    private DataFolderLock(string folder, Outcome result, FileStream? file)
    {
        Folder = folder;
        Result = result;
        _file = file;
    }

    /// <summary>Takes the lock on <paramref name="folder"/> (made if missing), without waiting.</summary>
    public static DataFolderLock Take(string folder)
    {
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            return new DataFolderLock(full, Outcome.Held, Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return new DataFolderLock(full, Outcome.Refused, null);
        }
        catch (Exception e) when (AtomicFile.IsStorageFailure(e))
        {
            // a lock file left in a folder that has since become read-only still locks when opened for reading
            try
            {
                return new DataFolderLock(full, Outcome.Held, Open(path, FileMode.Open, FileAccess.Read));
            }
            catch (IOException again) when (HeldElsewhere(again))
            {
                return new DataFolderLock(full, Outcome.Refused, null);
            }
            catch (Exception again) when (AtomicFile.IsStorageFailure(again))
            {
                // the folder's own trouble is reported where the game first writes there
                return new DataFolderLock(full, Outcome.Unavailable, null);
            }
        }
    }

    // FileShare.None is an exclusive flock on Linux and the BSDs, a sharing mode on Windows
    private static FileStream Open(string path, FileMode mode, FileAccess access) => new(path, mode, access, FileShare.None, 1);

    // what FileStream throws when the file is locked: EWOULDBLOCK on Unix, a sharing or lock violation on Windows
    private static bool HeldElsewhere(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>Gives the folder up (the process ending does the same).</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
