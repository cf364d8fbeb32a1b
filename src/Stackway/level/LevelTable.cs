using Stackway.Config;
using Stackway.Engine.Rendering;

namespace Stackway.Level;

/// <summary>How the kinds of a level's targets are chosen.</summary>
public enum LevelPattern
{
    /// <summary>Per-level rules of the road builder.</summary>
    None = 0,
    /// <summary>Every target is a stack of humans.</summary>
    HumanOnly = 1,
    /// <summary>Target codes follow <see cref="LevelSpec.customPattern"/>, the last one repeating.</summary>
    Custom = 2,
}

/// <summary>The handful of numbers a level is generated from.</summary>
public class LevelSpec
{
    public int numTiers = 1;
    public float thickness = 0.1f;
    public bool hasGround;
    public bool hasRoller;
    /// <summary>Forward length covered by the curved part of the path.</summary>
    public float pathLength = 80;
    /// <summary>Random anchors of the path.</summary>
    public int curves = 8;
    /// <summary>Half-width of each anchor's jitter, forward and sideways.</summary>
    public float curviness = 5;
    /// <summary>Turns the humans placed so far into the height a tier step asks for.</summary>
    public float difficulty = 0.8f;
    /// <summary>Chance per road segment of starting a coin pattern.</summary>
    public float coinFreq;
    /// <summary>Least path distance between two targets.</summary>
    public float targetFreq = 10;
    public bool targetsCloseToWall;
    /// <summary>Each tier above the first asks one more character.</summary>
    public bool mustPerfect;
    public LevelPattern pattern = LevelPattern.None;
    public int[]? customPattern;
    /// <summary>Stack heights in order, cycled.</summary>
    public int[]? stackPattern;
    /// <summary>1 or more: every stack of humans has this height.</summary>
    public int fixedStack;

    /// <summary>Field by field, so re-applying an equal entry can be told from a change.</summary>
    public bool SameAs(LevelSpec? o) =>
        o != null && numTiers == o.numTiers && thickness == o.thickness && hasGround == o.hasGround
        && hasRoller == o.hasRoller && pathLength == o.pathLength && curves == o.curves && curviness == o.curviness
        && difficulty == o.difficulty && coinFreq == o.coinFreq && targetFreq == o.targetFreq
        && targetsCloseToWall == o.targetsCloseToWall && mustPerfect == o.mustPerfect && pattern == o.pattern
        && SameCodes(customPattern, o.customPattern) && SameCodes(stackPattern, o.stackPattern) && fixedStack == o.fixedStack;

    private static bool SameCodes(int[]? a, int[]? b) => a == null ? b == null : b != null && a.AsSpan().SequenceEqual(b);
}

/// <summary>The level table, its fallback and the level colours.</summary>
public static class MyConstants
{
    /// <summary>The fallback for levels without an entry.</summary>
    public static readonly LevelSpec defaultSpec = new();

    /// <summary>Level counter to entry. Lives for the process; the switches extend it at each level start.</summary>
    public static ref Dictionary<int, LevelSpec> specs => ref specsSlot.Ref;
    private static readonly GameLocal<Dictionary<int, LevelSpec>> specsSlot = new(() => BuildTable());

    /// <summary>Per level colour entry: background (sky and fog), road, buildings and walls.</summary>
    public static readonly Color[][] bgCol = BuildColours();

    /// <summary>Back to the table as the process first built it (tests switch configurations back and forth).</summary>
    internal static void ResetTable() => specs = BuildTable();

    /// <summary>The entry of a level, or none.</summary>
    public static LevelSpec? Entry(int level) => specs.TryGetValue(level, out var s) ? s : null;

    /// <summary>The entry of a level, or the fallback.</summary>
    public static LevelSpec SpecFor(int level) => Entry(level) ?? defaultSpec;

    /// <summary>Difficulty of a level: its entry's, else by the level's remainder modulo 5.</summary>
    public static float Difficulty(int level) => Difficulty(Entry(level), level);

