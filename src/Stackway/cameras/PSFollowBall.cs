using Stackway.Engine.Scenes;

namespace Stackway.Cameras;

/// <summary>Keeps its object (an effect) on the runner.</summary>
public class PSFollowBall : Component
{
    /// <summary>The run whose runner the effect stays on.</summary>
    public Character.RunState? Run;

    protected override void Update()
    {
        if (Run?.theBall is { } ball) Transform.Position = ball.Transform.Position;
    }
}
