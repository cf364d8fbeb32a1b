using System.Numerics;
using Stackway.Cameras;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.Tests.Engine.Storage;
using Cam = Stackway.Engine.Rendering.Camera;

namespace Stackway.Tests.Game.Cameras;

/// <summary>The real level scene: the main menu asks for the menu view, the tap that starts play hands over to the run view.</summary>
public class TitleCameraTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host = new();

    public TitleCameraTests() => Runtime.RethrowExceptions = true;

    public void Dispose()
    {
        BootedGameTeardown.Run(_host, _tmp);
    }

    [Fact]
    public void Menu_shows_the_menu_view_and_play_starts_the_run_view()
    {
        // the menu asks for its own view only on the menus that offer the cross-promotion: odd attempts
        GameApp.SetUpStorage(_tmp.Path);
        GameData.data = new GameData { attempt = 1 };
        GameDataFile.Save();
        GameApp.Boot(new Options { DataDir = _tmp.Path, Headless = true, Level = 3 });
        Assert.True(_host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && FSMManager.Instance != null, 60 * 6));
        _host.RunFrames(30);
        var cam = Cam.Main;
        var machine = cam.GetComponent<Animator>();
        var g = GameBehaviour.Instance;

        Assert.Equal(GamePhase.MAIN_MENU, FSMManager.Instance.CurrentPhase);
        Assert.Equal(CameraMachine.Menu, machine.GetCurrentStateInfo(0).Name);
        Assert.Equal(CameraMainMenu.LocalSpot, cam.Transform.LocalPosition);
        // the run view keeps the offset "main" placed the camera at, the runner waiting at the road's start
        Assert.True(Vector3.Distance(MainScene.Data.CameraOffset, g.cameraDiff) < 0.01f, $"offset {g.cameraDiff}");

        _host.Input.Tap(new Vector2(270, 480));
        _host.RunFrames(2);
        Assert.Equal(GamePhase.GAME, FSMManager.Instance.CurrentPhase);
        Assert.Equal(CameraMachine.Run, machine.GetCurrentStateInfo(0).Name);
        _host.RunFrames(60);
        Assert.True(g.Run.ballD > g.startD);
        // behind the runner, above it, to its right, and looking its way
        var rel = cam.Transform.Position - g.Run.theBall.Transform.Position;
        Assert.True(rel.Y > 1f && rel.X > 0.5f && Vector3.Dot(rel, g.Run.theBall.Transform.Forward) < -1f, $"camera at {rel} from the runner");
        Assert.True(Vector3.Dot(cam.Transform.Forward, -Vector3.Normalize(rel)) > 0.9f);
    }
}
