#nullable enable

using Stackway.Character;
using Stackway.Config;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

/// <summary>The winnability check: what a wall costs with and without a hop, what the holes before a wall
/// leave of its hop, what specials and the ride count.</summary>
public class LevelCheckTests
{
    private const float Bh = 0.34f;
    private static readonly IReadOnlyList<int> Skins = Enumerable.Range(0, LevelTemplates.SkinCount).ToArray();
    private static readonly List<EnvSet> EnvSets = EnvSetLoader.LoadAll();
    // the game's default speed multiplier
    private static readonly HopCurve Hop = HopCurve.Ordinary(4.4f, 2f, 1.1f);

    private static LevelConfig Config(int level, LevelSwitches sw = default)
        => LevelConfig.Of(sw, 1.1f, true, new GiftConfig(), MyConstants.FreshEntry(level, sw)?.coinFreq, LevelManager.FindEnvSet(EnvSets, level));

    private static LevelLayout Generate(int level, LevelSwitches sw = default)
        => LevelGenerator.Generate(level, MyConstants.FreshEntry(level, sw), Config(level, sw), Skins, level * 123);

    public static TheoryData<string, float, float[], bool> HoleCases => new()
    {
        // a hop meets the wall from open road
        { "no hole", 35.07f, [], false },
        { "a hole far before", 35.07f, [20f, 20.6f], false },
        // one hop clears the hole and is still high at the wall
        { "a hole one hop serves with the wall", 35.27f, [33.95f, 34.55f], false },
        // the hop over the hole leaves early and lands in time for the wall's own hop
        { "a hole just before", 35.07f, [33.18f, 33.8f], false },
        // the hop before lands too late for that early hop: the wall's hop starts after its last chance
        { "two holes just before", 35.07f, [30.56f, 31.18f, 33.18f, 33.8f], true },
        { "two holes before the second wall", 71.13f, [66.62f, 67.24f, 68.72f, 69.34f], true },
        // the runner is ready again a few frames after it lands: two chained hops come a frame short
        { "a hole's hop chained to the wall's, too late by a frame", 34.345f, [29.3746f, 29.9778f, 32.4727f, 33.0807f], true },
        { "the second hop cannot leave before its hole", 72.092f, [67.0871f, 67.7026f, 69.1783f, 69.7909f], true },
    };

    [Theory]
    [MemberData(nameof(HoleCases))]
    public void Holes_before_a_wall_leave_its_hop_or_not(string why, float cut, float[] spans, bool blocked)
    {
        var holes = new List<(float, float)>();
        for (int i = 0; i < spans.Length; i += 2) holes.Add((spans[i], spans[i + 1]));
        Assert.True(LevelCheck.WallHopBlocked(holes, cut, Hop, Bh, 2f) == blocked, why);
    }

    /// <summary>Level 1 with no targets: a tower of one, two walls of the given heights.</summary>
    private static LevelLayout Bare(float first, float second)
    {
        var g = Generate(1);
        return g with
        {
            Targets = [],
            CutOffD = [30f, g.GoalD - Bh],
            CutOffHeight = [first, second],
        };
    }

    [Fact]
    public void A_hop_saves_one_character_at_a_wall()
    {
        var config = Config(1);
        // one character hops onto each one-character step
        var ok = LevelCheck.Check(Bare(Bh, 2 * Bh), config);
        Assert.True(ok.Winnable, ok.ToString());
        Assert.Equal([1, 1], ok.TowerAfterWall);
        // two characters high is one too many for a tower of one
        var lost = LevelCheck.Check(Bare(2 * Bh, 3 * Bh), config);
        Assert.Equal(CheckFailure.Wall, lost.Failure);
        Assert.Equal(0, lost.FailWall);
    }

