using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Animation;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Finish;

/// <summary>
/// A character leaving the tower for its box: a flip on a ballistic arc at a steady horizontal speed,
/// ending seated in the box. The landing in the last box sends the train off.
/// </summary>
public class JumpToBox : StateMachineBehaviour
{
    /// <summary>Below this the arc would need an unbounded upward speed; a box right underfoot is hopped into.</summary>
    public const float MinFlightSeconds = 0.2f;

    public Vector3 target;
    public Vector3 startPos;
    public float jumpSpeed = 2f;
    public float T;
    public float v;
    public float gravity = 13f;
    public float startTime;
    /// <summary>The run whose boxes are filled; the rollercoaster's boarding hands it over.</summary>
    public RunState? Run;

    private Ball? _ball;
    private Engine.Scenes.GameObject? _box;
    private bool _landed;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        _ball ??= animator.GetComponent<Ball>();
        _landed = false;
        var g = Run?.Level;
        int idx = animator.GetInteger("boxIdx");
        _box = g != null && idx >= 0 && idx < g.boxChain.Count ? g.boxChain[idx] : null;
        startPos = animator.Transform.Position;
        target = _box != null ? _box.Transform.Position : startPos;
        var flat = new Vector2(target.X - startPos.X, target.Z - startPos.Z);
        T = MathF.Max(flat.Length() / jumpSpeed, MinFlightSeconds);
        v = (target.Y - startPos.Y) / T + T * gravity / 2f;
        startTime = (float)Time.GameTime;
        _ball?.m_Animator?.SetTrigger("flip");
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (_landed) return;
        float t = (float)Time.GameTime - startTime;
        float b = Math.Clamp(t / T, 0f, 1f);
        var tr = animator.Transform;
        if (t < T)
        {
            tr.Position = new Vector3(
                startPos.X + b * (target.X - startPos.X),
                startPos.Y + v * t - gravity * t * t / 2f,
                startPos.Z + b * (target.Z - startPos.Z));
            return;
        }
        _landed = true;
        tr.Position = target;
        animator.SetTrigger("sit");
        _ball?.m_Animator?.SetTrigger("sit");
        if (_box != null && !_box.IsDestroyed)
        {
            // seated facing the way the train will go
            tr.Rotation = _box.Transform.Rotation;
            tr.SetParent(_box.Transform, true);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        var g = Run?.Level;
        if (!_landed || g == null) return;
        if (animator.GetInteger("boxIdx") + 1 == g.boxChain.Count) Rollercoaster.Finish(Run, "jump_to_box");
    }
}
