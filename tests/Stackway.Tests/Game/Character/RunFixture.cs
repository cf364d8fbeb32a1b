using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Character;

/// <summary>
/// The real level scene, headless, started at a given level and played by taps: what a player does.
/// Records the end of the run (win or defeat and its cause).
/// </summary>
public sealed class RunFixture : IDisposable
{
    private readonly TempFolder _tmp = new();
    public readonly HeadlessHost Host = new();
    public string EndCause;
    public bool? Won;

    /// <param name="humans">The saved tower to start with, bottom first (negative: special characters).</param>
    /// <param name="hopLesson">Keep the hop lesson of a fresh install; off, the player has had it already.</param>
    public RunFixture(int level, int[] humans = null, bool hopLesson = false)
    {
        Runtime.RethrowExceptions = true;
        if (humans != null)
        {
            GameApp.SetUpStorage(_tmp.Path);
            GameData.data = new GameData { humans = humans.ToList() };
            GameDataFile.Save();
        }
        var o = new Options { DataDir = _tmp.Path, Headless = true, Level = level };
        o.KitArgs.Add("--kit-no-interstitials");
        GameApp.Boot(o);
        if (!hopLesson) StoredSettings.SetInt(HopHint.LearnedKey, 1);
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && FSMManager.Instance != null && G?.Run.theBall != null, 60 * 6));
        Host.RunFrames(40);
        GameManager.EventOnWin += OnWin;
        GameManager.EventOnDefeat += OnDefeat;
        DetectObstacle.EventOnObstacleHit += OnObstacle;
        Jump.EventOnFallInHole += OnHole;
        Pause.EventOnWallHit += OnWall;
        Pause.EventOnRollerFail += OnRoller;
    }

    private void OnObstacle() => EndCause = "obstacle_hit";
    private void OnHole() => EndCause = "fall_in_hole";
    private void OnWall() => EndCause = "wall_hit";
    private void OnRoller() => EndCause = "roller_failed";

    private void OnWin() => Won = true;
    private void OnDefeat(bool _) => Won = false;

    public static GameBehaviour G => GameBehaviour.Instance;

    public void Tap() => Host.Input.PressKey(Key.Space);

    /// <summary>Starts the run (the title's tap) and lets the runner get going.</summary>
    public void Play()
    {
        Tap();
        Host.RunFrames(2);
    }

    /// <summary>The distance a tap sent now is rated at: the run moves before the jump input is read.</summary>
    public static float NextBallD => G.Run.ballD + BallMove.realSpeed * (float)(1.0 / 60.0);

    /// <summary>Steps until the next frame's rated distance reaches <paramref name="d"/> (or the run ends).</summary>
    public bool RunTo(float d, int maxFrames = 60 * 30)
        => Host.StepUntil(() => Won != null || NextBallD + BallMove.realSpeed / 120f >= d, maxFrames) && Won == null;

    /// <summary>Half a frame of running: a tap lands on the frame closest to a distance.</summary>
    public static float HalfStep => MathF.Max(BallMove.realSpeed, G.Run.speed) / 120f;

    /// <summary>
    /// Plays like a careful player until <paramref name="stop"/> holds or the run ends: taps right at each
    /// stack's take-off point, hops a little before obstacle bars and over holes.
    /// </summary>
    public bool PlayWell(Func<bool> stop, int maxFrames = 60 * 60)
    {
        for (int n = 0; n < maxFrames; n++)
        {
            if (stop()) return true;
            if (Won != null) return false;
            if (ShouldTap()) Tap();
            Host.Frame();
        }
        return false;
    }

    /// <summary>How far before an obstacle bar a hop starts so the runner is high as it passes.</summary>
    public const float ObstacleLead = 1.0f;

    private static bool ShouldTap()
    {
        var g = G;
        int i = g.Run.targetIdx;
        if (g.Run.jumping || i >= g.targets.Count) return false;
        float next = NextBallD, half = HalfStep + 1e-4f;
        return g.targetTypes[i] switch
        {
            0 => g.guides[i] != null && MathF.Abs(next - (g.targetD[i] - g.guideDist)) <= half,
            1 => MathF.Abs(next - (g.targetD[i] - ObstacleLead)) <= half,
            // as late as the hop still clears the hole's end
            2 => i + 1 < g.targetD.Count && next >= g.targetD[i + 1] - 1.9f && next < g.targetD[i],
            _ => false,
        };
    }

    public void Dispose()
    {
        GameManager.EventOnWin -= OnWin;
        GameManager.EventOnDefeat -= OnDefeat;
        BootedGameTeardown.Run(Host, _tmp);
    }
}
