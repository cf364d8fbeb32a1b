/*
 * Holds coin amounts and looks up the finish-stairs payout from a table that an override may
 * replace with one of another length.
 */
namespace Stackway.Config;

public class EconomyConfig
{
    public int[] priceList = { 100, 200, 400, 600, 800, 1000, 1200, 1400, 1600, 1800, 2000 };
    public int collectedCoinValue = 1;
    public int longjumpBaseCoinsPerMeter = 1;
    public int longjumpCoinsIncreaseLevelNb = 5;
    public int[] stairsCoinsAmount = { 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 5, 5, 5, 6, 6, 6, 7, 7, 7, 8, 8, 8 };
    public int chestCoinsAmount = 100;

    /// <summary>Coins for a finish-stairs step; steps past the table pay the last entry.</summary>
    public int getStairNumCoins(int currentStep)
    {
        if (stairsCoinsAmount == null || stairsCoinsAmount.Length == 0) return 0;
        // With the default 24 entries, step 30 clamps to index 23 and pays 8.
        return stairsCoinsAmount[Math.Clamp(currentStep, 0, stairsCoinsAmount.Length - 1)];
    }
}
