using Stackway.Engine.Animation;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Level;
using Stackway.Platform;

namespace Stackway.Character;

/// <summary>
/// On the running state: an obstacle bar passing below the runner's feet knocks off the characters
/// under its top, unless a boost or the big character breaks it.
/// </summary>
public class DetectObstacle : StateMachineBehaviour
{
    /// <summary>An obstacle knocked off the whole tower: the run is lost.</summary>
    public static event Action EventOnObstacleHit { add => EventOnObstacleHitSlot.Ref += value; remove => EventOnObstacleHitSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnObstacleHitSlot = new();

    public const string HitTag = "hit";

    /// <summary>The runner; the running state hands it over before it first checks.</summary>
    public Ball? m_Ball;

    internal static void RaiseObstacleHit() => EventOnObstacleHitSlot.Value?.Invoke();
    internal static void ClearEvents() => EventOnObstacleHitSlot.Value = null;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        m_Ball ??= animator.GetComponent<Ball>()!; // the control machine runs only on a character's root
        Check(m_Ball.Transform.Position.Y);
    }

    /// <summary>
    /// Meets the current target if it is a bar the runner has reached with its feet at <paramref name="feetY"/>.
    /// The running state also calls it right after moving, so a long step cannot carry the runner past a bar
    /// unseen. True when the runner was knocked off.
    /// </summary>
    public bool Check(float feetY)
    {
        var run = m_Ball?.Run;
        var g = run?.Level;
        if (g == null || run == null || m_Ball == null || m_Ball.IsHotel || run.theBall != m_Ball) return false;
        int i = run.targetIdx;
        if (i >= g.targetD.Count || i >= g.targetTypes.Count || g.targetTypes[i] != 1) return false;
        var target = g.targets[i];
        if (target == null || target.GameObject.Tag == HitTag) return false;
        var box = target.GetComponent<BoxCollider>();
        float top = box != null ? box.WorldBounds.Max.Y : target.Transform.Position.Y;
        if (!(run.ballD > g.targetD[i] - 0.25f * g.ballHeight && feetY < top - 0.05f)) return false;

        target.GameObject.Tag = HitTag;
        run.targetIdx++;
        if (run.speedBoost > 0 || m_Ball.id == 100)
        {
            Break(target.GameObject);
            return false;
        }
        var runner = m_Ball;
        var survivor = Tower.Trim(run, top - 0.05f, out _);
        runner.LaunchTriggerState("die");
        runner.LaunchTriggerState("groundLock");
        runner.LaunchTriggerState("nodetect");
        Haptics.LightImpact();
        if (survivor == null)
        {
            EventOnObstacleHitSlot.Value?.Invoke();
            return true;
        }
        survivor.Transform.SetParent(null, true);
        survivor.LaunchTriggerState("move");
        survivor.LaunchTriggerState("fall");
        return true;
    }

    /// <summary>The bar gives way: hidden, and its broken copy thrown away from the runner.</summary>
    private static void Break(Engine.Scenes.GameObject obstacle)
    {
        var box = obstacle.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var r = obstacle.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = false;
        var brk = obstacle.GetComponent<OnBreakWall>();
        if (brk == null) return;
        brk.Break(BallMove.MainBallObject?.Transform);
    }
}
