/*
 * Checks what AnalyticsHelper sends to the publisher kit: which calls, in which order and with
 * which values. A ScriptedPublisherKit is installed as Orbisk.Kit and records the calls, while
 * GameData, a level and a LevelManager supply the numbers and names that the reports carry. The
 * tests act through AnalyticsHelper.Instance or through KitFlowServices, then compare the kit's
 * records. Kit, save data and the two lookup delegates are static, so Dispose puts them back after
 * each test.
 */
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Services;
using Stackway.Tests.Fakes;

namespace Stackway.Tests.Game.Services;

public class AnalyticsHelperTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The 9 comes back as game_count in the custom events.
    /// </summary>
    private readonly ScriptedPublisherKit _kit = new() { GamesPlayed = 9 };
    /// <summary>
    /// Taken before the constructor replaces the record, so that Dispose can restore it.
    /// </summary>
    private readonly GameData _savedData = GameData.data;
    private readonly GameBehaviour _level;
    private readonly LevelManager _decor;

    public AnalyticsHelperTests()
    {
        Runtime.RethrowExceptions = true;
        Orbisk.Kit = _kit;
        // the level builder loads the save file when it wakes up, so the record is set after it
        _level = new GameObject("level").AddComponent<GameBehaviour>(g => g.Progress = Stackway.Core.Progress.Current);
        // These values reappear in the reports: level 7 as the level number, skin 3 as the skin
        // name, and the two humans as a tower_size of 2.
        GameData.data = new GameData { level = 7, skinID = 3, humans = new List<int> { 4, 5 } };
        _decor = new GameObject("levels").AddComponent<LevelManager>();
        _decor.currentEnvName = "Beach";
    }

    public void Dispose()
    {
        // the singletons are found by a cached lookup that a runtime reset does not clear
        foreach (var root in SceneManager.ActiveScene.RootObjects.ToArray()) GameObject.Destroy(root);
        _host.Frame();
        // The tests replace these static delegates with lambdas of their own, which would
        // otherwise still answer in later tests.
        AnalyticsHelper.SkinGridOf = _ => -1;
        AnalyticsHelper.CurrentSkinPrice = () => 0;
        GameData.data = _savedData;
        Orbisk.Kit = null;
        Runtime.RethrowExceptions = false;
    }

    /// <summary>
    /// The score is the distance covered over the run's length, in percent: from 10 to 30 with the
    /// ball at 20 it is 10 / 20, so 50, and with the ball at 5 it is -5 / 20, so -25.
    /// </summary>
    [Theory]
    [InlineData(false, 50f, 0f, 100f, 50)]
    [InlineData(false, 12.5f, 0f, 100f, 12)] // halves go to even
    [InlineData(false, 13.5f, 0f, 100f, 14)]
    [InlineData(false, 20f, 10f, 30f, 50)]   // measured from the run's start
    [InlineData(false, 5f, 10f, 30f, -25)]   // not clamped
    [InlineData(true, 3f, 0f, 100f, 100)]    // a win is 100 whatever the distance
    public void GameEndScoresTheShareOfTheRunCovered(bool win, float ballD, float startD, float goalD, int expected)
    {
        _level.Run.ballD = ballD;
        _level.startD = startD;
        _level.goalD = goalD;
        // Made after the distances are set, so that the view cannot carry earlier ones.
        _level.Run.Level = _level.MakeView();
        AnalyticsHelper.SkinGridOf = id => id == 3 ? 1 : 0;

        // the flow's services report it with the level's run and the decor's environment
        new Stackway.Scenes.KitFlowServices(null) { Run = _level.Run, Decor = _decor }.GameEnd(win, win ? "stairs" : "wall_hit");
        // The report must still say level 7 below, so the number has to be read during GameEnd and
        // not later.
        GameData.data.level++; // the flow advances after the report

        Assert.Equal("GameEnded", _kit.CrashKeys.Single().Key);
        Assert.StartsWith("@", _kit.CrashKeys.Single().Value);
        var report = Assert.Single(_kit.GameFinishedReports);
        // The report's own Properties are handed back in, so this line checks only the win, the
        // score and the level; the properties are compared next, in order.
        Assert.Equal(new GameFinishedReport(win, expected, "7", report.Properties), report);
        Assert.Equal(new Dictionary<string, string>
        {
            ["environment"] = "Beach", ["skin_used"] = "male_03", ["end_cause"] = win ? "stairs" : "wall_hit", ["tower_size"] = "2",
        }.ToList(), report.Properties);
        // Cutting each recorded call at its bracket leaves the method name, which shows that the
        // crash key is set before the report goes out.
        Assert.Equal(new[] { "SetCrashReportKey", "ReportGameFinished" }, _kit.Calls.Select(c => c[..c.IndexOf('(')]));
    }

    [Fact]
    public void GameStartStampsThenReportsTheLevelNumber()
    {
        AnalyticsHelper.Instance.GameStart();
        Assert.Equal("GameStarted", _kit.CrashKeys.Single().Key);
        Assert.Equal(new[] { "7" }, _kit.GameStartedReports);
        Assert.StartsWith("SetCrashReportKey", _kit.Calls[0]);
    }

    /// <summary>
    /// Grids 1 and 2 give the male prefix, 0 and -1 the female one. The number is padded to two
    /// digits, so 3 becomes 03 and 123 stays whole.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "male_03")]
    [InlineData(3, 0, "female_03")]
    [InlineData(123, 2, "male_123")]
    [InlineData(7, -1, "female_07")] // in no grid
    public void SkinNamesFollowTheGridHoldingTheSkin(int skinID, int grid, string expected)
    {
        // Other ids answer 0, so a lookup made with the wrong id would give a female name and fail
        // the male rows.
        AnalyticsHelper.SkinGridOf = id => id == skinID ? grid : 0;
        Assert.Equal(expected, AnalyticsHelper.Instance.getSkinName(skinID));
    }

    [Fact]
    public void CustomEventsCarryTheirPropertiesInOrderToAllProviders()
    {
        GameData.data.Coins = 450;
        AnalyticsHelper.CurrentSkinPrice = () => 300;
        // Only skin 12 lies in grid 2, so it is named male_12, while 3 and 4 become female_03 and
        // female_04.
        AnalyticsHelper.SkinGridOf = id => id == 12 ? 2 : 0;
        var a = AnalyticsHelper.Instance;

        a.SkinShopView();
        a.SkinSelect(3, 12);
        a.SkinPurchase(12, 4, 250);
        a.TutoStepReached(2, 3);

        Assert.Equal(new[] { "skin_shop_view", "skin_select", "skin_purchase", "tuto_step_reached" }, _kit.CrashKeys.Select(k => k.Key));
        // The shop view takes its price, 300, from CurrentSkinPrice, the purchase takes 250 from
        // its argument. coins_after_purchase is the current balance: it stays 450 because
        // reporting a purchase deducts nothing.
        var expected = new[]
        {
            new[] { "level_number=7", "game_count=9", "current_skin=female_03", "current_coins=450", "skin_price=300" },
            new[] { "level_number=7", "game_count=9", "previous_skin=female_03", "new_skin=male_12" },
            new[] { "level_number=7", "game_count=9", "previous_skin=male_12", "new_skin=female_04", "skin_price=250", "coins_after_purchase=450" },
            new[] { "level_number=7", "game_count=9", "step_number=2", "tower_size=3" },
        };
        Assert.Equal(expected, _kit.CustomEvents.Select(e => e.Properties.Select(p => $"{p.Key}={p.Value}").ToArray()));
        Assert.All(_kit.CustomEvents, e =>
        {
            Assert.Equal("custom", e.EventType);
            Assert.Equal(new[] { AnalyticsProvider.GameAnalytics, AnalyticsProvider.Mixpanel, AnalyticsProvider.TarvexAnalytics }, e.Providers);
        });
        // every event is stamped just before it is sent
        Assert.Equal(Enumerable.Repeat(new[] { "SetCrashReportKey", "ReportCustomEvent" }, 4).SelectMany(x => x),
            _kit.Calls.Select(c => c[..c.IndexOf('(')]));
    }
}
