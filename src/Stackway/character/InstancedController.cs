using Stackway.Engine.Animation;

namespace Stackway.Character;

/// <summary>A player that draws many characters' animations on the graphics card (phone builds only).</summary>
public interface IInstancedAnimationPlayer
{
    /// <summary>Name hash of the animation playing now.</summary>
    int PlayingHash { get; }
    bool Has(int nameHash);
    void Play(int nameHash);
}

/// <summary>
/// Keeps an instanced animation player on the body in step with the body state: on entering and on
/// leaving a state it plays the animation named like the current state. Without a player (the
/// desktop never has one) it does nothing.
/// </summary>
public sealed class InstancedController : StateMachineBehaviour
{
    private IInstancedAnimationPlayer? _player;
    private bool _looked;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) => Sync(animator, layer);
    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => Sync(animator, layer);

    private void Sync(Animator animator, int layer)
    {
        if (!_looked)
        {
            _looked = true;
            _player = animator.GetComponent<IInstancedAnimationPlayer>();
        }
        if (_player == null) return;
        int hash = animator.GetCurrentStateInfo(layer).NameHash;
        if (hash != 0 && _player.Has(hash) && _player.PlayingHash != hash) _player.Play(hash);
    }
}
