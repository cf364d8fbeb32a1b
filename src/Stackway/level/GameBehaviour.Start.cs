using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Platform;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Level;

public partial class GameBehaviour
{
    /// <summary>Off for the level dump: it builds from the record it was given, not from "tower.dat".</summary>
    internal static ref bool ReadSaveOnWake => ref ReadSaveOnWakeSlot.Ref;
    private static readonly GameLocal<bool> ReadSaveOnWakeSlot = new(() => true);

    private static ref int[] s_AllSkins => ref s_AllSkinsSlot.Ref;
    private static readonly GameLocal<int[]> s_AllSkinsSlot = new(() => Array.Empty<int>());

    private static int Level => GameData.data.level;

    protected override void Awake()
    {
        LendSource();
        Time.TargetFrameRate = 60;
        if (ReadSaveOnWake)
        {
            FirstRun = Progress.Load().FirstRun;
            if (FirstRun)
            {
                Progress.Save(SavePoint.FirstStart);
                FreshInstall?.Invoke();
            }
        }
        ApplySoundSwitch();
        seedMult = 123;
        if (UseInstancing())
        {
            ballPrefabs = ballPrefabsAndroid;
            specialBallPrefabs = specialBallPrefabsAndroid;
        }
        cameraEffect = GetComponent<Cameras.CameraEffects>() ?? GameObject.AddComponent<Cameras.CameraEffects>();
        MyConstants.ApplySwitches(Configs.LegacyABTests);
        loadLevel();
        DetectObstacle.EventOnObstacleHit += OnObstacleHit;
        SubscribeFever();
    }

    /// <summary>Only phones with GPU instancing use the instanced crowd; the desktop never does.</summary>
    public bool UseInstancing() => false;

    /// <summary>Level colours, the per-level flags and the starting tower from the saved characters.</summary>
    public void loadLevel()
    {
        int L = Level;
        var colours = MyConstants.ColoursFor(L);
        var sky = colours[0];
        var env = Decor?.GetCurrentEnvSet(L);
        if (env != null)
        {
            GameRandom.InitState(L * seedMult);
            if (env.overrideSky && env.skys.Count > 0) sky = env.skys[GameRandom.Range(0, env.skys.Count)];
        }
        if (Configs.LegacyABTests.MoreLevels) GameRandom.InitState(L * seedMult);

        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = sky;
        SceneLighting.Settings.Background = sky;
        SceneLighting.Settings.FogColor = sky;
        if (roadMat != null) roadMat.Color = colours[1];
        if (buildingMat != null) buildingMat.Color = colours[2];
        if (wallMat != null) wallMat.Color = colours[2];
        // a bright sky darkens the menu's gear, ring and start text once the menu exists (the HUD darkens its fever border itself)

        Run.isGiftCollected = false;
        Run.isChainSavedForCurrentLevel = false;
        // a scene without character templates keeps the runner it placed itself
        if (ballPrefabs.Length == 0) return;
        Run.theChain = new List<Ball>();
        Run.theBall = null;
        BuildStartingTower();
    }

    private void BuildStartingTower()
    {
        var data = GameData.data;
        if (data.humans.Count == 0)
        {
            var ball = ballPrefabs[WrapSkin(data.skinID)].Instantiate(Decor?.GameplayContainer).GetComponent<Ball>()!; // every character template carries its Ball
            ball.active = true;
            Run.theBall = ball;
            Run.theChain.Add(ball);
            return;
        }
        BuildTower(data.humans);
    }

    /// <summary>
    /// A tower from character kinds, bottom first (negative kinds are the special characters); the top is
    /// always the player's own skin. Returns the runner.
    /// </summary>
    public Ball? BuildTower(IReadOnlyList<int> kinds)
    {
        var parent = Decor?.GameplayContainer;
        for (int i = 0; i < kinds.Count; i++)
        {
            int id = i == kinds.Count - 1 ? GameData.data.skinID : kinds[i];
            var ball = CharacterTemplate(id).Instantiate(parent).GetComponent<Ball>()!;
            if (i == 0)
            {
                ball.active = true;
                Run.theBall = ball;
            }
            else
            {
                var below = Run.theChain[0];
                ball.Transform.SetParent(below.Transform, false);
                ball.Transform.LocalPosition = new Vector3(0, below.height, 0);
                ball.m_ParentAnimator?.SetTrigger("follow");
                ball.next = below;
                Wobble(ball);
            }
            Run.theChain.Insert(0, ball);
        }
        return Run.theBall;
    }

    private static void Wobble(Ball ball)
    {
        if (ball.m_Animator == null) return;
        ball.m_Animator.SetTrigger("wobble");
        ball.m_Animator.SetFloat("wobbleOffset", GameRandom.Range(0f, 1f));
    }

    private int WrapSkin(int id) => id >= ballPrefabs.Length ? id % ballPrefabs.Length : id;

