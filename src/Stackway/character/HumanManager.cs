using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Level;

namespace Stackway.Character;

/// <summary>Starts the tower on play and builds a new one after a revive.</summary>
public class HumanManager : SingletonMB<HumanManager>
{
    /// <summary>The level builder whose tower this starts and rebuilds; the scene hands it over.</summary>
    public GameBehaviour? m_GameBehaviour;
    public Template[] m_Humans = Array.Empty<Template>();
    /// <summary>Characters of the tower the last revive built.</summary>
    public int reviveHeight;

    protected override void Awake()
    {
        GameManager.EventOnPlay += OnPlay;
        GameManager.EventOnRetry += OnPlay;
        GameManager.EventOnPlay += ResetStack;
        GameManager.EventOnRevive += OnRevive;
    }

    protected override void Start()
    {
        if (m_GameBehaviour != null) m_Humans = (Template[])m_GameBehaviour.ballPrefabs.Clone();
    }

    protected override void OnDestroySpecific()
    {
        GameManager.EventOnPlay -= OnPlay;
        GameManager.EventOnRetry -= OnPlay;
        GameManager.EventOnPlay -= ResetStack;
        GameManager.EventOnRevive -= OnRevive;
        // the run's class-level events belong to this level
        BallMove.ClearEvents();
        Grounded.ClearEvents();
        Jump.ClearEvents();
        DetectObstacle.ClearEvents();
        Pause.ClearEvents();
    }

    /// <summary>Frame the run started in: the tap that started it is not also a jump.</summary>
    public static int PlayFrame { get => PlayFrameSlot.Value; private set => PlayFrameSlot.Value = value; }
    private static readonly GameLocal<int> PlayFrameSlot = new(() => -1);

    public void OnPlay()
    {
        PlayFrame = Engine.Timing.Time.FrameCount;
        var run = m_GameBehaviour?.Run;
        if (run?.theBall == null) return;
        run.theBall.StartBehaviour();
        foreach (var c in run.theChain) c.EnableAnimators();
        Balance(run, true);
    }

    /// <summary>
    /// The characters stacked on the runner stand at ease while the tower waits (arms out for balance, still,
    /// read as a stiff figure) and balance again once it moves. Only the pose changes: the sway's phase is kept.
    /// </summary>
    public static void Balance(RunState? run, bool on)
    {
        if (run == null) return;
        string from = on ? "idle" : "wobble", to = on ? "wobble" : "idle";
        foreach (var c in run.theChain)
        {
            if (c == null || c == run.theBall || c.m_Animator is not { Enabled: true } body) continue;
            if (body.GetCurrentStateInfo(0).IsName(from)) body.SetTrigger(to);
        }
    }

    public void ResetStack() => StoredSettings.SetInt(Pause.HumansCountOnWinKey, 0);

    public void OnRevive()
    {
        var builder = m_GameBehaviour;
        var run = builder?.Run;
        var g = run?.Level;
        if (builder == null || run == null || g?.path == null) return;
        reviveHeight = ReviveHeight(run);

        foreach (var c in run.theChain)
            if (c != null) Destroy(c.GameObject);
        run.theChain.Clear();
        run.theBall = null;

        var skins = builder.Skins();
        var kinds = new int[reviveHeight];
        for (int i = 0; i < kinds.Length; i++) kinds[i] = skins.Count > 0 ? skins[GameRandom.Range(0, skins.Count)] : 0;
        // a tower of no kinds builds nobody
        if (builder.BuildTower(kinds) is not { } runner) return;
        float d = run.ballD;
        var p = g.path.GetPointAtDistance(d, EndOfPathInstruction.Loop);
        runner.Transform.Position = new System.Numerics.Vector3(p.X, StandingHeight(g, d), p.Z);
        runner.Transform.Rotation = g.path.GetRotationAtDistance(d, EndOfPathInstruction.Loop);
    }

    private static float StandingHeight(LevelView g, float d)
    {
        int w = WallIndex(g, d);
        float a = g.path!.GetPointAtDistance(d, EndOfPathInstruction.Stop).Y; // a revive needs the road
        if (w > 0) a += g.cutOffHeight[w - 1];
        return a;
    }

    // walls strictly before the runner: the index of the next one
    private static int WallIndex(LevelView g, float d)
    {
        int w = 0;
        foreach (var c in g.cutOffD)
            if (c < d) w++;
        return w;
    }

    /// <summary>Enough characters to stand level with the next wall's top, less the humans still to collect before it.</summary>
    internal static int ReviveHeight(RunState run)
    {
        var g = run.Level!; // a revive continues a run on its level
        float d = run.ballD;
        int w = WallIndex(g, d);
        float a = StandingHeight(g, d);
        int n = 1;
        if (w < g.cutOffHeight.Count && w < g.cutOffD.Count)
        {
            n = (int)MathF.Ceiling((g.cutOffHeight[w] - a + 0.01f) / g.ballHeight);
            for (int i = 0; i < g.targets.Count; i++)
            {
                if (g.targetD[i] < d) continue;
                if (g.targetD[i] >= g.cutOffD[w]) break;
                if (i >= g.targetTypes.Count || g.targetTypes[i] != 0) continue;
                for (var c = g.targets[i]?.GetComponent<Ball>(); c != null; c = c.next) n--;
            }
        }
        if (g.rollerReq > 0 && d > g.goalD - 2) n = Math.Max(n, g.rollerReq);
        return Math.Max(n, Configs.Revive.minimumReviveHeight);
    }
}
