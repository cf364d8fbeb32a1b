/*
 * Holds general game settings and works out the speed scale from the saved level in GameData on
 * each call.
 */
using Stackway.Core;

namespace Stackway.Config;

public class GameSettingsConfig
{
    public int start_bigger_add_chars = 3;
    public int maximum_saved_chars = 0;
    public bool blob_shadow_active = true;
    public bool game_restart_active = true;
    public bool new_ui_active = true;
    public float speedMultiplier_Base = 1.1f;
    public float speedMultiplier_IncrementPerLevel = 0f;
    public float speedMultiplier_Max = 1.1f;

    /// <summary>Scale for run speed, road distances and jump tuning at the player's current level.</summary>
    public float SpeedMultiplier()
    {
        // An increment of 0.05 at level 4 gives 1.3, which the default maximum cuts to 1.1.
        float v = speedMultiplier_Base + speedMultiplier_IncrementPerLevel * GameData.data.level;
        if (v < 0.1f) return 0.1f;
        return Math.Min(v, speedMultiplier_Max);
    }
}
