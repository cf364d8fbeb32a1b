using Stackway.Engine.Maths;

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
        int index = GetRandomWeightedIndex(weights);
        // a draw of exactly 1 can outrun a running total that rounded to just under 1: it belongs to the last entry
        if (index < 0) index = LastPositiveWeightIndex();
        return index >= 0 && index < gift.Length ? gift[index] : 0;
    }

    /// <summary>
    /// Index picked with chance proportional to its weight, drawn from the game's generator. Entries ≤ 0
    /// are never picked. −1 for a missing or empty array, or when no entry catches the draw.
    /// </summary>
    public static int GetRandomWeightedIndex(int[] weights)
    {
        if (weights == null || weights.Length == 0) return -1;

        long sum = 0;
        foreach (int w in weights)
            if (w >= 0) sum += w;

        float r = GameRandom.Value;
        float running = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] <= 0) continue;
            running += weights[i] / (float)sum;
            if (r <= running) return i;
        }
        return -1;
    }

    private int LastPositiveWeightIndex()
    {
        if (weights == null) return -1;
        for (int i = Math.Min(weights.Length, gift.Length) - 1; i >= 0; i--)
            if (weights[i] > 0) return i;
        return -1;
    }
}
