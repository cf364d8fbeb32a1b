using Stackway.Character;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Game.Character;

/// <summary>The runner's blob shadow, switched on and off by the game settings.</summary>
public class BlobShadowTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly HeadlessHost _host = new();

    public BlobShadowTests() => Runtime.RethrowExceptions = true;

    public void Dispose() => Runtime.Reset();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_projector_lives_through_its_first_frames_and_is_gone_when_shadows_are_off(bool on)
    {
        Configs.GameSettings = new GameSettingsConfig { blob_shadow_active = on };
        var runner = new GameObject("Runner").AddComponent<Ball>();
        var run = new RunState { theBall = runner };
        var shadow = new GameObject("BlobShadowProjector").AddComponent<HumanBlobShadowProjector>();
        shadow.Run = run;

        // the object switched off in its wake-up still sees the frame out before it goes
        _host.RunFrames(3);

        Assert.Equal(!on, shadow.IsDestroyed);
        if (on) Assert.Same(runner.Transform, shadow.Transform.Parent);
    }
}
