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
public class BotPlayTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host = new();
    private LocalPublisherKit _kit;

    public BotPlayTests() => Runtime.RethrowExceptions = true;

    public void Dispose()
    {
        BootedGameTeardown.Run(_host, _tmp);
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

    [Fact]
    public void With_the_hotel_on_the_won_fifth_level_leads_to_the_hotel_where_the_player_claims_and_leaves()
    {
        File.WriteAllText(_tmp.File("config.json"), "{ \"LegacyABTestsConfig\": { \"Hotel\": true } }");
        var output = new StringWriter();
        var bot = Start(BotMode.Perfect, 2, output, 4, "--kit-ad-seconds", "0.5");

        Assert.True(_host.StepUntil(() => bot.Finished, 60 * 60 * 4));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal(4, lines[0].GetProperty("level").GetInt32());
        Assert.True(lines[0].GetProperty("won").GetBoolean());
        var visit = lines[1];
        Assert.Equal("Hotel", visit.GetProperty("scene").GetString());
        int residents = visit.GetProperty("residents").GetInt32();
        Assert.True(residents > 0, "nobody of the won tower was housed");
        // the first visit finds the reward ready; the doubled claim pays twice the residents' worth
        var store = Stackway.Hotel.HotelPeopleSaver.Instance;
        Assert.Equal(2 * residents * store.m_CoinsPerPeople, visit.GetProperty("claimed").GetInt32());
        // the panel as the bot last saw it: the next timer just started, in hours, minutes and seconds
        Assert.Matches(@"^2:59:[0-5][0-9]$", visit.GetProperty("timer").GetString());
        Assert.Equal(5, lines[2].GetProperty("level").GetInt32());
        Assert.True(store.IsUnlocked());
        var stored = new SettingsStore(_tmp.File("settings.json"));
        Assert.True(stored.HasKey(Stackway.Hotel.HotelPeopleSaver.SaveLastDate));
        Assert.Equal(1, stored.GetInt(Stackway.Hotel.HotelPeopleSaver.SaveHotelUnlock));
    }

    /// <summary>The win causes of the finish a level's rules chose: stairs without a step leave the run to end by time.</summary>
    private static string[] CausesOf(Stackway.Level.GameBehaviour g) => g.finishKind switch
    {
        Stackway.Level.FinishKind.Stairs when g.stairsSteps == 0 => new[] { "time_finish" },
        Stackway.Level.FinishKind.Stairs => new[] { "stairs", "kick_chest" },
        Stackway.Level.FinishKind.Rollercoaster => new[] { "jump_to_box", "rollercoaster" },
        _ => new[] { "long_jump_plat" },
    };

    // the early levels every player meets, one wall lesson after another, then the levels whose walls
    // stand right behind holes or whose specials carry the tower over them
    public static TheoryData<int> Levels()
    {
        var t = new TheoryData<int>();
        foreach (int l in Enumerable.Range(0, 31).Concat(new[] { 78, 82, 103, 203, 262, 272, 300, 448, 466, 489, 1346, 324467 })) t.Add(l);
        return t;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_perfect_player_wins_the_level_on_its_own_finish(int level)
    {
        var bot = Start(BotMode.Perfect, 1, null, level, "--kit-no-interstitials");
        Assert.True(_host.StepUntil(() => bot.Finished, 60 * 60 * 2));
        var end = Assert.Single(bot.Ends);
        Assert.Equal(level, end.Level);
        Assert.True(end.Won, $"level {level} lost by {end.Cause}");
        Assert.Contains(end.Cause, CausesOf(Stackway.Level.GameBehaviour.Instance));
        // every stack is reached at its take-off point
        Assert.Equal(0, end.Good + end.Great);
    }

    public static TheoryData<int, string> Configured => new()
    {
        // a perfect jump onto a stack of four whose flight only grazes the top
        { 24, "{ \"LegacyABTestsConfig\": { \"HardLevels\": true } }" },
        // faster runs: the first level's stack lessons at the top of the flight
        { 0, "{ \"GameSettingsConfig\": { \"speedMultiplier_Base\": 1.5, \"speedMultiplier_Max\": 1.5 } }" },
        { 0, "{ \"GameSettingsConfig\": { \"speedMultiplier_Base\": 2, \"speedMultiplier_Max\": 2 } }" },
        { 0, "{ \"GameSettingsConfig\": { \"speedMultiplier_Base\": 0.5, \"speedMultiplier_Max\": 0.5 } }" },
    };

    [Theory]
    [MemberData(nameof(Configured))]
    public void The_perfect_player_wins_under_other_configurations(int level, string config)
    {
        File.WriteAllText(_tmp.File("config.json"), config);
        var bot = Start(BotMode.Perfect, 1, null, level, "--kit-no-interstitials");
        Assert.True(_host.StepUntil(() => bot.Finished, 60 * 60 * 2));
        var end = Assert.Single(bot.Ends);
        Assert.True(end.Won, $"level {level} lost by {end.Cause}");
    }

    [Fact]
    public void Offline_for_the_whole_run_the_bot_stops_at_the_pop_up_instead_of_waiting()
    {
        File.WriteAllText(_tmp.File("config.json"), "{ \"FlightModeConfig\": { \"FlightModeEnabled\": true } }");
        var bot = Start(BotMode.Perfect, 1, null, 0, "--kit-offline");
        Assert.True(_host.StepUntil(() => bot.Finished, 60 * 60));
        Assert.True(bot.BlockedOffline);
        Assert.False(bot.Stalled);
        Assert.Empty(bot.Ends);
    }

    [Fact]
    public void Offline_for_a_while_the_bot_waits_out_the_pop_up_and_wins()
    {
        File.WriteAllText(_tmp.File("config.json"), "{ \"FlightModeConfig\": { \"FlightModeEnabled\": true, \"InGamePopupEnabled\": true } }");
        var bot = Start(BotMode.Perfect, 1, null, 0, "--kit-offline-between", "3", "20");
        Assert.True(_host.StepUntil(() => bot.Finished, 60 * 60 * 2));
        Assert.False(bot.BlockedOffline);
        Assert.True(Assert.Single(bot.Ends).Won);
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

    /// <summary>The game's own ratings of one level played by the bot at a frame rate, and the level's end.</summary>
    private (string Ratings, LevelEndLine End) PlayAt(BotMode mode, int level, double fps)
    {
        _host.Step = 1.0 / fps;
        var bot = Start(mode, 1, null, level, "--kit-no-interstitials");
        var ratings = new List<EJumpState>();
        Assert.True(_host.StepUntil(() =>
        {
            // the level scene drops its listeners as it goes, so follow each new one
            Grounded.EventOnJump -= ratings.Add;
            Grounded.EventOnJump += ratings.Add;
            return bot.Finished;
        }, (int)(fps * 60 * 2)));
        return (string.Join(",", ratings), Assert.Single(bot.Ends));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(12)]
    public void The_perfect_player_gets_the_same_ratings_and_end_at_20_30_60_and_144_frames_a_second(int level)
    {
        var (at60, end60) = PlayAt(BotMode.Perfect, level, 60);
        Assert.Contains("PERFECT", at60);
        Assert.True(end60.Won);
        foreach (double fps in new[] { 20.0, 30.0, 144.0 })
        {
            using var again = new BotPlayTests();
            var (ratings, end) = again.PlayAt(BotMode.Perfect, level, fps);
            Assert.Equal(at60, ratings);
            Assert.Equal((end60.Won, end60.Cause, end60.Perfect, end60.Great, end60.Good, end60.Bad),
                (end.Won, end.Cause, end.Perfect, end.Great, end.Good, end.Bad));
        }
    }

    [Theory]
    [InlineData(2, 60)]
    [InlineData(5, 60)]
    [InlineData(14, 30)]
    [InlineData(24, 144)]
    public void The_good_player_taps_inside_the_good_window_and_never_misses(int level, double fps)
    {
        int missed = 0;
        void OnMiss(MissedTap _) => missed++;
        _host.Step = 1.0 / fps;
        var bot = Start(BotMode.Good, 1, null, level, "--kit-no-interstitials");
        var ratings = new List<EJumpState>();
        Assert.True(_host.StepUntil(() =>
        {
            Grounded.EventOnJump -= ratings.Add;
            Grounded.EventOnJump += ratings.Add;
            Grounded.EventOnMissedTap -= OnMiss;
            Grounded.EventOnMissedTap += OnMiss;
            return bot.Finished;
        }, (int)(fps * 60 * 2)));
        var end = Assert.Single(bot.Ends);
        Assert.Equal(0, missed);
        Assert.Equal(0, end.Bad);
        Assert.True(end.Good > 0);
        // every rated jump the game saw is GOOD; the BAD ones it reported are the hops
        Assert.Equal(end.Good, ratings.Count(r => r == EJumpState.GOOD));
        Assert.DoesNotContain(ratings, r => r is EJumpState.GREAT or EJumpState.PERFECT);
    }
}
