using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Paths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// The level builder and the level state the character, camera and views share: the road path, the
/// tower, the runner's distance, speeds, and the lists of targets, tiers and segments.
/// </summary>
public partial class GameBehaviour : SingletonMB<GameBehaviour>
{
    // ---- templates and materials, handed over by the level scene
    public Template[] ballPrefabs = Array.Empty<Template>();
    public Template[] ballPrefabsAndroid = Array.Empty<Template>();
    public Template[] specialBallPrefabs = Array.Empty<Template>();
    public Template[] specialBallPrefabsAndroid = Array.Empty<Template>();
    public Template[] guidePrefab = Array.Empty<Template>();
    public Template[] newGuidPrefab = Array.Empty<Template>();
    public Template checkpointPrefab, wallPrefab;
    public Template hopGuidePrefab, hopArrowsPrefab;
    public Template[] obsPrefab = Array.Empty<Template>();
    public Template coinPrefab, foamPrefab, giftPrefab, boltPrefab, boxPrefab, tallLinePrefab, track, roadSegment;
    public Template feverTrailPrefab, confettiStream, unlockConfetti;
    public Template[] trees = Array.Empty<Template>();
    public Template[] grass = Array.Empty<Template>();
    public Material roadMat, buildingMat, wallMat, grassDecorMat;
    public DataUsedAtLevel[] m_DataUsedAtLevel = Array.Empty<DataUsedAtLevel>();

    // ---- tunables
    /// <summary>Height of one character: the unit of tower and tier heights.</summary>
    public float ballHeight = 0.34f;
    public float guideDist = 2f;
    public int tutorialStepReached = -1;

    // ---- constants
    /// <summary>Half the road's width.</summary>
    private const float roadWidth = 0.3f;
    /// <summary>Depth of tier walls and the checkpoint along the path.</summary>
    private const float goalLength = 0.3f;
    /// <summary>Road slab thickness of this level (0.1 until the level sets it).</summary>
    internal float thickness = 0.1f;
    internal int seedMult = 123;

    // ---- per-level state
    public VertexPath path;
    public VertexPath rollerCoaster;
    public float goalD = 1f;
    public float startD;
    public bool isChainSavedForCurrentLevel;
    public bool isGiftCollected;
    public int reviveCount, segmentIdx;
    public List<Ball> toKnock = new();
    public int tutorialGuideIndex;
    public int bestHeight;
    /// <summary>Tiers the road was cut into this level.</summary>
    public int numTiers;
    public int rollerReq;
    public System.Numerics.Vector3 cameraDiff;
    public GameObject tallLine;
    public List<GameObject> boxChain = new();
    public List<GameObject> confettis = new();

    public List<Target> targets = new();
    public List<GameObject> guides = new();
    public List<int> targetTypes = new();
    public List<float> targetD = new();
    public List<int> tallestStack = new();
    public List<float> segmentD = new();
    public List<GameObject> segmentGO = new();
    public List<float> cutOffHeight = new();
    public List<float> cutOffD = new();
    public List<float> tutorialGuidesPositionsD = new();

    public List<GameObject> obstaclesList = new();
    public List<GameObject> bigObstaclesList = new();
    public List<GameObject> wallList = new();
    public List<GameObject> HoleList = new();

    /// <summary>The target index changed: the camera follows the kind of the next target.</summary>
    public static event Action<ETargetType> EventOnNewTarget { add => EventOnNewTargetSlot.Ref += value; remove => EventOnNewTargetSlot.Ref -= value; }
    private static readonly GameLocal<Action<ETargetType>> EventOnNewTargetSlot = new();

    /// <summary>This level's run: the tower, its distance, speeds and fever. The members below read and write it.</summary>
    public RunState Run { get; }

    public GameBehaviour()
    {
        Run = new RunState(this);
        Run.NextTarget += kind => EventOnNewTargetSlot.Value?.Invoke(kind);
    }

