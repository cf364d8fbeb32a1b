/*
 * Moves a runner through a trigger box that carries a Slower and records the speed multiplier
 * after each frame. The recorded list must read 1 just before the zone takes hold, 0.5 while the
 * runner stays in it and 1 at the end.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Pickups;

public class SlowerTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Fact]
    public void A_slow_zone_scales_the_speed_only_while_something_stays_in_it()
    {
        using var s = new PickupScene();
        var zone = new GameObject("zone").At(new Vector3(0, 0.2f, 3));
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1, 0.6f, 1);
        zone.AddComponent<Slower>().m_SpeedMultiplicator = 0.5f;
        var runner = new GameObject("runner");
        Detector.Build(runner).SetActive(true);
        var seen = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            // 90 steps of 0.07 end at z = 6.23, well past the box around z = 3.
            runner.Transform.Position = new Vector3(0, 0, i * 0.07f);
            s.Host.Frame();
            seen.Add(s.GB.Run.speedMultiplicator);
        }

        // entering alone changes nothing; staying slows; leaving restores
        int first = seen.IndexOf(0.5f);
        // IndexOf gives -1 if the runner was never slowed, which fails here too.
        Assert.True(first > 0);
        Assert.Equal(1f, seen[first - 1]);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(0.5f, seen[first + 3]);
    }
}
