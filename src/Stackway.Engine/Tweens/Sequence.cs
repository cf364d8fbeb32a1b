namespace Stackway.Engine.Tweens;

/// <summary>
/// Tweens laid out on one timeline: appended one after another, joined to run alongside the previous
/// one, or inserted at a time. Intervals and callbacks take places on the timeline too. The nested
/// tweens belong to the sequence from then on; loops, delay, callbacks and completion are the sequence's.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry
    {
        public required Tween Tween;
        public double Start;
        public double Last = double.NaN; // NaN: not reached yet in this pass
    }

    private readonly List<Entry> _entries = new();
    private double _end;
    private double _lastStart;
    private double _lastTime;

    internal Sequence() : base(Ease.Linear) { }

    public override float Duration
    {
        get
        {
            double d = _end;
            foreach (var e in _entries) d = Math.Max(d, e.Start + e.Tween.FullDuration);
            return (float)d;
        }
    }

    /// <summary>Adds the tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Adds the tween at the start time of the one appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Adds a wait of <paramref name="seconds"/> after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _end = Duration + Math.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        if (callback == null) throw new ArgumentNullException(nameof(callback));
        var call = new IntervalTween(0);
        call.CompleteAction = callback;
        double keep = _lastStart;
        Place(Math.Max(0, time), call);
        _lastStart = keep; // a callback is not something to join to
        return this;
    }

    private Sequence Place(double at, Tween tween)
    {
        CheckOpen();
        if (tween == null) throw new ArgumentNullException(nameof(tween));
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (!tween.IsActive || tween.HasStarted) throw new InvalidOperationException("Only a tween that has not played yet can join a sequence.");
        if (tween.Loops < 0) throw new InvalidOperationException("An endless tween cannot be nested in a sequence.");
        tween.Parent = this;
        // a nested tween's delay becomes its offset on the timeline
        _entries.Add(new Entry { Tween = tween, Start = at + tween.Delay });
        tween.Delay = 0;
        _lastStart = at;
        return this;
    }

    private void CheckOpen()
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
    }

    protected override void Evaluate(double localTime, float eased)
    {
        double t = Ease == Ease.Linear ? localTime : eased * (double)Duration;
        bool forward = t >= _lastTime;
        int n = _entries.Count;
        for (int k = 0; k < n; k++)
        {
            // backward, the earlier tweens go last so their start values win
            var e = _entries[forward ? k : n - 1 - k];
            if (double.IsNaN(e.Last) && t < e.Start) continue;
            double local = Math.Clamp(t - e.Start, 0, e.Tween.FullDuration);
            if (local == e.Last) continue;
            e.Last = local;
            e.Tween.EnsureStarted();
            e.Tween.GotoInternal(local);
        }
        _lastTime = t;
    }

    protected override void OnLoopEnd(int loop)
    {
        base.OnLoopEnd(loop);
        int next = loop + 1;
        if (LoopType == LoopType.Restart)
        {
            ApplyAt(0, 0); // rewind nested values, latest first
            Replay();
        }
        else if ((next & 1) == 0)
        {
            Replay();
        }
    }

    protected override void OnRewound() => Replay();

    private void Replay()
    {
        _lastTime = 0;
        foreach (var e in _entries)
        {
            e.Last = double.NaN;
            e.Tween.ResetForReplay();
        }
    }

    internal override bool TargetDestroyed()
    {
        if (base.TargetDestroyed()) return true;
        foreach (var e in _entries) if (e.Tween.TargetDestroyed()) return true;
        return false;
    }
}