    [Fact]
    public void Stacks_count_their_characters_and_specials_two_heights()
    {
        var config = Config(1);
        var g = Bare(4 * Bh, 5 * Bh);
        int seg = g.Segments.First(s => s.Distance > 10).Index;
        var humans = Enumerable.Range(0, 3).Select(_ => new RoadHuman(0, default)).ToArray();
        LevelLayout With(RoadPiece piece, int height)
        {
            var segments = g.Segments.ToArray();
            segments[seg] = segments[seg] with { Piece = piece };
            return g with
            {
                Segments = segments,
                Targets = [new TargetPlan(TargetCode.Human, ETargetType.HUMAN, g.Segments[seg].Distance, 1 + height, seg, 0, height)],
            };
        }
        // a tower of four hops a four-character step and keeps its top one
        var stack = LevelCheck.Check(With(new RoadPiece(PieceKind.Stack) { Humans = humans }, 3), config);
        Assert.True(stack.Winnable, stack.ToString());
        Assert.Equal([1, 1], stack.TowerAfterWall);
        // a special stands two tall: with the one character above it that is three, not enough for four
        var big = LevelCheck.Check(With(new RoadPiece(PieceKind.Special) { Which = 0 }, 1), config);
        Assert.Equal(CheckFailure.Wall, big.Failure);
        // the rabbit hops higher: on its hop the one above it gets over
        var rabbit = LevelCheck.Check(With(new RoadPiece(PieceKind.Special) { Which = 1 }, 1), config);
        Assert.True(rabbit.Winnable, rabbit.ToString());
    }

    [Fact]
    public void The_ride_wants_a_character_for_every_box()
    {
        var g = Generate(3);
        var config = Config(3);
        var result = LevelCheck.Check(g, config);
        Assert.True(result.Winnable, result.ToString());
        int tower = result.TowerAfterWall[^1];
        Assert.True(LevelCheck.Check(g with { Roller = g.Roller! with { RollerReq = tower } }, config).Winnable);
        var lost = LevelCheck.Check(g with { Roller = g.Roller! with { RollerReq = tower + 1 } }, config);
        Assert.Equal(CheckFailure.Roller, lost.Failure);
        Assert.Equal(tower, lost.Tower);
    }

    [Fact]
    public void Every_rated_jump_good_keeps_one_character_of_each_stack()
    {
        var sw = new LevelSwitches { NewJump = true };
        var g = Generate(3, sw);
        var all = LevelCheck.Check(g, Config(3));
        var one = LevelCheck.Check(g, Config(3, sw));
        int stacks = g.Targets.Count(t => t.Code == TargetCode.Human);
        int characters = g.Targets.Where(t => t.Code == TargetCode.Human).Sum(t => t.StackHeight);
        Assert.True(characters > stacks, "level 3 has a stack of more than one");
        Assert.True(one.TowerAfterWall[0] < all.TowerAfterWall[0]);
    }
}

/// <summary>The road builder keeps every level winnable for a perfect player: the first levels and a spread up to the cap.</summary>
public class LevelCheckSweepTests
{
    private static readonly List<EnvSet> EnvSets = EnvSetLoader.LoadAll();
    private static readonly IReadOnlyList<int> Skins = Enumerable.Range(0, LevelTemplates.SkinCount).ToArray();

    [Fact]
    public void Every_level_of_a_large_sample_is_winnable()
    {
        // levels the old budget lost (a ride short of the train, holes that left no hop at a wall) among the rest
        var levels = Enumerable.Range(0, 1200).Concat([1346, 2037, 2196, 3448, 3717, 3813, 324467, 999745, 999818])
            .Concat(Enumerable.Range(0, 3000).Select(i => 1200 + i * 333)).Distinct();
        var lost = new List<string>();
        foreach (int level in levels)
        {
            var entry = MyConstants.FreshEntry(level, default);
            var config = LevelConfig.Of(default, 1.1f, true, new GiftConfig(), entry?.coinFreq, LevelManager.FindEnvSet(EnvSets, level));
            var result = LevelCheck.Check(LevelGenerator.Generate(level, entry, config, Skins, level * 123), config);
            if (!result.Winnable) lost.Add($"{level}: {result}");
        }
        Assert.Empty(lost);
    }
}
