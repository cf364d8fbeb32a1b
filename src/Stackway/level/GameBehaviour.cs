using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Paths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// The level builder: builds the level's scene from its layout and the starting tower, and hands the
/// level's run (<see cref="Run"/>) the view of what it built, which the character, cameras, finishes and
/// views read.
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
    // the build reads these only once the scene has handed its assets over (UseAssets)
    public Template checkpointPrefab = null!, wallPrefab = null!;
    public Template? hopGuidePrefab, hopArrowsPrefab;
    public Template[] obsPrefab = Array.Empty<Template>();
    public Template coinPrefab = null!, foamPrefab = null!, giftPrefab = null!, boltPrefab = null!, roadSegment = null!;
    public Template? boxPrefab, tallLinePrefab, track;
    public Template? feverTrailPrefab, confettiStream, unlockConfetti;
    public Template[] trees = Array.Empty<Template>();
    public Template[] grass = Array.Empty<Template>();
    public Material? roadMat, buildingMat, wallMat;
    public Material grassDecorMat = null!;
    public DataUsedAtLevel[] m_DataUsedAtLevel = InteractableSets.Build(new InteractablesTuning());

    // ---- tunables
    /// <summary>Height of one character: the unit of tower and tier heights.</summary>
    public float ballHeight = 0.34f;
    public float guideDist = 2f;

    // ---- constants
    /// <summary>Half the road's width.</summary>
    private const float roadWidth = 0.3f;
    /// <summary>Depth of tier walls and the checkpoint along the path.</summary>
    private const float goalLength = 0.3f;
    /// <summary>Road slab thickness of this level (0.1 until the level sets it).</summary>
    internal float thickness = 0.1f;
    internal int seedMult = 123;

    // ---- what the build lays out; the run reads it through the view made from it (Run.Level)
    /// <summary>Laid first by the build; nothing reads it before.</summary>
    internal VertexPath path = null!;
    internal VertexPath? rollerCoaster;
    internal float goalD = 1f;
    internal float startD;
    internal int bestHeight;
    /// <summary>Tiers the road was cut into this level.</summary>
    internal int numTiers;
    internal int rollerReq;
    internal System.Numerics.Vector3 cameraDiff;
    internal GameObject? tallLine;
    internal List<GameObject> boxChain = new();
    internal List<GameObject> confettis = new();

    internal List<Target> targets = new();
    internal List<GameObject?> guides = new();
    internal List<int> targetTypes = new();
    internal List<float> targetD = new();
    internal List<int> tallestStack = new();
    internal List<float> segmentD = new();
    internal List<GameObject> segmentGO = new();
    internal List<float> cutOffHeight = new();
    internal List<float> cutOffD = new();
    internal List<float> tutorialGuidesPositionsD = new();

    public List<GameObject> obstaclesList = new();
    public List<GameObject> bigObstaclesList = new();
    public List<GameObject> wallList = new();
    public List<GameObject> HoleList = new();

    /// <summary>The target index changed: the camera follows the kind of the next target.</summary>
    public static event Action<ETargetType> EventOnNewTarget { add => EventOnNewTargetSlot.Ref += value; remove => EventOnNewTargetSlot.Ref -= value; }
    private static readonly GameLocal<Action<ETargetType>?> EventOnNewTargetSlot = new();

    /// <summary>
    /// This level's run: the tower, its distance, speeds and fever, and, once the level is built, the view
    /// of the level it reads (<see cref="RunState.Level"/>).
    /// </summary>
    public RunState Run { get; }

    /// <summary>The level's decor and containers; the level scene hands it over before the start.</summary>
    public LevelManager? Decor { get; set; }

    /// <summary>What a fresh install's first start does besides saving (the shop's starting skins); the scene hands it over.</summary>
    public Action? FreshInstall { get; set; }
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;

    public GameBehaviour()
    {
        Run = new RunState();
        Run.FeverTrail = new FeverTrail(Run, () => feverTrailPrefab, () => ballHeight);
        Run.NextTarget += kind => EventOnNewTargetSlot.Value?.Invoke(kind);
    }

    public List<GameObject> GetObstacles => obstaclesList;
    public List<GameObject> GetBigObstacles => bigObstaclesList;
    public List<GameObject> GetWallList => wallList;
    public List<GameObject> GetHoleList => HoleList;

    /// <summary>True when a save file was missing at this load (a new player).</summary>
    public bool FirstRun { get; private set; }

    // ---- finish, computed at start-up
    internal FinishKind finishKind;
    /// <summary>Where the goal object stands (the chest after the stairs, or the rollercoaster's goal).</summary>
    internal System.Numerics.Vector3 goalPosition;
    /// <summary>Where the long-jump platform goes on the levels that end with it.</summary>
    internal System.Numerics.Vector3 longJumpPosition;
    internal int stairsSteps;
    /// <summary>Step width the stairs must use (0.8 with the end-control switch); none keeps their own.</summary>
    internal float? stairsStepWidth;
    /// <summary>The rollercoaster's container, on levels that have one.</summary>
    internal GameObject? rollercoasterContainer;

    /// <summary>Skin ids the shop has unlocked; road humans are drawn from them. None: every skin.</summary>
    public static ref Func<IReadOnlyList<int>>? UnlockedSkins => ref UnlockedSkinsSlot.Ref;
    private static readonly GameLocal<Func<IReadOnlyList<int>>?> UnlockedSkinsSlot = new();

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
        roadSegment = a.roadSegment!; // tested above: without it the build stops before reading it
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
        Run.theBall = ball;
        Run.theChain.Clear();
        Run.theChain.Add(ball);
        return ball;
    }

    protected override void OnDestroySpecific()
    {
        DetectObstacle.EventOnObstacleHit -= OnObstacleHit;
        UnsubscribeFever();
        TakeSourceBack();
        EventOnNewTargetSlot.Value = null;
    }
}
