/*
 * Records parameters, layers, states and transitions through chained calls, then turns them into
 * an AnimatorController when AnimatorControllerBuilder.Build runs. The chained calls mostly just
 * store names and settings; an empty parameter name and a null behaviour factory are the cases
 * refused at once. Build checks and copies the parameters first, then hands a name lookup of the
 * copies to each LayerBuilder. A layer builds its states before its transitions, because a
 * transition needs finished state objects for its two ends. The first problem found throws
 * InvalidOperationException, with the controller and usually the layer, state or transition in its
 * message.
 */
namespace Stackway.Engine.Animation;

/// <summary>
/// Builds an <see cref="AnimatorController"/> in code. Names are resolved when <see cref="Build"/> runs, so
/// states and parameters may be declared in any order; mistakes (unknown names, a condition on the wrong
/// kind of parameter, a transition that could fire every frame) throw there rather than at play time.
/// Every state a transition names must be declared with <see cref="LayerBuilder.State(string)"/>.
/// <code>
/// var control = new AnimatorControllerBuilder("control")
///     .Trigger("move").Trigger("jump").Trigger("land").Bool("fever")
///     .Layer("Base", l =>
///     {
///         l.State("waiting");
///         l.State("moving", s => s.Loop().Behaviour&lt;BallMove&gt;());
///         l.FromAny("moving").If("move");
///     })
///     .Layer("Jump", l =>
///     {
///         l.State("grounded", s => s.Behaviour&lt;Grounded&gt;());
///         l.State("jumping", s => s.Behaviour&lt;Jump&gt;());
///         l.Transition("grounded", "jumping").If("jump").IfNot("fever");
///         l.Transition("jumping", "grounded").If("land");
///     })
///     .Build();
/// </code>
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private readonly string _name;
    private readonly List<AnimatorParameter> _parameters = new();
    /// <summary>
    /// Call order matters: a layer's position in this list becomes the LayerIndex of its states.
    /// </summary>
    private readonly List<LayerBuilder> _layers = new();

    public AnimatorControllerBuilder(string name = "Controller") => _name = name;

    public AnimatorControllerBuilder Trigger(string name) => Add(name, AnimatorParameterType.Trigger, 0, 0, false);
    public AnimatorControllerBuilder Bool(string name, bool value = false) => Add(name, AnimatorParameterType.Bool, 0, 0, value);
    public AnimatorControllerBuilder Float(string name, float value = 0) => Add(name, AnimatorParameterType.Float, value, 0, false);
    public AnimatorControllerBuilder Int(string name, int value = 0) => Add(name, AnimatorParameterType.Int, 0, value, false);

    /// <summary>Adds a layer and returns it for configuration.</summary>
    public LayerBuilder Layer(string name, float weight = 1f)
    {
        var l = new LayerBuilder(name, weight);
        _layers.Add(l);
        return l;
    }

    /// <summary>Adds a layer configured by <paramref name="build"/>.</summary>
    public AnimatorControllerBuilder Layer(string name, Action<LayerBuilder> build, float weight = 1f)
    {
        // The layer is already in the list when the callback runs, so layers keep the order of the
        // Layer calls even if one callback adds another.
        build(Layer(name, weight));
        return this;
    }

    /// <summary>
    /// The three value arguments are the float, int and bool defaults; callers fill the one that
    /// matches the type and leave the others at 0 or false. An empty name throws here, while a
    /// repeated name is only noticed in Build.
    /// </summary>
    private AnimatorControllerBuilder Add(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Parameter name is empty.");
        _parameters.Add(new AnimatorParameter(name, type, f, i, b));
        return this;
    }

    /// <summary>
    /// Reads the recorded lists without changing them, so it can run again, also after more
    /// declarations, and makes new parameter, state and transition objects for each controller.
    /// </summary>
    public AnimatorController Build()
    {
        var byHash = new Dictionary<int, AnimatorParameter>();
        var parameters = new List<AnimatorParameter>();
        foreach (var p in _parameters)
        {
            // Two different names can produce the same hash, and one of them would then be
            // unreachable by hash, so a clash is refused just like a repeated name. The message
            // tells the two cases apart.
            if (byHash.TryGetValue(p.Hash, out var other))
                throw new InvalidOperationException(other.Name == p.Name
                    ? $"{_name}: parameter \"{p.Name}\" declared twice."
                    : $"{_name}: parameters \"{other.Name}\" and \"{p.Name}\" share a hash.");
            byHash[p.Hash] = p;
            // copies, so one builder can make several controllers without sharing indices
            parameters.Add(new AnimatorParameter(p.Name, p.Type, p.DefaultFloat, p.DefaultInt, p.DefaultBool));
        }
        // Maps names to the copies, not to the builder's own parameters, so that conditions and
        // speed parameters point at the same objects the controller receives.
        var lookup = parameters.ToDictionary(p => p.Name);
        if (_layers.Count == 0) throw new InvalidOperationException($"{_name}: no layers.");
        var layers = new List<AnimatorControllerLayer>();
        for (int i = 0; i < _layers.Count; i++) layers.Add(_layers[i].Build(_name, i, lookup));
        return new AnimatorController(_name, parameters, layers);
    }
}

