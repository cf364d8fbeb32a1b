/*
 * Feeds ConfigOverrides a JSON file and Record.field=value flags, then checks which values reach
 * the configuration records, which keep their defaults and what the log says. Load writes the file
 * into a temporary folder and returns the overrides, ValueAfter applies them to a new record and
 * reads one field by reflection, and Warnings filters the captured log. Later tests cover the file
 * being set aside, the copying of arrays, the Configs fallback and the parsing of --config itself.
 * The nested class repeats the central checks through a full GameApp.Boot, where file and flags
 * arrive by way of Options.
 */
using System.Reflection;
using Stackway.Config;
using Stackway.Core;
using Stackway.Services;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Scenes;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Config;

public sealed class ConfigOverridesTests : IDisposable
{
    /// <summary>
    /// Entered for its effect, so that per-game state such as ConfigOverrides.Current belongs to
    /// this test. Field initialisers run before the constructor body, so the instance is in place
    /// before the log capture starts.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly TempFolder _tmp = new();
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;

    public ConfigOverridesTests() => _capture = Log.Capture(_log);

    /// <summary>
    /// The capture is closed before the folder goes, so nothing logged during the clean-up lands in
    /// the list.
    /// </summary>
    public void Dispose()
    {
        _capture.Dispose();
        _tmp.Dispose();
    }

    private string ConfigPath => _tmp.File(ConfigOverrides.FileName);
    /// <summary>
    /// Rebuilt from the log on each read, in logging order, so tests may index it. Other levels are
    /// left out, which means an empty list proves only that no warning was logged.
    /// </summary>
    private List<string> Warnings => _log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    /// <summary>
    /// A null file writes nothing, so ConfigOverrides meets a missing file. An empty string does
    /// write a file, one with no content, which is a different case: it counts as unreadable and is
    /// set aside.
    /// </summary>
    private ConfigOverrides Load(string file, params string[] flags)
    {
        if (file != null) File.WriteAllText(ConfigPath, file);
        return ConfigOverrides.Load(ConfigPath, flags);
    }

    /// <summary>
    /// Starts from a new record with its defaults, so any difference in the result comes from the
    /// overrides. The lookup is case-sensitive and wants a known record and a public field; a typo
    /// in a test row ends in an exception here, not in a quiet pass.
    /// </summary>
    private static object ValueAfter(ConfigOverrides o, string recordDotField)
    {
        string[] parts = recordDotField.Split('.');
        var type = ConfigOverrides.Records.Single(t => t.Name == parts[0]);
        object record = o.Apply(Activator.CreateInstance(type));
        return type.GetField(parts[1]).GetValue(record);
    }

