using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Platform;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game;

/// <summary>Undoes a headless boot of the game: its scenes, kit, stores, data folder and progress record.</summary>
public static class BootedGameTeardown
{
    public static void Run(HeadlessHost host, string folderBefore, TempFolder tmp, bool resetRuntime = false)
    {
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.PersistentScene })
            if (scene != null)
                foreach (var root in scene.RootObjects.ToArray()) GameObject.Destroy(root);
        host.Frame();
        if (resetRuntime) Runtime.Reset();
        Orbisk.Kit = null;
        BinaryPrefs.Store = null;
        StoredSettings.Store = null;
        Runtime.RethrowExceptions = false;
        DataFolder.Current = folderBefore;
        GameData.data = new GameData();
        tmp.Dispose();
    }
}
