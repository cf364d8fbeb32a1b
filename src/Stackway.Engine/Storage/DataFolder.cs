using System.Diagnostics.CodeAnalysis;

namespace Stackway.Engine.Storage;

/// <summary>
/// Where the save file, stored settings and the kit's files live. The program sets <see cref="Current"/>
/// from <c>--data-dir</c>; tests point it at a temporary folder.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "stackway";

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
    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overrideDir, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // XDG says a relative XDG_DATA_HOME is invalid and must be ignored
            string? xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
            string? home = env("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
    }
}
