/*
 * Checks the objects placed on the road, from the weighted pick of a template to pads in a
 * finished level. The first tests call the data classes directly, the next run
 * CreateInteractableObject on a HandBuiltRoad, and SlowerPadTests builds whole levels through
 * LevelBuildFixture. Picks draw from the shared GameRandom, so tests either seed it, restore its
 * state afterwards, or compare the state before and after to prove that nothing was drawn. The
 * switch in Configs.LegacyABTests must be set after a road or fixture is constructed, because both
 * constructors reset the configuration.
 */
using System.Numerics;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public class InteractableObjectTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static readonly Template Slower = new("Slower", () => new GameObject("Slower"));

    /// <summary>
    /// Builds a set from template and weight pairs. A null template is allowed: it takes its share
    /// of the draws and yields nothing when it wins.
    /// </summary>
    private static InteractableObjectData Set(params (Template obj, float ratio)[] entries) => new()
    {
        _InteractableObjectParameters = entries.Select((e, i) => new InteractableObjectParameters
        {
            _Name = "entry" + i, _InteractableObject = e.obj, _Ratio = e.ratio,
        }).ToList(),
    };

    /// <summary>
    /// Gives n separate templates, so a pick can be traced back to its weight by its index in the
    /// array.
    /// </summary>
    private static Template[] Templates(int n) => Enumerable.Range(0, n).Select(i => new Template("T" + i, () => new GameObject("T" + i))).ToArray();

    // Shares of 4,000 weighted picks; a weight of 0 is never picked.
    [Theory]
    [InlineData(new[] { 1f, 1f }, new[] { 0.5f, 0.5f })]
    [InlineData(new[] { 3f, 1f }, new[] { 0.75f, 0.25f })]
    [InlineData(new[] { 0f, 1f }, new[] { 0f, 1f })]
    [InlineData(new[] { 1f, 0f, 1f }, new[] { 0.5f, 0f, 0.5f })]
    [InlineData(new[] { 0f, 0f }, new[] { 0f, 0f })]
    public void Picks_follow_the_weights(float[] ratios, float[] shares)
    {
        var t = Templates(ratios.Length);
        var set = Set(t.Zip(ratios).ToArray());
        // The generator is shared, so its state is saved here and put back in the finally block,
        // even when an assertion fails.
        var rng = GameRandom.Shared.Save();
        try
        {
            // A fixed seed makes the counts the same on every run, so the tolerance below cannot
            // fail by chance now and then.
            GameRandom.InitState(7);
            const int draws = 4000;
            var counts = new int[ratios.Length];
            int none = 0;
            for (int i = 0; i < draws; i++)
            {
                var pick = set.GetInteractableObject();
                if (pick == null) none++;
                else counts[Array.IndexOf(t, pick)]++;
            }
            for (int i = 0; i < ratios.Length; i++)
            {
                // A weight of 0 must give exactly no picks. Other shares may be off by 0.03: for
                // weights 3 and 1 the first share is 0.75, so 2,880 to 3,120 of the 4,000 draws
                // pass.
                if (shares[i] == 0) Assert.Equal(0, counts[i]);
                else Assert.InRange(counts[i] / (float)draws, shares[i] - 0.03f, shares[i] + 0.03f);
            }
            if (shares.Sum() == 0) Assert.Equal(draws, none);
        }
        finally { GameRandom.Shared.Restore(rng); }
    }

    // A draw of exactly 0 or exactly 1 sits on an outer bound: the bounds are strict, so nothing is picked.
    [Theory]
    [InlineData(0u, false)]
    [InlineData(0x7FFFF0u, false)]
    [InlineData(0x400000u, true)]
    public void A_draw_on_a_bound_picks_nothing(uint w, bool picked)
    {
        var rng = GameRandom.Shared.Save();
        try
        {
            // with x = 0 the next output is w ^ (w >> 19): 0, 0x7FFFFF (a draw of 1), or near one half
            GameRandom.Shared.Restore(new Rng.State(0, 0, 0, w));
            // A single entry of weight 1 spans the whole range from 0 to 1, so a miss can come
            // just from its two ends. For the middle row, 0x7FFFF0 >> 19 is 15, and XOR with 15
            // fills the low four bits to give 0x7FFFFF.
            Assert.Equal(picked, Set((Slower, 1f)).GetInteractableObject() != null);
        }
        finally { GameRandom.Shared.Restore(rng); }
    }

    [Fact]
    public void Empty_lists_pick_nothing_and_draw_nothing()
    {
        // Drawing a number changes the generator's state, so an equal state at the end proves that
        // no draw was made.
        var before = GameRandom.Shared.Save();
        Assert.Null(Set().GetInteractableObject());
        Assert.Null(new DataUsedAtLevel().GetInteractableRandomData);
        Assert.Equal(before, GameRandom.Shared.Save());
        // The weight of an entry without a template counts towards the sum: 1 + 3.5.
        Assert.Equal(4.5f, Set((Slower, 1f), (null, 3.5f)).GetSum());
    }

    [Fact]
    public void The_set_of_a_level_is_picked_uniformly()
    {
        // Three sets with the same content but separate identities, so IndexOf can tell which was
        // returned.
        var sets = Enumerable.Range(0, 3).Select(_ => Set((Slower, 1f))).ToList();
        var data = new DataUsedAtLevel { m_InteractableObjectDatas = sets };
        var rng = GameRandom.Shared.Save();
        try
        {
            GameRandom.InitState(3);
            var counts = new int[3];
            for (int i = 0; i < 3000; i++) counts[sets.IndexOf(data.GetInteractableRandomData)]++;
            // An even split of 3,000 draws is 1,000 each, with 100 allowed either way.
            Assert.All(counts, c => Assert.InRange(c, 900, 1100));
        }
        finally { GameRandom.Shared.Restore(rng); }
    }

    // The entries reached by a level: the last one in array order whose required level is at most it.
    [Theory]
    [InlineData(new[] { 0, 5, 5, 12 }, 3, 0)]
    [InlineData(new[] { 0, 5, 5, 12 }, 5, 2)]
    [InlineData(new[] { 0, 5, 5, 12 }, 40, 3)]
    [InlineData(new[] { 3 }, 2, -1)]
    [InlineData(new[] { 6, 0 }, 7, 1)]
    [InlineData(new int[0], 7, -1)]
    public void The_current_data_is_the_last_entry_reached(int[] required, int level, int expected)
    {
        using var road = new HandBuiltRoad(level);
        road.GB.m_DataUsedAtLevel = required.Select(r => new DataUsedAtLevel { m_RequiredLevel = r }).ToArray();

        var found = road.GB.GetCurrentData();

        // -1 stands for no entry found. With requirements 0, 5, 5, 12 at level 5, indexes 0 to 2
        // qualify and the last, 2, wins. With 6, 0 at level 7 the answer is index 1, so array
        // order decides and not the higher requirement.
        Assert.Equal(expected, found == null ? -1 : Array.IndexOf(road.GB.m_DataUsedAtLevel, found));
    }

    /// <summary>
    /// A road with the switch on and one slow-down template as the sole choice, so practically each
    /// draw yields an object. A segments value of 0 or more cuts the road to that many; -1 keeps it
    /// whole.
    /// </summary>
    private static HandBuiltRoad RoadWithObjects(int level = 5, int segments = -1)
    {
        var road = new HandBuiltRoad(level);
        // Has to follow the constructor above, which resets the configuration.
        Configs.LegacyABTests = new LegacyABTestsConfig { InteractableObject = true };
        road.GB.m_DataUsedAtLevel = new[]
        {
            new DataUsedAtLevel { m_RequiredLevel = 0, m_InteractableObjectDatas = { Set((Slower, 1f)) } },
        };
        if (segments >= 0)
        {
            // The surplus objects are destroyed while the list still holds them; the entries are
            // removed afterwards.
            foreach (var s in road.GB.segmentGO.Skip(segments)) GameObject.DestroyImmediate(s);
            road.GB.segmentGO.RemoveRange(segments, road.GB.segmentGO.Count - segments);
        }
        return road;
    }

    private static List<int> SegmentsWithObject(HandBuiltRoad road)
        => Enumerable.Range(0, road.GB.segmentGO.Count).Where(i => Placed(road.GB.segmentGO[i]).Any()).ToList();

    // what stands on a segment, leaving out the collision block every segment carries
    private static IEnumerable<Transform> Placed(GameObject seg) => seg.Transform.Children.Where(c => c.GameObject.Name != GameBehaviour.RoadBlockName);

    /// <summary>
    /// Indexes count from 0, so a road of 10 ends at index 9 and gets nothing, while one of 11 has
    /// just index 10 to fill.
    /// </summary>
    [Theory]
    [InlineData(10, new int[0])]
    [InlineData(11, new[] { 10 })]
    [InlineData(13, new[] { 10, 11, 12 })]
    public void Objects_stand_from_segment_10_on_a_road_of_more_than_10(int segments, int[] expected)
    {
        using var road = RoadWithObjects(segments: segments);
        road.GB.CreateInteractableObject();
        Assert.Equal(expected, SegmentsWithObject(road));
    }

    [Fact]
    public void Nothing_without_the_switch_or_without_data_and_then_nothing_is_drawn()
    {
        using var road = RoadWithObjects();
        var before = GameRandom.Shared.Save();
        Configs.LegacyABTests = new LegacyABTestsConfig();
        road.GB.CreateInteractableObject();

        Configs.LegacyABTests = new LegacyABTestsConfig { InteractableObject = true };
        // The road is at level 5 and this entry needs 6, so no data is reached although the switch
        // is on.
        road.GB.m_DataUsedAtLevel = new[] { new DataUsedAtLevel { m_RequiredLevel = 6 } };
        road.GB.CreateInteractableObject();

        Assert.Empty(SegmentsWithObject(road));
        Assert.Equal(before, GameRandom.Shared.Save());
    }

    [Fact]
    public void Holes_and_vanishing_segments_get_none_yet_still_take_their_draw()
    {
        // half the picks come up empty, so which segment gets one depends on every draw
        var set = Set((Slower, 1f), (null, 1f));
        // Each call builds a new road, whose constructor seeds the generator with the same
        // default. Both builds therefore see the same sequence of draws, and the gaps are the one
        // difference.
        List<int> Build(bool gaps)
        {
            using var road = RoadWithObjects();
            road.GB.m_DataUsedAtLevel[0].m_InteractableObjectDatas[0] = set;
            if (gaps)
            {
                // a hole as the road makes one: the slab and the block under it stop colliding
                foreach (int s in new[] { 12, 13, 14 })
                    foreach (var c in road.GB.segmentGO[s].GetComponentsInChildren<Collider>(true)) c.Enabled = false;
                // Zero scale stands for a vanished segment, the second kind of gap that placement
                // must pass over.
                foreach (int s in new[] { 20, 21, 22 }) road.GB.segmentGO[s].Transform.LocalScale = Vector3.Zero;
            }
            road.GB.CreateInteractableObject();
            return SegmentsWithObject(road);
        }

        var plain = Build(gaps: false);
        var withGaps = Build(gaps: true);

        // Makes sure the plain road has objects where the gaps will be; without them the
        // comparison below would prove nothing.
        Assert.Contains(plain, s => s is >= 12 and <= 14);
        Assert.Contains(plain, s => s is >= 20 and <= 22);
        // If a gap skipped its draw, the later picks would shift to other segments and the lists
        // would differ beyond the gaps.
        Assert.Equal(plain.Where(s => s is not (>= 12 and <= 14 or >= 20 and <= 22)), withGaps);
        Assert.InRange(plain.Count, 10, 60); // about half of the 70 segments from 10 on
    }

    [Fact]
    public void An_object_sits_on_its_tier_over_obstacles_facing_along_the_road()
    {
        using var road = RoadWithObjects();
        float bh = road.Bh;
        int obstacle = road.SegAt(15f);
        road.Target(road.SegD(obstacle), 1, 1);
        // This second target lies past the end of the road, so no segment sampled below is lifted
        // by it.
        road.Target(100f, 1, 1);
        // Segments past distance 25 stand two ball heights up; the last cut-off, near the goal, is
        // beyond the samples.
        road.Tiers((25f, 2 * bh), (road.GB.goalD - bh, 3 * bh));
        road.GB.CreateInteractableObject();

        // Samples plain road, the obstacle with both neighbours, and one segment on either side of
        // the tier's start at 25.
        foreach (int s in new[] { 11, obstacle - 1, obstacle, obstacle + 1, road.SegAt(24f), road.SegAt(26f) })
        {
            var seg = road.GB.segmentGO[s];
            var obj = Assert.Single(Placed(seg));
            float a = road.SegD(s);
            // An obstacle with a tallest stack of 1 lifts its object by three ball heights. The
            // neighbours get no lift, and the segment near 26 gets two ball heights from its tier.
            float lift = (s == obstacle ? 3 * bh : 0) + road.TierRaise(a);
            Stackway.Tests.Engine.Paths.PathFixtures.Near(road.Path.GetPointAtDistance(a) + Vector3.UnitY * lift, obj.Position, 1e-4f, $"segment {s}");
            // The dot product of two unit quaternions is 1 when they are the same rotation, so
            // this allows a tiny rounding error.
            Assert.True(Quaternion.Dot(road.Path.GetRotationAtDistance(a), obj.Rotation) > 1 - 1e-4f);
        }
        // Guards the sample near 26: it must really stand on the raised tier, or the loop would
        // not have tested one.
        Assert.Equal(2 * bh, road.TierRaise(road.SegD(road.SegAt(26f))));
    }
}

