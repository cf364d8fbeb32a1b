namespace Stackway.Config;

public class ReviveConfig
{
    public bool active = false;
    [ConfigRange(0, ConfigRanges.MaxDelaySeconds)] public float retryButtonDelay = 0.5f;
    // a revived tower is built and simulated at once
    [ConfigRange(0, ConfigRanges.MaxSavedHumans)] public int minimumReviveHeight = 2;
    public string GameOverText = "Game over";
    public string ReviveText = "Revive";
    public string RestartLevelText = "Restart level";
}
