using System.Diagnostics.CodeAnalysis;

namespace Stackway.Engine.Animation;

/// <summary>
/// Game logic attached to a state. Each <see cref="Animator"/> makes its own instance from the state's
/// factory, so fields are per character. Callbacks come from the animation phase of the frame; see
/// <see cref="Animator"/> for their order.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state entered: after the previous state's exit, before the first update.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) { }
    /// <summary>Every frame the state is current, after its time has advanced.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer) { }
    /// <summary>The state left, by a transition, <see cref="Animator.Play(string,int,float)"/> or a rebind.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) { }
    /// <summary>After every layer's update: set inverse-kinematics goals here.</summary>
    public virtual void OnStateIK(Animator animator, AnimatorStateInfo info, int layer) { }
}

/// <summary>A snapshot of one layer's state.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorState? State { get; }
    /// <summary>Passes through the state's length: the whole part counts loops, and it keeps growing past 1 on non-looping states too.</summary>
    public float NormalizedTime { get; }
    /// <summary>The multiplier parameter's value (1 without one).</summary>
    public float SpeedMultiplier { get; }

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float multiplier)
    {
        State = state;
        NormalizedTime = normalizedTime;
        SpeedMultiplier = multiplier;
    }

    [MemberNotNullWhen(true, nameof(State))]
    public bool IsValid => State != null;
    public string? Name => State?.Name;
    public int NameHash => State?.Hash ?? 0;

    public bool IsName(string name) => State != null && State.Name == name;

    public override string ToString() => State == null ? "(none)" : $"{State.Name} @ {NormalizedTime:0.###}";
}

/// <summary>What the pose system reads for a layer: the state fading out, the state fading in and how far.</summary>
public readonly struct AnimatorBlend
{
    /// <summary>The state being left; invalid when no cross-fade runs.</summary>
    public AnimatorStateInfo From { get; }
    /// <summary>The current state.</summary>
    public AnimatorStateInfo To { get; }
    /// <summary>Weight of <see cref="To"/>, 0 → 1 over the transition's duration; 1 when not blending.</summary>
    public float Weight { get; }

    internal AnimatorBlend(AnimatorStateInfo from, AnimatorStateInfo to, float weight)
    {
        From = from;
        To = to;
        Weight = weight;
    }

    public bool IsBlending => From.IsValid;
}

public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Capped real frame time: menus keep animating while the game is paused.</summary>
    UnscaledTime,
}
