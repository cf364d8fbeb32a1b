/*
 * Borrows one pooled effect when the state is entered, moves and replays it at alternate feet as
 * the normalised time wraps or passes one half, and returns it on exit.
 */
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;

namespace Stackway.Character;

/// <summary>Dust from the feet while running: the right foot as a stride begins, the left halfway through.</summary>
public sealed class RunBehaviour : StateMachineBehaviour
{
    public const string PoolName = "Smoke";

    public float prevTime;
    public Transform? leftFoot, rightFoot;
    private GameObject? _dust;
    private IPlayable? _playable;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        // No fraction is below 0, so the first stride gives no right puff.
        prevTime = 0;
        var ball = animator.Transform.Parent?.GameObject.GetComponent<Ball>();
        leftFoot = ball?.leftFoot;
        rightFoot = ball?.rightFoot;
        var pools = PoolManager.Instance;
        // a scene without the effect pool simply runs without dust
        if (pools == null || !pools.PoolExists(PoolName)) return;
        _dust = pools.GetInstance(PoolName);
        _playable = _dust?.GetComponent<IPlayable>();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        float n = info.NormalizedTime - MathF.Floor(info.NormalizedTime);
        // A fraction below the last frame's counts as a wrap: 0.95 then 0.05 puffs right, 0.45
        // then 0.52 puffs left.
        if (prevTime > n) Puff(rightFoot);
        else if (prevTime < 0.5f && n >= 0.5f) Puff(leftFoot);
        prevTime = n;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        // Only a live instance goes back to the pool; clearing the fields then keeps Puff idle
        // until the next enter borrows again.
        if (_dust != null && !_dust.IsDestroyed) PoolManager.Instance?.FreeInstance(PoolName, _dust);
        _dust = null;
        _playable = null;
    }

    private void Puff(Transform? foot)
    {
        if (_dust == null || _dust.IsDestroyed || foot == null) return;
        _dust.Transform.Position = foot.Position;
        _playable?.Play();
    }
}
