/*
 * Plays generated levels headless through RunFixture and checks jump ratings, walls, bars, holes,
 * speed changes, revivals, the tutorial and tower building. A test usually creates a fixture for a
 * level, calls Play for the title's tap, then steers with RunTo, PlayWell or TapAt and reads the
 * shared run state through G. Some tests write ballD or the boost fields directly to reach a
 * situation without playing up to it. The level number matters, since the expected counts and
 * distances belong to that level's layout.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Rendering;
using Stackway.Engine.Storage;
using Stackway.Level;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Tests.Game.Character;

/// <summary>The run played headless through taps, on real generated levels.</summary>
public class RunTests
{
    /// <summary>
    /// Created anew for each test case, because xUnit builds a new instance of the class for each.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static GameBehaviour G => RunFixture.G;

    /// <summary>Runs to just before a distance, then sets the run so the next tap is rated exactly there.</summary>
    private static void TapAt(RunFixture f, float d)
    {
        Assert.True(f.RunTo(d - 0.5f));
        f.Host.Frame();
        // The run advances by realSpeed / 60 before the tap is read, so that much is taken off; at
        // a speed of 6 the runner is set 0.1 short of d.
        G.Run.ballD = d - BallMove.realSpeed / 60f;
        f.Tap();
        f.Host.Frame();
    }

    private static void Land(RunFixture f)
    {
        // The jump may take a few frames to begin, and without this wait the next line could see
        // the runner still on the ground and return at once.
        f.Host.StepUntil(() => G.Run.jumping, 3);
        Assert.True(f.Host.StepUntil(() => !G.Run.jumping, 120));
    }

    // level 2 opens with a stack of three behind a three-human guide, level 10 with two behind a two-human guide
    [Theory]
    [InlineData(2, 0f, EJumpState.PERFECT, 4)]
    [InlineData(2, 0.1f, EJumpState.GREAT, 3)]
    [InlineData(2, -0.1f, EJumpState.GREAT, 3)]
    [InlineData(2, 0.2f, EJumpState.GOOD, 2)]
    [InlineData(2, -0.2f, EJumpState.GOOD, 2)]
    [InlineData(2, 0.3f, EJumpState.BAD, 1)]
    [InlineData(2, -0.3f, EJumpState.BAD, 1)]
    [InlineData(10, 0f, EJumpState.GREAT, 3)]
    public void ATapIsRatedByItsDistanceFromTheTakeOffPointAndCollectsThatManyHumans(int level, float error, EJumpState rating, int tower)
    {
        using var f = new RunFixture(level);
        var ratings = new List<EJumpState>();
        Grounded.EventOnJump += ratings.Add;
        f.Play();
        // Held before the tap, so the stack can still be walked from its top afterwards, whoever
        // was collected.
        var stack = G.targets[0].GetComponent<Ball>();
        TapAt(f, G.targetD[0] - G.guideDist + error);
        Assert.Equal(new[] { rating }, ratings);
        Land(f);
        f.Host.RunFrames(40); // a missed jump comes down and runs into the stack
        Assert.Equal(tower, G.Run.theChain.Count);
        Assert.Null(f.Won);
        Assert.Same(G.Run.theChain[^1], G.Run.theBall);
        // theChain runs from the top figure at index 0 down to the runner at the end, and next
        // points to the figure below.
        for (int i = 0; i < G.Run.theChain.Count - 1; i++) Assert.Same(G.Run.theChain[i + 1], G.Run.theChain[i].next);
        // whoever was not collected from the stack is knocked over
        int onStack = 0;
        for (var c = stack; c != null; c = c.next) onStack++;
        var knocked = new List<Ball>();
        for (var c = stack; c != null; c = c.next)
            if (!G.Run.theChain.Contains(c)) knocked.Add(c);
        // One of the tower is the jumper, who came from elsewhere. With a tower of 3, two of the
        // figures linked from the stack's top were collected, and any others counted must be
        // ragdolls.
        Assert.Equal(onStack - (tower - 1), knocked.Count);
        Assert.All(knocked, c => Assert.True(c.IsRagdoll));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    public void WithTheOtherJumpEveryRatedJumpIsGood(float error)
    {
        Configs.LegacyABTests = new Stackway.Config.LegacyABTestsConfig { NewJump = true };
        try
        {
            // Declared inside the try, so the game is torn down before the static config is reset
            // in the finally.
            using var f = new RunFixture(2);
            var ratings = new List<EJumpState>();
            Grounded.EventOnJump += ratings.Add;
            f.Play();
            TapAt(f, G.targetD[0] - G.guideDist + error);
            Assert.Equal(new[] { EJumpState.GOOD }, ratings);
            Land(f);
            // A good jump collects one figure, so the lone runner becomes two even when the tap
            // was exactly on the point.
            Assert.Equal(2, G.Run.theChain.Count);
        }
        finally { Configs.LegacyABTests = null; }
    }

    [Fact]
    public void ATapAtTheTitleStartsTheRunWithoutAJump()
    {
        using var f = new RunFixture(2);
        float start = G.Run.ballD;
        f.Play();
        f.Host.RunFrames(5);
        Assert.False(G.Run.jumping);
        Assert.True(G.Run.ballD > start);
        Assert.Equal(GamePhase.GAME, FSMManager.Instance.CurrentPhase);
    }

    [Fact]
    public void AWallKnocksOffWhoeverStandsBelowItsTopAndLiftsTheRestOntoIt()
    {
        using var f = new RunFixture(2);
        f.Play();
        // Seven is the runner plus two stacks of three. Waiting until one unit before the wall
        // makes the list copied next the tower that meets it.
        Assert.True(f.PlayWell(() => G.Run.theChain.Count == 7 && G.Run.ballD > G.cutOffD[0] - 1));
        var before = G.Run.theChain.ToList();
        Assert.True(f.PlayWell(() => G.Run.curLevel == 1));
        // a 1.7 wall: feet at 0, 0.34 … 1.36 are below it, the sixth character's feet at 1.7 are not
        Assert.Equal(2, G.Run.theChain.Count);
        // The top is at the front of the list, so the survivors are its first two and the five
        // below the wall are the rest.
        Assert.Equal(before[..2], G.Run.theChain);
        Assert.Equal(G.cutOffHeight[0], G.Run.theBall.Transform.Position.Y, 3);
        Assert.All(before[2..], c => Assert.True(c.IsRagdoll && c.Transform.Parent == LevelManager.Instance.RagdollsContainer));
        Assert.Null(G.Run.theBall.next);
        f.Host.RunFrames(30);
        Assert.Equal(ControlMachine.Moving, G.Run.theBall.m_ParentAnimator.GetCurrentStateInfo(0).Name);
        Assert.Equal(ControlMachine.Grounded, G.Run.theBall.m_ParentAnimator.GetCurrentStateInfo(1).Name);
    }

    [Fact]
    public void ATowerTooShortForAWallIsLostThere()
    {
        // level 4: a lone runner and no stack before a wall one character high, which only a hop gets over
        using var f = new RunFixture(4);
        f.Play();
        // The stop condition never holds, so this plays until the run ends and returns false; the
        // outcome is read from Won instead.
        f.PlayWell(() => false);
        Assert.False(f.Won);
        Assert.Equal(GameManager.CauseWallHit, f.EndCause);
    }

    [Fact]
    public void TheLastWallStoresTheTowerLeftAndTheLevelIsWonShortlyAfter()
    {
        using var f = new RunFixture(1);
        f.Play();
        // curLevel counts the walls passed, so it equals the number of walls once the last one is
        // behind.
        Assert.True(f.PlayWell(() => G.Run.curLevel == G.cutOffHeight.Count, 60 * 60));
        int left = G.Run.theChain.Count;
        // The default of -1 cannot equal a tower's size, so a key that was never written fails
        // here.
        Assert.Equal(left, StoredSettings.GetInt(Pause.HumansCountOnWinKey, -1));
        Assert.Null(f.Won);
        Assert.True(f.Host.StepUntil(() => f.Won != null, 60 * 3));
        Assert.True(f.Won);
        Assert.True(G.Run.isChainSavedForCurrentLevel);
    }

    // level 5 opens with an obstacle bar one character high
    [Theory]
    [InlineData("none")]
    [InlineData("boost")]
    [InlineData("big")]
    [InlineData("hop")]
    public void AnObstacleBarCostsTheCharactersBelowItsTopUnlessJumpedBoostedOrBroken(string how)
    {
        // Saved towers are given bottom first, so -1 puts the special character underneath as the
        // runner, with an ordinary one on top.
        using var f = new RunFixture(5, how == "big" ? new[] { -1, 0 } : null);
        f.Play();
        int tower = G.Run.theChain.Count;
        var bar = G.targets[0];
        Assert.Equal(1, G.targetTypes[0]);
        if (how == "boost")
        {
            Assert.True(f.RunTo(G.targetD[0] - 1));
            // Boost and start time are set together, one unit before the bar, so the bar is met
            // within the second in which a boost holds its full value.
            G.Run.speedBoost = 3;
            G.Run.speedBoostTime = (float)Time.GameTime;
        }
        if (how == "hop") Assert.True(f.PlayWell(() => G.Run.ballD > G.targetD[0] + 0.5f));
        else f.Host.StepUntil(() => f.Won != null || G.Run.ballD > G.targetD[0] + 0.5f, 60 * 10);

        if (how == "none")
        {
            Assert.False(f.Won);
            Assert.Equal(GameManager.CauseObstacleHit, f.EndCause);
            // the bar is met again after a revive
            Assert.Equal(0, G.Run.targetIdx);
            Assert.NotEqual(DetectObstacle.HitTag, bar.GameObject.Tag);
            return;
        }
        Assert.Null(f.Won);
        Assert.Equal(tower, G.Run.theChain.Count);
        // Running through the bar boosted or as the big one tags it as hit; a hop passes over and
        // leaves the tag alone.
        Assert.Equal(how != "hop", bar.GameObject.Tag == DetectObstacle.HitTag);
    }

    [Fact]
    public void ABarTakesTheCharactersBelowItsTopAndTheNextOneRunsOn()
    {
        using var f = new RunFixture(5, new[] { 3, 4, 0 });
        f.Play();
        // Kept because theBall is replaced once the bottom figure is knocked off.
        var old = G.Run.theBall;
        f.Host.StepUntil(() => G.Run.ballD > G.targetD[0] + 0.5f, 60 * 10);
        Assert.Null(f.Won);
        Assert.Equal(2, G.Run.theChain.Count);
        Assert.True(old.IsRagdoll);
        Assert.NotSame(old, G.Run.theBall);
        Assert.Null(G.Run.theBall.Transform.Parent);
        // The new runner stood one figure higher, so it has to come down to the road before it
        // counts as running.
        Assert.True(f.Host.StepUntil(() => !G.Run.jumping && G.Run.theBall.Transform.Position.Y < 0.01f, 60));
        Assert.Equal(ControlMachine.Moving, G.Run.theBall.m_ParentAnimator.GetCurrentStateInfo(0).Name);
    }

    // level 11 opens with a hole
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHoleSwallowsARunnerOnTheGroundAndIsClearedByAHop(bool hop)
    {
        using var f = new RunFixture(11);
        f.Play();
        Assert.Equal(2, G.targetTypes[0]);
        // The second target marks the hole's end, so this lies one unit past it.
        float after = G.targetD[1] + 1;
        if (hop) Assert.True(f.PlayWell(() => G.Run.ballD > after && !G.Run.jumping));
        else f.Host.StepUntil(() => f.Won != null, 60 * 10);
        if (hop)
        {
            Assert.Null(f.Won);
            Assert.Single(G.Run.theChain);
            Assert.Equal(0, G.Run.theBall.Transform.Position.Y, 3);
        }
        else Assert.Equal(GameManager.CauseFallInHole, f.EndCause);
    }

    [Fact]
    public void TheRabbitHopsHigherThanAnOrdinaryRunner()
    {
        // Each call plays a game of its own and disposes it before returning, so the two runners
        // never share a run.
        float Peak(int[] humans)
        {
            using var f = new RunFixture(11, humans);
            f.Play();
            Assert.True(f.RunTo(12));
            f.Tap();
            float peak = 0;
            f.Host.StepUntil(() =>
            {
                peak = MathF.Max(peak, G.Run.theBall.Transform.Position.Y);
                // Needs a height above 0 as well, since jumping is still false in the frames
                // before take-off and would end the wait too early.
                return !G.Run.jumping && peak > 0;
            }, 120);
            return peak;
        }
        float ordinary = Peak(new[] { 3, 0 }), rabbit = Peak(new[] { -2, 0 });
        Assert.InRange(ordinary, 0.3f, 0.8f);
        Assert.True(rabbit > ordinary + 0.2f, $"{rabbit} vs {ordinary}");
    }

    // a plain hop aims 1.5 heights up; the rabbit 1.5 more, the third special half a height more
    [Theory]
    [InlineData(3, 1.5f)]
    [InlineData(-2, 3f)]
    [InlineData(-3, 2f)]
    public void AHopAimsHigherForTheSpecialRunners(int runner, float heights)
    {
        using var f = new RunFixture(11, new[] { runner, 0 });
        // Special kinds become ids from 100 up: -1 is 100, -2 is 101 and -3 is 102, while ordinary
        // kinds keep their number.
        Assert.Equal(runner switch { -2 => 101, -3 => 102, _ => runner }, G.Run.theBall.id);
        f.Play();
        Assert.True(f.RunTo(12));
        // Read before the tap, because the aim is measured from where the runner stood and two
        // frames later it is already rising.
        var at = G.Run.theBall.Transform.Position;
        f.Tap();
        f.Host.RunFrames(2);
        Assert.True(G.Run.jumping);
        var jump = G.Run.theBall.m_ParentAnimator.GetBehaviour<Jump>();
        Assert.True(jump.badJump);
        // With figures 0.34 high the aims are 0.51, 1.02 and 0.68 above the start.
        Assert.Equal(at.Y + heights * G.ballHeight, jump.jumpTarget.Y, 3);
    }

    [Fact]
    public void ABoostHoldsASecondThenFadesAndAFoamSlowDownRecovers()
    {
        using var f = new RunFixture(1);
        int stops = 0;
        BallMove.EventOnBoostStop += () => stops++;
        f.Play();
        G.Run.speedBoost = 3;
        G.Run.speedBoostTime = (float)Time.GameTime;
        // 55 frames are about 0.92 s, just inside the second in which the boost stays at 3.
        f.Host.RunFrames(55);
        Assert.Equal(3, G.Run.speedBoost);
        f.Host.RunFrames(60); // 1.9 s: 0.9 s of fading at 2 per second
        Assert.InRange(G.Run.speedBoost, 1.1f, 1.4f);
        Assert.Equal(0, stops);
        // By now 155 frames or 2.58 s have passed; 1.58 s of fading at 2 per second would take off
        // 3.17, so the boost has run out and the stop event has come once.
        f.Host.RunFrames(40);
        Assert.Equal(0, G.Run.speedBoost);
        Assert.Equal(1, stops);

        G.Run.speedBoost = -2;
        f.Host.RunFrames(60);
        // From -2 to about -0.5 in a second is a recovery of 1.5 per second; the 25 frames that
        // follow cover the remaining half. Recovery raises no stop event, so the count stays at 1.
        Assert.InRange(G.Run.speedBoost, -0.55f, -0.45f);
        f.Host.RunFrames(25);
        Assert.Equal(0, G.Run.speedBoost);
        Assert.Equal(1, stops);
    }

    // level 2: a 1.7 wall at 49.3 with stacks of three at 17.3 and 31.7 before it; level 1: a 2.04 wall with 3 + 1 + 2 after 19
    [Theory]
    [InlineData(2, 20f, 3)]
    [InlineData(2, 45f, 6)]
    [InlineData(1, 19f, 2)]
    public void ARevivedTowerIsTallEnoughForTheNextWallLessTheHumansStillAhead(int level, float d, int height)
    {
        using var f = new RunFixture(level);
        G.Run.ballD = d;
        // On level 2 a 1.7 wall needs six figures, five below its top and one level with it. At 45
        // no stack is left before it, so six; at 20 the stack at 31.7 still brings three, so
        // three.
        Assert.Equal(height, HumanManager.ReviveHeight(G.Run));
    }

    [Fact]
    public void ARevivalNearTheRollercoasterGetsTheTowerItNeeds()
    {
        using var f = new RunFixture(8);
        Assert.True(G.rollerReq > 2);
        // One unit before the goal, the height asked for is the one needed for boarding.
        G.Run.ballD = G.goalD - 1;
        Assert.Equal(G.rollerReq, HumanManager.ReviveHeight(G.Run));
    }

    [Fact]
    public void ARevivalRebuildsTheTowerWhereTheRunnerFellAndTheRunGoesOn()
    {
        using var f = new RunFixture(5);
        f.Play();
        f.Host.StepUntil(() => f.Won != null, 60 * 10);
        Assert.Equal(GameManager.CauseObstacleHit, f.EndCause);
        float d = G.Run.ballD;
        // Won is the fixture's own record and keeps the defeat until cleared; PlayWell and RunTo
        // would otherwise take the run as over.
        f.Won = null;
        GameManager.Instance.OnRevive();
        var hm = HumanManager.Instance;
        Assert.Equal(hm.reviveHeight, G.Run.theChain.Count);
        Assert.Equal(GameData.data.skinID, G.Run.theChain[0].id);
        // the run steps back a little on a revive
        Assert.True(G.Run.ballD < d);
        // Read again because the revive moved the run back, and the runner must stand on the path
        // at the new distance, at road height.
        d = G.Run.ballD;
        var p = G.path.GetPointAtDistance(d);
        Assert.Equal(new Vector3(p.X, 0, p.Z), G.Run.theBall.Transform.Position);
        // The phase is put back to GAME before OnPlay, and only then is the run expected to move
        // on.
        FSMManager.Instance.CurrentPhase = GamePhase.GAME;
        GameManager.Instance.OnPlay();
        f.Host.RunFrames(30);
        Assert.True(G.Run.ballD > d);
        Assert.Equal(ControlMachine.Moving, G.Run.theBall.m_ParentAnimator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void TheFirstLevelStopsAtTheFirstTwoTakeOffPointsAndSlowsAtTheThird()
    {
        using var f = new RunFixture(0);
        Assert.True(G.tutorialGuidesPositionsD.Count >= 3);
        f.Play();
        for (int k = 0; k < 2; k++)
        {
            float P = G.tutorialGuidesPositionsD[k];
            // Six seconds are more than the way to the point takes, so the exact match below also
            // shows that the runner waits there until a tap.
            f.Host.RunFrames(60 * 6);
            Assert.Equal(P, G.Run.ballD);
            Assert.Equal(0, BallMove.realSpeed);
            f.Tap();
            f.Host.RunFrames(2);
            Assert.True(G.Run.jumping);
            Land(f);
        }
        float P2 = G.tutorialGuidesPositionsD[2];
        Assert.True(f.Host.StepUntil(() => G.Run.ballD >= P2, 60 * 20));
        f.Host.RunFrames(1);
        // The speed is compared with what the run would otherwise have, boost included: between 4
        // and 10 percent of it.
        Assert.InRange(BallMove.realSpeed / (G.Run.speed + G.Run.speedBoost), 0.04f, 0.1f);
        // From 0.8 past the point the runner is back at full speed, without a tap.
        Assert.True(f.Host.StepUntil(() => G.Run.ballD > P2 + 0.8f, 60 * 10));
        f.Host.RunFrames(1);
        Assert.Equal(G.Run.speed, BallMove.realSpeed, 4);
    }

    [Fact]
    public void ALongFrameMovesTheRunAtMostATenthOfASecondAndNeverJumpsABar()
    {
        using var f = new RunFixture(5);
        f.Play();
        while (f.Won == null && G.Run.ballD < G.targetD[0] + 2)
        {
            float before = G.Run.ballD;
            // A half-second frame may count for a tenth only: at a speed of 8 that is 0.8 units
            // instead of 4, and the small margin allows for float rounding.
            f.Host.Frame(0.5);
            Assert.True(G.Run.ballD - before <= G.Run.speed * 0.1f + 1e-4f);
        }
        // Ending at the bar shows that the long steps did not carry the runner past it unnoticed.
        Assert.Equal(GameManager.CauseObstacleHit, f.EndCause);
    }

    [Fact]
    public void TowersBuiltFromKindsWrapTooLargeSkinsAndAlwaysEndWithThePlayersSkin()
    {
        using var f = new RunFixture(1, new[] { 5, 0 });
        // Works on a copy of the list, so changes to theChain during the loop could not disturb
        // it; the list is then emptied to build from nothing.
        foreach (var c in G.Run.theChain.ToArray()) Stackway.Engine.Scenes.GameObject.Destroy(c.GameObject);
        G.Run.theChain.Clear();
        int n = G.ballPrefabs.Length;
        GameData.data.skinID = 2;
        G.BuildTower(new[] { n + 3, -1, 7 });
        // Kinds are given bottom first but theChain lists the top first. n + 3 wraps to 3 at the
        // bottom, -1 becomes 100, and the 7 on top gives way to the player's skin, 2.
        Assert.Equal(new[] { 2, 100, 3 }, G.Run.theChain.Select(c => c.id));
        G.Run.theChain.Clear();
        // With a single kind, the bottom figure is also the top one, so it too gets the player's
        // skin.
        G.BuildTower(new[] { 9 });
        Assert.Equal(new[] { 2 }, G.Run.theChain.Select(c => c.id));
    }
}
