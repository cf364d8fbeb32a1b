/*
 * Checks what is placed on the road: tiers and their cut-offs, stacks, obstacles, holes, bolts and
 * foam. Some tests read the generated layout, while others build the scene and measure the objects
 * in it, either for an ordinary level or for a hand-written entry that isolates one pattern.
 * Expected values are mostly expressed in character heights and in distances along the path. The
 * second class walks whole levels from start to finish and keeps a running count of the tower, to
 * show that it is tall enough for each wall.
 */
using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Animation;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public class RoadPlacementTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// The height of one character, the unit for steps, stacks and bolts below. It is a literal
    /// here, so it has to follow the game's own value if that changes.
    /// </summary>
    private const float Bh = 0.34f;

    private static int[] Heights(GameBehaviour g)
        => g.targets.Where(t => t.Type == ETargetType.HUMAN).Select(LevelDump.StackHeight).ToArray();

    /// <summary>
    /// The entry must be in the shared table before Build looks the level up. It is not taken out
    /// again, so each caller uses a level number of its own.
    /// </summary>
    private static GameBehaviour BuildWithEntry(LevelBuildFixture f, int level, LevelSpec entry)
    {
        MyConstants.specs[level] = entry;
        return f.Build(level);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void One_tier_road_has_only_the_final_cut_off(int level)
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(level);
        // The final cut-off lies one character height before the goal. With a single tier there is
        // no step, so it is the only entry.
        Assert.Equal(new[] { g.goalD - Bh }, g.cutOffD);
        Assert.Single(g.cutOffHeight);
        // nothing is raised: every road top stays on the path line (holes were lifted out of the way)
        foreach (var s in g.segmentGO.Where(s => s.GetComponent<Target>().Type != ETargetType.HOLE))
            Assert.Equal(0f, s.Transform.Position.Y + s.GetComponent<MeshRenderer>().Mesh.Vertices[0].Y, 4);
    }

    [Theory]
    [InlineData(2, false, false)]
    [InlineData(4, false, false)]
    [InlineData(8, false, false)]
    [InlineData(9, false, false)]
    [InlineData(13, true, false)]
    [InlineData(24, false, true)]
    [InlineData(40, false, false)]
    public void Every_step_is_at_least_one_character_high(int level, bool more, bool hard)
    {
        using var f = new LevelBuildFixture();
        f.Legacy.MoreLevels = more;
        f.Legacy.HardLevels = hard;
        var g = f.Generate(level);
        // The first step is measured from the ground, so height starts at 0 and each later step
        // from the tier before it.
        float prev = 0;
        foreach (var h in g.CutOffHeight)
        {
            Assert.True(h - prev >= Bh - 1e-5f, $"step {h - prev} below one character");
            prev = h;
        }
        // Cut-offs must strictly increase along the road; two at the same distance would fail.
        Assert.True(g.CutOffD.Zip(g.CutOffD.Skip(1)).All(p => p.First < p.Second));
    }

    /// <summary>
    /// The step is divided by the character height, rounded down with some tolerance, and one is
    /// taken off. So 0.6 is 1.76 heights and costs 0, while 1.0199999 is a hair under 3 heights but
    /// still counts as 3 and costs 2.
    /// </summary>
    [Theory]
    [InlineData(0.34f, 0)]
    [InlineData(0.6f, 0)]
    [InlineData(0.68f, 1)]
    [InlineData(1.0199999f, 2)]   // three heights less float error
    [InlineData(2.04f - 0.34f, 4)]
    [InlineData(3.3999999f - 1.36f, 5)]
    public void Step_of_n_heights_costs_n_minus_one_characters(float step, int cost)
        => Assert.Equal(cost, RoadGeometry.StepCost(step, Bh));

    [Fact]
    public void Custom_pattern_repeats_its_last_code()
    {
        using var f = new LevelBuildFixture();
        var g = f.Generate(12);
        // Pattern codes are not the codes in TargetTypes: 9 and 1 ask for a stack, recorded as 0,
        // while 0 and 8 ask for a small and a big obstacle, both recorded as 1.
        int[] codes = { 0, 0, 9, 8, 0, 1, 9, 8, 8 };
        int placed = g.TargetTypes.Count;
        Assert.True(placed > 9, "the level should outrun its pattern");
        var expected = Enumerable.Range(0, placed).Select(i => codes[Math.Min(i, 8)] is 9 or 1 ? 0 : 1);
        Assert.Equal(expected, g.TargetTypes);
        // Code 8 stands three times in the nine written codes and repeats for each target after
        // them. With 12 targets placed that makes 3 + 12 - 9 = 6 big obstacles, while the small
        // ones stay at three.
        Assert.Equal(3 + placed - 9, g.Segments.Count(s => s.Piece?.Kind == PieceKind.BigObstacle));
        Assert.Equal(3, g.Segments.Count(s => s.Piece?.Kind == PieceKind.Obstacle));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Stacks_and_small_obstacles_alternate(int level)
    {
        using var f = new LevelBuildFixture();
        var g = f.Generate(level);
        Assert.True(g.TargetTypes.Count >= 6);
        Assert.Equal(Enumerable.Range(0, g.TargetTypes.Count).Select(i => i % 2), g.TargetTypes);
        Assert.Equal(Enumerable.Range(0, g.Targets.Count).Select(i => i % 2 == 0 ? ETargetType.HUMAN : ETargetType.OBSTACLE),
            g.TargetOrder.Select(i => g.Targets[i].Type));
    }

    [Fact]
    public void Level_8_opens_a_hole_pair_at_every_fourth_target_and_rises_a_tier_at_vertex_15()
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(8);
        // Each run of four entries is a stack followed by one hole pair. The pair records three
        // entries, 2, 3 and 3, although it covers two segments.
        Assert.Equal(Enumerable.Range(0, g.targetTypes.Count).Select(i => new[] { 0, 2, 3, 3 }[i % 4]), g.targetTypes);
        Assert.Equal(g.segmentD[15] - Bh, g.cutOffD[0]);
        // the pair: its first segment carries both entries, the next segment only the end
        var holes = g.segmentGO.Where(s => s.GetComponent<Target>().Type == ETargetType.HOLE).ToList();
        Assert.Equal(2 * g.targetTypes.Count(c => c == 2), holes.Count);
        // A hole segment keeps its object and its place in the list but neither shows nor
        // collides, so indices into segmentGO still match the road.
        Assert.All(holes, h => Assert.False(h.GetComponent<MeshRenderer>().Enabled || h.GetComponent<MeshCollider>().Enabled));
        // Hole segments come in pairs, so stepping by two compares each opening segment with its
        // direct neighbour.
        for (int k = 0; k < holes.Count; k += 2)
            Assert.Equal(g.segmentGO.IndexOf(holes[k]) + 1, g.segmentGO.IndexOf(holes[k + 1]));
    }

    [Theory]
    [InlineData(13)]
    [InlineData(40)]
    [InlineData(33)]
    public void Holes_elsewhere_add_a_start_and_an_end_entry(int level)
    {
        using var f = new LevelBuildFixture();
        // Only level 33 needs the extra levels switched on; the other two cases run with the
        // switch off.
        f.Legacy.MoreLevels = level == 33;
        var types = f.Generate(level).TargetTypes;
        int starts = types.Count(c => c == 2);
        Assert.True(starts > 0);
        Assert.Equal(starts, types.Count(c => c == 3));
        // Equal counts alone would allow starts and ends in any order, so each start must be
        // followed directly by its end. A start in last place would index past the list and fail
        // too.
        for (int i = 0; i < types.Count; i++)
            if (types[i] == 2) Assert.Equal(3, types[i + 1]);
    }

    [Fact]
    public void Level_6_puts_holes_on_the_upper_tier_and_stacks_below()
    {
        using var f = new LevelBuildFixture();
        var g = f.Generate(6);
        // Distinct keeps the order of first appearance, so this also shows that the first stack
        // comes before the first hole.
        var kinds = g.TargetTypes.Select(c => c == 0 ? "stack" : "hole").Distinct().ToList();
        Assert.Equal(new[] { "stack", "hole" }, kinds);
        int firstHole = g.TargetTypes.ToList().IndexOf(2);
        Assert.All(g.TargetTypes.Skip(firstHole), c => Assert.True(c is 2 or 3));
        // Works in both directions: a stack must be on tier 0, and anything else must be above it.
        foreach (var t in g.Targets) Assert.Equal(t.Type == ETargetType.HUMAN, g.Segments[t.Segment].Tier == 0);
    }

    [Theory]
    [InlineData(9, false, false)]
    [InlineData(14, true, false)]
    [InlineData(24, false, true)]
    public void Close_to_wall_levels_place_a_target_just_past_each_step(int level, bool more, bool hard)
    {
        using var f = new LevelBuildFixture();
        f.Legacy.MoreLevels = more;
        f.Legacy.HardLevels = hard;
        var g = f.Generate(level);
        int checkedSteps = 0;
        // The last cut-off belongs to the end of the road and not to a step, so it is left out.
        foreach (var cut in g.CutOffD.SkipLast(1))
        {
            // A cut-off lies one character height before its step, so adding that height back
            // gives the step itself. The target must lie 3 to 6 units past it, and steps whose
            // window would reach the last 4 units before the goal are skipped.
            float J = cut + Bh;
            if (J + 6 >= g.GoalD - 4) continue;
            Assert.Contains(g.TargetD, d => d > J + 3 && d < J + 6);
            checkedSteps++;
        }
        // Guards against a road where nearly all steps were skipped and hardly anything was
        // checked.
        Assert.True(checkedSteps >= 3);
    }

    [Fact]
    public void Tier_shift_of_level_13_with_more_levels_starts_five_vertices_later()
    {
        using var f = new LevelBuildFixture();
        var plain = f.Generate(13);
        int N = plain.Path.NumPoints, n = plain.NumTiers;
        // The index is the point count divided by the tiers, rounded up: 100 points and 3 tiers
        // would give segment 34. The shifted road below uses the same N and lands five segments
        // later, at 39.
        Assert.Equal(plain.Segments[(N + n - 1) / n].Distance - Bh, plain.CutOffD[0]);
        f.Legacy.MoreLevels = true;
        var shifted = f.Generate(13);
        Assert.Equal(n, shifted.NumTiers);
        Assert.Equal(shifted.Segments[5 + (N + n - 1) / n].Distance - Bh, shifted.CutOffD[0]);
    }

    [Fact]
    public void Stack_pattern_cycles_and_the_random_height_is_still_drawn()
    {
        using var f = new LevelBuildFixture();
        // A stack pattern starts over when it runs out, 3, 4, 1, 2, 3 and so on, unlike a custom
        // pattern, which stays on its last code.
        var cycled = f.Generate(300, new LevelSpec { pathLength = 80, targetFreq = 6, pattern = LevelPattern.HumanOnly, stackPattern = new[] { 3, 4, 1, 2 } });
        var heights = cycled.TargetOrder.Select(i => cycled.Targets[i]).Where(t => t.Type == ETargetType.HUMAN).Select(t => t.StackHeight).ToArray();
        Assert.True(heights.Length >= 6);
        Assert.Equal(Enumerable.Range(0, heights.Length).Select(i => new[] { 3, 4, 1, 2 }[i % 4]), heights);

        // a pattern of one height and a fixed height make the same draws, skins included
        static string Skins(LevelLayout g) => LevelBuildFixture.Lists(g).Split(" skins=")[1];
        // Both entries use level 301 and ask for stacks of two. If the patterned one skipped the
        // random height draw, the draws after it would shift and the skins would differ.
        var pattern = f.Generate(301, new LevelSpec { pattern = LevelPattern.HumanOnly, stackPattern = new[] { 2 } });
        var fixedStack = f.Generate(301, new LevelSpec { pattern = LevelPattern.HumanOnly, fixedStack = 2 });
        Assert.NotEmpty(Skins(pattern));
        Assert.Equal(Skins(pattern), Skins(fixedStack));
    }

    /// <summary>
    /// The switch selects the guide set and the stack height selects the guide within it, so one
    /// height of 5 gives two names.
    /// </summary>
    [Theory]
    [InlineData(false, "Guide3")]
    [InlineData(true, "NewGuide5")]
    public void Fixed_stacks_of_five_use_the_tallest_guide_of_their_set(bool newJump, string guide)
    {
        using var f = new LevelBuildFixture();
        f.Legacy.MoreLevels = true;
        f.Legacy.NewJump = newJump;
        var g = f.Build(14);
        Assert.All(Heights(g), h => Assert.Equal(5, h));
        Assert.NotEmpty(g.guides);
        Assert.All(g.guides, x => Assert.Equal(guide, x.Name));
        // lying flat on the road, two units before the stack
        var thin = Vector3.Transform(Vector3.UnitZ, g.guides[0].Transform.Rotation);
        Assert.True(MathF.Abs(thin.Y) > 0.99f);
        Assert.Equal(g.targetD[0] - 2, g.path.GetClosestDistanceAlongPath(g.guides[0].Transform.Position), 2);
    }

    /// <summary>
    /// The limit is not simply one less than the reachable height: 9 reachable gives 8 blocks, but
    /// 4 reachable still allows 5.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]   // reachable 4
    [InlineData(8, 8)]   // reachable 9
    public void Foam_columns_are_one_to_M_minus_one_blocks_high(int stack, int most)
    {
        using var f = new LevelBuildFixture();
        // The pattern gives one stack and then foam to the end of the road, as its last code
        // repeats. The reachable height therefore stays the same for all the foam.
        var g = BuildWithEntry(f, 302, new LevelSpec { pathLength = 120, curves = 12, targetFreq = 4, pattern = LevelPattern.Custom, customPattern = new[] { 1, 6 }, fixedStack = stack });
        Assert.Equal(ETargetType.HUMAN, g.targets[0].Type);
        // Blocks of one column share x and z, so grouping by these rounded values rebuilds the
        // columns. Sorting by height lets each block be checked at 0.2 times its index.
        var columns = LevelManager.Instance.CoinsContainer.Children
            .Where(t => t.GameObject.CompareTag("foam")) // coins share the container
            .GroupBy(t => (MathF.Round(t.Position.X, 3), MathF.Round(t.Position.Z, 3)))
            .Select(c => c.Select(t => t.Position.Y).Order().ToArray()).ToList();
        Assert.Equal(g.targetTypes.Count(c => c == 6), columns.Count);
        Assert.All(columns, c =>
        {
            Assert.InRange(c.Length, 1, most);
            for (int m = 0; m < c.Length; m++) Assert.Equal(0.2f * m, c[m], 4);
        });
        Assert.True(columns.Select(c => c.Length).Distinct().Count() > 1, "counts should vary");
        // The first target is the stack itself. From then on the tower can reach the stack plus
        // the one character the run starts with, so 3 gives 4.
        Assert.All(g.tallestStack.Skip(1), r => Assert.Equal(stack + 1, r));
    }

    [Fact]
    public void Bolt_and_foam_rows_follow_the_bolt()
    {
        using var f = new LevelBuildFixture();
        var g = BuildWithEntry(f, 303, new LevelSpec { pathLength = 60, targetFreq = 4, pattern = LevelPattern.Custom, customPattern = new[] { 5 } });
        Assert.All(g.targetTypes, c => Assert.Equal(5, c));
        // Foam is placed sideways as well as along the road, so each block is projected onto the
        // path before distances are compared.
        var foam = LevelManager.Instance.CoinsContainer.Children.Select(t => g.path.GetClosestDistanceAlongPath(t.Position)).ToList();
        foreach (var a in g.targetD)
        {
            // The window takes in rows about 4, 8 and 12 units after the bolt, and rounding the
            // quarter of the offset numbers them 1 to 3: an offset of 8.3 gives 2.07 and so row 2.
            var rows = foam.Where(d => d > a + 3 && d < a + 12.7f).GroupBy(d => MathF.Round((d - a) / 4)).ToList();
            Assert.InRange(rows.Count, 1, 3);
            Assert.All(rows, r => Assert.InRange(r.Count(), 3, 5));
        }
    }

    [Fact]
    public void Bolts_hang_over_the_road_by_placed_characters_plus_two_plus_tier()
    {
        using var f = new LevelBuildFixture();
        // Stacks of two alternate with bolts and the road has three tiers, so both the placed
        // characters and the tier vary between bolts.
        var g = BuildWithEntry(f, 304, new LevelSpec { numTiers = 3, difficulty = 0, pathLength = 120, curves = 12, targetFreq = 4, pattern = LevelPattern.Custom, customPattern = new[] { 1, 4, 1, 4, 1, 4 }, fixedStack = 2 });
        var bolts = g.targets.Where(t => t.Type == ETargetType.BOLT).ToList();
        Assert.True(bolts.Count >= 3);
        var stacks = g.targets.Where(t => t.Type == ETargetType.HUMAN).Select(t => g.path.GetClosestDistanceAlongPath(t.Transform.Position)).ToList();
        var tiers = new List<int>();
        foreach (var bolt in bolts)
        {
            var p = bolt.Transform.Position;
            float a = g.path.GetClosestDistanceAlongPath(p);
            int placed = 2 * stacks.Count(d => d < a);
            // Counts the steps already behind the bolt, leaving out the final cut-off. The 0.2
            // margin keeps a step right at the bolt from being counted.
            int tier = g.cutOffD.SkipLast(1).Count(c => c + Bh <= a - 0.2f);
            tiers.Add(tier);
            // A bolt after two stacks on tier 1 hangs (4 + 2 + 1) * 0.34 = 2.38 above the path.
            Assert.Equal((placed + 2 + tier) * Bh, p.Y - g.path.GetPointAtDistance(a).Y, 3);
        }
        Assert.True(tiers.Distinct().Count() > 1, "bolts should stand on more than one tier");
    }

    [Fact]
    public void Road_humans_stand_still_out_of_the_physics_with_their_stack_linked()
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(0);
        var humans = LevelBuildFixture.RoadHumans(g).ToList();
        // The best height includes the character the run starts with, which does not stand on the
        // road.
        Assert.Equal(g.bestHeight - 1, humans.Count);
        Assert.All(humans, b =>
        {
            Assert.False(b.m_ParentAnimator.Enabled || b.m_Animator.Enabled);
            Assert.All(b.pelvis.GameObject.GetComponentsInChildren<Rigidbody>(true), rb => Assert.True(rb.isKinematic && !rb.detectCollisions));
        });
        foreach (var top in g.targets)
        {
            // The target holds the top character, and next leads down to the one below until it is
            // null. A target without a Ball would throw here, so level 0 must hold stacks only.
            var ball = top.GetComponent<Ball>();
            for (var b = ball; b.next != null; b = b.next)
                Assert.Equal(Bh, b.Transform.Position.Y - b.next.Transform.Position.Y, 4);
        }
        Assert.Equal(g.targets.Count, g.tutorialGuidesPositionsD.Count);
    }

    [Theory]
    [InlineData(40, true)]   // a snow level: its set has a hole material
    [InlineData(26, false)]  // an autumn level: its set has none
    public void Hole_floors_need_an_environment_set_with_a_hole_material(int level, bool floors)
    {
        using var f = new LevelBuildFixture();
        // On in both cases, so the environment set alone decides whether floors appear.
        f.Legacy.HoleMaterial = true;
        var g = f.Build(level);
        Assert.Equal(floors, LevelManager.Instance.GetCurrentEnvSet(level)?.holeMaterial != null);
        // Both levels must have a hole; otherwise an empty HoleList would say nothing about the
        // material.
        Assert.Contains(2, g.targetTypes);
        // With floors there is one HoleList entry per road segment, not one per hole.
        if (floors) Assert.Equal(g.segmentGO.Count, g.HoleList.Count);
        else Assert.Empty(g.HoleList);
    }

    [Fact]
    public void Targets_end_sorted_along_the_road()
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(40);
        Assert.Equal(g.targetD.Order(), g.targetD);
        // The road runs towards positive z, so the objects' own positions show that targets was
        // sorted together with targetD.
        var z = g.targets.Select(t => t.Transform.Position.Z).ToList();
        Assert.Equal(z.Order(), z);
    }
}

