using Stackway.Config;

namespace Stackway.Core;

/// <summary>
/// The configuration records the flow reads: the configuration manager's (<see cref="Source"/>), or defaults
/// when there is none (tests of a scene without the start-up scene), with this game's overrides applied. A
/// record set here wins over both.
/// </summary>
internal static class Configs
{
    private static ref GameSettingsConfig? _gameSettings => ref _gameSettingsSlot.Ref;
    private static readonly GameLocal<GameSettingsConfig?> _gameSettingsSlot = new();
    private static ref LegacyABTestsConfig? _legacyABTests => ref _legacyABTestsSlot.Ref;
    private static readonly GameLocal<LegacyABTestsConfig?> _legacyABTestsSlot = new();
    private static ref AutoUnlockConfig? _autoUnlock => ref _autoUnlockSlot.Ref;
    private static readonly GameLocal<AutoUnlockConfig?> _autoUnlockSlot = new();
    private static ref EconomyConfig? _economy => ref _economySlot.Ref;
    private static readonly GameLocal<EconomyConfig?> _economySlot = new();
    private static ref AdsConfig? _ads => ref _adsSlot.Ref;
    private static readonly GameLocal<AdsConfig?> _adsSlot = new();
    private static ref TutorialConfig? _tutorial => ref _tutorialSlot.Ref;
    private static readonly GameLocal<TutorialConfig?> _tutorialSlot = new();
    private static ref ReviveConfig? _revive => ref _reviveSlot.Ref;
    private static readonly GameLocal<ReviveConfig?> _reviveSlot = new();
    private static ref GiftConfig? _gift => ref _giftSlot.Ref;
    private static readonly GameLocal<GiftConfig?> _giftSlot = new();
    private static ref FlightModeConfig? _flightMode => ref _flightModeSlot.Ref;
    private static readonly GameLocal<FlightModeConfig?> _flightModeSlot = new();
    private static ref MRECInactivityAdsConfig? _mrecInactivityAds => ref _mrecInactivityAdsSlot.Ref;
    private static readonly GameLocal<MRECInactivityAdsConfig?> _mrecInactivityAdsSlot = new();
    private static readonly GameLocal<ConfigRecords?> _sourceSlot = new();

    /// <summary>The configuration manager's records; it installs them as it wakes and takes them back as it goes.</summary>
    public static ConfigRecords? Source { get => _sourceSlot.Value; set => _sourceSlot.Value = value; }

    public static GameSettingsConfig GameSettings { get => _gameSettings ?? Source?.GameSettings ?? (_gameSettings = ConfigOverrides.Applied(new GameSettingsConfig())); set => _gameSettings = value; }
    public static LegacyABTestsConfig LegacyABTests { get => _legacyABTests ?? Source?.LegacyABTests ?? (_legacyABTests = ConfigOverrides.Applied(new LegacyABTestsConfig())); set => _legacyABTests = value; }
    public static AutoUnlockConfig AutoUnlock { get => _autoUnlock ?? Source?.AutoUnlock ?? (_autoUnlock = ConfigOverrides.Applied(new AutoUnlockConfig())); set => _autoUnlock = value; }
    public static EconomyConfig Economy { get => _economy ?? Source?.Economy ?? (_economy = ConfigOverrides.Applied(new EconomyConfig())); set => _economy = value; }
    public static AdsConfig Ads { get => _ads ?? Source?.Ads ?? (_ads = ConfigOverrides.Applied(new AdsConfig())); set => _ads = value; }
    public static TutorialConfig Tutorial { get => _tutorial ?? Source?.Tutorial ?? (_tutorial = ConfigOverrides.Applied(new TutorialConfig())); set => _tutorial = value; }
    public static ReviveConfig Revive { get => _revive ?? Source?.Revive ?? (_revive = ConfigOverrides.Applied(new ReviveConfig())); set => _revive = value; }
    public static GiftConfig Gift { get => _gift ?? Source?.Gift ?? (_gift = ConfigOverrides.Applied(new GiftConfig())); set => _gift = value; }

    // the kit delivers these two; our local kit has none of its own, so they are the defaults with this game's overrides
    public static FlightModeConfig FlightMode { get => _flightMode ??= ConfigOverrides.Applied(new FlightModeConfig()); set => _flightMode = value; }
    public static MRECInactivityAdsConfig MrecInactivityAds { get => _mrecInactivityAds ??= ConfigOverrides.Applied(new MRECInactivityAdsConfig()); set => _mrecInactivityAds = value; }

    /// <summary>Back to fresh default records.</summary>
    public static void Reset()
    {
        // Clearing only empties the slots; the next read runs the lookup again, so while a manager
        // supplies records, the first eight come from it and not from new defaults. A slot left
        // out here would carry its record past a reset.
        _gameSettings = null;
        _legacyABTests = null;
        _autoUnlock = null;
        _economy = null;
        _ads = null;
        _tutorial = null;
        _revive = null;
        _gift = null;
        _flightMode = null;
        _mrecInactivityAds = null;
    }
}

/// <summary>The configuration read at the player's current level.</summary>
internal static class ConfigsAtLevel
{
    /// <summary>Scale for run speed, road distances and jump tuning at the player's current level.</summary>
    public static float SpeedMultiplier(this GameSettingsConfig c) => c.SpeedMultiplierAt(GameData.data.level);
}