/// <summary>The level scene's own interactable objects: slow-down pads on the road from a level on, with the switch.</summary>
public class SlowerPadTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Theory]
    [InlineData(9, false, 0)]
    [InlineData(12, false, 0)]
    [InlineData(12, true, 1)]
    [InlineData(400, true, 1)]
    public void Pads_lie_on_solid_road_from_the_tenth_level_with_the_switch(int level, bool on, int atLeast)
    {
        using var f = new LevelBuildFixture();
        // Set before Build, since the level is generated under the configuration in force at that
        // moment.
        f.Legacy.InteractableObject = on;
        var g = f.Build(level);
        var pads = Runtime.FindObjectsOfType<Slower>();
        // The starting level comes from the tuning and not from the row, so a row below it expects
        // no pads even with the switch on.
        if (atLeast == 0 || level < new InteractablesTuning().FromLevel) Assert.Empty(pads);
        else
        {
            Assert.True(pads.Count >= atLeast, $"level {level}: {pads.Count} pads");
            Assert.All(pads, p =>
            {
                // a child of its road segment, which still collides: never over a hole
                var seg = p.Transform.Parent!.GameObject;
                Assert.Contains(seg, g.segmentGO);
                Assert.True(GameBehaviour.IsSolid(seg));
                Assert.Equal(new InteractablesTuning().SlowerSpeed, p.m_SpeedMultiplicator);
            });
        }
    }

    [Fact]
    public void The_dump_draws_the_same_pads_as_the_scene()
    {
        using var f = new LevelBuildFixture();
        f.Legacy.InteractableObject = true;
        var layout = f.Generate(30);
        var g = f.Build(30);
        // Without this, two empty results would pass the count comparison below.
        Assert.NotEmpty(layout.Interactables);
        Assert.Equal(layout.Interactables.Count, Runtime.FindObjectsOfType<Slower>().Count);
        // Generating the level again after the scene was built must give the same text, so the
        // layout may not depend on state the build left behind.
        Assert.Equal(LevelDump.ToJson(layout), LevelDump.ToJson(f.Generate(30)));
    }
}
