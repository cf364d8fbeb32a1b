using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// The level builder and the level state the character, camera and views share. For now it loads the
/// progress record and holds the state the game flow reads and writes; level generation fills in the rest.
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

    /// <summary>True when this load found no save file (a new player).</summary>
    public bool FirstRun { get; private set; }

    protected override void Awake() => loadLevel();

    /// <summary>Reads "tower.dat" into the progress record and clears the per-level flags.</summary>
    public void loadLevel()
    {
        FirstRun = GameDataFile.Load().FirstRun;
        if (FirstRun) saveState();
        isChainSavedForCurrentLevel = false;
        isGiftCollected = false;
        reviveCount = 0;
    }

    /// <summary>Writes the whole progress record to "tower.dat".</summary>
    public static void saveState() => GameDataFile.Save();

    /// <summary>Places the runner of the starting tower; the run issue builds real characters.</summary>
    public Ball AddRunner(GameObject character, int id)
    {
        var ball = character.AddComponent<Ball>();
        ball.id = id;
        ball.active = true;
        theBall = ball;
        theChain.Clear();
        theChain.Add(ball);
        return ball;
    }
}
