using System.Numerics;
using Stackway.Character;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Finish;
using Stackway.Level;
using Stackway.Tests.Game.Character;

namespace Stackway.Tests.Game.Finish;

public class LongJumpRulesTests
{
    // the top of the rhythm gives the bottom 60 and, in a tower of 5, the top 92; the bottom of it still launches
    [Theory]
    [InlineData(1f, 5, 4, 60f)]
    [InlineData(1f, 5, 0, 92f)]
    [InlineData(0f, 5, 4, 10f)]
    [InlineData(0f, 5, 0, 42f)]
    [InlineData(0.25f, 1, 0, 22.5f)]
    [InlineData(0.5f, 3, 1, 43f)]
    public void TheLaunchIsHarderTheDeeperTheCrouchAndTheHigherTheCharacter(float crouch, int n, int i, float impulse)
        => Assert.Equal(impulse, LongJumpPlat.LaunchImpulse(crouch, n, i), 4);

    /// <summary>
    /// The crouch is a triangle wave with a period of one second, so only the fraction counts:
    /// 7.125 s gives 0.125, which is a quarter of the way up the rising half, hence 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(7.125f, 0.25f)]
    public void TheCrouchRisesAndFallsOncePerSecond(float seconds, float crouch)
        => Assert.Equal(crouch, LongJumpPlat.CrouchAt(seconds), 4);

    // rate = base × (level ÷ every + 1); level 12 with the defaults pays 3 a unit
    [Theory]
    [InlineData(5.9f, 12, 1, 5, 17)]
    [InlineData(5.9f, 4, 1, 5, 5)]
    [InlineData(5.9f, 5, 1, 5, 11)]
    [InlineData(8.99f, 0, 2, 5, 17)]
    [InlineData(0.4f, 3, 1, 5, 0)]
    [InlineData(-2f, 12, 1, 5, 0)]
    [InlineData(3f, 12, 1, 0, 39)]
    // a rate far too large pays the most a balance holds, never a wrapped negative
    [InlineData(5.9f, 12, int.MaxValue, 5, int.MaxValue)]
    public void TheRewardIsTheDistanceAtTheLevelsRateTruncated(float distance, int level, int perUnit, int every, int coins)
    {
        // The level division is a whole-number one: level 12 with a step of 5 gives 2 + 1 = 3, and
        // 5.9 × 3 = 17.7 pays 17. A step of 0 acts as 1, so level 12 pays 13 a unit, and a
        // negative distance pays 0 instead of taking coins.
        var economy = new EconomyConfig { longjumpBaseCoinsPerMeter = perUnit, longjumpCoinsIncreaseLevelNb = every };
        Assert.Equal(coins, LongJumpPlat.Reward(distance, level, economy));
    }
}

