using System.Runtime.CompilerServices;
using Stackway.Engine.Storage;

namespace Stackway.Tests;

/// <summary>No test may read or write the player's real data folder: every run gets its own empty one.</summary>
internal static class TestDataFolder
{
    public static string Path { get; private set; }

    [ModuleInitializer]
    internal static void Init()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stackway-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        DataFolder.Current = Path;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
