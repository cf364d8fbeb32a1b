using System.Numerics;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;

namespace Stackway.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on an object. Each frame, in the animation phase, every
/// active and enabled animator (in creation order) runs, for each layer in order:
/// <list type="number">
/// <item>a pending enter: the default state on the first frame, or a state switched to while disabled
/// (the previous state's OnStateExit first);</item>
/// <item>at most one transition: any-state transitions first, then the current state's, each list in
/// definition order; the first whose exit time and conditions hold fires, its triggers are consumed, the
/// old state's behaviours get OnStateExit, then the new state's OnStateEnter, and time restarts at 0;</item>
/// <item>normalised time advances by dt × <see cref="Speed"/> × state speed × multiplier / length;</item>
/// <item>OnStateUpdate of the current state.</item>
/// </list>
/// Then OnStateIK of each layer's current state, after all layers have updated. A disabled animator (or one
/// on an inactive object) neither advances nor calls behaviours; it resumes where it stopped.
/// A cross-fade switches state at once (behaviours follow the new state) and only records the old state
/// and a weight in <see cref="GetBlend"/> for the pose system.
/// </summary>
public sealed class Animator : Component
{
    private sealed class Layer
    {
        public required AnimatorControllerLayer Def;
        public float Weight;
        public required AnimatorState Current;
        public float Time, PrevTime;
        // the state whose behaviours got OnStateEnter and are still owed OnStateExit
        public AnimatorState? Entered;
        public float EnteredTime;
        public bool Reenter;
        public AnimatorState? From;
        public float FromTime, BlendElapsed, BlendDuration;
    }

    private AnimatorController? _controller;
    // all empty while there is no controller
    private Layer[] _layers = Array.Empty<Layer>();
    private StateMachineBehaviour[][][] _behaviours = Array.Empty<StateMachineBehaviour[][]>(); // [layer][state][n]
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>(); // int, bool and trigger values
    private readonly Vector3[] _ikPosition = new Vector3[4];
    private readonly float[] _ikWeight = new float[4];
    private HashSet<string>? _warned;

