namespace Stackway.Services;

/// <summary>Rewarded-video placements; the placement text sent to the kit is the value's name.</summary>
public enum RVType
{
    rv_hotel_claim = 0,
    rv_skip = 1,
    rv_tower = 2,
    rv_revive = 3,
    rv_gift = 4,
    rv_autounlock = 5,
}
