using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game;

/// <summary>
/// Ends a headless boot of the game: its scenes come down (so the managers let go and write what they
/// write on the way out), then its data folder goes. The rest belongs to the test's own game instance.
/// </summary>
public static class BootedGameTeardown
{
    public static void Run(HeadlessHost host, TempFolder tmp)
    {
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.PersistentScene })
            if (scene != null)
                foreach (var root in scene.RootObjects.ToArray()) GameObject.Destroy(root);
        host.Frame();
        tmp.Dispose();
    }
}
