/*
 * Plays level ends through EndFixture and checks what SuccessView, FailureView and the next level
 * area do with them. Most tests switch the reward screen off first, because with it on
 * AutoUnlockView takes the ends instead. A test then wins or loses, steps the headless host by
 * frames and presses the offered buttons, and reads the result from the views, the saved level
 * counter and the active scene. Times are counted in frames at 60 to the second.
 */
using System.Numerics;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Level;
using Stackway.Scenes;
using Stackway.UI;

namespace Stackway.Tests.Game.UI;

/// <summary>The success and failure views, which take over the level ends when the reward screen is off.</summary>
public class EndViewsTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Changes the configs in the callback handed to the fixture: AutoUnlock inactive leaves the
    /// level ends to the two views, while revive and autoFS choose the variant of the failure and
    /// success flow under test.
    /// </summary>
    private static EndFixture WithoutRewardScreen(int level, bool revive = false, bool autoFS = false) => new(level, () =>
    {
        Configs.AutoUnlock = new AutoUnlockConfig { active = false };
        Configs.Revive = new ReviveConfig { active = revive };
        Configs.LegacyABTests = new LegacyABTestsConfig { AutoFS = autoFS };
    });

    [Fact]
    public void With_the_reward_screen_on_neither_view_takes_level_ends()
    {
        using var f = new EndFixture(1);
        // With the reward screen on there is no FailureView at all, whereas SuccessView exists and
        // merely stays hidden, hence the two kinds of check.
        Assert.Null(FailureView.Instance);
        f.Lose();
        Assert.False(SuccessView.Instance.Visible);
        Assert.True(AutoUnlockView.Instance.Visible);
    }

    [Fact]
    public void A_win_brings_the_title_in_and_continue_loads_the_next_level()
    {
        using var f = WithoutRewardScreen(0);
        Assert.Null(AutoUnlockView.Instance);
        f.Win();
        var v = SuccessView.Instance;
        Assert.True(v.Visible);
        Assert.Equal(GamePhase.SUCCESS, FSMManager.Instance.CurrentPhase);
        // The title starts at under a fifth of its size and must stand at exactly one after 32
        // frames, a little over half a second.
        Assert.True(v.m_LevelClearTxt.LocalScale.X < 0.2f);
        f.Host.RunFrames(32);
        Assert.Equal(Vector2.One, v.m_LevelClearTxt.LocalScale);
        // without the automatic continue the prompt stays as built, whatever that flow asks
        v.ManualContinue();
        Assert.True(v.continueButton.ActiveSelf);
        Assert.True(f.Offered("ContinueButton", 30));
        f.GoOn("ContinueButton");
        Assert.Equal(1, EndFixture.Data.level);
    }

    [Fact]
    public void A_win_with_a_gift_skips_the_entrance_and_goes_to_the_gift_scene_and_continue_does_nothing()
    {
        using var f = WithoutRewardScreen(0);
        GameBehaviour.Instance.Run.isGiftCollected = true;
        f.Win();
        var v = SuccessView.Instance;
        // Read at the same point after the win where the plain win still has a tiny title, so full
        // size here shows that the entrance was skipped.
        Assert.Equal(Vector2.One, v.m_LevelClearTxt.LocalScale);
        v.OnContinueButton();
        Assert.True(f.Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gift, 120));
        Assert.NotNull(Runtime.FindObjectsOfType<GiftView>().SingleOrDefault());
        // the level counter moved on before the gift: the gift scene's continue plays the next level
        Assert.Equal(1, EndFixture.Data.level);
    }

    [Fact]
    public void The_automatic_continue_hides_the_prompt_and_hands_it_back_by_hand()
    {
        using var f = WithoutRewardScreen(0, autoFS: true);
        // a tower is kept for the next level, so the automatic flow asks the player to continue
        f.Win();
        var v = SuccessView.Instance;
        Assert.True(v.continueButton.ActiveSelf);
        // The prompt is hidden by hand first, so that ManualContinue has something to bring back
        // and the last check can't pass on the old state.
        v.continueButton.SetActive(false);
        v.ManualContinue();
        Assert.True(v.continueButton.ActiveSelf);
    }

    [Fact]
    public void A_first_defeat_without_revive_offers_the_restart_after_the_retry_timer_and_a_second_at_once()
    {
        using var f = WithoutRewardScreen(1);
        f.Lose();
        var v = FailureView.Instance;
        Assert.True(v.Visible);
        Assert.True(v.m_GameOverTitle.Visible);
        Assert.False(v.m_ReviveGroup.Visible);
        // Stops ten frames short of the retry timer, where the button must still be locked; the 40
        // frames allowed next cover those ten and the fade of the prompt.
        f.Host.RunFrames((int)(v.m_RetryTimer * 60) - 10);
        Assert.False(v.m_RetryButton.Interactable);
        Assert.False(EndFixture.Shown("RetryButton"));
        Assert.True(f.Offered("RetryButton", 40));

        // The second defeat happens on the same view, which remembers the first in _alreadyLost
        // and therefore unlocks the retry without running the timer again.
        f.Lose();
        Assert.True(v._alreadyLost);
        Assert.True(v.m_RetryButton.Interactable);
        Assert.True(f.Offered("RetryButton", 30));
        f.GoOn("RetryButton");
        Assert.Equal(1, EndFixture.Data.level);
    }

    [Fact]
    public void With_revive_on_the_restart_follows_half_a_second_after_the_offer_also_on_a_repeated_defeat_and_a_failed_video_changes_nothing()
    {
        using var f = WithoutRewardScreen(1, revive: true);
        // Both passes share one fixture: the first defeat finds _alreadyLost false, the second
        // finds it true, and the delay has to be the same.
        foreach (bool repeated in new[] { false, true })
        {
            f.Lose();
            var v = FailureView.Instance;
            Assert.Equal(repeated, v._alreadyLost);
            Assert.True(v.m_ReviveGroup.Visible);
            // 24 frames are 0.4 s and the 8 after them make 0.53 s, so the two checks enclose the
            // half second.
            f.Host.RunFrames(24);
            Assert.False(v.m_RetryButton.Interactable);
            f.Host.RunFrames(8);
            Assert.True(v.m_RetryButton.Interactable);
            // and pressable once its prompt has faded in
            Assert.True(f.Offered("RetryButton", 30));
            Assert.True(f.Offered("ReviveButton", 20));
        }

        f.Press("ReviveButton");
        // A video closed early must leave the offer as it was, so the same button can be pressed
        // again below and only the full video counts a revive.
        f.Video(toEnd: false);
        Assert.True(FailureView.Instance.Visible);
        Assert.Equal(0, GameBehaviour.Instance.Run.reviveCount);
        Assert.True(EndFixture.Shown("ReviveButton"));

        f.Press("ReviveButton");
        f.Video(toEnd: true);
        Assert.False(FailureView.Instance.Visible);
        Assert.Equal(1, GameBehaviour.Instance.Run.reviveCount);
    }

    [Fact]
    public void Two_quick_touches_on_the_next_level_area_fade_once_and_load_once()
    {
        using var f = new EndFixture(1);
        var canvas = UiBuild.Canvas("NextCanvas", 30);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var clip = UiBuild.Panel("Clip", canvas.Transform, new Stackway.Engine.Rendering.Color(0, 0, 0, 0)).Filling();
        var area = UiBuild.Panel("NextLevelArea", canvas.Transform, new Stackway.Engine.Rendering.Color(1, 1, 1, 0)).Filling();
        var next = area.GameObject.AddComponent<NextLevelButton>();
        (next.canvas, next.clip, next.Loader) = (group, clip, SceneLoader.Instance);
        int loads = 0;
        // Counts loads of the main scene only; the handler sits on a static event, so the finally
        // block has to take it off again.
        void Count(Scene s) { if (s.Name == GameScenes.Main) loads++; }
        SceneManager.SceneLoaded += Count;
        try
        {
            var centre = RectTransform.Of(area.GameObject).ScreenRect.Center;
            // Both taps are queued with no frame between them, which is the closest two touches
            // can come.
            f.Host.Input.Tap(centre);
            f.Host.Input.Tap(centre);
            f.Host.RunFrames(3);
            Assert.False(group.Interactable);
            Assert.Equal(0, loads);
            Assert.True(clip.Color.A is > 0 and < 1);
            // one fade only: the second touch found the area spent
            Assert.Equal(1, Stackway.Engine.Tweens.Tween.CompleteTweensOf(clip));
            Assert.Equal(1f, clip.Color.A);
            Assert.True(f.Host.StepUntil(() => loads > 0, 120));
            // A second load would come after the first, so another second is run before counting.
            f.Host.RunFrames(60);
            Assert.Equal(1, loads);
        }
        finally { SceneManager.SceneLoaded -= Count; }
    }
}
