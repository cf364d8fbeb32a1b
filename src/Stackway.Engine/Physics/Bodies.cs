using System.Numerics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.Physics;

/// <summary>
/// A body the physics step may move. Kinematic bodies follow their transform; with collision
/// detection off they touch nothing. The simulation itself arrives with the run.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public bool detectCollisions = true;
    public Vector3 velocity;
    public float mass = 1f;
}

/// <summary>Common to every collision shape: switching it off (component disabled) removes it from queries.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>World bounds of the shape as placed now.</summary>
    public abstract Aabb WorldBounds { get; }
}

/// <summary>A box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Aabb WorldBounds => Aabb.FromCenterSize(center, size).Transform(Transform.LocalToWorld);
}

/// <summary>A triangle mesh as collision shape (road segments, the rollercoaster track).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh sharedMesh;

    public override Aabb WorldBounds => sharedMesh == null ? default : sharedMesh.Bounds.Transform(Transform.LocalToWorld);
}
