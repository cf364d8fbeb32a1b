/*
 * Brings coins, bolts and foam into contact with detectors in a PickupScene and reads the outcome
 * from the save data, the run's speed boost, the physics bodies and the audio backend. Most tests
 * place a pickup, move a tower or switch on a bare detector, step the host, then check. Contacts
 * are only found while frames run, so anything a contact depends on is set up before stepping. The
 * scene's constructor resets the configs, so a test changes them after creating it.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Effects;
using Stackway.Engine.Audio;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Pickups;
using Stackway.Platform;

namespace Stackway.Tests.Game.Pickups;

public class PickupTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Theory]
    [InlineData(false, "coin")]
    [InlineData(true, "coin_test")]
    public void A_coin_run_through_pays_exactly_one_once_and_plays_the_game_s_chime_or_with_the_switch_one_of_its_own(bool sound2, string sound)
    {
        using var s = new PickupScene();
        Configs.LegacyABTests.Sound2 = sound2;
        s.Tower(3);
        // at the runner's coin height, so detector and bones all sweep through it
        var coin = s.Place(s.Assets.coinPrefab, new Vector3(0, s.GB.ballHeight * 2 / 3 + 0.05f, 2));
        var sfx = coin.GetComponent<CoinBehaviour>().coinSfx;
        // Leaves one known clip in the coin's own list, so the sound played with the switch on can
        // be told by name from the game's "coin".
        sfx.Clear();
        sfx.Add(new AudioClip("coin_test", new short[10], 22050));
        // A running count, so the test compares it with its value before the run.
        int haptics = Haptics.LightCount;
        s.Host.Frame();

        // One second at speed 4 takes the runner from 0 to 4, right through the coin at 2.
        s.Run(4f, 60);

        Assert.Equal(1, GameData.data.Coins);
        Assert.False(coin.GetComponent<MeshRenderer>().Enabled);
        Assert.False(coin.GetComponent<Collider>().Enabled);
        Assert.True(coin.GetComponent<CoinBehaviour>().ps.Main.EmittedTotal > 0);
        Assert.Equal(haptics + 1, Haptics.LightCount);
        Assert.Equal(new[] { sound }, s.Audio.Played);
    }

    [Fact]
    public void A_coin_entered_by_several_volumes_in_one_step_counts_once()
    {
        using var s = new PickupScene();
        // With a value of 1, the coin total equals the number of times the coin was counted.
        Configs.Economy.collectedCoinValue = 1;
        var coin = s.Place(s.Assets.coinPrefab, new Vector3(0, 0.2f, 0));
        // two detectors appear over it at once
        for (int i = 0; i < 2; i++)
        {
            var owner = new GameObject("owner" + i).At(new Vector3(0, 0.05f, 0));
            Detector.Build(owner).SetActive(true);
        }
        s.Host.RunFrames(3);
        Assert.Equal(1, GameData.data.Coins);
        Assert.True(coin.GetComponent<CoinBehaviour>().IsCollected);
    }

    [Fact]
    public void A_bolt_touched_by_a_tower_of_six_boosts_it_and_trails_ninety_particles_a_second_along_its_height()
    {
        using var s = new PickupScene();
        var runner = s.Tower(6);
        float bh = s.GB.ballHeight;
        var bolt = s.Place(s.Assets.boltPrefab, new Vector3(0, 0.2f, 1));
        s.Host.Frame();

        s.Run(4f, 20);

        Assert.Equal(3f, s.GB.Run.speedBoost);
        var b = bolt.GetComponent<BoltBehaviour>();
        // The boost time is a moment on the game clock, so it must lie after the start and no
        // later than now.
        Assert.InRange(s.GB.Run.speedBoostTime, 0.05f, (float)Time.GameTime);
        var trail = b.m_SpeedTrail;
        Assert.Same(runner.Transform, trail.Transform.Parent);
        Assert.Equal(Vector3.Zero, trail.Transform.LocalPosition);
        var main = trail.Main;
        // The trail's line is centred 3 character heights up and reaches 3 either way, which
        // covers the six from 0 to 6. The rate is 15 particles a second per character: 6 * 15 =
        // 90.
        Assert.Equal(3 * bh, main.ShapeScale.X, 5);
        Assert.Equal(3 * bh, main.ShapePosition.Y, 5);
        Assert.Equal(90f, main.RateOverTime);
        Assert.False(bolt.GetComponent<MeshRenderer>().Enabled);

        long before = main.EmittedTotal;
        s.Host.RunFrames(60);
        // One second of frames at a rate of 90, with one particle of leeway at either end.
        Assert.InRange(main.EmittedTotal - before, 89, 91);
        // the trail's line stands up along the tower
        foreach (var p in main.Particles) Assert.InRange(p.Position.Y - runner.Transform.Position.Y, -0.6f, 6 * bh + 0.6f);

        BallMove.RaiseBoostStop();
        Assert.False(main.IsPlaying);
        Assert.Single(Runtime.FindObjects(go => go.GetComponent<ParticleEffect>() != null && go.Name.StartsWith("SpeedTrail")));
    }

    [Fact]
    public void A_bolt_touched_again_renews_the_boost_with_the_same_trail_and_a_win_stops_it()
    {
        using var s = new PickupScene();
        var runner = s.Tower(2);
        var bolt = s.Place(s.Assets.boltPrefab, new Vector3(0, 0.2f, 1)).GetComponent<BoltBehaviour>();
        s.Run(4f, 30);
        var first = bolt.m_SpeedTrail;
        Assert.NotNull(first);
        // Cleared so that the 3 checked below can only come from the second touch.
        s.GB.Run.speedBoost = 0;
        // back out and through again
        runner.Transform.Position = new Vector3(0, 0, -1);
        // Frames spent outside the bolt, so that the next pass is a new entry.
        s.Host.RunFrames(2);
        s.Run(4f, 30);

        Assert.Same(first, bolt.m_SpeedTrail);
        Assert.Equal(3f, s.GB.Run.speedBoost);
        Assert.True(first.Main.IsPlaying);
        // Two characters at 15 particles a second each.
        Assert.Equal(30f, first.Main.RateOverTime);

        // Invokes the subscribed win handlers directly, without playing a level to its end.
        var win = GameManager.EventOnWinSlot.Value;
        win!.Invoke();
        Assert.False(first.Main.IsPlaying);
    }

    /// <summary>
    /// Columns run in parameter order. The third row starts at -2.5 and ends at -2, so entering
    /// foam sets the slowdown and doesn't keep the lower value. In the last two pushes, boosted or
    /// not, a block already at the speed limit for that case is left alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -2f, 3f, 5f, 3f)]     // no boost: slowed, pushed gently
    [InlineData(0f, 6f, -2f, 0f, 0f, 0f)]     // already flying: still slowed, not pushed
    [InlineData(-2.5f, 0f, -2f, 3f, 5f, 3f)]
    [InlineData(3f, 0f, 3f, 8f, 14f, 5f)]     // boosted: the boost stays and the push is harder
    [InlineData(3f, 5f, 3f, 0f, 0f, 0f)]      // the limit itself is too fast
    public void A_detector_entering_foam_slows_without_a_boost_and_pushes_only_slow_blocks(
        float boost, float foamSpeed, float boostAfter, float forwardMin, float forwardMax, float up)
    {
        using var s = new PickupScene();
        s.GB.Run.speedBoost = boost;
        // The block floats and drifts along x only, so any speed in y or z comes from the push.
        var foam = PickupScene.FloatingFoam(s.Place(s.Assets.foamPrefab, new Vector3(0, 0.1f, 1)), new Vector3(-foamSpeed, 0, 0));
        var runner = new GameObject("runner").At(new Vector3(0, 0, 0.9f));
        // the runner of the scene's run: its detector slows that run
        s.GB.Run.theBall = runner.AddComponent<Ball>();
        Detector.Build(runner).SetActive(true);
        var before = foam.velocity;
        s.Host.RunFrames(2);

        Assert.Equal(boostAfter, s.GB.Run.speedBoost);
        var v = foam.velocity;
        // A forwardMax of 0 marks the rows without a push: the block must keep its sideways speed
        // and gain none forwards.
        if (forwardMax == 0)
        {
            Assert.Equal(before.X, v.X, 1);
            Assert.Equal(0f, v.Z, 1);
            return;
        }
        Assert.InRange(v.Z, forwardMin - 0.2f, forwardMax + 0.2f);
        Assert.InRange(v.Y, up - 0.2f, up + 0.2f);
        Assert.InRange(foam.angularVelocity.Length(), 1f, Detector.FoamMaxSpin + 0.01f);
    }

    [Theory]
    [InlineData(true, -2f)]   // carried by the runner: the tower it stands in slows
    [InlineData(false, 0f)]   // in no run's tower: nothing to slow
    public void A_carried_characters_detector_slows_the_run_of_the_tower_it_stands_in(bool onRunner, float boostAfter)
    {
        using var s = new PickupScene();
        PickupScene.FloatingFoam(s.Place(s.Assets.foamPrefab, new Vector3(0, 0.1f, 1)), Vector3.Zero);
        var runner = new GameObject("runner").AddComponent<Ball>();
        s.GB.Run.theBall = runner;
        var carried = new GameObject("carried").At(new Vector3(0, 0, 0.9f)).AddComponent<Ball>();
        // The only link between the carried character and the run: its own Run stays null, so the
        // run is found through next, down to the ball the run holds. Without the link nothing is
        // slowed.
        if (onRunner) carried.next = runner;
        Detector.Build(carried.GameObject).SetActive(true);
        s.Host.RunFrames(2);

        Assert.Null(carried.Run);
        Assert.Equal(boostAfter, s.GB.Run.speedBoost);
    }

    [Fact]
    public void Foam_bumping_into_anything_during_a_boost_slows_the_tower_at_once()
    {
        using var s = new PickupScene();
        var ground = new GameObject("ground").At(new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
        ground.size = new Vector3(4, 1, 4);
        s.Place(s.Assets.foamPrefab, new Vector3(0, 0.4f, 0));
        // One frame without a boost, then the boost is set while the block is still above the
        // ground, so its landing is the bump.
        s.Host.Frame();
        s.GB.Run.speedBoost = 3;
        Assert.True(s.Host.StepUntil(() => s.GB.Run.speedBoost != 3, 60));
        // A bump of the block gives -2.5, where a detector entering foam gives -2.
        Assert.Equal(-2.5f, s.GB.Run.speedBoost);
    }

    [Fact]
    public void A_tower_running_into_a_foam_block_is_slowed_and_knocks_it_ahead()
    {
        using var s = new PickupScene();
        var ground = new GameObject("ground").At(new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
        ground.size = new Vector3(4, 1, 20);
        s.Tower(2);
        var foam = s.Place(s.Assets.foamPrefab, new Vector3(0, 0.01f, 1.5f)).GetComponent<Rigidbody>();
        // Lets the block settle on the ground before the run, and the line below then clears the
        // boost so that only the run can change it.
        s.Host.RunFrames(60);
        s.GB.Run.speedBoost = 0;

        s.Run(4f, 30);

        // Both the detector's -2 and the bump's -2.5 are accepted, since either contact may be the
        // last to set it.
        Assert.True(s.GB.Run.speedBoost is -2f or -2.5f, $"speedBoost {s.GB.Run.speedBoost}");
        // Thirty frames at speed 4 bring the runner to 2, so the block, placed at 1.5, must have
        // been driven ahead of it.
        Assert.True(foam.Transform.Position.Z > 2f, $"foam at {foam.Transform.Position}");
    }
}
