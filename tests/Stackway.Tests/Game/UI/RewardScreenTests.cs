/*
 * Drives the end-of-level reward screen through complete game runs and checks the reward gauge,
 * coin tally, skin offers, revive and retry buttons against both the view and the stored data.
 * EndFixture boots the game on a headless host in a temporary folder and waits for a level; a test
 * then ends that level with Win or Lose, waits with UntilStored for the gauge to settle, and works
 * the buttons with Offered, Press, Video and GoOn. Game state is reached through static instances,
 * so a fixture must be disposed before another game is booted. Time passes in frames, and the
 * limits are written as 60 frames to a second.
 */
using Stackway.Config;
using Stackway.Core;
using Stackway.DevTools;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.Shop;
using Stackway.Tests.Engine.Storage;
using Stackway.UI;

namespace Stackway.Tests.Game.UI;

/// <summary>
/// The real game booted headless at a level, with its end screens: levels end through the flow calls the
/// finish and the obstacles make, and the screens are worked through the pointer on their buttons.
/// </summary>
public sealed class EndFixture : IDisposable
{
    private readonly TempFolder _tmp = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when
    /// GameApp.Boot is called.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly LocalPublisherKit Kit;

    /// <param name="configure">Runs before the boot: configuration records to replace.</param>
    public EndFixture(int level = 0, Action configure = null, params string[] kitArgs)
    {
        // An exception thrown inside the game's own callbacks should fail the test, so this is set
        // before anything is booted.
        Runtime.RethrowExceptions = true;
        configure?.Invoke();
        var o = new Options { DataDir = _tmp.Path, Headless = true, Level = level };
        o.KitArgs.Add("--kit-no-interstitials");
        // Any kitArgs from the caller replace the default pair instead of adding to it: passing
        // one unrelated switch also drops the 0.2-second ad length. The switch against
        // interstitials stays in both cases.
        o.KitArgs.AddRange(kitArgs.Length > 0 ? kitArgs : new[] { "--kit-ad-seconds", "0.2" });
        Kit = GameApp.Boot(o);
        // The constructor returns with a level loaded and waiting for its tap, so a test can call
        // Win or Lose straight away.
        WaitForLevel();
    }

    /// <summary>
    /// Looked up on every use, because loading another level can replace the instance. A test that
    /// keeps the view in a local has to read it again after GoOn.
    /// </summary>
    public static AutoUnlockView View => AutoUnlockView.Instance;
    public static GameData Data => GameData.data;

