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
    public static int ScreenWidth { get; set; } = 540;
    public static int ScreenHeight { get; set; } = 960;
}
