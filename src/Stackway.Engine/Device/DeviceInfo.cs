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
}