    /// <summary>Steps until a level scene (another than <paramref name="old"/>) is up and waits for its tap.</summary>
    public void WaitForLevel(GameBehaviour old = null) =>
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && FSMManager.Instance?.CurrentPhase == GamePhase.MAIN_MENU
            && GameBehaviour.Instance is { IsDestroyed: false } g && g != old && g.Run.theBall != null && SceneLoader.Instance is { IsLoading: false }, 60 * 10));

    /// <summary>Presses the way on and waits for the level it loads.</summary>
    public void GoOn(string button)
    {
        // Taken before the press, since Press runs frames itself. WaitForLevel then refuses this
        // instance, so the level being left cannot pass for the one being loaded.
        var old = GameBehaviour.Instance;
        Press(button);
        WaitForLevel(old);
    }

    /// <summary>
    /// Plays and wins the level, stopping one frame after the end. The screen is up by then but the
    /// gauge has not filled, so tests can check the opening state first and call UntilStored for
    /// the final one.
    /// </summary>
    public void Win()
    {
        GameManager.Instance.OnPlay();
        Host.RunFrames(2);
        GameManager.Instance.SaveChain(-1);
        GameManager.Instance.OnWin("stairs");
        Host.RunFrames(1);
    }

    public void Lose()
    {
        // Play is started here just when the level still waits for its tap. That lets a test call
        // Lose after its own OnPlay, or a second time on a level already lost, without starting
        // the run again.
        if (FSMManager.Instance.CurrentPhase == GamePhase.MAIN_MENU) GameManager.Instance.OnPlay();
        Host.RunFrames(1);
        GameManager.Instance.OnDefeat(GameManager.CauseObstacleHit);
        Host.RunFrames(1);
    }

    /// <summary>
    /// Waits up to 600 frames for the view to report its progress stored. Gauge values and
    /// percentages read before this may still be the old ones.
    /// </summary>
    public void UntilStored() => Assert.True(Host.StepUntil(() => View.ProgressStored, 60 * 10));

    /// <summary>Steps until a button of that name can be pressed (or the frames run out).</summary>
    public bool Offered(string name, int maxFrames = 60 * 5) => Host.StepUntil(() => BotScreens.FindButton(name) != null, maxFrames);

    /// <summary>
    /// Looks at the current frame without stepping, which is what a check that a button is absent
    /// needs; Offered would run the game on until the button came.
    /// </summary>
    public static bool Shown(string name) => BotScreens.FindButton(name) != null;

    /// <summary>A tap on the button's centre, as a player's.</summary>
    public void Press(string name)
    {
        var b = BotScreens.FindButton(name);
        // Fails with the button's name, where the tap below would otherwise stop on a null button.
        Assert.True(b != null, name + " is not on screen");
        Host.Input.Tap(BotScreens.CentreOf(b));
        // Gives the game frames to take the tap and run its handler before the caller checks the
        // result.
        Host.RunFrames(2);
    }

    /// <summary>The stand-in's video: watched to its end, or skipped at once; then its close control.</summary>
    public void Video(bool toEnd)
    {
        Assert.True(Host.StepUntil(() => Kit.CurrentAd is { IsClosed: false }, 60 * 5));
        // Held in a local so that the countdown waited for and the close belong to the same ad.
        var ad = Kit.CurrentAd;
        Assert.Equal(AdKind.RewardedVideo, ad.Kind);
        // Skipping leaves out this wait, so the ad is closed with its countdown still running and
        // the reward is not earned.
        if (toEnd) Assert.True(Host.StepUntil(() => ad.CountdownDone, 60 * 5));
        Assert.True(ad.Close());
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        // Configs holds static records that a test may have replaced through configure; without
        // the reset they would carry over into later tests.
        Configs.Reset();
        BootedGameTeardown.Run(Host, _tmp);
    }
}

