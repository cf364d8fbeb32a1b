using System.Collections;
using System.Numerics;
using Stackway.Character;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Maths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Level;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Finish;

/// <summary>
/// The long-jump finish: the tower runs onto the platform, stops at <see cref="startPos"/> and crouches in
/// a rhythm; the tap launches the whole tower as ragdolls, harder the deeper the crouch, and the distance
/// the top character flies pays coins before the level is won.
/// </summary>
public class LongJumpPlat : SingletonMB<LongJumpPlat>
{
    public const string WinCause = "long_jump_plat";
    /// <summary>Marks laid along the strip, one per distance unit from <see cref="FirstMark"/>.</summary>
    public const int MarkCount = 30;
    public const float FirstMark = 3.8f, MarkDepth = -0.065f;
    /// <summary>45° up and forward.</summary>
    public static readonly Vector3 LaunchDirection = new(0, 0.70710677f, 0.70710677f);
    /// <summary>Seconds between the checks of whether the top character still moves forward.</summary>
    public const float StopCheckSeconds = 0.15f, SettleSeconds = 0.25f, RewardSeconds = 0.5f;

    /// <summary>Where the tower stops.</summary>
    public Transform? startPos;
    public Template? markPrefab;
    public Template? coinPS;
    public Queue<GameObject> marks = new();
    /// <summary>Crouch phase 0…1; at the tap, the crouch shown then (its square).</summary>
    public float crouchT;
    public LongJumpTuning tuning = new();
    /// <summary>The run that ends on the platform; the scene hands it over.</summary>
    public RunState? Run;
    /// <summary>The game flow, which the landing ends with a win; the scene hands it over.</summary>
    public GameManager Flow { get; set; } = null!;
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;
    /// <summary>The level's containers, for the flown characters and the coin burst; the scene hands them over.</summary>
    public LevelManager Decor { get; set; } = null!;

    /// <summary>Where the sequence is.</summary>
    public enum Stage { Off, Waiting, Ready, Launch, Done }
    public Stage stage { get; private set; }
    /// <summary>The top character's world z at the launch; the distance counts from it.</summary>
    public float jumpStartZ { get; private set; }
    /// <summary>The top character, once launched.</summary>
    public Ball? flown { get; private set; }
    /// <summary>Coins the flight earned and the distance they were paid for, once it ended.</summary>
    public int reward { get; private set; }
    public float flownDistance { get; private set; }
    /// <summary>The tower is launched: the distance display shows from here (with the start z).</summary>
    public static event Action<float> EventOnShowDist { add => EventOnShowDistSlot.Ref += value; remove => EventOnShowDistSlot.Ref -= value; }
    private static readonly GameLocal<Action<float>?> EventOnShowDistSlot = new();

    private double _readyStart;

    /// <summary>Seconds the tower has been crouching at the stop.</summary>
    public float ReadyElapsed => stage == Stage.Ready ? (float)(Time.GameTime - _readyStart) : 0;

    /// <summary>The crouch rhythm: a triangle wave from 0 up to 1 and back once a second.</summary>
    public static float CrouchAt(float elapsed)
    {
        float x = 2 * elapsed;
        x -= 2 * MathF.Floor(x / 2);
        return 1 - MathF.Abs(Math.Clamp(x, 0, 2) - 1);
    }

    /// <summary>Launch impulse of the character at index <paramref name="i"/> (top first) of a tower of <paramref name="n"/>.</summary>
    /// <summary>Across the platform, where the <paramref name="i"/>-th of the launched tower is drawn: the top in
    /// the middle, the rest to alternate sides.</summary>
    public static float FlightLane(int i, float lane) => i == 0 ? 0 : (i % 2 == 1 ? lane : -lane);

    public static float LaunchImpulse(float crouch, int n, int i) => 50 * crouch + 10 + 8 * (n - i - 1);

    /// <summary>Coins for a flight: distance × rate, the rate growing a step every few levels; never negative.</summary>
    public static int Reward(float distance, int level, EconomyConfig economy)
    {
        int every = Math.Max(1, economy.longjumpCoinsIncreaseLevelNb);
        float c = distance * economy.longjumpBaseCoinsPerMeter * (Math.Max(0, level) / every + 1);
        // a flight that ends behind its start earns nothing rather than costing coins; a rate far too
        // large pays the most a balance holds instead of turning negative in the cast
        if (!float.IsFinite(c) || c <= 0) return 0;
        return c >= int.MaxValue ? int.MaxValue : (int)c;
    }

    internal static void ClearEvents() => EventOnShowDistSlot.Value = null;

    protected override void Start()
    {
        var g = Run?.Level;
        // the level builder decided the finish; on other levels the platform stays hidden and idle
        if (g == null || g.finishKind != FinishKind.LongJump)
        {
            GameObject.SetActive(false);
            return;
        }
        Transform.SetPositionAndRotation(g.longJumpPosition, Quaternion.Identity);
        marks = new Queue<GameObject>();
        if (markPrefab != null)
        {
            var laid = MathX.Euler(90, 0, 0);
            for (int i = 0; i < MarkCount; i++)
            {
                var mark = markPrefab.Instantiate(Transform);
                mark.Transform.LocalPosition = new Vector3(0, MarkDepth, i + FirstMark);
                mark.Transform.LocalRotation = laid;
                LongJumpTemplates.SetNumber(mark, MarkNumber(i), tuning.DigitHeight, tuning.Digits);
                marks.Enqueue(mark);
            }
        }
        StartRoutine(Waiting());
    }

    /// <summary>The distance from the stop to mark <paramref name="i"/>, rounded: what the mark says.</summary>
    private int MarkNumber(int i) => (int)MathF.Round(i + FirstMark - (startPos != null ? startPos.LocalPosition.Z : 0));

