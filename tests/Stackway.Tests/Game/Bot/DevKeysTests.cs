using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Level;
using Stackway.Tests.Game.Character;

namespace Stackway.Tests.Game.Bot;

/// <summary>The development keys on the real level scene, headless.</summary>
public class DevKeysTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static GameBehaviour G => RunFixture.G;
    private static GamePhase Phase => FSMManager.Instance.CurrentPhase;

    public static TheoryData<int, bool> WinMoments => new()
    {
        // level, W pressed in the air. A run that went on would lose: level 5 opens with an obstacle bar,
        // 11 with a hole; on level 2 the jump is on its way to a stack, whose bottom would run on to a wall
        { 5, false },
        { 11, false },
        { 2, true },
    };

    [Theory]
    [MemberData(nameof(WinMoments))]
    public void TheWinKeyStopsTheRunSoNothingLosesTheWonLevelBehindTheRewardScreen(int level, bool inTheAir)
    {
        var ends = new List<string>();
        {
            using var f = new RunFixture(level);
            int defeats = 0;
            // every end the flow reports, with its cause
            GameManager.EventOnWin += () => ends.Add($"True {GameManager.Instance.LastCause}");
            GameManager.EventOnDefeat += _ => { defeats++; ends.Add($"False {GameManager.Instance.LastCause}"); };
            f.Play();
            if (inTheAir) Assert.True(f.PlayWell(() => G.Run.jumping));
            else f.Host.RunFrames(20);

            f.Host.Input.PressKey(Key.W);
            f.Host.Frame();
            Assert.True(f.Won);
            var phase = Phase;
            var runner = G.Run.theBall;
            float at = G.Run.ballD;

            f.Host.RunFrames(60 * 30);
            Assert.Equal(new[] { "True stairs" }, ends);
            Assert.Equal(0, defeats);
            Assert.Null(f.EndCause);
            Assert.Equal(phase, Phase);
            Assert.Same(runner, G.Run.theBall);
            Assert.Equal(at, G.Run.ballD);
            Assert.Equal(ControlMachine.Complete, runner.m_ParentAnimator.GetCurrentStateInfo(0).Name);
        }
    }

    [Fact]
    public void TheLossKeyLosesTheRunningLevel()
    {
        using var f = new RunFixture(5);
        f.Play();
        f.Host.RunFrames(20);
        f.Host.Input.PressKey(Key.L);
        f.Host.Frame();
        Assert.False(f.Won);
        Assert.Equal(GameManager.CauseObstacleHit, GameManager.Instance.LastCause);
        Assert.NotEqual(GamePhase.GAME, Phase);
    }
}
