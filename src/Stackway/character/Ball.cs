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
}
