using System.Globalization;

namespace Stackway.Config;

/// <summary>The publisher kit's inactivity screen; the game only carries it.</summary>
public class MRECInactivityAdsConfig
{
    public bool IsEnabled = false;
    [ConfigRange(0, ConfigRanges.MaxIdleSeconds)] public float InactityScreenMrecDuration = 12f;

    // invariant culture: the kit logs this and expects a point, whatever the player's locale
    public override string ToString() =>
        "IsEnabled = " + (IsEnabled ? "True" : "False") +
        ", ShowDelay = " + InactityScreenMrecDuration.ToString(CultureInfo.InvariantCulture);
}
