using System.Text;
using System.Text.Json;

namespace Stackway.DevTools;

/// <summary>What the bot reports of one level end; <see cref="Level"/> is the level just played.</summary>
/// <param name="Perfect">Taps by their timing (see <see cref="TapPlanner.Rate"/>); hops count as BAD.</param>
public sealed record LevelEndLine(
    int Level, bool Won, string Cause, int Tower, int Coins, int Frames, double SimMs,
    int Perfect, int Great, int Good, int Bad)
{
    /// <summary>One line of JSON with the fields level, won, cause, tower, coins, frames, sim_ms, perfect, great, good, bad.</summary>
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
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