    /// <summary>Playback speed of the whole machine.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Setting a controller makes fresh behaviour instances and starts every layer in its default state (entered on the next tick). The old states get no exit.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Build();
        }
    }

    public int LayerCount => _layers.Length;

    /// <summary>Stable 32-bit hash of a name (FNV-1a), for the id overloads on hot paths.</summary>
    public static int StringToHash(string? name)
    {
        if (name == null) return 0;
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ (uint)(c & 0xFF)) * 16777619u;
            h = (h ^ (uint)(c >> 8)) * 16777619u;
        }
        return unchecked((int)h);
    }

    protected internal override void Awake() => AnimatorSystem.Instance.Add(this);
    protected internal override void OnDestroy() => AnimatorSystem.Instance.NoteDestroyed();

    private bool Running => _controller != null && !IsDestroyed && IsActiveAndEnabled;

    private void Build()
    {
        _warned = null;
        if (_controller == null)
        {
            _layers = Array.Empty<Layer>();
            _behaviours = Array.Empty<StateMachineBehaviour[][]>();
            _floats = Array.Empty<float>();
            _ints = Array.Empty<int>();
            return;
        }
        int n = _controller.Parameters.Count;
        _floats = new float[n];
        _ints = new int[n];
        ResetParameters(_controller);
        var defs = _controller.Layers;
        _layers = new Layer[defs.Count];
        _behaviours = new StateMachineBehaviour[defs.Count][][];
        for (int li = 0; li < defs.Count; li++)
        {
            var def = defs[li];
            _layers[li] = new Layer { Def = def, Weight = def.DefaultWeight, Current = def.DefaultState };
            var perState = new StateMachineBehaviour[def.States.Count][];
            for (int si = 0; si < def.States.Count; si++)
            {
                var factories = def.States[si].BehaviourFactories;
                var list = new StateMachineBehaviour[factories.Count];
                for (int k = 0; k < factories.Count; k++)
                    list[k] = factories[k]() ?? throw new InvalidOperationException(
                        $"{_controller.Name}: a behaviour factory of state \"{def.States[si].Name}\" returned null.");
                perState[si] = list;
            }
            _behaviours[li] = perState;
        }
        Array.Clear(_ikPosition);
        Array.Clear(_ikWeight);
    }

    private void ResetParameters(AnimatorController controller)
    {
        foreach (var p in controller.Parameters)
        {
            _floats[p.Index] = p.DefaultFloat;
            _ints[p.Index] = p.Type switch
            {
                AnimatorParameterType.Int => p.DefaultInt,
                AnimatorParameterType.Bool => p.DefaultBool ? 1 : 0,
                _ => 0,
            };
        }
    }

    /// <summary>Back to the start: default parameter values and layer weights, IK cleared, every layer exits its state and enters its default state at time 0 (now if running, else on the next tick).</summary>
    public void Rebind()
    {
        if (_controller == null) return;
        ResetParameters(_controller);
        Array.Clear(_ikPosition);
        Array.Clear(_ikWeight);
        for (int li = 0; li < _layers.Length; li++)
        {
            _layers[li].Weight = _layers[li].Def.DefaultWeight;
            Switch(li, _layers[li].Def.DefaultState, 0, 0);
        }
    }

    // ---- the tick -------------------------------------------------------------------------------

    internal void Evaluate(float dt)
    {
        if (!Running) return;
        for (int li = 0; li < _layers.Length; li++)
        {
            SyncEnter(li);
            if (!Running) return;
            TryTransition(li);
            if (!Running) return;
            Advance(_layers[li], dt);
            var L = _layers[li];
            Call(li, L.Current, L.Time, static (b, a, info, layer) => b.OnStateUpdate(a, info, layer));
            if (!Running) return;
        }
        for (int li = 0; li < _layers.Length; li++)
        {
            var L = _layers[li];
            Call(li, L.Current, L.Time, static (b, a, info, layer) => b.OnStateIK(a, info, layer));
            if (!Running) return;
        }
    }

    private void SyncEnter(int li)
    {
        var L = _layers[li];
        if (L.Entered == L.Current && !L.Reenter) return;
        L.Reenter = false;
        var old = L.Entered;
        if (old != null)
        {
            L.Entered = null;
            Call(li, old, L.EnteredTime, static (b, a, info, layer) => b.OnStateExit(a, info, layer));
            if (L.Entered != null || !Running) return; // the exit moved on by itself
        }
        L.Entered = L.Current;
        Call(li, L.Current, L.Time, static (b, a, info, layer) => b.OnStateEnter(a, info, layer));
    }

    private void TryTransition(int li)
    {
        var L = _layers[li];
        var cur = L.Current;
        // indexed: a foreach over the interface boxes an enumerator per call, for every character every frame
        var any = L.Def.AnyStateTransitions;
        for (int k = 0; k < any.Count; k++)
        {
            var t = any[k];
            if (t.Destination == cur && !t.CanTransitionToSelf) continue;
            if (Holds(t, L)) { Fire(li, t); return; }
        }
        var own = cur.Transitions;
        for (int k = 0; k < own.Count; k++)
            if (Holds(own[k], L)) { Fire(li, own[k]); return; }
    }

    private bool Holds(AnimatorStateTransition t, Layer L)
    {
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            bool reached = L.Current.Loop && e < 1
                // a looping state offers the exit once per pass; a frame may jump over the fraction itself
                ? L.Time - MathF.Floor(L.Time) >= e || MathF.Floor(L.Time) > MathF.Floor(L.PrevTime)
                : L.Time >= e;
            if (!reached) return false;
        }
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            int i = c.Parameter.Index;
            bool ok = c.Parameter.Type == AnimatorParameterType.Float
                ? c.Mode switch
                {
                    AnimatorConditionMode.Greater => _floats[i] > c.Threshold,
                    AnimatorConditionMode.Less => _floats[i] < c.Threshold,
                    _ => false,
                }
                : c.Mode switch
                {
                    AnimatorConditionMode.If => _ints[i] != 0,
                    AnimatorConditionMode.IfNot => _ints[i] == 0,
                    AnimatorConditionMode.Greater => _ints[i] > c.Threshold,
                    AnimatorConditionMode.Less => _ints[i] < c.Threshold,
                    AnimatorConditionMode.Equals => _ints[i] == (int)c.Threshold,
                    AnimatorConditionMode.NotEqual => _ints[i] != (int)c.Threshold,
                    _ => false,
                };
            if (!ok) return false;
        }
        return true;
    }

    private void Fire(int li, AnimatorStateTransition t)
    {
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
            if (conditions[k].Parameter.Type == AnimatorParameterType.Trigger) _ints[conditions[k].Parameter.Index] = 0;
        Switch(li, t.Destination, 0, t.Duration);
    }

    private void Advance(Layer L, float dt)
    {
        L.PrevTime = L.Time;
        L.Time += dt * Speed * Rate(L.Current);
        if (L.From == null) return;
        L.FromTime += dt * Speed * Rate(L.From);
        L.BlendElapsed += dt * MathF.Abs(Speed);
        if (L.BlendElapsed >= L.BlendDuration) L.From = null;
    }

    private float Rate(AnimatorState s) => s.Speed * Multiplier(s) / s.Length;

    private float Multiplier(AnimatorState s) => s.SpeedParameter == null ? 1f : _floats[s.SpeedParameter.Index];

    /// <summary>Makes <paramref name="state"/> current; exit and enter run now when the animator runs, else on its next tick.</summary>
    private void Switch(int li, AnimatorState state, float normalizedTime, float blend)
    {
        var L = _layers[li];
        var old = L.Current;
        float oldTime = L.Time;
        if (blend > 0 && old != null)
        {
            L.From = old;
            L.FromTime = oldTime;
            L.BlendElapsed = 0;
            L.BlendDuration = blend;
        }
        else L.From = null;
        L.Current = state;
        L.Time = L.PrevTime = normalizedTime;
        if (L.Entered == old) L.EnteredTime = oldTime;

        if (!Running)
        {
            L.Reenter = true;
            return;
        }
        L.Reenter = false;
        var entered = L.Entered;
        if (entered != null)
        {
            L.Entered = null;
            Call(li, entered, L.EnteredTime, static (b, a, info, layer) => b.OnStateExit(a, info, layer));
            // a callback that switched again (or stopped the animator) has the last word
            if (L.Current != state || L.Entered != null || !Running) return;
        }
        L.Entered = state;
        Call(li, state, L.Time, static (b, a, info, layer) => b.OnStateEnter(a, info, layer));
    }

    private void Call(int li, AnimatorState state, float time, Action<StateMachineBehaviour, Animator, AnimatorStateInfo, int> call)
    {
        var list = _behaviours[li][state.Index];
        if (list.Length == 0) return;
        var info = new AnimatorStateInfo(state, time, Multiplier(state));
        foreach (var b in list)
        {
            // one faulty behaviour must not stop the others, or every other character's animation
            try { call(b, this, info, li); }
            catch (Exception e) when (!Runtime.RethrowExceptions)
            {
                Log.Error($"{b.GetType().Name} in state \"{state.Name}\" on \"{Name}\": {e}");
            }
        }
    }

    // ---- states ---------------------------------------------------------------------------------

    /// <summary>Jumps to a state (no cross-fade); the old state's behaviours get OnStateExit and the new one's OnStateEnter, even when it is the same state. Layer -1: the first layer that has the state.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
        => Jump(StringToHash(stateName), stateName, layer, normalizedTime, 0);

    private void Jump(int hash, string? name, int layer, float normalizedTime, float blend)
    {
        if (_controller == null) { Warn("has no controller to play", name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
        if (layer >= _layers.Length) { Warn("has no layer", layer.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
        for (int li = layer < 0 ? 0 : layer; li < (layer < 0 ? _layers.Length : layer + 1); li++)
        {
            var s = _layers[li].Def.FindState(hash);
            if (s == null) continue;
            Switch(li, s, normalizedTime, blend);
            return;
        }
        Warn("has no state", name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var L = _layers[layer];
        return new AnimatorStateInfo(L.Current, L.Time, Multiplier(L.Current));
    }

    /// <summary>True while a cross-fade runs on the layer.</summary>
    public bool IsInTransition(int layer) => ValidLayer(layer) && _layers[layer].From != null;

    /// <summary>During a cross-fade, the state fading in (which is already current, see the class notes); otherwise invalid.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => IsInTransition(layer) ? GetCurrentStateInfo(layer) : default;

    /// <summary>What the pose system blends: from-state, to-state (the current one) and the weight of the latter.</summary>
    public AnimatorBlend GetBlend(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var L = _layers[layer];
        var to = GetCurrentStateInfo(layer);
        if (L.From == null) return new AnimatorBlend(default, to, 1f);
        float w = L.BlendDuration > 0 ? Math.Clamp(L.BlendElapsed / L.BlendDuration, 0f, 1f) : 1f;
        return new AnimatorBlend(new AnimatorStateInfo(L.From, L.FromTime, Multiplier(L.From)), to, w);
    }

    // ---- layers ---------------------------------------------------------------------------------

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer)) _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    private bool ValidLayer(int layer) => layer >= 0 && layer < _layers.Length;

    // ---- parameters -----------------------------------------------------------------------------

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);

    public bool HasParameter(string name) => _controller?.FindParameter(name) != null;

    private void SetTrigger(int id, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Trigger);
        if (p != null) _ints[p.Index] = 1;
    }

    private void ResetTrigger(int id, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Trigger);
        if (p != null) _ints[p.Index] = 0;
    }

    private void SetBool(int id, bool value, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Bool);
        if (p != null) _ints[p.Index] = value ? 1 : 0;
    }

    /// <summary>Reads a bool, or whether a trigger is still set.</summary>
    private bool GetBool(int id, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return p != null && _ints[p.Index] != 0;
    }

    private void SetFloat(int id, float value, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Float);
        if (p != null) _floats[p.Index] = value;
    }

    private float GetFloat(int id, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Float);
        return p == null ? 0f : _floats[p.Index];
    }

    private void SetInteger(int id, int value, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Int);
        if (p != null) _ints[p.Index] = value;
    }

    private int GetInteger(int id, string? name)
    {
        var p = Find(id, name, AnimatorParameterType.Int);
        return p == null ? 0 : _ints[p.Index];
    }

    private AnimatorParameter? Find(int id, string? name, AnimatorParameterType type, AnimatorParameterType alsoOk = (AnimatorParameterType)(-1))
    {
        string label = name ?? $"#{id}";
        if (_controller == null) { Warn("has no controller for parameter", label); return null; }
        var p = _controller.FindParameter(id);
        if (p == null) { Warn("has no parameter", label); return null; }
        if (p.Type != type && p.Type != alsoOk) { Warn($"uses {p.Type} parameter as {type}:", label); return null; }
        return p;
    }

    // a wrong name in game code would otherwise flood the log every frame
    private void Warn(string what, string name)
    {
        _warned ??= new HashSet<string>();
        string msg = $"Animator on \"{Name}\" {what} \"{name}\".";
        if (_warned.Add(msg)) Log.Warning(msg);
    }

    // ---- inverse kinematics ---------------------------------------------------------------------

    /// <summary>World position a limb reaches for; the pose system applies it with <see cref="GetIKPositionWeight"/>.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _ikPosition[(int)goal] = position;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikPosition[(int)goal];
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _ikWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikWeight[(int)goal];

    // ---- behaviours -----------------------------------------------------------------------------

    /// <summary>This animator's first behaviour instance of type T, in layer and state order.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var layer in _behaviours)
            foreach (var list in layer)
                foreach (var b in list)
                    if (b is T t) return t;
        return null;
    }

    /// <summary>Every behaviour of type T on any state of any layer.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var found = new List<T>();
        foreach (var layer in _behaviours)
            foreach (var list in layer)
                foreach (var b in list)
                    if (b is T t) found.Add(t);
        return found.ToArray();
    }
}