/// <summary>
/// Gathers one layer's states and transitions. Names stay plain strings until Build, so a
/// transition may be written before the states it joins.
/// </summary>
public sealed class LayerBuilder
{
    private readonly string _name;
    private readonly float _weight;
    private readonly List<StateBuilder> _states = new();
    private readonly List<TransitionBuilder> _transitions = new();
    /// <summary>
    /// Null means the first declared state. The name is not checked until Build, and a later call
    /// replaces an earlier one.
    /// </summary>
    private string? _default;

    internal LayerBuilder(string name, float weight)
    {
        _name = name;
        _weight = weight;
    }

    /// <summary>The state called <paramref name="name"/>, created on first mention. The first state is the default unless another is named.</summary>
    public StateBuilder State(string name)
    {
        // A repeated name returns the existing builder, so a second State("moving") continues
        // configuring the same state instead of adding another. This also keeps state names unique
        // within the layer, which Build relies on.
        foreach (var s in _states) if (s.Name == name) return s;
        var sb = new StateBuilder(this, name);
        _states.Add(sb);
        return sb;
    }

    public LayerBuilder State(string name, Action<StateBuilder> configure)
    {
        configure(State(name));
        return this;
    }

    public LayerBuilder Default(string state)
    {
        _default = state;
        return this;
    }

    /// <summary>
    /// A null source means any state. Naming a state here does not declare it; Build throws if
    /// either name has no matching State call.
    /// </summary>
    public TransitionBuilder Transition(string? from, string to)
    {
        var t = new TransitionBuilder(from, to);
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition from whatever state is current; any-state transitions are checked first.</summary>
    public TransitionBuilder FromAny(string to) => Transition(null, to);

    /// <summary>
    /// Works in two passes: states first, filling byName, then transitions, which look up their
    /// ends there. The parameters argument holds the controller's own copies.
    /// </summary>
    internal AnimatorControllerLayer Build(string controller, int layerIndex, Dictionary<string, AnimatorParameter> parameters)
    {
        string where = $"{controller}/{_name}";
        if (_states.Count == 0) throw new InvalidOperationException($"{where}: layer has no states.");
        var states = new List<AnimatorState>();
        var byName = new Dictionary<string, AnimatorState>();
        var hashes = new Dictionary<int, string>();
        foreach (var sb in _states)
        {
            var s = sb.Build(where, parameters);
            // Names are already unique here, so a hit means two different names with one hash. The
            // table is new for each layer, so separate layers may reuse a state name.
            if (hashes.TryGetValue(s.Hash, out var clash))
                throw new InvalidOperationException($"{where}: states \"{clash}\" and \"{s.Name}\" share a hash.");
            hashes[s.Hash] = s.Name;
            s.LayerIndex = layerIndex;
            // Taken before the state is added, so the index equals its position in the list: 0 for
            // the first state, 1 for the second.
            s.Index = states.Count;
            states.Add(s);
            byName[s.Name] = s;
        }

        AnimatorState Find(string name) => byName.TryGetValue(name, out var s)
            ? s : throw new InvalidOperationException($"{where}: no state \"{name}\".");

        var any = new List<AnimatorStateTransition>();
        // Starts with an empty list per state, so a state without outgoing transitions gets an
        // empty list rather than null.
        var own = states.ToDictionary(s => s, _ => new List<AnimatorStateTransition>());
        foreach (var tb in _transitions)
        {
            var t = tb.Build(where, parameters);
            // Only null selects any-state; an empty string is looked up like another name.
            t.Source = tb.From == null ? null : Find(tb.From);
            t.Destination = Find(tb.To);
            // Appending keeps declaration order among transitions with the same source.
            if (t.Source == null) any.Add(t); else own[t.Source].Add(t);
        }
        foreach (var s in states) s.Transitions = own[s];

        // The fallback to states[0] has an element to take because an empty layer was refused
        // above. An explicit default must name a declared state, or Find throws.
        return new AnimatorControllerLayer
        {
            Name = _name,
            DefaultWeight = _weight,
            States = states,
            AnyStateTransitions = any,
            DefaultState = _default == null ? states[0] : Find(_default),
        };
    }
}

/// <summary>
/// Holds one state's settings until its layer builds it. Repeating a setter replaces the earlier
/// value, except Behaviour, which appends.
/// </summary>
public sealed class StateBuilder
{
    /// <summary>
    /// Kept so that Default and To can write into the owning layer from within a state's chain.
    /// </summary>
    private readonly LayerBuilder _layer;
    private readonly List<Func<StateMachineBehaviour>> _behaviours = new();
    private float _speed = 1f, _length = 1f;
    private bool _loop;
    private string? _speedParameter;

