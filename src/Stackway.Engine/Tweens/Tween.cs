using Stackway.Engine.Scenes;

namespace Stackway.Engine.Tweens;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,
    /// <summary>Play backward to the start, then forward again (ping-pong).</summary>
    Yoyo,
}

/// <summary>
/// A timed change driven by <see cref="TweenSystem"/> once per frame: an optional delay, then
/// <see cref="Loops"/> cycles of <see cref="Duration"/> seconds each (-1 loops forever). Settings and
/// callbacks are set with the fluent methods of <see cref="TweenSettings"/>; the static members create
/// tweens and act on every tween of a target.
/// </summary>
public abstract partial class Tween
{
    internal const double Epsilon = 1e-6;

    private bool _killed;
    private bool _paused;
    private bool _completing;
    private double _delayElapsed;
    private double _elapsed;
    private int _loop;
    private int _moves; // bumped whenever the tween is placed, so a callback that moved it wins

    internal Action? StartAction, UpdateAction, StepCompleteAction, CompleteAction, KillAction;

    protected Tween(Ease ease)
    {
        Ease = ease;
        Id = TweenSystem.Instance.Register(this);
    }

    /// <summary>Unique per runtime reset, in creation order.</summary>
    public int Id { get; }
    /// <summary>The object the tween acts on, used to find, kill and drop it; may be null.</summary>
    public object? Target { get; internal set; }
    public Ease Ease { get; internal set; }
    /// <summary>Seconds before the first cycle starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>Number of cycles; -1 for endless.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    /// <summary>Advance with the unscaled frame time, so the tween runs while the time scale is 0.</summary>
    public bool IgnoreTimeScale { get; internal set; }
    /// <summary>Kill the tween when it completes (default). Off keeps it for <see cref="Restart"/>.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Seconds of one cycle.</summary>
    public abstract float Duration { get; }

    /// <summary>All cycles without the delay; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    public int CompletedLoops { get; private set; }
    public bool HasStarted { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>False once killed (or dropped because its target was destroyed).</summary>
    public bool IsActive => !_killed;
    /// <summary>The sequence that owns this tween; a nested tween is driven by it, not by the system.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>
    /// Jumps to the end and calls OnComplete (then kills, with <see cref="AutoKill"/>). An endless tween
    /// ends at the end of its current cycle. Nested tweens follow their sequence and ignore this.
    /// </summary>
    public void Complete()
    {
        // OnUpdate runs while completing and may ask again
        if (_killed || IsComplete || Parent != null || _completing) return;
        _completing = true;
        try
        {
            _delayElapsed = Delay;
            EnsureStarted();
            if (_killed) return;
            if (Loops < 0)
            {
                int move = ++_moves;
                _elapsed = (_loop + 1.0) * Duration;
                ApplyAt(_loop, Duration);
                UpdateAction?.Invoke();
                if (move == _moves) Finish();
            }
            else
            {
                GotoInternal(FullDuration);
            }
        }
        finally
        {
            _completing = false;
        }
    }

    /// <summary>Stops the tween where it is (OnKill only), or completes it first.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed || Parent != null) return;
        if (complete) Complete();
        if (!_killed) KillInternal(true);
    }

