using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Finish;
using Stackway.Level;
using Stackway.Tests.Game.Character;

namespace Stackway.Tests.Game.Finish;

/// <summary>The finish stairs on real generated levels, headless.</summary>
public class StairsTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static GameBehaviour G => RunFixture.G;
    private static StairsBehaviour S => StairsBehaviour.Instance;

    /// <summary>
    /// Skips the run: a tower of <paramref name="tower"/> stands just before the stairs with every wall
    /// behind it, and starts running (what the last wall leaves).
    /// </summary>
    private static void ArriveWith(RunFixture f, int tower, float before = 0.6f)
    {
        foreach (var c in G.Run.theChain.ToArray()) Stackway.Engine.Scenes.GameObject.Destroy(c.GameObject);
        G.Run.theChain.Clear();
        G.BuildTower(Enumerable.Repeat(1, tower).ToArray());
        G.Run.curLevel = G.cutOffHeight.Count;
        G.Run.targetIdx = G.targets.Count;
        G.Run.theBall.Transform.SetPositionAndRotation(G.goalPosition - before * Vector3.UnitZ, Quaternion.Identity);
        f.Play();
        // as at the last wall: no more jumps
        G.Run.theBall.LaunchTriggerState("groundLock");
    }

    // level 1 has five steps paying 1, 1, 1, 2, 2
    [Theory]
    [InlineData(1, 1, StairsBehaviour.CauseStairs)]
    [InlineData(4, 5, StairsBehaviour.CauseStairs)]
    [InlineData(5, 7, StairsBehaviour.CauseStairs)]
    [InlineData(6, 107, StairsBehaviour.CauseKickChest)]
    [InlineData(9, 107, StairsBehaviour.CauseKickChest)]
    public void TheClimbPaysOneCharacterAStepForItsCoinsAndARunnerLeftKicksTheChest(int tower, int coins, string cause)
    {
        using var f = new RunFixture(1);
        Assert.Equal(5, S.steps.Count);
        int before = GameData.data.Coins;
        ArriveWith(f, tower);
        var characters = G.Run.theChain.ToList();
        var chestLid = S.chest.Transform.Find(ChestOpen.LidName);
        bool oneAStep = true;
        Assert.True(f.Host.StepUntil(() =>
        {
            if (G.Run.theChain.Count > 0 && G.Run.theChain.Count + S.curStep != tower) oneAStep = false;
            return f.Won != null;
        }, 60 * 10));
        Assert.True(oneAStep, "a step was climbed without a character paying for it");
        Assert.True(f.Won);
        Assert.Equal(cause, GameManager.Instance.LastCause);
        Assert.Equal(coins, GameData.data.Coins - before);

        int paid = Math.Min(tower, S.steps.Count);
        Assert.Equal(tower - paid, G.Run.theChain.Count);
        // the paying ones, bottom first, went through their doors and are gone
        var gone = characters.AsEnumerable().Reverse().Take(paid).ToList();
        f.Host.RunFrames(30);
        Assert.All(gone, c => Assert.Equal(Vector3.Zero, c.Transform.LocalScale));
        Assert.All(gone, c => Assert.False(c.m_ParentAnimator.Enabled));
        for (int i = 0; i < S.steps.Count; i++)
            Assert.Equal(i < paid ? "open" : "closed", S.steps[i].GetComponent<StepBehaviour>().door.GetCurrentStateInfo(0).Name);

        bool kicked = cause == StairsBehaviour.CauseKickChest;
        Assert.Equal(kicked, S.chest.GetComponent<Stackway.Engine.Animation.Animator>().GetBool("Open"));
        Assert.Equal(kicked, chestLid.LocalRotation != Quaternion.Identity);
        if (kicked)
        {
            // the runner stands on the platform in front of the chest
            var runner = G.Run.theChain[^1].Transform.Position;
            Assert.Equal(S.ChestPosition.Z - StairsBehaviour.Instance.Data.KickDistance, runner.Z, 3);
            Assert.Equal(S.ChestPosition.Y, runner.Y, 3);
            Assert.Equal(StairsStates.Stop, G.Run.theChain[^1].m_ParentAnimator.GetCurrentStateInfo(0).Name);
        }
    }

    [Fact]
    public void StairsRiseAStepAtATimeFromTheGoalToThePlatformWithTheCoinsOnTheDoors()
    {
        using var f = new RunFixture(0);
        Assert.Equal(FinishKind.Stairs, G.finishKind);
        Assert.Equal(G.stairsSteps, S.steps.Count);
        Assert.Equal(15, S.steps.Count);
        Assert.True(S.m_Goal.ActiveSelf);
        float h = G.ballHeight, y0 = G.goalPosition.Y;

        var labels = S.steps.Select(s => s.GetComponent<StepBehaviour>().door.GetComponent<DoorBehaviour>().label.text);
        Assert.Equal(new[] { "1", "1", "1", "2", "2", "2", "3", "3", "3", "4", "4", "4", "5", "5", "5" }, labels);
        // and each is what the step pays
        Assert.Equal(Enumerable.Range(0, 15).Select(i => Configs.Economy.getStairNumCoins(i).ToString()), labels);

        for (int i = 0; i < S.steps.Count; i++)
        {
            var t = S.steps[i].Transform;
            Assert.Equal(y0 + h * (i + 1), t.Position.Y + t.LocalScale.Y / 2, 4);
            Assert.Equal(y0, t.Position.Y - t.LocalScale.Y / 2, 4);
            if (i > 0) Assert.Equal(S.stepWidth, t.Position.Z - S.steps[i - 1].Transform.Position.Z, 4);
            var door = S.steps[i].GetComponent<StepBehaviour>().door.Transform.Position;
            // on the riser the step above the last one leaves free
            Assert.Equal(y0 + h * i, door.Y, 4);
            Assert.True(door.Z < t.Position.Z - S.stepWidth / 2);
        }
        for (int i = 1; i < S.steps.Count; i++)
            Assert.NotEqual(S.steps[i - 1].GetComponent<StepBehaviour>().Material.Color, S.steps[i].GetComponent<StepBehaviour>().Material.Color);

        // the chest stands on the platform, level with the top step
        var top = S.steps[^1].Transform;
        Assert.Equal(top.Position.Y + top.LocalScale.Y / 2, S.ChestPosition.Y, 4);
        Assert.True(S.ChestPosition.Z > top.Position.Z + S.stepWidth / 2);
        Assert.Equal(0f, S.yAtCurstep() - y0, 4);
    }

    [Fact]
    public void ALongJumpLevelKeepsItsGoalHiddenAndBuildsNoStairs()
    {
        using var f = new RunFixture(6);
        Assert.Equal(FinishKind.LongJump, G.finishKind);
        Assert.False(S.m_Goal.ActiveSelf);
        Assert.Empty(S.steps);
        Assert.Null(S.chest);
        Assert.False(StairsBehaviour.HoldsRunner);
    }

    [Fact]
    public void WithTheEndControlSwitchATimedTapLiftsTheTowerOntoAStepForFree()
    {
        Configs.LegacyABTests = new Stackway.Config.LegacyABTestsConfig { EndControl = true };
        try
        {
            using var f = new RunFixture(1);
            Assert.Equal(0.8f, S.stepWidth);
            // its wider first step reaches back past the goal
            ArriveWith(f, 4, 2f);
            var first = S.steps[0].Transform.Position.Z - S.stepWidth / 2;
            // tap while the tower is still a little ahead of the first step, before it ducks for the door
            Assert.True(f.Host.StepUntil(() => G.Run.theBall.Transform.Position.Z > first - S.stepWidth - 0.35f, 120));
            f.Tap();
            Assert.True(f.Host.StepUntil(() => S.curStep == 1 || f.Won != null, 120));
            Assert.Equal(4, G.Run.theChain.Count);
        }
        finally { Configs.LegacyABTests = null; }
    }

    [Fact]
    public void AfterTheChestTheCameraComesToRestWithTheWholeTowerInTheLeftColumnAndTheStairsStandOnTheGround()
    {
        using var f = new RunFixture(1);
        ArriveWith(f, 9);
        // as the last wall does
        var cam = Stackway.Engine.Rendering.Camera.Main;
        cam.GameObject.GetComponent<Stackway.Engine.Animation.Animator>().SetTrigger("finish");
        Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 10));
        Assert.Equal(StairsBehaviour.CauseKickChest, GameManager.Instance.LastCause);
        // the kit holds a due ad until the view rests: from then on the picture behind it stays put
        Assert.True(f.Host.StepUntil(() => !Stackway.Cameras.FinishRest.Playing(), 60 * 6));
        var released = cam.Transform.Position;
        f.Host.RunFrames(30);
        Assert.True(Vector3.Distance(released, cam.Transform.Position) < 0.05f, "the view still swings once an ad may come");
        f.Host.RunFrames(60 * 3);
        var rested = cam.Transform.Position;
        f.Host.RunFrames(30);
        Assert.True(Vector3.Distance(rested, cam.Transform.Position) < 1e-3f, "the camera still moves");

        var screen = Stackway.Engine.UI.Canvas.ScreenSize;
        var top = G.Run.theChain[0];
        Assert.True(cam.WorldToScreenPoint(G.Run.theChain[^1].Transform.Position, screen, out var feet));
        Assert.True(cam.WorldToScreenPoint(top.Transform.Position + top.height * Vector3.UnitY, screen, out var head));
        Assert.Equal(Stackway.Cameras.CameraToGoal.RestFeet * screen.Y, feet.Y, 0);
        // four left: shorter than the framing allows for, so the top stands lower than the band's top
        Assert.InRange(head.Y, Stackway.Cameras.CameraToGoal.RestTop * screen.Y - 1, feet.Y - 100);
        Assert.InRange(feet.X, 0.1f * screen.X, 0.3f * screen.X);

        // the columns and the posts carry on down into the ground
        float ground = LevelManager.Instance.GroundHeight();
        var blocks = S.Transform.Children.Select(c => c.GameObject).Where(o => o.Name.StartsWith("StairFooting")).ToList();
        Assert.Equal(S.steps.Count, blocks.Count);
        Assert.All(blocks, b => Assert.True(b.Transform.Position.Y - b.Transform.LocalScale.Y / 2 < ground, "a footing ends above the ground"));
        Assert.All(blocks, b => Assert.InRange(b.Transform.Position.Y + b.Transform.LocalScale.Y / 2 - G.goalPosition.Y, -1e-3f, 1e-3f));
    }

    // the kick's beat slows the game after the win, then full speed comes back by itself
    [Fact]
    public void TheKickSlowsTheGameForABeatAndFullSpeedComesBack()
    {
        using var f = new RunFixture(1);
        ArriveWith(f, 9);
        Assert.True(f.Host.StepUntil(() => S.KickBeat, 60 * 10));
        Assert.Equal(StairsBehaviour.CauseKickChest, GameManager.Instance.LastCause);
        Assert.Equal(S.Data.KickSlowScale, Stackway.Engine.Timing.Time.TimeScale);
        f.Host.RunFrames((int)(60 * S.Data.KickSlowSeconds) - 5);
        Assert.Equal(S.Data.KickSlowScale, Stackway.Engine.Timing.Time.TimeScale);
        Assert.True(f.Host.StepUntil(() => !S.KickBeat, 15));
        Assert.Equal(1f, Stackway.Engine.Timing.Time.TimeScale);
    }
}
