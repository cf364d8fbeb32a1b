using Stackway.Platform;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Platform;

public class KitSettingsTests
{
    [Fact]
    public void FlagsOverrideTheFileAndBadValuesKeepTheCurrentOne()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("kit.json"), """
            { // hand-written
              "adSeconds": 2.5, "RewardedAvailable": false, "initDelaySeconds": 4,
            }
            """);
        var s = KitSettings.Load(tmp.File("kit.json"))
            .ApplyArgs(new[] { "--bot", "good", "--kit-init-delay", "0.25", "--kit-no-fill", "--kit-auto-close", "--kit-ad-seconds", "soon" });
        Assert.Equal(0.25f, s.InitDelaySeconds);
        Assert.Equal(2.5f, s.AdSeconds);
        Assert.False(s.RewardedAvailable);
        Assert.True(s.InterstitialsAvailable);
        Assert.True(s.NoFill && s.AutoCloseAds);
        Assert.False(s.NeverInitialize);
    }

    [Fact]
    public void AnUnreadableFileGivesTheDefaultsAndIsLeftInPlace()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("kit.json"), "{ adSeconds: ");
        var s = KitSettings.Load(tmp.File("kit.json"));
        Assert.Equal(1f, s.InitDelaySeconds);
        Assert.Equal(5f, s.AdSeconds);
        Assert.Single(tmp.Warnings());
        Assert.Equal(new[] { "kit.json" }, tmp.Entries());
        Assert.Equal(1f, KitSettings.Load(tmp.File("absent.json")).InitDelaySeconds);
    }
}