    /// <summary>Difficulty of a level with entry <paramref name="e"/> (none: by the level's remainder modulo 5).</summary>
    public static float Difficulty(LevelSpec? e, int level)
    {
        if (e != null) return e.difficulty;
        return (level % 5) switch { 1 or 2 => 0.8f, 3 => 0.85f, _ => 0.7f };
    }

    /// <summary>Levels without an entry that end on a rollercoaster.</summary>
    public static bool FallbackHasRoller(int level) => level % 5 == 3;

    /// <summary>The colour entry of a level: past the table, the entries from 4 on repeat.</summary>
    public static int ColourEntry(int level) => level < bgCol.Length ? level : 4 + level % 17;

    public static Color[] ColoursFor(int level) => bgCol[ColourEntry(level)];

    /// <summary>
    /// Adds the switch entries: the 5-tier level 14 if missing, then the hard levels (replacing). Both
    /// give equal content every time, so applying them again changes nothing.
    /// </summary>
    public static void ApplySwitches(LegacyABTestsConfig config)
    {
        if (config.MoreLevels && !specs.ContainsKey(14)) specs[14] = FiveTierFourteen();
        if (config.HardLevels)
            foreach (int level in HardLevels)
            {
                var s = HardEntry(level);
                if (!s.SameAs(Entry(level))) specs[level] = s;
            }
    }

    /// <summary>
    /// The entry of a level as a fresh process's table has it once the switches are applied, without
    /// touching the table.
    /// </summary>
    public static LevelSpec? FreshEntry(int level, LevelSwitches switches)
    {
        if (switches.HardLevels && Array.IndexOf(HardLevels, level) >= 0) return HardEntry(level);
        if (s_Fresh.TryGetValue(level, out var s)) return s;
        return switches.MoreLevels && level == 14 ? FiveTierFourteen() : null;
    }

    private static readonly Dictionary<int, LevelSpec> s_Fresh = BuildTable();

    private static readonly int[] HardLevels = { 14, 19, 24, 29, 39, 49, 59 };

    private static LevelSpec FiveTierFourteen() => new()
    {
        numTiers = 5, pathLength = 35, curves = 1, curviness = 0, difficulty = 1, coinFreq = 0.02f,
        targetFreq = 4, targetsCloseToWall = true, pattern = LevelPattern.HumanOnly, fixedStack = 5,
    };

    private static LevelSpec HardEntry(int level) => level switch
    {
        14 => Hard(6, 30, 1, 2, 1, 2),
        19 => Hard(5, 25, 1, 2, 3),
        24 => Hard(6, 30, 3, 4, 1, 2),
        29 => Hard(6, 30, 2, 2, 1, 5),
        39 => Hard(6, 30, 4, 1, 1, 4),
        49 => Hard(6, 30, 2, 2, 3, 5),
        _ => Hard(6, 30, 3, 2, 1, 4),
    };

    private static LevelSpec Hard(int tiers, float length, params int[] stacks) => new()
    {
        numTiers = tiers, hasGround = true, pathLength = length, curves = 1, curviness = 0, difficulty = 1,
        coinFreq = 0, targetFreq = 3, targetsCloseToWall = true, mustPerfect = true,
        pattern = LevelPattern.HumanOnly, stackPattern = stacks,
    };