    /// <summary>Rewinds to the start values and plays again, delay included unless told otherwise.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed || Parent != null) return;
        Rewind();
        if (includeDelay) _delayElapsed = 0;
        _paused = false;
    }

    // ---- driving ---------------------------------------------------------------------------------

    /// <summary>Called once per frame by the system with this tween's frame time.</summary>
    internal void Tick(double dt)
    {
        if (_killed || _paused || IsComplete || dt <= 0) return;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay - Epsilon) return;
            // the part of the frame past the delay already counts
            dt = Math.Max(0, _delayElapsed - Delay);
            _delayElapsed = Delay;
        }
        EnsureStarted();
        if (_killed) return;
        GotoInternal(_elapsed + dt);
    }

    internal void EnsureStarted()
    {
        if (HasStarted) return;
        HasStarted = true;
        OnFirstPlay();
        StartAction?.Invoke();
    }

    /// <summary>Places the tween at <paramref name="time"/> seconds after its delay and applies the value.</summary>
    internal void GotoInternal(double time)
    {
        double d = Duration;
        bool endless = Loops < 0;
        if (time < 0) time = 0;
        bool finish;
        int loop;
        double p;
        if (d <= Epsilon)
        {
            finish = true; loop = endless ? 0 : Loops - 1; p = d; time = endless ? d : d * Loops;
        }
        else if (!endless && time >= d * Loops - Epsilon)
        {
            finish = true; loop = Loops - 1; p = d; time = d * Loops;
        }
        else
        {
            finish = false;
            double whole = Math.Floor(time / d);
            loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            p = time - loop * d;
        }

        if (loop < _loop) _loop = loop; // a sequence playing backward
        // a frame that spans many short cycles only needs the last few
        if (loop - _loop > 64) _loop = loop - 1;
        while (_loop < loop)
        {
            OnLoopEnd(_loop);
            _loop++;
            CompletedLoops = _loop;
            int before = _moves;
            StepCompleteAction?.Invoke();
            if (_killed || before != _moves) return;
        }

        int move = ++_moves;
        _elapsed = time;
        ApplyAt(loop, p);
        UpdateAction?.Invoke();
        if (move != _moves || _killed) return; // completed, rewound or killed from OnUpdate
        if (finish) Finish();
        else IsComplete = false;
    }

    private void Finish()
    {
        if (IsComplete || _killed) return;
        IsComplete = true;
        CompletedLoops = Loops < 0 ? _loop + 1 : Loops;
        StepCompleteAction?.Invoke();
        CompleteAction?.Invoke();
        // OnComplete may have restarted or killed it
        if (IsComplete && !_killed && AutoKill && Parent == null) KillInternal(true);
    }

    /// <summary>Applies the value at position <paramref name="p"/> seconds into cycle <paramref name="loop"/>.</summary>
    internal void ApplyAt(int loop, double p)
    {
        double d = Duration;
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        double local = backward ? d - p : p;
        float fraction = d <= Epsilon ? 1f : (float)Math.Clamp(local / d, 0, 1);
        Evaluate(local, Easing.Evaluate(Ease, fraction));
    }

    internal void Rewind()
    {
        _moves++;
        IsComplete = false;
        CompletedLoops = 0;
        _loop = 0;
        _elapsed = 0;
        if (HasStarted) ApplyAt(0, 0);
        OnRewound();
    }

    internal void KillInternal(bool callbacks)
    {
        if (_killed) return;
        _killed = true;
        if (callbacks) KillAction?.Invoke();
    }

    /// <summary>Marks a nested tween as not yet reached, so its sequence plays it again from the start.</summary>
    internal void ResetForReplay()
    {
        IsComplete = false;
        CompletedLoops = 0;
        _loop = 0;
        OnRewound();
    }

    // ---- what subclasses supply ------------------------------------------------------------------

    /// <summary>Once, when the delay has passed: read start values here.</summary>
    protected virtual void OnFirstPlay() { }

    /// <summary>Applies the eased progress (0..1, may overshoot) at <paramref name="localTime"/> seconds into the cycle.</summary>
    protected abstract void Evaluate(double localTime, float eased);

    /// <summary>Cycle <paramref name="loop"/> has just ended (before the next one plays).</summary>
    protected virtual void OnLoopEnd(int loop) => ApplyAt(loop, Duration);

    protected virtual void OnRewound() { }

    /// <summary>True when the target (or a target inside) is a destroyed object.</summary>
    internal virtual bool TargetDestroyed() => IsDestroyedObject(Target);

    internal static bool IsDestroyedObject(object? target) => target switch
    {
        Transform t => t.GameObject == null || t.GameObject.IsDestroyed,
        GameObject g => g.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    /// <summary>An object and its transform count as one target.</summary>
    internal static bool SameTarget(object? a, object? b)
    {
        if (a == null || b == null) return false;
        if (ReferenceEquals(a, b)) return true;
        if (a is GameObject ga && b is Transform tb) return tb.GameObject == ga;
        if (a is Transform ta && b is GameObject gb) return ta.GameObject == gb;
        return false;
    }
}
