using System.Xml;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Storage;

namespace Stackway.Core;

/// <summary>Saving and loading <see cref="GameData.data"/> to "tower.dat" in the data folder.</summary>
public static class GameDataFile
{
    public const string FileName = "/tower.dat";

    /// <summary>What a load did: whether it took the first-run path, and where a bad file was set aside.</summary>
    public readonly record struct LoadResult(bool FirstRun, string? CorruptCopyPath);

    public static string SavePath => DataFolder.Current + FileName;

    // the save file a write was refused for: the record in memory is newer than what the file holds
    private static ref string? UnsavedPath => ref UnsavedPathSlot.Ref;
    private static readonly GameLocal<string?> UnsavedPathSlot = new();

    /// <summary>Writes the whole current record. False (never an exception) when the folder cannot be written.</summary>
    public static bool Save() => Save(GameData.data);

    /// <summary>Writes <paramref name="record"/> as the progress file (the progress service may write a copy of the current one).</summary>
    public static bool Save(GameData record)
    {
        byte[] xml;
        try
        {
            xml = GameData.ToXml(record);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or TypeLoadException or TypeInitializationException)
        {
            // an assembly that cannot be loaded (no file handles left) reaches here as an IOException
            Log.Error("Could not serialise the progress record: " + e.Message);
            return false;
        }
        string path = SavePath;
        bool saved = AtomicFile.WriteAllBytes(path, xml);
        if (saved && UnsavedPath == path) UnsavedPath = null;
        else if (!saved) UnsavedPath = path;
        return saved;
    }

    /// <summary>
    /// The level scene's first step: the file replaces <see cref="GameData.data"/>; with no file, or one
    /// that cannot be read (set aside as "tower.dat.corrupt-…"), a fresh record is installed and
    /// <see cref="LoadResult.FirstRun"/> tells the caller to reset the skin list. Values out of range (numbers
    /// too large for their field among them) are repaired field by field; the file as it was is set aside and the repaired record written.
    /// While the folder refuses saves, the record in memory stays: the file would take back a won level.
    /// </summary>
    public static LoadResult Load()
    {
        string path = SavePath;
        if (UnsavedPath == path) return new LoadResult(false, null);

        var (bytes, problem) = AtomicFile.Read(path, "progress file");
        if (bytes == null && problem == null)
        {
            StartFresh();
            return new LoadResult(true, null);
        }

        if (problem == null)
        {
            try
            {
                // a read without a problem brought the bytes (neither came back above)
                var record = GameData.FromXml(new MemoryStream(bytes!, writable: false), out var clamped);
                var repaired = clamped.Union(record.Repair()).ToList();
                GameData.data = record;
                if (repaired.Count == 0) return new LoadResult(false, null);
                string? kept = AtomicFile.MoveAside(path);
                Log.Warning($"The progress file at {path} held values out of range ({string.Join(", ", repaired)}); "
                    + (kept != null ? $"kept it as {kept} and " : "") + "repaired them, keeping the rest.");
                Save();
                return new LoadResult(false, kept);
            }
            catch (InvalidOperationException e)
            {
                // the serializer wraps the real cause (bad XML, cut short, a value of the wrong type)
                problem = e.InnerException?.Message ?? e.Message;
            }
            catch (XmlException e)
            {
                problem = e.Message;
            }
        }

        string? moved = AtomicFile.MoveAsideWithWarning(path, "progress file", problem);
        StartFresh();
        // a file cut short after its Coins element has already announced that balance; correct it
        GameData.data.Coins = 0;
        return new LoadResult(true, moved);
    }

    private static void StartFresh()
    {
        GameData.data = new GameData
        {
            soundMuted = false,
            numParkHumans = 1,
        };
    }
}
