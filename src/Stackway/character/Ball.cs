using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;

namespace Stackway.Character;

/// <summary>A character of the tower or of a waiting stack. The run issue fills in the rest.</summary>
public class Ball : Component
{
    /// <summary>Template id: 0 and up are skins, 100 and 101 the two special characters.</summary>
    public int id;
    /// <summary>The character this one stands on; none for the runner.</summary>
    public Ball next;
    /// <summary>Part of the player's tower (not a waiting human).</summary>
    public bool active;
    /// <summary>The outer state machine (follow, jump, fall) on this object.</summary>
    public Animator anim;
    /// <summary>The inner state machine of the body (wobble, poses).</summary>
    public Animator me;
    /// <summary>Root of the body's bone hierarchy; its rigid bodies become the ragdoll.</summary>
    public Transform pelvis;
}
