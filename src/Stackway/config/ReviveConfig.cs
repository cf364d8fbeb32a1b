/*
 * Plain fields whose defaults ConfigOverrides can replace by name; Configs.Revive hands out the
 * record.
 */
namespace Stackway.Config;

public class ReviveConfig
{
    public bool active = false;
    public float retryButtonDelay = 0.5f;
    public int minimumReviveHeight = 2;
    public string GameOverText = "Game over";
    public string ReviveText = "Revive";
    public string RestartLevelText = "Restart level";
}