    /// <summary>Negative ids are the special characters (-1 the first); too large ids wrap round the skins.</summary>
    private Template CharacterTemplate(int id) => id < 0 ? specialBallPrefabs[Math.Min(-id - 1, specialBallPrefabs.Length - 1)] : ballPrefabs[WrapSkin(id)];

    internal IReadOnlyList<int> Skins()
    {
        var unlocked = UnlockedSkins?.Invoke();
        if (unlocked != null) return unlocked;
        if (s_AllSkins.Length != ballPrefabs.Length)
        {
            s_AllSkins = new int[ballPrefabs.Length];
            for (int i = 0; i < s_AllSkins.Length; i++) s_AllSkins[i] = i;
        }
        return s_AllSkins;
    }

    protected override void Start()
    {
        if (!m_HasAssets) return; // nothing to build from: the scene keeps its placeholder road
        BuildLevel(Level);
        StartRoutine(SettleHeap());
    }

    /// <summary>
    /// The level's objects live as long as the level: settle them while the overlay still covers the
    /// screen, or the first collection of the run copies them all, mid-play (a wall's heap paid 8 ms for
    /// it). Each step has a frame of its own, after the build's: in the build's frame they doubled it.
    /// </summary>
    private static System.Collections.IEnumerator SettleHeap()
    {
        yield return null;
        GC.Collect();
        yield return null;
        // the C heap's free pages go back, or a long session's memory creeps up
        Engine.Diagnostics.NativeHeap.Trim();
    }

    /// <summary>
    /// Generates level <paramref name="L"/> and builds its scene. The generator draws from its own generator;
    /// the shared one is left where the generation ended, so the scenery built after draws what it always drew.
    /// </summary>
    internal void BuildLevel(int L)
    {
        // the crowd-instancing service forgets the previous level here once it exists

        targets = new List<Target>();
        targetTypes = new List<int>();
        guides = new List<GameObject?>();
        targetD = new List<float>();
        tallestStack = new List<int>();
        segmentD = new List<float>();
        segmentGO = new List<GameObject>();
        tutorialGuidesPositionsD = new List<float>();
        cutOffHeight = new List<float>();
        cutOffD = new List<float>();
        // the view of a level built before is gone with its lists
        Run.Level = null;
        Run.toKnock = new List<Ball>();
        Run.targetIdx = 0;
        Run.curLevel = 0;
        Run.speedBoost = 0;
        Run.speedBoostTime = 0;
        Run.segmentIdx = 0;
        Run.fever = false;
        Run.jumping = false;
        Run.reviveCount = 0;

        float mult = Configs.GameSettings.SpeedMultiplier();
        Run.speed *= mult;
        Run.normalSpeed *= mult;
        Run.feverSpeed *= mult;

        var layout = LevelGenerator.Generate(L, MyConstants.Entry(L), GenerationConfig(L), Skins(), L * seedMult);
        BuildFrom(layout);

        Decor?.ConstructEnv(L, path);
        Orbisk.ShowPrivacyBannerIfNeeded();
        Orbisk.ShowBanner();
    }

    /// <summary>What this level builder and the game's settings give the generator for level <paramref name="L"/>.</summary>
    internal LevelConfig GenerationConfig(int L) => LevelConfig.FromSettings(L, Decor?.GetCurrentEnvSet(L)) with
    {
        Speed = Run.speed,
        GuideDist = guideDist,
        BallHeight = ballHeight,
        Thickness = thickness,
        StartingTower = Run.theChain.Count,
        Interactables = GetCurrentData(),
    };

    /// <summary>The scene of a generated level: road, rollercoaster, objects, coins, walls and finish.</summary>
    private void BuildFrom(LevelLayout layout)
    {
        pathObject = new GameObject("thepath");
        path = layout.Path;
        goalD = layout.GoalD;
        startD = Run.ballD = layout.StartD;
        thickness = layout.Thickness;
        numTiers = layout.NumTiers;

        CreateSegmentedRoad(layout);
        cutOffD = new List<float>(layout.CutOffD);
        cutOffHeight = new List<float>(layout.CutOffHeight);
        targetD = new List<float>(layout.TargetD);
        targetTypes = new List<int>(layout.TargetTypes);
        tallestStack = new List<int>(layout.TallestStack);
        tutorialGuidesPositionsD = new List<float>(layout.TutorialGuides);
        bestHeight = layout.BestHeight;
        if (layout.Roller != null) BuildRollercoaster(layout.Roller);

        PlaceInteractables(layout.Interactables);
        PlaceCoins(layout.Coins);

        for (int i = 0; i < layout.Walls.Count; i++)
        {
            PlaceWall(layout.Walls[i]);
            PlaceHopCue(layout.HopCues[i], Configs.GameSettings.SpeedMultiplier());
        }

        var finish = layout.Finish;
        stairsStepWidth = finish.StairsStepWidth;
        finishKind = finish.Kind;
        goalPosition = finish.GoalPosition;
        if (finish.StairsSteps is int steps) stairsSteps = steps;
        if (finish.LongJumpPosition is { } jump) longJumpPosition = jump;

        var cam = Camera.Main;
        if (cam != null && Run.theBall != null) cameraDiff = cam.Transform.Position - Run.theBall.Transform.Position;
        Run.fever = false;

        SortTargets();
        // a tier that begins behind the start is one the runner already stands on, not a wall to hit at once
        while (Run.curLevel < cutOffD.Count - 1 && cutOffD[Run.curLevel] <= startD) Run.curLevel++;
        PlaceRunnerAtStart();
        Run.Level = MakeView();

        GameRandom.Shared.Restore(layout.EndState);
    }

