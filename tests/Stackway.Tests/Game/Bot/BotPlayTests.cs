using System.Numerics;
using System.Text.Json;
using Stackway.Character;
using Stackway.Core;
using Stackway.DevTools;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Platform;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Bot;

/// <summary>The automatic player on the real start-up and level scene, headless.</summary>
[Collection("Global state")]
public class BotPlayTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    private readonly string _folderBefore = DataFolder.Current;
    private readonly HeadlessHost _host = new();
    private LocalPublisherKit _kit;

    public BotPlayTests() => Runtime.RethrowExceptions = true;

    public void Dispose()
    {
        BootedGameTeardown.Run(_host, _folderBefore, _tmp, resetRuntime: true);
    }

    private Stackway.DevTools.Bot Start(BotMode mode, int levels, TextWriter output, params string[] kitArgs)
        => Start(mode, levels, output, null, kitArgs);

    private Stackway.DevTools.Bot Start(BotMode mode, int levels, TextWriter output, int? level, params string[] kitArgs)
    {
        var o = new Options { DataDir = _tmp.Path, Headless = true, Level = level };
        o.KitArgs.AddRange(kitArgs);
        _kit = GameApp.Boot(o);
        return Stackway.DevTools.Bot.Start(mode, levels, output);
    }

    /// <summary>A level that is lost is played again; a won one moves on by one.</summary>
    private static void AssertLevelsFollowTheResults(IReadOnlyList<LevelEndLine> ends, int first)
    {
        int expected = first;
        foreach (var e in ends)
        {
            Assert.Equal(expected, e.Level);
            Assert.False(string.IsNullOrEmpty(e.Cause));
            Assert.True(e.Frames > 0);
            if (e.Won) expected++;
        }
    }

    [Fact]
    public void The_perfect_player_starts_plays_and_goes_on_through_the_ads_writing_a_line_per_level_end()
    {
        var output = new StringWriter();
        int shown = 0, watched = 0;
        var bot = Start(BotMode.Perfect, 3, output, "--kit-ad-seconds", "0.5");
        _kit.AdClosed += ad => { shown++; if (ad.WatchedToEnd) watched++; };

        Assert.True(_host.StepUntil(() => bot.Finished, 60 * 60 * 3));
        Assert.False(bot.Stalled);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Equal(bot.Ends.Select(e => e.ToJson()), lines.Select(l => l.TrimEnd('\r')));
        Assert.All(lines, l => Assert.True(JsonDocument.Parse(l).RootElement.GetProperty("won").GetBoolean()));
        AssertLevelsFollowTheResults(bot.Ends, 0);
        Assert.Equal(3, GameData.data.level);
        // the interstitials between levels were sat through and closed by the bot's own key
        Assert.True(shown >= 1);
        Assert.Equal(shown, watched);

        // done means done: it stays on the last end screen and taps no more
        var endPhase = FSMManager.Instance.CurrentPhase;
        Assert.NotEqual(GamePhase.GAME, endPhase);
        int frames = bot.Frames;
        _host.RunFrames(120);
        Assert.Equal(frames, bot.Frames);
        Assert.Equal(endPhase, FSMManager.Instance.CurrentPhase);
    }

    [Fact]
    public void The_random_player_plays_fifty_levels_and_no_character_ever_leaves_the_numbers()
    {
        var bot = Start(BotMode.Random, 50, null, "--kit-ad-seconds", "0.2");
        // a level that ends nowhere near this is stuck
        bot.MaxFramesPerLevel = 60 * 90;
        int checkedFrames = 0;
        List<Ball> characters = new();
        while (!bot.Finished)
        {
            _host.Frame();
            // looking every character up is dear; new ones come with a new level, so look again now and then
            if (_host.FramesRun % 30 == 0 || characters.Count == 0 || characters.Any(b => b.IsDestroyed))
                characters = Runtime.FindObjectsOfType<Ball>();
            foreach (var ball in characters)
            {
                var p = ball.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z),
                    $"{ball.Name} at {p} in frame {_host.FramesRun}, level {GameData.data.level}");
            }
            checkedFrames++;
        }
        Assert.False(bot.Stalled, $"stuck after {bot.Ends.Count} level ends");
        Assert.Equal(50, bot.Ends.Count);
        AssertLevelsFollowTheResults(bot.Ends, 0);
        Assert.True(bot.Ends.Sum(e => e.Perfect + e.Great + e.Good + e.Bad) > 50, "the random player hardly tapped");
        Assert.True(checkedFrames > 50 * 60);
    }

    // Walls are trimmed at the feet: a wall n characters high costs n of them, while the level builder
    // budgets n - 1 per wall and makes the walls as high as the starting tower. Levels 4, 5, 9, 10 and 12
    // therefore hold fewer humans before some wall than it needs, and even a perfect player loses there.
    // The others end on their finish: the stairs (a tower left at the top kicks the chest open, as fever's
    // whole stacks let it on levels 1 and 2), the rollercoaster (3, 8) or the long-jump platform (6, 7).
    [Theory]
    [InlineData(0, "stairs")] [InlineData(1, "kick_chest")] [InlineData(2, "kick_chest")] [InlineData(3, "jump_to_box")]
    [InlineData(4, "wall_hit")] [InlineData(5, "wall_hit")] [InlineData(6, "long_jump_plat")] [InlineData(7, "long_jump_plat")]
    [InlineData(8, "jump_to_box")] [InlineData(9, "wall_hit")] [InlineData(10, "wall_hit")] [InlineData(11, "stairs")]
    [InlineData(12, "wall_hit")]
    public void The_perfect_player_wins_every_level_a_tower_can_be_built_for(int level, string cause)
    {
        var bot = Start(BotMode.Perfect, 1, null, level, "--kit-no-interstitials");
        Assert.True(_host.StepUntil(() => bot.Finished, 60 * 60 * 2));
        var end = Assert.Single(bot.Ends);
        Assert.Equal(level, end.Level);
        Assert.Equal(cause != "wall_hit", end.Won);
        Assert.Equal(cause, end.Cause);
        // every stack is reached at its take-off point
        Assert.Equal(0, end.Good + end.Great);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_player_who_misses_every_jump_loses(int level)
    {
        var bot = Start(BotMode.Miss, 1, null, level, "--kit-no-interstitials");
        Assert.True(_host.StepUntil(() => bot.Finished, 60 * 60 * 2));
        Assert.False(Assert.Single(bot.Ends).Won);
    }
}
