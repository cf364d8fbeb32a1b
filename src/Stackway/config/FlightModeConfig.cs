/*
 * Holds plain settings that Configs.FlightMode creates on first read, overrides applied, unless a
 * record was set; ConfigRecords has no such field.
 */
namespace Stackway.Config;

/// <summary>Offline mode, as delivered by the publisher kit.</summary>
public class FlightModeConfig
{
    public bool FlightModeEnabled = false;
    [ConfigRange(0, int.MaxValue)] public int AllowedGames = 0;
    public bool UsePopUp = true;
    public string PopUpText = "It seems that you're not connected to the internet. Check your connection to continue playing.";
    public bool UseFakeAd = false;
    public bool ForceNoInterstitial = false;
    /// <summary>
    /// A loaded 90 is clamped to 30, and -5 to 0.
    /// </summary>
    [ConfigRange(0, ConfigRanges.MaxAdSeconds)] public int AdSeconds = 5;
    public bool InGamePopupEnabled = false;
}
