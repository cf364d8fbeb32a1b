namespace Stackway.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter of a controller with the value it starts from (and returns to on rebind).</summary>
public sealed class AnimatorParameter
{
    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; }
    public int DefaultInt { get; }
    public bool DefaultBool { get; }
    /// <summary>Position in the controller's parameter list; the runtime stores values by it.</summary>
    public int Index { get; internal set; }

    internal AnimatorParameter(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Type = type;
        DefaultFloat = f;
        DefaultInt = i;
        DefaultBool = b;
    }
}

public enum AnimatorConditionMode
{
    /// <summary>Bool is true, or trigger is set.</summary>
    If,
    /// <summary>Bool is false, or trigger is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly struct AnimatorCondition
{
    public AnimatorConditionMode Mode { get; }
    public AnimatorParameter Parameter { get; }
    public float Threshold { get; }

    internal AnimatorCondition(AnimatorConditionMode mode, AnimatorParameter parameter, float threshold)
    {
        Mode = mode;
        Parameter = parameter;
        Threshold = threshold;
    }
}

public sealed class AnimatorStateTransition
{
    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? Source { get; internal set; }
    public AnimatorState Destination { get; internal set; } = null!; // the layer builder sets it
    public IReadOnlyList<AnimatorCondition> Conditions { get; internal set; } = Array.Empty<AnimatorCondition>();
    public bool HasExitTime { get; internal set; }
    /// <summary>Normalised time of the source state at which the transition may fire.</summary>
    public float ExitTime { get; internal set; }
    /// <summary>Cross-fade time in seconds; 0 switches at once.</summary>
    public float Duration { get; internal set; }
    /// <summary>Any-state transitions only: may fire while the destination is already the current state.</summary>
    public bool CanTransitionToSelf { get; internal set; }
    public bool IsAnyState => Source == null;

    public override string ToString() => $"{(Source == null ? "Any" : Source.Name)} -> {Destination.Name}";
}

public sealed class AnimatorState
{
    public string Name { get; }
    public int Hash { get; }
    /// <summary>Playback speed of the state (negative plays backwards).</summary>
    public float Speed { get; internal set; } = 1f;
    /// <summary>Seconds for one pass of normalised time 0 → 1.</summary>
    public float Length { get; internal set; } = 1f;
    public bool Loop { get; internal set; }
    /// <summary>Float parameter the speed is multiplied by, or null.</summary>
    public AnimatorParameter? SpeedParameter { get; internal set; }
    public IReadOnlyList<AnimatorStateTransition> Transitions { get; internal set; } = Array.Empty<AnimatorStateTransition>();
    public IReadOnlyList<Func<StateMachineBehaviour>> BehaviourFactories { get; internal set; } = Array.Empty<Func<StateMachineBehaviour>>();
    public int LayerIndex { get; internal set; }
    /// <summary>Position within its layer; the runtime keeps per-state data by it.</summary>
    public int Index { get; internal set; }

    internal AnimatorState(string name)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
    }

    public override string ToString() => Name;
}

public sealed class AnimatorControllerLayer
{
    public string Name { get; internal set; } = "";
    /// <summary>Weight the layer starts with; the pose system blends layers by it.</summary>
    public float DefaultWeight { get; internal set; }
    public IReadOnlyList<AnimatorState> States { get; internal set; } = Array.Empty<AnimatorState>();
    /// <summary>Checked before the current state's own transitions, in this order.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions { get; internal set; } = Array.Empty<AnimatorStateTransition>();
    public AnimatorState DefaultState { get; internal set; } = null!; // the layer builder sets it

    private Dictionary<int, AnimatorState> _byHash = new();

    internal void Index()
    {
        _byHash = new Dictionary<int, AnimatorState>();
        foreach (var s in States) _byHash[s.Hash] = s;
    }

    public AnimatorState? FindState(int hash) => _byHash.TryGetValue(hash, out var s) ? s : null;
    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));
}

/// <summary>
/// A finished state machine definition: parameters and layers. Shared by every <see cref="Animator"/>
/// that plays it; built with <see cref="AnimatorControllerBuilder"/>.
/// </summary>
public sealed class AnimatorController
{
    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorControllerLayer> Layers { get; }

    private readonly Dictionary<int, AnimatorParameter> _parameters = new();

    internal AnimatorController(string name, List<AnimatorParameter> parameters, List<AnimatorControllerLayer> layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        for (int i = 0; i < parameters.Count; i++)
        {
            parameters[i].Index = i;
            _parameters[parameters[i].Hash] = parameters[i];
        }
        foreach (var l in layers) l.Index();
    }

    public AnimatorParameter? FindParameter(int hash) => _parameters.TryGetValue(hash, out var p) ? p : null;
    public AnimatorParameter? FindParameter(string name) => FindParameter(Animator.StringToHash(name));
}