    /// <summary>The built level as the run reads it: the lists just built, the finish, the tunables it was built with.</summary>
    internal LevelView MakeView() => new()
    {
        path = path,
        startD = startD,
        goalD = goalD,
        ballHeight = ballHeight,
        guideDist = guideDist,
        numTiers = numTiers,
        bestHeight = bestHeight,
        rollerReq = rollerReq,
        cameraDiff = cameraDiff,
        targets = targets,
        guides = guides,
        targetD = targetD,
        targetTypes = targetTypes,
        tallestStack = tallestStack,
        tutorialGuidesPositionsD = tutorialGuidesPositionsD,
        segmentD = segmentD,
        segmentGO = segmentGO,
        cutOffD = cutOffD,
        cutOffHeight = cutOffHeight,
        finishKind = finishKind,
        goalPosition = goalPosition,
        longJumpPosition = longJumpPosition,
        stairsSteps = stairsSteps,
        stairsStepWidth = stairsStepWidth,
        rollerCoaster = rollerCoaster,
        rollercoasterContainer = rollercoasterContainer,
        boxChain = boxChain,
        confettis = confettis,
        tallLine = tallLine,
        Decor = Decor,
    };

    /// <summary>The waiting tower stands where the run begins, on the road and facing along it.</summary>
    private void PlaceRunnerAtStart()
    {
        var runner = Run.theBall;
        if (runner == null) return;
        var rot = path.GetRotationAtDistance(Run.ballD);
        float h = Run.curLevel > 0 ? cutOffHeight[Run.curLevel - 1] : 0;
        runner.Transform.SetPositionAndRotation(path.GetPointAtDistance(Run.ballD) + Vector3.Transform(Vector3.UnitY, rot) * h, rot);
    }

    private void BuildRollercoaster(RollerPlan plan)
    {
        var container = new GameObject("RollercoasterContainer", Decor?.GameplayContainer);
        rollercoasterContainer = container;
        PlaceRoller(plan, container.Transform);
        rollerCoaster = plan.Path;
        CreateRoadMesh(rollerCoaster, 0.1f, 0.1f, true, container.Transform);
        GroundRoadEnd(cutOffHeight.Count >= 2 ? cutOffHeight[^2] : 0f, container.Transform);
    }

    // stable, so the two entries of a hole keep their order
    private void SortTargets()
    {
        for (int i = 1; i < targets.Count; i++)
        {
            var t = targets[i];
            float z = t.Transform.Position.Z;
            int j = i - 1;
            while (j >= 0 && targets[j].Transform.Position.Z > z)
            {
                targets[j + 1] = targets[j];
                j--;
            }
            targets[j + 1] = t;
        }
    }

    /// <summary>The shop chose a skin: it replaces the top of the tower where that stands.</summary>
    public void ChangeHuman(int idx)
    {
        var theChain = Run.theChain;
        var old = theChain[0];
        var ball = ballPrefabs[idx].Instantiate(Decor?.GameplayContainer).GetComponent<Ball>()!;
        ball.active = true;
        ball.Transform.Position = old.Transform.Position;
        theChain[0] = ball;
        if (theChain.Count > 1)
        {
            var below = theChain[1];
            ball.Transform.SetParent(below.Transform, true);
            ball.next = below;
            Wobble(ball);
        }
        else
        {
            Run.theBall = ball;
        }
        GameObject.Destroy(old.GameObject);
    }

    /// <summary>An obstacle knocked the tower back: the previous target is the next one again.</summary>
    public void OnObstacleHit()
    {
        if (Run.targetIdx <= 0) return; // nothing was passed yet
        targets[Run.targetIdx - 1].GameObject.Tag = GameObject.Untagged;
        Run.targetIdx--;
    }

    /// <summary>Height of the tier the road is on at a path distance (0 before the first step).</summary>
    public float getPathHeightAtDistance(float distance)
    {
        float h = 0;
        for (int k = 0; k < cutOffD.Count && cutOffD[k] <= distance; k++) h = cutOffHeight[k];
        return h;
    }
}
