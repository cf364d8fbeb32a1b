using System.Numerics;
using Stackway.Character;
using Stackway.Cameras;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Hosting;
using Stackway.Engine.Paths;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Cam = Stackway.Engine.Rendering.Camera;

namespace Stackway.Tests.Game.Cameras;

/// <summary>
/// The camera as "main" sets it up (under a shaker, with its state machine, the effects on the level
/// object) over a level state filled by the test: a straight road along +z, a runner and no builder.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    private readonly GameData _dataBefore = GameData.data;
    private readonly bool _rethrowBefore = Runtime.RethrowExceptions;
    private readonly bool _readSaveBefore = GameBehaviour.ReadSaveOnWake;

    public HeadlessHost Host { get; }
    public GameBehaviour GB { get; }
    public GameObject Shaker { get; }
    public Cam Camera { get; }
    public Animator Machine { get; }
    public Ball Runner { get; }

    public CameraRig(int level = 2, Action<GameBehaviour> setUp = null)
    {
        Host = new HeadlessHost();
        Runtime.RethrowExceptions = true;
        Configs.Reset();
        GameBehaviour.ReadSaveOnWake = false;
        GameData.data = new GameData { level = level };
        BallMove.realSpeed = 0;

        using (Runtime.BeginBuild())
        {
            Shaker = new GameObject("CameraShaker");
            Shaker.Transform.Position = new Vector3(1, 0.5f, -0.5f);
            var cam = new GameObject("Main Camera", Shaker.Transform) { Tag = Cam.MainCameraTag };
            Camera = cam.AddComponent<Cam>();
            cam.Transform.Position = new Vector3(1.2f, 1.65f, -1.5f);
            Machine = CameraMachine.Attach(cam);

            GB = new GameObject("Level").AddComponent<GameBehaviour>(g => g.Progress = Stackway.Core.Progress.Current);
            CameraMachine.Follow(Machine, GB.Run);
            CameraMachine.KeepUnder(Machine, screen => Stackway.UI.InGameView.TopBandFraction(new Stackway.UI.HudTuning(), screen));
            Runner = GB.AddRunner(new GameObject("Runner"), 0);
            GB.path = VertexPath.Even(new BezierPath(new[] { Vector3.Zero, new Vector3(0, 0, 20), new Vector3(0, 0, 40) }) { GlobalNormalsAngle = 90 }, 0.5f);
            GB.goalD = GB.path.Length - GB.ballHeight / 2;
            GB.cameraDiff = cam.Transform.Position;
            setUp?.Invoke(GB);
            // what the builder hands the run once it has built a level
            GB.Run.Level = GB.MakeView();
        }
    }

    public FollowBall Follow => Machine.GetBehaviour<FollowBall>();
    public string State => Machine.GetCurrentStateInfo(0).Name;

    /// <summary>Stacks <paramref name="count"/> characters in all, the runner at the bottom.</summary>
    public void Tower(int count)
    {
        while (GB.Run.theChain.Count < count)
        {
            var b = new GameObject("Stacked").AddComponent<Ball>();
            b.Transform.SetParent(GB.Run.theChain[0].Transform, false);
            b.Transform.LocalPosition = new Vector3(0, GB.ballHeight, 0);
            GB.Run.theChain.Insert(0, b);
        }
    }

    /// <summary>Puts the runner on the road at <paramref name="d"/> and keeps it there.</summary>
    public void RunnerAt(float d)
    {
        GB.Run.ballD = d;
        Runner.Transform.Position = GB.path.GetPointAtDistance(d);
    }

    public void Dispose()
    {
        GameData.data = _dataBefore;
        Runtime.RethrowExceptions = _rethrowBefore;
        GameBehaviour.ReadSaveOnWake = _readSaveBefore;
        BallMove.realSpeed = 0;
        Configs.Reset();
        Runtime.Reset();
    }
}
