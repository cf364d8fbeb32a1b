/*
 * Pins the default values, table look-ups and text form of the configuration records, so that a
 * changed default or a moved field fails a test. Tests in the outer class build each record fresh
 * and read no game state. The nested class holds the tests whose results depend on the current
 * GameData or on the shared random generator; it captures both before a test and puts them back in
 * Dispose. The gift tests choose their draw by restoring a prepared generator state through
 * WithDraw.
 */
using System.Globalization;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Tests.Game.Core;

namespace Stackway.Tests.Game.Config;

public class ConfigRecordsTests
{
    /// <summary>
    /// The cases fit step / 3 + 1 with a ceiling of 8: step 2 gives 1, step 3 gives 2, step 23
    /// gives 8. By that formula steps 24 and 100 would give 9 and 34, so they show the last value
    /// being repeated.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(12, 5)]
    [InlineData(23, 8)]
    [InlineData(24, 8)]
    [InlineData(100, 8)]
    public void StairCoinsFollowTheTableAndKeepTheLastValue(int step, int coins)
    {
        Assert.Equal(coins, new EconomyConfig().getStairNumCoins(step));
    }

    /// <summary>
    /// Index 40 is the last entry of the table and 41 the first past it, so these two cases stand
    /// on either side of the boundary.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 100)]
    [InlineData(14, 200)]
    [InlineData(40, -2)]
    [InlineData(41, 250)]
    [InlineData(1000, 250)]
    public void RewardsBeyondTheTableAreTheDefaultCoinReward(int index, int reward)
    {
        Assert.Equal(reward, new AutoUnlockConfig().GetRewardAt(index));
    }

    [Fact]
    public void RewardTableHoldsSkinsAtTheDocumentedIndices()
    {
        var r = new AutoUnlockConfig().rewards;
        Assert.Equal(41, r.Length);
        // The index lists are complete, so a -1 or -2 added, moved or lost anywhere in the 41
        // entries fails here.
        Assert.Equal(new[] { 0, 5, 12, 20, 28, 36 }, Enumerable.Range(0, r.Length).Where(i => r[i] == -1));
        Assert.Equal(new[] { 2, 8, 16, 24, 32, 40 }, Enumerable.Range(0, r.Length).Where(i => r[i] == -2));
    }

    /// <summary>
    /// An index past the end yields the last entry, while an empty array yields a constant of the
    /// getter's own. The two can differ: the end distance is 0.75 for index 9 but 0.5 when empty,
    /// and the speed multiplier is 0.5 for index 7 but 1.0 when empty.
    /// </summary>
    [Fact]
    public void TutorialGettersReuseTheLastEntryAndFallBackWhenEmpty()
    {
        var t = new TutorialConfig();
        Assert.Equal(0.25f, t.Get_speedstretch_start_distance(2));
        Assert.Equal(0.1f, t.Get_speedstretch_start_distance(0));
        Assert.Equal(0.75f, t.Get_speedstretch_end_distance(9));
        Assert.Equal(0.95f, t.Get_speedstretch_tutorialSpeedMultAmount(2));
        Assert.Equal(0.5f, t.Get_speedstretch_tutorialSpeedMultAmount(7));

        var empty = new TutorialConfig
        {
            speedstretch_start_distance = new float[0],
            speedstretch_end_distance = new float[0],
            speedstretch_tutorialSpeedMultAmount = new float[0],
        };
        Assert.Equal(0.1f, empty.Get_speedstretch_start_distance(3));
        Assert.Equal(0.5f, empty.Get_speedstretch_end_distance(3));
        Assert.Equal(1.0f, empty.Get_speedstretch_tutorialSpeedMultAmount(3));
    }

