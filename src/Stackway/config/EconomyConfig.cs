namespace Stackway.Config;

public class EconomyConfig
{
    // prices and rewards are never negative: a negative one would take coins for a win, or pay for a purchase
    [ConfigRange(0, int.MaxValue)] public int[] priceList = { 100, 200, 400, 600, 800, 1000, 1200, 1400, 1600, 1800, 2000 };
    [ConfigRange(0, int.MaxValue)] public int collectedCoinValue = 1;
    [ConfigRange(0, int.MaxValue)] public int longjumpBaseCoinsPerMeter = 1;
    [ConfigRange(1, int.MaxValue)] public int longjumpCoinsIncreaseLevelNb = 5;
    [ConfigRange(0, int.MaxValue)] public int[] stairsCoinsAmount = { 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 5, 5, 5, 6, 6, 6, 7, 7, 7, 8, 8, 8 };
    [ConfigRange(0, int.MaxValue)] public int chestCoinsAmount = 100;

    /// <summary>Coins for a finish-stairs step; steps past the table pay the last entry.</summary>
    public int getStairNumCoins(int currentStep)
    {
        if (stairsCoinsAmount == null || stairsCoinsAmount.Length == 0) return 0;
        // With the default 24 entries, step 30 clamps to index 23 and pays 8.
        return stairsCoinsAmount[Math.Clamp(currentStep, 0, stairsCoinsAmount.Length - 1)];
    }
}
