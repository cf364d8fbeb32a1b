using System.Xml;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Storage;

namespace Stackway.Core;

/// <summary>Saving and loading <see cref="GameData.data"/> to "tower.dat" in the data folder.</summary>
public static class GameDataFile
{
    public const string FileName = "/tower.dat";

    /// <summary>What a load did: whether it took the first-run path, and where a bad file was set aside.</summary>
    public readonly record struct LoadResult(bool FirstRun, string CorruptCopyPath);

    public static string SavePath => DataFolder.Current + FileName;

    /// <summary>Writes the whole current record. False (never an exception) when the folder cannot be written.</summary>
    public static bool Save()
    {
        byte[] xml;
        try
        {
            xml = GameData.ToXml(GameData.data);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Could not serialise the progress record: " + e.Message);
            return false;
        }
        return AtomicFile.WriteAllBytes(SavePath, xml);
    }

    /// <summary>
    /// The level scene's first step: the file replaces <see cref="GameData.data"/>; with no file, or one
    /// that cannot be read (set aside as "tower.dat.corrupt-…"), a fresh record is installed and
    /// <see cref="LoadResult.FirstRun"/> tells the caller to reset the skin list.
    /// </summary>
    public static LoadResult Load()
    {
        string path = SavePath;
        if (!File.Exists(path))
        {
            StartFresh();
            return new LoadResult(true, null);
        }

        string problem;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            GameData.data = GameData.FromXml(fs);
            return new LoadResult(false, null);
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
        catch (Exception e) when (AtomicFile.IsStorageFailure(e))
        {
            problem = e.Message;
        }

        string moved = AtomicFile.MoveAsideWithWarning(path, "progress file", problem);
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
