#nullable enable

using Stackway.Core;

namespace Stackway.Config;

/// <summary>
/// Gifts on the road. <see cref="gift"/>: −2 the rabbit character, −1 the big character, a positive
/// value that many coins. <see cref="weights"/> has the same length and at least one positive entry.
/// </summary>
public class GiftConfig
{
    public bool active = true;
    [ConfigRange(0, 1)] public float giftReplaces1CoinProbability = 0.33f;
    public int[] weights = { 25, 25, 25, 15, 10 };
    [ConfigRange(-2, int.MaxValue)] public int[] gift = { -2, -1, 100, 200, 500 };

    public int GetRandomGift()
    {
        int index = MyUtils.GetRandomWeightedIndex(weights);
        // a draw of exactly 1 can outrun a running total that rounded to just under 1: it belongs to the last entry
        if (index < 0) index = LastPositiveWeightIndex();
        return index >= 0 && index < gift.Length ? gift[index] : 0;
    }

    private int LastPositiveWeightIndex()
    {
        if (weights == null) return -1;
        for (int i = Math.Min(weights.Length, gift.Length) - 1; i >= 0; i--)
            if (weights[i] > 0) return i;
        return -1;
    }
}
