/*
 * Generates fixed levels and compares their lists, written as one line of text, with stored
 * strings. The fixture does the groundwork: it starts from a reset configuration and level table,
 * generates a layout without the scene and prints floats in round-trip form, so a change in the
 * last digit of one distance already fails. The second test checks that a level repeats, then
 * samples the path alone from a new random generator, which ties the seed and the first draws to
 * the level number.
 */
namespace Stackway.Tests.Game.Level;

/// <summary>
/// The generated lists of a handful of levels, pinned. They were produced once by the builder after
/// levels 0, 2 and 9 had been worked through by hand; any change in the order or number of random
/// draws, or in the placement rules, shows up here.
/// </summary>
public class LevelDrawOrderTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every row enters a game instance of
    /// its own.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// A row gives the level, the MoreLevels and HardLevels switches and the expected line. The
    /// numbers can be cross-checked: on level 0 the skins list holds 15 ids and best is 16, one
    /// more, which is also the last tall value; the last cutD lies 0.51 before len (77.23594 -
    /// 76.725945). Values such as 3.3999999 are the float's exact round-trip text, so rounding one
    /// to 3.4 makes its row fail.
    /// </summary>
    [Theory]
        [InlineData(0, false, false,
            "len=77.23594 best=16 roller=0 tiers=1 cutD=76.725945 cutH=0.34 tD=17.308533,24.652586,31.952297,39.257988,46.497437,53.804512,61.115913,68.37423 tT=0,0,0,0,0,0,0,0 tall=4,6,7,9,12,14,15,16 skins=0,17,9,9,9,0,23,8,18,5,21,11,16,20,12")]
        [InlineData(2, false, false,
            "len=99.354 best=14 roller=0 tiers=2 cutD=49.27497,98.844 cutH=1.7,3.74 tD=17.246914,24.49407,31.682747,38.95064,59.74913,67.05985,74.39646,81.74425,89.03216 tT=0,1,0,1,0,1,0,1,0 tall=4,4,7,7,6,6,7,7,10 skins=9,10,11,15,19,2,11,7,17,19,2,0,7")]
        [InlineData(3, false, false,
            "len=93.77871 best=12 roller=5 tiers=2 cutD=46.973774,93.268715 cutH=2.04,3.3999999 tD=15.212727,20.430431,25.665018,30.906708,36.133217,41.336357,57.473877,62.7089,67.92099,73.092445,78.2135,83.30006,88.45732 tT=0,1,0,1,0,1,0,1,0,1,0,1,0 tall=2,2,5,5,7,7,4,4,5,5,6,6,7 skins=19,12,22,9,5,21,9,18,5,0,1")]
        [InlineData(5, false, false,
            "len=98.943886 best=15 roller=0 tiers=2 cutD=49.193302,98.43389 cutH=1.02,3.3999999 tD=14.173364,18.355179,22.453213,26.561737,30.68333,34.812737,38.955467,43.09369,59.639503,63.809704,67.8723,72.05927,76.24987,80.438,84.63067,88.80473,92.89308 tT=1,1,1,0,1,1,1,0,1,1,0,1,0,0,0,0,0 tall=1,1,1,2,2,2,2,3,1,1,2,2,3,6,8,10,11 skins=100,100,11,3,19,15,0,5,0,17,6,6")]
        [InlineData(8, false, false,
            "len=130.80885 best=19 roller=15 tiers=3 cutD=7.3849998,43.350014,87.33951,130.29886 cutH=0.34,0.68,1.02,1.36 tD=18.199238,22.95578,23.556337,24.070482,29.033474,33.758858,34.357635,34.874146,54.158955,58.92959,59.533806,60.039852,64.99256,69.81944,70.42815,70.94679,75.92982,80.76518,81.377014,81.89715,97.88574,102.71666,103.32913,103.84822,108.736984,113.51424,114.12369,114.64365,119.596405,124.32768,124.92993,125.4341 tT=0,2,3,3,0,2,3,3,0,2,3,3,0,2,3,3,0,2,3,3,0,2,3,3,0,2,3,3,0,2,3,3 tall=3,3,3,3,6,6,6,6,8,8,8,8,11,11,11,11,12,12,12,12,15,15,15,15,17,17,17,17,19,19,19,19 skins=5,19,3,8,7,17,12,1,14,3,2,2,20,11,5,12,18,19")]
        [InlineData(9, false, false,
            "len=37 best=5 roller=0 tiers=6 cutD=6.185,12.352089,18.554707,24.753082,30.912634,36.49 cutH=0.34,1.02,1.7,2.38,3.06,3.3999999 tD=9.841894,16.018847,22.27969,28.440098 tT=0,0,0,0 tall=2,2,2,2 skins=19,7,17,13")]
        [InlineData(13, false, false,
            "len=95.102875 best=9 roller=5 tiers=2 cutD=47.204052,94.59288 cutH=1.02,2.3799999 tD=15.868222,16.484232,19.014925,19.632015,24.259949,24.876005,31.033794,31.64789,37.178734,37.78328,43.14518,57.631195,62.470043,63.081882,70.17879,75.554565,76.1707,81.71017,86.51213,87.11122 tT=2,3,2,3,2,3,2,3,2,3,0,0,2,3,0,2,3,0,2,3 tall=1,1,1,1,1,1,1,1,1,1,4,3,3,3,4,4,4,7,7,7 skins=20,2,1,13,0,19,2,8")]
        [InlineData(40, false, false,
            "len=105.60245 best=6 roller=0 tiers=3 cutD=35.525475,70.584755,105.09245 cutH=1.02,1.36,1.7 tD=14.820751,15.434771,18.48867,19.105413,24.12437,29.4776,30.084925,45.946404,51.15352,51.770332,53.766975,54.3778,58.785275,63.563255,64.17202,80.567154,81.17874,84.20261,84.81912,89.87587,90.492615,93.51295,94.11338,99.6917,100.284996 tT=2,3,2,3,0,2,3,0,2,3,2,3,1,2,3,2,3,2,3,2,3,2,3,2,3 tall=1,1,1,1,4,4,4,3,3,3,3,3,3,3,3,3,3,3,3,3,3,3,3,3,3 skins=12,15,13,100")]
        [InlineData(24, false, true,
            "len=37 best=11 roller=0 tiers=6 cutD=6.185,12.352089,18.554707,24.753082,30.912634,36.49 cutH=0.34,1.7,3.4,4.08,5.1,5.44 tD=9.841894,16.018847,22.27969,28.440098 tT=0,0,0,0 tall=4,5,2,3 skins=11,0,13,10,16,8,1,11,2,12")]
        [InlineData(14, true, false,
            "len=42 best=21 roller=0 tiers=5 cutD=8.23221,16.474815,25.427404,33.635937,41.49 cutH=0.34,2.04,3.74,5.44,7.1400003 tD=11.904057,20.244335,29.097973,37.32743 tT=0,0,0,0 tall=6,7,8,9 skins=6,22,6,4,14,13,7,21,4,11,2,10,23,15,4,20,7,3,6,10")]
        [InlineData(33, true, false,
            "len=100.78288 best=16 roller=3 tiers=3 cutD=33.558346,67.19931,100.27289 cutH=1.36,4.08,4.42 tD=16.702572,22.033112,22.646326,28.561314,44.00312,49.73178,55.901505,61.25419,61.859474,64.3441,64.946655,78.05342,83.82049,84.42249,90.36893 tT=0,2,3,0,0,0,0,2,3,2,3,0,2,3,5 tall=3,3,3,4,4,5,10,10,10,10,10,4,4,4,4 skins=16,2,100,22,20,17,10,3,9,12,8,6,100")]
    public void Generated_lists_stay_as_pinned(int level, bool moreLevels, bool hardLevels, string expected)
    {
        // The fixture's constructor resets the configuration, so a row does not inherit the
        // switches of the row before. They must be set before Generate, which reads them when it
        // makes the level.
        using var f = new LevelBuildFixture();
        f.Legacy.MoreLevels = moreLevels;
        f.Legacy.HardLevels = hardLevels;
        Assert.Equal(expected, LevelBuildFixture.Lists(f.Generate(level)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(33)]
    public void Same_level_generates_the_same_twice_and_seeds_with_level_times_123(int level)
    {
        // The seeds here are 0 for level 0, 123 for level 1 and 4059 for level 33.
        using var f = new LevelBuildFixture();
        var first = f.Generate(level);
        string lists = LevelBuildFixture.Lists(first);
        Assert.Equal(lists, LevelBuildFixture.Lists(f.Generate(level)));

        // the path is the first thing drawn after seeding with level x 123 (0 for level 0)
        var redo = Stackway.Level.LevelGenerator.SamplePath(new Stackway.Engine.Maths.Rng(level * 123), Stackway.Level.MyConstants.Entry(level),
            false, Stackway.Level.LevelRules.For(level, false, false), System.Numerics.Vector3.Zero, 10);
        // The points are compared without a tolerance, since the same seed must replay the same
        // draws. A draw added ahead of the path would shift the sequence and fail here, even
        // though the two runs above would still agree with each other.
        Assert.Equal(first.Path.LocalPoints, redo.LocalPoints);
    }
}