    internal string Name { get; }

    internal StateBuilder(LayerBuilder layer, string name)
    {
        _layer = layer;
        Name = name;
    }

    public StateBuilder Speed(float speed) { _speed = speed; return this; }
    /// <summary>Seconds for normalised time to go from 0 to 1 (the motion's length).</summary>
    public StateBuilder Length(float seconds) { _length = seconds; return this; }
    public StateBuilder Loop(bool loop = true) { _loop = loop; return this; }
    /// <summary>Multiplies the state's speed by this float parameter.</summary>
    public StateBuilder SpeedParameter(string floatParameter) { _speedParameter = floatParameter; return this; }
    /// <summary>
    /// Writes the same field as LayerBuilder.Default, so the last of either call decides.
    /// </summary>
    public StateBuilder Default() { _layer.Default(Name); return this; }

    /// <summary>Each animator gets its own instance, so behaviours may keep per-character fields.</summary>
    public StateBuilder Behaviour<T>() where T : StateMachineBehaviour, new() => Behaviour(static () => new T());

    public StateBuilder Behaviour(Func<StateMachineBehaviour> factory)
    {
        _behaviours.Add(factory ?? throw new ArgumentNullException(nameof(factory)));
        return this;
    }

    /// <summary>
    /// Returns the transition, not the state, so calls chained after it configure the transition.
    /// </summary>
    public TransitionBuilder To(string destination) => _layer.Transition(Name, destination);

    internal AnimatorState Build(string where, Dictionary<string, AnimatorParameter> parameters)
    {
        // Written as a negation so that NaN is refused too: NaN > 0 is false, which makes the test
        // true, whereas _length <= 0 would let it through. Infinity passes the first test and
        // needs its own.
        if (!(_length > 0) || float.IsInfinity(_length))
            throw new InvalidOperationException($"{where}/{Name}: length must be positive, not {_length}.");
        AnimatorParameter? mult = null;
        if (_speedParameter != null)
        {
            if (!parameters.TryGetValue(_speedParameter, out mult))
                throw new InvalidOperationException($"{where}/{Name}: no parameter \"{_speedParameter}\" for the speed.");
            if (mult.Type != AnimatorParameterType.Float)
                throw new InvalidOperationException($"{where}/{Name}: speed parameter \"{_speedParameter}\" is not a float.");
        }
        // ToArray gives the state its own list of factories, so behaviours added to the builder
        // later do not reach a state already built.
        return new AnimatorState(Name)
        {
            Speed = _speed,
            Length = _length,
            Loop = _loop,
            SpeedParameter = mult,
            BehaviourFactories = _behaviours.ToArray(),
        };
    }
}

public sealed class TransitionBuilder
{
    /// <summary>
    /// One threshold type serves all modes; If and IfNot store an unused-looking 0, and the int
    /// comparisons store their value as a float.
    /// </summary>
    private readonly List<(AnimatorConditionMode mode, string parameter, float threshold)> _conditions = new();
    private bool _hasExitTime, _toSelf;
    private float _exitTime, _duration;

