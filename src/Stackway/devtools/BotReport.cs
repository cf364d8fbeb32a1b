using System.Text;
using System.Text.Json;

namespace Stackway.DevTools;

/// <summary>What the bot reports of one level end; <see cref="Level"/> is the level just played.</summary>
/// <param name="Perfect">Taps by their timing (see <see cref="TapPlanner.Rate"/>): <paramref name="Bad"/> the
/// real misses, <paramref name="Hops"/> the taps with no stack to rate them against.</param>
public sealed record LevelEndLine(
    int Level, bool Won, string? Cause, int Tower, int Coins, int Frames, double SimMs,
    int Perfect, int Great, int Good, int Bad, int Hops = 0, float RewardProgress = 0, int RewardIndex = 0)
{
    /// <summary>
    /// One line of JSON with the fields level, won, cause, tower, coins, frames, sim_ms, perfect, great, good,
    /// bad, hops, reward_progress and reward_index (the reward gauge and its place after the end screen stored them).
    /// </summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("level", Level);
            w.WriteBoolean("won", Won);
            w.WriteString("cause", Cause);
            w.WriteNumber("tower", Tower);
            w.WriteNumber("coins", Coins);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("sim_ms", Math.Round(SimMs, 1));
            w.WriteNumber("perfect", Perfect);
            w.WriteNumber("great", Great);
            w.WriteNumber("good", Good);
            w.WriteNumber("bad", Bad);
            w.WriteNumber("hops", Hops);
            // to the shown precision: 0.1 steps stay 0.1, 0.2 … in the line
            w.WriteNumber("reward_progress", Math.Round((double)RewardProgress, 4));
            w.WriteNumber("reward_index", RewardIndex);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
