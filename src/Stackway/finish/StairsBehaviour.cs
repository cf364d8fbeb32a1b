using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Effects;
using Stackway.Engine.Animation;
using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.Particles;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Platform;

namespace Stackway.Finish;

/// <summary>
/// The finish stairs: a column per step rising from the goal along world forward, a door in each step's
/// face, a platform with a chest on top. The tower climbs by sending its bottom character through the
/// next door, a few coins a step; a runner left after the last step walks on and kicks the chest open.
/// </summary>
public class StairsBehaviour : SingletonMB<StairsBehaviour>
{
    public const string CauseStairs = "stairs", CauseKickChest = "kick_chest";

    /// <summary>The tuning; the scene hands it over before the wake-up, and the step sizes and the templates that need it follow.</summary>
    public StairsData Data
    {
        get => _data;
        set
        {
            _data = value;
            stepWidth = value.StepWidth;
            platSize = value.PlatSize;
            plat = StairsTemplates.Plat(value);
            doorPrefab = StairsTemplates.Door(value);
            chestPrefab = StairsTemplates.Chest(value);
        }
    }
    // set with Data, from the constructor on
    private StairsData _data = null!;

    public Template m_GoalPrefab = StairsTemplates.Goal;
    public Template m_CoinParticlePrefab = StairsTemplates.CoinBurst;
    public Template stairStep = StairsTemplates.Step;
    // made from Data, from the constructor on
    public Template plat = null!;
    public Template doorPrefab = null!;
    public Template chestPrefab = null!;
    public Template footingPrefab = StairsTemplates.Footing;
    /// <summary>How far the footings and the posts reach into the ground, so no gap shows where it dips.</summary>
    public const float GroundSink = 0.3f;
    public Template m_ChestSplash = StairsTemplates.ChestSplash;
    /// <summary>Step depth along world forward.</summary>
    public float stepWidth;
    public float platSize;
    /// <summary>Rise per step: one character.</summary>
    public float stepHeight;
    /// <summary>The built steps, lowest first.</summary>
    public List<GameObject> steps = new();
    /// <summary>The step the tower is at.</summary>
    public int curStep;
    /// <summary>The finish is over.</summary>
    public bool dancing;
    /// <summary>At least one step was reached.</summary>
    public bool climbed;
    public ParticleSystem? coinPS;
    public GameObject? m_Goal;
    public GameObject? chest;
    // the player's own jumps up the steps (switch EndControl)
    public bool towerGrounded, crouching, jumping;

    /// <summary>The game flow, which a climb or a kick ends with a win; the scene hands it over.</summary>
    public GameManager Flow { get; set; } = null!;
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;
    /// <summary>The level's containers and ground; the scene hands them over.</summary>
    public LevelManager Decor { get; set; } = null!;

    public StairsBehaviour() => Data = new StairsData();

    public Vector3 ChestPosition => chest != null ? chest.Transform.Position : Vector3.Zero;

    /// <summary>The run the stairs take over at the end of the road; the scene hands it over.</summary>
    public RunState? Run;

    /// <summary>True while stairs stand ready to take the runner: the run's own timed finish stands aside.</summary>
    public static bool HoldsRunner => Instance is { } s && s.steps.Count > 0;

    private Transform? Container => Decor?.FinishContainer;

    protected override void Start()
    {
        dancing = climbed = false;
        Transform.SetParent(Container, true);
        var fx = m_CoinParticlePrefab.Instantiate(Container);
        coinPS = fx.GetComponent<ParticleSystem>();
        towerGrounded = true;
        crouching = jumping = false;

        // the level was laid out in the level builder's start, which runs before this one
        var g = Run?.Level;
        if (g?.path == null) return;
        if (g.stairsStepWidth is { } w) stepWidth = w;
        BuildGoal(g.goalPosition, g.finishKind == FinishKind.Stairs);
        if (g.finishKind == FinishKind.Stairs) BuildStairs(g.stairsSteps);
    }

    public void BuildGoal(Vector3 position, bool active)
    {
        m_Goal = m_GoalPrefab.Instantiate(position, Quaternion.Identity, Container);
        m_Goal.SetActive(active);
    }

