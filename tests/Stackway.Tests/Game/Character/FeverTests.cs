using System.Numerics;
using Stackway.Character;
using Stackway.Level;
using Stackway.UI;

namespace Stackway.Tests.Game.Character;

/// <summary>The fever gauge and the long jumps it allows, played headless on real levels.</summary>
public class FeverTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static GameBehaviour G => RunFixture.G;
    private static FeverBarView Gauge => InGameView.Instance.m_FeverBarView;

    private static string JumpLayer => G.Run.theBall.m_ParentAnimator.GetCurrentStateInfo(1).Name;

    private static FeverJump FeverJumpOf(Ball b) => b.m_ParentAnimator.GetBehaviour<FeverJump>();

    /// <summary>Fever on from the start, the run begun and the runner waiting for its first tap.</summary>
    private static RunFixture InFever(int level)
    {
        var f = new RunFixture(level);
        G.Run.fever = true;
        f.Play();
        Assert.True(f.Host.StepUntil(() => JumpLayer == ControlMachine.FeverGrounded, 60));
        return f;
    }

    /// <summary>One tap in fever; returns the frames the jump flew.</summary>
    private static int FeverTap(RunFixture f)
    {
        Assert.True(f.Host.StepUntil(() => JumpLayer == ControlMachine.FeverGrounded && !G.Run.jumping, 60));
        f.Tap();
        Assert.True(f.Host.StepUntil(() => G.Run.jumping, 5));
        int frames = 0;
        Assert.True(f.Host.StepUntil(() => { frames++; return !G.Run.jumping; }, 60 * 4));
        return frames;
    }

    private static int StackSize(Ball top)
    {
        int n = 0;
        for (var c = top; c != null; c = c.next) n++;
        return n;
    }

    // a great jump fills an eighth, a perfect one a quarter; fills in quick succession add up
    [Theory]
    [InlineData("PPP", false)]
    [InlineData("PPPP", true)]
    [InlineData("GGGGGGG", false)]
    [InlineData("GGGGGGGG", true)]
    [InlineData("PPPGG", true)]
    [InlineData("PPPG", false)]
    public void TheGaugeStartsTheFeverWhenGreatAndPerfectJumpsHaveFilledIt(string jumps, bool fever)
    {
        using var f = new RunFixture(2);
        var gauge = InGameView.Instance.m_FeverBarView;
        foreach (char j in jumps) gauge.ShowFever(j == 'P');
        Assert.True(gauge.Visible);
        Assert.False(G.Run.fever);
        f.Host.RunFrames(35);
        Assert.Equal(fever, G.Run.fever);
        if (!fever) Assert.Equal(jumps.Sum(j => j == 'P' ? 0.25f : 0.125f), gauge.CurrentAmount, 4);
    }

    // level 2 has four stacks of three before its goal, so each can be a perfect jump
    [Fact]
    public void FourPerfectJumpsStartAFeverThatHoldsTheRunnerUntilTheGaugeHasDrained()
    {
        using var f = new RunFixture(2);
        int perfect = 0, ends = 0;
        Grounded.EventOnJump += r => { if (r == EJumpState.PERFECT) perfect++; };
        FeverBarView.EventOnFeverEnd += () => ends++;
        f.Play();
        Assert.True(f.PlayWell(() => perfect == 4), $"{perfect} {f.EndCause} {f.Won} {G.Run.ballD}");
        Assert.False(G.Run.fever);
        // the last fill shows over half a second, then the fever is on
        Assert.True(f.Host.StepUntil(() => G.Run.fever, 35));
        Assert.Equal(4, perfect);
        Assert.True(f.Host.StepUntil(() => JumpLayer == ControlMachine.FeverGrounded, 60));
        float d = G.Run.ballD;
        f.Host.RunFrames(30);
        Assert.Equal(d, G.Run.ballD);
        Assert.True(Gauge.Consuming);

        Assert.True(f.Host.StepUntil(() => !G.Run.fever, (int)(Gauge.m_FeverConsumeSpeed * 60) + 10));
        Assert.Equal(1, ends);
        Assert.False(Gauge.Visible);
        Assert.True(f.Host.StepUntil(() => JumpLayer == ControlMachine.Grounded, 5));
        f.Host.RunFrames(10);
        Assert.True(G.Run.ballD > d);
        Assert.Null(f.Won);
    }

    // level 2: stacks of three at 17.2 and 31.7 with bars between, a 1.7 wall at 49.3, a stack of three at 59.7
    [Fact]
    public void FeverJumpsCollectWholeStacksAndCrossBarsAndWallsWithoutLosingAnyone()
    {
        using var f = InFever(2);
        Assert.True(G.targetD[4] > G.cutOffD[0] && G.targetD[2] < G.cutOffD[0]);
        int tower = G.Run.theChain.Count;
        foreach (int k in new[] { 0, 2, 4 })
        {
            var top = G.targets[k].GetComponent<Ball>();
            int size = StackSize(top);
            var runner = G.Run.theBall;
            FeverTap(f);
            tower += size;
            Assert.Equal(tower, G.Run.theChain.Count);
            Assert.Same(top, runner.next);
            Assert.Equal(k + 1, G.Run.targetIdx);
        }
        Assert.Equal(1, G.Run.curLevel);
        Assert.Null(f.Won);
        Assert.All(G.Run.theChain, c => Assert.False(c.IsRagdoll));
        for (int i = 0; i < G.Run.theChain.Count - 1; i++) Assert.Same(G.Run.theChain[i + 1], G.Run.theChain[i].next);
        Assert.Equal(G.cutOffHeight[0], G.Run.theBall.Transform.Position.Y, 2);
        Assert.Equal(G.Run.normalSpeed, G.Run.speed);
    }

    [Fact]
    public void AStackThirtyUnitsAheadIsReachedInThreeSecondsByRunningFaster()
    {
        using var f = InFever(2);
        G.Run.feverSpeed = 8.8f;
        G.Run.targetIdx = 2;
        G.Run.ballD = G.targetD[2] - 30;
        int tower = G.Run.theChain.Count + StackSize(G.targets[2].GetComponent<Ball>());
        var fj = FeverJumpOf(G.Run.theBall);
        Assert.True(f.Host.StepUntil(() => JumpLayer == ControlMachine.FeverGrounded, 5));
        f.Tap();
        Assert.True(f.Host.StepUntil(() => G.Run.jumping, 5));
        Assert.Equal(3f, fj.T, 3);
        Assert.Equal(10f, G.Run.speed, 2);
        int frames = 0;
        Assert.True(f.Host.StepUntil(() => { frames++; return !G.Run.jumping; }, 60 * 4));
        Assert.InRange(frames, 175, 185);
        Assert.Equal(tower, G.Run.theChain.Count);
        Assert.Equal(G.Run.normalSpeed, G.Run.speed);
    }

    // level 6: after the last stack at 66.3, a wall at 75.1 and only holes up to the goal
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapWithNoStackLeftAheadJumpsOverWallsAndHolesToTheGoal(bool nothingLeft)
    {
        using var f = InFever(6);
        int firstHole = G.targetTypes.IndexOf(2);
        Assert.True(G.targetTypes.Skip(firstHole).All(t => t is 2 or 3));
        G.Run.targetIdx = nothingLeft ? G.targets.Count : firstHole;
        G.Run.ballD = G.targetD[firstHole - 1] + 3;
        var runner = G.Run.theBall;
        int tower = G.Run.theChain.Count;
        var fj = FeverJumpOf(runner);
        FeverTap(f);
        Assert.Equal(G.goalD, fj.targetD);
        var aim = G.goalPosition + (nothingLeft ? Vector3.UnitY * G.ballHeight : Vector3.Zero);
        Assert.Equal(aim, fj.jumpTarget);
        Assert.Same(runner, G.Run.theBall);
        Assert.True(Vector3.Distance(aim, runner.Transform.Position) < 0.2f);
        Assert.Equal(G.cutOffD.Count, G.Run.curLevel);
        Assert.Equal(tower, G.Run.theChain.Count);
        // level 6 ends on the long-jump platform: a tap there launches the tower and the level is won
        for (int n = 0; n < 60 * 12 && f.Won == null; n++)
        {
            if (n % 30 == 0) f.Tap();
            f.Host.Frame();
        }
        Assert.True(f.Won);
    }

    // level 3 ends at a rollercoaster needing five: its last stack is at 88.5, the boarding wall at 93.3
    [Fact]
    public void AFeverJumpToTheGoalOfARollercoasterLevelGoesOnToBoarding()
    {
        using var f = new RunFixture(3, new[] { 0, 0, 0, 0, 0, 0 });
        G.Run.fever = true;
        f.Play();
        Assert.True(G.rollerReq is > 0 and <= 6);
        G.Run.targetIdx = G.targets.Count;
        G.Run.ballD = G.targetD[^1] + 1;
        var fj = FeverJumpOf(G.Run.theBall);
        FeverTap(f);
        Assert.Equal(G.goalD, fj.targetD);
        Assert.Equal(G.cutOffD.Count, G.Run.curLevel);
        Assert.True(f.Host.StepUntil(() => G.Run.theBall.m_ParentAnimator.GetCurrentStateInfo(0).Name == ControlMachine.Paused, 10));
        // tall enough, so the boarding goes on
        f.Host.RunFrames(10);
        Assert.Null(f.EndCause);
        Assert.NotEqual(false, f.Won);
    }
}