    // file (null: none), flags, the field to look at, its value afterwards, what the one warning names (null: no warning)
    public static TheoryData<string, string[], string, object, string> Cases => new()
    {
        // values from the file, one of each type
        { """{ "LegacyABTestsConfig": { "Hotel": true } }""", [], "LegacyABTestsConfig.Hotel", true, null },
        { """{ "EconomyConfig": { "chestCoinsAmount": 150 } }""", [], "EconomyConfig.chestCoinsAmount", 150, null },
        { """{ "GameSettingsConfig": { "speedMultiplier_Base": 1.25 } }""", [], "GameSettingsConfig.speedMultiplier_Base", 1.25f, null },
        { """{ "ReviveConfig": { "retryButtonDelay": 2 } }""", [], "ReviveConfig.retryButtonDelay", 2f, null },
        { """{ "ReviveConfig": { "GameOverText": "Fin" } }""", [], "ReviveConfig.GameOverText", "Fin", null },
        { """{ "EconomyConfig": { "priceList": [1, 2, 3] } }""", [], "EconomyConfig.priceList", new[] { 1, 2, 3 }, null },
        { """{ "TutorialConfig": { "speedstretch_end_distance": [0.5, 1] } }""", [], "TutorialConfig.speedstretch_end_distance", new[] { 0.5f, 1f }, null },
        { """{ "GiftConfig": { "weights": [] } }""", [], "GiftConfig.weights", Array.Empty<int>(), null },
        { """{ "FlightModeConfig": { "FlightModeEnabled": true } }""", [], "FlightModeConfig.FlightModeEnabled", true, null },
        { """{ "MRECInactivityAdsConfig": { "InactityScreenMrecDuration": 3.5 } }""", [], "MRECInactivityAdsConfig.InactityScreenMrecDuration", 3.5f, null },

        // values from flags
        { null, ["LegacyABTestsConfig.Sound3=TRUE"], "LegacyABTestsConfig.Sound3", true, null },
        { null, ["AdsConfig.fs_before_success_view_active=false"], "AdsConfig.fs_before_success_view_active", false, null },
        { null, ["GiftConfig.gift=-2,-1,5"], "GiftConfig.gift", new[] { -2, -1, 5 }, null },
        { null, ["ReviveConfig.retryButtonDelay=0.25"], "ReviveConfig.retryButtonDelay", 0.25f, null },
        { null, ["ReviveConfig.ReviveText=a=b, c"], "ReviveConfig.ReviveText", "a=b, c", null },
        { null, ["ReviveConfig.ReviveText="], "ReviveConfig.ReviveText", "", null },
        { null, ["EconomyConfig.priceList=5, 6,7"], "EconomyConfig.priceList", new[] { 5, 6, 7 }, null },
        { null, ["EconomyConfig.priceList="], "EconomyConfig.priceList", Array.Empty<int>(), null },
        { null, ["TutorialConfig.speedstretch_end_distance=[0.5, 0.6]"], "TutorialConfig.speedstretch_end_distance", new[] { 0.5f, 0.6f }, null },

        // the flag wins over the file, the last flag over earlier ones
        { """{ "EconomyConfig": { "chestCoinsAmount": 150 } }""", ["EconomyConfig.chestCoinsAmount=200"], "EconomyConfig.chestCoinsAmount", 200, null },
        { null, ["EconomyConfig.chestCoinsAmount=1", "EconomyConfig.chestCoinsAmount=2"], "EconomyConfig.chestCoinsAmount", 2, null },
        // a bad flag leaves the file's value
        { """{ "EconomyConfig": { "chestCoinsAmount": 150 } }""", ["EconomyConfig.chestCoinsAmount=lots"], "EconomyConfig.chestCoinsAmount", 150,
          "--config EconomyConfig.chestCoinsAmount=lots: EconomyConfig.chestCoinsAmount needs a whole number, not \"lots\"" },

        // wrong types in the file keep the default
        { """{ "EconomyConfig": { "chestCoinsAmount": 1.5 } }""", [], "EconomyConfig.chestCoinsAmount", 100, "EconomyConfig.chestCoinsAmount needs a whole number, not 1.5" },
        { """{ "EconomyConfig": { "chestCoinsAmount": 3000000000 } }""", [], "EconomyConfig.chestCoinsAmount", 100, "EconomyConfig.chestCoinsAmount needs a whole number, not 3000000000" },
        { """{ "EconomyConfig": { "chestCoinsAmount": "150" } }""", [], "EconomyConfig.chestCoinsAmount", 100, "EconomyConfig.chestCoinsAmount needs a whole number, not \"150\"" },
        { """{ "ReviveConfig": { "retryButtonDelay": 1e39 } }""", [], "ReviveConfig.retryButtonDelay", 0.5f, "ReviveConfig.retryButtonDelay needs a number, not 1e39" },
        { """{ "LegacyABTestsConfig": { "Hotel": 1 } }""", [], "LegacyABTestsConfig.Hotel", false, "LegacyABTestsConfig.Hotel needs true or false, not 1" },
        { """{ "ReviveConfig": { "GameOverText": null } }""", [], "ReviveConfig.GameOverText", "Game over", "ReviveConfig.GameOverText needs a string, not null" },
        { """{ "EconomyConfig": { "priceList": [1, "2"] } }""", [], "EconomyConfig.priceList", new EconomyConfig().priceList,
          "EconomyConfig.priceList element 1 needs a whole number, not \"2\"" },
        { """{ "EconomyConfig": { "priceList": [1, 2.5] } }""", [], "EconomyConfig.priceList", new EconomyConfig().priceList,
          "EconomyConfig.priceList element 1 needs a whole number, not 2.5" },
        { """{ "EconomyConfig": { "priceList": 100 } }""", [], "EconomyConfig.priceList", new EconomyConfig().priceList,
          "EconomyConfig.priceList needs an array of whole numbers, not 100" },
        // ... and by flag
        { null, ["ReviveConfig.active=yes"], "ReviveConfig.active", false, "ReviveConfig.active needs true or false, not \"yes\"" },
        { null, ["EconomyConfig.chestCoinsAmount=1.5"], "EconomyConfig.chestCoinsAmount", 100, "needs a whole number, not \"1.5\"" },
        { null, ["ReviveConfig.retryButtonDelay=0,5"], "ReviveConfig.retryButtonDelay", 0.5f, "needs a number, not \"0,5\"" },
        { null, ["EconomyConfig.priceList=1,x"], "EconomyConfig.priceList", new EconomyConfig().priceList, "EconomyConfig.priceList element 1 needs a whole number, not \"x\"" },
        { null, ["EconomyConfig.priceList=[1,"], "EconomyConfig.priceList", new EconomyConfig().priceList, "not valid JSON" },

        // numbers outside their field's range are clamped into it; the ends themselves are kept
        { null, ["GameSettingsConfig.speedMultiplier_Max=3e38"], "GameSettingsConfig.speedMultiplier_Max", GameSettingsConfig.MaxSpeed,
          "--config GameSettingsConfig.speedMultiplier_Max=3e38: GameSettingsConfig.speedMultiplier_Max 3E+38 -> 5 (range 0.1 to 5)" },
        { """{ "GameSettingsConfig": { "speedMultiplier_Base": -3e38 } }""", [], "GameSettingsConfig.speedMultiplier_Base", -GameSettingsConfig.MaxSpeed, "-3E+38 -> -5" },
        { null, ["GameSettingsConfig.speedMultiplier_Max=5"], "GameSettingsConfig.speedMultiplier_Max", 5f, null },
        { null, ["EconomyConfig.chestCoinsAmount=-5"], "EconomyConfig.chestCoinsAmount", 0, "EconomyConfig.chestCoinsAmount -5 -> 0" },
        { """{ "AutoUnlockConfig": { "loseUnlockProgress": -0.5 } }""", [], "AutoUnlockConfig.loseUnlockProgress", 0f, "-0.5 -> 0" },
        { """{ "AutoUnlockConfig": { "rewards": [100, -7, -2] } }""", [], "AutoUnlockConfig.rewards", new[] { 100, -2, -2 }, "AutoUnlockConfig.rewards element 1 -7 -> -2" },
        { """{ "TutorialConfig": { "speedstretch_tutorialSpeedMultAmount": [1, -1e30] } }""", [], "TutorialConfig.speedstretch_tutorialSpeedMultAmount", new[] { 1f, 0f }, "element 1 -1E+30 -> 0" },
        { """{ "ReviveConfig": { "retryButtonDelay": 3e38, "minimumReviveHeight": 2000000000 } }""", [], "ReviveConfig.minimumReviveHeight", GameData.MaxSavedHumans,
          "ReviveConfig.retryButtonDelay 3E+38 -> 60 (range 0 to 60)" },

        // unknown names, at any depth, and a record that is not an object; the valid field beside them still applies
        { """{ "Shop": { "chestCoinsAmount": 5 }, "EconomyConfig": { "chestCoinsAmount": 150 } }""", [], "EconomyConfig.chestCoinsAmount", 150,
          "\"Shop\" is not a configuration record" },
        { """{ "EconomyConfig": { "bonus": { "chestCoinsAmount": 5 }, "chestCoinsAmount": 150 } }""", [], "EconomyConfig.chestCoinsAmount", 150,
          "EconomyConfig has no field \"bonus\"" },
        { """{ "EconomyConfig": { "ChestCoinsAmount": 150 } }""", [], "EconomyConfig.chestCoinsAmount", 100, "EconomyConfig has no field \"ChestCoinsAmount\"" },
        { """{ "EconomyConfig": { "getStairNumCoins": 1 } }""", [], "EconomyConfig.chestCoinsAmount", 100, "EconomyConfig has no field \"getStairNumCoins\"" },
        { """{ "EconomyConfig": 150 }""", [], "EconomyConfig.chestCoinsAmount", 100, "EconomyConfig needs an object of fields, not 150" },
        { null, ["Shop.price=1", "ReviveConfig.active=true"], "ReviveConfig.active", true, "--config Shop.price=1: \"Shop\" is not a configuration record" },
        { null, ["ReviveConfig.Active=true"], "ReviveConfig.active", false, "ReviveConfig has no field \"Active\"" },
    };

