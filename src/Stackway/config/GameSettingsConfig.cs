namespace Stackway.Config;

public class GameSettingsConfig
{
    // both are characters built and simulated at the level start, as many as a record may keep
    [ConfigRange(0, ConfigRanges.MaxSavedHumans)] public int start_bigger_add_chars = 3;
    [ConfigRange(0, ConfigRanges.MaxSavedHumans)] public int maximum_saved_chars = 0;
    public bool blob_shadow_active = true;
    public bool game_restart_active = true;
    public bool new_ui_active = true;
    // scales run speed, gravity and road distances: far past a few times the default the physics breaks up
    [ConfigRange(-MaxSpeed, MaxSpeed)] public float speedMultiplier_Base = 1.1f;
    [ConfigRange(-1, 1)] public float speedMultiplier_IncrementPerLevel = 0f;
    [ConfigRange(0.1, MaxSpeed)] public float speedMultiplier_Max = 1.1f;

    /// <summary>The largest speed multiplier the configuration may ask for.</summary>
    public const float MaxSpeed = 5f;

    /// <summary>Scale for run speed, road distances and jump tuning at a level.</summary>
    public float SpeedMultiplierAt(int level)
    {
        float v = speedMultiplier_Base + speedMultiplier_IncrementPerLevel * level;
        if (v < 0.1f) return 0.1f;
        return Math.Min(v, speedMultiplier_Max);
    }
}
