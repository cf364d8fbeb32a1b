/*
 * Checks level generation as a plain function first, then against the state of a running game.
 * Generate assembles the inputs without building a scene, and Describe flattens the resulting
 * layout to text, so whole layouts can be compared as strings. The second class enters a game
 * instance and uses LevelBuildFixture, because its tests watch the shared random generator, the
 * saved record and the built scenery. It borrows Generate and Describe from the first class, so a
 * change to either reaches both.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

/// <summary>The level generator on its own: a value of its inputs alone, and the rules of the special levels.</summary>
public class LevelGeneratorTests
{
    /// <summary>
    /// Offers each skin index from 0 to SkinCount - 1, so skin draws here do not depend on a
    /// player's saved progress.
    /// </summary>
    private static readonly IReadOnlyList<int> Skins = Enumerable.Range(0, LevelTemplates.SkinCount).ToArray();
    private static readonly List<EnvSet> EnvSets = EnvSetLoader.LoadAll();
    private const float Bh = 0.34f;

    /// <summary>
    /// Looks up the level's entry, wraps it with the switches and environment set in a config, and
    /// hands both to the generator. The entry may be null, in which case no coin frequency is
    /// passed on. Without an explicit seed the level number times 123 is used, so level 8 runs from
    /// 984 and repeated calls repeat their draws.
    /// </summary>
    internal static LevelLayout Generate(int level, LevelSwitches sw = default, bool tutorial = true, int? seed = null)
    {
        var entry = MyConstants.FreshEntry(level, sw);
        var config = LevelConfig.Of(sw, 1f, tutorial, new GiftConfig(), entry?.coinFreq, LevelManager.FindEnvSet(EnvSets, level));
        return LevelGenerator.Generate(level, entry, config, Skins, seed ?? level * 123);
    }

    /// <summary>
    /// The round-trip format keeps floats that differ only in their last bit apart in the text, and
    /// the invariant culture keeps the decimal point the same on any machine.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string V(Vector3 v) => $"{F(v.X)},{F(v.Y)},{F(v.Z)}";
    /// <summary>
    /// A missing spot becomes "-", which keeps it distinct from a spot at the origin.
    /// </summary>
    private static string S(Spot? s) => s is { } p ? $"{V(p.Position)};{F(p.Rotation.X)},{F(p.Rotation.Y)},{F(p.Rotation.Z)},{F(p.Rotation.W)}" : "-";

    /// <summary>Everything the scene is built from, floats exact, as one text.</summary>
    internal static string Describe(LevelLayout g)
    {
        // The comparisons see only what is appended here, so a field added to the layout needs its
        // own entry or a difference in it goes unnoticed.
        var sb = new StringBuilder(LevelBuildFixture.Lists(g));
        sb.Append(" thick=").Append(F(g.Thickness)).Append(" start=").Append(F(g.StartD)).Append('\n');
        foreach (var s in g.Segments)
        {
            sb.Append(s.Index).Append(' ').Append(s.Tier).Append(' ').Append(F(s.Height)).Append(' ').Append(V(s.Position)).Append(' ').Append(s.Mark);
            if (s.Piece is { } p)
            {
                sb.Append(' ').Append(p.Kind).Append(' ').Append(S(p.Spot)).Append(' ').Append(S(p.Guide)).Append(' ').Append(p.GuideSize).Append(' ').Append(p.Which);
                foreach (var h in p.Humans) sb.Append(" h").Append(h.Id).Append('@').Append(S(h.Spot));
                foreach (var f in p.Foams) sb.Append(" f").Append(V(f.Position)).Append('/').Append(F(f.Turn));
            }
            sb.Append('\n');
        }
        foreach (var c in g.Coins) sb.Append(c.Gift ? "gift " : "coin ").Append(V(c.Position)).Append('\n');
        foreach (var w in g.Walls) sb.Append("wall ").Append(S(w.Spot)).Append(' ').Append(F(w.Step)).Append(' ').Append(w.Checkpoint).Append('\n');
        foreach (var h in g.HopCues) sb.Append("cue ").Append(S(h.Arrows)).Append(' ').Append(S(h.TakeOff)).Append('\n');
        if (g.Roller is { } r)
        {
            // The track is represented by its point count and its last point only, so two tracks
            // that differ just in between read the same.
            sb.Append("roller ").Append(r.Path.NumPoints).Append(' ').Append(V(r.Path.LocalPoints[^1])).Append(' ').Append(S(r.TallLine));
            foreach (var b in r.Boxes) sb.Append(' ').Append(S(b));
            sb.Append('\n');
        }
        // The end state goes in as well, so layouts that look alike but left the random generator
        // in different states can still be told apart.
        sb.Append("finish ").Append(g.Finish.Kind).Append(' ').Append(V(g.Finish.GoalPosition)).Append(' ').Append(g.Finish.StairsSteps)
          .Append(' ').Append(g.Finish.LongJumpPosition is { } j ? V(j) : "-").Append(' ').Append(g.EndState);
        return sb.ToString();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(33)]
    [InlineData(140)]
    public void Same_inputs_give_equal_layouts_and_another_seed_another(int level)
    {
        var sw = new LevelSwitches(MoreLevels: true, HardLevels: false, Linear: false, NewJump: false, HoleMaterial: true,
            InteractableObject: false, EndControl: true, NewRollercoaster: false);
        string first = Describe(Generate(level, sw));
        Assert.Equal(first, Describe(Generate(level, sw)));
        // One more than the default seed is enough to change the layout: for level 0 that is seed
        // 1 against seed 0.
        Assert.NotEqual(first, Describe(Generate(level, sw, seed: level * 123 + 1)));
    }

    [Fact]
    public void The_first_level_marks_each_stack_guide_for_the_tutorial_only_when_it_runs()
    {
        var on = Generate(0);
        // A guide lies two units before its stack, so the expected distances come from the stacks
        // themselves, in the order the layout holds them.
        var guides = on.Targets.Where(t => t.Type == ETargetType.HUMAN).Select(t => t.Distance - 2f).ToArray();
        // Without this, two empty lists would compare equal and the test would prove nothing.
        Assert.NotEmpty(guides);
        Assert.Equal(guides, on.TutorialGuides);
        Assert.Empty(Generate(0, tutorial: false).TutorialGuides);
    }

    [Fact]
    public void Levels_7_and_11_draw_their_own_kinds()
    {
        // 7: obstacles, stacks, holes and bolts, never a vanishing run
        var seven = Generate(7);
        Assert.DoesNotContain(seven.Segments, s => s.Mark == SegmentMark.Vanishing);
        Assert.All(seven.TargetTypes, c => Assert.Contains(c, new[] { 0, 1, 2, 3, 4 }));
        // 11: a stack or a vanishing run, nothing else
        var eleven = Generate(11);
        // A vanishing run is recorded with codes 2 and 3, just as a hole is, so the codes cannot
        // tell the two apart and the segment marks are checked as well.
        Assert.Contains(eleven.Segments, s => s.Mark == SegmentMark.Vanishing);
        Assert.All(eleven.TargetTypes, c => Assert.Contains(c, new[] { 0, 2, 3 }));
    }

    [Fact]
    public void Level_8_asks_nothing_of_the_tower_above_its_first_step()
    {
        var g = Generate(8);
        // Segments 14 and 15 straddle the first step, which pins it to an exact place.
        Assert.Equal(0, g.Segments[14].Tier);
        Assert.Equal(1, g.Segments[15].Tier);
        // the stacks would have every later tier far higher; here each is one character above the last
        Assert.True(g.BestHeight > 10);
        // Differences between neighbours are compared, starting at the second entry, so the height
        // of the first step is left open.
        for (int k = 1; k < g.CutOffHeight.Count; k++) Assert.Equal(Bh, g.CutOffHeight[k] - g.CutOffHeight[k - 1], 4);
    }

    [Fact]
    public void Interactable_objects_are_drawn_from_segment_10_on_between_the_road_and_the_coins()
    {
        var marker = new Stackway.Engine.Scenes.Template("Marker", () => new Stackway.Engine.Scenes.GameObject("Marker"));
        // A single group with a single parameter leaves one template to pick from, which is why
        // each placed object can be compared with marker below.
        var data = new DataUsedAtLevel
        {
            m_InteractableObjectDatas = { new InteractableObjectData { _InteractableObjectParameters = { new InteractableObjectParameters { _InteractableObject = marker, _Ratio = 1 } } } },
        };
        var sw = new LevelSwitches { InteractableObject = true };
        var entry = MyConstants.FreshEntry(40, sw);
        var config = LevelConfig.Of(sw, 1f, true, new GiftConfig(), entry?.coinFreq, LevelManager.FindEnvSet(EnvSets, 40));
        var without = LevelGenerator.Generate(40, entry, config, Skins, 40 * 123);
        // Differs from the run above only in Interactables. With the same seed, whatever changes
        // in the result comes from the extra draws.
        var with = LevelGenerator.Generate(40, entry, config with { Interactables = data }, Skins, 40 * 123);

        Assert.Empty(without.Interactables);
        Assert.NotEmpty(with.Interactables);
        Assert.Equal(10, with.Interactables[0].Segment);
        Assert.All(with.Interactables, p => Assert.Same(marker, p.Template));
        // the road is drawn before them, the coins after
        Assert.Equal(LevelBuildFixture.Lists(without), LevelBuildFixture.Lists(with));
        // Drawing the objects moves the random sequence on, so the coins, drawn later, land
        // elsewhere.
        Assert.NotEqual(without.Coins, with.Coins);
    }

    [Theory]
    [InlineData(0, FinishKind.Stairs)]
    [InlineData(5, FinishKind.LongJump)]
    [InlineData(8, FinishKind.Rollercoaster)]
    [InlineData(24, FinishKind.Stairs)]
    [InlineData(26, FinishKind.LongJump)]
    public void The_finish_follows_the_level(int level, FinishKind kind)
    {
        var g = Generate(level);
        Assert.Equal(kind, g.Finish.Kind);
        // Roller and StairsSteps are filled for their own finish kind and null for the others, so
        // readers can use null as the test.
        Assert.Equal(kind == FinishKind.Rollercoaster, g.Roller != null);
        Assert.Equal(kind == FinishKind.Stairs, g.Finish.StairsSteps != null);
        // the rollercoaster's last tier has no wall: the track starts there
        Assert.Equal(g.Roller != null ? g.CutOffD.Count - 1 : g.CutOffD.Count, g.Walls.Count);
    }
}

/// <summary>The generator beside the game's shared state, and the scene built from its layout.</summary>
public class LevelGeneratorStateTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each one starts in a fresh game instance,
    /// entered before its body runs.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Fact]
    public void Generating_leaves_the_shared_generator_the_record_and_the_settings_alone()
    {
        using var f = new LevelBuildFixture();
        var record = new GameData { level = 3 };
        GameData.data = record;
        GameRandom.InitState(777);
        // Taken after seeding with 777, so one stray draw from the shared generator during
        // generation would show up as a different state.
        var before = GameRandom.Shared.Save();

        string first = LevelGeneratorTests.Describe(LevelGeneratorTests.Generate(33));
        Assert.Equal(before, GameRandom.Shared.Save());
        Assert.Same(record, GameData.data);
        Assert.Equal(3, record.level);

        // the switches are read into the configuration, not during generation
        f.Legacy.MoreLevels = true;
        f.Legacy.Linear = true;
        // Generate passes default switches of its own, so the changed settings must leave the text
        // as it was.
        Assert.Equal(first, LevelGeneratorTests.Describe(LevelGeneratorTests.Generate(33)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(33)]
    public void The_scenery_draws_on_from_where_generation_ended(int level)
    {
        using var f = new LevelBuildFixture();
        // Generated apart from the build below, only to learn the random state at which scenery
        // placement has to start.
        var layout = LevelDump.Generate(level);
        var host = new Stackway.Engine.Hosting.HeadlessHost();
        var g = f.Build(level, host: host);
        var lm = LevelManager.Instance;
        var built = Scenery(lm);
        Assert.NotEmpty(built);

        // scatter again from the layout's end state: the same scenery in the same places
        foreach (var t in lm.BGContainer.Children.ToArray()) t.SetParent(null, true);
        // Placement must resume from this exact state. The old scenery is detached first, from a
        // copy of the child list since detaching alters that list, so that only the new scenery is
        // read back.
        GameRandom.Shared.Restore(layout.EndState);
        lm.ConstructEnv(level, g.path);
        host.Frame(); // the scenery that overlapped is gone at the end of the frame
        Assert.Equal(built, Scenery(lm));
    }

    /// <summary>
    /// Reads the children of the LevelContainer__ groups in order, so a change of sequence counts
    /// as a difference just as a change of place does.
    /// </summary>
    private static List<string> Scenery(LevelManager lm)
        => lm.BGContainer.Children.Where(c => c.GameObject.Name.StartsWith("LevelContainer__", StringComparison.Ordinal))
            .SelectMany(c => c.Children).Select(t => $"{t.GameObject.Name} {t.Position} {t.Rotation} {t.LocalScale}").ToList();

    [Fact]
    public void A_rebuilt_level_reuses_its_sampled_path()
    {
        using var f = new LevelBuildFixture();
        var first = LevelDump.Generate(40);
        var again = LevelDump.Generate(40);
        // Compares references, not contents: the second generation must hand back the very same
        // path object, so code that altered a path would alter it for later builds too.
        Assert.Same(first.Path, again.Path);
    }
}
