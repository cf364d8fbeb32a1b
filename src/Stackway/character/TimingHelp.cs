using Stackway.Engine.Storage;

namespace Stackway.Character;

/// <summary>
/// The player's timing help: with "Wider timing" on, the PERFECT, GREAT and GOOD windows are twice as wide.
/// Off by default; kept in the stored settings.
/// </summary>
public static class TimingHelp
{
    public const string WiderKey = "Timing_Wider";
    /// <summary>How much wider the windows are with the help on.</summary>
    public const float WiderFactor = 2f;

    public static bool Wider
    {
        get => StoredSettings.GetInt(WiderKey) == 1;
        set
        {
            StoredSettings.SetInt(WiderKey, value ? 1 : 0);
            StoredSettings.Save();
        }
    }

    /// <summary>What the three windows are multiplied by.</summary>
    public static float WindowFactor => Wider ? WiderFactor : 1f;
}