    [Fact]
    public void MrecTextFormUsesTrueFalseAndAPointWhateverTheCulture()
    {
        // The label ShowDelay carries the value of InactityScreenMrecDuration, so the text does
        // not follow the field names.
        Assert.Equal("IsEnabled = False, ShowDelay = 12", new MRECInactivityAdsConfig().ToString());

        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 2.5 as 2,5, so a ToString that took the current culture
            // would fail below.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var c = new MRECInactivityAdsConfig { IsEnabled = true, InactityScreenMrecDuration = 2.5f };
            Assert.Equal("IsEnabled = True, ShowDelay = 2.5", c.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void RecordsKeepTheirFieldsInTheDocumentedOrder()
    {
        // GetFields without flags returns public fields. Comparing the names as a sequence makes
        // moving a field a failure just as much as renaming it.
        static string[] Fields<T>() => typeof(T).GetFields().Select(f => f.Name).ToArray();

        Assert.Equal(
            new[] { "HardLevels", "Hotel", "Sound2", "Sound3", "Linear", "NewControl", "InteractableObject", "NewJump",
                    "CameraTweak", "EndControl", "NewRollercoaster", "AutoFS", "ImprovePhysics", "SlowCrouch",
                    "HumanPhysics", "MoreLevels", "LessAds", "Points", "TutHand", "HoleMaterial" },
            Fields<LegacyABTestsConfig>());
        var legacy = new LegacyABTestsConfig();
        Assert.All(typeof(LegacyABTestsConfig).GetFields(), f => Assert.False((bool)f.GetValue(legacy)));

        Assert.Equal(
            new[] { "fs_before_game_start_active", "fs_before_success_view_active", "fs_before_failure_view_active" },
            Fields<AdsConfig>().Take(3));
        var ads = new AdsConfig();
        // The expected default is worked out from the field name, so a newly added field is held
        // to the same rule, and the count below must then be raised too.
        Assert.All(typeof(AdsConfig).GetFields(), f =>
            Assert.Equal(f.Name == "fs_before_success_view_active" || f.Name.EndsWith("_canDowngradeToFS"), (bool)f.GetValue(ads)));
        Assert.Equal(13, Fields<AdsConfig>().Length);
    }

    public sealed class WithGlobalState : IDisposable
    {
        /// <summary>
        /// Field initialisers run from top to bottom, so the new game instance is entered before
        /// the data and the generator state are captured.
        /// </summary>
        private readonly GameInstance _game = GameInstance.EnterNew();

        private readonly GameData _dataBefore = GameData.data;
        private readonly Rng.State _rngBefore = GameRandom.Shared.Save();

        public void Dispose()
        {
            GameData.data = _dataBefore;
            GameRandom.Shared.Restore(_rngBefore);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        [InlineData(57)]
        [InlineData(100000)]
        public void DefaultSpeedMultiplierIsExactlyOnePointOneAtAnyLevel(int level)
        {
            GameData.data = new GameData { level = level };
            // Compared without a tolerance: even at level 100000 the default settings must not add
            // the slightest rounding error to 1.1.
            Assert.Equal(1.1f, new GameSettingsConfig().SpeedMultiplier());
        }

        /// <summary>
        /// The multiplier is base + level * increment, cut off at the maximum: level 5 gives 1 +
        /// 0.5 = 1.5, and level 50 would give 6 but stops at 2.
        /// </summary>
        [Theory]
        [InlineData(0, 1.0f)]
        [InlineData(5, 1.5f)]
        [InlineData(50, 2.0f)]
        public void SpeedMultiplierGrowsPerLevelUpToTheMax(int level, float expected)
        {
            GameData.data = new GameData { level = level };
            var c = new GameSettingsConfig { speedMultiplier_Base = 1f, speedMultiplier_IncrementPerLevel = 0.1f, speedMultiplier_Max = 2f };
            Assert.Equal(expected, c.SpeedMultiplier(), 5);
        }

        [Fact]
        public void SpeedMultiplierNeverDropsBelowOneTenth()
        {
            // Level 20 would give 1 - 20 * 0.5 = -9, far below the floor of 0.1.
            GameData.data = new GameData { level = 20 };
            var c = new GameSettingsConfig { speedMultiplier_Base = 1f, speedMultiplier_IncrementPerLevel = -0.5f };
            Assert.Equal(0.1f, c.SpeedMultiplier());
        }

        [Fact]
        public void GiftDrawsFollowTheWeights()
        {
            var g = new GiftConfig();
            // The two prepared states sit at the ends of the draw range, so they must pick the
            // first and the last gift that can be won.
            Assert.Equal(-2, WithDraw(MyUtilsTests.DrawsZero, g));
            Assert.Equal(500, WithDraw(MyUtilsTests.DrawsOne, g));

            // A fixed seed makes the 20000 draws the same on each run, so the range check below
            // cannot fail by chance.
            GameRandom.InitState(99);
            var counts = new Dictionary<int, int>();
            for (int i = 0; i < 20000; i++)
            {
                int gift = g.GetRandomGift();
                counts[gift] = counts.GetValueOrDefault(gift) + 1;
            }
            Assert.Equal(new[] { -2, -1, 100, 200, 500 }, counts.Keys.Order());
            // The band stands for 1700 to 2300 draws out of 20000, around a share of one tenth.
            Assert.InRange(counts[500] / 20000.0, 0.085, 0.115);
        }

        [Fact]
        public void GiftFallsBackToTheLastPositiveEntryWhenRoundingLosesTheDraw()
        {
            // Gifts are 10 to 130 and the thirteenth has weight 0. When the pick finds no entry
            // and returns -1, the gift must be 120, the last with a positive weight, and not 130,
            // which has no chance of being drawn.
            var g = new GiftConfig
            {
                weights = Enumerable.Repeat(1, 12).Append(0).ToArray(),
                gift = Enumerable.Range(1, 13).Select(i => i * 10).ToArray(),
            };
            Assert.Equal(-1, MyUtilsTests.PickWith(MyUtilsTests.DrawsOne, g.weights));
            Assert.Equal(120, WithDraw(MyUtilsTests.DrawsOne, g));
        }

        private static int WithDraw(Rng.State state, GiftConfig g)
        {
            GameRandom.Shared.Restore(state);
            return g.GetRandomGift();
        }
    }
}
