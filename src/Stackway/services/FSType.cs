namespace Stackway.Services;

/// <summary>Interstitial placements; the placement text sent to the kit is the value's name.</summary>
public enum FSType
{
    fs_before_game_start = 0,
    fs_before_success_view = 1,
    fs_before_failure_view = 2,
    fs_restart = 3,
    // shown instead of the rewarded video of that placement
    fs_rv_tower = 4,
    fs_rv_skip = 5,
    fs_rv_autounlock = 6,
    fs_rv_revive = 7,
    fs_rv_gift = 8,
    // fallback when no rewarded video came
    fs_downgrade_tower = 9,
    fs_downgrade_skip = 10,
    fs_downgrade_autounlock = 11,
    fs_downgrade_revive = 12,
    fs_downgrade_gift = 13,
}
