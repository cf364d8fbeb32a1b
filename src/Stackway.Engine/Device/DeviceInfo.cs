using System.Globalization;

namespace Stackway.Engine.Device;

/// <summary>Facts about the machine the game runs on.</summary>
public static class DeviceInfo
{
#if DEBUG
    public const bool IsDevelopmentBuild = true;
#else
    public const bool IsDevelopmentBuild = false;
#endif

    /// <summary>Window size in pixels (set by the host; the default portrait size when headless).</summary>
    public static int ScreenWidth { get => ScreenWidthSlot.Value; set => ScreenWidthSlot.Value = value; }
    private static readonly GameLocal<int> ScreenWidthSlot = new(() => 540);
    public static int ScreenHeight { get => ScreenHeightSlot.Value; set => ScreenHeightSlot.Value = value; }
    private static readonly GameLocal<int> ScreenHeightSlot = new(() => 960);

    /// <summary>Test hook: replaces the network check.</summary>
    public static Func<bool> InternetReachableOverride { get => InternetReachableOverrideSlot.Value; set => InternetReachableOverrideSlot.Value = value; }
    private static readonly GameLocal<Func<bool>> InternetReachableOverrideSlot = new();

    public static bool InternetReachable => InternetReachableOverride?.Invoke() ?? System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    /// <summary>
    /// The system's interface language as a culture name ("fr-FR", "zh-TW"). On Linux LC_ALL, then
    /// LC_MESSAGES, then LANG decide, like other programs; elsewhere the OS setting.
    /// </summary>
    public static string SystemLanguage(Func<string, string> env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var v = env(name);
                if (string.IsNullOrEmpty(v)) continue;
                return PosixToCulture(v);
            }
            return "en";
        }
        return CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>"pt_BR.UTF-8@euro" → "pt-BR"; "C" and "POSIX" → "en".</summary>
    public static string PosixToCulture(string posix)
    {
        var s = posix;
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s == "C" || s == "POSIX") return "en";
        return s.Replace('_', '-');
    }
}
