using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>A zone on the road that reacts to whatever enters, stays in or leaves its trigger volume.</summary>
public class InteractableObject : Component
{
    protected override void OnTriggerEnter(Collider other) => OnEnter(other);
    protected override void OnTriggerStay(Collider other) => OnStay(other);
    protected override void OnTriggerExit(Collider other) => OnExit(other);

    protected virtual void OnEnter(Collider other) { }
    protected virtual void OnStay(Collider other) { }
    protected virtual void OnExit(Collider other) { }
}
