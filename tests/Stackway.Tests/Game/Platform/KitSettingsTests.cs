/*
 * Checks how the kit's settings come together: KitSettings.Load reads defaults overlaid by a JSON
 * file, then ApplyArgs lays command line flags over the result. A bad single value keeps what was
 * there before, while a file that can't be read as an object is renamed and replaced by the
 * defaults. The offline window, which can come from either source, is asked through
 * ForcedOfflineAt.
 */
using Stackway.Platform;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Platform;

public class KitSettingsTests
{
    [Fact]
    public void FlagsOverrideTheFileAndBadValuesKeepTheCurrentOne()
    {
        using var tmp = new TempFolder();
        // The comment, the trailing comma and the mixed case of the names must all be accepted.
        File.WriteAllText(tmp.File("kit.json"), """
            { // hand-written
              "adSeconds": 2.5, "RewardedAvailable": false, "initDelaySeconds": 4,
            }
            """);
        // "--bot good" is no switch of the kit and is passed over. "soon" is no number, so the 2.5
        // from the file stays, while 0.25 replaces the file's 4.
        var s = KitSettings.Load(tmp.File("kit.json"))
            .ApplyArgs(new[] { "--bot", "good", "--kit-init-delay", "0.25", "--kit-no-fill", "--kit-auto-close", "--kit-ad-seconds", "soon" });
        Assert.Equal(0.25f, s.InitDelaySeconds);
        Assert.Equal(2.5f, s.AdSeconds);
        Assert.False(s.RewardedAvailable);
        Assert.True(s.InterstitialsAvailable);
        Assert.True(s.NoFill && s.AutoCloseAds);
        Assert.False(s.NeverInitialize);
    }

    /// <summary>
    /// The last two are valid JSON but no object, and are treated like the cut one.
    /// </summary>
    [Theory]
    [InlineData("{ adSeconds: ")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void AnUnreadableFileGivesTheDefaultsAndIsSetAside(string text)
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("kit.json"), text);
        var s = KitSettings.Load(tmp.File("kit.json"));
        Assert.Equal(1f, s.InitDelaySeconds);
        Assert.Equal(3f, s.AdSeconds);
        Assert.Single(tmp.Warnings());
        var kept = Assert.Single(tmp.Entries());
        Assert.StartsWith("kit.json.corrupt-", kept);
        // The text survives under the new name, so a typing error doesn't cost the user the file.
        Assert.Equal(text, File.ReadAllText(tmp.File(kept)));
        Assert.Equal(1f, KitSettings.Load(tmp.File("absent.json")).InitDelaySeconds);
    }

    /// <summary>
    /// A window includes its start and excludes its end: from 12 to 20, second 12 is offline and 20
    /// is online again. With equal ends it therefore holds no moment at all.
    /// </summary>
    public static TheoryData<string, string[], string, (double Seconds, bool Offline)[]> OfflineSwitches() => new()
    {
        { "none", [], null, [(0, false), (1e6, false)] },
        { "always", ["--kit-offline"], null, [(0, true), (1e6, true)] },
        { "a window", ["--kit-offline-between", "12", "20"], null, [(11.99, false), (12, true), (19.99, true), (20, false)] },
        { "a window from the file", [], """{ "OfflineBetween": [1.5, 2] }""", [(1.4, false), (1.5, true), (2, false)] },
        { "the flag over the file", ["--kit-offline-between", "5", "6"], """{ "OfflineBetween": [1, 2] }""", [(1.5, false), (5.5, true)] },
        { "an empty window", ["--kit-offline-between", "3", "3"], null, [(3, false)] },
        { "a window backwards, ignored", ["--kit-offline-between", "20", "12", "--kit-no-fill"], null, [(15, false)] },
        { "a window of one number, ignored", ["--kit-offline-between", "12"], null, [(15, false)] },
        { "a window backwards in the file", [], """{ "OfflineBetween": [9, 1] }""", [(5, false)] },
    };

    [Theory]
    [MemberData(nameof(OfflineSwitches))]
    public void TheOfflineSwitchesSayWhenThePlayerIsOffline(string why, string[] args, string file, (double Seconds, bool Offline)[] expected)
    {
        using var tmp = new TempFolder();
        // Without a text no file is written, and Load starts from the defaults.
        if (file != null) File.WriteAllText(tmp.File("kit.json"), file);
        var s = KitSettings.Load(tmp.File("kit.json")).ApplyArgs(args);
        foreach (var (seconds, offline) in expected) Assert.True(offline == s.ForcedOfflineAt(seconds), $"{why} at {seconds}");
        // the switches after a bad window still apply
        if (args.Contains("--kit-no-fill")) Assert.True(s.NoFill);
    }

    [Fact]
    public void ValuesOutOfRangeKeepTheirDefaultsOneByOneAndTheFileStays()
    {
        using var tmp = new TempFolder();
        // Two good values, InitDelaySeconds and NoFill, stand among the bad ones to show that each
        // value is judged by itself.
        string text = """{ "AdSeconds": -3, "InitDelaySeconds": 2, "InterstitialMinGapSeconds": 1e9, "MaxHoldSeconds": -1, "NewPlayerGraceSeconds": -5, "NewPlayerGraceLevels": -2, "OfflineBetween": [5, 1, 9], "NoFill": true }""";
        File.WriteAllText(tmp.File("kit.json"), text);

        var s = KitSettings.Load(tmp.File("kit.json"));

        Assert.Equal(3f, s.AdSeconds);
        Assert.Equal(60f, s.InterstitialMinGapSeconds);
        Assert.Equal(15f, s.MaxHoldSeconds);
        Assert.Equal((3, 300f), (s.NewPlayerGraceLevels, s.NewPlayerGraceSeconds));
        Assert.Null(s.OfflineBetween);
        Assert.Equal(2f, s.InitDelaySeconds);
        Assert.True(s.NoFill);
        // All the bad values share one warning, and the names must appear in exactly this order.
        string warning = Assert.Single(tmp.Warnings());
        Assert.Contains("AdSeconds, InterstitialMinGapSeconds, MaxHoldSeconds, NewPlayerGraceSeconds, NewPlayerGraceLevels, OfflineBetween", warning);
        // The file keeps its name here, since it could be read as an object.
        Assert.Equal(new[] { "kit.json" }, tmp.Entries());
    }
}
