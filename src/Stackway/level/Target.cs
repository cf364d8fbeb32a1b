using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>What a target on the road is. Stored as int; the order is part of the contract.</summary>
public enum ETargetType
{
    HUMAN = 0,
    BOLT = 1,
    HOLE = 2,
    OBSTACLE = 3,
    WALL = 4,
    CHECKPOINT = 5,
    FOAM = 6,
}

/// <summary>Marks road segments, characters, obstacles, bolts and walls as targets of the run.</summary>
public class Target : Component
{
    private ETargetType m_Type;

    /// <summary>Bodies of the target's parts, set by its template; the run knocks them loose.</summary>
    public Rigidbody[] parts = System.Array.Empty<Rigidbody>();

    public ETargetType Type => m_Type;

    public void Init(ETargetType type) => m_Type = type;
}