    public List<Ball> theChain { get => Run.theChain; set => Run.theChain = value; }
    public Ball theBall { get => Run.theBall; set => Run.theBall = value; }
    public float ballD { get => Run.ballD; set => Run.ballD = value; }
    public int targetIdx { get => Run.targetIdx; set => Run.targetIdx = value; }
    public int curLevel { get => Run.curLevel; set => Run.curLevel = value; }
    public bool fever { get => Run.fever; set => Run.fever = value; }
    public bool jumping { get => Run.jumping; set => Run.jumping = value; }
    public float speed { get => Run.speed; set => Run.speed = value; }
    public float normalSpeed { get => Run.normalSpeed; set => Run.normalSpeed = value; }
    public float feverSpeed { get => Run.feverSpeed; set => Run.feverSpeed = value; }
    public float crouchSpeed { get => Run.crouchSpeed; set => Run.crouchSpeed = value; }
    public float speedMultiplicator { get => Run.speedMultiplicator; set => Run.speedMultiplicator = value; }
    public float speedBoost { get => Run.speedBoost; set => Run.speedBoost = value; }
    public float speedBoostTime { get => Run.speedBoostTime; set => Run.speedBoostTime = value; }

    public List<GameObject> GetObstacles => obstaclesList;
    public List<GameObject> GetBigObstacles => bigObstaclesList;
    public List<GameObject> GetWallList => wallList;
    public List<GameObject> GetHoleList => HoleList;

    /// <summary>True when a save file was missing at this load (a new player).</summary>
    public bool FirstRun { get; private set; }

    /// <summary>What the finish of this level is, as the start-up decided it.</summary>
    public enum FinishKind { Stairs, LongJump, Rollercoaster }

    // ---- finish, computed at start-up; the finish objects read these
    public FinishKind finishKind;
    /// <summary>Where the goal object stands (the chest after the stairs, or the rollercoaster's goal).</summary>
    public System.Numerics.Vector3 goalPosition;
    /// <summary>Where the long-jump platform goes on the levels that end with it.</summary>
    public System.Numerics.Vector3 longJumpPosition;
    public int stairsSteps;
    /// <summary>Step width the stairs must use (0.8 with the end-control switch); none keeps their own.</summary>
    public float? stairsStepWidth;
    /// <summary>The rollercoaster's container, on levels that have one.</summary>
    public GameObject rollercoasterContainer;

    /// <summary>Skin ids the shop has unlocked; road humans are drawn from them. None: every skin.</summary>
    public static ref Func<IReadOnlyList<int>> UnlockedSkins => ref UnlockedSkinsSlot.Ref;
    private static readonly GameLocal<Func<IReadOnlyList<int>>> UnlockedSkinsSlot = new();

    private bool m_HasAssets;

    /// <summary>Takes the templates and materials of the level scene.</summary>
    public void UseAssets(LevelAssets a)
    {
        m_HasAssets = a.roadSegment != null;
        ballPrefabs = ballPrefabsAndroid = a.ballPrefabs;
        specialBallPrefabs = specialBallPrefabsAndroid = a.specialBallPrefabs;
        guidePrefab = a.guidePrefab;
        newGuidPrefab = a.newGuidPrefab;
        checkpointPrefab = a.checkpointPrefab;
        wallPrefab = a.wallPrefab;
        hopGuidePrefab = a.hopGuidePrefab;
        hopArrowsPrefab = a.hopArrowsPrefab;
        obsPrefab = a.obsPrefab;
        coinPrefab = a.coinPrefab;
        foamPrefab = a.foamPrefab;
        giftPrefab = a.giftPrefab;
        boltPrefab = a.boltPrefab;
        boxPrefab = a.boxPrefab;
        tallLinePrefab = a.tallLinePrefab;
        track = a.track;
        roadSegment = a.roadSegment;
        feverTrailPrefab = a.feverTrailPrefab;
        confettiStream = a.confettiStream;
        unlockConfetti = a.unlockConfetti;
        trees = a.trees;
        grass = a.grass;
        roadMat = a.roadMat;
        buildingMat = a.buildingMat;
        wallMat = a.wallMat;
        grassDecorMat = a.grassDecorMat;
    }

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

    protected override void OnDestroySpecific()
    {
        DetectObstacle.EventOnObstacleHit -= OnObstacleHit;
        UnsubscribeFever();
        EventOnNewTargetSlot.Value = null;
    }
}
