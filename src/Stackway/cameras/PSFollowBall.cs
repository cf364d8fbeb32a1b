using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Cameras;

/// <summary>Keeps its object (an effect) on the runner.</summary>
public class PSFollowBall : Component
{
    protected override void Update()
    {
        if (GameBehaviour.Instance?.theBall is { } ball) Transform.Position = ball.Transform.Position;
    }
}