/// <summary>
/// What the walls ask of the tower against what the road offers before them, in character heights: the
/// starting tower, every stack, the specials (which count two where walls are raised and stand two tall),
/// less each wall's height but the one a hop into it saves.
/// </summary>
public class WallBudgetTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private const float Bh = 0.34f;

    /// <summary>
    /// Follows next from the top down and adds each character's own height instead of counting
    /// them, because a special is taller than the rest. A null top gives 0.
    /// </summary>
    private static float HeightOf(Ball top)
    {
        float h = 0;
        for (var c = top; c != null; c = c.next) h += c.height;
        return h;
    }

    /// <summary>
    /// Splits levels 0 to 500 into inclusive blocks of 50, so a failure names a narrow range. The
    /// last block is level 500 alone.
    /// </summary>
    public static TheoryData<int, int> Ranges()
    {
        var t = new TheoryData<int, int>();
        for (int from = 0; from <= 500; from += 50) t.Add(from, Math.Min(500, from + 49));
        return t;
    }

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Every_wall_leaves_a_tower_that_hops_into_it(int from, int to)
    {
        for (int level = from; level <= to; level++)
        {
            // Each level gets its own fixture, disposed before the next is built, so nothing is
            // carried over between levels.
            using var f = new LevelBuildFixture();
            var g = f.Build(level);
            float tower = g.Run.theChain.Sum(c => c.height) / Bh;
            float prev = 0;
            // Not reset from wall to wall, so each stack is counted once. This relies on the
            // targets being sorted by distance.
            int t = 0;
            for (int w = 0; w < g.cutOffD.Count; w++)
            {
                for (; t < g.targets.Count && g.targetD[t] < g.cutOffD[w]; t++)
                    if (g.targets[t] != null && g.targets[t].Type == ETargetType.HUMAN && g.targets[t].GetComponent<Ball>() is { } top)
                        tower += HeightOf(top) / Bh;
                // On a rollercoaster level the last cut-off is where the track starts and has no
                // wall, so it costs nothing.
                if (g.rollerReq >= 1 && w == g.cutOffD.Count - 1) break;
                float step = (g.cutOffHeight[w] - prev) / Bh;
                prev = g.cutOffHeight[w];
                // A wall of n heights costs n - 1 characters: a tower of 5 that meets a step of 3
                // goes on with 3. Rounding removes float error from the division.
                tower -= MathF.Round(step) - 1;
                // At least one character must remain after each wall, with a small allowance for
                // the summed float heights.
                Assert.True(tower >= 1 - 1e-3f, $"level {level}: {tower} heights of tower left over wall {w}");
            }
        }
    }

    [Fact]
    public void A_special_stands_two_characters_tall_and_carries_the_next_on_top()
    {
        using var f = new LevelBuildFixture();
        var g = f.Build(23);
        // Ids from 100 up mark the specials. Targets without a Ball, such as obstacles, drop out
        // here.
        var specials = g.targets.Select(t => t?.GetComponent<Ball>()).Where(b => b != null && b.id >= 100).ToList();
        Assert.NotEmpty(specials);
        // The height used for stacking and the scale of the model are separate values, so both are
        // checked; changing one alone would make the special look wrong in its stack.
        Assert.All(specials, s => Assert.Equal(2 * Bh, s.height, 4));
        Assert.All(specials, s => Assert.Equal(LevelTemplates.SpecialStature, s.me.Transform.LocalScale.Y));
    }
}
