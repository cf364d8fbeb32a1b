using Stackway.Character;
using Stackway.Core;

namespace Stackway.Level;

/// <summary>
/// The level builder and the level state the character, camera and views share. For now it holds the
/// state the game flow reads and writes; level generation fills in the rest.
/// </summary>
public class GameBehaviour : SingletonMB<GameBehaviour>
{
    /// <summary>Height of one character: the unit of tower height.</summary>
    public float ballHeight = 0.34f;
    /// <summary>The tower, top first; the last entry is the runner.</summary>
    public List<Ball> theChain = new();
    public Ball theBall;
    public float ballD;
    public float startD;
    public float goalD = 1f;
    public bool isChainSavedForCurrentLevel;
    public bool isGiftCollected;
    public int reviveCount;
}