public class RewardScreenTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so this
    /// initialiser enters a fresh game instance before the test body boots anything.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_outcome_reads_at_once_a_win_lit_under_its_word_and_a_defeat_darkened_under_game_over(bool win)
    {
        using var f = new EndFixture(1);
        if (win) f.Win(); else f.Lose();
        var v = EndFixture.View;
        // before the reward row has come in
        Assert.Equal(0f, v.m_TitleContainer.LocalScale.X);
        Assert.Equal(win, v.m_WinTitle.ActiveSelf);
        Assert.Equal(!win, v.m_GameOverTitle.ActiveSelf);
        var veil = v.m_Dim.Color;
        Assert.Equal(win ? v.Data.WinDim : v.Data.LoseDim, veil);
        Assert.True(win ? veil.A < 0.25f : veil.A > 0.5f);
    }

    // the level's coins count in under the gauge and fly to the wallet, which ends where the wallet is
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 3)]
    [InlineData(true, 37)]
    [InlineData(false, 12)]
    public void The_coins_a_level_paid_count_up_under_the_gauge_into_the_wallet(bool win, int earned)
    {
        using var f = new EndFixture(1);
        var v = EndFixture.View;
        // Read before play starts, as the base for both wallet checks: the old amount at first,
        // and the old amount plus the earned coins at the end.
        int before = EndFixture.Data.Coins;
        GameManager.Instance.OnPlay();
        f.Host.RunFrames(2);
        // Coins are added during the run and the level is ended by hand, because Win and Lose
        // leave no place to add them between play and end.
        Progress.Current.AddCoins(earned);
        if (win) GameManager.Instance.OnWin("stairs"); else GameManager.Instance.OnDefeat(GameManager.CauseObstacleHit);
        f.Host.RunFrames(1);
        Assert.Equal(earned, v.TallyEarned);
        // the wallet starts without them
        Assert.Equal("<sprite=0>" + before, v.m_WalletText.Value);
        Assert.False(v.m_TallyText.GameObject.ActiveSelf);
        bool between = false;
        // Runs until the whole amount is shown, for at most 300 frames. With nothing earned the
        // first comparison is false from the start (0 < 0), so the second one keeps the loop going
        // for 180 frames, long enough to notice a tally that should not appear.
        for (int i = 0; i < 60 * 5 && (v.TallyShown < earned || earned == 0 && i < 60 * 3); i++)
        {
            f.Host.Frame();
            // Remembers whether some frame showed a partial amount, such as 20 of 37; the final
            // value alone could not tell counting from a jump.
            between |= v.TallyShown > 0 && v.TallyShown < earned;
        }
        Assert.Equal(earned > 0, v.m_TallyText.GameObject.ActiveSelf);
        // The flying coins are capped by the view's setting, and a small payout sends no more
        // coins than it earned: 3 earned can fly at most 3.
        Assert.Equal(Math.Min(v.Data.TallyFlyingCoins, earned), v.TallyCoinsFlown);
        if (earned == 0) return;
        // The rows with 12 and 37 coins must pass through a partial amount; the row with 3 is
        // excused.
        Assert.True(earned < 5 || between, "the tally jumped instead of counting");
        Assert.Equal("+" + earned + "<sprite=0>", v.m_TallyText.Value);
        Assert.Equal("<sprite=0>" + (before + earned), v.m_WalletText.Value);
        // the flown coins are gone once they land
        f.Host.RunFrames(60);
        Assert.DoesNotContain(Runtime.FindObjectsOfType<RewardIcon>(), i => i.GameObject.Name == "FlyingCoin");
    }

    [Fact]
    public void A_revived_levels_tally_counts_its_coins_from_the_first_play()
    {
        using var f = new EndFixture(1);
        GameManager.Instance.OnPlay();
        Progress.Current.AddCoins(5);
        GameManager.Instance.OnDefeat(GameManager.CauseObstacleHit);
        f.Host.RunFrames(2);
        // Playing on after the defeat without loading a level continues the same run, so the tally
        // has to be 5 + 4 = 9 and not just the 4 of the second play.
        GameManager.Instance.OnPlay();
        Progress.Current.AddCoins(4);
        GameManager.Instance.OnWin("stairs");
        f.Host.RunFrames(2);
        Assert.Equal(9, EndFixture.View.TallyEarned);
    }

    // a defeat has no reward to show: it says the tower went and the coins and the gauge stayed
    [Theory]
    [InlineData("en_US.UTF-8", false, "The tower is lost\nCoins and reward progress stay")]
    [InlineData("en_US.UTF-8", true, "Your reward")]
    [InlineData("ja_JP.UTF-8", false, "タワーは失われた\nコインと進み具合はそのまま")]
    public void The_line_over_the_row_names_the_reward_after_a_win_and_what_was_lost_and_kept_after_a_defeat(string locale, bool win, string line)
    {
        // The locale is replaced in configure, before the boot, so that the game starts in that
        // language.
        using var f = new EndFixture(1, () => Stackway.UI.Languages.Localization.SystemLocale = () => locale);
        if (win) f.Win(); else f.Lose();
        f.UntilStored();
        var title = EndFixture.View.m_TitleContainer.GameObject.GetComponent<Stackway.Engine.UI.Text>();
        Assert.Equal(line, title.Value);
        // Compared through Translate, so one assertion serves both languages, and the caption is
        // expected after a defeat as well as after a win.
        Assert.Equal(Stackway.UI.Languages.Localization.Translate("NEXT_REWARD_ID"), EndFixture.View.m_NextRewardCaption.Value);
        Assert.True(EndFixture.View.m_NextRewardCaption.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_fresh_first_win_fills_half_the_gauge_for_the_last_locked_skin_of_page_one_with_100_coins_next()
    {
        using var f = new EndFixture();
        f.Win();
        var v = EndFixture.View;
        Assert.True(v.Visible);
        Assert.False(v.m_PreviousRewardContainer.ActiveSelf);
        // Page one of the test's name is index 0 here.
        int lastLocked = ShopView.instance.GetLastLockedHuman(0).id;
        Assert.Equal(lastLocked, v._currentReward.skinBox.id);
        // A reward is told apart by its two fields: a skin has rewardId -1 and a skinBox, while
        // coins have the amount as rewardId and a null skinBox.
        Assert.Equal(-1, v._currentReward.rewardId);
        Assert.Equal(100, v._nextReward.rewardId);
        Assert.True(v.m_NextRewardCoinsAmount.GameObject.ActiveSelf);
        Assert.Equal("100", v.m_NextRewardCoinsAmount.Value);
        Assert.False(v.m_CurrentRewardCoinsAmount.GameObject.ActiveSelf);
        Assert.Equal("0%", v.m_CurrentRewardProgressText.Value);

        f.UntilStored();
        Assert.Equal(0.5f, EndFixture.Data.currentRewardProgress);
        Assert.Equal("50%", v.m_CurrentRewardProgressText.Value);
        Assert.Equal(0.5f, v.m_CurrentUnlockProgressMaskImage.FillAmount);
        // not full: straight to the way on, no offer
        Assert.True(f.Offered("NextButton"));
        Assert.False(EndFixture.Shown("ApplyRVButton") || EndFixture.Shown("CollectRVButton") || EndFixture.Shown("IgnoreButton"));
        Assert.Equal(0, v.m_Reach100PercentEffect.Plays);
        // and it was stored: the next load reads it back
        Assert.Equal(0.5f, GameData.FromXml(new MemoryStream(File.ReadAllBytes(GameDataFile.SavePath))).currentRewardProgress);
    }

    [Fact]
    public void The_second_win_fills_the_gauge_offers_the_skin_and_collecting_it_owns_wears_and_moves_on_to_the_next_reward()
    {
        using var f = new EndFixture();
        // Set after the boot and before the win: the win's step of 0.5 then brings the gauge to
        // exactly 1.
        EndFixture.Data.currentRewardProgress = 0.5f;
        f.Win();
        var v = EndFixture.View;
        int skin = v._currentReward.skinBox.id;
        f.UntilStored();
        Assert.Equal(1f, EndFixture.Data.currentRewardProgress);
        Assert.True(f.Offered("ApplyRVButton", 5));
        // The burst marks the gauge becoming full during this screen. A gauge that was full before
        // the level ended gives 0 plays, as the test of the ignored reward checks.
        Assert.Equal(1, v.m_Reach100PercentEffect.Plays);
        Assert.False(EndFixture.Shown("CollectRVButton"));
        // the way out comes with the offer, and says what is given up
        Assert.True(EndFixture.Shown("IgnoreButton"));
        Assert.Equal(Stackway.UI.Languages.Localization.Translate(AutoUnlockView.DeclineKey),
            v.m_IgnoreButton.GetComponentInChildren<Stackway.Engine.UI.Text>().Value);

        f.Press("ApplyRVButton");
        f.Video(toEnd: true);
        var d = EndFixture.Data;
        Assert.Contains(skin, ShopView.instance.skins);
        Assert.Equal(skin, d.skinID);
        // Collecting empties the gauge, moves the index from 0 to 1 and keeps the skin's id, which
        // the next end screen needs for its previous reward.
        Assert.Equal(0f, d.currentRewardProgress);
        Assert.Equal(1, d.currentRewardIndex);
        Assert.Equal(skin, d.previousRewardSkinId);
        Assert.Equal(1, v.m_CollectEffect.Plays);
        Assert.True(v.m_CurrentRewardCheck.ActiveSelf);
        Assert.False(EndFixture.Shown("ApplyRVButton") || EndFixture.Shown("IgnoreButton"));

        f.GoOn("NextButton");
        Assert.Equal(1, EndFixture.Data.level);
        f.Win();
        // Read again because GoOn has loaded another level, and the view held so far belonged to
        // the one before.
        v = EndFixture.View;
        Assert.True(v.m_PreviousRewardContainer.ActiveSelf);
        Assert.Equal(skin, v._previousReward.skinBox.id);
        Assert.Equal(skin, v.m_PreviousRewardIcon.SkinId);
        // index 1 of the rewards is 100 coins
        Assert.Equal(100, v._currentReward.rewardId);
        Assert.True(v.m_CurrentRewardIcon.Coin);
    }

    [Fact]
    public void A_reward_taken_takes_its_decline_away_and_leaves_only_the_way_on()
    {
        using var f = new EndFixture(0, null, "--kit-ad-seconds", "0.1");
        EndFixture.Data.currentRewardProgress = 0.5f;
        f.Win();
        f.UntilStored();
        Assert.True(f.Offered("ApplyRVButton", 5));
        f.Press("ApplyRVButton");
        f.Video(toEnd: true);
        Assert.True(f.Offered("NextButton", 5));
        // Two more seconds pass so that a decline button coming in late, after the reward was
        // taken, would be caught.
        f.Host.RunFrames(120);
        Assert.False(EndFixture.Shown("IgnoreButton"));
        f.GoOn("NextButton");
    }

    [Fact]
    public void Ten_defeats_from_nothing_show_ten_twenty_and_so_on_to_a_full_gauge()
    {
        using var f = new EndFixture(1);
        var shown = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            // each defeat ends a run of its own, as after a revive
            GameManager.Instance.OnPlay();
            // The gauge carries over between passes because no level is loaded and nothing is
            // collected, so each defeat adds its tenth to the last.
            f.Lose();
            f.UntilStored();
            shown.Add(EndFixture.View.m_CurrentRewardProgressText.Value);
        }
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i * 10 + "%"), shown);
        // The text cannot prove this by itself, since a gauge at 0.999 also reads 100%. Ten float
        // steps of a tenth need not add up to exactly 1, hence a lower bound instead of equality.
        Assert.True(EndFixture.Data.currentRewardProgress >= 1);
        Assert.True(f.Offered("ApplyRVButton", 5));
    }

    /// <summary>
    /// The eighths are exact in binary, so their percentages are true ties: 12.5 goes to 12, 37.5
    /// to 38 and 62.5 to 62. Rounding halves up would give 13 and 63.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    public void Percentages_round_halves_to_even(float progress, string text) => Assert.Equal(text, AutoUnlockView.Percent(progress));

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(7f, 1f)]
    public void A_step_of_the_gauge_outside_it_stores_the_nearest_end_and_the_next_load_finds_nothing_to_repair(float step, float stored)
    {
        // a record made in code: the configuration's own loading would have clamped the step already
        using var f = new EndFixture(1, () => Configs.AutoUnlock = new AutoUnlockConfig { loseUnlockProgress = step });
        // From 0.2 the steps lead to -0.3 and 7.2, which must be stored as 0 and 1.
        EndFixture.Data.currentRewardProgress = 0.2f;
        f.Lose();
        f.UntilStored();

        Assert.Equal(stored, EndFixture.Data.currentRewardProgress);
        // A null path means that loading set no corrupt copy aside; the value is then compared
        // again to show that the load left it as it was.
        Assert.Null(GameDataFile.Load().CorruptCopyPath);
        Assert.Equal(stored, EndFixture.Data.currentRewardProgress);
    }

    [Fact]
    public void Past_the_configured_rewards_and_with_every_skin_owned_each_reward_is_250_coins()
    {
        using var f = new EndFixture();
        var v = EndFixture.View;
        // Index -1 stands before the first reward and gives rewardId 0, which is neither a skin's
        // -1 nor an amount of coins.
        Assert.Equal(0, v._GetAutoUnlockReward(-1, -1).rewardId);
        foreach (int i in new[] { 41, 42, 100 })
        {
            var r = v._GetAutoUnlockReward(i, -1);
            Assert.Equal(250, r.rewardId);
            Assert.Null(r.skinBox);
        }
        // −2 prefers page 1, −1 page 0
        Assert.Equal(ShopView.instance.GetLastLockedHuman(1).id, v._GetAutoUnlockReward(2, -1).skinBox.id);
        Assert.Equal(ShopView.instance.GetLastLockedHuman(0).id, v._GetAutoUnlockReward(0, -1).skinBox.id);

        // Owns every skin of every page, skipping those already in the list so that none is
        // entered twice. Indexes 0 and 2, which gave skins just above, then have none left to give
        // and fall back to 250 coins.
        foreach (var page in ShopView.instance.Data.Pages)
            foreach (int id in page)
                if (!ShopView.instance.skins.Contains(id)) ShopView.instance.skins.Add(id);
        foreach (int i in new[] { 0, 2 })
        {
            var r = v._GetAutoUnlockReward(i, -1);
            Assert.Equal(250, r.rewardId);
            Assert.Null(r.skinBox);
        }
        EndFixture.Data.currentRewardProgress = 0.5f;
        f.Win();
        Assert.True(v.m_CurrentRewardIcon.Coin);
        Assert.Equal("250", v.m_CurrentRewardCoinsAmount.Value);
        f.UntilStored();
        // a coin reward is collected, not applied
        Assert.True(f.Offered("CollectRVButton", 5));
        Assert.False(EndFixture.Shown("ApplyRVButton"));
        int coins = EndFixture.Data.Coins;
        f.Press("CollectRVButton");
        f.Video(toEnd: true);
        Assert.Equal(coins + 250, EndFixture.Data.Coins);
        // A coin reward leaves no skin behind, so the id kept for the next screen's previous
        // reward is -1.
        Assert.Equal(-1, EndFixture.Data.previousRewardSkinId);
    }

    [Fact]
    public void Ignoring_a_full_reward_after_a_win_goes_on_and_the_next_level_offers_the_same_reward_again()
    {
        using var f = new EndFixture();
        EndFixture.Data.currentRewardProgress = 0.5f;
        f.Win();
        int skin = EndFixture.View._currentReward.skinBox.id;
        f.UntilStored();
        Assert.True(f.Offered("IgnoreButton", 90));
        f.GoOn("IgnoreButton");
        Assert.Equal(1, EndFixture.Data.level);
        // Declining keeps the gauge full, so the same skin can be offered again; the next win's
        // step must not push it past 1 either.
        Assert.Equal(1f, EndFixture.Data.currentRewardProgress);
        Assert.DoesNotContain(skin, ShopView.instance.skins);

        f.Win();
        var v = EndFixture.View;
        f.UntilStored();
        Assert.Equal(1f, EndFixture.Data.currentRewardProgress);
        Assert.Equal(skin, v._currentReward.skinBox.id);
        Assert.True(f.Offered("ApplyRVButton", 5));
        // already full when the level ended: no burst this time
        Assert.Equal(0, v.m_Reach100PercentEffect.Plays);
    }

    [Fact]
    public void A_revive_video_skipped_leaves_the_buttons_working_and_one_watched_revives()
    {
        using var f = new EndFixture(1, () => Configs.Revive = new ReviveConfig { active = true });
        f.Lose();
        f.UntilStored();
        Assert.True(f.Offered("ReviveButton"));
        Assert.True(f.Offered("NextButton", 40));
        Assert.Equal("Game over", EndFixture.View.m_GameOverTxt.Value);
        Assert.True(EndFixture.View.m_GameOverTitle.ActiveSelf);

        f.Press("ReviveButton");
        // Closed before its countdown ends, the video earns nothing: the revive count stays 0, the
        // screen stays up and both buttons can be pressed again.
        f.Video(toEnd: false);
        Assert.True(EndFixture.View.Visible);
        Assert.Equal(0, GameBehaviour.Instance.Run.reviveCount);
        Assert.True(EndFixture.Shown("ReviveButton"));
        Assert.True(EndFixture.Shown("NextButton"));

        f.Press("ReviveButton");
        f.Video(toEnd: true);
        Assert.Equal(1, GameBehaviour.Instance.Run.reviveCount);
        Assert.False(EndFixture.View.Visible);
        Assert.Equal(GameScenes.Main, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_revive_counts_its_seconds_down_on_its_button_then_the_offer_goes_and_the_restart_stays()
    {
        using var f = new EndFixture(1, () => Configs.Revive = new ReviveConfig { active = true });
        f.Lose();
        f.UntilStored();
        Assert.True(f.Offered("ReviveButton"));
        var count = EndFixture.View.m_ReviveCountdown;
        Assert.True(count.Running);
        float seconds = EndFixture.View.Data.ReviveSeconds;
        Assert.Equal(((int)seconds).ToString(), count.Count.Value);
        f.Host.RunFrames(90);
        // The number is the remaining time rounded up. With 5 seconds, for example, 1.5 seconds
        // later 3.5 remain and the button shows 4, while the ring stands near 0.7.
        Assert.Equal(((int)seconds - 1).ToString(), count.Count.Value);
        Assert.InRange(count.Ring.FillAmount, 0.5f, 0.9f);
        // A full countdown's worth of frames on top of the 90 already run, so the end is passed
        // whatever the configured length.
        f.Host.RunFrames((int)(seconds * 60));
        Assert.False(count.Running);
        Assert.False(EndFixture.Shown("ReviveButton"));
        Assert.True(EndFixture.Shown("NextButton"));
    }

    [Fact]
    public void A_revive_pressed_in_time_stops_its_countdown()
    {
        using var f = new EndFixture(1, () => Configs.Revive = new ReviveConfig { active = true });
        f.Lose();
        f.UntilStored();
        Assert.True(f.Offered("ReviveButton"));
        f.Press("ReviveButton");
        // Checked while the video is still open: the countdown stops on the press, so it cannot
        // run out and withdraw the offer during the ad.
        Assert.False(EndFixture.View.m_ReviveCountdown.Running);
        f.Video(toEnd: true);
        Assert.Equal(1, GameBehaviour.Instance.Run.reviveCount);
    }

    [Fact]
    public void A_defeat_without_revive_offers_the_restart_after_the_retry_timer_and_at_once_the_second_time()
    {
        using var f = new EndFixture(1);
        f.Lose();
        f.UntilStored();
        float timer = EndFixture.View.m_RetryTimer;
        // Brackets the timer by ten frames on either side. With 2 seconds, the button must be
        // missing after 110 frames and present by frame 130.
        f.Host.RunFrames((int)(timer * 60) - 10);
        Assert.False(EndFixture.Shown("NextButton"));
        Assert.True(f.Offered("NextButton", 20));
        Assert.False(EndFixture.Shown("ReviveButton"));

        // The level was not reloaded, so this is a second defeat on the same one, and the button
        // must come within 2 frames instead of after the timer.
        f.Lose();
        f.UntilStored();
        Assert.True(f.Offered("NextButton", 2));
        // the same level again
        f.GoOn("NextButton");
        Assert.Equal(1, EndFixture.Data.level);
    }

    [Fact]
    public void The_bot_takes_the_offered_skin_through_the_video_and_reports_the_gauge_as_stored()
    {
        // Boots by itself without naming a level, and the finally block does the fixture's
        // teardown. No configuration is replaced here, so none has to be reset.
        var tmp = new TempFolder();
        var host = new HeadlessHost();
        try
        {
            Runtime.RethrowExceptions = true;
            var o = new Options { DataDir = tmp.Path, Headless = true };
            o.KitArgs.AddRange(new[] { "--kit-no-interstitials", "--kit-ad-seconds", "0.3" });
            var kit = GameApp.Boot(o);
            int rewarded = 0;
            // Counts rewarded videos watched to their end; a skipped one would not add to it.
            kit.AdClosed += ad => { if (ad.Kind == AdKind.RewardedVideo && ad.WatchedToEnd) rewarded++; };
            var bot = Stackway.DevTools.Bot.Start(BotMode.Perfect, 3);
            Assert.True(host.StepUntil(() => bot.Finished, 60 * 60 * 3));
            // Three wins in a row: 0 + 0.5, then 0.5 + 0.5 = 1, then 0.5 again because the skin
            // was collected in between. The index follows one level later, as the second end is
            // recorded at index 0 with the gauge still full.
            Assert.Equal(new[] { 0.5f, 1f, 0.5f }, bot.Ends.Select(e => e.RewardProgress));
            Assert.Equal(new[] { 0, 0, 1 }, bot.Ends.Select(e => e.RewardIndex));
            Assert.Equal(1, rewarded);
            Assert.Contains(GameData.data.previousRewardSkinId, ShopView.instance.skins);
            Assert.Equal(GameData.data.previousRewardSkinId, GameData.data.skinID);
        }
        finally
        {
            BootedGameTeardown.Run(host, tmp);
        }
    }
}
