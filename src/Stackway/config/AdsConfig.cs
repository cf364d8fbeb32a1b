/*
 * Holds plain public fields without logic; ConfigOverrides finds them by name through reflection,
 * so renaming one makes its key in config.json and in --config flags stop matching and be dropped
 * with a warning.
 */
namespace Stackway.Config;

/// <summary>Interstitial ("FS") and rewarded-video ("RV") placement switches.</summary>
public class AdsConfig
{
    public bool fs_before_game_start_active = false;
    public bool fs_before_success_view_active = true;
    public bool fs_before_failure_view_active = false;

    public bool rv_skip_alwaysReplaceWithFS = false;
    public bool rv_tower_alwaysReplaceWithFS = false;
    public bool rv_revive_alwaysReplaceWithFS = false;
    public bool rv_gift_alwaysReplaceWithFS = false;
    public bool rv_autounlock_alwaysReplaceWithFS = false;

    public bool rv_skip_canDowngradeToFS = true;
    public bool rv_tower_canDowngradeToFS = true;
    public bool rv_revive_canDowngradeToFS = true;
    public bool rv_gift_canDowngradeToFS = true;
    public bool rv_autounlock_canDowngradeToFS = true;
}
