using Stackway.Config;

namespace Stackway.Core;

/// <summary>
/// The configuration records the flow reads. Until the A/B manager owns them these are plain defaults
/// that tests and start-up may replace; switch the getters to the manager once it exists.
/// </summary>
internal static class Configs
{
    private static GameSettingsConfig _gameSettings;
    private static LegacyABTestsConfig _legacyABTests;
    private static AutoUnlockConfig _autoUnlock;

    public static GameSettingsConfig GameSettings { get => _gameSettings ??= new(); set => _gameSettings = value; }
    public static LegacyABTestsConfig LegacyABTests { get => _legacyABTests ??= new(); set => _legacyABTests = value; }
    public static AutoUnlockConfig AutoUnlock { get => _autoUnlock ??= new(); set => _autoUnlock = value; }

    /// <summary>Back to fresh default records.</summary>
    public static void Reset()
    {
        _gameSettings = null;
        _legacyABTests = null;
        _autoUnlock = null;
    }
}

/// <summary>
/// Where the flow reports game start and end. No-ops until the analytics helper lands; point these at it then.
/// </summary>
internal static class FlowAnalytics
{
    public static Action GameStart = static () => { };
    public static Action<bool, string> GameEnd = static (_, _) => { };
}
