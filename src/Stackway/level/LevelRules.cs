using Stackway.Config;

namespace Stackway.Level;

/// <summary>What the road builder places at a target slot; the level table's custom patterns are written in these.</summary>
public enum PlacementCode
{
    Obstacle = 0,
    Stack = 1,
    Hole = 2,
    /// <summary>Opens a run of vanishing segments with a hole.</summary>
    VanishingRun = 3,
    Bolt = 4,
    BoltAndFoam = 5,
    Foam = 6,
    Special = 7,
    BigObstacle = 8,
    SecondSpecial = 9,
}

/// <summary>The kind of a target as <c>targetTypes</c> and the dump carry it.</summary>
public enum TargetCode
{
    Human = 0,
    Obstacle = 1,
    HoleStart = 2,
    HoleEnd = 3,
    Bolt = 4,
    BoltWithFoam = 5,
    Foam = 6,
}

/// <summary>How a level without a table pattern chooses the kind of its next target.</summary>
public enum TargetRule
{
    /// <summary>Drawn: mostly holes, stacks and vanishing runs, sometimes bolts, specials and obstacles.</summary>
    Drawn,
    /// <summary>Stack, obstacle, stack, obstacle…</summary>
    StackThenObstacle,
    /// <summary>Stacks on the first tier, holes on the ones above.</summary>
    HolesAboveFirstTier,
    /// <summary>Drawn among obstacle, stack, hole and bolt, never a vanishing run.</summary>
    DrawnWithoutVanishing,
    /// <summary>Stacks, and every fourth target from the second a pair of holes.</summary>
    HolePairs,
    /// <summary>A coin toss between a stack and a vanishing run.</summary>
    StackOrVanishing,
}

/// <summary>
/// The few levels that bend the road builder's rules, named; every other level follows the table and the
/// fallback alone.
/// </summary>
public sealed record LevelRules
{
    public TargetRule Targets { get; init; }
    /// <summary>Starts two units before the start instead of ten (every fifth level, and the straight level 8).</summary>
    public bool ShortRunUp { get; init; }
    /// <summary>The tier steps come five segments later than an even split would put them.</summary>
    public bool LateTiers { get; init; }
    /// <summary>From segment 15 on the road is one tier higher than the even split says.</summary>
    public bool EarlyFirstStep { get; init; }
    /// <summary>Tiers above the second ask nothing of the tower: each is one character higher than the last.</summary>
    public bool FreeUpperTiers { get; init; }
    /// <summary>The spacing of targets is drawn per segment instead of read from the table.</summary>
    public bool DrawnSpacing { get; init; }
    /// <summary>Stacks may be five characters tall.</summary>
    public bool TallStacks { get; init; }
    /// <summary>The first level: its stack guides double as the tutorial's marks.</summary>
    public bool TutorialLevel { get; init; }
    /// <summary>Coin rows may rise and fall, not only run flat or stand in a column.</summary>
    public bool AllCoinPatterns { get; init; }
    /// <summary>Without a rollercoaster, the level ends on stairs (else on a long jump).</summary>
    public bool EndsOnStairs { get; init; }
    /// <summary>The early tier levels run over the ground's edge: nothing may land on their ground.</summary>
    public bool GroundWithoutCollision { get; init; }
    /// <summary>The ground lies a little deeper, under the thick road of level 3.</summary>
    public bool SunkGround { get; init; }

    /// <summary>The rules of a level; the switches only matter to the few rules that name them.</summary>
    public static LevelRules For(int level, bool moreLevels = false, bool linear = false) => new()
    {
        Targets = level switch
        {
            2 or 3 or 4 => TargetRule.StackThenObstacle,
            6 => TargetRule.HolesAboveFirstTier,
            7 => TargetRule.DrawnWithoutVanishing,
            8 => TargetRule.HolePairs,
            11 => TargetRule.StackOrVanishing,
            _ => TargetRule.Drawn,
        },
        ShortRunUp = level % 5 == 4 || (level == 8 && linear),
        LateTiers = moreLevels && level == 13,
        EarlyFirstStep = level == 8,
        FreeUpperTiers = level == 8,
        DrawnSpacing = level == 10 || level >= 12,
        TallStacks = moreLevels && level >= 31,
        TutorialLevel = level == 0,
        AllCoinPatterns = level >= 10,
        EndsOnStairs = level % 10 < 5,
        GroundWithoutCollision = level is 1 or 2 or 3,
        SunkGround = level == 3,
    };
}

/// <summary>The switches level generation reads, copied so a generation cannot see them change.</summary>
public readonly record struct LevelSwitches(
    bool MoreLevels, bool HardLevels, bool Linear, bool NewJump, bool HoleMaterial,
    bool InteractableObject, bool EndControl, bool NewRollercoaster)
{
    public static LevelSwitches From(LegacyABTestsConfig c) => new(
        c.MoreLevels, c.HardLevels, c.Linear, c.NewJump, c.HoleMaterial, c.InteractableObject, c.EndControl, c.NewRollercoaster);
}