    public void BuildStairs(int numSteps)
    {
        int level = GameData.data.level;
        if (level == 9 || level == -1) return;
        var g = Run?.Level;
        float h = stepHeight = g != null ? g.ballHeight : 0.34f;
        var G = m_Goal != null ? m_Goal.Transform.Position : g?.goalPosition ?? Vector3.Zero;
        float gz = m_Goal != null ? m_Goal.Transform.LocalScale.Z : 1f;
        float w = stepWidth, p = platSize;
        var F = Vector3.UnitZ; var U = Vector3.UnitY; var R = Vector3.UnitX;
        // the stairs start on the last wall's top, high over the grass: their columns and posts go on down to it
        float foot = MathF.Min(G.Y, (Decor?.GroundHeight() ?? G.Y) - GroundSink);

        for (int i = 0; i < numSteps; i++)
        {
            var step = stairStep.Instantiate(G + F * (gz / 4 + i * w) + U * (h * (i + 1) / 2), Quaternion.Identity, Transform);
            step.Transform.LocalScale = new Vector3(1, h * (i + 1), w);
            var sb = step.GetComponent<StepBehaviour>()!; // the step template carries one
            sb.Data = Data;
            sb.SetHue((0.5f + 0.1f * i) % 1f);

            var door = doorPrefab.Instantiate(G + F * (gz / 4 - 0.5f * 1.03f * w + i * w) + U * (h * i), Quaternion.Identity, Transform);
            var db = door.GetComponent<DoorBehaviour>();
            if (db?.label != null) db.label.text = (i / 3 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            sb.door = door.GetComponent<Animator>();
            steps.Add(step);
            Footing(step, foot, G.Y);
        }
        if (numSteps < 1) return;

        int n = numSteps;
        var platCentre = G + F * (gz / 4 + (n - 0.5f) * w + p / 2) + U * (h * n - 0.1f);
        var platform = plat.Instantiate(platCentre, Quaternion.Identity, Container);
        platform.Transform.LocalScale = new Vector3(p, 0.2f, p);
        foreach (var (a, b) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var at = platCentre + R * (a * (p - 0.1f) / 2) + F * (b * (p - 0.1f) / 2);
            float under = platCentre.Y - 0.1f;
            at.Y = (foot + under) / 2;
            var post = plat.Instantiate(at, Quaternion.Identity, Container);
            post.Transform.LocalScale = new Vector3(0.1f, under - foot, 0.1f);
        }
        chest = chestPrefab.Instantiate(platCentre + U * 0.1f, Quaternion.CreateFromAxisAngle(U, MathF.PI), Container);
        chest.Transform.LocalScale = new Vector3(Data.ChestScale);
    }

    /// <summary>The step's column carried on down from its foot at <paramref name="top"/> to <paramref name="foot"/>, in the step's own colour.</summary>
    private void Footing(GameObject step, float foot, float top)
    {
        if (top - foot < 1e-3f) return;
        var t = step.Transform;
        var at = t.Position;
        var footing = footingPrefab.Instantiate(new Vector3(at.X, (foot + top) / 2, at.Z), Quaternion.Identity, Transform);
        footing.Transform.LocalScale = new Vector3(t.LocalScale.X, top - foot, t.LocalScale.Z);
        // the step's own material, so the footing glows with it
        var r = footing.GetComponent<MeshRenderer>();
        var m = step.GetComponent<StepBehaviour>()?.Material;
        if (r != null && m != null) r.Material = m;
    }

    /// <summary>Where the tower's feet go on the current step: the top of the step below, or the foot of the first.</summary>
    public float yAtCurstep()
    {
        if (steps.Count == 0) return 0;
        if (curStep > 0) return Top(Math.Min(curStep - 1, steps.Count - 1));
        var s0 = steps[0].Transform;
        return s0.Position.Y - stepHeight / 2;
    }

    private float Top(int i)
    {
        var t = steps[i].Transform;
        return t.Position.Y + t.LocalScale.Y / 2;
    }

    // the kick's slow beat: until when (real seconds) it lasts, or none
    private double _slowUntil = double.NaN;

    /// <summary>The kick's slow beat is on.</summary>
    public bool KickBeat => !double.IsNaN(_slowUntil);

    private void StartKickBeat()
    {
        if (Engine.Timing.Time.TimeScale != 1f) return; // paused, or offline: no beat over that
        Engine.Timing.Time.TimeScale = Data.KickSlowScale;
        _slowUntil = Engine.Timing.Time.UnscaledTime + Data.KickSlowSeconds;
    }

    // a pause may come in the middle: the beat ends once the game runs at the beat's speed again
    private void EndKickBeat()
    {
        if (!KickBeat || Engine.Timing.Time.UnscaledTime < _slowUntil) return;
        if (Engine.Timing.Time.TimeScale != Data.KickSlowScale) return;
        Engine.Timing.Time.TimeScale = 1f;
        _slowUntil = double.NaN;
    }

    protected override void Update()
    {
        EndKickBeat();
        var run = Run;
        if (steps.Count == 0 || run?.Level == null || run.curLevel < run.Level.cutOffHeight.Count || dancing) return;
        var chain = run.theChain;
        if (curStep < steps.Count && chain.Count > 0)
        {
            Climb(run, chain);
            return;
        }
        Finish(run, chain);
    }

    private void Climb(RunState run, List<Ball> chain)
    {
        bool endControl = Configs.LegacyABTests.EndControl;
        var runner = chain[^1];
        var control = runner.m_ParentAnimator;
        float z = runner.Transform.Position.Z;
        var S = steps[curStep];
        float sz = S.Transform.Position.Z, w = stepWidth;

        if (towerGrounded && endControl && !crouching && control != null && !control.GetBool("stairJumping") && run.Input.Tapped)
        {
            if (control.GetBehaviour<StairJumpBehaviour>() is { } jump) jump.Run = run;
            control.SetTrigger("stairJump");
            towerGrounded = false;
            jumping = true;
        }

        if (z + 0.06f > sz - w / 2)
        {
            if (endControl && jumping && runner.Transform.Position.Y > yAtCurstep())
            {
                // jumped onto the step: nobody pays
                curStep++;
                climbed = true;
            }
            else Pay(run, chain, runner, endControl);
            crouching = false;
            return;
        }
        if (z > sz - w - 0.15f && !(endControl && control != null && control.GetBool("stairJumping")))
        {
            runner.m_Animator?.SetTrigger("crouch");
            S.GetComponent<StepBehaviour>()?.door?.SetTrigger("open");
            crouching = true;
            jumping = false;
        }
    }

    /// <summary>The bottom character goes through the step's door; the one above stands on the step and runs on.</summary>
    private void Pay(RunState run, List<Ball> chain, Ball runner, bool endControl)
    {
        var S = steps[curStep];
        if (endControl) runner.LaunchTriggerState("land");
        if (runner.m_ParentAnimator?.GetBehaviour<EnterDoorBehaviour>() is { } door) door.Run = run;
        runner.LaunchTriggerState("enterDoor");
        runner.m_ParentAnimator?.SetFloat("stopZ", S.Transform.Position.Z);

        int m = chain.Count;
        int top = Math.Min(curStep, steps.Count - 1);
        if (m > 1)
        {
            var next = chain[m - 2];
            next.LaunchTriggerState("move");
            next.m_Animator?.SetTrigger("run");
            next.next = null;
            next.Transform.SetParent(Decor?.HumansContainer, true);
            var p = next.Transform.Position;
            next.Transform.Position = new Vector3(p.X, Top(top), p.Z);
            run.theBall = next;
            var step = S.GetComponent<StepBehaviour>();
            if (step != null) step.StartRoutine(step.Glow());
        }
        chain.RemoveAt(m - 1);
        if (chain.Count == 0) run.theBall = null;

        int c = Configs.Economy.getStairNumCoins(curStep);
        Audio.GameSounds.StairStep(curStep);
        if (coinPS != null)
        {
            var at = chain.Count > 0 ? chain[^1].Transform.Position : runner.Transform.Position;
            coinPS.Transform.Position = new Vector3(at.X, at.Y, steps[top].Transform.Position.Z);
            coinPS.Stop();
            coinPS.Emit(c);
        }
        UI.MenuManager.Instance?.CreateUICoins(c);
        Progress.AddCoins(c);

        if (chain.Count > 0)
        {
            curStep++;
            climbed = true;
            Haptics.LightImpact();
            towerGrounded = true;
            jumping = false;
        }
    }

    private void Finish(RunState run, List<Ball> chain)
    {
        if (chain.Count > 0)
        {
            var runner = chain[^1];
            var last = steps[^1].Transform.Position.Z;
            var p = runner.Transform.Position;
            if (p.Z <= last) return; // still on its way over the last step
            runner.Transform.Position = new Vector3(p.X, p.Y, last);
            runner.m_Animator?.SetTrigger("walk");
            runner.LaunchTriggerState("walkToChest");
        }
        else Flow?.OnWin(CauseStairs);
        run?.ReachFinish();
        dancing = true;
    }

    public void OpenChest(int _CoinCount)
    {
        if (chest == null) return;
        chest.GetComponent<Animator>()?.SetBool("Open", true);
        Audio.GameSounds.Fanfare(Audio.SoundId.Chest);
        var splash = m_ChestSplash.Instantiate(chest.Transform.Position, Quaternion.Identity, Container);
        splash.GetComponent<ParticleEffect>()?.Play();
        UI.MenuManager.Instance?.CreateUICoins(_CoinCount);
        UI.InGameView.Instance?.FlyCoins(chest.Transform.Position + Vector3.UnitY * 0.3f, _CoinCount);
        StartKickBeat();
    }

    protected override void OnDestroySpecific()
    {
        StairJumpBehaviour.ClearEvents();
        // a level left in the middle of the beat does not take the slow speed along
        if (KickBeat && Engine.Timing.Time.TimeScale == Data.KickSlowScale) Engine.Timing.Time.TimeScale = 1f;
    }
}
