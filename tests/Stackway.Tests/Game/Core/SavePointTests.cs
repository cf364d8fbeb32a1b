using Stackway.Config;
using Stackway.Core;
using Stackway.DevTools;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Hotel;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.Shop;
using Stackway.Tests.Engine.Storage;
using Stackway.UI;

namespace Stackway.Tests.Game.Core;

/// <summary>
/// One start of the real game, headless, over a data folder, in a game instance of its own: a test plays
/// it to a moment, leaves it there, and starts another one over the same folder.
/// </summary>
internal sealed class Session
{
    public readonly GameInstance Game = new("session");
    public HeadlessHost Host;
    public LocalPublisherKit Kit;

    public static Session Start(string folder, Action configure = null, params string[] kitArgs)
    {
        var s = new Session();
        s.In(() =>
        {
            Runtime.RethrowExceptions = true;
            configure?.Invoke();
            s.Host = new HeadlessHost();
            var o = new Options { DataDir = folder, Headless = true };
            o.KitArgs.AddRange(kitArgs.Length > 0 ? kitArgs : new[] { "--kit-no-interstitials", "--kit-ad-seconds", "0.2" });
            s.Kit = GameApp.Boot(o);
            Assert.True(s.Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && FSMManager.Instance?.CurrentPhase == GamePhase.MAIN_MENU
                && GameBehaviour.Instance?.Run.theBall != null && SceneLoader.Instance is { IsLoading: false } && s.Kit.IsInitialized, 60 * 10));
            // the menu fades in before it takes taps
            s.Host.RunFrames(40);
        });
        return s;
    }

    public void In(Action body) => Game.Run(body);
    public T In<T>(Func<T> body) => Game.Run(body);

    public bool StepUntil(Func<bool> condition, int maxFrames = 60 * 60) => Host.StepUntil(condition, maxFrames);

    public void Press(string button)
    {
        var b = BotScreens.FindButton(button);
        Assert.True(b != null, button + " is not on screen");
        Host.Input.Tap(BotScreens.CentreOf(b));
        Host.RunFrames(2);
    }

    /// <summary>The stand-in's rewarded video, watched to its end and closed.</summary>
    public void WatchVideo()
    {
        Assert.True(StepUntil(() => Kit.CurrentAd is { IsClosed: false }, 60 * 5));
        var ad = Kit.CurrentAd;
        Assert.True(StepUntil(() => ad.CountdownDone, 60 * 5));
        Assert.True(ad.Close());
        Host.RunFrames(2);
    }

    /// <summary>
    /// The game goes: at once, as a kill or a power cut leaves it (nothing more runs), or by its own way
    /// out, as the closed window and the signals take.
    /// </summary>
    public void Leave(bool wayOut)
    {
        if (wayOut) In(() => Progress.Current.SaveOnExit(SavePoint.Exit, "the test closed it"));
    }

    /// <summary>Takes the scenes down, after the test has read what it needs from the folder.</summary>
    public void TearDown() => In(() =>
    {
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.PersistentScene })
            if (scene != null)
                foreach (var root in scene.RootObjects.ToArray()) GameObject.Destroy(root);
        Host.Frame();
        Configs.Reset();
    });
}

/// <summary>What the player has, as the next start shows it.</summary>
internal sealed record Kept(int Level, int Coins, float Gauge, int RewardIndex, int Skin, string Tower, string Skins, bool SoundOff, bool VibrationOff)
{
    public static Kept Now()
    {
        var d = GameData.data;
        var owned = StoredSettings.GetString(ShopView.SkinsKey).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).OrderBy(i => i);
        return new Kept(d.level, d.Coins, d.currentRewardProgress, d.currentRewardIndex, d.skinID, string.Join(",", d.humans),
            string.Join(",", owned), d.soundMuted, d.hapticsMuted);
    }
}

