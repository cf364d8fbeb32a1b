using Stackway.Character;
using Stackway.Core;
using Stackway.DevTools;
using Stackway.Level;

namespace Stackway.Tests.Game.Character;

/// <summary>Hopping into walls, through the player's own taps: level 4 has six walls one character high and
/// no stacks, so its lone runner gets over each only at the height of a hop.</summary>
[Collection("Global state")]
public class WallHopTests
{
    private static GameBehaviour G => RunFixture.G;

    private static string JumpState => G.theBall.m_ParentAnimator.GetCurrentStateInfo(1).Name;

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
            Assert.True(f.Host.StepUntil(() => G.curLevel > w || f.Won != null, 120));
            Assert.Null(f.EndCause);
            Assert.Single(G.theChain);
            Assert.Equal(G.cutOffHeight[w], G.theBall.Transform.Position.Y, 3);
            // back on the ground over the wall, ready for the next one
            if (w < walls - 1) Assert.True(f.Host.StepUntil(() => JumpState == ControlMachine.Grounded, 10), $"stuck in {JumpState} after wall {w}");
        }
        Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 5));
        Assert.True(f.Won);
    }

    [Fact]
    public void Without_a_hop_the_first_wall_ends_the_run_and_later_taps_change_nothing()
    {
        using var f = new RunFixture(4);
        f.Play();
        Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 3));
        Assert.False(f.Won);
        Assert.Equal(GameManager.CauseWallHit, f.EndCause);
        var phase = FSMManager.Instance.CurrentPhase;
        int level = G.curLevel;
        float d = G.ballD;
        for (int i = 0; i < 5; i++)
        {
            f.Tap();
            f.Host.RunFrames(3);
        }
        Assert.Equal(phase, FSMManager.Instance.CurrentPhase);
        Assert.Equal(level, G.curLevel);
        Assert.Equal(d, G.ballD);
        Assert.False(G.jumping);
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
        Assert.True(f.Host.StepUntil(() => G.curLevel == 1, 5));
        Assert.Null(f.EndCause);
        // whatever that tap did, the runner is soon on the ground and its next tap jumps
        Assert.True(f.Host.StepUntil(() => JumpState == ControlMachine.Grounded, 60), $"stuck in {JumpState}");
        f.Tap();
        Assert.True(f.Host.StepUntil(() => JumpState == ControlMachine.Jumping, 3), $"no jump from {JumpState}");
        // and it still gets over the next wall by a hop
        Assert.True(f.Host.StepUntil(() => JumpState == ControlMachine.Grounded, 60));
        HopInto(f, 1);
        Assert.True(f.Host.StepUntil(() => G.curLevel == 2 || f.Won != null, 120));
        Assert.Null(f.Won);
    }
}
