namespace Stackway.Engine.Tweens;

/// <summary>Tweens one value of type <typeparamref name="T"/> from its value at start to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T>? _getter; // null when made with both ends
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;
    private T _start = default!; // From, or OnFirstPlay, sets it before the first Evaluate
    private bool _hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Ease ease)
        : base(ease)
    {
        _getter = getter;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        if (getter == null) throw new ArgumentNullException(nameof(getter));
        EndValue = end;
        _duration = Math.Max(0f, duration);
    }

    internal Tweener(T from, T to, Action<T> setter, float duration, Func<T, T, float, T> lerp, Ease ease)
        : base(ease)
    {
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        EndValue = to;
        _duration = Math.Max(0f, duration);
        SetFrom(from);
    }

    public override float Duration => _duration;
    public T EndValue { get; }

    internal void SetFrom(T from)
    {
        _start = from;
        _hasFrom = true;
    }

    protected override void OnFirstPlay()
    {
        if (!_hasFrom && _getter != null) _start = _getter();
    }

    protected override void Evaluate(double localTime, float eased)
    {
        // the ends are set, not lerped, so they hold exactly
        if (eased == 0f) _setter(_start);
        else if (eased == 1f) _setter(EndValue);
        else _setter(_lerp(_start, EndValue, eased));
    }
}

/// <summary>A tween with no value: a wait of a given length (delayed calls, sequence callbacks).</summary>
public sealed class IntervalTween : Tween
{
    private readonly float _duration;

    internal IntervalTween(float duration) : base(Ease.Linear) => _duration = Math.Max(0f, duration);

    public override float Duration => _duration;

    protected override void Evaluate(double localTime, float eased) { }
}