    private IEnumerator Waiting()
    {
        stage = Stage.Waiting;
        // the sequence starts only for a run whose level is up (see Start)
        var run = Run!;
        // past the last wall and onto the platform
        while (run.theBall == null || run.curLevel < run.Level!.cutOffHeight.Count || run.theBall.Transform.Position.Z <= Transform.Position.Z)
            yield return null;
        var runner = run.theBall;
        var p = runner.Transform.Position;
        runner.Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
        // the tower becomes ragdolls: every character draws with its own bones from here
        foreach (var c in run.theChain) c.EnableSkinnedMesh();
        float stopZ = startPos != null ? startPos.Position.Z : Transform.Position.Z;
        while (run.theBall.Transform.Position.Z <= stopZ) yield return null;
        runner = run.theBall;
        runner.LaunchTriggerState("complete");
        p = runner.Transform.Position;
        runner.Transform.Position = new Vector3(p.X, p.Y, stopZ);
        foreach (var c in run.theChain) c.m_Animator?.SetTrigger("longJump");
        StartRoutine(Ready());
    }

    private IEnumerator Ready()
    {
        stage = Stage.Ready;
        var run = Run!;
        _readyStart = Time.GameTime;
        crouchT = 0;
        while (true)
        {
            crouchT = CrouchAt((float)(Time.GameTime - _readyStart));
            foreach (var c in run.theChain) c.m_Animator?.SetFloat("crouchPct", crouchT * crouchT);
            if (run.Input.Tapped)
            {
                crouchT *= crouchT;
                break;
            }
            yield return null;
        }
        StartRoutine(Launch());
    }

    private IEnumerator Launch()
    {
        stage = Stage.Launch;
        var run = Run!;
        var chain = run.theChain;
        int n = chain.Count;
        var top = chain[0];
        flown = top;
        // the flight is measured from where the run has the top, not where its body was drawn
        foreach (var c in chain) c.StandOnOwnPlace();
        jumpStartZ = top.pelvis != null ? top.pelvis.position.Z : top.Transform.Position.Z;
        EventOnShowDistSlot.Value?.Invoke(jumpStartZ);
        Audio.GameSounds.Play(Audio.SoundId.LongJumpLaunch);
        Audio.GameSounds.FlightStarts();
        run.LaunchLongJump();
        Pause.SetCameraTrigger("longJump");
        run.theBall = top;
        var container = Decor?.RagdollsContainer;
        for (int i = 0; i < n; i++)
        {
            var c = chain[i];
            c.EnableRagdoll();
            c.Transform.SetParent(container, true);
            if (c.pelvis == null) continue;
            // held on the platform's line: the flight is a distance, not a direction
            c.pelvis.constraints |= RigidbodyConstraints.FreezePositionX;
            c.pelvis.AddForce(LaunchDirection * LaunchImpulse(crouchT, n, i), ForceMode.Impulse);
        }
        StartRoutine(Spread(chain.ToArray()));

        var rb = top.pelvis;
        if (rb != null)
        {
            float prevZ = rb.position.Z;
            while (true)
            {
                yield return new WaitForSeconds(StopCheckSeconds);
                float z = rb.position.Z;
                Audio.GameSounds.FlightAt(z - jumpStartZ);
                if (prevZ >= z) break;
                prevZ = z;
            }
        }
        run.theChain = new List<Ball> { top };
        yield return new WaitForSeconds(SettleSeconds);

        var at = rb != null ? rb.position : top.Transform.Position;
        flownDistance = at.Z - jumpStartZ;
        reward = Reward(flownDistance, GameData.data.level, Configs.Economy);
        Progress.AddCoins(reward);
        Log.Info($"long jump: {flownDistance:0.00} flown, {reward} coins");
        if (coinPS != null)
        {
            var fx = coinPS.Instantiate(at, MathX.Euler(-90, 0, 0), Decor?.FinishContainer);
            fx.GetComponent<IPlayable>()?.Play();
            GameObject.Destroy(fx, 3f);
        }
        UI.MenuManager.Instance?.CreateUICoins(reward);
        Audio.GameSounds.FlightEnds();
        Audio.GameSounds.Fanfare(Audio.SoundId.LongJumpLanding);
        stage = Stage.Done;
        yield return new WaitForSeconds(RewardSeconds);
        Flow?.OnWin(WinCause);
    }

    // only the picture moves: the bodies, the distance and the coins stay as the simulation has them
    private IEnumerator Spread(Ball[] flying)
    {
        var renderers = new MeshRenderer[flying.Length][];
        // the runner's blob shadow moves on to the top with the camera: it stays under the top's picture
        var shadow = HumanBlobShadowProjector.Instance?.Transform;
        for (int i = 0; i < flying.Length; i++)
            renderers[i] = flying[i].GameObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => !Under(r.Transform, shadow)).ToArray();
        float start = (float)Time.GameTime;
        while (true)
        {
            float t = MathX.Clamp01(((float)Time.GameTime - start) / MathF.Max(1e-3f, tuning.FlightSpreadSeconds));
            float k = t * t * (3 - 2 * t);
            for (int i = 0; i < flying.Length; i++)
            {
                var offset = new Vector3(FlightLane(i, tuning.FlightLane) * k, 0, 0);
                foreach (var r in renderers[i]) r.DrawOffset = offset;
            }
            if (k >= 1) yield break;
            yield return null;
        }
    }

    private static bool Under(Transform t, Transform? root)
    {
        for (var p = t; root != null && p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    protected override void OnDestroySpecific() => ClearEvents();
}