    /// <summary>
    /// Each row of Cases becomes one test with its own folder and log. The limits in the rows
    /// follow the field types: 3000000000 is above the int maximum of 2147483647 and 1e39 is above
    /// the float maximum of about 3.4e38, so both are refused, while 3e38 still fits a float and is
    /// clamped instead. A refused value leaves the default (chestCoinsAmount stays 100); a clamped
    /// one takes the nearer end of the range (-5 becomes 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void OverridesApplyByFieldAndWhatDoesNotFitKeepsItsDefault(string file, string[] flags, string field, object expected, string warning)
    {
        var o = Load(file, flags);

        // Both sides are boxed, so the expected value must have the field's own type: the JSON 2
        // for retryButtonDelay is expected as 2f. Arrays are compared by their elements.
        Assert.Equal(expected, ValueAfter(o, field));
        // Single also fails on a second warning, while Contains lets a row give just the telling
        // part of the text. The row with retryButtonDelay and minimumReviveHeight uses this: it
        // checks the value of one field and the message about the other.
        if (warning == null) Assert.Empty(Warnings);
        else Assert.Contains(warning, Assert.Single(Warnings));
    }

    /// <summary>
    /// A refused override leaves the default standing, so a default outside its own range would be
    /// a value that no flag could set. The test walks the public fields of the listed records,
    /// which brings a new field with a range under the check without an edit here.
    /// </summary>
    [Fact]
    public void EveryDefaultIsInsideItsRange()
    {
        foreach (var type in ConfigOverrides.Records)
        {
            object record = Activator.CreateInstance(type);
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Fields without a range attribute have nothing to check.
                if (ConfigRangeAttribute.Of(field) is not { } range) continue;
                var moved = new List<string>();
                // Only the report matters here: Clamp adds an entry to the list for a value it had
                // to move, so an empty list means the default was already inside. The clamped
                // result is ignored.
                range.Clamp(field.GetValue(record), moved);
                // The moved entries go into the failure message, since one test covers many fields
                // and would otherwise not say which one failed.
                Assert.True(moved.Count == 0, $"{type.Name}.{field.Name}: {string.Join(", ", moved)}");
            }
        }
    }

    /// <summary>
    /// One refused value ("x") and three clamped ones (9 to 5 twice, 2 to 1) must give two
    /// warnings, not four. File and flags are counted together.
    /// </summary>
    [Fact]
    public void WhatWasDroppedAndWhatWasClampedAreOneWarningEach()
    {
        Load("""{ "GameSettingsConfig": { "speedMultiplier_Base": 9, "speedMultiplier_Max": 9 }, "EconomyConfig": { "chestCoinsAmount": "x" } }""",
            "AutoUnlockConfig.winUnlockProgress=2");

        Assert.Equal(2, Warnings.Count);
        // The order is part of the check: dropped values are reported first, clamped ones second.
        Assert.Contains("left at their defaults (1)", Warnings[0]);
        Assert.Contains("clamped into it (3)", Warnings[1]);
        Assert.Contains("speedMultiplier_Base 9 -> 5", Warnings[1]);
        Assert.Contains("--config AutoUnlockConfig.winUnlockProgress=2: AutoUnlockConfig.winUnlockProgress 2 -> 1", Warnings[1]);
    }

    /// <summary>
    /// Four values are refused: 1.5 for a whole number, the record Nope, element 1 of weights, and
    /// maybe for a boolean. Three are accepted: collectedCoinValue, GiftConfig.active and
    /// minimumReviveHeight. Both sources share one warning, and each entry carries its origin, the
    /// file path or the flag as typed.
    /// </summary>
    [Fact]
    public void EveryDroppedValueIsNamedInOneWarningAndTheRestApplies()
    {
        var o = Load(
            """{ "EconomyConfig": { "chestCoinsAmount": 1.5, "collectedCoinValue": 2 }, "Nope": {}, "GiftConfig": { "active": false, "weights": [1, true] } }""",
            "ReviveConfig.active=maybe", "ReviveConfig.minimumReviveHeight=4");

        string warning = Assert.Single(Warnings);
        Assert.Contains("(4)", warning);
        Assert.Contains(ConfigPath + ": EconomyConfig.chestCoinsAmount", warning);
        Assert.Contains("\"Nope\"", warning);
        Assert.Contains("GiftConfig.weights element 1", warning);
        Assert.Contains("--config ReviveConfig.active=maybe", warning);
        // An accepted value must not be named, or the reader of the log would take it for a
        // dropped one.
        Assert.DoesNotContain("collectedCoinValue", warning);
        Assert.Equal(2, ValueAfter(o, "EconomyConfig.collectedCoinValue"));
        Assert.Equal(false, ValueAfter(o, "GiftConfig.active"));
        Assert.Equal(4, ValueAfter(o, "ReviveConfig.minimumReviveHeight"));
        // Count covers accepted values from the file and the flags. The weights array is not among
        // them: one bad element drops the whole array, so the good 1 in front of it does not
        // count.
        Assert.Equal(3, o.Count);
    }

    /// <summary>
    /// The first three texts are not complete JSON: plain words, nothing at all, and an object that
    /// lacks its last brace. The other two parse, but their top level is an array or a number and
    /// not an object of records. All five are treated alike, and the flag still applies.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("""{ "EconomyConfig": { "chestCoinsAmount": 150 }""")]
    [InlineData("""[ { "EconomyConfig": { "chestCoinsAmount": 150 } } ]""")]
    [InlineData("150")]
    public void AnUnreadableFileIsSetAsideAndOnlyTheFlagsApply(string text)
    {
        var o = Load(text, "ReviveConfig.active=true");

        Assert.Equal(100, ValueAfter(o, "EconomyConfig.chestCoinsAmount"));
        Assert.Equal(true, ValueAfter(o, "ReviveConfig.active"));
        // The file must have left its old name and be the only entry in the folder under the new
        // one, with its text unchanged, so that a user can still recover a hand-written
        // configuration.
        Assert.False(File.Exists(ConfigPath));
        string aside = Assert.Single(_tmp.Entries());
        Assert.StartsWith(ConfigOverrides.FileName + ".corrupt-", aside);
        Assert.Equal(text, File.ReadAllText(_tmp.File(aside)));
        // The warning has to give the new file name, which is how a user finds the text again.
        Assert.Contains(aside, Assert.Single(Warnings));
    }

    /// <summary>
    /// Covers the ordinary start. Besides the silent log, the folder must stay empty, so loading
    /// may not create a configuration file of its own.
    /// </summary>
    [Fact]
    public void WithoutFileOrFlagsEveryRecordKeepsEveryDefault()
    {
        var o = Load(null);

        Assert.Equal(0, o.Count);
        Assert.Empty(Warnings);
        Assert.Empty(_tmp.Entries());
        // Compares an applied record with an untouched one, field by field, so no default has to
        // be written out here and new fields are included by themselves.
        foreach (var type in ConfigOverrides.Records)
        {
            object applied = o.Apply(Activator.CreateInstance(type));
            object fresh = Activator.CreateInstance(type);
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                Assert.Equal(f.GetValue(fresh), f.GetValue(applied));
        }
    }

    /// <summary>
    /// Records are mutable, so an array handed out twice would let a change in one record reach
    /// another, or the stored override itself.
    /// </summary>
    [Fact]
    public void RecordsGetTheirOwnCopyOfAnOverriddenArray()
    {
        var o = Load("""{ "EconomyConfig": { "priceList": [1, 2] } }""");
        var a = o.Apply(new EconomyConfig());
        var b = o.Apply(new EconomyConfig());

        // After this write, b shows whether two records share the array, and the later Apply shows
        // whether the stored value was changed.
        a.priceList[0] = 99;
        Assert.Equal(new[] { 1, 2 }, b.priceList);
        Assert.Equal(new[] { 1, 2 }, o.Apply(new EconomyConfig()).priceList);
    }

    /// <summary>
    /// Without a manager, Configs supplies the records itself, and those must carry the overrides
    /// as well.
    /// </summary>
    [Fact]
    public void TheFallbackRecordsSeeTheOverridesLoadedForThisGame()
    {
        // A precondition: with a manager present, Configs would hand out that manager's records
        // and the test would no longer reach the fallback.
        Assert.Null(ABTestManager.Instance);
        // Assigned before the test first reads Configs, so the records it gets are made with the
        // overrides in place.
        ConfigOverrides.Current = Load(
            """{ "EconomyConfig": { "chestCoinsAmount": 150 }, "FlightModeConfig": { "FlightModeEnabled": true, "AllowedGames": 3 } }""",
            "MRECInactivityAdsConfig.IsEnabled=true");

        Assert.Equal(150, Configs.Economy.chestCoinsAmount);
        Assert.True(Configs.FlightMode.FlightModeEnabled);
        Assert.Equal(3, Configs.FlightMode.AllowedGames);
        Assert.True(Configs.MrecInactivityAds.IsEnabled);
        // Neither the file nor the flag names this field, so it keeps its default next to
        // overridden records.
        Assert.Equal(1.1f, Configs.GameSettings.speedMultiplier_Base);

        // another game instance loaded nothing and sees the defaults
        new GameInstance("other").Run(() =>
        {
            // The override of 150 belongs to the outer game. Seeing it here would mean that
            // Current or the records are shared between instances.
            Assert.Equal(100, Configs.Economy.chestCoinsAmount);
            Assert.False(Configs.FlightMode.FlightModeEnabled);
        });
    }

    /// <summary>
    /// The rows lack, in turn, the dot and the equals sign, the dot, the equals sign, the record
    /// name and the field name; in the last, the dot comes only after the equals sign. Such a flag
    /// is refused while the command line is parsed, unlike an unknown record or a bad value, which
    /// has the right form and only gives a warning on loading.
    /// </summary>
    [Theory]
    [InlineData("ReviveConfig")]
    [InlineData("ReviveConfig=true")]
    [InlineData("ReviveConfig.active")]
    [InlineData(".active=true")]
    [InlineData("ReviveConfig.=true")]
    [InlineData("=x.y")]
    public void AConfigFlagWithoutRecordDotFieldEqualsIsAUsageError(string value)
    {
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--config", value }));
        // The joined spelling has an equals sign of its own, so it is checked separately from the
        // one with two arguments.
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--config=" + value }));
    }

    /// <summary>
    /// The order must survive parsing because the last flag for a field wins. Only the first equals
    /// sign ends the option name, so --config=ReviveConfig.GameOverText=a=b keeps everything after
    /// it, and the comma in 1,2 does not split the flag in two.
    /// </summary>
    [Fact]
    public void ConfigFlagsAreKeptInTheOrderGiven()
    {
        var o = CommandLine.Parse(new[] { "--config", "EconomyConfig.priceList=1,2", "--headless", "--config=ReviveConfig.GameOverText=a=b" });
        Assert.Equal(new[] { "EconomyConfig.priceList=1,2", "ReviveConfig.GameOverText=a=b" }, o.Config);
        // At the end of the line there is no value left to take, which is a usage error too.
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--config" }));
    }

    /// <summary>
    /// A nested class is built without an instance of the outer one, so it enters its own game and
    /// owns its own folder. It needs a host as well, because these tests step real frames.
    /// </summary>
    public sealed class InABootedGame : IDisposable
    {
        private readonly GameInstance _game = GameInstance.EnterNew();

        private readonly TempFolder _tmp = new();
        private readonly HeadlessHost _host = new();

        public void Dispose() => BootedGameTeardown.Run(_host, _tmp);

        /// <summary>
        /// The file sets minimumReviveHeight to 3 and the flag sets it to 5, so 5 shows the
        /// precedence after a real boot. The manager's records and those from Configs must be the
        /// same objects, not merely equal ones.
        /// </summary>
        [Fact]
        public void EveryReaderSeesTheFileAndTheFlagsOverIt()
        {
            File.WriteAllText(_tmp.File(ConfigOverrides.FileName),
                """{ "EconomyConfig": { "chestCoinsAmount": 150 }, "ReviveConfig": { "GameOverText": "Fin", "minimumReviveHeight": 3 }, "FlightModeConfig": { "FlightModeEnabled": true } }""");
            // Neither the file nor the flag sets ReviveConfig.active, whose default is false, so
            // the check that it is true rests on the Revive option.
            var o = new Options { DataDir = _tmp.Path, Headless = true, Revive = true };
            o.Config.Add("ReviveConfig.minimumReviveHeight=5");

            // Set before Boot, so an exception thrown by game code during start-up or a frame
            // fails the test.
            Runtime.RethrowExceptions = true;
            GameApp.Boot(o);
            // Allows 360 frames, which is six seconds at 60 frames a second.
            Assert.True(_host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main, 60 * 6));

            var manager = ABTestManager.Instance;
            Assert.NotNull(manager);
            Assert.Equal(150, manager.Records.Economy.chestCoinsAmount);
            Assert.Same(manager.Records.Economy, Configs.Economy);
            Assert.Same(manager.Records.Revive, Configs.Revive);
            Assert.True(Configs.Revive.active);
            Assert.Equal("Fin", Configs.Revive.GameOverText);
            Assert.Equal(5, Configs.Revive.minimumReviveHeight);
            Assert.True(Configs.FlightMode.FlightModeEnabled);
            // The file names EconomyConfig but not this field, so a partly overridden record must
            // keep the rest of its defaults.
            Assert.Equal(new EconomyConfig().priceList, Configs.Economy.priceList);
        }

        /// <summary>
        /// 3e38 is a valid float, so parsing lets it through and only the range brings it down to
        /// 5. Both base and maximum are set, so that a small maximum cannot hide an unclamped base.
        /// </summary>
        [Fact]
        public void AHugeSpeedFromTheConfigurationPlaysALevelAtTheLargestSaneSpeed()
        {
            var log = new List<LogEntry>();
            using var capture = Log.Capture(log);
            var o = new Options { DataDir = _tmp.Path, Headless = true };
            o.Config.Add("GameSettingsConfig.speedMultiplier_Base=3e38");
            o.Config.Add("GameSettingsConfig.speedMultiplier_Max=3e38");

            Runtime.RethrowExceptions = true;
            GameApp.Boot(o);
            var bot = Stackway.DevTools.Bot.Start(Stackway.DevTools.BotMode.Perfect, 1);
            // The bot gets at most 3600 frames, a minute of play, to finish its one run.
            Assert.True(_host.StepUntil(() => bot.Finished, 60 * 60));

            Assert.Equal(GameSettingsConfig.MaxSpeed, Configs.GameSettings.SpeedMultiplier());
            // before, every body lost its pose on the first frame and the level was lost there
            lock (log) Assert.DoesNotContain(log, e => e.Message.StartsWith("Physics:", StringComparison.Ordinal));
            // A run of more than 60 frames lasted over a second, which rules out a level that
            // ended as soon as it began.
            Assert.True(Assert.Single(bot.Ends).Frames > 60);
        }
    }
}
