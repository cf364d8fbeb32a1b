/*
 * Checks how Progress changes the GameData record: coins, counters, level and the reward gauge
 * stay within their ranges, and level ends reach the save file. ProgressTests calls the service
 * directly over a temporary folder and reads tower.dat back through Saved. RunStarted has to come
 * before a level end, since it allows that run one step of the gauge. HugeRewardTests repeats the
 * coin limit with a bot in the booted game.
 */
using Stackway.Config;
using Stackway.Core;
using Stackway.DevTools;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Core;

/// <summary>The progress service's changes to the record, in a game instance over a temporary folder.</summary>
public sealed class ProgressTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();

    public ProgressTests()
    {
        // The field initialisers have already entered the game instance and made the folder, so
        // these settings land in that instance and point at an existing path.
        DataFolder.Current = _tmp.Path;
        StoredSettings.Store = new SettingsStore(_tmp.File("settings.json"));
        GameData.data = new GameData();
    }

    public void Dispose()
    {
        Configs.Reset();
        _tmp.Dispose();
    }

    /// <summary>
    /// Parses the file anew, so an assertion on the result proves that the change was written and
    /// not just held in memory.
    /// </summary>
    private GameData Saved()
    {
        using var file = File.OpenRead(_tmp.File("tower.dat"));
        return GameData.FromXml(file);
    }

    [Theory]
    [InlineData(100, 45, 145)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(1, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    // a reward configured below zero takes no more than the balance
    [InlineData(10, -20, 0)]
    public void Coins_added_stay_between_zero_and_the_largest_int(int balance, int amount, int expected)
    {
        GameData.data.Coins = balance;
        // With int.MaxValue - 5 and 100, plain int addition would wrap to a negative balance; the
        // sum has to stop at the top instead.
        Progress.AddCoins(amount);
        Assert.Equal(expected, GameData.data.Coins);
    }

    [Theory]
    [InlineData(600, 600, true, 0)]
    [InlineData(599, 600, false, 599)]
    [InlineData(int.MaxValue, 1, true, int.MaxValue - 1)]
    [InlineData(50, -10, false, 50)]
    public void A_price_is_taken_only_when_the_balance_covers_it(int balance, int price, bool paid, int left)
    {
        GameData.data.Coins = balance;
        // A price equal to the balance is paid and leaves 0. A price of -10 is refused, since
        // subtracting it would add coins.
        Assert.Equal(paid, Progress.SpendCoins(price));
        Assert.Equal(left, GameData.data.Coins);
    }

    [Fact]
    public void Counters_and_the_level_stop_at_their_largest_value()
    {
        var d = GameData.data;
        d.attempt = int.MaxValue;
        // Three below the top, so the 10 points added later overshoot, and the best score must
        // follow to the same limit.
        d.points = int.MaxValue - 3;
        d.currentRewardIndex = int.MaxValue;
        d.level = GameData.MaxLevel;
        Progress.CountAttempt();
        Progress.AddPoints(10);
        Progress.RunStarted();
        Progress.LevelWon();
        Progress.TakeReward(-1, 100);

        Assert.Equal(int.MaxValue, d.attempt);
        Assert.Equal(int.MaxValue, d.points);
        Assert.Equal(int.MaxValue, d.bestScore);
        Assert.Equal(int.MaxValue, d.currentRewardIndex);
        // the cap is a level like another: the record stays in range, nothing to repair at the next load
        Assert.Equal(GameData.MaxLevel, d.level);
        var saved = Saved();
        Assert.Empty(saved.Repair());
        Assert.Equal(GameData.MaxLevel, saved.level);
    }

    /// <summary>
    /// The stored value is the progress plus the share for that result, clamped: 0.9 + 0.5 gives 1,
    /// and 0.05 - 0.5 gives 0. A NaN share leaves the progress at 0.3.
    /// </summary>
    public static TheoryData<float, bool, float, float, float> GaugeSteps => new()
    {
        // progress before, won, win share, defeat share, progress stored
        { 0f, true, 0.5f, 0.1f, 0.5f },
        { 0.9f, true, 0.5f, 0.1f, 1f },
        { 0.3f, false, 0.5f, 0.1f, 0.4f },
        { 1f, true, 0.5f, 0.1f, 1f },
        { 0.05f, false, 0.5f, -0.5f, 0f },
        { 0.3f, true, float.NaN, 0.1f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(GaugeSteps))]
    public void A_level_end_stores_its_share_of_the_gauge_within_nought_and_one(float before, bool won, float winShare, float loseShare, float stored)
    {
        Configs.AutoUnlock = new AutoUnlockConfig { winUnlockProgress = winShare, loseUnlockProgress = loseShare };
        GameData.data.currentRewardProgress = before;
        Progress.RunStarted();
        if (won) Progress.LevelWon(); else Progress.LevelLost();

        // LastGauge keeps the values before and after the step, and the file must already hold the
        // second one.
        Assert.Equal(new Progress.GaugeStep(before, stored), Progress.LastGauge);
        Assert.Equal(stored, Saved().currentRewardProgress);
    }

    [Fact]
    public void A_second_defeat_of_one_run_adds_nothing_a_defeat_after_playing_again_does()
    {
        Progress.RunStarted();
        Progress.LevelLost();
        Progress.LevelLost();
        Assert.Equal(0.1f, GameData.data.currentRewardProgress);
        // The repeated defeat still replaces LastGauge, now with a step that starts and ends at
        // 0.1.
        Assert.Equal(new Progress.GaugeStep(0.1f, 0.1f), Progress.LastGauge);

        Progress.RunStarted();
        Progress.LevelLost();
        // Compared to five decimals because the sum of two float shares need not be exactly 0.2.
        Assert.Equal(0.2f, GameData.data.currentRewardProgress, 5);
    }

    [Fact]
    public void With_the_reward_screen_off_no_level_end_moves_the_gauge()
    {
        Configs.AutoUnlock = new AutoUnlockConfig { active = false };
        Progress.RunStarted();
        Progress.LevelWon();
        Assert.Equal(0f, Saved().currentRewardProgress);
        // Switching the reward screen off stops only the gauge; the win still moves the level from
        // 0 to 1 and saves it.
        Assert.Equal(1, Saved().level);
    }
}

/// <summary>A chest reward near the largest int, played through the real game: the balance stops there.</summary>
public sealed class HugeRewardTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        Configs.Reset();
        BootedGameTeardown.Run(_host, _tmp);
    }

    [Fact]
    public void Two_won_levels_of_a_huge_chest_reward_leave_the_largest_balance_and_nothing_to_repair()
    {
        Runtime.RethrowExceptions = true;
        // The configured reward is 47 below int.MaxValue, so a second chest must pass the limit if
        // the first has not.
        GameApp.Boot(new Options { DataDir = _tmp.Path, Headless = true, Config = { "EconomyConfig.chestCoinsAmount=2147483600" } });
        var bot = Stackway.DevTools.Bot.Start(BotMode.Perfect, 2);
        Assert.True(_host.StepUntil(() => bot.Finished, 60 * 60 * 2));

        // Both levels must end at the chest, otherwise the huge reward would not have been paid
        // twice.
        Assert.Equal(new[] { "kick_chest", "kick_chest" }, bot.Ends.Select(e => e.Cause));
        Assert.Equal(int.MaxValue, bot.Ends[1].Coins);
        Assert.Equal(int.MaxValue, GameData.data.Coins);
        using (var file = File.OpenRead(GameDataFile.SavePath))
            Assert.Empty(GameData.FromXml(file).Repair());
        // No save may have been set aside as corrupt along the way.
        Assert.Empty(Directory.GetFiles(_tmp.Path, "tower.dat.corrupt-*"));
    }
}
