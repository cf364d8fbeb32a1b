using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Audio;
using Stackway.Engine.Hosting;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Pickups;

/// <summary>
/// A level state without a road and a tower of real characters whose detectors are on, driven along
/// +z by hand; pickups come from the level's own templates.
/// </summary>
internal sealed class PickupScene : IDisposable
{
    private readonly GameData _dataBefore = GameData.data;
    private readonly bool _rethrowBefore = Runtime.RethrowExceptions;
    private readonly bool _readSaveBefore = GameBehaviour.ReadSaveOnWake;
    private readonly IAudioBackend _audioBefore = AudioOutput.Backend;

    public HeadlessHost Host { get; }
    public GameBehaviour GB { get; }
    public LevelAssets Assets { get; } = LevelTemplates.Shared;
    public NullAudioBackend Audio { get; } = new();

    public PickupScene()
    {
        Host = new HeadlessHost();
        Runtime.RethrowExceptions = true;
        Configs.Reset();
        GameData.data = new GameData();
        GameBehaviour.ReadSaveOnWake = false;
        AudioOutput.Backend = Audio;
        GB = new GameObject("Level").AddComponent<GameBehaviour>(g => g.Progress = Stackway.Core.Progress.Current);
        GB.Run.Level = GB.MakeView();
    }

    /// <summary>A tower of n characters standing at the origin, runner at the bottom.</summary>
    public Ball Tower(int n)
    {
        GB.Run.theChain.Clear();
        Ball below = null;
        for (int i = 0; i < n; i++)
        {
            var ball = Assets.ballPrefabs[i % Assets.ballPrefabs.Length].Instantiate().GetComponent<Ball>();
            if (below == null) { ball.active = true; GB.Run.theBall = ball; }
            else
            {
                ball.Transform.SetParent(GB.Run.theChain[0].Transform, worldPositionStays: false);
                ball.Transform.LocalPosition = Vector3.UnitY * GB.ballHeight;
                ball.next = below;
            }
            ball.EnableDetector();
            GB.Run.theChain.Insert(0, ball);
            below = ball;
        }
        return GB.Run.theBall;
    }

    /// <summary>Moves the runner along +z at this speed for the given frames.</summary>
    public void Run(float speed, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            GB.Run.theBall.Transform.Position += Vector3.UnitZ * speed * (float)Host.Step;
            Host.Frame();
        }
    }

    /// <summary>A pickup placed as the level builder places it, handed the run.</summary>
    public GameObject Place(Template t, Vector3 at) => GB.PlacePickup(t, at, Quaternion.Identity, null);

    public static Rigidbody FloatingFoam(GameObject foam, Vector3 velocity)
    {
        var rb = foam.GetComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = velocity;
        return rb;
    }

    public void Dispose()
    {
        GameData.data = _dataBefore;
        Runtime.RethrowExceptions = _rethrowBefore;
        GameBehaviour.ReadSaveOnWake = _readSaveBefore;
        AudioOutput.Backend = _audioBefore;
        Configs.Reset();
        Runtime.Reset();
    }
}
