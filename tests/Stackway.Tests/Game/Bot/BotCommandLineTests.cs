/*
 * Checks the text going in and out of the automatic player: mode names and bad arguments on the
 * command line, and the JSON written for a level end, which is parsed back rather than compared as
 * text.
 */
using System.Text.Json;
using Stackway.DevTools;

namespace Stackway.Tests.Game.Bot;

public class BotCommandLineTests
{
    [Theory]
    [InlineData("perfect", BotMode.Perfect)]
    [InlineData("good", BotMode.Good)]
    [InlineData("miss", BotMode.Miss)]
    [InlineData("random", BotMode.Random)]
    public void Every_mode_of_the_command_line_is_a_bot_mode(string name, BotMode mode)
    {
        var o = CommandLine.Parse(new[] { "--bot", name });
        Assert.Null(o.Levels); // one level end unless asked for more
        Assert.Equal(mode, Stackway.DevTools.Bot.ParseMode(o.Bot));
    }

    [Fact]
    public void A_bad_mode_exits_with_a_usage_error()
    {
        // Console.Error is shared by the whole process, so the finally block puts it back even
        // when an assert throws.
        var err = Console.Error;
        try
        {
            Console.SetError(TextWriter.Null);
            Assert.Equal(2, GameApp.Run(new[] { "--headless", "--bot", "lucky" }));
            // A level count without --bot must give exit code 2 as well.
            Assert.Equal(2, GameApp.Run(new[] { "--headless", "--levels", "3" }));
        }
        finally { Console.SetError(err); }
    }

    [Fact]
    public void A_level_end_is_one_line_of_json_with_every_field()
    {
        // The quotes inside the cause must be escaped, or the line would not parse.
        var line = new LevelEndLine(4, false, "fall_\"in\"_hole", 3, 120, 1500, 312.345, 2, 1, 0, 5, 7).ToJson();
        Assert.DoesNotContain('\n', line);
        var j = JsonDocument.Parse(line).RootElement;
        Assert.Equal(4, j.GetProperty("level").GetInt32());
        Assert.False(j.GetProperty("won").GetBoolean());
        Assert.Equal("fall_\"in\"_hole", j.GetProperty("cause").GetString());
        Assert.Equal(3, j.GetProperty("tower").GetInt32());
        Assert.Equal(120, j.GetProperty("coins").GetInt32());
        Assert.Equal(1500, j.GetProperty("frames").GetInt32());
        // Written with one decimal: 312.345 comes back as 312.3.
        Assert.Equal(312.3, j.GetProperty("sim_ms").GetDouble());
        Assert.Equal(new[] { 2, 1, 0, 5, 7 }, new[] { "perfect", "great", "good", "bad", "hops" }.Select(k => j.GetProperty(k).GetInt32()));
        // GetProperty throws on a missing key, so a null cause must still be written.
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(new LevelEndLine(0, true, null, 0, 0, 0, 0, 0, 0, 0, 0).ToJson()).RootElement.GetProperty("cause").ValueKind);
    }
}
