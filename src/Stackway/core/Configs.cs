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
    private static EconomyConfig _economy;
    private static AdsConfig _ads;
    private static TutorialConfig _tutorial;
    private static ReviveConfig _revive;
    private static GiftConfig _gift;

    public static GameSettingsConfig GameSettings { get => _gameSettings ?? ABTestManager.Instance?.configGameSettings ?? (_gameSettings = new()); set => _gameSettings = value; }
    public static LegacyABTestsConfig LegacyABTests { get => _legacyABTests ?? ABTestManager.Instance?.configLegacyAbtests ?? (_legacyABTests = new()); set => _legacyABTests = value; }
    public static AutoUnlockConfig AutoUnlock { get => _autoUnlock ?? ABTestManager.Instance?.configAutoUnlock ?? (_autoUnlock = new()); set => _autoUnlock = value; }
    public static EconomyConfig Economy { get => _economy ?? ABTestManager.Instance?.configEconomy ?? (_economy = new()); set => _economy = value; }
    public static AdsConfig Ads { get => _ads ?? ABTestManager.Instance?.configAds ?? (_ads = new()); set => _ads = value; }
    public static TutorialConfig Tutorial { get => _tutorial ?? ABTestManager.Instance?.configTutorial ?? (_tutorial = new()); set => _tutorial = value; }
    public static ReviveConfig Revive { get => _revive ?? ABTestManager.Instance?.configRevive ?? (_revive = new()); set => _revive = value; }
    public static GiftConfig Gift { get => _gift ?? ABTestManager.Instance?.configGift ?? (_gift = new()); set => _gift = value; }

    /// <summary>Back to fresh default records.</summary>
    public static void Reset()
    {
        _gameSettings = null;
        _legacyABTests = null;
        _autoUnlock = null;
        _economy = null;
        _ads = null;
        _tutorial = null;
        _revive = null;
        _gift = null;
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
