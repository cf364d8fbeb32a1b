using Stackway.Config;
using Stackway.Services;

namespace Stackway.Core;

/// <summary>
/// The configuration records the flow reads: the configuration manager's, or defaults when there is none
/// (tests of a scene without the start-up scene). A record set here wins over both.
/// </summary>
internal static class Configs
{
    private static GameSettingsConfig _gameSettings;
    private static LegacyABTestsConfig _legacyABTests;
    private static AutoUnlockConfig _autoUnlock;

    public static GameSettingsConfig GameSettings { get => _gameSettings ?? ABTestManager.Instance?.configGameSettings ?? (_gameSettings = new()); set => _gameSettings = value; }
    public static LegacyABTestsConfig LegacyABTests { get => _legacyABTests ?? ABTestManager.Instance?.configLegacyAbtests ?? (_legacyABTests = new()); set => _legacyABTests = value; }
    public static AutoUnlockConfig AutoUnlock { get => _autoUnlock ?? ABTestManager.Instance?.configAutoUnlock ?? (_autoUnlock = new()); set => _autoUnlock = value; }

    /// <summary>Back to fresh default records.</summary>
    public static void Reset()
    {
        _gameSettings = null;
        _legacyABTests = null;
        _autoUnlock = null;
    }
}

/// <summary>Where the flow reports game start and end; tests swap in a recorder.</summary>
internal static class FlowAnalytics
{
    public static readonly Action DefaultGameStart = static () => AnalyticsHelper.Instance.GameStart();
    public static readonly Action<bool, string> DefaultGameEnd = static (win, cause) => AnalyticsHelper.Instance.GameEnd(win, cause);
    public static Action GameStart = DefaultGameStart;
    public static Action<bool, string> GameEnd = DefaultGameEnd;
}