/// <summary>The platform on real levels, played headless through taps.</summary>
public class LongJumpPlayTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static GameBehaviour G => RunFixture.G;

    // 1 ends on stairs, 3 on the rollercoaster, 6 and 7 on the platform
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    public void OnlyLongJumpLevelsShowThePlatformWithItsNumberedMarks(int level, bool shown)
    {
        using var f = new RunFixture(level);
        var plat = LongJumpPlat.Instance;
        Assert.NotNull(plat);
        Assert.Equal(shown, plat.GameObject.ActiveInHierarchy);
        Assert.Equal(shown, G.finishKind == FinishKind.LongJump);
        if (!shown)
        {
            Assert.Equal(LongJumpPlat.Stage.Off, plat.stage);
            return;
        }
        Assert.Equal(G.longJumpPosition, plat.Transform.Position);
        Assert.Equal(LongJumpPlat.MarkCount, plat.marks.Count);
        var first = plat.marks.Peek().Transform;
        Assert.Equal(new Vector3(0, LongJumpPlat.MarkDepth, LongJumpPlat.FirstMark), first.LocalPosition);
        // laid flat: the upright mark's up now points along the strip
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, first.LocalRotation)) < 1e-4f);
        // each mark says how far it is from the stop
        float stop = plat.startPos.LocalPosition.Z;
        Assert.All(plat.marks, m => Assert.NotNull(m.Transform.Find(LongJumpTemplates.NumberName)?.GameObject.GetComponent<MeshRenderer>()?.Mesh));
        Assert.Equal(MathF.Round(LongJumpPlat.FirstMark - stop).ToString(), first.Find(LongJumpTemplates.NumberName).GameObject.GetComponent<MeshRenderer>().Mesh.Name["Number".Length..]);
    }

    // the road's last bend turns the last wall a little against the square platform
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(15)]
    [InlineData(19)]
    [InlineData(175)] // the sharpest turn up to level 200
    public void TheDeckCoversTheLastWallsFaceSoItsChequerShowsOnlyOnTop(int level)
    {
        using var f = new RunFixture(level);
        var plat = LongJumpPlat.Instance.Transform;
        // Single insists on exactly one wall of this name in the container, so the corners below
        // belong to the last wall without doubt.
        var wall = LevelManager.Instance.CheckpointsContainer.Children.Single(c => c.GameObject.Name == "Checkpoint");
        var deck = plat.Find(LongJumpTemplates.DeckName).GameObject.GetComponent<MeshRenderer>().Bounds;
        // Both top corners of the wall's face are tried, because a turned wall brings one of them
        // further forward than the other.
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            var corner = wall.TransformPoint(new Vector3(x, 0.5f, -0.5f));
            Assert.True(corner.Z > deck.Min.Z, $"the wall's corner at {corner} stands out of the deck ({deck.Min.Z})");
            // and its top is the deck's, give or take the sliver that keeps them from flickering
            Assert.InRange(corner.Y - plat.Position.Y, -0.001f, 0.02f);
        }
    }

    [Fact]
    public void TheTowerStopsAtTheStartPointCrouchesUntilATapThenFliesAndIsPaidByTheTopsDistance()
    {
        using var f = new RunFixture(6);
        var plat = LongJumpPlat.Instance;
        f.Play();
        Assert.True(f.PlayWell(() => plat.stage == LongJumpPlat.Stage.Ready, 60 * 60), $"stage {plat.stage}, won {f.Won}");
        f.Host.Frame();

        var chain = G.Run.theChain.ToList();
        int n = chain.Count;
        Assert.True(n >= 2, "the test needs a tower");
        var runner = G.Run.theBall;
        float stopZ = plat.startPos.Position.Z;
        Assert.Equal(stopZ, runner.Transform.Position.Z, 4);
        Assert.Equal(plat.Transform.Position.Y, runner.Transform.Position.Y, 4);
        Assert.Equal(ControlMachine.Complete, runner.m_ParentAnimator.GetCurrentStateInfo(0).Name);
        Assert.All(chain, c => Assert.True(c.m_Animator.GetCurrentStateInfo(0).IsName("longJump")));

        // the running state's timed win is gone here: the tower waits for the tap as long as it takes
        var seen = new List<float>();
        for (int k = 0; k < 60 * 3; k++)
        {
            f.Host.Frame();
            seen.Add(plat.crouchT);
            Assert.All(chain, c => Assert.Equal(plat.crouchT * plat.crouchT, c.m_Animator.GetFloat("crouchPct"), 4));
        }
        Assert.Null(f.Won);
        Assert.Equal(LongJumpPlat.Stage.Ready, plat.stage);
        Assert.Equal(stopZ, runner.Transform.Position.Z, 4);
        Assert.True(seen.Min() < 0.05f && seen.Max() > 0.95f, "the tower crouches in a rhythm");
        // feet on the shoulders of the one below
        var ready = chain[0].m_Animator.GetBehaviour<LongJumpReady>();
        Assert.True(ready.hasTarget);
        Assert.Same(chain[1], ready.target);
        Assert.False(runner.m_Animator.GetBehaviour<LongJumpReady>().hasTarget);

        int coins = GameData.data.Coins;
        f.Tap();
        f.Host.Frame();
        Assert.Equal(LongJumpPlat.Stage.Launch, plat.stage);
        float c2 = plat.crouchT;
        for (int i = 0; i < n; i++)
        {
            var pelvis = chain[i].pelvis;
            Assert.True(chain[i].IsRagdoll);
            Assert.True(pelvis.constraints.HasFlag(RigidbodyConstraints.FreezePositionX));
            var v = pelvis.velocity;
            float expected = LongJumpPlat.LaunchImpulse(c2, n, i) / pelvis.mass;
            Assert.True(Vector3.Distance(LongJumpPlat.LaunchDirection * expected, v) < 0.05f * expected, $"character {i}: {v}, expected {expected} along 45°");
        }
        Assert.Same(chain[0], G.Run.theBall);
        var cam = Stackway.Engine.Rendering.Camera.Main.GameObject.GetComponent<Stackway.Engine.Animation.Animator>();

        var lineX = chain.Select(c => c.pelvis.position.X).ToArray();
        f.Host.RunFrames(60);
        // in flight the picture spreads to the sides, the top in the middle; the bodies stay on the line
        for (int i = 0; i < n; i++)
        {
            float lane = LongJumpPlat.FlightLane(i, plat.tuning.FlightLane);
            Assert.Equal(i == 0 ? 0 : plat.tuning.FlightLane, MathF.Abs(lane), 4);
            Assert.All(chain[i].GameObject.GetComponentsInChildren<Stackway.Engine.Rendering.MeshRenderer>(true),
                r => Assert.Equal(r.GameObject.Name == "BlobShadow" ? 0 : lane, r.DrawOffset.X, 3));
            Assert.Equal(lineX[i], chain[i].pelvis.position.X, 3);
        }
        if (n >= 3) Assert.Equal(-LongJumpPlat.FlightLane(1, 1), LongJumpPlat.FlightLane(2, 1));

        Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 10));
        Assert.True(f.Won);
        Assert.Equal(LongJumpPlat.WinCause, GameManager.Instance.LastCause);
        Assert.True(cam.GetCurrentStateInfo(0).IsName(Stackway.Cameras.CameraMachine.LongJump));
        Assert.Equal(new[] { chain[0] }, G.Run.theChain);
        Assert.True(plat.flownDistance > 1, $"flew {plat.flownDistance}");
        Assert.Equal(LongJumpPlat.Reward(plat.flownDistance, 6, Configs.Economy), plat.reward);
        Assert.Equal(coins + plat.reward, GameData.data.Coins);
        // the camera kept up with the flight
        var target = chain[0].pelvis.position + G.cameraDiff;
        Assert.True(Vector3.Distance(target, Stackway.Engine.Rendering.Camera.Main.Transform.Position) < 0.5f);
    }
}
