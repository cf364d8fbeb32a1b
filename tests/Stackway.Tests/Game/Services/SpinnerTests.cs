/*
 * Checks the turning speed of two components by letting a headless host run frames and then
 * reading the angle: LoadingRotation turns by real seconds, while RotateLoop adds a fixed step per
 * frame.
 */
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.UI;
using Stackway.UI;

namespace Stackway.Tests.Game.Services;

public class SpinnerTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly HeadlessHost _host = new();

    [Fact]
    public void ALoadingSpinnerTurnsByRealTimeEvenWhileTheGameStandsStill()
    {
        var rt = UiBuild.Element("Spinner", null);
        rt.GameObject.AddComponent<LoadingRotation>().m_Rotation = new(0, 0, 90);
        Time.TimeScale = 0;
        // Sixty frames make one second, so a rate of 90 degrees a second ends at 90; driven by
        // scaled time it would stay at 0.
        _host.RunFrames(60);
        Assert.Equal(90f, rt.Rotation, 2);
    }

    [Fact]
    public void ALoopTurnsByItsStepEveryFrameWhateverTheFrameLasts()
    {
        var rt = UiBuild.Element("Loop", null);
        rt.GameObject.AddComponent<RotateLoop>().m_Rotation = new(0, 0, 5);
        _host.Frame(1.0 / 60);
        _host.Frame(0.25);
        _host.Frame(1.0 / 60);
        Assert.Equal(15f, rt.Rotation, 3);

        // a scene object turns about its own axes
        var go = new GameObject("Prop");
        go.AddComponent<RotateLoop>().m_Rotation = new(0, 10, 0);
        _host.RunFrames(3);
        Assert.Equal(30f, go.Transform.LocalEulerAngles.Y, 2);
    }
}
