namespace Stackway.Config;

/// <summary>
/// The reward progress screen after each level. A positive reward is coins; −1 and −2 are the last
/// locked skin of shop page 0 and page 1.
/// </summary>
public class AutoUnlockConfig
{
    public bool active = true;
    // the gauge runs from 0 to 1
    [ConfigRange(0, 1)] public float loseUnlockProgress = 0.1f;
    [ConfigRange(0, 1)] public float winUnlockProgress = 0.5f;
    [ConfigRange(-2, int.MaxValue)] public int[] rewards =
    {
        -1, 100, -2, 100, 100, -1, 100, 100, -2, 100,
        250, 100, -1, 100, 200, 100, -2, 100, 250, 100,
        -1, 100, 250, 100, -2, 100, 250, 100, -1, 100,
        250, 100, -2, 100, 250, 100, -1, 100, 250, 100,
        -2,
    };
    [ConfigRange(0, int.MaxValue)] public int defaultCoinReward = 250;
    [ConfigRange(0, ConfigRanges.MaxDelaySeconds)] public float continueButtonsDelay = 1.0f;
    public string unlockText = "Unlock";
    public string collectText = "Collect";
    public bool coinRewardRequiresRV = true;
    public bool skinRewardRequiresRV = true;

    public int GetRewardAt(int rewardIndex) =>
        rewards != null && rewardIndex >= 0 && rewardIndex < rewards.Length ? rewards[rewardIndex] : defaultCoinReward;
}
