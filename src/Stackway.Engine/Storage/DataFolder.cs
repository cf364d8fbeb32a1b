using Stackway.Engine.Device;
using System.Diagnostics.CodeAnalysis;

namespace Stackway.Engine.Storage;

/// <summary>
/// Where the save file, stored settings and the kit's files live. The program sets <see cref="Current"/>
/// from <c>--data-dir</c>; tests point it at a temporary folder.
/// </summary>
public static class DataFolder
{
    // a fresh game instance starts in the default instance's folder, so nothing falls through to the player's own
    private static ref string? _current => ref CurrentSlot.Ref;
    private static readonly GameLocal<string?> CurrentSlot = new(g => g == GameInstance.Default ? null : CurrentSlot!.In(GameInstance.Default));

    /// <summary>The data folder in use. Resolved from the environment on first read unless set.</summary>
    [AllowNull]
    public static string Current
    {
        get => _current ??= Resolve(null);
        set => _current = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>Full path of a file directly inside the data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(Current, fileName);

    /// <summary>
    /// Creates the folder if needed and removes what interrupted saves left in it. False when it cannot be
    /// created, said once (later writes there stay quiet).
    /// </summary>
    public static bool Ensure()
    {
        try
        {
            Directory.CreateDirectory(Current);
            AtomicFile.RemoveStaleTemporaries(Current, AtomicFile.StaleTemporaryAge);
            return true;
        }
        catch (Exception e) when (AtomicFile.IsStorageFailure(e))
        {
            AtomicFile.ReportUnwritable(Current, e);
            return false;
        }
    }

    /// <summary>The override if given, else the user's data folder for this OS.</summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, UserFolders.Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    internal static string Resolve(string? overrideDir, HostOs os, Func<string, string?> env, Func<Environment.SpecialFolder, string> special) =>
        !string.IsNullOrWhiteSpace(overrideDir) ? Path.GetFullPath(overrideDir) : UserFolders.DataFolder(os, env, special);
}
