namespace Stackway.Engine.Device;

/// <summary>The desktop systems whose folder conventions differ.</summary>
public enum HostOs { Linux, Windows, MacOS, Other }

/// <summary>
/// Where each system keeps a user's application files: the data folder and the log. The system and its
/// environment come in as arguments, so every system's answer can be checked on any one of them.
/// </summary>
public static class UserFolders
{
    /// <summary>The folder's name where the system spells it in lower case (XDG) ...</summary>
    public const string XdgName = "stackway";
    /// <summary>... and where it spells applications by their name (Windows, macOS).</summary>
    public const string AppName = "Stackway";

    public static HostOs Current =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? HostOs.Linux
        : OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : HostOs.Other;

    /// <summary>The folder of the save file and the stored settings.</summary>
    public static string DataFolder(HostOs os, Func<string, string?> env, Func<Environment.SpecialFolder, string> special) => os switch
    {
        HostOs.Linux => Path.Combine(XdgHome(env, special, "XDG_DATA_HOME", ".local", "share"), XdgName),
        HostOs.Windows => Path.Combine(special(Environment.SpecialFolder.LocalApplicationData), AppName),
        HostOs.MacOS => Path.Combine(Home(env, special), "Library", "Application Support", AppName),
        _ => Path.Combine(special(Environment.SpecialFolder.LocalApplicationData), XdgName),
    };

    /// <summary>The log file.</summary>
    public static string LogFile(HostOs os, Func<string, string?> env, Func<Environment.SpecialFolder, string> special, string fileName) => os switch
    {
        HostOs.Linux => Path.Combine(XdgHome(env, special, "XDG_STATE_HOME", ".local", "state"), XdgName, fileName),
        // beside the save file: Windows has no separate place for an application's logs
        HostOs.Windows => Path.Combine(DataFolder(os, env, special), fileName),
        HostOs.MacOS => Path.Combine(Home(env, special), "Library", "Logs", AppName, fileName),
        _ => Path.Combine(special(Environment.SpecialFolder.LocalApplicationData), XdgName, fileName),
    };

    // XDG says a relative path in its variables is invalid and must be ignored
    private static string XdgHome(Func<string, string?> env, Func<Environment.SpecialFolder, string> special, string variable, params string[] underHome)
    {
        string? xdg = env(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine([Home(env, special), .. underHome]);
    }

    private static string Home(Func<string, string?> env, Func<Environment.SpecialFolder, string> special)
    {
        string? home = env("HOME");
        return string.IsNullOrEmpty(home) ? special(Environment.SpecialFolder.UserProfile) : home;
    }
}
