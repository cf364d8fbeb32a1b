/*
 * Boots the whole game in an empty data folder with a level already chosen, steps frames until
 * that level has its ball, then reads the saved record and the shop's skins.
 */
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Level;
using Stackway.Scenes;
using Stackway.Shop;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Shop;

/// <summary>The command line's --level writes the record before the level scene starts; a fresh install must still get its skins.</summary>
public sealed class FreshStartAtLevelTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host = new();

    public void Dispose() => BootedGameTeardown.Run(_host, _tmp);

    [Fact]
    public void AFreshInstallStartedAtALevelOwnsTheStartingSkinsAndWearsSkinZero()
    {
        Runtime.RethrowExceptions = true;
        GameApp.Boot(new Options { DataDir = _tmp.Path, Headless = true, Level = 5 });
        // Allows six seconds of frames. While no scene or no GameBehaviour exists the
        // null-conditional checks make the condition false, so stepping goes on and does not
        // throw.
        Assert.True(_host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && GameBehaviour.Instance?.Run.theBall != null, 60 * 6));
        _host.RunFrames(3);

        Assert.Equal(5, GameData.data.level);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 7 }, ShopView.instance.skins);
        Assert.Equal(0, GameData.data.skinID);
    }
}