    private static Dictionary<int, LevelSpec> BuildTable()
    {
        var t = new Dictionary<int, LevelSpec>
        {
            [0] = new() { numTiers = 1, hasGround = true, difficulty = 0, coinFreq = 0, pathLength = 50, curves = 5, targetFreq = 7, pattern = LevelPattern.HumanOnly },
            [1] = new() { numTiers = 2, hasGround = true, difficulty = 0.8f, coinFreq = 0.05f, targetFreq = 8, pattern = LevelPattern.HumanOnly },
            [2] = new() { numTiers = 2, thickness = 0.8f, hasGround = true, difficulty = 0.8f, coinFreq = 0.02f, targetFreq = 7 },
            [3] = new() { numTiers = 2, thickness = 1.5f, hasGround = true, hasRoller = true, curves = 3, difficulty = 0.85f, coinFreq = 0.02f, targetFreq = 5 },
            [4] = new() { numTiers = 6, pathLength = 15, curves = 1, curviness = 0, difficulty = 0.7f, targetFreq = 7 },
            [5] = new()
            {
                numTiers = 2, curviness = 3, difficulty = 0.7f, coinFreq = 0.05f, targetFreq = 4, pattern = LevelPattern.Custom,
                customPattern = WithTail(new[] { 0, 0, 0, 7, 8, 8, 8, 7, 0, 0, 1, 0 }, 1, 15),
            },
            [6] = new() { numTiers = 2, pathLength = 120, curves = 12, difficulty = 0.8f, coinFreq = 0.02f, targetFreq = 6 },
            [7] = new() { numTiers = 2, pathLength = 120, curves = 12, difficulty = 0.8f, coinFreq = 0.02f, targetFreq = 5 },
            [8] = new() { numTiers = 3, hasRoller = true, pathLength = 120, curves = 12, difficulty = 0.85f, coinFreq = 0.02f, targetFreq = 5 },
            [9] = new()
            {
                numTiers = 6, hasGround = true, pathLength = 30, curves = 1, curviness = 0, difficulty = 1, coinFreq = 0, targetFreq = 3,
                targetsCloseToWall = true, mustPerfect = true, pattern = LevelPattern.HumanOnly, fixedStack = 1,
            },
            [10] = new()
            {
                numTiers = 2, curviness = 3, difficulty = 0.7f, coinFreq = 0.05f, targetFreq = 4, pattern = LevelPattern.Custom,
                customPattern = WithTail(new[] { 1, 7, 8, 7, 8, 0, 1, 7, 8, 0, 1, 0 }, 1, 15),
            },
            [11] = new() { numTiers = 1, difficulty = 0.8f, coinFreq = 0.02f, targetFreq = 6 },
            [12] = new()
            {
                numTiers = 3, pathLength = 100, curviness = 3, difficulty = 0.7f, coinFreq = 0.05f, targetFreq = 4, pattern = LevelPattern.Custom,
                customPattern = new[] { 0, 0, 9, 8, 0, 1, 9, 8, 8 },
            },
        };
        return t;
    }

    private static int[] WithTail(int[] head, int code, int count)
    {
        var all = new int[head.Length + count];
        head.CopyTo(all, 0);
        all.AsSpan(head.Length).Fill(code);
        return all;
    }

    private static Color[][] BuildColours()
    {
        static Color[] E(byte r0, byte g0, byte b0, byte r1, byte g1, byte b1, byte r2, byte g2, byte b2)
            => new[] { Color.FromBytes(r0, g0, b0), Color.FromBytes(r1, g1, b1), Color.FromBytes(r2, g2, b2) };
        var t = new Color[21][];
        for (int i = 0; i <= 3; i++) t[i] = E(210, 255, 254, 204, 204, 204, 248, 193, 76);
        for (int i = 4; i <= 6; i++) t[i] = E(255, 255, 255, 0, 207, 255, 0, 104, 255);
        for (int i = 7; i <= 8; i++) t[i] = E(0, 76, 89, 167, 235, 255, 100, 65, 115);
        for (int i = 9; i <= 13; i++) t[i] = E(255, 217, 126, 156, 96, 0, 186, 78, 0);
        t[14] = E(162, 234, 255, 32, 161, 28, 111, 62, 22);
        t[15] = E(212, 212, 212, 141, 255, 138, 248, 193, 76);
        t[16] = E(148, 0, 255, 223, 155, 255, 0, 225, 255);
        t[17] = E(231, 206, 227, 194, 253, 255, 255, 184, 209);
        t[18] = E(206, 255, 26, 65, 64, 102, 170, 169, 90);
        t[19] = E(3, 25, 39, 157, 209, 241, 80, 138, 168);
        t[20] = E(214, 246, 221, 244, 152, 156, 218, 196, 247);
        return t;
    }
}
