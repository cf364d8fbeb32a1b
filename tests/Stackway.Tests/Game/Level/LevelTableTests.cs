/*
 * Checks the level table and what is derived from it: custom patterns, the rules for levels
 * without an entry, the entries that depend on switches, and the background colours. The table is
 * static and ApplySwitches changes it in place, so it is reset around each test and once between
 * two sets of switches. The last test compares that changed table with FreshEntry, which makes an
 * entry from the switches alone.
 */
using Stackway.Config;
using Stackway.Engine.Rendering;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public class LevelTableTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// xUnit runs the constructor and Dispose around each test case, so no case sees entries left
    /// by another and none are left for other classes.
    /// </summary>
    public LevelTableTests() => MyConstants.ResetTable();
    public void Dispose() => MyConstants.ResetTable();

    [Fact]
    public void Custom_patterns_hold_their_listed_codes_then_the_tail()
    {
        var five = MyConstants.specs[5].customPattern;
        // Twelve listed codes and a tail of fifteen ones make 27. The pattern of level 12 below
        // has just its nine codes and no tail.
        Assert.Equal(27, five.Length);
        Assert.Equal(new[] { 0, 0, 0, 7, 8, 8, 8, 7, 0, 0, 1, 0 }, five[..12]);
        Assert.All(five[12..], c => Assert.Equal(1, c));
        Assert.Equal(new[] { 1, 7, 8, 7, 8, 0, 1, 7, 8, 0, 1, 0 }, MyConstants.specs[10].customPattern[..12]);
        Assert.Equal(new[] { 0, 0, 9, 8, 0, 1, 9, 8, 8 }, MyConstants.specs[12].customPattern);
        // fields not listed keep the defaults
        Assert.Equal(0.1f, MyConstants.specs[5].thickness);
        Assert.Equal(80f, MyConstants.specs[11].pathLength);
    }

    [Theory]
    [InlineData(13, 0.85f, true)]
    [InlineData(15, 0.7f, false)]
    [InlineData(16, 0.8f, false)]
    [InlineData(17, 0.8f, false)]
    [InlineData(18, 0.85f, true)]
    [InlineData(19, 0.7f, false)]
    [InlineData(2, 0.8f, false)] // an entry wins over the remainder rule
    [InlineData(4, 0.7f, false)]
    public void Levels_without_an_entry_take_difficulty_and_finish_from_their_remainder(int level, float difficulty, bool roller)
    {
        // The remainder is that of a division by five: 13 and 18 leave 3 and get 0.85 with a
        // rollercoaster, 16 and 17 leave 1 and 2 and get 0.8, 15 and 19 leave 0 and 4 and get 0.7.
        // The roller column is checked only where the level has no entry.
        Assert.Equal(difficulty, MyConstants.Difficulty(level));
        if (MyConstants.Entry(level) == null) Assert.Equal(roller, MyConstants.FallbackHasRoller(level));
    }

    [Fact]
    public void Level_14_follows_the_switches_and_applying_them_again_changes_nothing()
    {
        Assert.Null(MyConstants.Entry(14));
        MyConstants.ApplySwitches(new LegacyABTestsConfig { MoreLevels = true });
        var more = MyConstants.Entry(14);
        Assert.Equal((5, 5, 35f), (more.numTiers, more.fixedStack, more.pathLength));
        Assert.Null(more.stackPattern);

        // Needed because the first ApplySwitches has already put an entry for level 14 into the
        // table.
        MyConstants.ResetTable();
        var both = new LegacyABTestsConfig { MoreLevels = true, HardLevels = true };
        MyConstants.ApplySwitches(both);
        var hard = MyConstants.Entry(14);
        Assert.Equal(6, hard.numTiers);
        Assert.Equal(new[] { 1, 2, 1, 2 }, hard.stackPattern);
        Assert.True(hard.mustPerfect && hard.hasGround && hard.targetsCloseToWall);
        // With both switches on, the hard variant takes level 14: its fixed stack is 0, not the 5
        // that MoreLevels alone gives.
        Assert.Equal(0, hard.fixedStack);

        // A copy of the keys and references, since the next call works on the same dictionary.
        // Assert.Same then shows that the entries are kept and not replaced by equal ones.
        var before = MyConstants.specs.ToDictionary(kv => kv.Key, kv => kv.Value);
        MyConstants.ApplySwitches(both);
        Assert.Equal(before.Keys.Order(), MyConstants.specs.Keys.Order());
        Assert.All(before, kv => Assert.Same(kv.Value, MyConstants.specs[kv.Key]));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 19, 24, 29, 39, 49, 59 }, MyConstants.specs.Keys.Order());
    }

    /// <summary>
    /// Up to 20 a level uses its own entry. Beyond that the expected values follow 4 + level % 17:
    /// 21 gives 4 + 4 = 8, 37 gives 4 + 3 = 7 and 200 gives 4 + 13 = 17. The first entry past the
    /// table is therefore 8 and not 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 20)]
    [InlineData(21, 8)]
    [InlineData(37, 7)]
    [InlineData(38, 8)]
    [InlineData(200, 17)]
    public void Colour_entries_past_the_table_repeat_from_entry_4(int level, int entry)
        => Assert.Equal(entry, MyConstants.ColourEntry(level));

    [Fact]
    public void Colours_are_fractions_of_255_and_opaque()
    {
        Assert.Equal(21, MyConstants.bgCol.Length);
        Assert.All(MyConstants.bgCol, e => Assert.Equal(3, e.Length));
        // 210 / 255 = 0.8235294.
        Assert.Equal(0.8235294f, MyConstants.bgCol[0][0].R, 6);
        Assert.Equal(new Color(1, 1, 1, 1), MyConstants.bgCol[5][0]);
        Assert.Equal(Color.FromBytes(111, 62, 22), MyConstants.bgCol[14][2]);
        Assert.Equal(Color.FromBytes(3, 25, 39), MyConstants.ColoursFor(19)[0]);
        // Level 21 lies past the table and takes its colours from entry 8.
        Assert.Equal(Color.FromBytes(167, 235, 255), MyConstants.ColoursFor(21)[1]);
        Assert.All(MyConstants.bgCol.SelectMany(e => e), c => Assert.Equal(1f, c.A));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_fresh_entry_is_what_a_fresh_table_holds_once_the_switches_are_applied(bool moreLevels, bool hardLevels)
    {
        MyConstants.ApplySwitches(new LegacyABTestsConfig { MoreLevels = moreLevels, HardLevels = hardLevels });
        var sw = new LevelSwitches { MoreLevels = moreLevels, HardLevels = hardLevels };
        for (int level = 0; level <= 200; level++)
        {
            var table = MyConstants.Entry(level);
            var fresh = MyConstants.FreshEntry(level, sw);
            // Both sides must be null or both hold equal values; a level with an entry on one side
            // only fails, and the message names it.
            Assert.True(table == null ? fresh == null : table.SameAs(fresh), $"level {level}");
        }
    }
}