/// <summary>
/// The game closed at each moment where something is earned, then started again over the same data
/// folder: the next start has exactly what was earned up to that moment, whether the game went at once
/// or by its way out.
/// </summary>
public sealed class SavePointTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();
    private readonly List<Session> _sessions = new();

    private const string StartingSkins = "0,1,2,3,4,7";
    private static readonly DateTimeOffset HotelStart = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public void Dispose()
    {
        for (int i = _sessions.Count - 1; i >= 0; i--) _sessions[i].TearDown();
        _tmp.Dispose();
    }

    private Session Start(Action configure = null, params string[] kitArgs)
    {
        var s = Session.Start(_tmp.Path, configure, kitArgs);
        _sessions.Add(s);
        return s;
    }

    /// <summary>A player's folder from an earlier start: this record and the starting skins.</summary>
    private GameData Saved()
    {
        using var file = File.OpenRead(Path.Combine(_tmp.Path, "tower.dat"));
        return GameData.FromXml(file);
    }

    private void Seed(GameData record)
    {
        File.WriteAllBytes(Path.Combine(_tmp.Path, "tower.dat"), GameData.ToXml(record));
        File.WriteAllText(Path.Combine(_tmp.Path, "settings.json"), $"{{\"skins\": \"{StartingSkins}\"}}");
    }

    private static void PlayToTheWin(Session s)
    {
        Stackway.DevTools.Bot.Start(BotMode.Perfect, 1);
        Assert.True(s.StepUntil(() => GameManager.Instance is { LastWon: true }));
    }

    private static void PlayToTheWayOn(Session s)
    {
        PlayToTheWin(s);
        Assert.True(s.StepUntil(() => BotScreens.FindButton("NextButton") != null, 60 * 10));
    }

    private static Action GiftOf(int coins) => () => Configs.Gift = new GiftConfig { weights = new[] { 1 }, gift = new[] { coins } };

    private static Action HotelOn => () =>
    {
        Configs.LegacyABTests = new LegacyABTestsConfig { Hotel = true };
        HotelPeopleSaver.Clock = () => HotelStart;
    };

    /// <summary>A moment of the table: how the folder starts, how the game is configured, how it is played there, and what must hold after.</summary>
    private sealed record Moment(string Name, Action<SavePointTests> Seeded, Action Configure, Action<Session> Reach, Action<Kept> Check);

    private static readonly Moment[] Table =
    {
        new("the win, the chest's coins just paid", null, null, PlayToTheWin, k =>
        {
            Assert.Equal(1, k.Level);
            Assert.True(k.Coins >= new EconomyConfig().chestCoinsAmount);
            Assert.Equal(0.5f, k.Gauge);
        }),
        new("the win, the whole tower kept", null, () => Configs.GameSettings = new GameSettingsConfig { maximum_saved_chars = -1 }, PlayToTheWin, k =>
        {
            Assert.Equal(1, k.Level);
            Assert.True(k.Tower.Split(',').Length >= 2);
        }),
        new("the reward screen, the gauge filling", null, null, s =>
        {
            PlayToTheWin(s);
            Assert.True(s.StepUntil(() => AutoUnlockView.Instance is { Visible: true } v
                && v.m_CurrentUnlockProgressMaskImage.FillAmount is > 0.05f and < 0.45f, 60 * 10));
        }, k =>
        {
            Assert.Equal(1, k.Level);
            Assert.Equal(0.5f, k.Gauge);
        }),
        new("the reward screen, the gauge full and its reward offered", t => t.Seed(new GameData { currentRewardProgress = 1 }), null, s =>
        {
            PlayToTheWin(s);
            Assert.True(s.StepUntil(() => BotScreens.FindButton("ApplyRVButton") != null, 60 * 10));
        }, k =>
        {
            Assert.Equal(1, k.Level);
            Assert.Equal(1f, k.Gauge);
            Assert.Equal(0, k.RewardIndex);
            Assert.Equal(StartingSkins, k.Skins);
        }),
        new("the reward screen, the full gauge's skin just taken", t => t.Seed(new GameData { currentRewardProgress = 1 }), null, s =>
        {
            PlayToTheWin(s);
            Assert.True(s.StepUntil(() => BotScreens.FindButton("ApplyRVButton") != null, 60 * 10));
            s.Press("ApplyRVButton");
            s.WatchVideo();
            Assert.True(AutoUnlockView.Instance.m_CurrentRewardCheck.ActiveSelf);
        }, k =>
        {
            Assert.Equal(1, k.Level);
            Assert.Equal(0f, k.Gauge);
            Assert.Equal(1, k.RewardIndex);
            Assert.Contains(k.Skin, k.Skins.Split(',').Select(int.Parse));
            Assert.DoesNotContain(k.Skin, StartingSkins.Split(',').Select(int.Parse));
        }),
        new("the gift, before it is opened", null, GiftOf(500), s =>
        {
            PlayToTheWayOn(s);
            GameBehaviour.Instance.Run.isGiftCollected = true;
            s.Press("NextButton");
            Assert.True(s.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gift && BotScreens.FindButton("OpenButton") != null, 60 * 5));
        }, k => Assert.Equal(1, k.Level)),
        new("the gift, just opened", null, GiftOf(500), s =>
        {
            PlayToTheWayOn(s);
            int coins = GameData.data.Coins;
            GameBehaviour.Instance.Run.isGiftCollected = true;
            s.Press("NextButton");
            Assert.True(s.StepUntil(() => BotScreens.FindButton("OpenButton") != null, 60 * 5));
            s.Press("OpenButton");
            s.WatchVideo();
            Assert.Equal(coins + 500, GameData.data.Coins);
        }, k => Assert.Equal(1, k.Level)),
        new("the shop, the roulette still turning", t =>
        {
            var record = new GameData();
            record.Coins = 1000;
            t.Seed(record);
        }, null, s =>
        {
            ShopView.instance.Show();
            s.Host.RunFrames(2);
            s.Press("UnlockButton");
            s.Host.RunFrames(60);
            Assert.True(ShopView.instance.unlocking);
        }, k =>
        {
            Assert.Equal(1000 - ShopView.PriceFor(6), k.Coins);
            Assert.Equal(7, k.Skins.Split(',').Length);
        }),
        new("the menu's settings, sound and vibration just switched off", null, null, s =>
        {
            s.Press("SettingsButton");
            s.Press("SoundButton");
            s.Press("VibrateButton");
        }, k => Assert.True(k.SoundOff && k.VibrationOff)),
        new("the hotel's claim just paid", null, HotelOn, s =>
        {
            var store = HotelPeopleSaver.Instance;
            store.AddCharacter(0, HotelModels.Find(1));
            store.AddCharacter(0, HotelModels.Find(2));
            HotelPeopleSaver.Clock = () => HotelStart.AddSeconds(store.GetTimerSecond() + 1);
            s.Host.Frame();
            Assert.True(store.CanClaim());
            store.ClaimReward(1);
        }, k => Assert.Equal(2 * HotelPeopleSaver.Instance.GetCoinsPerPeople, k.Coins)),
    };

    public static TheoryData<string, bool> Moments()
    {
        var data = new TheoryData<string, bool>();
        foreach (var m in Table)
            foreach (bool wayOut in new[] { false, true }) data.Add(m.Name, wayOut);
        return data;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void Closed_at_a_moment_the_next_start_has_exactly_what_was_earned_up_to_it(string name, bool wayOut)
    {
        var moment = Table.Single(m => m.Name == name);
        moment.Seeded?.Invoke(this);
        var first = Start(moment.Configure);
        var then = first.In(() =>
        {
            moment.Reach(first);
            return Kept.Now();
        });
        first.Leave(wayOut);

        var next = Start(moment.Configure);
        var now = next.In(Kept.Now);
        Assert.Equal(then, now);
        next.In(() => moment.Check(now));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closed_on_the_way_to_the_finish_the_level_is_played_again_from_its_own_starting_tower(bool wayOut)
    {
        var start = new GameData { level = 1, humans = new List<int> { 3, 4 }, skinID = 0 };
        start.Coins = 50;
        Seed(start);
        // the whole won tower is kept for the next level
        Action keepAll = () => Configs.GameSettings = new GameSettingsConfig { maximum_saved_chars = -1 };
        var first = Start(keepAll);
        int coinsOnTheRoad = first.In(() =>
        {
            Stackway.DevTools.Bot.Start(BotMode.Perfect, 1);
            // the tower to keep is chosen at the end of the road, before the finish decides the level
            Assert.True(first.StepUntil(() => GameBehaviour.Instance is { Run.isChainSavedForCurrentLevel: true }));
            Assert.False(GameManager.Instance.LastWon);
            Assert.True(GameData.data.humans.Count > 2);
            return GameData.data.Coins;
        });
        first.Leave(wayOut);

        var now = Start(keepAll).In(Kept.Now);
        Assert.Equal(1, now.Level);
        Assert.Equal("3,4", now.Tower);
        // coins picked up are the player's, as after a defeat; gone at once, the game kept the level start's
        Assert.Equal(wayOut ? coinsOnTheRoad : 50, now.Coins);
    }

    [Fact]
    public void The_way_out_writes_nothing_before_the_level_scene_has_read_the_file_or_with_a_value_out_of_range()
    {
        var record = new GameData { level = 7 };
        record.Coins = 300;
        Seed(record);
        string file = Path.Combine(_tmp.Path, "tower.dat");
        byte[] before = File.ReadAllBytes(file);

        var s = new Session();
        _sessions.Add(s);
        s.In(() =>
        {
            s.Host = new HeadlessHost();
            s.Kit = GameApp.Boot(new Options { DataDir = _tmp.Path, Headless = true });
            // the level scene waits for the kit: the record in memory is still a blank one
            Assert.False(Progress.Current.IsLoaded);
            Assert.False(Progress.Current.SaveOnExit(SavePoint.Exit, "closed during the splash"));
            Assert.Equal(before, File.ReadAllBytes(file));

            Assert.True(s.Host.StepUntil(() => GameBehaviour.Instance?.Run.theBall != null, 60 * 10));
            Assert.True(Progress.Current.IsLoaded);
            Assert.Equal(7, GameData.data.level);
            GameData.data.level = -5;
            Assert.False(Progress.Current.SaveOnExit(SavePoint.Crash, "an error"));
            Assert.Equal(7, Saved().level);
        });
    }

    [Fact]
    public void With_the_automatic_continue_a_win_of_an_empty_tower_keeps_its_gauge_and_the_late_interstitial_does_nothing()
    {
        // level 21 ends on the stairs with every character spent: the level goes on by itself after 1.5 s,
        // while the interstitial before the reward screen still plays
        Seed(new GameData { level = 21 });
        var s = Start(() => Configs.LegacyABTests = new LegacyABTestsConfig { AutoFS = true }, "--kit-ad-seconds", "3", "--kit-auto-close");
        var line = s.In(() =>
        {
            var bot = Stackway.DevTools.Bot.Start(BotMode.Perfect, 1);
            Assert.True(s.StepUntil(() => bot.Finished));
            // the next level is up and the interstitial's end has come and gone
            Assert.True(s.StepUntil(() => GameData.data.level == 22 && GameBehaviour.Instance?.Run.theBall != null && s.Kit.CurrentAd is null or { IsClosed: true }, 60 * 20));
            s.Host.RunFrames(60);
            return bot.Ends.Single();
        });
        Assert.Equal(21, line.Level);
        Assert.Equal("stairs", line.Cause);
        Assert.Equal(0, line.Tower);
        Assert.Equal(0.5f, line.RewardProgress);
        Assert.Equal(0.5f, Saved().currentRewardProgress);
    }
}
