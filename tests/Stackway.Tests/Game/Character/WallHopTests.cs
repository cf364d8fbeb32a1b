using Stackway.Character;
using Stackway.Core;
using Stackway.DevTools;
using Stackway.Engine.Storage;
using Stackway.Level;
using Stackway.UI;

namespace Stackway.Tests.Game.Character;

/// <summary>Hopping into walls, through the player's own taps: level 4 has six walls one character high and
/// no stacks, so its lone runner gets over each only at the height of a hop.</summary>
public class WallHopTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static GameBehaviour G => RunFixture.G;

    private static string JumpState => G.Run.theBall.m_ParentAnimator.GetCurrentStateInfo(1).Name;

    /// <summary>Runs on until the next tap would start a hop whose top meets wall <paramref name="w"/>, and taps.</summary>
    private static void HopInto(RunFixture f, int w)
    {
        Assert.True(f.RunTo(G.cutOffD[w] - HopCurve.Standard.PeakLead), $"the run ended before wall {w}");
        f.Tap();
    }

    [Fact]
    public void A_lone_runner_hops_into_every_wall_and_wins()
    {
        using var f = new RunFixture(4);
        f.Play();
        int walls = G.cutOffHeight.Count;
        Assert.Equal(6, walls);
        for (int w = 0; w < walls; w++)
        {
            HopInto(f, w);
            Assert.False(HopHintUI.Showing);
            Assert.True(f.Host.StepUntil(() => G.Run.curLevel > w || f.Won != null, 120));
            Assert.Null(f.EndCause);
            Assert.Single(G.Run.theChain);
            Assert.Equal(G.cutOffHeight[w], G.Run.theBall.Transform.Position.Y, 3);
            // back on the ground over the wall, ready for the next one
            if (w < walls - 1) Assert.True(f.Host.StepUntil(() => JumpState == ControlMachine.Grounded, 10), $"stuck in {JumpState} after wall {w}");
        }
        Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 5));
        Assert.True(f.Won);
    }

    [Fact]
    public void The_first_wall_a_hop_gets_over_whole_waits_for_the_tap_once_an_install()
    {
        using var f = new RunFixture(4, hopLesson: true);
        f.Play();
        float p = HopHint.TakeOff(G.Run, 0);
        // the run slows down to the take-off point and waits there with the hint up
        Assert.True(f.Host.StepUntil(() => BallMove.realSpeed == 0, 60 * 3));
        Assert.Equal(p, G.Run.ballD, 3);
        f.Host.RunFrames(120);
        Assert.Equal(p, G.Run.ballD, 3);
        Assert.True(HopHintUI.Showing);
        Assert.Equal("Tap to hop up!", HopHintUI.Instance.GameObject.GetComponentsInChildren<Stackway.Engine.UI.Text>()[0].Value);
        Assert.Null(f.EndCause);

        f.Tap();
        Assert.True(f.Host.StepUntil(() => G.Run.curLevel == 1, 60));
        Assert.False(HopHintUI.Showing);
        Assert.Equal(1, StoredSettings.GetInt(HopHint.LearnedKey));
        Assert.Single(G.Run.theChain);
        // the other walls are the player's: the run goes on at full speed into the next
        Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 3));
        Assert.Equal(GameManager.CauseWallHit, f.EndCause);
        Assert.False(HopHintUI.Showing);
    }

    [Fact]
    public void A_hop_that_would_land_short_of_the_wall_leaves_the_lesson_waiting()
    {
        // level 9 starts farther from its first wall, one character high too
        using var f = new RunFixture(9, hopLesson: true);
        f.Play();
        Assert.True(f.Host.StepUntil(() => HopHintUI.Showing, 120));
        // far before the point: this hop comes down before the wall
        Assert.True(G.cutOffD[0] - RunFixture.NextBallD > HopCurve.Of(G.Run).DistanceToFall(0.29f));
        f.Tap();
        f.Host.RunFrames(5);
        Assert.True(HopHintUI.Showing);
        Assert.True(f.Host.StepUntil(() => BallMove.realSpeed == 0 && JumpState == ControlMachine.Grounded, 60 * 3));
        Assert.Equal(0, G.Run.curLevel);
        Assert.Null(f.EndCause);
        Assert.Equal(0, StoredSettings.GetInt(HopHint.LearnedKey));
    }

    [Fact]
    public void The_lesson_waits_again_at_its_wall_whenever_the_run_comes_back_before_it_is_learned()
    {
        // level 9 starts far enough from its first wall to reach it before the lesson
        using var f = new RunFixture(9, hopLesson: true);
        f.Play();
        var run = G.Run;
        float p = HopHint.TakeOff(run, 0);
        Assert.True(f.RunTo(p - HopHint.Instance.Data.SlowDistance - 0.5f));
        Assert.False(HopHintUI.Showing);
        Assert.Equal(0, HopHint.LessonWall);
        // carried past the spot before the lesson came up (as by a jump): it lets the run go into the wall
        run.ballD = p + 1f;
        f.Host.RunFrames(2);
        Assert.False(HopHintUI.Showing);
        Assert.True(BallMove.realSpeed > 0);
        // stepped back before the wall (as a revive does): the same lesson holds the run at the same spot
        run.ballD = p - HopHint.Instance.Data.SlowDistance - 1f;
        Assert.True(f.Host.StepUntil(() => BallMove.realSpeed == 0, 60 * 3));
        Assert.True(HopHintUI.Showing);
        Assert.Equal(p, run.ballD, 3);
        f.Tap();
        Assert.True(f.Host.StepUntil(() => run.curLevel == 1, 60));
        Assert.Equal(1, StoredSettings.GetInt(HopHint.LearnedKey));
        Assert.Equal(-1, HopHint.LessonWall);
    }

    [Fact]
    public void Taps_after_the_wall_ended_the_run_change_nothing()
    {
        using var f = new RunFixture(4);
        f.Play();
        Assert.True(f.Host.StepUntil(() => f.Won != null || HopHintUI.Showing, 60 * 3));
        Assert.False(HopHintUI.Showing);
        Assert.False(f.Won);
        Assert.Equal(GameManager.CauseWallHit, f.EndCause);
        var phase = FSMManager.Instance.CurrentPhase;
        int level = G.Run.curLevel;
        float d = G.Run.ballD;
        for (int i = 0; i < 5; i++)
        {
            f.Tap();
            f.Host.RunFrames(3);
        }
        Assert.Equal(phase, FSMManager.Instance.CurrentPhase);
        Assert.Equal(level, G.Run.curLevel);
        Assert.Equal(d, G.Run.ballD);
        Assert.False(G.Run.jumping);
    }

    // a second tap on the frame the hop reaches the wall, on the frame the wall trims the tower, or just after
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tap_around_the_walls_trim_never_leaves_the_runner_unable_to_jump(int framesAfterReaching)
    {
        using var f = new RunFixture(4);
        f.Play();
        HopInto(f, 0);
        Assert.True(f.Host.StepUntil(() => RunFixture.NextBallD >= G.cutOffD[0], 60));
        f.Host.RunFrames(framesAfterReaching);
        f.Tap();
        Assert.True(f.Host.StepUntil(() => G.Run.curLevel == 1, 5));
        Assert.Null(f.EndCause);
        // whatever that tap did, the runner is soon on the ground and its next tap jumps
        Assert.True(f.Host.StepUntil(() => JumpState == ControlMachine.Grounded, 60), $"stuck in {JumpState}");
        f.Tap();
        Assert.True(f.Host.StepUntil(() => JumpState == ControlMachine.Jumping, 3), $"no jump from {JumpState}");
        // and it still gets over the next wall by a hop
        Assert.True(f.Host.StepUntil(() => JumpState == ControlMachine.Grounded, 60));
        HopInto(f, 1);
        Assert.True(f.Host.StepUntil(() => G.Run.curLevel == 2 || f.Won != null, 120));
        Assert.Null(f.Won);
    }
}