    internal string? From { get; }
    internal string To { get; }

    internal TransitionBuilder(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>Bool true, or trigger set (the trigger is consumed when this transition fires).</summary>
    public TransitionBuilder If(string parameter) => Add(AnimatorConditionMode.If, parameter, 0);
    public TransitionBuilder IfNot(string parameter) => Add(AnimatorConditionMode.IfNot, parameter, 0);
    public TransitionBuilder Greater(string parameter, float threshold) => Add(AnimatorConditionMode.Greater, parameter, threshold);
    public TransitionBuilder Less(string parameter, float threshold) => Add(AnimatorConditionMode.Less, parameter, threshold);
    public TransitionBuilder Equals(string parameter, int value) => Add(AnimatorConditionMode.Equals, parameter, value);
    public TransitionBuilder NotEqual(string parameter, int value) => Add(AnimatorConditionMode.NotEqual, parameter, value);

    /// <summary>Fires only once the source state's normalised time reaches <paramref name="normalizedTime"/>.</summary>
    public TransitionBuilder ExitTime(float normalizedTime)
    {
        // A separate flag is needed because 0 is a valid exit time and could not also mean that
        // none was set.
        _hasExitTime = true;
        _exitTime = normalizedTime;
        return this;
    }

    /// <summary>Cross-fade seconds: the pose system blends from the old state over this time.</summary>
    public TransitionBuilder Duration(float seconds)
    {
        // Negative times become 0, so Duration(-0.5f) stores 0.
        _duration = Math.Max(0, seconds);
        return this;
    }

    /// <summary>
    /// Accepted as true only together with FromAny; Build throws when the transition has a named
    /// source.
    /// </summary>
    public TransitionBuilder CanTransitionToSelf(bool value = true)
    {
        _toSelf = value;
        return this;
    }

    private TransitionBuilder Add(AnimatorConditionMode mode, string parameter, float threshold)
    {
        _conditions.Add((mode, parameter, threshold));
        return this;
    }

    /// <summary>
    /// Checks the transition and resolves its parameters, but leaves Source and Destination to
    /// LayerBuilder.Build, which knows the states.
    /// </summary>
    internal AnimatorStateTransition Build(string where, Dictionary<string, AnimatorParameter> parameters)
    {
        // For the class example this gives "control/Jump: transition grounded -> jumping"; a null
        // source shows as "Any".
        string name = $"{where}: transition {From ?? "Any"} -> {To}";
        // An exit time alone is enough, as is a single condition.
        if (_conditions.Count == 0 && !_hasExitTime)
            throw new InvalidOperationException($"{name} has neither conditions nor an exit time and would fire every frame.");
        if (_toSelf && From != null)
            throw new InvalidOperationException($"{name}: only any-state transitions take the to-self flag.");
        var conditions = new List<AnimatorCondition>();
        foreach (var (mode, pname, threshold) in _conditions)
        {
            if (!parameters.TryGetValue(pname, out var p))
                throw new InvalidOperationException($"{name}: no parameter \"{pname}\".");
            // The last arm covers Equals and NotEqual, which take ints only. So Greater on an Int
            // passes, while Equals on a Float or Greater on a Bool gives false and throws below.
            bool ok = mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot =>
                    p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less =>
                    p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => p.Type == AnimatorParameterType.Int,
            };
            if (!ok) throw new InvalidOperationException($"{name}: {mode} does not apply to {p.Type} \"{pname}\".");
            conditions.Add(new AnimatorCondition(mode, p, threshold));
        }
        return new AnimatorStateTransition
        {
            Conditions = conditions,
            HasExitTime = _hasExitTime,
            ExitTime = _exitTime,
            Duration = _duration,
            CanTransitionToSelf = _toSelf,
        };
    }
}
