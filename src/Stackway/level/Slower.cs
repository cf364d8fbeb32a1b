using Stackway.Engine.Physics;

namespace Stackway.Level;

/// <summary>A slow-down zone: the run speed is scaled while something stays in it, and back to normal when it leaves.</summary>
public class Slower : InteractableObject
{
    public float m_SpeedMultiplicator = 1f;

    protected override void OnStay(Collider other)
    {
        var gb = GameBehaviour.Instance;
        if (gb != null) gb.Run.speedMultiplicator = m_SpeedMultiplicator;
    }

    protected override void OnExit(Collider other)
    {
        var gb = GameBehaviour.Instance;
        if (gb != null) gb.Run.speedMultiplicator = 1f;
    }
}
