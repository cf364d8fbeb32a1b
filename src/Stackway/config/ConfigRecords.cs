namespace Stackway.Config;

/// <summary>
/// One run's configuration records as the configuration service delivered them; here the defaults with
/// this game's overrides laid over them, made before anyone reads a record.
/// </summary>
public sealed class ConfigRecords
{
    public readonly GameSettingsConfig GameSettings = ConfigOverrides.Applied(new GameSettingsConfig());
    public readonly EconomyConfig Economy = ConfigOverrides.Applied(new EconomyConfig());
    public readonly AdsConfig Ads = ConfigOverrides.Applied(new AdsConfig());
    public readonly LegacyABTestsConfig LegacyABTests = ConfigOverrides.Applied(new LegacyABTestsConfig());
    public readonly TutorialConfig Tutorial = ConfigOverrides.Applied(new TutorialConfig());
    public readonly ReviveConfig Revive = ConfigOverrides.Applied(new ReviveConfig());
    public readonly AutoUnlockConfig AutoUnlock = ConfigOverrides.Applied(new AutoUnlockConfig());
    public readonly GiftConfig Gift = ConfigOverrides.Applied(new GiftConfig());
}
